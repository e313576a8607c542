using Brask.Reference;

namespace Portable.Reference;

/// <summary>A scripted dialog; the rules list the unfinished ones of a kind by <see cref="order"/> and finish them.</summary>
public class DialogRef : EntityRef
{
    public List<DialogStepRef>? stepRefs;
    public DialogTypes dialogType;
    public int order;
    public int delayMils;
    public List<DialogConditionRef>? conditions;

    /// <summary>Applied when the dialog is finished: positive amounts given, negative taken.</summary>
    public Dictionary<EntityRefId, long>? rewards;
}

/// <summary>A step of a scripted dialog; nothing reads it.</summary>
public class DialogStepRef : EntityRef
{
    public string? leftIcon;
    public string? rightIcon;
    public string? title;
    public string? description;
    public int order;
    public DialogRef? parent;
}
