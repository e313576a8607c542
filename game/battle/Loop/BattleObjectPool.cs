using Platform.Engine;

namespace Brask.Game.Battle.Loop;

/// <summary>
/// The room's pool of instantiated templates: a copy is reused instead of created and destroyed. Drained and
/// marked disposed when the room ends; afterwards every returned copy is destroyed.
/// </summary>
public class BattleObjectPool : IDisposable
{
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _prefabToPool = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, SceneObject> _instanceToPrefab = new(ReferenceEqualityComparer.Instance);

    public bool isDisposed { get; private set; }

    /// <summary>A live, active copy of the template: an idle one when there is one, else a new one kept across scene loads.</summary>
    public SceneObject Get(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_prefabToPool.TryGetValue(template, out var stack)) _prefabToPool[template] = stack = new Stack<SceneObject>();
        SceneObject? copy = null;
        while (stack.Count > 0)
        {
            var popped = stack.Pop();
            if (EngineObject.IsAlive(popped))
            {
                copy = popped;
                break;
            }
        }
        if (copy is null)
        {
            copy = EngineObject.Instantiate(template);
            (copy.World ?? World.Current).Scenes.KeepAlive(copy);
            _instanceToPrefab[copy] = template;
        }
        copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// Takes back a copy (the deletion system has detached it and parked it at the origin). A copy already idle in
    /// the pool is ignored with a warning: pushing it twice would hand it out to two owners.
    /// </summary>
    public virtual void Return(SceneObject instance)
    {
        if (!EngineObject.IsAlive(instance)) return;
        if (isDisposed)
        {
            EngineObject.Destroy(instance);
            return;
        }
        if (!_instanceToPrefab.TryGetValue(instance, out var template))
            throw new InvalidOperationException("Cannot return instance that was not instantiated by this pool");
        var stack = _prefabToPool[template];
        if (stack.Contains(instance!))
        {
            EngineLog.Warning($"'{instance!.Name}' was returned to the pool twice; the second return is ignored.", instance);
            return;
        }
        stack.Push(instance!);
        instance!.SetActive(false);
    }

    /// <summary>Destroys every idle copy and forgets all copies; a handed-out copy returned later is an error.</summary>
    public void Drain()
    {
        foreach (var stack in _prefabToPool.Values)
            foreach (var copy in stack) EngineObject.Destroy(copy);
        _prefabToPool.Clear();
        _instanceToPrefab.Clear();
    }

    public void Dispose()
    {
        if (isDisposed) return;
        Drain();
        isDisposed = true;
    }
}
