/*
 * Draws the built-in icons as plain filled shapes. IconBook's table holds the public methods as
 * recipes, and its Draw calls the one at the icon's id with a fresh pen, which turns coordinates
 * of -1..1 (y down) into pixels and passes them to the painter. Nothing is kept between calls.
 * Shapes are painted in call order, so details in another shade come after the body they sit on.
 * Bars take their smaller x and y first, because the pen subtracts the corners to get width and
 * height.
 */
using System.Numerics;

namespace Lanesplit.Engine.Rendering;

/// <summary>The interface icons any game can use.</summary>
internal static class GenericIcons
{
    public static void Pause(in IconPen p)
    {
        p.RoundBar(-0.55f, -0.7f, -0.15f, 0.7f, p.Color);
        p.RoundBar(0.15f, -0.7f, 0.55f, 0.7f, p.Color);
    }

    public static void Play(in IconPen p)
    {
        // The tip reaches 0.8 but the back edge only -0.45, which puts the centroid at (-0.45 -
        // 0.45 + 0.8) / 3, about -0.03, so the triangle looks centred.
        p.Tri(-0.45f, -0.75f, -0.45f, 0.75f, 0.8f, 0f, p.Color);
    }

    public static void Home(in IconPen p)
    {
        p.Tri(-0.95f, -0.05f, 0f, -0.88f, 0.95f, -0.05f, p.Color);
        p.Bar(0.42f, -0.78f, 0.62f, -0.35f, p.Color);
        // The door is the part left unpainted, x -0.16..0.16 below y 0.3, so the background shows
        // through it. The walls start at -0.08, just above the roof's base at -0.05, to leave no
        // seam.
        p.Bar(-0.68f, -0.08f, -0.16f, 0.82f, p.Color);
        p.Bar(0.16f, -0.08f, 0.68f, 0.82f, p.Color);
        p.Bar(-0.16f, -0.08f, 0.16f, 0.3f, p.Color);
    }

    public static void Restart(in IconPen p)
    {
        DrawRestart(p);
    }

    public static void ArrowLeft(in IconPen p)
    {
        p.Tri(-0.85f, 0f, -0.1f, -0.65f, -0.1f, 0.65f, p.Color);
        // Runs 0.05 past the head's base at -0.1 so that no gap shows between them.
        p.Bar(-0.15f, -0.2f, 0.8f, 0.2f, p.Color);
    }

    public static void ArrowRight(in IconPen p)
    {
        p.Tri(0.85f, 0f, 0.1f, -0.65f, 0.1f, 0.65f, p.Color);
        p.Bar(-0.8f, -0.2f, 0.15f, 0.2f, p.Color);
    }

    public static void Lock(in IconPen p)
    {
        // With y down, 180 to 360 degrees is the upper half. The radii 0.3 and 0.46 are also the x
        // edges of the two bars below, so they continue the arch into the body.
        p.Ring(0f, -0.28f, 0.3f, 0.46f, 180f, 360f, p.Color);
        p.Bar(-0.46f, -0.3f, -0.3f, 0.05f, p.Color);
        p.Bar(0.3f, -0.3f, 0.46f, 0.05f, p.Color);
        p.RoundBar(-0.7f, -0.05f, 0.7f, 0.88f, p.Color);
        p.Disc(0f, 0.3f, 0.13f, p.Shade);
        p.Bar(-0.05f, 0.3f, 0.05f, 0.58f, p.Shade);
    }

    public static void Check(in IconPen p)
    {
        p.Stroke(-0.7f, 0.05f, -0.22f, 0.52f, 0.26f, p.Color);
        p.Stroke(-0.22f, 0.52f, 0.72f, -0.52f, 0.26f, p.Color);
    }

    public static void Star(in IconPen p)
    {
        p.Star(0f, 0f, 0.95f, 0.42f, p.Color);
    }

    public static void Speaker(in IconPen p)
    {
        p.Bar(-0.85f, -0.28f, -0.45f, 0.28f, p.Color);
        p.Tri(-0.45f, -0.28f, 0.05f, -0.72f, 0.05f, 0.72f, p.Color);
        // Second half of the cone: both triangles share the diagonal from (-0.45, -0.28) to (0.05,
        // 0.72).
        p.Tri(-0.45f, -0.28f, 0.05f, 0.72f, -0.45f, 0.28f, p.Color);
        p.Ring(0.05f, 0f, 0.3f, 0.43f, -45f, 45f, p.Color);
        p.Ring(0.05f, 0f, 0.6f, 0.73f, -50f, 50f, p.Color);
    }

    public static void Music(in IconPen p)
    {
        p.Disc(-0.45f, 0.55f, 0.24f, p.Color);
        p.Disc(0.45f, 0.4f, 0.24f, p.Color);
        p.Bar(-0.3f, -0.5f, -0.18f, 0.55f, p.Color);
        // The stem's top at -0.66 lies inside the slanted beam, so its square corner does not
        // stick out above it.
        p.Bar(0.6f, -0.66f, 0.72f, 0.4f, p.Color);
        p.Tri(-0.3f, -0.5f, 0.72f, -0.8f, 0.72f, -0.52f, p.Color);
        p.Tri(-0.3f, -0.5f, 0.72f, -0.52f, -0.3f, -0.22f, p.Color);
    }

    public static void Close(in IconPen p)
    {
        p.Stroke(-0.6f, -0.6f, 0.6f, 0.6f, 0.26f, p.Color);
        p.Stroke(0.6f, -0.6f, -0.6f, 0.6f, 0.26f, p.Color);
    }

    public static void Gift(in IconPen p)
    {
        // The 0.2 wide gap between left and right halves, here and in the lid, stands for the
        // ribbon.
        p.Bar(-0.72f, -0.05f, -0.1f, 0.82f, p.Color);
        p.Bar(0.1f, -0.05f, 0.72f, 0.82f, p.Color);
        p.Bar(-0.85f, -0.38f, -0.1f, -0.12f, p.Light);
        p.Bar(0.1f, -0.38f, 0.85f, -0.12f, p.Light);
        p.Ring(-0.24f, -0.58f, 0.07f, 0.19f, 0f, 360f, p.Color);
        p.Ring(0.24f, -0.58f, 0.07f, 0.19f, 0f, 360f, p.Color);
    }

    public static void Cart(in IconPen p)
    {
        p.Stroke(-0.95f, -0.72f, -0.7f, -0.72f, 0.12f, p.Color);
        p.Stroke(-0.7f, -0.72f, -0.45f, 0.38f, 0.12f, p.Color);
        p.Stroke(-0.45f, 0.38f, 0.7f, 0.38f, 0.12f, p.Color);
        p.Tri(-0.62f, -0.45f, 0.9f, -0.45f, 0.68f, 0.18f, p.Color);
        p.Tri(-0.62f, -0.45f, 0.68f, 0.18f, -0.48f, 0.18f, p.Color);
        p.Disc(-0.3f, 0.7f, 0.15f, p.Color);
        p.Disc(0.55f, 0.7f, 0.15f, p.Color);
    }

    public static void Settings(in IconPen p)
    {
        DrawGear(p);
    }

    public static void Info(in IconPen p)
    {
        p.Ring(0f, 0f, 0.78f, 0.95f, 0f, 360f, p.Color);
        p.Disc(0f, -0.42f, 0.12f, p.Color);
        p.Bar(-0.1f, -0.18f, 0.1f, 0.55f, p.Color);
    }

    public static void Trophy(in IconPen p)
    {
        p.Bar(-0.55f, -0.8f, 0.55f, -0.35f, p.Color);
        // 0 to 180 degrees is the lower half; radius 0.55 matches the bar's half width, so the
        // cup's sides run on smoothly.
        p.Sector(0f, -0.36f, 0.55f, 0f, 180f, p.Color);
        p.Ring(-0.55f, -0.5f, 0.13f, 0.24f, 90f, 270f, p.Color);
        p.Ring(0.55f, -0.5f, 0.13f, 0.24f, -90f, 90f, p.Color);
        p.Bar(-0.1f, 0.1f, 0.1f, 0.58f, p.Color);
        p.RoundBar(-0.45f, 0.55f, 0.45f, 0.82f, p.Color);
    }

    public static void Clock(in IconPen p)
    {
        p.Ring(0f, 0f, 0.78f, 0.95f, 0f, 360f, p.Color);
        p.Stroke(0f, 0f, 0f, -0.56f, 0.13f, p.Color);
        p.Stroke(0f, 0f, 0.4f, 0.12f, 0.13f, p.Color);
    }

    private static void DrawRestart(in IconPen p)
    {
        const float From = 30f;
        const float To = 300f;
        p.Ring(0f, 0f, 0.5f, 0.74f, From, To, p.Color);
        // The arrowhead sits where the arc ends: 300 degrees clockwise from +x is the upper right,
        // radial (0.5, -0.87).
        var angle = To * MathF.PI / 180f;
        var radial = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // The radial turned a quarter clockwise on screen, the way the arc's angle grows, so the
        // head points into the 90 degree gap. Changing To moves the head along with the arc's end.
        var along = new Vector2(-radial.Y, radial.X);
        var half = p.Half;
        // 0.62 is the middle of the ring's band, (0.5 + 0.74) / 2.
        var mid = p.Centre + (radial * 0.62f * half);
        p.Painter.FillTriangle(
            mid + (along * 0.36f * half),
            mid + (radial * 0.3f * half) - (along * 0.05f * half),
            mid - (radial * 0.3f * half) - (along * 0.05f * half),
            p.Color);
    }

    private static void DrawGear(in IconPen p)
    {
        p.Ring(0f, 0f, 0.28f, 0.64f, 0f, 360f, p.Color);
        var half = p.Half;
        for (var k = 0; k < 8; k++)
        {
            var angle = k * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var side = new Vector2(-dir.Y, dir.X) * 0.15f * half;
            // Teeth start at 0.56, inside the ring's outer edge of 0.64, so they join it without a
            // gap.
            var inner = p.Centre + (dir * 0.56f * half);
            var outer = p.Centre + (dir * 0.93f * half);
            // Each tooth is a quad of two triangles sharing a diagonal, 0.3 wide at the root and
            // 0.24 at the tip. For k = 2 the angle is 90 degrees and the tooth points straight
            // down.
            p.Painter.FillTriangle(inner - side, outer - (side * 0.8f), outer + (side * 0.8f), p.Color);
            p.Painter.FillTriangle(inner - side, outer + (side * 0.8f), inner + side, p.Color);
        }
    }
}
