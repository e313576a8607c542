using Brask.Reference;
using Portable.Reference;
using Brask.Rules.RuleSet;
using R3;

namespace Brask.Game.Ui.Meta.Landing;

/// <summary>What the landing screens read of the meta model: progression and fanfare bookkeeping.</summary>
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

    /// <summary>The level rewards of the levels after <paramref name="previous"/> up to <paramref name="achieved"/>, merged.</summary>
    IReadOnlyDictionary<EntityRefId, long> GetLevelRewards(int previous, int achieved);
}

/// <summary>
/// The landing model over the client's rules. With the meta model, progression goes through its progression model
/// (which tells the server and signals every change, and keeps the region choice for the meta scope); without it,
/// changes made through this model are signalled and the region choice lasts as long as this model.
/// </summary>
public sealed class RulesLandingMetaModel : ILandingMetaModel, Regions.IRegionSelectMetaModel, IDisposable
{
    private readonly IPlayRules _rules;
    private readonly Brask.Game.Meta.Model.IMetaModel? _meta;
    private readonly ReplaySubject<Unit> _changed = new(1);
    private RegionRef? _selected;

    public RulesLandingMetaModel(IPlayRules rules, Brask.Game.Meta.Model.IMetaModel? meta = null)
    {
        _rules = rules;
        _meta = meta;
        _changed.OnNext(Unit.Default);
    }

    private Brask.Game.Meta.Model.IMetaProgressionMetaModel? Progression => _meta?.progression;

    public Observable<Unit> changed => _meta?.changed ?? _changed;

    public int GetLastFanfareLevel() => Progression?.GetLastFanfareLevel() ?? _rules.metaProgressionRules.GetLastFanfarePlayerLevel();
    public int GetCurrentLevel() => _rules.metaProgressionRules.GetPlayerLevel();

    public void AdvanceFanfareLevel(int level)
    {
        if (Progression is { } progression)
        {
            progression.AdvanceFanfareLevel(level);
            return;
        }
        _rules.metaProgressionRules.SetFanfarePlayerLevel(level);
        _changed.OnNext(Unit.Default);
    }

    public IReadOnlyList<RegionRef> ListRegions() =>
        Progression?.ListRegions().ToList() ?? _rules.reference.GetAll<RegionRef>().OrderBy(r => r.orderN).ToList();

    public bool IsFanfareShown(RegionRef region) => _rules.metaProgressionRules.IsFanfareShown(region);
    public bool IsRegionUnlocked(RegionRef region) => _rules.metaProgressionRules.IsRegionUnlocked(region);

    public void RegisterRegionFanfareShown(RegionRef region)
    {
        if (Progression is { } progression)
        {
            progression.RegisterRegionFanfareShown(region);
            return;
        }
        _rules.metaProgressionRules.RegisterRegionFanfareShown(region);
        _changed.OnNext(Unit.Default);
    }

    /// <summary>The progression model's choice; without it, the region picked here while it is unlocked, else the last
    /// unlocked region in order, or the first region when none is unlocked.</summary>
    public RegionRef? GetSelectedRegion()
    {
        if (Progression is { } progression) return progression.GetSelectedRegion();
        var regions = ListRegions();
        if (_selected is { } picked && regions.FirstOrDefault(r => Equals(r.id, picked.id)) is { } listed && IsRegionUnlocked(listed))
            return listed;
        return regions.LastOrDefault(IsRegionUnlocked) ?? regions.FirstOrDefault();
    }

    public void SetSelectedRegion(RegionRef region)
    {
        if (Progression is { } progression)
        {
            progression.SetSelectedRegion(region);
            return;
        }
        _selected = region;
        _changed.OnNext(Unit.Default);
    }

    public int GetRegionActualProgress(RegionRef region) => _rules.metaProgressionRules.GetRegionActualProgress(region);

    public IReadOnlyDictionary<EntityRefId, long> GetLevelRewards(int previous, int achieved)
    {
        var merged = new Dictionary<EntityRefId, long>();
        // A player starts at level 1, so the first level record holds the rewards of level 2.
        for (var level = previous + 1; level <= achieved; level++)
            foreach (var (id, count) in _rules.metaProgressionRules.GetLevelReward(level - 2))
                merged[id] = merged.GetValueOrDefault(id) + count;
        return merged;
    }

    public void Dispose() => _changed.Dispose();
}
