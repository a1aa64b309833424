/*
 * Builds the dashboard of a run as one canvas of fixed-size panels and connects its changing
 * readouts to the component that holds them. BuildDashboard lays the panels out with Chip and
 * Text, adds the near-miss pop-ups, and only then hands the finished labels to
 * TZ_UIDashboardDisplay. WirePauseButton works on a canvas that already has its pause button,
 * which it finds by PauseButtonName. Creation order is also drawing order, later elements lying
 * over earlier ones. Positions are offsets from an anchor with y counting downwards, so panels at
 * a right or bottom anchor use negative offsets to stay on the screen.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Platform.Template;
using Lanesplit.Game.Flow;
using Lanesplit.Ui;
using Lanesplit.Ui.Controls;
using Lanesplit.Ui.Pause;

namespace Lanesplit.Scenes;

/// <summary>The dashboard of a run: what the rider reads at a glance while weaving through traffic.</summary>
public static partial class GameplayScene
{
    /// <summary>
    /// Both the name given to the button and the key WirePauseButton searches by, so the two cannot
    /// drift apart.
    /// </summary>
    public const string PauseButtonName = "Pause Button";

    /// <summary>The dashboard's note that the rain pays more, shown in the rain scene only.</summary>
    public const string RainChipName = "Rain Panel";

    /// <summary>
    /// The fourth number is the opacity out of 255: at 185 the road still shows through a panel.
    /// </summary>
    private static readonly Color HudPanel = new(12, 16, 26, 185);
    private static readonly Color HudEdge = new(255, 255, 255, 34);
    private static readonly Color Caption = new(170, 184, 205);
    private static readonly Color Gold = new(255, 200, 45);
    private static readonly Color Cyan = new(90, 225, 255);
    private static readonly Color Shadow = new(0, 0, 0, 170);

    /// <summary>The dashboard canvas; it stays off until the controller's first frame switches it on.</summary>
    private static Canvas BuildDashboard(GameEngine e, DayOrNight light)
    {
        var canvas = CanvasFit.Apply(UiBuilder.Canvas(e, "Gameplay Canvas", sortOrder: 5));
        // The keys ride the bike during a run, so they must not move a focus between the canvas's
        // controls as well.
        canvas.KeyboardNavigation = false;
        canvas.Enabled = false;

        // First, so the panels draw over the streaks at the edges.
        UiBuilder.Element(canvas, "Wind Lines").SceneObject.AddComponent<WindLines>();

        // Centred and 540 wide, so it reaches 270 to the right of the middle. The time panel is
        // centred at 470 and 360 wide, so it starts at 290, which leaves 20 between them; widening
        // either means moving the time panel.
        var score = Chip(canvas, "Score Panel", Anchor.Top, new Vector2(0f, 26f), new Vector2(540f, 140f));
        Text(score, "Caption", "SCORE", 30f, Caption, TextAlign.Center).At(Anchor.Top, new Vector2(0f, 12f), new Vector2(500f, 36f));
        var scoreLabel = Text(score, "Score", "0", 82f, Color.White, TextAlign.Center, bold: true).At(Anchor.Bottom, new Vector2(0f, -6f), new Vector2(520f, 92f));

        // Top of the left column. Each panel starts 12 below the one before: this one ends at 26 +
        // 96 = 122 and the coins start at 134, end at 218, and the gems start at 230. A change of
        // height here shifts the offsets of those below.
        var distance = Chip(canvas, "Distance Panel", Anchor.TopLeft, new Vector2(36f, 26f), new Vector2(310f, 96f));
        UiBuilder.Icon(distance, "Icon", GameIcons.Bike, Color.White).At(Anchor.Left, new Vector2(18f, 0f), new Vector2(62f, 62f));
        var distanceLabel = Text(distance, "Distance", "0.00", 52f, Color.White, TextAlign.Left, bold: true).At(Anchor.Left, new Vector2(94f, 0f), new Vector2(150f, 64f));
        Text(distance, "Unit", "KM", 28f, Caption, TextAlign.Right).At(Anchor.Right, new Vector2(-18f, 6f), new Vector2(60f, 40f));

        var coins = Chip(canvas, "Coin Panel", Anchor.TopLeft, new Vector2(36f, 134f), new Vector2(310f, 84f));
        UiBuilder.Icon(coins, "Icon", GameIcons.Coin, Gold).At(Anchor.Left, new Vector2(20f, 0f), new Vector2(56f, 56f));
        var coinLabel = Text(coins, "Coins", "0", 46f, Gold, TextAlign.Left, bold: true).At(Anchor.Left, new Vector2(94f, 0f), new Vector2(200f, 60f));

        var gems = Chip(canvas, "Gem Panel", Anchor.TopLeft, new Vector2(36f, 230f), new Vector2(310f, 84f));
        UiBuilder.Icon(gems, "Icon", GameIcons.Gem, Cyan).At(Anchor.Left, new Vector2(20f, 0f), new Vector2(56f, 56f));
        var gemLabel = Text(gems, "Gems", "0", 46f, Cyan, TextAlign.Left, bold: true).At(Anchor.Left, new Vector2(94f, 0f), new Vector2(200f, 60f));

        // Not made with Chip, which switches the pointer off for its panel; this one has to take
        // presses.
        var pause = UiBuilder.IconButton(canvas, PauseButtonName, Icon.Pause, color: HudPanel);
        pause.At(Anchor.TopRight, new Vector2(-36f, 26f), new Vector2(112f, 112f));

        // Beside the score rather than under it, so the middle of the screen above the rider stays free for the
        // near-miss pop-ups and the start count.
        var time = Chip(canvas, "Time Attack Panel", Anchor.Top, new Vector2(470f, 26f), new Vector2(360f, 96f));
        UiBuilder.Icon(time, "Icon", Icon.Clock, Gold).At(Anchor.Left, new Vector2(20f, 0f), new Vector2(58f, 58f));
        var timeLabel = Text(time, "Time Left", "0.0", 54f, Color.White, TextAlign.Center, bold: true).At(Anchor.Center, new Vector2(16f, 0f), new Vector2(190f, 64f));
        Text(time, "Caption", "TIME", 26f, Caption, TextAlign.Right).At(Anchor.Right, new Vector2(-18f, 8f), new Vector2(80f, 36f));

        // Just under the time panel: the seconds a checkpoint gate has added, shown for a moment.
        var timeBonus = Text(time, "Time Bonus", "+0 s", 44f, new Color(120, 255, 140), TextAlign.Center, bold: true).At(Anchor.Bottom, new Vector2(0f, 70f), new Vector2(220f, 60f));
        // Hidden from the start, so the placeholder text is not seen before a bonus has been
        // given.
        timeBonus.SceneObject.SetActive(false);

        var bomb = UiBuilder.ProgressBar(canvas, "Bomb Slider", 0f, 1f, 1f, new Color(240, 80, 40));
        bomb.BackgroundColor = new Color(20, 22, 30, 200);

        // Under the pickups at the left edge, so that the 500 units it slides out by take it off the screen.
        bomb.At(Anchor.TopLeft, new Vector2(104f, 344f), new Vector2(380f, 44f));
        // Hangs 70 to the left of the bar, covering 34 to 96 on the screen, which is why the bar
        // itself starts at 104 and not at the column's 36. As a child of the bar it moves with it.
        UiBuilder.Icon(bomb, "Icon", GameIcons.Bomb, Color.White).At(Anchor.Left, new Vector2(-70f, 0f), new Vector2(62f, 62f));
        Text(bomb, "Caption", "BOMB", 24f, Color.White, TextAlign.Center, bold: true).At(Anchor.Center, Vector2.Zero, new Vector2(200f, 40f));

        var speed = Chip(canvas, "Speed Panel", Anchor.BottomRight, new Vector2(-36f, -36f), new Vector2(340f, 176f));
        // Right-aligned, so a change from two digits to three grows to the left and the last digit
        // stays above the unit.
        var speedLabel = Text(speed, "Speed", "0", 116f, Color.White, TextAlign.Right, bold: true).At(Anchor.TopRight, new Vector2(-26f, 4f), new Vector2(300f, 124f));
        Text(speed, "Unit", "KM/H", 30f, Caption, TextAlign.Right).At(Anchor.BottomRight, new Vector2(-28f, -12f), new Vector2(200f, 38f));

        // Placed from the middle of the left edge: this panel covers -99 to 19 around it and the
        // oncoming panel 50 to 150, so the two can show together.
        var combo = Chip(canvas, "Combo Panel", Anchor.Left, new Vector2(36f, -40f), new Vector2(300f, 118f));
        Text(combo, "Caption", "COMBO", 28f, Caption, TextAlign.Left).At(Anchor.TopLeft, new Vector2(24f, 12f), new Vector2(200f, 34f));
        // The sign is a label of its own, so the combo label beside it holds nothing but the
        // number.
        Text(combo, "Times", "x", 48f, Gold, TextAlign.Left, bold: true).At(Anchor.BottomLeft, new Vector2(24f, -14f), new Vector2(40f, 60f));
        var comboLabel = Text(combo, "Combo", "0", 64f, Gold, TextAlign.Left, bold: true).At(Anchor.BottomLeft, new Vector2(62f, -8f), new Vector2(200f, 72f));

        var oncoming = Chip(canvas, "Oncoming Panel", Anchor.Left, new Vector2(36f, 100f), new Vector2(340f, 100f));
        Text(oncoming, "Caption", "ONCOMING", 26f, Caption, TextAlign.Left).At(Anchor.TopLeft, new Vector2(24f, 10f), new Vector2(300f, 32f));
        var oncomingLabel = Text(oncoming, "Oncoming", "0.0", 50f, new Color(255, 120, 90), TextAlign.Left, bold: true).At(Anchor.BottomLeft, new Vector2(24f, -6f), new Vector2(220f, 58f));
        Text(oncoming, "Unit", "SEC", 24f, Caption, TextAlign.Right).At(Anchor.BottomRight, new Vector2(-22f, -14f), new Vector2(80f, 32f));

        var high = Chip(canvas, "High Speed Panel", Anchor.Right, new Vector2(-36f, -40f), new Vector2(340f, 100f));
        Text(high, "Caption", "HIGH SPEED", 26f, Caption, TextAlign.Left).At(Anchor.TopLeft, new Vector2(24f, 10f), new Vector2(300f, 32f));
        var highLabel = Text(high, "High Speed", "0.0", 50f, new Color(120, 255, 140), TextAlign.Left, bold: true).At(Anchor.BottomLeft, new Vector2(24f, -6f), new Vector2(220f, 58f));
        Text(high, "Unit", "SEC", 24f, Caption, TextAlign.Right).At(Anchor.BottomRight, new Vector2(-22f, -14f), new Vector2(80f, 32f));

        // In a dry scene the tag is not created at all, rather than hidden, so a search for
        // RainChipName finds nothing there.
        if (RainWeather.IsWet(light))
        {
            // A tag in the corner of the score it pays into, where the rider sees why the numbers climb faster; the
            // middle of the screen under the score is the start count's.
            var rain = UiBuilder.Panel(score, RainChipName, new Color(40, 120, 170, 120), 12f).At(Anchor.TopRight, new Vector2(-12f, 10f), new Vector2(150f, 36f));
            // Set by hand because this panel does not come from Chip, which does it for the
            // others.
            rain.RaycastTarget = false;
            UiBuilder.Icon(rain, "Icon", GameIcons.Drop, Cyan).At(Anchor.Left, new Vector2(8f, 0f), new Vector2(22f, 22f));
            Text(rain, "Rain", RainWeather.DashboardText, 22f, Color.White, TextAlign.Left, bold: true).At(Anchor.Left, new Vector2(36f, 0f), new Vector2(110f, 30f));
        }

        // Added after the panels so that the pop-ups draw over them.
        BuildNearMissPopups(canvas);
        ControlsHint.AddTo(canvas);

        // The component sits on an object of its own, outside the canvas. It is given only the
        // elements that change during a run; captions and units are fixed text and stay out. A new
        // readout needs a field there and an assignment here.
        var dashboard = e.CreateObject("UIDashboard").AddComponent<TZ_UIDashboardDisplay>();
        dashboard.score = scoreLabel;
        dashboard.distance = distanceLabel;
        dashboard.coinText = coinLabel;
        dashboard.gemsText = gemLabel;
        dashboard.timeLeft = timeLabel;
        dashboard.timeBonus = timeBonus;
        dashboard.bombSlider = bomb;
        dashboard.speed = speedLabel;
        dashboard.combo = comboLabel;
        dashboard.oppositeDirection = oncomingLabel;
        dashboard.highSpeed = highLabel;
        return canvas;
    }

    /// <summary>
    /// Makes four pop-ups in advance, so near misses in quick succession can be shown without
    /// building elements during the ride.
    /// </summary>
    private static void BuildNearMissPopups(Component canvas)
    {
        var holder = UiBuilder.Element(canvas, "Near Miss Popups");
        var display = holder.SceneObject.AddComponent<NearMissPopup>();
        // Set before the loop, which places each pop-up by it: 170 above the middle of the screen.
        display.restPosition = new Vector2(0f, -170f);
        for (var i = 0; i < 4; i++)
        {
            var popup = UiBuilder.Element(holder, "Popup " + i).At(Anchor.Center, display.restPosition, new Vector2(520f, 150f));
            UiBuilder.Group(popup);
            // The three lists run in parallel: entry i of each belongs to the same pop-up, so
            // every turn must add exactly one item to all of them.
            display.popups.Add(popup);
            display.pointLabels.Add(Text(popup, "Points", "+100", 84f, Gold, TextAlign.Center, bold: true).At(Anchor.Top, Vector2.Zero, new Vector2(520f, 96f)));
            display.comboLabels.Add(Text(popup, "Combo", "NEAR MISS", 34f, Color.White, TextAlign.Center, bold: true).At(Anchor.Bottom, Vector2.Zero, new Vector2(520f, 44f)));
        }
    }

    /// <summary>
    /// Connects the button to the run's controller. If the canvas has no button of that name,
    /// nothing is connected and no error is raised.
    /// </summary>
    private static void WirePauseButton(Canvas hud, TZ_GamePlayHandler controller)
    {
        // The pause menu of a later build answers the pause events; the button only toggles the state.
        var button = hud.Transform.FindDeep(PauseButtonName)?.SceneObject.GetComponent<Button>();
        // Like the pause keys, the button does nothing during the crash sequence and once the run is over.
        button?.OnClick.AddListener(() =>
        {
            // A paused run can always be resumed, so CanPause is asked only when the run is not
            // paused. Without the first test, a refusal from CanPause could leave the rider stuck
            // in the pause.
            if (controller.paused || PauseHotkeys.CanPause(controller))
            {
                controller.Paused();
            }
        });
    }

    /// <summary>
    /// The common look of the dashboard's panels. The pointer passes through them, so a panel does
    /// not swallow a press meant for something beneath it.
    /// </summary>
    private static Image Chip(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var chip = UiBuilder.Panel(parent, name, HudPanel, 24f).At(anchor, position, size);
        chip.OutlineColor = HudEdge;
        chip.OutlineThickness = 2f;
        chip.RaycastTarget = false;
        return chip;
    }

    /// <summary>
    /// Adds a dark shadow down and to the right, which keeps light text readable over a bright road
    /// or sky. The label is returned so that callers can place it and keep it for the dashboard.
    /// </summary>
    private static Label Text(Component parent, string name, string text, float size, Color color, TextAlign align, bool bold = false)
    {
        var label = UiBuilder.Label(parent, name, text, size, color, align, bold);
        label.ShadowColor = Shadow;
        label.ShadowOffset = new Vector2(3f, 3f);
        return label;
    }
}
