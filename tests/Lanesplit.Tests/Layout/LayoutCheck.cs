using System.Globalization;
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Tests.Layout;

/// <summary>
/// Reads the interface as last laid out and lists what a player would see as broken: two things to read or press on
/// top of each other, or one cut off by the window's edge. It looks at buttons and sliders (their rectangles), text
/// (the letters as drawn, not the label's box) and icons. Only what is in view counts: a part covered at its middle by a
/// panel drawn later (a pop-up's shade) or clipped away by a scroll view is left out. An element and what lies inside
/// it (a caption on its own button, an icon in its tile) are never compared; siblings and strangers are.
/// </summary>
internal static class LayoutCheck
{
    /// <summary>The window sizes the layout must hold at.</summary>
    public static readonly Vector2[] Sizes = [new(1024, 768), new(1280, 720), new(1920, 1080), new(2560, 1080)];

    // Pixels two things may share before it counts: rounded edges and a shadow's offset.
    private const float Slack = 1.5f;

    /// <summary>
    /// Pairs meant to lie on each other, by object name, each with why. Keep it short: everything else that touches
    /// is a fault.
    /// </summary>
    private static readonly (string A, string B, string Why)[] _exempt =
    [
    ];

    public static string Name(Vector2 size) =>
        string.Create(CultureInfo.InvariantCulture, $"{size.X:F0}x{size.Y:F0}");

    /// <summary>Lays out at <paramref name="size"/> and runs a frame, so texts are measured at that size.</summary>
    public static void Resize(GameEngine engine, Action step, Vector2 size)
    {
        engine.ScreenSize = size;
        step();
    }

    /// <summary>What is wrong on screen now, one line each, prefixed with <paramref name="where"/>; empty when it holds.</summary>
    public static List<string> Problems(GameEngine engine, string where, IReadOnlyList<Rect>? keepClear = null)
    {
        var parts = Visible(engine);
        var screen = new Rect(0f, 0f, engine.ScreenSize.X, engine.ScreenSize.Y);
        var at = where + " @" + Name(engine.ScreenSize) + ": ";
        var problems = new List<string>();
        foreach (var p in parts)
        {
            if (p.Under is { } cover)
            {
                problems.Add(at + Describe(p) + " is hidden under '" + Path(cover) + "' " + Show(cover.ScreenRect));
            }
        }

        // Entirely off the screen is how the dashboard puts a panel away; only a part cut by the edge is a fault.
        parts.RemoveAll(p => !Overlap(p.Box, screen));
        foreach (var p in parts)
        {
            if (p.Box.X < screen.X - Slack || p.Box.Y < screen.Y - Slack || p.Box.Right > screen.Right + Slack || p.Box.Bottom > screen.Bottom + Slack)
            {
                problems.Add(at + Describe(p) + " leaves the screen");
            }
        }

        for (var i = 0; i < parts.Count; i++)
        {
            for (var j = i + 1; j < parts.Count; j++)
            {
                var a = parts[i];
                var b = parts[j];
                if (Related(a.Rect, b.Rect) || Exempt(a.Rect, b.Rect) || !Overlap(a.Box, b.Box))
                {
                    continue;
                }

                problems.Add(at + Describe(a) + " overlaps " + Describe(b));
            }
        }

        if (keepClear != null)
        {
            foreach (var p in parts)
            {
                foreach (var area in keepClear)
                {
                    if (Overlap(p.Box, area))
                    {
                        problems.Add(at + Describe(p) + " covers " + Show(area));
                    }
                }
            }
        }

        return problems;
    }

    /// <summary>Fails with every problem listed when there is any.</summary>
    public static void AssertClean(List<string> problems) =>
        Assert.True(problems.Count == 0, problems.Count + " layout problems:\n" + string.Join('\n', problems));

    /// <summary>The drawn rectangle of an element's letters, in window pixels, or null when it shows no text.</summary>
    public static Rect? TextBox(Label label)
    {
        var text = label.Text;
        var r = label.UiRect;
        if (text.Trim().Length == 0 || !r.IsLaidOut)
        {
            return null;
        }

        var scale = r.PixelScale;
        var size = label.TextSize * scale;
        var box = r.ScreenRect;
        var x = Horizontal(label.Alignment) switch
        {
            0 => box.X,
            1 => box.X + ((box.Width - size.X) / 2f),
            _ => box.Right - size.X,
        };
        var y = Vertical(label.Alignment) switch
        {
            0 => box.Y,
            1 => box.Y + ((box.Height - size.Y) / 2f),
            _ => box.Bottom - size.Y,
        };
        var width = size.X;

        // Spaces that make room for an icon on the same button are no letters.
        if (!label.Wrap && !text.Contains('\n', StringComparison.Ordinal))
        {
            var font = label.DrawnFontSize * scale;
            var metrics = label.Engine.TextMetrics;
            var lead = metrics.Measure(text.AsSpan(0, text.Length - text.TrimStart().Length), font, label.Bold).X;
            var trail = metrics.Measure(text.AsSpan(text.TrimEnd().Length), font, label.Bold).X;
            x += lead;
            width -= lead + trail;
        }

        return new Rect(x, y, width, size.Y);
    }

    public static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > Slack && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > Slack;

    private static bool Related(UiRect a, UiRect b) => a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform);

    private static bool Exempt(UiRect a, UiRect b)
    {
        foreach (var (x, y, _) in _exempt)
        {
            if ((a.Name == x && b.Name == y) || (a.Name == y && b.Name == x))
            {
                return true;
            }
        }

        return false;
    }

    private static string Describe(Part p) => $"{p.Kind} '{Path(p.Rect)}'{(p.Text != null ? " \"" + p.Text + "\"" : "")} {Show(p.Box)}";

    private static string Show(Rect r) => string.Create(CultureInfo.InvariantCulture, $"[{r.X:F0},{r.Y:F0} {r.Width:F0}x{r.Height:F0}]");

    private static string Path(UiRect r)
    {
        var t = r.Transform;
        var names = new List<string>();
        for (var i = 0; i < 3 && t != null; i++, t = t.Parent)
        {
            names.Insert(0, t.SceneObject.Name);
        }

        return string.Join('/', names);
    }

    /// <summary>Everything to read or press that is in view, in drawing order.</summary>
    private static List<Part> Visible(GameEngine engine)
    {
        var ordered = new List<UiRect>();
        foreach (var canvas in engine.Ui.Canvases)
        {
            if (canvas.IsActiveAndEnabled && IsRootCanvas(canvas))
            {
                Walk(canvas.UiRect, ordered);
            }
        }

        var order = new Dictionary<UiRect, int>();
        for (var i = 0; i < ordered.Count; i++)
        {
            order[ordered[i]] = i;
        }

        var parts = new List<Part>();
        foreach (var r in ordered)
        {
            foreach (var c in r.SceneObject.Components)
            {
                if (!c.Enabled || c.IsDestroyed)
                {
                    continue;
                }

                Part? part = c switch
                {
                    Selectable => new Part(r, "control", r.ScreenRect, null),
                    Label l when l.Color.A > 0 && TextBox(l) is { } letters => new Part(r, "text", letters, l.Text),
                    Image img when img.Icon != Icon.None && img.Color.A > 0 => new Part(r, "icon", r.ScreenRect, null),
                    _ => null,
                };
                if (part is not { } p)
                {
                    continue;
                }

                var box = Clipped(r, p.Box);
                if (box.Width <= Slack || box.Height <= Slack || r.Alpha < 0.05f)
                {
                    break;
                }

                var cover = Cover(engine, r, box, order);
                if (cover == null)
                {
                    parts.Add(p with { Box = box });
                }
                else if (!Fills(cover, engine))
                {
                    // A pop-up's shade or a full-screen panel hides what is behind it on purpose; anything smaller
                    // lying over a control or a text hides it by mistake.
                    parts.Add(p with { Box = box, Under = cover });
                }

                break;
            }
        }

        return parts;
    }

    private static bool IsRootCanvas(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
            {
                return false;
            }
        }

        return true;
    }

    private static void Walk(UiRect node, List<UiRect> into)
    {
        if (!node.IsLaidOut)
        {
            return;
        }

        into.Add(node);
        var t = node.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<UiRect>() is { } r)
            {
                Walk(r, into);
            }
        }
    }

    /// <summary>Whatever a scroll view's viewport (or any clipping parent) cuts away is not in view.</summary>
    private static Rect Clipped(UiRect r, Rect box)
    {
        for (var t = r.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UiRect>() is { ClipsChildren: true } clip)
            {
                box = box.Intersect(clip.ScreenRect);
            }
        }

        return box;
    }

    /// <summary>What covers the element at its middle: something drawn later that takes the pointer and is not part of it.</summary>
    private static UiRect? Cover(GameEngine engine, UiRect r, Rect box, Dictionary<UiRect, int> order)
    {
        var hit = engine.Ui.Raycast(box.Center);
        if (hit == null || Related(hit, r) || !order.TryGetValue(hit, out var above) || !order.TryGetValue(r, out var self))
        {
            return null;
        }

        return above > self ? hit : null;
    }

    /// <summary>Whether the cover is, or lies on, a shade over the whole screen: a pop-up or a panel in front of the rest.</summary>
    private static bool Fills(UiRect cover, GameEngine engine)
    {
        for (var t = cover.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UiRect>() is not { } r || r.SceneObject.GetComponent<Graphic>() is not { IsRaycastTarget: true })
            {
                continue;
            }

            var s = r.ScreenRect;
            if (s.X <= 1f && s.Y <= 1f && s.Right >= engine.ScreenSize.X - 1f && s.Bottom >= engine.ScreenSize.Y - 1f)
            {
                return true;
            }
        }

        return false;
    }

    private static int Horizontal(TextAlign a) => a switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0,
        TextAlign.Top or TextAlign.Center or TextAlign.Bottom => 1,
        _ => 2,
    };

    private static int Vertical(TextAlign a) => a switch
    {
        TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0,
        TextAlign.Left or TextAlign.Center or TextAlign.Right => 1,
        _ => 2,
    };

    private readonly record struct Part(UiRect Rect, string Kind, Rect Box, string? Text, UiRect? Under = null);
}
