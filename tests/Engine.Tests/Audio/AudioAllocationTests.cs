using System.Numerics;
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Engine.Tests.Audio;

public sealed class AudioAllocationTests
{
    private static readonly SoundBank Bank = new([new("Coin", static n => SoundSynth.Tone(n, Waveform.Sine, 1500f, 0.1f))]);

    [Fact]
    public void A_running_mix_allocates_nothing_per_frame()
    {
        using var f = new AudioFixture(frameTime: 1f / 60f);
        f.Engine.CreateObject("camera").AddComponent<Camera>();
        var engine = f.Source("engine", AudioFixture.Long, loop: true);
        engine.SpatialBlend = 1f;
        var ui = f.Source("ui", AudioFixture.Music, loop: true);
        engine.Play();
        ui.Play();

        void Frame(int i)
        {
            // What a race does every frame: revs, a moving bike, pickups, the pause menu's volume changes.
            engine.Pitch = 0.8f + ((i % 100) * 0.01f);
            engine.Transform.Position = new Vector3(i % 7, 0f, i % 13);
            if (i % 10 == 0)
            {
                // A game reaches its sounds by name, as a pickup does its chime.
                ui.PlayOneShot(i % 20 == 0 ? Bank.Require("coin") : AudioFixture.Click, 0.7f);
            }

            f.Audio.ListenerVolume = (i & 1) == 0 ? 0.5f : 1f;
            _ = engine.IsPlaying;
            f.Host.Step();
        }

        // Warm up until the pools, lists and the recorder's log reach their working size.
        f.Recorder.LogLimit = 64;
        for (var i = 0; i < 600; i++)
        {
            Frame(i);
        }

        SteadyAllocation.AssertNone(Frame, 600);
    }
}
