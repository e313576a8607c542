using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Graphics.Effects;

/// <summary>
/// Draws 2D sprite art as an ordinary world-space mesh on the object's mesh filter and renderer, rebuilding the mesh
/// once per frame after every other update, and only when something it draws has changed.
/// </summary>
public abstract class BaseCustomMeshRenderer : Behaviour
{
    // The device binds shader properties by name: the name is the property's id.
    private static readonly string _mainTexId = "_MainTex";

    protected int _sortingOrder;
    protected Color _color = Color.White;
    protected bool _dirty = true;
    protected Mesh? _generatedMesh;
    protected readonly List<Vector3> _vertices = new(16);
    protected readonly List<Vector2> _uvs = new(16);
    protected readonly List<int> _tris = new(24);
    protected readonly List<Color32> _colors = new(16);
    private MeshFilter? _meshFilter;
    private MaterialPropertyBlock? _materialPropertyBlock;
    private MeshRenderer? _meshRenderer;

    /// <summary>The texture bound as "_MainTex"; none binds plain white.</summary>
    public abstract Texture2D? mainTexture { get; }

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            _dirty = true;
        }
    }

    public Color color
    {
        get => _color;
        set
        {
            if (Color32.Same(_color, value)) return;
            _color = value;
            _dirty = true;
        }
    }

    public bool IsDirty => _dirty;
    public Mesh? GeneratedMesh => _generatedMesh;
    public MeshRenderer? MeshRenderer => _meshRenderer;

    /// <summary>The vertex colours of the last rebuild, one per vertex.</summary>
    public IReadOnlyList<Color32> VertexColors => _colors;

    public void SetDirty() => _dirty = true;

    protected override void Awake() => SetupStep();

    /// <summary>The set-up run when the component wakes.</summary>
    protected virtual void SetupStep() => SetupRenderer();

    protected void SetupRenderer()
    {
        _meshFilter = GetComponent<MeshFilter>()!;
        _meshRenderer = GetComponent<MeshRenderer>()!;
        _materialPropertyBlock = new MaterialPropertyBlock();
        // Flat sprite art: no shadows either way, no probe lighting, and no motion of its own for motion effects.
        _meshRenderer.CastShadows = false;
        _meshRenderer.ReceiveShadows = false;
        _meshRenderer.LightProbeUsage = LightProbeUsage.Off;
        _meshRenderer.ReflectionProbeUsage = ReflectionProbeUsage.Off;
        _meshRenderer.MotionVectorGenerationMode = MotionVectorGenerationMode.ForceNoMotion;
    }

    protected override void LateUpdate() => RebuildStep();

    protected virtual void RebuildStep()
    {
        if (!_dirty) return;
        Rebuild();
    }

    /// <summary>Builds the mesh now (the late step does this when dirty).</summary>
    public void Rebuild()
    {
        _dirty = false;
        _vertices.Clear();
        _uvs.Clear();
        _tris.Clear();
        _colors.Clear();
        if (_generatedMesh is null)
        {
            _generatedMesh = new Mesh(GetType().Name + " Mesh") { HideFlags = HideFlags.HideAndDontSave };
            _meshFilter!.Mesh = _generatedMesh;
        }
        FillMesh(_vertices, _uvs, _tris);
        var c = Color32.From(_color);
        for (var i = 0; i < _vertices.Count; i++) _colors.Add(c);
        _materialPropertyBlock ??= new MaterialPropertyBlock();
        // The texture is the renderer's own value: whatever draws the renderer binds it over the shared material.
        _meshRenderer!.GetPropertyBlock(_materialPropertyBlock);
        _materialPropertyBlock.SetTexture(_mainTexId, mainTexture ?? WhiteTexture);
        _meshRenderer.SetPropertyBlock(_materialPropertyBlock);
        _meshRenderer.SortingOrder = _sortingOrder;
        // Emptied first: vertices shorter than the old indices would be refused.
        _generatedMesh.Triangles = [];
        _generatedMesh.Vertices = _vertices.ToArray();
        _generatedMesh.Uvs = _uvs.ToArray();
        _generatedMesh.Triangles = _tris.ToArray();
        var colors = new Color[_colors.Count];
        for (var i = 0; i < colors.Length; i++) colors[i] = _colors[i].ToColor();
        _generatedMesh.Colors = colors;
    }

    /// <summary>Appends the geometry; the lists are empty when called. Colours are added afterwards.</summary>
    protected abstract void FillMesh(List<Vector3> vertices, List<Vector2> uvs, List<int> tris);

    /// <summary>The engine's plain white texture.</summary>
    public static Texture2D WhiteTexture => Texture2D.whiteTexture;

    private GpuMaterial? _deviceMaterial;

    static BaseCustomMeshRenderer() => RendererPrograms.Register(UiShaders.SpriteShaderName, (renderer, camera, aspect) =>
        renderer.SceneObject.GetComponent<BaseCustomMeshRenderer>()?.Draw(renderer, Pipeline.CameraMatrices.View(camera), Pipeline.CameraMatrices.Projection(camera, aspect)));

    /// <summary>The material of the sprite program, which the frame renderers draw the generated mesh through.</summary>
    public static Material CreateMaterial(string name) => new(UiShaders.SpriteShaderName, name) { RenderQueue = 3000 };

    /// <summary>
    /// Draws the generated mesh through the device into the current target, the renderer's own texture (its property
    /// block's) times its vertex colours, blended over what is there.
    /// </summary>
    private void Draw(Renderer renderer, Matrix4x4 view, Matrix4x4 projection)
    {
        if (_generatedMesh is not { Triangles.Length: > 0 } mesh) return;
        _deviceMaterial ??= new GpuMaterial(UiShaders.Sprite, GetType().Name + "Material");
        var texture = renderer.PropertyBlock?.GetTexture(_mainTexId) ?? WhiteTexture;
        _deviceMaterial.SetTexture(_mainTexId, UiTextures.For(texture));
        Gpu.Current.DrawMesh(mesh, Transform.LocalToWorldMatrix, view, projection, _deviceMaterial, 0, GpuBlend.Alpha);
    }

    protected override void OnDestroy()
    {
        _generatedMesh = null;
        _deviceMaterial?.Destroy();
        _deviceMaterial = null;
    }

    /// <summary>The sprite's own 2D mesh: its rectangle around its pivot, in units, with its texture coordinates.</summary>
    protected static void SpriteGeometry(Sprite sprite, out Vector2[] vertices, out Vector2[] uvs, out int[] triangles)
    {
        var w = sprite.Rect.Width / sprite.PixelsPerUnit;
        var h = sprite.Rect.Height / sprite.PixelsPerUnit;
        float x0 = -sprite.Pivot.X * w, y0 = -sprite.Pivot.Y * h, x1 = x0 + w, y1 = y0 + h;
        var uv = sprite.OuterUv;
        vertices = [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];
        uvs = [new(uv.X, uv.Y), new(uv.Z, uv.Y), new(uv.Z, uv.W), new(uv.X, uv.W)];
        triangles = [0, 1, 2, 2, 3, 0];
    }
}
