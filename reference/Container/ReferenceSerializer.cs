namespace Brask.Reference;

/// <summary>
/// Writes an id map as a reference container, the exact inverse of <see cref="ReferenceDeserializer"/>. Object
/// indices go to the map's records in enumeration order, then to records reached only through links, breadth
/// first; string indices follow the first use of each text. Used by the data-authoring side only.
/// </summary>
public sealed class ReferenceSerializer : ISerializationContext
{
    private int[] _objects;
    private byte[]? _data;
    private int[] _stringTable;
    private byte[]? _stringData;
    private int _stringOffset;
    private readonly Dictionary<string, int> stringToId;
    private readonly Dictionary<EntityRef, int> objectToId;
    private int _nextSerializableId;
    private int _nextStringId;
    private readonly Queue<EntityRef> _queue = new();

    public ReferenceSerializer(int[] objects, byte[] data, int[] stringTable, byte[] stringData)
    {
        if (objects.Length < 1 || stringTable.Length < 1)
            throw new ArgumentOutOfRangeException(nameof(objects), "The object and string tables need room for at least one entry");
        _objects = objects;
        _data = data;
        _stringTable = stringTable;
        _stringData = stringData;
        stringToId = new Dictionary<string, int>(stringTable.Length, StringComparer.Ordinal);
        objectToId = new Dictionary<EntityRef, int>(objects.Length, ReferenceEqualityComparer.Instance);
    }

    public static void Serialize(IReadOnlyDictionary<EntityRefId, EntityRef> reference, Stream stream, int expectedObjectCount, int expectedDataSize)
    {
        var serialized = SerializeToSerializedData(reference, expectedObjectCount, expectedDataSize);

        byte[]? output = new byte[Math.Max(8, Math.Max(serialized.data.Length, serialized.stringData.Length))];
        ByteBuffer.WriteInt64(ref output, 0, serialized.version);
        stream.Write(output, 0, 8);
        WriteOffsets(stream, ref output, serialized.objectTable);
        WriteSection(stream, ref output, serialized.data);
        WriteOffsets(stream, ref output, serialized.stringTable);
        WriteSection(stream, ref output, serialized.stringData);
    }

    public static SerializedData SerializeToSerializedData(IReadOnlyDictionary<EntityRefId, EntityRef> reference, int expectedObjectCount, int expectedDataSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(expectedObjectCount, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(expectedDataSize);
        ReferenceInitializer.Init();
        var writer = new ReferenceSerializer(new int[expectedObjectCount], new byte[expectedDataSize],
            new int[expectedObjectCount], new byte[expectedDataSize]);
        writer.Serialize(reference);
        var version = GeneratedCodeVersion.version;
        ReferenceLog.Info($"version:{version}");
        return new SerializedData(version, writer._objects, writer._data ?? Array.Empty<byte>(), writer._stringTable,
            writer._stringData ?? Array.Empty<byte>());
    }

    public void Serialize(IReadOnlyDictionary<EntityRefId, EntityRef> reference)
    {
        _nextSerializableId = 0;
        foreach (var record in reference.Values) GetObjectId(record);

        var offset = 0;
        while (_queue.Count > 0)
        {
            var record = _queue.Dequeue();
            var index = objectToId[record];
            try
            {
                while (index >= _objects.Length) Array.Resize(ref _objects, _objects.Length * 2);
                _objects[index] = offset;
                if (!StaticCaches.classFormattersByType.TryGetValue(record.GetType(), out var formatter))
                    throw new InvalidOperationException($"Record '{record.id.id}' is a {record.GetType().FullName}, which has no record formatter");
                offset += formatter.Serialize(record, ref _data, offset, this);
            }
            catch (Exception)
            {
                ReferenceLog.Error($"id: {index}, instance: {record}, offset: {offset}, destination {_data}");
                throw;
            }
        }

        Array.Resize(ref _stringData, _stringOffset);
        Array.Resize(ref _objects, _nextSerializableId);
        Array.Resize(ref _data, offset);
        Array.Resize(ref _stringTable, _nextStringId);
    }

    public int GetObjectId(EntityRef? obj)
    {
        if (obj is null) return -1;
        if (objectToId.TryGetValue(obj, out var index)) return index;
        index = _nextSerializableId++;
        objectToId.Add(obj, index);
        _queue.Enqueue(obj);
        return index;
    }

    public int GetStringId(string? value)
    {
        if (value is null) return -1;
        if (stringToId.TryGetValue(value, out var index)) return index;
        index = _nextStringId++;
        var size = StringSerializationHelper.Serialize(ref _stringData, _stringOffset, value, this);
        stringToId.Add(value, index);
        while (index >= _stringTable.Length) Array.Resize(ref _stringTable, _stringTable.Length * 2);
        _stringTable[index] = _stringOffset;
        _stringOffset += size;
        return index;
    }

    private static void WriteOffsets(Stream stream, ref byte[]? output, int[] offsets)
    {
        ByteBuffer.WriteInt32(ref output, 0, offsets.Length);
        for (var i = 0; i < offsets.Length; i++) ByteBuffer.WriteInt32(ref output, 4 + 4 * i, offsets[i]);
        stream.Write(output, 0, 4 + 4 * offsets.Length);
    }

    private static void WriteSection(Stream stream, ref byte[]? output, byte[] section)
    {
        ByteBuffer.WriteInt32(ref output, 0, section.Length);
        ByteBuffer.WriteBytes(ref output, 4, section);
        stream.Write(output, 0, 4 + section.Length);
    }
}
