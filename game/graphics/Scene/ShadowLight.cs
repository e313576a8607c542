/*
 * Drives shadow mapping from a late per-frame hook: `OnEnable` registers `Step`, which runs
 * `Frame` and then puts the previous render target back. Setters whose value affects the textures
 * only raise a recreate flag; `Frame` answers it with `Release` and then `Initialise`, so maps are
 * replaced between frames and not inside a setter. `Initialise` makes the camera, has the
 * `ShadowTracker` prepare it, re-applies the settings and creates the maps, and a failure disables
 * the component. After that the tracker fits the camera each frame before the matrix is published
 * and the casters are drawn. Nothing is drawn until `Start` has run.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Scene;

/// <summary>
/// A directional light's own shadow map: a hidden shadow camera, fitted by its tracker, renders the casters once a
/// frame after all other updates; the map, its matrix, colour, strength and bias go out as global shader values,
/// and global keywords tell receivers the technique and projection. An optional statics map is rendered on demand.
/// </summary>
public sealed class ShadowLight : Behaviour
{
    /// <summary>The pre-configured object the lockstep gameplay scope instantiates.</summary>
    public const string ResourcePath = "GFX/ShadowLight";

    public enum Shadows { Hard = 0, Soft = 1, Softer = 2 }
    public enum ShadowMapTechnique { Depth = 0, Plain = 1 }
    /// <summary>
    /// Each value is an index into SHADOW_MAP_PROJECTION_KEYWORDS, so the enum and that array have
    /// to keep the same order.
    /// </summary>
    public enum ShadowMapProjection { ViewDependent = 0, Orthographic = 1 }
    /// <summary>
    /// The numeric value is the side of the square map in texels, since Initialise casts it
    /// straight to int; the blur targets have half that side.
    /// </summary>
    public enum ShadowMapSize { _16 = 16, _32 = 32, _64 = 64, _128 = 128, _256 = 256, _512 = 512, _1024 = 1024, _2048 = 2048 }
    /// <summary>
    /// Index into SHADOW_MAP_TECHNIQUE_KEYWORDS. Off has a keyword of its own, so switching shadows
    /// off also means enabling one entry.
    /// </summary>
    public enum ShadowMapTechniqueKeyword { Off = 0, Plain = 1, PlainWithStatics = 2, EncodedDepth = 3, TrueDepth = 4 }

    public const int BORDER = 1;
    public const int DEPTH = 16;
    public const float BLUR_SPREAD = 1.0f;
    public const float NOMINAL_SHADOW_MAP_SIZE = 2048.0f;
    public const string SHADOW_MAP_SHADER_PLAIN = "Hidden/Qelda-ShadowMap (Plain)";
    public const string SHADOW_MAP_SHADER_TRUE_DEPTH = "Hidden/Qelda-ShadowMap (True Depth)";
    public const string SHADOW_MAP_SHADER_ENCODED_DEPTH = "Hidden/Qelda-ShadowMap (Encoded Depth)";
    public const string SEPARABLE_BLUR_SHADER = "Qelda/Shadow/Separable Gaussian Blur";
    public const string SHADOW_MAP_SHADER_REPLACEMENT_TAG = "ShadowMap";
    public const string SHADOW_MAP_WITH_STATICS_SHADER_REPLACEMENT_TAG = "ShadowMapWithStatics";
    public static readonly string[] SHADOW_MAP_PROJECTION_KEYWORDS = ["SHADOW_MAP_GENERAL_PROJECTION", "SHADOW_MAP_ORTHO_PROJECTION"];
    public static readonly string[] SHADOW_MAP_TECHNIQUE_KEYWORDS =
        ["SHADOW_MAP_OFF", "SHADOW_MAP_TECHNIQUE_PLAIN", "SHADOW_MAP_TECHNIQUE_PLAIN_WITH_STATICS", "SHADOW_MAP_TECHNIQUE_ENCODED_DEPTH", "SHADOW_MAP_TECHNIQUE_TRUE_DEPTH"];
    public static readonly Color CLEAR_COLOR = new(1, 1, 1, 1);
    public static bool FORCE_DEPTH_TEXTURE_NOT_SUPPORTED = false;

    public const string MAIN_TEX_UNIFORM_ID = "_MainTex";
    public const string SHADOW_DEPTH_BIAS_AND_SIZE_FUDGE_UNIFORM_ID = "_GlobalShadowDepthBiasAndSizeFudge";
    public const string SHADOW_COLOR_AND_STRENGTH_UNIFORM_ID = "_GlobalShadowColorAndStrength";
    public const string SHADOW_MAP_UNIFORM_ID = "_GlobalShadowMap";
    public const string STATICS_SHADOW_MAP_UNIFORM_ID = "_GlobalStaticsShadowMap";
    public const string SHADOW_MATRIX_UNIFORM_ID = "_GlobalShadowMatrix";
    public const string STATICS_SHADOW_MATRIX_UNIFORM_ID = "_GlobalStaticsShadowMatrix";

    private static Matrix4x4 BIAS_MATRIX;
    private static bool BIAS_MATRIX_INITIALISED;

    private Shadows m_Shadows = Shadows.Hard;
    private ShadowMapTechnique m_ShadowMapTechnique = ShadowMapTechnique.Plain;
    private ShadowMapProjection m_ShadowMapProjection = ShadowMapProjection.Orthographic;
    private ShadowMapSize m_ShadowMapSize = ShadowMapSize._512;
    private Color m_ShadowColor = new(0, 0, 0, 1);
    private float m_ShadowStrength = 1f;
    private float m_ShadowDepthBias = 0.01f;
    private float m_ShadowSizeFudge = 1f;
    private LayerMask m_CullingMask = LayerMask.Everything;
    private ShadowTracker? m_ShadowTracker;
    private LayerMask m_StaticsCullingMask = LayerMask.Nothing;
    private ShadowTracker? m_StaticsShadowTracker;
    private Camera? m_ViewCamera;

    /// <summary>
    /// The values last acted on. -1 matches no enum member, so a comparison made before the first
    /// recorded assignment reports a change.
    /// </summary>
    private int m_LastShadows = -1, m_LastShadowMapTechnique = -1, m_LastShadowMapProjection = -1, m_LastShadowMapSize = -1;
    private LayerMask m_LastStaticsCullingMask = LayerMask.Everything;
    private ShadowTracker? m_LastStaticsShadowTracker;
    private ShadowMapTechniqueKeyword m_ShadowMapTechniqueKeyword;
    private GpuShader? m_ShadowMapTechniqueShader;
    private bool m_ValidShadowTracker;
    private ShadowCamera? m_ShadowCamera;
    private GpuTexture? m_ShadowMap, m_StaticsShadowMapDepth, m_ShadowMapBlurH, m_ShadowMapBlurV;
    private Rect m_ShadowMapRect, m_ShadowMapBlurRect;
    private GpuMaterial? m_ShadowMapBlurMaterialH, m_ShadowMapBlurMaterialV;
    private bool m_HasStarted, m_ShadowMapInitialized, m_HasViewCamera, m_ShouldRecreate, m_HasStaticsShadowMap, m_DirtyStaticsShadowMap;
    private IDisposable? _frameHook;

    // ----- settings -----

    public Shadows shadows
    {
        get => m_Shadows;
        set
        {
            if (m_ShadowMapTechnique == ShadowMapTechnique.Plain)
            {
                m_Shadows = value;
                if ((int)value != m_LastShadows)
                {
                    m_LastShadows = (int)value;
                    m_ShouldRecreate = true;
                }
                return;
            }
            // Depth maps are compared, not blurred: soft shadows need the plain technique.
            if (value == Shadows.Hard) return;
            // Reached with Soft or Softer under the Depth technique, including when ApplySettings
            // re-applies a soft value left over from Plain: the request is turned into Hard and
            // the maps are rebuilt without blur targets.
            m_Shadows = Shadows.Hard;
            m_LastShadows = (int)Shadows.Hard;
            m_ShouldRecreate = true;
            EngineLog.Warning(Prefix + "]: soft shadows need the Plain technique; using hard shadows.", this);
        }
    }

    public ShadowMapTechnique shadowMapTechnique
    {
        get => m_ShadowMapTechnique;
        set
        {
            m_ShadowMapTechnique = value;
            if ((int)value == m_LastShadowMapTechnique) return;
            m_LastShadowMapTechnique = (int)value;
            m_ShouldRecreate = true;
        }
    }

    public ShadowMapProjection shadowMapProjection
    {
        get => m_ShadowMapProjection;
        set
        {
            m_ShadowMapProjection = value;
            if ((int)value == m_LastShadowMapProjection) return;
            m_LastShadowMapProjection = (int)value;
            // No new textures are needed: the tracker prepares the existing camera again and the
            // projection keyword is switched at once. A failure inside InitTracker disables the
            // light, which Initialise detects afterwards.
            if (m_ShadowTracker is not null) InitTracker();
        }
    }

    public ShadowMapSize shadowMapSize
    {
        get => m_ShadowMapSize;
        set
        {
            m_ShadowMapSize = value;
            if ((int)value == m_LastShadowMapSize) return;
            m_LastShadowMapSize = (int)value;
            m_ShouldRecreate = true;
        }
    }

    public Color shadowColor
    {
        get => m_ShadowColor;
        set
        {
            m_ShadowColor = value;
            PublishColorAndStrength();
        }
    }

    public float shadowStrength
    {
        get => m_ShadowStrength;
        set
        {
            m_ShadowStrength = value;
            PublishColorAndStrength();
        }
    }

    public float shadowDepthBias
    {
        get => m_ShadowDepthBias;
        set
        {
            m_ShadowDepthBias = value;
            ShaderGlobals.SetVector(SHADOW_DEPTH_BIAS_AND_SIZE_FUDGE_UNIFORM_ID, new Vector4(m_ShadowDepthBias, m_ShadowSizeFudge, 0, 0));
        }
    }

    public float shadowSizeFudge => m_ShadowSizeFudge;

    public LayerMask cullingMask
    {
        get => m_CullingMask;
        set
        {
            m_CullingMask = value;
            if (m_ShadowCamera is not null) m_ShadowCamera.cullingMask = value;
        }
    }

    public ShadowTracker? shadowTracker
    {
        get => m_ShadowTracker;
        set
        {
            m_ShadowTracker = value;
            // The camera cannot be fitted without a tracker, so losing it turns the component off;
            // assigning a tracker later does not turn it back on.
            if (value is null) Enabled = false;
        }
    }

    public LayerMask staticsCullingMask
    {
        get => m_StaticsCullingMask;
        set
        {
            m_StaticsCullingMask = value;
            // Statics need a depth texture, so without support the mask is stored but
            // m_HasStaticsShadowMap is left as it is.
            if (!DepthTexturesSupported || value == m_LastStaticsCullingMask) return;
            m_LastStaticsCullingMask = value;
            var has = value.Value != 0;
            // Going between an empty and a non-empty mask adds or removes a texture and so needs a
            // rebuild; swapping one non-empty mask for another, such as 1 for 4, only marks the
            // map for redrawing.
            if (has != m_HasStaticsShadowMap) m_ShouldRecreate = true;
            m_HasStaticsShadowMap = has;
            m_DirtyStaticsShadowMap = true;
        }
    }

    public ShadowTracker? staticsShadowTracker
    {
        get => m_StaticsShadowTracker;
        set
        {
            m_StaticsShadowTracker = value;
            if (ReferenceEquals(value, m_LastStaticsShadowTracker)) return;
            m_LastStaticsShadowTracker = value;
            // InitShadowCamera runs for a statics tracker only inside Initialise, so a new one has
            // to go through a rebuild before it is used.
            m_ShouldRecreate = true;
        }
    }

    public Camera? viewCamera
    {
        get => m_ViewCamera;
        set
        {
            m_ViewCamera = value;
            m_HasViewCamera = value is not null;
        }
    }

    /// <summary>The published map: the blurred one with soft shadows.</summary>
    public GpuTexture? shadowMap => m_Shadows != Shadows.Hard ? m_ShadowMapBlurV : m_ShadowMap;
    public GpuTexture? staticsShadowMap => m_StaticsShadowMapDepth;

    // What the light holds, for the previews and tests.
    public ShadowCamera? shadowCamera => m_ShadowCamera;
    public GpuTexture? dynamicShadowMap => m_ShadowMap;
    public GpuTexture? blurH => m_ShadowMapBlurH;
    public GpuTexture? blurV => m_ShadowMapBlurV;
    public GpuMaterial? blurMaterialH => m_ShadowMapBlurMaterialH;
    public Rect shadowMapRect => m_ShadowMapRect;
    public Rect shadowMapBlurRect => m_ShadowMapBlurRect;
    public ShadowMapTechniqueKeyword techniqueKeyword => m_ShadowMapTechniqueKeyword;
    public bool isInitialized => m_ShadowMapInitialized;
    public bool hasStaticsShadowMap => m_HasStaticsShadowMap;
    public bool staticsDirty => m_DirtyStaticsShadowMap;
    public bool validShadowTracker => m_ValidShadowTracker;
    public static Matrix4x4 biasMatrix => BIAS_MATRIX;

    public void RecacheStaticsShadowMap() => m_DirtyStaticsShadowMap = true;

    public static bool DepthTexturesSupported => !FORCE_DEPTH_TEXTURE_NOT_SUPPORTED && Gpu.Current.SupportsDepthTextures;

    /// <summary>
    /// The branches have to match the keyword and texture format that Initialise picks, or the
    /// casters would write depth in a form the receivers do not expect.
    /// </summary>
    public static GpuShader ShaderForTechnique(ShadowMapTechnique technique) => technique == ShadowMapTechnique.Plain ? SceneShaders.ShadowMapPlain
        : DepthTexturesSupported ? SceneShaders.ShadowMapTrueDepth : SceneShaders.ShadowMapEncodedDepth;

    private string Prefix => nameof(ShadowLight) + "[" + SceneObject.Name;

    /// <summary>
    /// Packs colour and strength into one vector. Strength is stored inverted in w: 1 gives 0 and
    /// 0.25 gives 0.75. The colour is halved, so a red of 1 goes out as 0.5, and alpha is not sent.
    /// </summary>
    private void PublishColorAndStrength() => ShaderGlobals.SetVector(SHADOW_COLOR_AND_STRENGTH_UNIFORM_ID,
        new Vector4(m_ShadowColor.R * 0.5f, m_ShadowColor.G * 0.5f, m_ShadowColor.B * 0.5f, 1f - m_ShadowStrength));

    // ----- lifecycle -----

    protected override void OnEnable()
    {
        m_ShadowTracker ??= GetComponent<ShadowTracker>();
        m_ShadowMapInitialized = false;
        if (m_ShadowTracker is null)
        {
            Enabled = false;
            return;
        }
        // The high order places this behind the other late updates, so the fit sees where lights
        // and cameras ended up this frame. The handle is kept because disposing it is what stops
        // the calls.
        _frameHook = World.Hooks.Add(FramePhase.LateUpdate, Step, order: int.MaxValue - 1);
    }

    protected override void Start() => m_HasStarted = true;

    protected override void OnDisable()
    {
        _frameHook?.Dispose();
        _frameHook = null;
        Release();
    }

    protected override void OnDestroy()
    {
        _frameHook?.Dispose();
        _frameHook = null;
        Release();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!IsActiveAndEnabled) return;
        if (paused)
        {
            // Pausing frees the GPU objects and closes the m_HasStarted gate; on resume the gate
            // opens and the next Frame finds nothing initialised and builds everything again.
            Release();
            m_HasStarted = false;
        }
        else m_HasStarted = true;
    }

    /// <summary>Re-applies every setting through its setter, as editing the component does.</summary>
    public void ApplySettings()
    {
        // Reads the backing fields, so the technique tested inside the shadows setter is already
        // the current one although its own setter runs a line later. Unchanged values fall out at
        // the comparisons, while colour, strength and bias are published again each time.
        shadows = m_Shadows;
        shadowMapTechnique = m_ShadowMapTechnique;
        shadowMapProjection = m_ShadowMapProjection;
        shadowMapSize = m_ShadowMapSize;
        shadowColor = m_ShadowColor;
        shadowStrength = m_ShadowStrength;
        shadowDepthBias = m_ShadowDepthBias;
        cullingMask = m_CullingMask;
        staticsCullingMask = m_StaticsCullingMask;
        staticsShadowTracker = m_StaticsShadowTracker;
        viewCamera = m_ViewCamera;
        // Last: none disables the light.
        shadowTracker = m_ShadowTracker;
    }

    // ----- per frame -----

    /// <summary>The frame's work after all other updates: (re)create, refresh statics, fit, publish, render, blur.</summary>
    public void Step()
    {
        // Whatever drew before (the window) draws on afterwards: the maps are not left as the target.
        var gpu = Gpu.Current;
        var previous = gpu.ActiveTarget;
        try
        {
            Frame();
        }
        finally
        {
            if (!ReferenceEquals(gpu.ActiveTarget, previous)) gpu.SetTarget(previous);
        }
    }

    private void Frame()
    {
        if (!m_HasStarted || !IsActiveAndEnabled) return;
        if (m_ShouldRecreate)
        {
            m_ShouldRecreate = false;
            Release();
        }
        var justInitialised = false;
        if (!m_ShadowMapInitialized)
        {
            if (!Initialise())
            {
                Enabled = false;
                EngineLog.Error(Prefix + "]: failed to (re)create shadowmap.", this);
                return;
            }
            justInitialised = true;
        }
        var camera = m_ShadowCamera!;
        var staticsWithoutTracker = false;
        // Statics come before the main fit because both use the one shadow camera: a statics
        // tracker moves it, and the fit below then places it for the main map.
        if (m_HasStaticsShadowMap && m_DirtyStaticsShadowMap) staticsWithoutTracker = RefreshStatics(camera);

        bool valid;
        if (m_ShadowMapProjection == ShadowMapProjection.Orthographic) valid = m_ShadowTracker!.UpdateShadowCamera();
        else
        {
            // No view camera and no main camera: nothing to fit this frame.
            var view = m_HasViewCamera ? m_ViewCamera : Camera.Main;
            valid = view is not null && m_ShadowTracker!.UpdateShadowCamera(view);
        }
        // The keyword changes only when the fit starts or stops working, or right after a rebuild.
        // For example, valid going from true to false switches to Off and clears the map once;
        // further frames without a fit skip this block and return below.
        if (justInitialised || valid != m_ValidShadowTracker)
        {
            m_ValidShadowTracker = valid;
            SetTechniqueKeyword(valid ? m_ShadowMapTechniqueKeyword : ShadowMapTechniqueKeyword.Off);
            if (!valid || justInitialised) ClearMap(m_ShadowMap!);
        }
        // A tracker without a fit leaves the cleared map until it fits again.
        if (!valid) return;
        var matrix = ShadowMatrix(camera);
        ShaderGlobals.SetMatrix(SHADOW_MATRIX_UNIFORM_ID, matrix);
        if (staticsWithoutTracker) ShaderGlobals.SetMatrix(STATICS_SHADOW_MATRIX_UNIFORM_ID, matrix);
        // Clears the full texture, whereas the camera draws only inside m_ShadowMapRect; the
        // one-texel border therefore holds the clear colour.
        ClearMap(m_ShadowMap!);
        camera.Render();
        if (m_Shadows != Shadows.Hard) Blur();
    }

    /// <summary>
    /// Applied right to left: world to camera, camera to clip, then clip to texture range.
    /// BIAS_MATRIX turns a clip x of -1, 0 or 1 (with w = 1) into 0, 0.5 or 1.
    /// </summary>
    private static Matrix4x4 ShadowMatrix(ShadowCamera camera) =>
        SpecMatrix.Mul(BIAS_MATRIX, SpecMatrix.Mul(GpuProjection(camera.projectionMatrix), camera.worldToCameraMatrix));

    // OpenGL renders into textures with the projection as it is: clip y −1 is the texture's first row.
    private static Matrix4x4 GpuProjection(Matrix4x4 projection) => projection;

    /// <summary>Renders the statics map when dirty; true when it was rendered without its own tracker.</summary>
    private bool RefreshStatics(ShadowCamera camera)
    {
        if (m_StaticsShadowTracker is not null)
        {
            if (!m_StaticsShadowTracker.UpdateShadowCamera())
            {
                // No fit drops the request instead of retrying next frame; the map stays as it was
                // until RecacheStaticsShadowMap, a new mask or a rebuild marks it dirty again.
                m_DirtyStaticsShadowMap = false;
                return false;
            }
            ShaderGlobals.SetMatrix(STATICS_SHADOW_MATRIX_UNIFORM_ID, ShadowMatrix(camera));
        }
        // Borrows the shadow camera for the statics pass. Target, mask and replacement tag are put
        // back after Render to what Initialise set up, otherwise the main pass would draw into the
        // statics map.
        camera.clearToBackground = true;
        camera.targetTexture = m_StaticsShadowMapDepth;
        camera.cullingMask = m_StaticsCullingMask;
        camera.SetReplacementShader(m_ShadowMapTechniqueShader, SHADOW_MAP_WITH_STATICS_SHADER_REPLACEMENT_TAG);
        camera.Render();
        camera.clearToBackground = false;
        camera.targetTexture = m_ShadowMap;
        camera.cullingMask = m_CullingMask;
        camera.SetReplacementShader(m_ShadowMapTechniqueShader, SHADOW_MAP_SHADER_REPLACEMENT_TAG);
        m_DirtyStaticsShadowMap = false;
        // True asks Frame to publish the main matrix for the statics as well, because no statics
        // tracker has supplied one.
        return m_StaticsShadowTracker is null;
    }

    private static void ClearMap(GpuTexture map)
    {
        var gpu = Gpu.Current;
        gpu.SetTarget(map);
        gpu.SetViewport(0, 0, map.Width, map.Height);
        gpu.Clear(true, true, CLEAR_COLOR.ToVector4());
    }

    private void Blur()
    {
        // The two blur textures are used in turn so that a pass never reads the texture it writes.
        // With one pair or two, the result ends in m_ShadowMapBlurV, the one shadowMap publishes.
        BlurPass(m_ShadowMapBlurMaterialH!, m_ShadowMap!, m_ShadowMapRect, m_ShadowMapBlurH!, m_ShadowMapBlurRect);
        BlurPass(m_ShadowMapBlurMaterialV!, m_ShadowMapBlurH!, m_ShadowMapBlurRect, m_ShadowMapBlurV!, m_ShadowMapBlurRect);
        if (m_Shadows != Shadows.Softer) return;
        BlurPass(m_ShadowMapBlurMaterialH!, m_ShadowMapBlurV!, m_ShadowMapBlurRect, m_ShadowMapBlurH!, m_ShadowMapBlurRect);
        BlurPass(m_ShadowMapBlurMaterialV!, m_ShadowMapBlurH!, m_ShadowMapBlurRect, m_ShadowMapBlurV!, m_ShadowMapBlurRect);
    }

    private static void BlurPass(GpuMaterial material, GpuTexture source, Rect sourceRect, GpuTexture destination, Rect destinationRect)
    {
        var gpu = Gpu.Current;
        gpu.SetTarget(destination);
        gpu.SetViewport(0, 0, destination.Width, destination.Height);
        material.SetTexture(MAIN_TEX_UNIFORM_ID, source);
        material.SetVector("_SrcRect", new Vector4(sourceRect.X, sourceRect.Y, sourceRect.Width, sourceRect.Height));
        material.SetVector("_DstRect", new Vector4(destinationRect.X, destinationRect.Y, destinationRect.Width, destinationRect.Height));
        gpu.DrawQuad(material, 0);
    }

    private void SetTechniqueKeyword(ShadowMapTechniqueKeyword keyword)
    {
        // Enabling one keyword does not disable another, so the loop turns off the rest as well;
        // after it exactly one technique keyword is enabled.
        for (var i = 0; i < SHADOW_MAP_TECHNIQUE_KEYWORDS.Length; i++)
            if (i == (int)keyword) ShaderGlobals.EnableKeyword(SHADOW_MAP_TECHNIQUE_KEYWORDS[i]);
            else ShaderGlobals.DisableKeyword(SHADOW_MAP_TECHNIQUE_KEYWORDS[i]);
    }

    private bool InitTracker()
    {
        // Hands the current camera to the tracker, which keeps the reference, so this has to run
        // again for each new ShadowCamera. If the tracker refuses, the projection keywords are
        // left alone and the light is disabled.
        if (!m_ShadowTracker!.InitShadowCamera(this, m_ShadowCamera!))
        {
            Enabled = false;
            EngineLog.Error(Prefix + "]: failed to initialise " + m_ShadowTracker + ".", this);
            return false;
        }
        for (var i = 0; i < SHADOW_MAP_PROJECTION_KEYWORDS.Length; i++)
            if (i == (int)m_ShadowMapProjection) ShaderGlobals.EnableKeyword(SHADOW_MAP_PROJECTION_KEYWORDS[i]);
            else ShaderGlobals.DisableKeyword(SHADOW_MAP_PROJECTION_KEYWORDS[i]);
        return true;
    }

    /// <summary>A render texture made at once; a format the device lacks becomes its default colour format.</summary>
    private static GpuTexture? CreateTexture(string name, int size, GpuTextureFormat format, int depthBits)
    {
        if (format == GpuTextureFormat.Depth && !DepthTexturesSupported) format = GpuTextureFormat.ARGB32;
        var texture = new GpuTexture(name, size, size, format, depthBits);
        if (Gpu.Current.Create(texture)) return texture;
        Gpu.Current.Destroy(texture);
        return null;
    }

    private bool Initialise()
    {
        var id = SceneObject.InstanceId;
        m_ShadowCamera = new ShadowCamera(SceneObject.Name + "[" + id + "] " + nameof(ShadowLight) + " Camera")
        {
            cullingMask = m_CullingMask,
            backgroundColor = CLEAR_COLOR,
        };
        if (!BIAS_MATRIX_INITIALISED)
        {
            var projection = GpuProjection(m_ShadowCamera.projectionMatrix);
            // Depth keeps its value when the projection's element at (2, 3) is near zero;
            // otherwise it is scaled like x and y, so -1 becomes 0 and 1 stays 1.
            var (s, t) = MathF.Abs(SpecMatrix.At(projection, 2, 3)) < 0.001f ? (1f, 0f) : (0.5f, 0.5f);
            BIAS_MATRIX = SpecMatrix.Rows(new Vector4(0.5f, 0, 0, 0.5f), new Vector4(0, 0.5f, 0, 0.5f), new Vector4(0, 0, s, t), new Vector4(0, 0, 0, 1));
            BIAS_MATRIX_INITIALISED = true;
        }
        // Called directly because the projection setter in ApplySettings skips InitTracker when
        // the projection is unchanged, as on a rebuild, yet the new camera still has to reach the
        // tracker.
        if (!InitTracker()) return false;
        ApplySettings();
        // ApplySettings can disable the light, through a missing tracker or a failed InitTracker
        // whose result the projection setter ignores; this is where that is noticed.
        if (!IsActiveAndEnabled) return false;
        // ApplySettings may have raised the flag, notably on the first run when the last-seen
        // values differ. The maps about to be made already use those settings, so leaving it
        // raised would rebuild them next frame.
        m_ShouldRecreate = false;

        var stem = "[" + id + "] Shadowmap";
        var size = (int)m_ShadowMapSize;
        // Has to precede the reads of shadowMap below, since a failed blur texture sets m_Shadows
        // to Hard and so changes which map is published.
        if (m_Shadows != Shadows.Hard) CreateBlurTargets(stem, size);

        if (m_HasStaticsShadowMap)
        {
            var keep = true;
            if (m_StaticsShadowTracker is not null && !m_StaticsShadowTracker.InitShadowCamera(this, m_ShadowCamera))
            {
                EngineLog.Warning(Prefix + "]: failed to initialise " + m_StaticsShadowTracker + ".", this);
                keep = false;
            }
            // Only the Plain technique has a keyword for statics, so with Depth the statics map is
            // given up.
            if (m_ShadowMapTechnique != ShadowMapTechnique.Plain) keep = false;
            if (keep)
            {
                m_StaticsShadowMapDepth = CreateTexture(stem + "StaticsDepth", size, GpuTextureFormat.Depth, DEPTH);
                if (m_StaticsShadowMapDepth is null) keep = false;
                else ShaderGlobals.SetTexture(STATICS_SHADOW_MAP_UNIFORM_ID, m_StaticsShadowMapDepth);
            }
            if (!keep)
            {
                m_HasStaticsShadowMap = false;
                // The mask and its last-seen copy are cleared together, so that a later non-empty
                // mask counts as a change and asks for another attempt.
                m_StaticsCullingMask = m_LastStaticsCullingMask = LayerMask.Nothing;
                EngineLog.Warning(Prefix + "]: Failed to create statics shadowmap; disabling statics.", this);
            }
        }

        if (m_ShadowMapTechnique == ShadowMapTechnique.Plain)
        {
            // The keyword is chosen after the statics block because that block may have withdrawn
            // the statics map.
            m_ShadowMapTechniqueKeyword = m_HasStaticsShadowMap ? ShadowMapTechniqueKeyword.PlainWithStatics : ShadowMapTechniqueKeyword.Plain;
            // One 8-bit channel is not a format of this device: its default colour format serves.
            m_ShadowMap = CreateTexture(stem, size, GpuTextureFormat.ARGB32, 0);
        }
        else if (DepthTexturesSupported)
        {
            m_ShadowMapTechniqueKeyword = ShadowMapTechniqueKeyword.TrueDepth;
            m_ShadowMap = CreateTexture(stem, size, GpuTextureFormat.Depth, DEPTH);
        }
        else
        {
            m_ShadowMapTechniqueKeyword = ShadowMapTechniqueKeyword.EncodedDepth;
            m_ShadowMap = CreateTexture(stem, size, GpuTextureFormat.ARGB32, DEPTH);
        }
        if (shadowMap is null) m_ShadowMapTechniqueKeyword = ShadowMapTechniqueKeyword.Off;
        SetTechniqueKeyword(m_ShadowMapTechniqueKeyword);
        if (m_ShadowMap is null)
        {
            Enabled = false;
            EngineLog.Error(Prefix + "]: Failed to create shadowmap.", this);
            return false;
        }

        // Insets the drawing area by one texel per side: at 512 the offset is 1/512 and the width
        // 510/512, so the camera draws 510 by 510 texels.
        m_ShadowMapRect = new Rect(1f / size, 1f / size, 1f - 2f / size, 1f - 2f / size);
        ShaderGlobals.SetTexture(SHADOW_MAP_UNIFORM_ID, shadowMap);
        m_ShadowMapTechniqueShader = ShaderForTechnique(m_ShadowMapTechnique);
        m_ShadowCamera.SetReplacementShader(m_ShadowMapTechniqueShader, SHADOW_MAP_SHADER_REPLACEMENT_TAG);
        m_ShadowCamera.targetTexture = m_ShadowMap;
        m_ShadowCamera.rect = m_ShadowMapRect;
        m_ValidShadowTracker = false;
        m_ShadowMapInitialized = true;
        m_DirtyStaticsShadowMap = true;
        return true;
    }

    private void CreateBlurTargets(string stem, int size)
    {
        var blur = size / 2;
        // Same one-texel inset, but in blur texels: size 512 gives blur 256 and a width of
        // 254/256.
        m_ShadowMapBlurRect = new Rect(1f / blur, 1f / blur, 1f - 2f / blur, 1f - 2f / blur);
        m_ShadowMapBlurH = CreateTexture(stem + "BlurH", blur, GpuTextureFormat.ARGB32, 0);
        // BlurPass does not clear its target and Frame clears only m_ShadowMap, so the blur
        // textures get their white here.
        if (m_ShadowMapBlurH is not null) ClearMap(m_ShadowMapBlurH);
        m_ShadowMapBlurV = CreateTexture(stem + "BlurV", blur, GpuTextureFormat.ARGB32, 0);
        if (m_ShadowMapBlurV is not null) ClearMap(m_ShadowMapBlurV);
        m_ShadowMapBlurMaterialH ??= new GpuMaterial(SceneShaders.SeparableBlur, stem + "BlurMaterialH");
        m_ShadowMapBlurMaterialV ??= new GpuMaterial(SceneShaders.SeparableBlur, stem + "BlurMaterialV");
        // size / 2048 / blur is one blur texel at the nominal size: 1/1024 for every even size.
        var offset = BLUR_SPREAD * (size / NOMINAL_SHADOW_MAP_SIZE) / blur;
        m_ShadowMapBlurMaterialH.SetVector("offsets", new Vector4(offset, 0, 0, 0));
        m_ShadowMapBlurMaterialV.SetVector("offsets", new Vector4(0, offset, 0, 0));
        if (m_ShadowMapBlurH is null)
        {
            EngineLog.Warning(Prefix + "]: Failed to create H shadowmap for soft shadows; falling back to hard shadows.", this);
            m_Shadows = Shadows.Hard;
        }
        else if (m_ShadowMapBlurV is null)
        {
            // Set to null after Destroy so that Release does not destroy it a second time. Hard
            // shadows need neither blur map, so initialisation goes on.
            Gpu.Current.Destroy(m_ShadowMapBlurH);
            m_ShadowMapBlurH = null;
            EngineLog.Warning(Prefix + "]: Failed to create V shadowmap for soft shadows; falling back to hard shadows.", this);
            m_Shadows = Shadows.Hard;
        }
    }

    /// <summary>Frees the camera, materials and maps; the next frame initialises again.</summary>
    private void Release()
    {
        // Can run repeatedly, as on disable followed by destroy: each object is tested for null
        // and the fields are cleared afterwards.
        m_ShadowMapInitialized = false;
        m_ValidShadowTracker = false;
        SetTechniqueKeyword(ShadowMapTechniqueKeyword.Off);
        m_ShadowCamera?.Destroy();
        m_ShadowCamera = null;
        m_ShadowMapBlurMaterialH?.Destroy();
        m_ShadowMapBlurMaterialV?.Destroy();
        m_ShadowMapBlurMaterialH = m_ShadowMapBlurMaterialV = null;
        // The keyword is already Off and the global slots are emptied before the textures are
        // destroyed, so receivers are not left pointing at a destroyed map.
        ShaderGlobals.SetTexture(SHADOW_MAP_UNIFORM_ID, null);
        ShaderGlobals.SetTexture(STATICS_SHADOW_MAP_UNIFORM_ID, null);
        foreach (var texture in new[] { m_ShadowMap, m_StaticsShadowMapDepth, m_ShadowMapBlurH, m_ShadowMapBlurV })
            if (texture is not null) Gpu.Current.Destroy(texture);
        m_ShadowMap = m_StaticsShadowMapDepth = m_ShadowMapBlurH = m_ShadowMapBlurV = null;
    }

    /// <summary>Called by a tracker being destroyed: its light lets go of it.</summary>
    internal void Detach(ShadowTracker tracker)
    {
        // Goes through the setters for their side effects: losing the main tracker disables the
        // light, losing the statics tracker asks for a rebuild without it.
        if (ReferenceEquals(m_ShadowTracker, tracker)) shadowTracker = null;
        else if (ReferenceEquals(m_StaticsShadowTracker, tracker)) staticsShadowTracker = null;
    }
}
