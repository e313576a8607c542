/*
 * Turns test records into container bytes and loads such bytes as a database. Tests build records
 * with Make, pass them to Write, which goes through Map, and hand the bytes to Load.
 */
using Brask.Reference;

namespace Brask.Generators.Tests.Container;

/// <summary>Writes id maps of test records to bytes and reads them back.</summary>
internal static class ContainerHelpers
{
    /// <summary>
    /// Keeps the order of the arguments, which tests rely on for the order of written objects. Two
    /// records with one id make Add throw.
    /// </summary>
    public static OrderedDictionary<EntityRefId, EntityRef> Map(params EntityRef[] records)
    {
        var map = new OrderedDictionary<EntityRefId, EntityRef>();
        foreach (var record in records) map.Add(record.id, record);
        return map;
    }

    public static byte[] Write(params EntityRef[] records) => Write(Map(records));

    public static byte[] Write(IReadOnlyDictionary<EntityRefId, EntityRef> map)
    {
        using var stream = new MemoryStream();
        ReferenceSerializer.Serialize(map, stream, 16, 64);
        return stream.ToArray();
    }

    public static global::Brask.Reference.Reference Load(byte[] bytes, bool hooks = true) =>
        global::Brask.Reference.Reference.CreateFromStream(new MemoryStream(bytes), hooks);

    /// <summary>
    /// Sets only the id; other members keep what the parameterless constructor gives them.
    /// </summary>
    public static T Make<T>(string id) where T : EntityRef, new() => new() { id = new EntityRefId(id) };
}
