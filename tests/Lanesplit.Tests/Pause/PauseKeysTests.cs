/*
 * Tries the ways into and out of a pause other than the on-screen button: Escape, the pad's Start
 * and a lost window focus. Input and focus are noticed when the host steps a frame, so such a
 * change is followed by a step before anything is asserted. The results are read from the
 * controller's paused flag, the panel and the time scale.
 */
using Lanesplit.Engine.Input;
using Lanesplit.Scenes;
using Lanesplit.Tests.Run;
using static Lanesplit.Tests.Pause.PauseFixture;

namespace Lanesplit.Tests.Pause;

/// <summary>Escape, the pad's Start and a lost window focus reach the pause exactly as the pause button does.</summary>
[Collection("Game")]
public sealed class PauseKeysTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_or_start_pauses_and_resumes_a_run(bool pad)
    {
        using var f = RunFixture.Running();
        void Press()
        {
            // Start is held for one frame and released for the next, as Escape does for the key,
            // so the second Press counts as a new one.
            if (pad)
            {
                f.Host.Input.Hold(PadButton.Start);
                f.Host.Step();
                f.Host.Input.Release(PadButton.Start);
                f.Host.Step();
            }
            else
            {
                Escape(f);
            }
        }

        Press();
        Assert.True(f.Controller.paused);
        Assert.True(PanelShown(f));
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Press();
        Assert.False(f.Controller.paused);
        Assert.False(PanelShown(f));
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void Escape_closes_the_options_first_and_resumes_on_the_next_press()
    {
        using var f = RunFixture.Running();
        Escape(f);
        Button(f, GameplayScenePause.OptionsButtonName).Click();
        // With the options open, this press only goes back to the buttons. The run stays paused
        // until the next one.
        Escape(f);
        Assert.True(f.Controller.paused);
        Assert.True(Find(f, GameplayScenePause.PausedButtonsName).ActiveInHierarchy);
        Assert.False(Find(f, GameplayScenePause.OptionsPanelName).ActiveSelf);
        Escape(f);
        Assert.False(f.Controller.paused);
    }

    [Fact]
    public void Losing_focus_pauses_once_and_getting_it_back_leaves_the_pause_to_the_player()
    {
        using var f = RunFixture.Running();
        f.Engine.HasFocus = false;
        f.Host.Step();
        Assert.True(f.Controller.paused);
        f.Engine.HasFocus = true;
        f.Host.Step();
        // A second loss of focus during the pause must not act as a toggle and resume the run. The
        // extra frames would show a late change.
        f.Engine.HasFocus = false;
        f.Host.Step(3);
        Assert.True(f.Controller.paused);
        Assert.True(PanelShown(f));
    }

    [Fact]
    public void The_start_count_can_be_paused_and_its_wait_holds_still_meanwhile()
    {
        using var f = RunFixture.Start();
        f.Host.Step(10);
        Assert.True(f.Controller.WaitingForStart);
        Escape(f);
        Assert.True(f.Controller.paused);
        // Six seconds go by in the pause without the run starting. After the resume, what is left
        // of the wait has to end within 400 steps.
        f.Host.RunFor(6f);
        Assert.False(f.Controller.gameStarted);
        Escape(f);
        f.StepUntil(() => f.Controller.gameStarted, 400, "the start after the pause");
    }

    public static TheoryData<string> Blockers => ["crash", "offer", "ended"];

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Nothing_pauses_over_a_crash_the_continue_offer_or_an_ended_run(string blocker)
    {
        using var f = RunFixture.Running();
        // Each state is set directly instead of being ridden into, and the default branch stands
        // for "ended".
        switch (blocker)
        {
            case "crash":
                f.Controller.crashPng!.SetActive(true);
                break;
            case "offer":
                f.Player.RewardedPanalEnable();
                break;
            default:
                f.Controller.gameStarted = false;
                break;
        }

        // Both the key and the lost focus are tried against the same blocker, and neither may
        // pause.
        Escape(f);
        f.Engine.HasFocus = false;
        f.Host.Step();
        Assert.False(f.Controller.paused);
        Assert.False(PanelShown(f));
    }
}
