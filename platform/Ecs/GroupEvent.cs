namespace Platform.Ecs;

/// <summary>Which changes of a group a collector gathers.</summary>
public enum GroupEvent : byte
{
    Added,
    Removed,
    AddedOrRemoved,
}
