using System.Runtime.CompilerServices;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Hosting;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;
using Lanesplit.Ui;

namespace Lanesplit.Tests.Run;

/// <summary>
/// A gameplay scene on the game harness, with empty stand-ins for scenes 0 and 2 so that level flow can be seen to
/// load them. Run a scenario with LANESPLIT_WATCH=1 (on a desktop, or under xvfb-run) to watch it in a window
/// (see TestHosts).
/// </summary>
internal sealed class RunFixture : IDisposable
{
    public const int StandInMenu = 2;
    public const int StandInFirst = 0;

    private readonly bool _ownsHarness;

    private RunFixture(GameHarness harness, bool ownsHarness = true)
    {
        Harness = harness;
        _ownsHarness = ownsHarness;
    }

    public GameHarness Harness { get; }

    public GameHost Host => Harness.Host;

    public GameEngine Engine => Harness.Engine;

    public TZ_GamePlayHandler Controller => TZ_GamePlayHandler.Instance ?? throw new InvalidOperationException("no controller");

    public TZ_PlayerHandler Player => TZ_PlayerHandler.instance ?? throw new InvalidOperationException("no player");

    public TZ_UIDashboardDisplay Dashboard => TZ_UIDashboardDisplay.Live ?? throw new InvalidOperationException("no dashboard");

    public int? ActiveScene => Engine.Scenes.Active?.BuildIndex;

    /// <summary>Makes an engine with the scenes registered and the given prefs written, without loading anything.</summary>
    public static RunFixture Empty(int seed = 12345, params (string Key, int Value)[] prefs) => Empty(seed, unwatched: false, prefs);

    /// <summary>As <see cref="Empty(int, ValueTuple{string, int}[])"/>; an unwatched engine is one nobody will see, as in the game's own headless runs.</summary>
    public static RunFixture Empty(int seed, bool unwatched, params (string Key, int Value)[] prefs)
    {
        var harness = new GameHarness(GameHarness.InMemory with { Seed = seed, Unwatched = unwatched });
        var scenes = harness.Engine.Scenes;
        scenes.Register(StandInFirst, "First", static _ => { });
        scenes.Register(StandInMenu, "MainMenu", static _ => { });
        foreach (var (key, value) in prefs)
        {
            harness.Prefs.SetInt(key, value);
        }

        return new RunFixture(harness);
    }

    /// <summary>Looks at a run on a harness made elsewhere (with the ad network); the harness stays its maker's to dispose.</summary>
    public static RunFixture Attach(GameHarness harness) => new(harness, ownsHarness: false);

    /// <summary>Loads a gameplay scene for a mode and level and runs its first frame (the vehicle is spawned).</summary>
    public static RunFixture Start(Mode mode = Mode.OneWay, int level = 1, int scene = GameplayScene.DayBuildIndex, int car = 0, int seed = 12345, bool rainAtNight = false, bool unwatched = false)
    {
        var f = Empty(seed, unwatched, (SaveKeys.SelectedModeIndex, (int)mode), (SaveKeys.CurrentLevelNo, level), (SaveKeys.SelectedPlayerCarIndex, car), (RainWeather.NightKey, rainAtNight ? 1 : 0));
        f.Engine.Scenes.LoadNow(scene);
        f.Host.Step();
        return f;
    }

    /// <summary>A run past the start wait, with control handed over.</summary>
    public static RunFixture Running(Mode mode = Mode.OneWay, int level = 1, int seed = 12345, int scene = GameplayScene.DayBuildIndex, bool unwatched = false)
    {
        var f = Start(mode, level, scene, seed: seed, unwatched: unwatched);
        f.Host.RunUntil(() => f.Controller.gameStarted, 400);
        return f;
    }

    public int Pref(string key) => Engine.Prefs.GetInt(key);

    /// <summary>Steps until the condition holds; fails the test when it never does.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 2000, [CallerArgumentExpression(nameof(condition))] string what = "condition") =>
        Harness.StepUntil(condition, maxFrames, what);

    public void Dispose()
    {
        if (_ownsHarness)
        {
            Harness.Dispose();
        }
    }
}
