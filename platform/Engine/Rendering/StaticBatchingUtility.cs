namespace Platform.Engine.Rendering;

/// <summary>
/// Static batching. The desktop renderer draws each mesh on its own, so combining only records what would have
/// been combined; the objects stay as they are.
/// </summary>
public static class StaticBatchingUtility
{
    public static void Combine(IReadOnlyCollection<SceneObject> objects, SceneObject? staticBatchRoot)
    {
        ArgumentNullException.ThrowIfNull(objects);
        EngineLog.Info($"Static batching: {objects.Count} objects under '{staticBatchRoot?.Name ?? "(no root)"}' kept as they are");
    }
}
