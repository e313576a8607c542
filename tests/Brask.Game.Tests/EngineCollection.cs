namespace Brask.Game.Tests;

/// <summary>Tests that use the engine's process-wide current world run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
