namespace Brask.Game.Battle.Level;

/// <summary>Level templates and configurations held in memory under their resource paths, in registration order.</summary>
public sealed class LevelResources : ILevelResources
{
    private readonly Dictionary<string, object> _byPath = new(StringComparer.Ordinal);
    private readonly List<string> _paths = new();

    public IReadOnlyList<string> Paths => _paths;

    public void Add(string path, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(asset);
        if (!_byPath.TryAdd(path, asset))
            throw new ArgumentException($"The resource path \"{path}\" is registered twice.", nameof(path));
        _paths.Add(path);
    }

    public object? Load(string path) => _byPath.GetValueOrDefault(path);

    public LevelResourceRequest LoadAsync(string path) => new(Load(path));

    /// <summary>The paths directly or indirectly under a folder, in registration order.</summary>
    public IEnumerable<string> PathsUnder(string folder)
    {
        var prefix = folder.EndsWith('/') ? folder : folder + "/";
        return _paths.Where(p => p.StartsWith(prefix, StringComparison.Ordinal));
    }
}
