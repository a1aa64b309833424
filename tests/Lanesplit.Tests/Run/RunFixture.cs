using Lanesplit.App;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Hosting;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Game.Save;
using Lanesplit.Scenes;
using Lanesplit.Ui;

namespace Lanesplit.Tests.Run;

/// <summary>
/// A headless engine with a gameplay scene, prefs kept in memory, a quiet log, and empty stand-in scenes 0 and 2
/// so that level flow can be seen to load them. Static instances and listeners are cleared before and after.
/// </summary>
internal sealed class RunFixture : IDisposable
{
    public const int StandInMenu = 2;
    public const int StandInFirst = 0;

    private readonly bool _ownsHost;

    private RunFixture(HeadlessHost host, bool ownsHost = true)
    {
        Host = host;
        _ownsHost = ownsHost;
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public TZ_GamePlayHandler Controller => TZ_GamePlayHandler.Instance ?? throw new InvalidOperationException("no controller");

    public TZ_PlayerHandler Player => TZ_PlayerHandler.instance ?? throw new InvalidOperationException("no player");

    public TZ_UIDashboardDisplay Dashboard => TZ_UIDashboardDisplay.Live ?? throw new InvalidOperationException("no dashboard");

    public int? ActiveScene => Engine.Scenes.Active?.BuildIndex;

    /// <summary>Makes an engine with the scenes registered and the given prefs written, without loading anything.</summary>
    public static RunFixture Empty(int seed = 12345, params (string Key, int Value)[] prefs)
    {
        GameState.Reset();
        var host = new HeadlessHost(new HeadlessOptions { PersistPrefs = false, LogToStderr = false, Seed = seed });
        host.Engine.MakeCurrent();
        var scenes = host.Engine.Scenes;
        scenes.Register(StandInFirst, "First", static _ => { });
        scenes.Register(StandInMenu, "MainMenu", static _ => { });
        scenes.Register(GameplayScene.DayBuildIndex, GameplayScene.DayName, GameplayScene.BuildDay);
        scenes.Register(GameplayScene.NightBuildIndex, GameplayScene.NightName, GameplayScene.BuildNight);
        foreach (var (key, value) in prefs)
        {
            host.Engine.Prefs.SetInt(key, value);
        }

        return new RunFixture(host);
    }

    /// <summary>
    /// Looks at a run on a host made elsewhere (with the ad network); the host stays its maker's to dispose, and its
    /// maker cleared the statics when it made it.
    /// </summary>
    public static RunFixture Attach(HeadlessHost host) => new(host, ownsHost: false);

    /// <summary>Loads a gameplay scene for a mode and level and runs its first frame (the vehicle is spawned).</summary>
    public static RunFixture Start(Mode mode = Mode.OneWay, int level = 1, int scene = GameplayScene.DayBuildIndex, int car = 0, int seed = 12345)
    {
        var f = Empty(seed, (SaveKeys.SelectedModeIndex, (int)mode), (SaveKeys.CurrentLevelNo, level), (SaveKeys.SelectedPlayerCarIndex, car));
        f.Engine.Scenes.LoadNow(scene);
        f.Host.Step();
        return f;
    }

    /// <summary>A run past the start wait, with control handed over.</summary>
    public static RunFixture Running(Mode mode = Mode.OneWay, int level = 1, int seed = 12345)
    {
        var f = Start(mode, level, seed: seed);
        f.Host.RunUntil(() => f.Controller.gameStarted, 400);
        return f;
    }

    public int Pref(string key) => Engine.Prefs.GetInt(key);

    /// <summary>Steps until the condition holds; fails the test when it never does.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 2000, string what = "condition")
    {
        Assert.True(Host.RunUntil(condition, maxFrames), what + " never held");
    }

    public void Dispose()
    {
        if (_ownsHost)
        {
            Host.Dispose();
        }

        GameState.Reset();
    }
}
