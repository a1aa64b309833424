using Lanesplit.Engine.Input;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Replay;
using Lanesplit.Game.Save;
using Lanesplit.Tests.Run;

namespace Lanesplit.Tests.Replay;

/// <summary>How a scripted rider answers the continue offer.</summary>
public enum OfferAnswer
{
    Decline,
    Continue,
}

/// <summary>
/// A scripted ride: keys held by the run's physics step, the answer to any continue offer, and the step at which
/// the tester's key ends the level if the run is still on.
/// </summary>
internal sealed record RideScript(string Name, Func<int, Key[]> Keys, int CompleteAt, OfferAnswer Answer = OfferAnswer.Decline, float StickX = 0f)
{
    public override string ToString() => Name;

    public static RideScript Of(Ride ride, int completeAt, OfferAnswer answer = OfferAnswer.Decline) => ride switch
    {
        Ride.Straight => Straight(completeAt, answer),
        Ride.Weave => Weave(completeAt, answer),
        Ride.WeaveWithStick => Weave(completeAt, answer) with { Name = "weave with the stick", StickX = 0.37f },
        _ => SlowDown(completeAt),
    };

    /// <summary>Full throttle, with a weave now and then and the high beam in bursts.</summary>
    public static RideScript Weave(int completeAt, OfferAnswer answer = OfferAnswer.Decline) => new(
        "weave",
        static step => (step % 150) switch
        {
            < 20 => [Key.Up, Key.Left],
            < 40 => [Key.Up, Key.Right, Key.H],
            < 60 => [Key.Up, Key.Left],
            < 70 => [Key.Down],
            _ => [Key.Up],
        },
        completeAt,
        answer);

    /// <summary>Straight on at full throttle, into whatever is ahead.</summary>
    public static RideScript Straight(int completeAt, OfferAnswer answer = OfferAnswer.Decline) => new("straight", static _ => [Key.Up], completeAt, answer);

    /// <summary>Fast first, then braking down and idling under the bomb's speed until it goes off.</summary>
    public static RideScript SlowDown(int completeAt) => new("slow down", static step => step < 500 ? [Key.Up] : [Key.Down], completeAt);
}

/// <summary>The scripted rides a test can name.</summary>
public enum Ride
{
    Straight,
    Weave,
    WeaveWithStick,
    SlowDown,
}

/// <summary>Records scripted runs and plays their records back on the same harness.</summary>
internal static class ReplayBed
{
    private static readonly Key[] Ridden = [Key.Up, Key.Down, Key.Left, Key.Right, Key.H];

    /// <summary>Rides <paramref name="script"/> until the results hold the run's record, and returns it.</summary>
    public static RunRecord Ride(RunFixture f, RideScript script, int maxFrames = 20_000)
    {
        var tape = RunTape.Of(f.Engine);
        var recorder = RunRecorder.Of(f.Engine);
        var input = f.Host.Input;
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (recorder.Held is { } record)
            {
                ReleaseAll(f);
                return record;
            }

            var step = tape.Step;
            var keys = f.Player.gameOver ? [] : script.Keys(step);
            foreach (var k in Ridden)
            {
                if (Array.IndexOf(keys, k) >= 0)
                {
                    input.Hold(k);
                }
                else
                {
                    input.Release(k);
                }
            }

            input.SetAxis(PadAxis.LeftX, script.StickX);
            if (step == script.CompleteAt)
            {
                input.Tap(Key.C);
            }

            f.Host.Step();
            if (f.Controller.rewardedPanal!.ActiveSelf)
            {
                if (script.Answer == OfferAnswer.Continue)
                {
                    f.Controller.ContinueRun();
                }
                else
                {
                    f.Controller.AgainLevelStart_NO();
                }
            }
        }

        throw new InvalidOperationException($"the {script} run never reached its results");
    }

    /// <summary>Plays <paramref name="record"/> back and returns how it came out.</summary>
    public static ReplayOutcome Watch(RunFixture f, RunRecord record, int maxFrames = 20_000)
    {
        ReplayWatch.Watch(f.Engine, record);
        return WaitForEnd(f, maxFrames);
    }

    /// <summary>Steps the replay being watched to its end and returns how it came out.</summary>
    public static ReplayOutcome WaitForEnd(RunFixture f, int maxFrames = 20_000)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            f.Host.Step();
            if (ReplaySession.Of(f.Engine)?.Outcome is { } outcome)
            {
                return outcome;
            }
        }

        throw new InvalidOperationException("the replay never ended");
    }

    /// <summary>What differs between two records of a run, for a failure message.</summary>
    public static string Differences(RunRecord a, RunRecord b) =>
        $"score {a.Score} / {b.Score}, distance {a.Distance} / {b.Distance}, time {a.TimeRidden} / {b.TimeRidden}, " +
        $"near misses {a.NearMisses} / {b.NearMisses}, combo {a.BestCombo} / {b.BestCombo}, top speed {a.TopSpeed} / {b.TopSpeed}, " +
        $"coins {a.Coins} / {b.Coins}, gems {a.Gems} / {b.Gems}, end {a.End} / {b.End}, seed {a.Seed} / {b.Seed}";

    private static void ReleaseAll(RunFixture f)
    {
        foreach (var k in Ridden)
        {
            f.Host.Input.Release(k);
        }

        f.Host.Input.SetAxis(PadAxis.LeftX, 0f);
    }
}
