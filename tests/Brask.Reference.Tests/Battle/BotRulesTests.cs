/*
 * Checks the rules that turn stored bot records into battle values. Most tests build BotAttackRef
 * records through Attack, wrap them in an AttackTable and read slots, multipliers and products
 * back. The others check by reflection that record classes lack certain members, and that
 * BotTypePropertiesRef.Find picks the right record from a small database. The constructor runs
 * ReferenceInitializer.Init before each of them.
 */
using _Portable._Reference.Gameplay;
using Brask.Reference;
using Brask.Reference.Battle;
using Portable.Reference.Gameplay;
using Portable.Reference.Weapons;

namespace Brask.Reference.Tests.Battle;

public class BotRulesTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so Init runs repeatedly in one process and
    /// has to tolerate that.
    /// </summary>
    public BotRulesTests() => ReferenceInitializer.Init();

    /// <summary>
    /// Entries go in through the indexer, so a repeated key keeps its last value instead of
    /// throwing.
    /// </summary>
    private static BotAttackRef Attack(params (AttackParams Key, float Value)[] entries)
    {
        var attack = new BotAttackRef { attacks = new Dictionary<AttackParams, float>() };
        foreach (var (key, value) in entries) attack.attacks[key] = value;
        return attack;
    }

    [Fact]
    public void TheAttackTableHasSixteenSlotsAndMissingKeysReadZero()
    {
        // The keys count and 40 lie outside the sixteen slots, and their 9 must turn up in none of
        // them.
        var attack = Attack((AttackParams.attackCooldown, 2f), (AttackParams.rayAimDelay, 0.5f), (AttackParams.count, 9f), ((AttackParams)40, 9f));
        var table = new AttackTable(new BotPrototypeRef { attacks = new List<BotAttackRef> { attack, new BotAttackRef() } });
        var slots = Enumerable.Range(0, AttackTable.SlotCount).Select(k => table.Slot(0, (AttackParams)k)).ToArray();
        Assert.Equal(16, slots.Length);
        Assert.Equal(2f, slots[(int)AttackParams.attackCooldown]);
        Assert.Equal(0.5f, slots[15]);
        // Sixteen slots less the two filled ones leave fourteen zeros, which also shows that
        // neither 9 was stored.
        Assert.Equal(14, slots.Count(v => v == 0f));
        Assert.Equal(0f, attack.GetParam(AttackParams.attackBaseDamage));
        Assert.All(Enumerable.Range(0, AttackTable.SlotCount), k => Assert.Equal(0f, table.Slot(1, (AttackParams)k)));
        Assert.Equal(0f, new BotAttackRef().GetParam(AttackParams.attackAngle));
    }

    [Fact]
    public void TheTableValueIsTheSharedMultiplierTimesTheAttacksSlot()
    {
        var first = Attack((AttackParams.attackBaseDamage, 10f));
        var second = Attack((AttackParams.attackBaseDamage, 4f), (AttackParams.delayBeforeAttack, 1f));
        var table = new AttackTable(new BotPrototypeRef { attacks = new List<BotAttackRef> { first, second } });
        Assert.Equal(2, table.AttackCount);
        Assert.Equal(1f, table.GetMultiplier(AttackParams.attackBaseDamage));
        // The multiplier starts at 1 and belongs to the table, not to one attack: after scaling by
        // 1.5, 10 becomes 15 and 4 becomes 6.
        table.ScaleMultiplier(AttackParams.attackBaseDamage, 1.5f);
        Assert.Equal(15f, table.Value(0, AttackParams.attackBaseDamage));
        Assert.Equal(6f, table.Value(1, AttackParams.attackBaseDamage));
        // Only the second attack sets this parameter, so the first gives 1 * 0 = 0 and does not
        // borrow its neighbour's value.
        Assert.Equal(0f, table.Value(0, AttackParams.delayBeforeAttack));
        Assert.Throws<ArgumentOutOfRangeException>(() => table.Value(0, AttackParams.count));
        Assert.Equal(0, new AttackTable(new BotPrototypeRef()).AttackCount);
    }

    // The records carry their stored fields and the record interface only.
    [Theory]
    [InlineData(typeof(BotAttackRef), "GetAdditional")]
    [InlineData(typeof(BotAttackRef), "ToSlots")]
    [InlineData(typeof(BossAttackOptionsRef), "IsAvailable")]
    [InlineData(typeof(WeaponStatsRef), "GetStat")]
    [InlineData(typeof(WeaponStatsRef), "ToArray")]
    [InlineData(typeof(WeaponStatsRef), "WeaponStatsCount")]
    public void RecordsHaveNoHelpersOfTheirOwn(Type record, string member) => Assert.Empty(record.GetMember(member));

    [Fact]
    public void BotTypePropertiesAreTheFirstOfTheKindInDatabaseOrder()
    {
        var b = new BotTypePropertiesRef { id = new EntityRefId("b"), botType = BotType.Brute };
        var a = new BotTypePropertiesRef { id = new EntityRefId("a"), botType = BotType.Brute };
        var c = new BotTypePropertiesRef { id = new EntityRefId("c"), botType = BotType.Joe };
        // b goes in before a, yet Find must return a for Brute, so insertion order does not decide
        // which record comes first.
        var map = new OrderedDictionary<EntityRefId, EntityRef> { [b.id] = b, [a.id] = a, [c.id] = c };
        var db = new global::Brask.Reference.Reference(map, "test");
        Assert.Same(a, BotTypePropertiesRef.Find(db, BotType.Brute));
        Assert.Same(c, BotTypePropertiesRef.Find(db, BotType.Joe));
        Assert.Null(BotTypePropertiesRef.Find(db, BotType.Sniper));
    }
}
