
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;
using Portable.Reference;

namespace Brask.Game.Ui.Meta.Chests;

/// <summary>Hands out filmed chest models, each in its own slot of an off-screen stage.</summary>
public interface IModelUICollection
{
    IChestModelUI CreateChestUIModel(ChestRef chestRef, string scheme);
}

/// <summary>
/// The off-screen stage of the menu's 3D models: its lights stay off while no model is shown, and every model gets
/// the smallest free slot, far enough from the others that no camera sees two.
/// </summary>
public class ModelUICollection : WithCompositeDisposable, IModelUICollection
{
    /// <summary>The stage template's path among the meta interface's resources.</summary>
    public const string StagePath = "Assets/Scripts/UI/Meta/Resources/TrellCollection.prefab";
    public const string TemplateExtension = ".prefab";
    public const string SettingsExtension = ".asset";

    /// <summary>The layer that only the model cameras see.</summary>
    public const string LayerName = "ModelRenderer";

    /// <summary>Where the layer goes when no table names it: a number the battle's layers leave free.</summary>
    public const int DefaultLayer = 25;

    private readonly SceneObject _root;
    private readonly List<Light> _lights;
    private readonly List<int> _slots = new();

    public ModelUICollection(string assetPath = StagePath)
    {
        EnsureLayer();
        _root = EngineObject.Instantiate(ResourceManager.LoadAsset<SceneObject>(assetPath)!);
        // Directional lights first; OrderBy keeps the stage's order otherwise.
        _lights = _root.GetComponentsInChildren<Light>(true).OrderBy(l => l.Type == LightType.Directional ? 0 : 1).ToList();
        foreach (var light in _lights) light.SceneObject.SetActive(false);
        Add(R3.Disposable.Create(() => EngineObject.Destroy(_root)));
    }

    public SceneObject root => _root;
    public IReadOnlyList<Light> lights => _lights;
    public IReadOnlyList<int> slots => _slots;

    /// <summary>Names the model layer once per process when nothing has named it yet.</summary>
    public static int EnsureLayer()
    {
        var layer = Layers.NameToLayer(LayerName);
        if (layer >= 0) return layer;
        Layers.SetName(DefaultLayer, LayerName);
        return DefaultLayer;
    }

    public virtual IChestModelUI CreateChestUIModel(ChestRef chestRef, string scheme)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var path = chestRef.uiModel!;
        var slot = GetFreeSlot();
        try
        {
            var model = EngineObject.Instantiate(ResourceManager.LoadAsset<SceneObject>(path)!);
            var renderer = new ModelRenderer(LoadRenderProperties(path, scheme), model, _root.Transform, _lights, slot, World.Current.Screen.Height);
            renderer.Add(R3.Disposable.Create(() => Remove(slot)));
            return new ChestModelUI(model.GetComponentInChildren<Animator>(true), renderer);
        }
        catch
        {
            Remove(slot);
            throw;
        }
    }

    /// <summary>The smallest slot number not in use, now taken.</summary>
    public int GetFreeSlot()
    {
        var slot = 0;
        while (_slots.Contains(slot)) slot++;
        _slots.Add(slot);
        return slot;
    }

    /// <summary>Frees a slot; the stage lights stay on while any slot is in use.</summary>
    public void Remove(int slot)
    {
        _slots.Remove(slot);
        foreach (var light in _lights)
            if (EngineObject.IsAlive(light)) light.SceneObject.SetActive(_slots.Count > 0);
    }

    /// <summary>The settings beside the model (its path with the settings extension), or the scheme's; none gives the defaults.</summary>
    public static ModelRendererProperties? LoadRenderProperties(string modelPath, string scheme)
    {
        var path = string.IsNullOrEmpty(scheme) ? Path.ChangeExtension(modelPath, SettingsExtension) : scheme;
        return ResourceManager.LoadAsset<ModelRendererProperties>(path);
    }
}
