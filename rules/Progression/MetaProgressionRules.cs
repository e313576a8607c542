/*
 * Derives the player level from stored experience and keeps the talent and region records beside
 * it. Experience enters through AddXp, passes through the inventory and comes back to Give, which
 * raises the total, pays the reward of each level crossed and then reports the new level. The
 * level itself is not stored: it is worked out on request from the experience total and the sorted
 * level records. Region queries read a record without creating one, while the writing methods
 * create it on first use.
 */
using Brask.Reference;
using Brask.Rules.Inventory;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Portable.Reference;

namespace Brask.Rules.Progression;

public interface IMetaProgressionRules
{
    int GetPlayerLevel();
    int GetLastFanfarePlayerLevel();
    void SetFanfarePlayerLevel(int level);
    long GetCurrentXPAmount();
    float GetProgressToNextLevel();
    bool IsFanfareShown(RegionRef regionRef);
    void RegisterRegionFanfareShown(RegionRef regionRef);
    bool IsRegionUnlocked(RegionRef regionRef);
    int GetRegionActualProgress(RegionRef regionRef);
    bool RecordRegionProgress(RegionRef regionRef, int progress);
    int GetRegionAwardedProgress(RegionRef regionRef);
    bool AwardRegionProgress(RegionRef regionRef, int progress);
    IReadOnlyList<TalentRef> GetTalents();
    IReadOnlyList<TalentRef> GetPurchasedTalents();
    IReadOnlyDictionary<EntityRefId, long> GetLevelReward(int levelIndex);
    IInventoryGiveReport AddXp(long xp);
    bool IsTalentPurchased(TalentRef talentRef);
    bool CanPurchaseTalent(TalentRef talentRef);
    bool TryPurchaseTalent(TalentRef talentRef, bool commit);
    bool IsRegionCompleted(RegionRef regionRef);
}

/// <summary>
/// Experience, player levels and their rewards, talents, and each region's progress. Also the inventory storage
/// of experience: experience arrives as an ordinary give. A player starts at level 1; the first level record
/// describes level 2.
/// </summary>
public sealed class MetaProgressionRules : IMetaProgressionRules, IInventoryStorage<MetaExperienceRef>
{
    public const string XpId = "xp";

    private readonly IPlayRules _playRules;
    private readonly IEventReceiver _eventReceiver;
    private List<MetaLevelRef>? _levelsCache;
    private List<TalentRef>? _talentsCache;

    public MetaProgressionRules(IPlayRules playRules, IEventReceiver eventReceiver)
    {
        _playRules = playRules;
        _eventReceiver = eventReceiver;
    }

    private MetaProgressionState progression => _playRules.gameState.metaProgression;

    // OrderBy is a stable sort: equal orderN keep the database order.
    private List<MetaLevelRef> levels => _levelsCache ??= _playRules.reference.GetAll<MetaLevelRef>().OrderBy(l => l.orderN).ToList();

    private List<TalentRef> talents => _talentsCache ??= _playRules.reference.GetAll<TalentRef>().ToList();

    /// <summary>
    /// Searches from the highest record down and returns the first one the experience reaches, or
    /// -1 below the first threshold. With thresholds 100 and 250, 120 experience gives index 0,
    /// which GetPlayerLevel turns into level 2.
    /// </summary>
    private int LevelIndex()
    {
        for (var i = levels.Count - 1; i >= 0; i--)
            if (levels[i].requiredPoints <= progression.currentXP) return i;
        return -1;
    }

    public int GetPlayerLevel() => LevelIndex() + 2;

    public int GetLastFanfarePlayerLevel() => progression.fanfareLevel;

    public void SetFanfarePlayerLevel(int level) => progression.fanfareLevel = level;

    public long GetCurrentXPAmount() => progression.currentXP;

    public float GetProgressToNextLevel()
    {
        // Measures from the current threshold, or from 0 at level 1, to the next one. With
        // thresholds 100 and 250, 130 experience gives 30 / 150 = 0.2. On the last level upper
        // falls back to 0, so the difference is below 1 and the result is 0.
        var index = LevelIndex();
        var lower = index >= 0 ? levels[index].requiredPoints : 0;
        var upper = index + 1 < levels.Count ? levels[index + 1].requiredPoints : 0;
        if (upper - lower < 1) return 0;
        return (float)(progression.currentXP - lower) / (float)(upper - lower);
    }

    /// <summary>
    /// Takes the zero-based position in the sorted levels, not a player level: index 0 is the
    /// reward for reaching level 2. An index outside the list throws.
    /// </summary>
    public IReadOnlyDictionary<EntityRefId, long> GetLevelReward(int levelIndex) => levels[levelIndex].rewards!;

    /// <summary>Gives experience of the record "xp"; when that is the experience record, the give reaches the storage below.</summary>
    public IInventoryGiveReport AddXp(long xp) => _playRules.inventory.Give(new EntityRefId(XpId), xp);

    public bool CanTake(MetaExperienceRef item, long count) => false;

    public void FillDetailedTakeReport(MetaExperienceRef item, long count, IInventoryTakeReporter reporter) => reporter.NotSupported();

    public void Take(MetaExperienceRef item, long count) => throw new NotSupportedException();

    public void Give(MetaExperienceRef item, long count, IInventoryGiveReporter reporter)
    {
        // The index is read on both sides of the addition because one give can cross several
        // levels. With thresholds 100 and 250, going from 80 to 280 moves it from -1 to 1, so
        // rewards 0 and 1 are both paid through the same reporter.
        var before = LevelIndex();
        progression.currentXP += count;
        var after = LevelIndex();
        if (after <= before) return;
        for (var index = before + 1; index <= after; index++)
            _playRules.inventory.Give(levels[index].rewards!, reporter);
        // Passes the record index, which is two below the player level it stands for.
        _eventReceiver.OnPlayerLevelChanged(after);
    }

    // ---- talents

    public IReadOnlyList<TalentRef> GetTalents() => talents;

    public IReadOnlyList<TalentRef> GetPurchasedTalents() => talents.Where(IsTalentPurchased).ToList();

    public bool IsTalentPurchased(TalentRef talentRef) => progression.purchasedTalents.Contains(talentRef.id);

    /// <summary>A talent already bought is not refused here: the screens ask <see cref="IsTalentPurchased"/> first.</summary>
    public bool CanPurchaseTalent(TalentRef talentRef) =>
        GetPlayerLevel() >= talentRef.requiredLevel
        && _playRules.inventory.CanTake(talentRef.purchaseCost!);

    public bool TryPurchaseTalent(TalentRef talentRef, bool commit)
    {
        // Without commit this is a dry run that only answers whether the purchase is possible.
        // With commit, a refused purchase returns false here, before anything is taken.
        if (!CanPurchaseTalent(talentRef) || !commit) return CanPurchaseTalent(talentRef);
        _playRules.inventory.Take(talentRef.purchaseCost!);
        progression.purchasedTalents.Add(talentRef.id);
        _eventReceiver.OnTalentPurchased();
        return true;
    }

    // ---- regions

    private RegionProgressState? Find(RegionRef region) => _playRules.gameState.regionAwardedProgress.GetValueOrDefault(region.id);

    private RegionProgressState Ensure(RegionRef region)
    {
        var map = _playRules.gameState.regionAwardedProgress;
        if (!map.TryGetValue(region.id, out var record)) map.Add(region.id, record = new RegionProgressState());
        return record;
    }

    private static int RoomCount(RegionRef region) => region.rooms!.Count;

    /// <summary>
    /// Recording does not cap progress at the room count, so the cap is applied on reading.
    /// </summary>
    public int GetRegionActualProgress(RegionRef regionRef) => Find(regionRef) is { } record ? Math.Min(record.achievedProgress, RoomCount(regionRef)) : 0;

    /// <summary>
    /// A region with no rooms counts as completed at once, as 0 &gt;= 0.
    /// </summary>
    public bool IsRegionCompleted(RegionRef regionRef) => GetRegionActualProgress(regionRef) >= RoomCount(regionRef);

    /// <summary>
    /// The region's own shown fanfare keeps it open even if the required region stops being
    /// complete, for instance after gaining rooms.
    /// </summary>
    public bool IsRegionUnlocked(RegionRef regionRef) =>
        regionRef.requiredRef is null || IsRegionCompleted(regionRef.requiredRef) || IsFanfareShown(regionRef);

    public bool RecordRegionProgress(RegionRef regionRef, int progress)
    {
        var record = Ensure(regionRef);
        // Progress only rises here; an equal or lower value is ignored.
        if (record.achievedProgress >= progress) return false;
        record.achievedProgress = progress;
        return true;
    }

    public int GetRegionAwardedProgress(RegionRef regionRef) => Find(regionRef)?.awardedProgress ?? 0;

    public bool AwardRegionProgress(RegionRef regionRef, int progress)
    {
        var record = Ensure(regionRef);
        var rooms = RoomCount(regionRef);
        // An award above the room count is only cut back: the progress argument plays no part in
        // this call, and true reports the stored change.
        if (record.awardedProgress > rooms)
        {
            // Newer data gave the region fewer rooms.
            record.awardedProgress = rooms;
            if (record.achievedProgress > rooms) record.achievedProgress = rooms;
            return true;
        }
        // With 5 rooms and 3 awarded, progress 8 is cut to 5 and stored; the same call again finds
        // 5 already awarded and returns false.
        var target = Math.Min(progress, rooms);
        if (record.awardedProgress >= target) return false;
        record.awardedProgress = target;
        return true;
    }

    public bool IsFanfareShown(RegionRef regionRef) => Find(regionRef)?.isFanfareShown ?? false;

    public void RegisterRegionFanfareShown(RegionRef regionRef) => Ensure(regionRef).isFanfareShown = true;
}
