using Lanesplit.Engine.Input;
using Lanesplit.Game.Player;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Sdk;
using Lanesplit.Scenes;
using Lanesplit.Tests.Menu;
using Lanesplit.Tests.Save;
using Lanesplit.Ui.Menu;

namespace Lanesplit.Tests.Layout;

/// <summary>
/// Every screen of the main menu at every supported window size: nothing on top of anything or under the banner,
/// nothing cut off.
/// </summary>
[Collection("Game")]
public sealed class MenuLayoutTests
{
    [Fact]
    public void Every_menu_screen_holds_at_every_size()
    {
        // Three days of the seven-day calendar already claimed, so their marks show too.
        using var bed = new MenuTestBed(p => p.SetInt(SaveKeys.CurrentDay, 3), keepDailyBonus: true);
        var menu = bed.Menu;
        var problems = new List<string>();
        void Look(string where)
        {
            foreach (var size in LayoutCheck.Sizes)
            {
                LayoutCheck.Resize(bed.Engine, () => bed.Frames(2), size);
                // The menu's banner sits at the top centre over whatever screen is open.
                var banner = AdLayout.BannerRect(AdSize.Banner, AdScreenPosition.Top, size);
                problems.AddRange(LayoutCheck.Problems(bed.Engine, where, [banner]));
            }

            bed.Engine.ScreenSize = new(1280, 720);
            bed.Step();
        }

        void Back()
        {
            bed.Host.Input.Tap(Key.Escape);
            bed.Frames(2);
        }

        Look("daily bonus");
        bed.Click("DailyClose");

        Look("showroom, owned bike");
        bed.Click(MainMenuScene.NextCarName);
        Look("showroom, bike for sale");
        bed.Click("Buy");
        Look("purchase");
        Back();

        bed.Click("SevenDayButton");
        Look("seven-day rewards, three claimed");
        bed.Click("SevenDayClose");

        menu.EnableMenu(menu.optionsMenu);
        Look("options");
        menu.EnableMenu(menu.optionsMenu_Mobile);
        Look("touch options");
        menu.EnableMenu(menu.modsSelectionMenu);
        Look("modes");
        menu.SelectMode(0);
        Look("levels, nine locked");
        bed.Click(LevelRainToggle.ButtonName);
        menu.SelectMode(3);
        Look("levels in the rain");
        menu.EnableMenu(menu.carSelectionMenu);
        bed.Step();

        bed.Click(MainMenuScene.QuitButtonName);
        Look("quit confirmation");
        Back();
        bed.Click(MainMenuScene.PrivacyButtonName);
        Look("privacy address");
        Back();

        menu.EnableMenu(menu.modsSelectionMenu);
        bed.Step();
        bed.Click(MainMenuScene.StatsButtonName);
        Look("stats, no runs yet");
        Back();

        // The widest figures a table row can hold: big scores and distances, the longest bike name, a date of
        // another year; and a mode with no runs.
        StatsPageTests.WriteRuns(bed, RunStatsTests.Fixture.Where(r => r.Mode != Mode.Bomb));
        StatsPageTests.WriteRuns(bed, Enumerable.Range(1, 12).Select(i => RunStatsTests.Run(Mode.OneWay, 1_234_567f - i, 123.4f, RunEnd.Crashed, "2020-12-28T10:00:00Z") with
        {
            BikeName = VehicleCatalogue.Get(VehicleCatalogue.Count - 1).vehicleName,
        }));
        bed.Click(MainMenuScene.StatsButtonName);
        Look("stats, every mode");
        bed.Click("StatsTab Bomb");
        Look("stats, a mode without runs");

        LayoutCheck.AssertClean(problems);
    }
}
