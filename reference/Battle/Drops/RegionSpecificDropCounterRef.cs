using Portable.Reference;

namespace Portable.Reference.Gameplay.DropCounters;

/// <summary>A drop counter active only once a region is open far enough.</summary>
public class RegionSpecificDropCounterRef : DropCounterRef
{
    public RegionRef? enableWhenRegionIsOpen;
    public int enableWhenRoomNumberIsPassed;
}
