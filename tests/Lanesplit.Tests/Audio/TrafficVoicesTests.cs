/*
 * Places traffic around a listener, steps the game frame by frame and reads what the silent audio
 * backend recorded about each voice. Two tests build a small world of their own through World; the
 * others use a full run, in which wind, tyres and near misses are heard as well. Road voices reach
 * the recorder only when RecordVoices is on, so it must be switched on before the frames that are
 * to be judged. The sample log then gives volume, pitch and pan over time.
 */
using System.Numerics;
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Game.Audio;
using Lanesplit.Platform.Template;
using Lanesplit.Tests.Run;
using Lanesplit.Tests.Template;

namespace Lanesplit.Tests.Audio;

/// <summary>The traffic heard from where each vehicle is, through the silent backend's recorder.</summary>
[Collection("Game")]
public sealed class TrafficVoicesTests
{
    [Fact]
    public void A_car_passed_on_the_left_pans_left_and_its_pitch_falls_through_one_as_it_goes_by()
    {
        // The listener rides at 30 m/s past a car doing 10 m/s one lane to its left: closing at 20 m/s.
        using var host = WorldFixture.Host();
        var (pool, ear, voices) = World(host, new TestSession(), count: 1);
        var car = pool.Vehicles[0];
        Assert.Equal(TrafficKind.Car, car.Kind);
        car.CruiseSpeed = 10f;
        car.PlaceAt(1, 100f, 1, 10f);
        ear.Position = new Vector3(RoadLanes.LaneX(2), 0f, 0f);

        var recorder = host.Engine.Audio.Recorder!;
        // The gap shrinks from 100 m to -28 m at 20 m/s, which takes 6.4 s or about 384 frames.
        // The limit of 480 frames only stops a car that never falls behind.
        for (var i = 0; i < 60 * 8 && car.Z - ear.Position.Z > -28f; i++)
        {
            ear.Position += new Vector3(0f, 0f, 30f * host.FrameTime);
            host.Step();
        }

        var heard = Samples(recorder, GameSounds.TrafficCarLoop);
        Assert.True(heard.Count > 100, $"{heard.Count} samples");
        // In air, 20 m/s is about 6% of the speed of sound, so 1.04 and 0.96 ask for a clear shift
        // on both sides and still leave some room.
        Assert.True(heard[0].Pitch > 1.04f, $"first pitch {heard[0].Pitch}");
        Assert.True(heard[^1].Pitch < 0.96f, $"last pitch {heard[^1].Pitch}");
        for (var i = 1; i < heard.Count; i++)
        {
            // The tolerance covers float rounding only; the pitch may stay level but must not
            // climb again.
            Assert.True(heard[i].Pitch <= heard[i - 1].Pitch + 1e-4f, $"pitch rose at sample {i}");
            Assert.True(heard[i].Pan <= 0f, $"pan {heard[i].Pan} at sample {i}");
        }

        var loudest = heard.MaxBy(s => s.Volume);
        // The car is loudest when it is nearest, about level with the listener, and there it must
        // be heard clearly from the left.
        Assert.True(loudest.Pan < -0.5f, $"pan when loudest {loudest.Pan}");
        Assert.True(heard[0].Volume < 0.02f && heard[^1].Volume < loudest.Volume * 0.05f, "it comes in and goes out quiet");
        // A single start means that one voice followed the car all the way instead of being
        // stopped and started again.
        Assert.Equal(1, recorder.CountPlayed(GameSounds.TrafficCarLoop));
        Assert.Equal(1, voices.VoicesPlaying);
    }

    [Fact]
    public void A_crowd_shares_a_few_voices_among_the_nearest_with_fades_and_never_sums_past_the_headroom()
    {
        using var host = WorldFixture.Host();
        var (pool, ear, voices) = World(host, new TestSession { GameStarted = false }, count: 20);
        ear.Position = new Vector3(0f, 0f, 0f);
        // The integer division makes rows: the first RoadLanes.Count vehicles stand at 8 m, the
        // next at 20 m, then 32 m and so on.
        for (var i = 0; i < pool.Vehicles.Count; i++)
        {
            // A jam around the listener, every vehicle within earshot.
            pool.Vehicles[i].PlaceAt(i % RoadLanes.Count, 8f + (i / RoadLanes.Count * 12f), 1, 0f);
        }

        var recorder = host.Engine.Audio.Recorder!;
        var most = 0;
        for (var frame = 0; frame < 240; frame++)
        {
            // Halfway, the listener moves up the jam, so the nearest change and voices pass from one to another.
            if (frame == 120)
            {
                ear.Position = new Vector3(0f, 0f, 30f);
            }

            host.Step();
            most = Math.Max(most, voices.VoicesPlaying);
            // Checked after every step, so that the limit also holds while one voice fades out and
            // another comes in.
            Assert.True(TrafficVoiceCount(recorder) <= TrafficVoices.MaxVoices);
        }

        // Reaching the maximum shows that the crowd really filled the voices, without which the
        // limit above would prove little.
        Assert.Equal(TrafficVoices.MaxVoices, most);
        // By now the listener has stood at its new place for 120 frames, or 2 s, so the handover
        // is over. The check runs one way only: each of the nearest must have a voice, but a
        // further voice may belong to another vehicle.
        var nearest = pool.Vehicles.OrderBy(v => Vector3.Distance(v.Transform.Position, ear.Position)).Take(TrafficVoices.Nearest);
        var voiced = Enumerable.Range(0, TrafficVoices.MaxVoices).Select(voices.VehicleOf).ToList();
        Assert.All(nearest, v => Assert.Contains(v, voiced));

        // Samples are grouped by voice number. More groups than MaxVoices means that new voices
        // were started during the test.
        var byVoice = recorder.VoiceSamples.Where(s => s.Source?.StartsWith("Traffic Voice", StringComparison.Ordinal) == true).GroupBy(s => s.Voice).ToList();
        Assert.True(byVoice.Count > TrafficVoices.MaxVoices, "voices were handed on");
        foreach (var g in byVoice)
        {
            // Each voice starts from silence and, if it ended, had faded out first: no clicks.
            Assert.True(g.First().Volume < 0.02f, $"voice {g.Key} started at {g.First().Volume}");
            // A last sample older than the clock means that the voice has ended; voices still
            // playing at the end need not be quiet.
            if (g.Last().Time < recorder.Clock)
            {
                Assert.True(g.Last().Volume < 0.05f, $"voice {g.Key} ended at {g.Last().Volume}");
            }
        }

        // All samples with one time belong to the same frame, so their volumes are added up and
        // held against the headroom.
        foreach (var at in recorder.VoiceSamples.Where(s => s.Source?.StartsWith("Traffic Voice", StringComparison.Ordinal) == true).GroupBy(s => s.Time))
        {
            Assert.True(at.Sum(s => s.Volume) <= TrafficVoices.Headroom + 1e-4f, $"summed {at.Sum(s => s.Volume)} at {at.Key}");
        }
    }

    [Fact]
    public void Without_the_recorder_the_silent_backend_gets_no_road_voices_but_still_the_near_miss_whoosh()
    {
        using var f = NearMissTests.Held(150f);
        var recorder = f.Engine.Audio.Recorder!;
        Assert.False(recorder.RecordVoices);
        f.Host.RunFor(3f);
        // The car is there for a single step before it is switched off, and exactly one whoosh
        // must come of it.
        var car = NearMissTests.Car(f, "Passed", new Vector3(-1.4f, 0f, 0f));
        f.Host.Step();
        car.SetActive(false);
        f.Host.Step();

        var voices = f.Engine.FindObjectOfType<TrafficVoices>()!;
        Assert.Equal(0, voices.VoicesPlaying);
        Assert.Equal(0, TrafficVoiceCount(recorder));
        // Played is the history of starts, so this also rules out a loop that began and stopped
        // before the counts above were taken.
        Assert.All(recorder.Played, p => Assert.DoesNotContain(p.Clip, new[] { GameSounds.WindLoop, GameSounds.TrafficEngineLoop, GameSounds.TrafficCarLoop, GameSounds.TrafficTruckLoop }));
        Assert.Equal(1, recorder.CountPlayed(GameSounds.NearMissWhoosh));
        Assert.Equal(RideSounds.WhooshPitch(150f), recorder.Played.Last(p => p.Clip == GameSounds.NearMissWhoosh).Pitch);
    }

    [Fact]
    public void The_wind_rises_with_speed_in_a_run_heard_through_the_recorder()
    {
        using var f = RunFixture.Running();
        var recorder = f.Engine.Audio.Recorder!;
        recorder.RecordVoices = true;
        var bike = f.Player.carController!;
        var levels = new List<float>();
        // Speeds are given in km/h and divided by 3.6 for m/s, so 160 becomes about 44.4. Each
        // speed is held for 1.5 s before the level is read, and a wind loop that is not playing
        // counts as 0.
        foreach (var kmh in new[] { 20f, 80f, 160f })
        {
            bike.SetForwardSpeed(kmh / 3.6f);
            f.Host.RunFor(1.5f);
            levels.Add(recorder.Find(GameSounds.WindLoop)?.Volume ?? 0f);
        }

        Assert.Equal(0f, levels[0]);
        Assert.True(levels[1] > 0.01f && levels[2] > levels[1] * 2f, string.Join(", ", levels));
        Assert.True(recorder.VoiceSamples.Any(s => s.Clip.StartsWith("Traffic", StringComparison.Ordinal)), "traffic heard too");

        // The tyres hiss only on a wet road.
        Assert.Null(recorder.Find(GameSounds.WetHissLoop));
        f.Engine.FindObjectOfType<RideSounds>()!.WetRoad = true;
        f.Host.RunFor(1f);
        // If the hiss is missing, the comparison with null is false and the test fails.
        Assert.True(recorder.Find(GameSounds.WetHissLoop)?.Volume > 0.2f);
    }

    [Fact]
    public void A_run_with_every_road_voice_worked_allocates_nothing_per_frame()
    {
        using var f = NearMissTests.Held(120f);
        var recorder = f.Engine.Audio.Recorder!;
        recorder.RecordVoices = true;

        // Bounded logs, so that their own growth is not counted.
        recorder.VoiceSampleLimit = 2048;
        recorder.LogLimit = 64;
        f.Host.FrameTime = 1f / 60f;
        // These 900 frames, 15 s of play, let buffers and lists grow to their working size, so
        // that the next 1200 measure the steady state.
        f.Host.Step(900);
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(1200);
        // Read before the query below, which allocates memory itself. The counter covers this
        // thread only.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this check a run with no traffic sound would pass for the wrong reason.
        Assert.True(recorder.VoiceSamples.Any(s => s.Clip.StartsWith("Traffic", StringComparison.Ordinal)), "traffic was heard");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Counts what is playing at this moment; a sound without a source name is left out.
    /// </summary>
    private static int TrafficVoiceCount(SilentAudioBackend recorder) =>
        recorder.Playing.Count(p => p.Source?.StartsWith("Traffic Voice", StringComparison.Ordinal) == true);

    private static List<VoiceSample> Samples(SilentAudioBackend recorder, string clip) =>
        [.. recorder.VoiceSamples.Where(s => s.Clip == clip)];

    /// <summary>A pool and its voices around a bare listener object; the recorder keeps the voices.</summary>
    private static (TrafficPool Pool, Transform Ear, TrafficVoices Voices) World(GameHarness host, TestSession session, int count)
    {
        TrafficPool? pool = null;
        SceneObject? ear = null;
        TrafficVoices? voices = null;
        RaceSession.Begin(host.Engine, session);
        host.Engine.Audio.Recorder!.RecordVoices = true;
        host.FrameTime = 1f / 60f;
        // The listener comes first because the pool needs its transform, and the voices need the
        // pool. The caller owns the host and must dispose of it.
        WorldFixture.Load(host, e =>
        {
            ear = e.CreateObject("Ear");
            e.Audio.Listener = ear.Transform;
            pool = TrafficPool.Create(e, count, ear.Transform);
            voices = TrafficVoices.AddTo(e, pool);
        });
        // One step is run here, so callers place their vehicles in a world that is already going.
        host.Step();
        return (pool!, ear!.Transform, voices!);
    }
}
