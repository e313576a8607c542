/*
 * Covers what record classes add to their stored data: which fusion steps serve as components, how
 * inventory ids are put together, which fusion level a new copy gets and how GameConfigRef is
 * looked up. The equipment tests build records in memory, while the quest and configuration tests
 * go through a container with RecordSamples. The last test guards the opposite case, records that
 * must stay plain data.
 */
using Brask.Reference;
using Portable.Reference;

namespace Brask.Reference.Tests.Meta;

public class RecordRuleTests
{
    [Theory]
    [InlineData(typeof(EquipmentFusionStepRef), true)]
    [InlineData(typeof(EquipmentFusionUpgradableStepRef), true)]
    [InlineData(typeof(EquipmentFusionPrimaryStepRef), true)]
    [InlineData(typeof(EquipmentFusionDummyStepRef), false)]
    [InlineData(typeof(EquipmentFusionIntermediateStepRef), false)]
    public void WhichStepsAreUsableAsComponents(Type stepClass, bool usable)
    {
        var step = (EquipmentFusionStepRef)Activator.CreateInstance(stepClass)!;
        Assert.Equal(usable, step.usableAsComponent);
        // The flag follows from the step's class, so it must not appear among the stored fields.
        Assert.DoesNotContain("usableAsComponent", RecordSamples.FormatterOf(stepClass).fieldnameToInt.Keys);
    }

    /// <summary>
    /// The parts are joined with underscores and keep their own prefixes, so id_sword, id_rare and
    /// -1 end up as id_sword_id_rare_-1 after the fixed start.
    /// </summary>
    [Fact]
    public void TheInventoryRecordIdOfAnItemRarityAndOffset() =>
        Assert.Equal("id_equipmentInventory_id_sword_id_rare_-1",
            EquipmentInventoryRef.AssembleEquipmentInventoryRefId(new EntityRefId("id_sword"), new EntityRefId("id_rare"), -1).id);

    // Item steps by rarity: common, common, rare, epic. The copy's level is the first step at the rarity plus the offset.
    [Theory]
    [InlineData("rare", 0, 2)]
    [InlineData("common", 0, 0)]
    [InlineData("common", 1, 1)]
    [InlineData("rare", 5, 3)]
    [InlineData("rare", -3, 0)]
    [InlineData("legendary", 2, 0)]
    [InlineData("epic", int.MaxValue, 3)]
    public void TheFusionLevelOfANewCopy(string rarity, int offset, int level)
    {
        // Makes a new object per call, so the inventory's rarity and the step's rarity are
        // different objects that have to match by id.
        EquipmentRarityGroupRef Rarity(string name) => new() { id = new EntityRefId(name) };
        var common = Rarity("common");
        var item = new EquipmentItemRef
        {
            id = new EntityRefId("sword"),
            fusionSteps = new[]
            {
                new EquipmentFusionStepRef { rarity = common },
                new EquipmentFusionUpgradableStepRef { rarity = common },
                new EquipmentFusionIntermediateStepRef { rarity = Rarity("rare") },
                new EquipmentFusionDummyStepRef { rarity = Rarity("epic") },
            },
        };
        var inventory = new EquipmentInventoryRef { itemRef = item, rarity = Rarity(rarity), rarityOffset = offset };
        // The sum is held within the steps: rare is first found at 2, so offset 5 gives 7 and ends
        // at 3, and offset -3 gives -1 and ends at 0. Epic with int.MaxValue must not wrap round
        // to a negative level. Legendary has no step and gives 0 even with offset 2.
        Assert.Equal(level, inventory.FusionLevel());
    }

    /// <summary>
    /// fusionSteps is null here, and the offset of 3 must not lift the level.
    /// </summary>
    [Fact]
    public void AnItemWithoutStepsGivesLevelZero() =>
        Assert.Equal(0, new EquipmentInventoryRef { itemRef = new EquipmentItemRef(), rarityOffset = 3 }.FusionLevel());

    [Fact]
    public void QuestOrderAndPinnedAreStoredUnderThePropertyNames()
    {
        var quest = new QuestRef { id = new EntityRefId("q"), order = 7, pinned = true };
        var loaded = RecordSamples.Load(runHooks: true, quest).Get<QuestRef>(quest.id);
        // Reading through the interfaces checks that the members they expose carry the stored
        // values.
        Assert.Equal((7, true), (((IOrderEntityRef)loaded).order, ((IPinnedEntityRef)loaded).pinned));
        var names = RecordSamples.FormatterOf(typeof(QuestRef)).fieldnameToInt;
        Assert.Equal((4, 5), (names["order"], names["pinned"]));
    }

    [Fact]
    public void TheGameConfigurationIsFoundByItsClass()
    {
        var samples = new RecordSamples();
        var empty = RecordSamples.Read(RecordSamples.Write(samples.Map), runHooks: true);
        // None or several fail as the platform's first and single lookups fail.
        static string Text(Action call) => Assert.Throws<InvalidOperationException>(call).Message;
        Assert.Equal(Text(() => Array.Empty<int>().First()), Text(() => GameConfigRef.First(empty)));
        Assert.Equal(Text(() => Array.Empty<int>().Single()), Text(() => GameConfigRef.Single(empty)));

        var second = samples.Blank(typeof(GameConfigRef));
        var first = samples.Blank(typeof(GameConfigRef));
        // The id can still change after Blank, because Load keys its own map by the current id.
        first.id = new EntityRefId("A_config");
        var two = RecordSamples.Load(runHooks: true, second, first);
        // A_config was written second and is still returned, so First does not follow write order;
        // it sorts before id_GameConfigRef_0.
        Assert.Equal("A_config", GameConfigRef.First(two).id.id);
        Assert.Equal(Text(() => new[] { 1, 2 }.Single()), Text(() => GameConfigRef.Single(two)));
    }

    // These records are data only: their fields, the properties stored under their names and the post-load hook.
    [Theory]
    [InlineData(typeof(EquipmentItemCategoryRef))]
    [InlineData(typeof(EquipmentSlotRef))]
    [InlineData(typeof(EquipmentItemRef))]
    [InlineData(typeof(EquipmentConfigRef))]
    [InlineData(typeof(StartingEquipmentRef))]
    [InlineData(typeof(QuestRef))]
    [InlineData(typeof(QuestsConfigRef))]
    [InlineData(typeof(ConditionsListRef))]
    public void RecordsCarryNoOperationsOfTheirOwn(Type type)
    {
        const System.Reflection.BindingFlags declared = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
        // DeclaredOnly leaves out inherited members, IsSpecialName drops property accessors, and
        // the CacheReference hook is allowed. A property passes if it is marked as serializable.
        var methods = type.GetMethods(declared).Where(m => !m.IsSpecialName && m.Name != nameof(EntityRef.CacheReference)).Select(m => m.Name);
        var properties = type.GetProperties(declared).Where(p => !p.IsDefined(typeof(SerializablePropertyAttribute), false)).Select(p => p.Name);
        Assert.Empty(methods.Concat(properties));
    }
}
