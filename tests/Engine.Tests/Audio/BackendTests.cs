/*
 * Checks how the audio layer drives its backends, and how a source is heard from a camera's
 * position. The first class swaps and shuts down the silent recorder through an AudioFixture,
 * fills a recorder's log directly, and runs the Raylib backend on whatever device the machine has.
 * The second places a camera and a source, steps the host, and reads volume and pan back from the
 * recorder. In the fixture tests, clip lengths and step counts decide which voices are still alive
 * at each check.
 */
using System.Numerics;
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Raylib.Audio;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Engine.Tests.Audio;

public sealed class BackendTests
{
    [Fact]
    public void Swapping_backends_carries_playing_loops_over_and_disposes_the_old_one()
    {
        using var f = new AudioFixture(frameTime: 0.1f);
        var old = f.Recorder;
        var music = f.Source("music", AudioFixture.Music, loop: true, volume: 0.5f);
        music.Play();
        music.PlayOneShot(AudioFixture.Click);
        // Three steps of 0.1 s outlast the 0.25 s click, so only the looping music is left to
        // carry over.
        f.Host.Step(3);

        var next = new SilentAudioBackend();
        f.Audio.SetBackend(next);

        Assert.Equal(0, old.ActiveVoiceCount);
        var carried = Assert.Single(next.Playing);
        Assert.Equal(("music", 0.5f, true), (carried.Clip, carried.Volume, carried.Loop));
        Assert.True(music.IsPlaying);
        // The replaced backend must refuse new sounds: it answers with voice 0 instead of
        // throwing.
        Assert.Equal(0, old.Play(new VoiceStart(AudioFixture.Click, 1f, 1f, 0f, false, false, true, null)));
    }

    [Fact]
    public void Shutting_down_ends_every_voice_and_later_plays_are_ignored()
    {
        // No using here, because the test shuts the engine down itself; the Dispose at the end
        // also shows that disposing after a shutdown does not throw.
        var f = new AudioFixture();
        var recorder = f.Recorder;
        var s = f.Source("s", AudioFixture.Music, loop: true);
        s.Play();
        f.Engine.Shutdown();

        Assert.Equal(0, recorder.ActiveVoiceCount);
        s.Play();
        Assert.False(s.IsPlaying);
        f.Dispose();
    }

    /// <summary>
    /// The lower bound of 1 lets the recorder drop old entries in batches yet proves it still logs;
    /// a limit of 0 must keep nothing.
    /// </summary>
    [Theory]
    [InlineData(100, 1, 100)]
    [InlineData(0, 0, 0)]
    public void The_recorder_keeps_its_log_bounded(int limit, int least, int most)
    {
        var recorder = new SilentAudioBackend { LogLimit = limit };
        for (var i = 0; i < 1000; i++)
        {
            var voice = recorder.Play(new VoiceStart(AudioFixture.Click, 1f, 1f, 0f, false, false, true, null));
            // Even with a log limit of 0 the voice must be active, so logging and voice tracking
            // have to stay independent.
            Assert.True(recorder.IsActive(voice));
            recorder.Stop(voice);
        }

        Assert.InRange(recorder.Played.Count, least, most);
        Assert.Equal(0, recorder.ActiveVoiceCount);
    }

    [Fact]
    public async Task Raylib_backend_opens_the_device_or_reports_one_line_and_stays_silent()
    {
        var log = new Log { WriteToStderr = false };
        var backend = RaylibAudioBackend.TryCreate(log);
        if (backend == null)
        {
            // Without a device, the one captured entry must be information, not an error.
            var line = Assert.Single(log.Captured);
            Assert.Equal(new LogEntry(LogLevel.Info, RaylibAudioBackend.NoDeviceMessage), line);
            return;
        }

        // A machine with a sound device: a short clip plays to its end and a loop keeps going until stopped.
        using (backend)
        {
            var click = backend.Play(new VoiceStart(AudioFixture.Click, 0.01f, 1f, 0f, false, false, true, null));
            var loop = backend.Play(new VoiceStart(AudioFixture.Music, 0.01f, 1.5f, 0.5f, true, false, false, null));
            Assert.True(backend.IsActive(click) && backend.IsActive(loop));
            // Polls in real time, since the device plays at its own pace. Sixty waits of 16 ms
            // allow at least 0.96 s for a 0.25 s click, and the loop leaves early once it ends.
            for (var i = 0; i < 60 && backend.IsActive(click); i++)
            {
                backend.Update(1f / 60f);
                await Task.Delay(16);
            }

            Assert.False(backend.IsActive(click));
            Assert.True(backend.IsActive(loop));
            backend.Stop(loop);
            Assert.False(backend.IsActive(loop));
        }

        Assert.Equal(0, log.ErrorCount);
    }
}

public sealed class SpatialTests
{
    /// <summary>
    /// Full volume up to 10 units, silence from 100, a straight line between: at 55 the gain is
    /// (100 - 55) / 90 = 0.5, and at 30 it is 70 / 90, about 0.78. Pan stops at 0.8 to either side,
    /// as the rows for -8 and -30 show.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 1f, 0f)]
    [InlineData(0f, 55f, 0.5f, 0f)]
    [InlineData(0f, 200f, 0f, 0f)]
    [InlineData(8f, 0f, 1f, 0.8f)]
    [InlineData(-8f, 0f, 1f, -0.8f)]
    [InlineData(-30f, 0f, 0.78f, -0.8f)]
    public void A_3d_source_fades_between_its_distances_and_pans_to_its_side(float x, float z, float gain, float pan)
    {
        using var f = new AudioFixture();
        var camera = f.Engine.CreateObject("camera").AddComponent<Camera>();
        camera.Transform.Position = Vector3.Zero;
        var s = f.Source("horn", AudioFixture.Music, loop: true);
        s.SpatialBlend = 1f;
        s.MinDistance = 10f;
        s.MaxDistance = 100f;
        s.Transform.Position = new Vector3(x, 0f, z);
        s.Play();

        // Right from the start: a distant source must not blare for a frame.
        Assert.Equal(gain, f.Recorder.Played[^1].Volume, 2);

        // And while it plays, as the source moves.
        s.Transform.Position = new Vector3(x * 0.5f, 0f, z * 0.5f);
        // The step at half distance changes the voice first, so the final check can't pass on
        // values left from the start: a source at z = 55 is heard at 27.5, with gain near 0.81,
        // before it returns to 0.5.
        f.Host.Step(1);
        s.Transform.Position = new Vector3(x, 0f, z);
        f.Host.Step(1);
        var voice = f.Voice("music");
        Assert.Equal(gain, voice.Volume, 2);
        Assert.Equal(pan, voice.Pan, 2);
    }

    /// <summary>A source gone silent is left out of the updates: a voice started on it later must bring it back.</summary>
    [Theory]
    [InlineData("played again after its clip ended")]
    [InlineData("shown again and played")]
    [InlineData("a one-shot after its clip ended")]
    public void A_source_that_went_silent_follows_the_listener_again_once_it_plays(string path)
    {
        using var f = new AudioFixture(frameTime: 0.1f);
        f.Engine.CreateObject("camera").AddComponent<Camera>().Transform.Position = Vector3.Zero;
        var s = f.Source("horn", AudioFixture.Click);
        s.SpatialBlend = 1f;
        s.MinDistance = 10f;
        s.MaxDistance = 100f;
        s.Transform.Position = new Vector3(-8f, 0f, 0f);
        s.Play();
        // Half a second outlasts the 0.25 s click, so the source is truly silent before it is
        // revived.
        f.Host.Step(5);
        Assert.False(s.IsPlaying);

        // A one-second clip is still playing when the pan is read, a few 0.1 s steps later.
        s.Clip = AudioFixture.Long;
        switch (path)
        {
            case "played again after its clip ended":
                s.Play();
                break;
            case "shown again and played":
                s.SceneObject.SetActive(false);
                f.Host.Step(1);
                s.SceneObject.SetActive(true);
                s.Play();
                break;
            case "a one-shot after its clip ended":
                s.PlayOneShot(AudioFixture.Long);
                break;
        }

        f.Host.Step(1);
        // Crossing from left to right makes a stale voice visible: without updates its pan would
        // stay at -0.8.
        s.Transform.Position = new Vector3(8f, 0f, 0f);
        f.Host.Step(1);
        Assert.Equal(0.8f, f.Voice("long").Pan, 2);
    }

    [Fact]
    public void A_flat_source_ignores_distance()
    {
        using var f = new AudioFixture();
        f.Engine.CreateObject("camera").AddComponent<Camera>();
        var s = f.Source("music", AudioFixture.Music, loop: true);
        // SpatialBlend is left at its default, so even 5000 units away the volume must be exactly
        // 1.
        s.Transform.Position = new Vector3(0f, 0f, 5000f);
        s.Play();
        f.Host.Step(1);
        Assert.Equal(1f, f.Voice("music").Volume);
    }
}
