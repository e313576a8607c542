/*
 * Limits a regenerating counter by a second, per-day tally. The amount on hand comes from the
 * persistent rules, while this class stores the time of the last use and how many were used that
 * day. GetItemInfo combines the two, and both the check and the consumption rely on its result.
 */
using Brask.Rules.Economy.Currencies;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Time;
using Ostra.Pravik.Core.Types;
using Portable.Reference;

namespace Brask.Rules.Economy.DailyItems;

public interface IDailyItemsRules
{
    DailyItemInfo GetItemInfo(DailyItemRef item);
    bool CanConsume(DailyItemRef item, long count);
    void Consume(DailyItemRef item, long count);
}

/// <summary>Regenerating items that may also be used only so many times per UTC day.</summary>
public sealed class DailyItemsRules : IDailyItemsRules
{
    private readonly IPlayRules _playRules;
    private readonly ITimeOperations _timeOps;

    public DailyItemsRules(IPlayRules playRules, ITimeOperations timeOps)
    {
        _playRules = playRules;
        _timeOps = timeOps;
    }

    private DateTime Now => _playRules.timeContext.utcTime;

    /// <summary>
    /// A first look at an item adds an entry with the minimum time, which UsedToday reads as never
    /// used, so even a query can change the game state.
    /// </summary>
    private DailyItemState GetState(DailyItemRef item)
    {
        var items = _playRules.gameState.dailyItems;
        if (!items.TryGetValue(item.id, out var state))
        {
            state = new DailyItemState { lastConsumeTime = _timeOps.MinValue(), consumedCount = 0 };
            items.Add(item.id, state);
        }
        return state;
    }

    /// <summary>
    /// The tally is not cleared at midnight; it is ignored once the current UTC day is later than
    /// the day of the last use.
    /// </summary>
    private long UsedToday(DailyItemRef item, DailyItemState state)
    {
        if (state.lastConsumeTime.Ticks == _timeOps.MinValue().Ticks) return 0;
        var today = _timeOps.StartOfDay(Now).Ticks;
        var lastDay = _timeOps.StartOfDay(state.lastConsumeTime).Ticks;
        if (today > lastDay) return 0;
        if (today == lastDay) return state.consumedCount;
        // The clock went back past the last use: nothing is left until that day has passed.
        return item.dailyConsumeLimit;
    }

    public DailyItemInfo GetItemInfo(DailyItemRef item)
    {
        var state = GetState(item);
        var available = _playRules.persistent.GetCount(item);
        var used = UsedToday(item, state);
        // A daily limit below 1 means no daily cap. With a limit of 5, 3 used today and 4 in the
        // counter, remaining is 2 and the usable count is min(4, 2) = 2.
        var remaining = item.dailyConsumeLimit < 1 ? long.MaxValue : Math.Max(item.dailyConsumeLimit - used, 0);
        return new DailyItemInfo(Math.Min(available, remaining), remaining, used);
    }

    public bool CanConsume(DailyItemRef item, long count) => GetItemInfo(item).count >= count;

    public void Consume(DailyItemRef item, long count)
    {
        var info = GetItemInfo(item);
        if (info.count < count)
            throw new InvalidOperationException(PravikString.Format("Can't consume item={0}; count={1}; info={2}", item.id.id, count, info));
        var state = GetState(item);
        // Builds on the tally in info, not the stored one, because info already counts 0 on a new
        // day: after 3 used yesterday, consuming 1 stores 1, not 4. The info has to be read before
        // lastConsumeTime moves to now, or yesterday's uses would pass for today's.
        state.consumedCount = info.consumedCount + count;
        state.lastConsumeTime = Now;
        ((PersistentRules)_playRules.persistent).Take(item, count);
    }
}
