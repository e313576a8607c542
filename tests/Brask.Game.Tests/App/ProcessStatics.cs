namespace Brask.Game.Tests.App;

/// <summary>Tests that set process-wide settings (marker folder, one-time system settings, main-thread clock) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStatics
{
    public const string Name = "Process statics";
}
