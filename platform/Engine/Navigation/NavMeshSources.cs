namespace Platform.Engine.Navigation;

/// <summary>
/// Turns colliders into bake geometry. A collider either implements <see cref="INavMeshGeometrySource"/> or has an
/// adapter registered for its type (the physics shapes have theirs), so the core collider base stays shape-free.
/// </summary>
public static class NavMeshSources
{
    private static readonly Dictionary<Type, Action<Collider, NavMeshGeometry>> s_adapters = new();

    // Character controllers have no adapter on purpose: characters must not cut the floor they walk on.
    static NavMeshSources() => NavMeshPhysicsSources.Register();

    public static void Register<T>(Action<T, NavMeshGeometry> adapter) where T : Collider
    {
        ArgumentNullException.ThrowIfNull(adapter);
        lock (s_adapters) s_adapters[typeof(T)] = (c, g) => adapter((T)c, g);
    }

    /// <summary>Adds the collider's shape; false when nothing knows its shape.</summary>
    public static bool TryAdd(Collider collider, NavMeshGeometry geometry)
    {
        if (collider is INavMeshGeometrySource own)
        {
            own.AddNavMeshGeometry(geometry);
            return true;
        }
        lock (s_adapters)
        {
            for (var t = collider.GetType(); t is not null && t != typeof(Collider); t = t.BaseType)
            {
                if (!s_adapters.TryGetValue(t, out var adapter)) continue;
                adapter(collider, geometry);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Gathers the solid colliders on live objects of <paramref name="layers"/>: under <paramref name="root"/> when given,
    /// else in every loaded scene of <paramref name="world"/>. Triggers and disabled colliders do not count.
    /// Modifier volumes found the same way are returned for the bake to mark areas.
    /// </summary>
    public static void Collect(World world, Transform? root, LayerMask layers, NavMeshGeometry geometry, List<NavMeshModifierVolume> volumes)
    {
        var objects = new List<SceneObject>();
        if (root is not null) root.SceneObject.CollectSubtree(objects);
        else foreach (var scene in world.Scenes.LoadedScenes) scene.CollectObjects(objects);
        var colliders = new List<Collider>();
        foreach (var obj in objects)
        {
            if (!obj.ActiveInHierarchy) continue;
            colliders.Clear();
            obj.GetComponents(colliders);
            if (layers.Contains(obj.Layer))
            {
                foreach (var c in colliders)
                    if (c.Enabled && !c.IsTrigger) TryAdd(c, geometry);
            }
            foreach (var v in obj.GetComponents<NavMeshModifierVolume>())
                if (v.Enabled) volumes.Add(v);
        }
    }
}
