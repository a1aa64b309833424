using System.Numerics;
using Lanesplit.App;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Ui;
using Lanesplit.Ui.Splash;
using Lanesplit.Game.Input;

namespace Lanesplit.Scenes;

/// <summary>
/// Build index 1: the loading screen between consent and the main menu. The game's name over a bike badge, the
/// loading bar with a rider on its edge, the percentage and a status line, and riding tips below. The bar's
/// component asks for the app-open ad half way and loads the main menu near the end. The generated sounds are
/// already made at start-up, before any scene, so nothing here waits for them.
/// </summary>
public static class SplashScene
{
    public const int BuildIndex = SceneTable.Splash;
    public const string SceneName = "Splash";

    /// <summary>Bar percent per second of game time: the app-open ad at 2 s, the main menu's load from about 4 s.</summary>
    public const float FillRate = 25f;

    public const float BarMax = 100f;

    public const string BarName = "LoadingBar";
    public const string PercentName = "Percent";
    public const string StatusName = "Status";
    public const string TipName = "Tip";

    public static readonly string[] Tips =
    [
        "Pass traffic closely for near-miss points, and keep them coming to build a combo.",
        "Flash your high beams and the car ahead will change lanes for you.",
        "In Two Way, riding on the oncoming side earns you extra.",
        "In Bomb mode, stay above 80 km/h or the bomb starts losing health.",
        "Crashed? Watch an ad to carry on from where you were.",
        "Time Attack: every checkpoint counts, so keep the throttle open.",
        "Collect coins and gems on the road to buy faster bikes in the garage.",
        "Come back every day to claim your daily bonus and the seven-day reward.",
    ];

    private static readonly Color Backdrop = new(16, 24, 44);
    private static readonly Color BackdropBottom = new(5, 7, 12);
    private static readonly Color Ink = new(236, 239, 245);
    private static readonly Color Muted = new(150, 160, 180);
    private static readonly Color Accent = new(245, 150, 30);
    private static readonly Color Track = new(34, 40, 56);

    public static void Build(GameEngine engine)
    {
        GameControls.Of(engine);
        var canvas = UiBuilder.Canvas(engine, "Splash");
        var back = UiBuilder.Panel(canvas, "Backdrop", Backdrop);
        back.GradientBottom = BackdropBottom;
        Road(back);

        var badge = UiBuilder.Panel(back, "Badge", Accent, 1000f).At(Anchor.Center, new Vector2(0f, -300f), new Vector2(190f, 190f));
        badge.OutlineColor = new Color(255, 255, 255, 60);
        badge.OutlineThickness = 4f;
        badge.RaycastTarget = false;
        UiBuilder.Icon(badge, "Bike", GameIcons.Bike, Color.White).Fill(30f, 30f, 30f, 30f);

        var title = UiBuilder.Label(back, "Title", "LANESPLIT", 150f, Ink, TextAlign.Center, bold: true)
            .At(Anchor.Center, new Vector2(0f, -105f), new Vector2(1500f, 170f));
        title.ShadowColor = new Color(0, 0, 0, 140);
        title.ShadowOffset = new Vector2(5f, 6f);
        UiBuilder.Label(back, "Tagline", "HIGHWAY  MOTORBIKE  RIDING", 34f, Accent, TextAlign.Center, bold: true)
            .At(Anchor.Center, new Vector2(0f, 0f), new Vector2(1200f, 50f));

        var frame = UiBuilder.Panel(back, "BarFrame", new Color(10, 13, 20, 230), 22f).At(Anchor.Center, new Vector2(0f, 170f), new Vector2(960f, 44f));
        frame.OutlineColor = new Color(255, 255, 255, 40);
        frame.OutlineThickness = 2f;
        frame.RaycastTarget = false;
        var bar = UiBuilder.ProgressBar(frame, BarName, 0f, BarMax, 0f, Accent).Fill(6f, 6f, 6f, 6f);
        bar.BackgroundColor = Track;

        var rider = UiBuilder.Icon(bar, "Rider", GameIcons.Bike, Accent)
            .At(Anchor.TopLeft, new Vector2(0f, -14f), new Vector2(64f, 64f), new Vector2(0.5f, 1f));
        var status = UiBuilder.Label(back, StatusName, SplashProgressView.LoadingText, 30f, Muted, TextAlign.Left)
            .At(Anchor.Center, new Vector2(-240f, 226f), new Vector2(480f, 44f));
        var percent = UiBuilder.Label(back, PercentName, "0%", 32f, Ink, TextAlign.Right, bold: true)
            .At(Anchor.Center, new Vector2(240f, 226f), new Vector2(480f, 44f));

        var tipCard = UiBuilder.Panel(back, "TipCard", new Color(255, 255, 255, 14), 22f)
            .At(Anchor.Bottom, new Vector2(0f, -70f), new Vector2(1320f, 120f));
        tipCard.RaycastTarget = false;
        var tipBadge = UiBuilder.Panel(tipCard, "TipBadge", Accent, 14f).At(Anchor.Left, new Vector2(28f, 0f), new Vector2(100f, 52f));
        tipBadge.RaycastTarget = false;
        UiBuilder.Label(tipBadge, "TipHeading", "TIP", 30f, Color.White, TextAlign.Center, bold: true);
        var tip = UiBuilder.Label(tipCard, TipName, "", 32f, Ink, TextAlign.Left).Fill(160f, 12f, 36f, 12f);
        tip.Wrap = true;
        tip.AutoShrink = true;

        var splash = canvas.SceneObject.Add(new Splsah { loadingBar = bar, timeSmoother = FillRate });
        canvas.SceneObject.Add(new SplashProgressView { splash = splash, bar = bar, percentLabel = percent, statusLabel = status, rider = UiRect.Of(rider.SceneObject) });
        canvas.SceneObject.Add(new SplashTips { tipLabel = tip, tips = Tips });
    }

    // Lane markings running off to a vanishing point behind the title, and a warm glow on the horizon (its faint end
    // keeps an alpha of 1, since a panel that starts fully clear is not drawn at all).
    private static void Road(Image back)
    {
        var haze = new Color(245, 150, 30, 1);
        var glow = new Color(245, 150, 30, 30);
        var above = UiBuilder.Panel(back, "Horizon", haze).At(Anchor.Center, new Vector2(0f, -300f), new Vector2(1920f, 300f), new Vector2(0.5f, 0f));
        above.GradientBottom = glow;
        above.RaycastTarget = false;
        var below = UiBuilder.Panel(back, "Horizon", glow).At(Anchor.Center, new Vector2(0f, 0f), new Vector2(1920f, 300f), new Vector2(0.5f, 0f));
        below.GradientBottom = haze;
        below.RaycastTarget = false;
        for (var i = 0; i < 9; i++)
        {
            var lane = UiBuilder.Panel(back, "Lane", new Color(255, 255, 255, (byte)(i == 4 ? 16 : 9)));
            lane.RaycastTarget = false;
            lane.At(Anchor.Bottom, new Vector2((i - 4) * 300f, -40f), new Vector2(i == 4 ? 18f : 12f, 1300f));
            lane.Transform.LocalEulerAngles = new Vector3(0f, 0f, (i - 4) * -10f);
        }
    }
}
