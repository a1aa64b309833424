using Lanesplit.Engine.Audio;

namespace Lanesplit.Game.Flow;

/// <summary>The program's audio that the main menu sets: the music source of the audio manager, once there is one.</summary>
public static class MenuAudio
{
    /// <summary>The audio manager's music source, or null while the program has none.</summary>
    public static AudioSource? MusicSource => null;
}
