/*
 * Drives the real main menu through MenuTestBed, mostly by clicking from the showroom to the modes
 * and on to the levels. Preferences are written before the menu is built, because the menu repairs
 * the unlock counters as it starts. The tests then compare level buttons, panels, saved choices
 * and the scene being loaded. The pending load can be read straight after a click, while the new
 * scene is in only after more frames, so arrival is checked with WaitForScene.
 */
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Save;
using Lanesplit.App;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;
using Lanesplit.Ui.Menu;

namespace Lanesplit.Tests.Menu;

/// <summary>Modes, the level buttons' locks and labels, and starting a level, through the menu's own buttons.</summary>
[Collection("Game")]
public sealed class LevelChoiceTests
{
    [Theory]
    [InlineData(0, null, 1)]
    [InlineData(0, 4, 4)]
    [InlineData(0, 10, 10)]
    [InlineData(2, 3, 3)]
    public void A_level_mode_shows_completed_unlocked_and_locked_levels(int mode, int? saved, int unlocked)
    {
        var key = mode == 0 ? SaveKeys.UnlockedMod1Levels : SaveKeys.UnlockedMod2Levels;
        using var bed = new MenuTestBed(p =>
        {
            // With no saved value both counters are left missing, and the menu must write 1
            // itself. Otherwise both start at 1 and the tested one is then overwritten, so the
            // order of these writes matters.
            if (saved is int n)
            {
                p.SetInt(SaveKeys.UnlockedMod1Levels, 1);
                p.SetInt(SaveKeys.UnlockedMod2Levels, 1);
                p.SetInt(key, n);
            }
        });
        Assert.Equal(saved ?? 1, bed.Prefs.GetInt(key));
        Assert.True(bed.Prefs.GetInt(SaveKeys.UnlockedMod1Levels) >= 1 && bed.Prefs.GetInt(SaveKeys.UnlockedMod2Levels) >= 1);

        bed.Click(MainMenuScene.SelectCarName);
        bed.Click("Mode" + mode);

        Assert.Equal(mode, bed.Prefs.GetInt(SaveKeys.SelectedModeIndex));
        Assert.Equal(1, bed.LogCount("Modeindex" + mode));
        Assert.True(bed.Menu.sceneSelectionMenu!.ActiveInHierarchy);
        for (var i = 0; i < 10; i++)
        {
            var (label, interactable, locked) = Level(bed.Menu, i);
            // The counter is the number of the highest open level, while i starts at 0. With 4
            // saved, indexes 0 to 2 are completed, index 3 is unlocked and 4 to 9 are locked; with
            // 10, none is locked.
            var (text, color) = i < unlocked - 1 ? (TZ_MainMenuHandler.Completed, TZ_MainMenuHandler.CompletedColor)
                : i == unlocked - 1 ? (TZ_MainMenuHandler.Unlocked, TZ_MainMenuHandler.UnlockedColor)
                : (TZ_MainMenuHandler.Locked, TZ_MainMenuHandler.LockedColor);
            Assert.Equal(text, label.Text);
            Assert.Equal(color, label.Color);
            Assert.Equal(i < unlocked, interactable);
            Assert.Equal(i >= unlocked, locked);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Modes_without_unlocking_label_every_level_completed_and_open_every_level_even_after_a_locked_mode(int mode)
    {
        using var bed = new MenuTestBed();
        bed.Click(MainMenuScene.SelectCarName);
        // Mode 0 with a fresh counter locks nine of the ten buttons first. The open mode must
        // therefore reset the buttons and cannot rely on how they were built.
        bed.Click("Mode0");
        bed.Click("Back");

        bed.Click("Mode" + mode);

        for (var i = 0; i < 10; i++)
        {
            var (label, interactable, locked) = Level(bed.Menu, i);
            Assert.Equal(TZ_MainMenuHandler.Completed, label.Text);
            Assert.Equal(TZ_MainMenuHandler.CompletedColor, label.Color);
            Assert.True(interactable);
            Assert.False(locked);
        }

        // The levels panel has been filled twice by now, so a list that was added to without being
        // cleared would hold 20 entries.
        Assert.Equal(10, bed.Menu.showLevelStatus.Count);
    }

    [Fact]
    public void Only_a_missing_unlock_counter_starts_again_at_1_and_a_damaged_one_neither_crashes_nor_locks_out()
    {
        using var bed = new MenuTestBed(p =>
        {
            // A counter above the ten levels is kept as it is, while one below 1 is written back
            // as 1.
            p.SetInt(SaveKeys.UnlockedMod1Levels, 37);
            p.SetInt(SaveKeys.UnlockedMod2Levels, -3);
        });
        Assert.Equal(37, bed.Prefs.GetInt(SaveKeys.UnlockedMod1Levels));
        Assert.Equal(1, bed.Prefs.GetInt(SaveKeys.UnlockedMod2Levels));

        bed.Click(MainMenuScene.SelectCarName);
        bed.Click("Mode0");

        Assert.All(Enumerable.Range(0, 10), i => Assert.True(Level(bed.Menu, i).Interactable));
        // With 37 saved, the last level still reads as unlocked and not completed, so the counter
        // acts as if it were 10 when the buttons are labelled.
        Assert.Equal(TZ_MainMenuHandler.Unlocked, Level(bed.Menu, 9).Label.Text);
        Assert.Equal(0, bed.Engine.Log.ExceptionCount);

        // Covers the border value 0, which also becomes 1, while a valid 5 beside it stays. The
        // first bed is still alive here, so the checks read the second bed's own preferences and
        // not the menu's shared instance.
        using var other = new MenuTestBed(p =>
        {
            p.SetInt(SaveKeys.UnlockedMod1Levels, 5);
            p.SetInt(SaveKeys.UnlockedMod2Levels, 0);
        });
        Assert.Equal(5, other.Prefs.GetInt(SaveKeys.UnlockedMod1Levels));
        Assert.Equal(1, other.Prefs.GetInt(SaveKeys.UnlockedMod2Levels));
    }

    /// <summary>
    /// Levels 1 and 9 play in scene 3 and levels 4 and 10 in scene 4, so the scene depends on the
    /// level and not on its place in the list.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(4, 4)]
    [InlineData(9, 3)]
    [InlineData(10, 4)]
    public void A_level_button_writes_the_three_choices_and_loads_its_scene_behind_the_loading_screen(int level, int scene)
    {
        using var bed = new MenuTestBed(p =>
        {
            p.SetInt(SaveKeys.UnlockedMod1Levels, 10);
            p.SetInt(SaveKeys.UnlockedMod2Levels, 10);
            p.SetInt(SaveKeys.SelectedPlayerCarIndex, 0);
        });
        // Going forward and back again reaches vehicle 0 by way of the arrows, so the index
        // checked at the end has been through the showroom's own selection.
        bed.Click(MainMenuScene.NextCarName);
        bed.Click(MainMenuScene.PreviousCarName);
        bed.Click(MainMenuScene.SelectCarName);
        bed.Click("Mode2");

        bed.Click("Level" + level);

        Assert.True(bed.Menu.loadingScreen!.ActiveInHierarchy);
        Assert.False(bed.Menu.sceneSelectionMenu!.ActiveSelf);
        Assert.Equal(scene, bed.Menu.async!.BuildIndex);
        // The bar is read after one more frame, and must have left zero by then while the menu is
        // still there to show it.
        bed.Step();
        Assert.InRange(bed.Menu.loadingBar!.Value, 0.01f, 1f);
        bed.WaitForScene(scene);
        Assert.Equal(2, bed.Prefs.GetInt(SaveKeys.SelectedModeIndex));
        Assert.Equal(level, bed.Prefs.GetInt(SaveKeys.CurrentLevelNo));
        Assert.Equal(0, bed.Prefs.GetInt(SaveKeys.SelectedPlayerCarIndex));
    }

    /// <summary>
    /// Rain applies in modes 1 and 3 to any level, but in modes 0 and 2 only to levels below the
    /// unlock counter. With 3 unlocked, level 2 goes to the rain and level 3 keeps its day scene.
    /// The night value is 1 for level 4, whose dry scene is the night one, and 0 for levels 1 and
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 4, true, SceneTable.GameplayRain, 1)]
    [InlineData(3, 1, 1, true, SceneTable.GameplayRain, 0)]
    [InlineData(0, 3, 2, true, SceneTable.GameplayRain, 0)]
    [InlineData(2, 5, 4, true, SceneTable.GameplayRain, 1)]
    [InlineData(0, 3, 3, true, SceneTable.GameplayDay, -1)]
    [InlineData(1, 1, 4, false, SceneTable.GameplayNight, -1)]
    public void The_rain_toggle_sends_completed_and_endless_levels_to_the_rain_by_their_own_light(int mode, int unlocked, int level, bool rain, int scene, int night)
    {
        using var bed = new MenuTestBed(p =>
        {
            p.SetInt(SaveKeys.UnlockedMod1Levels, unlocked);
            p.SetInt(SaveKeys.UnlockedMod2Levels, unlocked);
            // Starting from -1, which is neither of the two values a rainy start writes, shows
            // that a dry start leaves the key alone.
            p.SetInt(RainWeather.NightKey, -1);
        });
        bed.Click(MainMenuScene.SelectCarName);
        bed.Click("Mode" + mode);
        if (rain)
        {
            bed.Click(LevelRainToggle.ButtonName);
        }

        bed.Step();
        var marked = Enumerable.Range(1, 10).Where(n => bed.Menu.levels[n - 1].Transform.FindDeep(LevelRainToggle.MarkName)!.SceneObject.ActiveInHierarchy).ToArray();
        // Marks follow the same rule as the scene choice: with 3 unlocked in mode 0, levels 1 and
        // 2 are marked. With 1 unlocked the range would be empty, and without rain no mark shows.
        Assert.Equal(rain ? (mode is 0 or 2 ? Enumerable.Range(1, unlocked - 1) : Enumerable.Range(1, 10)) : [], marked);
        Assert.Equal(rain ? 1 : 0, bed.Prefs.GetInt(RainWeather.ChosenKey));

        bed.Click("Level" + level);

        Assert.Equal(scene, bed.Menu.async!.BuildIndex);
        Assert.Equal(night, bed.Prefs.GetInt(RainWeather.NightKey));
        bed.WaitForScene(scene);
        Assert.Equal(level, bed.Prefs.GetInt(SaveKeys.CurrentLevelNo));
    }

    [Fact]
    public void Starting_a_level_writes_the_vehicle_on_show_even_one_not_owned()
    {
        using var bed = new MenuTestBed();
        // The select button is hidden for a vehicle that is not owned, so the test sets the index
        // and calls the menu directly to reach this state.
        bed.Menu.carIndex = 3;
        bed.Menu.SpawnCar();
        Assert.False(bed.Menu.IsCurrentOwned);

        bed.Menu.SelectScene(4);

        Assert.Equal(3, bed.Prefs.GetInt(SaveKeys.SelectedPlayerCarIndex));
        bed.WaitForScene(4);
    }

    [Fact]
    public void A_level_scene_missing_from_the_build_keeps_the_player_in_the_menu()
    {
        using var bed = new MenuTestBed();
        bed.Click(MainMenuScene.SelectCarName);
        bed.Click("Mode1");

        // The levels panel is open before this call, so the checks show that it stays up and that
        // the loading screen is not left covering it.
        bed.Menu.SelectScene(42);
        bed.Frames(20);

        Assert.Equal(MainMenuScene.BuildIndex, bed.ActiveScene);
        Assert.True(bed.Menu.sceneSelectionMenu!.ActiveInHierarchy);
        Assert.False(bed.Menu.loadingScreen!.ActiveSelf);
    }

    [Fact]
    public void The_modes_panel_shows_each_saved_best_score()
    {
        using var bed = new MenuTestBed(p =>
        {
            // The three values differ, so a score shown under the wrong mode fails. The two-way
            // score is left unsaved and must read 0.
            p.SetInt(SaveKeys.BestScoreOneWay, 12450);
            p.SetInt(SaveKeys.BestScoreTimeAttack, 7);
            p.SetInt(SaveKeys.BestScoreBomb, 3310);
        });

        bed.Click(MainMenuScene.SelectCarName);

        Assert.Equal("BEST SCORE\n12450", bed.Menu.bestScoreOneWay!.Text);
        Assert.Equal("BEST SCORE\n0", bed.Menu.bestScoreTwoWay!.Text);
        Assert.Equal("BEST SCORE\n7", bed.Menu.bestScoreTimeLeft!.Text);
        Assert.Equal("BEST SCORE\n3310", bed.Menu.bestScoreBomb!.Text);
    }

    [Fact]
    public void Keys_alone_choose_the_vehicle_a_mode_and_a_level_and_back_goes_back_a_panel()
    {
        using var bed = new MenuTestBed(p =>
        {
            p.SetInt(SaveKeys.UnlockedMod1Levels, 2);
            p.SetInt(SaveKeys.UnlockedMod2Levels, 2);
        });
        var input = bed.Host.Input;
        // Two frames run after each key, so a panel opened by the first has its focus in place
        // before the next check or key.
        void Tap(Key key)
        {
            input.Tap(key);
            bed.Step();
            bed.Step();
        }

        // The first key only shows where focus is; Enter then presses it.
        Tap(Key.Enter);
        Assert.Equal(MainMenuScene.SelectCarName, bed.Engine.Ui.Focused?.Name);
        Tap(Key.Enter);
        Assert.True(bed.Menu.modsSelectionMenu!.ActiveInHierarchy);

        // A panel opened from the keyboard shows its focus at once, so every key after that moves it.
        Assert.Equal("Mode0", bed.Engine.Ui.Focused?.Name);
        Assert.True(bed.Engine.Ui.FocusVisible);
        Tap(Key.Right);
        Tap(Key.Right);
        Assert.Equal("Mode2", bed.Engine.Ui.Focused?.Name);
        Tap(Key.Enter);
        Assert.True(bed.Menu.sceneSelectionMenu!.ActiveInHierarchy);
        Assert.Equal(2, bed.Menu.modeIndex);

        // Back to the modes; focus starts again on the first mode, and Enter takes it.
        Tap(Key.Escape);
        Assert.True(bed.Menu.modsSelectionMenu.ActiveInHierarchy);
        Assert.Equal("Mode0", bed.Engine.Ui.Focused?.Name);
        Tap(Key.Enter);
        Assert.Equal(0, bed.Menu.modeIndex);

        Assert.Equal("Level1", bed.Engine.Ui.Focused?.Name);
        // With a counter of 2, level 2 is the newest open level and can take focus. It plays in
        // scene 3.
        Tap(Key.Right);
        Assert.Equal("Level2", bed.Engine.Ui.Focused?.Name);
        Tap(Key.Enter);
        bed.WaitForScene(3);
        Assert.Equal(2, bed.Prefs.GetInt(SaveKeys.CurrentLevelNo));
    }

    [Fact]
    public void Autoplay_with_the_bonus_claimed_keeps_an_owned_bike_and_clicks_its_way_into_a_run()
    {
        using var bed = new MenuTestBed(p =>
        {
            // Vehicle 2 is not owned in a fresh store, so autoplay has to step back with the arrow
            // until it reaches one it can select. The bed is told not to close the daily bonus,
            // which leaves any claim to autoplay.
            p.SetInt(SaveKeys.SelectedPlayerCarIndex, 2);
            Autoplay.MenuAutoplayTests.ClaimedToday(p);
        }, autoplay: true, keepDailyBonus: true);

        // The limit is 1200 frames, or 20 seconds at the bed's 60 frames a second.
        bed.Harness.StepUntil(() => bed.ActiveScene == 3, 60 * 20, "autoplay starting a run");

        Assert.Equal(0, bed.LogCount("autoplay: pressing 'Claim' in the main menu"));
        Assert.True(bed.LogCount("autoplay: pressing 'PreviousCar' in the main menu") >= 1);
        Assert.Equal(1, bed.LogCount("autoplay: pressing 'SelectCarButton' in the main menu"));
        Assert.Equal(0, bed.Prefs.GetInt(SaveKeys.SelectedModeIndex));
        Assert.Equal(1, bed.Prefs.GetInt(SaveKeys.CurrentLevelNo));
        // The run must start with vehicle 0, two steps back from the saved one, and the pointer
        // must not be left pressed after the last click.
        Assert.Equal(0, bed.Prefs.GetInt(SaveKeys.SelectedPlayerCarIndex));
        Assert.False(bed.Engine.Input.PointerHeld);
    }

    /// <summary>
    /// Takes an index from 0, so "Level1" is index 0. The status label is found by name but the
    /// lock by position, as the button's second child, so changing the order of a level button's
    /// children breaks this helper.
    /// </summary>
    private static (Label Label, bool Interactable, bool Locked) Level(TZ_MainMenuHandler menu, int index)
    {
        var button = menu.levels[index];
        var label = button.Transform.Find(TZ_MainMenuHandler.LevelStatusName)!.SceneObject.GetComponent<Label>()!;
        return (label, button.Interactable, button.Transform.GetChild(1).SceneObject.ActiveSelf);
    }
}
