using Brask.Reference;

namespace Portable.Reference;

/// <summary>The lives that starting a mission costs; <see cref="price"/> buys one.</summary>
public class LivesRef : PersistentRef
{
    public string? icon;
    public Dictionary<EntityRefId, long>? price;
}
