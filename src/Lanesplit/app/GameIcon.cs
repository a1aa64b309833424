using System.Numerics;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.App;

/// <summary>
/// The game's icon, painted from shapes like everything else it shows: a bike seen from behind, splitting the lane
/// between two cars on a road that runs into the distance. The window gets it at start; the Linux desktop file's PNG
/// is the same picture, written by <see cref="PngFile"/>.
/// </summary>
public static class GameIcon
{
    /// <summary>Pixels a side of the window's icon; desktops scale it down for title bars and task lists.</summary>
    public const int WindowSize = 128;

    /// <summary>Pixels a side of the PNG beside the published game.</summary>
    public const int FileSize = 256;

    // Samples per pixel along each axis: smooth edges without a rasterizer.
    private const int Samples = 4;

    private static readonly Color Sky = new(24, 30, 52);
    private static readonly Color SkyLow = new(70, 52, 70);
    private static readonly Color Edge = new(255, 170, 40);
    private static readonly Color Asphalt = new(58, 62, 74);
    private static readonly Color LinePaint = new(240, 240, 235);
    private static readonly Color CarLeft = new(40, 110, 220);
    private static readonly Color CarRight = new(210, 50, 50);
    private static readonly Color Glass = new(20, 24, 32);
    private static readonly Color Tail = new(255, 60, 50);
    private static readonly Color Tyre = new(16, 16, 20);
    private static readonly Color Jacket = new(255, 150, 30);
    private static readonly Color Helmet = new(250, 250, 250);
    private static readonly Color Visor = new(30, 36, 50);

    /// <summary>The icon as RGBA bytes, <paramref name="size"/> pixels a side, row by row from the top.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var r = 0f;
                var g = 0f;
                var b = 0f;
                var a = 0f;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + ((sx + 0.5f) / Samples)) / size, (y + ((sy + 0.5f) / Samples)) / size);
                        if (Sample(p) is { } c)
                        {
                            // Premultiplied, so the edge of the rounded square blends to transparent and not to black.
                            var alpha = c.A / 255f;
                            r += c.R * alpha;
                            g += c.G * alpha;
                            b += c.B * alpha;
                            a += alpha;
                        }
                    }
                }

                var i = ((y * size) + x) * 4;
                if (a > 0f)
                {
                    rgba[i] = (byte)MathF.Round(r / a);
                    rgba[i + 1] = (byte)MathF.Round(g / a);
                    rgba[i + 2] = (byte)MathF.Round(b / a);
                }

                rgba[i + 3] = (byte)MathF.Round(a * 255f / (Samples * Samples));
            }
        }

        return rgba;
    }

    /// <summary>The colour at a point of the unit square (0,0 top left), or null outside the icon.</summary>
    private static Color? Sample(Vector2 p)
    {
        const float corner = 0.2f;
        var inset = RoundedSquareDistance(p, corner);
        if (inset < 0f)
        {
            return null;
        }

        if (inset < 0.035f)
        {
            return Edge;
        }

        var color = Mix(Sky, SkyLow, Math.Clamp((p.Y - 0.1f) / 0.35f, 0f, 1f));

        // The road: a wedge from the bottom edge to a vanishing point above the middle.
        const float horizon = 0.36f;
        if (p.Y > horizon)
        {
            var depth = (p.Y - horizon) / (1f - horizon);
            var half = 0.04f + (depth * 0.52f);
            var dx = p.X - 0.5f;
            if (MathF.Abs(dx) < half)
            {
                color = Asphalt;

                // Two lane lines at a third of the road from each side, dashed more sparsely near the horizon.
                var line = MathF.Abs(MathF.Abs(dx) - (half / 3f));
                var dash = MathF.Sin(MathF.Log(depth + 0.02f) * 9f) > -0.2f;
                if (line < 0.004f + (depth * 0.012f) && dash)
                {
                    color = LinePaint;
                }
            }
        }

        color = Car(p, new Vector2(0.24f, 0.66f), 0.2f, CarLeft) ?? color;
        color = Car(p, new Vector2(0.76f, 0.66f), 0.2f, CarRight) ?? color;
        return Bike(p) ?? color;
    }

    /// <summary>A car from behind: body, rear window, two tail lights.</summary>
    private static Color? Car(Vector2 p, Vector2 centre, float width, Color body)
    {
        var q = (p - centre) / width;
        if (Box(q, new Vector2(0f, 0.02f), new Vector2(0.38f, 0.2f), 0.08f))
        {
            return Glass;
        }

        if (Box(q, new Vector2(-0.36f, 0.38f), new Vector2(0.1f, 0.06f), 0.03f) || Box(q, new Vector2(0.36f, 0.38f), new Vector2(0.1f, 0.06f), 0.03f))
        {
            return Tail;
        }

        if (Box(q, new Vector2(0f, -0.12f), new Vector2(0.36f, 0.16f), 0.12f) || Box(q, new Vector2(0f, 0.34f), new Vector2(0.5f, 0.26f), 0.1f))
        {
            return body;
        }

        return Box(q, new Vector2(-0.34f, 0.66f), new Vector2(0.1f, 0.08f), 0.03f) || Box(q, new Vector2(0.34f, 0.66f), new Vector2(0.1f, 0.08f), 0.03f) ? Tyre : null;
    }

    /// <summary>The rider and bike from behind, in the gap between the cars.</summary>
    private static Color? Bike(Vector2 p)
    {
        var q = p - new Vector2(0.5f, 0.62f);
        if (Vector2.Distance(q, new Vector2(0f, -0.19f)) < 0.075f)
        {
            return q.Y < -0.2f && q.Y > -0.235f && MathF.Abs(q.X) < 0.06f ? Visor : Helmet;
        }

        if (Box(q, new Vector2(0f, 0.2f), new Vector2(0.018f, 0.02f), 0.008f))
        {
            return Tail;
        }

        // Shoulders wide at the top, narrowing to the seat.
        if (q.Y > -0.12f && q.Y < 0.1f && MathF.Abs(q.X) < 0.1f - ((q.Y + 0.12f) * 0.2f))
        {
            return Jacket;
        }

        if (Box(q, new Vector2(-0.105f, -0.05f), new Vector2(0.02f, 0.07f), 0.02f) || Box(q, new Vector2(0.105f, -0.05f), new Vector2(0.02f, 0.07f), 0.02f))
        {
            return Jacket;
        }

        return Box(q, new Vector2(0f, 0.2f), new Vector2(0.032f, 0.13f), 0.03f) ? Tyre : null;
    }

    private static bool Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var d = Vector2.Abs(p - centre) - half + new Vector2(radius);
        var outside = Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - radius;
        return outside < 0f;
    }

    /// <summary>How far inside the icon's rounded square a point is (negative outside).</summary>
    private static float RoundedSquareDistance(Vector2 p, float corner)
    {
        var d = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(0.5f - corner);
        return corner - (Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f));
    }

    private static Color Mix(Color a, Color b, float t) => new(
        (byte)(a.R + ((b.R - a.R) * t)),
        (byte)(a.G + ((b.G - a.G) * t)),
        (byte)(a.B + ((b.B - a.B) * t)));
}
