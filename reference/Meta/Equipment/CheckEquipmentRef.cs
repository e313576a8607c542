using Brask.Reference;

namespace Portable.Reference;

/// <summary>The prompt that offers a look at the equipment before a fight.</summary>
public class CheckEquipmentRef : EntityRef
{
    public GenericDialogRef? checkEquipmentDialog;
    public GenericDialogResultRef? fight;
    public GenericDialogResultRef? inventory;

    /// <summary>The prompt shows only while the player's count of shown prompts is below this.</summary>
    public int maxCheckCount;
}
