/*
 * Checks what pausing and resuming do to time, sound and the panel. A pause begins with the
 * on-screen button or Controller.Paused(), and ResumeGame or the Resume button ends it. Many
 * checks follow the call without stepping a frame, so the menu has to react within the call
 * itself. The volumes live in the preferences: a slider saves its value there even while the pause
 * keeps everything silent, and the resume brings the saved values back.
 */
using Lanesplit.Engine.Core;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;
using Lanesplit.Tests.Run;
using Lanesplit.Ui;
using static Lanesplit.Tests.Pause.PauseFixture;

namespace Lanesplit.Tests.Pause;

/// <summary>The pause menu's answer to the pause events: time, sound, the panel and its buttons.</summary>
[Collection("Game")]
public sealed class PauseMenuTests
{
    [Fact]
    public void The_pause_button_stops_time_silences_all_but_the_soundtrack_and_shows_the_panel()
    {
        using var f = RunFixture.Running();
        var pause = f.Engine.Find(GameplayScene.PauseButtonName)!.GetComponent<Engine.Ui.Button>()!;
        pause.Click();
        Assert.True(f.Controller.paused);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.Equal(0f, f.Engine.Audio.ListenerVolume);
        Assert.True(Music.Mute);
        Assert.Equal(0f, Music.Volume);
        Assert.True(PanelShown(f));
        Assert.True(Find(f, GameplayScenePause.PausedButtonsName).ActiveInHierarchy);
        // Opening the panel plays its sound once. The resume test below counts 2, one for opening
        // and one for closing.
        Assert.Equal(1, f.Engine.Audio.Recorder!.CountPlayed("PanelWhoosh"));
        Assert.Contains(f.Engine.Log.Captured, l => l.Level == LogLevel.Info && l.Text == Music.SceneObject.Name);
        Assert.Equal(0, f.Engine.Log.ErrorCount);

        // The soundtrack ignores the listener, so it plays on through the pause.
        var soundtrack = f.Controller.gameplaySoundtrack;
        // Checked only when the scene has a soundtrack, since the field may be null.
        if (soundtrack != null)
        {
            Assert.True(soundtrack.IgnoreListenerVolume && soundtrack.IgnoreListenerPause && soundtrack.IsPlaying);
        }

        // One frame passes before the distance is read. The next 30 must add nothing at all, so
        // the values are compared exactly.
        f.Host.Step();
        var distance = f.Player.distance;
        f.Host.Step(30);
        Assert.Equal(distance, f.Player.distance);
    }

    [Fact]
    public void Resuming_applies_the_sliders_moved_during_the_pause_not_the_volumes_before_it()
    {
        using var f = RunFixture.Running();
        f.Controller.Paused();
        f.Host.Step();
        // Moving a slider saves the value at once, but the listener stays at 0 until the resume,
        // so nothing is heard during the pause.
        Slider(f, GameplayScenePause.SoundSliderName).Value = 0.3f;
        Slider(f, GameplayScenePause.MusicSliderName).Value = 0.6f;
        Assert.Equal(0f, f.Engine.Audio.ListenerVolume);
        Assert.Equal(0.3f, f.Engine.Prefs.GetFloat(SaveKeys.SoundVolume));

        Button(f, GameplayScenePause.ResumeButtonName).Click();
        Assert.False(f.Controller.paused);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.Equal(0.3f, f.Engine.Audio.ListenerVolume);
        Assert.False(Music.Mute);
        Assert.Equal(0.6f, Music.Volume);
        Assert.False(PanelShown(f));
        Assert.Equal(2, f.Engine.Audio.Recorder!.CountPlayed("PanelWhoosh"));
    }

    [Fact]
    public void A_resume_without_touching_the_options_brings_back_the_saved_volumes()
    {
        // The scene is loaded by hand from an empty fixture, so the volumes are already saved when
        // it starts and no slider has been touched.
        using var f = RunFixture.Empty(12345, (SaveKeys.CurrentLevelNo, 1));
        f.Engine.Prefs.SetFloat(SaveKeys.SoundVolume, 0.7f);
        f.Engine.Prefs.SetFloat(SaveKeys.MusicVolume, 0.4f);
        f.Engine.Scenes.LoadNow(GameplayScene.DayBuildIndex);
        f.Host.Step(2);
        f.Controller.Paused();
        Handler(f).ResumeGame();
        Assert.Equal(0.7f, f.Engine.Audio.ListenerVolume);
        Assert.Equal(0.4f, Music.Volume);
    }

    [Fact]
    public void The_resume_action_stops_time_before_it_toggles_and_does_nothing_when_not_paused()
    {
        using var f = RunFixture.Running();
        var handler = Handler(f);
        // Resuming works through a toggle, so without a check for the pause this call would pause
        // a running game.
        handler.ResumeGame();
        Assert.False(f.Controller.paused);
        Assert.False(PanelShown(f));

        f.Controller.Paused();
        // Half speed is neither the stopped nor the normal value, so the 0 seen later must have
        // been set by ResumeGame itself.
        f.Engine.Time.TimeScale = 0.5f;

        // Heard before the menu's own handler, which sets time going again.
        var seen = -1f;
        // Handlers run in the order they subscribed. Switching the menu off and on puts its own
        // handler behind the probe, and the starting value of -1 would show a probe that was not
        // called.
        handler.Enabled = false;
        onResumed probe = () => seen = f.Engine.Time.TimeScale;
        TZ_GamePlayHandler.OnResumed += probe;
        handler.Enabled = true;
        handler.ResumeGame();
        // The event is static, so a probe left on it would outlive this test and be called in
        // later ones.
        TZ_GamePlayHandler.OnResumed -= probe;
        Assert.Equal(0f, seen);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void Time_restarted_by_anything_else_while_the_panel_is_open_stops_again_next_frame()
    {
        using var f = RunFixture.Running();
        f.Controller.Paused();
        // Nobody resumed here; only the time scale was changed from outside. One frame with the
        // panel open is enough to set it back to 0.
        f.Engine.Time.TimeScale = 1f;
        f.Host.Step();
        Assert.Equal(0f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_options_replace_the_buttons_and_back_brings_them_again()
    {
        using var f = RunFixture.Running();
        f.Controller.Paused();
        var buttons = Find(f, GameplayScenePause.PausedButtonsName);
        var options = Find(f, GameplayScenePause.OptionsPanelName);
        Button(f, GameplayScenePause.OptionsButtonName).Click();
        Assert.False(buttons.ActiveSelf);
        Assert.True(options.ActiveInHierarchy);
        Button(f, GameplayScenePause.BackButtonName).Click();
        Assert.True(buttons.ActiveInHierarchy);
        Assert.False(options.ActiveSelf);

        // The same switch called directly: true shows the options, false the buttons.
        Handler(f).OptionsMenu(true);
        Assert.False(buttons.ActiveSelf);
        Handler(f).OptionsMenu(false);
        Assert.True(buttons.ActiveSelf);
    }

    [Fact]
    public void The_camera_button_cycles_the_three_views()
    {
        using var f = RunFixture.Running();
        var chase = f.Engine.FindObjectOfType<ChaseCamera>()!;
        // The view is set to 0 first, so the sequence is known: 1, 2, then back to 0. The fourth
        // call shows that the cycle goes on after the wrap.
        chase.View = 0;
        var seen = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            Handler(f).ChangeCamera();
            seen.Add(chase.View);
        }

        Assert.Equal([1, 2, 0, 1], seen);
    }

    [Theory]
    [InlineData(GameplayScenePause.RestartButtonName, GameplayScene.DayBuildIndex)]
    [InlineData(GameplayScenePause.MainMenuButtonName, RunFixture.StandInMenu)]
    public void Leaving_from_the_pause_takes_no_silence_or_stopped_time_along(string button, int scene)
    {
        using var f = RunFixture.Running();
        // Saved values and sliders are given the same volumes before the pause, so the checks
        // below can tell restored volumes from silence.
        f.Engine.Prefs.SetFloat(SaveKeys.SoundVolume, 0.8f);
        f.Engine.Prefs.SetFloat(SaveKeys.MusicVolume, 0.5f);
        Slider(f, GameplayScenePause.SoundSliderName).Value = 0.8f;
        Slider(f, GameplayScenePause.MusicSliderName).Value = 0.5f;
        f.Controller.Paused();
        Button(f, button).Click();
        // The steps let the scene change take place. The volumes are read only afterwards, when
        // silence from the pause would show if it had been carried along.
        f.Host.Step(2);
        Assert.Equal(scene, f.ActiveScene);
        Assert.Equal(0.8f, f.Engine.Audio.ListenerVolume);
        Assert.False(Music.Mute);
        Assert.Equal(0.5f, Music.Volume);
    }

    [Fact]
    public void A_continue_offer_that_opened_during_the_pause_keeps_time_stopped_after_the_resume()
    {
        using var f = RunFixture.Running();
        f.Controller.Paused();
        // The offer needs stopped time as well. The resume therefore closes the panel and brings
        // the music back, but leaves the time scale at 0.
        f.Player.RewardedPanalEnable();
        Handler(f).ResumeGame();
        Assert.False(PanelShown(f));
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.False(Music.Mute);
    }
}
