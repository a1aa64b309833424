/*
 * Sets distance or speed on the player by hand, steps the engine, and reads what the gauges make
 * of it. The GameplaySlider tests also watch the finish it triggers, through the OnPlayerDied
 * event and the unlocked level. Rounding and the scooter's fraction are asked for directly,
 * without a step.
 */
using Lanesplit.Game.Flow;
using Lanesplit.Game.Save;
using Lanesplit.Tests.Run;
using Lanesplit.Ui.Gauges;

namespace Lanesplit.Tests.Results;

/// <summary>The level progress bar's finish, the needle's angle and the speed bars' numbers.</summary>
[Collection("Game")]
public sealed class GaugeTests
{
    [Fact]
    public void The_bar_ends_the_level_once_at_its_target_and_keeps_following_the_distance()
    {
        using var f = RunFixture.Running(Mode.OneWay, level: 5);
        CrashTests.Hold(f);
        // Level 5 is both the one ridden and the highest unlocked, so finishing it must raise the
        // value to 6.
        f.Engine.Prefs.SetInt(SaveKeys.UnlockedMod1Levels, 5);
        var bar = f.Engine.FindObjectOfType<GameplaySlider>()!;
        Assert.Equal(2f, bar.maxDistance);
        Assert.Equal(2f, bar.slider!.MaxValue);
        var died = 0;
        Lanesplit.Game.Player.TZ_PlayerHandler.OnPlayerDied += _ => died++;

        f.Controller.gameStarted = false;
        // Just short of the target of 2; reaching it exactly is enough to finish, as the next step
        // shows.
        f.Player.distance = 1.999f;
        f.Host.Step();
        Assert.False(bar.isCompleted);
        Assert.Equal(1.999f, bar.slider.Value);

        f.Player.distance = 2f;
        f.Host.Step();
        Assert.True(bar.isCompleted);
        Assert.Equal(1, died);
        Assert.Equal(6, f.Pref(SaveKeys.UnlockedMod1Levels));
        f.Host.RunFor(2.5f);
        Assert.True(f.Player.rigid!.IsKinematic);

        // Past the target the bar stays at its maximum of 2, and the finish does not fire again.
        f.Player.distance = 2.4f;
        f.Host.Step();
        Assert.Equal(1, died);
        Assert.Equal(2f, bar.slider.Value);
    }

    [Fact]
    public void A_run_already_over_is_not_completed_by_the_bar()
    {
        using var f = RunFixture.Running(Mode.OneWay, level: 1);
        CrashTests.Hold(f);
        f.Engine.Prefs.SetInt(SaveKeys.UnlockedMod1Levels, 1);
        // The run ends before the distance passes the target, so even 5 must neither complete the
        // level nor unlock the next.
        f.Player.OnGameOver(0f);
        f.Player.distance = 5f;
        f.Host.Step();
        Assert.False(f.Engine.FindObjectOfType<GameplaySlider>()!.isCompleted);
        Assert.Equal(1, f.Pref(SaveKeys.UnlockedMod1Levels));
    }

    /// <summary>
    /// The rows lie on one line, 123.333 less about 2.111 degrees per unit of speed: 75 takes off
    /// 158.333 and gives -35.
    /// </summary>
    [Theory]
    [InlineData(75f, -35f)]
    [InlineData(0f, 123.333f)]
    [InlineData(150f, -193.333f)]
    public void The_needle_turns_with_the_speed_past_its_marks(float speed, float degrees)
    {
        using var f = RunFixture.Running();
        CrashTests.Hold(f);
        f.Player.speed = speed;
        f.Host.Step();
        Assert.Equal(degrees, f.Engine.FindObjectOfType<NeedleHandler>()!.calculatedRotation, 0.01f);
    }

    /// <summary>
    /// 149.5 and 148.5 both lie halfway and go to the even neighbour, 150 and 148; 79.4 is simply
    /// nearest to 79.
    /// </summary>
    [Theory]
    [InlineData(149.5f, 150)]
    [InlineData(148.5f, 148)]
    [InlineData(79.4f, 79)]
    public void The_speed_number_rounds_an_exact_half_to_even(float speed, int shown) => Assert.Equal(shown, SpeedBar.Shown(speed));

    [Fact]
    public void The_speed_bars_fill_between_their_speeds_and_the_scene_bar_shows_the_number()
    {
        // A motorbike: the scooter rides with a bar of its own.
        using var f = RunFixture.Start(car: 4);
        f.StepUntil(() => f.Controller.gameStarted, 400, "the start");
        CrashTests.Hold(f);
        f.Player.speed = 90f;
        f.Host.Step();
        var bar = f.Engine.FindObjectOfType<SpeedBarAnimationHandler>()!;
        Assert.Equal(0.5f, bar.calculatedSliderValue, 0.0001f);
        Assert.Equal("90", bar.meter_speed!.Text);
        var scooter = bar.SceneObject.AddComponent<SpeedBarAnimationHandler_CPScooty>();
        Assert.Equal(0.5f, scooter.FractionFor(40f));
        // Both values fit (speed - 30) / 20, so the fraction is not held at 1 for speeds past the
        // end of the bar.
        Assert.Equal(2.5f, scooter.FractionFor(80f));
    }
}
