/*
 * Plays a run to one of its endings in the gameplay scene and checks the results, what the crash
 * sequence leaves on screen, the pause button and the saved counters. Tests take a run already
 * under way from CrashTests.Running, and most hand it to End, which forces the chosen ending and
 * returns before the results are waited for. A test that reads the results must therefore step on
 * until ResultsFixture reports them shown. The pause tests press the button through its click
 * event instead of through input.
 */
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Audio;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Game.Save;
using Lanesplit.Scenes;
using Lanesplit.Tests.Results;
using Lanesplit.Ui.Results;

namespace Lanesplit.Tests.Run;

/// <summary>How a run ends, played through the gameplay scene: what the results say and offer, and what is left on screen.</summary>
[Collection("Game")]
public sealed class RunEndFlowTests
{
    public enum Ending
    {
        /// <summary>
        /// Reached by calling the completion check directly, so no test has to ride the level's
        /// length.
        /// </summary>
        Finish,
        CrashDeclined,
        /// <summary>
        /// Differs from a declined crash only in who closes the offer: its own countdown instead of
        /// the player's answer.
        /// </summary>
        CrashTimedOut,
        ClockOut,
        BombOff,
    }

    /// <summary>
    /// The title alone does not decide the buttons. A finished one-way run offers the next level
    /// while a finished two-way run with the same title does not, and a crash offers the skip in
    /// one-way and time attack but not in two-way.
    /// </summary>
    [Theory]
    [InlineData(Mode.OneWay, Ending.Finish, "LEVEL COMPLETE", true, false)]
    [InlineData(Mode.OneWay, Ending.CrashDeclined, "CRASHED OUT", false, true)]
    [InlineData(Mode.TimeAttack, Ending.CrashTimedOut, "CRASHED OUT", false, true)]
    [InlineData(Mode.TimeAttack, Ending.ClockOut, "TIME UP", false, true)]
    [InlineData(Mode.TwoWay, Ending.Finish, "LEVEL COMPLETE", false, false)]
    [InlineData(Mode.TwoWay, Ending.CrashDeclined, "CRASHED OUT", false, false)]
    [InlineData(Mode.Bomb, Ending.BombOff, "BOMB EXPLODED", false, false)]
    public void The_results_say_how_the_run_ended_and_offer_only_what_leads_somewhere(Mode mode, Ending ending, string title, bool next, bool skip)
    {
        using var f = CrashTests.Running(mode);
        End(f, ending);
        f.StepUntil(() => ResultsFixture.Shown(f), 600, "the results");

        var panel = ResultsFixture.Panel(f);
        // The panel holds separate elements for success and failure, so the title is read from
        // whichever is active; if the first success element is hidden, the failure one must carry
        // the text.
        var shownTitle = panel.completElements[0].ActiveSelf ? panel.completElements[0] : panel.failedtElements[0];
        Assert.Equal(title, shownTitle.GetComponent<Label>()!.Text);
        Assert.Equal(next, ResultsFixture.Active(f, GameplaySceneResults.NextButtonName));
        Assert.Equal(skip, ResultsFixture.Active(f, GameplaySceneResults.SkipButtonName));
        Assert.True(ResultsFixture.Active(f, GameplaySceneResults.RestartButtonName));
        Assert.True(ResultsFixture.Active(f, GameplaySceneResults.MainMenuButtonName));
        Assert.True(ResultsFixture.Active(f, GameplaySceneResults.DoubleButtonName));

        // Nothing of the crash sequence is left over the results.
        Assert.False(f.Controller.crashPng!.ActiveInHierarchy);
        Assert.False(f.Controller.rewardedPanal!.ActiveInHierarchy);
        // A finish must start the jingle exactly once, and a failed run must not start it at all.
        Assert.Equal(ending == Ending.Finish ? 1 : 0, f.Engine.Audio.Recorder!.CountPlayed(GameSounds.WinJingleLoop));
    }

    [Theory]
    [InlineData(Ending.CrashDeclined)]
    [InlineData(Ending.CrashTimedOut)]
    public void The_crash_picture_goes_when_the_offer_closes_without_a_continue(Ending ending)
    {
        using var f = CrashTests.Running();
        // For a declined offer no frame is stepped after the answer, so the offer, the picture and
        // the game-over flag must all have changed within that one call.
        End(f, ending);
        Assert.False(f.Controller.rewardedPanal!.ActiveSelf);
        Assert.False(f.Controller.crashPng!.ActiveSelf);
        Assert.True(f.Player.gameOver);
    }

    [Fact]
    public void The_pause_button_does_nothing_during_the_crash_sequence_or_after_the_run()
    {
        using var f = CrashTests.Running();
        var pause = f.Controller.gameplayCanvas!.Transform.FindDeep(GameplayScene.PauseButtonName)!.SceneObject.GetComponent<Button>()!;

        // The first press comes straight after the ram, before the offer has opened, and the
        // second while it is open.
        CrashTests.Ram(f, 20f);
        pause.OnClick.Invoke();
        Assert.False(f.Controller.paused);
        f.StepUntil(() => f.Controller.rewardedPanal!.ActiveSelf, 200, "the offer");
        pause.OnClick.Invoke();
        Assert.False(f.Controller.paused);

        // The offer's countdown still ends the run, and the results follow.
        var timer = f.Controller.rewardedPanal!.GetComponent<RewardedTimer>()!;
        // Runs the countdown's remaining time plus 0.2 s, so that the offer has expired before the
        // third press.
        f.Host.RunFor(timer.currentTime + 0.2f);
        pause.OnClick.Invoke();
        Assert.False(f.Controller.paused);
        f.Host.RunFor(TZ_GameOverPanel.ResultsDelay + 0.2f);
        Assert.True(ResultsFixture.Shown(f));
    }

    [Fact]
    public void The_pause_button_pauses_and_resumes_a_run_in_progress()
    {
        using var f = CrashTests.Running();
        var pause = f.Controller.gameplayCanvas!.Transform.FindDeep(GameplayScene.PauseButtonName)!.SceneObject.GetComponent<Button>()!;
        pause.OnClick.Invoke();
        Assert.True(f.Controller.paused);
        pause.OnClick.Invoke();
        Assert.False(f.Controller.paused);
    }

    [Fact]
    public void Counters_at_the_integer_limit_stay_there_after_a_run()
    {
        using var f = CrashTests.Running();
        f.Engine.Prefs.SetInt(SaveKeys.TotalPlayedCount, int.MaxValue);
        // Five below the limit, so a payout above 5 would wrap to a negative number if it were
        // added without a cap. The play count and the gems already stand at the limit, where
        // adding even one would wrap.
        f.Engine.Prefs.SetInt(SaveKeys.Currency, int.MaxValue - 5);
        f.Engine.Prefs.SetInt(SaveKeys.Gems, int.MaxValue);
        // The controller keeps its own play count beside the saved one, so both are set to the
        // limit.
        f.Controller.totalPlayedCount = int.MaxValue;
        f.Dashboard.gemsScore = 3;
        f.Player.nearMisses = int.MaxValue;
        End(f, Ending.Finish);
        f.StepUntil(() => ResultsFixture.Shown(f), 600, "the results");
        Assert.Equal(int.MaxValue, f.Pref(SaveKeys.TotalPlayedCount));
        Assert.Equal(int.MaxValue, f.Pref(SaveKeys.Currency));
        Assert.Equal(int.MaxValue, f.Pref(SaveKeys.Gems));
        Assert.Equal(0, f.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// Brings the run to the given ending and stops there; the crash cases return with the offer
    /// closed, the clock and bomb cases with the game-over flag set.
    /// </summary>
    private static void End(RunFixture f, Ending ending)
    {
        switch (ending)
        {
            case Ending.Finish:
                f.Player.CheckForComplete();
                break;
            case Ending.CrashDeclined:
                CrashTests.Ram(f, 20f);
                // The offer opens some frames after the ram, and the refusal answers an open
                // offer.
                f.StepUntil(() => f.Controller.rewardedPanal!.ActiveSelf, 200, "the offer");
                f.Controller.AgainLevelStart_NO();
                break;
            case Ending.CrashTimedOut:
                CrashTests.Ram(f, 20f);
                f.StepUntil(() => f.Controller.rewardedPanal!.ActiveSelf, 200, "the offer");
                // Waiting for the opening first matters: before the offer appears, the condition
                // that it is inactive would hold at once and the run would not have ended.
                f.StepUntil(() => !f.Controller.rewardedPanal!.ActiveSelf, 600, "the countdown");
                break;
            case Ending.ClockOut:
                f.Player.timeLeft = 0.05f;
                f.StepUntil(() => f.Player.gameOver, 60, "the clock");
                break;
            case Ending.BombOff:
                f.Player.speed = 40f;
                f.Player.bombTriggered = true;
                // An armed bomb at 80 or below loses 10 health a second, so 0.05 is used up after
                // 0.005 s of burning.
                f.Player.bombHealth = 0.05f;
                f.StepUntil(() => f.Player.gameOver, 60, "the bomb");
                break;
        }
    }
}
