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

    public virtual bool IsVisible(int playerId) =>
        (baseEffectRef.flags & EffectFlags.InvisibleForEnemy) == 0 || playerId == casterPlayerIndex;

    /// <summary>Writes the fields in declaration order, base first; the record goes as its id.</summary>
    internal virtual void Write(StateWriter w)
    {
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
    public bool Match(IEffectState effect) => EffectUtility.MatchEffect(effectRef, effect.baseEffectRef);
}
