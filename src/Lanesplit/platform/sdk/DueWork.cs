using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Sdk;

/// <summary>
/// How the simulated services wait: a delay is measured on the engine's clock, and when it has run out the work goes
/// to a worker thread, counted as a delivery to the main thread until it has run. On the headless host's clock the
/// delay ends inside the frame step that reaches it and the next frame waits for the work, so a callback lands in the
/// same frame on every run; on the system clock (the window) it simply comes when wall time says.
/// </summary>
internal static class DueWork
{
    /// <summary>Runs <paramref name="work"/> on a pool thread once <paramref name="delay"/> has passed on the engine's clock.</summary>
    public static void OnPool(GameEngine engine, TimeSpan delay, Action work) =>
        After(engine.Clock, delay, () => ToPool(engine.MainThread, work));

    /// <summary>Counts the work as a delivery and runs it on a pool thread.</summary>
    public static void ToPool(MainThreadQueue queue, Action work)
    {
        queue.BeginDelivery();
        ThreadPool.UnsafeQueueUserWorkItem(
            static s =>
            {
                var (q, w) = ((MainThreadQueue, Action))s!;
                try
                {
                    w();
                }
                finally
                {
                    q.EndDelivery();
                }
            },
            (queue, work));
    }

    /// <summary>Calls <paramref name="due"/> when the clock reaches the delay, on whichever thread its timer fires.</summary>
    public static void After(TimeProvider clock, TimeSpan delay, Action due)
    {
        if (delay <= TimeSpan.Zero)
        {
            due();
            return;
        }

        var pending = new Pending(due);
        pending.Timer = clock.CreateTimer(static s => ((Pending)s!).Fire(), pending, delay, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Keeps its timer reachable until it has fired, and fires it once.</summary>
    private sealed class Pending(Action due)
    {
        private int _fired;

        public ITimer? Timer { get; set; }

        public void Fire()
        {
            if (Interlocked.Exchange(ref _fired, 1) != 0)
            {
                return;
            }

            Timer?.Dispose();
            due();
        }
    }
}
