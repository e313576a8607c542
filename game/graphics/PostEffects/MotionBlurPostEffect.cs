/*
 * Builds a velocity texture on each pass and hands it to the compose pass. DoPass first draws the
 * camera's own motion from the scene depth, if there is any, then lets the registered helpers swap
 * in capture materials, renders the scene in velocity mode and lets the helpers restore their
 * renderers. Motion is the difference to stored state: the effect keeps last frame's view
 * matrices, and each helper its last model matrix and, if skinned, its last vertices. Helpers
 * enter a static list when enabled and leave it when disabled, independently of any effect
 * instance. The order inside DoPass matters, since helpers must see the old matrices before these
 * are replaced.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.PostEffects;

/// <summary>
/// Motion blur: a hidden camera renders a velocity field (the camera's motion over the whole picture, then each
/// capturing object's own) into a texture of its own; the compose pass blurs the picture along it.
/// </summary>
public sealed class MotionBlurPostEffect : PostEffect
{
    public const string CAMERA_VELOCITY_FIELD_SHADER = "Nimbra/Post Effect/Motion Blur (Camera Velocity Field)";
    public const string CAPTURE_VELOCITY_FIELD_SHADER = "Nimbra/Post Effect/Motion Blur (Capture Velocity Field)";

    /// <summary>The field without a depth copy: no motion.</summary>
    public static readonly Vector4 NoDepthClear = new(127f / 255f, 0.5f, 127f / 255f, 0.5f);

    /// <summary>
    /// Static, so helpers can register without knowing an effect instance, and before one exists.
    /// </summary>
    private static readonly List<MotionBlurPostEffectCaptureVelocityHelper> _blurredObjects = new();

    private Camera? _camera;
    private Camera? _velocityFieldCamera;
    private GpuTexture? _velocityFieldTexture;
    private GpuShader? _velocityFieldCaptureShader;
    private GpuMaterial? _cameraVelocityMaterial;
    /// <summary>
    /// View and view-projection of the previous DoPass. They are meaningful only once _firstTime is
    /// false.
    /// </summary>
    private Matrix4x4 _prevV;
    private Matrix4x4 _prevVP;
    private bool _firstTime = true;
    private VelocityBufferSize _velocityBufferSize;
    private bool _stretchBlurredGeometry;
    private bool _perspectiveCorrectVelocity;

    private MotionBlurPostEffect()
    {
    }

    public static IReadOnlyList<MotionBlurPostEffectCaptureVelocityHelper> blurredObjects => _blurredObjects;
    public GpuTexture? velocityFieldTexture => _velocityFieldTexture;
    public Matrix4x4 previousViewProjection => _prevVP;

    public static void RegisterObject(MotionBlurPostEffectCaptureVelocityHelper helper) => _blurredObjects.Add(helper);

    /// <summary>
    /// Removing a helper that is not in the list does nothing, which covers one that found no
    /// renderer and so never registered.
    /// </summary>
    public static void DeregisterObject(MotionBlurPostEffectCaptureVelocityHelper helper) => _blurredObjects.Remove(helper);

    public override int GetPassCount() => 1;

    public override void Init(PostEffectSettings settings, Camera? camera, RenderTextureManager textureManager)
    {
        var s = (MotionBlurPostEffectSettings)settings;
        _camera = camera;
        _velocityBufferSize = s.velocityBufferSize;
        SetFlags(s);
        var (w, h) = ScreenSize();
        // Anything but Half means a quarter: 1920 x 1080 gives 480 x 270. The Math.Max below keeps
        // a tiny screen from yielding zero, as 3 / 4 would.
        var (vw, vh) = _velocityBufferSize == VelocityBufferSize.Half ? (w / 2, h / 2) : (w / 4, h / 4);
        RenderTextureManager.CreateRenderTexture(out _velocityFieldTexture, GetType().Name + " Velocity Field", Math.Max(1, vw), Math.Max(1, vh),
            GpuTextureFormat.ARGB32, 16, false, 0);
        _velocityFieldCaptureShader = PostShaders.Find(CAPTURE_VELOCITY_FIELD_SHADER);
        _cameraVelocityMaterial = MakeMaterial(CAMERA_VELOCITY_FIELD_SHADER, GetType().Name, " Camera Velocity Material");
        var cameraObject = new SceneObject(GetType().Name + " Velocity Camera") { HideFlags = HideFlags.HideAndDontSave };
        _velocityFieldCamera = cameraObject.AddComponent<Camera>();
        // Disabled because DoPass renders it explicitly with its own target and mode.
        _velocityFieldCamera.Enabled = false;
    }

    /// <summary>
    /// Stores the flags that Tick compares with and switches the matching shader variants. It
    /// rebuilds no texture or material, so a change needs no reset.
    /// </summary>
    private void SetFlags(MotionBlurPostEffectSettings s)
    {
        _stretchBlurredGeometry = s.stretchBlurredGeometry;
        _perspectiveCorrectVelocity = s.perspectiveCorrectVelocity;
        SetKeyword("MOTION_BLUR_STRETCH_GEOMETRY_ON", _stretchBlurredGeometry);
        SetKeyword("MOTION_BLUR_PERSPECTIVE_CORRECT_VELOCITY_ON", _perspectiveCorrectVelocity);
    }

    public override void Show()
    {
        base.Show();
        ShaderGlobals.EnableKeyword("MOTION_BLUR_ENABLED");
        // The stored matrices date from before the effect was hidden. Starting afresh keeps the
        // first frame from blurring along all the camera movement made since then.
        _firstTime = true;
    }

    public override void Hide()
    {
        base.Hide();
        ShaderGlobals.DisableKeyword("MOTION_BLUR_ENABLED");
    }

    public override PipelineResetStatus Tick(PostEffectSettings settings)
    {
        var s = (MotionBlurPostEffectSettings)settings;
        if (s.stretchBlurredGeometry != _stretchBlurredGeometry || s.perspectiveCorrectVelocity != _perspectiveCorrectVelocity) SetFlags(s);
        // The texture is sized once in Init, so a new buffer size requires a rebuild of the
        // pipeline.
        return s.velocityBufferSize == _velocityBufferSize ? PipelineResetStatus.DontReset : PipelineResetStatus.Reset;
    }

    /// <summary>The camera's world-to-view matrix (row vectors, as the engine's matrices are multiplied here).</summary>
    public static Matrix4x4 ViewMatrix(Camera camera) => Pipeline.CameraMatrices.View(camera);

    public static Matrix4x4 ProjectionMatrix(Camera camera) => Pipeline.CameraMatrices.Projection(camera);

    public override void DoPass(PostEffectSettings settings, RenderTextureWrapper source, RenderTextureWrapper? sourceDepth, int passIndex)
    {
        if (passIndex != 0 || _camera is null || _velocityFieldCamera is null || _velocityFieldTexture is null) return;
        var s = (MotionBlurPostEffectSettings)settings;
        var v = ViewMatrix(_camera);
        // With row vectors the view comes first and the projection second; the reversed order
        // would give a different matrix.
        var vp = v * ProjectionMatrix(_camera);
        // With no previous frame the current matrices stand in for it, so the camera shows no
        // motion.
        if (_firstTime)
        {
            _prevV = v;
            _prevVP = vp;
        }
        CopyCamera(_camera, _velocityFieldCamera);
        _velocityFieldCamera.CullingMask = s.cullingMask;
        // With scene depth the camera velocity quad fills the whole texture, and clearing
        // afterwards would erase it. Without depth the render call clears to the no-motion colour
        // instead.
        var clearColor = sourceDepth is null;
        if (sourceDepth is not null)
        {
            Matrix4x4.Invert(vp, out var inverse);
            // Takes a clip position of this frame back to the world and on to last frame's clip
            // space. For a camera that has not moved the product is the identity, up to rounding,
            // so position and previous position agree.
            _cameraVelocityMaterial!.SetMatrix("_ToPrevViewProjCombined", inverse * _prevVP);
            sourceDepth.ApplyToMaterial(_cameraVelocityMaterial, "_CameraDepthTexture", "_CameraDepthTexture_ST");
            Gpu.Current.SetTarget(_velocityFieldTexture);
            Gpu.Current.SetViewport(0, 0, _velocityFieldTexture.Width, _velocityFieldTexture.Height);
            RenderTextureManager.DrawScreenQuad(_cameraVelocityMaterial, 0);
        }
        // Loops over a copy of the list, because a helper registering or deregistering meanwhile
        // would make the enumeration throw.
        foreach (var helper in _blurredObjects.ToList()) helper.PreMotionRender(_prevV, _prevVP);
        _firstTime = false;
        // Replaced only after the helpers and the camera quad have used the old matrices. Done
        // earlier, camera movement would drop out of the helpers' velocities.
        _prevV = v;
        _prevVP = vp;
        // Depth is cleared in either case, since the quad leaves no object depth to test against.
        // The render must fall between PreMotionRender and PostMotionRender, while the capture
        // materials are in place.
        PostSceneRenderer.Current?.Render(_velocityFieldCamera, s.cullingMask, _velocityFieldTexture, null, clearColor, NoDepthClear, clearDepth: true,
            SceneRenderMode.Velocity);
        foreach (var helper in _blurredObjects.ToList()) helper.PostMotionRender();
    }

    /// <summary>
    /// Copies lens and pose, so that the velocity texture lines up with the picture it will blur.
    /// </summary>
    private static void CopyCamera(Camera from, Camera to)
    {
        to.NearClipPlane = from.NearClipPlane;
        to.FarClipPlane = from.FarClipPlane;
        to.FieldOfView = from.FieldOfView;
        to.Orthographic = from.Orthographic;
        to.OrthographicSize = from.OrthographicSize;
        to.Transform.Position = from.Transform.Position;
        to.Transform.Rotation = from.Transform.Rotation;
    }

    public override void PatchCompose(PostEffectSettings settings, GpuMaterial composeMaterial)
    {
        composeMaterial.SetFloat("_MotionBlurScale", ((MotionBlurPostEffectSettings)settings).blurScale);
        composeMaterial.SetTexture("_MotionBlurVelocityTex", _velocityFieldTexture);
    }

    /// <summary>
    /// Destroying the camera's scene object removes the component with it. The cleared fields make
    /// a later DoPass return at its guard.
    /// </summary>
    public override void Destroy()
    {
        if (_velocityFieldCamera is not null) EngineObject.Destroy(_velocityFieldCamera.SceneObject);
        _velocityFieldCamera = null;
        RenderTextureManager.DestroyRenderTexture(ref _velocityFieldTexture);
        _cameraVelocityMaterial?.Destroy();
        _cameraVelocityMaterial = null;
    }
}

/// <summary>
/// Makes its object's renderer blur by its own motion: while the velocity camera renders, the renderer is drawn with a
/// capture material that knows last frame's model-view-projection. A skinned renderer is drawn through a frozen copy
/// of its pose whose tangents carry last frame's vertex positions.
/// </summary>
public sealed class MotionBlurPostEffectCaptureVelocityHelper : Behaviour
{
    public const string MOTION_BLUR_DUMMY_SHADER = "Nimbra/Post Effect/Motion Blur (Dummy)";
    public const string MOTION_BLUR_DUMMY_SKINNED_SHADER = "Nimbra/Post Effect/Motion Blur (Dummy Skinned)";

    private Renderer? _renderer;
    private Transform? _transform;
    private bool _rendererIsDynamic;
    /// <summary>
    /// The object's model matrix at the last PostMotionRender, or the current one on the first
    /// frame.
    /// </summary>
    private Matrix4x4 _prevM = Matrix4x4.Identity;
    private bool _firstTime = true;
    private Material? _velocityCaptureMaterial;
    /// <summary>
    /// Holds the renderer's own materials between PreMotionRender and PostMotionRender, and is null
    /// otherwise; used for renderers that are not skinned.
    /// </summary>
    private Material?[]? _oldMaterials;
    private SkinnedMeshRenderer? _skinningRenderer;
    private Mesh? _frozenMesh;
    private MeshFilter? _frozenMeshFilter;
    private MeshRenderer? _frozenRenderer;
    private Transform? _frozenTransform;
    private Vector3[]? _prevVertices;
    private Vector4[]? _prevVerticesAsTangets;

    public Renderer? capturedRenderer => _frozenRenderer ?? _renderer;
    public GpuMaterial? captureMaterial => _velocityCaptureMaterial?.Device;

    /// <summary>What the velocity camera draws: the frozen pose of a skinned renderer, else the renderer's mesh.</summary>
    public Mesh? capturedMesh => _frozenMesh ?? (_renderer as MeshRenderer)?.Mesh;

    /// <summary>The frozen copy's object while a skinned renderer is captured.</summary>
    public SceneObject? frozenObject => _frozenTransform?.SceneObject;

    /// <summary>
    /// Cached here because Model and the pose copy below read it on each capture.
    /// </summary>
    protected override void Awake() => _transform = Transform;

    protected override void OnEnable()
    {
        _renderer = GetComponent<Renderer>();
        if (_renderer is null)
        {
            EngineLog.Warning(GetType().Name + ": " + SceneObject.Name + " ignored for motion blur - does not have a renderer", this);
            // The helper switches itself off and returns before registering, so the effect never
            // calls it.
            Enabled = false;
            return;
        }
        MotionBlurPostEffect.RegisterObject(this);
        // Enabling again after a pause must not compare with the matrix or vertices from before
        // it.
        _firstTime = true;
        var skinned = _renderer is SkinnedMeshRenderer;
        var shader = PostShaders.Find(skinned ? MOTION_BLUR_DUMMY_SKINNED_SHADER : MOTION_BLUR_DUMMY_SHADER);
        var name = SceneObject.Name + " [Capture Velocity Field Material] " + GetType().Name;
        // Two objects are made, the engine material and the GPU material inside it; OnDisable
        // destroys both.
        _velocityCaptureMaterial = new Material(shader.Name, name) { HideFlags = HideFlags.HideAndDontSave, Device = new GpuMaterial(shader, name) };
        if (_renderer is SkinnedMeshRenderer skinning)
        {
            _skinningRenderer = skinning;
            _frozenMesh = new Mesh(SceneObject.Name + " [frozen Mesh] " + GetType().Name);
            var frozen = new SceneObject(SceneObject.Name + " [frozen] " + GetType().Name) { HideFlags = HideFlags.HideAndDontSave };
            _frozenTransform = frozen.Transform;
            // The frozen copy has a plain mesh renderer, so the baked pose is drawn as it is, with
            // no skinning applied a second time. It stays disabled except during the velocity
            // render.
            _frozenMeshFilter = frozen.AddComponent<MeshFilter>();
            _frozenMeshFilter.SharedMesh = _frozenMesh;
            _frozenRenderer = frozen.AddComponent<MeshRenderer>();
            _frozenRenderer.SharedMaterial = _velocityCaptureMaterial;
            _frozenRenderer.Enabled = false;
        }
    }

    private Matrix4x4 Model => _transform!.LocalToWorldMatrix;

    /// <summary>
    /// Prepares one capture: it sets last frame's matrices, then either swaps the renderer's
    /// materials or replaces a skinned renderer by its frozen pose. PostMotionRender has to follow
    /// to undo this.
    /// </summary>
    public void PreMotionRender(Matrix4x4 previousView, Matrix4x4 previousViewProjection)
    {
        if (_velocityCaptureMaterial is null) return;
        if (_firstTime)
        {
            _rendererIsDynamic = true;
            if (_rendererIsDynamic) _prevM = Model;
        }
        var capture = _velocityCaptureMaterial.Device!;
        // Row-vector order again: last frame's model matrix, then last frame's view. A moving
        // object under a still camera differs from now only through _prevM.
        capture.SetMatrix("_PREV_MV", _rendererIsDynamic ? _prevM * previousView : previousView);
        capture.SetMatrix("_PREV_MVP", _rendererIsDynamic ? _prevM * previousViewProjection : previousViewProjection);
        if (_skinningRenderer is null && _renderer is not null)
        {
            _oldMaterials = _renderer.SharedMaterials;
            // One capture material per original slot, so a mesh with 3 materials still has all 3
            // parts drawn.
            _renderer.SharedMaterials = _oldMaterials.Select(_ => (Material?)_velocityCaptureMaterial).ToArray();
        }
        if (_skinningRenderer is not null && _frozenMesh is not null && _frozenRenderer is not null && _frozenTransform is not null)
        {
            _skinningRenderer.Enabled = false;
            _frozenRenderer.Enabled = true;
            _frozenTransform.Position = _transform!.Position;
            _frozenTransform.Rotation = _transform.Rotation;
            _frozenTransform.LocalScale = _transform.LocalScale;
            // Overwrites the frozen mesh with the current pose, so last frame's vertices must
            // already be in _prevVertices; PostMotionRender puts them there.
            _skinningRenderer.BakeMesh(_frozenMesh);
            if (_firstTime || _prevVertices is null || _prevVerticesAsTangets is null)
            {
                // On the first frame the current pose also serves as the previous one, so the skin
                // shows no motion of its own.
                _prevVertices = _frozenMesh.Vertices;
                _prevVerticesAsTangets = Enumerable.Repeat(new Vector4(0, 0, 0, 1), _frozenMesh.Vertices.Length).ToArray();
            }
            // The tangent array keeps the vertex count of its first frame.
            for (var i = 0; i < _prevVerticesAsTangets.Length && i < _prevVertices.Length; i++)
                _prevVerticesAsTangets[i] = new Vector4(_prevVertices[i], 1f);
            // If the vertex count has changed, say from 100 to 120, old and new vertices no longer
            // pair up and the mesh gets no tangents. That lasts until the helper is enabled again.
            _frozenMesh.Tangents = _prevVerticesAsTangets.Length == _frozenMesh.Vertices.Length ? _prevVerticesAsTangets : [];
        }
        _firstTime = false;
    }

    public void PostMotionRender()
    {
        // Read after the render, so this frame's matrix becomes the previous one for the next
        // capture.
        if (_rendererIsDynamic) _prevM = Model;
        if (_skinningRenderer is null && _renderer is not null && _oldMaterials is not null)
        {
            // Puts back the saved array. Clearing the field turns a second call without a new
            // PreMotionRender into a no-op for the materials.
            _renderer.SharedMaterials = _oldMaterials;
            _oldMaterials = null;
        }
        if (_skinningRenderer is not null && _frozenMesh is not null && _frozenRenderer is not null)
        {
            // The pose baked for this frame is the previous pose of the next; it has to be taken
            // before BakeMesh runs again.
            _prevVertices = _frozenMesh.Vertices;
            _skinningRenderer.Enabled = true;
            _frozenRenderer.Enabled = false;
        }
    }

    /// <summary>
    /// Releases what OnEnable built and clears the fields, so that enabling again starts from
    /// nothing. Clearing _skinningRenderer matters too, as PreMotionRender chooses its path by it.
    /// </summary>
    protected override void OnDisable()
    {
        if (_frozenTransform is not null) EngineObject.DestroyImmediate(_frozenTransform.SceneObject);
        _skinningRenderer = null;
        _frozenMeshFilter = null;
        _frozenRenderer = null;
        _frozenTransform = null;
        _frozenMesh = null;
        _prevVertices = null;
        _prevVerticesAsTangets = null;
        // The GPU material is reached through the engine material, so it is destroyed first.
        _velocityCaptureMaterial?.Device?.Destroy();
        if (_velocityCaptureMaterial is not null) EngineObject.DestroyImmediate(_velocityCaptureMaterial);
        _velocityCaptureMaterial = null;
        MotionBlurPostEffect.DeregisterObject(this);
    }
}
