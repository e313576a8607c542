/*
 * Holds what effects have in common and turns it into bytes and back. BaseEffectState keeps
 * identity, caster, timing and progress; EffectState<TRef> adds the typed record, and
 * BasePlayerEffectState adds the unit the effect sits on. Write and Read are virtual and chain
 * through base calls, so the stream is the record, then the base fields, then whatever each
 * subclass adds. No field names are written here, so each Read must take the fields in exactly the
 * order its Write put them.
 */
namespace Brask.Simulation.Effects;

/// <summary>A typed, timed effect of the lockstep world, kept in the world state's effect dictionary.</summary>
public interface IEffectState
{
    long instanceId { get; set; }
    Fix64 elapsedTime { get; set; }
    Fix64 duration { get; set; }
    int casterPlayerIndex { get; set; }
    int casterId { get; set; }
    long rootInstanceId { get; set; }
    long parentInstanceId { get; set; }
    SpawnParameters spawnParameters { get; set; }
    EffectRef baseEffectRef { get; }
    int timestampCreatedMS { get; set; }
    int timestampUpdatedMS { get; set; }
    bool IsVisible(int playerId);
    bool isStarted { get; set; }
    bool isFinished { get; set; }
    int finishTimestampMS { get; set; }
    int startTimestampMS { get; set; }
}

/// <summary>An effect that sits on a unit and is listed on it.</summary>
public interface IEffectOnPlayer : IEffectState
{
    int targetId { get; set; }
}

/// <summary>An effect shown at a place of the world.</summary>
public interface IEffectInWorld
{
    FVector2 pos { get; }
}

/// <summary>
/// The out parameter makes this covariant: a state typed by a derived record can be used where one
/// typed by a base record is wanted. That holds only while TRef is returned and not accepted.
/// </summary>
public interface ITypedEffectState<out TRef>
{
    TRef effectRef { get; }
}

public abstract class BaseEffectState : IEffectState
{
    public long instanceId { get; set; }
    public Fix64 elapsedTime { get; set; }
    public Fix64 duration { get; set; }
    public int casterPlayerIndex { get; set; }
    public int casterId { get; set; }
    public long rootInstanceId { get; set; }
    public long parentInstanceId { get; set; }
    public SpawnParameters spawnParameters { get; set; }
    public int timestampCreatedMS { get; set; }
    public int timestampUpdatedMS { get; set; }
    public int startTimestampMS { get; set; }
    public bool isStarted { get; set; }
    public bool isFinished { get; set; }
    public int finishTimestampMS { get; set; }

    public abstract EffectRef baseEffectRef { get; }

    /// <summary>
    /// Zero means not looked up yet. This is only a cache, so Write and Read leave it out.
    /// </summary>
    private long _typeSeed;

    /// <summary>The seed of the state's class, looked up once per state: the hash writes it every frame.</summary>
    internal long typeSeed => _typeSeed != 0 ? _typeSeed : _typeSeed = TypesCache.GetSeed(this);

    /// <summary>
    /// Without the flag everyone sees the effect; with it only the caster's own player index does.
    /// For caster 1, IsVisible(1) is true and IsVisible(0) false. Teams are not consulted.
    /// </summary>
    public virtual bool IsVisible(int playerId) =>
        (baseEffectRef.flags & EffectFlags.InvisibleForEnemy) == 0 || playerId == casterPlayerIndex;

    /// <summary>The base fields as the canonical form lays them out, little-endian and unpadded: one store per effect.</summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential, Pack = 1)]
    private struct BaseFields
    {
        /// <summary>
        /// Packed, these come to 24 + 8 + 16 + 2 + 12 + 2 + 4 = 68 bytes. Field order and widths
        /// are the stream format, and the flags are bytes so that each takes exactly one, 0 or 1.
        /// </summary>
        public long instanceId, elapsedTime, duration;
        public int casterPlayerIndex, casterId;
        public long rootInstanceId, parentInstanceId;
        public byte level, tier;
        public int timestampCreatedMS, timestampUpdatedMS, startTimestampMS;
        public byte isStarted, isFinished;
        public int finishTimestampMS;
    }

    /// <summary>Writes the fields in declaration order, base first; the record goes as its id.</summary>
    internal virtual void Write(StateWriter w)
    {
        // The block copies memory as it lies, which matches the format only on a little-endian
        // machine; others write field by field below. A new field has to go into the struct, its
        // initializer, the fallback and Read, at the same place in each.
        if (BitConverter.IsLittleEndian)
        {
            w.WriteBlock(new BaseFields
            {
                instanceId = instanceId, elapsedTime = elapsedTime.RawValue, duration = duration.RawValue, casterPlayerIndex = casterPlayerIndex, casterId = casterId,
                rootInstanceId = rootInstanceId, parentInstanceId = parentInstanceId, level = spawnParameters.level, tier = spawnParameters.tier,
                timestampCreatedMS = timestampCreatedMS, timestampUpdatedMS = timestampUpdatedMS, startTimestampMS = startTimestampMS,
                isStarted = isStarted ? (byte)1 : (byte)0, isFinished = isFinished ? (byte)1 : (byte)0, finishTimestampMS = finishTimestampMS,
            });
            return;
        }
        w.Write(instanceId);
        w.Write(elapsedTime);
        w.Write(duration);
        w.Write(casterPlayerIndex);
        w.Write(casterId);
        w.Write(rootInstanceId);
        w.Write(parentInstanceId);
        w.Write(spawnParameters);
        w.Write(timestampCreatedMS);
        w.Write(timestampUpdatedMS);
        w.Write(startTimestampMS);
        w.Write(isStarted);
        w.Write(isFinished);
        w.Write(finishTimestampMS);
    }

    /// <summary>
    /// Takes the fields singly, whichever branch of Write produced them.
    /// </summary>
    internal virtual void Read(StateReader r)
    {
        instanceId = r.ReadInt64();
        elapsedTime = r.ReadFix64();
        duration = r.ReadFix64();
        casterPlayerIndex = r.ReadInt32();
        casterId = r.ReadInt32();
        rootInstanceId = r.ReadInt64();
        parentInstanceId = r.ReadInt64();
        spawnParameters = r.ReadSpawnParameters();
        timestampCreatedMS = r.ReadInt32();
        timestampUpdatedMS = r.ReadInt32();
        startTimestampMS = r.ReadInt32();
        isStarted = r.ReadBool();
        isFinished = r.ReadBool();
        finishTimestampMS = r.ReadInt32();
    }
}

public abstract class EffectState<TRef> : BaseEffectState, ITypedEffectState<TRef> where TRef : EffectRef
{
    /// <summary>
    /// Null until an initializer or Read sets it; IsVisible, which goes through baseEffectRef,
    /// cannot be used earlier.
    /// </summary>
    public TRef effectRef { get; set; } = null!;

    public override EffectRef baseEffectRef => effectRef;

    internal override void Write(StateWriter w)
    {
        w.WriteRecord(effectRef);
        base.Write(w);
    }

    internal override void Read(StateReader r)
    {
        effectRef = r.ReadRecord<TRef>();
        base.Read(r);
    }
}

/// <summary>
/// Classes deriving from this get targetId directly after the base fields and before their own.
/// </summary>
public abstract class BasePlayerEffectState<TRef> : EffectState<TRef>, IEffectOnPlayer where TRef : EffectRef
{
    public int targetId { get; set; }

    internal override void Write(StateWriter w)
    {
        base.Write(w);
        w.Write(targetId);
    }

    internal override void Read(StateReader r)
    {
        base.Read(r);
        targetId = r.ReadInt32();
    }
}

public abstract class QueryEffectState<TRef> : BasePlayerEffectState<TRef> where TRef : QueryEffectRef
{
    /// <summary>
    /// The direction matters: this state's record is the query, and the other effect's record is
    /// what gets tested.
    /// </summary>
    public bool Match(IEffectState effect) => EffectUtility.MatchEffect(effectRef, effect.baseEffectRef);
}
