using System.Numerics;
using System.Text;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Lanesplit.Engine.Raylib;

/// <summary>
/// The bundled DejaVu Sans in regular and bold, each baked at a few sizes so small labels are not shrunk from a large
/// atlas (which shimmers) and large titles are not blown up from a small one (which blurs). Text is handed to raylib
/// through one reused UTF-8 buffer, so drawing a label allocates nothing.
/// </summary>
internal sealed unsafe class RaylibFonts : ITextMetrics, IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private static readonly int[] _bakedSizes = [24, 48, 96];

    // Beyond ASCII and Latin-1: the signs prices, timers and menus use.
    private const string ExtraCharacters = "€•…–—‘’“”‹›™−≈≤≥←↑→↓▲▼◀▶●○★☆✓✔✕♪♫";

    private readonly Font[] _regular = new Font[_bakedSizes.Length];
    private readonly Font[] _bold = new Font[_bakedSizes.Length];
    private readonly bool[] _owned = new bool[_bakedSizes.Length * 2];
    private byte[] _utf8 = new byte[512];
    private bool _disposed;

    public RaylibFonts(string assetsDirectory, Log log)
    {
        var codepoints = Codepoints();
        Load(Path.Combine(assetsDirectory, RegularFile), _regular, 0, codepoints, log);
        Load(Path.Combine(assetsDirectory, BoldFile), _bold, _bakedSizes.Length, codepoints, log);
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold = false)
    {
        if (text.IsEmpty || !(size > 0f) || !float.IsFinite(size))
        {
            return Vector2.Zero;
        }

        var font = Pick(size, bold);
        fixed (byte* p = Encode(text))
        {
            return MeasureTextEx(font, (sbyte*)p, size, 0f);
        }
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, RColor color, bool bold)
    {
        if (text.IsEmpty || !(size > 0f) || !float.IsFinite(size) || color.A == 0)
        {
            return;
        }

        var font = Pick(size, bold);
        var at = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        fixed (byte* p = Encode(text))
        {
            DrawTextEx(font, (sbyte*)p, at, size, 0f, color);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        for (var i = 0; i < _bakedSizes.Length; i++)
        {
            if (_owned[i])
            {
                UnloadFont(_regular[i]);
            }

            if (_owned[_bakedSizes.Length + i])
            {
                UnloadFont(_bold[i]);
            }
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>(256);
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        foreach (var c in ExtraCharacters)
        {
            list.Add(c);
        }

        return [.. list];
    }

    private void Load(string path, Font[] into, int ownedOffset, int[] codepoints, Log log)
    {
        var missing = !File.Exists(path);
        if (missing)
        {
            log.Warning($"font {path} is missing; using raylib's built-in font");
        }

        for (var i = 0; i < _bakedSizes.Length; i++)
        {
            var font = missing ? GetFontDefault() : LoadFontEx(path, _bakedSizes[i], codepoints, codepoints.Length);
            var owned = !missing;
            if (font.Texture.Id == 0)
            {
                log.Warning($"font {path} could not be loaded; using raylib's built-in font");
                font = GetFontDefault();
                owned = false;
            }

            if (owned)
            {
                SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            }

            into[i] = font;
            _owned[ownedOffset + i] = owned;
        }
    }

    private Font Pick(float size, bool bold)
    {
        var fonts = bold ? _bold : _regular;
        for (var i = 0; i < _bakedSizes.Length - 1; i++)
        {
            if (size <= _bakedSizes[i] * 1.15f)
            {
                return fonts[i];
            }
        }

        return fonts[^1];
    }

    /// <summary>The text as null-terminated UTF-8 in the shared buffer.</summary>
    private byte[] Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _utf8.Length)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }

        var written = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[written] = 0;
        return _utf8;
    }
}
