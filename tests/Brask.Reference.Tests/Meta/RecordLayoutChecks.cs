/*
 * Holds the two checks that layout tests run by record name. CheckLayout compares the registries,
 * the field order and the record header with the expected values. CheckRoundTrip fills a record,
 * writes it, reads it back, compares the fields and writes it again. RecordSamples supplies the
 * records, the formatters and the access to the container.
 */
using Brask.Reference;

namespace Brask.Reference.Tests.Meta;

/// <summary>The layout and round-trip checks that every meta and interface record passes.</summary>
internal static class RecordLayoutChecks
{
    public static void CheckLayout(string name, int classId, string fields)
    {
        ReferenceInitializer.Init();
        var type = RecordSamples.TypeNamed(name);
        var formatter = StaticCaches.classFormattersByTypeId[classId];
        Assert.NotNull(formatter);
        Assert.Same(formatter, RecordSamples.FormatterOf(type));
        Assert.Equal(classId, ClassIdOf(type));
        Assert.Equal("FormatterFor" + name, formatter!.GetType().Name);
        Assert.IsType(type, formatter.CreateInstance());
        var stored = formatter.fieldnameToInt.OrderBy(p => p.Value).Select(p => p.Key);
        Assert.Equal(fields, string.Join(", ", stored));
        // Indices must run from 0 without gaps or repeats; the ordered names above would not show
        // a skipped index.
        Assert.Equal(Enumerable.Range(0, formatter.fieldnameToInt.Count), formatter.fieldnameToInt.Values.OrderBy(v => v));

        // The header carries the class id and the size of what was written.
        var samples = new RecordSamples();
        var bytes = RecordSamples.RecordBytes(samples.Filled(type), new Formatters.FakeContext());
        Assert.Equal(classId, BitConverter.ToInt32(bytes, 0));
        // The stored size counts the eight header bytes too.
        Assert.Equal(bytes.Length, BitConverter.ToInt32(bytes, 4));
    }

    public static void CheckRoundTrip(string name)
    {
        var samples = new RecordSamples();
        var original = samples.Filled(RecordSamples.TypeNamed(name));
        var first = RecordSamples.Write(samples.Map);

        // Hooks stay off because linked records are blank: a hook could turn their null
        // collections into empty ones, and the second write would then differ.
        var loaded = RecordSamples.Read(first, runHooks: false);
        var copy = loaded.Get<EntityRef>(original.id);
        Assert.IsType(original.GetType(), copy);
        var formatter = RecordSamples.FormatterOf(original.GetType());
        foreach (var (field, index) in formatter.fieldnameToInt)
            Assert.True(Brask.Tests.Shared.RecordFields.Alike(formatter, original, copy, field, index), $"{name}.{field} differs after reading");

        var again = RecordSamples.Write(loaded.GetEntities());
        Assert.Equal(first, again);
    }

    /// <summary>
    /// The id sits in a static field of a generic class, so the closed type has to be built from
    /// the run-time type.
    /// </summary>
    private static int ClassIdOf(Type type) =>
        (int)typeof(StaticCaches.CreatorCache<>).MakeGenericType(type).GetField("value")!.GetValue(null)!;
}
