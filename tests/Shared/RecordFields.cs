using Brask.Reference;

namespace Brask.Tests.Shared;

/// <summary>How the record checks compare a record with its copy read back from another database.</summary>
internal static class RecordFields
{
    /// <summary>
    /// A field of a record and of its copy hold the same: a map keyed by records matches its keys as objects, so such a
    /// map is compared by its text, which names each key by its identifier.
    /// </summary>
    public static bool Alike(IClassFormatter formatter, EntityRef original, EntityRef copy, string field, int index)
    {
        var type = original.GetType().GetField(field)?.FieldType;
        var map = type?.GetInterfaces().Append(type).FirstOrDefault(t => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(IDictionary<,>));
        return map != null && typeof(EntityRef).IsAssignableFrom(map.GetGenericArguments()[0])
            ? formatter.SerializeFieldToString(original, index) == formatter.SerializeFieldToString(copy, index)
            : formatter.AreFieldsEqual(original, copy, index);
    }
}
