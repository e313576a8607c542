/*
 * Checks what loading does to a collection that was stored absent: some records have a hook that
 * puts an empty collection in its place, others leave it null. The tests write records to a
 * container through RecordSamples and read them back, and the runHooks argument decides whether
 * the hooks run. The last two tests pin the limits: a hook leaves stored entries alone, and with
 * hooks off the null stays.
 */
using System.Collections;
using Brask.Reference;
using Portable.Reference;

namespace Brask.Reference.Tests.Meta;

public class PostLoadHookTests
{
    // A collection stored absent: replaced by an empty one where the record has a hook for it, kept absent otherwise.
    [Theory]
    [InlineData("ChestRef", "contents", true)]
    [InlineData("ChestDropRef", "fixedReward", true)]
    [InlineData("CurrencyRef", "exchangePrice", true)]
    [InlineData("MetaExperienceRef", "exchangePrice", true)]
    [InlineData("MetaLevelRef", "rewards", true)]
    [InlineData("MissionRef", "rewards", true)]
    [InlineData("GameConfigRef", "afkRewards", true)]
    [InlineData("InitialRef", "energyCvaReward", true)]
    [InlineData("InitialRef", "currencies", false)]
    [InlineData("InitialRef", "consumables", false)]
    [InlineData("GameConfigRef", "skipMissionsForHintOnMissionStart", false)]
    [InlineData("TalentRef", "purchaseCost", false)]
    [InlineData("LivesRef", "price", false)]
    [InlineData("QuestRef", "rewards", false)]
    [InlineData("ChallengeMilestoneRef", "rewards", false)]
    [InlineData("RandomDropCollectionRef", "itemToWeight", false)]
    [InlineData("EquipmentItemRef", "perks", false)]
    [InlineData("EquipmentItemRef", "fusionSteps", false)]
    [InlineData("EquipmentFusionUpgradableStepRef", "resourceCost", false)]
    [InlineData("PeriodCompositeAndRef", "periods", false)]
    [InlineData("MatchmakingSettingsRef", "attempts", false)]
    [InlineData("OfferRef", "conditions", false)]
    [InlineData("ConditionsListRef", "conditions", false)]
    public void AnAbsentCollectionAfterLoading(string name, string field, bool replaced)
    {
        var samples = new RecordSamples();
        // Blank sets nothing but the id, so the named collection is null when it is written.
        var record = samples.Blank(RecordSamples.TypeNamed(name));
        var loaded = RecordSamples.Read(RecordSamples.Write(samples.Map), runHooks: true).Get<EntityRef>(record.id);
        var value = loaded.GetType().GetField(field)!.GetValue(loaded);
        // The field is found by reflection and checked as IEnumerable, which lists, arrays and
        // maps share.
        if (replaced) Assert.Empty(Assert.IsAssignableFrom<IEnumerable>(value));
        else Assert.Null(value);
    }

    [Fact]
    public void AHookKeepsAPresentMapAsLoaded()
    {
        // One stored entry is enough to catch a hook that replaces the map without looking: the 4
        // would be lost.
        var currency = new CurrencyRef { id = new EntityRefId("c"), exchangePrice = new Dictionary<EntityRefId, long> { [new EntityRefId("gems")] = 4 } };
        var loaded = RecordSamples.Load(runHooks: true, currency).Get<CurrencyRef>(currency.id);
        Assert.Equal(4, Assert.Single(loaded.exchangePrice!).Value);
    }

    [Fact]
    public void WithoutHooksTheAbsentMapStaysAbsent()
    {
        // fixedReward is left null here; the first test shows the same field becoming empty once
        // hooks run.
        var chestDrop = new ChestDropRef { id = new EntityRefId("d") };
        Assert.Null(RecordSamples.Load(runHooks: false, chestDrop).Get<ChestDropRef>(chestDrop.id).fixedReward);
    }
}
