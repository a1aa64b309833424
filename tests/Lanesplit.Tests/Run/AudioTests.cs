/*
 * Runs the real scenes and checks what is heard and what is saved when volumes, the pause, the
 * menu switch and scene loads act on sound. Most tests build a RunFixture, act through
 * AudioManager.instance, a slider or a button, step the host so that components can respond, and
 * then read prefs, source volumes or the recorder's counts. AudioManager.instance is shared static
 * state that outlives scene loads, so the class sits in the "Game" collection, whose tests don't
 * run in parallel with each other. Volumes must be in the prefs before the component or scene that
 * reads them starts.
 */
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Audio;
using Lanesplit.Game.Save;
using Lanesplit.Scenes;
using Lanesplit.Ui;

namespace Lanesplit.Tests.Run;

/// <summary>The audio manager's sounds, the two volume sliders and the controls that reach them, in runs and in the menu.</summary>
[Collection("Game")]
public sealed class AudioTests
{
    [Fact]
    public void The_music_slider_saves_its_own_value_even_while_the_pause_holds_the_music_at_zero()
    {
        using var f = RunFixture.Start();
        var music = AudioManager.instance!.bgmSource!;
        var slider = MusicSlider(f);
        // Zero stands for the state the pause leaves. The slider must still write its value to the
        // prefs and the controller, while the source keeps its zero, or moving the slider would
        // bring the music back during the pause.
        music.Volume = 0f;
        slider.Value = 0.6f;
        Assert.Equal(0.6f, f.Engine.Prefs.GetFloat(SaveKeys.MusicVolume));
        Assert.Equal(0.6f, f.Controller.currentSliderMusicValue);
        Assert.Equal(0f, music.Volume);
    }

    [Fact]
    public void Loading_the_music_volume_sets_the_music_and_the_slider()
    {
        using var f = RunFixture.Start();
        // The pref is written before the slider is made, because the helper's step is when the
        // saved value is loaded.
        f.Engine.Prefs.SetFloat(SaveKeys.MusicVolume, 0.3f);
        var slider = MusicSlider(f);
        Assert.Equal(0.3f, slider.Value);
        Assert.Equal(0.3f, AudioManager.instance!.bgmSource!.Volume);
    }

    [Fact]
    public void The_sound_slider_saves_at_once_and_the_listener_waits_for_the_resume()
    {
        using var f = RunFixture.Start();
        f.Engine.Prefs.SetFloat(SaveKeys.SoundVolume, 0.8f);
        var o = f.Engine.CreateObject("Sound Slider");
        var slider = o.AddComponent<Slider>();
        o.Add(new VolumeController { volumeSlider = slider });
        f.Host.Step();
        Assert.Equal(0.8f, slider.Value);
        // Lowered after the slider has loaded 0.8, so the zero that is still there at the end
        // shows that moving the slider didn't touch the listener.
        f.Engine.Audio.ListenerVolume = 0f;
        slider.Value = 0.3f;
        Assert.Equal(0.3f, f.Engine.Prefs.GetFloat(SaveKeys.SoundVolume));
        Assert.Equal(0.3f, f.Controller.currentSliderSoundValue);
        Assert.Equal(0f, f.Engine.Audio.ListenerVolume);
    }

    [Fact]
    public void Absent_volumes_start_at_full()
    {
        // No volume is given to this fixture, so one step must both write 1 to the prefs and move
        // the two sliders there.
        using var f = RunFixture.Empty();
        var o = f.Engine.CreateObject("Sliders");
        var sound = o.AddComponent<Slider>();
        var music = f.Engine.CreateObject("Music").AddComponent<Slider>();
        o.Add(new VolumeController { volumeSlider = sound });
        o.Add(new musicController { musicSlider = music });
        f.Host.Step();
        Assert.Equal(1f, f.Engine.Prefs.GetFloat(SaveKeys.SoundVolume));
        Assert.Equal(1f, f.Engine.Prefs.GetFloat(SaveKeys.MusicVolume));
        Assert.Equal(1f, sound.Value);
        Assert.Equal(1f, music.Value);
    }

    [Fact]
    public void A_second_audio_manager_removes_itself_and_the_first_survives_loads()
    {
        using var f = RunFixture.Start();
        var first = AudioManager.instance!;
        // Restarting loads the scene again, which could bring a second manager. The two steps give
        // the load and the removal time to finish before the managers are counted.
        f.Controller.RestartGame();
        f.Host.Step(2);
        Assert.Same(first, AudioManager.instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(AllManagers(f));
    }

    [Fact]
    public void Music_resets_to_its_own_volume()
    {
        using var f = RunFixture.Start();
        var a = AudioManager.instance!;
        // PlayBgm must start the source and also put its volume back to 1, whatever was left
        // there; 0.2 makes the reset visible.
        a.bgmSource!.Volume = 0.2f;
        a.PlayBgm();
        Assert.Equal(1f, a.bgmSource.Volume);
        Assert.True(a.bgmSource.IsPlaying);
    }

    [Fact]
    public void The_win_jingle_plays_once_at_the_sound_volume_and_stops_nothing_else()
    {
        using var f = RunFixture.Running();
        var a = AudioManager.instance!;
        var recorder = f.Engine.Audio.Recorder!;
        a.PlayBgm();
        f.Engine.Audio.ListenerVolume = 0.6f;
        // Taken after the background music has started, so the jingle alone accounts for the one
        // extra voice.
        var playingBefore = recorder.ActiveVoiceCount;

        a.PlayWinSound();
        f.Host.Step();
        var jingle = a.otherSource!;
        Assert.Same(a.winClip, jingle.Clip);
        Assert.Equal(1, recorder.CountPlayed(GameSounds.WinJingleLoop));
        Assert.False(jingle.Loop);
        // The jingle follows the listener volume of 0.6, compared to four decimals because the
        // effective volume is a float product.
        Assert.Equal(0.6f, jingle.EffectiveVolume, 4);
        Assert.Equal(playingBefore + 1, recorder.ActiveVoiceCount);
        Assert.True(a.bgmSource!.IsPlaying && f.Controller.gameplaySoundtrack!.IsPlaying);

        // Heard once: the four-second fanfare ends and does not come round again.
        f.Host.RunFor(6f);
        Assert.False(jingle.IsPlaying);
        Assert.Equal(1, recorder.CountPlayed(GameSounds.WinJingleLoop));
    }

    /// <summary>
    /// The soundtrack's loudness is its own fixed level times the music volume. With 0.4 saved it
    /// starts at 0.4 of that level and goes to 0.6 of it once the slider moves; with 0 saved it
    /// starts silent and the slider must still make it heard.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.4f)]
    [InlineData(0f)]
    public void A_runs_soundtrack_follows_the_music_volume_and_the_pause_menus_music_slider_live(float saved)
    {
        using var f = RunFixture.Empty(12345, (SaveKeys.CurrentLevelNo, 1));
        // Saved before the scene is loaded, so the soundtrack must pick the volume up by itself,
        // without a slider being touched.
        f.Engine.Prefs.SetFloat(SaveKeys.MusicVolume, saved);
        f.Engine.Scenes.LoadNow(GameplayScene.DayBuildIndex);
        f.Host.Step(2);
        var soundtrack = f.Controller.gameplaySoundtrack!;
        Assert.Equal(musicController.GameplaySoundtrackLevel * saved, soundtrack.EffectiveVolume, 4);

        // Set by ear during the pause: the soundtrack plays on and changes at once, and keeps it after the resume.
        f.Engine.Find(GameplayScene.PauseButtonName)!.GetComponent<Button>()!.Click();
        Pause.PauseFixture.Slider(f, GameplayScenePause.MusicSliderName).Value = 0.6f;
        Assert.Equal(musicController.GameplaySoundtrackLevel * 0.6f, soundtrack.EffectiveVolume, 4);
        Assert.True(soundtrack.IsPlaying);
        Pause.PauseFixture.Button(f, GameplayScenePause.ResumeButtonName).Click();
        Assert.Equal(musicController.GameplaySoundtrackLevel * 0.6f, soundtrack.EffectiveVolume, 4);
        // The background source also has the slider's value once the run has resumed, so both
        // kinds of music agree.
        Assert.Equal(0.6f, AudioManager.instance!.bgmSource!.Volume);
    }

    [Fact]
    public void Volumes_saved_as_integers_play_at_full_with_one_warning_per_key()
    {
        // Both volumes are stored as integers where floats are expected. The music one is 0, yet
        // it must also play at full: an integer is treated as unreadable, not as a level.
        using var f = RunFixture.Empty(12345, (SaveKeys.CurrentLevelNo, 1), (SaveKeys.SoundVolume, 1), (SaveKeys.MusicVolume, 0));
        f.Engine.Scenes.LoadNow(GameplayScene.DayBuildIndex);
        f.Host.RunUntil(() => f.Controller.gameStarted, 400);

        Assert.Equal(1f, f.Engine.Audio.ListenerVolume);
        Assert.Equal(1f, AudioManager.instance!.bgmSource!.Volume);
        Assert.Equal(musicController.GameplaySoundtrackLevel, f.Controller.gameplaySoundtrack!.EffectiveVolume, 4);
        Assert.Equal(1f, Pause.PauseFixture.Slider(f, GameplayScenePause.SoundSliderName).Value);

        // The pause and its resume bring back full volume, not the 0 an integer read as a float would give.
        f.Controller.Paused();
        Pause.PauseFixture.Handler(f).ResumeGame();
        Assert.Equal(1f, f.Engine.Audio.ListenerVolume);
        Assert.Equal(1f, f.Engine.Prefs.GetFloat(SaveKeys.SoundVolume));
        Assert.Equal(1f, f.Engine.Prefs.GetFloat(SaveKeys.MusicVolume));
        // Counted last, so that the load, the pause, the resume and the two reads just above are
        // all covered by the single warning allowed for each key.
        Assert.Equal(1, Warnings(f, SaveKeys.SoundVolume));
        Assert.Equal(1, Warnings(f, SaveKeys.MusicVolume));
    }

    [Fact]
    public void The_main_menu_plays_a_music_volume_saved_as_an_integer_at_full()
    {
        // The callback puts the integer in the prefs before the menu starts, so the menu's own
        // first read has to deal with it.
        using var bed = new Menu.MenuTestBed(p => p.SetInt(SaveKeys.MusicVolume, 0));
        bed.Frames(30);
        Assert.Equal(1f, bed.Menu.mainMenuSoundtrack!.EffectiveVolume, 4);
        Assert.Equal(1, bed.Engine.Log.Captured.Count(e => e.Level == LogLevel.Warning && e.Text.Contains(SaveKeys.MusicVolume, StringComparison.Ordinal)));
    }

    [Fact]
    public void Pausing_silences_sources_that_ignore_the_listener_but_the_soundtrack_and_resuming_brings_them_back()
    {
        using var f = RunFixture.Running();
        var siren = f.Engine.CreateObject("Siren").AddComponent<AudioSource>();
        siren.Clip = GameSounds.Siren;
        siren.Loop = true;
        // A source that ignores the listener stays audible when the listener is turned down, so
        // the pause has to mute it directly. The soundtrack is the exception and stays unmuted.
        siren.IgnoreListenerVolume = true;
        siren.Play();
        f.Host.Step();

        f.Harness.Click(f.Engine.Find(GameplayScene.PauseButtonName)!.GetComponent<Button>()!);
        Assert.True(f.Controller.paused);
        Assert.True(siren.Mute);
        Assert.Equal(0f, siren.EffectiveVolume);
        Assert.False(f.Controller.gameplaySoundtrack!.Mute);
        // The manager keeps the sources it has muted in this list.
        Assert.Contains(siren, AudioManager.instance!.muteSources);

        f.Harness.Click(Pause.PauseFixture.Button(f, GameplayScenePause.ResumeButtonName));
        Assert.False(f.Controller.paused);
        Assert.False(siren.Mute);
        Assert.True(siren.EffectiveVolume > 0f);
    }

    [Fact]
    public void The_menus_music_switch_stops_the_music_and_starts_it_again_without_doubling_it()
    {
        using var bed = new Menu.MenuTestBed();
        var bgm = AudioManager.instance!.bgmSource!;
        var soundtrack = bed.Menu.mainMenuSoundtrack!;
        bed.Click("OptionsButton");
        var caption = UiBuilder.Caption(bed.Find<Button>("MusicSwitch"))!;
        Assert.Equal(MenuMusicSwitch.OnText, caption.Text);

        bed.Click("MusicSwitch");
        Assert.True(bgm.Mute);
        Assert.False(bgm.IsPlaying);
        // Switching off must silence both the background source and the menu's soundtrack, or one
        // would go on playing under the "off" caption.
        Assert.Equal(0f, soundtrack.EffectiveVolume);
        Assert.Equal(MenuMusicSwitch.OffText, caption.Text);

        bed.Click("MusicSwitch");
        bed.Step();
        Assert.True(bgm.IsPlaying);
        Assert.True(bgm.EffectiveVolume > 0f);
        // After switching on again only the background source is heard. The soundtrack stays at
        // zero, since two audible tracks would double the music.
        Assert.Equal(0f, soundtrack.EffectiveVolume);
        Assert.Equal(MenuMusicSwitch.OnText, caption.Text);
    }

    [Fact]
    public void Music_started_from_the_menu_gives_way_to_the_runs_soundtrack()
    {
        using var f = RunFixture.Start();
        // Started by hand to imitate music carried over from the menu; the manager survives the
        // restart, so its music has to be stopped for the run's soundtrack.
        AudioManager.instance!.PlayBgm();
        f.Controller.RestartGame();
        f.Host.Step(2);
        Assert.False(AudioManager.instance!.bgmSource!.IsPlaying);
        Assert.True(f.Controller.gameplaySoundtrack!.IsPlaying);
    }

    [Fact]
    public void Stopped_sounds_come_back_except_destroyed_ones_and_a_one_shot_unmutes_its_source()
    {
        using var f = RunFixture.Start();
        var a = AudioManager.instance!;
        var extra = f.Engine.CreateObject("Extra").AddComponent<AudioSource>();
        var doomed = f.Engine.CreateObject("Doomed").AddComponent<AudioSource>();
        a.StopSounds();
        Assert.True(extra.Mute && a.clickSource!.Mute && doomed.Mute);
        // Destroyed while it is among the stopped sources, so ResumeSounds has to get past it and
        // still unmute the others.
        doomed.SceneObject.Destroy();
        // Playing a one-shot unmutes only the source it uses: the click source is heard again
        // while the extra one stays muted until ResumeSounds.
        a.CoinSound();
        Assert.False(a.clickSource.Mute);
        Assert.True(extra.Mute);
        a.ResumeSounds();
        Assert.False(extra.Mute);
        Assert.Equal(1, f.Engine.Audio.Recorder!.CountPlayed("Coin"));
    }

    private static int Warnings(RunFixture f, string key) =>
        f.Engine.Log.Captured.Count(e => e.Level == LogLevel.Warning && e.Text.Contains('"' + key + '"', StringComparison.Ordinal));

    private static Slider MusicSlider(RunFixture f)
    {
        var o = f.Engine.CreateObject("Music Slider");
        var slider = o.AddComponent<Slider>();
        o.Add(new musicController { musicSlider = slider });
        // The step lets the new component load the saved volume into the slider. Callers that want
        // a certain value must save it before calling this.
        f.Host.Step();
        return slider;
    }

    private static List<AudioManager> AllManagers(RunFixture f)
    {
        var all = new List<AudioManager>();
        f.Engine.FindObjectsOfType(all);
        return all;
    }
}
