namespace Platform.Ecs;

/// <summary>Gathers the entities for which watched groups changed, until cleared.</summary>
public interface ICollector
{
    int count { get; }
    void Activate();
    void Deactivate();
    void ClearCollectedEntities();
}

public interface ICollector<TEntity> : ICollector where TEntity : Entity
{
    HashSet<TEntity> collectedEntities { get; }
}
