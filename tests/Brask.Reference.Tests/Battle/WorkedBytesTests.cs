/*
 * Compares serialized battle records with byte strings worked out by hand, which fixes class ids,
 * field order and field widths. Bytes turns a record into its envelope: a 4-byte class id, a
 * 4-byte total length, then the fields, starting with the id as an index into the string table. A
 * FakeContext hands out the string and object indices, and tests that need a known index fill its
 * tables first. Larger records are checked by length or by a slice, and the last test also loads
 * its records back.
 */
using _Portable._Reference.Gameplay;
using Brask.Reference;
using Brask.Reference.Tests.Formatters;
using Portable.Reference;
using Portable.Reference.Gameplay;
using Portable.Reference.Gameplay.DropCounters;
using Portable.Reference.Gameplay.Director;
using Portable.Reference.Weapons;
using static Brask.Reference.Tests.Battle.BattleRecords;

namespace Brask.Reference.Tests.Battle;

/// <summary>Records written byte for byte as the container stores them.</summary>
public class WorkedBytesTests
{
    /// <summary>
    /// Spaces separate the fields for the reader and are stripped because Convert.FromHexString
    /// rejects them. Numbers are little-endian, so 13000000 is 19.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>A context whose string table already holds <paramref name="count"/> texts, so the next text gets that index.</summary>
    private static FakeContext WithStrings(int count)
    {
        var context = new FakeContext();
        for (var i = 0; i < count; i++) context.Strings.Add("s" + i);
        return context;
    }

    private static FakeContext WithObjects(int count)
    {
        var context = new FakeContext();
        for (var i = 0; i < count; i++) context.Objects.Add(Make<EntityRef>("o" + i));
        return context;
    }

    /// <summary>
    /// The length, 0x13 = 19, counts the whole envelope: 4 + 4 + 4 for the head, two 1-byte flags,
    /// 4 for the lifetime (2.5f is 00002040) and 1 for moreThan. Nothing is padded, so the float
    /// starts at offset 14.
    /// </summary>
    [Fact]
    public void AUnitLifetimeFilterIsNineteenBytes()
    {
        var filter = new UnitLifetimeSearchFilter { id = new EntityRefId("f"), isEnabledIfNoMoreTargets = true, lifetime = 2.5f, moreThan = true };
        Assert.Equal(Hex("dd000000 13000000 00000000 00 01 00002040 01"), Bytes(filter));
    }

    [Fact]
    public void AnOrGroupWithTwoSubFiltersIsTwentyEightBytes()
    {
        var context = new FakeContext();
        var a = Make<BaseSearchFilter>("a");
        var b = Make<UnitLifetimeSearchFilter>("b");
        // Registering a and then b fixes their object indices at 0 and 1, the last two values of
        // the expected bytes. Swapping the calls would swap the indices.
        context.GetObjectId(a);
        context.GetObjectId(b);
        var group = new SearchFilterGroupSearchFilter { id = new EntityRefId("g"), operation = GroupOperation.Or, subFilterRefs = new() { a, b } };
        Assert.Equal(Hex("c7000000 1c000000 00000000 00 00 0100 02000000 00000000 01000000"), Bytes(group, context));
    }

    /// <summary>
    /// References are written as table indices. Five texts already present give the id index 5. In
    /// the second case seven texts and three objects give the id index 7 and the currency index 3.
    /// </summary>
    [Fact]
    public void DropItemsAreTheirIdAndTheirCurrency()
    {
        Assert.Equal(Hex("4A000000 0C000000 05000000"), Bytes(Make<DropItemRef>("d"), WithStrings(5)));
        var context = WithStrings(7);
        for (var i = 0; i < 3; i++) context.Objects.Add(Make<EntityRef>("o" + i));
        var currency = Make<CurrencyRef>("coins");
        var drop = new CurrencyDropItemRef { id = new EntityRefId("c"), currency = currency };
        Assert.Equal(Hex("39000000 10000000 07000000 03000000"), Bytes(drop, context));
    }

    /// <summary>
    /// The order on disk is duration, tag, tickDamage, tickInterval, so the tag's string index 1
    /// sits between the floats 1 and 3, and 0.5 comes last. Reordering the C# fields must not
    /// change this, but renaming one can.
    /// </summary>
    [Fact]
    public void AnEffectOverTimeIsStoredByFieldNameNotDeclarationOrder()
    {
        var eot = new EffectOverTimeRef { id = new EntityRefId("e"), duration = 1f, tickInterval = 0.5f, tickDamage = 3f, tag = "fire" };
        Assert.Equal(Hex("4F000000 1C000000 00000000 0000803F 01000000 00004040 0000003F"), Bytes(eot));
    }

    /// <summary>
    /// The four values differ, so two swapped fields would show up in the bytes.
    /// </summary>
    [Fact]
    public void ADodgeIsItsIdAndFourFloatsByName()
    {
        var dodge = new DodgeParamsRef { id = new EntityRefId("d"), cooldown = 1, distance = 2, duration = 3, invulnerabilityDuration = 4 };
        Assert.Equal(Hex("48000000 1C000000 00000000 0000803F 00000040 00004040 00008040"), Bytes(dodge));
    }

    /// <summary>
    /// The enum takes two bytes, 0900, and the reference after it is unset and stored as -1,
    /// FFFFFFFF. That makes 12 + 2 + 4 = 18 bytes, the 0x12 in the length.
    /// </summary>
    [Fact]
    public void ABotTypeIsTwoBytesAfterTheId()
    {
        var properties = new BotTypePropertiesRef { id = new EntityRefId("p"), botType = BotType.Zyborg };
        Assert.Equal(Hex("11000000 12000000 00000000 0900 FFFFFFFF"), Bytes(properties));
    }

    /// <summary>
    /// Lengths reveal element sizes: a text costs 4 bytes and an enum value 2. Three weapon stats
    /// add 46 - 16 = 30 bytes, so 10 per entry, while an attack parameter takes 6. An empty stats
    /// map is the 12-byte head plus a 4-byte count.
    /// </summary>
    [Fact]
    public void ListsAddTheirElementsAndEnumerationsTakeTwoBytes()
    {
        Assert.Equal(38, Bytes(new DummyEffectRef { tags = new() { "a", "b" } }).Length);
        Assert.Equal(46, Bytes(new WeaponStatsRef { stats = new() { [WeaponStats.maxDamage] = 1, [WeaponStats.clipSize] = 2, [WeaponStats.critChance] = 3 } }).Length);
        Assert.Equal(16, Bytes(new WeaponStatsRef { stats = new() }).Length);
        Assert.Equal(32 + 2 * 2 + 4, Bytes(new UnitRef { innateBehaviours = new() { UnitBehaviourFlags.Blessed, UnitBehaviourFlags.GoodMood }, tags = new() { "x" } }).Length);
        Assert.Equal(54 + 6 * 2, Bytes(new BotAttackRef { attacks = new() { [AttackParams.attackAngle] = 1, [AttackParams.rayAimDelay] = 2 } }).Length);
    }

    [Fact]
    public void MapAndMasteryRecordsLayTheirFieldsAtFixedOffsets()
    {
        var map = new MapRef { id = new EntityRefId("m"), displayName = "d", levelGeneratorConfigName = "l", mapOptions = MapOptions.Tutorial, sceneName = "s" };
        Assert.Equal(Hex("97000000 1A000000 00000000 01000000 02000000 0200 03000000"), Bytes(map));
        // 0x100000000 is one more than 32 bits can hold, so a write narrowed to four bytes would
        // lose the value. The eight bytes show the 1 in the upper half.
        var mastery = new MasteryLevelRef { id = new EntityRefId("m"), orderN = 2, playerDamageCoef = 1.5f, requiredPoints = 0x100000000L };
        Assert.Equal(Hex("98000000 1C000000 00000000 02000000 0000C03F 0000000001000000"), Bytes(mastery));
    }

    /// <summary>
    /// The slice from offset 44 holds two 2-byte enums, Exit as 3 and then Invisible as 2.
    /// </summary>
    [Fact]
    public void ASpawnStoresItsTypeAndVisibilityInTheLastFourBytes()
    {
        var spawn = new SpawnRef { id = new EntityRefId("s"), spawnType = SpawnType.Exit, visibility = Visibility.Invisible };
        var bytes = Bytes(spawn);
        Assert.Equal(48, bytes.Length);
        Assert.Equal(Hex("0300 0200"), bytes[44..]);
    }

    /// <summary>
    /// The flag is the single byte at offset 12, and the index of spawnFxName follows directly at
    /// 13. It is 1 because the record's id took string 0. Padding to a multiple of four would move
    /// it to 16.
    /// </summary>
    [Fact]
    public void ASpawnParamsRecordDoesNotAlignAfterItsFlag()
    {
        var spawnParams = new SpawnParamsRef { id = new EntityRefId("p"), skipEmergence = true, spawnFxName = "fx" };
        var bytes = Bytes(spawnParams);
        Assert.Equal(1, bytes[12]);
        Assert.Equal(Hex("01000000"), bytes[13..17]);
    }

    [Fact]
    public void APeriodicEffectWithoutTagsIsThirtyNineBytes()
    {
        var periodic = new PeriodicEffectRef { startsImmediately = true };
        var bytes = Bytes(periodic);
        Assert.Equal(39, bytes.Length);
        // effectRef, executionWorldPhase, flags, interval, mechanic, periods, then the flag at 30.
        Assert.Equal(1, bytes[30]);
    }

    /// <summary>
    /// Skipping the first four bytes drops the class id alone, so the comparison still covers the
    /// length and all fields.
    /// </summary>
    [Fact]
    public void DispelAndQueryEffectsDifferOnlyInTheClassId()
    {
        var query = new QueryEffectRef { id = new EntityRefId("q"), queryMechanics = EffectMechanics.Unknown, queryTags = new List<string> { "t" } };
        var dispel = new DispelEffectRef { id = new EntityRefId("q"), queryMechanics = EffectMechanics.Unknown, queryTags = new List<string> { "t" } };
        var a = Bytes(query);
        var b = Bytes(dispel);
        Assert.Equal(182, BitConverter.ToInt32(a));
        Assert.Equal(71, BitConverter.ToInt32(b));
        Assert.Equal(a[4..], b[4..]);
    }

    /// <summary>
    /// None is -1, stored as FFFF. The three FFFFFFFF before it are unset references, giving 12 +
    /// 12 + 2 = 26 bytes, or 0x1A.
    /// </summary>
    [Fact]
    public void ANegativeWeaponTypeIsStoredInTwoBytesAndReadBackSignExtended()
    {
        var weapon = new WeaponRef { id = new EntityRefId("w"), weaponType = Common.WeaponTypes.None };
        Assert.Equal(Hex("E5000000 1A000000 00000000 FFFFFFFF FFFFFFFF FFFFFFFF FFFF"), Bytes(weapon));
        var ability = new AbilityRef { id = new EntityRefId("a"), weaponTypeWhiteList = new() { Common.WeaponTypes.None, Common.WeaponTypes.Shotgun } };
        var bytes = Bytes(ability);
        Assert.Equal(49 + 2 * 2, bytes.Length);
        // weaponTypeWhiteList is the last field: its count, then one 2-byte value per element.
        Assert.Equal(Hex("02000000 FFFF 0100"), bytes[^8..]);

        // Reading FFFF without extending the sign would give 65535, which is not None. The round
        // trip checks this for a single field and for list elements.
        var db = Meta.RecordSamples.Load(runHooks: true, weapon, ability);
        Assert.Equal(Common.WeaponTypes.None, db.Get<WeaponRef>(weapon.id).weaponType);
        Assert.Equal(new[] { Common.WeaponTypes.None, Common.WeaponTypes.Shotgun }, db.Get<AbilityRef>(ability.id).weaponTypeWhiteList);
    }
}
