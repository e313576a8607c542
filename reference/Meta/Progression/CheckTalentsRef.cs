using Brask.Reference;

namespace Portable.Reference;

/// <summary>The talents reminder shown instead of a fight while a talent can be bought.</summary>
public class CheckTalentsRef : EntityRef
{
    public GenericDialogRef? dialog;
    public GenericDialogResultRef? fight;
    public GenericDialogResultRef? talents;
    public int maxCheckCount;
}
