using Brask.Reference;

namespace Portable.Reference;

/// <summary>Base of effect triggers; a plain trigger never fires.</summary>
public class EffectTriggerRef : EntityRef
{
}
