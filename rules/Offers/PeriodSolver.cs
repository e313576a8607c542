/*
 * Decides whether a period is active for a stored state and runs the caller's actions when that
 * changes. The solver gets a fresh window from the checker map, but a state that already has
 * bounds is judged by those first, so a duration runs from activation and not from each check.
 * State access comes in as delegates, which the methods of OfferStateProvider fit. A state is
 * created only once the time is inside a window.
 */
using Brask.Rules.Match;
using Brask.Rules.Time;
using Portable.Reference;

namespace Brask.Rules.Offers;

/// <summary>What the period solver reads and marks on a state: its window and whether it is inside it.</summary>
public interface IPeriodState
{
    /// <summary>
    /// Null until the first activation; the solver then treats the state like a missing one, but
    /// reuses the object.
    /// </summary>
    TimeBounds bounds { get; set; }
    bool active { get; set; }
}

public interface IPeriodStateProvider
{
    void ResetState();
    IPeriodState CreateState();
    IPeriodState? GetState();
}

/// <summary>A boolean the solver sets when a check changed something.</summary>
public sealed class ChangedFlag
{
    public bool value;
}

public interface IPeriodSolver
{
    /// <summary>
    /// Returns whether the period is active now. The flag is overwritten on each call, so read it
    /// before passing it to another check.
    /// </summary>
    bool Check(BasePeriodRef period, Func<IPeriodState?> getState, Func<IPeriodState> createState, Action resetState, ChangedFlag changed);
    bool Check(BasePeriodRef period, Func<IPeriodState?> getState, Func<IPeriodState> createState, Action onActivate, Action onDeactivate, ChangedFlag changed);
}

/// <summary>
/// Keeps a state active until its own end time; a state is reactivated only by a window that starts after its
/// old end bound.
/// </summary>
public sealed class PeriodSolver : IPeriodSolver
{
    private readonly ITimeContext _timeContext;
    private readonly ITimeOperations _timeOperations;
    private readonly IPeriodChecker _checkMap;

    public PeriodSolver(ITimeContext timeContext, ITimeOperations timeOperations, IPeriodChecker checkMap)
    {
        _timeContext = timeContext;
        _timeOperations = timeOperations;
        _checkMap = checkMap;
    }

    /// <summary>
    /// resetState runs at each activation, and deactivation has no action.
    /// </summary>
    public bool Check(BasePeriodRef period, Func<IPeriodState?> getState, Func<IPeriodState> createState, Action resetState, ChangedFlag changed) =>
        Check(period, getState, createState, resetState, () => { }, changed);

    public bool Check(BasePeriodRef period, Func<IPeriodState?> getState, Func<IPeriodState> createState, Action onActivate, Action onDeactivate, ChangedFlag changed)
    {
        var now = _timeContext.utcTime;
        var window = _checkMap.GetNearestTimeBounds(period);
        var state = getState();
        changed.value = false;
        if (state is not null && state.bounds is not null)
        {
            if (PravikTimeUtils.CheckInBounds(_timeOperations, state.bounds.startBound, state.bounds.endTime, now))
            {
                if (state.active) return true;
                changed.value = true;
                return Activate(state, onActivate);
            }
            // The old use has run out. A use of 30 minutes begun at 11:00 in a window from 10:00
            // to 12:00 ends at 11:30; at 11:40 the fresh window still starts at 10:00, not after
            // the old endBound of 12:00, so the state goes inactive until a later window.
            if (!PravikTimeUtils.CheckInBounds(_timeOperations, window.startBound, window.endTime, now) || !(state.bounds.endBound.Ticks < window.startBound.Ticks))
            {
                if (state.active)
                {
                    changed.value = true;
                    state.active = false;
                    onDeactivate();
                }
                return false;
            }
            // The old use was never closed by a check in between, so it is closed here, before its
            // bounds are replaced.
            if (state.active) onDeactivate();
            changed.value = true;
            state.bounds = window;
            return Activate(state, onActivate);
        }
        if (!PravikTimeUtils.CheckInBounds(_timeOperations, window.startBound, window.endTime, now)) return false;
        // Creation waits until the window is known to be open, so a check outside it leaves no
        // entry behind.
        state ??= createState();
        state.bounds = window;
        changed.value = true;
        return Activate(state, onActivate);
    }

    /// <summary>
    /// The flag is set before the action runs, so the action sees an active state with its new
    /// bounds.
    /// </summary>
    private static bool Activate(IPeriodState state, Action onActivate)
    {
        state.active = true;
        onActivate();
        return true;
    }
}

/// <summary>The period state of one offer's entry in the offer states; resetting clears its purchases of the window.</summary>
public sealed class OfferStateProvider : IPeriodStateProvider
{
    private readonly Brask.Rules.State.OffersState _offers;
    private readonly Brask.Reference.EntityRefId _offerId;

    public OfferStateProvider(Brask.Rules.State.OffersState offers, Brask.Reference.EntityRefId offerId)
    {
        _offers = offers;
        _offerId = offerId;
    }

    /// <summary>
    /// Does nothing without an entry; the solver creates the state before it calls the activation
    /// action.
    /// </summary>
    public void ResetState()
    {
        if (_offers.active.TryGetValue(_offerId, out var state)) state.periodPurchases = 0;
    }

    /// <summary>
    /// Stores the new state at once so that later lookups find it; an existing entry for the offer
    /// would be replaced.
    /// </summary>
    public IPeriodState CreateState()
    {
        var state = new Brask.Rules.State.OfferState();
        _offers.active[_offerId] = state;
        return state;
    }

    public IPeriodState? GetState() => _offers.active.TryGetValue(_offerId, out var state) ? state : null;
}
