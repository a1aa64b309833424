/*
 * Tests the game's sounds as sample data, without playing them. Every name in GameSounds.Names
 * passes the checks on level and range; after that the Loops list decides whether a sound is
 * tested for its seam or for quiet ends. The remaining tests cover the lookup by name: aliases,
 * unknown names and the sharing of finished clips.
 */
using Lanesplit.Engine.Audio;
using Lanesplit.Game.Audio;

namespace Lanesplit.Tests.Audio;

public sealed class GameSoundTests
{
    public static TheoryData<string> AllNames => [.. GameSounds.Names];

    public static TheoryData<string> LoopNames => [.. Loops];

    /// <summary>
    /// A loop missing from this list is treated as a one-shot and must then start and end near
    /// silence.
    /// </summary>
    private static readonly string[] Loops =
    [
        GameSounds.EngineLoop, GameSounds.TrafficEngineLoop, GameSounds.TrafficCarLoop, GameSounds.TrafficVanLoop,
        GameSounds.TrafficTruckLoop, GameSounds.TrafficBusLoop, GameSounds.WindLoop, GameSounds.WetHissLoop,
        GameSounds.HornLoop, GameSounds.SirenLoop, GameSounds.WinJingleLoop, GameSounds.MenuMusicLoop, GameSounds.GameplayMusicLoop,
    ];

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_sound_is_audible_clean_and_within_range(string name)
    {
        var clip = GameSounds.Get(name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
        Assert.Equal(AudioClip.DefaultSampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, 0.015f, 16.5f);
        Assert.InRange(clip.Peak(), 0.2f, 0.95f);

        var sum = 0.0;
        foreach (var s in clip.Samples)
        {
            // One NaN would spoil the sum, so each sample is checked before it is added.
            Assert.True(float.IsFinite(s));
            sum += s;
        }

        // An offset would thump at every start and stop.
        Assert.InRange(sum / clip.SampleCount, -0.01, 0.01);
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_join_end_to_start_without_a_jump(string name)
    {
        var s = GameSounds.Get(name)!.Samples;

        // The step across the joint should look like the steps just before and after it, not a click.
        var joint = MathF.Abs(s[0] - s[^1]);
        var around = 0f;
        // Takes the largest of the 31 steps after the start and the 31 before the end; s[^1] -
        // s[^2] is the first of the latter.
        for (var i = 1; i < 32; i++)
        {
            around = MathF.Max(around, MathF.Max(MathF.Abs(s[i] - s[i - 1]), MathF.Abs(s[^i] - s[^(i + 1)])));
        }

        // With a largest step of 0.02 the joint may be 0.027. The small constant leaves room for
        // loops that are almost still at the seam.
        Assert.True(joint <= (around * 1.25f) + 0.002f, $"joint {joint} vs neighbouring steps {around}");
    }

    [Fact]
    public void One_shots_start_and_end_near_silence()
    {
        foreach (var name in GameSounds.Names)
        {
            // Loops are left out because they may be cut in the middle of a wave, as long as the
            // two ends meet.
            if (Loops.Contains(name))
            {
                continue;
            }

            var s = GameSounds.Get(name)!.Samples;
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, name);
        }
    }

    [Theory]
    [InlineData("explosion", GameSounds.CrashHit)]
    [InlineData("CrashSound", GameSounds.CrashHit)]
    [InlineData("panal switch", GameSounds.PanelWhoosh)]
    [InlineData("Check_Point", GameSounds.CheckpointChime)]
    [InlineData("bikeChangeSwip", GameSounds.BikeSwipe)]
    [InlineData("menu", GameSounds.MenuMusicLoop)]
    [InlineData("ENGINE-LOOP", GameSounds.EngineLoop)]
    public void Aliases_and_loose_spellings_find_the_sound(string asked, string expected)
    {
        // Same compares references, so an alias must lead to the one shared clip and not to an
        // equal copy.
        Assert.Same(GameSounds.Get(expected), GameSounds.Get(asked));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("trumpet")]
    public void Unknown_names_give_null(string? name) => Assert.Null(GameSounds.Get(name));

    [Fact]
    public void Sounds_are_made_once_and_shared()
    {
        Assert.Same(GameSounds.Coin, GameSounds.Get("coin"));
        // Warming up must keep clips that already exist; otherwise callers would hold different
        // objects for one sound.
        GameSounds.WarmUp();
        Assert.Same(GameSounds.Coin, GameSounds.Get("coin"));
    }
}
