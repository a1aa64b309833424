using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Save;
using Lanesplit.Ui;

namespace Lanesplit.Tests.Run;

/// <summary>The audio manager's sounds and the two volume sliders, alone and with a run's controller.</summary>
[Collection("Game")]
public sealed class AudioTests
{
    [Fact]
    public void The_music_slider_saves_its_own_value_even_while_the_pause_holds_the_music_at_zero()
    {
        using var f = RunFixture.Start();
        var music = AudioManager.instance!.bgmSource!;
        var slider = MusicSlider(f);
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
        f.Engine.Audio.ListenerVolume = 0f;
        slider.Value = 0.3f;
        Assert.Equal(0.3f, f.Engine.Prefs.GetFloat(SaveKeys.SoundVolume));
        Assert.Equal(0.3f, f.Controller.currentSliderSoundValue);
        Assert.Equal(0f, f.Engine.Audio.ListenerVolume);
    }

    [Fact]
    public void Absent_volumes_start_at_full()
    {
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
        f.Controller.RestartGame();
        f.Host.Step(2);
        Assert.Same(first, AudioManager.instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(AllManagers(f));
    }

    [Fact]
    public void Music_resets_to_its_own_volume_and_the_win_jingle_loops_at_half()
    {
        using var f = RunFixture.Start();
        var a = AudioManager.instance!;
        a.bgmSource!.Volume = 0.2f;
        a.PlayBgm();
        Assert.Equal(1f, a.bgmSource.Volume);
        Assert.True(a.bgmSource.IsPlaying);
        a.PlayWinSound();
        Assert.True(a.otherSource!.Loop);
        Assert.Equal(0.5f, a.otherSource.Volume);
        Assert.Same(a.winClip, a.otherSource.Clip);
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
        doomed.SceneObject.Destroy();
        a.CoinSound();
        Assert.False(a.clickSource.Mute);
        Assert.True(extra.Mute);
        a.ResumeSounds();
        Assert.False(extra.Mute);
        Assert.Equal(1, f.Engine.Audio.Recorder!.CountPlayed("Coin"));
    }

    private static Slider MusicSlider(RunFixture f)
    {
        var o = f.Engine.CreateObject("Music Slider");
        var slider = o.AddComponent<Slider>();
        o.Add(new musicController { musicSlider = slider });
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
