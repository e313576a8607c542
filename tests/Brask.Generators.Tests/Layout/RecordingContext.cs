/*
 * Stands in for the surrounding data set when a formatter runs alone: it swaps texts and records
 * for list positions on writing and looks them up on reading. Bytes must be read with the context
 * that wrote them, since the positions mean nothing in another one.
 */
using Brask.Reference;

namespace Brask.Generators.Tests.Layout;

/// <summary>Gives texts and records indices in order of first use, and reads them back.</summary>
internal sealed class RecordingContext : ISerializationContext, IDeserializationContext, IStringDeserializationContext
{
    public readonly List<string> Strings = new();
    public readonly List<EntityRef> Objects = new();

    /// <summary>
    /// Null is -1 and takes no slot; a repeated record gets its earlier index. Entries are only
    /// appended, so indices handed out stay valid.
    /// </summary>
    public int GetObjectId(EntityRef? obj)
    {
        if (obj is null) return -1;
        var i = Objects.IndexOf(obj);
        if (i >= 0) return i;
        Objects.Add(obj);
        return Objects.Count - 1;
    }

    public int GetStringId(string? value)
    {
        if (value is null) return -1;
        var i = Strings.IndexOf(value);
        if (i >= 0) return i;
        Strings.Add(value);
        return Strings.Count - 1;
    }

    public T? GetObjectById<T>(int id) where T : EntityRef => id == -1 ? null : (T)Objects[id];

    public string? GetStringById(int id) => id == -1 ? null : Strings[id];

    /// <summary>
    /// Throws if no record with this id was registered.
    /// </summary>
    public T GetEntity<T>(EntityRefId id) where T : EntityRef => (T)Objects.First(o => o.id == id);
}
