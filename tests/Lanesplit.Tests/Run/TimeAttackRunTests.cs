/*
 * Tests the time-attack clock against checkpoint gates, first with a gate volume placed on the
 * bike and then over a whole level. The placed gate is picked up in the steps after it is created,
 * so each test creates it, steps the host and then reads the clock or the bonus label. The full
 * level uses the road's own gates with the traffic switched off, and follows the run from the
 * hand-over of control to the results screen.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Physics;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;
using Lanesplit.Tests.Results;
using Lanesplit.Ui;
using Lanesplit.Ui.Gauges;
using Lanesplit.Ui.Results;

namespace Lanesplit.Tests.Run;

/// <summary>The time-attack clock with the seconds the checkpoint gates add, and a level ridden to its finish.</summary>
[Collection("Game")]
public sealed class TimeAttackRunTests
{
    /// <summary>
    /// The moment at which the gate is met. Running and Over both begin from a run under way, and
    /// Over then ends it; BeforeTheStart stays in the start wait.
    /// </summary>
    public enum When
    {
        Running,
        BeforeTheStart,
        Over,
    }

    [Theory]
    [InlineData(Mode.TimeAttack, When.Running, true)]
    [InlineData(Mode.OneWay, When.Running, false)]
    [InlineData(Mode.Bomb, When.Running, false)]
    [InlineData(Mode.TimeAttack, When.BeforeTheStart, false)]
    [InlineData(Mode.TimeAttack, When.Over, false)]
    public void A_gate_adds_its_seconds_only_to_a_time_attack_run_that_is_going(Mode mode, When when, bool adds)
    {
        using var f = when == When.BeforeTheStart ? RunFixture.Start(mode) : RunFixture.Running(mode);
        CrashTests.Hold(f);
        if (when == When.Over)
        {
            f.Player.OnGameOver(0f);
        }

        // The clock is expected to run down only in a live time-attack run; in the other cases
        // timeLeft must stay where it was.
        var counting = mode == Mode.TimeAttack && when == When.Running;
        var before = f.Player.timeLeft;
        // Elapsed time is read from the engine rather than worked out from the step count, so the
        // expectation holds at any frame time.
        var since = f.Engine.Time.Time;
        Gate(f);
        f.Host.Step(2);
        var counted = counting ? (float)(f.Engine.Time.Time - since) : 0f;
        // With 30 s left, 0.03 s ridden and a bonus of 3 s, the clock should read 32.97 s.
        var expected = before - counted + (adds ? TZ_PlayerHandler.CheckPointBonusSeconds : 0f);
        Assert.Equal(expected, f.Player.timeLeft, 0.02f);
        Assert.Equal(adds, f.Dashboard.timeBonus!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_bonus_shows_by_the_clock_for_a_moment_and_again_at_the_next_gate()
    {
        using var f = RunFixture.Running(Mode.TimeAttack);
        CrashTests.Hold(f);
        var label = f.Dashboard.timeBonus!;
        var gate = Gate(f);
        f.Host.Step(2);
        Assert.True(label.SceneObject.ActiveInHierarchy);
        Assert.Equal("+3 s", label.Text);

        // Out of the bike's way, so that it is not passed again when it is armed again.
        gate.Transform.Position += new Vector3(0f, 0f, 400f);
        // Waits just past the show time, so the label has gone before the next gate and its return
        // can only come from that gate.
        f.Host.RunFor(TZ_UIDashboardDisplay.TimeBonusShowSeconds + 0.1f);
        Assert.False(label.SceneObject.ActiveSelf);

        Gate(f);
        f.Host.Step(2);
        Assert.True(label.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Level_one_ridden_flat_out_on_an_empty_road_by_a_mid_priced_bike_is_completed_before_the_clock_runs_out()
    {
        // Integer division picks the middle of the catalogue and leans to the lower index: 10
        // entries give index 4.
        var car = (VehicleCatalogue.Count - 1) / 2;
        using var f = RunFixture.Start(Mode.TimeAttack, level: 1, car: car);
        // Set to level 1 only, so the value of 2 checked at the end has to come from completing
        // this run.
        f.Engine.Prefs.SetInt(SaveKeys.UnlockedMod2Levels, 1);
        f.Engine.FindObjectOfType<TrafficPool>()!.SceneObject.SetActive(false);
        // Held before the start, so the throttle is already open when control is handed over.
        f.Host.Input.Hold(Key.Up);
        f.StepUntil(() => f.Controller.gameStarted, 400, "the start");
        var startedAt = f.Engine.Time.Time;

        // gameOver becomes true whether the level is finished or the clock runs out, so the
        // progress bar is asked next which of the two it was.
        f.StepUntil(() => f.Player.gameOver, 60 * 40, "the end of the run");
        var bar = f.Engine.FindObjectOfType<GameplaySlider>()!;
        Assert.True(bar.isCompleted, $"the clock ran out at {f.Player.distance:F3} km");
        Assert.True(f.Player.timeLeft > 0f);
        // Riding longer than the level's own time with the clock still above zero is possible only
        // because gates added seconds.
        Assert.True(f.Engine.Time.Time - startedAt > f.Player.time[0], "finished inside the bare level time: the gates were not needed");
        Assert.Equal(2, f.Pref(SaveKeys.UnlockedMod2Levels));

        f.Host.Input.Release(Key.Up);
        // The results appear after a delay; the extra 0.2 s keeps the check clear of its edge.
        f.Host.RunFor(TZ_GameOverPanel.ResultsDelay + 0.2f);
        Assert.True(ResultsFixture.Shown(f));
        Assert.True(ResultsFixture.Active(f, "Complete Title"));
        Assert.False(ResultsFixture.Active(f, "Failed Title"));
        Assert.Equal(0, f.Engine.Log.ExceptionCount);
    }

    /// <summary>A checkpoint volume round the bike, as a gate of the road is when the bike rides through it.</summary>
    private static SceneObject Gate(RunFixture f)
    {
        var o = f.Engine.CreateObject("Gate Volume");
        o.Tag = RoadPool.CheckPointTag;
        o.Layer = Layers.Triggers;
        o.Transform.Position = f.Player.Transform.Position;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // A cube of 3 m centred on the bike reaches 1.5 m each way, so the bike is inside it from
        // the first step.
        box.Size = new Vector3(3f, 3f, 3f);
        o.AddComponent<CheckPoint>();
        return o;
    }
}
