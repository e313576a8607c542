/*
 * Stands in for the progression model in talent tests, with purchase rules of its own and fixed
 * answers for experience and region progress. A test fills the talent collections and the level,
 * then hands over Meta, which serves this object as the progression. A committed purchase updates
 * the collections and then signals; direct edits need a call to Notify.
 */
using Brask.Game.Meta.Model;
using Brask.Reference;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Ui.Meta;

/// <summary>Talents and level as a test sets them; a purchase is applied when it is allowed and signals a change.</summary>
public sealed class FakeProgression : IMetaProgressionMetaModel
{
    public readonly ReplaySubject<Unit> Changed = new(1);
    public readonly List<TalentRef> Talents = new();
    public readonly HashSet<TalentRef> Purchased = new();
    public readonly HashSet<TalentRef> Affordable = new();
    public int Level = 1;
    public readonly List<TalentRef> Bought = new();

    public FakeProgression() => Changed.OnNext(Unit.Default);

    /// <summary>
    /// FakeMeta builds a dictionary from these entries, so passing progression, configRef or
    /// reference in more throws for a duplicate key.
    /// </summary>
    public IMetaModel Meta(params (string, Func<object?>)[] more) =>
        FakeMeta.Create(Changed, more.Append(("progression", () => this)).Append(("configRef", () => new GameConfigRef()))
            .Append(("reference", () => Brask.Game.Tests.Meta.Model.MetaRig.Reference)).ToArray());

    public static TalentRef Talent(string id, int level, int order, bool premium = false) =>
        new() { id = new EntityRefId(id), requiredLevel = level, sortingOrder = order, isPremium = premium, modifiers = new(), purchaseCost = new() { [new EntityRefId("sc")] = 100 } };

    public void Notify() => Changed.OnNext(Unit.Default);

    public int GetCurrentLevel() => Level;
    public int GetLastFanfareLevel() => Level;
    public float GetLevelupProgression() => 0.25f;
    public long GetCurrentXp() => 0;
    public IReadOnlyDictionary<EntityRefId, long> GetLevelReward(int levelFrom, int levelTo) => new Dictionary<EntityRefId, long>();
    public IEnumerable<TalentRef> GetAllTalents() => Talents;
    public bool IsTalentPurchased(TalentRef talent) => Purchased.Contains(talent);

    /// <summary>Level reached and the one before it in its line bought.</summary>
    public bool IsTalentAvailable(TalentRef talent) =>
        Level >= talent.requiredLevel && Talents.Where(t => t.isPremium == talent.isPremium && t.sortingOrder < talent.sortingOrder).All(Purchased.Contains);

    /// <summary>
    /// Looks only at the price and at earlier purchases; level and line are judged by
    /// IsTalentAvailable, so a purchase needs both.
    /// </summary>
    public bool CanPurchaseTalent(TalentRef talent) => Affordable.Contains(talent) && !Purchased.Contains(talent);

    /// <summary>
    /// With commit false it only tells whether the purchase would succeed. Of two non-premium
    /// talents ordered 1 and 2, the second is refused until the first is bought, even if
    /// affordable; premium talents form a separate line.
    /// </summary>
    public bool TryPurchaseTalent(TalentRef talent, bool commit)
    {
        if (!IsTalentAvailable(talent) || !CanPurchaseTalent(talent)) return false;
        if (!commit) return true;
        Purchased.Add(talent);
        Bought.Add(talent);
        // Signals last, so that subscribers, which run inside this call, already see the talent as
        // purchased.
        Notify();
        return true;
    }

    public bool HasAvailableTalentToPurchase() => Talents.Any(t => !IsTalentPurchased(t) && IsTalentAvailable(t) && CanPurchaseTalent(t));
    public bool TalentsReminderAllowed = true;
    public int TalentsReminders;
    /// <summary>
    /// The answer does not depend on the count, so a test sets it and reads the number of reminders
    /// separately.
    /// </summary>
    public bool CheckTalentsReminderCounter() => TalentsReminderAllowed;
    public void IncrementTalentsReminderCounter() => TalentsReminders++;
    /// <summary>
    /// Reports success but leaves Level alone and sends no signal.
    /// </summary>
    public bool AdvanceFanfareLevel(int level) => true;
    public int GetRegionActualProgress(RegionRef region) => 0;
    public int GetRegionAwardedProgress(RegionRef region) => 0;
    public bool AwardRegionProgress(RegionRef region, int progress) => false;
    public RegionRef? SelectedRegion;
    public RegionRef? GetSelectedRegion() => SelectedRegion;
    public IEnumerable<RegionRef> ListRegions() => Array.Empty<RegionRef>();
    public bool IsFanfareShown(RegionRef region) => true;
    public void RegisterRegionFanfareShown(RegionRef region) { }
    public bool IsRegionUnlocked(RegionRef region) => true;
    /// <summary>
    /// Stores the region without signalling; call Notify if observers should see it.
    /// </summary>
    public void SetSelectedRegion(RegionRef region) => SelectedRegion = region;
}
