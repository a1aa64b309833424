/*
 * Tests a clock that moves only when told to, so that timers and delays can be checked without
 * real waiting. Advance moves the time forward and fires the timers that fall due on the way,
 * before it returns. The tests can therefore look at the results straight after the call.
 */
using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Tests.Core;

public sealed class ManualClockTests
{
    private static readonly DateTimeOffset Start = new(2026, 1, 5, 9, 0, 0, TimeSpan.Zero);

    [Fact]
    public void Timers_fire_inside_the_advance_that_reaches_them_in_due_order_each_seeing_its_own_time()
    {
        var clock = new ManualClock(Start);
        var fired = new List<(string Name, TimeSpan At)>();
        // The infinite period makes each timer fire once. The callback reads the clock itself,
        // which shows the time it sees at that moment.
        void Arm(string name, double seconds) =>
            clock.CreateTimer(_ => fired.Add((name, clock.GetUtcNow() - Start)), null, TimeSpan.FromSeconds(seconds), Timeout.InfiniteTimeSpan);

        Arm("late", 0.5);
        Arm("early", 0.2);
        Arm("later still", 2);
        // Due exactly where the first advance ends, so it would show up in the empty check if
        // Dispose had not cancelled it.
        var cancelled = clock.CreateTimer(_ => fired.Add(("cancelled", TimeSpan.Zero)), null, TimeSpan.FromSeconds(0.1), Timeout.InfiniteTimeSpan);
        cancelled.Dispose();

        clock.Advance(TimeSpan.FromSeconds(0.1));
        Assert.Empty(fired);

        clock.Advance(TimeSpan.FromSeconds(1));
        // The timers were armed out of order but fire by due time, and each sees its own due time
        // rather than the 1.1 s where the advance ends.
        Assert.Equal([("early", TimeSpan.FromSeconds(0.2)), ("late", TimeSpan.FromSeconds(0.5))], fired);
        Assert.Equal(TimeSpan.FromSeconds(1.1), clock.GetUtcNow() - Start);
        // The timer due at 2 s is the one left.
        Assert.Equal(1, clock.PendingTimers);
    }

    [Fact]
    public void A_delay_on_the_clock_ends_only_when_the_clock_is_moved()
    {
        var clock = new ManualClock(Start);
        var delay = Task.Delay(TimeSpan.FromSeconds(1), clock);

        clock.Advance(TimeSpan.FromSeconds(0.9));
        Assert.False(delay.IsCompleted);
        // 0.9 + 0.1 lands exactly on the due time, so a delay ends when it is reached, not just
        // when it is passed.
        clock.Advance(TimeSpan.FromSeconds(0.1));
        Assert.True(delay.IsCompleted);
    }
}
