/*
 * Checks the bonus rules apart from the menu: each test moves a fake clock, loads the panel's
 * scene again and reads which claim button or marker is showing and what was saved. The nested Bed
 * owns the harness and builds the scene; its constructor already loads once, so a test starts with
 * the first evaluation done and day 1 open. Each load creates a new manager over the same saved
 * values, which are thus the only link from one evaluation to the next. The log is cleared before
 * a load, so log counts cover what happened since the latest one.
 */
using Lanesplit.Engine.Core;
using Lanesplit.Game.Rewards;
using Lanesplit.Game.Save;
using Microsoft.Extensions.Time.Testing;

namespace Lanesplit.Tests.Rewards;

/// <summary>
/// The daily bonus on a panel of its own, loaded again and again while a fake clock moves: the first evaluation,
/// 24-hour days counted from the moment an advance was seen, claims, day 8 repeating and damaged saves.
/// </summary>
[Collection("Game")]
public sealed class DailyBonusTests
{
    /// <summary>
    /// The amounts all differ, so the sum credited tells which day was paid.
    /// </summary>
    private static readonly int[] Amounts = [10, 20, 50, 70, 90, 110, 130, 150];

    [Fact]
    public void The_first_evaluation_opens_day_1_and_saves_when_it_began()
    {
        using var bed = new Bed();

        Assert.Equal(1, bed.ShownButton);
        Assert.Equal(0, bed.ShownMarker);
        Assert.Equal(1, bed.Prefs.GetInt(SaveKeys.FirstTime));
        Assert.Equal(1, bed.Prefs.GetInt(SaveKeys.SavedDayNumber));
        // The first evaluation does not write this key; it appears once a later load has moved on
        // a day.
        Assert.False(bed.Prefs.HasKey(SaveKeys.ClaimedForTheDay));
        Assert.Equal(bed.Clock.GetUtcNow(), bed.LastDate);
        // With no earlier day start to measure from, no difference is logged.
        Assert.Equal(0, bed.LogCount("Total Diff Days : 0"));
    }

    /// <summary>
    /// Whole days are cut towards zero: 47 hours count as 1 and -30 hours as -1. The 120 hours log
    /// 5 days, yet the bonus moves on just from day 1 to day 2, and a negative count does not move
    /// it at all.
    /// </summary>
    [Theory]
    [InlineData(23.98, 0, 1)]
    [InlineData(25, 1, 2)]
    [InlineData(47, 1, 2)]
    [InlineData(120, 5, 2)]
    [InlineData(-30, -1, 1)]
    public void Loading_again_later_counts_whole_days_and_moves_on_one_day_at_most(double hours, int days, int day)
    {
        using var bed = new Bed();
        // The day start to expect if the load does not move on.
        var began = bed.LastDate;
        if (hours >= 0)
        {
            bed.Clock.Advance(TimeSpan.FromHours(hours));
        }
        else
        {
            // The fake clock only goes forward; a day start ahead of it is the same as a clock set back.
            began = bed.Clock.GetLocalNow().AddHours(-hours);
            bed.Prefs.SetString(SaveKeys.LastDate, StoredDates.ToBinaryText(began));
        }

        bed.Load();

        Assert.Equal(1, bed.LogCount("Total Diff Days : " + days));
        Assert.Equal(days >= 1 ? 1 : 0, bed.LogCount("FRESH DAY!!!"));
        Assert.Equal(day, bed.Prefs.GetInt(SaveKeys.SavedDayNumber));
        Assert.Equal(day, bed.ShownButton);
        // Moving on restarts the day at the present moment, so the spare four days of the 120-hour
        // row are not kept for later loads.
        Assert.Equal(days >= 1 ? bed.Clock.GetUtcNow() : began, bed.LastDate);
        Assert.Equal(days >= 1, bed.Prefs.HasKey(SaveKeys.ClaimedForTheDay));
    }

    [Fact]
    public void The_next_day_begins_24_hours_after_the_advance_was_seen_not_on_a_schedule()
    {
        using var bed = new Bed();
        bed.Clock.Advance(TimeSpan.FromHours(25));
        bed.Load();
        Assert.Equal(2, bed.ShownButton);

        // Now 48 hours after the first evaluation but 23 after the advance; days counted from the
        // first evaluation would already give day 3.
        bed.Clock.Advance(TimeSpan.FromHours(23));
        bed.Load();
        Assert.Equal(2, bed.ShownButton);

        // Exactly 24 hours since the advance is enough.
        bed.Clock.Advance(TimeSpan.FromHours(1));
        bed.Load();
        Assert.Equal(3, bed.ShownButton);
    }

    [Fact]
    public void Midnight_is_no_new_day()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 6, 1, 21, 30, 0, TimeSpan.Zero));
        clock.SetLocalTimeZone(Zones.Summer);
        using var bed = new Bed(clock);
        // The zone is two hours ahead of UTC in June, so 21:30 UTC is 23:30 here and the next hour
        // crosses midnight to 00:30.
        Assert.Equal(23, clock.GetLocalNow().Hour);

        clock.Advance(TimeSpan.FromHours(1));
        bed.Load();

        Assert.Equal(2, clock.GetLocalNow().Day);
        Assert.Equal(1, bed.ShownButton);
        Assert.Equal(1, bed.LogCount("Total Diff Days : 0"));
    }

    [Fact]
    public void A_day_is_24_real_hours_also_across_the_change_to_summer_time()
    {
        // Saturday noon before the clocks go forward; Sunday noon is only 23 hours later.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 28, 11, 0, 0, TimeSpan.Zero));
        clock.SetLocalTimeZone(Zones.Summer);
        using var bed = new Bed(clock);

        // Clocks skip an hour in between, so local time goes from noon to noon. Subtracting local
        // clock readings would give 24 hours and open day 2 an hour early.
        clock.Advance(TimeSpan.FromHours(23));
        Assert.Equal(12, clock.GetLocalNow().Hour);
        bed.Load();
        Assert.Equal(1, bed.ShownButton);

        clock.Advance(TimeSpan.FromHours(1));
        bed.Load();
        Assert.Equal(2, bed.ShownButton);
    }

    [Fact]
    public void Day_8_repeats_unclaimed_on_every_later_day()
    {
        using var bed = new Bed();
        // Seven advances go from day 1 to day 8; the last two, and the one after the loop, have to
        // stay there.
        for (var i = 0; i < 9; i++)
        {
            bed.Clock.Advance(TimeSpan.FromHours(25));
            bed.Load();
            bed.Claim();
            bed.Host.Step();
        }

        bed.Clock.Advance(TimeSpan.FromHours(25));
        bed.Load();

        Assert.Equal(8, bed.Prefs.GetInt(SaveKeys.SavedDayNumber));
        Assert.Equal(8, bed.ShownButton);
        // Day 8 was claimed in the last round, so the 0 shows that the repeated day can be claimed
        // afresh.
        Assert.Equal(0, bed.Prefs.GetInt(SaveKeys.ClaimedForTheDay));
    }

    [Fact]
    public void Claiming_credits_the_days_coins_and_score_once_and_the_marker_stays_for_the_rest_of_the_day()
    {
        using var bed = new Bed(amounts: Amounts);
        bed.Prefs.SetInt(SaveKeys.Score, 5);
        bed.Prefs.SetInt(SaveKeys.Currency, 7);
        // Two separate loads are needed to reach day 3, as one load moves on a single day however
        // long the gap.
        bed.Clock.Advance(TimeSpan.FromHours(25));
        bed.Load();
        bed.Clock.Advance(TimeSpan.FromHours(25));
        bed.Load();
        Assert.Equal(3, bed.ShownButton);

        bed.Claim();

        // The log counts from 0, so day 3 appears as 2. Its amount is 50, which takes the score
        // from 5 to 55 and the currency from 7 to 57.
        Assert.Equal(1, bed.LogCount("Button Clicked:2"));
        Assert.Equal(55, bed.Prefs.GetInt(SaveKeys.Score));
        Assert.Equal(57, bed.Prefs.GetInt(SaveKeys.Currency));
        Assert.Equal(1, bed.Prefs.GetInt(SaveKeys.ClaimedForTheDay));
        Assert.Equal(3, bed.ShownMarker);
        Assert.Equal(0, bed.ShownButton);

        // Without a menu to start the ride from, the panel stays where it is; a second claim credits nothing.
        bed.Claim();
        bed.Host.Step();
        Assert.Equal("Bonus", bed.Host.Engine.Scenes.Active!.Name);
        Assert.Equal(57, bed.Prefs.GetInt(SaveKeys.Currency));
        Assert.Equal(0, bed.Host.Engine.Log.ExceptionCount);

        // Still within the 24 hours, so the new manager has to bring the marker back from the
        // saved values.
        bed.Clock.Advance(TimeSpan.FromHours(10));
        bed.Load();
        Assert.Equal(3, bed.ShownMarker);
        Assert.Equal(0, bed.ShownButton);
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    [InlineData("99999999999999999999")]
    [InlineData("far-future")]
    [InlineData("far-past")]
    public void A_damaged_day_start_is_logged_and_a_new_day_begins(string saved)
    {
        using var bed = new Bed();
        // Attribute arguments must be constants, so the two far dates are made here from the bed's
        // clock. Both are well-formed text and are turned down for their distance alone.
        var text = saved switch
        {
            "far-future" => StoredDates.ToBinaryText(bed.Clock.GetLocalNow().AddYears(300)),
            "far-past" => StoredDates.ToBinaryText(bed.Clock.GetLocalNow().AddYears(-543)),
            _ => saved,
        };
        bed.Prefs.SetString(SaveKeys.LastDate, text);

        bed.Load();

        Assert.Contains(bed.Host.Engine.Log.Captured, e => e.Level == LogLevel.Warning && e.Text.StartsWith("daily bonus: saved day start", StringComparison.Ordinal));
        // A day start that cannot be used counts as a day gone by: the bonus moves on to day 2 and
        // the present moment becomes the new start.
        Assert.Equal(1, bed.LogCount("FRESH DAY!!!"));
        Assert.Equal(2, bed.ShownButton);
        Assert.Equal(bed.Clock.GetUtcNow(), bed.LastDate);
    }

    /// <summary>
    /// Numbers below the range become day 1 and those above it day 8. No time passes, so the load
    /// corrects the number without moving on.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-7, 1)]
    [InlineData(42, 8)]
    public void A_day_number_out_of_range_is_brought_back_without_a_crash(int saved, int day)
    {
        using var bed = new Bed();
        bed.Prefs.SetInt(SaveKeys.SavedDayNumber, saved);

        bed.Load();

        Assert.Equal(day, bed.ShownButton);
        Assert.Equal(day, bed.Prefs.GetInt(SaveKeys.SavedDayNumber));
        Assert.Equal(0, bed.Host.Engine.Log.ExceptionCount);
    }

    /// <summary>A panel with the manager, eight claim buttons and eight markers, as scene 5; "Gameplay" is scene 3.</summary>
    private sealed class Bed : IDisposable
    {
        private readonly int[] _amounts;

        public Bed(FakeTimeProvider? clock = null, int[]? amounts = null)
        {
            // Must be set before Load, which runs Build and reads the amounts there; the scenes
            // have to be registered by then too.
            _amounts = amounts ?? Amounts;
            Clock = clock ?? new FakeTimeProvider(new DateTimeOffset(2026, 1, 5, 10, 0, 0, TimeSpan.Zero));
            Host = new GameHarness(GameHarness.InMemory with { Clock = Clock });
            Host.Engine.Scenes.Register(3, DailyBonusManager.GameplaySceneName, static _ => { });
            Host.Engine.Scenes.Register(5, "Bonus", Build);
            Load();
        }

        public GameHarness Host { get; }

        public FakeTimeProvider Clock { get; }

        public Engine.Storage.PreferenceStore Prefs => Host.Engine.Prefs;

        /// <summary>
        /// Replaced on every load, so tests should go through this property and not keep a manager
        /// from an earlier load.
        /// </summary>
        public DailyBonusManager Manager { get; private set; } = null!;

        /// <summary>The day whose claim button shows, or 0.</summary>
        public int ShownButton => Shown(Manager._claimButtons);

        /// <summary>The day whose "claimed" marker shows, or 0.</summary>
        public int ShownMarker => Shown(Manager._claimedButtons);

        /// <summary>
        /// Fails the test if the saved text cannot be read, so it is of use only where a valid day
        /// start is expected.
        /// </summary>
        public DateTimeOffset LastDate
        {
            get
            {
                Assert.True(StoredDates.TryReadBinaryText(Prefs.GetString(SaveKeys.LastDate), Clock.LocalTimeZone, out var d));
                return d;
            }
        }

        /// <summary>Loads the panel's scene afresh and runs its first frame.</summary>
        public void Load()
        {
            // Cleared before loading, so that messages from this load are kept and older ones are
            // not counted again.
            Host.Engine.Log.ClearCapture();
            Host.Engine.Scenes.LoadNow(5);
            Host.Step();
        }

        public void Claim() => Manager.OnClaimButtonClicked();

        public int LogCount(string text) => Host.LogCount(text);

        public void Dispose() => Host.Dispose();

        private static int Shown(List<SceneObject?> list)
        {
            var day = 0;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i]!.ActiveSelf)
                {
                    // Fails when a second object in the list is active, so the day returned is the
                    // only one showing.
                    Assert.Equal(0, day);
                    day = i + 1;
                }
            }

            return day;
        }

        private void Build(GameEngine e)
        {
            var panel = e.CreateObject("Daily Bonus");
            // The spread makes a new list, so the shared Amounts array is not handed to the
            // manager.
            Manager = new DailyBonusManager { _dailyRewards = [.. _amounts] };
            for (var i = 0; i < 8; i++)
            {
                Manager._claimButtons.Add(e.CreateObject("Claim " + (i + 1), panel.Transform));
                Manager._claimedButtons.Add(e.CreateObject("Claimed " + (i + 1), panel.Transform));
            }

            // Added last, so whatever the manager does on joining the scene finds both lists
            // filled.
            panel.Add(Manager);
        }
    }
}
