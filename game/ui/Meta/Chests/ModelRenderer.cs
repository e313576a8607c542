/*
 * Sets up an off-screen scene for one model and keeps a camera drawing it into a render texture
 * that callers fetch with GetTexture. The constructor does the setup in one pass: root, texture,
 * camera, poses, layers, lights, and last the move to the slot's place. SpawnSubModel can then add
 * a second object under the same root, and UpdateValues reads the live poses back into the
 * settings. Cleanup is registered as each resource is made, so disposing the renderer destroys the
 * root, camera object and texture.
 */
using System.Numerics;
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Rendering;
using R3;

namespace Brask.Game.Ui.Meta.Chests;

/// <summary>Films one model into a texture that the menu shows.</summary>
public interface IModelRenderer : IDisposable
{
    RenderTexture GetTexture();
    void SpawnSubModel();
}

public static class ModelRendererExt
{
    public static RenderTexture GetGameTexture(this IModelRenderer renderer) => renderer.GetTexture();
}

/// <summary>
/// One model under its own "root" in a slot of the stage, with a camera that sees only the model layer and draws
/// into a render texture sized from the screen's height.
/// </summary>
public sealed class ModelRenderer : WithCompositeDisposable, IModelRenderer
{
    /// <summary>
    /// World units between neighbouring roots along x. It must stay well above FarClipPlane, since
    /// all the model cameras draw the same layer and only distance keeps slot 1 (x = 200) out of
    /// slot 0's picture.
    /// </summary>
    public const float SlotSpacing = 200f;
    public const float FarClipPlane = 25f;
    public const float DefaultFieldOfView = 60f;

    private readonly SceneObject _root;
    private readonly IReadOnlyList<Light> _lights;
    private readonly Camera _camera;
    private readonly RenderTexture _texture;
    private readonly SceneObject _model;
    private readonly int _renderLayer;
    private SceneObject? _subModel;

    public ModelRenderer(ModelRendererProperties? settings, SceneObject model, Transform parent, IReadOnlyList<Light> lights, int slot, int screenHeight)
    {
        // Fills both the property and the parameter, so the lines below can use settings without a
        // null check. A passed object is kept, not copied, so later writes to it reach the
        // caller's instance.
        this.settings = settings ??= new ModelRendererProperties();
        _model = model;
        _lights = lights;
        _root = new SceneObject("root");
        _root.Transform.SetParent(parent, false);
        Add(Disposable.Create(() => EngineObject.Destroy(_root)));

        var (width, height) = TextureSize(screenHeight, settings.width, settings.height);
        _texture = new RenderTexture(width, height, 16, "ModelRenderer " + model.Name);
        Add(Disposable.Create(() =>
        {
            _texture.Release();
            EngineObject.Destroy(_texture);
        }));

        _renderLayer = Layers.NameToLayer(settings.layerName);

        var cameraObject = new SceneObject("Camera");
        Add(Disposable.Create(() => EngineObject.Destroy(cameraObject)));
        _camera = cameraObject.AddComponent<Camera>();
        _camera.FarClipPlane = FarClipPlane;
        _camera.ClearFlags = CameraClearFlags.SolidColor;
        _camera.BackgroundColor = settings.colorBgCamera;
        _camera.TargetTexture = _texture;
        // The mask holds one bit, the model layer's: layer 25 gives 1 << 25. Objects on other
        // layers are not drawn.
        _camera.CullingMask = new LayerMask(1 << _renderLayer);
        if (settings.fovCamera <= 0) settings.fovCamera = DefaultFieldOfView;
        _camera.FieldOfView = settings.fovCamera;

        // Parenting comes before the poses because the settings are relative to the root.
        cameraObject.Transform.SetParent(_root.Transform, false);
        model.Transform.SetParent(_root.Transform, false);
        cameraObject.Transform.LocalPosition = settings.positionCamera;
        cameraObject.Transform.LocalRotation = settings.orientationCamera;
        model.Transform.LocalPosition = settings.positionModel;
        model.Transform.LocalScale = settings.scaleModel;
        model.Transform.LocalRotation = settings.orientationModel;

        SetLayer(cameraObject, _renderLayer);
        SetLayer(model, _renderLayer);

        // The lights are shared by the renderers of a stage, so the newest one's orientationLight
        // turns them for all. ModelUICollection switches them off again once no slot is in use.
        foreach (var light in lights)
        {
            if (!EngineObject.IsAlive(light)) continue;
            light.SceneObject.SetActive(true);
            light.Transform.Rotation = settings.orientationLight;
        }

        // Moving the root carries camera and model together, so their relative poses hold in any
        // slot; slot 3 lands at x = 600.
        _root.Transform.Position = new Vector3(slot * SlotSpacing, 0, 0);
    }

    public ModelRendererProperties settings { get; }
    public Camera camera => _camera;
    public SceneObject model => _model;
    public SceneObject root => _root;
    public int renderLayer => _renderLayer;

    /// <summary>The picture's size: the screen's height over 1024 (at least 0.8) times the setting, truncated.</summary>
    public static (int Width, int Height) TextureSize(int screenHeight, int width, int height)
    {
        // With a setting of 512, a height of 1080 gives 540, while 720 falls to the 0.8 floor and
        // gives 409. The result is at least 1, even for a setting of 0.
        var factor = Math.Max(screenHeight / 1024f, 0.8f);
        return (Math.Max(1, (int)(factor * width)), Math.Max(1, (int)(factor * height)));
    }

    public RenderTexture GetTexture()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        return _texture;
    }

    public void SpawnSubModel()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (settings.subModel is not { } template) return;
        // The parent is the root, not the model, so the model's scale and rotation do not affect
        // the sub-model.
        _subModel = EngineObject.Instantiate(template, _root.Transform);
        _subModel.Transform.LocalRotation = settings.orientationSubModel;
        _subModel.Transform.LocalPosition = settings.positionSubModel;
        _subModel.Transform.LocalScale = settings.scaleSubModel;
        SetLayer(_subModel, _renderLayer);
    }

    /// <summary>Copies the current poses back into the settings (a tuning aid).</summary>
    public void UpdateValues()
    {
        settings.fovCamera = _camera.FieldOfView;
        settings.orientationCamera = _camera.Transform.LocalRotation;
        settings.positionCamera = _camera.Transform.LocalPosition;
        settings.colorBgCamera = _camera.BackgroundColor;
        settings.orientationModel = _model.Transform.LocalRotation;
        settings.positionModel = _model.Transform.LocalPosition;
        settings.scaleModel = _model.Transform.LocalScale;
        // The first light can speak for all, as the constructor gives every live light the same
        // world rotation.
        if (_lights.Count > 0) settings.orientationLight = _lights[0].Transform.Rotation;
        if (_subModel is not null)
        {
            settings.orientationSubModel = _subModel.Transform.LocalRotation;
            settings.positionSubModel = _subModel.Transform.LocalPosition;
            settings.scaleSubModel = _subModel.Transform.LocalScale;
        }
    }

    /// <summary>The size of the box around all the model's renderers and its origin, times its largest world scale.</summary>
    public Vector3 GetModelBound()
    {
        // Starting from the origin makes a model without renderers measure zero.
        var origin = _model.Transform.Position;
        var min = origin;
        var max = origin;
        foreach (var renderer in _model.GetComponentsInChildren<Renderer>(true))
        {
            var b = renderer.Bounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        var scale = _model.Transform.LossyScale;
        return (max - min) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    }

    /// <summary>
    /// Walks the whole subtree, since a child left on another layer would be missing from the
    /// picture.
    /// </summary>
    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children) SetLayer(child.SceneObject, layer);
    }
}
