using Brask.Reference;

namespace Brask.Generators.Tests.Records;

/// <summary>A record that links to others of its class and logs its post-load hook.</summary>
public class DialogStepRef : EntityRef
{
    /// <summary>Hooks run on the loading thread, so each test sees only its own load's order.</summary>
    [ThreadStatic] public static List<string>? HookLog;

    public DialogStepRef? next;
    public string? text;

    /// <summary>What the hook saw of the linked record; derived, so not stored.</summary>
    [DoNotSerialize] public string? nextTextSeenByHook;

    public override void CacheReference()
    {
        base.CacheReference();
        HookLog?.Add(id.id ?? "");
        nextTextSeenByHook = next?.text;
    }
}

public abstract class ConditionBaseRef : EntityRef
{
    public bool inverted;
}

public class ConditionAlwaysMetRef : ConditionBaseRef
{
}

public class ConditionPlayerLevelRef : ConditionBaseRef
{
    public int level;
}

/// <summary>Links declared with an abstract class hold records of any concrete subclass.</summary>
public class ConditionsListRef : EntityRef
{
    public List<ConditionBaseRef>? conditions;
    public ConditionBaseRef? fallback;
}

public class AbilityTagRef : EntityRef
{
}
