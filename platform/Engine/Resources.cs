namespace Platform.Engine;

/// <summary>The current world's resources, loaded the engine way.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : EngineObject => World.Current.Resources.Load<T>(path);

    public static EngineObject? Load(string path) => World.Current.Resources.Load(path);

    public static T[] LoadAll<T>(string folder) where T : EngineObject => World.Current.Resources.LoadAll<T>(folder);

    /// <summary>
    /// Frees what no loaded object uses any more. Registered resources are kept by the registry, so there is nothing
    /// to free; the operation completes on the next frame, as the engine's does.
    /// </summary>
    public static Task UnloadUnusedAssets()
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        World.Current.Tasks.Post(tcs.SetResult);
        return tcs.Task;
    }
}
