using System.Buffers.Binary;
using Brask.Reference;
using Portable.Reference;
using static Brask.Reference.Tests.Container.Containers;

namespace Brask.Reference.Tests.Container;

/// <summary>Damage inside the records: each fails with the error of the step that meets it.</summary>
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
        // The id map's own failure to add a key twice.
        var e = Assert.Throws<ArgumentException>(() => Load(Write(map)));
        Assert.Equal("An item with the same key has already been added. Key: X", e.Message);
    }

    [Fact]
    public void A_map_that_holds_one_key_twice_fails_as_the_map_does()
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

        // The map's own failure, as it is.
        var e = Assert.Throws<ArgumentException>(() => Load(bytes));
        Assert.Equal("An item with the same key has already been added. Key: gems", e.Message);
    }

    [Fact]
    public void A_link_to_a_record_of_another_class_fails_as_a_plain_cast()
    {
        var weapon = new Portable.Reference.Weapons.WeaponRef { id = new EntityRefId("w") };
        var stats = new Portable.Reference.Weapons.WeaponStatsRef { id = new EntityRefId("s") };
        weapon.baseStatsRef = stats;
        var bytes = Meta.RecordSamples.Write(new OrderedDictionary<EntityRefId, EntityRef> { [weapon.id] = weapon, [stats.id] = stats });
        // The weapon's first field after its identifier is a link (no record): point it at the stats record.
        var at = FindEnvelope(bytes, 0) + 12;
        Assert.Equal(-1, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at)));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), 1);

        // The platform's own cast failure, with no text of the reader's.
        var e = Assert.Throws<InvalidCastException>(() => Meta.RecordSamples.Read(bytes, runHooks: false));
        object stored = stats;
        Assert.Equal(Assert.Throws<InvalidCastException>(() => (Portable.Reference.Weapons.WeaponAssetsRef)stored).Message, e.Message);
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
