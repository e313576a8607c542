using Platform.Engine;

namespace Brask.Game.Battle.Loop;

/// <summary>The battle's pool of instantiated scene objects; drained and marked disposed when the room ends.</summary>
public class GameNodePool : IDisposable
{
    public bool isDisposed => throw new NotImplementedException("GameNodePool.isDisposed is not built yet.");

    /// <summary>Takes back an object that an entity took from the pool (already deactivated and detached).</summary>
    public virtual void Return(SceneObject node) => throw new NotImplementedException("GameNodePool.Return is not built yet.");

    public void Dispose() => throw new NotImplementedException("GameNodePool.Dispose is not built yet.");
}
