namespace Lanesplit.Tests;

/// <summary>Game code keeps static instances and the engine's current pointer, so game tests run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection;
