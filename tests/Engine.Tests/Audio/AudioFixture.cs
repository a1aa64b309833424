/*
 * Builds a headless engine for one audio test, creates sources in it and finds their voices in the
 * silent recorder; the test must dispose it, which disposes the host.
 */
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Hosting;

namespace Lanesplit.Engine.Tests.Audio;

/// <summary>A headless engine with the silent recorder and a few short clips.</summary>
internal sealed class AudioFixture : IDisposable
{
    public AudioFixture(float frameTime = 0.1f)
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameTime = frameTime, PersistPrefs = false });
    }

    /// <summary>
    /// The clips are static and shared between tests. Their lengths matter: at the default 0.1 s
    /// frame, Click (0.25 s) is over after three steps, while Music lasts twenty.
    /// </summary>
    public static AudioClip Music { get; } = SoundSynth.Tone("music", Waveform.Sine, 220f, 2f);

    public static AudioClip Click { get; } = SoundSynth.Tone("click", Waveform.Sine, 1000f, 0.25f);

    public static AudioClip Long { get; } = SoundSynth.Tone("long", Waveform.Sine, 330f, 1f);

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public AudioSystem Audio => Engine.Audio;

    public SilentAudioBackend Recorder => Audio.Recorder ?? throw new InvalidOperationException("not the silent backend");

    public AudioSource Source(string name, AudioClip? clip = null, bool loop = false, float volume = 1f)
    {
        var source = Engine.CreateObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = volume;
        return source;
    }

    /// <summary>
    /// Looks up by clip name, not source name: a source "horn" playing Music is found as "music".
    /// </summary>
    public PlayingSound Voice(string clip) => Recorder.Find(clip) ?? throw new Xunit.Sdk.XunitException($"no voice of {clip} exists");

    public void Dispose() => Host.Dispose();
}
