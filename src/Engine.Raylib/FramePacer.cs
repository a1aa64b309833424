namespace Lanesplit.Engine.Raylib;

/// <summary>
/// Holds frames to a cap by a steady beat of deadlines rather than a minimum length per frame: a frame that overran
/// leaves the next one less time, so the rate stays at the cap when frames merely vary round a mean below it
/// (raylib's own wait pads every short frame to the full period and loses every overrun). A frame more than a whole
/// period late starts the beat afresh rather than rushing a string of frames to catch up.
/// </summary>
internal struct FramePacer
{
    private long _deadline;

    /// <summary>
    /// Ticks to wait from <paramref name="now"/> until this frame's beat (0 for none), and moves on to the next
    /// beat. A period of 0 or less means no cap.
    /// </summary>
    public long Next(long now, long period)
    {
        if (period <= 0)
        {
            _deadline = 0;
            return 0;
        }

        if (_deadline == 0 || now - _deadline > period)
        {
            _deadline = now + period;
            return 0;
        }

        var wait = Math.Max(0, _deadline - now);
        _deadline += period;
        return wait;
    }
}
