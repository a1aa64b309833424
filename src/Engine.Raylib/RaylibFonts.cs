using System.Numerics;
using System.Text;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Lanesplit.Engine.Raylib;

/// <summary>
/// The game's font in regular and bold, each baked at a few sizes so small labels are not shrunk from a large
/// atlas (which shimmers) and large titles are not blown up from a small one (which blurs). Text is handed to raylib
/// through one reused UTF-8 buffer, so drawing a label allocates nothing.
/// </summary>
internal sealed unsafe class RaylibFonts : ITextMetrics, IDisposable
{
    private static readonly int[] _bakedSizes = [24, 48, 96];

    // Beyond ASCII and Latin-1: the signs prices, timers and menus use.
    private const string ExtraCharacters = "€•…–—‘’“”‹›™−≈≤≥←↑→↓▲▼◀▶●○★☆✓✔✕♪♫";

    /// <summary>raylib's own padding round each glyph in an atlas, so bilinear filtering does not bleed.</summary>
    private const int GlyphPadding = 4;

    private static readonly Lock _bakeGate = new();
    private static Task<Baked[]>? _bake;
    private static FontFiles? _bakeFiles;

    private readonly Font[] _regular = new Font[_bakedSizes.Length];
    private readonly Font[] _bold = new Font[_bakedSizes.Length];
    private readonly bool[] _owned = new bool[_bakedSizes.Length * 2];
    private byte[] _utf8 = new byte[512];
    private bool _disposed;

    public RaylibFonts(FontFiles files, Log log)
    {
        var baked = TakeBake(files) ?? BakeAll(files);
        Load(files.Regular, _regular, 0, baked, log);
        Load(files.Bold, _bold, _bakedSizes.Length, baked, log);
    }

    /// <summary>
    /// Starts rasterizing the fonts' atlases on worker threads, which needs no window, so it runs while the window
    /// opens; the fonts made next from the same files only upload them. Later calls do nothing.
    /// </summary>
    internal static void BeginBake(FontFiles files)
    {
        lock (_bakeGate)
        {
            if (_bake == null)
            {
                _bakeFiles = files;
                _bake = Task.Run(() => BakeAll(files));
            }
        }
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

    private static Baked[]? TakeBake(FontFiles files)
    {
        Task<Baked[]>? bake;
        lock (_bakeGate)
        {
            bake = _bake;
            if (bake == null || _bakeFiles != files)
            {
                return null;
            }

            // Each bake is uploaded once: a second set of fonts bakes its own.
            _bake = Task.FromResult(Array.Empty<Baked>());
            _bakeFiles = null;
        }

        return bake.GetAwaiter().GetResult();
    }

    /// <summary>Every file at every size, side by side; what raylib's LoadFontEx does short of the texture upload.</summary>
    private static Baked[] BakeAll(FontFiles fontFiles)
    {
        var codepoints = Codepoints();
        string[] files = [fontFiles.Regular, fontFiles.Bold];
        var baked = new Baked[files.Length * _bakedSizes.Length];
        Parallel.For(0, baked.Length, i =>
        {
            var path = files[i / _bakedSizes.Length];
            var size = _bakedSizes[i % _bakedSizes.Length];
            baked[i] = new Baked(path, size);
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (IOException)
            {
                return;
            }
            catch (UnauthorizedAccessException)
            {
                return;
            }

            fixed (byte* d = data)
            fixed (int* c = codepoints)
            {
                var glyphs = LoadFontData(d, data.Length, size, c, codepoints.Length, FontType.Default);
                if (glyphs == null)
                {
                    return;
                }

                Rectangle* recs = null;
                var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);

                // Drawing and measuring read the atlas, the rectangles and the advances, never a glyph's own
                // picture: free those (megabytes at the large size) rather than keep a second copy of every glyph.
                for (var g = 0; g < codepoints.Length; g++)
                {
                    UnloadImage(glyphs[g].Image);
                    glyphs[g].Image = default;
                }
                baked[i] = new Baked(path, size) { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codepoints.Length };
            }
        });
        return baked;
    }

    private static Font Upload(Baked[] baked, string path, int size)
    {
        foreach (var b in baked)
        {
            if (b.Path == path && b.Size == size && b.Glyphs != null)
            {
                var font = new Font
                {
                    BaseSize = size,
                    GlyphCount = b.Count,
                    GlyphPadding = GlyphPadding,
                    Texture = LoadTextureFromImage(b.Atlas),
                    Recs = b.Recs,
                    Glyphs = b.Glyphs,
                };
                UnloadImage(b.Atlas);
                return font;
            }
        }

        return default;
    }

    private void Load(string path, Font[] into, int ownedOffset, Baked[] baked, Log log)
    {
        var missing = !File.Exists(path);
        if (missing)
        {
            log.Warning($"font {path} is missing; using raylib's built-in font");
        }

        for (var i = 0; i < _bakedSizes.Length; i++)
        {
            var font = missing ? GetFontDefault() : Upload(baked, path, _bakedSizes[i]);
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

    /// <summary>One atlas rasterized off the main thread, waiting for its texture; empty when the file could not be read.</summary>
    private readonly struct Baked(string path, int size)
    {
        public string Path { get; } = path;

        public int Size { get; } = size;

        public GlyphInfo* Glyphs { get; init; }

        public Rectangle* Recs { get; init; }

        public Image Atlas { get; init; }

        public int Count { get; init; }
    }
}
