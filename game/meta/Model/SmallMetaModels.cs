/*
 * Thin models that give the interface access to the rules for currencies, drop counters, dialogs,
 * idle rewards and challenges. Where a player action changes state, the model applies it to the
 * local rules, sends the matching command without awaiting it, and then calls NotifyChanged, so
 * listeners see the new state before any reply. Currency and drop counter models only read. The
 * challenge model also acts by itself: it polls from construction on and moves to the next
 * challenge when the rules allow it.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Game.App.Prefs;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Brask.Reference;
using Brask.Rules.Drops;
using Brask.Rules.Progression;
using Brask.Rules.RuleSet;
using Platform.Engine.Tasks;
using Portable.Reference;
using Portable.Reference.Challenge;
using Portable.Reference.Gameplay.DropCounters;
using R3;

namespace Brask.Game.Meta.Model;

public interface ICurrencyMetaModel
{
    long GetQuantity(CurrencyRef currency);
    long GetLimit(CurrencyRef currency);
    TimeSpan GetTimeUntilNextRecover(CurrencyRef currency);
    TimeSpan GetTimeUntilFullRecover(CurrencyRef currency);
}

public sealed class CurrencyMetaModel : ICurrencyMetaModel
{
    private readonly IPlayRules _rules;

    public CurrencyMetaModel(IPlayRules rules) => _rules = rules;

    public long GetQuantity(CurrencyRef currency) => _rules.currencyRules.GetQuantity(currency);
    public long GetLimit(CurrencyRef currency) => _rules.currencyRules.GetLimit(currency);

    private long Passed(CurrencyRef currency) => _rules.persistent.GetTimePassed(currency);
    /// <summary>
    /// Zero marks a currency that does not recover with time; both recovery methods then return
    /// TimeSpan.Zero.
    /// </summary>
    private static int Interval(CurrencyRef currency) => currency is PersistentRef p ? p.interval : 0;

    public TimeSpan GetTimeUntilNextRecover(CurrencyRef currency)
    {
        var interval = Interval(currency);
        if (interval <= 0 || GetQuantity(currency) >= GetLimit(currency)) return TimeSpan.Zero;
        // The remainder drops the intervals already completed: with an interval of 300 s and 720 s
        // passed, 720 % 300 is 120, so 180 s are left. At an exact multiple the answer is a whole
        // interval, not zero.
        return TimeSpan.FromSeconds(interval - Passed(currency) % interval);
    }

    public TimeSpan GetTimeUntilFullRecover(CurrencyRef currency)
    {
        var interval = Interval(currency);
        var quantity = GetQuantity(currency);
        var limit = GetLimit(currency);
        if (interval == 0 || quantity >= limit) return TimeSpan.Zero;
        // Counts whole intervals for all missing units but one, plus the rest of the running
        // interval. With quantity 2, limit 5, interval 300 and 720 s passed, that is 300 * 2 + 300
        // - 120 = 780 s. The cast makes the product a double, so a very large limit cannot wrap
        // it.
        return TimeSpan.FromSeconds((double)interval * Math.Max(limit - quantity - 1, 0) + interval - Passed(currency) % interval);
    }
}

public interface IDropCountersMetaModel
{
    IEnumerable<(DropCounterRef counter, long count)> GetActiveCountersForRun(RegionRef? region, int room);
}

public sealed class DropCountersMetaModel : IDropCountersMetaModel
{
    private readonly IDropCounterRules _counters;
    private readonly IMetaProgressionRules _progression;

    public DropCountersMetaModel(IDropCounterRules counters, IMetaProgressionRules progression)
    {
        _counters = counters;
        _progression = progression;
    }

    /// <summary>
    /// Being an iterator, it does its work only while enumerated, and each new enumeration reads
    /// the counters and the region progress again.
    /// </summary>
    public IEnumerable<(DropCounterRef counter, long count)> GetActiveCountersForRun(RegionRef? region, int room)
    {
        foreach (var (counter, count) in _counters.GetCounters())
            if (IsCounterActive(counter, region, room)) yield return (counter, count);
    }

    /// <summary>A region's counter counts once its region is open and far enough, the running room included.</summary>
    public bool IsCounterActive(DropCounterRef counter, RegionRef? runRegion, int runRoom)
    {
        // Counters that are not tied to a region are active in every run.
        if (counter is not RegionSpecificDropCounterRef specific) return true;
        var region = specific.enableWhenRegionIsOpen!;
        // A locked region settles the answer before any progress is read, even if the run takes
        // place in it.
        if (!_progression.IsRegionUnlocked(region)) return false;
        var progress = _progression.GetRegionActualProgress(region);
        // Lets the running room raise the progress but never lower it. With progress 3, a required
        // room of 5 and a run in this region at room 5, the counter is active; the same run in
        // another region leaves it at 3 and inactive.
        if (runRegion == region && runRoom > progress) progress = runRoom;
        return progress >= specific.enableWhenRoomNumberIsPassed;
    }
}

public interface IDialogsMetaModel
{
    List<DialogRef> GetNotFinishedDialogs(DialogTypes type);
    bool IsFinished(DialogRef dialog);
    int CanFinish(DialogRef dialog);
    void Finish(DialogRef dialog);
}

public sealed class DialogsMetaModel : WithCompositeDisposable, IDialogsMetaModel
{
    private readonly IPlayRules _rules;
    private readonly IMetaCallbacks _callbacks;
    /// <summary>
    /// The object passed in must also implement IMetaProtocol, because Finish casts to it after the
    /// rules have already changed.
    /// </summary>
    private readonly IServerProtocol _protocol;

    public DialogsMetaModel(IPlayRules rules, IMetaCallbacks callbacks, IServerProtocol protocol)
    {
        _rules = rules;
        _callbacks = callbacks;
        _protocol = protocol;
    }

    public List<DialogRef> GetNotFinishedDialogs(DialogTypes type) => _rules.dialogs.GetNotFinishedDialogs(type);
    public bool IsFinished(DialogRef dialog) => _rules.dialogs.IsFinished(dialog);
    public int CanFinish(DialogRef dialog) => _rules.dialogs.CanFinish(dialog);

    public void Finish(DialogRef dialog)
    {
        _rules.dialogs.Finish(dialog);
        ((IMetaProtocol)_protocol).FinishDialog(dialog).Forget();
        _callbacks.NotifyChanged();
    }
}

public interface IGenericDialogMetaModel : IDisposable
{
    void ShowDialog(GenericDialogRef dialogRef, IReadOnlyDictionary<string, string>? parameters);
}

public sealed class GenericDialogsMetaModel : WithCompositeDisposable, IGenericDialogMetaModel
{
    private readonly ShowGenericDialog _show;

    public GenericDialogsMetaModel(ShowGenericDialog show) => _show = show;

    /// <summary>
    /// Returns as soon as the dialog is requested; the caller can neither await its closing nor
    /// cancel it through this model.
    /// </summary>
    public void ShowDialog(GenericDialogRef dialogRef, IReadOnlyDictionary<string, string>? parameters) =>
        _show(dialogRef, parameters, DialogsStack.bank, CancellationToken.None).Forget();
}

public interface IAfkRewardsModel
{
    IEnumerable<AfkRewardRef> afkRewardRefs { get; }
    TimeSpan clampedAfkTime { get; }
    TimeSpan maxAfkTime { get; }
    bool HasRewardsToConsume();
    IReadOnlyDictionary<EntityRefId, long> CalculateRewards();
    IReadOnlyDictionary<EntityRefId, long> Consume(bool cvaWatched);
}

public sealed class AfkRewardsModel : IAfkRewardsModel
{
    private readonly IPlayRules _rules;
    private readonly IServerProtocol _protocol;
    private readonly IMetaCallbacks _callbacks;

    public AfkRewardsModel(IPlayRules rules, IServerProtocol protocol, IMetaCallbacks callbacks)
    {
        _rules = rules;
        _protocol = protocol;
        _callbacks = callbacks;
    }

    public IEnumerable<AfkRewardRef> afkRewardRefs => _rules.afkRewards.afkRewardRefs;
    public TimeSpan maxAfkTime => TimeSpan.FromSeconds(_rules.configRef.maxAfkTimeSec);

    /// <summary>
    /// Time away counts only up to the configured maximum: with a maximum of 3600 s, 5000 s away
    /// reads as 3600 s.
    /// </summary>
    public TimeSpan clampedAfkTime
    {
        get
        {
            var passed = TimeSpan.FromSeconds(_rules.afkRewards.GetSecondsPassedSinceLastConsume());
            return passed > maxAfkTime ? maxAfkTime : passed;
        }
    }

    /// <summary>
    /// Entries with an amount of zero do not count, so a non-empty reward dictionary can still give
    /// false.
    /// </summary>
    public bool HasRewardsToConsume() => _rules.afkRewards.CalculateRewards().Any(r => r.Value > 0);
    public IReadOnlyDictionary<EntityRefId, long> CalculateRewards() => _rules.afkRewards.CalculateRewards();

    /// <summary>
    /// The same flag goes to the local rules and to the command, so both sides work out the rewards
    /// from the same input. The returned amounts are those the local rules gave.
    /// </summary>
    public IReadOnlyDictionary<EntityRefId, long> Consume(bool cvaWatched)
    {
        var given = _rules.afkRewards.Consume(cvaWatched);
        ((IMetaProtocol)_protocol).CollectAfkRewards(cvaWatched).Forget();
        _callbacks.NotifyChanged();
        return given;
    }
}

public interface IChallengesModel : IDisposable
{
    ChallengeRef? GetCurrentChallengeRef();
    int GetMilestoneProgress(int index);
    int GetCurrentMilestoneIndex();
    void ClaimMilestone(int index);
    bool IsMilestoneClaimed(int index);
    TimeSpan GetTimeToChallengeEnd();
    bool hasUnclaimedMilestones { get; }
    bool CanClaimMilestone(int index);
    string GetCurrentChallengeHash();
    bool CanAutoShowChallengeInfo(string hash);
    void SetChallengeInfoWasShown(string hash);
    bool AllMilestonesClaimed();
}

/// <summary>The current challenge, its milestones, and its rotation checked every second against the on-device server.</summary>
public sealed class ChallengesModel : WithCompositeDisposable, IChallengesModel
{
    private readonly IPlayRules _rules;
    private readonly IServerProtocol _protocol;
    private readonly IMetaCallbacks _callbacks;
    private readonly ILocalClientPrefs _prefs;

    /// <param name="everySecond">The second tick; by default the interface's shared one.</param>
    public ChallengesModel(IPlayRules rules, IServerProtocol protocol, IMetaCallbacks callbacks, ILocalClientPrefs prefs, IMetaEvents events,
        Func<Observable<long>>? everySecond = null)
    {
        _rules = rules;
        _protocol = protocol;
        _callbacks = callbacks;
        _prefs = prefs;
        // Runs once before the polling is set up, so a rotation that is already due does not wait
        // for the first poll.
        TryUpdateChallenge();
        var poll = Brask.Game.Ui.Collections.ObservableExtensions.Poll(events.changed, (everySecond ?? Brask.Game.Ui.Widgets.TimerUtility.EverySecond)());
        Add(poll.Subscribe(_ => TryUpdateChallenge()));
        // Notifies when the remaining time crosses below zero or comes back from it, since
        // GetCurrentChallengeRef changes its answer there. DistinctUntilChanged keeps the other
        // polls quiet, though the first value always passes.
        Add(poll.Select(_ => _rules.challenge.GetTimeToChallengeEnd() < TimeSpan.Zero).DistinctUntilChanged().Subscribe(_ => _callbacks.NotifyChanged()));
    }

    private void TryUpdateChallenge()
    {
        // With its on-device commands off the online server's challenge command throws at the call, which would
        // break building the models; the rotation then stays still, level with a server that cannot take it.
        if (_protocol is Transport.QuolmServerProtocol { sendsOnDeviceCommands: false }) return;
        // The second call performs the rotation and runs only if the first allows it; the command
        // and the notification follow only if it reports a change.
        if (_rules.challenge.CanUpdateChallenge() && _rules.challenge.UpdateCurrentChallenge())
        {
            ((IMetaProtocol)_protocol).UpdateChallenge().Forget();
            _callbacks.NotifyChanged();
        }
    }

    /// <summary>
    /// A challenge with exactly zero time left is still current; only a negative time hides it,
    /// matching the test polled in the constructor.
    /// </summary>
    public ChallengeRef? GetCurrentChallengeRef() =>
        _rules.challenge.GetCurrentChallengeRef() is { } c && _rules.challenge.GetTimeToChallengeEnd() >= TimeSpan.Zero ? c : null;

    public int GetMilestoneProgress(int index)
    {
        var challenge = GetCurrentChallengeRef();
        if (challenge is null) return 0;
        var current = GetCurrentMilestoneIndex();
        // Milestones before the current one report their full target, later ones report 0, and
        // only the current one asks the rules. With current index 2, index 1 gives its targetCount
        // and index 3 gives 0. A passed index missing from the challenge makes First throw.
        if (index < current) return challenge.milestones!.First(m => m.index == index).targetCount;
        return index > current ? 0 : _rules.challenge.GetCurrentMilestoneProgress();
    }

    public int GetCurrentMilestoneIndex() => _rules.challenge.GetCurrentMilestoneIndex();

    public void ClaimMilestone(int index)
    {
        _rules.challenge.ClaimMilestone(index);
        ((IMetaProtocol)_protocol).ClaimChallengeMilestone(index).Forget();
        _callbacks.NotifyChanged();
    }

    public bool IsMilestoneClaimed(int index) => _rules.challenge.IsMilestoneClaimed(index);
    public TimeSpan GetTimeToChallengeEnd() => _rules.challenge.GetTimeToChallengeEnd();

    /// <summary>
    /// Tests for a current challenge first, because CanClaimMilestone dereferences it without a
    /// check.
    /// </summary>
    public bool hasUnclaimedMilestones => GetCurrentChallengeRef() is { } c && c.milestones!.Any(m => CanClaimMilestone(m.index));

    /// <summary>
    /// Call only while a challenge is current and with an index it contains; otherwise it throws.
    /// </summary>
    public bool CanClaimMilestone(int index)
    {
        var milestone = GetCurrentChallengeRef()!.milestones!.First(m => m.index == index);
        if (GetMilestoneProgress(index) < milestone.targetCount) return false;
        return !IsMilestoneClaimed(index);
    }

    /// <summary>
    /// Dots become underscores, so "a.b" gives "a_b". Use this form for both methods below, as the
    /// preference key is built from the exact string.
    /// </summary>
    public string GetCurrentChallengeHash() => _rules.challenge.GetCurrentChallengeHash().Replace(".", "_");
    /// <summary>
    /// The flag is stored per hash, so a challenge with a new hash can show its info again; a
    /// missing flag means not shown yet.
    /// </summary>
    public bool CanAutoShowChallengeInfo(string hash) => !_prefs.GetBool("challengeAutoShow" + hash, false);
    public void SetChallengeInfoWasShown(string hash) => _prefs.SetBool("challengeAutoShow" + hash, true);

    public bool AllMilestonesClaimed()
    {
        var challenge = GetCurrentChallengeRef();
        // With no current challenge there is nothing left to claim, so the answer is true.
        if (challenge is null) return true;
        // DefaultIfEmpty keeps Max from throwing on a challenge without milestones; the last index
        // is then 0.
        var last = challenge.milestones!.Select(m => m.index).DefaultIfEmpty(0).Max();
        return GetCurrentMilestoneIndex() == last && !hasUnclaimedMilestones;
    }
}
