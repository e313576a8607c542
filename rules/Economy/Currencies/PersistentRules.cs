using Brask.Reference;
using Brask.Rules.Inventory;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Time;
using Ostra.Pravik.Core.Types;
using Portable.Reference;

namespace Brask.Rules.Economy.Currencies;

public interface IPersistentRules
{
    long GetCount(PersistentRef item);
    long GetLimit(PersistentRef item);
    long GetTimeLeft(PersistentRef item);
    long GetTimePassed(PersistentRef item);
    DateTime GetStartTime(PersistentRef item);
    void ResetTime(PersistentRef item);
}

/// <summary>
/// Counters that regenerate with time up to a limit. Only the stored count and the start of the regeneration
/// period are kept; the current count is derived from the clock on every read and made real before a change.
/// </summary>
public sealed class PersistentRules : IPersistentRules, IInventoryStorage<PersistentRef>
{
    private readonly IPlayRules _playRules;
    private readonly ITimeOperations _timeOps;

    public PersistentRules(IPlayRules playRules, ITimeOperations timeOps)
    {
        _playRules = playRules;
        _timeOps = timeOps;
    }

    private DateTime Now => _playRules.timeContext.utcTime;

    /// <summary>Reading a counter adds its entry, so the state shows every counter the rules have looked at.</summary>
    private PersistentState GetState(PersistentRef item)
    {
        var persistent = _playRules.gameState.persistent;
        if (!persistent.TryGetValue(item.id, out var state))
        {
            state = new PersistentState { count = 0, startTime = _timeOps.MinValue() };
            persistent.Add(item.id, state);
        }
        return state;
    }

    private static long Limit(PersistentRef item) => item.limit >= 1 ? item.limit : long.MaxValue;

    private bool IsUnset(DateTime time) => time.Ticks == _timeOps.MinValue().Ticks;

    public long GetLimit(PersistentRef item) => Limit(item);

    public DateTime GetStartTime(PersistentRef item)
    {
        var state = GetState(item);
        if (!IsUnset(state.startTime)) return state.startTime;
        switch (item.startRecoveryType)
        {
            case StartRecoveryType.OnCreation:
                return _playRules.gameState.creationTime;
            case StartRecoveryType.OnTutorialFinished:
                var finish = _playRules.gameState.tutorial!.finishTime;
                // Until the tutorial is finished no time passes for this counter.
                return IsUnset(finish) ? _timeOps.MaxValue() : finish;
            case StartRecoveryType.ClaimMaxFirstTime:
                // Counts as long regenerated, so it starts full.
                return _timeOps.MinValue();
            default:
                throw new InvalidOperationException(PravikString.Format("Unhandled enum {0}", item.startRecoveryType));
        }
    }

    public long GetTimePassed(PersistentRef item)
    {
        if (item.interval < 1) return 0;
        return Math.Max(_timeOps.SecondsDifference(Now, GetStartTime(item)), 0);
    }

    public long GetCount(PersistentRef item)
    {
        var state = GetState(item);
        var room = Math.Max(SafeSubtract(Limit(item), state.count), 0);
        if (room < 1 || item.interval < 1) return state.count;
        var steps = (long)Math.Floor(GetTimePassed(item) / (double)item.interval);
        return state.count + Regenerated(item.countPerInterval, steps, room);
    }

    /// <summary>countPerInterval × steps capped at room, without overflowing on long absences or huge steps.</summary>
    private static long Regenerated(long countPerInterval, long steps, long room)
    {
        if (countPerInterval <= 0 || steps <= 0) return Math.Min(countPerInterval * Math.Max(steps, 0), room);
        return steps > room / countPerInterval ? room : Math.Min(countPerInterval * steps, room);
    }

    public long GetTimeLeft(PersistentRef item)
    {
        if (item.interval <= 0) return 0;
        var start = GetStartTime(item);
        if (IsUnset(start)) return 0;
        var passed = Math.Max(_timeOps.SecondsDifference(Now, start), 0);
        return item.interval - passed % item.interval;
    }

    public void ResetTime(PersistentRef item) => GetState(item).startTime = Now;

    /// <summary>Writes the regenerated count into the state; the part of the current step already elapsed stays elapsed.</summary>
    private void ConvertVirtualToRealCount(PersistentRef item)
    {
        if (item.interval < 1 || item.countPerInterval < 1) return;
        var count = GetCount(item);
        var state = GetState(item);
        var diff = count - state.count;
        if (diff > 0)
        {
            // 64-bit: interval × steps outgrows 32 bits after a long absence with a long interval.
            var seconds = (long)item.interval * (diff / item.countPerInterval);
            state.startTime = _timeOps.Add(GetStartTime(item), TimeSpan.FromTicks(seconds * TimeSpan.TicksPerSecond));
        }
        state.count = count;
    }

    public bool CanTake(PersistentRef item, long count) => GetCount(item) >= count;

    public void FillDetailedTakeReport(PersistentRef item, long count, IInventoryTakeReporter reporter)
    {
        var current = GetCount(item);
        if (current < count) reporter.NotEnough(item, count - current);
    }

    public void Take(PersistentRef item, long count)
    {
        if (GetCount(item) < count)
            throw new InvalidOperationException(PravikString.Format("Can't take {0} in amount of {1}", item.id.id, count));
        ConvertVirtualToRealCount(item);
        var state = GetState(item);
        // Taking from a full counter starts its regeneration now.
        if (state.count >= Limit(item) && !IsUnset(state.startTime)) state.startTime = Now;
        state.count -= count;
    }

    public void Give(PersistentRef item, long count, IInventoryGiveReporter reporter)
    {
        if (!item.canExceedLimit)
        {
            var room = SafeSubtract(Limit(item), GetCount(item));
            // A counter already above its limit gets nothing; a give never takes.
            if (count > room) count = Math.Max(room, 0);
        }
        reporter.WillGive(item, count);
        ConvertVirtualToRealCount(item);
        GetState(item).count += count;
    }

    private static long SafeSubtract(long a, long b)
    {
        var result = a - b;
        // Saturate instead of wrapping when a negative stored count meets the unlimited cap.
        if (((a ^ b) & (a ^ result)) < 0) return b < 0 ? long.MaxValue : long.MinValue;
        return result;
    }
}
