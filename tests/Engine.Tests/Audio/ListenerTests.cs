/*
 * Tests how the listener's volume, pause and hold act on audio sources. Each test builds an
 * AudioFixture, starts sources on it, changes a property of f.Audio, and then compares the source
 * with the voice the recorder holds for its clip. Where time matters, f.Host.Step moves playback
 * forward by whole frames, so expected positions are a frame count times the frame time. A clip's
 * voice is looked up by the clip's name, not the source's.
 */
using Lanesplit.Engine.Audio;

namespace Lanesplit.Engine.Tests.Audio;

public sealed class ListenerVolumeTests
{
    /// <summary>
    /// The first row gives 0.8 × 0.5 = 0.4, while the second ignores the listener and stays at 0.8.
    /// The last two rows put the listener at 1, so a result of 0 can come from mute alone, and mute
    /// wins even over IgnoreListenerVolume.
    /// </summary>
    [Theory]
    [InlineData(0.8f, false, false, 0.5f, 0.4f)]
    [InlineData(0.8f, true, false, 0.5f, 0.8f)]
    [InlineData(0.8f, false, false, 0f, 0f)]
    [InlineData(0.35f, true, false, 0f, 0.35f)]
    [InlineData(0.8f, false, true, 1f, 0f)]
    [InlineData(0.8f, true, true, 1f, 0f)]
    public void Effective_volume_is_source_times_listener_unless_ignored_and_mute_silences(
        float volume, bool ignoreListener, bool mute, float listener, float expected)
    {
        using var f = new AudioFixture();
        var source = f.Source("s", AudioFixture.Music, loop: true, volume);
        source.IgnoreListenerVolume = ignoreListener;
        source.Mute = mute;

        // Set before the play: the recorded start carries it.
        f.Audio.ListenerVolume = listener;
        source.Play();
        Assert.Equal(expected, f.Recorder.Played[^1].Volume, 3);

        // Set while it plays: the playing voice follows.
        f.Audio.ListenerVolume = 1f;
        // Passing through 1 first makes this a real change in the rows where listener is not 1, so
        // the voice has to be updated and cannot just keep its starting volume.
        f.Audio.ListenerVolume = listener;
        Assert.Equal(expected, f.Voice("music").Volume, 3);
        Assert.Equal(expected, source.EffectiveVolume, 3);
    }

    [Fact]
    public void Listener_volume_scales_every_playing_source_and_one_shot_but_those_that_ignore_it()
    {
        using var f = new AudioFixture();
        var sfx = f.Source("sfx", AudioFixture.Long, loop: true, volume: 1f);
        var music = f.Source("music", AudioFixture.Music, loop: true, volume: 0.6f);
        music.IgnoreListenerVolume = true;
        sfx.Play();
        music.Play();
        sfx.PlayOneShot(AudioFixture.Click, 0.5f);

        f.Audio.ListenerVolume = 0.25f;

        // The loop gives 1 × 0.25. The one-shot multiplies three factors, source 1 × its own scale
        // 0.5 × listener 0.25 = 0.125.
        Assert.Equal(0.25f, f.Voice("long").Volume, 3);
        Assert.Equal(0.125f, f.Voice("click").Volume, 3);
        Assert.Equal(0.6f, f.Voice("music").Volume, 3);

        // Unmuting and volume changes keep applying the listener.
        sfx.Volume = 0.4f;
        // The new source volume is multiplied by the listener still in force, 0.4 × 0.25 = 0.1.
        Assert.Equal(0.1f, f.Voice("long").Volume, 3);
    }

    /// <summary>
    /// Both setters must keep the stored value within 0 to 1. NaN needs handling of its own,
    /// because Math.Clamp hands it back unchanged; here it has to become 0.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Out_of_range_volumes_are_clamped(float value, float expected)
    {
        using var f = new AudioFixture();
        var source = f.Source("s");
        source.Volume = value;
        f.Audio.ListenerVolume = value;
        Assert.Equal(expected, source.Volume);
        Assert.Equal(expected, f.Audio.ListenerVolume);
    }
}

public sealed class ListenerPauseTests
{
    /// <summary>A looping effect and a looping soundtrack that ignores the listener pause, both three frames in.</summary>
    private static (AudioSource Sfx, AudioSource Soundtrack) PlayingEffectAndSoundtrack(AudioFixture f)
    {
        var sfx = f.Source("sfx", AudioFixture.Long, loop: true);
        var soundtrack = f.Source("soundtrack", AudioFixture.Music, loop: true);
        soundtrack.IgnoreListenerPause = true;
        sfx.Play();
        soundtrack.Play();
        // Three frames put both clips at a position other than zero, so holding in place can be
        // told from starting again.
        f.Host.Step(3);
        return (sfx, soundtrack);
    }

    [Fact]
    public void Pausing_holds_sources_in_place_and_unpausing_resumes_them_while_ignoring_sources_play_on()
    {
        using var f = new AudioFixture(frameTime: 0.1f);
        var (sfx, soundtrack) = PlayingEffectAndSoundtrack(f);

        f.Audio.ListenerPaused = true;
        var heldAt = sfx.Time;
        var musicAt = soundtrack.Time;
        f.Host.Step(5);

        // A held source reports that it is not playing, yet its voice still exists and is merely
        // paused.
        Assert.False(sfx.IsPlaying);
        Assert.True(f.Voice("long").Paused);
        Assert.Equal(heldAt, sfx.Time, 4);
        Assert.True(soundtrack.IsPlaying);
        // Five frames of 0.1 s add 0.5 s, while the held effect has added nothing.
        Assert.Equal(musicAt + 0.5f, soundtrack.Time, 2);

        f.Audio.ListenerPaused = false;
        f.Host.Step(2);
        Assert.True(sfx.IsPlaying);
        Assert.Equal(heldAt + 0.2f, sfx.Time, 2);
    }

    [Fact]
    public void A_source_started_while_the_listener_is_paused_waits_for_the_unpause()
    {
        using var f = new AudioFixture();
        var source = f.Source("s", AudioFixture.Long);
        f.Audio.ListenerPaused = true;
        source.Play();
        // Twenty frames are about two seconds, enough to run out the one-second clip twice if the
        // pause did not hold it at zero.
        f.Host.Step(20);

        Assert.True(f.Voice("long").Paused);
        Assert.Equal(0f, source.Time);

        f.Audio.ListenerPaused = false;
        f.Host.Step(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 2);
    }

    /// <summary>
    /// The source's own pause and the listener's are separate conditions, and a voice runs only
    /// when neither applies. Clearing the listener's pause must therefore leave this voice paused
    /// until UnPause.
    /// </summary>
    [Fact]
    public void Own_pause_outlasts_the_listener_unpause()
    {
        using var f = new AudioFixture();
        var source = f.Source("s", AudioFixture.Long, loop: true);
        source.Play();
        source.Pause();
        f.Audio.ListenerPaused = true;
        f.Audio.ListenerPaused = false;
        Assert.True(f.Voice("long").Paused);

        source.UnPause();
        Assert.False(f.Voice("long").Paused);
    }

    [Fact]
    public void A_hold_pauses_every_source_even_those_that_ignore_the_listener_pause_and_releases_them_in_place()
    {
        using var f = new AudioFixture(frameTime: 0.1f);
        var (sfx, soundtrack) = PlayingEffectAndSoundtrack(f);

        // Held overrides IgnoreListenerPause, which is why the soundtrack stops here but played on
        // under the listener pause.
        f.Audio.Held = true;
        var musicAt = soundtrack.Time;
        f.Host.Step(5);
        Assert.False(soundtrack.IsPlaying);
        Assert.False(sfx.IsPlaying);
        Assert.Equal(musicAt, soundtrack.Time, 4);

        // The pause menu's own pause and resume underneath the hold do not set anything going.
        f.Audio.ListenerPaused = true;
        f.Audio.ListenerPaused = false;
        Assert.False(sfx.IsPlaying);

        f.Audio.Held = false;
        f.Host.Step(2);
        Assert.True(sfx.IsPlaying);
        // The position was read just after the hold began, so the five held frames add nothing and
        // the two after release add 0.2 s.
        Assert.Equal(musicAt + 0.2f, soundtrack.Time, 2);
    }
}
