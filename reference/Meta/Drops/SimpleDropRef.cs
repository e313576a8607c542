using Brask.Reference;

namespace Portable.Reference;

/// <summary>Gives <see cref="count"/> of <see cref="item"/> per unit.</summary>
public class SimpleDropRef : EntityRef
{
    public EntityRef? item;
    public long count;
}
