using Brask.Reference;

namespace Portable.Reference;

/// <summary>A source that hands out chests of one kind.</summary>
public class ChestDistributorRef : EntityRef
{
    public ChestRef? rewardChest;
    public int maxUncollected;
    public int maxClaimed;
}
