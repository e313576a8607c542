using Platform.Engine;

namespace Brask.Game.Battle.Loop;

/// <summary>The scene objects an entity took from the battle's object pool, in the order they were taken.</summary>
public sealed class GameNodePoolReturnList
{
    readonly List<SceneObject> _objects = new();

    public int count => _objects.Count;

    public void Add(SceneObject sceneObject) => _objects.Add(sceneObject);

    public bool Contains(SceneObject sceneObject) => _objects.Contains(sceneObject);

    /// <summary>Takes the first object out of the list; nothing when the list is empty.</summary>
    public SceneObject? GetFirst()
    {
        if (_objects.Count == 0) return null;
        var first = _objects[0];
        _objects.RemoveAt(0);
        return first;
    }
}
