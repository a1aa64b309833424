using System.Numerics;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Platform.Sdk;

/// <summary>
/// Where ads go on the window. Ad sizes are density-independent units; on the desktop one unit is min(width,
/// height) / 480 pixels, the density a phone held sideways has, so a 320x50 banner is 480x75 pixels in a 1280x720
/// window and 720x112 at 1920x1080, and a 300x250 rectangle still fits a 720-pixel-high window.
/// </summary>
public static class AdLayout
{
    /// <summary>Window pixels per ad unit.</summary>
    public static float Scale(Vector2 screen)
    {
        var shorter = MathF.Min(screen.X, screen.Y);
        return float.IsFinite(shorter) && shorter > 0f ? MathF.Max(0.5f, shorter / 480f) : 1f;
    }

    /// <summary>A banner view's rectangle in window pixels, flush with the edges its position names.</summary>
    public static Rect BannerRect(AdSize size, AdScreenPosition position, Vector2 screen)
    {
        var s = Scale(screen);
        var w = size.Width * s;
        var h = size.Height * s;
        var left = 0f;
        var centreX = (screen.X - w) / 2f;
        var right = screen.X - w;
        var top = 0f;
        var centreY = (screen.Y - h) / 2f;
        var bottom = screen.Y - h;
        return position switch
        {
            AdScreenPosition.Top => new Rect(centreX, top, w, h),
            AdScreenPosition.Bottom => new Rect(centreX, bottom, w, h),
            AdScreenPosition.TopLeft => new Rect(left, top, w, h),
            AdScreenPosition.TopRight => new Rect(right, top, w, h),
            AdScreenPosition.BottomLeft => new Rect(left, bottom, w, h),
            AdScreenPosition.BottomRight => new Rect(right, bottom, w, h),
            _ => new Rect(centreX, centreY, w, h),
        };
    }

    /// <summary>The card of a full-screen ad, centred, leaving the game visible around it under a dark veil.</summary>
    public static Rect FullScreenCard(Vector2 screen)
    {
        var w = MathF.Min(screen.X * 0.8f, screen.Y * 1.2f);
        var h = MathF.Min(screen.Y * 0.86f, w * 1.25f);
        return new Rect((screen.X - w) / 2f, (screen.Y - h) / 2f, w, h);
    }

    /// <summary>The close control (X) at the card's top right.</summary>
    public static Rect CloseButton(Vector2 screen)
    {
        var card = FullScreenCard(screen);
        var u = HeaderHeight(card);
        var pad = u * 0.15f;
        return new Rect(card.Right - u + pad, card.Y + pad, u - (2 * pad), u - (2 * pad));
    }

    internal static float HeaderHeight(Rect card) => card.Height / 11f;
}
