using System.Globalization;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Hosting;
using Lanesplit.Engine.Raylib;
using Lanesplit.Engine.Storage;
using Lanesplit.Game.Save;

namespace Lanesplit.App;

/// <summary>
/// The player's display choices as the preference store keeps them: window size, fullscreen, frame cap, vsync, render
/// quality and the frame-rate counter. A saved value that cannot be read, or is out of range, is replaced by the
/// default for this start with a warning; the saved value stays as it was until the player chooses again.
/// </summary>
public sealed record DisplaySettings
{
    /// <summary>Window sizes the display page offers, smallest first.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> Sizes = [(1024, 768), (1280, 720), (1600, 900), (1920, 1080), (2560, 1080)];

    /// <summary>Frame caps the display page offers; 0 is no limit.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = [30, 60, 120, 0];

    public static readonly DisplaySettings Default = new();

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    /// <summary>Frames per second, 0 for no limit.</summary>
    public int FrameRateCap { get; init; } = 60;

    public bool Vsync { get; init; }

    /// <summary>Null lets the renderer decide (see <see cref="RenderChoice"/>).</summary>
    public RenderQuality? Quality { get; init; }

    public bool ShowFps { get; init; }

    /// <summary>Reads the saved choices; every damaged one falls back to its default with a warning.</summary>
    public static DisplaySettings Load(PreferenceStore prefs, Log log)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(log);
        var s = Default;
        if (prefs.HasKey(SaveKeys.WindowSize))
        {
            var text = prefs.GetString(SaveKeys.WindowSize, "?");
            if (CommandLine.TryParseSize(text, out var w, out var h, out _))
            {
                s = s with { Width = w, Height = h };
            }
            else
            {
                Damaged(log, SaveKeys.WindowSize, text, $"{Default.Width}x{Default.Height}");
            }
        }

        s = s with
        {
            Fullscreen = Flag(prefs, log, SaveKeys.Fullscreen, Default.Fullscreen),
            Vsync = Flag(prefs, log, SaveKeys.Vsync, Default.Vsync),
            ShowFps = Flag(prefs, log, SaveKeys.ShowFps, Default.ShowFps),
        };

        if (prefs.HasKey(SaveKeys.FpsCap))
        {
            var cap = prefs.GetInt(SaveKeys.FpsCap, int.MinValue);
            if (FrameCaps.Contains(cap))
            {
                s = s with { FrameRateCap = cap };
            }
            else
            {
                Damaged(log, SaveKeys.FpsCap, Shown(prefs, SaveKeys.FpsCap), Default.FrameRateCap.ToString(CultureInfo.InvariantCulture));
            }
        }

        if (prefs.HasKey(SaveKeys.RenderQuality))
        {
            var text = prefs.GetString(SaveKeys.RenderQuality, "?");
            if (RenderQualities.TryParse(text, out var quality))
            {
                s = s with { Quality = quality };
            }
            else if (text.Length > 0)
            {
                Damaged(log, SaveKeys.RenderQuality, text, "the renderer's default");
            }
        }

        return s;
    }

    /// <summary>What the command line gave, over the saved choices, for this start only.</summary>
    public DisplaySettings With(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var s = this;
        if (options.SizeGiven)
        {
            s = s with { Width = options.Width, Height = options.Height };
        }

        if (options.Fullscreen)
        {
            s = s with { Fullscreen = true };
        }

        if (options.FrameRateCap is int cap)
        {
            s = s with { FrameRateCap = cap };
        }

        if (options.Quality is RenderQuality quality)
        {
            s = s with { Quality = quality };
        }

        return s;
    }

    /// <summary>The window's part of the choices; <paramref name="quality"/> is the one in force when none was chosen.</summary>
    public WindowSettings ToWindow(RenderQuality quality) =>
        new(Width, Height, Fullscreen, FrameRateCap, Vsync, RenderQualities.Name(Quality ?? quality));

    public static void SaveSize(PreferenceStore prefs, int width, int height) =>
        prefs.SetString(SaveKeys.WindowSize, string.Create(CultureInfo.InvariantCulture, $"{width}x{height}"));

    public static void SaveFlag(PreferenceStore prefs, string key, bool on) => prefs.SetInt(key, on ? 1 : 0);

    /// <summary>A frame cap as the page shows it.</summary>
    public static string CapName(int cap) => cap > 0 ? cap.ToString(CultureInfo.InvariantCulture) : "UNLIMITED";

    private static bool Flag(PreferenceStore prefs, Log log, string key, bool fallback)
    {
        if (!prefs.HasKey(key))
        {
            return fallback;
        }

        var v = prefs.GetInt(key, int.MinValue);
        if (v is 0 or 1)
        {
            return v == 1;
        }

        Damaged(log, key, Shown(prefs, key), fallback ? "1" : "0");
        return fallback;
    }

    private static string Shown(PreferenceStore prefs, string key)
    {
        var i = prefs.GetInt(key, int.MinValue);
        if (i != int.MinValue)
        {
            return i.ToString(CultureInfo.InvariantCulture);
        }

        return prefs.TryGetFloat(key, out var f) ? f.ToString("R", CultureInfo.InvariantCulture) : "'" + prefs.GetString(key) + "'";
    }

    private static void Damaged(Log log, string key, string value, string fallback) =>
        log.Warning($"saved display setting {key} = {value} is not usable; {fallback} is used instead");
}
