namespace Lanesplit.Tests;

/// <summary>Game tests share the engine's static entry point and the game's static instances, so they run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection;
