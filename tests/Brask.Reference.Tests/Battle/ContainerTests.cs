using Brask.Reference;
using Portable.Reference;
using static Brask.Reference.Tests.Battle.BattleRecords;

namespace Brask.Reference.Tests.Battle;

/// <summary>A container holding two fully filled records of every battle record class.</summary>
public class ContainerTests
{
    private static byte[] Write(IReadOnlyDictionary<EntityRefId, EntityRef> map)
    {
        using var stream = new MemoryStream();
        ReferenceSerializer.Serialize(map, stream, 16, 64);
        return stream.ToArray();
    }

    private static IEnumerable<string> KeyIds(object? map) =>
        ((System.Collections.IDictionary)map!).Keys.Cast<EntityRef>().Select(k => k.id.id!);

    private static global::Brask.Reference.Reference Load(byte[] bytes) =>
        global::Brask.Reference.Reference.CreateFromStream(new MemoryStream(bytes), true);

    [Fact]
    public void EveryBattleRecordRoundTripsByteForByte()
    {
        var set = FilledSet();
        var bytes = Write(set);
        var db = Load(bytes);
        Assert.Equal(set.Count, db.Count());
        Assert.Equal(bytes, Write(db.GetEntities()));
        foreach (var (id, original) in set)
        {
            var loaded = db.Get<EntityRef>(id);
            Assert.IsType(original.GetType(), loaded);
            // The meta and interface records of the set are linked targets; their own fields are checked with them.
            if (!RecordNames.Battle.Contains(original.GetType().Name)) continue;
            var formatter = FormatterOf(original.GetType());
            foreach (var (name, index) in formatter.fieldnameToInt)
            {
                // A map keyed by records finds keys by identity, and the loaded keys are the loaded records.
                var field = original.GetType().GetField(name)!;
                if (field.FieldType.IsGenericType && field.FieldType.GetGenericArguments().Length == 2 && typeof(EntityRef).IsAssignableFrom(field.FieldType.GetGenericArguments()[0]))
                    Assert.Equal(KeyIds(field.GetValue(original)), KeyIds(field.GetValue(loaded)));
                else
                    Assert.True(formatter.AreFieldsEqual(original, loaded, index), $"{id.id}.{name}");
            }
        }
    }

    [Fact]
    public void EveryLinkResolvesToTheRecordOfThatIdInTheSameDatabase()
    {
        var set = FilledSet();
        Assert.All(BattleClasses, type => Assert.Contains(set.Values, r => r.GetType() == type));
        var db = Load(Write(set));
        var links = 0;
        foreach (var record in db.GetEntities().Values)
            foreach (var (field, target) in Links(record))
            {
                Assert.True(target != null, $"{record.id.id}.{field} is unresolved");
                Assert.Same(db.Get<EntityRef>(target!.id), target);
                Assert.NotSame(set[target.id], target);
                links++;
            }
        Assert.True(links > 100, $"only {links} links were checked");
    }

    [Fact]
    public void ALinkToARecordOfTheWrongClassFailsTheLoad()
    {
        var weapon = Make<Portable.Reference.Weapons.WeaponRef>("w");
        var stats = Make<Portable.Reference.Weapons.WeaponStatsRef>("s");
        weapon.baseStatsRef = stats;
        var bytes = Write(new OrderedDictionary<EntityRefId, EntityRef> { [weapon.id] = weapon, [stats.id] = stats });
        Assert.IsType<Portable.Reference.Weapons.WeaponStatsRef>(Load(bytes).Get<Portable.Reference.Weapons.WeaponRef>(weapon.id).baseStatsRef);
        // assetsRef is the first field after the id: point it at the stats record (object 1).
        var at = FindRecord(bytes, 229) + 12;
        Assert.Equal(-1, BitConverter.ToInt32(bytes, at));
        BitConverter.GetBytes(1).CopyTo(bytes, at);
        Assert.Throws<InvalidCastException>(() => Load(bytes));
    }

    private static int FindRecord(byte[] container, int classId)
    {
        for (var i = 8; i + 4 <= container.Length; i++)
            if (BitConverter.ToInt32(container, i) == classId && BitConverter.ToInt32(container, i + 4) == 26) return i;
        throw new InvalidOperationException("record not found");
    }
}
