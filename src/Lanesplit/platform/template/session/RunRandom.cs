using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Template;

/// <summary>
/// The random sources of one run, all grown from the run's seed, so the same seed and the same input ride the same
/// run again. Each part of the world draws from its own source: a draw that one part makes or skips cannot shift
/// what another part gets. Outside a run (free ride, the showroom) the engine's source stands in. Menus, tips and
/// the choice of music keep drawing from the engine's source, so they never move a run.
/// </summary>
public sealed class RunRandom
{
    private RunRandom(int seed)
    {
        Seed = seed;
        TrafficSource = new Random(Mix(seed, 0x54524146));
        RoadSource = new Random(Mix(seed, 0x524f4144));
        EffectsSource = new Random(Mix(seed, 0x45464658));
    }

    /// <summary>The seed the run's sources grew from.</summary>
    public int Seed { get; }

    private Random TrafficSource { get; }

    private Random RoadSource { get; }

    private Random EffectsSource { get; }

    /// <summary>Starts a run's sources from <paramref name="seed"/>; call it before the run's scene makes anything.</summary>
    public static RunRandom Begin(GameEngine engine, int seed)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var run = new RunRandom(seed);
        engine.Services.Set(run);
        return run;
    }

    /// <summary>Goes back to the engine's source for everything.</summary>
    public static void End(GameEngine engine) => engine?.Services.Set<RunRandom>(null);

    /// <summary>The running run's sources, or null outside a run.</summary>
    public static RunRandom? Of(GameEngine engine) => engine?.Services.Find<RunRandom>();

    /// <summary>Traffic: the vehicles' looks and placement, their speeds, lane changes.</summary>
    public static Random Traffic(GameEngine engine) => Of(engine)?.TrafficSource ?? engine.Random;

    /// <summary>The road: scenery, coins and gems of every section.</summary>
    public static Random Road(GameEngine engine) => Of(engine)?.RoadSource ?? engine.Random;

    /// <summary>Effects that land in the world, such as the debris of an explosion.</summary>
    public static Random Effects(GameEngine engine) => Of(engine)?.EffectsSource ?? engine.Random;

    // Neighbouring seeds must not give neighbouring streams: a cheap integer hash spreads them.
    private static int Mix(int seed, int salt)
    {
        unchecked
        {
            var h = (uint)seed ^ (uint)salt;
            h ^= h >> 16;
            h *= 0x7feb352d;
            h ^= h >> 15;
            h *= 0x846ca68b;
            h ^= h >> 16;
            return (int)h;
        }
    }
}
