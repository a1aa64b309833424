using Lanesplit.Game.Audio;
using Lanesplit.Platform.Autoplay;
using Lanesplit.Analytics;
using Lanesplit.Ads;
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Hosting;
using Lanesplit.Engine.Raylib;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Input;
using Lanesplit.Game.Replay;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Sdk;
using Lanesplit.Platform.Template;

namespace Lanesplit.App;

/// <summary>
/// The program from command line to quit: parse the options, make the host the options ask for (a window or none), register the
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
        RunRecord? replay = null;
        if (errors.Count == 0 && parsed.Options!.Replay is { } replayArgument)
        {
            // Named before any window opens, so a run that cannot be played back is a bad command line like any other.
            using var log = new Log { StderrLevel = LogLevel.Warning };
            replay = replayArgument.Resolve(parsed.Options.DataDirectory, log, out var replayError);
            if (replay == null)
            {
                errors.Add(replayError);
            }
        }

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

        return Play(parsed.Options!, replay, error);
    }

    private static int Play(AppOptions options, RunRecord? replay, TextWriter error)
    {
        var start = HostStart.For(options);
        GameHost? host = null;
        PlayStats? play = null;
        GameState.Reset();
        try
        {
            host = start.Create(options);
            var engine = host.Engine;
            engine.MakeCurrent();
            engine.Services.Set(options);

            // Links leave the game only as web addresses handed to the desktop's opener, never through a shell.
            engine.OpenLink = new SafeLinkOpener(engine.Log).Open;
            Kavex_Analytics.HookConsent();
            engine.Log.Info($"Lanesplit starting {start.Description}, data in {engine.DataDirectory}");
            var screenshot = start.Screenshot(options, engine.Log);

            // The saved display choices, with the command line's over them for this start only.
            var display = DisplaySettings.Load(engine.Prefs, engine.Log).With(options);
            GameDisplay.Install(engine, display, start.Open(options, display));
            SceneTable.Register(engine.Scenes);
            TuningCheck.Report(engine.Log, TuningTables.Shipped);
            AdNetwork.Install(engine, new AdNetworkSettings { Fill = options.Ads.Fill, LatencySeconds = options.Ads.LatencySeconds, Seed = options.Ads.Seed });
            PrefSettings.Apply(engine.Prefs, options.Settings);
            // After --set, so a binding written there is the one read.
            GameControls.Of(engine);
            if (options.Autoplay && replay != null)
            {
                engine.Log.Warning("--autoplay is ignored with --replay: the recorded run rides itself");
            }
            else if (options.Autoplay)
            {
                AutoRider.Attach(engine);
                AutoPlayer.Ensure(engine);
            }

            if (replay == null || !ReplayWatch.WatchFromCommandLine(engine, replay))
            {
                engine.Scenes.LoadNow(options.Scene);
            }
            AfterFirstScene?.Invoke(engine);

            // A scene load leaves the whole previous scene behind as garbage. Collecting it as soon as its objects are
            // gone, before the next scene is built, keeps the two from being alive together at the load's peak; once
            // the new scene stands, what building it left over goes too and the memory is handed back. Both happen
            // while the loading frame is slow anyway, and keep a long session at the size of one scene rather than
            // letting the heap's budget creep up with every load. The first scene has nothing to leave behind.
            engine.Scenes.SceneUnloaded += static _ => Reclaim(GCCollectionMode.Forced);
            engine.Scenes.SceneLoaded += static _ => Reclaim(GCCollectionMode.Aggressive);
            host.FirstFramePresented += () =>
            {
                LogFirstFrame(engine.Log);

                // Synthesizing every sound takes longer than the rest of start-up, and the first picture needs
                // none of them: make them on worker threads now. A sound asked for before it is made starts when
                // it is (the menu music a moment late, say), and the frames go on meanwhile.
                GameSounds.WarmUpInBackground();
            };

            var budget = options.FrameBudget;
            var stats = options.StatsPath != null ? new FrameStats(budget ?? FrameStats.OpenEndedCapacity) : null;
            if (stats != null)
            {
                stats.Riding = () => RaceSession.Of(engine) is TZ_GamePlayHandler { gameStarted: true, paused: false };
            }

            play = stats != null ? new PlayStats(engine) : null;
            var frames = host.Run(budget, stats);

            var result = ExitOk;
            if (screenshot != null && !host.SaveScreenshot(screenshot))
            {
                engine.Log.Error($"the screenshot {screenshot} was asked for and could not be written");
                result = ExitFailure;
            }

            engine.Log.Info($"quitting after {frames} frames");
            var facts = start.Facts(Facts(engine, options.Headless)) with { Play = play };
            if (replay != null)
            {
                facts = facts with { Replay = new ReplayFacts(replay, ReplaySession.LastOutcome(engine)) };
            }

            stats?.Write(options.StatsPath!, facts);
            return result;
        }
        catch (WindowUnavailableException e)
        {
            host?.Engine.Log.Error(e.Message + "; --headless runs without one");
            return ExitFailure;
        }
        catch (Exception e)
        {
            if (host != null)
            {
                host.Engine.Log.Exception(e, "unhandled exception");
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
            host?.Engine.Services.Find<AdNetwork>()?.Dispose();
            host?.Dispose();
        }
    }

    /// <summary>Collects every generation of the managed heap, then hands the C heap's free pages back too.</summary>
    private static void Reclaim(GCCollectionMode mode)
    {
        GC.Collect(GC.MaxGeneration, mode, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    /// <summary>How long the player waited for a picture: the figure start-up work is judged by.</summary>
    private static void LogFirstFrame(Log log)
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        var sinceStart = TimeProvider.System.GetUtcNow().UtcDateTime - self.StartTime.ToUniversalTime();
        log.Info($"first frame presented {sinceStart.TotalMilliseconds:F0} ms after the process started");
    }

    private static RunFacts Facts(GameEngine engine, bool headless)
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
            0,
            0);
    }

    /// <summary>
    /// What a start in a window and a headless one do differently: make the host, set up its picture, say what it can
    /// save and drew. The launcher drives whichever host it gets the same way.
    /// </summary>
    private abstract class HostStart
    {
        /// <summary>How the start log line names it.</summary>
        public abstract string Description { get; }

        public static HostStart For(AppOptions options) => options.Headless ? new HeadlessStart() : new WindowStart();

        public abstract GameHost Create(AppOptions options);

        /// <summary>Opens the window, if there is one, with the display choices; returns the quality drawn at.</summary>
        public abstract RenderQuality Open(AppOptions options, DisplaySettings display);

        /// <summary>Where the screenshot asked for goes at quit; null for none.</summary>
        public abstract string? Screenshot(AppOptions options, Log log);

        /// <summary>The run's facts with what the host drew.</summary>
        public virtual RunFacts Facts(RunFacts facts) => facts;
    }

    private sealed class HeadlessStart : HostStart
    {
        private HeadlessHost? _host;

        public override string Description => "headless";

        public override GameHost Create(AppOptions options)
        {
            _host = new HeadlessHost(new HeadlessOptions
            {
                FrameTime = 1f / 60f,
                DataDirectory = options.DataDirectory,
                // Today's date, moving with the frames: the services' delays then end at the same frame on every run.
                Clock = new ManualClock(TimeProvider.System.GetUtcNow(), TimeZoneInfo.Local),
                Seed = options.Seed,
                LogToFile = true,
                LogToStderr = true,
                VerboseLog = options.Verbose,
                ScreenSize = new System.Numerics.Vector2(options.Width, options.Height),
                Unwatched = true,
            });

            // A headless run must come out the same on every start, so every sound is made before the first frame
            // rather than on worker threads while the frames go on.
            GameSounds.WarmUp();
            return _host;
        }

        public override RenderQuality Open(AppOptions options, DisplaySettings display)
        {
            if (options.Quality != null || options.FrameRateCap != null)
            {
                _host!.Engine.Log.Warning("--quality and --fps-cap are ignored with --headless: nothing is drawn");
            }

            return RenderQuality.High;
        }

        public override string? Screenshot(AppOptions options, Log log)
        {
            if (options.ScreenshotPath != null)
            {
                log.Warning("--screenshot is ignored with --headless: nothing is drawn");
            }

            return null;
        }
    }

    private sealed class WindowStart : HostStart
    {
        private WindowHost? _host;

        public override string Description => "in a window";

        public override GameHost Create(AppOptions options)
        {
            // The fonts' atlases need no window: rasterize them while the engine starts and the window opens.
            WindowPrewarm.Begin(BundledFont.Files);
            _host = new WindowHost(new HostOptions
            {
                DataDirectory = options.DataDirectory,
                Clock = TimeProvider.System,
                Seed = options.Seed,
                LogToFile = true,
                LogToStderr = true,
                VerboseLog = options.Verbose,
                ScreenSize = new System.Numerics.Vector2(options.Width, options.Height),
            });
            return _host;
        }

        public override RenderQuality Open(AppOptions options, DisplaySettings display)
        {
            var host = _host!;
            var prefs = host.Engine.Prefs;
            var opening = RenderChoice.BeforeWindow(options.Quality, prefs);
            host.Open(new WindowOptions
            {
                Width = display.Width,
                Height = display.Height,
                Fullscreen = display.Fullscreen,
                Antialiasing = opening.Antialiasing,
                Quality = opening.Quality,
                FrameRateCap = display.FrameRateCap,
                Vsync = display.Vsync,
                Icon = static () => new WindowIcon(GameIcon.WindowSize, GameIcon.Paint(GameIcon.WindowSize)),
                Fonts = BundledFont.Files,
            });
            host.Engine.Log.Info(RenderChoice.AfterWindow(opening, host.RendererName, host.Antialiased, prefs, out var quality));
            host.Quality = quality;
            return quality;
        }

        public override string? Screenshot(AppOptions options, Log log) => options.ScreenshotPath;

        public override RunFacts Facts(RunFacts facts)
        {
            var host = _host!;
            return facts with
            {
                DrawCalls = host.DrawCalls,
                InstancesDrawn = host.InstancesDrawn,
                Window = new WindowFacts(
                    RenderQualities.Name(host.Quality),
                    host.Antialiased,
                    host.RendererName,
                    host.FrameRateCap,
                    host.TrianglesDrawn,
                    host.VerticesDrawn,
                    host.InstancesCulled),
            };
        }
    }
}
