using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Audio;

/// <summary>The running engine's listener, for game code that reaches the engine statically.</summary>
public static class AudioListener
{
    /// <summary>See <see cref="AudioSystem.ListenerVolume"/>.</summary>
    public static float Volume
    {
        get => GameEngine.Require.Audio.ListenerVolume;
        set => GameEngine.Require.Audio.ListenerVolume = value;
    }

    /// <summary>See <see cref="AudioSystem.ListenerPaused"/>.</summary>
    public static bool Pause
    {
        get => GameEngine.Require.Audio.ListenerPaused;
        set => GameEngine.Require.Audio.ListenerPaused = value;
    }
}
