/*
 * Makes test records by reflection and passes them through the container or a single formatter.
 * Blank creates a record with an id and adds it to Map; Filled starts from Blank and asks Sample
 * for a value per stored field, and Sample calls Blank again for linked records. Write, Read and
 * Load are the container path, while RecordBytes serializes one record without it. Map and _next
 * belong to one instance, so a new instance starts empty and repeats the same ids.
 */
using System.Collections;
using System.Reflection;
using Brask.Reference;

namespace Brask.Reference.Tests.Meta;

/// <summary>
/// Builds records of any class with every stored field set to a distinct, non-default value, linked records
/// included, and writes and reads them through a real container.
/// </summary>
internal sealed class RecordSamples
{
    private static readonly Type[] RecordTypes = typeof(EntityRef).Assembly.GetTypes()
        .Where(t => typeof(EntityRef).IsAssignableFrom(t)).ToArray();

    /// <summary>
    /// Counts up with each id and each sample, which keeps ids and numeric values distinct within
    /// one instance.
    /// </summary>
    private int _next;

    /// <summary>
    /// Runs before the first use of the class, so the registries that FormatterOf and TypeNamed
    /// read are filled by then.
    /// </summary>
    static RecordSamples() => ReferenceInitializer.Init();

    public OrderedDictionary<EntityRefId, EntityRef> Map { get; } = new();

    public static IClassFormatter FormatterOf(Type type) => StaticCaches.classFormattersByType[type];

    public static Type TypeNamed(string name) => StaticCaches.nameToType[name];

    /// <summary>A record of that class with every stored field filled, added to <see cref="Map"/> with what it links.</summary>
    public EntityRef Filled(Type type)
    {
        var record = Blank(type);
        var formatter = FormatterOf(type);
        foreach (var (name, index) in formatter.fieldnameToInt.OrderBy(p => p.Value))
        {
            // Index 0 is the id, already set by Blank; a new value would no longer match the
            // record's key in Map.
            if (index == 0) continue;
            var member = (MemberInfo?)type.GetField(name) ?? type.GetProperty(name)!;
            var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            var value = Sample(memberType);
            if (member is FieldInfo field) field.SetValue(record, value);
            else ((PropertyInfo)member).SetValue(record, value);
        }
        return record;
    }

    /// <summary>A record with nothing but its id, added to <see cref="Map"/>.</summary>
    public EntityRef Blank(Type type)
    {
        var record = FormatterOf(type).CreateInstance();
        record.id = new EntityRefId($"id_{type.Name}_{_next++}");
        Map.Add(record.id, record);
        return record;
    }

    private object? Sample(Type type)
    {
        // A number is taken even where it goes unused. On a new instance, Filled for
        // ConditionPlayerLevelRef gives an id ending in _0, true for inversed, 3 for
        // levelMaxExclusive and 4 for levelMinInclusive.
        var n = ++_next;
        if (type == typeof(int)) return n;
        // Lies beyond the range of int, so a value cut to four bytes would show.
        if (type == typeof(long)) return 1_000_000_000_000L + n;
        if (type == typeof(bool)) return true;
        if (type == typeof(float)) return n + 0.25f;
        if (type == typeof(double)) return n + 0.125;
        if (type == typeof(string)) return $"text{n}";
        if (type == typeof(EntityRefId)) return new EntityRefId($"ref{n}");
        if (type == typeof(TimeSpan)) return TimeSpan.FromSeconds(n) + TimeSpan.FromMilliseconds(500);
        if (type == typeof(DateTime)) return new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(n);
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type);
            // GetValues sorts by unsigned value, so the last one is nonzero wherever the enum has
            // a nonzero member.
            return values.GetValue(values.Length - 1);
        }
        // Linked records stay blank, which ends the recursion where records point at each other,
        // as a tracker and its steps do.
        if (typeof(EntityRef).IsAssignableFrom(type)) return Blank(Concrete(type));
        if (type.IsArray)
        {
            var array = Array.CreateInstance(type.GetElementType()!, 2);
            for (var i = 0; i < 2; i++) array.SetValue(Sample(type.GetElementType()!), i);
            return array;
        }
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            var arguments = type.GetGenericArguments();
            if (definition == typeof(List<>) || definition == typeof(IList<>))
            {
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(arguments))!;
                list.Add(Sample(arguments[0]));
                list.Add(Sample(arguments[0]));
                return list;
            }
            if (definition == typeof(Dictionary<,>) || definition == typeof(IDictionary<,>))
            {
                var map = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(arguments))!;
                map.Add(Sample(arguments[0])!, Sample(arguments[1]));
                // Add throws on an equal key, so the key type must be one whose samples differ;
                // two bool or enum keys would collide.
                map.Add(Sample(arguments[0])!, Sample(arguments[1]));
                return map;
            }
        }
        // A stored field of a type not handled above stops here until a branch for it is added.
        throw new NotSupportedException($"No sample value for {type}");
    }

    /// <summary>The class itself, or for an abstract class the first concrete class derived from it.</summary>
    private static Type Concrete(Type type) =>
        !type.IsAbstract ? type : RecordTypes.Where(t => !t.IsAbstract && type.IsAssignableFrom(t)).OrderBy(t => t.Name, StringComparer.Ordinal).First();

    public static byte[] Write(IReadOnlyDictionary<EntityRefId, EntityRef> map) => Container.Containers.Write(map);

    public static Brask.Reference.Reference Read(byte[] container, bool runHooks) =>
        Brask.Reference.Reference.CreateFromStream(new MemoryStream(container), runHooks);

    /// <summary>These records, in this order, written to a container and read back.</summary>
    public static Brask.Reference.Reference Load(bool runHooks, params EntityRef[] records)
    {
        var map = new OrderedDictionary<EntityRefId, EntityRef>();
        // Add throws if two of the records share an id.
        foreach (var record in records) map.Add(record.id, record);
        return Read(Write(map), runHooks);
    }

    /// <summary>Serializes one record alone with a fake context and returns exactly its bytes.</summary>
    public static byte[] RecordBytes(EntityRef record, Formatters.FakeContext context)
    {
        byte[]? buffer = null;
        var size = FormatterOf(record.GetType()).Serialize(record, ref buffer, 0, context);
        // The buffer can be longer than the record, so it is cut to the size that Serialize
        // returned.
        return buffer.AsSpan(0, size).ToArray();
    }
}
