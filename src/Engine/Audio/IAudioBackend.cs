namespace Lanesplit.Engine.Audio;

/// <summary>
/// What a source asks a backend to start. Volume is the final level 0..1 (source volume, listener volume, mute and
/// distance already applied); pan runs -1 (left) to 1 (right).
/// </summary>
public readonly record struct VoiceStart(
    AudioClip Clip,
    float Volume,
    float Pitch,
    float Pan,
    bool Loop,
    bool Paused,
    bool OneShot,
    string? Source);

/// <summary>
/// Plays clips on voices. A voice is a handle (never 0) to one playing clip with its own volume, pitch and pan;
/// handles of ended voices may be asked about safely and read as stopped. All calls come from the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for the log.</summary>
    string Name { get; }

    /// <summary>Prepares a clip so its first play does not stall; playing an unloaded clip loads it.</summary>
    void Load(AudioClip clip);

    /// <summary>Starts a voice; 0 when none could be started (no voices left, a bad clip).</summary>
    int Play(in VoiceStart start);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void SetPan(int voice, float pan);

    void SetLoop(int voice, bool loop);

    void SetPaused(int voice, bool paused);

    void Stop(int voice);

    /// <summary>Whether the voice still exists: playing or paused, not stopped or run to its end.</summary>
    bool IsActive(int voice);

    /// <summary>Seconds into the clip the voice has reached (within the clip for loops); 0 for ended voices.</summary>
    float GetTime(int voice);

    /// <summary>Called once per frame with the real time that passed.</summary>
    void Update(float realDeltaTime);
}
