/*
 * Tests when a source's voices start and end: by clip length, by leaving the active scene, by a
 * scene load, and by being enabled or built from a template. The tests step the host through whole
 * frames and then compare the source's own state with the recorder's voice counts and the engine's
 * ActiveSources. Destroying and scene loading are followed by a frame before the result is
 * checked.
 */
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Tests.Audio;

public sealed class SourceLifetimeTests
{
    /// <summary>
    /// The clip lasts one second, so at 0.1 s a frame it takes 1 / (pitch × 0.1) frames: 10 at
    /// pitch 1, 5 at pitch 2 and 20 at pitch 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 10)]
    [InlineData(2f, 5)]
    [InlineData(0.5f, 20)]
    public void A_clip_that_does_not_loop_ends_after_its_length_at_its_pitch(float pitch, int framesToEnd)
    {
        using var f = new AudioFixture(frameTime: 0.1f);
        var source = f.Source("s", AudioFixture.Long);
        source.Pitch = pitch;
        source.Play();

        // Stopping one frame short pins the end to an exact frame, since the clip must still play
        // here and be over after the next.
        f.Host.Step(framesToEnd - 1);
        Assert.True(source.IsPlaying);

        f.Host.Step(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, f.Recorder.ActiveVoiceCount);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_loop_wraps_its_time_and_never_ends()
    {
        using var f = new AudioFixture(frameTime: 0.1f);
        var source = f.Source("s", AudioFixture.Long, loop: true);
        source.Play();
        f.Host.Step(25);
        Assert.True(source.IsPlaying);
        // 25 frames are 2.5 s, which is two full turns of the one-second clip and 0.5 s into the
        // third.
        Assert.Equal(0.5f, source.Time, 2);
    }

    [Fact]
    public void Real_time_moves_sound_while_game_time_is_stopped()
    {
        using var f = new AudioFixture(frameTime: 0.1f);
        f.Engine.Time.TimeScale = 0f;
        var source = f.Source("s", AudioFixture.Long);
        source.Play();
        // Ten frames of 0.1 s use up the one-second clip, which shows that playback ignores the
        // zero TimeScale.
        f.Host.Step(10);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    [InlineData("disable source")]
    [InlineData("destroy object")]
    [InlineData("destroy source")]
    public void A_source_stops_everything_when_it_leaves_the_scene(string how)
    {
        using var f = new AudioFixture();
        var parent = f.Engine.CreateObject("car");
        var obj = f.Engine.CreateObject("All Audio Sources", parent.Transform);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = AudioFixture.Music;
        source.Loop = true;
        source.Play();
        source.PlayOneShot(AudioFixture.Click);
        // One looping voice and one one-shot are live, so the later count of zero covers both
        // kinds.
        Assert.Equal(2, f.Recorder.ActiveVoiceCount);

        switch (how)
        {
            case "deactivate object": obj.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "disable source": source.Enabled = false; break;
            case "destroy object": obj.Destroy(); break;
            case "destroy source": f.Engine.Destroy(source); break;
        }

        // Destroy takes effect at the end of a frame, so the destroy cases need this step before
        // the voices are counted.
        f.Host.Step(1);
        Assert.Equal(0, f.Recorder.ActiveVoiceCount);
        Assert.DoesNotContain(source, f.Audio.ActiveSources);
        Assert.False(source.IsPlaying);

        // An inactive source ignores play requests.
        source.Play();
        source.PlayOneShot(AudioFixture.Click);
        Assert.Equal(0, f.Recorder.ActiveVoiceCount);
    }

    [Fact]
    public void Loading_another_scene_silences_the_sources_of_the_old_one_but_not_survivors()
    {
        using var f = new AudioFixture();
        f.Engine.Scenes.Register(0, "A", e =>
        {
            var music = e.CreateObject("music").AddComponent<AudioSource>();
            music.Clip = AudioFixture.Music;
            music.Loop = true;
            music.PlayOnAwake = true;
        });
        f.Engine.Scenes.Register(1, "B", _ => { });
        var manager = f.Source("AudioManager", AudioFixture.Long, loop: true);
        // Marks the object to be kept when scenes change, so its loop must sound on through both
        // loads below.
        manager.SceneObject.SurviveSceneLoads();
        manager.Play();
        f.Engine.Scenes.Load(0);
        f.Host.Step(1);
        Assert.True(f.Recorder.IsPlaying("music"));

        f.Engine.Scenes.Load(1);
        f.Host.Step(1);

        Assert.False(f.Recorder.IsPlaying("music"));
        Assert.True(f.Recorder.IsPlaying("long"));
        // Comparing the whole list also shows that the old scene's source has left it, not just
        // fallen silent.
        Assert.Equal([manager], f.Audio.ActiveSources);
    }

    [Fact]
    public void Play_asked_while_an_object_is_being_built_happens_once_it_exists()
    {
        using var f = new AudioFixture();
        var template = new ObjectTemplate("Horn", root =>
        {
            var s = root.AddComponent<AudioSource>();
            s.Clip = AudioFixture.Long;
            // The source is still being built here, so the request has to be remembered and
            // carried out once the object is complete.
            s.Play();
        });

        var obj = f.Engine.Instantiate(template);

        Assert.True(obj.GetComponent<AudioSource>()!.IsPlaying);
        // The count guards against the remembered request being played twice.
        Assert.Equal(1, f.Recorder.CountPlayed("long"));
    }

    [Fact]
    public void Play_on_awake_plays_each_time_the_source_is_enabled()
    {
        using var f = new AudioFixture();
        var obj = f.Engine.CreateObject("o");
        // Keeping the object inactive while the clip and flag are set means that nothing may have
        // played at the first count.
        obj.SetActive(false);
        var s = obj.AddComponent<AudioSource>();
        s.Clip = AudioFixture.Click;
        s.PlayOnAwake = true;
        Assert.Equal(0, f.Recorder.CountPlayed("click"));

        obj.SetActive(true);
        obj.SetActive(false);
        obj.SetActive(true);

        Assert.Equal(2, f.Recorder.CountPlayed("click"));
        // Two starts but one live voice, because deactivating the object ended the first.
        Assert.Equal(1, f.Recorder.ActiveVoiceCount);
    }

    [Fact]
    public void Active_sources_are_the_enabled_sources_on_active_objects()
    {
        using var f = new AudioFixture();
        var a = f.Source("a");
        var b = f.Source("b");
        var c = f.Source("c");
        b.SceneObject.SetActive(false);
        c.Enabled = false;
        c.Enabled = true;
        var found = new List<AudioSource>();
        f.Engine.FindObjectsOfType(found);

        // Compared as sets, so the order of ActiveSources does not matter. The source that was
        // disabled and enabled again must be back in.
        Assert.Equal(new HashSet<AudioSource> { a, c }, [.. f.Audio.ActiveSources]);
        // The engine's own object search must agree with the audio system's list.
        Assert.Equal(new HashSet<AudioSource>(found), [.. f.Audio.ActiveSources]);
    }
}
