/*
 * Gives landing tests a model whose levels, regions and unlocks are plain fields, and a battle
 * starter that only reports its calls. The same state can be read directly or through the meta
 * model that Meta builds, whose progression calls come back to this object, so both views agree
 * and share one change signal. Writing a field signals nothing: a test that edits one calls
 * Changed afterwards.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Startup;
using Brask.Game.Ui.Meta.Landing;
using Common;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Ui.Meta;

/// <summary>A landing model with plain fields; every registration signals a change, as the real model does.</summary>
public sealed class FakeLandingMetaModel : ILandingMetaModel
{
    /// <summary>
    /// Replays the latest signal, and the constructor sends one, so a subscriber is notified on
    /// subscribing even before anything changes.
    /// </summary>
    private readonly ReplaySubject<Unit> _changed = new(1);

    public FakeLandingMetaModel() => _changed.OnNext(Unit.Default);

    public int lastFanfareLevel = 1;
    public int currentLevel = 1;
    public List<RegionRef> regions = new();
    public HashSet<RegionRef> shown = new();
    public HashSet<RegionRef> unlocked = new();

    public Observable<Unit> changed => _changed;
    public void Changed() => _changed.OnNext(Unit.Default);

    public int GetLastFanfareLevel() => lastFanfareLevel;
    public int GetCurrentLevel() => currentLevel;
    public void AdvanceFanfareLevel(int level) { lastFanfareLevel = level; Changed(); }
    public IReadOnlyList<RegionRef> ListRegions() => regions.OrderBy(r => r.orderN).ToList();
    public bool IsFanfareShown(RegionRef region) => shown.Contains(region);
    public bool IsRegionUnlocked(RegionRef region) => unlocked.Contains(region);
    public void RegisterRegionFanfareShown(RegionRef region) { shown.Add(region); Changed(); }
    /// <summary>The meta model over this one, as the landing background reads it: these changes and this progression, the given chest awards.</summary>
    public IMetaModel Meta(Observable<ChestClaimResult>? awarded = null) => FakeMeta.Create(_changed,
        ("progression", () => Fake<IMetaProgressionMetaModel>.Create(
            ("GetLastFanfareLevel", _ => GetLastFanfareLevel()),
            ("GetCurrentLevel", _ => GetCurrentLevel()),
            ("AdvanceFanfareLevel", a => { AdvanceFanfareLevel((int)a[0]!); return true; }),
            ("ListRegions", _ => ListRegions()),
            ("IsFanfareShown", a => IsFanfareShown((RegionRef)a[0]!)),
            ("IsRegionUnlocked", a => IsRegionUnlocked((RegionRef)a[0]!)),
            ("RegisterRegionFanfareShown", a => { RegisterRegionFanfareShown((RegionRef)a[0]!); return null; }))),
        ("chestDistributors", () => Fake<IChestDistributorsModel>.Create(("get_onChestAwarded", _ => awarded ?? Observable.Never<ChestClaimResult>()))),
        ("reference", () => Brask.Game.Tests.Meta.Model.MetaRig.Reference));

    /// <summary>
    /// The last unlocked region by orderN, or the first region when none is unlocked; null when
    /// there are no regions.
    /// </summary>
    public RegionRef? GetSelectedRegion() => ListRegions().LastOrDefault(IsRegionUnlocked) ?? ListRegions().FirstOrDefault();
    /// <summary>Every level-reward request, as (previous, achieved).</summary>
    public readonly List<(int Previous, int Achieved)> levelRewardRequests = new();

    /// <summary>The merged level rewards handed out; without them, 100 coins per level.</summary>
    public IReadOnlyDictionary<Brask.Reference.EntityRefId, long>? levelRewards;

    /// <summary>
    /// The request is logged before the answer is chosen, so it is seen with set rewards too. By
    /// default going from level 1 to 4 gives 100 * 3 = 300.
    /// </summary>
    public IReadOnlyDictionary<Brask.Reference.EntityRefId, long> GetLevelRewards(int previous, int achieved)
    {
        levelRewardRequests.Add((previous, achieved));
        return levelRewards ?? new Dictionary<Brask.Reference.EntityRefId, long> { [new Brask.Reference.EntityRefId("sc")] = 100 * (achieved - previous) };
    }
}

/// <summary>A battle starter whose run flag the test sets; starting does nothing.</summary>
public sealed class FakeStarter(ReadOnlyReactiveProperty<bool> started, Action<GameplayState.Part, RegionRef>? onStart = null) : IOfflineGameplayStarter
{
    /// <summary>
    /// Passes only the part and region to the callback, if there is one. The started flag does not
    /// change here; it belongs to whoever supplied it.
    /// </summary>
    public void Start(GameplayState.Part part, RegionRef region, GameplayState? saved, MapRef? map, string? weaponId, string? scenarioId) => onStart?.Invoke(part, region);
    public ReadOnlyReactiveProperty<bool> gameStarted => started;
}
