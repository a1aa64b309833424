/*
 * Draws icons by handing this painter to IconBook, and adds ring and sector fills, which go
 * straight to raylib.
 */
using System.Numerics;
using Lanesplit.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineColor = Lanesplit.Engine.Rendering.Color;

namespace Lanesplit.Engine.Raylib;

/// <summary>Icons drawn from shapes (their recipes are in <see cref="IconBook"/>), so a game ships no image files.</summary>
internal sealed partial class RaylibPainter
{
    public void DrawIcon(Icon icon, Rect rect, EngineColor color)
    {
        if (Drawable(rect, color))
        {
            IconBook.Draw(this, icon, rect, color);
        }
    }

    /// <summary>
    /// Uses 36 segments whatever the span, so a full ring has a corner every 10 degrees.
    /// </summary>
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float fromDegrees, float toDegrees, EngineColor color) =>
        DrawRing(center, innerRadius, outerRadius, fromDegrees, toDegrees, 36, ToRaylib(color));

    /// <summary>
    /// The 24 segments are spread over the span: a quarter circle gets steps of 3.75 degrees.
    /// </summary>
    public void FillSector(Vector2 center, float radius, float fromDegrees, float toDegrees, EngineColor color) =>
        DrawCircleSector(center, radius, fromDegrees, toDegrees, 24, ToRaylib(color));
}
