using Brask.Reference;

namespace Portable.Reference;

/// <summary>The chests earned by progress through one region.</summary>
public class RegionProgressChestTrackerRef : EntityRef
{
    public RegionRef? regionRef;
    public List<RegionProgressChestTrackerStepRef>? steps;
}

/// <summary>One step of a tracker: at this room count its distributor receives a chest.</summary>
public class RegionProgressChestTrackerStepRef : EntityRef
{
    public int requiredProgressRoom;
    public ChestDistributorRef? chestRef;
    public string? markerLid;
    public RegionProgressChestTrackerRef? parent;
}
