namespace Platform.Ecs;

/// <summary>A context seen without its entity class: what code over all contexts of a room needs.</summary>
public interface IContext
{
    ContextInfo contextInfo { get; }
    int totalComponents { get; }
    int count { get; }
    int reusableEntitiesCount { get; }
    int retainedEntitiesCount { get; }
    void DestroyAllEntities();
    void AddEntityIndex(IEntityIndex entityIndex);
    IEntityIndex GetEntityIndex(string name);
    void ResetCreationIndex();
    void ClearComponentPools();
    void Reset();
}

public interface IContext<TEntity> : IContext where TEntity : Entity
{
    TEntity CreateEntity();
    bool HasEntity(TEntity entity);
    TEntity[] GetEntities();
    IGroup<TEntity> GetGroup(IMatcher<TEntity> matcher);
}

/// <summary>A set of contexts, as a room or a contexts aggregate holds them.</summary>
public interface IContexts
{
    IContext[] allContexts { get; }
}
