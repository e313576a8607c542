/*
 * Checks the class-id table and the static registry that is built around the same numbering. The
 * table is a text file whose line positions are the class ids, and the registry files its
 * formatters by that id, by type and by name. Tests that read the registry call
 * ReferenceInitializer.Init first, because the caches are static and shared by the whole process;
 * repeated calls change nothing. The remaining checks cover which formatter a declared type gets,
 * the bytes of a serialized record, and whether each stored field can be handled.
 */
using System.Reflection;
using Brask.Reference;
using Portable.Reference;

namespace Brask.Reference.Tests.Registry;

public class ClassIdTableTests
{
    /// <summary>
    /// Blank lines and lines starting with # are dropped before positions are counted, so comments
    /// in the file do not shift ids. Inserting a name does shift the id of each name after it.
    /// </summary>
    private static readonly string[] Names = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "ReferenceClassIds.txt"))
        .Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToArray();

    /// <summary>
    /// The comparison is strictly less than, so a duplicated name fails here as well as a misplaced
    /// one.
    /// </summary>
    [Fact]
    public void TheTableHoldsAllRecordClassesInOrdinalOrder()
    {
        Assert.Equal(233, Names.Length);
        for (var i = 1; i < Names.Length; i++)
            Assert.True(string.CompareOrdinal(Names[i - 1], Names[i]) < 0, $"'{Names[i - 1]}' must sort before '{Names[i]}'");
    }

    /// <summary>
    /// Several rows sit where upper and lower case decide the order. Ordinal comparison puts
    /// capitals first: BotTypePropertiesRef gets 17 and BottomBarConfigRef 18 because 'T' is below
    /// 't'. A name missing from the table would give -1 from IndexOf and fail.
    /// </summary>
    [Theory]
    [InlineData(0, "AbilityRef")]
    [InlineData(11, "BaseSearchFilter")]
    [InlineData(17, "BotTypePropertiesRef")]
    [InlineData(18, "BottomBarConfigRef")]
    [InlineData(23, "ChanceEffectRef")]
    [InlineData(31, "ConditionBaseRef")]
    [InlineData(32, "ConditionCounterBaseRef")]
    [InlineData(46, "ConditionUpdateEquipmentRef")]
    [InlineData(47, "ConditionalEffectRef")]
    [InlineData(48, "ConditionsListRef")]
    [InlineData(83, "EntityRef")]
    [InlineData(171, "MosterRef")]
    [InlineData(198, "SearchEffectBaseRef")]
    [InlineData(210, "TimePeriodRef")]
    [InlineData(211, "TimeSpanSinceGameStateCreatedSegmentationRef")]
    [InlineData(212, "TimespanPeriodRef")]
    [InlineData(232, "WinsInRowSegmentationRef")]
    public void ClassIdsArePositionsInTheTable(int id, string name) => Assert.Equal(id, Array.IndexOf(Names, name));

    /// <summary>
    /// Ignoring case, BottomBarConfigRef would come before BotTypePropertiesRef, since 'o' precedes
    /// 'y', and the two would swap ids. The table must therefore be sorted ordinally.
    /// </summary>
    [Fact]
    public void ACultureAwareSortWouldNumberThemDifferently()
    {
        var invariant = Names.OrderBy(n => n, StringComparer.InvariantCultureIgnoreCase).ToArray();
        Assert.NotEqual(Names, invariant);
    }

    [Fact]
    public void TheRegistryFilesEntityRefUnderItsClassId()
    {
        ReferenceInitializer.Init();
        Assert.Equal(510532222L, GeneratedCodeVersion.version);
        Assert.Equal(233, StaticCaches.classFormattersByTypeId.Length);
        var formatter = StaticCaches.classFormattersByTypeId[83]!;
        Assert.Same(formatter, StaticCaches.classFormattersByType[typeof(EntityRef)]);
        Assert.Equal(typeof(EntityRef), StaticCaches.nameToType["EntityRef"]);
        Assert.Equal(83, StaticCaches.CreatorCache<EntityRef>.value);
        Assert.IsType<EntityRef>(formatter.CreateInstance());
        Assert.Equal("FormatterForEntityRef", formatter.GetType().Name);
        Assert.Equal("Brask.Reference.Generated", formatter.GetType().Namespace);
    }

    // The declared field type picks the formatter: matchmaking attempts are an interface list, dialogs a concrete one.
    [Fact]
    public void ListFieldsGetTheFormatterOfTheirDeclaredType()
    {
        ReferenceInitializer.Init();
        Assert.Equal(typeof(IList<MatchmakingAttemptRef>), typeof(MatchmakingSettingsRef).GetField(nameof(MatchmakingSettingsRef.attempts))!.FieldType);
        Assert.IsType<ListFormatter<MatchmakingAttemptRef>>(StaticCaches.GetFormatter<IList<MatchmakingAttemptRef>>());
        // The lookup goes by the exact type argument: the formatter filed for the interface list
        // is not found through the concrete List type.
        Assert.Null(StaticCaches.GetFormatter<List<MatchmakingAttemptRef>>());
        Assert.IsType<ConcreteListFormatter<DialogRef>>(StaticCaches.GetFormatter<List<DialogRef>>());
    }

    [Fact]
    public void TheRegistryFilesTheValueFormatters()
    {
        ReferenceInitializer.Init();
        Assert.IsType<Int32Formatter>(StaticCaches.GetFormatter<int>());
        Assert.IsType<Int64Formatter>(StaticCaches.GetFormatter<long>());
        Assert.IsType<BoolFormatter>(StaticCaches.GetFormatter<bool>());
        Assert.IsType<FloatFormatter>(StaticCaches.GetFormatter<float>());
        Assert.IsType<DoubleFormatter>(StaticCaches.GetFormatter<double>());
        Assert.IsType<StringFormatter>(StaticCaches.GetFormatter<string>());
        Assert.IsType<DateTimeFormatter>(StaticCaches.GetFormatter<DateTime>());
        Assert.IsType<TimeSpanFormatter>(StaticCaches.GetFormatter<TimeSpan>());
        Assert.IsType<EntityIdFormatter>(StaticCaches.GetFormatter<EntityRefId>());
        Assert.IsType<EntityRefFormatter<EntityRef>>(StaticCaches.GetFormatter<EntityRef>());
        // An unregistered type yields null from GetFormatter, whereas the RequireFormatter
        // expression below ends in a NullReferenceException.
        Assert.Null(StaticCaches.GetFormatter<short>());
        Assert.Throws<NullReferenceException>(() => StaticCaches.RequireFormatter<Guid>().SerializeToString(Guid.Empty));
    }

    [Fact]
    public void TheBaseEnvelopeIsClassIdSizeAndIdentifier()
    {
        ReferenceInitializer.Init();
        var context = new Formatters.FakeContext();
        // Takes string id 0 first, so that "me" gets id 1 and the last four expected bytes are not
        // all zero.
        context.GetStringId("zero");
        byte[]? buffer = null;
        var size = StaticCaches.classFormattersByTypeId[83]!.Serialize(new EntityRef { id = new EntityRefId("me") }, ref buffer, 0, context);
        Assert.Equal(12, size);
        // Three little-endian 32-bit values: class id 83, size 12 and string id 1. The size counts
        // the whole envelope, its own first eight bytes included. Only the first 12 bytes are
        // compared, since the returned size, not the array length, says how much was written.
        Assert.Equal(new byte[] { 83, 0, 0, 0, 12, 0, 0, 0, 1, 0, 0, 0 }, buffer.AsSpan(0, 12).ToArray());
    }

    [Fact]
    public void InitRunsOnceAndKeepsTheSameFormatters()
    {
        ReferenceInitializer.Init();
        var formatter = StaticCaches.classFormattersByTypeId[83];
        var ints = StaticCaches.GetFormatter<int>();
        // Eight concurrent calls must leave the instances fetched above in place; code may hold on
        // to a formatter, so a rebuild would leave two in use.
        Parallel.For(0, 8, _ => ReferenceInitializer.Init());
        Assert.Same(formatter, StaticCaches.classFormattersByTypeId[83]);
        Assert.Same(ints, StaticCaches.GetFormatter<int>());
        Assert.True(ReferenceInitializer.IsInitialized);
    }

    /// <summary>
    /// The table has 233 names, and three of them are abstract classes that cannot be instantiated,
    /// which leaves 230 formatters. Those three keep their ids, so their array slots are null and
    /// later ids do not move.
    /// </summary>
    [Fact]
    public void TheRegistryFilesEveryConcreteRecordClassAndLeavesTheAbstractSlotsEmpty()
    {
        ReferenceInitializer.Init();
        Assert.Equal(230, StaticCaches.classFormattersByTypeId.Count(f => f != null));
        Assert.Equal(230, StaticCaches.classFormattersByType.Count);
        Assert.Equal(230, StaticCaches.nameToType.Count);
        foreach (var (id, name) in new[] { (31, "ConditionBaseRef"), (32, "ConditionCounterBaseRef"), (198, "SearchEffectBaseRef") })
        {
            Assert.Null(StaticCaches.classFormattersByTypeId[id]);
            Assert.False(StaticCaches.nameToType.ContainsKey(name));
            // An abstract class still has a link formatter: a field of its type links to any concrete subclass.
            var type = typeof(EntityRef).Assembly.GetTypes().Single(t => t.Name == name);
            Assert.Equal(typeof(EntityRefFormatter<>).MakeGenericType(type), FormatterOf(type)?.GetType());
        }
    }

    /// <summary>
    /// Walks the public instance fields and the publicly settable properties of each registered
    /// record. A Dictionary&lt;EntityRefId, long&gt; field, for example, needs three formatters:
    /// for the dictionary, for EntityRefId and for long. Gaps are gathered in a sorted set, so one
    /// failure lists them all without repeats.
    /// </summary>
    [Fact]
    public void EveryStoredFieldTypeAndEveryElementKeyAndValueTypeHasAFormatter()
    {
        ReferenceInitializer.Init();
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var record in StaticCaches.classFormattersByType.Keys)
        {
            var types = record.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.FieldType)
                .Concat(record.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.SetMethod is { IsPublic: true }).Select(p => p.PropertyType));
            foreach (var type in types)
            {
                if (FormatterOf(type) == null) missing.Add($"{record.Name}: {type}");
                var parts = type.IsArray ? new[] { type.GetElementType()! } : type.IsGenericType ? type.GetGenericArguments() : Type.EmptyTypes;
                foreach (var part in parts)
                    if (FormatterOf(part) == null) missing.Add($"{record.Name}: {part} inside {type}");
            }
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// The type is known only at run time, so the generic GetFormatter is closed over it by
    /// reflection. Null means that no formatter is registered.
    /// </summary>
    private static object? FormatterOf(Type type) =>
        typeof(StaticCaches).GetMethod(nameof(StaticCaches.GetFormatter))!.MakeGenericMethod(type).Invoke(null, null);
}
