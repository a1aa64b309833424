/*
 * Assembles the main menu in a fixed order: shared services, the 3D showroom, the main canvas with
 * its panels, a second canvas for pop-ups, and last a root object whose components run it all. One
 * menu handler and one MenuParts are created before the panels and passed through the builders,
 * which fill them in. Back navigation, autoplay, button sounds and the start panel read those
 * parts or scan the finished canvases, so they must come after the builders. The back steps and
 * the start panel are closures that act on the handler only when they are run.
 */
using Lanesplit.Ads;
using System.Numerics;
using Lanesplit.Analytics;
using Lanesplit.App;
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;
using Lanesplit.Ui;
using Lanesplit.Ui.Controls;
using Lanesplit.Ui.Display;
using Lanesplit.Ui.Menu;
using Lanesplit.Ui.Stats;
using Lanesplit.Game.Input;

namespace Lanesplit.Scenes;

/// <summary>
/// Build index 2, "MainMenu": a showroom with the chosen bike turning on a lit stand, and over it the menu panels:
/// the vehicle choice with its carousel, prices and purchase, the four modes with their best scores, the ten levels
/// of a mode with their locks, the options with the volumes, the stats page, the loading screen, and the daily bonus
/// and seven-day reward pop-ups. The pref "MainMenuOpenPanel" (daily, sevenday, modes, levels, options, display,
/// stats, buy, quit, privacy) opens one panel at the start, for looking at it.
/// </summary>
public static partial class MainMenuScene
{
    public const int BuildIndex = SceneTable.MainMenu;
    public const string SceneName = "MainMenu";
    public const string OpenPanelKey = SaveKeys.MainMenuOpenPanel;

    public const string SelectCarName = "SelectCarButton";
    public const string BuyCarName = "BuyCarButton";
    /// <summary>
    /// AddButtonSounds compares button names with this one and NextCarName to choose the swish, so
    /// a button named otherwise gets the plain click.
    /// </summary>
    public const string PreviousCarName = "PreviousCar";
    public const string NextCarName = "NextCar";
    public const string DailyBonusName = "DailyBonusPanel";
    public const string SevenDayName = "SevenDayPanel";
    public const string QuitButtonName = "QuitButton";
    public const string PrivacyButtonName = "PrivacyButton";

    /// <summary>Gem price of each catalogue vehicle, by catalogue index.</summary>
    public static readonly int[] GemPrices = [0, 25, 60, 110, 180, 260, 380, 550];

    /// <summary>Daily-bonus amount of days 1 to 8.</summary>
    public static readonly int[] DailyAmounts = [100, 150, 200, 300, 400, 500, 750, 1000];

    /// <summary>Cash and gems of the seven-day calendar's days.</summary>
    public static readonly (int Cash, int Gems)[] SevenDayRewards =
        [(500, 0), (1000, 5), (1500, 0), (2000, 10), (3000, 0), (4000, 15), (5000, 25)];

    /// <summary>
    /// Four names, matching the range 0 to 3 that OpenPanel allows for a saved mode index and the
    /// four slots of MenuParts.Modes.
    /// </summary>
    public static readonly string[] ModeNames = ["ONE WAY", "TWO WAY", "TIME ATTACK", "BOMB"];

    public static void Build(GameEngine e)
    {
        GameControls.Of(e);
        // The instance check lets the menu be built again without making a second object; the
        // audio manager below follows the same rule.
        if (PlayerprefManager.Instance == null)
        {
            e.CreateObject("PlayerprefManager").AddComponent<PlayerprefManager>();
        }

        if (MenuAudio.Manager == null)
        {
            AudioManagerObject.Create(e);
        }

        AnalyticsObjects.Create(e);
        var (spot, disc) = BuildShowroom(e);
        // The spreads copy both tables, so replacing an entry in the handler's lists leaves the
        // static ones as they were.
        var menu = new TZ_MainMenuHandler { carSpawnLocation = spot, gemBuyPrice = [.. GemPrices], levelScenes = [.. TZ_GamePlayHandler.LevelScenes] };
        var ui = new MenuParts();

        var canvas = CanvasFit.Apply(UiBuilder.Canvas(e, "Main Menu"));
        BuildShowroomPanel(canvas, menu, ui);
        BuildModesPanel(canvas, menu, ui);
        BuildLevelsPanel(canvas, menu, ui);
        BuildOptionsPanels(canvas, menu, ui);
        BuildLoadingScreen(canvas, menu);
        BuildStatsPage(canvas, menu, ui);
        BuildTopBar(canvas, menu, ui);

        var popups = CanvasFit.Apply(UiBuilder.Canvas(e, "Main Menu Pop-ups", sortOrder: 20));
        BuildPurchasePopups(popups, menu, ui);
        BuildDailyBonus(popups, ui);
        BuildSevenDayReward(popups, menu, ui);
        BuildQuitQuestion(popups, menu, ui);
        BuildPrivacyNotice(popups, ui);

        var root = e.CreateObject("MainMenu");
        root.Add(menu);
        root.Add(new MenuTurntable { menu = menu, disc = disc });
        // BackSteps reads the panel references at this moment, not when back is pressed, so a
        // panel builder moved below this line would leave its step missing or holding null.
        root.Add(new MenuBackNavigation { steps = BackSteps(menu, ui) });
        // The banner is requested (and hidden, as every request is), then shown over the reserved strip.
        root.Add(new Request());
        root.Add(new MenuBanner());
        if (AppOptions.Of(e).Autoplay)
        {
            AutoPlayer.Ensure(e);
            root.Add(new MenuAutoplay
            {
                menu = menu,
                popups = ui.Popups,
                select = ui.Select,
                previous = ui.Previous,
                modes = ui.Modes,
            });
        }

        // Both canvases are scanned once, here, so a button added to them afterwards has no sound
        // unless it gets its own listener.
        AddButtonSounds(canvas);
        AddButtonSounds(popups);
        // A panel name left by MenuReturn wins over the pref, which is read only when Take gives
        // null. A name that OpenPanel does not know yields null, and then no MenuStartPanel is
        // added.
        if (OpenPanel(MenuReturn.Take(e) ?? e.Prefs.GetString(OpenPanelKey), menu, ui) is { } open)
        {
            root.Add(new MenuStartPanel { open = open });
        }
    }

    /// <summary>
    /// Pairs panels with the action that leaves them, inner ones ahead of those they return to:
    /// pop-ups first, then the levels (back to the modes), later the modes (back to the vehicle
    /// choice). The controls page likewise precedes the options panel it is a child of. Keep to
    /// this order when adding a panel.
    /// </summary>
    private static List<(SceneObject, Action)> BackSteps(TZ_MainMenuHandler menu, MenuParts ui)
    {
        var steps = new List<(SceneObject, Action)>();
        foreach (var (panel, close) in ui.Popups)
        {
            // Closing goes through the pop-up's own button, so whatever its listeners do happens
            // on the back key too.
            steps.Add((panel, close.Click));
        }

        steps.Add((menu.sceneSelectionMenu!, () => menu.EnableMenu(menu.modsSelectionMenu)));
        if (ui.StatsPage is { } stats)
        {
            steps.Add((stats.SceneObject, stats.Close));
        }

        steps.Add((menu.modsSelectionMenu!, () => menu.EnableMenu(menu.carSelectionMenu)));
        // The page is looked up by name under the options panel; with no such child, or no
        // ControlsPage on it, the step is left out.
        if (menu.optionsMenu!.Transform.Find(ControlsPage.PageName)?.SceneObject.GetComponent<ControlsPage>() is { } controls)
        {
            steps.Add((controls.SceneObject, controls.Close));
        }

        steps.Add((menu.optionsMenu!, () => menu.EnableMenu(menu.carSelectionMenu)));
        steps.Add((menu.optionsMenu_Mobile!, () => menu.EnableMenu(menu.carSelectionMenu)));
        return steps;
    }

    /// <summary>What the start-up pref opens, run on the menu's first frame once the menu has read its saved values.</summary>
    private static Action? OpenPanel(string which, TZ_MainMenuHandler menu, MenuParts ui) => which switch
    {
        "daily" => () => ui.DailyBonus?.SetActive(true),
        "sevenday" => () =>
        {
            // The daily bonus is hidden first, here and in each named case below, so that it does
            // not lie over the panel being opened.
            ui.DailyBonus?.SetActive(false);
            ui.SevenDay?.SetActive(true);
        },
        "modes" => () =>
        {
            ui.DailyBonus?.SetActive(false);
            menu.EnableMenu(menu.modsSelectionMenu);
        },
        "levels" => () =>
        {
            ui.DailyBonus?.SetActive(false);
            // A saved index outside the four modes is pulled into range: 7 opens mode 3 and -1
            // opens mode 0. The handler's Engine is read only when the action runs, after Build
            // has added the handler to the root object.
            menu.SelectMode(Math.Clamp(menu.Engine.Prefs.GetInt(SaveKeys.SelectedModeIndex), 0, 3));
        },
        "options" => () =>
        {
            ui.DailyBonus?.SetActive(false);
            menu.EnableMenu(menu.optionsMenu);
        },
        "display" => () =>
        {
            ui.DailyBonus?.SetActive(false);
            menu.EnableMenu(menu.optionsMenu);
            DisplayPage.Open(menu.Engine);
        },
        "stats" => () =>
        {
            ui.DailyBonus?.SetActive(false);
            ui.OpenStats?.Invoke();
        },
        "buy" => () =>
        {
            ui.DailyBonus?.SetActive(false);
            ui.OpenBuy?.Invoke();
        },
        "quit" => () =>
        {
            ui.DailyBonus?.SetActive(false);
            ui.Quit?.SetActive(true);
        },
        "privacy" => () =>
        {
            ui.DailyBonus?.SetActive(false);
            // With no ads plugin, or a null address in it, the consent scene's link is shown
            // instead.
            ShowPrivacyAddress(ui, AdsPluginScript.Instance?.privacyPolicy ?? ConsentScene.PrivacyPolicyLink);
        },
        _ => null,
    };

    /// <summary>Every button clicks; the ones that change the bike on show swish instead.</summary>
    private static void AddButtonSounds(Canvas canvas)
    {
        var buttons = new List<Button>();
        // Inactive objects are included because a panel may be hidden while the menu is built, and
        // its buttons need the sound too.
        canvas.SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var b in buttons)
        {
            var swish = b.Name is PreviousCarName or NextCarName || b.Name.StartsWith("Dot ", StringComparison.Ordinal);
            // The manager is looked up at click time, not captured, so one created later is used
            // and a missing one only means silence.
            b.OnClick.AddListener(swish ? static () => MenuAudio.Manager?.BikeChangeSwip() : static () => MenuAudio.Manager?.Click());
        }
    }

    /// <summary>The lit showroom: floor, back wall with light strips, a turning stand, beams and the camera.</summary>
    private static (Transform Spot, Transform Disc) BuildShowroom(GameEngine e)
    {
        // The renderer's existing settings object is changed in place, so a setting not named here
        // keeps the value it had before.
        var s = e.Rendering.Settings;
        s.SkyTop = new Color(6, 8, 16);
        s.SkyHorizon = new Color(22, 26, 42);
        s.SunDirection = new Vector3(-0.45f, -0.7f, 0.55f);
        s.SunColor = new Color(255, 238, 215);
        s.Ambient = new Color(78, 84, 108);
        s.FogEnabled = true;
        s.FogColor = new Color(10, 12, 22);
        // The eye is at z -7.2 and the wall's face at z 9.8, 17 units apart, so the wall lies just
        // past the start of the fog and the stand well in front of it.
        s.FogStart = 16f;
        s.FogEnd = 46f;

        var room = e.CreateObject("Showroom");
        ModelKit.Part(room, "Floor", PrimitiveMesh.Plane, Vector3.Zero, new Vector3(80f, 1f, 80f), Quaternion.Identity, new Color(30, 32, 40), unlit: false);
        // Thirteen seams, 2.4 apart, from x -14.4 to 14.4.
        for (var i = -6; i <= 6; i++)
        {
            // Seams of a polished floor, running away from the camera.
            ModelKit.Box(room, "Seam", new Vector3(i * 2.4f, 0.005f, 10f), new Vector3(0.03f, 0.01f, 40f), new Color(42, 45, 56));
        }

        ModelKit.Box(room, "Back Wall", new Vector3(0f, 4f, 10f), new Vector3(44f, 8f, 0.4f), new Color(28, 32, 46));
        // The wall's front face is at 10 - 0.2 = 9.8 and the strips span z 9.76 to 9.80, so they
        // stand out from it instead of being buried. The pillar lights sit proud of their pillars
        // in the same way.
        ModelKit.Box(room, "Wall Strip", new Vector3(0f, 4.6f, 9.78f), new Vector3(30f, 0.08f, 0.04f), new Color(245, 150, 30), unlit: true);
        ModelKit.Box(room, "Wall Strip Low", new Vector3(0f, 0.35f, 9.78f), new Vector3(44f, 0.05f, 0.04f), new Color(40, 120, 170), unlit: true);
        for (var side = -1; side <= 1; side += 2)
        {
            for (var k = 0; k < 3; k++)
            {
                // Pillars stand at 5.5, 10 and 14.5 on either side, which leaves the middle open
                // behind the bike.
                var x = side * (5.5f + (k * 4.5f));
                ModelKit.Box(room, "Pillar", new Vector3(x, 4f, 9.2f), new Vector3(0.9f, 8f, 0.9f), new Color(36, 40, 54));
                ModelKit.Box(room, "Pillar Light", new Vector3(x, 4f, 8.74f), new Vector3(0.08f, 6.5f, 0.04f), new Color(70, 190, 255), unlit: true);
            }

            // Beams of the ceiling lamps over the stand.
            ModelKit.Cone(room, "Beam", new Vector3(side * 2.6f, 3.6f, 1.2f), 3.6f, 7.2f, new Color(255, 225, 180, 14), unlit: true);
            ModelKit.Cylinder(room, "Lamp", new Vector3(side * 2.6f, 7.25f, 1.2f), 0.7f, 0.12f, new Color(255, 240, 220), unlit: true);
        }

        var stand = ModelKit.Group(room, "Turntable", Vector3.Zero);
        ModelKit.Cylinder(stand, "Base", new Vector3(0f, 0.08f, 0f), 3.7f, 0.16f, new Color(22, 24, 30));
        ModelKit.Cylinder(stand, "Glow Ring", new Vector3(0f, 0.17f, 0f), 3.5f, 0.04f, new Color(245, 150, 30), unlit: true);
        // The disc is a group of its own so that MenuTurntable can be given it alone; the base and
        // the glow ring stay outside it.
        var disc = ModelKit.Group(stand, "Disc", new Vector3(0f, 0.2f, 0f));
        ModelKit.Cylinder(disc, "Top", Vector3.Zero, 3.36f, 0.1f, new Color(62, 66, 80));
        // Each groove runs right across the centre, so six of them in steps of 30 degrees cover
        // the half turn and show as twelve spokes.
        for (var k = 0; k < 6; k++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * MathF.PI / 6f);
            ModelKit.Part(disc, "Groove", PrimitiveMesh.Box, new Vector3(0f, 0.052f, 0f), new Vector3(0.03f, 0.01f, 3.2f), turn, new Color(44, 47, 58), unlit: false);
        }

        var spot = e.CreateObject("Car Spawn Location");
        // Height 0.25 is the top of the disc: its group at 0.2 plus half of the 0.1 thickness.
        // Change it together with the stand's heights, or the bike floats or sinks.
        spot.Transform.Position = new Vector3(0f, 0.25f, 0f);
        spot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.62f);

        var cam = e.CreateObject("Main Camera");
        var eye = new Vector3(0f, 2.25f, -7.2f);
        var look = new Vector3(0f, 1.05f, 0f) - eye;
        cam.Transform.Position = eye;
        // Aims at a point 1.05 above the floor. Here look is (0, -1.2, 7.2), so the yaw is 0 and
        // the pitch about 9.5 degrees; y is negated because a positive pitch turns a view along +Z
        // downwards. The clamp keeps rounding from taking Asin outside -1 to 1, where it gives
        // NaN.
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(look.X, look.Z), MathF.Asin(Math.Clamp(-look.Y / look.Length(), -1f, 1f)), 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        camera.Far = 120f;
        return (spot.Transform, disc.Transform);
    }

    /// <summary>The parts of the scene that the back key, the autoplay and the start-up panel need.</summary>
    private sealed class MenuParts
    {
        /// <summary>
        /// BackSteps turns each pair into a back step, and the autoplay gets the same list, so a
        /// pop-up not entered here is unknown to both.
        /// </summary>
        public List<(SceneObject Panel, Button Close)> Popups { get; } = [];

        public Button?[] Modes { get; } = new Button?[4];

        public Button? Select { get; set; }

        public Button? Previous { get; set; }

        public SceneObject? DailyBonus { get; set; }

        public SceneObject? SevenDay { get; set; }

        public SceneObject? Quit { get; set; }

        public SceneObject? PrivacyNotice { get; set; }

        public Label? PrivacyAddress { get; set; }

        public Button? Stats { get; set; }

        public StatsPage? StatsPage { get; set; }

        /// <summary>
        /// While this is null, the "stats" start panel only hides the daily bonus.
        /// </summary>
        public Action? OpenStats { get; set; }

        /// <summary>Opens the purchase pop-up for the vehicle on show.</summary>
        public Action? OpenBuy { get; set; }
    }
}
