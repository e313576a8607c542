using Brask.Reference;

namespace Portable.Reference;

/// <summary>Pairs a tutorial mission with two analytics signals; nothing reads it.</summary>
public class TutorialMissionAnalyticsSignalsRef : EntityRef
{
    public GameplayTutorialAnalyticsSignalRef? startSignal;
    public GameplayTutorialAnalyticsSignalRef? endSignal;
    public MissionRef? missionRef;
}
