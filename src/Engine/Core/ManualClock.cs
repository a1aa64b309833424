namespace Lanesplit.Engine.Core;

/// <summary>
/// A clock that moves only when told to. The headless host advances it with every frame so a scripted run
/// sees the same dates each time; tests may use FakeTimeProvider instead.
/// <para>Its timers and timestamps follow it too: a timer fires inside <see cref="Advance"/>, on the thread that moves
/// the clock, once the clock has reached its due time, so a delay measured on this clock ends at the same frame
/// however busy the machine is. Timers due in one advance fire in the order of their due times.</para>
/// </summary>
public sealed class ManualClock : TimeProvider
{
    private readonly TimeZoneInfo _zone;
    private readonly Lock _gate = new();
    private readonly List<ManualTimer> _timers = [];
    private DateTimeOffset _utcNow;
    private long _created;

    public ManualClock(DateTimeOffset start, TimeZoneInfo? zone = null)
    {
        _utcNow = start.ToUniversalTime();
        _zone = zone ?? TimeZoneInfo.Utc;
    }

    public override TimeZoneInfo LocalTimeZone => _zone;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <summary>Timers armed and not yet due.</summary>
    public int PendingTimers
    {
        get
        {
            lock (_gate)
            {
                return _timers.Count;
            }
        }
    }

    public override DateTimeOffset GetUtcNow()
    {
        lock (_gate)
        {
            return _utcNow;
        }
    }

    public override long GetTimestamp() => GetUtcNow().UtcTicks;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves the clock forward and fires every timer that falls due on the way, each at its own due time.</summary>
    public void Advance(TimeSpan by)
    {
        DateTimeOffset target;
        lock (_gate)
        {
            target = _utcNow + (by > TimeSpan.Zero ? by : TimeSpan.Zero);
        }

        while (TakeDue(target) is { } due)
        {
            due.Fire();
        }

        lock (_gate)
        {
            if (target > _utcNow)
            {
                _utcNow = target;
            }
        }
    }

    public void SetUtcNow(DateTimeOffset now)
    {
        var target = now.ToUniversalTime();
        if (target > GetUtcNow())
        {
            Advance(target - GetUtcNow());
            return;
        }

        lock (_gate)
        {
            _utcNow = target;
        }
    }

    /// <summary>The earliest timer due by <paramref name="target"/>, taken off the list with the clock moved to its time.</summary>
    private ManualTimer? TakeDue(DateTimeOffset target)
    {
        lock (_gate)
        {
            ManualTimer? first = null;
            foreach (var t in _timers)
            {
                if (t.Due <= target && (first == null || t.Due < first.Due || (t.Due == first.Due && t.Order < first.Order)))
                {
                    first = t;
                }
            }

            if (first == null)
            {
                return null;
            }

            _timers.Remove(first);
            if (first.Due > _utcNow)
            {
                _utcNow = first.Due;
            }

            if (first.Period > TimeSpan.Zero)
            {
                first.Due += first.Period;
                first.Order = ++_created;
                _timers.Add(first);
            }

            return first;
        }
    }

    private void Arm(ManualTimer timer, TimeSpan dueTime, TimeSpan period)
    {
        lock (_gate)
        {
            _timers.Remove(timer);
            if (dueTime == Timeout.InfiniteTimeSpan || timer.Disposed)
            {
                return;
            }

            timer.Due = _utcNow + (dueTime > TimeSpan.Zero ? dueTime : TimeSpan.Zero);
            timer.Period = period == Timeout.InfiniteTimeSpan ? TimeSpan.Zero : period;
            timer.Order = ++_created;
            _timers.Add(timer);
        }
    }

    private void Disarm(ManualTimer timer)
    {
        lock (_gate)
        {
            timer.Disposed = true;
            _timers.Remove(timer);
        }
    }

    private sealed class ManualTimer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset Due { get; set; }

        public TimeSpan Period { get; set; }

        public long Order { get; set; }

        public bool Disposed { get; set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (Disposed)
            {
                return false;
            }

            clock.Arm(this, dueTime, period);
            return true;
        }

        public void Fire() => callback(state);

        public void Dispose() => clock.Disarm(this);

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
