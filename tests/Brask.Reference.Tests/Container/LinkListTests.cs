using System.Buffers.Binary;
using Brask.Reference;
using Portable.Reference;
using static Brask.Reference.Tests.Container.Containers;

namespace Brask.Reference.Tests.Container;

/// <summary>
/// Lists and arrays of links and of numbers, which the reader takes a whole run at a time: every element is still
/// resolved on its own, in order, and a bad one fails as a single link or number would.
/// </summary>
public class LinkListTests
{
    // Object order: a, b, k, k2, d; the drop is last, so its weights run into the end of the record data.
    private static OrderedDictionary<EntityRefId, EntityRef> Records()
    {
        var a = new SimpleDropRef { id = new EntityRefId("a"), count = 1 };
        var b = new SimpleDropRef { id = new EntityRefId("b"), count = 2 };
        var k2 = new EquipmentItemCategoryRef { id = new EntityRefId("k2") };
        var k = new EquipmentItemCategoryRef { id = new EntityRefId("k"), parenCategories = [k2, null!, k2] };
        var d = new RandomDropCollectionRef { id = new EntityRefId("d"), minCount = 1, maxCount = 2 };
        d.dropItems = [a, null!, d, b];
        d.dropWeights = [5, 6, 7, 8];
        var map = new OrderedDictionary<EntityRefId, EntityRef>();
        foreach (var record in new EntityRef[] { a, b, k, k2, d }) map.Add(record.id, record);
        return map;
    }

    public sealed class Layout(byte[] bytes)
    {
        public byte[] Bytes => bytes;
        private int DataStart => 12 + 4 * Int(8) + 4;
        public int Int(int at) => BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
        public void Poke(int at, int value) => BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), value);
        public int Envelope(int record) => DataStart + Int(12 + 4 * record);

        // The drop's fields after its identifier, in name order: dropItems first.
        public int DropItems => Envelope(4) + 12;
        public int DropWeights => DropItems + 4 + 4 * 4;

        // The category's array of three links: 3, k2, -1, k2.
        public int Parents => Enumerable.Range(0, 8).Select(k => Envelope(2) + 12 + 4 * k)
            .First(at => Int(at) == 3 && Int(at + 4) == 3 && Int(at + 8) == -1 && Int(at + 12) == 3);
    }

    [Fact]
    public void ListsAndArraysOfLinksLeadToTheRecordsOfTheSameLoadInOrder()
    {
        var db = Load(Write(Records()));
        var d = db.Get<RandomDropCollectionRef>(new EntityRefId("d"));
        var expected = new EntityRef?[] { db.Get<EntityRef>(new EntityRefId("a")), null, d, db.Get<EntityRef>(new EntityRefId("b")) };
        Assert.Equal(expected.Length, d.dropItems!.Count);
        for (var i = 0; i < expected.Length; i++) Assert.Same(expected[i], d.dropItems[i]);
        Assert.Equal(new[] { 5, 6, 7, 8 }, d.dropWeights);
        var parents = db.Get<EquipmentItemCategoryRef>(new EntityRefId("k")).parenCategories!;
        var k2 = db.Get<EquipmentItemCategoryRef>(new EntityRefId("k2"));
        Assert.Equal(3, parents.Length);
        Assert.Same(k2, parents[0]);
        Assert.Null(parents[1]);
        Assert.Same(k2, parents[2]);
    }

    public static TheoryData<string, Action<Layout>, string> Damage => new()
    {
        { "a link past the object table, after good ones", l => l.Poke(l.DropItems + 4 + 8, 99), "Link to object 99 points outside the object table of 5 records" },
        { "a negative link other than none", l => l.Poke(l.DropItems + 4 + 4, -2), "Link to object -2 points outside the object table of 5 records" },
        // Two more elements: the weights' count (4, a link to the drop itself) and the first weight (5, past the table).
        { "a link count reaching into the next field", l => l.Poke(l.DropItems, 6), "Link to object 5 points outside the object table of 5 records" },
        { "a link in an array past the object table", l => l.Poke(l.Parents + 8, 7), "Link to object 7 points outside the object table of 5 records" },
        // 20 numbers fit the bytes left as a count, not as numbers.
        { "a number count running past the record data", l => l.Poke(l.DropWeights, 20), "runs past the end of the record data" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedElementFailsTheLoadAsASingleValueWould(string what, Action<Layout> damage, string message)
    {
        var layout = new Layout(Write(Records()));
        damage(layout);
        var e = Assert.Throws<InvalidDataException>(() => Load(layout.Bytes));
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void AnArrayLinkToARecordOfAnotherClassIsAnInvalidCast()
    {
        var layout = new Layout(Write(Records()));
        layout.Poke(layout.Parents + 12, 0);
        var e = Assert.Throws<InvalidCastException>(() => Load(layout.Bytes));
        object drop = new SimpleDropRef();
        Assert.Equal(Assert.Throws<InvalidCastException>(() => (EquipmentItemCategoryRef)drop).Message, e.Message);
    }
}
