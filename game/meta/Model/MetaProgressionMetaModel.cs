/*
 * Puts the player's progression in front of the menus: level and XP, summed level rewards, the
 * talent chains, and which region to show. Questions go to the rules, which hold the progression
 * state. A change is applied to the rules first and, if they accept it, sent to the server without
 * waiting for the answer; several of the commands then raise the change event so the menus read
 * again. The object itself remembers the last fanfare level, the sorted region list and the region
 * choice, so these live as long as it does.
 */
using Brask.Threading;
using Brask.Demk.Meta.Protocol;
using Brask.Game.Services.Analytics;
using EcoSource = Brask.Rules.Analytics.EcoSource;
using IEcoAnalytics = Brask.Rules.Analytics.IEcoAnalytics;
using Brask.Reference;
using Brask.Rules.RuleSet;
using Platform.Engine.Tasks;
using Portable.Reference;

namespace Brask.Game.Meta.Model;

public interface IMetaProgressionMetaModel
{
    int GetCurrentLevel();
    int GetLastFanfareLevel();
    float GetLevelupProgression();
    long GetCurrentXp();
    IReadOnlyDictionary<EntityRefId, long> GetLevelReward(int levelFrom, int levelTo);
    IEnumerable<TalentRef> GetAllTalents();
    bool IsTalentPurchased(TalentRef talent);
    bool IsTalentAvailable(TalentRef talent);
    bool CanPurchaseTalent(TalentRef talent);
    bool TryPurchaseTalent(TalentRef talent, bool commit);
    bool HasAvailableTalentToPurchase();
    bool CheckTalentsReminderCounter();
    void IncrementTalentsReminderCounter();
    bool AdvanceFanfareLevel(int level);
    int GetRegionActualProgress(RegionRef region);
    int GetRegionAwardedProgress(RegionRef region);
    bool AwardRegionProgress(RegionRef region, int progress);
    RegionRef? GetSelectedRegion();
    IEnumerable<RegionRef> ListRegions();
    bool IsFanfareShown(RegionRef region);
    void RegisterRegionFanfareShown(RegionRef region);
    bool IsRegionUnlocked(RegionRef region);
    void SetSelectedRegion(RegionRef region);
}

/// <summary>Level, level rewards, regions and talents; the menu's region choice lives here for one meta scope.</summary>
public sealed class MetaProgressionMetaModel : IMetaProgressionMetaModel
{
    private readonly IMetaCallbacks _callbacks;
    private readonly IPlayRules _rules;
    private readonly IMetaProtocol _protocol;
    private readonly IEcoAnalytics? _analytics;
    /// <summary>
    /// Copy of the rules' value, read once in the constructor; AdvanceFanfareLevel writes both,
    /// which keeps them equal.
    /// </summary>
    private int _lastFanfareLevel;
    /// <summary>
    /// The explicit choice made through SetSelectedRegion. Null until then; once set, it wins over
    /// _currentRegion.
    /// </summary>
    private RegionRef? _selectedRegion;
    /// <summary>
    /// Cached default choice: the first region not yet completed, or the last region when all are.
    /// GetSelectedRegion works it out again once this region is completed.
    /// </summary>
    private RegionRef? _currentRegion;
    private RegionRef? _lastRegion;
    private RegionRef[]? _allRegions;

    public MetaProgressionMetaModel(IMetaCallbacks callbacks, IPlayRules rules, IMetaProtocol protocol, IEcoAnalytics? analytics)
    {
        _callbacks = callbacks;
        _rules = rules;
        _protocol = protocol;
        _analytics = analytics;
        _lastFanfareLevel = rules.metaProgressionRules.GetLastFanfarePlayerLevel();
    }

    private Brask.Rules.Progression.IMetaProgressionRules Rules => _rules.metaProgressionRules;

    /// <summary>
    /// Sorted on first use and then kept. Regions with equal orderN stay in reference order: orderN
    /// values 2, 1, 1 come out as the second, third and first entry.
    /// </summary>
    private RegionRef[] allRegions => _allRegions ??=
        _rules.reference.GetAll<RegionRef>().Select((r, i) => (r, i)).OrderBy(t => t.r.orderN).ThenBy(t => t.i).Select(t => t.r).ToArray();

    public int GetCurrentLevel() => Rules.GetPlayerLevel();
    public int GetLastFanfareLevel() => _lastFanfareLevel;
    public float GetLevelupProgression() => Rules.GetProgressToNextLevel();
    public long GetCurrentXp() => _rules.gameState.metaProgression?.currentXP ?? 0;

    /// <summary>Level L's reward is the rules' reward at L - 2: level 2 is the first one reached.</summary>
    public IReadOnlyDictionary<EntityRefId, long> GetLevelReward(int levelFrom, int levelTo)
    {
        var sum = new Dictionary<EntityRefId, long>();
        // Both ends are included, and amounts of the same item are added up. From 2 to 4 the rules
        // are asked for 0, 1 and 2; if levelFrom is above levelTo, the result is empty.
        for (var level = levelFrom; level <= levelTo; level++)
            foreach (var (id, count) in Rules.GetLevelReward(level - 2))
                sum[id] = sum.GetValueOrDefault(id) + count;
        return sum;
    }

    public IEnumerable<TalentRef> GetAllTalents() => Rules.GetTalents();
    public bool IsTalentPurchased(TalentRef talent) => Rules.IsTalentPurchased(talent);

    /// <summary>
    /// Talents form two chains, premium and not, linked by sortingOrder. A talent with sortingOrder
    /// 3 needs the one with 2 in its own chain purchased; where no such predecessor exists, the
    /// required level alone decides. The price is not looked at here.
    /// </summary>
    public bool IsTalentAvailable(TalentRef talent)
    {
        if (GetCurrentLevel() < talent.requiredLevel) return false;
        var predecessor = GetAllTalents().FirstOrDefault(t => t.isPremium == talent.isPremium && t.sortingOrder == talent.sortingOrder - 1);
        return predecessor is null || IsTalentPurchased(predecessor);
    }

    public bool CanPurchaseTalent(TalentRef talent) => Rules.CanPurchaseTalent(talent);

    public bool TryPurchaseTalent(TalentRef talent, bool commit)
    {
        if (!Rules.TryPurchaseTalent(talent, commit)) return false;
        // Without commit the caller gets just the rules' answer: nothing is sent, notified or
        // logged.
        if (!commit) return true;
        _protocol.TryPurchaseTalent(talent).Forget();
        _callbacks.NotifyChanged();
        // Items the reference cannot resolve are left out of the logged cost, and a missing cost
        // logs as an empty list. The nullable pair is needed because KeyValuePair is a struct and
        // could not otherwise mark a miss.
        var cost = (talent.purchaseCost ?? new()).Select(p => _rules.reference.Find<EntityRef>(p.Key) is { } r ? new KeyValuePair<EntityRef, long>(r, p.Value) : (KeyValuePair<EntityRef, long>?)null)
            .Where(p => p.HasValue).Select(p => p!.Value).ToList();
        _analytics?.StartEcoTransaction(EcoSource.Talent).LogItemsSpent(cost, talent.id.id ?? "");
        return true;
    }

    public bool HasAvailableTalentToPurchase() =>
        GetAllTalents().Any(t => !IsTalentPurchased(t) && IsTalentAvailable(t) && CanPurchaseTalent(t));

    public bool CheckTalentsReminderCounter() => _rules.talentsReminder.CheckCounter();

    public void IncrementTalentsReminderCounter()
    {
        _rules.talentsReminder.IncrementCounter();
        // Unlike the other commands, a failure here is raised as an unhandled error rather than logged.
        _protocol.IncrementTalentsReminderCounter().RaiseFailureOnContext();
        _callbacks.NotifyChanged();
    }

    /// <summary>
    /// Returns true when the level differs from the remembered one, so a caller can play the
    /// fanfare once per level. The test is for equality, so a lower level is accepted too.
    /// </summary>
    public bool AdvanceFanfareLevel(int level)
    {
        if (level == _lastFanfareLevel) return false;
        _lastFanfareLevel = level;
        Rules.SetFanfarePlayerLevel(level);
        _protocol.MarkLevelFanfareShown(level).Forget();
        return true;
    }

    public int GetRegionActualProgress(RegionRef region) => Rules.GetRegionActualProgress(region);
    public int GetRegionAwardedProgress(RegionRef region) => Rules.GetRegionAwardedProgress(region);

    public bool AwardRegionProgress(RegionRef region, int progress)
    {
        if (!Rules.AwardRegionProgress(region, progress)) return false;
        _protocol.AwardRegionProgress(region, progress).Forget();
        return true;
    }

    public RegionRef? GetSelectedRegion()
    {
        // With regions A, B, C and A completed, this gives B; when B is completed the next call
        // moves to C. Once C is the current region it stays, completed or not, without another
        // scan. With no regions at all the result is null.
        _lastRegion ??= allRegions.LastOrDefault();
        if (_currentRegion is null || (_currentRegion != _lastRegion && Rules.IsRegionCompleted(_currentRegion)))
            _currentRegion = allRegions.FirstOrDefault(r => !Rules.IsRegionCompleted(r)) ?? _lastRegion;
        return _selectedRegion ?? _currentRegion;
    }

    public IEnumerable<RegionRef> ListRegions() => allRegions;
    public bool IsFanfareShown(RegionRef region) => Rules.IsFanfareShown(region);

    public void RegisterRegionFanfareShown(RegionRef region)
    {
        Rules.RegisterRegionFanfareShown(region);
        _protocol.RegisterRegionFanfareShown(region).Forget();
        _callbacks.NotifyChanged();
    }

    public bool IsRegionUnlocked(RegionRef region) => Rules.IsRegionUnlocked(region);

    public void SetSelectedRegion(RegionRef region)
    {
        // A locked region is ignored silently: the earlier choice stays and no change event is
        // raised. An accepted choice is kept in this object and not sent to the server.
        if (!IsRegionUnlocked(region)) return;
        _selectedRegion = region;
        _callbacks.NotifyChanged();
    }
}
