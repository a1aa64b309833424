/*
 * Asks AutoplayPlan for its decisions directly, without screens or a running game. The plan keeps
 * counters, so each answer depends on how often it was asked before, and most tests repeat a call
 * and compare the whole series. StartedFromMenu moves on to the next pick of mode, light and rain,
 * while results, offers, ads and visits are stepped by their own calls.
 */
using Lanesplit.Game.Flow;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.Tests.Autoplay;

/// <summary>The unattended player's choices between screens: modes, lights, levels, offers, results and ads.</summary>
public sealed class AutoplayPlanTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(-7)]
    public void The_mode_goes_round_all_four_by_day_then_by_night_from_any_saved_count(int start)
    {
        // The saved count may be negative or about to overflow. In C# -7 % 4 is -3, so a plain
        // remainder would leave the range of modes.
        var plan = new AutoplayPlan(start);
        var seen = new HashSet<(int Mode, bool Night)>();
        for (var i = 0; i < 8; i++)
        {
            Assert.InRange(plan.Mode, 0, 3);
            seen.Add((plan.Mode, plan.Night));
            plan.StartedFromMenu();
        }

        // Eight picks in a row cover every mode in both lights, whatever the starting count.
        Assert.Equal(8, seen.Count);
    }

    [Fact]
    public void Rain_comes_to_the_endless_modes_in_two_picks_of_twelve_by_night_and_then_by_day()
    {
        // The mode repeats every 4 picks, the light every 8 and the rain every 12, so 24 picks
        // show the full pattern. Pick 5 is mode 1 in the second group of four, which is night;
        // pick 17 is mode 1 again, but in the fifth group, which is day.
        var plan = new AutoplayPlan();
        var rainy = new List<(int Pick, int Mode, bool Night)>();
        for (var i = 0; i < 24; i++)
        {
            if (plan.Rain)
            {
                rainy.Add((i, plan.Mode, plan.Night));
            }

            plan.StartedFromMenu();
        }

        Assert.Equal([(5, 1, true), (7, 3, true), (17, 1, false), (19, 3, false)], rainy);
    }

    [Fact]
    public void A_level_mode_takes_the_highest_open_level_and_an_endless_mode_the_first_of_the_wanted_light()
    {
        bool[] night = [false, false, false, true, false, true, false, true, false, true];
        bool[] firstFour = [true, true, true, true, false, false, false, false, false, false];
        bool[] none = new bool[10];
        bool[] all = [.. Enumerable.Repeat(true, 10)];
        var plan = new AutoplayPlan();

        // The first array says which level buttons are open, the second which roads are at night.
        // The highest open level is 3, a night road, and it is taken although the plan is at day:
        // modes 0 and 2 ignore the light. With nothing open the answer is -1.
        Assert.Equal(3, plan.ChooseLevel(0, firstFour, night));
        Assert.Equal(3, plan.ChooseLevel(2, firstFour, night));
        Assert.Equal(-1, plan.ChooseLevel(0, none, night));
        Assert.Equal(0, plan.ChooseLevel(1, all, night));
        Assert.Equal(-1, plan.ChooseLevel(3, none, night));

        // One full round of modes turns the plan from day to night, so the first night road, index
        // 3, is now wanted in place of index 0.
        for (var i = 0; i < AutoplayPlan.ModeCount; i++)
        {
            plan.StartedFromMenu();
        }

        Assert.True(plan.Night);
        Assert.Equal(3, plan.ChooseLevel(1, all, night));
        Assert.Equal(3, plan.ChooseLevel(3, all, night));

        // No night road among the open buttons: the first open one rather than nothing.
        Assert.Equal(0, plan.ChooseLevel(3, firstFour[..3], night[..3]));
    }

    /// <summary>
    /// Doubling alternates over two panels and the buttons over three (forward, restart, menu), so
    /// six panels show every combination. In the endless case the forward turn finds neither next
    /// nor skip and falls to restart, which gives restart twice in a row. In the last case no way
    /// on is shown, so the choice is None while the doubling still alternates.
    /// </summary>
    public static TheoryData<bool[], (bool, ResultsChoice)[]> ResultsCases => new()
    {
        // Double, next, skip, restart, menu, then what six panels in a row get.
        {
            [true, true, false, true, true],
            [(true, ResultsChoice.Next), (false, ResultsChoice.Restart), (true, ResultsChoice.Menu), (false, ResultsChoice.Next), (true, ResultsChoice.Restart), (false, ResultsChoice.Menu)]
        },
        {
            // A failed level: skip in place of next.
            [true, false, true, true, true],
            [(true, ResultsChoice.Skip), (false, ResultsChoice.Restart), (true, ResultsChoice.Menu), (false, ResultsChoice.Skip), (true, ResultsChoice.Restart), (false, ResultsChoice.Menu)]
        },
        {
            // An endless mode: neither next nor skip, so the forward turn falls to the next button shown.
            [true, false, false, true, true],
            [(true, ResultsChoice.Restart), (false, ResultsChoice.Restart), (true, ResultsChoice.Menu), (false, ResultsChoice.Restart), (true, ResultsChoice.Restart), (false, ResultsChoice.Menu)]
        },
        {
            // Only the menu shown and no doubling: always the menu, never a double.
            [false, false, false, false, true],
            [(false, ResultsChoice.Menu), (false, ResultsChoice.Menu), (false, ResultsChoice.Menu), (false, ResultsChoice.Menu), (false, ResultsChoice.Menu), (false, ResultsChoice.Menu)]
        },
        {
            [true, false, false, false, false],
            [(true, ResultsChoice.None), (false, ResultsChoice.None), (true, ResultsChoice.None), (false, ResultsChoice.None), (true, ResultsChoice.None), (false, ResultsChoice.None)]
        },
    };

    [Theory]
    [MemberData(nameof(ResultsCases))]
    public void The_results_double_every_other_panel_and_move_on_by_the_buttons_shown_in_turn(bool[] shown, (bool, ResultsChoice)[] expected)
    {
        // One plan serves all six panels, because the turn is kept inside it; a new plan for each
        // would repeat the first answer.
        var plan = new AutoplayPlan();
        var got = new (bool, ResultsChoice)[expected.Length];
        for (var i = 0; i < got.Length; i++)
        {
            got[i] = plan.OnResults(shown[0], shown[1], shown[2], shown[3], shown[4]);
        }

        Assert.Equal(expected, got);
    }

    [Fact]
    public void Offers_rewarded_ads_and_options_alternate()
    {
        var plan = new AutoplayPlan();
        // The elements are evaluated from left to right, so the array holds the answers in the
        // order of the calls.
        Assert.Equal([false, true, false, true], new[] { plan.AcceptContinue(), plan.AcceptContinue(), plan.AcceptContinue(), plan.AcceptContinue() });

        // Infinity sets no limit on the watching; every second rewarded ad is left after
        // ShortWatch instead.
        Assert.True(float.IsPositiveInfinity(plan.WatchSeconds(AdKind.Rewarded)));
        Assert.Equal(AutoplayPlan.ShortWatch, plan.WatchSeconds(AdKind.Rewarded));
        Assert.True(float.IsPositiveInfinity(plan.WatchSeconds(AdKind.Rewarded)));
        Assert.True(plan.WatchSeconds(AdKind.Interstitial) < 1f);

        // Of each three visits only the second gives true.
        Assert.Equal([false, true, false, false, true, false], Enumerable.Range(0, 6).Select(_ => plan.BeginVisit()).ToArray());
    }
}
