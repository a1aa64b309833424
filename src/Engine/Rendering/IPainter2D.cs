using System.Numerics;

namespace Lanesplit.Engine.Rendering;

/// <summary>A rectangle in screen pixels, origin top left.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public Rect Inset(float by) => new(X + by, Y + by, Math.Max(0f, Width - (2 * by)), Math.Max(0f, Height - (2 * by)));

    public Rect Intersect(Rect o)
    {
        var x = Math.Max(X, o.X);
        var y = Math.Max(Y, o.Y);
        var r = Math.Min(Right, o.Right);
        var b = Math.Min(Bottom, o.Bottom);
        return new Rect(x, y, Math.Max(0f, r - x), Math.Max(0f, b - y));
    }
}

/// <summary>Text alignment inside a box.</summary>
public enum TextAlign
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// Two-dimensional drawing for the interface, in window pixels. The window host draws with raylib; the headless
/// host measures text the same way but draws nothing.
/// </summary>
public interface IPainter2D
{
    Vector2 ScreenSize { get; }

    /// <summary>
    /// Whether what is painted never shows (the headless host): the interface then only measures its text, since
    /// labels report the size they were drawn at, and skips the drawing calls and the work that feeds them.
    /// </summary>
    bool DrawsNothing => false;

    void FillRect(Rect rect, Color color);

    void FillRoundedRect(Rect rect, float radius, Color color);

    void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color);

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    void FillGradient(Rect rect, Color top, Color bottom);

    void FillCircle(Vector2 center, float radius, Color color);

    void Line(Vector2 from, Vector2 to, float thickness, Color color);

    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);

    /// <summary>The part of a ring between two angles, in degrees clockwise from +x.</summary>
    void FillRing(Vector2 center, float innerRadius, float outerRadius, float fromDegrees, float toDegrees, Color color);

    /// <summary>A slice of a disc between two angles, in degrees clockwise from +x.</summary>
    void FillSector(Vector2 center, float radius, float fromDegrees, float toDegrees, Color color);

    /// <summary>Draws an icon of <see cref="IconBook"/> in <paramref name="rect"/>.</summary>
    void DrawIcon(Icon icon, Rect rect, Color color);

    /// <summary>Draws one line of text with its top left at <paramref name="position"/>, in pixels of height <paramref name="size"/>.</summary>
    void DrawText(string text, Vector2 position, float size, Color color, bool bold = false);

    Vector2 MeasureText(string text, float size, bool bold = false);

    /// <summary>Limits drawing to a rectangle until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);

    void PopClip();
}
