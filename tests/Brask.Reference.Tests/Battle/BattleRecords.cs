using System.Collections;
using System.Reflection;
using Brask.Reference;
using Brask.Reference.Tests.Formatters;
using Portable.Reference;

namespace Brask.Reference.Tests.Battle;

/// <summary>Writing single battle records through their class formatters, and a fully filled set of every battle record class.</summary>
internal static class BattleRecords
{
    static BattleRecords() => ReferenceInitializer.Init();

    public static IClassFormatter FormatterOf(Type type) => Meta.RecordSamples.FormatterOf(type);

    /// <summary>The bytes of one record written alone; the context numbers texts and links from 0 in order of first use.</summary>
    public static byte[] Bytes(EntityRef record, FakeContext? context = null) =>
        Meta.RecordSamples.RecordBytes(record, context ?? new FakeContext());

    public static T Make<T>(string id) where T : EntityRef, new() => new() { id = new EntityRefId(id) };

    /// <summary>Every concrete battle record class, by namespace (the placeholders of the meta records left out).</summary>
    public static readonly Type[] BattleClasses = typeof(EffectRef).Assembly.GetTypes()
        .Where(t => t.IsClass && !t.IsAbstract && t.IsSubclassOf(typeof(EntityRef)) && RecordNames.Battle.Contains(t.Name))
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .ToArray();

    public static IEnumerable<FieldInfo> StoredFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly);

    /// <summary>
    /// Two records of every record class that has a formatter (battle, meta and interface records, and the plain
    /// <see cref="EntityRef"/>), every stored field or property set to a value that differs from its default:
    /// links point to other records of the set, lists and maps hold two entries.
    /// </summary>
    public static OrderedDictionary<EntityRefId, EntityRef> FilledSet()
    {
        var types = StaticCaches.classFormattersByType.Keys.OrderBy(t => t.Name, StringComparer.Ordinal).ToList();
        var records = new List<EntityRef>();
        foreach (var type in types)
            for (var copy = 0; copy < 2; copy++)
            {
                var record = FormatterOf(type).CreateInstance();
                record.id = new EntityRefId(type.Name + "#" + copy);
                records.Add(record);
            }
        var counter = 0;
        foreach (var record in records)
            foreach (var (name, index) in FormatterOf(record.GetType()).fieldnameToInt.OrderBy(p => p.Value))
            {
                if (index == 0) continue;
                var type = record.GetType();
                if (type.GetField(name) is { } field) field.SetValue(record, Value(field.FieldType, records, ref counter));
                else
                {
                    var property = type.GetProperty(name)!;
                    property.SetValue(record, Value(property.PropertyType, records, ref counter));
                }
            }
        var map = new OrderedDictionary<EntityRefId, EntityRef>();
        foreach (var record in records) map.Add(record.id, record);
        return map;
    }

    private static object Value(Type type, List<EntityRef> records, ref int counter)
    {
        counter++;
        if (type == typeof(int)) return counter;
        if (type == typeof(long)) return (long)counter << 33;
        if (type == typeof(float)) return counter + 0.5f;
        if (type == typeof(double)) return counter + 0.25;
        if (type == typeof(bool)) return true;
        if (type == typeof(string)) return "text" + counter;
        if (type == typeof(EntityRefId)) return new EntityRefId("key" + counter);
        if (type == typeof(TimeSpan)) return TimeSpan.FromSeconds(counter);
        if (type == typeof(DateTime)) return new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(counter);
        if (type.IsEnum)
        {
            // The last member: defined (hooks check some kinds) and not the zero default.
            var values = Enum.GetValues(type);
            return values.GetValue(values.Length - 1)!;
        }
        if (typeof(EntityRef).IsAssignableFrom(type)) return Link(type, records, counter);
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var array = Array.CreateInstance(element, 2);
            for (var i = 0; i < 2; i++) array.SetValue(Value(element, records, ref counter), i);
            return array;
        }
        if (!type.IsGenericType) throw new NotSupportedException("No test value for " + type);
        var definition = type.GetGenericTypeDefinition();
        var args = type.GetGenericArguments();
        if (definition == typeof(List<>) || definition == typeof(IList<>))
        {
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(args))!;
            for (var i = 0; i < 2; i++) list.Add(Value(args[0], records, ref counter));
            return list;
        }
        if (definition == typeof(Dictionary<,>) || definition == typeof(IDictionary<,>))
        {
            var dictionary = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(args))!;
            // Record keys: the two records of the key class; other keys: values from the counter.
            for (var i = 0; i < 2; i++)
            {
                var key = typeof(EntityRef).IsAssignableFrom(args[0]) ? Link(args[0], records, i) : Value(args[0], records, ref counter);
                if (args[0].IsEnum) key = Enum.GetValues(args[0]).GetValue(i + 1)!;
                dictionary[key] = Value(args[1], records, ref counter);
            }
            return dictionary;
        }
        throw new NotSupportedException("No test value for " + type);
    }

    private static EntityRef Link(Type type, List<EntityRef> records, int pick)
    {
        var candidates = records.Where(type.IsInstanceOfType).ToList();
        return candidates[pick % candidates.Count];
    }

    /// <summary>Every record a field of <paramref name="record"/> links to: links, list elements, array elements and map keys or values.</summary>
    public static IEnumerable<(string Field, EntityRef? Target)> Links(EntityRef record)
    {
        foreach (var field in StoredFields(record.GetType()))
        {
            var value = field.GetValue(record);
            if (typeof(EntityRef).IsAssignableFrom(field.FieldType)) yield return (field.Name, (EntityRef?)value);
            else if (value is IDictionary dictionary)
            {
                foreach (DictionaryEntry entry in dictionary)
                {
                    if (entry.Key is EntityRef key) yield return (field.Name, key);
                    if (entry.Value is EntityRef v) yield return (field.Name, v);
                }
            }
            else if (value is IEnumerable items and not string)
            {
                foreach (var item in items)
                    if (item is EntityRef linked || (item == null && typeof(EntityRef).IsAssignableFrom(ElementType(field.FieldType))))
                        yield return (field.Name, (EntityRef?)item);
            }
        }
    }

    private static Type? ElementType(Type type) => type.IsArray ? type.GetElementType() : type.IsGenericType ? type.GetGenericArguments()[0] : null;
}
