using Brask.Rules.Match;
using Portable.Reference;

namespace Brask.Simulation;

public enum SimuationType
{
    Offline = 0,
    ServerAuth = 1,
    Replay = 2,
}

/// <summary>The start values of one run, as the battle starter sets them.</summary>
public sealed record GameplayStartupParameters
{
    public SimuationType simulationType { get; init; } = SimuationType.Offline;
    public int selfIndex { get; init; }
    /// <summary>What a lockstep gameplay's world is made from; the region run does not read it.</summary>
    public SimulationParameters simulationParameters { get; init; }
    /// <summary>Rewards the lockstep gameplay's emulated results hand out, summed per id.</summary>
    public IReadOnlyList<Dictionary<Brask.Reference.EntityRefId, long>> fakeRewards { get; init; } = [];
    public byte[]? debugInitialWorldStateOverrideSerialized { get; init; }
    /// <summary>Set only by the lockstep tutorial starter; a run without it is an ordinary run.</summary>
    public GameplayTutorialStepRef? tutorialGameplayRef { get; init; }
    public SystemConfigRef? systemConfig { get; init; }
    public LevelData? levelData { get; init; }
    public MatchContext matchContext { get; init; } = new();
}
