using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Binding;

/// <summary>Writes the quads of one particle: four vertices, texture coordinates and colours, and six indices.</summary>
public interface IParticleGeometryGenerator
{
    void Prepare(ParticleSystem particleSys);

    void ProcessParticle(ParticleSystem particleSys, in Particle particle, int vertexIndex, Vector3[] vertices, Vector4 spriteUV,
        Vector2[] uvs, Color[] colors, List<int> indices, Vector3 pivot);
}

/// <summary>
/// Draws the live particles of the particle system on its object inside the UI canvas: each registered geometry
/// generator writes one quad per particle. The mesh is rebuilt every frame while particles show and once more when
/// they are gone, which empties it; a change of <see cref="_texture"/> shows from the next rebuild.
/// </summary>
public class ParticleSystemToCanvas : MaskableGraphic
{
    public const float Sqrt2Div2 = 0.70710677f;
    public static readonly VertexHelper EmitterVertexHelper = new();
    /// <summary>Filled by the generators during a rebuild and emptied at its end.</summary>
    public static readonly List<int> Indices = new();

    public Sprite? _texture;
    public bool _generateMesh;
    private Sprite? _currentTexture;
    private bool _wasAliveOnPreviousFrame;
    private Mesh? _mesh;
    private Mesh? _emitterMesh;
    private Particle[]? _particles;
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private readonly List<IParticleGeometryGenerator> _generators = new();
    private ParticleSystem? _particle;
    private ParticleSystemRenderer? _particleSystemRenderer;

    public ParticleSystem? particle => _particle ??= GetComponent<ParticleSystem>();

    public ParticleSystemRenderer? particleSystemRenderer => _particleSystemRenderer ??= GetComponent<ParticleSystemRenderer>();

    public IReadOnlyList<IParticleGeometryGenerator> generators => _generators;

    /// <summary>Rebuilds so far; the particle mesh's version follows them.</summary>
    public int rebuildCount { get; private set; }

    public Mesh? mesh => _mesh;

    public Mesh emitterMesh => _emitterMesh ??= new Mesh("UI Emitter Mesh (" + SceneObject.Name + ")");

    public override Texture2D? MainTexture => _texture?.Texture ?? base.MainTexture;

    public void AddParticleGenerator(IParticleGeometryGenerator generator)
    {
        if (_generators.Contains(generator))
            return;
        _generators.Add(generator);
        SetVerticesDirty();
    }

    public void RemoveParticleGenerator(IParticleGeometryGenerator generator)
    {
        if (_generators.Remove(generator))
            SetVerticesDirty();
    }

    protected override void LateUpdate()
    {
        var system = particle!;
        var visible = system.IsAlive(withChildren: true) && system.particleCount > 0 && !IsCulled;
        if (!visible && !_wasAliveOnPreviousFrame)
            return;
        _wasAliveOnPreviousFrame = visible;
        if (!ReferenceEquals(_texture, _currentTexture))
        {
            SetMaterialDirty();
            _currentTexture = _texture;
        }
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var system = particle!;
        BuildParticles(system);
        var count = _mesh!.Vertices.Length;
        for (var i = 0; i < count; i++)
            vh.AddVert(_mesh.Vertices[i], _mesh.Colors[i], _mesh.Uvs[i]);
        var triangles = _mesh.Triangles;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
            vh.AddTriangle(triangles[i], triangles[i + 1], triangles[i + 2]);
        var shape = system.shape;
        if (_generateMesh && shape.enabled && system.isPlaying && shape.shapeType == ParticleShapeType.Mesh)
        {
            BuildEmitter();
            if (!ReferenceEquals(shape.mesh, emitterMesh))
                shape.mesh = emitterMesh;
        }
    }

    private void BuildParticles(ParticleSystem system)
    {
        var max = system.maxParticles;
        var needed = max * _generators.Count;
        if (_particles == null || _particles.Length < needed)
        {
            _particles = new Particle[needed];
            _vertices = new Vector3[4 * needed];
            _uvs = new Vector2[4 * needed];
            _colors = new Color[4 * needed];
        }
        var spriteUV = _texture?.OuterUv ?? Vector4.Zero;
        var count = system.GetParticles(_particles);
        var pivot = particleSystemRenderer!.pivot;
        for (var gi = 0; gi < _generators.Count; gi++)
        {
            var g = _generators[gi];
            g.Prepare(system);
            for (var i = 0; i < count; i++)
                g.ProcessParticle(system, _particles[i], 4 * (gi * max + i), _vertices, spriteUV, _uvs, _colors, Indices, pivot);
        }
        _mesh ??= new Mesh("UI Particles Mesh (" + SceneObject.Name + ")");
        // The whole buffers travel; only the slots written this time have triangles.
        _mesh.Vertices = _vertices;
        _mesh.Uvs = _uvs;
        _mesh.Colors = _colors;
        _mesh.Triangles = Indices.ToArray();
        // Culling follows the element, not where the particles fly.
        var rect = RectTransform.Rect;
        _mesh.Bounds = new Bounds(new Vector3(rect.Center.X, rect.Center.Y, 0), new Vector3(rect.Width, rect.Height, 0));
        Indices.Clear();
        rebuildCount++;
    }

    private void BuildEmitter()
    {
        var vh = EmitterVertexHelper;
        vh.Clear();
        var r = RectTransform.Rect;
        // The tint in 8-bit channels, as a vertex colour holds it.
        var c = Color.FromBytes(Color.ToByte(Color.R), Color.ToByte(Color.G), Color.ToByte(Color.B), Color.ToByte(Color.A));
        vh.AddVert(new Vector3(r.X, r.Y, 0), c, new Vector2(0, 0));
        vh.AddVert(new Vector3(r.X, r.YMax, 0), c, new Vector2(0, 1));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(1, 1));
        vh.AddVert(new Vector3(r.XMax, r.Y, 0), c, new Vector2(1, 0));
        vh.AddTriangle(2, 0, 1);
        vh.AddTriangle(0, 2, 3);
        var mesh = emitterMesh;
        mesh.Vertices = vh.Mesh.Vertices.Select(v => v.Position).ToArray();
        mesh.Uvs = vh.Mesh.Vertices.Select(v => v.Uv0).ToArray();
        mesh.Colors = vh.Mesh.Vertices.Select(v => v.Color).ToArray();
        mesh.Normals = new[]
        {
            new Vector3(-Sqrt2Div2, -Sqrt2Div2, 0), new Vector3(-Sqrt2Div2, Sqrt2Div2, 0),
            new Vector3(Sqrt2Div2, Sqrt2Div2, 0), new Vector3(Sqrt2Div2, -Sqrt2Div2, 0),
        };
        mesh.Triangles = vh.Mesh.Indices.ToArray();
    }
}
