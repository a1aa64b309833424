/*
 * Checks what a gameplay scene has set up by the time it starts: the spawned bike, the level
 * layout, the lights, the sound volumes and the wait before the rider gets control. Tests that
 * need particular saved values write them into an empty fixture first, load the scene and step
 * once, because the checks read what the load made of those values. The others let the fixture
 * start the run from its arguments. Time is moved only by stepping the host, so waits are exact to
 * about a frame.
 */
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;
using Lanesplit.Scenes;

namespace Lanesplit.Tests.Run;

/// <summary>From the scene load to the hand-over of control: spawn, layout, lights, the wait in game time.</summary>
[Collection("Game")]
public sealed class RunStartTests
{
    [Fact]
    public void Control_is_handed_over_once_after_four_seconds_of_game_time()
    {
        // Starts without a scene, so that the load and the first step happen here and the state
        // straight after them can be checked.
        using var f = RunFixture.Empty(prefs: [(SaveKeys.SelectedModeIndex, 0), (SaveKeys.CurrentLevelNo, 3)]);
        f.Engine.Scenes.LoadNow(GameplayScene.DayBuildIndex);
        f.Host.Step();

        var bike = VehicleController.PlayerOf(f.Engine)!;
        Assert.Same(f.Controller.player, bike.SceneObject);
        Assert.False(bike.CanControl);
        Assert.True(bike.EngineRunning);
        Assert.False(f.Controller.gameStarted);
        Assert.True(bike.ForwardSpeed > 5f, "the bike starts rolling forward");

        // The two waits bracket the four seconds: at 3.9 s control must still be withheld, and at
        // 4.1 s it must have been given.
        f.Host.RunFor(3.9f);
        Assert.False(f.Controller.gameStarted);
        Assert.False(bike.CanControl);

        f.Host.RunFor(0.2f);
        Assert.True(f.Controller.gameStarted);
        Assert.True(bike.CanControl);
        // Runs on past a second full wait, so a repeated hand-over would log another start line
        // and make Assert.Single fail.
        f.Host.RunFor(5f);
        var started = Assert.Single(f.Engine.Log.Captured, l => l.Text.StartsWith("LevelStartCustomEvent_CurrentLevelForAnalytics is = ", StringComparison.Ordinal));
        Assert.Equal("LevelStartCustomEvent_CurrentLevelForAnalytics is = 3", started.Text);
    }

    [Fact]
    public void The_wait_does_not_advance_while_time_stands_still()
    {
        using var f = RunFixture.Start();
        f.Engine.Time.TimeScale = 0f;
        // Ten seconds is more than twice the wait, so a countdown on unscaled time would have
        // finished here.
        f.Host.RunFor(10f);
        Assert.False(f.Controller.gameStarted);

        f.Engine.Time.TimeScale = 1f;
        // With the scale back at 1 the whole wait is still ahead; 4.1 s covers the four seconds
        // with a little over.
        f.Host.RunFor(4.1f);
        Assert.True(f.Controller.gameStarted);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(7, true)]
    [InlineData(1, false)]
    [InlineData(4, false)]
    [InlineData(10, false)]
    [InlineData(0, false)]
    public void Levels_five_and_seven_ride_the_bridge(int level, bool bridge)
    {
        using var f = RunFixture.Start(level: level);
        // Both layouts are checked, since showing the bridge without hiding the plain road would
        // leave the two on top of each other.
        Assert.Equal(bridge, f.Controller.bridgeLevel!.ActiveSelf);
        Assert.Equal(!bridge, f.Controller.simpleLevel!.ActiveSelf);
    }

    [Theory]
    [InlineData(GameplayScene.DayBuildIndex, false)]
    [InlineData(GameplayScene.NightBuildIndex, true)]
    public void Night_switches_the_low_beams_on_at_spawn(int scene, bool lowBeams)
    {
        using var f = RunFixture.Start(scene: scene);
        Assert.Equal(lowBeams, VehicleController.PlayerOf(f.Engine)!.LowBeamHeadlightsOn);
    }

    [Theory]
    [InlineData(-1, 0, Mode.OneWay)]
    [InlineData(99, 0, Mode.TwoWay)]
    public void Saved_values_out_of_range_ride_safe_defaults_with_a_warning(int car, int expectedCar, Mode mode)
    {
        // One index lies below the catalogue and one above it; both must end as car 0, with a log
        // line naming the saved key.
        using var f = RunFixture.Start(mode: mode, car: car);
        Assert.Equal(expectedCar, f.Controller.selectedCarIndex);
        Assert.Contains(f.Engine.Log.Captured, l => l.Text.Contains("SelectedPlayerCarIndex", StringComparison.Ordinal));
        Assert.NotNull(f.Controller.player);
    }

    [Theory]
    [InlineData(7, Mode.OneWay)]
    [InlineData(-3, Mode.OneWay)]
    public void A_mode_index_that_is_no_mode_rides_one_way(int index, Mode expected)
    {
        // The index goes straight into the saved values as a bare number, since 7 and -3 are meant
        // to match no mode. The scene then has to read it and settle on one-way.
        using var f = RunFixture.Empty(prefs: [(SaveKeys.SelectedModeIndex, index), (SaveKeys.CurrentLevelNo, 1)]);
        f.Engine.Scenes.LoadNow(GameplayScene.DayBuildIndex);
        f.Host.Step();
        Assert.Equal(expected, f.Controller.mode);
    }

    [Fact]
    public void Without_a_dashboard_the_bike_is_only_looked_at()
    {
        using var f = RunFixture.Empty();
        // A scene with an empty build action holds no dashboard, which is the condition under
        // test.
        f.Engine.Scenes.Register(95, "Showroom", static _ => { });
        f.Engine.Scenes.LoadNow(95);
        var spawned = 0;
        TZ_PlayerHandler.OnPlayerSpawned += _ => spawned++;
        // The decoration must be registered before the spawn, because the spawned bike is expected
        // to carry the handler.
        VehicleCatalogue.DecoratePlayerVehicles(f.Engine, static root => root.AddComponent<TZ_PlayerHandler>());
        var bike = VehicleSpawner.Spawn(VehicleCatalogue.Get(0).playerVehicle, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, false, false, true);
        f.Host.Step(5);
        // The handler is present but switched off, so it neither announces a spawn nor becomes the
        // shared instance.
        Assert.False(bike.SceneObject.GetComponent<TZ_PlayerHandler>()!.Enabled);
        Assert.Equal(0, spawned);
        Assert.Null(TZ_PlayerHandler.instance);
    }

    [Fact]
    public void Pausing_twice_raises_paused_then_resumed()
    {
        using var f = RunFixture.Start();
        var seen = new List<string>();
        TZ_GamePlayHandler.OnPaused += () => seen.Add("paused");
        TZ_GamePlayHandler.OnResumed += () => seen.Add("resumed");
        // The same call pauses and resumes: the first turns the flag on, the second turns it off,
        // and each raises its own event once.
        f.Controller.Paused();
        Assert.True(f.Controller.paused);
        f.Controller.Paused();
        Assert.False(f.Controller.paused);
        Assert.Equal(["paused", "resumed"], seen);
    }

    [Fact]
    public void Soundtrack_ignores_the_listener_and_the_volumes_come_from_the_saved_values()
    {
        using var f = RunFixture.Empty(prefs: [(SaveKeys.CurrentLevelNo, 1)]);
        // The sound volume is silenced and the music volume is not, so the two cannot be mistaken
        // for each other after the load. Both are written before the load so that the scene starts
        // with them.
        f.Engine.Prefs.SetFloat(SaveKeys.SoundVolume, 0f);
        f.Engine.Prefs.SetFloat(SaveKeys.MusicVolume, 0.4f);
        f.Engine.Scenes.LoadNow(GameplayScene.DayBuildIndex);
        f.Host.Step();

        Assert.Equal(0f, f.Engine.Audio.ListenerVolume);
        Assert.Equal(0.4f, Ui.AudioManager.instance!.bgmSource!.Volume);
        var soundtrack = f.Controller.gameplaySoundtrack!;
        Assert.True(soundtrack.IsPlaying);
        Assert.True(soundtrack.IgnoreListenerVolume && soundtrack.IgnoreListenerPause);
        // The listener is at 0, so a source that obeyed it would come out at 0; anything above 0.1
        // shows that it is bypassed.
        Assert.True(soundtrack.EffectiveVolume > 0.1f, "heard although the sound volume is 0");
    }
}
