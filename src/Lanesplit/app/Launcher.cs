using Lanesplit.Platform.Autoplay;
using Lanesplit.Analytics;
using Lanesplit.Ads;
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Hosting;
using Lanesplit.Engine.Raylib;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Input;
using Lanesplit.Platform.Sdk;

namespace Lanesplit.App;

/// <summary>
/// The program from command line to quit: parse the options, start the window or the headless host, register the
/// scenes, write the --set preferences, load the first scene and run frames until the budget is spent or the window
/// closes. Tests call <see cref="Run"/> in-process with --headless.
/// </summary>
public static class Launcher
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    /// <summary>Runs once the first scene is loaded; tests use it to make a run fail after its start.</summary>
    internal static Action<GameEngine>? AfterFirstScene { get; set; }

    /// <summary>Runs the game; returns 0 on a normal quit, 1 after an unhandled exception, 2 for a bad command line.</summary>
    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var parsed = CommandLine.Parse(args, SceneTable.Contains, output);
        if (parsed.ExitCode is int code)
        {
            return code;
        }

        // The paths are checked here, not while parsing: a check makes the folders it needs.
        var errors = parsed.IsValid ? PathChecks.Problems(parsed.Options!) : [.. parsed.Errors];
        if (errors.Count > 0)
        {
            foreach (var message in errors)
            {
                error.WriteLine("error: " + message);
            }

            error.WriteLine();
            CommandLine.WriteUsage(error);
            return ExitUsage;
        }

        return Play(parsed.Options!, error);
    }

    private static int Play(AppOptions options, TextWriter error)
    {
        HeadlessHost? headless = null;
        WindowHost? window = null;
        GameEngine? engine = null;
        PlayStats? play = null;
        GameState.Reset();
        try
        {
            var screen = new System.Numerics.Vector2(options.Width, options.Height);
            if (options.Headless)
            {
                headless = new HeadlessHost(new HeadlessOptions
                {
                    FrameTime = 1f / 60f,
                    DataDirectory = options.DataDirectory,
                    // Today's date, moving with the frames: the services' delays then end at the same frame on every run.
                    Clock = new ManualClock(TimeProvider.System.GetUtcNow(), TimeZoneInfo.Local),
                    Seed = options.Seed,
                    LogToFile = true,
                    LogToStderr = true,
                    VerboseLog = options.Verbose,
                    ScreenSize = screen,
                });
                engine = headless.Engine;
            }
            else
            {
                // The fonts' atlases need no window: rasterize them while the engine starts and the window opens.
                WindowPrewarm.Begin();
                engine = new GameEngine(new EngineOptions
                {
                    DataDirectory = options.DataDirectory,
                    Clock = TimeProvider.System,
                    Seed = options.Seed,
                    VerboseLog = options.Verbose,
                })
                {
                    ScreenSize = screen,
                };
            }

            engine.MakeCurrent();
            engine.Services.Set(options);

            // Links leave the game only as web addresses handed to the desktop's opener, never through a shell.
            engine.OpenLink = new SafeLinkOpener(engine.Log).Open;
            if (options.Headless)
            {
                GameSounds.WarmUp();
            }

            Kavex_Analytics.HookConsent();
            engine.Log.Info($"Lanesplit starting {(options.Headless ? "headless" : "in a window")}, data in {engine.DataDirectory}");
            if (options.Headless && options.ScreenshotPath != null)
            {
                engine.Log.Warning("--screenshot is ignored with --headless: nothing is drawn");
            }

            // The saved display choices, with the command line's over them for this start only.
            var display = DisplaySettings.Load(engine.Prefs, engine.Log).With(options);
            if (!options.Headless)
            {
                var opening = RenderChoice.BeforeWindow(options.Quality, engine.Prefs);
                window = new WindowHost(engine, new WindowOptions
                {
                    Width = display.Width,
                    Height = display.Height,
                    Fullscreen = display.Fullscreen,
                    Antialiasing = opening.Antialiasing,
                    Quality = opening.Quality,
                    FrameRateCap = display.FrameRateCap,
                    Vsync = display.Vsync,
                    Icon = new WindowIcon(GameIcon.WindowSize, GameIcon.Paint(GameIcon.WindowSize)),
                });
                engine.Log.Info(RenderChoice.AfterWindow(opening, window.RendererName, window.Antialiased, engine.Prefs, out var quality));
                window.Quality = quality;
                GameDisplay.Install(engine, display, quality);
            }
            else
            {
                if (options.Quality != null || options.FrameRateCap != null)
                {
                    engine.Log.Warning("--quality and --fps-cap are ignored with --headless: nothing is drawn");
                }

                GameDisplay.Install(engine, display, RenderQuality.High);
            }

            SceneTable.Register(engine.Scenes);
            AdNetwork.Install(engine, new AdNetworkSettings { Fill = options.Ads.Fill, LatencySeconds = options.Ads.LatencySeconds, Seed = options.Ads.Seed });
            PrefSettings.Apply(engine.Prefs, options.Settings);
            // After --set, so a binding written there is the one read.
            GameControls.Of(engine);
            if (options.Autoplay)
            {
                // Before any scene, so the rider presses its keys before the bike reads them in each physics step.
                AutoRider.Attach(engine);
                AutoPlayer.Ensure(engine);
            }

            engine.Scenes.LoadNow(options.Scene);
            AfterFirstScene?.Invoke(engine);

            // A scene load leaves the whole previous scene behind as garbage. Collecting it at once, while the loading
            // frame is slow anyway, and handing the memory back keeps a long session at the size of one scene rather
            // than letting the heap's budget creep up with every load. The first scene has nothing to leave behind.
            engine.Scenes.SceneLoaded += static _ => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

            var budget = options.FrameBudget;
            var stats = options.StatsPath != null ? new FrameStats(budget ?? FrameStats.OpenEndedCapacity) : null;
            play = stats != null ? new PlayStats(engine) : null;
            var frames = RunFrames(engine, headless, window, budget, stats);

            var result = ExitOk;
            if (window != null && options.ScreenshotPath != null && !window.SaveScreenshot(options.ScreenshotPath))
            {
                engine.Log.Error($"the screenshot {options.ScreenshotPath} was asked for and could not be written");
                result = ExitFailure;
            }

            engine.Log.Info($"quitting after {frames} frames");
            if (stats != null)
            {
                stats.Write(options.StatsPath!, Facts(engine, window, options.Headless) with { Play = play });
            }

            return result;
        }
        catch (WindowUnavailableException e)
        {
            engine?.Log.Error(e.Message + "; --headless runs without one");
            return ExitFailure;
        }
        catch (Exception e)
        {
            if (engine != null)
            {
                engine.Log.Exception(e, "unhandled exception");
            }
            else
            {
                error.WriteLine($"[error] unhandled exception: {e}");
            }

            return ExitFailure;
        }
        finally
        {
            play?.Dispose();
            engine?.Services.Find<AdNetwork>()?.Dispose();
            window?.Dispose();
            if (headless != null)
            {
                headless.Dispose();
            }
            else
            {
                engine?.Dispose();
            }
        }
    }

    private static int RunFrames(GameEngine engine, HeadlessHost? headless, WindowHost? window, int? budget, FrameStats? stats)
    {
        var frames = 0;
        stats?.BeginRun();
        while (budget == null || frames < budget)
        {
            if (engine.QuitRequested || (window != null && window.ShouldClose))
            {
                break;
            }

            stats?.BeginFrame();
            if (window != null)
            {
                window.Step();
                stats?.RecordPhases(window.LastPhases);
                if (frames == 0)
                {
                    LogFirstFrame(engine.Log);

                    // Synthesizing every sound takes longer than the rest of start-up, and the first picture needs
                    // none of them: make them on worker threads now. A sound asked for before it is made starts when
                    // it is (the menu music a moment late, say), and the frames go on meanwhile.
                    GameSounds.WarmUpInBackground();
                }
            }
            else
            {
                headless!.Step();
            }

            stats?.EndFrame();
            frames++;
        }

        stats?.EndRun();
        return frames;
    }

    /// <summary>How long the player waited for a picture: the figure start-up work is judged by.</summary>
    private static void LogFirstFrame(Log log)
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        var sinceStart = TimeProvider.System.GetUtcNow().UtcDateTime - self.StartTime.ToUniversalTime();
        log.Info($"first frame presented {sinceStart.TotalMilliseconds:F0} ms after the process started");
    }

    private static RunFacts Facts(GameEngine engine, WindowHost? window, bool headless)
    {
        var scene = engine.Scenes.Active;
        return new RunFacts(
            headless,
            scene?.BuildIndex ?? -1,
            scene?.Name ?? "",
            engine.ObjectCount,
            engine.Rendering.Renderers.Count,
            engine.Log.ErrorCount,
            engine.Log.WarningCount,
            engine.Log.ExceptionCount,
            window?.DrawCalls ?? 0,
            window?.InstancesDrawn ?? 0)
        {
            Window = window == null ? null : new WindowFacts(
                RenderQualities.Name(window.Quality),
                window.Antialiased,
                window.RendererName,
                window.FrameRateCap,
                window.TrianglesDrawn,
                window.VerticesDrawn,
                window.InstancesCulled),
        };
    }
}
