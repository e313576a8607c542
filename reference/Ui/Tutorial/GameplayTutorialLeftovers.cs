using Brask.Reference;

namespace Portable.Reference;

// Battle tutorial records that load with the data and that nothing reads.

public class GameplayConditionTutorialBaseRef : EntityRef
{
    public string? messagePrefab;
}

public class GameplayTutorialAnalyticsSignalRef : EntityRef
{
    public string? str1;
    public string? str2;
}

public class EffectMechanicsTutorialRef : EntityRef
{
    public EffectRef? effectRef;
    public string? messagePrefab;
}

public class ContextTutorialRef : EntityRef
{
}
