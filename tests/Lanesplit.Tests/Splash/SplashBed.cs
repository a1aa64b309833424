using Lanesplit.Engine.Core;
using Lanesplit.Engine.Hosting;
using Lanesplit.Engine.Ui;
using Lanesplit.Ui.Splash;

namespace Lanesplit.Tests.Splash;

/// <summary>
/// The game harness whose scene 1 is a bare splash (a bar and the loader, no facade) and whose other scenes are
/// empty stand-ins. Frames last 1/64 s, so the bar's steps add up exactly.
/// </summary>
internal sealed class SplashBed : IDisposable
{
    public const float Frame = 1f / 64f;

    public const string NoFacade = "Cannot Find Object with AdsPlugin Attached.............";

    public SplashBed(float rate, float barMax = 100f, bool withBar = true, int[]? scenes = null, float? timeScale = null)
    {
        Harness = new GameHarness(GameHarness.InMemory with { FrameTime = Frame }, sceneTable: false);
        Engine.Scenes.Register(1, "Splash", e =>
        {
            var canvas = UiBuilder.Canvas(e, "Splash");
            var bar = withBar ? UiBuilder.ProgressBar(canvas, "Bar", 0f, barMax) : null;
            Loader = canvas.SceneObject.Add(new Splsah { loadingBar = bar, timeSmoother = rate });
        });
        foreach (var index in scenes ?? [2])
        {
            Engine.Scenes.Register(index, "Scene" + index, static _ => { });
        }

        if (timeScale is float scale)
        {
            Engine.Time.TimeScale = scale;
        }

        Engine.Scenes.LoadNow(1);
    }

    public GameHarness Harness { get; }

    public GameHost Host => Harness.Host;

    public GameEngine Engine => Harness.Engine;

    public Splsah Loader { get; private set; } = null!;

    public Slider? Bar => Loader.loadingBar;

    public int ActiveScene => Engine.Scenes.Active?.BuildIndex ?? -1;

    public int Frames { get; private set; }

    public void Step()
    {
        Host.Step();
        Frames++;
        if (AdFrame < 0 && Loader.adDisplayed)
        {
            AdFrame = Frames;
        }

        if (LoadFrame < 0 && Loader.timerCompleted)
        {
            LoadFrame = Frames;
        }

        if (SwitchFrame < 0 && ActiveScene != 1)
        {
            SwitchFrame = Frames;
        }
    }

    /// <summary>Frame (counted from 1) on which the ad was first asked for, the load started, the scene switched; -1 until then.</summary>
    public int AdFrame { get; private set; } = -1;

    public int LoadFrame { get; private set; } = -1;

    public int SwitchFrame { get; private set; } = -1;

    /// <summary>Steps until the splash has given way to another scene, or for at most this many frames.</summary>
    public void RunToSwitch(int maxFrames = 20_000)
    {
        for (var i = 0; i < maxFrames && SwitchFrame < 0; i++)
        {
            Step();
        }
    }

    public int LogCount(string text) => Harness.LogCount(text);

    public void Dispose() => Harness.Dispose();
}
