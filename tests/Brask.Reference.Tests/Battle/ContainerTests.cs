/*
 * Round-trips one container with records of every class that has a formatter, then damages a
 * second, tiny container to see the load fail. The first test writes the filled set, reads it with
 * hooks, writes it again, and walks the loaded records comparing fields and following links.
 * MayLink tells it which classes declare links, so that none goes unchecked. The second test uses
 * FindRecord to locate a weapon's bytes and redirect one link.
 */
using Brask.Reference;
using Portable.Reference;
using static Brask.Reference.Tests.Battle.BattleRecords;

namespace Brask.Reference.Tests.Battle;

/// <summary>A container holding two fully filled records of every record class, battle records among them.</summary>
public class ContainerTests
{
    [Fact]
    public void OneContainerHoldsEveryRecordClassLoadsWithItsHooksAndResolvesEveryLink()
    {
        var set = FilledSet();
        // Every class of the class-id table that has a formatter: battle, meta and interface records alike.
        var classes = StaticCaches.classFormattersByTypeId.Where(f => f != null).Select(f => f!.CreateInstance().GetType()).ToList();
        // The table has empty positions, so the formatters are counted after the nulls are
        // dropped. A new record class has to change this number.
        Assert.Equal(230, classes.Count);
        Assert.All(classes, type => Assert.Contains(set.Values, r => r.GetType() == type));
        Assert.All(BattleClasses, type => Assert.Contains(set.Values, r => r.GetType() == type));
        Assert.All(RecordNames.Battle.Where(n => StaticCaches.nameToType.ContainsKey(n)), n => Assert.Contains(set.Values, r => r.GetType().Name == n));

        var bytes = Meta.RecordSamples.Write(set);
        var db = Meta.RecordSamples.Read(bytes, runHooks: true);
        Assert.Equal(set.Count, db.Count());
        // Writing the loaded records again must give identical bytes, so neither reading nor the
        // hooks may alter a stored value or the record order.
        Assert.Equal(bytes, Meta.RecordSamples.Write(db.GetEntities()));

        var links = 0;
        var linking = new HashSet<Type>();
        foreach (var (id, original) in set)
        {
            var loaded = db.Get<EntityRef>(id);
            Assert.IsType(original.GetType(), loaded);
            var formatter = FormatterOf(original.GetType());
            foreach (var (name, index) in formatter.fieldnameToInt)
                Assert.True(Brask.Tests.Shared.RecordFields.Alike(formatter, original, loaded, name, index), $"{id.id}.{name}");
            foreach (var (field, target) in Links(loaded))
            {
                Assert.True(target != null, $"{id.id}.{field} is unresolved");
                // A link must lead to the database's own instance, not to a second copy of the
                // record, and the next check rules out the instance that was written.
                Assert.Same(db.Get<EntityRef>(target!.id), target);
                Assert.NotSame(set[target.id], target);
                linking.Add(loaded.GetType());
                links++;
            }
        }
        // Every class that declares a link was checked through at least one.
        var declaring = classes.Where(t => StoredFields(t).Any(f => MayLink(f.FieldType))).ToList();
        Assert.All(declaring, t => Assert.Contains(t, linking));
        // Guards against a link walk that finds next to nothing and so passes without checking
        // much.
        Assert.True(links > 500, $"only {links} links were checked");
    }

    /// <summary>
    /// Looks through arrays and generic arguments to any depth: for a Dictionary&lt;string,
    /// WeaponRef[]&gt;, string fails, but the array leads to WeaponRef, which is an EntityRef.
    /// </summary>
    private static bool MayLink(Type type) =>
        typeof(EntityRef).IsAssignableFrom(type)
        || (type.IsArray && MayLink(type.GetElementType()!))
        || (type.IsGenericType && type.GetGenericArguments().Any(MayLink));

    [Fact]
    public void ALinkToARecordOfTheWrongClassFailsTheLoad()
    {
        var weapon = Make<Portable.Reference.Weapons.WeaponRef>("w");
        var stats = Make<Portable.Reference.Weapons.WeaponStatsRef>("s");
        weapon.baseStatsRef = stats;
        // The order matters: the weapon is object 0 and the stats object 1, the number patched in
        // below.
        var bytes = Meta.RecordSamples.Write(new OrderedDictionary<EntityRefId, EntityRef> { [weapon.id] = weapon, [stats.id] = stats });
        // The untouched container loads first, so the failure at the end can only come from the
        // patched link.
        Assert.IsType<Portable.Reference.Weapons.WeaponStatsRef>(Meta.RecordSamples.Read(bytes, runHooks: true).Get<Portable.Reference.Weapons.WeaponRef>(weapon.id).baseStatsRef);
        // assetsRef is the first field after the id: point it at the stats record (object 1).
        var at = FindRecord(bytes, 229) + 12;
        Assert.Equal(-1, BitConverter.ToInt32(bytes, at));
        BitConverter.GetBytes(1).CopyTo(bytes, at);
        Assert.Throws<InvalidCastException>(() => Meta.RecordSamples.Read(bytes, runHooks: true));
    }

    /// <summary>
    /// Tries every byte offset for the class id followed by 26, the stored size of a WeaponRef with
    /// nothing but its fixed part. Another class is found only if its record has that size too.
    /// </summary>
    private static int FindRecord(byte[] container, int classId)
    {
        for (var i = 8; i + 4 <= container.Length; i++)
            if (BitConverter.ToInt32(container, i) == classId && BitConverter.ToInt32(container, i + 4) == 26) return i;
        throw new InvalidOperationException("record not found");
    }
}
