/*
 * Checks the dashboard by starting a run in a game mode, writing the player's fields directly,
 * stepping frames and reading back panel positions and label texts. The slide tests move a panel
 * to its hidden place first, so the distance travelled in one frame can be worked out from the
 * dashboard's own constants. Most tests start from NearMissTests.Held, which stops the bike and
 * makes a frame as long as a physics step; the mode tests start a run in the mode they need.
 * Values must be set before the step whose result is read.
 */
using System.Numerics;
using Lanesplit.Game.Flow;
using Lanesplit.Ui;

namespace Lanesplit.Tests.Run;

/// <summary>The in-run dashboard: panels slide toward their targets by game time, labels follow the player.</summary>
[Collection("Game")]
public sealed class DashboardTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_combo_panel_slides_in_from_a_combo_of_two(int combo, bool shown)
    {
        using var f = NearMissTests.Held(60f);
        var d = f.Dashboard;
        var panel = d.comboMImage!.UiRect;
        // The combo panel hides to the left of its place, hence the minus; the high speed panel
        // hides to the right and uses a plus. A wrong sign would start the slide from the other
        // side and fail the X check.
        var hidden = d.comboDefPos - new Vector2(TZ_UIDashboardDisplay.HiddenOffset, 0f);
        panel.AnchoredPosition = hidden;
        f.Player.combo = combo;
        f.Player.comboTime = 0f;
        f.Host.Step();

        // One frame covers the share t of the way that is left, not a fixed distance, so the
        // expected place is a Lerp from hidden by rate times frame time. Below a combo of two the
        // target is the hidden place itself, and the panel must not move.
        var t = TZ_UIDashboardDisplay.SlideRate * f.Engine.Time.FrameDeltaTime;
        var expected = shown ? Vector2.Lerp(hidden, d.comboDefPos, t) : hidden;
        Assert.Equal(expected.X, panel.AnchoredPosition.X, 2);
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.11f, true)]
    public void The_high_speed_panel_shows_past_a_tenth_of_a_second(float seconds, bool shown)
    {
        using var f = NearMissTests.Held(0f);
        var d = f.Dashboard;
        var panel = d.highSpeedImage!.UiRect;
        var hidden = d.highSpeedDefPos + new Vector2(TZ_UIDashboardDisplay.HiddenOffset, 0f);
        panel.AnchoredPosition = hidden;

        // The player's own step would reset the value at this speed before the dashboard reads it: hold it off.
        f.Player.highSpeedCurrent = seconds;
        // The limit is strict: 0.1 keeps the panel hidden and 0.11 brings it in, so the value has
        // to reach the dashboard exactly as written above.
        f.Player.Enabled = false;
        f.Host.Step();

        var t = TZ_UIDashboardDisplay.SlideRate * f.Engine.Time.FrameDeltaTime;
        var expected = shown ? Vector2.Lerp(hidden, d.highSpeedDefPos, t) : hidden;
        Assert.Equal(expected.X, panel.AnchoredPosition.X, 2);
    }

    [Fact]
    public void A_panel_slid_in_comes_to_rest_exactly_on_its_place()
    {
        using var f = NearMissTests.Held(60f);
        var d = f.Dashboard;
        var panel = d.comboMImage!.UiRect;
        panel.AnchoredPosition = d.comboDefPos - new Vector2(TZ_UIDashboardDisplay.HiddenOffset, 0f);
        f.Player.combo = 5;
        f.Player.comboTime = 0f;
        // With the player's own step off, it cannot run the combo down during the four seconds,
        // which would send the panel back out before the check.
        f.Player.Enabled = false;
        f.Host.RunFor(4f);

        // Compared without a tolerance. Covering a share of the remaining way each frame only
        // brings a panel near its target, so being close is not enough here.
        Assert.Equal(d.comboDefPos, panel.AnchoredPosition);
    }

    [Fact]
    public void Panels_hold_still_while_time_stands_still_but_labels_update()
    {
        using var f = NearMissTests.Held(0f);
        var d = f.Dashboard;
        var panel = d.comboMImage!.UiRect;
        f.Player.combo = 5;
        f.Player.comboTime = 0f;
        // A time scale of zero makes the frame's game time zero, so the slide's share is zero as
        // well, although a combo of 5 calls for the panel. Labels do not depend on elapsed time
        // and must still change within these ten frames.
        f.Engine.Time.TimeScale = 0f;
        var before = panel.AnchoredPosition;
        f.Player.score = 4321.4f;
        f.Host.Step(10);
        Assert.Equal(before, panel.AnchoredPosition);
        Assert.Equal("4321", d.score!.Text);
        Assert.Equal("5", d.combo!.Text);
    }

    [Fact]
    public void Labels_show_the_run_in_their_formats()
    {
        // 87.6 must show as 88, which tells rounding from cutting off: a truncated speed would
        // read 87.
        using var f = NearMissTests.Held(87.6f);
        var p = f.Player;
        p.distance = 1.234f;
        p.highSpeedCurrent = 2.25f;
        p.opposideDirectionCurrent = 0.05f;
        p.timeLeft = 12.34f;
        f.Host.Step();
        var d = f.Dashboard;
        Assert.Equal("88", d.speed!.Text);
        // The expected text is built from the player's value after the step, because the player is
        // still enabled and may have changed it in that frame. The invariant culture fixes the
        // decimal point, so the test does not depend on the machine's language.
        Assert.Equal(p.distance.ToString("F2", System.Globalization.CultureInfo.InvariantCulture), d.distance!.Text);
        Assert.Equal(p.highSpeedCurrent.ToString("F1", System.Globalization.CultureInfo.InvariantCulture), d.highSpeed!.Text);
        Assert.Equal(p.opposideDirectionCurrent.ToString("F1", System.Globalization.CultureInfo.InvariantCulture), d.oppositeDirection!.Text);
        Assert.Equal(p.timeLeft.ToString("F1", System.Globalization.CultureInfo.InvariantCulture), d.timeLeft!.Text);
    }

    [Fact]
    public void Coins_and_gems_count_on_their_labels()
    {
        using var f = NearMissTests.Held(0f);
        var d = f.Dashboard;
        d.IncreaseCoinScore(5);
        d.IncreaseCoinScore(5);
        // Gems are counted by raising the field directly, while coins go through a method that
        // adds its argument: 5 and 5 give 10. Both labels are read after a frame, since the
        // dashboard writes them in its step.
        d.gemsScore++;
        f.Host.Step();
        Assert.Equal(10, d.coinScore);
        Assert.Equal("10", d.coinText!.Text);
        Assert.Equal("1", d.gemsText!.Text);
    }

    [Theory]
    [InlineData(Mode.Bomb, true)]
    [InlineData(Mode.OneWay, false)]
    public void The_bomb_bar_shows_only_in_bomb_mode_and_reads_the_health(Mode mode, bool shown)
    {
        using var f = RunFixture.Running(mode);
        f.Player.bombHealth = 50f;
        // The controller is switched off before the reference is dropped, because afterwards the
        // player no longer leads to it. Without a controller the player keeps the speed written
        // below.
        f.Player.carController!.Enabled = false;
        f.Player.carController = null;
        f.Player.speed = 60f;
        f.Host.Step();
        var bar = f.Dashboard.bombSlider!;
        Assert.Equal(shown, bar.SceneObject.ActiveSelf);
        if (shown)
        {
            // The bar runs from 0 to 1 while health is counted in hundredths: 50 gives 0.5. The
            // value is checked in bomb mode alone, as the bar is hidden otherwise.
            Assert.Equal(0.5f, bar.Value, 3);
        }
    }

    [Theory]
    [InlineData(Mode.TimeAttack, true)]
    [InlineData(Mode.TwoWay, false)]
    public void The_time_panel_shows_only_in_time_attack(Mode mode, bool shown)
    {
        using var f = RunFixture.Running(mode);
        Assert.Equal(shown, f.Dashboard.timeAttackImage!.SceneObject.ActiveSelf);
    }
}
