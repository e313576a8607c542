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

    public static async Task<IPlayerVFX> Create(IReference reference)
    {
        var vfx = EngineObject.Instantiate(Resources.Load<SceneObject>(PlayerVFXPrefabPath)!).GetComponent<PlayerVFX>()!;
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
        _weaponFeature = _renderData?.rendererFeatures.FirstOrDefault(f => f is not null && f.Name == _featureName) as WeaponRenderFeature;
        // Without the feature the room cannot draw buff materials: its loading fails here.
        _weaponFeature!.SetEffectMaterial(null);
    }

    public virtual void SetMaterial(string? materialPath)
    {
        EngineLog.Info($"PlayerVFX: setting material from \"{materialPath}\"");
        var material = !string.IsNullOrEmpty(materialPath) && _materialsCache.TryGetValue(materialPath, out var m) ? m : null;
        _weaponFeature!.SetEffectMaterial(material);
    }
}
