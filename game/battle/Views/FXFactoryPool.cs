using System.Globalization;
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Services;
using Platform.Engine;

namespace Brask.Game.Battle.Views;

/// <summary>
/// The room's pool of visual effects by id: an instance is free while its object is switched off (or always, for an
/// emitted effect); a request takes the first free one of its id and makes a new one from the template at the path
/// pattern when every instance is busy. Instances return to the pool by deactivating themselves.
/// </summary>
public class FXFactoryPool : IDisposable
{
    readonly Dictionary<string, List<FXHandler?>> _pool = new(StringComparer.Ordinal);
    readonly string _fxPath;
    readonly SceneObject _root;
    readonly IAssetProvider? _assetProvider;
    readonly ISoundManager? _soundManager;

    public FXFactoryPool(string fxPath, string rootName, IAssetProvider? assetProvider, ISoundManager? soundManager)
    {
        _fxPath = fxPath;
        _assetProvider = assetProvider;
        _soundManager = soundManager;
        _root = new SceneObject(rootName);
    }

    public string PathPattern => _fxPath;

    public Transform root => _root.Transform;

    /// <summary>The first free instance of the effect, or a new one; none when the effect has no template.</summary>
    public FXHandler? Get(string id, bool prewarm)
    {
        if (!_pool.TryGetValue(id, out var list)) _pool[id] = list = new List<FXHandler?>();
        for (var i = 0; i < list.Count;)
        {
            var h = list[i];
            if (h is null || !EngineObject.IsAlive(h) || !EngineObject.IsAlive(h.SceneObject))
            {
                list.RemoveAt(i);
                continue;
            }
            if (h.emitted || !h.SceneObject.ActiveSelf) return h;
            i++;
        }
        // A failed make is stored too; the next walk drops it, so a missing template is tried again next time.
        var made = Make(id);
        list.Add(made);
        return made;
    }

    /// <summary>An instance placed at a local <paramref name="position"/> under <paramref name="parent"/> (none: the pool's root).</summary>
    public FXHandler? Get(string id, Vector3 position, Transform? parent)
    {
        var h = Get(id, false);
        if (h is null) return null;
        h.Transform.SetParent(parent ?? _root.Transform, worldPositionStays: true);
        h.Transform.LocalPosition = position;
        return h;
    }

    /// <summary>Places and plays an effect, facing <paramref name="normal"/> when one is given; returns its object or none.</summary>
    public SceneObject? Play(string id, Vector3 position, Transform? parent, Vector3? normal = null)
    {
        var h = Get(id, position, parent);
        if (h is null) return null;
        if (normal is { } n) h.AlignResetTransform(n);
        else h.ResetTransform();
        h.Play(h.emitted);
        return h.SceneObject;
    }

    public SceneObject? PrewarmFX(string id)
    {
        var h = Get(id, true);
        if (h is null) return null;
        h.SceneObject.SetActive(false);
        return h.SceneObject;
    }

    public void PrewarmFXes(IEnumerable<string> ids)
    {
        foreach (var id in ids) PrewarmFX(id);
    }

    public void PrewarmFXes(IEnumerable<SceneObject> templates)
    {
        foreach (var t in templates) PrewarmFX(t.Name);
    }

    public void DeactivateAll()
    {
        foreach (var list in _pool.Values)
            foreach (var h in list)
                if (h is not null && EngineObject.IsAlive(h.SceneObject)) h.SceneObject.SetActive(false);
    }

    public virtual void Dispose()
    {
        if (EngineObject.IsAlive(_root)) EngineObject.Destroy(_root);
        foreach (var list in _pool.Values)
            foreach (var h in list)
                if (h is not null && EngineObject.IsAlive(h.SceneObject)) EngineObject.Destroy(h.SceneObject);
    }

    FXHandler? Make(string id)
    {
        var path = string.Format(CultureInfo.InvariantCulture, _fxPath, id);
        var template = _assetProvider!.Load<SceneObject>(path);
        if (template is null) return null;
        var instance = EngineObject.Instantiate(template);
        var handler = instance.GetComponent<FXHandler>();
        if (handler is null)
        {
            handler = instance.AddComponent<FXHandler>();
            handler.Init(true, _soundManager);
        }
        else handler.Init(false, _soundManager);
        return handler;
    }
}
