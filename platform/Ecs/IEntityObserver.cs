namespace Platform.Ecs;

/// <summary>What an entity tells its context: component changes, its destroy request and its last release.</summary>
internal interface IEntityObserver
{
    void ComponentAddedOrRemoved(Entity entity, int index, IComponent component);
    void ComponentReplaced(Entity entity, int index, IComponent previous, IComponent replacement);
    void DestroyEntity(Entity entity);
    void EntityReleased(Entity entity);
}
