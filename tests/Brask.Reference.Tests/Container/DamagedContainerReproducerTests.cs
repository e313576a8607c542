using System.Buffers.Binary;
using Brask.Reference;
using Portable.Reference;
using static Brask.Reference.Tests.Container.Containers;

namespace Brask.Reference.Tests.Container;

/// <summary>Damage that once escaped the reader as another exception type; each must fail as damaged data.</summary>
public class DamagedContainerReproducerTests
{
    [Fact]
    public void Two_records_with_one_identifier_fail_naming_it()
    {
        var map = new OrderedDictionary<EntityRefId, EntityRef>
        {
            [new EntityRefId("one")] = new EntityRef { id = new EntityRefId("X") },
            [new EntityRefId("two")] = new EntityRef { id = new EntityRefId("X") },
        };
        var e = Assert.Throws<InvalidDataException>(() => Load(Write(map)));
        Assert.Equal("An item with the same key has already been added. Key: X", e.Message);
    }

    [Fact]
    public void A_map_that_holds_one_key_twice_fails_naming_the_record_and_key()
    {
        var coins = new CurrencyRef
        {
            id = new EntityRefId("coins"),
            exchangeStep = 10,
            exchangePrice = new Dictionary<EntityRefId, long> { [new EntityRefId("gems")] = 111, [new EntityRefId("rubies")] = 222 },
        };
        var bytes = Write(new OrderedDictionary<EntityRefId, EntityRef> { [coins.id] = coins });
        Assert.Equal(coins.exchangePrice, Load(bytes).Get<CurrencyRef>(coins.id).exchangePrice);

        // Entries are (key as string index, count as 64-bit): give the second entry the first one's key.
        var first = IndexOfCount(bytes, 111) - 4;
        var second = IndexOfCount(bytes, 222) - 4;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(second), BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(first)));

        var e = Assert.Throws<InvalidDataException>(() => Load(bytes));
        Assert.StartsWith("Record 0 ('coins', CurrencyRef) at offset 0, field exchangePrice: ", e.Message);
        Assert.Contains("Key: gems", e.Message);
        Assert.Contains("Dictionary<EntityRefId, Int64>", e.Message);
    }

    [Fact]
    public void A_link_to_a_record_of_another_class_fails_naming_both()
    {
        var weapon = new Portable.Reference.Weapons.WeaponRef { id = new EntityRefId("w") };
        var stats = new Portable.Reference.Weapons.WeaponStatsRef { id = new EntityRefId("s") };
        weapon.baseStatsRef = stats;
        var bytes = Meta.RecordSamples.Write(new OrderedDictionary<EntityRefId, EntityRef> { [weapon.id] = weapon, [stats.id] = stats });
        // The weapon's first field after its identifier is a link (no record): point it at the stats record.
        var at = FindEnvelope(bytes, 0) + 12;
        Assert.Equal(-1, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at)));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), 1);

        var e = Assert.Throws<InvalidCastException>(() => Meta.RecordSamples.Read(bytes, runHooks: false));
        Assert.Contains("links to object 1 ('s'), which is a WeaponStatsRef", e.Message);
        Assert.StartsWith("Record 0 ('w', WeaponRef) at offset 0, field assetsRef: ", e.Message);
    }

    private static int IndexOfCount(byte[] bytes, long count)
    {
        var pattern = new byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(pattern, count);
        var at = bytes.AsSpan().IndexOf(pattern);
        Assert.True(at > 0, $"count {count} not found");
        return at;
    }

    // The envelope of an object index: data starts after the version, the count and the object table.
    private static int FindEnvelope(byte[] container, int objectIndex) =>
        12 + 4 * BinaryPrimitives.ReadInt32LittleEndian(container.AsSpan(8)) + 4
        + BinaryPrimitives.ReadInt32LittleEndian(container.AsSpan(12 + 4 * objectIndex));
}
