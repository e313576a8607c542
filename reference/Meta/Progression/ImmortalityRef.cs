using Brask.Reference;

namespace Portable.Reference;

/// <summary>Grants <see cref="duration"/> of unlimited lives per unit.</summary>
public class ImmortalityRef : EntityRef
{
    public string? icon;
    public TimeSpan duration;
}
