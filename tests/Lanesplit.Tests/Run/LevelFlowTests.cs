/*
 * Drives the game controller's end-of-run actions and checks the two things they leave behind: the
 * saved preferences and the active scene. A test starts a mode at a level, writes how far that
 * mode is unlocked, calls the action and steps one frame so that a requested scene load takes
 * effect before it is read. One-way and time attack keep separate unlock counts, while the current
 * level number is shared. The menu is represented by the fixture's own scene index.
 */
using Lanesplit.Engine.Input;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Save;
using Lanesplit.Scenes;

namespace Lanesplit.Tests.Run;

/// <summary>After a run: unlocking, the next level's scene per mode, skipping, restarting and the key C.</summary>
[Collection("Game")]
public sealed class LevelFlowTests
{
    /// <summary>
    /// The columns are mode, level, both unlock counts before and both after. Finishing level 3
    /// with 3 unlocked gives 4, but replaying level 2 with 5 unlocked changes nothing, and 10 is
    /// the last level, so it stays 10. Time attack moves the second count alone, and level 6 with 5
    /// unlocked is not the highest unlocked, so it stays 5. Two-way has no levels and touches
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(Mode.OneWay, 3, 3, 0, 4, 0)]
    [InlineData(Mode.OneWay, 2, 5, 0, 5, 0)]
    [InlineData(Mode.OneWay, 10, 10, 0, 10, 0)]
    [InlineData(Mode.TimeAttack, 6, 0, 6, 0, 7)]
    [InlineData(Mode.TimeAttack, 6, 6, 5, 6, 5)]
    [InlineData(Mode.TwoWay, 3, 3, 3, 3, 3)]
    public void Completing_the_highest_unlocked_level_unlocks_the_next(Mode mode, int level, int one, int two, int oneAfter, int twoAfter)
    {
        using var f = RunFixture.Start(mode, level);
        f.Engine.Prefs.SetInt(SaveKeys.UnlockedMod1Levels, one);
        f.Engine.Prefs.SetInt(SaveKeys.UnlockedMod2Levels, two);
        f.Controller.LevelUnlocked();
        Assert.Equal(oneAfter, f.Pref(SaveKeys.UnlockedMod1Levels));
        Assert.Equal(twoAfter, f.Pref(SaveKeys.UnlockedMod2Levels));
    }

    /// <summary>
    /// The level number goes up even when the next level may not be played: level 3 with 3 unlocked
    /// saves 4 and lands in the menu, and level 10 saves 11. When the next level is unlocked, the
    /// level table picks the scene, such as night for 4 and day for 5.
    /// </summary>
    [Theory]
    [InlineData(Mode.OneWay, 3, 4, 4, GameplayScene.NightBuildIndex)]
    [InlineData(Mode.OneWay, 4, 5, 5, GameplayScene.DayBuildIndex)]
    [InlineData(Mode.TimeAttack, 9, 10, 10, GameplayScene.NightBuildIndex)]
    [InlineData(Mode.OneWay, 10, 10, 11, RunFixture.StandInMenu)]
    [InlineData(Mode.OneWay, 3, 3, 4, RunFixture.StandInMenu)]
    [InlineData(Mode.TimeAttack, 3, 0, 4, RunFixture.StandInMenu)]
    public void Next_follows_the_level_table_and_never_starts_a_locked_level(Mode mode, int level, int unlocked, int levelAfter, int scene)
    {
        using var f = RunFixture.Start(mode, level);
        // The key depends on the mode and may be null, so the rows keep to one-way and time
        // attack, the modes that store an unlock count.
        f.Engine.Prefs.SetInt(SaveKeys.UnlockedLevelsOfMode((int)mode)!, unlocked);
        f.Controller.Next();
        f.Host.Step();
        Assert.Equal(levelAfter, f.Pref(SaveKeys.CurrentLevelNo));
        Assert.Equal(scene, f.ActiveScene);
    }

    [Theory]
    [InlineData(Mode.TwoWay, 3, GameplayScene.DayBuildIndex)]
    [InlineData(Mode.Bomb, 10, GameplayScene.NightBuildIndex)]
    [InlineData(Mode.Bomb, 4, GameplayScene.RainBuildIndex)]
    public void Next_in_a_mode_without_levels_starts_the_mode_again_not_the_first_scene(Mode mode, int level, int scene)
    {
        // The run is started in the scene under test, since in these modes Next must return to the
        // same scene and leave the saved level alone, whatever number it holds.
        using var f = RunFixture.Start(mode, level, scene);
        f.Controller.Next();
        f.Host.Step();
        Assert.Equal(level, f.Pref(SaveKeys.CurrentLevelNo));
        Assert.Equal(scene, f.ActiveScene);
    }

    [Fact]
    public void Skipping_counts_the_level_as_completed_and_loads_the_next()
    {
        using var f = RunFixture.Start(Mode.TimeAttack, 6);
        f.Engine.Prefs.SetInt(SaveKeys.UnlockedMod2Levels, 6);
        // Called directly, which passes over the ad that normally comes before it. It must do both
        // halves of a completion: raise the unlock count from 6 to 7 and move on to level 7, which
        // is a day level.
        f.Controller.Delay_For_SkipLevel();
        f.Host.Step();
        Assert.Equal(7, f.Pref(SaveKeys.UnlockedMod2Levels));
        Assert.Equal(7, f.Pref(SaveKeys.CurrentLevelNo));
        Assert.Equal(GameplayScene.DayBuildIndex, f.ActiveScene);
    }

    /// <summary>
    /// Adding one to these gives -3 and 0, so even the number after the step up is below one and
    /// has no scene in the level table.
    /// </summary>
    [Theory]
    [InlineData(-4)]
    [InlineData(-1)]
    public void A_level_below_one_goes_to_the_main_menu_with_a_warning(int saved)
    {
        using var f = RunFixture.Start(Mode.OneWay, saved);
        f.Controller.Next();
        f.Host.Step();
        Assert.Equal(RunFixture.StandInMenu, f.ActiveScene);
        // The warning must name the preference key, so that a damaged save can be traced from the
        // log.
        Assert.Contains(f.Engine.Log.Captured, l => l.Text.Contains("CurrentLevelNo", StringComparison.Ordinal));
    }

    [Fact]
    public void A_skip_without_an_ad_shows_its_notice_with_the_panel_sound()
    {
        using var f = RunFixture.Start();
        // No ad is available in the test run, so the skip must end at the notice: the unlock panel
        // stays closed and the whoosh plays exactly once.
        f.Controller.SkipLevel();
        Assert.True(f.Controller.skipPanalAdsNotAvailable!.ActiveSelf);
        Assert.False(f.Controller.levelUnlockPanal_OnSkip!.ActiveSelf);
        Assert.Equal(1, f.Engine.Audio.Recorder!.CountPlayed("PanelWhoosh"));
    }

    [Fact]
    public void Restart_reloads_the_scene_and_the_main_menu_is_scene_two()
    {
        using var f = RunFixture.Start(scene: GameplayScene.NightBuildIndex);
        // The scene index is the same before and after a restart and proves nothing by itself.
        // Keeping the old controller shows that the scene was really built anew, and the menu call
        // below goes to the new one.
        var first = f.Controller;
        f.Controller.RestartGame();
        f.Host.Step();
        Assert.Equal(GameplayScene.NightBuildIndex, f.ActiveScene);
        Assert.NotSame(first, f.Controller);
        f.Controller.MainMenu();
        f.Host.Step();
        Assert.Equal(RunFixture.StandInMenu, f.ActiveScene);
    }

    [Fact]
    public void Key_c_completes_the_level_only_while_the_run_is_on()
    {
        using var f = RunFixture.Start(Mode.OneWay, 2);
        f.Engine.Prefs.SetInt(SaveKeys.UnlockedMod1Levels, 2);
        // This tap comes during the countdown and must be lost, not saved up: the run is still
        // going when it starts properly.
        f.Host.Input.Tap(Key.C);
        f.Host.Step();
        Assert.False(f.Player.gameOver);

        f.StepUntil(() => f.Controller.gameStarted, 400);
        f.Host.Input.Tap(Key.C);

        // Seen on the frame, acted on at the next physics step.
        f.StepUntil(() => f.Player.gameOver, 3);
        // The key ends the run as a finish, not as a crash, so the level counts as completed and
        // the unlock count goes from 2 to 3.
        Assert.False(f.Player.isCrashedAnimPlayed);
        Assert.Equal(3, f.Pref(SaveKeys.UnlockedMod1Levels));
        f.Host.RunFor(1.2f);
        Assert.Equal(1, f.Pref(SaveKeys.TotalPlayedCount));
    }

    [Fact]
    public void Traffic_sounds_are_switched_off_for_the_results()
    {
        using var f = RunFixture.Running();
        var traffic = f.Controller.trafficSpawned;
        // A check over all members of an empty list passes, so the traffic must be shown to exist
        // first. A vehicle without the named audio child counts as silent.
        Assert.NotEmpty(traffic);
        f.Controller.TrafficSoundSwitcher();
        Assert.All(traffic, t => Assert.False(t.Transform.Find("All Audio Sources")?.SceneObject.ActiveSelf ?? false));
    }
}
