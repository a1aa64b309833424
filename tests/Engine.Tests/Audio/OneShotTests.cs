/*
 * Tests sounds started with PlayOneShot next to a source's main clip. The recorder's Played list
 * shows what was started and with which settings, while its voice lookups show what is still
 * sounding. A one-shot gets a voice of its own, which ends by itself or when the source is
 * stopped.
 */
using Lanesplit.Engine.Audio;

namespace Lanesplit.Engine.Tests.Audio;

public sealed class OneShotTests
{
    [Fact]
    public void A_one_shot_plays_over_a_loop_and_ends_while_the_loop_goes_on()
    {
        using var f = new AudioFixture(frameTime: 0.1f);
        var source = f.Source("bgm", AudioFixture.Music, loop: true, volume: 0.5f);
        source.Play();
        f.Host.Step(1);
        source.PlayOneShot(AudioFixture.Click, 0.8f);

        // Assert.Collection needs exactly these two starts in this order. The one-shot does not
        // inherit the source's loop flag, and its volume is the source's 0.5 × the scale 0.8 =
        // 0.4.
        Assert.Collection(
            f.Recorder.Played,
            music => Assert.Equal(("music", false, true, 0.5f), (music.Clip, music.OneShot, music.Loop, music.Volume)),
            click => Assert.Equal(("click", true, false, 0.4f), (click.Clip, click.OneShot, click.Loop, click.Volume)));
        Assert.Equal(2, f.Recorder.ActiveVoiceCount);

        // Four frames, 0.4 s, are enough for the click to run out, and its voice must then be gone
        // without a Stop.
        f.Host.Step(4);
        Assert.Null(f.Recorder.Find("click"));
        Assert.True(f.Recorder.IsPlaying("music"));
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void One_shots_stack_and_stop_ends_them_with_the_main_clip()
    {
        using var f = new AudioFixture();
        var source = f.Source("ui", AudioFixture.Music, loop: true);
        source.Play();
        source.PlayOneShot(AudioFixture.Click);
        source.PlayOneShot(AudioFixture.Click);
        // One main voice and two clicks make three, so a second one-shot of the same clip does not
        // replace the first.
        Assert.Equal(3, f.Recorder.ActiveVoiceCount);

        source.Stop();

        Assert.Equal(0, f.Recorder.ActiveVoiceCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_alone_counts_as_playing_and_does_not_touch_the_main_clip()
    {
        using var f = new AudioFixture();
        var source = f.Source("ui", AudioFixture.Music);
        source.PlayOneShot(AudioFixture.Click);

        Assert.True(source.IsPlaying);
        // IsPlaying covers one-shots as well, but Time follows the main clip, which was never
        // started and stays at 0.
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, f.Recorder.CountPlayed("music"));
    }

    [Fact]
    public void Changing_the_clip_stops_the_main_clip_so_play_unless_playing_switches_sounds()
    {
        using var f = new AudioFixture();
        var horn = f.Source("Horn", AudioFixture.Long, loop: true);
        horn.Play();
        horn.Clip = AudioFixture.Music;
        Assert.False(horn.IsPlaying);

        // This guard works only because assigning Clip stopped the old loop. If the loop went on,
        // IsPlaying would be true, Play would be skipped and the old sound would remain.
        if (!horn.IsPlaying)
        {
            horn.Play();
        }

        Assert.True(f.Recorder.IsPlaying("music"));
        Assert.False(f.Recorder.IsPlaying("long"));
    }
}
