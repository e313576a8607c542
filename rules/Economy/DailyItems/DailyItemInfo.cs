using Ostra.Pravik.Core.Types;

namespace Brask.Rules.Economy.DailyItems;

/// <summary>How many of a daily item can be used now, and how much of today's limit is left.</summary>
public readonly record struct DailyItemInfo(long count, long remainingLimit, long consumedCount)
{
    public override string ToString() =>
        PravikString.Format("(DailyItemInfo count={0}; remainingLimit={1}; consumedCount={2})", count, remainingLimit, consumedCount);
}
