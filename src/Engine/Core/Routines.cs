using System.Collections;

namespace Lanesplit.Engine.Core;

/// <summary>Yield this from a routine to wait in game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this from a routine to wait in real time, whatever the time scale.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this from a routine to wait until a condition holds, checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A routine running across frames. Yield null for the next frame, a wait object, another
/// <see cref="IEnumerator"/> to run it to its end, or a <see cref="Routine"/> to wait for it.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    /// <summary>A routine that has not run yet and counts as finished, kept to start a routine in later.</summary>
    internal Routine(Component owner)
    {
        Owner = owner;
        IsDone = true;
        _stack.EnsureCapacity(4);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    internal double WakeGameTime { get; private set; } = double.NegativeInfinity;

    internal double WakeRealTime { get; private set; } = double.NegativeInfinity;

    internal Func<bool>? Until { get; private set; }

    internal Routine? Awaited { get; private set; }

    internal long StartedFrame { get; set; }

    /// <summary>Whether the scheduler's lists hold this routine; one that is done but still listed cannot start again.</summary>
    internal bool Listed { get; set; }

    /// <summary>Makes a finished routine run <paramref name="body"/> from the start, as a new one would.</summary>
    internal void Restart(IEnumerator body)
    {
        _stack.Clear();
        _stack.Push(body);
        IsDone = false;
        WakeGameTime = double.NegativeInfinity;
        WakeRealTime = double.NegativeInfinity;
        Until = null;
        Awaited = null;
    }

    internal void Finish()
    {
        IsDone = true;
        _stack.Clear();
    }

    internal bool IsWaiting(GameTime time)
    {
        if (time.Time < WakeGameTime || time.UnscaledTime < WakeRealTime)
        {
            return true;
        }

        if (Awaited != null && !Awaited.IsDone)
        {
            return true;
        }

        return Until != null && !Until();
    }

    /// <summary>Runs the routine up to its next wait. Returns false when it has finished.</summary>
    internal bool Advance(GameTime time)
    {
        WakeGameTime = double.NegativeInfinity;
        WakeRealTime = double.NegativeInfinity;
        Until = null;
        Awaited = null;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return true;
                case WaitForSeconds w:
                    WakeGameTime = time.Time + w.Seconds;
                    return true;
                case WaitForRealSeconds w:
                    WakeRealTime = time.UnscaledTime + w.Seconds;
                    return true;
                case WaitUntil w:
                    Until = w.Condition;
                    return true;
                case Routine r:
                    Awaited = r;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    return true;
            }
        }

        Finish();
        return false;
    }
}
