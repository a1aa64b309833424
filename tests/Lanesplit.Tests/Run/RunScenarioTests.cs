/*
 * Plays two-way runs by holding and releasing keys, then checks the crash, the declined offer, the
 * saved values and the log. Both tests go through one helper that waits for the start, opens the
 * throttle and swerves left, so a fixture must already be started when it is called. The first
 * test then waits for crash, offer and decline in that order, each depending on the one before.
 * The second rides one seeded run twice and compares the results.
 */
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Save;

namespace Lanesplit.Tests.Run;

/// <summary>Whole runs driven by scripted keys: into the oncoming traffic, the crash, the offer, and the saved results.</summary>
[Collection("Game")]
public sealed class RunScenarioTests
{
    [Fact]
    public void Steering_into_oncoming_traffic_crashes_and_an_unattended_offer_is_declined_and_saved()
    {
        using var f = RunFixture.Start(Mode.TwoWay, level: 2, car: 4);
        // The unattended player declines the first offer it sees, through the offer's own button.
        AutoPlayer.Ensure(f.Engine);
        var offer = f.Controller.rewardedPanal!.Transform;
        f.Engine.CreateObject("Autoplay").Add(new RunAutoplay
        {
            controller = f.Controller,
            accept = offer.FindDeep("Continue Button")!.SceneObject.GetComponent<Button>(),
            decline = offer.FindDeep("No Thanks Button")!.SceneObject.GetComponent<Button>(),
        });
        RideIntoOncomingTraffic(f);
        f.StepUntil(() => f.Player.isCrashedAnimPlayed, 900, "a crash");
        f.StepUntil(() => f.Controller.rewardedPanal!.ActiveSelf, 200, "the offer");
        f.StepUntil(() => f.Player.gameOver, 200, "the decline");
        Assert.False(f.Controller.rewardedPanal!.ActiveSelf);
        f.Host.RunFor(1.1f);
        Assert.Equal(1, f.Pref(SaveKeys.TotalPlayedCount));
        // The saved best is the score cut to a whole number, not rounded: 812.9 is expected as
        // 812.
        Assert.Equal((int)f.Player.score, f.Pref(SaveKeys.BestScoreTwoWay));
        Assert.True(f.Player.score > 0f);
        Assert.Equal(0, f.Engine.Log.ExceptionCount);
        // Ties the decline to the button press, so a run that ended some other way would not pass.
        Assert.Contains(f.Engine.Log.Captured, e => e.Text == "autoplay: pressing 'No Thanks Button' in the run");
    }

    [Fact]
    public void The_same_seed_and_keys_ride_the_same_run()
    {
        // Tuples compare member by member and the floats exactly, so the smallest drift between
        // the two rides fails.
        Assert.Equal(Ride(), Ride());
    }

    private static (float Score, float Distance, int NearMisses, bool Crashed) Ride()
    {
        using var f = RunFixture.Start(Mode.TwoWay, level: 2, car: 4, seed: 77);
        RideIntoOncomingTraffic(f);
        // A fixed number of steps, not a wait for the crash, so both rides are compared at the
        // same moment.
        f.Host.Step(300);
        return (f.Player.score, f.Player.distance, f.Player.nearMisses, f.Player.isCrashedAnimPlayed);
    }

    /// <summary>Waits out the start, then full throttle and a swerve left across the centre line.</summary>
    private static void RideIntoOncomingTraffic(RunFixture f)
    {
        f.StepUntil(() => f.Controller.gameStarted, 400, "the start");
        f.Host.Input.Hold(Key.Up);
        f.Host.RunFor(0.5f);
        f.Host.Input.Hold(Key.Left);
        f.Host.RunFor(1.2f);
        // Only the swerve ends here; the throttle key stays held for whatever the caller does
        // next.
        f.Host.Input.Release(Key.Left);
    }
}
