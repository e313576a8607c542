namespace Platform.Engine;

/// <summary>
/// Resources by path: templates and data registered by the game at boot (what an editor's resource folders
/// would hold). A path is loaded exactly as registered, apart from leading and trailing "/". A miss returns none.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<EngineObject?>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EngineObject?> _built = new(StringComparer.Ordinal);

    private static string Key(string path) => path.Replace('\\', '/').Trim('/');

    public void Register(string path, EngineObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var key = Key(path);
        _factories[key] = () => asset;
        _built.Remove(key);
    }

    /// <summary>Registers an asset built on first load (and kept).</summary>
    public void Register(string path, Func<EngineObject?> factory)
    {
        var key = Key(path);
        _factories[key] = factory;
        _built.Remove(key);
    }

    public void RegisterText(string path, string text) => Register(path, new TextAsset(LastPart(path), text));

    public void RegisterBytes(string path, byte[] bytes) => Register(path, new TextAsset(LastPart(path), bytes));

    public bool Contains(string path) => _factories.ContainsKey(Key(path));

    public void Unregister(string path)
    {
        var key = Key(path);
        _factories.Remove(key);
        _built.Remove(key);
    }

    /// <summary>The asset at the path when it is of type T; none otherwise.</summary>
    public T? Load<T>(string path) where T : EngineObject => Load(path) as T;

    public EngineObject? Load(string path)
    {
        var key = Key(path);
        if (_built.TryGetValue(key, out var cached) && EngineObject.IsAlive(cached)) return cached;
        if (!_factories.TryGetValue(key, out var factory)) return null;
        EngineObject? asset;
        try { asset = factory(); }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            return null;
        }
        _built[key] = asset;
        return asset;
    }

    /// <summary>Every asset of type T directly or indirectly under a folder path, in path order.</summary>
    public T[] LoadAll<T>(string folder) where T : EngineObject
    {
        var prefix = Key(folder);
        var list = new List<T>();
        foreach (var key in _factories.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            if (prefix.Length > 0 && !(key.StartsWith(prefix, StringComparison.Ordinal) && key.Length > prefix.Length && key[prefix.Length] == '/')) continue;
            if (Load(key) is T t) list.Add(t);
        }
        return list.ToArray();
    }

    private static string LastPart(string path)
    {
        var k = Key(path);
        var i = k.LastIndexOf('/');
        return i < 0 ? k : k[(i + 1)..];
    }
}
