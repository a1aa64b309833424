namespace Lanesplit.Engine.Tests;

/// <summary>Tests that read the process-wide current engine; they run alone, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticEngineCollection
{
    public const string Name = "Static engine";
}
