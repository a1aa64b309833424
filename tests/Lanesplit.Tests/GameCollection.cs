namespace Lanesplit.Tests;

/// <summary>Game code reaches the engine and its own instances through statics, so game tests run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection
{
}
