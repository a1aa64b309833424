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
/// One frame of a day run in each mode, ridden by the autoplay rider, warmed past the start wait and the first
/// recycling of road and traffic. A steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RunModesBench
{
    private HeadlessHost _host = null!;

    [Params(Mode.OneWay, Mode.TwoWay, Mode.TimeAttack, Mode.Bomb)]
    public Mode Mode { get; set; }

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
        e.Prefs.SetInt(SaveKeys.SelectedModeIndex, (int)Mode);
        e.Prefs.SetInt(SaveKeys.CurrentLevelNo, 1);
        e.Prefs.SetInt(SaveKeys.SelectedPlayerCarIndex, 4);
        e.Scenes.LoadNow(GameplayScene.DayBuildIndex);
        AutoRider.Attach(e);
        e.CreateObject("Autoplay").AddComponent<RunAutoplay>();
        _host.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
