using Portable.Reference;

namespace Portable.Reference.Gameplay.DropCounters;

/// <summary>A drop of a currency.</summary>
public class CurrencyDropItemRef : DropItemRef
{
    public CurrencyRef? currency;
}
