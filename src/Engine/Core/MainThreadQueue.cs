using System.Collections.Concurrent;

namespace Lanesplit.Engine.Core;

/// <summary>
/// Work posted from any thread, run on the main thread at the start of the next frame in the order it was posted.
/// <para>Worker threads that owe the main thread a post (a service callback whose delay has run out) say so with
/// <see cref="BeginDelivery"/> when the work falls due and <see cref="EndDelivery"/> once it has run and posted what
/// it had to. A host that wants every frame to see the same posts whatever the machine's load (the headless host)
/// waits for those deliveries with <see cref="WaitForDeliveries"/> before it runs a frame; the window does not wait.</para>
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly object _deliveryGate = new();
    private int _deliveries;

    public int Pending => _queue.Count;

    /// <summary>Work fallen due on other threads that has not finished yet.</summary>
    public int DeliveriesInFlight => Volatile.Read(ref _deliveries);

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(work);
    }

    /// <summary>Counts work that fell due and will run on another thread; call it before handing the work over.</summary>
    public void BeginDelivery() => Interlocked.Increment(ref _deliveries);

    /// <summary>The counted work has run (and posted whatever it posts).</summary>
    public void EndDelivery()
    {
        if (Interlocked.Decrement(ref _deliveries) <= 0)
        {
            lock (_deliveryGate)
            {
                Monitor.PulseAll(_deliveryGate);
            }
        }
    }

    /// <summary>Blocks until no counted work is running; false when the time-out came first.</summary>
    public bool WaitForDeliveries(TimeSpan timeout)
    {
        if (Volatile.Read(ref _deliveries) <= 0)
        {
            return true;
        }

        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_deliveryGate)
        {
            while (Volatile.Read(ref _deliveries) > 0)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    return false;
                }

                Monitor.Wait(_deliveryGate, TimeSpan.FromMilliseconds(left));
            }
        }

        return true;
    }

    /// <summary>
    /// Runs what was queued when the call began; work posted while it runs waits for the next frame,
    /// so a callback that posts again cannot starve the frame.
    /// </summary>
    internal void RunPending(Log log)
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                log.Exception(e, "main-thread work failed");
            }
        }
    }
}
