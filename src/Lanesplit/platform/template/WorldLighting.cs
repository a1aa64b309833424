/*
 * Turns a lighting number into a full set of render settings, written straight into the object the
 * caller passes. It keeps no state, so the last call wins. LightsOn reads the same number on its
 * own and Apply does not consult it, so a caller that changes the lighting has to ask again about
 * lamps.
 */
using System.Numerics;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Platform.Template;

/// <summary>
/// Sky, sun, ambient light and fog for each lighting of a scene (0 day, 1 night, 2 rainy, 3 snowy), and whether
/// lamps and vehicle lights are lit in it.
/// </summary>
public static class WorldLighting
{
    public const int Day = 0;
    public const int Night = 1;
    public const int Rainy = 2;
    public const int Snowy = 3;

    /// <summary>Lamps, windows and vehicle lights glow at night and in the rain.</summary>
    public static bool LightsOn(int dayOrNight) => dayOrNight is Night or Rainy;

    /// <summary>
    /// Every case assigns the same eight properties, so nothing of an earlier lighting survives a
    /// switch; a property set in only one case would linger into the next.
    /// </summary>
    public static void Apply(RenderSettings s, int dayOrNight)
    {
        switch (dayOrNight)
        {
            case Night:
                s.SkyTop = new Color(6, 8, 22);
                s.SkyHorizon = new Color(30, 34, 62);
                s.SunDirection = new Vector3(0.3f, -1f, 0.5f);
                s.SunColor = new Color(80, 90, 130);
                s.Ambient = new Color(38, 42, 62);
                s.FogColor = new Color(20, 22, 40);
                s.FogStart = 50f;
                s.FogEnd = 340f;
                break;
            case Rainy:
                s.SkyTop = new Color(70, 76, 86);
                s.SkyHorizon = new Color(120, 126, 134);
                s.SunDirection = new Vector3(-0.2f, -1f, 0.4f);
                s.SunColor = new Color(150, 155, 165);
                s.Ambient = new Color(90, 95, 105);
                s.FogColor = new Color(115, 120, 128);
                // The nearest fog of the four: 30 to 260, against 90 to 460 by day.
                s.FogStart = 30f;
                s.FogEnd = 260f;
                break;
            case Snowy:
                s.SkyTop = new Color(170, 185, 205);
                s.SkyHorizon = new Color(225, 230, 238);
                s.SunDirection = new Vector3(-0.4f, -1f, 0.3f);
                s.SunColor = new Color(230, 235, 245);
                s.Ambient = new Color(150, 158, 172);
                s.FogColor = new Color(220, 226, 234);
                s.FogStart = 40f;
                s.FogEnd = 300f;
                break;
            // Day has no case of its own: 0 lands here, as does any number outside 0 to 3, such as
            // 7, which LightsOn also reports as unlit.
            default:
                s.SkyTop = new Color(80, 140, 220);
                s.SkyHorizon = new Color(198, 220, 240);
                s.SunDirection = new Vector3(-0.45f, -1f, 0.35f);
                s.SunColor = new Color(255, 244, 225);
                s.Ambient = new Color(118, 128, 150);
                s.FogColor = new Color(196, 216, 236);
                s.FogStart = 90f;
                s.FogEnd = 460f;
                break;
        }

        s.FogEnabled = true;
    }
}
