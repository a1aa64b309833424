using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Lanesplit.Engine.Rendering;

/// <summary>Measures text without drawing it, so layout can be worked out outside the drawing pass.</summary>
public interface ITextMetrics
{
    /// <summary>Width and height in pixels of <paramref name="text"/> at a line height of <paramref name="size"/>.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold = false);
}

/// <summary>
/// Text measuring for where no font is loaded (the headless host, a window before its fonts are up): the game sets
/// <see cref="Bundled"/> to the metrics of the font it ships, and until then every glyph counts as an average one. An
/// engine measures with its own <see cref="Core.GameEngine.TextMetrics"/>, which falls back to these.
/// </summary>
public static class TextMetrics
{
    private static ITextMetrics _bundled = AdvanceWidthMetrics.Average;

    /// <summary>The shipped font's metrics, measured without loading the font.</summary>
    [AllowNull]
    public static ITextMetrics Bundled
    {
        get => Volatile.Read(ref _bundled);
        set => Volatile.Write(ref _bundled, value ?? AdvanceWidthMetrics.Average);
    }
}

/// <summary>
/// A font measured from its advance widths for printable ASCII and Latin-1, in thousandths of the em: U+0020..U+007E,
/// then U+00A0..U+00FF (191 entries; a shorter table leaves the rest at <c>otherWidth</c>). Other characters count as
/// <c>otherWidth</c>. Line breaks start a new line.
/// </summary>
public sealed class AdvanceWidthMetrics(short[] regular, short[] bold, float otherWidth) : ITextMetrics
{
    /// <summary>Every glyph an average one: for a host that has been told no font.</summary>
    public static readonly AdvanceWidthMetrics Average = new([], [], 0.62f);

    private readonly short[] _regular = regular;
    private readonly short[] _bold = bold;
    private readonly float _otherWidth = otherWidth;

    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold = false)
    {
        if (text.IsEmpty || !(size > 0f))
        {
            return Vector2.Zero;
        }

        var table = bold ? _bold : _regular;
        var widest = 0f;
        var line = 0f;
        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }

            line += Advance(table, c);
        }

        return new Vector2(MathF.Max(widest, line) * size, lines * size);
    }

    private float Advance(short[] table, char c)
    {
        var i = c >= ' ' && c <= '~' ? c - ' ' : c >= '\u00A0' && c <= '\u00FF' ? 95 + (c - '\u00A0') : -1;
        return i >= 0 && i < table.Length ? table[i] / 1000f : _otherWidth;
    }
}
