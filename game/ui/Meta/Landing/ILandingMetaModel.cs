using Brask.Reference;
using Portable.Reference;
using Brask.Rules.RuleSet;
using R3;

namespace Brask.Game.Ui.Meta.Landing;

/// <summary>What the landing screens read of the meta model: progression, fanfare bookkeeping and the top panel's counts.</summary>
public interface ILandingMetaModel
{
    /// <summary>Replays its last signal to a new subscriber.</summary>
    Observable<Unit> changed { get; }

    int GetLastFanfareLevel();
    int GetCurrentLevel();
    void AdvanceFanfareLevel(int level);

    /// <summary>All regions ascending by <c>orderN</c>.</summary>
    IReadOnlyList<RegionRef> ListRegions();
    bool IsFanfareShown(RegionRef region);
    bool IsRegionUnlocked(RegionRef region);
    void RegisterRegionFanfareShown(RegionRef region);
    RegionRef? GetSelectedRegion();

    long GetSoftCurrency();
    long GetLives();
    bool AreLivesInfinite();
    float GetProgressToNextLevel();

    /// <summary>The level rewards of the levels after <paramref name="previous"/> up to <paramref name="achieved"/>, merged.</summary>
    IReadOnlyDictionary<EntityRefId, long> GetLevelRewards(int previous, int achieved);

    /// <summary>The pause between two card reveals and the close delay of the level-up fanfare.</summary>
    (TimeSpan StartDelay, TimeSpan Step) GetFanfareDelays();
}

/// <summary>
/// The landing model over the client's rules. Every change made through it is signalled; changes made elsewhere are
/// seen when the menu is next built, which happens after every run.
/// </summary>
public sealed class RulesLandingMetaModel : ILandingMetaModel, Regions.IRegionSelectMetaModel, IDisposable
{
    private readonly IPlayRules _rules;
    private readonly ReplaySubject<Unit> _changed = new(1);
    // Held for this menu only; replaced by the progression model's stored selection.
    private RegionRef? _selected;

    public RulesLandingMetaModel(IPlayRules rules)
    {
        _rules = rules;
        _changed.OnNext(Unit.Default);
    }

    public Observable<Unit> changed => _changed;

    public int GetLastFanfareLevel() => _rules.metaProgressionRules.GetLastFanfarePlayerLevel();
    public int GetCurrentLevel() => _rules.metaProgressionRules.GetPlayerLevel();

    public void AdvanceFanfareLevel(int level)
    {
        _rules.metaProgressionRules.SetFanfarePlayerLevel(level);
        _changed.OnNext(Unit.Default);
    }

    public IReadOnlyList<RegionRef> ListRegions() => _rules.reference.GetAll<RegionRef>().OrderBy(r => r.orderN).ToList();
    public bool IsFanfareShown(RegionRef region) => _rules.metaProgressionRules.IsFanfareShown(region);
    public bool IsRegionUnlocked(RegionRef region) => _rules.metaProgressionRules.IsRegionUnlocked(region);

    public void RegisterRegionFanfareShown(RegionRef region)
    {
        _rules.metaProgressionRules.RegisterRegionFanfareShown(region);
        _changed.OnNext(Unit.Default);
    }

    /// <summary>The region picked on the region select screen while it is unlocked; else the last unlocked region in order,
    /// or the first region when none is unlocked.</summary>
    public RegionRef? GetSelectedRegion()
    {
        var regions = ListRegions();
        if (_selected is { } picked && regions.FirstOrDefault(r => Equals(r.id, picked.id)) is { } listed && IsRegionUnlocked(listed))
            return listed;
        return regions.LastOrDefault(IsRegionUnlocked) ?? regions.FirstOrDefault();
    }

    public void SetSelectedRegion(RegionRef region)
    {
        _selected = region;
        _changed.OnNext(Unit.Default);
    }

    public int GetRegionActualProgress(RegionRef region) => _rules.metaProgressionRules.GetRegionActualProgress(region);

    public long GetSoftCurrency() =>
        _rules.configRef.currencySc is { } sc ? _rules.currencyRules.GetQuantity(sc) : 0;

    public long GetLives() => _rules.lives.GetCount();
    public bool AreLivesInfinite() => _rules.lives.AreInfinite();
    public float GetProgressToNextLevel() => _rules.metaProgressionRules.GetProgressToNextLevel();

    public IReadOnlyDictionary<EntityRefId, long> GetLevelRewards(int previous, int achieved)
    {
        var merged = new Dictionary<EntityRefId, long>();
        // A player starts at level 1, so the first level record holds the rewards of level 2.
        for (var level = Math.Max(previous + 1, 2); level <= achieved; level++)
            foreach (var (id, count) in _rules.metaProgressionRules.GetLevelReward(level - 2))
                merged[id] = merged.GetValueOrDefault(id) + count;
        return merged;
    }

    public (TimeSpan StartDelay, TimeSpan Step) GetFanfareDelays()
    {
        var xp = _rules.configRef.metaProgressExperience;
        return (TimeSpan.FromMilliseconds(xp?.levelupFanfareAnimationStartDelayMS ?? 500), TimeSpan.FromMilliseconds(xp?.levelupFanfareAnimationStepMS ?? 200));
    }

    public void Dispose() => _changed.Dispose();
}
