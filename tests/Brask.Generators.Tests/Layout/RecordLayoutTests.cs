/*
 * Pins the byte layout of records and the behaviour of their class formatters. A record starts
 * with its class id and its total size, four bytes each, followed by its fields in index order;
 * texts and links are stored as indices that a RecordingContext hands out. The static constructor
 * runs the registry before a test looks anything up in StaticCaches. Envelope writes a record and
 * checks the size, and Int and Short read single values back at fixed offsets.
 */
using System.Buffers.Binary;
using Brask.Generators.Tests.Records;
using Brask.Reference;

namespace Brask.Generators.Tests.Layout;

public class RecordLayoutTests
{
    /// <summary>
    /// Members are sorted by metadata token, which stands for declaration order here, so moving or
    /// adding one in the interface fails the test. A property appears as its accessor, and the
    /// four-character prefix is cut to leave the property name.
    /// </summary>
    [Fact]
    public void AClassFormatterHasItsEightOperationsInDeclarationOrder() =>
        Assert.Equal(
            ["CreateInstance", "Serialize", "Deserialize", "SerializeFieldToString", "DeserializeFieldFromString", "fieldnameToInt", "AreFieldsEqual", "AreEqual"],
            typeof(IClassFormatter).GetMethods().OrderBy(m => m.MetadataToken).Select(m => m.IsSpecialName ? m.Name["get_".Length..] : m.Name));

    static RecordLayoutTests() => ReferenceInitializer.Init();

    private static IClassFormatter FormatterOf<T>() => StaticCaches.classFormattersByType[typeof(T)];

    /// <summary>
    /// The formatter is picked by the runtime type, so a record passed as its base class is still
    /// written with its own fields. The size stored at offset 4 must equal the returned size,
    /// header included.
    /// </summary>
    private static byte[] Envelope(EntityRef record, ISerializationContext context)
    {
        byte[]? buffer = null;
        var size = StaticCaches.classFormattersByType[record.GetType()].Serialize(record, ref buffer, 0, context);
        Assert.Equal(size, BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(4)));
        return buffer.AsSpan(0, size).ToArray();
    }

    private static int Int(byte[] bytes, int offset) => BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(offset));
    private static short Short(byte[] bytes, int offset) => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(offset));

    /// <summary>
    /// Offsets follow from the widths: 8 bytes of header, 4 for a text, link or list count, 2 for
    /// an enumeration. That gives id 8, chance 12, executionWorldPhase 16, failureEffect 18, flags
    /// 22, mechanic 24, successEffect 26, tags 30, vfxName 34 and the end at 38. Inherited and own
    /// fields are mixed, since names alone set the order.
    /// </summary>
    [Fact]
    public void TheChanceEffectEnvelopeFollowsFieldNameOrder()
    {
        var context = new RecordingContext();
        var success = new EffectRef { id = new EntityRefId("win") };
        var effect = new ChanceEffectRef
        {
            id = new EntityRefId("chance_1"), chance = "0.25", executionWorldPhase = WorldPhase.Completion,
            flags = EffectFlags.IgnoresDispel | EffectFlags.ReplaceSame, successEffect = success, vfxName = "puff",
        };
        var bytes = Envelope(effect, context);
        Assert.Equal(38, bytes.Length);
        Assert.Equal(23, Int(bytes, 0));
        Assert.Equal(38, Int(bytes, 4));
        Assert.Equal("chance_1", context.Strings[Int(bytes, 8)]);
        Assert.Equal("0.25", context.Strings[Int(bytes, 12)]);
        Assert.Equal(8, Short(bytes, 16));
        // failureEffect was left null, and a null link is written as -1.
        Assert.Equal(-1, Int(bytes, 18));
        // IgnoresDispel (4) + ReplaceSame (16) = 20.
        Assert.Equal(20, Short(bytes, 22));
        Assert.Equal(0, Short(bytes, 24));
        Assert.Same(success, context.Objects[Int(bytes, 26)]);
        // A null list has -1 in place of its count, which keeps it apart from an empty one.
        Assert.Equal(-1, Int(bytes, 30));
        Assert.Equal("puff", context.Strings[Int(bytes, 34)]);

        // Three tags add three four-byte text indices after the count, so the size grows from 38
        // to 50 and vfxName moves back by 12.
        effect.tags = new List<string> { "a", "b", "c" };
        bytes = Envelope(effect, new RecordingContext());
        Assert.Equal(50, bytes.Length);
        Assert.Equal(3, Int(bytes, 30));
    }

    [Fact]
    public void FieldIndicesPutIdFirstThenOrdinalNames()
    {
        Assert.Equal(new[] { "id", "chance", "executionWorldPhase", "failureEffect", "flags", "mechanic", "successEffect", "tags", "vfxName" },
            FormatterOf<ChanceEffectRef>().fieldnameToInt.OrderBy(p => p.Value).Select(p => p.Key));
        // The map is one shared instance for repeated calls, so a caller that changed it would
        // change it for others too.
        Assert.Same(FormatterOf<ChanceEffectRef>().fieldnameToInt, FormatterOf<ChanceEffectRef>().fieldnameToInt);
    }

    /// <summary>
    /// Ordinal order puts upper-case letters before lower-case ones, hence Count and Label ahead of
    /// behaviour. Left out are the getter-only properties, the one with a private setter, the
    /// private field and the static field.
    /// </summary>
    [Fact]
    public void OnlyPublicWritableMembersAreStoredAndUpperCaseSortsFirst()
    {
        Assert.Equal(new[] { "id", "Count", "Label", "behaviour", "big", "duration", "flag", "name", "other", "precise", "ratio", "small", "tiny", "weaponType", "when" },
            FormatterOf<SystemConfigRef>().fieldnameToInt.OrderBy(p => p.Value).Select(p => p.Key));
        Assert.DoesNotContain("nextTextSeenByHook", FormatterOf<DialogStepRef>().fieldnameToInt.Keys);
    }

    /// <summary>
    /// ChanceEffectRef has nine fields, 0 to 8, so 9 is the first index past the end. The text and
    /// equality operations do not throw for it: reading gives null, writing changes nothing, and
    /// comparing gives false even for a record with itself.
    /// </summary>
    [Fact]
    public void UnknownFieldIndicesGiveNothing()
    {
        var f = FormatterOf<ChanceEffectRef>();
        var a = new ChanceEffectRef { chance = "x" };
        Assert.Null(f.SerializeFieldToString(a, 9));
        Assert.False(f.AreFieldsEqual(a, a, 9));
        f.DeserializeFieldFromString(a, 9, "y", new RecordingContext());
        Assert.Equal("x", a.chance);
        Assert.Equal("x", f.SerializeFieldToString(a, 1));
    }

    [Fact]
    public void FieldTextFormsAndEquality()
    {
        var f = FormatterOf<SystemConfigRef>();
        var a = new SystemConfigRef();
        var index = f.fieldnameToInt;
        f.DeserializeFieldFromString(a, index["Count"], "12", new RecordingContext());
        f.DeserializeFieldFromString(a, index["Label"], "lbl", new RecordingContext());
        f.DeserializeFieldFromString(a, index["behaviour"], "Immaterial, Blessed", new RecordingContext());
        Assert.Equal(12, a.Count);
        Assert.Equal("lbl", a.Label);
        Assert.Equal(UnitBehaviourFlags.Immaterial | UnitBehaviourFlags.Blessed, a.behaviour);
        Assert.Equal("Immaterial, Blessed", f.SerializeFieldToString(a, index["behaviour"]));

        var b = new SystemConfigRef { Count = 12, Label = "lbl", behaviour = a.behaviour };
        Assert.True(f.AreEqual(a, b));
        // The smallest positive float against 0 already counts as a difference, so floats are
        // compared without tolerance.
        b.ratio = float.Epsilon;
        Assert.False(f.AreEqual(a, b));
        Assert.False(f.AreFieldsEqual(a, b, index["ratio"]));
        Assert.True(f.AreFieldsEqual(a, b, index["Count"]));
    }

    /// <summary>
    /// The same context serves writing and reading, because the bytes hold only indices of texts
    /// and the context holds the texts.
    /// </summary>
    [Fact]
    public void ValuesRoundTripThroughTheirEnvelope()
    {
        var context = new RecordingContext();
        var record = new SystemConfigRef
        {
            id = new EntityRefId("cfg"), Count = -7, small = -2, big = long.MinValue, tiny = 200, flag = true, ratio = 0.5f,
            precise = Math.PI, when = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc), duration = TimeSpan.FromMinutes(-90),
            name = "n", other = new EntityRefId("o"), weaponType = WeaponTypes.None, behaviour = UnitBehaviourFlags.GoodMood, Label = "L",
        };
        record.SetHidden(5);
        var bytes = Envelope(record, context);
        // The terms are the header and then the fields in index order, 80 bytes in all; duration
        // and when take 12 bytes each, the flag and the byte 1 each.
        Assert.Equal(8 + 4 + 4 + 4 + 2 + 8 + 12 + 1 + 4 + 4 + 8 + 4 + 2 + 1 + 2 + 12, bytes.Length);
        var back = new SystemConfigRef();
        StaticCaches.classFormattersByType[typeof(SystemConfigRef)].Deserialize(back, bytes, 0, context);
        Assert.True(FormatterOf<SystemConfigRef>().AreEqual(record, back));
        // The private field was 5 in the source record but is not stored, so the new record keeps
        // its default.
        Assert.Equal(0, back.Hidden);
    }

    /// <summary>
    /// An abstract class cannot be created, so it has no class formatter and its id slot is null. A
    /// field declared with such a class still needs a formatter for the link, which is the
    /// EntityRefFormatter of that class.
    /// </summary>
    [Fact]
    public void AbstractRecordsHoldAnIdButNoFormatter()
    {
        Assert.Null(StaticCaches.classFormattersByTypeId[31]);
        Assert.Null(StaticCaches.classFormattersByTypeId[198]);
        Assert.False(StaticCaches.classFormattersByType.ContainsKey(typeof(ConditionBaseRef)));
        Assert.False(StaticCaches.nameToType.ContainsKey("SearchEffectBaseRef"));
        Assert.IsType<EntityRefFormatter<ConditionBaseRef>>(StaticCaches.GetFormatter<ConditionBaseRef>());
        Assert.IsType<EntityRefFormatter<SearchEffectBaseRef>>(StaticCaches.GetFormatter<SearchEffectBaseRef>());
        Assert.NotNull(StaticCaches.GetFormatter<EffectRelationshipFilter>());
    }

    /// <summary>
    /// The id table, the type table and the name table must agree on each class, and the id must
    /// also be the first four bytes written. A fresh record with default values is enough to check
    /// this.
    /// </summary>
    [Theory]
    [InlineData(typeof(AbilityRef), 0)]
    [InlineData(typeof(AbilityTagRef), 1)]
    [InlineData(typeof(ChanceEffectRef), 23)]
    [InlineData(typeof(ConditionAlwaysMetRef), 30)]
    [InlineData(typeof(ConditionPlayerLevelRef), 39)]
    [InlineData(typeof(ConditionsListRef), 48)]
    [InlineData(typeof(DialogStepRef), 70)]
    [InlineData(typeof(EffectRef), 80)]
    [InlineData(typeof(EntityRef), 83)]
    [InlineData(typeof(SystemConfigRef), 208)]
    public void EachFormatterWritesTheClassIdOfItsTable(Type type, int id)
    {
        var formatter = StaticCaches.classFormattersByTypeId[id]!;
        Assert.Same(formatter, StaticCaches.classFormattersByType[type]);
        Assert.Equal(type, StaticCaches.nameToType[type.Name]);
        Assert.Equal("FormatterFor" + type.Name, formatter.GetType().Name);
        var record = formatter.CreateInstance();
        Assert.IsType(type, record);
        byte[]? buffer = null;
        formatter.Serialize(record, ref buffer, 0, new RecordingContext());
        Assert.Equal(id, Int(buffer, 0));
    }

    /// <summary>
    /// These are the same ids that the class formatters write at offset 0.
    /// </summary>
    [Fact]
    public void CreatorCacheHoldsClassIds()
    {
        Assert.Equal(23, StaticCaches.CreatorCache<ChanceEffectRef>.value);
        Assert.Equal(83, StaticCaches.CreatorCache<EntityRef>.value);
    }

    /// <summary>
    /// After Init another assembly is refused, but assigning the current one again is accepted; the
    /// last line passes by not throwing.
    /// </summary>
    [Fact]
    public void TheRegistryCannotSwitchModulesOnceItRan()
    {
        Assert.Same(typeof(RecordLayoutTests).Assembly, ReferenceInitializer.MainModule);
        Assert.Throws<InvalidOperationException>(() => ReferenceInitializer.MainModule = typeof(EntityRef).Assembly);
        ReferenceInitializer.MainModule = typeof(RecordLayoutTests).Assembly;
    }
}
