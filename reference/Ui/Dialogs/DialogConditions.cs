/*
 * Derives every condition from one base class, so a dialog's single list can mix kinds told apart
 * by class.
 */
using Brask.Reference;

namespace Portable.Reference;

// Conditions of scripted dialogs: loaded and stored; nothing reads them.

public class DialogConditionRef : EntityRef
{
}

public class DialogConditionDialogsFinishedRef : DialogConditionRef
{
    /// <summary>
    /// Dialogs hold conditions in turn, so following these links can lead back to the starting
    /// dialog.
    /// </summary>
    public List<DialogRef>? dialogs;
}

public class DialogConditionGameplayRef : DialogConditionRef
{
}

public class DialogConditionPageActiveRef : DialogConditionRef
{
    public string? pageName;
}

public class DialogConditionMetaRef : DialogConditionRef
{
}

public class DialogConditionQuestCompletedRef : DialogConditionMetaRef
{
    public QuestRef? questRef;
}
