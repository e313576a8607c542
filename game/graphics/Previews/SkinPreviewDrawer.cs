/*
 * Poses skinned meshes on the CPU and hands them to the current GPU device, with one shader for
 * both lit skins and flat textures. Draw refills a mesh and material kept per renderer, while
 * DrawTexture puts a texture on a shared unit quad; the _Unlit uniform picks the shader's branch.
 * BeginFrame zeroes the count that Draw raises, so it belongs before the frame's first Draw.
 */
using System.Numerics;
using Brask.Game.Graphics.Pipeline;
using Brask.Game.Graphics.Tools;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Previews;

/// <summary>
/// Draws skinned renderers of the graphics tools through the device: each one mesh posed by its bones on the CPU,
/// textured with its material's "_MainTex" and lit from one direction; one draw per renderer.
/// </summary>
public sealed class SkinPreviewDrawer
{
    public const string ShaderName = "Brask/Preview/Skin";

    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        out vec2 uv;
        out vec3 normal;
        void main()
        {
            uv = vertexTexCoord;
            normal = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The light factor runs from 0.55 for a normal facing away to 1.0 for one facing the light; a
    /// dot product of 0.5 gives 0.775. The unlit branch returns before it reads the normal.
    /// </summary>
    private const string FragmentSource = """
        in vec2 uv;
        in vec3 normal;
        out vec4 finalColor;
        uniform sampler2D _MainTex;
        uniform float _Unlit;
        void main()
        {
            vec4 texel = texture(_MainTex, uv);
            if (_Unlit > 0.5) { finalColor = vec4(texel.rgb, 1.0); return; }
            float light = 0.55 + 0.45 * max(dot(normalize(normal), normalize(vec3(-0.3, 0.6, -0.75))), 0.0);
            finalColor = vec4(texel.rgb * light, 1.0);
        }
        """;

    private readonly GpuShader _shader = new(ShaderName, new GpuShaderPass("skin", VertexSource, FragmentSource));
    /// <summary>
    /// Keyed by object identity, so two renderers that share one mesh still get separate posed
    /// copies.
    /// </summary>
    private readonly Dictionary<SkinRenderer, (Mesh Mesh, GpuMaterial Material)> _cache = new(ReferenceEqualityComparer.Instance);
    private Mesh? _quad;
    private GpuMaterial? _quadMaterial;

    public int DrawCalls { get; private set; }

    public void BeginFrame() => DrawCalls = 0;

    public void Draw(SkinRenderer renderer, Matrix4x4 view, Matrix4x4 projection)
    {
        if (renderer.sharedMesh is not { } skin) return;
        if (!_cache.TryGetValue(renderer, out var entry))
            _cache[renderer] = entry = (new Mesh(renderer.SceneObject.Name + "Posed"), new GpuMaterial(_shader, renderer.SceneObject.Name + "Skin"));
        var mesh = entry.Mesh;
        // The indices are emptied before the vertices change, so that old triangles never sit
        // beside a vertex array of another length.
        mesh.Triangles = [];
        mesh.Vertices = renderer.SkinnedVertices();
        mesh.Uvs = skin.uv0.Select(u => new Vector2(u.X, u.Y)).ToArray();
        mesh.Triangles = skin.GetTriangles(0);
        // Normals are worked out from this pose's triangles, so vertices and indices must both be
        // in place first.
        mesh.RecalculateNormals();
        entry.Material.SetTexture("_MainTex", renderer.sharedMaterial?.GetTexture("_MainTex")?.Gpu);
        entry.Material.SetFloat("_Unlit", 0f);
        Gpu.Current.DrawMesh(mesh, Matrix4x4.Identity, view, projection, entry.Material, 0);
        DrawCalls++;
    }

    /// <summary>A texture drawn flat into a window rectangle (pixels from the bottom-left).</summary>
    public void DrawTexture(TextureData texture, int x, int y, int width, int height)
    {
        // The unit square's corners match the 0 to 1 orthographic volume used below, so the quad
        // fills the viewport whatever its size.
        _quad ??= Mesh.FromVertices([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)], [0, 1, 2, 1, 3, 2], null,
            [new(0, 0), new(1, 0), new(0, 1), new(1, 1)], "SkinPreviewQuad");
        _quadMaterial ??= new GpuMaterial(_shader, "SkinPreviewTexture");
        _quadMaterial.SetTexture("_MainTex", texture.Gpu);
        _quadMaterial.SetFloat("_Unlit", 1f);
        Gpu.Current.SetViewport(x, y, width, height);
        Gpu.Current.DrawMesh(_quad, Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.CreateOrthographicOffCenter(0, 1, 0, 1, -1, 1), _quadMaterial, 0);
    }

    /// <summary>Where a world point shows in the window, from the top-left.</summary>
    public static (int X, int Y) ScreenPoint(Vector3 world, Matrix4x4 view, Matrix4x4 projection, int width, int height)
    {
        // Row vectors: the view applies first, then the projection. In a 1280 by 720 window, NDC
        // (0, 0) gives (640, 360) and (-1, 1) gives (0, 0), since NDC's Y grows upward.
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        return ((int)((ndc.X * 0.5f + 0.5f) * width), (int)((0.5f - ndc.Y * 0.5f) * height));
    }

    public static Matrix4x4 View(Vector3 eye, Vector3 target) => CameraMatrices.LookAt(eye, target, Vector3.UnitY);

    /// <summary>
    /// A height of 0 counts as 1, which keeps the aspect ratio finite.
    /// </summary>
    public static Matrix4x4 Projection(int width, int height) => CameraMatrices.Perspective(40f, width / (float)Math.Max(1, height), 0.1f, 50f);
}
