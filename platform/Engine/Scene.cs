namespace Platform.Engine;

/// <summary>A set of root objects loaded together; several scenes can be loaded at once (additive loading).</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(World world, string name)
    {
        World = world;
        Name = name;
    }

    public string Name { get; }

    public World World { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    /// <summary>Every object of the scene, depth first, roots in order; hidden objects and their subtrees are left out.</summary>
    public void CollectObjects(List<SceneObject> into)
    {
        foreach (var root in _roots) root.CollectVisibleSubtree(into);
    }

    public override string ToString() => Name;
}
