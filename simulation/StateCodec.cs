/*
 * Turns a WorldState into bytes and back. The Write methods of StateCodec walk the state and push
 * values into a StateWriter; Read and its helpers pull the same sequence from a StateReader. The
 * form has no field names or tags, so one misplaced field shifts everything after it: a change to
 * the layout has to be made in the writer, in its little-endian and field-by-field branches, and
 * in the reader together. Encode and Hash share one walk, and Save adds the eight-byte header that
 * Load checks first.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Brask.Rules.Match;
using Brask.Simulation.Effects;

namespace Brask.Simulation;

/// <summary>
/// The canonical binary form of a world state: every field in declaration order, little-endian, raw Fix64 longs,
/// ordered collections in their order, plain dictionaries sorted by key (ordinal), records as their ids and
/// polymorphic values behind their class's seed from the seed table. Its SHA-256 is the frame hash peers compare, and with a
/// header it is the state file.
/// </summary>
public static class StateCodec
{
    /// <summary>
    /// Fills bytes 0 to 3 of a file; the version fills 4 to 7 and the state starts at 8.
    /// </summary>
    private static readonly byte[] Magic = "BRLS"u8.ToArray();
    /// <summary>
    /// Load accepts exactly this number, so a change to the byte layout needs a new one to keep
    /// older files from being misread.
    /// </summary>
    private const int Version = 1;

    /// <summary>
    /// One writer per thread, so parallel hashes do not share a buffer. It is created in Hash
    /// because an initializer on a thread-static field runs for one thread only.
    /// </summary>
    [ThreadStatic] private static StateWriter? _hashWriter;

    public static byte[] Encode(WorldState state)
    {
        var w = new StateWriter();
        Write(w, state);
        return w.ToArray();
    }

    /// <summary>Hashed every frame, so the bytes go into one reused buffer.</summary>
    public static string Hash(WorldState state)
    {
        var w = _hashWriter ??= new StateWriter();
        // Clearing before the walk, not after it, also drops what an earlier walk left behind if
        // it threw halfway.
        w.Clear();
        Write(w, state);
        // Written is a view of the reused buffer, so it is hashed before anything else can write
        // there. The result is 64 lower-case hex digits.
        return Convert.ToHexStringLower(SHA256.HashData(w.Written));
    }

    /// <summary>The state file: a header, then the canonical form.</summary>
    public static byte[] Save(WorldState state)
    {
        var body = Encode(state);
        var bytes = new byte[8 + body.Length];
        Magic.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), Version);
        body.CopyTo(bytes, 8);
        return bytes;
    }

    /// <summary>Reads a state file; <paramref name="name"/> names it in the errors.</summary>
    public static WorldState Load(byte[] bytes, IReference reference, string name)
    {
        // The length is tested first, so that both the magic and the version can be read from the
        // header.
        if (bytes.Length < 8 || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
            throw new InvalidDataException($"{name} is not a lockstep state file: it does not start with \"BRLS\"");
        var version = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
        if (version != Version) throw new InvalidDataException($"{name} is a lockstep state file of version {version}; this build reads version {Version}");
        // Reading starts behind the header, but positions in errors count from the start of the
        // file.
        var r = new StateReader(bytes, 8, reference, name);
        var state = Read(r);
        // Bytes left over mean that the reader and the data disagree on the layout, even if every
        // value read looked valid.
        if (!r.AtEnd) throw new InvalidDataException($"{name} has {r.Remaining} bytes after the world state");
        return state;
    }

    private static void Write(StateWriter w, WorldState s)
    {
        w.Write(s.timestampSimMS);
        w.Write(s.timestampCreatedMS);
        w.Write(s.players.Length);
        foreach (var p in s.players) Write(w, p);
        w.Write(s.units.Count);
        foreach (var (id, unit) in s.units)
        {
            w.Write(id);
            Write(w, unit);
        }
        w.Write(s.events.Count);
        foreach (var (id, e) in s.events)
        {
            w.Write(id);
            Write(w, e);
        }
        // Null and empty stay distinct: null is one zero byte, an empty set is a one byte and a
        // count of 0.
        w.WriteOptional(s.thisFrameEvents);
        w.Write(s.effectExecutionRecords.Count);
        foreach (var (root, record) in s.effectExecutionRecords)
        {
            // Both branches must give the same 18 bytes: 8 for the root, 4 for the count of
            // references, 1 each for level and tier, 4 for the number of modifiers. The block only
            // saves bounds tests. ReadModifiers takes that last number as its count.
            if (BitConverter.IsLittleEndian)
                w.WriteBlock(new RecordFields
                {
                    root = root, refCount = record.refCount, level = record.cachedSpawnParameters.level, tier = record.cachedSpawnParameters.tier,
                    modifiers = record.cachedCasterModifiers.Count,
                });
            else
            {
                w.Write(root);
                w.Write(record.refCount);
                w.Write(record.cachedSpawnParameters);
                w.Write(record.cachedCasterModifiers.Count);
            }
            foreach (var m in record.cachedCasterModifiers) w.WriteRecord(m.baseEffectRef);
        }
        w.Write(s.effects.Count);
        foreach (var (id, effect) in s.effects)
        {
            // The seed goes ahead of the effect's own fields because NewEffect needs it to choose
            // the class that reads them.
            var state = (BaseEffectState)effect;
            if (BitConverter.IsLittleEndian) w.WriteBlock(new KeyAndSeed { key = id, seed = state.typeSeed });
            else
            {
                w.Write(id);
                w.Write(state.typeSeed);
            }
            state.Write(w);
        }
        w.Write(s.timer.time);
        w.Write(s.timer.isPaused);
        w.Write(s.presetComplete);
        w.Write(s.pauseCounter);
        w.Write((int)s.phase);
        w.Write(s.finalDelay);
        w.Write(s.gameplayResults.results.Length);
        foreach (var result in s.gameplayResults.results) w.Write(result);
    }

    /// <summary>
    /// The order of the fields is the order of the bytes: the key, then the seed, 16 in all.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct KeyAndSeed
    {
        public long key, seed;
    }

    /// <summary>An execution record's fixed fields as the canonical form lays them out (little-endian, unpadded).</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct RecordFields
    {
        /// <summary>
        /// Without the packing, two bytes of padding would precede modifiers and four would follow
        /// it, giving 24 bytes instead of 18 and a form that Read cannot follow.
        /// </summary>
        public long root;
        public int refCount;
        public byte level, tier;
        public int modifiers;
    }

    private static void Write(StateWriter w, PlayerState p)
    {
        w.Write(p.index);
        w.Write(p.teamIndex);
        w.Write(p.hasAbandoned);
        w.Write(p.restartRequired);
        var conditions = p.statistics.missionConditions;
        // A missing map is written as -1 and an empty one as 0, so that reading restores the same
        // one of the two.
        w.Write(conditions is null ? -1 : conditions.Count);
        // A plain dictionary promises no order, so without the sort two peers with equal entries
        // could get different hashes.
        if (conditions is not null)
            foreach (var (id, c) in conditions.OrderBy(c => c.Key.id, StringComparer.Ordinal))
            {
                w.Write(id.id);
                w.Write(c.isCompleted);
                w.Write(c.endGame);
                w.Write(c.isForcedFailed);
                w.Write(c.isForcedCompleted);
            }
        w.Write(p.statistics.maxCoinsCollected);
        w.Write(p.coins);
        w.Write(p.tips);
        w.Write(p.unitId);
    }

    /// <summary>A unit's fields after its record, as the canonical form lays them out (little-endian, unpadded).</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct UnitFields
    {
        /// <summary>
        /// Packed, the fields take 39 bytes: 8 for the behaviours, 1 for the activity, 8 for the
        /// timestamps, 16 for the position, 2 for level and tier, 4 for the number of modifiers.
        /// Reordering or retyping one changes the form.
        /// </summary>
        public int behaviour, innateBehaviour;
        public byte activity;
        public int timestampSpawnMs, timestampDeadMs;
        public long x, y;
        public byte level, tier;
        public int modifiers;
    }

    private static void Write(StateWriter w, UnitState u)
    {
        // The overload is chosen by the field's type, so changing a field from byte to int, say,
        // silently widens the form and needs the matching Read call. The id repeats the key
        // written before the unit.
        w.Write(u.id);
        w.Write(u.playerIndex);
        w.Write(u.teamIndex);
        w.WriteRecord(u.unitRef);
        // The block can hold only fields of fixed size that lie side by side. The record's text
        // comes before it, and the health has to follow the modifiers, whose length varies.
        if (BitConverter.IsLittleEndian)
        {
            w.WriteBlock(new UnitFields
            {
                behaviour = (int)u.behaviour, innateBehaviour = (int)u.innateBehaviour, activity = (byte)u.activity, timestampSpawnMs = u.timestampSpawnMs,
                timestampDeadMs = u.timestampDeadMs, x = u.position.x.RawValue, y = u.position.y.RawValue, level = u.spawnParameters.level,
                tier = u.spawnParameters.tier, modifiers = u.modifiers.Count,
            });
            foreach (var m in u.modifiers) w.WriteRecord(m.baseEffectRef);
            w.Write(u.health);
            return;
        }
        // From here the values must follow UnitFields one by one, so that machines of either byte
        // order produce equal hashes.
        w.Write((int)u.behaviour);
        w.Write((int)u.innateBehaviour);
        // The effect list is derived data, rebuilt from the world's effects before every step.
        w.Write((byte)u.activity);
        w.Write(u.timestampSpawnMs);
        w.Write(u.timestampDeadMs);
        w.Write(u.position);
        w.Write(u.spawnParameters);
        WriteModifiers(w, u.modifiers);
        w.Write(u.health);
    }

    /// <summary>
    /// Only the record's id is kept for each modifier; ReadModifiers makes the modifier again from
    /// the record.
    /// </summary>
    private static void WriteModifiers(StateWriter w, List<IModifier> modifiers)
    {
        w.Write(modifiers.Count);
        foreach (var m in modifiers) w.WriteRecord(m.baseEffectRef);
    }

    private static void Write(StateWriter w, Event e)
    {
        // The seed comes first because ReadEvent must know the class before it can read the
        // fields.
        w.Write(TypesCache.GetSeed(e));
        w.Write(e.id);
        w.Write(e.timestampMS);
        switch (e)
        {
            case UnitDeathEvent death:
                w.Write(death.unitId);
                break;
            case EffectResolvedOnTargetEvent resolved:
                w.Write(resolved.casterUnitId);
                w.Write(resolved.casterPlayerIndex);
                w.Write(resolved.targetUnitId);
                w.Write(resolved.effectId);
                w.WriteRecord(resolved.effectRef);
                break;
            // A new event class needs a case here and in both switches of ReadEvent. Throwing
            // keeps an event from being written without its own fields.
            default:
                throw new InvalidOperationException($"{e.GetType().FullName} is not an event of the lockstep world");
        }
    }

    /// <summary>
    /// Mirrors Write for the world. Object initializers and arguments are evaluated in the order
    /// they are written, so moving a line inside an initializer changes which bytes a field
    /// receives.
    /// </summary>
    private static WorldState Read(StateReader r)
    {
        var s = new WorldState
        {
            timestampSimMS = r.ReadInt32(),
            timestampCreatedMS = r.ReadInt32(),
        };
        s.players = new PlayerState[r.ReadCount()];
        for (var i = 0; i < s.players.Length; i++) s.players[i] = ReadPlayer(r);
        // The key is read before the unit, and entries are added in file order, which keeps the
        // order of the collection for the next encoding.
        for (int i = 0, n = r.ReadCount(); i < n; i++) s.units.Add(r.ReadInt32(), ReadUnit(r));
        for (int i = 0, n = r.ReadCount(); i < n; i++) s.events.Add(r.ReadInt32(), ReadEvent(r));
        s.thisFrameEvents = r.ReadOptionalIntSet();
        for (int i = 0, n = r.ReadCount(); i < n; i++)
        {
            var root = r.ReadInt64();
            s.effectExecutionRecords.Add(root, new EffectExecutionState
            {
                refCount = r.ReadInt32(),
                cachedSpawnParameters = r.ReadSpawnParameters(),
                cachedCasterModifiers = ReadModifiers(r),
            });
        }
        for (int i = 0, n = r.ReadCount(); i < n; i++)
        {
            var id = r.ReadInt64();
            var effect = r.NewEffect(r.ReadInt64());
            // No length is stored for an effect, so its Read must consume exactly what its Write
            // produced.
            effect.Read(r);
            s.effects.Add(id, effect);
        }
        s.timer = new TimerState { time = r.ReadFix64(), isPaused = r.ReadBool() };
        s.presetComplete = r.ReadBool();
        s.pauseCounter = r.ReadInt32();
        s.phase = (WorldPhase)r.ReadInt32();
        s.finalDelay = r.ReadFix64();
        s.gameplayResults = new GameplayResults { results = new int[r.ReadCount()] };
        for (var i = 0; i < s.gameplayResults.results.Length; i++) s.gameplayResults.results[i] = r.ReadInt32();
        return s;
    }

    private static PlayerState ReadPlayer(StateReader r)
    {
        var p = new PlayerState { index = r.ReadInt32(), teamIndex = r.ReadByte(), hasAbandoned = r.ReadBool(), restartRequired = r.ReadBool() };
        // Read as a plain number because ReadCount would refuse the -1 that stands for a missing
        // map. With -1 the loop below does not run.
        var count = r.ReadInt32();
        p.statistics = new GameStatisticsForPlayer { missionConditions = count < 0 ? null : new() };
        // The id in the indexer is read before the flags on the right. An id that occurs twice
        // keeps its later flags.
        for (var i = 0; i < count; i++)
            p.statistics.missionConditions![new EntityRefId(r.ReadString())] = new MissionConditionState
            {
                isCompleted = r.ReadBool(), endGame = r.ReadBool(), isForcedFailed = r.ReadBool(), isForcedCompleted = r.ReadBool(),
            };
        p.statistics.maxCoinsCollected = r.ReadInt32();
        p.coins = r.ReadInt32();
        p.tips = r.ReadInt32();
        p.unitId = r.ReadInt32();
        return p;
    }

    /// <summary>
    /// The members are in the order of the bytes, not grouped by meaning. The two modifier steps of
    /// the writer, count and ids, are both taken by ReadModifiers.
    /// </summary>
    private static UnitState ReadUnit(StateReader r) => new()
    {
        id = r.ReadInt32(),
        playerIndex = r.ReadByte(),
        teamIndex = r.ReadByte(),
        unitRef = r.ReadRecord<UnitRef>(),
        behaviour = (UnitBehaviourFlags)r.ReadInt32(),
        innateBehaviour = (UnitBehaviourFlags)r.ReadInt32(),
        activity = (UnitActivity)r.ReadByte(),
        timestampSpawnMs = r.ReadInt32(),
        timestampDeadMs = r.ReadInt32(),
        position = r.ReadVector(),
        spawnParameters = r.ReadSpawnParameters(),
        modifiers = ReadModifiers(r),
        health = r.ReadFix64(),
    };

    private static List<IModifier> ReadModifiers(StateReader r)
    {
        var list = new List<IModifier>();
        for (int i = 0, n = r.ReadCount(); i < n; i++) list.Add(WorldExtensions.ResolveModifier(r.ReadRecord<ModifierEffectRef>()));
        return list;
    }

    private static Event ReadEvent(StateReader r)
    {
        var seed = r.ReadInt64();
        // A seed that maps to no type or to any other class ends in the last arm, so the switch
        // below needs no default.
        Event e = TypesCache.TypeOf(seed) switch
        {
            var t when t == typeof(UnitDeathEvent) => new UnitDeathEvent(),
            var t when t == typeof(EffectResolvedOnTargetEvent) => new EffectResolvedOnTargetEvent(),
            _ => throw r.Fail($"gives {seed}, which is not the seed of an event class"),
        };
        e.id = r.ReadInt32();
        e.timestampMS = r.ReadInt32();
        switch (e)
        {
            case UnitDeathEvent death:
                death.unitId = r.ReadInt32();
                break;
            case EffectResolvedOnTargetEvent resolved:
                resolved.casterUnitId = r.ReadInt32();
                resolved.casterPlayerIndex = r.ReadInt32();
                resolved.targetUnitId = r.ReadInt32();
                resolved.effectId = r.ReadInt64();
                resolved.effectRef = r.ReadRecord<EffectRef>();
                break;
        }
        return e;
    }
}

/// <summary>
/// Writes the canonical form into one growing buffer. It is written every frame for the hash, so each write is a
/// bounds test and a store, the buffer's growth is out of line, and the UTF-8 form of each record id is made once.
/// </summary>
public sealed class StateWriter
{
    private byte[] _bytes = new byte[4096];
    private int _length;
    /// <summary>
    /// Has to be a power of two, since the slot is found by masking the hash with this number less
    /// one.
    /// </summary>
    private const int RecentSlots = 256;
    /// <summary>
    /// Keyed by object, not by text, so a lookup does not hash the characters. Equal texts in two
    /// objects take two entries, which cost memory but give the same bytes.
    /// </summary>
    private readonly Dictionary<string, byte[]> _utf8 = new(ReferenceEqualityComparer.Instance);
    private readonly (string? text, byte[] bytes)[] _recent = new (string?, byte[])[RecentSlots];

    public byte[] ToArray() => _bytes.AsSpan(0, _length).ToArray();

    /// <summary>
    /// Valid only until the next write or Clear, because the bytes may be overwritten or the array
    /// replaced.
    /// </summary>
    public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, _length);

    /// <summary>
    /// The array and the encoded ids stay, so the next walk can reuse them.
    /// </summary>
    public void Clear() => _length = 0;

    /// <summary>
    /// Reserves the bytes and returns the place of the first. The caller must fill all of them,
    /// since old bytes remain there after Clear, and must do so before the next reservation, which
    /// may swap the array.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref byte At(int count)
    {
        if (_bytes.Length - _length < count) Grow(count);
        ref var at = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_bytes), _length);
        _length += count;
        return ref at;
    }

    /// <summary>
    /// Doubles, or takes what is needed if that is more: with 4090 of 4096 bytes used, 8 more give
    /// 8192, while 5000 more give 9090.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow(int count) => Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + count));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(int value) => Unsafe.WriteUnaligned(ref At(4), BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(long value) => Unsafe.WriteUnaligned(ref At(8), BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(byte value) => At(1) = value;

    /// <summary>
    /// Exactly 0 or 1 is stored, the only values ReadBool accepts.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(bool value) => At(1) = value ? (byte)1 : (byte)0;

    public void Write(Fix64 value) => Write(value.RawValue);

    /// <summary>A block of unmanaged fields as they lie in memory: for packed little-endian layouts only.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void WriteBlock<T>(in T block) where T : unmanaged => Unsafe.WriteUnaligned(ref At(Unsafe.SizeOf<T>()), block);

    public void Write(FVector2 value)
    {
        Write(value.x.RawValue);
        Write(value.y.RawValue);
    }

    public void Write(SpawnParameters value)
    {
        Write(value.level);
        Write(value.tier);
    }

    /// <summary>
    /// The prefix counts UTF-8 bytes, not characters: a single é is written as 2 and two bytes.
    /// Null is -1 with nothing after it, and an empty text is 0.
    /// </summary>
    public void Write(string? value)
    {
        if (value is null)
        {
            Write(-1);
            return;
        }
        // Record ids are the same few string objects over and over: a slot per object, then the map.
        var slot = RuntimeHelpers.GetHashCode(value) & (RecentSlots - 1);
        byte[] bytes;
        // Different strings can share a slot, so the object itself is compared before its bytes
        // are used; on a mismatch the newcomer takes the slot.
        if (ReferenceEquals(_recent[slot].text, value)) bytes = _recent[slot].bytes;
        else
        {
            if (!_utf8.TryGetValue(value, out bytes!))
            {
                bytes = Encoding.UTF8.GetBytes(value);
                // The limit keeps the map from growing without end when many string objects pass
                // through. Later ones are still written, and encoded again once they lose their
                // slot.
                if (_utf8.Count < 4096) _utf8.Add(value, bytes);
            }
            _recent[slot] = (value, bytes);
        }
        Write(bytes.Length);
        bytes.CopyTo(MemoryMarshal.CreateSpan(ref At(bytes.Length), bytes.Length));
    }

    /// <summary>
    /// A null record becomes a null text, which ReadRecord turns back into null.
    /// </summary>
    public void WriteRecord(EntityRef? record) => Write(record?.id.id);

    /// <summary>
    /// The set's own order is written, so two sets with the same ids in another order hash
    /// differently.
    /// </summary>
    public void Write(OrderedHashSet<int> set)
    {
        Write(set.Count);
        foreach (var id in set) Write(id);
    }

    public void WriteOptional(OrderedHashSet<int>? set)
    {
        Write(set is not null);
        if (set is not null) Write(set);
    }
}

/// <summary>Reads the canonical form back; every error names the file and the place.</summary>
public sealed class StateReader
{
    private readonly byte[] _bytes;
    private int _pos;
    private readonly IReference _reference;
    private readonly string _name;

    public StateReader(byte[] bytes, int offset, IReference reference, string name)
    {
        _bytes = bytes;
        _pos = offset;
        _reference = reference;
        _name = name;
    }

    public bool AtEnd => _pos == _bytes.Length;
    public int Remaining => _bytes.Length - _pos;

    /// <summary>
    /// Gives the position reached so far. Take fails before it moves, so an early end points at the
    /// start of the value; a bad flag at byte 20 has already been consumed and is reported at 21.
    /// </summary>
    public InvalidDataException Fail(string what) => new($"{_name} is not a valid lockstep state: at byte {_pos} it {what}");

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || _pos + count > _bytes.Length) throw Fail("ends early");
        var span = _bytes.AsSpan(_pos, count);
        _pos += count;
        return span;
    }

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public byte ReadByte() => Take(1)[0];

    public bool ReadBool() => Take(1)[0] switch
    {
        0 => false,
        1 => true,
        var b => throw Fail($"holds {b} where a flag (0 or 1) belongs"),
    };

    public Fix64 ReadFix64() => Fix64.FromRaw(ReadInt64());
    /// <summary>
    /// Arguments are evaluated from left to right, so x is read before y, as it was written.
    /// </summary>
    public FVector2 ReadVector() => new(ReadFix64(), ReadFix64());
    public SpawnParameters ReadSpawnParameters() => new(ReadByte(), ReadByte());

    /// <summary>
    /// Each element takes at least one byte, so a count above the bytes left cannot be true: with
    /// 10 left, 11 is refused. Checking here bounds the arrays that callers allocate from it;
    /// elements wider than a byte may still run out later, in Take.
    /// </summary>
    public int ReadCount()
    {
        var count = ReadInt32();
        if (count < 0 || count > Remaining) throw Fail($"gives the count {count}, more than the file holds");
        return count;
    }

    public string? ReadString()
    {
        var length = ReadInt32();
        // Only -1 stands for null; a length of 0 gives an empty text.
        if (length == -1) return null;
        if (length < -1 || length > Remaining) throw Fail($"gives the text length {length}, more than the file holds");
        return Encoding.UTF8.GetString(Take(length));
    }

    /// <summary>
    /// The record is looked up as a plain EntityRef and cast afterwards, so that an unknown id and
    /// a record of the wrong class give different errors.
    /// </summary>
    public T ReadRecord<T>() where T : EntityRef
    {
        var id = ReadString();
        if (id is null) return null!;
        var record = _reference.Find<EntityRef>(new EntityRefId(id)) ?? throw Fail($"names the record \"{id}\", which the reference data does not hold");
        return record as T ?? throw Fail($"names the record \"{id}\", a {record.GetType().Name}, where a {typeof(T).Name} belongs");
    }

    public OrderedHashSet<int> ReadIntSet()
    {
        var set = new OrderedHashSet<int>();
        for (int i = 0, n = ReadCount(); i < n; i++) set.Add(ReadInt32());
        return set;
    }

    public OrderedHashSet<int>? ReadOptionalIntSet() => ReadBool() ? ReadIntSet() : null;

    /// <summary>
    /// Checks the class before creating it, so an unknown seed, an abstract class or a class that
    /// is no effect gives an error with file and place. The class needs a public parameterless
    /// constructor, and its saved fields are filled only when the caller runs Read.
    /// </summary>
    internal BaseEffectState NewEffect(long seed)
    {
        var type = TypesCache.TypeOf(seed);
        if (type is null || type.IsAbstract || !typeof(BaseEffectState).IsAssignableFrom(type))
            throw Fail($"gives {seed}, which is not the seed of an effect class");
        return (BaseEffectState)Activator.CreateInstance(type)!;
    }
}
