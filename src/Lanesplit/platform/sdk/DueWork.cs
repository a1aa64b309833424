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
    /// <remarks>
    /// What goes to the pool is made now, with the request: the headless clock's timers fire on the main thread, in
    /// the middle of a frame, and handing the work over then makes nothing.
    /// </remarks>
    public static void OnPool(GameEngine engine, TimeSpan delay, Action work) =>
        After(engine.Clock, delay, new PoolWork(engine.MainThread, work).Queue);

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

    /// <summary>Work for a pool thread, counted as a delivery from when it is queued until it has run.</summary>
    private sealed class PoolWork(MainThreadQueue queue, Action work) : IThreadPoolWorkItem
    {
        public void Queue()
        {
            queue.BeginDelivery();
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void Execute()
        {
            try
            {
                work();
            }
            finally
            {
                queue.EndDelivery();
            }
        }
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
