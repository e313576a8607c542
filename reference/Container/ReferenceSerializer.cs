using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;

namespace Brask.Reference;

/// <summary>
/// Writes an id map as a reference container, the exact inverse of <see cref="ReferenceDeserializer"/>. Object
/// indices go to the map's records in enumeration order, then to records reached only through links, breadth
/// first; string indices follow the first use of each text. Used by the data-authoring side only.
/// </summary>
public sealed class ReferenceSerializer : ISerializationContext
{
    // Room kept free ahead of each record and text, so the sections grow in pooled steps and a formatter's own
    // growth (a new array, the old one copied) is left to records bigger than this.
    private const int Reserve = 1 << 16;

    private int[] _objects;
    private byte[]? _data;
    private int[] _stringTable;
    private byte[]? _stringData;
    private int _stringOffset;
    private int _dataLength;
    private readonly IdTable<string, SameText> stringToId;
    private readonly IdTable<EntityRef, SameRecord> objectToId;
    private int _nextSerializableId;
    private int _nextStringId;
    private readonly Queue<EntityRef> _queue = new();
    private readonly bool _pooled;

    public ReferenceSerializer(int[] objects, byte[] data, int[] stringTable, byte[] stringData)
    {
        _objects = objects;
        _data = data;
        _stringTable = stringTable;
        _stringData = stringData;
        stringToId = new(stringTable.Length);
        objectToId = new(objects.Length);
    }

    // The sections in arrays of the shared pools, sized for the map; given back by ReturnBuffers.
    private ReferenceSerializer(int records, int dataSize)
    {
        _pooled = true;
        _objects = ArrayPool<int>.Shared.Rent(records);
        _stringTable = ArrayPool<int>.Shared.Rent(records);
        // Pooled arrays hold what their last user left; the formatters may count on zeros, as in a new array.
        _data = ArrayPool<byte>.Shared.Rent(dataSize);
        Array.Clear(_data);
        _stringData = ArrayPool<byte>.Shared.Rent(dataSize);
        Array.Clear(_stringData);
        stringToId = new(records);
        objectToId = new(records);
    }

    private static ReferenceSerializer Pooled(IReadOnlyDictionary<EntityRefId, EntityRef> reference, int expectedObjectCount, int expectedDataSize)
    {
        // Sections of a negative size cannot be made, as in the unpooled write.
        if (expectedDataSize < 0) throw new OverflowException();
        ReferenceInitializer.Init();
        ReferenceLog.Info($"version:{GeneratedCodeVersion.version}");
        return new ReferenceSerializer(Math.Max(expectedObjectCount, reference.Count), Math.Max(expectedDataSize, Reserve));
    }

    public static void Serialize(IReadOnlyDictionary<EntityRefId, EntityRef> reference, Stream stream, int expectedObjectCount, int expectedDataSize)
    {
        var writer = Pooled(reference, expectedObjectCount, expectedDataSize);
        try
        {
            writer.Serialize(reference, trim: false);
            Span<byte> head = stackalloc byte[8];
            BinaryPrimitives.WriteInt64LittleEndian(head, GeneratedCodeVersion.version);
            stream.Write(head);
            WriteOffsets(stream, writer._objects.AsSpan(0, writer._nextSerializableId));
            WriteSection(stream, writer._data.AsSpan(0, writer._dataLength));
            WriteOffsets(stream, writer._stringTable.AsSpan(0, writer._nextStringId));
            WriteSection(stream, writer._stringData.AsSpan(0, writer._stringOffset));
        }
        finally
        {
            writer.ReturnBuffers();
        }
    }

    /// <summary>The container's bytes, in one array of their size: what <see cref="Serialize(IReadOnlyDictionary{EntityRefId, EntityRef}, Stream, int, int)"/> writes.</summary>
    public static byte[] SerializeToBytes(IReadOnlyDictionary<EntityRefId, EntityRef> reference, int expectedObjectCount, int expectedDataSize)
    {
        var writer = Pooled(reference, expectedObjectCount, expectedDataSize);
        try
        {
            writer.Serialize(reference, trim: false);
            var objects = writer._objects.AsSpan(0, writer._nextSerializableId);
            var data = writer._data.AsSpan(0, writer._dataLength);
            var strings = writer._stringTable.AsSpan(0, writer._nextStringId);
            var stringData = writer._stringData.AsSpan(0, writer._stringOffset);
            var bytes = new byte[8 + 4 + 4L * objects.Length + 4 + data.Length + 4 + 4L * strings.Length + 4 + stringData.Length];
            BinaryPrimitives.WriteInt64LittleEndian(bytes, GeneratedCodeVersion.version);
            var at = 8;
            at = PutOffsets(bytes, at, objects);
            at = PutSection(bytes, at, data);
            at = PutOffsets(bytes, at, strings);
            PutSection(bytes, at, stringData);
            return bytes;
        }
        finally
        {
            writer.ReturnBuffers();
        }
    }

    public static SerializedData SerializeToSerializedData(IReadOnlyDictionary<EntityRefId, EntityRef> reference, int expectedObjectCount, int expectedDataSize)
    {
        ReferenceInitializer.Init();
        var writer = new ReferenceSerializer(new int[expectedObjectCount], new byte[expectedDataSize],
            new int[expectedObjectCount], new byte[expectedDataSize]);
        writer.Serialize(reference);
        var version = GeneratedCodeVersion.version;
        ReferenceLog.Info($"version:{version}");
        return new SerializedData(version, writer._objects, writer._data ?? Array.Empty<byte>(), writer._stringTable,
            writer._stringData ?? Array.Empty<byte>());
    }

    public void Serialize(IReadOnlyDictionary<EntityRefId, EntityRef> reference) => Serialize(reference, trim: true);

    private void Serialize(IReadOnlyDictionary<EntityRefId, EntityRef> reference, bool trim)
    {
        _nextSerializableId = 0;
        // The map's records take the first indices without going through the queue: only records reached through
        // links alone wait there, behind them, in the order they were reached.
        foreach (var record in reference.Values)
            if (record is not null && !objectToId.TryGetValue(record, out _))
                objectToId.Add(record, _nextSerializableId++);

        var offset = 0;
        var next = 0;
        foreach (var record in reference.Values)
        {
            // A record under two keys is written once, at its first place.
            if (record is null || !objectToId.TryGetValue(record, out var id) || id != next) continue;
            offset = Write(record, next++, offset);
        }
        while (_queue.Count > 0)
        {
            var record = _queue.Dequeue();
            objectToId.TryGetValue(record, out var id);
            offset = Write(record, id, offset);
        }
        _dataLength = offset;
        if (!trim) return;
        Array.Resize(ref _stringData, _stringOffset);
        Array.Resize(ref _objects, _nextSerializableId);
        Array.Resize(ref _data, offset);
        Array.Resize(ref _stringTable, _nextStringId);
    }

    private int Write(EntityRef record, int index, int offset)
    {
        try
        {
            while (index >= _objects.Length) Grow(ref _objects);
            _objects[index] = offset;
            var formatter = StaticCaches.classFormattersByType[record.GetType()];
            if (_pooled) Reserved(ref _data, offset);
            return offset + formatter.Serialize(record, ref _data, offset, this);
        }
        catch (Exception)
        {
            ReferenceLog.Error($"id: {index}, instance: {record}, offset: {offset}, destination {_data}");
            throw;
        }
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
        if (_pooled) Reserved(ref _stringData, _stringOffset);
        var size = StringSerializationHelper.Serialize(ref _stringData, _stringOffset, value, this);
        stringToId.Add(value, index);
        while (index >= _stringTable.Length) Grow(ref _stringTable);
        _stringTable[index] = _stringOffset;
        _stringOffset += size;
        return index;
    }

    private void Grow(ref int[] table)
    {
        // Doubling an empty table never makes room: the write would loop for ever.
        if (table.Length == 0) throw new ArgumentOutOfRangeException("expectedObjectCount");
        if (!_pooled)
        {
            Array.Resize(ref table, table.Length * 2);
            return;
        }
        var bigger = ArrayPool<int>.Shared.Rent(table.Length * 2);
        table.CopyTo(bigger, 0);
        ArrayPool<int>.Shared.Return(table);
        table = bigger;
    }

    // Keeps room for a record or a text past the offset, growing into a pooled array of twice the size.
    private static void Reserved(ref byte[]? section, int offset)
    {
        var current = section!;
        if (current.Length - offset >= Reserve) return;
        var bigger = ArrayPool<byte>.Shared.Rent((int)Math.Min(Array.MaxLength, Math.Max(2L * current.Length, offset + (long)Reserve)));
        current.AsSpan(0, offset).CopyTo(bigger);
        bigger.AsSpan(offset).Clear();
        GiveBack(current);
        section = bigger;
    }

    // A section a formatter grew on its own is an array of no pool's size: it is left to the collector.
    private static void GiveBack(byte[]? section)
    {
        if (section is { Length: > 0 } && BitOperations.IsPow2(section.Length)) ArrayPool<byte>.Shared.Return(section);
    }

    private void ReturnBuffers()
    {
        GiveBack(_data);
        GiveBack(_stringData);
        if (BitOperations.IsPow2(_objects.Length)) ArrayPool<int>.Shared.Return(_objects);
        if (BitOperations.IsPow2(_stringTable.Length)) ArrayPool<int>.Shared.Return(_stringTable);
        _data = _stringData = null;
        _objects = _stringTable = Array.Empty<int>();
        objectToId.Return();
        stringToId.Return();
    }

    private static void WriteOffsets(Stream stream, ReadOnlySpan<int> offsets)
    {
        Span<byte> chunk = stackalloc byte[4096];
        BinaryPrimitives.WriteInt32LittleEndian(chunk, offsets.Length);
        var used = 4;
        foreach (var offset in offsets)
        {
            if (used == chunk.Length)
            {
                stream.Write(chunk);
                used = 0;
            }
            BinaryPrimitives.WriteInt32LittleEndian(chunk[used..], offset);
            used += 4;
        }
        stream.Write(chunk[..used]);
    }

    private static void WriteSection(Stream stream, ReadOnlySpan<byte> section)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, section.Length);
        stream.Write(length);
        stream.Write(section);
    }

    private static int PutOffsets(byte[] into, int at, ReadOnlySpan<int> offsets)
    {
        BinaryPrimitives.WriteInt32LittleEndian(into.AsSpan(at), offsets.Length);
        at += 4;
        foreach (var offset in offsets)
        {
            BinaryPrimitives.WriteInt32LittleEndian(into.AsSpan(at), offset);
            at += 4;
        }
        return at;
    }

    private static int PutSection(byte[] into, int at, ReadOnlySpan<byte> section)
    {
        BinaryPrimitives.WriteInt32LittleEndian(into.AsSpan(at), section.Length);
        section.CopyTo(into.AsSpan(at + 4));
        return at + 4 + section.Length;
    }
}
