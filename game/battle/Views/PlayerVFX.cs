using Brask.Game.Graphics;
using Brask.Reference;
using Platform.Engine;
using Platform.Engine.Rendering;
using Portable.Reference.Modifiers;

namespace Brask.Game.Battle.Views;

/// <summary>
/// Owns the player's weapon effect materials: preloads every material a modifier names, finds the weapon render
/// feature on its renderer data, and switches the feature's effect material by path.
/// </summary>
public class PlayerVFX : Behaviour, IPlayerVFX
{
    public const string PlayerVFXPrefabPath = "VFXs/PlayerVFX";

    public RendererData? _renderData;
    public string _featureName = WeaponRenderFeature.DefaultName;

    Dictionary<string, Material?> _materialsCache = new(StringComparer.Ordinal);
    IWeaponRenderFeature? _weaponFeature;

    public IWeaponRenderFeature? weaponFeature => _weaponFeature;
    public IReadOnlyDictionary<string, Material?> materialsCache => _materialsCache;

    protected override void Awake() => _materialsCache = new Dictionary<string, Material?>(StringComparer.Ordinal);

    /// <summary>The room's player effects; none (with an error) when the template is missing.</summary>
    public static async Task<IPlayerVFX?> Create(IReference reference)
    {
        var template = Resources.Load<SceneObject>(PlayerVFXPrefabPath);
        var vfx = template is null ? null : EngineObject.Instantiate(template).GetComponent<PlayerVFX>();
        if (vfx is null)
        {
            EngineLog.Error($"PlayerVFX: no template with a PlayerVFX at \"{PlayerVFXPrefabPath}\"; the weapon shows no effect materials");
            return null;
        }
        await vfx.Init(reference);
        return vfx;
    }

    public async Task Init(IReference reference)
    {
        await CacheMaterials(reference);
        FindAndSetRenderFeature();
    }

    async Task CacheMaterials(IReference reference)
    {
        var paths = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var modifier in reference.GetAll<ModifierRef>())
            if (!string.IsNullOrEmpty(modifier.playerVFXMaterialName) && seen.Add(modifier.playerVFXMaterialName)) paths.Add(modifier.playerVFXMaterialName);
        _materialsCache.Clear();
        // The built-in resources load at once, so no load needs a frame of its own.
        foreach (var path in paths) _materialsCache[path] = Resources.Load<Material>(path);
        await World.Current.Tasks.NextFrame();
    }

    void FindAndSetRenderFeature()
    {
        var feature = _renderData?.rendererFeatures.FirstOrDefault(f => f is not null && f.Name == _featureName);
        if (feature is WeaponRenderFeature weapon)
        {
            _weaponFeature = weapon;
            weapon.SetEffectMaterial(null);
            return;
        }
        // A missing feature would fail the room's loading; the room goes on without weapon effect materials.
        _weaponFeature = null;
        EngineLog.Error($"PlayerVFX: the template \"{PlayerVFXPrefabPath}\" has no weapon render feature named \"{_featureName}\"; effect materials are ignored");
    }

    public virtual void SetMaterial(string? materialPath)
    {
        EngineLog.Info($"PlayerVFX: setting material from \"{materialPath}\"");
        if (_weaponFeature is null) return;
        var material = !string.IsNullOrEmpty(materialPath) && _materialsCache.TryGetValue(materialPath, out var m) ? m : null;
        _weaponFeature.SetEffectMaterial(material);
    }
}
