/*
 * Rides scripted runs with ReplayBed.Ride, which returns a RunRecord, and hands that record to
 * ReplayBed.Watch on the same RunFixture to be played back. The outcome carries the replayed
 * record and a Matched flag, and ReplayBed.Differences words a failure. The theory goes through
 * modes, scenes, ways of riding, answers to the continue offer and frame rates. A further test
 * spoils the seed to show that a mismatch is noticed, and the last one records and watches across
 * three frame rates.
 */
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Game.Replay;
using Lanesplit.Scenes;
using Lanesplit.Tests.Run;

namespace Lanesplit.Tests.Replay;

/// <summary>
/// Scripted runs recorded and played back on the same harness come out the same to the last digit: the replay
/// starts later in the engine's life, with other frame timing and other time owed, and at its own speed.
/// </summary>
[Collection("Game")]
public sealed class ReplayEqualityTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the scene indexes are taken over as const for the
    /// rows below.
    /// </summary>
    private const int Day = GameplayScene.DayBuildIndex;
    private const int Night = GameplayScene.NightBuildIndex;
    private const int Rain = GameplayScene.RainBuildIndex;

    // Not a build index: the rain scene with the rain-at-night choice made.
    private const int RainNight = -GameplayScene.RainBuildIndex;

    /// <summary>
    /// After the name come mode, level, scene, ride, completeAt, answer, frames per second, car and
    /// the end the ride must reach. Rows that wait for a crash, a time-out or an explosion use a
    /// completeAt of 4000; the rain slide is the exception and crashes within 700.
    /// </summary>
    [Theory]
    [InlineData("one way, straight", Mode.OneWay, 1, Day, Ride.Straight, 700, OfferAnswer.Decline, 60, 0, RunEnd.Finished)]
    [InlineData("one way, weave", Mode.OneWay, 1, Day, Ride.Weave, 700, OfferAnswer.Decline, 60, 0, RunEnd.Finished)]
    [InlineData("one way, night, snow", Mode.OneWay, 4, Night, Ride.Weave, 700, OfferAnswer.Decline, 60, 0, RunEnd.Finished)]
    [InlineData("one way, bridge", Mode.OneWay, 5, Day, Ride.Weave, 700, OfferAnswer.Decline, 30, 0, RunEnd.Finished)]
    [InlineData("one way, last level", Mode.OneWay, 10, Night, Ride.Straight, 700, OfferAnswer.Decline, 144, 0, RunEnd.Finished)]
    [InlineData("one way, crash declined", Mode.OneWay, 1, Day, Ride.Straight, 4000, OfferAnswer.Decline, 60, 0, RunEnd.Crashed)]
    [InlineData("one way, another bike", Mode.OneWay, 2, Day, Ride.Weave, 700, OfferAnswer.Decline, 60, 3, RunEnd.Finished)]
    [InlineData("one way, stick steering", Mode.OneWay, 1, Day, Ride.WeaveWithStick, 700, OfferAnswer.Decline, 60, 0, RunEnd.Finished)]
    [InlineData("two way, crash declined", Mode.TwoWay, 1, Day, Ride.Weave, 4000, OfferAnswer.Decline, 60, 0, RunEnd.Crashed)]
    [InlineData("two way, crash and continue", Mode.TwoWay, 1, Day, Ride.Weave, 4000, OfferAnswer.Continue, 60, 0, RunEnd.Finished)]
    [InlineData("two way, continue at 30 fps", Mode.TwoWay, 1, Day, Ride.Weave, 4000, OfferAnswer.Continue, 30, 0, RunEnd.Finished)]
    [InlineData("two way, night", Mode.TwoWay, 1, Night, Ride.Straight, 700, OfferAnswer.Decline, 60, 0, RunEnd.Finished)]
    [InlineData("time attack, first level", Mode.TimeAttack, 1, Day, Ride.Straight, 4000, OfferAnswer.Decline, 60, 0, RunEnd.Crashed)]
    [InlineData("time attack, weave", Mode.TimeAttack, 3, Day, Ride.Weave, 4000, OfferAnswer.Decline, 60, 0, RunEnd.Crashed)]
    [InlineData("time attack, night", Mode.TimeAttack, 6, Night, Ride.Weave, 700, OfferAnswer.Decline, 144, 0, RunEnd.Finished)]
    [InlineData("time attack, crash and continue", Mode.TimeAttack, 1, Day, Ride.Straight, 4000, OfferAnswer.Continue, 60, 0, RunEnd.TimeUp)]
    [InlineData("bomb, explosion", Mode.Bomb, 1, Day, Ride.SlowDown, 4000, OfferAnswer.Decline, 60, 0, RunEnd.BombExploded)]
    [InlineData("bomb, explosion at 144 fps", Mode.Bomb, 1, Day, Ride.SlowDown, 4000, OfferAnswer.Decline, 144, 0, RunEnd.BombExploded)]
    [InlineData("bomb, weave", Mode.Bomb, 1, Day, Ride.Weave, 700, OfferAnswer.Decline, 60, 0, RunEnd.Finished)]
    [InlineData("bomb, night", Mode.Bomb, 1, Night, Ride.Straight, 700, OfferAnswer.Decline, 30, 0, RunEnd.Finished)]
    [InlineData("one way, rain, weaving into a slide", Mode.OneWay, 2, Rain, Ride.Weave, 700, OfferAnswer.Decline, 60, 0, RunEnd.Crashed)]
    [InlineData("two way, rain by night, crash and continue", Mode.TwoWay, 1, RainNight, Ride.Weave, 4000, OfferAnswer.Continue, 144, 0, RunEnd.Finished)]
    public void A_recorded_run_replays_to_the_same_record(string name, Mode mode, int level, int scene, Ride ride, int completeAt, OfferAnswer answer, int fps, int car, RunEnd end)
    {
        var script = RideScript.Of(ride, completeAt, answer);
        // RainNight is the negated rain index and no scene to load, so it is turned back into Rain
        // here and passed on as the rainAtNight choice.
        using var f = RunFixture.Start(mode, level, scene == RainNight ? Rain : scene, car, rainAtNight: scene == RainNight);
        // The length of a frame in seconds: 144 frames per second gives about 0.0069. It has to be
        // set before the ride to count for the recording.
        f.Harness.FrameTime = 1f / fps;
        var recorded = ReplayBed.Ride(f, script);
        // Checked before the replay: a ride that ended some other way could still match its own
        // replay, and the row would then no longer cover the case it names.
        Assert.True(recorded.End == end, $"{name}: the scripted run was to end {end}, not {recorded.End}");
        if (answer == OfferAnswer.Continue)
        {
            // The end alone does not prove that an offer was taken, since a ride without a crash
            // can be Finished too. The decoded tape must therefore hold a Continued event.
            Assert.Contains(ReplayCodec.Decode(recorded.Replay, out _)!.Events, e => e.Kind == TapeEventKind.Continued);
        }

        var outcome = ReplayBed.Watch(f, recorded);
        Assert.True(outcome.Matched, $"{name}: {ReplayBed.Differences(recorded, outcome.Replayed)}");
    }

    [Fact]
    public void A_replay_that_goes_its_own_way_still_ends_and_says_it_does_not_match()
    {
        using var f = RunFixture.Start(Mode.TwoWay, 1);
        // Continue is the answer here so that the tape can hold an offer, which then no longer
        // fits the traffic of the other seed.
        var recorded = ReplayBed.Ride(f, RideScript.Weave(4000, OfferAnswer.Continue));

        // Another seed: other traffic, so the recorded offers come at steps with no crash, or crashes with no offer.
        var outcome = ReplayBed.Watch(f, recorded with { Seed = recorded.Seed + 1 });

        // Getting this far already shows that the replay ended. The score is compared as well, so
        // that the flag is backed by a result that really differs.
        Assert.False(outcome.Matched);
        Assert.NotEqual(recorded.Score, outcome.Replayed.Score);
    }

    [Fact]
    public void The_same_input_gives_the_same_run_at_30_60_and_144_frames_per_second_and_replays_across_them()
    {
        // Each run is watched at the next rate in this list, and the last wraps round: ridden at
        // 30 and watched at 60, 60 at 144, 144 at 30.
        int[] rates = [30, 60, 144];
        var records = new Game.Save.RunRecord[rates.Length];
        for (var i = 0; i < rates.Length; i++)
        {
            // A new fixture for every rate, disposed at the end of the pass, so the three rides
            // share no engine and can be compared with each other.
            using var f = RunFixture.Start(Mode.TwoWay, 1);
            f.Harness.FrameTime = 1f / rates[i];
            records[i] = ReplayBed.Ride(f, RideScript.Straight(4000, OfferAnswer.Continue));

            // Watched at another frame rate than it was ridden.
            f.Harness.FrameTime = 1f / rates[(i + 1) % rates.Length];
            var outcome = ReplayBed.Watch(f, records[i]);
            Assert.True(outcome.Matched, $"{rates[i]} fps: {ReplayBed.Differences(records[i], outcome.Replayed)}");
        }

        // Held keys give every step the same input at any frame rate, so the runs themselves are one run.
        Assert.True(ReplayOutcome.SameRun(records[0], records[1]), ReplayBed.Differences(records[0], records[1]));
        Assert.True(ReplayOutcome.SameRun(records[0], records[2]), ReplayBed.Differences(records[0], records[2]));
        // Beyond the outcome of the run, the encoded tape itself must be the same text at the
        // slowest and the fastest rate.
        Assert.Equal(records[0].Replay, records[2].Replay);
    }
}
