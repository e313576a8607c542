using Brask.Reference;

namespace Portable.Reference;

/// <summary>An idle reward: accrues while the player is away and pays out that many of <see cref="rewardRef"/>.</summary>
public class AfkRewardRef : PersistentRef
{
    public EntityRef? rewardRef;
}
