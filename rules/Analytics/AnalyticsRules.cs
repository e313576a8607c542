/*
 * Keeps play time and run counts directly in the analytics state, with no copy of its own.
 * totalTimeInGame holds the seconds already banked, while the running session is measured from
 * lastSessionStartTime up to the current time. A pause banks the running session and a resume
 * starts a new one.
 */
using Brask.Reference;
using Brask.Rules.State;
using Brask.Rules.Time;
using Portable.Reference;

namespace Brask.Rules.Analytics;

public interface IAnalyticsRules
{
    long GetTotalMoneySpentMils();
    long GetTotalTimeInGame();
    long GetCurrentSessionTime();
    long GetSessionStartTime();
    void HandleSuspendResume(bool paused);
    void UpdateTotalTimeInGame();
    void LogGameRunStart(RegionRef region);
    OrderedDictionary<EntityRefId, int>? GetRunStats();
}

/// <summary>Play time, session start and runs per region, kept in the state for analytics parameters.</summary>
public sealed class AnalyticsRules : IAnalyticsRules
{
    private readonly ITimeOperations _timeOperations;
    private readonly ITimeContext _timeContext;
    private readonly IAnalyticsState _state;

    public AnalyticsRules(ITimeContext timeContext, ITimeOperations timeOperations, IAnalyticsState state)
    {
        _timeContext = timeContext;
        _timeOperations = timeOperations;
        _state = state;
    }

    public long GetTotalMoneySpentMils() => _state.totalMoneySpentMils;

    /// <summary>
    /// With 100 seconds banked and a session begun 30 seconds ago, this gives 130.
    /// </summary>
    public long GetTotalTimeInGame() => _state.totalTimeInGame + GetCurrentSessionTime();

    public long GetCurrentSessionTime() => _timeOperations.SecondsDifference(_timeContext.utcTime, _state.lastSessionStartTime);

    public long GetSessionStartTime() => _timeOperations.MillisecondsOfUnixEpoch(_state.lastSessionStartTime);

    public void HandleSuspendResume(bool paused)
    {
        if (paused) _state.totalTimeInGame += GetCurrentSessionTime();
        else _state.lastSessionStartTime = _timeContext.utcTime;
    }

    public void UpdateTotalTimeInGame()
    {
        // Banks the session only up to the last request, then starts the next one at that same
        // moment. The sum has to come first, because it needs the old session start.
        _state.totalTimeInGame += _timeOperations.SecondsDifference(_state.lastRequestTime, _state.lastSessionStartTime);
        _state.lastSessionStartTime = _state.lastRequestTime;
    }

    public void LogGameRunStart(RegionRef region)
    {
        var runs = _state.runsByRegion ??= new OrderedDictionary<EntityRefId, int>();
        // A region without an entry leaves count at 0, so its first run is stored as 1.
        runs.TryGetValue(region.id, out var count);
        runs[region.id] = count + 1;
    }

    public OrderedDictionary<EntityRefId, int>? GetRunStats() => _state.runsByRegion;
}
