/*
 * Turns the engine's 2D drawing calls into raylib calls, converting rectangles and colours on the
 * way and skipping shapes that would show nothing. BeginFrame records the screen size and empties
 * the clip stack, and EndFrame closes a clip that is still open, so drawing belongs between the
 * two. PushClip and PopClip must be paired: they keep the nested regions in a fixed array and set
 * raylib's single scissor rectangle from its top entry. Text is passed on to the RaylibFonts given
 * to the constructor.
 */
using System.Numerics;
using Lanesplit.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Lanesplit.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Lanesplit.Engine.Raylib;

/// <summary>The interface painter of the window: raylib's 2D shapes, the bundled fonts and icons built from shapes.</summary>
internal sealed partial class RaylibPainter : IPainter2D
{
    private const int MaxClipDepth = 32;
    private readonly RaylibFonts _fonts;
    /// <summary>
    /// Entries are stored already intersected with the ones below, so the top entry alone is the
    /// region in force.
    /// </summary>
    private readonly Rect[] _clips = new Rect[MaxClipDepth];
    private int _clipDepth;

    public RaylibPainter(RaylibFonts fonts) => _fonts = fonts;

    public Vector2 ScreenSize { get; private set; }

    /// <summary>Pushes past the stack's depth, or pops of nothing, since the frame began (a caller's fault).</summary>
    public int UnbalancedClips { get; private set; }

    public void BeginFrame(int width, int height)
    {
        ScreenSize = new Vector2(width, height);
        _clipDepth = 0;
    }

    /// <summary>Ends a clip left open by a caller, so the next frame starts unclipped.</summary>
    public void EndFrame()
    {
        // One EndScissorMode is enough however many clips are open, because raylib has one scissor
        // state and does not nest it. The count likewise rises by one, not by the number left
        // open.
        if (_clipDepth > 0)
        {
            UnbalancedClips++;
            _clipDepth = 0;
            EndScissorMode();
        }
    }

    public void FillRect(Rect rect, EngineColor color)
    {
        if (Drawable(rect, color))
        {
            DrawRectangleRec(ToRaylib(rect), ToRaylib(color));
        }
    }

    public void FillRoundedRect(Rect rect, float radius, EngineColor color)
    {
        if (!Drawable(rect, color))
        {
            return;
        }

        // Corners of half a pixel or less are drawn square. The negated test also sends a NaN
        // radius this way.
        if (!(radius > 0.5f))
        {
            DrawRectangleRec(ToRaylib(rect), ToRaylib(color));
            return;
        }

        // A segment count of 0 lets raylib choose one to suit the corner's size.
        DrawRectangleRounded(ToRaylib(rect), Roundness(rect, radius), 0, ToRaylib(color));
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, EngineColor color)
    {
        if (!Drawable(rect, color) || !(thickness > 0f))
        {
            return;
        }

        // raylib grows the outline outward from the rectangle; inset it so the stroke stays inside the box.
        var inner = rect.Inset(thickness);
        // The corner shrinks with the inset so that the outer edge keeps the requested radius:
        // radius 10 and thickness 2 give an inner radius of 8.
        var innerRadius = MathF.Max(0f, radius - thickness);
        DrawRectangleRoundedLinesEx(ToRaylib(inner), innerRadius > 0.5f ? Roundness(inner, innerRadius) : 0f, 0, thickness, ToRaylib(color));
    }

    public void FillGradient(Rect rect, EngineColor top, EngineColor bottom)
    {
        // Skipped only when both ends are fully transparent, since a fade to or from nothing still
        // shows.
        if (!(rect.Width > 0f && rect.Height > 0f) || (top.A == 0 && bottom.A == 0))
        {
            return;
        }

        // Rounds the edges and derives the size from them, so stacked gradients meet without a
        // gap. With y = 10.4 and height 10.2 the bottom, 20.6, rounds to 21, which is also where a
        // neighbour starting at 20.6 begins.
        var x = (int)MathF.Round(rect.X);
        var y = (int)MathF.Round(rect.Y);
        DrawRectangleGradientV(x, y, (int)MathF.Round(rect.Right) - x, (int)MathF.Round(rect.Bottom) - y, ToRaylib(top), ToRaylib(bottom));
    }

    public void FillCircle(Vector2 center, float radius, EngineColor color)
    {
        if (radius > 0f && color.A > 0)
        {
            DrawCircleV(center, radius, ToRaylib(color));
        }
    }

    public void Line(Vector2 from, Vector2 to, float thickness, EngineColor color)
    {
        if (thickness > 0f && color.A > 0)
        {
            DrawLineEx(from, to, thickness, ToRaylib(color));
        }
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, EngineColor color)
    {
        if (color.A == 0)
        {
            return;
        }

        // raylib wants counter-clockwise corners as seen on screen (y down) and silently drops the others.
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        // Positive means clockwise on screen, as with (0,0), (10,0), (0,10), where cross is 100;
        // swapping b and c reverses it. A cross of zero means the corners lie on one line, and
        // nothing is drawn.
        if (cross > 0f)
        {
            DrawTriangle(a, c, b, ToRaylib(color));
        }
        else if (cross < 0f)
        {
            DrawTriangle(a, b, c, ToRaylib(color));
        }
    }

    public void DrawText(string text, Vector2 position, float size, EngineColor color, bool bold = false)
    {
        if (!string.IsNullOrEmpty(text))
        {
            _fonts.Draw(text, position, size, ToRaylib(color), bold);
        }
    }

    public Vector2 MeasureText(string text, float size, bool bold = false) =>
        string.IsNullOrEmpty(text) ? Vector2.Zero : _fonts.Measure(text, size, bold);

    public void PushClip(Rect rect)
    {
        // A push beyond the limit is counted and ignored, leaving the current region in force.
        if (_clipDepth >= MaxClipDepth)
        {
            UnbalancedClips++;
            return;
        }

        // Intersecting with the enclosing clip means a nested one can only narrow the region,
        // never draw outside its parent.
        var clip = _clipDepth > 0 ? _clips[_clipDepth - 1].Intersect(rect) : rect;
        _clips[_clipDepth++] = clip;
        Scissor(clip);
    }

    public void PopClip()
    {
        if (_clipDepth == 0)
        {
            UnbalancedClips++;
            return;
        }

        _clipDepth--;
        if (_clipDepth == 0)
        {
            EndScissorMode();
        }
        else
        {
            // raylib does not remember the outer scissor, so it is set again from the stored
            // entry.
            Scissor(_clips[_clipDepth - 1]);
        }
    }

    internal static RColor ToRaylib(EngineColor c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Comparisons with NaN are false, so a rectangle with a NaN size is rejected along with empty
    /// and negative ones.
    /// </summary>
    private static bool Drawable(Rect rect, EngineColor color) => rect.Width > 0f && rect.Height > 0f && color.A > 0;

    /// <summary>
    /// raylib takes roundness as a fraction of half the shorter side. A 100 by 40 box with radius
    /// 10 gives 20 / 40 = 0.5, and a radius of 20 or more gives 1, fully round ends.
    /// </summary>
    private static float Roundness(Rect rect, float radius) => Math.Clamp(2f * radius / MathF.Min(rect.Width, rect.Height), 0f, 1f);

    /// <summary>
    /// Rounds outward so partly covered pixels at the edge are kept: X = 10.3 and Right = 20.2
    /// become 10 and 21, a width of 11. Clips that do not overlap can leave right before x, so the
    /// size is held at 0 or more.
    /// </summary>
    private static void Scissor(Rect clip)
    {
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        var right = (int)MathF.Ceiling(clip.Right);
        var bottom = (int)MathF.Ceiling(clip.Bottom);
        BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }
}
