using System.Numerics;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Platform.Template;

/// <summary>Sky, sun, ambient light and fog of one lighting.</summary>
public sealed record LightingPreset(
    DayOrNight Lighting,
    Color SkyTop,
    Color SkyHorizon,
    Vector3 SunDirection,
    Color SunColor,
    Color Ambient,
    Color FogColor,
    float FogStart,
    float FogEnd);

/// <summary>
/// Sky, sun, ambient light and fog for each lighting of a scene, and whether lamps and vehicle lights are lit in it.
/// </summary>
public static class WorldLighting
{
    /// <summary>One preset per lighting, in the order of its value.</summary>
    public static readonly IReadOnlyList<LightingPreset> Presets =
    [
        new(DayOrNight.Day, new Color(80, 140, 220), new Color(198, 220, 240), new Vector3(-0.45f, -1f, 0.35f), new Color(255, 244, 225), new Color(118, 128, 150), new Color(196, 216, 236), 90f, 460f),
        new(DayOrNight.Night, new Color(6, 8, 22), new Color(30, 34, 62), new Vector3(0.3f, -1f, 0.5f), new Color(80, 90, 130), new Color(38, 42, 62), new Color(20, 22, 40), 50f, 340f),
        new(DayOrNight.Rainy, new Color(70, 76, 86), new Color(120, 126, 134), new Vector3(-0.2f, -1f, 0.4f), new Color(150, 155, 165), new Color(90, 95, 105), new Color(115, 120, 128), 30f, 260f),
        new(DayOrNight.Snowy, new Color(170, 185, 205), new Color(225, 230, 238), new Vector3(-0.4f, -1f, 0.3f), new Color(230, 235, 245), new Color(150, 158, 172), new Color(220, 226, 234), 40f, 300f),
    ];

    /// <summary>
    /// Rain after dark: darker than the rain by day and the night alike, with the fog nearer still, so that the lamps
    /// and headlights and their streaks on the wet road carry the picture.
    /// </summary>
    public static readonly LightingPreset RainyNight =
        new(DayOrNight.Rainy, new Color(10, 12, 18), new Color(34, 38, 46), new Vector3(0.2f, -1f, 0.5f), new Color(70, 78, 100), new Color(40, 44, 56), new Color(30, 33, 40), 18f, 200f);

    /// <summary>Lamps, windows and vehicle lights glow at night and in the rain.</summary>
    public static bool LightsOn(DayOrNight dayOrNight) => dayOrNight is DayOrNight.Night or DayOrNight.Rainy;

    /// <summary>The preset of a lighting; a value that is no lighting gets the day's.</summary>
    public static LightingPreset PresetOf(DayOrNight dayOrNight)
    {
        var i = (int)dayOrNight;
        return i >= 0 && i < Presets.Count ? Presets[i] : Presets[0];
    }

    /// <summary>The preset of a lighting; <paramref name="rainAtNight"/> picks the dark rain when the lighting is the rain's.</summary>
    public static LightingPreset PresetOf(DayOrNight dayOrNight, bool rainAtNight) =>
        rainAtNight && dayOrNight == DayOrNight.Rainy ? RainyNight : PresetOf(dayOrNight);

    public static void Apply(RenderSettings s, DayOrNight dayOrNight) => Apply(s, dayOrNight, rainAtNight: false);

    public static void Apply(RenderSettings s, DayOrNight dayOrNight, bool rainAtNight)
    {
        var p = PresetOf(dayOrNight, rainAtNight);
        s.SkyTop = p.SkyTop;
        s.SkyHorizon = p.SkyHorizon;
        s.SunDirection = p.SunDirection;
        s.SunColor = p.SunColor;
        s.Ambient = p.Ambient;
        s.FogColor = p.FogColor;
        s.FogStart = p.FogStart;
        s.FogEnd = p.FogEnd;
        s.FogEnabled = true;
    }
}
