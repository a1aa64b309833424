namespace Lanesplit.Engine.Core;

/// <summary>
/// A clock that moves only when told to. The headless host advances it with every frame so a scripted run
/// sees the same dates each time; tests may use FakeTimeProvider instead.
/// </summary>
public sealed class ManualClock : TimeProvider
{
    private readonly TimeZoneInfo _zone;
    private DateTimeOffset _utcNow;

    public ManualClock(DateTimeOffset start, TimeZoneInfo? zone = null)
    {
        _utcNow = start.ToUniversalTime();
        _zone = zone ?? TimeZoneInfo.Utc;
    }

    public override TimeZoneInfo LocalTimeZone => _zone;

    public override DateTimeOffset GetUtcNow() => _utcNow;

    public void Advance(TimeSpan by) => _utcNow += by;

    public void SetUtcNow(DateTimeOffset now) => _utcNow = now.ToUniversalTime();
}
