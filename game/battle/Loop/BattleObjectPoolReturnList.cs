using Platform.Engine;

namespace Brask.Game.Battle.Loop;

/// <summary>The scene objects an entity took from the battle's object pool, in the order they were taken.</summary>
public sealed class BattleObjectPoolReturnList
{
    readonly List<SceneObject> _list = new();

    public int count => _list.Count;

    public void Add(SceneObject sceneObject) => _list.Add(sceneObject);

    public bool Contains(SceneObject sceneObject) => _list.Contains(sceneObject);

    /// <summary>Takes the first object out of the list; nothing when the list is empty.</summary>
    public SceneObject? GetFirst()
    {
        if (_list.Count == 0) return null;
        var first = _list[0];
        _list.RemoveAt(0);
        return first;
    }
}
