using System.Buffers;
using System.IO;

namespace Brask.Reference;

/// <summary>
/// Reads a reference container into an id map. Pass one creates every record through the class formatter of its
/// class id; pass two fills them, so links may point forwards, backwards and to the record itself. Every count,
/// offset and index is checked against the data it points into: a damaged container fails with
/// <see cref="InvalidDataException"/> and yields no records, except a link to a record of the wrong class, which is an
/// <see cref="InvalidCastException"/> as any cast of a record would be.
/// </summary>
public sealed partial class ReferenceDeserializer : IDeserializationContext
{
    // The tables and slots may be pooled, longer than their counts: only the first entries count.
    private readonly int[] _objectTable;
    private readonly int[] _stringTable;
    private readonly int _objectCount;
    private readonly int _stringCount;
    private readonly byte[] _data;
    private readonly byte[] _stringData;
    // Each object's class id, record (created in pass one) and whether pass two fills it.
    private readonly DeserializedEntityRef[] serializables;
    private readonly string?[] strings;
    private readonly bool _pooledSlots;

    public ReferenceDeserializer(long version, int[] objectTable, byte[] data, int[] stringTable, byte[] stringData)
        : this(version, objectTable, objectTable.Length, data, stringTable, stringTable.Length, stringData, false)
    {
    }

    private ReferenceDeserializer(long version, int[] objectTable, int objectCount, byte[] data, int[] stringTable,
        int stringCount, byte[] stringData, bool pooledSlots)
    {
        CheckVersion(version);
        _objectTable = objectTable;
        _stringTable = stringTable;
        _objectCount = objectCount;
        _stringCount = stringCount;
        _data = data;
        _stringData = stringData;
        _pooledSlots = pooledSlots;
        // Pooled slots need no clearing: each pass writes all of its slots before anything reads one.
        serializables = pooledSlots ? ArrayPool<DeserializedEntityRef>.Shared.Rent(objectCount) : new DeserializedEntityRef[objectCount];
        strings = pooledSlots ? ArrayPool<string?>.Shared.Rent(stringCount) : new string?[stringCount];
        CheckTables();
    }

    // Cleared, so that the pool holds on to no record or text of this load.
    private void ReturnSlots()
    {
        if (!_pooledSlots) return;
        Array.Clear(serializables, 0, _objectCount);
        Array.Clear(strings, 0, _stringCount);
        ArrayPool<DeserializedEntityRef>.Shared.Return(serializables);
        ArrayPool<string?>.Shared.Return(strings);
    }

    /// <summary>
    /// Reads a whole container from the stream's current position and returns its records in object order;
    /// <paramref name="id"/> gets the MD5 of the bytes read as 32 lowercase hex digits. With existing records
    /// (merge mode) a record whose identifier they hold is reused, and refilled only when
    /// <paramref name="preferExisting"/> is false.
    /// </summary>
    public static OrderedDictionary<EntityRefId, EntityRef> Deserialize(Stream stream, out string id,
        IReadOnlyDictionary<EntityRefId, EntityRef>? alreadyExistingRefs = null, bool preferExisting = true,
        OrderedDictionary<EntityRefId, EntityRef>? result = null) =>
        Deserialize(stream, out id, alreadyExistingRefs, preferExisting, result, DefaultHelpers, ParallelFrom, true);

    /// <summary>
    /// As the public read, with at most <paramref name="helpers"/> pool threads building the records beside the
    /// caller's from <paramref name="parallelFrom"/> records on (no helpers: the one-thread read). Without
    /// <paramref name="fallBack"/>, a read on several cores that has to give up fails instead of reading again on one.
    /// </summary>
    internal static OrderedDictionary<EntityRefId, EntityRef> Deserialize(Stream stream, out string id,
        IReadOnlyDictionary<EntityRefId, EntityRef>? alreadyExistingRefs, bool preferExisting,
        OrderedDictionary<EntityRefId, EntityRef>? result, int helpers, int parallelFrom, bool fallBack)
    {
        var records = Deserialize(stream, out Task<string> digest, out _, false, alreadyExistingRefs, preferExisting, result, helpers, parallelFrom, fallBack);
        id = digest.GetAwaiter().GetResult();
        return records;
    }

    /// <summary>
    /// The read for a new database: the records, with the digest that may still be running (it reads nothing the
    /// records need), so that the database can be built beside it, and their identifier order when the read worked
    /// it out on the way.
    /// </summary>
    internal static OrderedDictionary<EntityRefId, EntityRef> DeserializeForDatabase(Stream stream, out Task<string> digest,
        out IdentifierOrder? order) =>
        Deserialize(stream, out digest, out order, true, null, true, null, DefaultHelpers, ParallelFrom, true);

    private static OrderedDictionary<EntityRefId, EntityRef> Deserialize(Stream stream, out Task<string> digest,
        out IdentifierOrder? order, bool wantOrder, IReadOnlyDictionary<EntityRefId, EntityRef>? alreadyExistingRefs, bool preferExisting,
        OrderedDictionary<EntityRefId, EntityRef>? result, int helpers, int parallelFrom, bool fallBack)
    {
        ReferenceInitializer.Init();
        var input = new ContainerStream(stream);

        var header = new byte[12];
        input.ReadExactly(header, "version and object count");
        var version = System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(header);
        CheckVersion(version);
        var objectCount = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(8));
        if (objectCount < 0)
            throw new InvalidDataException($"Reference container has a negative object count ({objectCount}) at byte 8");

        // The digest follows the sections as they are read; it is not left running past a failed call.
        input.StartDigest();
        int[] objectTable, stringTable;
        byte[] data, stringData;
        int stringCount;
        try
        {
            objectTable = input.ReadOffsets(objectCount, "object table");
            data = input.ReadSection(input.ReadCount("record data length"), "record data");
            stringCount = input.ReadCount("string count");
            stringTable = input.ReadOffsets(stringCount, "string table");
            stringData = input.ReadSection(input.ReadCount("string data length"), "string data");
        }
        catch
        {
            Abandon(input);
            throw;
        }
        var running = input.EndDigest();
        // Every record and text built now lives as long as the database: a collection in between would only copy
        // them to an older generation.
        var held = HoldCollections(objectCount, data.Length, stringCount, stringData.Length);
        // The pooled tables and slots go back once nothing reads them; a load that fails before that leaves them to
        // the collector, which costs nothing but the reuse.
        OrderedDictionary<EntityRefId, EntityRef> records;
        ReferenceDeserializer? reader = null;
        try
        {
            reader = new ReferenceDeserializer(version, objectTable, objectCount, data, stringTable, stringCount, stringData, true)
            {
                _orderWanted = wantOrder,
            };
            records = alreadyExistingRefs == null && result == null && helpers > 0 && objectCount >= parallelFrom
                ? reader.DeserializeParallel(helpers, fallBack)
                : reader.Deserialize(alreadyExistingRefs, preferExisting, result);
        }
        catch
        {
            // A damaged container fails with its own error.
            Abandon(input);
            throw;
        }
        finally
        {
            if (held) ReleaseCollections();
            reader?.ReturnSlots();
        }
        input.ReturnTables();
        digest = running;
        order = reader._order;
        return records;
    }

    private static void Abandon(ContainerStream input)
    {
        try { input.EndDigest(abandon: true).Wait(); } catch (AggregateException) { }
        input.ReturnTables();
    }

    // Below the least, a load fits the young generation and the full collection that starts holding would cost more
    // than it saves; above the most, the memory set aside up front costs more than the collections it saves.
    private const long LeastHeld = 4L << 20, MostHeld = 128L << 20;

    /// <summary>
    /// Asks the collector to set aside what the records and texts of a container will take, sized from its checked
    /// counts, so that none of them is collected while they are built; false when it cannot (then nothing changes).
    /// </summary>
    private static bool HoldCollections(int objects, int dataBytes, int texts, int textBytes)
    {
        // The id map's entries and buckets and the reader's object and text slots; texts take at most two bytes a
        // UTF-8 byte and records about two a stored byte, beside their headers. The collector sets the sum aside for
        // small and large objects alike.
        var large = 48L * objects + 8L * texts;
        var small = 2L * dataBytes + 24L * objects + 2L * textBytes + 32L * texts + (64 << 10);
        if (large + small is < LeastHeld or > MostHeld) return false;
        try
        {
            return GC.TryStartNoGCRegion(large + small);
        }
        catch (ArgumentOutOfRangeException)
        {
            return false; // more than the collector can set aside at once
        }
        catch (InvalidOperationException)
        {
            return false; // the caller already holds collections
        }
    }

    private static void ReleaseCollections()
    {
        // A load that needed more than was set aside has already been collected, which ended the region.
        if (System.Runtime.GCSettings.LatencyMode != System.Runtime.GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
        }
    }

    public OrderedDictionary<EntityRefId, EntityRef> Deserialize(IReadOnlyDictionary<EntityRefId, EntityRef>? alreadyExistingReference,
        bool preferExisting, OrderedDictionary<EntityRefId, EntityRef>? result)
    {
        result ??= new OrderedDictionary<EntityRefId, EntityRef>(_objectCount, IdentifierComparer.Instance);
        for (var i = 0; i < _stringCount; i++)
            strings[i] = StringSerializationHelper.Deserialize(_stringData, _stringTable[i], null, out _);

        if (alreadyExistingReference != null)
            foreach (var (key, record) in alreadyExistingReference)
                result.TryAdd(key, record);

        var formatters = StaticCaches.classFormattersByTypeId;
        for (var i = 0; i < _objectCount; i++)
        {
            var offset = _objectTable[i];
            var typeId = ByteBuffer.ReadInt32(_data, offset);
            var formatter = (uint)typeId < (uint)formatters.Length ? formatters[typeId] : null;
            if (formatter == null) throw NoRecordClass(i, offset, typeId);

            EntityRef? existing = null;
            if (alreadyExistingReference != null)
            {
                var recordId = StaticCaches.RequireFormatter<EntityRefId>().Deserialize(_data, offset + 8, this, out _);
                alreadyExistingReference.TryGetValue(recordId, out existing);
            }
            // In merge mode an existing record that is preferred is left as it is by pass two.
            serializables[i] = existing != null
                ? new DeserializedEntityRef(typeId, !preferExisting, existing)
                : new DeserializedEntityRef(typeId, true, formatter.CreateInstance());
        }

        for (var i = 0; i < _objectCount; i++)
        {
            var (_, toDeserialize, created) = serializables[i];
            var record = created!;
            if (toDeserialize) Fill(i, record, formatters);
            if (alreadyExistingReference != null) result.TryAdd(record.id, record);
            else Add(result, i, record);
        }
        return result;
    }

    private static InvalidDataException NoRecordClass(int index, int offset, int typeId) =>
        new($"Record {index} at offset {offset} has class id {typeId}, which names no record class");

    /// <summary>Pass two for one record: fills it from its envelope, whose class id pass one checked.</summary>
    private void Fill(int index, EntityRef record, IClassFormatter?[] formatters)
    {
        var offset = _objectTable[index];
        var formatter = formatters[ByteBuffer.ReadInt32(_data, offset)]!;
        try
        {
            formatter.Deserialize(record, _data, offset, this);
        }
        // A read past the record data; the formatters' own failures (a negative size, a key twice, a bad value) pass as they are.
        catch (Exception e) when (e is ArgumentOutOfRangeException { ParamName: "offset" } or IndexOutOfRangeException)
        {
            throw new InvalidDataException(
                $"Record {index} ({record.GetType().Name}) at offset {offset} runs past the end of the record data", e);
        }
    }

    private static void Add(OrderedDictionary<EntityRefId, EntityRef> result, int index, EntityRef record)
    {
        if (!result.TryAdd(record.id, record)) throw SameKey(index, record);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static ArgumentException SameKey(int index, EntityRef record) => new(
        $"An item with the same key has already been added. Key: {record.id.id}");

    public T? GetObjectById<T>(int id) where T : EntityRef
    {
        // The usual case, kept small enough to be inlined into the link formatter: a link to a record of the field's type.
        if ((uint)id < (uint)_objectCount && serializables[id].entityRef is T record) return record;
        return OtherObjectById<T>(id);
    }

    /// <summary>
    /// The links stored back to back at <paramref name="offset"/>, one a slot of <paramref name="into"/>, each as
    /// <see cref="GetObjectById{T}"/> gives it, in order. A link to any record at all needs no look at the record it
    /// finds, which may lie anywhere in memory.
    /// </summary>
    internal void ReadLinks<T>(byte[] buffer, int offset, Span<T?> into) where T : EntityRef
    {
        var slots = serializables;
        var count = _objectCount;
        for (var i = 0; i < into.Length; i++)
        {
            var id = ByteBuffer.ReadInt32(buffer, offset + 4 * i);
            if ((uint)id < (uint)count && slots[id].entityRef is { } record && (typeof(T) == typeof(EntityRef) || record is T))
                into[i] = System.Runtime.CompilerServices.Unsafe.As<T>(record);
            else into[i] = OtherObjectById<T>(id);
        }
    }

    private T? OtherObjectById<T>(int id) where T : EntityRef
    {
        if (id == -1) return null;
        if ((uint)id >= (uint)_objectCount)
            throw new InvalidDataException($"Link to object {id} points outside the object table of {_objectCount} records");
        var record = serializables[id].entityRef;
        if (record == null) return null;
        // The platform's own cast failure, as any cast of a record to a class it is not.
        return record as T ?? (T)(object)record;
    }

    public string? GetStringById(int id)
    {
        // The usual case, kept small enough to be inlined into the text formatter: a text already decoded.
        if ((uint)id < (uint)_stringCount && strings[id] is { } text) return text;
        return OtherStringById(id);
    }

    private string? OtherStringById(int id)
    {
        if (id == -1) return null;
        if ((uint)id >= (uint)_stringCount)
            throw new InvalidDataException($"Text index {id} points outside the string table of {_stringCount} texts");
        return strings[id] ??= StringSerializationHelper.Deserialize(_stringData, _stringTable[id], null, out _);
    }

    private static void CheckVersion(long version)
    {
        var expected = GeneratedCodeVersion.version;
        if (version != expected)
            throw new InvalidDataException($"Binary serialied data version mismatch received {version}, expected {expected}");
    }

    // Every envelope holds at least its class id, size and identifier; every text entry at least its byte count.
    private void CheckTables()
    {
        for (var i = 0; i < _objectCount; i++)
            if (_objectTable[i] < 0 || _objectTable[i] > _data.Length - 12L)
                throw new InvalidDataException($"Record {i} starts at offset {_objectTable[i]}, outside the {_data.Length} bytes of record data");
        for (var i = 0; i < _stringCount; i++)
            if (_stringTable[i] < 0 || _stringTable[i] > _stringData.Length - 4L)
                throw new InvalidDataException($"Text {i} starts at offset {_stringTable[i]}, outside the {_stringData.Length} bytes of string data");
    }

    /// <summary>One object of the container as pass one leaves it for pass two.</summary>
    private readonly record struct DeserializedEntityRef(int typeId, bool toDeserialize, EntityRef? entityRef);
}
