using System.Globalization;
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Rendering;
using Lanesplit.Ui;

namespace Lanesplit.Platform.Sdk;

/// <summary>
/// Draws what the ad network has on screen, over the game: banners and rectangles at their positions, and the
/// full-screen card of an interstitial, rewarded or app-open ad with its countdown and close control. It draws after
/// the whole interface, through <see cref="Lanesplit.Engine.Ui.UiSystem.AfterInterface"/>.
/// <para>While a full-screen ad shows it holds the engine's input (<see cref="InputState.Capture"/>), so the game
/// and the interface see everything released; it reads the player's real input itself to run the close control (a
/// press on the X, or Escape). After the ad leaves it keeps the input until everything has been let go, so the
/// press that closed the ad does not reach the game.</para>
/// <para>A full-screen ad also holds the game while it is up, as the ad's own screen does on a phone: game time and
/// every sound stop (<see cref="Lanesplit.Engine.Core.GameTime.Held"/>, <see cref="Lanesplit.Engine.Audio.AudioSystem.Held"/>)
/// whatever the game sets the time scale to meanwhile, and go on the frame the ad leaves.</para>
/// The network creates one on an object that survives scene loads.
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>The longest countdown whose lines are kept; ads are far shorter.</summary>
    private const int MostSecondsWritten = 600;

    private static readonly Color Veil = new(0, 0, 0, 200);
    private static readonly Color CardColor = new(250, 250, 252);
    private static readonly Color Ink = new(30, 30, 36);
    private static readonly Color Muted = new(110, 112, 120);
    private static readonly Color Badge = new(250, 200, 40);
    private static readonly Color HeaderColor = new(36, 38, 46);

    private readonly Action<IPainter2D> _draw;
    private readonly Func<Vector2, bool> _overBanner;
    private bool _capturing;
    private bool _holding;
    private long _capturedInFrame = -1;
    private readonly Dictionary<int, string> _countdownTexts = [];
    private FullScreenAd? _countdownAd;
    private string _countdownText = "";
    private int _countdownKey = int.MinValue;

    public AdOverlay()
    {
        _draw = Draw;
        _overBanner = IsOverBanner;
    }

    public AdNetwork Network { get; init; } = null!;

    /// <summary>Whether the overlay holds the input.</summary>
    public bool IsCapturingInput => _capturing;

    /// <summary>Draws the banners, then the full-screen ad, in window pixels.</summary>
    public void Draw(IPainter2D painter)
    {
        if (Network == null)
        {
            return;
        }

        var screen = painter.ScreenSize;
        var banners = Network.BannerViews;
        for (var i = 0; i < banners.Count; i++)
        {
            var view = banners[i];
            if (view.IsOnScreen && view.Creative is { } creative)
            {
                var rect = AdLayout.BannerRect(view.Size, view.Position, screen);
                if (view.Size.Height >= 200)
                {
                    DrawRectangleAd(painter, rect, creative);
                }
                else
                {
                    DrawBanner(painter, rect, creative);
                }
            }
        }

        if (Network.Showing is { Creative: { } shown } ad)
        {
            DrawFullScreen(painter, screen, ad, shown);
        }
    }

    /// <summary>Takes the input at once; the network calls it when a full-screen ad goes on screen.</summary>
    internal void BeginCapture()
    {
        Hold(true);
        Engine.Input.Capture(this);
        if (!_capturing)
        {
            _capturing = true;
            _capturedInFrame = Engine.Time.FrameCount;
        }
    }

    /// <summary>Whether a window point lies on a banner or rectangle on screen: the ad takes the pointer there.</summary>
    public bool IsOverBanner(Vector2 point)
    {
        if (Network == null)
        {
            return false;
        }

        var screen = Engine.ScreenSize;
        var banners = Network.BannerViews;
        for (var i = 0; i < banners.Count; i++)
        {
            var view = banners[i];
            if (view.IsOnScreen && AdLayout.BannerRect(view.Size, view.Position, screen).Contains(point))
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnEnabled()
    {
        Engine.Ui.AfterInterface += _draw;
        Engine.Ui.PointerBlocker = _overBanner;
    }

    protected override void OnDisabled()
    {
        Engine.Ui.AfterInterface -= _draw;
        if (Engine.Ui.PointerBlocker == _overBanner)
        {
            Engine.Ui.PointerBlocker = null;
        }

        Hold(false);
        EndCapture();
    }

    protected override void OnFrame()
    {
        if (!_capturing)
        {
            return;
        }

        Network.Tick(Engine.Time.UnscaledDeltaTime);
        var raw = Engine.Input.Raw;
        // The frame the ad appeared in may carry the very press that asked for it; only later presses count.
        if (Engine.Time.FrameCount != _capturedInFrame && Network.Showing is { CanClose: true })
        {
            var pressedX = raw.PointerPressed && AdLayout.CloseButton(Engine.ScreenSize).Contains(raw.PointerPosition);
            if (pressedX || raw.WasPressed(Key.Escape) || raw.WasPressed(PadButton.East))
            {
                Network.CloseFullScreenAd();
            }
        }

        if (Network.Showing == null)
        {
            Hold(false);
            if (raw.AllReleased)
            {
                EndCapture();
            }
        }
    }

    private void Hold(bool on)
    {
        if (_holding == on)
        {
            return;
        }

        _holding = on;
        Engine.Time.Held = on;
        Engine.Audio.Held = on;
    }

    private void EndCapture()
    {
        if (_capturing)
        {
            _capturing = false;
            Engine.Input.ReleaseCapture(this);
        }
    }

    private static void DrawBanner(IPainter2D p, Rect r, AdCreative c)
    {
        p.PushClip(r);
        p.FillRect(r, CardColor);
        var h = r.Height;
        var pad = h * 0.1f;
        var icon = new Rect(r.X + pad, r.Y + pad, h - (2 * pad), h - (2 * pad));
        p.FillRoundedRect(icon, icon.Height * 0.2f, c.Primary);
        p.DrawIcon(c.IconImage.Icon, icon.Inset(icon.Height * 0.18f), Color.White);
        DrawAdBadge(p, new Vector2(r.X + pad, r.Y + pad), h * 0.22f);
        var textX = icon.Right + pad;
        p.DrawText(c.Headline, new Vector2(textX, r.Y + (h * 0.14f)), h * 0.34f, Ink, bold: true);
        p.DrawText(c.Advertiser, new Vector2(textX, r.Y + (h * 0.56f)), h * 0.26f, Muted);
        var button = new Rect(r.Right - (h * 2.1f) - pad, r.Y + (h * 0.22f), h * 2.1f, h * 0.56f);
        DrawButton(p, button, c.CallToAction, c.Primary);
        p.DrawIcon(GameIcons.AdChoices, new Rect(r.Right - (h * 0.26f), r.Y, h * 0.26f, h * 0.26f), c.AdChoicesLogo.Color);
        p.PopClip();
    }

    private static void DrawRectangleAd(IPainter2D p, Rect r, AdCreative c)
    {
        p.PushClip(r);
        p.FillRect(r, CardColor);
        var art = new Rect(r.X, r.Y, r.Width, r.Height * 0.52f);
        p.FillGradient(art, c.Primary, c.Accent);
        var iconSize = art.Height * 0.62f;
        var iconRect = new Rect(art.Center.X - (iconSize / 2f), art.Center.Y - (iconSize / 2f), iconSize, iconSize);
        p.FillCircle(art.Center, iconSize * 0.62f, Color.White.WithAlpha(0.25f));
        p.DrawIcon(c.IconImage.Icon, iconRect, Color.White);
        var u = r.Height / 12f;
        DrawAdBadge(p, new Vector2(r.X + (u * 0.3f), r.Y + (u * 0.3f)), u * 0.8f);
        p.DrawIcon(GameIcons.AdChoices, new Rect(r.Right - u, r.Y, u, u), c.AdChoicesLogo.Color);
        var x = r.X + (u * 0.5f);
        p.DrawText(c.Headline, new Vector2(x, art.Bottom + (u * 0.3f)), u * 0.95f, Ink, bold: true);
        p.DrawText(c.Advertiser, new Vector2(x, art.Bottom + (u * 1.45f)), u * 0.62f, Muted);
        DrawStars(p, new Vector2(x, art.Bottom + (u * 2.3f)), u * 0.62f, c);
        var button = new Rect(r.X + (u * 0.5f), r.Bottom - (u * 1.9f), r.Width - u, u * 1.4f);
        DrawButton(p, button, c.CallToAction, c.Primary);
        p.PopClip();
    }

    private void DrawFullScreen(IPainter2D p, Vector2 screen, FullScreenAd ad, AdCreative c)
    {
        p.FillRect(new Rect(0, 0, screen.X, screen.Y), Veil);
        var card = AdLayout.FullScreenCard(screen);
        var u = AdLayout.HeaderHeight(card);
        p.FillRoundedRect(card, u * 0.3f, CardColor);

        var header = new Rect(card.X, card.Y, card.Width, u);
        p.FillRoundedRect(header, u * 0.3f, HeaderColor);
        p.FillRect(new Rect(card.X, card.Y + (u * 0.5f), card.Width, u * 0.5f), HeaderColor);
        p.DrawIcon(GameIcons.AdBadge, new Rect(card.X + (u * 0.25f), card.Y + (u * 0.2f), u * 0.6f, u * 0.6f), Badge);
        p.DrawText("Advertisement", new Vector2(card.X + u, card.Y + (u * 0.27f)), u * 0.46f, Color.White, bold: true);

        var countdown = CountdownText(ad);
        if (countdown.Length > 0)
        {
            var size = u * 0.4f;
            var width = p.MeasureText(countdown, size).X;
            p.DrawText(countdown, new Vector2(card.Right - (u * 1.2f) - width, card.Y + (u * 0.3f)), size, Color.White);
        }

        if (ad.CanClose)
        {
            var close = AdLayout.CloseButton(screen);
            p.FillCircle(close.Center, close.Width * 0.5f, new Color(255, 255, 255, 40));
            p.DrawIcon(Icon.Close, close.Inset(close.Width * 0.2f), Color.White);
        }

        var art = new Rect(card.X, header.Bottom, card.Width, card.Height * 0.5f);
        p.FillGradient(art, c.Primary, c.Accent);
        var iconSize = art.Height * 0.6f;
        p.FillCircle(art.Center, iconSize * 0.66f, Color.White.WithAlpha(0.22f));
        p.DrawIcon(c.IconImage.Icon, new Rect(art.Center.X - (iconSize / 2f), art.Center.Y - (iconSize / 2f), iconSize, iconSize), Color.White);
        p.DrawIcon(GameIcons.AdChoices, new Rect(art.Right - (u * 0.6f), art.Y + (u * 0.1f), u * 0.5f, u * 0.5f), c.AdChoicesLogo.Color);

        if (ad.Duration > 0f)
        {
            var progress = Math.Clamp(ad.Elapsed / ad.Duration, 0f, 1f);
            var bar = new Rect(art.X, art.Bottom - (u * 0.12f), art.Width, u * 0.12f);
            p.FillRect(bar, new Color(0, 0, 0, 90));
            p.FillRect(bar with { Width = bar.Width * progress }, Badge);
        }

        var x = card.X + (u * 0.6f);
        var y = art.Bottom + (u * 0.4f);
        p.FillRoundedRect(new Rect(x, y, u * 1.5f, u * 1.5f), u * 0.3f, c.Primary);
        p.DrawIcon(c.IconImage.Icon, new Rect(x + (u * 0.25f), y + (u * 0.25f), u, u), Color.White);
        var textX = x + (u * 1.8f);
        p.DrawText(c.Headline, new Vector2(textX, y), u * 0.62f, Ink, bold: true);
        p.DrawText(c.Advertiser, new Vector2(textX, y + (u * 0.78f)), u * 0.4f, Muted);
        DrawStars(p, new Vector2(textX + (u * 0.02f), y + (u * 1.25f)), u * 0.38f, c);
        p.DrawText(c.Body, new Vector2(x, y + (u * 1.95f)), u * 0.42f, Ink);

        var button = new Rect(card.X + (u * 0.6f), card.Bottom - (u * 1.35f), card.Width - (u * 1.2f), u);
        DrawButton(p, button, c.CallToAction, c.Primary);
    }

    private static void DrawStars(IPainter2D p, Vector2 at, float size, AdCreative c)
    {
        var full = (int)Math.Floor(c.StarRating);
        for (var i = 0; i < 5; i++)
        {
            var tint = i < full ? Badge : new Color(210, 210, 215);
            p.DrawIcon(Icon.Star, new Rect(at.X + (i * size * 1.1f), at.Y, size, size), tint);
        }

        var after = at.X + (5.6f * size);
        p.DrawText(c.StarText, new Vector2(after, at.Y), size, Muted);
        p.DrawText(c.StoreAndPrice, new Vector2(after + (size * 2.2f), at.Y), size, Muted);
    }

    private static void DrawButton(IPainter2D p, Rect r, string text, Color color)
    {
        p.FillRoundedRect(r, r.Height * 0.3f, color);
        var size = r.Height * 0.46f;
        var measured = p.MeasureText(text, size, bold: true);
        p.DrawText(text, new Vector2(r.Center.X - (measured.X / 2f), r.Center.Y - (measured.Y / 2f)), size, Color.White, bold: true);
    }

    private static void DrawAdBadge(IPainter2D p, Vector2 at, float height)
    {
        var r = new Rect(at.X, at.Y, height * 1.5f, height);
        p.FillRoundedRect(r, height * 0.2f, Badge);
        var measured = p.MeasureText("Ad", height * 0.75f, bold: true);
        p.DrawText("Ad", new Vector2(r.Center.X - (measured.X / 2f), r.Center.Y - (measured.Y / 2f)), height * 0.75f, Ink, bold: true);
    }

    /// <summary>The countdown line; looked up again only when the whole second or the state it shows changes.</summary>
    private string CountdownText(FullScreenAd ad)
    {
        // Every line an ad will show is written on its first frame, which makes the ad anyway, rather than one a
        // second while it is up (over a run held for a continue, say).
        if (ad != _countdownAd)
        {
            _countdownAd = ad;
            for (var s = Math.Min((int)MathF.Ceiling(ad.SecondsLeft), MostSecondsWritten); s >= 0; s--)
            {
                _ = CountdownLine(ad.Kind, done: false, s);
            }

            _ = CountdownLine(ad.Kind, done: true, 0);
        }

        var seconds = (int)MathF.Ceiling(ad.SecondsLeft);
        var key = CountdownKey(ad.Kind, ad.CountdownDone, seconds);
        if (key == _countdownKey)
        {
            return _countdownText;
        }

        _countdownKey = key;
        _countdownText = CountdownLine(ad.Kind, ad.CountdownDone, seconds);
        return _countdownText;
    }

    private static int CountdownKey(AdKind kind, bool done, int seconds) =>
        ((int)kind * 100_000) + (done ? 50_000 : 0) + Math.Min(seconds, 49_999);

    private string CountdownLine(AdKind kind, bool done, int seconds)
    {
        var key = CountdownKey(kind, done, seconds);
        var kept = seconds <= MostSecondsWritten;
        if (kept && _countdownTexts.TryGetValue(key, out var line))
        {
            return line;
        }

        var n = seconds.ToString(CultureInfo.InvariantCulture);
        line = kind switch
        {
            AdKind.Rewarded => done ? "Reward earned" : "Reward in " + n + " s",
            AdKind.AppOpen => "Continue to app in " + n,
            _ => done ? "" : "Close in " + n,
        };
        if (kept)
        {
            _countdownTexts[key] = line;
        }

        return line;
    }
}
