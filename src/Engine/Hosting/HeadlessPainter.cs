/*
 * Lets the engine's interface pass run without a window: HeadlessHost hands the same painter to
 * Engine.DrawInterface on each frame, drawing and clip calls return at once, and text measurement
 * alone computes a result.
 */
using System.Numerics;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Engine.Hosting;

/// <summary>Draws nothing; measures text with the shipped font's glyph widths so layout matches the window closely.</summary>
public sealed class HeadlessPainter(Vector2 screenSize) : IPainter2D
{
    public Vector2 ScreenSize { get; set; } = screenSize;

    /// <summary>
    /// Holds because each drawing method below has an empty body; giving one an effect would make
    /// this answer wrong.
    /// </summary>
    public bool DrawsNothing => true;

    public void FillRect(Rect rect, Color color)
    {
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color)
    {
    }

    public void FillGradient(Rect rect, Color top, Color bottom)
    {
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float fromDegrees, float toDegrees, Color color)
    {
    }

    public void FillSector(Vector2 center, float radius, float fromDegrees, float toDegrees, Color color)
    {
    }

    public void DrawIcon(Icon icon, Rect rect, Color color)
    {
    }

    public void DrawText(string text, Vector2 position, float size, Color color, bool bold = false)
    {
    }

    /// <summary>
    /// Must return real sizes though no glyph is drawn, since a zero here would collapse any layout
    /// built from it.
    /// </summary>
    public Vector2 MeasureText(string text, float size, bool bold = false) => TextMetrics.Bundled.Measure(text, size, bold);

    /// <summary>
    /// Keeps no clip stack, so an unmatched push or pop goes unnoticed here.
    /// </summary>
    public void PushClip(Rect rect)
    {
    }

    public void PopClip()
    {
    }
}
