/*
 * Runs the rain scene from start to saved result and compares it with dry runs where the
 * difference matters. The scoring tests borrow the held bike and the two-frame pass from
 * NearMissTests; the slide and sound tests ride the bike with its controller on and clear the road
 * of traffic. Waiting is done with StepUntil and a frame limit, so an expected state that fails to
 * come ends the test. The last test follows a whole run through the preferences and the run
 * records.
 */
using Lanesplit.Engine.Input;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Autoplay;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;

namespace Lanesplit.Tests.Run;

/// <summary>The rain scene as a run: what it pays, its slides ending as crashes or caught, and its saved results.</summary>
[Collection("Game")]
public sealed class RainRunTests
{
    private static readonly float Fast = SharedProperties.Default.minimumSpeedForGainScore + 20f;

    /// <summary>
    /// The day scene with a factor of 1 is the control: the same ride under the same sums must pay
    /// the plain amount.
    /// </summary>
    [Theory]
    [InlineData(GameplayScene.DayBuildIndex, 1f)]
    [InlineData(GameplayScene.RainBuildIndex, RainWeather.ScoreFactor)]
    public void A_near_miss_and_the_speed_pay_a_fifth_more_in_the_rain(int scene, float factor)
    {
        using var f = NearMissTests.Held(Fast, scene: scene);
        var events = NearMissTests.Listen();
        NearMissTests.Pass(f, Side.Left);

        var speedScore = 2f * Fast * f.Engine.Time.FrameDeltaTime * 0.05f;
        Assert.Equal([((int)(100f * factor), Side.Left)], events);
        // The factor covers the near miss and the score for speed alike, so it multiplies their
        // sum. The announced points above have the factor in them before the fraction is cut off.
        Assert.Equal((100f + speedScore) * factor, f.Player.score, 2);
    }

    [Theory]
    [InlineData("nobody")]
    [InlineData("the rider")]
    [InlineData("the autoplay rider")]
    public void A_slide_held_too_long_crashes_and_one_steered_against_is_caught(string catcher)
    {
        var catchIt = catcher != "nobody";
        using var f = RunFixture.Running(scene: GameplayScene.RainBuildIndex);
        // An empty road, so only the slide can end the ride.
        f.Engine.FindObjectOfType<TrafficPool>()!.SceneObject.SetActive(false);
        var bike = f.Player.carController!;
        // 140 km/h in metres per second, about 38.9. Holding full throttle and a turn at this
        // speed on the wet road is what brings on the slide.
        bike.SetForwardSpeed(140f / 3.6f);
        var input = f.Host.Input;
        input.Hold(Key.Up);
        input.Hold(Key.Right);
        f.StepUntil(() => bike.Sliding, 60, "a slide");
        if (catchIt)
        {
            // The turn is released first, because holding both directions would not be steering
            // against the slide. Up stays held, so the catch has to work under throttle.
            input.Release(Key.Right);
            if (catcher == "the autoplay rider")
            {
                // Attached in the middle of the slide, so the autoplay rider has to recognise one
                // it did not start.
                AutoRider.Attach(f.Engine);
            }
            else
            {
                input.Hold(Key.Left);
            }

            f.StepUntil(() => !bike.Sliding, 60, "the catch");
            input.Release(Key.Left);
            // Two more seconds of riding show that the slide was really caught and no crash
            // follows late.
            f.Host.RunFor(2f);
            Assert.False(f.Player.isCrashedAnimPlayed);
            Assert.False(bike.IsFrozen);
            return;
        }

        // Nobody steers against it, so the keys stay held until the crash. The bike freezes, and
        // the crash picture and the camera's end state are there at once, while the continue offer
        // comes later and is given 200 frames.
        f.StepUntil(() => f.Player.isCrashedAnimPlayed, 120, "the crash");
        Assert.True(bike.IsFrozen);
        Assert.True(f.Controller.crashPng!.ActiveSelf);
        Assert.True(f.Engine.FindObjectOfType<ChaseCamera>()!.GameOver);
        f.StepUntil(() => f.Controller.rewardedPanal!.ActiveSelf, 200, "the continue offer");
    }

    [Theory]
    [InlineData(SceneryQuality.Low, false)]
    [InlineData(SceneryQuality.Medium, true)]
    public void Low_quality_leaves_the_spray_out_and_keeps_the_rain(int quality, bool spray)
    {
        using var f = RunFixture.Running(scene: GameplayScene.RainBuildIndex);
        // The quality is changed with the run already under way, so it has to take effect without
        // loading the scene again. The bike is given 30 m/s so that there is spray to show at
        // medium quality.
        SceneryQuality.Set(f.Engine, quality);
        f.Player.carController!.SetForwardSpeed(30f);
        f.Host.Step(3);

        Assert.Equal(spray, f.Engine.FindObjectOfType<RainSpray>()!.ShownPuffs > 0);
        Assert.True(f.Engine.FindObjectOfType<RainEffects>()!.ShownStreaks > 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rain_nobody_will_see_keeps_its_streaks_still_and_still_pays_and_wets_the_ride(bool unwatched)
    {
        using var f = NearMissTests.Held(Fast, scene: GameplayScene.RainBuildIndex, unwatched: unwatched);
        var rain = f.Engine.FindObjectOfType<RainEffects>()!;
        f.Host.Step();
        var streak = f.Engine.Find("Streak")!.Transform;
        // One frame runs before this position is taken, so the first placing of the streaks is not
        // mistaken for movement.
        var before = streak.Position;
        f.Host.Step(3);

        Assert.True(rain.Raining);
        // An unwatched run saves the work of moving streaks, but it must still count as raining
        // and pay the rain's points, or its results would differ from a watched one.
        Assert.Equal(!unwatched, streak.Position != before);
        var events = NearMissTests.Listen();
        NearMissTests.Pass(f, Side.Left);
        Assert.Equal([((int)(100f * RainWeather.ScoreFactor), Side.Left)], events);
    }

    [Fact]
    public void The_rain_is_heard_louder_and_brighter_the_faster_the_bike_goes_and_a_dry_run_has_none()
    {
        // This run gets its own block so that it is disposed before the dry run starts.
        using (var f = RunFixture.Running(scene: GameplayScene.RainBuildIndex))
        {
            f.Engine.FindObjectOfType<TrafficPool>()!.SceneObject.SetActive(false);
            var bike = f.Player.carController!;
            var hiss = f.Engine.FindObjectOfType<RainSound>()!;
            bike.SetForwardSpeed(3f);
            f.Host.Step(2);
            // Copied as plain numbers, because the same source changes its volume and pitch when
            // the speed goes up.
            var (slowVolume, slowPitch) = (hiss.Source!.Volume, hiss.Source.Pitch);
            bike.SetForwardSpeed(140f / 3.6f);
            f.Host.Step(2);

            Assert.True(hiss.Source.IsPlaying);
            // The margin of 0.1 asks for a difference that can be heard, not just a rounding step;
            // for the pitch any rise will do.
            Assert.True(hiss.Source.Volume > slowVolume + 0.1f, $"{hiss.Source.Volume} against {slowVolume}");
            Assert.True(hiss.Source.Pitch > slowPitch);
        }

        using var dry = RunFixture.Running();
        Assert.Null(dry.Engine.FindObjectOfType<RainSound>());
    }

    [Fact]
    public void A_rain_run_by_night_is_ridden_to_the_finish_and_saved_like_any_other()
    {
        // The preferences are given before the scene is loaded, because the controller reads mode,
        // level and night while it starts. Mode index 0 is one-way, as the record at the end
        // confirms.
        using var f = RunFixture.Empty(4711, (SaveKeys.SelectedModeIndex, 0), (SaveKeys.CurrentLevelNo, 2), (SaveKeys.UnlockedMod1Levels, 3), (RainWeather.NightKey, 1));
        f.Engine.Scenes.LoadNow(GameplayScene.RainBuildIndex);
        f.Host.Step();
        Assert.Equal(DayOrNight.Rainy, f.Controller.dayOrNight);
        // Rain by day and by night share one scene and one DayOrNight value, so the fog distance
        // is what shows that the night key was followed.
        Assert.Equal(WorldLighting.RainyNight.FogEnd, f.Engine.Rendering.Settings.FogEnd);

        f.StepUntil(() => f.Controller.gameStarted, 400, "the start");
        f.Host.Input.Hold(Key.Up);
        // Three seconds of throttle earn a score above zero; without them a best score of 0 could
        // not be told from one that was not saved.
        f.Host.RunFor(3f);
        f.Host.Input.Tap(Key.C);
        f.StepUntil(() => f.Player.gameOver, 60, "the finish");
        f.Host.RunFor(3.5f);
        // The best score is stored as a whole number, so the fraction is cut off here too before
        // comparing.
        var score = (int)f.Player.score;
        Assert.True(score > 0);
        Assert.Equal(score, f.Pref(SaveKeys.BestScoreOneWay));
        Assert.Equal(1, f.Pref(SaveKeys.TotalPlayedCount));

        f.Controller.RestartGame();
        f.Host.Step(3);
        // Read from disk after the restart, and there must be exactly one record: neither the
        // finish nor the restart may write the run a second time.
        var r = Assert.Single(RunRecords.Load(RunRecords.PathIn(f.Engine.DataDirectory), f.Engine.Log));
        Assert.Equal((Mode.OneWay, 2, DayOrNight.Rainy, true, RunEnd.Finished), (r.Mode, r.Level, r.Light, r.Night, r.End));
        Assert.Equal(score, (int)r.Score);
        Assert.Equal(0, f.Engine.Log.ExceptionCount);
    }
}
