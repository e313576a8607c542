namespace Platform.Ecs;

/// <summary>
/// Runs only on what its collector gathered since the last run. Execute takes a snapshot of the collected
/// entities that pass the filter, clears the collector and then works on the snapshot, so changes made while it
/// runs are collected for the next run. The snapshot's entities are retained until the run ends.
/// </summary>
public abstract class ReactiveSystem<TEntity> : IReactiveSystem where TEntity : Entity
{
    readonly ICollector<TEntity> _collector;
    readonly List<TEntity> _buffer = new();

    protected ReactiveSystem(IContext<TEntity> context)
    {
        _collector = GetTrigger(context);
    }

    protected ReactiveSystem(ICollector<TEntity> collector)
    {
        _collector = collector;
    }

    protected abstract ICollector<TEntity> GetTrigger(IContext<TEntity> context);

    protected abstract bool Filter(TEntity entity);

    protected abstract void Execute(List<TEntity> entities);

    public void Activate() => _collector.Activate();

    public void Deactivate() => _collector.Deactivate();

    public void Clear() => _collector.ClearCollectedEntities();

    public void Execute()
    {
        if (_collector.count == 0) return;
        foreach (var entity in _collector.collectedEntities)
        {
            if (!Filter(entity)) continue;
            entity.Retain(this);
            _buffer.Add(entity);
        }
        _collector.ClearCollectedEntities();
        if (_buffer.Count == 0) return;
        try
        {
            Execute(_buffer);
        }
        finally
        {
            foreach (var entity in _buffer) entity.Release(this);
            _buffer.Clear();
        }
    }

    public override string ToString() => $"ReactiveSystem({GetType().Name})";
}
