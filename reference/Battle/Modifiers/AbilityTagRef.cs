using Brask.Reference;

namespace Portable.Reference.Gameplay;

/// <summary>A tag that groups abilities; the record holds nothing but its id.</summary>
public class AbilityTagRef : EntityRef
{
}
