using Lanesplit.Ads;
using System.Numerics;
using Lanesplit.Analytics;
using Lanesplit.App;
using Lanesplit.Engine.Audio;
using Lanesplit.Game.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Game.Replay;
using Lanesplit.Game.Scenery;
using Lanesplit.Platform.Autoplay;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;
using Lanesplit.Ui;
using Lanesplit.Game.Input;

namespace Lanesplit.Scenes;

/// <summary>
/// Scenes 3 ("Gameplay", by day), 4 ("GameplayNight", by night, with snow in levels 4, 6, 8 and 10) and 5
/// ("GameplayRain", in the rain, by day or by night as <see cref="RainWeather.AtNight"/> says): the gameplay
/// controller with its spawn point, the two road layouts, the traffic, the chase camera, the dashboard, the crash
/// picture, the continue offer and the other panels of a run, and the audio manager with its clips.
/// </summary>
public static partial class GameplayScene
{
    public const int DayBuildIndex = SceneTable.GameplayDay;
    public const int NightBuildIndex = SceneTable.GameplayNight;
    public const string DayName = SceneTable.GameplayName;
    public const string NightName = "GameplayNight";
    public const int RainBuildIndex = SceneTable.GameplayRain;
    public const string RainName = "GameplayRain";

    /// <summary>Coins a coin pickup is worth.</summary>
    public const int CoinValue = 5;

    /// <summary>Seconds the continue offer waits for an answer.</summary>
    public const float OfferSeconds = 6f;

    // Enough to weave through without the four lanes closing into walls of cars.
    public const int TrafficCount = 40;

    public static void BuildDay(GameEngine e) => Build(e, DayOrNight.Day);

    public static void BuildNight(GameEngine e) => Build(e, DayOrNight.Night);

    public static void BuildRain(GameEngine e) => Build(e, DayOrNight.Rainy);

    public static void Build(GameEngine e, DayOrNight d)
    {
        GameControls.Of(e);
        // Every catalogue bike carries the run's player component; in a scene without a dashboard it stays off.
        VehicleCatalogue.DecoratePlayerVehicles(e, DecoratePlayerVehicle);
        WorldLighting.Apply(e.Rendering.Settings, d, RainWeather.AtNight(e));

        AudioManagerObject.Create(e);

        var chase = ChaseCamera.Create(e);

        // Before the road and the traffic: they draw from the run's sources, seeded here (a replay's from its record).
        var tape = RunTape.Of(e);
        tape.BeginRun(chase);
        var replaying = tape.Playing;
        var simple = RoadPool.Create(e, RoadLayout.Simple);
        var bridge = RoadPool.Create(e, RoadLayout.Bridge);
        RoadPickups.Decorate(e, simple, bridge);
        var traffic = TrafficPool.Create(e, TrafficCount);
        RoadAudio.AddTo(e, traffic);
        Slipstream.AddTo(e, traffic);
        if (RainWeather.IsWet(d))
        {
            RainEffects.AddTo(chase, simple, bridge);
        }

        // The start line and its gantry just ahead of the spawn point, crossed as the count runs out.
        StartSection.Create(e, new Vector3(0f, 0f, 30f), Quaternion.Identity);

        var hud = BuildDashboard(e, d);
        var overlay = BuildOverlay(e);

        var controllerObject = e.CreateObject("GamePlay Handler");
        var spawn = e.CreateObject("Spawn Location", controllerObject.Transform);
        spawn.Transform.Position = new Vector3(RoadLanes.LaneX(2), 0f, 0f);
        var controller = controllerObject.AddComponent<TZ_GamePlayHandler>();
        controller.dayOrNight = d;
        controller.spawnLocation = spawn.Transform;
        controller.gameplayCanvas = hud;
        controller.simpleLevel = simple.SceneObject;
        controller.bridgeLevel = bridge.SceneObject;
        controller.crashPng = overlay.CrashPng;
        controller.rewardedPanal = overlay.RewardedPanal;
        controller.adnotavaiPanal = overlay.AdNotAvailable;
        controller.skipPanalAdsNotAvailable = overlay.SkipNotAvailable;
        controller.levelUnlockPanal_OnSkip = overlay.LevelUnlockOnSkip;
        overlay.Wire(controller);
        if (replaying)
        {
            // A replay has its own pause and speed; the pause menu's restart and leave would strand it.
            var director = ReplayDirector.AddTo(e);
            hud.Transform.FindDeep(PauseButtonName)?.SceneObject.GetComponent<Engine.Ui.Button>()?.OnClick.AddListener(director.TogglePause);
        }
        else
        {
            WirePauseButton(hud, controller);
            GameplayScenePause.AddTo(e, controller);
        }

        var results = GameplaySceneResults.AddTo(e, controller, hud);

        // Keeps a banner, an interstitial and a rewarded ad loaded for the results and the next visit to the menu;
        // the guard keeps them all off the screen while the ride is on.
        var ads = e.CreateObject("Ad Requests");
        ads.Add(new Request());
        ads.Add(new RideAdGuard { results = results.Panal });

        AnalyticsObjects.Create(e);

        var links = e.CreateObject("Run Links").AddComponent<RunSceneLinks>();
        links.roads.Add(simple);
        links.roads.Add(bridge);
        links.traffic = traffic;
        links.chaseCamera = chase;

        if (AppOptions.Of(e).Autoplay && !replaying)
        {
            // One rider for the whole program rides every run; a scene started directly brings its own.
            if (e.FindObjectOfType<AutoRider>() == null)
            {
                AutoRider.Attach(e);
            }

            AutoPlayer.Ensure(e);
            e.CreateObject("Autoplay").Add(new RunAutoplay
            {
                controller = controller,
                accept = overlay.Accept,
                decline = overlay.Decline,
                noAdOk = overlay.AdNotAvailableOk,
                skipNoAdOk = overlay.SkipNotAvailableOk,
                nextLevel = overlay.NextLevel,
            });
        }
    }

    private static void DecoratePlayerVehicle(SceneObject root)
    {
        var handler = root.AddComponent<TZ_PlayerHandler>();
        handler.playerHands = root.GetComponentInChildren<VehicleController>(includeInactive: true)?.Model?.PlayerHands;
        handler.coinValue = CoinValue;
    }
}
