/*
 * Claims chests from distributors and awards new ones as regions progress. The model applies each
 * operation to the local rules first, and only if they accept does it send the operation to the
 * server and notify listeners. It owns the tracker, which calls back into it to award chests. The
 * tracker compares awarded with actual progress, once in the frame after construction for steps
 * already passed and then after each meta change. Its checks run on later frames, never inside the
 * change event itself.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Ivra;
using Brask.Reference;
using Brask.Rules.RuleSet;
using Platform.Engine.Tasks;
using Portable.Reference;
using R3;

namespace Brask.Game.Meta.Model;

/// <summary>A claimed chest: its rewards and the chest record.</summary>
public sealed record ChestClaimResult(IReadOnlyDictionary<EntityRefId, long> rewards, EntityRefId chestId);

public interface IChestDistributorsModel : IDisposable
{
    int GetCollectableCount(ChestDistributorRef distributor);
    int GetClaimedCount(ChestDistributorRef distributor);
    void ClaimChest(ChestDistributorRef distributor);
    void AwardDistributorCount(ChestDistributorRef distributor);
    Observable<ChestClaimResult> onChestAwarded { get; }
}

/// <summary>Chest distributors: claims, and the chests the region-progress tracker awards.</summary>
public sealed class ChestDistributorsModel : WithCompositeDisposable, IChestDistributorsModel
{
    private readonly IMetaCallbacks _callbacks;
    private readonly IPlayRules _rules;
    private readonly IMetaProtocol _protocol;
    private readonly Subject<ChestClaimResult> _onChestAwarded = new();

    /// <summary>
    /// The tracker receives this object while it is still being constructed. That works because the
    /// tracker's constructor only stores it and schedules work for a later frame.
    /// </summary>
    public ChestDistributorsModel(IMetaCallbacks callbacks, IPlayRules rules, IMetaProtocol protocol, IMetaModel meta, FrameProvider? frames = null)
    {
        _callbacks = callbacks;
        _rules = rules;
        _protocol = protocol;
        Add(_onChestAwarded);
        tracker = new RegionProgressChestTracker(rules.reference.GetAll<RegionProgressChestTrackerRef>().ToArray(), meta, this, frames);
        Add(tracker);
        Add(tracker.onChestDistributed.Subscribe(AwardDistributorCount));
    }

    public RegionProgressChestTracker tracker { get; }
    public Observable<ChestClaimResult> onChestAwarded => _onChestAwarded;

    public int GetCollectableCount(ChestDistributorRef distributor) => _rules.chestDistributors.GetCollectableCount(distributor);
    public int GetClaimedCount(ChestDistributorRef distributor) => _rules.chestDistributors.GetClaimedCount(distributor);

    /// <summary>
    /// A refusal by the local rules ends the call with nothing sent or shown. If the server task is
    /// already complete, the await continues at once and the reward is published before
    /// NotifyChanged; otherwise the change is notified first and the reward follows.
    /// </summary>
    public void ClaimChest(ChestDistributorRef distributor)
    {
        if (!_rules.chestDistributors.ClaimChest(distributor, out var rewards)) return;
        ShowOnceKept(_protocol.ClaimChest(distributor), new ChestClaimResult(rewards, distributor.rewardChest?.id ?? default)).Forget();
        _callbacks.NotifyChanged();
    }

    // The reward shows only once the server has kept the claim: a claim it refuses or never answers shows none, and
    // its failure goes on to the error window. The on-device server answers at once; an online one later.
    private async Task ShowOnceKept(Task sent, ChestClaimResult result)
    {
        await sent;
        _onChestAwarded.OnNext(result);
    }

    /// <summary>
    /// Raises the collectable count by way of the rules; listeners are told without waiting for the
    /// server's answer.
    /// </summary>
    public void AwardDistributorCount(ChestDistributorRef distributor)
    {
        if (!_rules.chestDistributors.AwardDistributorCount(distributor)) return;
        _protocol.AwardDistributorCount(distributor).Forget();
        _callbacks.NotifyChanged();
    }
}

/// <summary>
/// Awards the chests of a region's progress steps once the actual progress has passed them, then marks the
/// progress as awarded; any number of change events in one frame lead to one check in the next.
/// </summary>
public sealed class RegionProgressChestTracker : WithCompositeDisposable, IChestTracker
{
    private readonly Dictionary<EntityRefId, RegionProgressChestTrackerRef> _configsCache = new();
    private readonly List<RegionRef> _relevantRegionsCache = new();
    private readonly IMetaModel _meta;
    private readonly IChestDistributorsModel _chests;
    private readonly FrameProvider _frames;
    /// <summary>
    /// Holds the scheduled check, so that disposing the tracker also cancels one that has not yet
    /// run.
    /// </summary>
    private readonly SerialDisposable _checkPending = new();
    private bool _isPending;

    public RegionProgressChestTracker(RegionProgressChestTrackerRef[] trackers, IMetaModel meta, IChestDistributorsModel chests, FrameProvider? frames = null)
    {
        _meta = meta;
        _chests = chests;
        _frames = frames ?? ObservableSystem.DefaultFrameProvider;
        foreach (var tracker in trackers)
        {
            var regionId = tracker.regionRef?.id ?? default;
            // Add throws on a repeated key, so each region may have only one tracker record.
            _configsCache.Add(regionId, tracker);
            var region = meta.reference.Get<RegionRef>(regionId);
            if (!_relevantRegionsCache.Contains(region)) _relevantRegionsCache.Add(region);
        }
        Add(onChestDistributed);
        Add(_checkPending);
        Add(Observable.NextFrame(_frames).Subscribe(_ => ReevaluateProgress()));
        Add(meta.changed.Subscribe(_ => RefreshProgress()));
    }

    /// <summary>Nothing is distributed through it in this game; the chest model listens all the same.</summary>
    public Subject<ChestDistributorRef> onChestDistributed { get; } = new();

    /// <summary>
    /// The first change event schedules the check and sets the flag; further events before it has
    /// finished return at once.
    /// </summary>
    public void RefreshProgress()
    {
        if (_isPending) return;
        _isPending = true;
        _checkPending.Disposable = Observable.NextFrame(_frames).Subscribe(_ => Check());
    }

    /// <summary>
    /// Covers steps at or below the progress already marked as awarded, which Check skips. With
    /// awarded progress 6 and steps at 5 and 8, the step at 5 gets its chest if none was ever held,
    /// and 8 is left for later.
    /// </summary>
    public void ReevaluateProgress()
    {
        foreach (var region in _relevantRegionsCache)
        {
            var awarded = _meta.progression.GetRegionAwardedProgress(region);
            foreach (var step in Steps(region))
                if (step.requiredProgressRoom <= awarded) AwardIfNeverHeld(step);
            if (awarded > (region.rooms?.Count ?? 0)) _meta.progression.AwardRegionProgress(region, awarded);
        }
    }

    private void Check()
    {
        foreach (var region in _relevantRegionsCache)
        {
            var awarded = _meta.progression.GetRegionAwardedProgress(region);
            var actual = _meta.progression.GetRegionActualProgress(region);
            if (awarded >= actual) continue;
            // Only steps inside the new stretch count, the lower end excluded and the upper
            // included. With awarded 3, actual 6 and steps at 3, 5 and 8, only the step at 5 is
            // awarded.
            foreach (var step in Steps(region))
                if (awarded < step.requiredProgressRoom && step.requiredProgressRoom <= actual) AwardIfNeverHeld(step);
            // Marked after the steps, since it moves the lower bound: the next check starts from
            // this value and does not award the same stretch again.
            _meta.progression.AwardRegionProgress(region, actual);
        }
        // Cleared at the end, so change events raised by the awards above do not schedule another
        // check.
        _isPending = false;
    }

    private IEnumerable<RegionProgressChestTrackerStepRef> Steps(RegionRef region) =>
        _configsCache.TryGetValue(region.id, out var tracker) ? tracker.steps ?? new() : Enumerable.Empty<RegionProgressChestTrackerStepRef>();

    private void AwardIfNeverHeld(RegionProgressChestTrackerStepRef step)
    {
        if (step.chestRef is not { } distributor) return;
        // Claimed and collectable are added because a claimed chest is no longer waiting: with 1
        // claimed and 0 collectable the sum is 1 and nothing is awarded. This keeps a step from
        // paying twice when both checks reach it.
        if (_chests.GetClaimedCount(distributor) + _chests.GetCollectableCount(distributor) == 0) _chests.AwardDistributorCount(distributor);
    }
}
