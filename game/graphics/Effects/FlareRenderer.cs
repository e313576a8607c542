/*
 * Gathers flares by atlas and draws each atlas in one call when the post-process manager raises
 * its event. FlareRegistry hands flares to RegisterFlare and UnregisterFlare, which update the
 * lists and mark atlases dirty; RenderFlares then runs RebuildDirtyAtlases, FillLookupTexture and
 * the draws, in that order. These steps share one numbering: a flare's slot in the lookup texture
 * is the count of flares in earlier atlases plus its index in its own. A mesh stores just the
 * index and the draw passes the rest as an offset, so atlases and flares must be walked in the
 * same order everywhere.
 */
using System.Numerics;
using Brask.Game.Graphics.Pipeline;
using Brask.Game.Graphics.PostEffects;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Effects;

/// <summary>
/// Draws every registered flare over the scene, one mesh per atlas, into the post-process manager's target before its
/// program runs. Positions and tints travel each frame in a float lookup texture; meshes are rebuilt only for atlases
/// whose flares were added or removed.
/// </summary>
public sealed class FlareRenderer : Behaviour
{
    public sealed class Flare : KeyedList<FlareSetup, Flare>.IKeyedValue
    {
        public FlareSetup setup = null!;
        public Transform transform = null!;
        public FlareSetup Key => setup;
    }

    /// <summary>
    /// One draw call's worth of state. The object, its mesh and its flare list are pooled, while
    /// the material is created and destroyed with each use.
    /// </summary>
    public sealed class Atlas : KeyedList<FlareAtlasTexture, Atlas>.IKeyedValue
    {
        public FlareAtlasTexture texture = null!;
        public FlareMesh mesh = null!;
        public GpuMaterial material = null!;
        public KeyedList<FlareSetup, Flare> flares = null!;
        public bool isDirty = true;
        public FlareAtlasTexture Key => texture;
    }

    public const string FLARE_ATLAS_TEXTURE_ID = "_FlareTex";
    public const string FLARE_COORDS_LOOKUP_TEXTURE_ID = "_FlareCoordsTex";
    public const string CAMERA_DEPTH_TEXTURE_ID = "_CameraDepthTexture";
    public const string CUSTOM_PROJECTION_MATRIX_ID = "_ProjectionMatrix";
    public const string CUSTOM_VIEW_MATRIX_ID = "_ViewMatrix";
    public const string UV_CONST_OFFSET_ID = "_UVConstOffset";
    public const string FALLOFF_DISTANCE_FACTOR_ID = "_FalloffDistanceFactor";

    public string _flareShaderName = "Ostra/Flare";
    public float _FalloffDistance = 10f;
    private readonly Vector2[] _uvCache = new Vector2[4];
    private readonly KeyedList<FlareAtlasTexture, Atlas> _atlases = new();
    private GpuShader? _flareShader;
    private GpuTexture? _coordsTex;
    /// <summary>
    /// Two rows of the lookup width laid end to end, replaced together with _coordsTex so that the
    /// sizes match.
    /// </summary>
    private Vector4[] _pixels = [];
    private float _coordsTexPixelWidth;
    private float _coordsTexPixelOffset;
    private int _totalFlares;
    private List<Vector3>? _verticesList;
    private List<Vector2>? _uvList;
    private List<int>? _indicesList;
    private List<Vector4>? _wPosUVsList, _cPosUVsList;
    private readonly Matrix4x4 _renderMatrix = Matrix4x4.Identity;
    private ObjectPool<Atlas>? _atlasPool;
    private ObjectPool<FlareMesh>? _meshPool;
    private ObjectPool<KeyedList<FlareSetup, Flare>>? _flareListPool;
    private PostProcessManager? _manager;
    private GpuTexture? _depthCopy;

    public int TotalFlares => _totalFlares;
    /// <summary>The lookup texture: world positions in row 0, tints in row 1.</summary>
    public GpuTexture? CoordsTexture => _coordsTex;
    public int AtlasCount => _atlases.Count;
    /// <summary>The scene's depth as the flares read it this frame; none while the manager captures no depth.</summary>
    public GpuTexture? DepthCopy => _depthCopy;
    public Atlas AtlasAt(int index) => _atlases[index];

    /// <summary>The lookup texture's width for a flare count: the next multiple of 32 above it.</summary>
    public static int LookupWidth(int totalFlares) => (totalFlares + 32) / 32 * 32;

    protected override void OnEnable()
    {
        _flareShader = UiShaders.Find(_flareShaderName);
        if (_flareShader is null) EngineLog.Error($"There is no flare shader \"{_flareShaderName}\"; flares are not drawn.", SceneObject);
        _atlasPool = new ObjectPool<Atlas>();
        _meshPool = new ObjectPool<FlareMesh>();
        _flareListPool = new ObjectPool<KeyedList<FlareSetup, Flare>>();
        // This calls RegisterFlare at once for each flare already known, and new atlases build
        // their material from _flareShader, so the shader is looked up before.
        FlareRegistry.RegisterRenderer(this);
        _manager = GetComponent<PostProcessManager>();
        if (_manager is null)
        {
            Enabled = false;
            EngineLog.Error("Flare renderer requires PostProcessManager", SceneObject);
            return;
        }
        // Removing first keeps the handler subscribed once, whatever happened before; removing an
        // absent handler does nothing.
        _manager.onBeforePostProcessProgramExecuted -= RenderFlares;
        _manager.onBeforePostProcessProgramExecuted += RenderFlares;
    }

    protected override void OnDisable()
    {
        // Unregistering comes first: it takes each flare out through UnregisterFlare, which
        // disposes of emptied atlases and returns their meshes while the pools still exist.
        FlareRegistry.UnregisterRenderer(this);
        if (_manager is not null) _manager.onBeforePostProcessProgramExecuted -= RenderFlares;
        if (_coordsTex is not null) Gpu.Current.Destroy(_coordsTex);
        _coordsTex = null;
        if (_depthCopy is not null) Gpu.Current.Destroy(_depthCopy);
        _depthCopy = null;
        _pixels = [];
        _atlasPool = null;
        _meshPool = null;
        _flareListPool = null;
    }

    public void RegisterFlare(FlareSetup? setup)
    {
        if (setup?.atlas is not { } asset)
        {
            EngineLog.Warning("Trying to register an invalid flare.");
            return;
        }
        if (!_atlases.TryGetValue(asset, out var atlas) || atlas is null)
        {
            atlas = (_atlasPool ??= new ObjectPool<Atlas>()).Get();
            atlas.texture = asset;
            atlas.mesh = (_meshPool ??= new ObjectPool<FlareMesh>()).Get();
            atlas.flares = (_flareListPool ??= new ObjectPool<KeyedList<FlareSetup, Flare>>()).Get();
            // A pooled atlas can come back with the flag down from its last rebuild.
            atlas.isDirty = true;
            atlas.material = new GpuMaterial(_flareShader ?? UiShaders.Flare, nameof(FlareRenderer) + "Material");
            atlas.material.SetTexture(FLARE_ATLAS_TEXTURE_ID, asset.texture is { } image ? UiTextures.For(image) : null);
            _atlases.Add(asset, atlas);
        }
        // FlareRegistry filters repeats with its set; this catches direct calls and leaves before
        // _totalFlares is raised, so a flare counts once.
        if (atlas.flares.ContainsKey(setup))
        {
            EngineLog.Warning("Flare is already registered!", setup.SceneObject);
            return;
        }
        atlas.flares.Add(setup, new Flare { setup = setup, transform = setup.Transform });
        _totalFlares++;
        atlas.isDirty = true;
    }

    public void UnregisterFlare(FlareSetup? setup)
    {
        if (setup?.atlas is not { } asset)
        {
            EngineLog.Warning("Trying to unregister an invalid flare.");
            return;
        }
        // The flare is sought under its present atlas, so that must still be the one it was
        // registered with.
        if (!_atlases.TryGetValue(asset, out var atlas) || atlas is null || !atlas.flares.ContainsKey(setup))
        {
            EngineLog.Warning("FlareSetup has tried to be unregistered in the renderer which knows nothing about it.");
            return;
        }
        _totalFlares--;
        atlas.flares.RemoveKey(setup);
        if (atlas.flares.Count > 0)
        {
            atlas.isDirty = true;
            return;
        }
        DisposeAtlas(atlas);
    }

    private void DisposeAtlas(Atlas atlas)
    {
        // Removed while texture is still set, since Key returns it.
        _atlases.Remove(atlas);
        atlas.material.Destroy();
        atlas.mesh.Clear();
        _meshPool?.Put(atlas.mesh);
        // Zero when UnregisterFlare calls, as it has already taken its flare off both the list and
        // the total; any flares still in the list are subtracted here.
        _totalFlares -= atlas.flares.Count;
        atlas.flares.Clear();
        _flareListPool?.Put(atlas.flares);
        atlas.texture = null!;
        atlas.mesh = null!;
        atlas.material = null!;
        atlas.flares = null!;
        _atlasPool?.Put(atlas);
    }

    /// <summary>First step of drawing: new meshes for atlases whose flares changed, and a lookup texture big enough.</summary>
    public void RebuildDirtyAtlases()
    {
        var sized = false;
        for (var a = 0; a < _atlases.Count; a++)
        {
            var atlas = _atlases[a];
            if (!atlas.isDirty) continue;
            if (!sized)
            {
                sized = true;
                // Worked out once per call, and only when an atlas is dirty. 31 flares give 32 and
                // 32 give 64, so there is always at least one spare column.
                var width = LookupWidth(_totalFlares);
                // The texture only grows.
                if (_coordsTex is null || width > _coordsTex.Width)
                {
                    if (_coordsTex is not null) Gpu.Current.Destroy(_coordsTex);
                    _coordsTex = new GpuTexture(nameof(FlareRenderer) + "CoordsTex", width, 2, GpuTextureFormat.ARGBFloat);
                    _pixels = new Vector4[width * 2];
                }
                _coordsTexPixelWidth = 1f / _coordsTex.Width;
                _coordsTexPixelOffset = 0.5f / _coordsTex.Width;
            }
            atlas.material.SetTexture(FLARE_COORDS_LOOKUP_TEXTURE_ID, _coordsTex);
            if (atlas.flares.Count == 0)
            {
                atlas.mesh.Clear();
                atlas.isDirty = false;
                continue;
            }
            var quads = 0;
            // One quad per item, not per flare: two flares with 3 and 2 items make 5 quads, 20
            // vertices and 30 indices, yet use two lookup slots.
            for (var i = 0; i < atlas.flares.Count; i++) quads += atlas.flares[i].setup.items.Length;
            Prepare(ref _verticesList, 4 * quads);
            Prepare(ref _uvList, 4 * quads);
            Prepare(ref _wPosUVsList, 4 * quads);
            Prepare(ref _cPosUVsList, 4 * quads);
            Prepare(ref _indicesList, 6 * quads);
            for (var i = 0; i < atlas.flares.Count; i++)
            {
                // The centre of the flare's texel, counted within this atlas: at width 32, index 2
                // gives 0.5/32 + 2/32 = 0.078125. All items of the flare share it.
                var u = _coordsTexPixelOffset + _coordsTexPixelWidth * i;
                foreach (var item in atlas.flares[i].setup.items)
                {
                    var b = _verticesList!.Count;
                    var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, item.rotation * MathF.PI / 180f);
                    float w = item.quadWidth, h = item.quadHeight;
                    // Corners are offsets about the flare's own centre; the world position is kept
                    // out of the mesh, which lets a flare move without a rebuild.
                    _verticesList.Add(Vector3.Transform(new Vector3(-w, -h, 0), rotation));
                    _verticesList.Add(Vector3.Transform(new Vector3(-w, h, 0), rotation));
                    _verticesList.Add(Vector3.Transform(new Vector3(w, h, 0), rotation));
                    _verticesList.Add(Vector3.Transform(new Vector3(w, -h, 0), rotation));
                    atlas.texture.GetChunkUVs(item.chunkIndex, _uvCache, 0);
                    _uvList!.AddRange(_uvCache);
                    for (var k = 0; k < 4; k++)
                    {
                        // With two rows, v 0.25 is the middle of row 0 (position) and v 0.75 the
                        // middle of row 1 (tint).
                        _wPosUVsList!.Add(new Vector4(u, 0.25f, 0, 0));
                        _cPosUVsList!.Add(new Vector4(u, 0.75f, 0, 0));
                    }
                    // Two triangles sharing the diagonal b to b + 2; the second quad, with b = 4,
                    // gives 4, 5, 6, 4, 6, 7.
                    _indicesList!.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
                }
            }
            // Set copies the lists into arrays, so the next dirty atlas can refill them.
            atlas.mesh.Set(_verticesList!, _uvList!, _wPosUVsList!, _cPosUVsList!, _indicesList!);
            atlas.isDirty = false;
        }
    }

    private static void Prepare<T>(ref List<T>? list, int capacity)
    {
        if (list is null)
        {
            list = new List<T>(capacity);
            return;
        }
        list.Clear();
        if (list.Capacity < capacity) list.Capacity = capacity;
    }

    /// <summary>Second step, every draw: each flare's current world position and tint into the lookup texture.</summary>
    public void FillLookupTexture()
    {
        if (_coordsTex is null) return;
        var k = 0;
        var width = _coordsTex.Width;
        for (var a = 0; a < _atlases.Count; a++)
        {
            var flares = _atlases[a].flares;
            // k runs on across atlases, giving the shared slot number; the width test keeps
            // positions out of the tint row and both writes inside the array.
            for (var i = 0; i < flares.Count && k < width; i++, k++)
            {
                var p = flares[i].transform.Position;
                _pixels[k] = new Vector4(p, 1);
                // Row 1 starts at width: with width 32, slot 5 writes pixels 5 and 37.
                _pixels[width + k] = flares[i].setup.tint.ToVector4();
            }
        }
        // Mip level 0 only: the texture has no mips.
        _coordsTex.SetPixels(_pixels);
    }

    /// <summary>Raised by the manager before its program runs: draws every atlas into the current target.</summary>
    public void RenderFlares(PostProcessManager manager)
    {
        // The rebuild may replace both the texture and _pixels, so filling has to follow it.
        RebuildDirtyAtlases();
        FillLookupTexture();
        var camera = manager.GetComponent<Camera>();
        if (camera is null || _flareShader is null) return;
        var target = manager.TargetTexture;
        // The cast avoids integer division: 1920 by 1080 gives about 1.78, not 1. Without a target
        // the camera's own aspect serves.
        var aspect = target is null ? camera.Aspect : target.Width / (float)target.Height;
        var view = CameraMatrices.View(camera);
        var projection = CameraMatrices.Projection(camera, aspect);
        var depth = SceneDepth(manager);
        var before = 0;
        for (var a = 0; a < _atlases.Count; a++)
        {
            var atlas = _atlases[a];
            var material = atlas.material;
            material.SetTexture(CAMERA_DEPTH_TEXTURE_ID, depth);
            material.SetMatrix(CUSTOM_VIEW_MATRIX_ID, view);
            material.SetMatrix(CUSTOM_PROJECTION_MATRIX_ID, projection);
            // The distance in u to this atlas's first slot: after 3 flares at width 32 it is 3/32,
            // and index 2 plus 3 is column 5, where FillLookupTexture put that flare.
            material.SetVector(UV_CONST_OFFSET_ID, new Vector4(_coordsTexPixelWidth * before, 0, 0, 0));
            material.SetFloat(FALLOFF_DISTANCE_FACTOR_ID, camera.FarClipPlane / _FalloffDistance);
            // Into the current target (the manager's), added onto the picture; the view and projection are the material's.
            Gpu.Current.DrawMesh(atlas.mesh.Mesh, _renderMatrix, Matrix4x4.Identity, Matrix4x4.Identity, material, 0, GpuBlend.Additive);
            before += atlas.flares.Count;
        }
    }

    /// <summary>
    /// The manager's depth as its camera left it, copied into a texture of our own: the target keeps its depth bound
    /// for the flares' own test, and a texture bound for drawing cannot also be sampled. None without depth capture.
    /// </summary>
    private GpuTexture? SceneDepth(PostProcessManager manager)
    {
        if (!manager.captureDepth || manager.TargetDepthTexture is not { IsCreated: true } depth)
        {
            if (_depthCopy is not null) Gpu.Current.Destroy(_depthCopy);
            _depthCopy = null;
            return null;
        }
        // The copy must match the depth it is taken from, so a changed size, or a copy no longer
        // created, means a new one; otherwise the same texture serves each draw.
        if (_depthCopy is not null && (_depthCopy.Width != depth.Width || _depthCopy.Height != depth.Height || !_depthCopy.IsCreated))
        {
            Gpu.Current.Destroy(_depthCopy);
            _depthCopy = null;
        }
        if (_depthCopy is null)
        {
            var copy = new GpuTexture(nameof(FlareRenderer) + " depth copy", depth.Width, depth.Height, GpuTextureFormat.Depth, 24);
            // On failure the field stays null, so this draw goes on with no depth and the next one
            // tries again.
            if (!Gpu.Current.Create(copy)) return null;
            _depthCopy = copy;
        }
        Gpu.Current.CopyDepth(depth, _depthCopy);
        return _depthCopy;
    }
}
