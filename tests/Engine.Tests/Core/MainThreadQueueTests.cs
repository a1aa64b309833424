/*
 * Tests the queue that hands work from any thread to the main thread. Post stores an action, and
 * host.Step runs the stored actions on the thread that calls it, which here is the test's own.
 * BeginDelivery and EndDelivery mark work still under way elsewhere, which a frame waits for up to
 * the host's DeliveryPatience.
 */
using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Tests.Core;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void PostsFromManyThreadsRunNextFrameOnTheMainThreadInEachPostersOrder()
    {
        using var host = TestHost.Create();
        var e = host.Engine;
        var mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Poster, int Seq, int Thread)>();
        const int Posters = 8;
        const int Each = 500;
        var threads = Enumerable.Range(0, Posters).Select(p => new Thread(() =>
        {
            for (var i = 0; i < Each; i++)
            {
                // The loop variable is shared by all the lambdas made in the loop, so without this
                // copy the actions would see its final value when they run later. p is a parameter
                // and already separate for each thread.
                var seq = i;
                e.MainThread.Post(() => ran.Add((p, seq, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // Nothing may run on the posting threads. The list has no lock, so it relies on that as
        // well.
        Assert.Empty(ran);
        host.Step();

        Assert.Equal(Posters * Each, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        for (var p = 0; p < Posters; p++)
        {
            // Order is promised within one poster; how the eight posters interleave is left open.
            Assert.Equal(Enumerable.Range(0, Each), ran.Where(r => r.Poster == p).Select(r => r.Seq));
        }
    }

    [Fact]
    public void WorkPostedWhileRunningWaitsForTheFollowingFrameAndFailuresAreLogged()
    {
        using var host = TestHost.Create();
        var e = host.Engine;
        var order = new List<string>();
        e.MainThread.Post(() =>
        {
            order.Add("a");
            e.MainThread.Post(() => order.Add("c"));
        });
        e.MainThread.Post(() => throw new InvalidOperationException("boom"));
        e.MainThread.Post(() => order.Add("b"));

        host.Step();
        // "b" was posted after the action that throws, so one failure must not stop the rest. "c"
        // was posted during the run and waits, which keeps work that reposts itself from holding
        // up a frame forever.
        Assert.Equal(["a", "b"], order);
        Assert.Equal(1, e.Log.ExceptionCount);
        host.Step();
        Assert.Equal(["a", "b", "c"], order);
    }

    [Fact]
    public void A_frame_waits_for_work_fallen_due_elsewhere_and_goes_on_with_a_warning_when_it_never_ends()
    {
        using var host = TestHost.Create();
        var e = host.Engine;
        var ran = false;
        // Called before the worker starts, so the step below cannot begin without knowing that a
        // delivery is open.
        e.MainThread.BeginDelivery();
        var worker = new Thread(() =>
        {
            Thread.SpinWait(2_000_000);
            // The post must come before EndDelivery. The other way round, the frame could stop
            // waiting and go on before the action was queued.
            e.MainThread.Post(() => ran = true);
            e.MainThread.EndDelivery();
        });
        worker.Start();

        host.Step();
        Assert.True(ran);
        worker.Join();

        host.DeliveryPatience = TimeSpan.FromMilliseconds(30);
        // This delivery is never ended, so the step can return only by running out of its 30 ms of
        // patience.
        e.MainThread.BeginDelivery();
        host.Step();
        Assert.Contains(e.Log.Captured, l => l.Level == LogLevel.Warning && l.Text.Contains("service callbacks still running", StringComparison.Ordinal));
        Assert.Equal(2, e.Time.FrameCount);
    }
}
