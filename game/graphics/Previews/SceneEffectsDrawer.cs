using System.Numerics;
using Brask.Game.Graphics.Pipeline;
using Brask.Game.Graphics.Scene;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Previews;

/// <summary>
/// Draws the scene-effect previews into the window: lit meshes that receive the shadow-map light's map (through
/// its global values and keywords) and the blob shadows (their one mesh drawn first into a screen-size buffer that
/// the ground reads), and the sky from a starfield's cube faces.
/// </summary>
public sealed class SceneEffectsDrawer : IDisposable
{
    private const string ReceiverVertex = PreviewSceneDrawer.Vertex;

    // The receiver side of the shadow-map light: the map through its matrix, white (lit) outside it.
    private const string ReceiverFragment = """
        in vec3 worldNormal;
        in vec3 worldPosition;
        out vec4 finalColor;
        uniform vec4 _Color;
        uniform vec4 _Ambient;
        uniform vec4 _LightDirection;
        uniform vec4 _LightColor;
        uniform float _Receiver;
        uniform vec4 _ScreenSize;
        uniform sampler2D _GlobalShadowMap;
        uniform mat4 _GlobalShadowMatrix;
        uniform vec4 _GlobalShadowColorAndStrength;
        uniform vec4 _GlobalShadowDepthBiasAndSizeFudge;
        uniform sampler2D _BlobShadows;
        uniform float _HasBlobs;
        uniform float _Unlit;
        float shadowMap()
        {
            vec4 s = _GlobalShadowMatrix * vec4(worldPosition, 1.0);
            vec3 c = s.xyz / s.w;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0) return 1.0;
        #if defined(SHADOW_MAP_TECHNIQUE_PLAIN) || defined(SHADOW_MAP_TECHNIQUE_PLAIN_WITH_STATICS)
            return texture(_GlobalShadowMap, c.xy).r;
        #elif defined(SHADOW_MAP_TECHNIQUE_TRUE_DEPTH)
            return c.z - _GlobalShadowDepthBiasAndSizeFudge.x > texture(_GlobalShadowMap, c.xy).r ? 0.0 : 1.0;
        #else
            return 1.0;
        #endif
        }
        void main()
        {
            if (_Unlit > 0.5) { finalColor = _Color; return; }
            float lambert = max(dot(normalize(worldNormal), -normalize(_LightDirection.xyz)), 0.0);
            float lit = _Receiver > 0.5 ? shadowMap() : 1.0;
            // Strength 1 leaves only the ambient light in the shadow; the shadow colour tints it.
            float direct = mix(_GlobalShadowColorAndStrength.w, 1.0, lit);
            vec3 colour = _Color.rgb * (_Ambient.rgb + _LightColor.rgb * lambert * direct) + _GlobalShadowColorAndStrength.rgb * (1.0 - lit);
            if (_Receiver > 0.5 && _HasBlobs > 0.5) colour *= texture(_BlobShadows, gl_FragCoord.xy / _ScreenSize.xy).rgb;
            finalColor = vec4(colour, _Color.a);
        }
        """;

    private const string SkyVertex = """
        in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy * 2.0 - 1.0;
            gl_Position = vec4(ndc, 0.999, 1.0);
        }
        """;

    // Picks the cube face of a view direction as the capture camera laid it out (forward F, up U, x = U × F).
    private static readonly string SkyFragment = """
        in vec2 ndc;
        out vec4 finalColor;
        uniform mat4 _InverseViewProjection;
        """ + CubeRenderTexture.SamplingGlsl("_Face") + """
        void main()
        {
            vec4 a = _InverseViewProjection * vec4(ndc, -1.0, 1.0);
            vec4 b = _InverseViewProjection * vec4(ndc, 1.0, 1.0);
            vec3 d = normalize(b.xyz / b.w - a.xyz / a.w);
            finalColor = vec4(cube(d), 1.0);
        }
        """;

    private readonly GpuShader _receiver = new("Brask/Preview/ShadowReceiver", new GpuShaderPass("receiver", ReceiverVertex, ReceiverFragment));
    private readonly GpuShader _sky = new("Brask/Preview/Sky", new GpuShaderPass("sky", SkyVertex, SkyFragment));
    private readonly Dictionary<Material, GpuMaterial> _materials = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private GpuMaterial? _blobMaterial;
    private GpuMaterial? _skyMaterial;
    private GpuTexture? _blobBuffer;

    /// <summary>Layers drawn as receivers of the shadow map and the blobs.</summary>
    public LayerMask Receivers { get; set; } = LayerMask.Nothing;

    public static Matrix4x4 ViewProjection(Camera camera, int width, int height) =>
        SpecMatrix.Mul(CameraMatrices.Projection(camera, width / (float)height), CameraMatrices.View(camera));

    /// <summary>Where a world point shows in the window, from the top-left.</summary>
    public static (int X, int Y) ScreenPoint(Camera camera, Vector3 world, int width, int height)
    {
        var ndc = SpecMatrix.MulPoint(ViewProjection(camera, width, height), world);
        return ((int)((ndc.X * 0.5f + 0.5f) * width), (int)((0.5f - ndc.Y * 0.5f) * height));
    }

    public void Draw(Camera camera, int width, int height, ShadowBlobManager? blobs = null, CubeRenderTexture? sky = null)
    {
        var gpu = Gpu.Current;
        var view = CameraMatrices.View(camera);
        var projection = CameraMatrices.Projection(camera, width / (float)height);
        var hasBlobs = blobs is { IsActiveAndEnabled: true, mesh: { } } && DrawBlobs(blobs, view, projection, width, height);

        gpu.SetTarget(null);
        gpu.SetViewport(0, 0, width, height);
        gpu.Clear(true, true, camera.BackgroundColor.ToVector4());
        if (sky is not null) DrawSky(sky, camera, width, height);
        var world = World.Current;
        var light = world.Rendering.Lights.FirstOrDefault(l => l.Type == LightType.Directional);
        ShaderGlobals.SetVector("_Ambient", world.Rendering.AmbientLight.ToVector4());
        ShaderGlobals.SetVector("_LightDirection", light is null ? new Vector4(0, -1, 0, 0) : new Vector4(light.Transform.Forward, 0));
        ShaderGlobals.SetVector("_LightColor", light is null ? Vector4.Zero : light.Color.ToVector4() * light.Intensity);
        ShaderGlobals.SetVector("_ScreenSize", new Vector4(width, height, 0, 0));
        foreach (var renderer in world.Rendering.Renderers)
        {
            if (renderer is not MeshRenderer { Mesh: { } mesh } meshRenderer || !camera.CullingMask.Contains(renderer.SceneObject.Layer)) continue;
            if (renderer.SharedMaterial is { ShaderName: ShadowBlobManager.SHADER_NAME or GenerateStarfield.STARFIELD_SHADER }) continue;
            var material = MaterialFor(renderer.SharedMaterial ?? DefaultMaterial);
            material.SetFloat("_Receiver", Receivers.Contains(renderer.SceneObject.Layer) ? 1f : 0f);
            material.SetFloat("_HasBlobs", hasBlobs ? 1f : 0f);
            if (_blobBuffer is not null) material.SetTexture("_BlobShadows", _blobBuffer);
            gpu.DrawMesh(mesh, meshRenderer.Transform.LocalToWorldMatrix, view, projection, material, 0);
        }
    }

    // The blob mesh into a white buffer of the window's size: what the ground multiplies its colour by.
    private bool DrawBlobs(ShadowBlobManager blobs, Matrix4x4 view, Matrix4x4 projection, int width, int height)
    {
        var gpu = Gpu.Current;
        if (_blobBuffer is null || _blobBuffer.Width != width || _blobBuffer.Height != height)
        {
            if (_blobBuffer is not null) gpu.Destroy(_blobBuffer);
            _blobBuffer = new GpuTexture("BlobShadows", width, height);
            if (!gpu.Create(_blobBuffer))
            {
                _blobBuffer = null;
                return false;
            }
        }
        gpu.SetTarget(_blobBuffer);
        gpu.SetViewport(0, 0, width, height);
        gpu.Clear(true, true, Vector4.One);
        var material = blobs.material!;
        _blobMaterial ??= new GpuMaterial(SceneShaders.ShadowBlob, "Blobs (preview)");
        _blobMaterial.SetVector(ShadowBlobManager.SHADOW_COLOR_AND_STRENGTH_UNIFORM, material.GetVector(ShadowBlobManager.SHADOW_COLOR_AND_STRENGTH_UNIFORM));
        if (material.MainTexture is { } texture) _blobMaterial.SetTexture(Material.MainTextureProperty, TextureFor(texture));
        gpu.DrawMesh(blobs.mesh!, Matrix4x4.Identity, view, projection, _blobMaterial, 0);
        return true;
    }

    private void DrawSky(CubeRenderTexture sky, Camera camera, int width, int height)
    {
        _skyMaterial ??= new GpuMaterial(_sky, "Sky (preview)");
        _skyMaterial.SetMatrix("_InverseViewProjection", SpecMatrix.Inverse(ViewProjection(camera, width, height)));
        for (var i = 0; i < 6; i++) _skyMaterial.SetTexture("_Face" + i, sky.Faces[i]);
        Gpu.Current.DrawQuad(_skyMaterial, 0);
    }

    private GpuTexture TextureFor(Texture2D texture)
    {
        if (_textures.TryGetValue(texture, out var gpuTexture)) return gpuTexture;
        var pixels = new Color[texture.Width * texture.Height];
        for (var y = 0; y < texture.Height; y++)
            for (var x = 0; x < texture.Width; x++) pixels[y * texture.Width + x] = texture.GetPixel(x, y);
        gpuTexture = new GpuTexture(texture.Name, texture.Width, texture.Height);
        gpuTexture.SetPixels(pixels);
        return _textures[texture] = gpuTexture;
    }

    private GpuMaterial MaterialFor(Material material)
    {
        if (!_materials.TryGetValue(material, out var gpuMaterial))
            _materials[material] = gpuMaterial = new GpuMaterial(_receiver, material.Name + " (preview)");
        gpuMaterial.SetVector("_Color", material.Color.ToVector4());
        gpuMaterial.SetFloat("_Unlit", material.ShaderName.Contains("Unlit", StringComparison.Ordinal) ? 1f : 0f);
        return gpuMaterial;
    }

    private static readonly Material DefaultMaterial = new();

    public void Dispose()
    {
        if (_blobBuffer is not null) Gpu.Current.Destroy(_blobBuffer);
        _blobBuffer = null;
    }
}
