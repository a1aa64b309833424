/*
 * Builds the consent screen and the advertising facade that works with it. Build makes the screen
 * first, because the facade is handed the finished, hidden canvas object, and then puts the facade
 * and its wrapper on an object of their own. The buttons keep no reference to the facade: a press
 * looks up AdsPluginScript.Instance, so the screen can be built before the facade exists, and a
 * press with no facade does nothing. BuildScreen lays the card out in fixed units, y counting
 * downwards, with the helpers Row, Text and Outline.
 */
using System.Numerics;
using Lanesplit.Ads;
using Lanesplit.App;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Input;
using Lanesplit.Ui;

namespace Lanesplit.Scenes;

/// <summary>
/// Build index 0: the advertising facade with its wrapper on one object, which lives for the whole program, and the
/// consent screen that the facade shows at a first start: what the ads are, what data the ad network uses, and
/// Accept, Decline and a privacy-policy link. The screen starts hidden; the facade's first frame decides.
/// </summary>
public static class ConsentScene
{
    /// <summary>
    /// The ads test screen hands this same link to a facade of its own, so a change here reaches
    /// both.
    /// </summary>
    public const string PrivacyPolicyLink = "https://lanesplit.example/privacy";

    /// <summary>
    /// These three become the names of the button objects, so a lookup by object name depends on
    /// them.
    /// </summary>
    public const string AcceptName = "Accept";
    public const string DeclineName = "Decline";
    public const string PrivacyName = "PrivacyPolicy";

    private static readonly Color Backdrop = new(14, 22, 40);
    private static readonly Color BackdropBottom = new(6, 8, 14);
    private static readonly Color Card = new(24, 29, 42, 250);
    private static readonly Color CardEdge = new(255, 255, 255, 28);
    private static readonly Color Ink = new(236, 239, 245);
    private static readonly Color Muted = new(160, 168, 186);
    private static readonly Color Accent = new(245, 150, 30);
    private static readonly Color Link = new(120, 180, 255);

    public static void Build(GameEngine engine)
    {
        GameControls.Of(engine);
        // The accept button comes back beside the screen because the autoplay component below
        // needs it as its target.
        var screen = BuildScreen(engine, out var accept);
        screen.SetActive(false);

        var plugin = engine.CreateObject("AdsPlugin");
        plugin.Add(new AdsPluginScript { consentScreen = screen, privacyPolicy = PrivacyPolicyLink });
        plugin.AddComponent<Admob>();

        if (AppOptions.Of(engine).Autoplay)
        {
            screen.Add(new ConsentAutoplay { Target = accept });
        }
    }

    private static SceneObject BuildScreen(GameEngine engine, out Button accept)
    {
        var canvas = Lanesplit.Ui.CanvasFit.Apply(UiBuilder.Canvas(engine, "ConsentScreen", sortOrder: 100));
        var back = UiBuilder.Panel(canvas, "Backdrop", Backdrop);
        back.GradientBottom = BackdropBottom;

        // Lane markings running into the distance behind the card: the game's own picture, faint.
        for (var i = 0; i < 9; i++)
        {
            // Nine strips fan out around the middle one: i = 0 stands at x -1040 turned by 36
            // degrees, i = 4 is upright at 0, and i = 8 stands at 1040 turned by -36.
            var dash = UiBuilder.Panel(back, "Lane", new Color(255, 255, 255, 10));
            dash.RaycastTarget = false;
            dash.At(Anchor.Bottom, new Vector2((i - 4) * 260f, -40f), new Vector2(14f, 1200f));
            dash.Transform.LocalEulerAngles = new Vector3(0f, 0f, (i - 4) * -9f);
        }

        var title = UiBuilder.Label(back, "Title", "LANESPLIT", 84f, Ink, TextAlign.Center, bold: true)
            .At(Anchor.Top, new Vector2(0f, 36f), new Vector2(1200f, 100f));
        title.ShadowColor = new Color(0, 0, 0, 120);
        title.ShadowOffset = new Vector2(3f, 4f);

        var card = UiBuilder.Panel(back, "Card", Card, 28f).At(Anchor.Center, new Vector2(0f, 60f), new Vector2(1240f, 820f));
        card.OutlineColor = CardEdge;
        card.OutlineThickness = 2f;

        var badge = UiBuilder.Panel(card, "Badge", Accent, 1000f).At(56f, 48f, 76f, 76f);
        badge.RaycastTarget = false;
        UiBuilder.Icon(badge, "Icon", Icon.Info, Color.White).Fill(14f, 14f, 14f, 14f);
        UiBuilder.Label(card, "Heading", "Your privacy and the ads in this game", 50f, Ink, TextAlign.Left, bold: true)
            .At(156f, 48f, 1030f, 76f).AutoShrink = true;

        // The text column runs from 56 to 56 + 1128 = 1184, which leaves the same margin of 56 at
        // the right of the 1240 wide card.
        Text(card, "Intro", "Lanesplit is free to play because it shows advertisements from one ad network. Before it can show them, we need your consent.", 31f, Muted)
            .At(56f, 146f, 1128f, 84f);

        Row(card, 0, GameIcons.AdBadge, "Ads you will see", "A banner in the menus, a short full-screen ad at most every third run and one while the game loads; never during a ride. Settings can switch them off.");
        Row(card, 1, Icon.Gift, "Rewarded ads are always your choice", "Watch one to continue after a crash, skip a level or double your earnings. Nothing plays unless you ask for it.");
        Row(card, 2, Icon.Settings, "Data the ad network uses", "Your device model, system language, rough location from your internet address and an advertising identifier, to choose ads and count what was shown. Your progress stays on this device.");

        // Kept in a local because the privacy button's handler below rewrites this line.
        var note = Text(card, "Note", "Declining closes the game; you will be asked again next time.", 25f, Muted)
            .At(56f, 640f, 1128f, 40f);

        // With no browser to open it, the note gives the address to type in instead.
        var privacy = UiBuilder.Button(card, PrivacyName, "Privacy policy", () =>
        {
            // The order of the tests matters: the address is parsed only when a facade exists and
            // could not open the page itself. If the parsing fails too, the note keeps its text
            // about declining.
            if (AdsPluginScript.Instance is { } ads && !ads.TryOpenPrivacyPolicy() && SafeLinkOpener.TryGetWebAddress(ads.privacyPolicy, out var address))
            {
                note.Text = MainMenuScene.OpenInBrowser + address.AbsoluteUri;
                note.Color = Link;
            }
        }, 32f, new Color(255, 255, 255, 14))
            .At(56f, 704f, 330f, 84f);
        Outline(privacy, Link);
        UiBuilder.Caption(privacy)?.Color = Link;

        // Offsets from the right edge are negative. Accept covers 56 to 376 units from that edge
        // and this button 396 to 656, a gap of 20, so a wider Accept needs a new offset here.
        var decline = UiBuilder.Button(card, DeclineName, "Decline", static () => AdsPluginScript.Instance?.Decline(), 36f, new Color(66, 72, 90))
            .At(Anchor.TopRight, new Vector2(-396f, 704f), new Vector2(260f, 84f));
        Outline(decline, new Color(255, 255, 255, 40));

        accept = UiBuilder.Button(card, AcceptName, "Accept", static () => AcceptAndGiveConsent(), 38f, Accent)
            .At(Anchor.TopRight, new Vector2(-56f, 704f), new Vector2(320f, 84f));
        accept.IsDefaultFocus = true;
        return canvas.SceneObject;
    }

    // The accept button carries both of the facade's consent operations: the answer, then the vendor's data collection.
    private static void AcceptAndGiveConsent()
    {
        // Read once, so that both calls go to the same facade even if Instance changes during
        // Accept.
        var facade = AdsPluginScript.Instance;
        facade?.Accept();
        facade?.GiveConsent();
    }

    private static void Row(Image card, int index, Icon icon, string heading, string body)
    {
        // Rows are 128 apart, at 252, 380 and 508. A row's body ends at y + 114, so the last one
        // ends at 622, just above the note at 640; a fourth row would run into the note and the
        // buttons.
        var y = 252f + (index * 128f);
        var tile = UiBuilder.Panel(card, "RowIcon", new Color(255, 255, 255, 16), 18f).At(56f, y, 80f, 80f);
        tile.RaycastTarget = false;
        UiBuilder.Icon(tile, "Icon", icon, icon == GameIcons.AdBadge ? new Color(250, 200, 40) : Ink).Fill(16f, 16f, 16f, 16f);
        UiBuilder.Label(card, "RowHeading", heading, 34f, Ink, TextAlign.Left, bold: true).At(160f, y - 4f, 1024f, 44f);
        Text(card, "RowBody", body, 27f, Muted).At(160f, y + 42f, 1024f, 72f);
    }

    /// <summary>
    /// Wraps and shrinks, because the boxes given to these texts have a fixed size and do not grow
    /// with the wording.
    /// </summary>
    private static Label Text(Image card, string name, string text, float size, Color color)
    {
        var label = UiBuilder.Label(card, name, text, size, color, TextAlign.TopLeft);
        label.Wrap = true;
        label.AutoShrink = true;
        return label;
    }

    /// <summary>
    /// A button whose target graphic is not an image is left without an outline.
    /// </summary>
    private static void Outline(Button button, Color color)
    {
        if (button.TargetGraphic is Image img)
        {
            img.OutlineColor = color;
            img.OutlineThickness = 2f;
        }
    }
}
