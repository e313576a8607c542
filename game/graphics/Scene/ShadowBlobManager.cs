/*
 * Draws soft blob shadows by casting a ray down from each registered caster and placing a quad
 * where it hits. Step runs late in each frame: it recasts for casters that are new, moved or
 * resized, gives those with a blob consecutive quad slots, drops casters marked for removal, and
 * has RebuildMesh rewrite what changed. The vertex, UV and index arrays are kept between frames
 * and uploaded only after a change. OnEnable creates the hidden renderer, material and mesh, while
 * OnDisable destroys them and forgets the casters, so these must be added again after a re-enable.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Scene;

/// <summary>What casts a blob shadow: where its ray starts, how large its blob is and how far it still shows.</summary>
public interface IShadowBlobCaster
{
    /// <summary>
    /// Read once, when the caster is added; a later change has no effect on that entry.
    /// </summary>
    float GetShadowBlobMaxDistance();

    /// <summary>The ray's start and the blob's half-size in world units (0: an invisible blob).</summary>
    void GetShadowBlobPositionAndSize(out Vector3 position, out float size);
}

/// <summary>
/// Blob shadows under registered casters: a ray straight down from each caster that moved, a textured quad on the
/// ground it hits, faded by the height. All blobs are one dynamic mesh on one hidden renderer: one draw call.
/// </summary>
public sealed class ShadowBlobManager : Behaviour
{
    public const string SHADER_NAME = "Hidden/ShadowBlob";
    public const string SHADOW_COLOR_AND_STRENGTH_UNIFORM = "_ShadowParams";

    public sealed class CasterData
    {
        public IShadowBlobCaster caster = null!;
        /// <summary>
        /// Half the quad's side, as the caster last reported it.
        /// </summary>
        public float sizeFactor;
        public Vector3 position;
        public float maxDistance;
        public float invMaxDistance;
        public float distance;
        public Vector3 hitNormal;
        /// <summary>
        /// Asks for a new ray and a rewritten quad; RebuildMesh clears it.
        /// </summary>
        public bool dirty;
        public bool hasBlob;
        public bool shouldBeRemoved;
        /// <summary>
        /// The quad's slot among the visible blobs, meaningful only while hasBlob is true.
        /// </summary>
        public int streamIndex;
    }

    public LayerMask groundLayerMask = LayerMask.Nothing;
    /// <summary>
    /// Caps the caster's own maximum when it is added, not on later casts.
    /// </summary>
    public float maxRaycastDistance = 100f;
    /// <summary>
    /// Handed to the material in OnEnable; assigning this field later does not by itself change the
    /// material.
    /// </summary>
    public Texture2D? shadowBlobTexture;
    public bool followSlope;
    private float _shadowStrength = 1f;
    private Color _shadowColor = new(1, 1, 1, 1);
    private MeshRenderer? _renderer;
    private MeshFilter? _filter;
    private Material? _material;
    private SceneObject? _renderingObject;
    private Mesh? _mesh;
    /// <summary>
    /// The order here sets the order of the quad slots.
    /// </summary>
    private readonly List<CasterData> _casters = new();
    /// <summary>
    /// Compares by reference, so two distinct casters that call themselves equal both get a blob.
    /// </summary>
    private readonly HashSet<IShadowBlobCaster> _castersHash = new(ReferenceEqualityComparer.Instance);
    private readonly List<CasterData> _castersToRemoveCache = new();
    private Vector3[]? _positions;
    /// <summary>
    /// X and Y are texture coordinates and Z is the fade; they travel to the shader in the normal
    /// channel.
    /// </summary>
    private Vector3[]? _uvs;
    private int[]? _indices;
    /// <summary>
    /// Quads the arrays can hold. It grows to the highest live count and returns to 0 only in
    /// OnDisable.
    /// </summary>
    private int _reservedCount;
    private int _lastFrameLived;
    private readonly RaycastHit[] _hits = new RaycastHit[1];
    private static readonly Vector3 _down = new(0, -1, 0), _right = new(1, 0, 0), _forward = new(0, 0, 1), _zero = Vector3.Zero;
    private IDisposable? _frameHook;

    public IReadOnlyList<CasterData> casters => _casters;
    public int reservedCount => _reservedCount;
    public int lastFrameLived => _lastFrameLived;
    public Mesh? mesh => _mesh;
    public Material? material => _material;
    public MeshRenderer? blobRenderer => _renderer;

    /// <summary>Mesh uploads so far (for the tests: unchanged casters upload nothing).</summary>
    public int uploads { get; private set; }

    /// <summary>Rays cast so far.</summary>
    public int raycasts { get; private set; }

    public float shadowStrength
    {
        get => _shadowStrength;
        set
        {
            _shadowStrength = value;
            ApplyColor();
        }
    }

    public Color shadowColor
    {
        get => _shadowColor;
        set
        {
            _shadowColor = value;
            ApplyColor();
        }
    }

    /// <summary>
    /// Does nothing while there is no material; the fields keep the values and OnEnable applies
    /// them. The shader multiplies strength by fade: 0.5 at a fade of 0.6 gives 30 percent of the
    /// shadow.
    /// </summary>
    private void ApplyColor() => _material?.SetVector(SHADOW_COLOR_AND_STRENGTH_UNIFORM, new Vector4(_shadowColor.R, _shadowColor.G, _shadowColor.B, _shadowStrength));

    /// <summary>The manager already in the scene (arguments then ignored), else a new one on "ShadowBlobs".</summary>
    public static ShadowBlobManager Get(LayerMask groundLayerMask, IEnumerable<IShadowBlobCaster>? casters = null)
    {
        if (SceneObject.FindFirst<ShadowBlobManager>() is { } present) return present;
        var manager = new SceneObject("ShadowBlobs") { HideFlags = HideFlags.DontSave }.AddComponent<ShadowBlobManager>();
        manager.groundLayerMask = groundLayerMask;
        if (casters is not null) manager.AddCasters(casters);
        return manager;
    }

    public void AddCasters(IEnumerable<IShadowBlobCaster> list)
    {
        if (!IsActiveAndEnabled) return;
        foreach (var caster in list) AddCaster(caster);
    }

    public void AddCaster(IShadowBlobCaster caster)
    {
        if (!IsActiveAndEnabled || _castersHash.Contains(caster)) return;
        var max = MathF.Min(caster.GetShadowBlobMaxDistance(), maxRaycastDistance);
        caster.GetShadowBlobPositionAndSize(out var position, out var size);
        // Starting dirty makes the first Step cast a ray even if the caster has not moved since.
        var data = new CasterData { caster = caster, maxDistance = max, invMaxDistance = 1f / max, dirty = true, position = position, sizeFactor = size };
        _casters.Add(data);
        _castersHash.Add(caster);
    }

    /// <summary>
    /// Only marks the entry; Step takes it out, so the list does not change under a running loop.
    /// </summary>
    public void RemoveCaster(IShadowBlobCaster caster)
    {
        if (!IsActiveAndEnabled || !_castersHash.Contains(caster)) return;
        foreach (var data in _casters)
            if (ReferenceEquals(data.caster, caster)) data.shouldBeRemoved = true;
    }

    protected override void OnEnable()
    {
        // The quads are written in world coordinates, so this object has to stay at the origin,
        // unrotated and unscaled.
        _renderingObject = new SceneObject("ShadowBlobsSattelite") { HideFlags = HideFlags.HideAndDontSave };
        _filter = _renderingObject.AddComponent<MeshFilter>();
        _renderer = _renderingObject.AddComponent<MeshRenderer>();
        // Keeps the quads out of ShadowCamera.Render, which draws only renderers that cast
        // shadows.
        _renderer.CastShadows = false;
        _material = new Material(SHADER_NAME, nameof(ShadowBlobManager) + " Material");
        _renderer.SharedMaterial = _material;
        _material.MainTexture = shadowBlobTexture;
        _mesh = new Mesh(nameof(ShadowBlobManager) + " Mesh") { HideFlags = HideFlags.DontSave };
        _filter.SharedMesh = _mesh;
        ApplyColor();
        // The very late order lets casters finish moving first, so blobs do not trail a frame
        // behind.
        _frameHook = World.Hooks.Add(FramePhase.LateUpdate, Step, order: int.MaxValue - 1);
    }

    protected override void OnDisable()
    {
        _frameHook?.Dispose();
        _frameHook = null;
        _casters.Clear();
        _castersHash.Clear();
        _castersToRemoveCache.Clear();
        _positions = null;
        _uvs = null;
        _indices = null;
        // A zero capacity makes the next enable allocate and fill new arrays for its new mesh.
        _reservedCount = _lastFrameLived = 0;
        if (_mesh is not null) EngineObject.DestroyImmediate(_mesh);
        _mesh = null;
        if (_material is not null)
        {
            _material.MainTexture = null;
            EngineObject.DestroyImmediate(_material);
        }
        _material = null;
        if (_renderingObject is not null) EngineObject.DestroyImmediate(_renderingObject);
        _renderingObject = null;
        _renderer = null;
        _filter = null;
    }

    /// <summary>The frame's work after all other updates: cast for moved casters, then rebuild the mesh when needed.</summary>
    public void Step()
    {
        if (!IsActiveAndEnabled) return;
        var live = 0;
        // force rewrites every live quad because slots may have shifted; rebuild only says that
        // some caster needs a look.
        var force = false;
        var rebuild = false;
        var physics = PhysicsScene.Of(World);
        foreach (var data in _casters)
        {
            if (data.shouldBeRemoved)
            {
                _castersToRemoveCache.Add(data);
                force = rebuild = true;
                continue;
            }
            // Assigned before the ray result is known. Without a blob, live does not advance and
            // the next caster takes the same slot.
            data.streamIndex = live;
            data.caster.GetShadowBlobPositionAndSize(out var position, out var size);
            // The squared limit is a move of about 0.003 units. It is measured from the position
            // of the last cast, so slow drift adds up and still triggers a new one.
            if (!data.dirty && Vector3.DistanceSquared(position, data.position) <= 0.00001f && size == data.sizeFactor)
            {
                if (data.hasBlob) live++;
                continue;
            }
            data.sizeFactor = size;
            data.position = position;
            data.dirty = true;
            raycasts++;
            if (physics.Raycast(position, _down, out _hits[0], data.maxDistance, groundLayerMask.Value))
            {
                data.distance = _hits[0].Distance;
                if (followSlope) data.hitNormal = _hits[0].Normal;
                // Gaining or losing a blob shifts the slots of the casters after it, so their
                // quads need rewriting although they did not move.
                if (!data.hasBlob) force = true;
                data.hasBlob = true;
                live++;
            }
            else
            {
                if (data.hasBlob) force = true;
                data.hasBlob = false;
            }
            rebuild = true;
        }
        // Removal waits until here because the list cannot be changed while the loop above
        // enumerates it.
        foreach (var data in _castersToRemoveCache)
        {
            _casters.Remove(data);
            _castersHash.Remove(data.caster);
        }
        _castersToRemoveCache.Clear();
        if (rebuild) RebuildMesh(live, force);
    }

    private void RebuildMesh(int live, bool force)
    {
        var upload = false;
        if (_reservedCount < live)
        {
            Reserve(live);
            // Reserve hands back arrays without positions, so the quads of unmoved casters must be
            // written again too.
            force = true;
            upload = true;
        }
        foreach (var data in _casters)
        {
            if (data.hasBlob && (data.dirty || force))
            {
                WriteQuad(data);
                upload = true;
            }
            data.dirty = false;
        }
        if (live < _lastFrameLived)
        {
            // Collapses the quads no longer used to a point, which draws nothing, and so spares
            // the index array a change. Going from 3 blobs to 2 zeroes vertices 8 to 11.
            for (var v = live * 4; v < _lastFrameLived * 4; v++) _positions![v] = _zero;
            upload = true;
        }
        _lastFrameLived = live;
        if (!upload || _mesh is null) return;
        // Emptied first so that old indices never refer to a vertex array of another length.
        _mesh.Triangles = [];
        _mesh.Vertices = _positions!;
        _mesh.Normals = _uvs!;
        _mesh.Triangles = _indices!;
        uploads++;
    }

    private void WriteQuad(CasterData data)
    {
        var c = data.position + _down * data.distance;
        Vector3 r, f;
        if (followSlope)
        {
            var n = data.hitNormal;
            // Both crosses are perpendicular to the normal, so the quad lies in the plane of the
            // ground.
            r = Vector3.Cross(n, _forward) * data.sizeFactor;
            f = Vector3.Cross(n, Vector3.Cross(n, _forward)) * data.sizeFactor;
        }
        else
        {
            r = _right * data.sizeFactor;
            f = _forward * data.sizeFactor;
        }
        var s = data.streamIndex * 4;
        // The corner order has to match the texture coordinates set in Reserve: (0,0), (1,0),
        // (0,1), (1,1).
        _positions![s] = c - r - f;
        _positions[s + 1] = c + r - f;
        _positions[s + 2] = c - r + f;
        _positions[s + 3] = c + r + f;
        // 1 with the caster at the ground, 0 at its maximum distance: 4 of 10 units gives 0.6.
        // Only Z is written, as X and Y stay as Reserve set them.
        var fade = 1f - data.distance * data.invMaxDistance;
        for (var i = 0; i < 4; i++) _uvs![s + i].Z = fade;
    }

    /// <summary>
    /// Replaces the arrays without copying, so the caller must rewrite all live quads.
    /// </summary>
    private void Reserve(int n)
    {
        _reservedCount = n;
        _positions = new Vector3[4 * n];
        _uvs = new Vector3[4 * n];
        _indices = new int[6 * n];
        for (var s = 0; s < n; s++)
        {
            _uvs[4 * s] = new Vector3(0, 0, 1);
            _uvs[4 * s + 1] = new Vector3(1, 0, 1);
            _uvs[4 * s + 2] = new Vector3(0, 1, 1);
            _uvs[4 * s + 3] = new Vector3(1, 1, 1);
            // Two triangles with the same winding share the diagonal between corners 1 and 2. Slot
            // 1 gets the indices 4, 5, 6 and 7, 6, 5.
            _indices[6 * s] = 4 * s;
            _indices[6 * s + 1] = 4 * s + 1;
            _indices[6 * s + 2] = 4 * s + 2;
            _indices[6 * s + 3] = 4 * s + 3;
            _indices[6 * s + 4] = 4 * s + 2;
            _indices[6 * s + 5] = 4 * s + 1;
        }
    }
}
