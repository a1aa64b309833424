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
                var seq = i;
                e.MainThread.Post(() => ran.Add((p, seq, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Empty(ran);
        host.Step();

        Assert.Equal(Posters * Each, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        for (var p = 0; p < Posters; p++)
        {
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
        Assert.Equal(["a", "b"], order);
        Assert.Equal(1, e.Log.ExceptionCount);
        host.Step();
        Assert.Equal(["a", "b", "c"], order);
    }
}
