using BenchmarkDotNet.Attributes;
using Lanesplit.App;
using Lanesplit.Engine.Hosting;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Autoplay;
using Lanesplit.Scenes;

namespace Lanesplit.Bench;

/// <summary>One frame of the free-ride scene headless: the endless road and 60 traffic vehicles around a catalogue bike that the built-in rider rides.</summary>
[MemoryDiagnoser]
public class FreeRideBench
{
    private HeadlessHost _host = null!;

    [Params(0, 1)]
    public int Mode { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { PersistPrefs = false, LogToStderr = false, FrameTime = 1f / 60f });
        _host.Engine.MakeCurrent();
        _host.Engine.Prefs.SetInt(SaveKeys.SelectedModeIndex, Mode);
        _host.Engine.Prefs.SetInt(FreeRideScene.TrafficKey, 60);
        _host.Engine.Scenes.Register(FreeRideScene.BuildIndex, FreeRideScene.SceneName, FreeRideScene.Build);
        AutoRider.Attach(_host.Engine);
        _host.Engine.Scenes.LoadNow(FreeRideScene.BuildIndex);

        // Warm up: first frames, lists reaching their size, every section and vehicle recycled at least once.
        _host.Step(3600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        GameState.Reset();
    }

    [Benchmark]
    public void Frame() => _host.Step();
}
