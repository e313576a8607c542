using Platform.Engine;

namespace Brask.Game.Battle.Loop;

/// <summary>The battle's pool of instantiated scene objects; drained and marked disposed when the room ends.</summary>
public class GameNodePool : IDisposable
{
    readonly List<SceneObject> _free = new();

    public bool isDisposed { get; private set; }

    /// <summary>
    /// Takes back an object that an entity took from the pool (already deactivated and detached). After the room
    /// has ended nothing keeps it, so it is destroyed instead of being left in the scene.
    /// </summary>
    public virtual void Return(SceneObject node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (isDisposed)
        {
            EngineObject.Destroy(node);
            return;
        }
        if (!_free.Contains(node)) _free.Add(node);
    }

    /// <summary>Destroys every object the pool still holds and marks it disposed; a second call does nothing.</summary>
    public void Dispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        foreach (var node in _free) EngineObject.Destroy(node);
        _free.Clear();
    }
}
