using Lanesplit.App;
using Lanesplit.Engine.Hosting;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Autoplay;
using Lanesplit.Scenes;
using Lanesplit.Ui;
using Lanesplit.Ui.Gauges;

namespace Lanesplit.Bench;

/// <summary>The ride the frame benchmarks measure: a gameplay scene ridden by the autoplay rider on the sport bike.</summary>
internal static class BenchRide
{
    /// <summary>
    /// Starts <paramref name="mode"/> at <paramref name="level"/> in <paramref name="scene"/> and rides ten seconds:
    /// the start wait, the first sections and vehicles moved ahead, every pool at its size. The ride then goes on
    /// for as long as the benchmark runs.
    /// </summary>
    public static HeadlessHost Start(int scene, Mode mode, int level)
    {
        GameState.Reset();
        var host = new HeadlessHost(new HeadlessOptions { PersistPrefs = false, LogToStderr = false });
        var e = host.Engine;
        e.MakeCurrent();
        e.Scenes.Register(GameplayScene.DayBuildIndex, GameplayScene.DayName, GameplayScene.BuildDay);
        e.Scenes.Register(GameplayScene.NightBuildIndex, GameplayScene.NightName, GameplayScene.BuildNight);
        e.Prefs.SetInt(SaveKeys.SelectedModeIndex, (int)mode);
        e.Prefs.SetInt(SaveKeys.CurrentLevelNo, level);
        e.Prefs.SetInt(SaveKeys.SelectedPlayerCarIndex, 4);
        e.Scenes.LoadNow(scene);
        AutoRider.Attach(e);
        // The frames measured must be frames of the ride: a level ends at its distance (1 km for level 1, well inside
        // the first iteration) and the rider gives up after five minutes, either of which would leave the benchmark
        // timing a results panel.
        e.CreateObject("Autoplay").AddComponent<RunAutoplay>().longestRide = float.PositiveInfinity;
        host.Step(600);
        if (e.FindObjectOfType<GameplaySlider>() is { } bar)
        {
            bar.maxDistance = float.PositiveInfinity;
        }

        return host;
    }

    /// <summary>
    /// Starts the ride again when the last one is over (the rider crashed out, the clock or the bomb ran out), so every
    /// measured frame is a frame of riding. Benchmarks call it between iterations, outside the measured frames.
    /// </summary>
    public static HeadlessHost KeepRiding(HeadlessHost host, int scene, Mode mode, int level)
    {
        if (TZ_PlayerHandler.instance is { IsDestroyed: false, gameOver: false } && TZ_PlayerHandler.gameStarted)
        {
            return host;
        }

        host.Dispose();
        return Start(scene, mode, level);
    }
}
