using Brask.Reference;

namespace Portable.Reference;

/// <summary>Base of effect conditions; a plain record holds only its id.</summary>
public class EffectConditionRef : EntityRef
{
}
