/*
 * Runs the timed challenge whose whole state lives in gameState.challenge. UpdateCurrentChallenge
 * decides whether a new one is due and works out its start and order; SetUp then picks the record,
 * resets the progress and clears the claims. The remaining methods read that state, except
 * ClaimMilestone, which records a claim and gives its rewards. The chain is the first
 * ChallengeChainRef found at construction; without one, a member that needs its periods or lists
 * throws, while CanUpdateChallenge answers false.
 */
using Brask.Reference;
using Brask.Rules.Analytics;
using Brask.Rules.Offers;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Ostra.Pravik.Core.Types;
using Portable.Reference;
using Portable.Reference.Challenge;

namespace Brask.Rules.Challenges;

public interface IChallengeRules
{
    void ClaimMilestone(int index);
    ChallengeRef? GetCurrentChallengeRef();
    int GetCurrentMilestoneProgress();
    int GetCurrentMilestoneIndex();
    bool IsMilestoneClaimed(int index);
    bool UpdateCurrentChallenge();
    TimeSpan GetTimeToChallengeEnd();
    TimeSpan GetTimeToUpdate();
    bool CanUpdateChallenge();
    string GetCurrentChallengeHash();
}

/// <summary>
/// One timed challenge at a time, on a grid of whole cycles (active period plus pause) from the first start; the
/// type of each challenge rotates through the chain's type flow, one step per cycle, skipped cycles included.
/// </summary>
public sealed class ChallengeRules : EventReceiverBase, IChallengeRules
{
    private readonly IPlayRules _playRules;
    private readonly ChallengeChainRef? _chain;
    private readonly IGameAnalytics _gameAnalytics;

    public ChallengeRules(IPlayRules playRules, IEventReceiverRegistry registry, IGameAnalytics gameAnalytics)
    {
        _playRules = playRules;
        _gameAnalytics = gameAnalytics;
        _chain = playRules.reference.GetAll<ChallengeChainRef>().FirstOrDefault();
        registry.RegisterReceiver(this);
    }

    private ChallengeChainRef chain => _chain ?? throw new InvalidOperationException();

    /// <summary>
    /// Read from the game state on each access, so a challenge state that is created or replaced
    /// there is seen at once.
    /// </summary>
    private ChallengeState? state => _playRules.gameState.challenge;

    private DateTime now => _playRules.timeContext.utcTime;

    public override void OnAccessAcquired(AccessRef access)
    {
    }

    public void ClaimMilestone(int index)
    {
        var current = state ?? throw new InvalidOperationException();
        // Both refusals come before the first change, so a rejected claim leaves the state and the
        // inventory as they were.
        if (index > current.currentMilestoneIndex || current.claimedMilestones.Contains(index))
            throw new InvalidOperationException();
        current.claimedMilestones.Add(index);
        _playRules.inventory.Give(GetCurrentChallengeRef()!.milestones![index].rewards!);
    }

    /// <summary>
    /// A state with an empty id counts as no challenge, just like an absent state, and is not
    /// looked up.
    /// </summary>
    public ChallengeRef? GetCurrentChallengeRef() =>
        state is null || state.id == EntityRefId.Null ? null : _playRules.reference.Get<ChallengeRef>(state.id);

    /// <summary>
    /// A missing state reads as 0, and a value outside the int range wraps instead of throwing.
    /// </summary>
    public int GetCurrentMilestoneProgress() => unchecked((int)(state?.currentMilestoneProgress ?? 0));

    public int GetCurrentMilestoneIndex() => state?.currentMilestoneIndex ?? 0;

    public bool IsMilestoneClaimed(int index) => state?.claimedMilestones.Contains(index) ?? false;

    public bool UpdateCurrentChallenge()
    {
        var ops = _playRules.timeOperations;
        var order = state?.order ?? 0;
        DateTime start;
        if (state is null)
        {
            // The very first challenge starts now, with order 0, and this moment anchors the grid
            // for the later ones.
            start = now;
        }
        else
        {
            var cycle = chain.challengeActivePeriod + chain.challengeDelayPeriod;
            // The comparison is strict: at the exact end of the cycle the current challenge still
            // stays.
            if (!ops.IsBefore(ops.Add(state.startTime, cycle), now)) return false;
            var elapsed = ops.MillisecondsOfUnixEpoch(now) - ops.MillisecondsOfUnixEpoch(state.startTime);
            var cycleMs = PravikTimeUtils.MillisecondsOfTimespan(ops, chain.challengeActivePeriod) + PravikTimeUtils.MillisecondsOfTimespan(ops, chain.challengeDelayPeriod);
            // With a cycle of 10 days and 25 days elapsed, 2.5 is floored to 2: the order grows by
            // 2 and the new start is the old one plus 20 days, not the current time, so the grid
            // does not drift.
            var cycles = (long)Math.Max(MathF.Floor((float)elapsed / cycleMs), 0f);
            order += (int)cycles;
            start = ops.FromMillisecondsOfUnixEpoch(ops.MillisecondsOfUnixEpoch(state.startTime) + cycles * cycleMs);
        }
        SetUp(start, order);
        return true;
    }

    private void SetUp(DateTime start, int order)
    {
        var current = _playRules.gameState.challenge ??= new ChallengeState { claimedMilestones = new List<int>() };
        current.order = order;
        // An empty flow fails here with the division's own error.
        var flow = chain.challengeTypeFlow!;
        // The remainder wraps the ever-growing order around the flow: order 5 in a flow of 3 types
        // takes index 2.
        var type = flow[order % flow.Count];
        var candidates = chain.challenges!
            .Where(c => c.challengeType == type && _playRules.accesses.HasAccess(c.access))
            .ToList();
        // The list's own (unstable) sort, highest priority first, as every peer of these rules sorts.
        candidates.Sort((a, b) => b.priority.CompareTo(a.priority));
        current.currentMilestoneProgress = 0;
        current.currentMilestoneIndex = 1;
        // No candidate fails with the list's index error and leaves the state partly set up; the on-device server
        // puts its state back when a command fails.
        current.id = candidates[0].id;
        current.startTime = start;
        current.claimedMilestones.Clear();
    }

    /// <summary>
    /// Counts to the end of the active period only, without the pause. The result is not clamped,
    /// so it is negative during the pause.
    /// </summary>
    public TimeSpan GetTimeToChallengeEnd()
    {
        if (state is null) return TimeSpan.Zero;
        var ops = _playRules.timeOperations;
        return TimeSpan.FromMilliseconds(ops.MillisecondsDifference(ops.Add(state.startTime, chain.challengeActivePeriod), now));
    }

    public TimeSpan GetTimeToUpdate()
    {
        var current = state ?? throw new InvalidOperationException();
        var ops = _playRules.timeOperations;
        var end = ops.Add(current.startTime, chain.challengeActivePeriod + chain.challengeDelayPeriod);
        // Unlike the time to the challenge's end, this includes the pause and stops at zero once
        // the cycle is over.
        return TimeSpan.FromMilliseconds(Math.Max(0, ops.MillisecondsDifference(end, now)));
    }

    /// <summary>
    /// Looks at access alone, neither at the type whose turn it is nor at the elapsed time.
    /// </summary>
    public bool CanUpdateChallenge() =>
        _chain is { } chain && chain.challenges!.Any(c => _playRules.accesses.HasAccess(c.access));

    /// <summary>
    /// The start time is part of the text, so the same challenge coming round again in a later
    /// cycle gets a different one.
    /// </summary>
    public string GetCurrentChallengeHash()
    {
        var current = state ?? throw new InvalidOperationException();
        return PravikString.Format("{0}_{1}", current.id.id, _playRules.timeOperations.MillisecondsOfUnixEpoch(current.startTime));
    }
}
