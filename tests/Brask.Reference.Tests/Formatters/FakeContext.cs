using Brask.Reference;

namespace Brask.Reference.Tests.Formatters;

/// <summary>A container stand-in: texts and records get indices in order of first use, as the writer gives them.</summary>
internal sealed class FakeContext : ISerializationContext, IDeserializationContext, IStringDeserializationContext
{
    public readonly List<string> Strings = new();
    public readonly List<EntityRef> Objects = new();
    public readonly Dictionary<EntityRefId, EntityRef> ById = new();

    static FakeContext() => ReferenceInitializer.Init();

    public int GetObjectId(EntityRef? obj)
    {
        if (obj is null) return -1;
        var index = Objects.IndexOf(obj);
        if (index >= 0) return index;
        Objects.Add(obj);
        return Objects.Count - 1;
    }

    public int GetStringId(string? value)
    {
        if (value is null) return -1;
        var index = Strings.IndexOf(value);
        if (index >= 0) return index;
        Strings.Add(value);
        return Strings.Count - 1;
    }

    public T? GetObjectById<T>(int id) where T : EntityRef => id == -1 ? null : (T)Objects[id];

    public string? GetStringById(int id) => id == -1 ? null : Strings[id];

    public T GetEntity<T>(EntityRefId id) where T : EntityRef => (T)ById[id];

    /// <summary>Serializes with a fresh buffer and returns exactly the bytes written.</summary>
    public byte[] Bytes<T>(Formatter<T> formatter, T value)
    {
        byte[]? buffer = null;
        var size = formatter.Serialize(ref buffer, 0, value, this);
        return buffer.AsSpan(0, size).ToArray();
    }

    /// <summary>Reads bytes back and checks the size reported equals what was read.</summary>
    public T Read<T>(Formatter<T> formatter, byte[] bytes)
    {
        var value = formatter.Deserialize(bytes, 0, this, out var size);
        Assert.Equal(bytes.Length, size);
        return value;
    }
}
