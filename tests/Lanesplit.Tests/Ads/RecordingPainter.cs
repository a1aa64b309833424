/*
 * Stands in for a screen painter in tests: each drawing call is appended to Calls as one
 * PaintCall, tagged with a short word for its kind, so a test can read back what was drawn and in
 * which order. Clip pushes and pops go into the same list as the shapes, which lets a reader tell
 * what was drawn between them. Nothing is rendered, and radii, thickness, angles and the bold flag
 * are not kept.
 */
using System.Numerics;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Tests.Ads;

/// <summary>One drawing call as a painter received it.</summary>
internal readonly record struct PaintCall(string What, Rect Rect, Color Color, string Text = "", float Size = 0f, Icon Icon = default);

/// <summary>Keeps what was drawn, in order; text is measured as half its size per letter.</summary>
internal sealed class RecordingPainter(Vector2 screen) : IPainter2D
{
    public List<PaintCall> Calls { get; } = [];

    public Vector2 ScreenSize { get; } = screen;

    /// <summary>
    /// Filters the list anew on each enumeration, so a held result follows later draws and a Clear;
    /// copy it to compare two frames.
    /// </summary>
    public IEnumerable<string> Texts => Calls.Where(c => c.What == "text").Select(c => c.Text);

    public IEnumerable<Icon> Icons => Calls.Where(c => c.What == "icon").Select(c => c.Icon);

    public void Clear() => Calls.Clear();

    /// <summary>
    /// Takes the position as the top left corner: "Ride" at size 20 is recorded 40 wide and 20
    /// high.
    /// </summary>
    public void DrawText(string text, Vector2 position, float size, Color color, bool bold = false) =>
        Calls.Add(new PaintCall("text", new Rect(position.X, position.Y, MeasureText(text, size, bold).X, size), color, text, size));

    public void DrawIcon(Icon icon, Rect rect, Color color) => Calls.Add(new PaintCall("icon", rect, color, Icon: icon));

    /// <summary>
    /// An empty text is 0 wide but keeps its full height.
    /// </summary>
    public Vector2 MeasureText(string text, float size, bool bold = false) => new(text.Length * size * 0.5f, size);

    public void FillRect(Rect rect, Color color) => Calls.Add(new PaintCall("rect", rect, color));

    public void FillRoundedRect(Rect rect, float radius, Color color) => Calls.Add(new PaintCall("rounded", rect, color));

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) => Calls.Add(new PaintCall("stroke", rect, color));

    /// <summary>
    /// Keeps only the top colour, so a wrong bottom colour goes unnoticed.
    /// </summary>
    public void FillGradient(Rect rect, Color top, Color bottom) => Calls.Add(new PaintCall("gradient", rect, top));

    /// <summary>
    /// Recorded as the square around it: centre (50, 50) with radius 10 gives 40, 40, 20, 20.
    /// </summary>
    public void FillCircle(Vector2 center, float radius, Color color) =>
        Calls.Add(new PaintCall("circle", new Rect(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), color));

    /// <summary>
    /// The end points are lost; a test can see only that a line was drawn, its colour and its place
    /// in the order.
    /// </summary>
    public void Line(Vector2 from, Vector2 to, float thickness, Color color) => Calls.Add(new PaintCall("line", default, color));

    /// <summary>
    /// The square around the whole outer circle, even when the angles cover only a part of it.
    /// </summary>
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float fromDegrees, float toDegrees, Color color) =>
        Calls.Add(new PaintCall("ring", new Rect(center.X - outerRadius, center.Y - outerRadius, 2 * outerRadius, 2 * outerRadius), color));

    public void FillSector(Vector2 center, float radius, float fromDegrees, float toDegrees, Color color) =>
        Calls.Add(new PaintCall("sector", new Rect(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), color));

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Calls.Add(new PaintCall("triangle", default, color));

    public void PushClip(Rect rect) => Calls.Add(new PaintCall("clip", rect, default));

    public void PopClip() => Calls.Add(new PaintCall("unclip", default, default));
}
