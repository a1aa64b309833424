using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Ui;

namespace Lanesplit.Game.Flow;

/// <summary>The program's audio that the main menu sets and plays: the audio manager's music and its interface sounds.</summary>
public static class MenuAudio
{
    /// <summary>The audio manager's music source, or null while the program has none.</summary>
    public static AudioSource? MusicSource => Manager?.bgmSource;

    /// <summary>The running program's audio manager; one left over from an engine that has gone does not count.</summary>
    public static AudioManager? Manager =>
        AudioManager.instance is { IsDestroyed: false } m && m.Engine == GameEngine.Current ? m : null;
}
