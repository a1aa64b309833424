/*
 * Opens the seven-day calendar from the main menu, presses its claim button and checks the lock,
 * the countdown and what is granted. Open works on a plain menu, where no rewarded video can be
 * had; AdsMenu and OpenSevenDay work on a bed with the ad facade, where a claim shows a video that
 * the test closes through the simulated network. The reward follows about a second after the video
 * closes, so those tests close it, settle and run a little longer before reading balances. The
 * saved day counts from 0 to 6, and the saved unlock time decides whether a claim is open.
 */
using System.Globalization;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Rewards;
using Lanesplit.Game.Save;
using Lanesplit.Scenes;
using Lanesplit.Tests.Ads;
using Lanesplit.Tests.Menu;
using Microsoft.Extensions.Time.Testing;

namespace Lanesplit.Tests.Rewards;

/// <summary>
/// The seven-day calendar in the real main menu: with the ad facade and a simulated network when a claim needs a
/// rewarded video, on its own when only the lock and the countdown matter.
/// </summary>
[Collection("Game")]
public sealed class SevenDayRewardTests
{
    [Fact]
    public void A_first_run_can_claim_day_0_at_once()
    {
        using var bed = new MenuTestBed();
        var reward = Open(bed);

        Assert.True(reward.claimButton!.Interactable);
        Assert.Equal(SevenDayReward.ClaimableText, reward.countdownText!.Text);
        Assert.Equal([true, false, false, false, false, false, false], reward.highLighter.Select(b => b!.Interactable));
    }

    /// <summary>
    /// 3909 seconds are 1 hour, 5 minutes and 9 seconds. The 26 hours show as 02:00:00 because the
    /// whole day is left out of the text.
    /// </summary>
    [Theory]
    [InlineData(3909, "01:05:09")]
    [InlineData(59, "00:00:59")]
    [InlineData(26 * 3600, "02:00:00")]
    public void A_locked_claim_counts_down_in_hours_minutes_and_seconds_without_whole_days(int secondsAhead, string shown)
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 1, 5, 10, 0, 0, TimeSpan.Zero));
        clock.SetLocalTimeZone(Zones.Summer);
        var next = clock.GetLocalNow().AddSeconds(secondsAhead);
        using var bed = new MenuTestBed(
            p => p.SetString(SaveKeys.NextRewardTime, StoredDates.ToCultureText(next, CultureInfo.CurrentCulture)),
            clock);
        var reward = Open(bed);

        Assert.False(reward.claimButton!.Interactable);
        Assert.Equal("YOU CAN CLAIM YOUR NEXT REWARD AFTER " + shown, reward.countdownText!.Text);

        // Reaching the unlock time exactly is enough, and the open panel notices it within a
        // single step.
        clock.Advance(TimeSpan.FromSeconds(secondsAhead));
        bed.Step();
        Assert.True(reward.claimButton.Interactable);
        Assert.Equal(SevenDayReward.ClaimableText, reward.countdownText.Text);
    }

    [Fact]
    public void A_claim_shows_the_video_grants_day_0_a_second_later_once_however_often_pressed_and_locks_for_24_hours()
    {
        using var bed = AdsMenu(p => p.SetInt(SaveKeys.Currency, 100));
        var reward = OpenSevenDay(bed);
        // Read before the first press, to measure the lock from at the end.
        var before = bed.Engine.Clock.GetLocalNow();

        reward.ClaimReward();
        // Pressed twice with no frame between, and once more half a second later; a single reward
        // and a single day's advance must come of it.
        reward.ClaimReward();
        Assert.True(bed.Engine.Input.IsCaptured);
        Assert.Equal(100, bed.Engine.Prefs.GetInt(SaveKeys.Currency));
        Assert.False(reward.claimButton!.Interactable);
        bed.RunSeconds(0.5);
        reward.ClaimReward();

        // The video holds the menu: the reward follows a second after it is closed.
        bed.RunSeconds(2);
        Assert.Equal(100, bed.Engine.Prefs.GetInt(SaveKeys.Currency));
        Assert.True(bed.Network.CloseFullScreenAd());
        bed.Settle();
        // Long enough for the one-second wait between the closed video and the reward.
        bed.RunSeconds(1.2);

        var (cash, gems) = MainMenuScene.SevenDayRewards[0];
        Assert.Equal(100 + cash, bed.Engine.Prefs.GetInt(SaveKeys.Currency));
        Assert.Equal(gems, bed.Engine.Prefs.GetInt(SaveKeys.Gems));
        // The log counts days from 1, so index 0 appears as day 1, while the saved day moves from
        // 0 to 1.
        Assert.Equal(1, bed.LogCount("Reward claimed! Day 1 x500"));
        Assert.Equal(1, bed.Engine.Prefs.GetInt(SaveKeys.CurrentDay));
        Assert.Equal([false, true, false, false, false, false, false], reward.highLighter.Select(b => b!.Interactable));
        Assert.False(reward.claimButton.Interactable);
        // The seconds are left open, as some of the 24 hours have already run off.
        Assert.StartsWith("YOU CAN CLAIM YOUR NEXT REWARD AFTER 23:59:", reward.countdownText!.Text, StringComparison.Ordinal);
        Assert.True(StoredDates.TryReadCultureText(bed.Engine.Prefs.GetString(SaveKeys.NextRewardTime), CultureInfo.CurrentCulture, bed.Engine.Clock.LocalTimeZone, out var next));
        // The few seconds of margin cover the time between the reading above and the moment the
        // lock is counted from.
        Assert.InRange(next - before, TimeSpan.FromHours(24), TimeSpan.FromHours(24) + TimeSpan.FromSeconds(3));
    }

    [Fact]
    public void The_seventh_claim_gives_the_seventh_vehicle_refreshes_the_showroom_and_starts_the_calendar_again()
    {
        using var bed = AdsMenu(p =>
        {
            p.SetInt(SaveKeys.CurrentDay, 6);
            // Puts the seventh vehicle on show, so the change from not owned to owned can be seen
            // on the menu's buttons.
            p.SetInt(SaveKeys.SelectedPlayerCarIndex, 6);
        });
        var menu = TZ_MainMenuHandler.Instance!;
        var ownedKey = SaveKeys.Owned(menu.createdCars[6]!.Name);
        Assert.False(menu.selectCarButton!.ActiveSelf);
        var reward = OpenSevenDay(bed);
        Assert.True(reward.highLighter[6]!.Interactable);

        reward.claimButton!.Click();
        Assert.True(bed.Network.CloseFullScreenAd());
        bed.Settle();
        bed.RunSeconds(1.2);

        Assert.Equal(1, bed.Engine.Prefs.GetInt(ownedKey));
        // The menu has not been loaded again, so the claim itself must have refreshed the buttons.
        Assert.True(menu.selectCarButton.ActiveSelf);
        Assert.False(menu.buyCarButton!.ActiveSelf);
        // Day index 6 is the last, so the next one goes back to 0.
        Assert.Equal(0, bed.Engine.Prefs.GetInt(SaveKeys.CurrentDay));
        Assert.True(reward.highLighter[0]!.Interactable);
        Assert.Equal(MainMenuScene.SevenDayRewards[6].Gems, bed.Engine.Prefs.GetInt(SaveKeys.Gems));
    }

    /// <summary>
    /// The second day grants 1000 cash and 5 gems. int.MaxValue - 100 plus 1000 and int.MaxValue -
    /// 1 plus 5 both stop at the maximum; -3 gems plus 5 are an ordinary 2.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 100, int.MaxValue - 1, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, -3, int.MinValue + 1000, 2)]
    public void A_claim_near_the_ends_of_the_number_range_holds_at_the_end(int currency, int gems, int currencyAfter, int gemsAfter)
    {
        using var bed = AdsMenu(p =>
        {
            p.SetInt(SaveKeys.CurrentDay, 1);
            p.SetInt(SaveKeys.Currency, currency);
            p.SetInt(SaveKeys.Gems, gems);
        });
        // Ties the rows to the reward table, so a changed reward fails here and not in the sums
        // below.
        Assert.Equal((1000, 5), MainMenuScene.SevenDayRewards[1]);
        var reward = OpenSevenDay(bed);

        reward.ClaimReward();
        Assert.True(bed.Network.CloseFullScreenAd());
        bed.Settle();
        bed.RunSeconds(1.2);

        Assert.Equal(currencyAfter, bed.Engine.Prefs.GetInt(SaveKeys.Currency));
        Assert.Equal(gemsAfter, bed.Engine.Prefs.GetInt(SaveKeys.Gems));
        Assert.Equal(0, bed.Engine.Log.ExceptionCount);
    }

    [Fact]
    public void Leaving_the_menu_while_the_reward_is_on_its_way_still_grants_it()
    {
        using var bed = AdsMenu();
        var reward = OpenSevenDay(bed);

        reward.ClaimReward();
        // The video has not been closed and no second has passed, so the grant has to come from
        // leaving the menu.
        bed.Engine.Scenes.LoadNow(3);

        Assert.Equal(MainMenuScene.SevenDayRewards[0].Cash, bed.Engine.Prefs.GetInt(SaveKeys.Currency));
        Assert.Equal(1, bed.Engine.Prefs.GetInt(SaveKeys.CurrentDay));
    }

    [Fact]
    public void Without_a_rewarded_video_the_claim_shows_the_panel_and_changes_nothing()
    {
        using var bed = new MenuTestBed(p => p.SetInt(SaveKeys.CurrentDay, 3));
        var reward = Open(bed);

        bed.Click(reward.claimButton!);
        // Longer than the one-second wait for a reward, so one granted by mistake would show in
        // the checks below.
        bed.RunSeconds(1.5f);

        Assert.True(reward.adnot_Available_Panal!.ActiveInHierarchy);
        Assert.Equal(3, bed.Prefs.GetInt(SaveKeys.CurrentDay));
        Assert.Equal(0, bed.Prefs.GetInt(SaveKeys.Currency));
        // No unlock time is saved either, so the player can try again at once.
        Assert.False(bed.Prefs.HasKey(SaveKeys.NextRewardTime));
        bed.Click("OK");
        Assert.False(reward.adnot_Available_Panal.ActiveSelf);
    }

    /// <summary>
    /// The first text is no date at all. The other two are readable but cannot be right: a claim
    /// locks for 24 hours, so 30 days ahead is too far, and the last lies centuries back.
    /// </summary>
    [Theory]
    [InlineData("whenever")]
    [InlineData("next month")]
    [InlineData("centuries back")]
    public void A_damaged_unlock_time_is_logged_and_the_reward_can_be_claimed_now(string saved)
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 1, 5, 10, 0, 0, TimeSpan.Zero));
        var text = saved switch
        {
            "next month" => StoredDates.ToCultureText(clock.GetLocalNow().AddDays(30), CultureInfo.CurrentCulture),

            // What a date written under one calendar and read under another looks like: 543 years early.
            "centuries back" => StoredDates.ToCultureText(clock.GetLocalNow().AddYears(-543), CultureInfo.CurrentCulture),
            _ => saved,
        };
        using var bed = new MenuTestBed(p => p.SetString(SaveKeys.NextRewardTime, text), clock);

        var reward = Open(bed);

        Assert.True(reward.claimButton!.Interactable);
        Assert.Equal(SevenDayReward.ClaimableText, reward.countdownText!.Text);
        Assert.Contains(bed.Engine.Log.Captured, e => e.Level == LogLevel.Warning && e.Text.StartsWith("seven-day reward: saved unlock time", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both go to day index 0; 9 is not held at the last day, 6.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void A_day_out_of_the_calendar_starts_it_again(int saved)
    {
        using var bed = new MenuTestBed(p => p.SetInt(SaveKeys.CurrentDay, saved));

        var reward = Open(bed);

        Assert.Equal(0, reward.currentDay);
        Assert.True(reward.highLighter[0]!.Interactable);
        Assert.Equal(0, bed.Engine.Log.ExceptionCount);
    }

    private static SevenDayReward Open(MenuTestBed bed)
    {
        bed.Click("SevenDayButton");
        // Gives the panel a frame to set its button and countdown before they are read.
        bed.Step();
        return bed.Engine.FindObjectOfType<SevenDayReward>()!;
    }

    /// <summary>The ad facade's first scene with a network that fills at once, then the main menu with the seven-day panel open.</summary>
    private static AdsTestBed AdsMenu(Action<Engine.Storage.PreferenceStore>? prefs = null)
    {
        // Started later by hand, so that the scenes and saved values are in place before anything
        // reads them.
        var bed = new AdsTestBed(consent: 1, start: false);
        bed.Engine.Scenes.Register(MainMenuScene.BuildIndex, MainMenuScene.SceneName, MainMenuScene.Build);
        bed.Engine.Scenes.Register(3, DailyBonusManager.GameplaySceneName, static _ => { });
        bed.Engine.Prefs.SetInt(SaveKeys.FirstTime, 0);
        prefs?.Invoke(bed.Engine.Prefs);
        bed.Start();
        bed.Settle();
        // Without a loaded video a claim would end at the panel for missing ads, and the tests
        // using this bed would check the wrong path.
        Assert.True(bed.Facade.IsRewardedAwailable());
        bed.Engine.Scenes.LoadNow(MainMenuScene.BuildIndex);
        bed.Step();
        // The daily bonus panel is open when the menu loads, so it is closed before the seven-day
        // button is used.
        bed.Click(bed.Element("DailyClose"));
        return bed;
    }

    /// <summary>
    /// Counterpart of Open for the ad bed. It also requires an unlocked claim, so a test does not
    /// go on to press a button that is locked.
    /// </summary>
    private static SevenDayReward OpenSevenDay(AdsTestBed bed)
    {
        bed.Click(bed.Element("SevenDayButton"));
        bed.Step();
        var reward = bed.Engine.FindObjectOfType<SevenDayReward>()!;
        Assert.True(reward.claimButton!.Interactable);
        return reward;
    }
}
