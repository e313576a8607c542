/*
 * Checks how enumeration values are stored as bytes and written as text by the formatters that
 * StaticCaches hands out. The static constructor runs the registry first, because the lookups in
 * the tests depend on it. Bytes and Read then push one value through a formatter with a fresh
 * RecordingContext, while the text tests call the formatter's string methods directly.
 */
using Brask.Generators.Tests.Records;
using Brask.Reference;

namespace Brask.Generators.Tests.Layout;

public class EnumFormatterTests
{
    static EnumFormatterTests() => ReferenceInitializer.Init();

    /// <summary>
    /// Serialize allocates through the ref buffer, which starts as null, and returns the number of
    /// bytes written; the array is cut to that size so that spare room cannot upset a comparison.
    /// </summary>
    private static byte[] Bytes<T>(T value)
    {
        byte[]? buffer = null;
        var size = StaticCaches.RequireFormatter<T>().Serialize(ref buffer, 0, value, new RecordingContext());
        return buffer.AsSpan(0, size).ToArray();
    }

    /// <summary>
    /// Requires that exactly two bytes were consumed, so it suits enumeration types but not lists
    /// or maps.
    /// </summary>
    private static T Read<T>(params byte[] bytes)
    {
        var value = StaticCaches.RequireFormatter<T>().Deserialize(bytes, 0, new RecordingContext(), out var size);
        Assert.Equal(2, size);
        return value;
    }

    [Fact]
    public void ValuesAreSixteenBitsSignExtendedOnReading()
    {
        Assert.Equal(new byte[] { 0xFF, 0xFF }, Bytes(WeaponTypes.None));
        Assert.Equal(WeaponTypes.None, Read<WeaponTypes>(0xFF, 0xFF));
        // Zero extension would give 65535 here; reading 0xFFFF as a signed short gives back -1.
        Assert.Equal(-1, (int)Read<WeaponTypes>(0xFF, 0xFF));
        // 254 is the sum of the named flags 2 to 128, so it fits the low byte and the high byte
        // stays 0.
        var all = (UnitBehaviourFlags)254;
        Assert.Equal(new byte[] { 0xFE, 0x00 }, Bytes(all));
        Assert.Equal(all, Read<UnitBehaviourFlags>(0xFE, 0x00));
        Assert.Equal(new byte[] { 0x20, 0x00 }, Bytes(WorldPhase.ResultAwait));
    }

    [Fact]
    public void TheFormattersAreNamedAfterTheirEnumeration()
    {
        Assert.Equal("WeaponTypesFormatter", StaticCaches.RequireFormatter<WeaponTypes>().GetType().Name);
        Assert.Equal("Brask.Reference.Formatters.Generated", StaticCaches.RequireFormatter<WeaponTypes>().GetType().Namespace);
        Assert.NotNull(StaticCaches.GetFormatter<WeaponStats>());
    }

    /// <summary>
    /// The upper half is dropped without an exception: 70000 is 0x11170, so 0x1170 remains and is
    /// stored low byte first as 70 11. 65538 therefore reads back as 2, a different value.
    /// </summary>
    [Theory]
    [InlineData(70000, new byte[] { 0x70, 0x11 })]
    [InlineData(65538, new byte[] { 0x02, 0x00 })]
    [InlineData(-65537, new byte[] { 0xFF, 0xFF })]
    public void AValueOutsideSixteenBitsIsStoredAsItsLow16Bits(int value, byte[] stored) =>
        Assert.Equal(stored, Bytes((WorldPhase)value));

    /// <summary>
    /// Null and empty text both give the number 0, whether or not the enumeration names it:
    /// WeaponTypes has Automatic there, while WorldPhase has no such member and prints "0".
    /// </summary>
    [Fact]
    public void AnEmptyTextIsZeroEvenWhenNoMemberIsZero()
    {
        var context = new RecordingContext();
        Assert.Equal(WeaponTypes.Automatic, StaticCaches.RequireFormatter<WeaponTypes>().DeserializeFromString("", context));
        Assert.Equal(0, (int)StaticCaches.RequireFormatter<EffectRelationshipFilter>().DeserializeFromString("", context));
        Assert.Equal("0", StaticCaches.RequireFormatter<WorldPhase>().SerializeToString(StaticCaches.RequireFormatter<WorldPhase>().DeserializeFromString(null, context)));
    }

    /// <summary>
    /// 9 is All + ExcludeSelf (1 + 8) but has a member of its own, which wins over the joined
    /// names; 6 has none and is split into 2 + 4.
    /// </summary>
    [Theory]
    [InlineData(9, "AllExcludeSelf")]
    [InlineData(4, "Enemy")]
    [InlineData(6, "Ally, Enemy")]
    public void FlagSetTextPrefersTheExactMember(int value, string text) =>
        Assert.Equal(text, StaticCaches.RequireFormatter<EffectRelationshipFilter>().SerializeToString((EffectRelationshipFilter)value));

    [Fact]
    public void TextForms()
    {
        var context = new RecordingContext();
        var flags = StaticCaches.RequireFormatter<UnitBehaviourFlags>();
        Assert.Equal("Immaterial, TimeFreeze", flags.SerializeToString(UnitBehaviourFlags.Immaterial | UnitBehaviourFlags.TimeFreeze));
        Assert.Equal(UnitBehaviourFlags.Immaterial | UnitBehaviourFlags.GoodMood, flags.DeserializeFromString("Immaterial,GoodMood", context));
        // No member has the value 1, so the number itself is the text in both directions.
        Assert.Equal((UnitBehaviourFlags)1, flags.DeserializeFromString("1", context));
        Assert.Equal("1", flags.SerializeToString((UnitBehaviourFlags)1));
        Assert.Equal("None", StaticCaches.RequireFormatter<WeaponTypes>().SerializeToString(WeaponTypes.None));
        Assert.Equal("7", StaticCaches.RequireFormatter<WeaponTypes>().SerializeToString((WeaponTypes)7));
        // Names are matched with case, so "shotgun" does not find Shotgun.
        Assert.Throws<ArgumentException>(() => StaticCaches.RequireFormatter<WeaponTypes>().DeserializeFromString("shotgun", context));
        Assert.True(StaticCaches.RequireFormatter<WeaponTypes>().AreEqual(WeaponTypes.Handgun, (WeaponTypes)2));
        Assert.False(StaticCaches.RequireFormatter<WeaponTypes>().AreEqual(WeaponTypes.Handgun, WeaponTypes.None));
    }

    [Fact]
    public void ListElementsAndMapKeysTakeTwoBytesEach()
    {
        var record = new AbilityRef
        {
            weaponTypeWhiteList = new List<WeaponTypes> { WeaponTypes.None, WeaponTypes.Shotgun },
            stats = new Dictionary<WeaponStats, double> { [WeaponStats.headshotCoef] = 2.5 },
        };
        // A four-byte count of 2, then None as FF FF and Shotgun as 01 00.
        var list = new byte[] { 2, 0, 0, 0, 0xFF, 0xFF, 1, 0 };
        Assert.Equal(list, Bytes(record.weaponTypeWhiteList));
        Assert.Equal(new byte[] { 1, 0, 0, 0, 2, 0 }.Concat(BitConverter.GetBytes(2.5)), Bytes(record.stats));
    }
}
