using System.Numerics;
using Lanesplit.App;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Hosting;
using Lanesplit.Engine.Storage;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Rewards;
using Lanesplit.Scenes;

namespace Lanesplit.Tests.Menu;

/// <summary>
/// The game harness opened on the real main menu, with empty stand-ins for the gameplay scenes (3 "Gameplay" by day,
/// 4 by night) so that starting a level can be seen to arrive. Prefs can be set before the menu is built.
/// </summary>
internal sealed class MenuTestBed : IDisposable
{
    public MenuTestBed(Action<PreferenceStore>? prefs = null, TimeProvider? clock = null, bool autoplay = false, float frameTime = 1f / 60f, bool start = true, bool keepDailyBonus = false)
    {
        Harness = new GameHarness(
            GameHarness.InMemory with { Clock = clock, FrameTime = frameTime, ScreenSize = new Vector2(1280, 720) },
            app: AppOptions.Default with { Autoplay = autoplay });
        Engine.Scenes.Register(3, DailyBonusManager.GameplaySceneName, static _ => { });
        Engine.Scenes.Register(4, "GameplayNight", static _ => { });
        prefs?.Invoke(Engine.Prefs);
        if (start)
        {
            Start();
            if (!keepDailyBonus && Engine.Find(MainMenuScene.DailyBonusName) != null)
            {
                Click("DailyClose");
            }
        }
    }

    public GameHarness Harness { get; }

    public GameHost Host => Harness.Host;

    public GameEngine Engine => Harness.Engine;

    public PreferenceStore Prefs => Engine.Prefs;

    public TZ_MainMenuHandler Menu => TZ_MainMenuHandler.Instance ?? throw new InvalidOperationException("no main menu");

    public int ActiveScene => Harness.ActiveScene;

    /// <summary>Builds the menu and runs its first frame.</summary>
    public void Start()
    {
        Engine.Scenes.LoadNow(MainMenuScene.BuildIndex);
        Step();
    }

    public void Step() => Harness.Step();

    public void Frames(int count) => Harness.Step(count);

    public void RunSeconds(float seconds) => Harness.RunFor(seconds);

    public T Find<T>(string name)
        where T : class => Harness.Find<T>(name);

    public void Click(Component element) => Harness.Click(element);

    public void Click(string name) => Harness.Click(name);

    public int LogCount(string text) => Harness.LogCount(text);

    /// <summary>Runs until a level's scene is in, or fails.</summary>
    public void WaitForScene(int buildIndex) => Harness.StepUntil(() => ActiveScene == buildIndex, 300, $"scene {buildIndex} loaded");

    public void Dispose() => Harness.Dispose();
}
