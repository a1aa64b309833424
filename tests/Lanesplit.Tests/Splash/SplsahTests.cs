using Lanesplit.Engine.Core;

namespace Lanesplit.Tests.Splash;

[Collection("Game")]
public sealed class SplsahTests
{
    /// <summary>
    /// Frames of 1/64 s: the ad on the first frame at or after 50 / rate seconds, the load on the first at or after
    /// 99 / rate seconds, and the main menu in place once the background load's frames have passed.
    /// </summary>
    [Theory]
    [InlineData(20f, 160, 317)]
    [InlineData(25f, 128, 254)]
    [InlineData(100f, 32, 64)]
    public void The_ad_is_asked_for_half_way_and_the_main_menu_loads_near_the_end(float rate, int adFrame, int loadFrame)
    {
        using var bed = new SplashBed(rate);

        bed.RunToSwitch();

        Assert.Equal(adFrame, bed.AdFrame);
        Assert.Equal(loadFrame, bed.LoadFrame);
        // The frame that starts the background load counts as its first.
        Assert.Equal(loadFrame + bed.Engine.Scenes.BackgroundLoadFrames - 1, bed.SwitchFrame);
        Assert.Equal(2, bed.ActiveScene);

        // With no facade in the program the ask finds none, once, and nothing fails.
        Assert.Equal(1, bed.LogCount(SplashBed.NoFacade));
        Assert.Equal(0, bed.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_frame_that_jumps_past_both_marks_starts_the_load_before_asking_for_the_ad()
    {
        using var bed = new SplashBed(rate: 400f);
        bed.Host.FrameTime = 0.25f;
        bool? loadingWhenAsked = null;
        bed.Engine.Log.LineWritten += line =>
        {
            if (line.Text == SplashBed.NoFacade)
            {
                loadingWhenAsked = bed.Loader.timerCompleted;
            }
        };

        bed.Step();

        Assert.Equal(100f, bed.Bar!.Value);
        Assert.Equal(1, bed.AdFrame);
        Assert.Equal(1, bed.LoadFrame);
        Assert.True(loadingWhenAsked);
    }

    [Fact]
    public void The_ask_sets_the_time_scale_back_to_1()
    {
        using var bed = new SplashBed(rate: 50f, timeScale: 0.5f);

        // 50 a second at half speed: half way after 2 s of frames.
        bed.Host.RunFor(1.9f);
        Assert.Equal(0.5f, bed.Engine.Time.TimeScale);
        bed.Host.RunFor(0.2f);

        Assert.True(bed.Loader.adDisplayed);
        Assert.Equal(1f, bed.Engine.Time.TimeScale);
    }

    [Fact]
    public void Without_a_bar_nothing_happens()
    {
        using var bed = new SplashBed(rate: 50f, withBar: false, timeScale: 0f);

        bed.RunToSwitch(640);

        Assert.Equal(1, bed.ActiveScene);
        Assert.False(bed.Loader.adDisplayed);
        Assert.False(bed.Loader.timerCompleted);
        Assert.Equal(0f, bed.Engine.Time.TimeScale);
        Assert.Equal(0, bed.LogCount(SplashBed.NoFacade));
    }

    [Fact]
    public void A_time_scale_left_at_zero_does_not_hold_the_splash()
    {
        using var bed = new SplashBed(rate: 25f, timeScale: 0f);

        // The first frame's length was taken at a scale of 0; the bar moves from the next one.
        bed.Step();
        Assert.Equal(1f, bed.Engine.Time.TimeScale);
        bed.Step();
        Assert.True(bed.Bar!.Value > 0f);

        bed.RunToSwitch(64 * 5);
        Assert.Equal(2, bed.ActiveScene);
    }

    /// <summary>A bar whose range ends below a mark treats its end as that mark, so it cannot hang short of it.</summary>
    [Theory]
    [InlineData(1f, 1f, 64, 64)]
    [InlineData(40f, 50f, 52, 52)]
    [InlineData(75f, 50f, 64, 96)]
    public void A_short_bar_loads_the_main_menu_at_its_end(float barMax, float rate, int adFrame, int loadFrame)
    {
        using var bed = new SplashBed(rate, barMax);

        bed.RunToSwitch(1000);

        Assert.Equal(adFrame, bed.AdFrame);
        Assert.Equal(loadFrame, bed.LoadFrame);
        Assert.Equal(2, bed.ActiveScene);
    }

    [Theory]
    [InlineData(new[] { 2, 10, 12 }, 2)]
    [InlineData(new[] { 10, 12 }, 10)]
    [InlineData(new[] { 12 }, 12)]
    [InlineData(new int[0], 1)]
    public void Without_a_main_menu_the_splash_goes_on_to_the_free_ride_or_the_showcase(int[] registered, int expected)
    {
        using var bed = new SplashBed(rate: 100f, scenes: registered);

        bed.RunToSwitch(200);

        Assert.Equal(expected, bed.ActiveScene);
        Assert.Equal(expected is 10 or 12 ? 1 : 0, bed.LogCount($"splash: no main menu registered, going on to scene {expected}"));
        Assert.Equal(expected == 1 ? 1 : 0, bed.LogCount("splash: no main menu and no stand-in scene to go on to"));
        Assert.Equal(0, bed.Engine.Log.ErrorCount);
    }
}
