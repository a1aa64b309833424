/*
 * Puts the unattended player into a real run and checks which buttons it presses and that looking
 * for the next one costs no memory. Board builds a RunAutoplay by hand from the controller's
 * panels and adds it to the engine, AutoPlayer holds the plan, and stepping the host lets them
 * act. Presses are read back from the captured log.
 */
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Tests.Run;

namespace Lanesplit.Tests.Autoplay;

/// <summary>The unattended player in a run: what it presses on the continue offer, and what it costs while riding.</summary>
[Collection("Game")]
public sealed class RunAutoplayTests
{
    [Fact]
    public void Taking_the_offer_with_no_video_closes_the_notice_then_declines_and_the_run_ends()
    {
        using var f = RunFixture.Start(Mode.TwoWay, level: 2, car: 4);
        var player = AutoPlayer.Ensure(f.Engine);
        player.Plan.AcceptContinue();
        var board = Board(f);
        f.StepUntil(() => f.Controller.gameStarted, 400, "the start");
        // The throttle stays held after the steering is released, so the bike rides on until the
        // run ends.
        f.Host.Input.Hold(Key.Up);
        f.Host.RunFor(0.5f);
        f.Host.Input.Hold(Key.Left);
        f.Host.RunFor(1.2f);
        f.Host.Input.Release(Key.Left);

        f.StepUntil(() => f.Player.gameOver, 900, "the end of the run");

        string[] pressed = [.. f.Engine.Log.Captured.Where(e => e.Text.StartsWith("autoplay:", StringComparison.Ordinal)).Select(e => e.Text)];
        // The whole list is compared in order, so an extra or repeated press fails too. No ad
        // network is installed here, so accepting leads to the notice, and declining follows once
        // that is closed.
        Assert.Equal(
            ["autoplay: pressing 'Continue Button' in the run", "autoplay: pressing 'Ok Button' in the run", "autoplay: pressing 'No Thanks Button' in the run"],
            pressed);
        Assert.False(f.Controller.rewardedPanal!.ActiveSelf);
        Assert.False(f.Controller.adnotavaiPanal!.ActiveSelf);
        Assert.False(f.Engine.Input.PointerHeld);
        Assert.Null(board.NextTarget(player.Plan));
    }

    [Fact]
    public void A_ride_without_an_end_is_left_through_the_pause_menu()
    {
        using var f = RunFixture.Running(Mode.OneWay, level: 0);
        AutoPlayer.Ensure(f.Engine);
        // Shortened so that the ride limit is reached within the 600 steps allowed below.
        Board(f).longestRide = 3f;

        f.StepUntil(() => f.ActiveScene == RunFixture.StandInMenu, 600, "the main menu");

        Assert.Equal(1, f.Engine.Log.Captured.Count(e => e.Text == "autoplay: pressing 'Pause Button' in the run"));
        Assert.Equal(1, f.Engine.Log.Captured.Count(e => e.Text == "autoplay: pressing 'Main Menu Button' in the run"));
    }

    [Fact]
    public void Looking_at_a_running_race_allocates_nothing()
    {
        using var f = RunFixture.Running(Mode.OneWay, level: 1);
        var player = AutoPlayer.Ensure(f.Engine);
        var board = Board(f);
        f.Host.Step(120);
        // One call before measuring keeps first-use allocations out of the count.
        board.NextTarget(player.Plan);

        // The counter belongs to the current thread, so the loop must stay on it. Over 1000 calls
        // even one small object per call adds up to thousands of bytes.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            Assert.Null(board.NextTarget(player.Plan));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The fields are filled before the component is added, so the engine never runs it without its
    /// buttons.
    /// </summary>
    private static RunAutoplay Board(RunFixture f)
    {
        var c = f.Controller;
        var board = new RunAutoplay
        {
            controller = c,
            accept = ButtonIn(c.rewardedPanal!, "Continue Button"),
            decline = ButtonIn(c.rewardedPanal!, "No Thanks Button"),
            noAdOk = ButtonIn(c.adnotavaiPanal!, "Ok Button"),
        };
        f.Engine.CreateObject("Autoplay").Add(board);
        return board;
    }

    private static Button ButtonIn(SceneObject root, string name) => root.Transform.FindDeep(name)!.SceneObject.GetComponent<Button>()!;
}
