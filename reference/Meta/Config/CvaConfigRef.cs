using Brask.Reference;

namespace Portable.Reference;

/// <summary>Settings of watching a video to double a match's rewards.</summary>
public class CvaConfigRef : EntityRef
{
    public float minWatchingSeconds;
    public DailyItemRef? doubleLastMatchRewardsItemRef;
}
