using Lanesplit.App;
using Lanesplit.Engine.Hosting;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Autoplay;
using Lanesplit.Scenes;

namespace Lanesplit.Bench;

/// <summary>The ride the frame benchmarks measure: a gameplay scene ridden by the autoplay rider on the sport bike.</summary>
internal static class BenchRide
{
    /// <summary>
    /// Starts <paramref name="mode"/> at <paramref name="level"/> in <paramref name="scene"/> and rides ten seconds:
    /// the start wait, the first sections and vehicles moved ahead, every pool at its size.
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
        e.CreateObject("Autoplay").AddComponent<RunAutoplay>();
        host.Step(600);
        return host;
    }
}
