using System.Numerics;
using Lanesplit.App;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Hosting;
using Lanesplit.Engine.Storage;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Rewards;
using Lanesplit.Scenes;

namespace Lanesplit.Tests.Menu;

/// <summary>
/// A headless program that opens on the real main menu, with empty stand-ins for the gameplay scenes (3 "Gameplay"
/// by day, 4 by night) so that starting a level can be seen to arrive. Prefs can be set before the menu is built.
/// </summary>
internal sealed class MenuTestBed : IDisposable
{
    public MenuTestBed(Action<PreferenceStore>? prefs = null, TimeProvider? clock = null, bool autoplay = false, float frameTime = 1f / 60f, bool start = true, bool keepDailyBonus = false)
    {
        GameState.Reset();
        Host = new HeadlessHost(new HeadlessOptions { Clock = clock, PersistPrefs = false, FrameTime = frameTime, ScreenSize = new Vector2(1280, 720) });
        Engine.MakeCurrent();
        Engine.Services.Set(AppOptions.Default with { Autoplay = autoplay });
        Engine.Scenes.Register(MainMenuScene.BuildIndex, MainMenuScene.SceneName, MainMenuScene.Build);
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

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public PreferenceStore Prefs => Engine.Prefs;

    public TZ_MainMenuHandler Menu => TZ_MainMenuHandler.Instance ?? throw new InvalidOperationException("no main menu");

    public int ActiveScene => Engine.Scenes.Active?.BuildIndex ?? -1;

    /// <summary>Builds the menu and runs its first frame.</summary>
    public void Start()
    {
        Engine.Scenes.LoadNow(MainMenuScene.BuildIndex);
        Step();
    }

    public void Step() => Host.Step();

    public void Frames(int count) => Host.Step(count);

    public void RunSeconds(float seconds) => Host.RunFor(seconds);

    /// <summary>The component of the active object with this name.</summary>
    public T Find<T>(string name)
        where T : class =>
        Engine.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no active '{name}' with a {typeof(T).Name}");

    /// <summary>A player's click in the middle of an element as last laid out: down one frame, up the next.</summary>
    public void Click(Component element)
    {
        var rect = UiRect.Of(element.SceneObject);
        Assert.True(rect.IsLaidOut, $"'{element.Name}' is not on screen");
        Host.Input.Click(rect.ScreenRect.Center);
        Step();
        Step();
    }

    public void Click(string name) => Click(Find<UiRect>(name));

    public int LogCount(string text) => Engine.Log.Captured.Count(e => e.Text == text);

    /// <summary>Runs until a level's scene is in, or fails.</summary>
    public void WaitForScene(int buildIndex) =>
        Assert.True(Host.RunUntil(() => ActiveScene == buildIndex, 300), $"scene {buildIndex} never loaded; at {ActiveScene}");

    public void Dispose()
    {
        Host.Dispose();
        GameState.Reset();
    }
}
