using System.Numerics;
using Lanesplit.Ads;
using Lanesplit.App;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Hosting;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Sdk;
using Lanesplit.Scenes;
using Lanesplit.Tests.Run;

namespace Lanesplit.Tests.Ads;

/// <summary>
/// The game harness with the first scene (facade, wrapper, consent screen), stand-in scenes 1 and 2 (or the game's
/// own scenes 0 and 11 and the splash stand-in), and an ad network with no latency whose callbacks the harness waits
/// for before each frame, so runs are exact.
/// </summary>
internal sealed class AdsTestBed : IDisposable
{
    public static readonly string[] Banners = ["banner-0", "banner-1", "banner-2"];
    public static readonly string[] Interstitials = ["inter-0", "inter-1", "inter-2"];
    public static readonly string[] Rewardeds = ["rewarded-0", "rewarded-1", "rewarded-2"];
    public static readonly string[] AppOpens = ["appopen-0", "appopen-1", "appopen-2"];
    public const string Rectangle = "rectangle-0";
    public const string Privacy = "https://lanesplit.example/privacy";

    private readonly bool _realScenes;

    /// <param name="realScenes">Use the game's own first scene, splash stand-in and ads test scene instead of the bare ones.</param>
    /// <param name="screen">Window size; 1280x720 unless given.</param>
    /// <param name="autoplay">Build the scenes as --autoplay does.</param>
    public AdsTestBed(int? consent = 0, int? removeAds = null, float frameTime = 1f / 60f, TimeProvider? clock = null, double latency = 0, bool start = true, bool realScenes = false, Vector2? screen = null, bool autoplay = false)
    {
        _realScenes = realScenes;
        Harness = new GameHarness(
            GameHarness.InMemory with { FrameTime = frameTime, Clock = clock, ScreenSize = screen ?? new Vector2(1280, 720) },
            app: autoplay ? AppOptions.Default with { Autoplay = true } : null);
        GameIDs.Configure(key => key switch
        {
            nameof(GameIDs.admobBannerAdId) => string.Join(',', Banners),
            nameof(GameIDs.admobIntertetitalAdId) => string.Join(',', Interstitials),
            nameof(GameIDs.admobRewardedAdId) => string.Join(',', Rewardeds),
            nameof(GameIDs.admobAppOpenAdId) => string.Join(',', AppOpens),
            nameof(GameIDs.admobRectangleAdId) => Rectangle,
            _ => null,
        });
        // The bed's own native unit is the configured empty one; tests that want fills set theirs after this.
        NativeAdsScript.admobNativeAdId = "";
        // Scenes may set a real link opener; tests never start a browser.
        Engine.Scenes.SceneLoaded += _ => Engine.OpenLink = OpenLink;
        Network = Harness.Own(AdNetwork.Install(Engine, new AdNetworkSettings { Fill = 1, LatencySeconds = latency, Seed = 3 }));
        Network.InterstitialSeconds = 0.5f;
        Network.RewardedSeconds = 1f;
        Network.AppOpenSeconds = 1f;
        Harness.Await("the ad network", Network.WaitForIdle, () => Network.PendingHandoffs);
        Harness.AwaitServicesEachFrame = true;
        if (consent is int c)
        {
            Engine.Prefs.SetInt("Consent", c);
        }

        if (removeAds is int r)
        {
            Engine.Prefs.SetInt("RemoveAds", r);
        }

        if (!realScenes)
        {
            Engine.Scenes.Register(0, "Consent", BuildFirstScene);
            Engine.Scenes.Register(1, "Splash", static _ => { });
        }
        else
        {
            Engine.Scenes.Register(1, "Splash", SplashStandIn.Build);
        }

        Engine.Scenes.Register(2, "MainMenu", static _ => { });
        if (start)
        {
            Start();
        }
    }

    public GameHarness Harness { get; }

    public GameHost Host => Harness.Host;

    public GameEngine Engine => Harness.Engine;

    public AdNetwork Network { get; }

    public AdsPluginScript Facade { get; private set; } = null!;

    public Admob Admob => Facade.admob ?? Facade.GetComponent<Admob>()!;

    public SceneObject ConsentScreen { get; private set; } = null!;

    public int ActiveScene => Engine.Scenes.Active?.BuildIndex ?? -1;

    /// <summary>Links the game asked to open, in order.</summary>
    public List<string> OpenedLinks { get; } = [];

    /// <summary>Whether the pretend browser takes the links it is given; false stands for a machine without one.</summary>
    public bool LinksOpen { get; set; } = true;

    /// <summary>Loads a scene (the first one unless given) and runs its first frame.</summary>
    public void Start(int scene = 0)
    {
        Engine.Scenes.LoadNow(scene);
        Step();
        if (_realScenes && AdsPluginScript.instance is { } facade)
        {
            Facade = facade;
            ConsentScreen = facade.consentScreen!;
        }
    }

    /// <summary>A player's click in the middle of an element, as laid out in the last frame: down one frame, up the next.</summary>
    public void Click(UiRect element) => Harness.Click(element);

    public void Click(Vector2 at) => Harness.Click(at);

    /// <summary>The interface element of the active object with this name.</summary>
    public UiRect Element(string name) => Harness.Find<UiRect>(name);

    /// <summary>Waits for the network's thread, then runs one frame.</summary>
    public void Step() => Harness.Step();

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames for this many seconds of frame time.</summary>
    public void RunSeconds(double seconds) => Frames((int)Math.Ceiling(seconds / Host.FrameTime));

    /// <summary>Runs frames until every callback has been raised and every handed-over piece of work has run.</summary>
    public void Settle() => Harness.Settle();

    /// <summary>Loads level 1 of the day scene in <paramref name="mode"/>, watched by a run fixture the caller disposes.</summary>
    public RunFixture LoadDayRun(Mode mode = Mode.OneWay)
    {
        Engine.Prefs.SetInt(SaveKeys.CurrentLevelNo, 1);
        Engine.Prefs.SetInt(SaveKeys.SelectedModeIndex, (int)mode);
        Engine.Scenes.Register(GameplayScene.DayBuildIndex, GameplayScene.DayName, GameplayScene.BuildDay);
        var run = RunFixture.Attach(Harness);
        Engine.Scenes.LoadNow(GameplayScene.DayBuildIndex);
        return run;
    }

    public List<AdLoadAttempt> LoadsOf(AdKind kind) => [.. Network.Loads.Where(l => l.Kind == kind)];

    public int LogCount(string text) => Harness.LogCount(text);

    public void Dispose() => Harness.Dispose();

    private bool OpenLink(string link)
    {
        OpenedLinks.Add(link);
        return LinksOpen;
    }

    private void BuildFirstScene(GameEngine engine)
    {
        var root = engine.CreateObject("AdsPlugin");
        var screen = engine.CreateObject("ConsentScreen", root.Transform);
        screen.SetActive(false);
        var facade = root.Add(new AdsPluginScript { consentScreen = screen, privacyPolicy = Privacy });
        root.AddComponent<Admob>();
        if (Facade == null)
        {
            Facade = facade;
            ConsentScreen = screen;
        }
    }
}
