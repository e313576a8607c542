using System.Numerics;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Loop;

/// <summary>The callbacks of the region run that the room's systems call; each may be absent.</summary>
public sealed class EcsEvents
{
    public Action? onLevelCleared;
    public Action<Vector3, bool>? onCharacterLocationHeartbeat;
    public Action<TutorialStep>? onTutorialStepStarted;
    public Action<List<AbilityRef>>? onAbilitySelected;
    public Action<Dictionary<DamageDescriptor, float>>? onReportDamageStatistics;
}

/// <summary>A listener of a run's events; any callback may be absent.</summary>
public sealed class RegionGameplayEvents
{
    public Action? onGameStarted;
    public Action? onLevelEntered;
    public Action? onLevelCleared;
    public Action<RoomEndReasonTypes>? onGameFinished;
    public Action<Vector3, bool>? onCharacterLocationHeartbeat;
    public Action<TutorialStep>? onTutorialStepStarted;
    public Action<List<AbilityRef>>? onAbilitySelected;
    public Action<Dictionary<DamageDescriptor, float>>? onReportDamageStatistics;
}
