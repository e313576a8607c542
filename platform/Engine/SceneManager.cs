namespace Platform.Engine;

public enum LoadSceneMode
{
    /// <summary>Unload every other scene (except the keep-alive scene) first.</summary>
    Single,
    Additive,
}

/// <summary>
/// The loaded scenes of a world. Scenes are built from code: a builder registered under a name fills the scene
/// when it is loaded. New objects go to the scene being built, else to the active scene.
/// </summary>
public sealed class SceneManager
{
    public const string KeepAliveSceneName = "DontDestroyOnLoad";

    private readonly World _world;
    private readonly List<Scene> _loaded = new();
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Stack<Scene> _building = new();
    private Scene? _keepAlive;
    private Scene _active;
    private Scene? _empty;

    internal SceneManager(World world)
    {
        _world = world;
        _active = CreateScene("Main");
    }

    public Scene ActiveScene => _active;

    /// <summary>The engine's empty scene value: never loaded, no name, no objects; what a lookup that matches nothing gives.</summary>
    public Scene EmptyScene => _empty ??= new Scene(_world, "");

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Where objects created now go.</summary>
    public Scene CreationScene => _building.Count > 0 ? _building.Peek() : _active;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Registers the code that builds a scene, under the name it is loaded by.</summary>
    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builders[name] = build;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Creates an empty loaded scene.</summary>
    public Scene CreateScene(string name)
    {
        if (GetScene(name) is not null) throw new InvalidOperationException($"A scene named '{name}' is already loaded.");
        var scene = new Scene(_world, name) { IsLoaded = true };
        _loaded.Add(scene);
        return scene;
    }

    public Scene? GetScene(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Loads a registered scene; its objects are created (and awoken) while the builder runs.</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        if (!_builders.TryGetValue(name, out var build))
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        if (mode == LoadSceneMode.Single)
            foreach (var s in _loaded.ToArray())
                if (s != _keepAlive) Unload(s, allowLast: true);
        var scene = CreateScene(name);
        if (mode == LoadSceneMode.Single || !_loaded.Contains(_active)) SetActiveScene(scene);
        _building.Push(scene);
        try { build(scene); }
        catch (Exception e) { EngineLog.Exception(e); }
        finally { _building.Pop(); }
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    /// <summary>Loads at the start of the next frame's update, like an asynchronous load that finishes at once.</summary>
    public Task<Scene> LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        var tcs = new TaskCompletionSource<Scene>(TaskCreationOptions.RunContinuationsAsynchronously);
        _world.Tasks.Post(() =>
        {
            try { tcs.SetResult(LoadScene(name, mode)); }
            catch (Exception e) { tcs.SetException(e); }
        });
        return tcs.Task;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene.World != _world) return false;
        if (scene == _active) return true;
        var old = _active;
        _active = scene;
        ActiveSceneChanged?.Invoke(old, scene);
        return true;
    }

    public void UnloadScene(string name)
    {
        var scene = GetScene(name) ?? throw new ArgumentException($"No scene named '{name}' is loaded.", nameof(name));
        UnloadScene(scene);
    }

    /// <summary>
    /// Unloads at the start of the next frame's update, like an asynchronous unload; none when no scene of that name
    /// is loaded (the engine returns no operation then).
    /// </summary>
    public Task? UnloadSceneAsync(string name)
    {
        var scene = GetScene(name);
        if (scene is null) return null;
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _world.Tasks.Post(() =>
        {
            try
            {
                Unload(scene, allowLast: true);
                if (_loaded.Count == 0) SetActiveScene(CreateScene("Main"));
                tcs.SetResult();
            }
            catch (Exception e) { tcs.SetException(e); }
        });
        return tcs.Task;
    }

    /// <summary>Destroys every object of the scene now and removes it; the last loaded scene cannot be unloaded.</summary>
    public void UnloadScene(Scene scene) => Unload(scene, allowLast: false);

    private void Unload(Scene scene, bool allowLast)
    {
        if (!scene.IsLoaded) return;
        if (!allowLast && _loaded.Count(s => s != _keepAlive) <= 1 && scene != _keepAlive)
            throw new InvalidOperationException($"Cannot unload '{scene.Name}': it is the last loaded scene.");
        foreach (var root in scene.RootObjects.ToArray()) EngineObject.DestroyImmediate(root);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        // A single load replaces the active scene right after; otherwise another loaded scene takes over.
        if (scene == _active)
            _active = _loaded.FirstOrDefault(s => s != _keepAlive) ?? (allowLast ? scene : _loaded[0]);
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Moves a root object into the scene that single loads never unload.</summary>
    public void KeepAlive(SceneObject obj)
    {
        _keepAlive ??= CreateScene(KeepAliveSceneName);
        MoveToScene(obj.Transform.Root.SceneObject, _keepAlive);
    }

    public void MoveToScene(SceneObject root, Scene scene)
    {
        if (root.Transform.Parent is not null) throw new ArgumentException($"'{root.Name}' is not a root object.", nameof(root));
        if (root.Scene == scene) return;
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(scene);
        scene.AddRoot(root);
        root.RefreshActivation();
    }

    // ----- search -----

    /// <summary>Every object of the loaded scenes, depth first, scenes in load order; hidden ones only when asked.</summary>
    internal List<SceneObject> AllObjects(bool includeHidden = false)
    {
        var list = new List<SceneObject>();
        foreach (var s in _loaded)
            if (includeHidden)
                foreach (var root in s.RootObjects) root.CollectSubtree(list);
            else s.CollectObjects(list);
        return list;
    }

    internal SceneObject? FindObject(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var s in _loaded)
                foreach (var root in s.RootObjects)
                    if (root.Name == parts[0] && root.ActiveInHierarchy && !root.IsHidden)
                    {
                        var t = parts.Length > 1 ? root.Transform.Find(parts[1]) : root.Transform;
                        if (t is not null && t.SceneObject.ActiveInHierarchy && !HiddenBelow(t, root.Transform)) return t.SceneObject;
                    }
            return null;
        }
        return AllObjects().FirstOrDefault(o => o.ActiveInHierarchy && o.Name == name);
    }

    private static bool HiddenBelow(Transform t, Transform root)
    {
        for (; t is not null && !ReferenceEquals(t, root); t = t.Parent!)
            if (t.SceneObject.IsHidden) return true;
        return false;
    }

    internal IEnumerable<SceneObject> FindWithTag(string tag) => AllObjects().Where(o => o.ActiveInHierarchy && o.CompareTag(tag));

    internal T[] FindAll<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        foreach (var s in _loaded)
            foreach (var root in s.RootObjects)
                root.GetVisibleComponentsInChildren(result, includeInactive);
        return result.ToArray();
    }
}
