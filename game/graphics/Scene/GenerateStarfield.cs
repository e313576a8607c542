using System.Numerics;
using System.Runtime.CompilerServices;
using Brask.Game.Graphics.Pipeline;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Scene;

/// <summary>
/// A cube render texture: six square colour faces in the order +x, −x, +y, −y, +z, −z. Face i is what a 90° camera
/// sees looking along <see cref="Forward"/>[i] with <see cref="Up"/>[i] up (the sky shader samples it the same way).
/// </summary>
public sealed class CubeRenderTexture
{
    public static readonly Vector3[] Forward = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
    public static readonly Vector3[] Up = [Vector3.UnitY, Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitY];

    /// <summary>
    /// GLSL declaring the six faces as samplers <paramref name="facePrefix"/>0 to 5 and <c>vec3 cube(vec3 d)</c>, the
    /// colour along direction d, each face read as it was rendered (x = up × forward).
    /// </summary>
    public static string SamplingGlsl(string facePrefix) => $$"""
        uniform sampler2D {{facePrefix}}0;
        uniform sampler2D {{facePrefix}}1;
        uniform sampler2D {{facePrefix}}2;
        uniform sampler2D {{facePrefix}}3;
        uniform sampler2D {{facePrefix}}4;
        uniform sampler2D {{facePrefix}}5;
        vec2 faceUv(vec3 d, vec3 f, vec3 u)
        {
            vec3 x = cross(u, f);
            vec3 y = cross(f, x);
            float z = dot(d, f);
            return vec2(dot(d, x) / z, dot(d, y) / z) * 0.5 + 0.5;
        }
        vec3 cube(vec3 d)
        {
            vec3 m = abs(d);
            if (m.x >= m.y && m.x >= m.z)
                return d.x > 0.0 ? texture({{facePrefix}}0, faceUv(d, vec3(1, 0, 0), vec3(0, 1, 0))).rgb : texture({{facePrefix}}1, faceUv(d, vec3(-1, 0, 0), vec3(0, 1, 0))).rgb;
            if (m.y >= m.z)
                return d.y > 0.0 ? texture({{facePrefix}}2, faceUv(d, vec3(0, 1, 0), vec3(0, 0, -1))).rgb : texture({{facePrefix}}3, faceUv(d, vec3(0, -1, 0), vec3(0, 0, 1))).rgb;
            return d.z > 0.0 ? texture({{facePrefix}}4, faceUv(d, vec3(0, 0, 1), vec3(0, 1, 0))).rgb : texture({{facePrefix}}5, faceUv(d, vec3(0, 0, -1), vec3(0, 1, 0))).rgb;
        }
        """;

    public CubeRenderTexture(string name, int size, int depthBits)
    {
        Name = name;
        Width = size;
        Faces = Enumerable.Range(0, 6).Select(i => new GpuTexture(name + " face " + i, size, size, GpuTextureFormat.ARGB32, depthBits)).ToArray();
    }

    public string Name { get; }
    public int Width { get; }
    public GpuTexture[] Faces { get; }

    /// <summary>Faces rendered so far, by index (for the previews and tests).</summary>
    public int[] RenderCount { get; } = new int[6];

    public bool Create()
    {
        foreach (var face in Faces)
            if (!Gpu.Current.Create(face)) return false;
        // A face never rendered shows nothing, not what the device left in it.
        foreach (var face in Faces)
        {
            Gpu.Current.SetTarget(face);
            Gpu.Current.SetViewport(0, 0, Width, Width);
            Gpu.Current.Clear(true, true, Vector4.Zero);
        }
        return true;
    }

    public void Destroy()
    {
        foreach (var face in Faces)
            if (face.IsCreated) Gpu.Current.Destroy(face);
    }
}

/// <summary>Cube textures handed to engine materials under a property (engine materials hold 2D textures only).</summary>
public static class MaterialCubeTextures
{
    private static readonly ConditionalWeakTable<Material, Dictionary<string, CubeRenderTexture>> s_textures = new();

    public static void Set(Material material, string property, CubeRenderTexture? cube)
    {
        var map = s_textures.GetOrCreateValue(material);
        if (cube is null) map.Remove(property);
        else map[property] = cube;
    }

    public static CubeRenderTexture? Get(Material material, string property) =>
        s_textures.TryGetValue(material, out var map) && map.TryGetValue(property, out var cube) ? cube : null;
}

/// <summary>
/// Bakes the sky once per enabling: a cube carrying the starfield material, seen from a hidden camera at this
/// object, rendered into a cube texture that the renderer on this object gets under <see cref="cubemapProperty"/>.
/// </summary>
public sealed class GenerateStarfield : Behaviour
{
    public const string STARFIELD_SHADER = "Brask/Starfield";

    public enum FaceSize { _16 = 16, _32 = 32, _64 = 64, _128 = 128, _256 = 256, _512 = 512, _1024 = 1024, _2048 = 2048 }

    /// <summary>Inert settings of a sky element; nothing reads them.</summary>
    public sealed class SkyElement
    {
        public float probability, size, sizeVariation, distance, distanceVariation, angle, angleVariation;
        public Material? material;
    }

    private static readonly int[] MultiplyDeBruijnBitPosition2 =
        [0, 9, 1, 10, 13, 21, 2, 29, 11, 14, 16, 18, 22, 25, 3, 30, 8, 12, 20, 28, 15, 17, 24, 7, 19, 27, 23, 6, 26, 5, 4, 31];

    public FaceSize cubemapSize = FaceSize._256;
    public string cubemapProperty = "_BgTex";
    public LayerMask cullingMask = new(1);
    public float nearClipPlane = 0.2f;
    public float farClipPlane = 200f;
    public Color backgroundColor = new(0, 0, 0, 0);
    public Material? starfield;
    public List<SkyElement> skyElements = new();
    private CubeRenderTexture? m_Cubemap;
    private Camera? m_Camera;
    private Renderer? m_Renderer;
    private SceneObject? m_Stars;
    private GpuMaterial? _starMaterial;

    public CubeRenderTexture? cubmap => m_Cubemap;
    public Camera? captureCamera => m_Camera;
    public SceneObject? stars => m_Stars;

    /// <summary>The index of the highest set bit (0 for 0), by the de Bruijn multiplication.</summary>
    public static int HighOrderBit(uint n)
    {
        n |= n >> 1;
        n |= n >> 2;
        n |= n >> 4;
        n |= n >> 8;
        n |= n >> 16;
        return MultiplyDeBruijnBitPosition2[(n * 0x07C4ACDDu) >> 27];
    }

    protected override void OnEnable()
    {
        m_Renderer = GetComponent<Renderer>();
        var cameraObject = new SceneObject(SceneObject.Name + " __Starfield__") { HideFlags = HideFlags.HideAndDontSave };
        cameraObject.Transform.Rotation = Quaternion.Identity;
        m_Camera = cameraObject.AddComponent<Camera>();
        m_Camera.Enabled = false;
        m_Camera.ClearFlags = CameraClearFlags.SolidColor;
        if (starfield is not null)
        {
            m_Stars = new SceneObject(SceneObject.Name + " __Stars__") { HideFlags = HideFlags.HideAndDontSave };
            m_Stars.Layer = HighOrderBit((uint)cullingMask.Value);
            m_Stars.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(Vector3.One);
            var renderer = m_Stars.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = starfield;
            renderer.CastShadows = false;
            renderer.ReceiveShadows = false;
            renderer.ReflectionProbeUsage = ReflectionProbeUsage.Off;
            renderer.LightProbeUsage = LightProbeUsage.BlendProbes;
            renderer.MotionVectorGenerationMode = MotionVectorGenerationMode.ForceNoMotion;
            m_Stars.Transform.SetParent(cameraObject.Transform, worldPositionStays: false);
            m_Stars.Transform.LocalPosition = Vector3.Zero;
            m_Stars.Transform.LocalRotation = Quaternion.Identity;
        }
        Capture(55);
    }

    protected override void OnDisable()
    {
        if (m_Camera is not null) EngineObject.DestroyImmediate(m_Camera.SceneObject);
        m_Camera = null;
        m_Stars = null;
        if (m_Cubemap is null) return;
        if (m_Renderer?.SharedMaterial is { } material) MaterialCubeTextures.Set(material, cubemapProperty, null);
        m_Renderer = null;
        m_Cubemap.Destroy();
        m_Cubemap = null;
    }

    /// <summary>Renders the faces whose bits are set (bit i = face i, in the order +x, −x, +y, −y, +z, −z).</summary>
    public void Capture(int faceMask)
    {
        var gpu = Gpu.Current;
        var previous = gpu.ActiveTarget;
        try
        {
            CaptureFaces(faceMask);
        }
        finally
        {
            if (!ReferenceEquals(gpu.ActiveTarget, previous)) gpu.SetTarget(previous);
        }
    }

    private void CaptureFaces(int faceMask)
    {
        var camera = m_Camera!;
        var size = (int)cubemapSize;
        if (m_Cubemap is null || m_Cubemap.Width != size)
        {
            m_Cubemap?.Destroy();
            m_Cubemap = new CubeRenderTexture(camera.SceneObject.Name, size, 16);
            if (!m_Cubemap.Create())
            {
                m_Cubemap.Destroy();
                m_Cubemap = null;
                return;
            }
            if (m_Renderer?.SharedMaterial is { } material) MaterialCubeTextures.Set(material, cubemapProperty, m_Cubemap);
        }
        nearClipPlane = MathF.Max(nearClipPlane, 0.01f);
        farClipPlane = MathF.Max(farClipPlane, nearClipPlane);
        camera.CullingMask = cullingMask;
        camera.NearClipPlane = nearClipPlane;
        camera.FarClipPlane = farClipPlane;
        camera.BackgroundColor = backgroundColor;
        camera.Transform.Position = Transform.Position;
        if (m_Stars is not null) m_Stars.Transform.LocalScale = new Vector3(2.2f * nearClipPlane);
        for (var face = 0; face < 6; face++)
            if ((faceMask & (1 << face)) != 0) RenderFace(face);
    }

    private readonly Dictionary<Material, GpuMaterial> _captureMaterials = new(ReferenceEqualityComparer.Instance);

    private GpuMaterial CaptureMaterial(Material? material)
    {
        if (material is { ShaderName: STARFIELD_SHADER })
        {
            _starMaterial ??= new GpuMaterial(SceneShaders.Starfield, nameof(GenerateStarfield) + " stars");
            _starMaterial.SetVector(Material.ColorProperty, material.Color.ToVector4());
            return _starMaterial;
        }
        material ??= NoMaterial;
        if (!_captureMaterials.TryGetValue(material, out var gpu))
            _captureMaterials[material] = gpu = new GpuMaterial(SceneShaders.CaptureColor, nameof(GenerateStarfield) + " " + material.Name);
        gpu.SetVector(Material.ColorProperty, material.Color.ToVector4());
        return gpu;
    }

    private static readonly Material NoMaterial = new();

    private void RenderFace(int face)
    {
        var gpu = Gpu.Current;
        var target = m_Cubemap!.Faces[face];
        gpu.SetTarget(target);
        gpu.SetViewport(0, 0, target.Width, target.Height);
        gpu.Clear(true, true, backgroundColor.ToVector4());
        var eye = m_Camera!.Transform.Position;
        var view = CameraMatrices.LookAt(eye, eye + CubeRenderTexture.Forward[face], CubeRenderTexture.Up[face]);
        var projection = CameraMatrices.Perspective(90f, 1f, nearClipPlane, farClipPlane);
        // Every object on the capture layers: the stars' cube first, as the background (it sits just beyond the near
        // plane and would hide everything), then with the depth cleared anything else in its colour.
        for (var pass = 0; pass < 2; pass++)
        {
            if (pass == 1) gpu.Clear(true, false, Vector4.Zero);
            foreach (var renderer in World.Rendering.Renderers)
            {
                if (renderer is not MeshRenderer { Mesh: { } mesh } meshRenderer || !cullingMask.Contains(renderer.SceneObject.Layer)) continue;
                if (renderer.SharedMaterial is { ShaderName: STARFIELD_SHADER } != (pass == 0)) continue;
                gpu.DrawMesh(mesh, meshRenderer.Transform.LocalToWorldMatrix, view, projection, CaptureMaterial(renderer.SharedMaterial), 0);
            }
        }
        m_Cubemap.RenderCount[face]++;
    }
}
