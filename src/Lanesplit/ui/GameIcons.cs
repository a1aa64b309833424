/*
 * Registers the game's own icons by name, each paired with a method that draws it from simple
 * filled shapes, and lists them with the engine's generic icons. Most drawings use coordinates of
 * about -1 to 1 around the centre, with y growing downwards, and take their colours from the pen
 * so one icon can be tinted anywhere. Shapes are painted in call order, so later ones cover
 * earlier ones. Static initializers run from top to bottom, so the icon fields must stay above the
 * list that reads them, or it would hold unset entries.
 */
using System.Numerics;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Ui;

/// <summary>The game's own icons, drawn with the engine's icon pen.</summary>
public static class GameIcons
{
    public static readonly Icon Coin = IconBook.Register(nameof(Coin), DrawCoin);

    public static readonly Icon Gem = IconBook.Register(nameof(Gem), DrawGem);

    public static readonly Icon Bike = IconBook.Register(nameof(Bike), DrawBike);

    public static readonly Icon Bomb = IconBook.Register(nameof(Bomb), DrawBomb);

    public static readonly Icon AdBadge = IconBook.Register(nameof(AdBadge), DrawAdBadge);

    public static readonly Icon AdChoices = IconBook.Register(nameof(AdChoices), DrawAdChoices);

    /// <summary>A raindrop, for the rain's choices and the dashboard's note of it.</summary>
    public static readonly Icon Drop = IconBook.Register(nameof(Drop), DrawDrop);

    /// <summary>Every icon the game draws, generic ones too, in the order the showcase lays them out.</summary>
    public static IReadOnlyList<Icon> All { get; } =
    [
        Coin, Gem, Icon.Pause, Icon.Play, Icon.Home, Icon.Restart, Icon.ArrowLeft, Icon.ArrowRight, Icon.Lock, Icon.Check,
        Icon.Star, Icon.Speaker, Icon.Music, Icon.Close, Icon.Gift, Icon.Cart, Icon.Settings, Icon.Info, Bike, Icon.Trophy,
        Icon.Clock, Bomb, AdBadge, AdChoices, Drop,
    ];

    private static void DrawCoin(in IconPen p)
    {
        p.Disc(0f, 0f, 0.95f, p.Shade);
        p.Disc(0f, 0f, 0.8f, p.Color);
        p.Ring(0f, 0f, 0.56f, 0.66f, 0f, 360f, p.Shade);
        p.Bar(-0.1f, -0.38f, 0.1f, 0.38f, p.Shade);
        // The highlight's alpha is scaled by the tint's, so it fades with the coin: at a tint
        // alpha of 128 it is about 0.28, not 0.55.
        p.Disc(-0.42f, -0.42f, 0.12f, Color.White.WithAlpha(0.55f * p.Color.A / 255f));
    }

    private static void DrawGem(in IconPen p)
    {
        // These two triangles share a diagonal and together fill the four-sided crown.
        p.Tri(-0.45f, -0.6f, -0.9f, -0.15f, 0.9f, -0.15f, p.Light);
        p.Tri(-0.45f, -0.6f, 0.9f, -0.15f, 0.45f, -0.6f, p.Light);
        p.Tri(-0.9f, -0.15f, 0f, 0.85f, 0f, -0.15f, p.Color);
        p.Tri(0f, -0.15f, 0f, 0.85f, 0.9f, -0.15f, p.Shade);
    }

    private static void DrawBike(in IconPen p)
    {
        p.Ring(-0.58f, 0.38f, 0.24f, 0.36f, 0f, 360f, p.Color);
        p.Ring(0.6f, 0.38f, 0.24f, 0.36f, 0f, 360f, p.Color);
        // Starts at the rear wheel's centre, as the fork below starts at the front one's; move a
        // wheel and its stroke must follow.
        p.Stroke(-0.58f, 0.38f, -0.1f, 0.22f, 0.12f, p.Shade);
        // Three triangles fanned from the corner (-0.45, -0.08) fill the five-sided body.
        p.Tri(-0.45f, -0.08f, 0.12f, -0.28f, 0.42f, -0.18f, p.Color);
        p.Tri(-0.45f, -0.08f, 0.42f, -0.18f, 0.18f, 0.25f, p.Color);
        p.Tri(-0.45f, -0.08f, 0.18f, 0.25f, -0.22f, 0.25f, p.Color);
        p.Stroke(-0.72f, -0.12f, -0.2f, -0.2f, 0.14f, p.Color);
        p.Stroke(0.6f, 0.38f, 0.36f, -0.45f, 0.1f, p.Color);
        p.Stroke(0.22f, -0.5f, 0.5f, -0.55f, 0.1f, p.Color);
    }

    private static void DrawDrop(in IconPen p)
    {
        p.Disc(0f, 0.3f, 0.55f, p.Color);
        // The base corners lie about 0.546 from the disc's centre, just inside its 0.55 radius, so
        // the point joins the round part without a notch.
        p.Tri(0f, -0.9f, -0.5f, 0.08f, 0.5f, 0.08f, p.Color);
        p.Disc(-0.2f, 0.36f, 0.14f, Color.White.WithAlpha(0.45f * p.Color.A / 255f));
    }

    private static void DrawBomb(in IconPen p)
    {
        p.Disc(-0.12f, 0.18f, 0.68f, p.Color);
        p.Bar(0.18f, -0.5f, 0.48f, -0.28f, p.Shade);
        p.Stroke(0.33f, -0.45f, 0.55f, -0.72f, 0.1f, p.Color);
        p.Star(0.66f, -0.8f, 0.24f, 0.1f, Color.Lerp(p.Color, Color.Yellow, 0.6f));
        p.Disc(-0.38f, -0.08f, 0.14f, Color.White.WithAlpha(0.35f * p.Color.A / 255f));
    }

    private static void DrawAdBadge(in IconPen p)
    {
        // The badge fills its whole box, not the square in it.
        var rect = p.Box;
        var color = p.Color;
        p.Painter.FillRoundedRect(rect, rect.Height * 0.22f, color);
        // Weighted brightness from 0 to 255 picks readable lettering: orange (245, 150, 30) gives
        // about 165, above 150, so its text is dark. Both inks keep the badge's alpha.
        var luminance = (0.299f * color.R) + (0.587f * color.G) + (0.114f * color.B);
        var ink = luminance > 150f ? new Color(30, 30, 30, color.A) : Color.White.WithAlphaByte(color.A);
        var size = rect.Height * 0.62f;
        var text = p.Painter.MeasureText("Ad", size, bold: true);
        p.Painter.DrawText("Ad", new Vector2(rect.X + ((rect.Width - text.X) * 0.5f), rect.Y + ((rect.Height - text.Y) * 0.5f)), size, ink, bold: true);
    }

    private static void DrawAdChoices(in IconPen p)
    {
        p.Stroke(-0.62f, -0.8f, 0.82f, 0f, 0.12f, p.Color);
        p.Stroke(0.82f, 0f, -0.62f, 0.8f, 0.12f, p.Color);
        p.Stroke(-0.62f, 0.8f, -0.62f, -0.8f, 0.12f, p.Color);
        p.Disc(-0.12f, -0.28f, 0.1f, p.Color);
        p.Bar(-0.2f, -0.08f, -0.04f, 0.4f, p.Color);
    }
}
