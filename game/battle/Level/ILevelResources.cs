namespace Brask.Game.Battle.Level;

/// <summary>Loads level templates and configurations by resource path; a path that names nothing loads null.</summary>
public interface ILevelResources
{
    object? Load(string path);

    /// <summary>Starts a load that a frame-stepped routine waits for.</summary>
    LevelResourceRequest LoadAsync(string path);
}

/// <summary>An asynchronous load: poll <see cref="IsDone"/> once a frame, then read <see cref="Asset"/>.</summary>
public class LevelResourceRequest
{
    private object? _asset;

    public LevelResourceRequest()
    {
    }

    /// <summary>A request that is done from the start.</summary>
    public LevelResourceRequest(object? asset) => Complete(asset);

    public bool IsDone { get; private set; }

    public object? Asset => IsDone ? _asset : throw new InvalidOperationException("The resource has not finished loading.");

    public void Complete(object? asset)
    {
        _asset = asset;
        IsDone = true;
    }
}
