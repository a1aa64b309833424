using System.Numerics;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Engine.Ui;

/// <summary>Something on an element that draws; called in hierarchy order, once per frame.</summary>
public interface IUiDrawable
{
    void Paint(in UiPaint paint);
}

/// <summary>What a drawing element needs to draw itself this frame: the painter, its rectangle and its opacity.</summary>
public readonly struct UiPaint
{
    private readonly Matrix3x2 _world;

    internal UiPaint(IPainter2D painter, UiRect rect)
    {
        Painter = painter;
        Element = rect;
        Rect = rect.ScreenRect;
        LocalRect = rect.LocalRect;
        Scale = rect.PixelScale;
        Alpha = rect.Alpha;
        Rotated = rect.Rotated;
        _world = rect.World;
    }

    public IPainter2D Painter { get; }

    public UiRect Element { get; }

    /// <summary>The element's rectangle in window pixels (its bounds, if turned).</summary>
    public Rect Rect { get; }

    /// <summary>The element's rectangle in its own reference units.</summary>
    public Rect LocalRect { get; }

    /// <summary>Window pixels per reference unit.</summary>
    public float Scale { get; }

    /// <summary>Opacity from the canvas groups above the element.</summary>
    public float Alpha { get; }

    /// <summary>Whether the element or a parent is turned; only solid rectangles follow the turn.</summary>
    public bool Rotated { get; }

    /// <summary>A colour with the element's opacity applied.</summary>
    public Color Fade(Color c) => Alpha >= 1f ? c : c.WithAlpha(Alpha);

    /// <summary>Reference units to window pixels.</summary>
    public float Px(float units) => units * Scale;

    /// <summary>A point in the element's own units to window pixels.</summary>
    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, _world);

    /// <summary>A window-pixel rectangle filled with the element's opacity, rounded when the radius is worth drawing.</summary>
    public void Fill(Rect rect, float radius, Color color)
    {
        color = Fade(color);
        if (radius > 0.5f)
        {
            Painter.FillRoundedRect(rect, radius, color);
        }
        else
        {
            Painter.FillRect(rect, color);
        }
    }

    /// <summary>The element's rectangle (or part of it, in its own units) filled, following its turn.</summary>
    public void FillTurned(Rect local, Color color)
    {
        var a = ToScreen(local.Position);
        var b = ToScreen(new Vector2(local.Right, local.Y));
        var c = ToScreen(new Vector2(local.Right, local.Bottom));
        var d = ToScreen(new Vector2(local.X, local.Bottom));
        FillTriangle(Painter, a, b, c, color);
        FillTriangle(Painter, a, c, d, color);
    }

    /// <summary>A triangle in the winding the window painter expects, whatever order the corners come in.</summary>
    public static void FillTriangle(IPainter2D painter, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0f)
        {
            painter.FillTriangle(a, c, b, color);
        }
        else
        {
            painter.FillTriangle(a, b, c, color);
        }
    }

    /// <summary>Colour times tint, channel by channel.</summary>
    public static Color Multiply(Color c, Color tint) =>
        tint == Color.White ? c : new Color(
            (byte)((c.R * tint.R) / 255),
            (byte)((c.G * tint.G) / 255),
            (byte)((c.B * tint.B) / 255),
            (byte)((c.A * tint.A) / 255));
}
