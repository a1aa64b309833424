/*
 * Builds the dashboard gauges and the end-of-run panel from UI elements and hands the live parts
 * to the components that drive them. AddTo is the way in: it puts the speedometer and the progress
 * bar on the HUD canvas it is given, then creates a separate canvas for the results and returns
 * the TZ_GameOverPanel on it. No state is kept here beyond the colours; once built, the attached
 * components and the button listeners do the work. RESTART, MENU and NEXT reach the controller
 * through BetweenRunBreak, while SKIP and 2X MONEY call their targets directly.
 */
using Lanesplit.Ads;
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Platform.Template;
using Lanesplit.Ui;
using Lanesplit.Ui.Gauges;
using Lanesplit.Ui.Results;

namespace Lanesplit.Scenes;

/// <summary>
/// The results panel of a gameplay scene and the gauges of its dashboard: the speedometer with its needle, speed
/// number and speed bar, and the level progress bar along the bottom edge.
/// </summary>
public static class GameplaySceneResults
{
    /// <summary>
    /// These become scene object names, so any lookup by name has to match the exact spelling,
    /// "Panal" included.
    /// </summary>
    public const string ResultsCanvasName = "Results Canvas";
    public const string PanalName = "Game Over Panal";
    public const string NextButtonName = "Next Button";
    public const string RestartButtonName = "Restart Button";
    public const string MainMenuButtonName = "Main Menu Button";
    public const string SkipButtonName = "Skip Button";
    public const string DoubleButtonName = "Double Reward Button";
    public const string BreakPanelName = "Ad Break Panal";
    public const string NativeAdName = "Native Ad Panal";
    public const string RectangleSlotName = "Rectangle Ad Slot";

    /// <summary>
    /// The fourth number is the alpha: at 185 the gauges let the road show through, while the
    /// results card at 245 nearly covers it.
    /// </summary>
    private static readonly Color Panel = new(12, 16, 26, 185);
    private static readonly Color Edge = new(255, 255, 255, 34);
    private static readonly Color Caption = new(170, 184, 205);
    private static readonly Color Gold = new(255, 200, 45);
    private static readonly Color Cyan = new(90, 225, 255);
    private static readonly Color Shadow = new(0, 0, 0, 170);
    private static readonly Color Card = new(18, 22, 34, 245);
    private static readonly Color CardEdge = new(255, 170, 40, 200);
    private static readonly Color Dim = new(0, 0, 0, 165);
    private static readonly Color Win = new(90, 220, 120);
    private static readonly Color Lose = new(255, 90, 80);
    private static readonly Color Go = new(40, 185, 90);
    private static readonly Color Quiet = new(70, 76, 92);
    private static readonly Color Row = new(255, 255, 255, 14);

    /// <summary>Adds the results panel, wired to <paramref name="controller"/>, and the gauges on <paramref name="hud"/>.</summary>
    public static TZ_GameOverPanel AddTo(GameEngine e, TZ_GamePlayHandler controller, Canvas hud)
    {
        // The gauges go on the caller's canvas and give nothing back; their components keep the
        // references they need. Only the results panel is returned.
        BuildSpeedometer(hud);
        BuildProgressBar(hud);
        return BuildResults(e, controller);
    }

    private static void BuildSpeedometer(Canvas hud)
    {
        // A corner radius far larger than half the 280-unit side turns the square panel into a
        // disc. The other 1000f radii in this method make circles the same way.
        var dial = UiBuilder.Panel(hud, "Speedometer", Panel, 1000f).At(Anchor.BottomRight, new Vector2(-66f, -232f), new Vector2(280f, 280f));
        dial.OutlineColor = Edge;
        dial.OutlineThickness = 3f;
        dial.RaycastTarget = false;

        // Marks every 15 km/h from 30 to 120, the needle's working range; the last three are red.
        for (var i = 0; i <= 6; i++)
        {
            // Seven marks share a 190-degree sweep from 60 down to -130 degrees. Mark 3, for 75
            // km/h, lands at 60 - 95 = -35 degrees. The needle has to use the same sweep to agree
            // with the marks.
            var angle = 60f - (i / 6f * 190f);
            // The mark is an invisible 250-unit bar turned about the dial's centre. Its tick hangs
            // at the top end, so turning the bar carries the tick round a circle without working
            // out its x and y.
            var mark = UiBuilder.Element(dial, "Mark " + i).At(Anchor.Center, Vector2.Zero, new Vector2(8f, 250f), new Vector2(0.5f, 0.5f));
            mark.SceneObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathUtil.Deg2Rad);
            // Marks 5 and 6, for 105 and 120 km/h, take the red; marks 0 to 4 are white.
            var tick = UiBuilder.Panel(mark, "Tick", i >= 5 ? Lose : Color.White, 1000f).At(Anchor.Top, new Vector2(0f, 4f), new Vector2(14f, 14f));
            tick.RaycastTarget = false;
        }

        var pivot = UiBuilder.Element(dial, "Needle").At(Anchor.Center, Vector2.Zero, new Vector2(12f, 220f), new Vector2(0.5f, 0.5f));
        // The handler sits on the pivot and the beads are its children, so one rotation about the
        // dial's centre moves the whole blade.
        pivot.SceneObject.AddComponent<NeedleHandler>();
        // Turned rectangles are drawn by their upright bounds, so the blade is a row of round beads, which turn true.
        for (var i = 0; i < 9; i++)
        {
            // The beads shrink from 14 to 6 units while their centres move out from 14 to 102
            // units, which tapers the blade and ends it inside the ring of ticks.
            var size = 14f - i;
            var bead = UiBuilder.Panel(pivot, "Blade " + i, Gold, 1000f).At(Anchor.Center, new Vector2(0f, -14f - (i * 11f)), new Vector2(size, size), new Vector2(0.5f, 0.5f));
            bead.RaycastTarget = false;
        }
        // Added after the needle, so the hub covers the place where the blade starts.
        var hub = UiBuilder.Panel(dial, "Hub", new Color(40, 44, 56), 1000f).At(Anchor.Center, Vector2.Zero, new Vector2(34f, 34f), new Vector2(0.5f, 0.5f));
        hub.OutlineColor = Gold;
        hub.OutlineThickness = 3f;
        hub.RaycastTarget = false;

        // One number serves both speed bars: each bar's handler gets this same label as its
        // meter_speed, so two active handlers would both hold it.
        var digits = Text(dial, "Meter Speed", "0", 54f, Color.White, TextAlign.Center, bold: true).At(Anchor.Bottom, new Vector2(0f, -58f), new Vector2(180f, 60f));
        Text(dial, "Unit", "KM/H", 22f, Caption, TextAlign.Center).At(Anchor.Bottom, new Vector2(0f, -34f), new Vector2(120f, 28f));

        var bar = UiBuilder.ProgressBar(dial, "Speed Bar", 0f, 1f, 0f, Cyan).At(Anchor.Bottom, new Vector2(0f, -16f), new Vector2(150f, 14f));
        bar.BackgroundColor = new Color(255, 255, 255, 40);
        var speedBar = bar.SceneObject.AddComponent<SpeedBarAnimationHandler>();
        speedBar.meter_speed = digits;

        // The scooter's bar sits in the same place and fills at the scooter's own top speed; the motorbikes' bar
        // would never fill for it. Only the one that suits the spawned vehicle is switched on.
        var scooterBar = UiBuilder.ProgressBar(dial, "Scooter Speed Bar", 0f, 1f, 0f, Cyan).At(Anchor.Bottom, new Vector2(0f, -16f), new Vector2(150f, 14f));
        scooterBar.BackgroundColor = new Color(255, 255, 255, 40);
        var scooterSpeedBar = scooterBar.SceneObject.AddComponent<SpeedBarAnimationHandler_CPScooty>();
        scooterSpeedBar.meter_speed = digits;
        // Taken from the vehicle's tuning, so a change to the scooter's top speed moves the full
        // mark of its bar along with it.
        scooterSpeedBar.maximumSpeed = VehicleCatalogue.Scooter.tuning.TopSpeedKmh;
        // The scooter's bar starts off and the motorbikes' bar on; the chooser below holds both
        // handlers so it can swap them.
        scooterBar.SceneObject.SetActive(false);
        var chooser = dial.SceneObject.AddComponent<SpeedBarChooser>();
        chooser.motorbikeBar = speedBar;
        chooser.scooterBar = scooterSpeedBar;
    }

    private static void BuildProgressBar(Canvas hud)
    {
        // The strip is 860 wide and the centred bar 680, which leaves 90 units at each end. The
        // start icon uses 18 + 50 = 68 of them and the trophy 18 + 46 = 64, so neither touches the
        // bar.
        var strip = UiBuilder.Panel(hud, "Level Progress", Panel, 30f).At(Anchor.Bottom, new Vector2(0f, -30f), new Vector2(860f, 72f));
        strip.OutlineColor = Edge;
        strip.OutlineThickness = 2f;
        strip.RaycastTarget = false;
        UiBuilder.Icon(strip, "Start", GameIcons.Bike, Color.White).At(Anchor.Left, new Vector2(18f, 0f), new Vector2(50f, 50f));
        UiBuilder.Icon(strip, "Finish", Icon.Trophy, Gold).At(Anchor.Right, new Vector2(-18f, 0f), new Vector2(46f, 46f));
        var bar = UiBuilder.ProgressBar(strip, "Progress Slider", 0f, 1f, 0f, Gold).At(Anchor.Center, Vector2.Zero, new Vector2(680f, 26f));
        bar.BackgroundColor = new Color(255, 255, 255, 36);
        // The component sits on the strip and fills the bar through this reference; the bar's
        // range is 0 to 1, so progress has to arrive as a fraction.
        var progress = strip.SceneObject.AddComponent<GameplaySlider>();
        progress.slider = bar;
    }

    private static TZ_GameOverPanel BuildResults(GameEngine e, TZ_GamePlayHandler controller)
    {
        // Under the overlay, so the no-video notice opened from here shows on top.
        var canvas = CanvasFit.Apply(UiBuilder.Canvas(e, ResultsCanvasName, sortOrder: 15));
        // Both components live on the canvas rather than on the dimmed panel, because that panel
        // is switched off at the end of this method and they must stay on to open it.
        var results = canvas.SceneObject.AddComponent<TZ_GameOverPanel>();
        var pause = canvas.SceneObject.AddComponent<BetweenRunBreak>();

        var panal = UiBuilder.Panel(canvas, PanalName, Dim);
        var card = UiBuilder.Panel(panal, "Card", Card, 40f).At(Anchor.Center, Vector2.Zero, new Vector2(1180f, 900f));
        card.OutlineColor = CardEdge;
        card.OutlineThickness = 4f;
        results.Panal = panal.SceneObject;

        // Both titles occupy the same place on the card. They go into opposite lists further down,
        // so one outcome shows one of them.
        var complete = Title(card, "Complete Title", "LEVEL COMPLETE", Win);
        var failed = Title(card, "Failed Title", "CRASHED OUT", Lose);

        // Top edge of the first row. The later calls raise y by 100 inside their argument lists,
        // giving 170, 270, 370 and 470, so the order of these statements sets the order on screen.
        // Rows are 84 high, which leaves gaps of 16.
        var y = 170f;
        results.totalDistance = Line(card, "Distance Row", GameIcons.Bike, Color.White, "DISTANCE", "KM", y, 0, out results.totalDistanceMoney, withMoney: true);
        results.totalNearMiss = Line(card, "Near Miss Row", Icon.Star, Gold, "NEAR MISSES", null, y += 100f, 1, out results.totalNearMissMoney, withMoney: true);

        // The coins enter the money at face value; gems are banked apart and earn none.
        results.totalCoin = Line(card, "Coin Row", GameIcons.Coin, Gold, "COINS", null, y += 100f, 2, out _, withMoney: false);
        results.totalGems = Line(card, "Gem Row", GameIcons.Gem, Cyan, "GEMS", null, y += 100f, 3, out _, withMoney: false);
        // Here y is 470, so the total starts at 586, a wider gap of 32 below the gem row. It ends
        // at 696, clear of the buttons, which begin at 750 on the 900-unit card.
        results.totalMoney = Total(card, y + 116f);

        var buttons = UiBuilder.Element(card, "Buttons").At(Anchor.Bottom, new Vector2(0f, -40f), new Vector2(1100f, 110f));
        // The whole row of buttons slides up as one after 0.6 seconds, later than the total's 0.5,
        // so the figures are on their way in first.
        Slide(buttons, new Vector2(0f, 400f), 0.6f);
        // The four places run from -540 to 535 across a row 1100 wide, with 15 units between
        // neighbours. Widening a button means moving the ones beside it.
        var doubleIt = ActionButton(buttons, DoubleButtonName, "2X MONEY", GameIcons.AdBadge, new Color(230, 150, 20), new Vector2(-400f, 0f), 280f, results.TwoX_Rewarde);
        // Leaving the results ends the run: the between-run interstitial, when due, comes here and nowhere else.
        var restart = ActionButton(buttons, RestartButtonName, "RESTART", Icon.Restart, Quiet, new Vector2(-115f, 0f), 260f, () => pause.Leave(controller.RestartGame));
        var menu = ActionButton(buttons, MainMenuButtonName, "MENU", Icon.Home, Quiet, new Vector2(135f, 0f), 210f, () => pause.Leave(controller.MainMenu));
        var next = ActionButton(buttons, NextButtonName, "NEXT", Icon.ArrowRight, Go, new Vector2(395f, 0f), 280f, () => pause.Leave(controller.Next));
        // Shares its place with NEXT, since a failed run offers SKIP where a completed one offers
        // NEXT. It calls the controller at once, without the between-run break.
        var skip = ActionButton(buttons, SkipButtonName, "SKIP", GameIcons.AdBadge, Go, new Vector2(395f, 0f), 280f, controller.SkipLevel);
        // Both may claim the default focus because they belong to opposite outcomes; whichever is
        // showing takes it.
        next.IsDefaultFocus = true;
        skip.IsDefaultFocus = true;
        results.doubleButton = doubleIt;
        _ = restart;
        _ = menu;

        // The panel picks its look by outcome from these two lists. RESTART, MENU and 2X MONEY are
        // in neither, so they do not depend on the lists. Anything new that belongs to one outcome
        // has to be added here.
        results.completElements = [complete, next.SceneObject];
        results.failedtElements = [failed, skip.SceneObject];
        results.failedTitle = failed.GetComponent<Label>();
        results.nextButton = next.SceneObject;
        results.skipButton = skip.SceneObject;
        // Switched off only after its parts are built and wired, so the run starts with no results
        // on screen.
        panal.SceneObject.SetActive(false);
        (pause.panel, pause.count) = BuildBreakPanel(canvas);
        // The preference is read once, while the scene is being built. Only a stored 1 leaves the
        // two ad places out; a change made later counts from the next build.
        if (e.Prefs.GetInt(AdsPluginScript.removeAdsPrefs) != 1)
        {
            BuildNativeAd(panal);
            BuildRectangleSlot(panal, card);
        }

        return results;
    }

    /// <summary>
    /// A sponsored card in the right-hand margin beside the results card, clear of its buttons; it stays invisible
    /// until an ad has filled it. The "No ads" switch leaves it out.
    /// </summary>
    private static void BuildNativeAd(Component panal)
    {
        var card = UiBuilder.Panel(panal, NativeAdName, new Color(250, 250, 252), 24f).At(Anchor.Right, new Vector2(-24f, 0f), new Vector2(330f, 440f));
        card.RaycastTarget = false;
        // The group's 0 keeps the card unseen while its objects stay active, so the script
        // attached below can run and bring the card up through this group.
        var shown = UiBuilder.Group(card, 0f);
        var ink = new Color(30, 30, 36);
        var muted = new Color(110, 112, 120);
        var badge = UiBuilder.Panel(card, "Ad Badge", new Color(250, 200, 40), 6f).At(16f, 16f, 44f, 28f);
        badge.RaycastTarget = false;
        UiBuilder.Label(badge, "Text", "Ad", 20f, ink, TextAlign.Center, bold: true).Fill();
        var choices = UiBuilder.RawImage(card, "AdChoices", null).At(Anchor.TopRight, new Vector2(-12f, 12f), new Vector2(32f, 32f));
        var icon = UiBuilder.RawImage(card, "Icon", null).At(Anchor.Top, new Vector2(0f, 60f), new Vector2(130f, 130f));
        // There is no texture yet, so the icon is off from the start instead of leaving an empty
        // square.
        icon.SceneObject.SetActive(false);
        var heading = UiBuilder.Label(card, "Headline", "", 32f, ink, TextAlign.Center, bold: true).At(Anchor.Top, new Vector2(0f, 204f), new Vector2(300f, 44f));
        heading.AutoShrink = true;
        var advertiser = UiBuilder.Label(card, "Advertiser", "", 22f, muted, TextAlign.Center).At(Anchor.Top, new Vector2(0f, 250f), new Vector2(300f, 30f));
        var body = UiBuilder.Label(card, "Body", "", 22f, ink, TextAlign.Top).At(Anchor.Top, new Vector2(0f, 290f), new Vector2(290f, 96f));
        body.Wrap = true;
        var store = UiBuilder.Label(card, "Store", "", 20f, muted, TextAlign.Center).At(Anchor.Bottom, new Vector2(0f, -14f), new Vector2(300f, 30f));
        // The initializer fills the references before Add attaches the script, so the script has
        // its labels and images from its first moment on the object.
        card.SceneObject.Add(new NativeAdsScript
        {
            nativeAdCanvas = shown,
            nativeAdIconImage = icon,
            nativeAdChoicesAdImage = choices,
            nativeAdHeadingText = heading,
            nativeAdAdvertiserText = advertiser,
            nativeAdStoreText = store,
            nativeAdBodyText = body,
        });
    }

    /// <summary>
    /// A medium rectangle in the top-left corner, left of the results card, on windows wide enough that it stays clear
    /// of the card; on narrower ones there is none.
    /// </summary>
    private static void BuildRectangleSlot(Component panal, Component card)
    {
        var slot = UiBuilder.Element(panal, RectangleSlotName);
        slot.SceneObject.Add(new RectangleAd { isActive = true, adPosition = Platform.Sdk.AdScreenPosition.TopLeft });
        // The slot starts off, so the part that decides about it is attached to the panel instead,
        // where it runs whenever the results are open. It gets the card to measure the free room
        // against.
        slot.SceneObject.SetActive(false);
        panal.SceneObject.Add(new RectangleAdSlot { card = card.GetComponent<UiRect>(), slot = slot.SceneObject });
    }

    /// <summary>The count-down before a between-run interstitial, over the results; it takes the pointer meanwhile.</summary>
    private static (SceneObject Panel, Label Count) BuildBreakPanel(Component canvas)
    {
        // A child of the canvas rather than of the results panel, and added after it, so it draws
        // on top and can be switched on its own. Its full-screen area is what takes the pointer;
        // the card on it lets the pointer through.
        var panel = UiBuilder.Panel(canvas, BreakPanelName, new Color(0, 0, 0, 200));
        var card = UiBuilder.Panel(panel, "Card", Card, 36f).At(Anchor.Center, Vector2.Zero, new Vector2(720f, 360f));
        card.OutlineColor = CardEdge;
        card.OutlineThickness = 4f;
        card.RaycastTarget = false;
        Text(card, "Title", "AD BREAK", 44f, Caption, TextAlign.Center, bold: true).At(Anchor.Top, new Vector2(0f, 36f), new Vector2(640f, 56f));
        // The sentence is split into three boxes so that only the number changes. "Ad in" ends at
        // x = 20, the count spans 25 to 135 and the dots start at 140, so a new digit does not
        // shift the words.
        Text(card, "Ad in", "Ad in", 72f, Color.White, TextAlign.Right, bold: true).At(Anchor.Center, new Vector2(-130f, 10f), new Vector2(300f, 110f));
        // Returned to the caller as the label to rewrite on each step of the count-down; the "3"
        // is only its first text.
        var count = Text(card, "Count", "3", 110f, Gold, TextAlign.Center, bold: true).At(Anchor.Center, new Vector2(80f, 4f), new Vector2(110f, 130f));
        Text(card, "Dots", "…", 72f, Color.White, TextAlign.Left, bold: true).At(Anchor.Center, new Vector2(190f, 10f), new Vector2(100f, 110f));
        Text(card, "Why", "Thanks for keeping the game free. Rides are never interrupted.", 26f, Caption, TextAlign.Center).At(Anchor.Bottom, new Vector2(0f, -34f), new Vector2(680f, 40f));
        panel.SceneObject.SetActive(false);
        return (panel.SceneObject, count);
    }

    private static SceneObject Title(Component card, string name, string text, Color color)
    {
        var title = Text(card, name, text, 84f, color, TextAlign.Center, bold: true).At(Anchor.Top, new Vector2(0f, 40f), new Vector2(1100f, 100f));
        title.ShadowOffset = new Vector2(5f, 5f);
        // Drops in from 400 units above with no delay, ahead of the rows.
        Slide(title, new Vector2(0f, -400f), 0f);
        return title.SceneObject;
    }

    /// <summary>
    /// Builds one row of the results and returns its value label. A null unit leaves the unit out;
    /// without money the out label is null and the row has no coin icon. The order argument affects
    /// timing only, while y sets the place.
    /// </summary>
    private static Label Line(Component card, string name, Icon icon, Color tint, string caption, string? unit, float y, int order, out Label? money, bool withMoney)
    {
        var row = UiBuilder.Panel(card, name, Row, 20f).At(Anchor.Top, new Vector2(0f, y), new Vector2(1060f, 84f));
        row.RaycastTarget = false;
        // Each row starts 0.12 seconds after the one above it: 0, 0.12, 0.24 and 0.36. Rows come
        // from the left and the total from the right.
        Slide(row, new Vector2(-1500f, 0f), 0.12f * order);
        UiBuilder.Icon(row, "Icon", icon, tint).At(Anchor.Left, new Vector2(22f, 0f), new Vector2(54f, 54f));
        Text(row, "Caption", caption, 34f, Caption, TextAlign.Left).At(Anchor.Left, new Vector2(96f, 0f), new Vector2(320f, 50f));
        var value = Counted(Text(row, "Value", "0", 50f, Color.White, TextAlign.Right, bold: true).At(Anchor.Center, new Vector2(40f, 0f), new Vector2(220f, 64f)));
        if (unit != null)
        {
            Text(row, "Unit", unit, 26f, Caption, TextAlign.Left).At(Anchor.Center, new Vector2(200f, 6f), new Vector2(70f, 40f));
        }

        money = null;
        if (withMoney)
        {
            UiBuilder.Icon(row, "Money Icon", GameIcons.Coin, Gold).At(Anchor.Right, new Vector2(-222f, 0f), new Vector2(40f, 40f));
            money = Counted(Text(row, "Money", "0", 46f, Gold, TextAlign.Right, bold: true).At(Anchor.Right, new Vector2(-28f, 0f), new Vector2(190f, 60f)));
        }

        return value;
    }

    private static Label Total(Component card, float y)
    {
        var band = UiBuilder.Panel(card, "Total Row", new Color(255, 200, 45, 30), 24f).At(Anchor.Top, new Vector2(0f, y), new Vector2(1060f, 110f));
        band.OutlineColor = new Color(255, 200, 45, 120);
        band.OutlineThickness = 2f;
        band.RaycastTarget = false;
        Slide(band, new Vector2(1500f, 0f), 0.5f);
        Text(band, "Caption", "MONEY EARNED", 40f, Color.White, TextAlign.Left, bold: true).At(Anchor.Left, new Vector2(30f, 0f), new Vector2(460f, 60f));
        UiBuilder.Icon(band, "Icon", GameIcons.Coin, Gold).At(Anchor.Right, new Vector2(-300f, 0f), new Vector2(64f, 64f));
        return Counted(Text(band, "Total Money", "0", 76f, Gold, TextAlign.Right, bold: true).At(Anchor.Right, new Vector2(-30f, 0f), new Vector2(260f, 90f)));
    }

    private static Button ActionButton(Component parent, string name, string text, Icon icon, Color color, Vector2 at, float width, Action onClick)
    {
        // The leading spaces push the caption to the right, clear of the icon laid over the left
        // end of the button.
        var button = UiBuilder.Button(parent, name, "      " + text, fontSize: 36f, color: color).At(Anchor.Center, at, new Vector2(width, 96f));
        UiBuilder.Icon(button, "Icon", icon, Color.White).At(Anchor.Left, new Vector2(18f, 0f), new Vector2(54f, 54f));
        // The click sound is asked for before the action, because the action may leave the scene.
        // With no AudioManager the button is silent but still acts.
        button.OnClick.AddListener(() =>
        {
            AudioManager.instance?.Click();
            onClick();
        });
        return button;
    }

    /// <summary>
    /// Attaches the counting component and hands the same label back, so it can wrap a label inside
    /// an expression. It belongs on labels that receive a final figure.
    /// </summary>
    private static Label Counted(Label label)
    {
        label.SceneObject.AddComponent<CountUpLabel>();
        return label;
    }

    /// <summary>
    /// From is an offset from the resting place set by At, so place the element as usual and give
    /// only the distance it travels.
    /// </summary>
    private static void Slide(Component element, Vector2 from, float delay)
    {
        var slide = element.SceneObject.AddComponent<SlideIn>();
        slide.From = from;
        slide.Delay = delay;
    }

    private static Label Text(Component parent, string name, string text, float size, Color color, TextAlign align, bool bold = false)
    {
        // Adds the common shadow that keeps the text readable over moving scenery. Title sets a
        // larger offset afterwards, which replaces this one.
        var label = UiBuilder.Label(parent, name, text, size, color, align, bold);
        label.ShadowColor = Shadow;
        label.ShadowOffset = new Vector2(3f, 3f);
        return label;
    }
}
