using System.Numerics;
using Lanesplit.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineColor = Lanesplit.Engine.Rendering.Color;

namespace Lanesplit.Engine.Raylib;

/// <summary>
/// Icons drawn from shapes, so the game ships no image files. Each is laid out on a square of -1..1 in both
/// directions (y down) centred in the box it is given; the ad badge alone fills its whole box.
/// </summary>
internal sealed partial class RaylibPainter
{
    private Vector2 _iconCentre;
    private float _iconHalf;

    public void DrawIcon(Icon icon, Rect rect, EngineColor color)
    {
        if (!Drawable(rect, color))
        {
            return;
        }

        _iconCentre = rect.Center;
        _iconHalf = MathF.Min(rect.Width, rect.Height) * 0.5f;
        var shade = color.Scaled(0.72f);
        var light = EngineColor.Lerp(color, EngineColor.White.WithAlphaByte(color.A), 0.35f);
        switch (icon)
        {
            case Icon.Coin:
                Disc(0f, 0f, 0.95f, shade);
                Disc(0f, 0f, 0.8f, color);
                Ring(0f, 0f, 0.56f, 0.66f, 0f, 360f, shade);
                Bar(-0.1f, -0.38f, 0.1f, 0.38f, shade);
                Disc(-0.42f, -0.42f, 0.12f, EngineColor.White.WithAlpha(0.55f * color.A / 255f));
                break;

            case Icon.Gem:
                Tri(-0.45f, -0.6f, -0.9f, -0.15f, 0.9f, -0.15f, light);
                Tri(-0.45f, -0.6f, 0.9f, -0.15f, 0.45f, -0.6f, light);
                Tri(-0.9f, -0.15f, 0f, 0.85f, 0f, -0.15f, color);
                Tri(0f, -0.15f, 0f, 0.85f, 0.9f, -0.15f, shade);
                break;

            case Icon.Pause:
                RoundBar(-0.55f, -0.7f, -0.15f, 0.7f, color);
                RoundBar(0.15f, -0.7f, 0.55f, 0.7f, color);
                break;

            case Icon.Play:
                Tri(-0.45f, -0.75f, -0.45f, 0.75f, 0.8f, 0f, color);
                break;

            case Icon.Home:
                Tri(-0.95f, -0.05f, 0f, -0.88f, 0.95f, -0.05f, color);
                Bar(0.42f, -0.78f, 0.62f, -0.35f, color);
                Bar(-0.68f, -0.08f, -0.16f, 0.82f, color);
                Bar(0.16f, -0.08f, 0.68f, 0.82f, color);
                Bar(-0.16f, -0.08f, 0.16f, 0.3f, color);
                break;

            case Icon.Restart:
                DrawRestart(color);
                break;

            case Icon.ArrowLeft:
                Tri(-0.85f, 0f, -0.1f, -0.65f, -0.1f, 0.65f, color);
                Bar(-0.15f, -0.2f, 0.8f, 0.2f, color);
                break;

            case Icon.ArrowRight:
                Tri(0.85f, 0f, 0.1f, -0.65f, 0.1f, 0.65f, color);
                Bar(-0.8f, -0.2f, 0.15f, 0.2f, color);
                break;

            case Icon.Lock:
                Ring(0f, -0.28f, 0.3f, 0.46f, 180f, 360f, color);
                Bar(-0.46f, -0.3f, -0.3f, 0.05f, color);
                Bar(0.3f, -0.3f, 0.46f, 0.05f, color);
                RoundBar(-0.7f, -0.05f, 0.7f, 0.88f, color);
                Disc(0f, 0.3f, 0.13f, shade);
                Bar(-0.05f, 0.3f, 0.05f, 0.58f, shade);
                break;

            case Icon.Check:
                Stroke(-0.7f, 0.05f, -0.22f, 0.52f, 0.26f, color);
                Stroke(-0.22f, 0.52f, 0.72f, -0.52f, 0.26f, color);
                break;

            case Icon.Star:
                DrawStar(0f, 0f, 0.95f, 0.42f, color);
                break;

            case Icon.Speaker:
                Bar(-0.85f, -0.28f, -0.45f, 0.28f, color);
                Tri(-0.45f, -0.28f, 0.05f, -0.72f, 0.05f, 0.72f, color);
                Tri(-0.45f, -0.28f, 0.05f, 0.72f, -0.45f, 0.28f, color);
                Ring(0.05f, 0f, 0.3f, 0.43f, -45f, 45f, color);
                Ring(0.05f, 0f, 0.6f, 0.73f, -50f, 50f, color);
                break;

            case Icon.Music:
                Disc(-0.45f, 0.55f, 0.24f, color);
                Disc(0.45f, 0.4f, 0.24f, color);
                Bar(-0.3f, -0.5f, -0.18f, 0.55f, color);
                Bar(0.6f, -0.66f, 0.72f, 0.4f, color);
                Tri(-0.3f, -0.5f, 0.72f, -0.8f, 0.72f, -0.52f, color);
                Tri(-0.3f, -0.5f, 0.72f, -0.52f, -0.3f, -0.22f, color);
                break;

            case Icon.Close:
                Stroke(-0.6f, -0.6f, 0.6f, 0.6f, 0.26f, color);
                Stroke(0.6f, -0.6f, -0.6f, 0.6f, 0.26f, color);
                break;

            case Icon.Gift:
                Bar(-0.72f, -0.05f, -0.1f, 0.82f, color);
                Bar(0.1f, -0.05f, 0.72f, 0.82f, color);
                Bar(-0.85f, -0.38f, -0.1f, -0.12f, light);
                Bar(0.1f, -0.38f, 0.85f, -0.12f, light);
                Ring(-0.24f, -0.58f, 0.07f, 0.19f, 0f, 360f, color);
                Ring(0.24f, -0.58f, 0.07f, 0.19f, 0f, 360f, color);
                break;

            case Icon.Cart:
                Stroke(-0.95f, -0.72f, -0.7f, -0.72f, 0.12f, color);
                Stroke(-0.7f, -0.72f, -0.45f, 0.38f, 0.12f, color);
                Stroke(-0.45f, 0.38f, 0.7f, 0.38f, 0.12f, color);
                Tri(-0.62f, -0.45f, 0.9f, -0.45f, 0.68f, 0.18f, color);
                Tri(-0.62f, -0.45f, 0.68f, 0.18f, -0.48f, 0.18f, color);
                Disc(-0.3f, 0.7f, 0.15f, color);
                Disc(0.55f, 0.7f, 0.15f, color);
                break;

            case Icon.Settings:
                DrawGear(color);
                break;

            case Icon.Info:
                Ring(0f, 0f, 0.78f, 0.95f, 0f, 360f, color);
                Disc(0f, -0.42f, 0.12f, color);
                Bar(-0.1f, -0.18f, 0.1f, 0.55f, color);
                break;

            case Icon.Bike:
                DrawBike(color, shade);
                break;

            case Icon.Trophy:
                Bar(-0.55f, -0.8f, 0.55f, -0.35f, color);
                Sector(0f, -0.36f, 0.55f, 0f, 180f, color);
                Ring(-0.55f, -0.5f, 0.13f, 0.24f, 90f, 270f, color);
                Ring(0.55f, -0.5f, 0.13f, 0.24f, -90f, 90f, color);
                Bar(-0.1f, 0.1f, 0.1f, 0.58f, color);
                RoundBar(-0.45f, 0.55f, 0.45f, 0.82f, color);
                break;

            case Icon.Clock:
                Ring(0f, 0f, 0.78f, 0.95f, 0f, 360f, color);
                Stroke(0f, 0f, 0f, -0.56f, 0.13f, color);
                Stroke(0f, 0f, 0.4f, 0.12f, 0.13f, color);
                break;

            case Icon.Bomb:
                Disc(-0.12f, 0.18f, 0.68f, color);
                Bar(0.18f, -0.5f, 0.48f, -0.28f, shade);
                Stroke(0.33f, -0.45f, 0.55f, -0.72f, 0.1f, color);
                DrawStar(0.66f, -0.8f, 0.24f, 0.1f, EngineColor.Lerp(color, EngineColor.Yellow, 0.6f));
                Disc(-0.38f, -0.08f, 0.14f, EngineColor.White.WithAlpha(0.35f * color.A / 255f));
                break;

            case Icon.AdBadge:
                DrawAdBadge(rect, color);
                break;

            case Icon.AdChoices:
                Stroke(-0.62f, -0.8f, 0.82f, 0f, 0.12f, color);
                Stroke(0.82f, 0f, -0.62f, 0.8f, 0.12f, color);
                Stroke(-0.62f, 0.8f, -0.62f, -0.8f, 0.12f, color);
                Disc(-0.12f, -0.28f, 0.1f, color);
                Bar(-0.2f, -0.08f, -0.04f, 0.4f, color);
                break;

            default:
                break;
        }
    }

    private Vector2 P(float x, float y) => _iconCentre + (new Vector2(x, y) * _iconHalf);

    private void Tri(float ax, float ay, float bx, float by, float cx, float cy, EngineColor color) =>
        FillTriangle(P(ax, ay), P(bx, by), P(cx, cy), color);

    private void Bar(float x0, float y0, float x1, float y1, EngineColor color)
    {
        var a = P(x0, y0);
        var b = P(x1, y1);
        FillRect(new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y), color);
    }

    private void RoundBar(float x0, float y0, float x1, float y1, EngineColor color)
    {
        var a = P(x0, y0);
        var b = P(x1, y1);
        FillRoundedRect(new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y), _iconHalf * 0.12f, color);
    }

    private void Disc(float x, float y, float r, EngineColor color) => FillCircle(P(x, y), r * _iconHalf, color);

    private void Ring(float x, float y, float inner, float outer, float fromDegrees, float toDegrees, EngineColor color) =>
        DrawRing(P(x, y), inner * _iconHalf, outer * _iconHalf, fromDegrees, toDegrees, 36, ToRaylib(color));

    private void Sector(float x, float y, float r, float fromDegrees, float toDegrees, EngineColor color) =>
        DrawCircleSector(P(x, y), r * _iconHalf, fromDegrees, toDegrees, 24, ToRaylib(color));

    /// <summary>A thick line with round ends, so strokes that meet join cleanly.</summary>
    private void Stroke(float x0, float y0, float x1, float y1, float thickness, EngineColor color)
    {
        var a = P(x0, y0);
        var b = P(x1, y1);
        var w = thickness * _iconHalf;
        Line(a, b, w, color);
        FillCircle(a, w * 0.5f, color);
        FillCircle(b, w * 0.5f, color);
    }

    private void DrawStar(float x, float y, float outer, float inner, EngineColor color)
    {
        var centre = P(x, y);
        for (var k = 0; k < 5; k++)
        {
            var tip = Polar(centre, outer, -90f + (k * 72f));
            var before = Polar(centre, inner, -126f + (k * 72f));
            var after = Polar(centre, inner, -54f + (k * 72f));
            FillTriangle(centre, before, tip, color);
            FillTriangle(centre, tip, after, color);
        }
    }

    private void DrawRestart(EngineColor color)
    {
        const float From = 30f;
        const float To = 300f;
        Ring(0f, 0f, 0.5f, 0.74f, From, To, color);
        var angle = To * MathF.PI / 180f;
        var radial = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var along = new Vector2(-radial.Y, radial.X);
        var mid = _iconCentre + (radial * 0.62f * _iconHalf);
        FillTriangle(
            mid + (along * 0.36f * _iconHalf),
            mid + (radial * 0.3f * _iconHalf) - (along * 0.05f * _iconHalf),
            mid - (radial * 0.3f * _iconHalf) - (along * 0.05f * _iconHalf),
            color);
    }

    private void DrawGear(EngineColor color)
    {
        Ring(0f, 0f, 0.28f, 0.64f, 0f, 360f, color);
        for (var k = 0; k < 8; k++)
        {
            var angle = k * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var side = new Vector2(-dir.Y, dir.X) * 0.15f * _iconHalf;
            var inner = _iconCentre + (dir * 0.56f * _iconHalf);
            var outer = _iconCentre + (dir * 0.93f * _iconHalf);
            FillTriangle(inner - side, outer - (side * 0.8f), outer + (side * 0.8f), color);
            FillTriangle(inner - side, outer + (side * 0.8f), inner + side, color);
        }
    }

    private void DrawBike(EngineColor color, EngineColor shade)
    {
        Ring(-0.58f, 0.38f, 0.24f, 0.36f, 0f, 360f, color);
        Ring(0.6f, 0.38f, 0.24f, 0.36f, 0f, 360f, color);
        Stroke(-0.58f, 0.38f, -0.1f, 0.22f, 0.12f, shade);
        Tri(-0.45f, -0.08f, 0.12f, -0.28f, 0.42f, -0.18f, color);
        Tri(-0.45f, -0.08f, 0.42f, -0.18f, 0.18f, 0.25f, color);
        Tri(-0.45f, -0.08f, 0.18f, 0.25f, -0.22f, 0.25f, color);
        Stroke(-0.72f, -0.12f, -0.2f, -0.2f, 0.14f, color);
        Stroke(0.6f, 0.38f, 0.36f, -0.45f, 0.1f, color);
        Stroke(0.22f, -0.5f, 0.5f, -0.55f, 0.1f, color);
    }

    private void DrawAdBadge(Rect rect, EngineColor color)
    {
        FillRoundedRect(rect, rect.Height * 0.22f, color);
        var luminance = (0.299f * color.R) + (0.587f * color.G) + (0.114f * color.B);
        var ink = luminance > 150f ? new EngineColor(30, 30, 30, color.A) : EngineColor.White.WithAlphaByte(color.A);
        var size = rect.Height * 0.62f;
        var text = MeasureText("Ad", size, bold: true);
        DrawText("Ad", new Vector2(rect.X + ((rect.Width - text.X) * 0.5f), rect.Y + ((rect.Height - text.Y) * 0.5f)), size, ink, bold: true);
    }

    private Vector2 Polar(Vector2 centre, float radius, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * _iconHalf);
    }
}
