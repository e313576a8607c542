using Brask.Reference;

namespace Portable.Reference;

/// <summary>A permanent access; owning it unlocks something.</summary>
public class AccessRef : EntityRef
{
}
