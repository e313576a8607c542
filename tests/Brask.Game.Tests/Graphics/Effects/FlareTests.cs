/*
 * Tests how FlareSetup components register with a FlareRenderer, which groups them by atlas and
 * draws one mesh per atlas. Setups join or leave as they are enabled or disabled;
 * RebuildDirtyAtlases then refreshes the meshes and the size of the lookup texture,
 * FillLookupTexture writes positions and tints into it, and RenderFlares issues the draws. The
 * helpers build objects inactive and activate them once configured, since waking is what registers
 * or rejects them. Assertions read the renderer's state, the calls recorded by a headless device
 * and the captured engine log.
 */
using System.Numerics;
using Brask.Game.Graphics.PostEffects;
using Brask.Game.Graphics.Effects;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Graphics.Effects;

// The flare registry and the engine log are process-wide.
[Collection(EngineCollection.Name)]
public sealed class FlareTests : IDisposable
{
    private readonly World _world = new();
    private readonly List<LogEntry> _log = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the device that was
    /// current before the swap.
    /// </summary>
    private readonly IGpu _previousGpu = Gpu.Current;
    private readonly HeadlessGpu _gpu = new();

    public FlareTests()
    {
        Gpu.Current = _gpu;
        EngineLog.Logged += _log.Add;
    }

    public void Dispose()
    {
        // Delegates made from the same method on the same list compare equal, so this removes the
        // handler added in the constructor. Left in place, it would keep collecting entries from
        // later tests.
        EngineLog.Logged -= _log.Add;
        // The flare registry outlives a test, so whatever is still enabled leaves it here, while
        // the world and the headless device still exist.
        foreach (var r in SceneObject.FindAll<FlareRenderer>()) r.Enabled = false;
        foreach (var s in SceneObject.FindAll<FlareSetup>()) s.Enabled = false;
        Gpu.Current = _previousGpu;
        _world.Dispose();
    }

    private static FlareAtlasTexture Atlas(FlareAtlasTexture.SplitType split = FlareAtlasTexture.SplitType.TwoByTwo) =>
        new() { _atlasTexture = new Texture2D(8, 8), _splitType = split };

    /// <summary>
    /// The object stays inactive until atlas and items are set, so the setup registers once with
    /// its final data. Without items it gets a single 2 by 1 quad of chunk 0. A null atlas is
    /// passed on as it is, for the test of that case.
    /// </summary>
    private static FlareSetup Setup(FlareAtlasTexture? atlas, params FlareSetup.SingleFlareData[] items)
    {
        var obj = new SceneObject("Flare");
        obj.SetActive(false);
        var setup = obj.AddComponent<FlareSetup>();
        setup.atlas = atlas;
        setup.items = items.Length > 0 ? items : [new FlareSetup.SingleFlareData { chunkIndex = 0, quadWidth = 2, quadHeight = 1 }];
        obj.SetActive(true);
        return setup;
    }

    /// <summary>
    /// The far plane of 50 is what the falloff test divides. The manager goes on before activation
    /// because the renderer looks for it when it wakes and disables itself without one.
    /// </summary>
    private static FlareRenderer Renderer(bool withManager = true)
    {
        var obj = new SceneObject("Camera");
        obj.SetActive(false);
        obj.AddComponent<Camera>().FarClipPlane = 50f;
        if (withManager) obj.AddComponent<PostProcessManager>();
        var renderer = obj.AddComponent<FlareRenderer>();
        obj.SetActive(true);
        return renderer;
    }

    /// <summary>
    /// The width is strictly above the count, (count / 32 + 1) * 32 in whole numbers: 31 gives 32,
    /// but 32 already gives 64, and 0 still gets a texture of 32.
    /// </summary>
    [Theory]
    [InlineData(0, 32)]
    [InlineData(31, 32)]
    [InlineData(32, 64)]
    [InlineData(64, 96)]
    public void The_lookup_texture_is_the_next_multiple_of_32_above_the_flare_count(int flares, int width) =>
        Assert.Equal(width, FlareRenderer.LookupWidth(flares));

    [Fact]
    public void The_lookup_texture_grows_at_the_32nd_flare_and_never_shrinks()
    {
        var renderer = Renderer();
        var atlas = Atlas();
        var setups = Enumerable.Range(0, 31).Select(_ => Setup(atlas)).ToList();
        renderer.RebuildDirtyAtlases();
        Assert.Equal(31, renderer.TotalFlares);
        Assert.Equal(32, renderer.CoordsTexture!.Width);
        // Registering the 32nd flare leaves the texture at 32; the growth to 64 happens in the
        // rebuild that follows.
        setups.Add(Setup(atlas));
        Assert.Equal(32, renderer.CoordsTexture.Width);
        renderer.RebuildDirtyAtlases();
        Assert.Equal(64, renderer.CoordsTexture.Width);
        // One flare is left, for which 32 columns would do, but the texture keeps its 64.
        foreach (var s in setups.Skip(1)) s.Enabled = false;
        renderer.RebuildDirtyAtlases();
        Assert.Equal(1, renderer.TotalFlares);
        Assert.Equal(64, renderer.CoordsTexture.Width);
    }

    [Fact]
    public void A_rebuilt_atlas_mesh_has_rotated_quads_chunk_coordinates_and_lookup_coordinates_per_flare()
    {
        var renderer = Renderer();
        var atlas = Atlas();
        Setup(atlas, new FlareSetup.SingleFlareData { chunkIndex = 3, quadWidth = 2, quadHeight = 1, rotation = 90 });
        var second = Setup(atlas, new FlareSetup.SingleFlareData { chunkIndex = 0, quadWidth = 1, quadHeight = 1 },
            new FlareSetup.SingleFlareData { chunkIndex = 1, quadWidth = 1, quadHeight = 1 });
        second.Transform.Position = new Vector3(1, 2, 3);
        second._dynamicData.tint = new Color(1, 0.5f, 0, 1);
        renderer.RebuildDirtyAtlases();
        renderer.FillLookupTexture();
        var mesh = renderer.AtlasAt(0).mesh;
        // One quad for the first flare and two for the second make 3 * 4 = 12 vertices, and six
        // indices per quad.
        Assert.Equal(12, mesh.Vertices.Length);
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7, 8, 9, 10, 8, 10, 11], mesh.Triangles);
        // (-w, -h) turned a quarter about the view axis.
        Assert.Equal(1f, mesh.Vertices[0].X, 5);
        // The corner (-2, -1) turned by 90 degrees is (1, -2). The quad sizes are therefore
        // distances from the centre, not full widths.
        Assert.Equal(-2f, mesh.Vertices[0].Y, 5);
        // Chunk 3 of a two by two atlas is column 1, row 1, so it covers 0.5 to 1 both ways.
        // Corners go bottom left, top left, top right, bottom right.
        Assert.Equal([new(0.5f, 0.5f), new(0.5f, 1), new(1, 1), new(1, 0.5f)], mesh.Uv0.Take(4));
        // Lookup coordinates point at texel centres: flare 0 reads column 0 at 0.5 / 32 and flare
        // 1 column 1 at 1.5 / 32. With two rows the centres are 0.25 for the position and 0.75 for
        // the tint. Both quads of the second flare use column 1, hence vertex 11 below.
        Assert.Equal(new Vector4(0.5f / 32, 0.25f, 0, 0), mesh.Uv1[0]);
        Assert.Equal(new Vector4(1.5f / 32, 0.75f, 0, 0), mesh.Uv2[11]);
        var lookup = renderer.CoordsTexture!;
        Assert.Equal((32, 2, GpuTextureFormat.ARGBFloat), (lookup.Width, lookup.Height, lookup.Format));
        Assert.Equal(new Vector4(1, 2, 3, 1), lookup.FloatPixels![1]);
        // The second row starts at index 32, so the tint of flare 1 is at 32 + 1, under its
        // position at 1.
        Assert.Equal(new Vector4(1, 0.5f, 0, 1), lookup.FloatPixels[32 + 1]);
        // The device draws the engine mesh with every channel.
        Assert.Equal(mesh.Uv1, mesh.Mesh.Uvs2);
        Assert.Equal(mesh.Uv2, mesh.Mesh.Uvs3);

        // Only a change of flares rebuilds the mesh; positions move through the lookup texture.
        var uploads = mesh.Uploads;
        second.Transform.Position = new Vector3(4, 5, 6);
        renderer.RebuildDirtyAtlases();
        // Read after the rebuild call, so the single step in version checked below belongs to
        // FillLookupTexture.
        var version = lookup.PixelsVersion;
        renderer.FillLookupTexture();
        Assert.Equal(uploads, mesh.Uploads);
        Assert.Equal(new Vector4(4, 5, 6, 1), lookup.FloatPixels![1]);
        Assert.Equal(version + 1, lookup.PixelsVersion);
    }

    [Fact]
    public void Registering_a_setup_twice_warns_and_counts_it_once()
    {
        var renderer = Renderer();
        var setup = Setup(Atlas());
        // Setup already registered itself on activation because the renderer existed, which makes
        // this the second registration.
        renderer.RegisterFlare(setup);
        Assert.Equal(1, renderer.TotalFlares);
        Assert.Contains(_log, e => e.Level == LogLevel.Warning && e.Message == "Flare is already registered!" && ReferenceEquals(e.Context, setup.SceneObject));
        renderer.UnregisterFlare(Setup(Atlas()));
        renderer.UnregisterFlare(null);
        Assert.Contains(_log, e => e.Message == "Trying to unregister an invalid flare.");
        renderer.RegisterFlare(null);
        Assert.Contains(_log, e => e.Message == "Trying to register an invalid flare.");
    }

    [Fact]
    public void Removing_the_last_flare_of_an_atlas_disposes_it_and_a_later_flare_makes_a_new_one()
    {
        var renderer = Renderer();
        var atlas = Atlas();
        var setup = Setup(atlas);
        var first = renderer.AtlasAt(0);
        // Kept aside because the atlas entry is gone once its last flare leaves. That happens on
        // disabling, without waiting for a rebuild.
        var material = first.material;
        setup.Enabled = false;
        Assert.Equal(0, renderer.AtlasCount);
        Assert.True(material.IsDestroyed);
        Setup(atlas);
        Assert.Equal(1, renderer.AtlasCount);
        Assert.NotSame(material, renderer.AtlasAt(0).material);
    }

    [Theory]
    [InlineData("atlas")]
    [InlineData("items")]
    [InlineData("refresh")]
    public void Setting_the_atlas_or_items_or_refreshing_re_enables_a_disabled_setup(string change)
    {
        var renderer = Renderer();
        var setup = Setup(Atlas());
        setup.Enabled = false;
        Assert.Equal(0, renderer.TotalFlares);

        // Each case changes a setup that has already left the registry, and must enable it and
        // register it again without further calls.
        switch (change)
        {
            case "atlas": setup.atlas = Atlas(); break;
            case "items": setup.items = [new FlareSetup.SingleFlareData { quadWidth = 1, quadHeight = 1 }]; break;
            default: setup.RefreshLayout(); break;
        }

        Assert.True(setup.Enabled);
        Assert.Equal(1, renderer.TotalFlares);
    }

    // Without its shader a renderer draws nothing; the log says why, where a silent renderer would look like no flares.
    [Fact]
    public void A_renderer_whose_flare_shader_is_missing_says_so_and_draws_nothing()
    {
        // Built by hand instead of through Renderer, which activates the object before the shader
        // name could be replaced.
        var obj = new SceneObject("Camera");
        obj.SetActive(false);
        obj.AddComponent<Camera>();
        var manager = obj.AddComponent<PostProcessManager>();
        var renderer = obj.AddComponent<FlareRenderer>();
        renderer._flareShaderName = "No/Such";
        obj.SetActive(true);
        Setup(Atlas());
        _gpu.Calls.Clear();
        renderer.RenderFlares(manager);
        Assert.Contains(_log, e => e.Level == LogLevel.Error && e.Message.Contains("No/Such", StringComparison.Ordinal));
        Assert.DoesNotContain(_gpu.Calls, c => c.StartsWith("mesh ", StringComparison.Ordinal));
    }

    [Fact]
    public void Changing_a_setups_atlas_moves_it_to_the_new_atlas()
    {
        var renderer = Renderer();
        var (a, b) = (Atlas(), Atlas());
        var setup = Setup(a);
        setup.atlas = b;
        Assert.Equal(1, renderer.AtlasCount);
        Assert.Same(b, renderer.AtlasAt(0).texture);
        Assert.Equal(1, renderer.TotalFlares);
        // Matching "lare" catches both "Flare" and "flare", so neither the duplicate nor the
        // invalid registration warning may appear during the move.
        Assert.DoesNotContain(_log, e => e.Level == LogLevel.Warning && e.Message.Contains("lare", StringComparison.Ordinal));
    }

    [Fact]
    public void Chunk_coordinates_follow_the_split_and_a_bad_index_gives_zeros_with_the_error()
    {
        var atlas = Atlas();
        Assert.Equal(4, atlas.ChunksCount);
        Assert.Equal(1, Atlas(FlareAtlasTexture.SplitType.Single).ChunksCount);
        Assert.Equal(16, Atlas(FlareAtlasTexture.SplitType.FourByFour).ChunksCount);
        // Two spare entries in front check the start offset: the four corners go to 2 through 5.
        var uvs = new Vector2[6];
        atlas.GetChunkUVs(1, uvs, 2);
        Assert.Equal([new(0.5f, 0), new(0.5f, 0.5f), new(1, 0.5f), new(1, 0)], uvs.Skip(2));
        // Chunks count along the row first, so chunk 2 is column 0 of row 1 and its rectangle
        // starts at (0, 0.5).
        Assert.True(atlas.GetChunkRect(2, out var rect));
        Assert.Equal(new Rect(0, 0.5f, 0.5f, 0.5f), rect);
        Assert.False(atlas.GetChunkRect(4, out _));

        // Filled with ones first, so the zeros below prove that a bad index overwrites the four
        // entries instead of leaving them.
        uvs = Enumerable.Repeat(Vector2.One, 4).ToArray();
        atlas.GetChunkUVs(4, uvs, 0);
        Assert.All(uvs, uv => Assert.Equal(Vector2.Zero, uv));
        Assert.Contains(_log, e => e.Level == LogLevel.Error && e.Message == "Invalid chunk index (4 out of 4) specified while retreiving flare UVs.");
        // A chunk needs four entries, so three are refused with an exception, unlike the bad
        // index, which is logged.
        var ex = Assert.Throws<ArgumentException>(() => atlas.GetChunkUVs(0, new Vector2[3], 0));
        Assert.Equal("Supplied uvs array is null or has insufficient items to fill.", ex.Message);
    }

    [Fact]
    public void A_renderer_without_a_post_process_manager_disables_itself_and_a_setup_without_atlas_too()
    {
        var renderer = Renderer(withManager: false);
        Assert.False(renderer.Enabled);
        Assert.Contains(_log, e => e.Level == LogLevel.Error && e.Message == "Flare renderer requires PostProcessManager");
        var setup = Setup(null);
        Assert.False(setup.Enabled);
        // Switching itself off for want of an atlas is not recorded as a forced deactivation.
        Assert.False(setup.IsForcefullyDeactivated);
        Assert.Contains(_log, e => e.Message == "Disabling this flare setup, as it has no atlas specified." && ReferenceEquals(e.Context, setup));
    }

    /// <summary>
    /// The factor is the far plane over the falloff distance: 50 / 10 = 5, and a negative distance
    /// keeps its sign. Zero is float division, so it yields infinity and no exception.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f)]
    [InlineData(-10f, -5f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void Each_atlas_draws_once_added_offset_by_the_flares_before_it_with_the_far_plane_over_the_falloff(float falloffDistance, float factor)
    {
        var renderer = Renderer();
        renderer._FalloffDistance = falloffDistance;
        var (a, b) = (Atlas(), Atlas());
        Setup(a);
        Setup(a);
        Setup(b);
        _gpu.Calls.Clear();
        // No RebuildDirtyAtlases call comes before this, so RenderFlares has to bring the atlases
        // up to date itself before drawing.
        renderer.RenderFlares(renderer.GetComponent<PostProcessManager>()!);
        Assert.Equal(Enumerable.Repeat("mesh FlareRendererMesh Ostra/Flare#0 additive uv2 uv3", 2), _gpu.Calls.Where(c => c.StartsWith("mesh ", StringComparison.Ordinal)));
        var (first, second) = (renderer.AtlasAt(0).material, renderer.AtlasAt(1).material);
        Assert.Equal(0f, first.GetVector(FlareRenderer.UV_CONST_OFFSET_ID).X);
        // The atlases share one lookup texture. Two flares of the first atlas come before the
        // second, so its columns start at 2 of 32.
        Assert.Equal(2f / 32, second.GetVector(FlareRenderer.UV_CONST_OFFSET_ID).X);
        Assert.All(new[] { first, second }, m => Assert.Equal(factor, m.GetFloat(FlareRenderer.FALLOFF_DISTANCE_FACTOR_ID)));
        Assert.All(new[] { first, second }, m => Assert.Same(renderer.CoordsTexture, m.GetTexture(FlareRenderer.FLARE_COORDS_LOOKUP_TEXTURE_ID)));
        Assert.Equal(8, first.GetTexture(FlareRenderer.FLARE_ATLAS_TEXTURE_ID)!.Width);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_flares_read_a_copy_of_the_managers_depth_and_none_without_capture(bool captureDepth)
    {
        var config = new SceneObject("Configuration").AddComponent<PostProcessConfiguration>();
        var obj = new SceneObject("Camera");
        obj.SetActive(false);
        obj.AddComponent<Camera>().FarClipPlane = 50f;
        var manager = obj.AddComponent<PostProcessManager>();
        // The manager is fully configured while inactive, so it wakes with its shader,
        // configuration and captureDepth in place.
        manager.composeShader = PostShaders.Find(PostShaders.Compose);
        manager.defaultConfiguration = config;
        manager.captureDepth = captureDepth;
        var renderer = obj.AddComponent<FlareRenderer>();
        obj.SetActive(true);
        Setup(Atlas());
        // The step lets the manager run a frame, so its depth target exists before the flares ask
        // for it.
        _world.Step(1f / 60);
        _gpu.Calls.Clear();
        renderer.RenderFlares(manager);

        var bound = renderer.AtlasAt(0).material.GetTexture(FlareRenderer.CAMERA_DEPTH_TEXTURE_ID);
        if (captureDepth)
        {
            Assert.NotNull(bound);
            Assert.NotSame(manager.TargetDepthTexture, bound);
            var depth = manager.TargetDepthTexture!;
            Assert.Same(renderer.DepthCopy, bound);
            Assert.Equal((depth.Width, depth.Height, GpuTextureFormat.Depth), (bound.Width, bound.Height, bound.Format));
            // Copied before the atlas draws, every frame.
            var copy = $"copy depth {depth.Name} to FlareRenderer depth copy";
            // IndexOf gives -1 when the copy is absent, so the pattern demands that it was
            // recorded and names its position to compare with the first mesh draw. The joined
            // calls are the failure message.
            Assert.True(_gpu.Calls.IndexOf(copy) is >= 0 and var at && at < _gpu.Calls.FindIndex(c => c.StartsWith("mesh ", StringComparison.Ordinal)), string.Join("\n", _gpu.Calls));
            _gpu.Calls.Clear();
            // A second render copies again, but into the same texture: bound still is the
            // renderer's DepthCopy.
            renderer.RenderFlares(manager);
            Assert.Contains(copy, _gpu.Calls);
            Assert.Same(renderer.DepthCopy, bound);
        }
        else
        {
            Assert.Null(renderer.DepthCopy);
            Assert.DoesNotContain(_gpu.Calls, c => c.StartsWith("copy depth", StringComparison.Ordinal));
            Assert.Null(bound);
        }
        // Disabling lets go of the depth copy; without capture it was null already.
        renderer.Enabled = false;
        Assert.Null(renderer.DepthCopy);
    }
}
