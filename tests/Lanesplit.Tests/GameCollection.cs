namespace Lanesplit.Tests;

/// <summary>
/// Tests that build the game's own components run one at a time, after the parallel ones. Those components find each
/// other through static instances (the gameplay controller's, the player's, the dashboard's, the ad facade's and
/// the rest) and talk through class-wide events (the player's spawn, near-miss and death, the pause and resume), and
/// they reach their engine through the engine's one static entry point; two such tests side by side would see each
/// other's components. The fixtures start each test from <see cref="Lanesplit.App.GameState.Reset"/>. Tests that
/// drive only the engine, the template's pieces or the simulated ad network keep to their own engine's services and
/// run in parallel.
/// </summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection
{
}
