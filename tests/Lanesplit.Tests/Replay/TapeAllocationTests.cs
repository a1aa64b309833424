/*
 * Reads the thread's allocation counter around many calls to RunTape, once after a recorded ride
 * and once while its replay is playing, and expects no growth.
 */
using Lanesplit.Game.Replay;
using Lanesplit.Platform.Vehicles;
using Lanesplit.Tests.Run;

namespace Lanesplit.Tests.Replay;

/// <summary>The tape works on every physics step of a ride: keeping or playing a step allocates nothing.</summary>
[Collection("Game")]
public sealed class TapeAllocationTests
{
    [Fact]
    public void Recording_and_playing_a_step_allocate_nothing()
    {
        using var f = RunFixture.Start();
        var record = ReplayBed.Ride(f, RideScript.Straight(400));
        Assert.True(Measure(f) == 0, "recording");

        ReplayWatch.Watch(f.Engine, record);
        f.StepUntil(() => RunTape.Of(f.Engine).Playing && f.Controller.gameStarted, 400);
        Assert.True(Measure(f) == 0, "playing");
    }

    private static long Measure(RunFixture f)
    {
        var tape = RunTape.Of(f.Engine);
        var input = new BikeInput(1f, 0f, -0.5f);
        var beam = false;
        // Unmeasured rounds first, so that compiling the methods and first-use set-up do not
        // count.
        for (var i = 0; i < 100; i++)
        {
            tape.Pass(input, ref beam);
            tape.CompleteLevel(false);
        }

        // The counter covers this thread alone, so work on other threads cannot disturb it. Over
        // 10,000 rounds even an occasional allocation shows.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++)
        {
            tape.Pass(input, ref beam);
            tape.CompleteLevel(false);
            _ = tape.OfferDue;
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
