using BenchmarkDotNet.Attributes;
using Lanesplit.Engine.Hosting;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Autoplay;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;
using Lanesplit.Scenes;
using Lanesplit.Ui;

namespace Lanesplit.Bench;

/// <summary>
/// One frame of a one-way run ridden by the autoplay rider, by day (scene 3, level 1) and by night (scene 4,
/// level 4, with snow). The run is warmed up past the start wait and the first recycling of road and traffic, so the
/// figures are those of the steady ride: the allocated bytes per frame should be what the dashboard's labels need
/// when their shown digits change, and nothing else.
/// </summary>
[MemoryDiagnoser]
public class RunBench
{
    private HeadlessHost _host = null!;

    [Params(GameplayScene.DayBuildIndex, GameplayScene.NightBuildIndex)]
    public int Scene { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        TZ_GamePlayHandler.ResetStatics();
        TZ_PlayerHandler.ResetStatics();
        TZ_UIDashboardDisplay.ResetStatics();
        AudioManager.ResetStatics();
        RaceSession.Current = null;
        VehicleController.PlayerVehicle = null;
        _host = new HeadlessHost(new HeadlessOptions { PersistPrefs = false, LogToStderr = false });
        var e = _host.Engine;
        e.MakeCurrent();
        e.Scenes.Register(GameplayScene.DayBuildIndex, GameplayScene.DayName, GameplayScene.BuildDay);
        e.Scenes.Register(GameplayScene.NightBuildIndex, GameplayScene.NightName, GameplayScene.BuildNight);
        e.Prefs.SetInt(SaveKeys.SelectedModeIndex, (int)Mode.OneWay);
        e.Prefs.SetInt(SaveKeys.CurrentLevelNo, Scene == GameplayScene.NightBuildIndex ? 4 : 1);
        e.Prefs.SetInt(SaveKeys.SelectedPlayerCarIndex, 4);
        e.Scenes.LoadNow(Scene);
        AutoRider.Attach(e);
        e.CreateObject("Autoplay").AddComponent<RunAutoplay>();

        // Ten seconds: the start wait, the first sections and vehicles moved ahead, every pool at its size.
        _host.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
