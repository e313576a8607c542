using System.Numerics;

namespace Brask.Game.Battle.Bots.Executors;

/// <summary>The common shape of an executor: its mind, and operations that do nothing unless overridden.</summary>
public abstract class ExecutorBase : IExecutor
{
    protected readonly IMind _mind;

    protected ExecutorBase(IMind mind)
    {
        _mind = mind;
    }

    protected MindContext mc => _mind.mc;
    protected float dt => _mind.mc.deltaTime;

    public virtual void Reset()
    {
    }

    public abstract void Execute();

    public abstract string GetDbgStr();

    public virtual void OnStarted()
    {
    }

    public virtual void OnStopped()
    {
    }

    public virtual void OnChildCompleted(ExecutorResult result)
    {
    }

    /// <summary>The unit vector from a to b, or zero when they (nearly) coincide.</summary>
    protected static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var length = d.Length();
        return length < 0.00001f ? Vector3.Zero : d / length;
    }
}
