using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Template;

/// <summary>
/// How much roadside scenery, road lighting and snow the chosen quality affords, kept on the engine it was set for;
/// an engine where none was set (a test's, say) gets the full amount. Thinning never changes what the road's random
/// source draws, so traffic and pickups come out the same at every quality.
/// </summary>
public static class SceneryQuality
{
    public const int Low = 0;
    public const int Medium = 1;
    public const int High = 2;

    public static void Set(GameEngine engine, int level) => engine.Services.Set(new Level(Math.Clamp(level, Low, High)));

    /// <summary>The level in force for <paramref name="engine"/>.</summary>
    public static int For(GameEngine engine) => engine.Services.Find<Level>()?.Value ?? High;

    /// <summary>Whether the <paramref name="index"/>th tree or building of a section stands: all but every other tree and every third building at low.</summary>
    public static bool Keeps(GameEngine engine, int index, bool building) =>
        For(engine) > Low || (building ? index % 3 != 2 : index % 2 == 0);

    /// <summary>Share of the snow pool that falls: a third at low, two thirds at medium.</summary>
    public static float SnowShare(GameEngine engine) => For(engine) switch
    {
        Low => 1f / 3f,
        Medium => 2f / 3f,
        _ => 1f,
    };

    /// <summary>The pools of light under the street lamps at night, which low leaves out.</summary>
    public static bool LightPools(GameEngine engine) => For(engine) > Low;

    private sealed record Level(int Value);
}
