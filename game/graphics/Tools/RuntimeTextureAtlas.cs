/*
 * Packs many textures into one render texture per layer by drawing them on the device, at the
 * rectangles a layout supplies. Create prepares the layout, then CreateTexture makes each layer's
 * target and calls Blit for each slot. Blit gathers corners in two shared lists through the quad
 * methods, loads them into one reused mesh and draws it. Create has to run before Release, which
 * destroys the blit material that the drawing depends on.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Tools;

public interface IAtlasProvider
{
    bool releaseAtlasTexturesAlong { get; set; }
    bool Create();
    TextureData? GetLayerResult(int layer);
}

/// <summary>
/// Draws every slot's source as a quad into its rectangle of one render texture per layer, so any format and any
/// slot size works (the device resamples). With a border, eight more quads around each slot repeat its edge
/// mirrored, so filtering near the edge does not bleed into the neighbours.
/// </summary>
public sealed class RuntimeTextureAtlas : IAtlasProvider, IDisposable
{
    public const string BlitShaderName = "Hidden/CustomBlitCopy";

    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform vec4 _MainTex_ST;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D _MainTex;
        void main()
        {
            finalColor = texture(_MainTex, uv);
        }
        """;

    /// <summary>
    /// Static, so all atlases share one shader, while each instance makes and destroys its own
    /// material over it.
    /// </summary>
    private static readonly GpuShader BlitShader = new(BlitShaderName, new GpuShaderPass("copy", VertexSource, FragmentSource));

    private GpuMaterial? _blitMaterial;
    /// <summary>
    /// Indexed by layer; an entry is null until CreateTexture finishes that layer, and again once
    /// Release has destroyed it.
    /// </summary>
    private readonly RenderTextureData?[] _layerTextures;
    private readonly LayeredTextureLayout _layout;
    private readonly Mesh _quads = new(nameof(RuntimeTextureAtlas) + "Quads");
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector2> _uvs = new();

    public RuntimeTextureAtlas(LayeredTextureLayout layout)
    {
        _layout = layout;
        _layerTextures = new RenderTextureData?[layout.LayersCount];
        _blitMaterial = new GpuMaterial(BlitShader, nameof(RuntimeTextureAtlas) + "Blit");
    }

    public bool releaseAtlasTexturesAlong { get; set; } = true;

    /// <summary>Quads drawn for the last layer made (one per slot, nine with a border).</summary>
    public int lastLayerQuads { get; private set; }

    public bool Create()
    {
        _layout.Prepare();
        // Stops at the first layer that cannot be made. Layers finished before it stay in
        // _layerTextures, so a false result can still leave textures for Release to destroy.
        for (var layer = 0; layer < _layerTextures.Length; layer++)
            if (!CreateTexture(layer)) return false;
        return true;
    }

    public TextureData? GetLayerResult(int layer) => _layerTextures[layer];

    private bool CreateTexture(int layer)
    {
        _layout.GetLayerParams(layer, out var width, out var height);
        var gpu = Gpu.Current;
        // The device cannot make a layer beyond its side, and a layer of no size cannot even be described to it.
        if (width <= 0 || height <= 0 || width > gpu.MaxTextureSize || height > gpu.MaxTextureSize) return false;
        var texture = new GpuTexture(nameof(RuntimeTextureAtlas) + "Layer" + layer, width, height);
        if (!gpu.Create(texture)) return false;
        // Remembered only after both early returns, so a refused layer has not switched the target
        // at all.
        var previous = gpu.ActiveTarget;
        gpu.SetTarget(texture);
        gpu.SetViewport(0, 0, width, height);
        // Blit takes its view and projection from GpuTransform, so the orthographic setup here
        // decides where the slot rectangles land. The push and the later pop bracket it, so the
        // caller's matrix comes back.
        GpuTransform.PushMatrix();
        GpuTransform.LoadOrtho();
        GpuTransform.LoadIdentity();
        lastLayerQuads = 0;
        for (var slot = 0; slot < _layout.SlotsCount; slot++)
        {
            var rect = _layout.GetSlotRect(slot);
            Blit(_layout.GetTextureInSlotForLayer(slot, layer), rect.scale, rect.offset);
        }
        GpuTransform.PopMatrix();
        // The slots' borders are there so the smaller levels do not bleed: the chain is made from the drawn base level.
        gpu.GenerateMips(texture);
        _layerTextures[layer] = new RenderTextureData(texture);
        gpu.SetTarget(previous);
        return true;
    }

    private void Blit(TextureData? source, Vector2 scale, Vector2 offset)
    {
        var material = _blitMaterial!;
        // A slot without a source still draws its quads and counts them; setting null keeps the
        // previous slot's texture from being drawn again here.
        material.SetTexture("_MainTex", source?.Gpu);
        // Scale one and offset zero make the vertex shader pass the coordinates through unchanged;
        // placement is left to the quad corners.
        material.SetVector("_MainTex_ST", new Vector4(1, 1, 0, 0));
        _positions.Clear();
        _uvs.Clear();
        var rect = new Rect(offset.X, offset.Y, scale.X, scale.Y);
        var border = _layout.border;
        // Both components must be positive: a border of (0.01, 0) draws the single plain quad.
        if (border.X > 0 && border.Y > 0)
            DrawBorderedScreenQuad(rect, new Vector3(border.X, border.Y, 0), TextureBorder(border, scale));
        else
            DoDrawQuad(rect.Position, new Vector2(rect.XMax, rect.YMax), Vector2.Zero, Vector2.One, Color.White);
        // Quads do not share corners, so the indices simply count up: 6 for a plain slot, 54 for a
        // bordered one.
        var triangles = new int[_positions.Count];
        for (var i = 0; i < triangles.Length; i++) triangles[i] = i;
        // Dropping the old triangles first means the mesh never holds indices that point past a
        // shorter vertex array.
        _quads.Triangles = [];
        _quads.Vertices = _positions.ToArray();
        _quads.Uvs = _uvs.ToArray();
        _quads.Triangles = triangles;
        Gpu.Current.DrawMesh(_quads, Matrix4x4.Identity, GpuTransform.View, GpuTransform.Projection, material, 0);
    }

    /// <summary>The texture border for a slot: the geometry border over the slot's scale.</summary>
    public static Vector2 TextureBorder(Vector2 border, Vector2 scale) => new(border.X / scale.X, border.Y / scale.Y);

    /// <summary>
    /// Beyond each edge the texture coordinate runs back inwards. For a slot at x 0.5 with scale
    /// 0.25 and border 0.01, tx is 0.04: the left strip goes from u 0.04 at x 0.49 to u 0 at x 0.5,
    /// where the centre quad also starts at 0, so the seam is continuous. The corner quads mirror
    /// on both axes.
    /// </summary>
    private void DrawBorderedScreenQuad(Rect rect, Vector3 b, Vector2 t)
    {
        float x0 = rect.X, y0 = rect.Y, x1 = rect.XMax, y1 = rect.YMax, bx = b.X, by = b.Y, tx = t.X, ty = t.Y;
        var c = Color.White;
        DoDrawQuad(new(x0 - bx, y0 - by), new(x0, y0), new(tx, ty), new(0, 0), c);
        DoDrawQuad(new(x0 - bx, y0), new(x0, y1), new(tx, 0), new(0, 1), c);
        DoDrawQuad(new(x0 - bx, y1), new(x0, y1 + by), new(tx, 1), new(0, 1 - ty), c);
        DoDrawQuad(new(x0, y0 - by), new(x1, y0), new(0, ty), new(1, 0), c);
        DoDrawQuad(new(x0, y0), new(x1, y1), new(0, 0), new(1, 1), c);
        DoDrawQuad(new(x0, y1), new(x1, y1 + by), new(0, 1), new(1, 1 - ty), c);
        DoDrawQuad(new(x1, y0 - by), new(x1 + bx, y0), new(1, ty), new(1 - tx, 0), c);
        DoDrawQuad(new(x1, y0), new(x1 + bx, y1), new(1, 0), new(1 - tx, 1), c);
        DoDrawQuad(new(x1, y1), new(x1 + bx, y1 + by), new(1, 1), new(1 - tx, 1 - ty), c);
    }

    /// <summary>
    /// uvMin is the coordinate at the min corner, not the smaller value: the border strips pass it
    /// larger than uvMax to mirror. Both triangles keep the same winding.
    /// </summary>
    private void DoDrawQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color c)
    {
        lastLayerQuads++;
        Vertex(min.X, min.Y, uvMin.X, uvMin.Y);
        Vertex(max.X, min.Y, uvMax.X, uvMin.Y);
        Vertex(min.X, max.Y, uvMin.X, uvMax.Y);
        Vertex(max.X, min.Y, uvMax.X, uvMin.Y);
        Vertex(max.X, max.Y, uvMax.X, uvMax.Y);
        Vertex(min.X, max.Y, uvMin.X, uvMax.Y);
    }

    private void Vertex(float x, float y, float u, float v)
    {
        _positions.Add(new Vector3(x, y, 0));
        _uvs.Add(new Vector2(u, v));
    }

    private static void BeginDraw()
    {
        GpuTransform.PushMatrix();
        GpuTransform.LoadOrtho();
        GpuTransform.LoadIdentity();
    }

    private static void EndDraw() => GpuTransform.PopMatrix();

    /// <summary>
    /// Can be called again, since destroyed entries become null. When the layer textures are kept,
    /// GetLayerResult still returns them, and a later call with the flag set to true destroys them.
    /// </summary>
    public void Release()
    {
        _blitMaterial?.Destroy();
        _blitMaterial = null;
        if (!releaseAtlasTexturesAlong) return;
        for (var i = 0; i < _layerTextures.Length; i++)
        {
            _layerTextures[i]?.Destroy();
            _layerTextures[i] = null;
        }
    }

    public void Dispose() => Release();
}
