using System.Collections.Concurrent;

namespace Lanesplit.Engine.Core;

/// <summary>
/// Work posted from any thread, run on the main thread at the start of the next frame in the order it was posted.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int Pending => _queue.Count;

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(work);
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
