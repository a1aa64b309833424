/*
 * Builds the panels that lie over a run on one canvas and binds their buttons to the gameplay
 * controller. BuildOverlay creates the start count, the crash picture, the continue offer and
 * three notices, then returns an Overlay that holds the panels and buttons needed later. The
 * scene's Build method copies the panels to the controller and calls Overlay.Wire, which has to
 * come after the build because it reads the buttons stored there. The start count is left active
 * for its view component, while the other panels start switched off.
 */
using System.Numerics;
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Audio;
using Lanesplit.Game.Flow;
using Lanesplit.Ui;

namespace Lanesplit.Scenes;

/// <summary>What is drawn over the run: the start count, the crash picture, the continue offer and the small panels.</summary>
public static partial class GameplayScene
{
    private static readonly Color CardColor = new(18, 22, 34, 245);
    private static readonly Color CardEdge = new(255, 170, 40, 200);
    /// <summary>
    /// Painted behind a card: alpha 165 of 255 hides about two thirds of the picture, so the run
    /// still shows through.
    /// </summary>
    private static readonly Color Dim = new(0, 0, 0, 165);
    private static readonly Color Accept = new(40, 185, 90);
    private static readonly Color Quiet = new(70, 76, 92);

    private static Overlay BuildOverlay(GameEngine e)
    {
        // Order 20 lies between the steering canvas (6) and the pause canvas (30), so the pause
        // menu covers these panels.
        var canvas = CanvasFit.Apply(UiBuilder.Canvas(e, "Overlay Canvas", sortOrder: 20));
        var overlay = new Overlay();
        BuildStartCountdown(e, canvas);
        overlay.CrashPng = BuildCrashPicture(canvas);
        (overlay.RewardedPanal, overlay.Accept, overlay.Decline) = BuildContinueOffer(canvas);
        (overlay.AdNotAvailable, overlay.AdNotAvailableOk) = BuildNotice(canvas, "No Ad Panel", "NO VIDEO RIGHT NOW", "There is no video to watch at the moment.\nTry again in a little while.", "OK");
        (overlay.SkipNotAvailable, overlay.SkipNotAvailableOk) = BuildNotice(canvas, "No Ad Skip Panel", "NO VIDEO RIGHT NOW", "The level can be skipped once a video is ready.", "OK");
        (overlay.LevelUnlockOnSkip, overlay.NextLevel) = BuildNotice(canvas, "Level Unlock Panel", "LEVEL SKIPPED", "The next level is unlocked.\nOn you go!", "NEXT LEVEL");
        return overlay;
    }

    /// <summary>
    /// The holder is not switched off here, unlike the other panels; its group is created at 0 and
    /// handed to the view together with the number label and the sounds.
    /// </summary>
    private static void BuildStartCountdown(GameEngine e, Component canvas)
    {
        var holder = UiBuilder.Element(canvas, "Start Countdown");
        var group = UiBuilder.Group(holder, 0f);
        // The holder stays active over the screen, so it must let presses through to the controls
        // beneath it.
        group.BlocksRaycasts = false;
        // The count stands on a line just above the rider's helmet (the chase camera keeps it a little above the
        // middle of the screen) and grows upwards, below the score; the hint waits over the road.
        var number = Text(holder, "Number", "4", StartCountdownView.NumberSize, Color.White, TextAlign.Bottom, bold: true)
            .At(new Vector2(0.5f, 0.41f), Vector2.Zero, new Vector2(900f, 260f), new Vector2(0.5f, 1f));
        number.ShadowColor = new Color(0, 0, 0, 200);
        number.ShadowOffset = new Vector2(5f, 5f);
        Text(holder, "Hint", "GET READY", 44f, Gold, TextAlign.Center, bold: true).At(Anchor.Bottom, new Vector2(0f, -150f), new Vector2(900f, 60f));
        var view = holder.SceneObject.AddComponent<StartCountdownView>();
        view.number = number;
        view.group = group;
        // The source has an object of its own under the holder, and the view gets both clips to
        // play: one for the beeps and one for the go.
        view.beeps = e.CreateObject("Countdown Beeps", holder.Transform).AddComponent<AudioSource>();
        view.beepClip = GameSounds.Beep;
        view.goClip = GameSounds.Go;
    }

    /// <summary>
    /// The red tint thickens from alpha 70 to 150 down the screen. Tint and band both ignore
    /// presses, so the picture cannot swallow a click meant for something else.
    /// </summary>
    private static SceneObject BuildCrashPicture(Component canvas)
    {
        var crash = UiBuilder.Panel(canvas, "Crash Png", new Color(190, 20, 20, 70));
        crash.GradientBottom = new Color(90, 0, 0, 150);
        crash.RaycastTarget = false;
        var band = UiBuilder.Panel(crash, "Band", new Color(0, 0, 0, 150)).At(Anchor.Center, new Vector2(0f, -120f), new Vector2(2200f, 220f));
        band.RaycastTarget = false;
        // Over a width of 2200, a tilt of 4 degrees sets the two ends about 153 units apart in
        // height (2200 * sin 4). The title is a child of the band and tilts with it.
        band.SceneObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -4f * MathUtil.Deg2Rad);
        var title = Text(band, "Title", "CRASHED!", 150f, new Color(255, 235, 225), TextAlign.Center, bold: true).Fill();
        title.ShadowColor = new Color(150, 0, 0, 230);
        title.ShadowOffset = new Vector2(7f, 7f);
        // Switched off last, once its children are in place; the controller receives this object
        // as its crashPng.
        crash.SceneObject.SetActive(false);
        return crash.SceneObject;
    }

    /// <summary>
    /// Returns the two buttons without click handlers; Overlay.Wire adds those once the controller
    /// exists.
    /// </summary>
    private static (SceneObject Panel, Button Accept, Button Decline) BuildContinueOffer(Component canvas)
    {
        var panel = UiBuilder.Panel(canvas, "Rewarded Panal", Dim);
        var card = UiBuilder.Panel(panel, "Card", CardColor, 36f).At(Anchor.Center, Vector2.Zero, new Vector2(860f, 700f));
        card.OutlineColor = CardEdge;
        card.OutlineThickness = 4f;
        Text(card, "Title", "CONTINUE?", 76f, Color.White, TextAlign.Center, bold: true).At(Anchor.Top, new Vector2(0f, 34f), new Vector2(800f, 90f));

        // The countdown ring: dots around the seconds left.
        var ring = UiBuilder.Element(card, "Ring").At(Anchor.Top, new Vector2(0f, 136f), new Vector2(260f, 260f));
        var view = panel.SceneObject.AddComponent<ContinueOfferView>();
        // Thirty dots stand 12 degrees apart. On a radius of 112 their centres are about 23 units
        // apart, which leaves a gap of some 3 units between dots 20 wide.
        const int Dots = 30;
        for (var i = 0; i < Dots; i++)
        {
            // Subtracting a quarter turn puts dot 0 at the top, since y grows downwards here: i =
            // 0 gives (0, -112) and i = 15 gives (0, 112). Rising i runs clockwise.
            var a = (i / (float)Dots * MathF.Tau) - (MathF.PI / 2f);
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 112f;
            // The middle pivot centres each dot on its point, so the ring reaches 122 units out
            // and stays inside the 260 square.
            var dot = UiBuilder.Panel(ring, "Dot " + i, ContinueOfferView.Lit, 100f).At(Anchor.Center, at, new Vector2(20f, 20f), new Vector2(0.5f, 0.5f));
            dot.RaycastTarget = false;
            // The list keeps the clockwise order from the top, so an index in it is also a place
            // on the ring.
            view.dots.Add(dot);
        }

        var seconds = Text(ring, "Seconds", "6", 120f, ContinueOfferView.Lit, TextAlign.Center, bold: true).At(Anchor.Center, Vector2.Zero, new Vector2(200f, 150f));
        Text(card, "Offer", "Watch a short video to keep your run going.", 34f, Caption, TextAlign.Center).At(Anchor.Top, new Vector2(0f, 408f), new Vector2(780f, 48f));

        // The leading spaces push the caption clear of the badge placed at the button's left edge.
        var accept = UiBuilder.Button(card, "Continue Button", "   CONTINUE", fontSize: 44f, color: Accept).At(Anchor.Bottom, new Vector2(0f, -126f), new Vector2(460f, 104f));
        UiBuilder.Icon(accept, "Ad", GameIcons.AdBadge, Color.White).At(Anchor.Left, new Vector2(26f, 0f), new Vector2(64f, 64f));
        accept.IsDefaultFocus = true;
        var decline = UiBuilder.Button(card, "No Thanks Button", "NO THANKS", fontSize: 32f, color: Quiet).At(Anchor.Bottom, new Vector2(0f, -26f), new Vector2(300f, 78f));

        // Current and start time both begin at OfferSeconds, so the count starts full.
        var timer = panel.SceneObject.AddComponent<RewardedTimer>();
        timer.currentTime = OfferSeconds;
        timer.StartTime = OfferSeconds;
        timer.timerText = seconds;

        // The count shows its whole seconds from the start, and the label's digit strings are made now, with the
        // scene, rather than on the frame the offer opens.
        seconds.SetNumber((int)MathF.Round(OfferSeconds, MidpointRounding.AwayFromZero));
        // Timer and view share the one seconds label: the timer holds it as timerText and the view
        // as number.
        view.timer = timer;
        view.number = seconds;
        panel.SceneObject.SetActive(false);
        return (panel.SceneObject, accept, decline);
    }

    /// <summary>
    /// Shared by the three notices, which differ only in name and texts. The button object is named
    /// "Ok Button" in all of them, so a search by name has to start from the right panel.
    /// </summary>
    private static (SceneObject Panel, Button Ok) BuildNotice(Component canvas, string name, string title, string body, string button)
    {
        var panel = UiBuilder.Panel(canvas, name, Dim);
        var card = UiBuilder.Panel(panel, "Card", CardColor, 32f).At(Anchor.Center, Vector2.Zero, new Vector2(760f, 420f));
        card.OutlineColor = CardEdge;
        card.OutlineThickness = 4f;
        Text(card, "Title", title, 56f, Color.White, TextAlign.Center, bold: true).At(Anchor.Top, new Vector2(0f, 34f), new Vector2(700f, 70f));
        var text = Text(card, "Body", body, 34f, Caption, TextAlign.Center).At(Anchor.Center, new Vector2(0f, -10f), new Vector2(680f, 110f));
        // Lets a line wider than the 680 unit box break, in addition to the line breaks written in
        // the text.
        text.Wrap = true;
        var ok = UiBuilder.Button(card, "Ok Button", button, fontSize: 40f).At(Anchor.Bottom, new Vector2(0f, -34f), new Vector2(320f, 96f));
        ok.IsDefaultFocus = true;
        panel.SceneObject.SetActive(false);
        return (panel.SceneObject, ok);
    }

    /// <summary>The overlay's panels and the controls that scene data binds to the controller.</summary>
    private sealed class Overlay
    {
        public SceneObject? CrashPng { get; set; }

        public SceneObject? RewardedPanal { get; set; }

        public Button? Accept { get; set; }

        public Button? Decline { get; set; }

        public SceneObject? AdNotAvailable { get; set; }

        public Button? AdNotAvailableOk { get; set; }

        public SceneObject? SkipNotAvailable { get; set; }

        public Button? SkipNotAvailableOk { get; set; }

        public SceneObject? LevelUnlockOnSkip { get; set; }

        public Button? NextLevel { get; set; }

        /// <summary>
        /// Meant to run once per overlay, because each call adds the listeners again. A button that
        /// was not built is skipped.
        /// </summary>
        public void Wire(TZ_GamePlayHandler controller)
        {
            Accept?.OnClick.AddListener(controller.AgainLevelStart_Yes);
            Decline?.OnClick.AddListener(controller.AgainLevelStart_NO);
            // The local keeps the panel known at wiring time, so changing the property afterwards
            // does not alter what the button closes.
            var ad = AdNotAvailable;
            AdNotAvailableOk?.OnClick.AddListener(() => Close(ad));
            var skip = SkipNotAvailable;
            SkipNotAvailableOk?.OnClick.AddListener(() => Close(skip));
            // This button does not hide its panel here; the controller's method is all it calls.
            NextLevel?.OnClick.AddListener(controller.Delay_For_SkipLevel);
        }

        /// <summary>
        /// The click plays only if an audio manager exists, and the panel is hidden either way.
        /// </summary>
        private static void Close(SceneObject? panel)
        {
            AudioManager.instance?.Click();
            panel?.SetActive(false);
        }
    }
}
