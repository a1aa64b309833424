using System.Numerics;

namespace Lanesplit.Engine.Rendering;

/// <summary>
/// The shapes an icon recipe draws with, on a square of -1..1 in both directions (y down) centred in the icon's box,
/// with the icon's colour and a darker and a lighter shade of it.
/// </summary>
public readonly struct IconPen
{
    public IconPen(IPainter2D painter, Rect box, Color color)
    {
        Painter = painter;
        Box = box;
        Color = color;
        Centre = box.Center;
        Half = MathF.Min(box.Width, box.Height) * 0.5f;
        Shade = color.Scaled(0.72f);
        Light = Color.Lerp(color, Color.White.WithAlphaByte(color.A), 0.35f);
    }

    public IPainter2D Painter { get; }

    /// <summary>The whole box the icon was given, for the rare icon that fills it rather than its square.</summary>
    public Rect Box { get; }

    public Color Color { get; }

    public Color Shade { get; }

    public Color Light { get; }

    public Vector2 Centre { get; }

    /// <summary>Pixels per unit of the icon's square.</summary>
    public float Half { get; }

    /// <summary>The pixel position of a point of the icon's square.</summary>
    public Vector2 P(float x, float y) => Centre + (new Vector2(x, y) * Half);

    public void Tri(float ax, float ay, float bx, float by, float cx, float cy, Color color) =>
        Painter.FillTriangle(P(ax, ay), P(bx, by), P(cx, cy), color);

    public void Bar(float x0, float y0, float x1, float y1, Color color)
    {
        var a = P(x0, y0);
        var b = P(x1, y1);
        Painter.FillRect(new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y), color);
    }

    public void RoundBar(float x0, float y0, float x1, float y1, Color color)
    {
        var a = P(x0, y0);
        var b = P(x1, y1);
        Painter.FillRoundedRect(new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y), Half * 0.12f, color);
    }

    public void Disc(float x, float y, float r, Color color) => Painter.FillCircle(P(x, y), r * Half, color);

    public void Ring(float x, float y, float inner, float outer, float fromDegrees, float toDegrees, Color color) =>
        Painter.FillRing(P(x, y), inner * Half, outer * Half, fromDegrees, toDegrees, color);

    public void Sector(float x, float y, float r, float fromDegrees, float toDegrees, Color color) =>
        Painter.FillSector(P(x, y), r * Half, fromDegrees, toDegrees, color);

    /// <summary>A thick line with round ends, so strokes that meet join cleanly.</summary>
    public void Stroke(float x0, float y0, float x1, float y1, float thickness, Color color)
    {
        var a = P(x0, y0);
        var b = P(x1, y1);
        var w = thickness * Half;
        Painter.Line(a, b, w, color);
        Painter.FillCircle(a, w * 0.5f, color);
        Painter.FillCircle(b, w * 0.5f, color);
    }

    /// <summary>A five-pointed star, its first point up.</summary>
    public void Star(float x, float y, float outer, float inner, Color color)
    {
        var centre = P(x, y);
        for (var k = 0; k < 5; k++)
        {
            var tip = Polar(centre, outer, -90f + (k * 72f));
            var before = Polar(centre, inner, -126f + (k * 72f));
            var after = Polar(centre, inner, -54f + (k * 72f));
            Painter.FillTriangle(centre, before, tip, color);
            Painter.FillTriangle(centre, tip, after, color);
        }
    }

    /// <summary>The point <paramref name="radius"/> units from <paramref name="centre"/> at an angle (clockwise from +x).</summary>
    public Vector2 Polar(Vector2 centre, float radius, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * Half);
    }
}
