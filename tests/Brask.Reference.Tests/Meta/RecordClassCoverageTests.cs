/*
 * Holds the class-id table, the record classes found by reflection and the registries filled by
 * ReferenceInitializer.Init against one another. The table is read from ReferenceClassIds.txt
 * beside the test assembly, and a name's zero-based position there is its class id. One test goes
 * from table names to classes, another from classes to their position and registrations. Init has
 * to run before StaticCaches is read, so the tests that use it call it first.
 */
using System.Reflection;
using Brask.Reference;

namespace Brask.Reference.Tests.Meta;

/// <summary>Every name of the class-id table has exactly one record class, numbered by its position.</summary>
public class RecordClassCoverageTests
{
    /// <summary>
    /// Blank and '#' lines are dropped before positions are counted, so a new comment line shifts
    /// no id, while inserting a name moves the ids of those after it.
    /// </summary>
    private static readonly string[] Table = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "ReferenceClassIds.txt"))
        .Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToArray();

    /// <summary>
    /// Includes EntityRef itself and the abstract classes, since IsAssignableFrom also holds for
    /// the type itself.
    /// </summary>
    private static readonly Type[] RecordClasses = typeof(EntityRef).Assembly.GetTypes()
        .Where(t => typeof(EntityRef).IsAssignableFrom(t)).ToArray();

    [Fact]
    public void EveryNameOfTheTableHasExactlyOneClass()
    {
        var missing = new List<string>();
        foreach (var name in Table)
        {
            var count = RecordClasses.Count(t => t.Name == name);
            if (count > 1) Assert.Fail($"{name} has {count} record classes");
            if (count == 0) missing.Add(name);
        }
        Assert.Empty(missing);
        Assert.All(RecordNames.Battle, name => Assert.Contains(name, Table));
        // Whatever the meta and interface records declare is theirs, never a battle name.
        var ours = RecordClasses.Where(t => t.Namespace is "Portable.Reference" or "Portable.Reference.Challenge" && !RecordNames.Battle.Contains(t.Name));
        // A new meta or interface record means raising both counts, here for the classes and below
        // for the table.
        Assert.Equal(159, ours.Count());
        Assert.Equal(159, Table.Count(n => n != "EntityRef" && !RecordNames.Battle.Contains(n)));
    }

    [Fact]
    public void EveryRecordClassIsInTheTableAndNumberedByItsPosition()
    {
        ReferenceInitializer.Init();
        foreach (var type in RecordClasses)
        {
            var position = Array.IndexOf(Table, type.Name);
            Assert.True(position >= 0, $"{type.FullName} is not in the class-id table");
            if (type.IsAbstract)
            {
                // An abstract class can't be instantiated, so its id stays taken while its
                // formatter slot is null.
                Assert.Null(StaticCaches.classFormattersByTypeId[position]);
                continue;
            }
            var formatter = StaticCaches.classFormattersByType[type];
            Assert.Same(formatter, StaticCaches.classFormattersByTypeId[position]);
            Assert.Equal(position, (int)typeof(StaticCaches.CreatorCache<>).MakeGenericType(type).GetField("value")!.GetValue(null)!);
            Assert.Equal(position, (int)formatter.GetType().GetField("ClassId", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!);
            Assert.Same(type, StaticCaches.nameToType[type.Name]);
        }
    }

    [Theory]
    [InlineData("ConditionBaseRef", 31)]
    [InlineData("ConditionCounterBaseRef", 32)]
    public void TheAbstractConditionBasesKeepTheirIdsWithoutAFormatter(string name, int id)
    {
        ReferenceInitializer.Init();
        var type = RecordClasses.Single(t => t.Name == name);
        Assert.True(type.IsAbstract);
        Assert.Equal(id, Array.IndexOf(Table, name));
        Assert.Null(StaticCaches.classFormattersByTypeId[id]);
        Assert.False(StaticCaches.nameToType.ContainsKey(name));
    }

    [Fact]
    public void TheLayoutTablesCoverEveryMetaAndInterfaceRecord()
    {
        ReferenceInitializer.Init();
        var tabled = MetaRecordLayouts.All.Concat(Ui.UiRecordLayouts.All).Select(row => (string)row[0]).ToList();
        Assert.Equal(tabled.Count, tabled.Distinct().Count());
        // The registry leaves out abstract classes, so they need no layout row. Both sides are
        // sorted the same way, which makes the order of the rows irrelevant.
        var expected = StaticCaches.classFormattersByType.Keys.Select(t => t.Name)
            .Where(n => n != "EntityRef" && !RecordNames.Battle.Contains(n)).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(expected, tabled.OrderBy(n => n, StringComparer.Ordinal));
    }
}
