/*
 * Renders distorting objects into an offset texture that the compose pass samples. Init creates a
 * hidden camera and the texture, DoPass aligns that camera with the main one and renders it
 * explicitly, and PatchCompose passes on the texture and its strength. The effect owns both, so
 * Tick can change resolution or depth handling in place without a pipeline reset. Depth handling
 * selects one of two clearing routes: the renderer clears colour and depth itself, or a quad
 * clears the colour and the scene's depth is borrowed intact.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.PostEffects;

/// <summary>
/// Screen distortion: a hidden camera draws the objects of the distorting layers into a texture of its own, which
/// the compose pass reads as offsets of the picture (mid grey: no offset).
/// </summary>
public sealed class DistortionPostEffect : PostEffect
{
    /// <summary>
    /// 128 / 255 is exactly the byte value 128, so an 8-bit channel stores it without rounding.
    /// </summary>
    public static readonly Vector4 CLEAR_COLOR = new(128f / 255f, 128f / 255f, 128f / 255f, 0f);
    public const string CLEAR_SHADER = "Hidden/DistortionClear";

    private Camera? _distortionCamera;
    private Camera? _mainCamera;
    private GpuTexture? _distortionTexture;
    private GpuMaterial? _clearMaterial;
    private DistortionResolution _resolution;
    /// <summary>
    /// Set only by SetupDepthAccounting, together with the clear material; DoPass relies on the
    /// material being there when this is true.
    /// </summary>
    private bool _accountSceneDepth;

    private DistortionPostEffect()
    {
    }

    public GpuTexture? distortionTexture => _distortionTexture;
    public Camera? distortionCamera => _distortionCamera;

    /// <summary>
    /// Integer division truncates: Eighth turns 1920 x 1080 into 240 x 135. Full, like a value
    /// outside the enum, divides by 1.
    /// </summary>
    public static (int W, int H) GetDimentions(DistortionResolution resolution)
    {
        var (w, h) = ScreenSize();
        var divider = resolution switch
        {
            DistortionResolution.Half => 2,
            DistortionResolution.Quarter => 4,
            DistortionResolution.Eighth => 8,
            _ => 1,
        };
        return (w / divider, h / divider);
    }

    public override int GetPassCount() => 1;

    public override void Init(PostEffectSettings settings, Camera? camera, RenderTextureManager textureManager)
    {
        var s = (DistortionPostEffectSettings)settings;
        _mainCamera = camera;
        var cameraObject = new SceneObject("DistortionCamera") { HideFlags = HideFlags.HideAndDontSave };
        _distortionCamera = cameraObject.AddComponent<Camera>();
        CopyLens(camera, _distortionCamera);
        // Kept disabled because DoPass renders it by an explicit call.
        _distortionCamera.Enabled = false;
        _distortionCamera.CullingMask = s.distortLayerMask;
        _distortionCamera.BackgroundColor = new Color(CLEAR_COLOR.X, CLEAR_COLOR.Y, CLEAR_COLOR.Z, CLEAR_COLOR.W);
        SetupResolution(s.resolution);
        SetupDepthAccounting(s.accountSceneDepth);
    }

    /// <summary>
    /// Copies the projection settings alone; DoPass adds position and rotation. Without a source
    /// camera the target keeps its values.
    /// </summary>
    private static void CopyLens(Camera? from, Camera to)
    {
        if (from is null) return;
        to.NearClipPlane = from.NearClipPlane;
        to.FarClipPlane = from.FarClipPlane;
        to.FieldOfView = from.FieldOfView;
        to.OrthographicSize = from.OrthographicSize;
        to.Orthographic = from.Orthographic;
    }

    private void SetupResolution(DistortionResolution resolution)
    {
        // The old texture goes first, because the field that refers to it is about to be
        // overwritten.
        RenderTextureManager.DestroyRenderTexture(ref _distortionTexture);
        var (w, h) = GetDimentions(resolution);
        RenderTextureManager.CreateRenderTexture(out _distortionTexture, "DistortionTexture", w, h, GpuTextureFormat.ARGB32, 0, false, 0);
        _resolution = resolution;
    }

    private void SetupDepthAccounting(bool on)
    {
        if (on)
        {
            // The depth buffer is the scene's own in this mode, so the camera must not clear it;
            // the colour is cleared by the quad in DoPass.
            if (_distortionCamera is not null) _distortionCamera.ClearFlags = CameraClearFlags.Nothing;
            if (_clearMaterial is null)
            {
                _clearMaterial = MakeMaterial(CLEAR_SHADER, GetType().Name, " Clear Material");
                _clearMaterial.SetVector("_Color", CLEAR_COLOR);
            }
        }
        else
        {
            if (_distortionCamera is not null) _distortionCamera.ClearFlags = CameraClearFlags.SolidColor;
            _clearMaterial?.Destroy();
            _clearMaterial = null;
        }
        _accountSceneDepth = on;
    }

    public override PipelineResetStatus Tick(PostEffectSettings settings)
    {
        var s = (DistortionPostEffectSettings)settings;
        if (s.resolution != _resolution) SetupResolution(s.resolution);
        if (s.accountSceneDepth != _accountSceneDepth) SetupDepthAccounting(s.accountSceneDepth);
        // Both changes touch only objects this effect owns, so the other effects need no rebuild.
        return PipelineResetStatus.DontReset;
    }

    public override void DoPass(PostEffectSettings settings, RenderTextureWrapper source, RenderTextureWrapper? sourceDepth, int passIndex)
    {
        if (passIndex != 0 || _distortionTexture is null || _distortionCamera is null) return;
        GpuTexture? depth = null;
        if (_accountSceneDepth)
        {
            // Target and viewport have to be set before the quad is drawn, so that it covers the
            // whole distortion texture whatever its resolution.
            Gpu.Current.SetTarget(_distortionTexture);
            Gpu.Current.SetViewport(0, 0, _distortionTexture.Width, _distortionTexture.Height);
            RenderTextureManager.DrawScreenQuad(_clearMaterial!, 0);
            // The scene's depth occludes the distorting objects.
            depth = sourceDepth?.DepthBuffer() ?? source.DepthBuffer();
        }
        if (_mainCamera is not null)
        {
            // Repeated on each pass, since the main camera may have moved or changed its lens
            // since the last one. Without a main camera the hidden one stays where it is.
            CopyLens(_mainCamera, _distortionCamera);
            _distortionCamera.Transform.Position = _mainCamera.Transform.Position;
            _distortionCamera.Transform.Rotation = _mainCamera.Transform.Rotation;
        }
        // Both clear flags are off when the scene's depth is used: the quad has already cleared
        // the colour, and clearing depth would remove the occluders. Otherwise depth is null and
        // both are cleared here.
        PostSceneRenderer.Current?.Render(_distortionCamera, _distortionCamera.CullingMask, _distortionTexture, depth,
            clearColor: !_accountSceneDepth, CLEAR_COLOR, clearDepth: !_accountSceneDepth, SceneRenderMode.Normal);
    }

    public override void Show()
    {
        base.Show();
        ShaderGlobals.EnableKeyword("DISTORTION_ENABLED");
    }

    public override void Hide()
    {
        base.Hide();
        ShaderGlobals.DisableKeyword("DISTORTION_ENABLED");
    }

    public override void PatchCompose(PostEffectSettings settings, GpuMaterial composeMaterial)
    {
        composeMaterial.SetFloat("_DistortionFactor", ((DistortionPostEffectSettings)settings).distortionFactor);
        composeMaterial.SetTexture("_DistortionTex", _distortionTexture);
    }

    /// <summary>
    /// Destroys the camera's whole scene object, not just the component. The cleared fields make a
    /// later DoPass return at its guard.
    /// </summary>
    public override void Destroy()
    {
        if (_distortionCamera is not null) EngineObject.Destroy(_distortionCamera.SceneObject);
        _distortionCamera = null;
        RenderTextureManager.DestroyRenderTexture(ref _distortionTexture);
        _clearMaterial?.Destroy();
        _clearMaterial = null;
    }
}
