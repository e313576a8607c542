/*
 * Tests the scene-side graphics code on a HeadlessGpu: blob shadows, mesh picking, off-screen
 * cameras with pooled textures, fog and global shader settings, lightmap binding and the baked
 * starfield. xUnit builds a new instance of the class for each test case, so a case starts with
 * its own World and device, and Dispose puts the earlier device back. The tests build scene
 * objects, often advance the world by steps of 1/60 s, then read the component's fields, the mesh
 * it wrote, ShaderGlobals or the device's call log. The pick manager and the texture pool are
 * static and outlive an instance, so Dispose clears the former and the pool tests hand their
 * textures back.
 */
using System.Numerics;
using Brask.Game.Graphics.Pipeline;
using Brask.Game.Graphics.Scene;
using Platform.Engine;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Graphics;

/// <summary>
/// The tests write process-wide statics such as Gpu.Current, RenderTexture.Active and the shader
/// globals. xUnit runs the classes of one collection one after another, so a class sharing this
/// collection name cannot change those values in the middle of a test here.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SceneEffectsTests : IDisposable
{
    /// <summary>
    /// The tests create scene objects without naming a world, yet find them through World.Current
    /// and advance them with this instance. It therefore has to exist before a test body builds its
    /// first object.
    /// </summary>
    private readonly World _world = new();
    /// <summary>
    /// C# runs field initializers before the constructor body, so this still reads the earlier
    /// device. Read after the constructor's assignment, it would hold the test's own device and
    /// Dispose would restore nothing.
    /// </summary>
    private readonly IGpu _previousGpu = Gpu.Current;
    /// <summary>
    /// Its Calls list records device commands as text; the starfield tests count and match those
    /// entries to see what was drawn.
    /// </summary>
    private readonly HeadlessGpu _gpu = new();

    public SceneEffectsTests() => Gpu.Current = _gpu;

    public void Dispose()
    {
        Gpu.Current = _previousGpu;
        // Quads register themselves with this static instance. Left in place, a quad of an earlier
        // case could win a later pick, because the first registered mesh wins at equal distance.
        PickManager.instance.Clear();
        _world.Dispose();
    }

    /// <summary>
    /// A caster whose position and size can be changed between steps, since both are read from the
    /// fields at the time of the call. The size is half the blob's width: 0.5 gives a quad from
    /// -0.5 to 0.5 around the caster.
    /// </summary>
    private sealed class Caster(Vector3 position, float size, float maxDistance = 10f) : IShadowBlobCaster
    {
        public Vector3 Position = position;
        public float Size = size;

        public float GetShadowBlobMaxDistance() => maxDistance;

        public void GetShadowBlobPositionAndSize(out Vector3 position, out float size)
        {
            position = Position;
            size = Size;
        }
    }

    /// <summary>
    /// Builds a manager above flat ground. The box is 1 high and centred at y = -0.5, so its top
    /// lies at y = 0 and a caster's y is directly its height above the ground.
    /// </summary>
    private ShadowBlobManager Blobs()
    {
        var ground = new SceneObject("Ground") { Layer = 8 };
        var collider = ground.AddComponent<BoxCollider>();
        collider.Size = new Vector3(100, 1, 100);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var manager = new SceneObject("Blobs").AddComponent<ShadowBlobManager>();
        // The bit has to match the ground's layer 8, or the manager would find no ground to put a
        // blob on.
        manager.groundLayerMask = new LayerMask(1 << 8);
        return manager;
    }

    [Fact]
    public void Blobs_take_one_slot_each_in_one_mesh_and_fade_with_the_height()
    {
        var manager = Blobs();
        var low = new Caster(new Vector3(0, 1, 0), 0.5f);
        var high = new Caster(new Vector3(3, 5, 0), 1f);
        manager.AddCaster(low);
        // Adding the same caster twice leaves one entry, so three calls give a count of 2.
        manager.AddCaster(low);
        manager.AddCaster(high);
        Assert.Equal(2, manager.casters.Count);
        _world.Step(1 / 60.0);
        Assert.Equal(2, manager.reservedCount);
        var mesh = manager.mesh!;
        // A blob takes four vertices and six indices. The second blob's indices are the first's
        // plus 4, and in both blobs the two triangles share the diagonal between the second and
        // third corner.
        Assert.Equal(8, mesh.Vertices.Length);
        Assert.Equal([0, 1, 2, 3, 2, 1, 4, 5, 6, 7, 6, 5], mesh.Triangles);
        Assert.Equal(new Vector3(-0.5f, 0, -0.5f), mesh.Vertices[0]);
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), mesh.Vertices[3]);
        // The z of the normal carries the fade, 1 - height / maxDistance: 1 - 1/10 = 0.9 for the
        // low caster and 1 - 5/10 = 0.5 for the high one. X and Y are zeroed here before
        // comparing, so this line checks z alone.
        Assert.Equal(new Vector3(0, 0, 0.9f), mesh.Normals[0] with { X = 0, Y = 0 }, new Approx(1e-4f));
        Assert.Equal(new Vector3(1, 1, 0.5f), mesh.Normals[7], new Approx(1e-4f));
        Assert.Equal(1, manager.uploads);

        // Moving by less than sqrt(0.00001) casts no ray and keeps the blob where it was.
        var rays = manager.raycasts;
        // The squared move is 0.000001, below the threshold of 0.00001. The unchanged upload count
        // shows that the mesh is not sent to the device again either.
        low.Position += new Vector3(0.001f, 0, 0);
        _world.Step(1 / 60.0);
        Assert.Equal(rays, manager.raycasts);
        Assert.Equal(1, manager.uploads);

        // Out of range: no blob and no slot; the freed slot becomes a degenerate quad at the origin.
        high.Position = new Vector3(3, 50, 0);
        // A height of 50 exceeds the caster's distance of 10. The mesh keeps its eight vertices;
        // the count of live blobs drops to 1 and the spare quad is collapsed.
        _world.Step(1 / 60.0);
        Assert.Equal(1, manager.lastFrameLived);
        Assert.All(mesh.Vertices[4..8], v => Assert.Equal(Vector3.Zero, v));
        // Back in range: all blobs rewritten.
        high.Position = new Vector3(3, 2, 0);
        _world.Step(1 / 60.0);
        Assert.Equal(2, manager.lastFrameLived);
        // The caster is at x = 3 with size 1, so the first corner of its quad is (3 - 1, 0, 0 -
        // 1).
        Assert.Equal(new Vector3(2, 0, -1), mesh.Vertices[4], new Approx(1e-4f));
    }

    /// <summary>
    /// With the root hidden, the expected corners both become (2, 0, 0), the point under the root
    /// and not the origin. The caster thus still yields a blob position, but with size 0, which
    /// draws nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 0.75f)]
    [InlineData(false, 0f)]
    public void A_characters_caster_gives_the_manager_a_blob_under_its_root_and_none_while_the_root_is_hidden(bool rootShown, float halfSize)
    {
        var manager = Blobs();
        var character = new SceneObject("bot").AddComponent<Brask.Game.Battle.Views.CharacterShadowBlobCaster>();
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(2, 1, 0);
        root.SetActive(rootShown);
        character.shadowRoot = root.Transform;
        character.shadowSize = 0.75f;
        character.shadowMaxDistance = 3f;
        manager.AddCaster(character);
        // No step has run yet, so the entry's distance was taken while adding. That is why
        // shadowMaxDistance is set before AddCaster.
        Assert.Equal(3f, Assert.Single(manager.casters).maxDistance);
        _world.Step(1 / 60.0);
        var mesh = manager.mesh!;
        Assert.Equal(new Vector3(2 - halfSize, 0, -halfSize), mesh.Vertices[0], new Approx(1e-4f));
        Assert.Equal(new Vector3(2 + halfSize, 0, halfSize), mesh.Vertices[3], new Approx(1e-4f));
    }

    [Fact]
    public void A_caster_removed_and_added_again_before_the_update_stays_removed_and_a_zero_size_is_a_point()
    {
        var manager = Blobs();
        var caster = new Caster(new Vector3(0, 1, 0), 0f);
        manager.AddCaster(caster);
        _world.Step(1 / 60.0);
        Assert.All(manager.mesh!.Vertices, v => Assert.Equal(new Vector3(0, 0, 0), v, new Approx(1e-4f)));
        // Both calls fall between two steps. The list is empty after the next step, so adding the
        // caster again does not cancel a pending removal; a caller that wants it back has to add
        // it after that step.
        manager.RemoveCaster(caster);
        manager.AddCaster(caster);
        _world.Step(1 / 60.0);
        Assert.Empty(manager.casters);
        // Get finds the manager in the scene and ignores its arguments.
        Assert.Same(manager, ShadowBlobManager.Get(LayerMask.Everything, [new Caster(Vector3.Zero, 1f)]));
        Assert.Empty(manager.casters);
        // Disabled: calls are ignored and everything is let go.
        manager.Enabled = false;
        // No step lies between disabling and these checks: disabling itself empties the list,
        // drops the mesh and returns the slots, and a later add is not kept for when the manager
        // is enabled again.
        manager.AddCaster(caster);
        Assert.Empty(manager.casters);
        Assert.Null(manager.mesh);
        Assert.Equal(0, manager.reservedCount);
    }

    [Fact]
    public void The_blob_drawer_is_hidden_and_a_manager_that_Get_made_is_unsaved_and_found_again()
    {
        // The scene has no manager yet, so this call creates one. The second call passes another
        // mask and still gets the same object, because an existing manager is returned as it is.
        var made = ShadowBlobManager.Get(new LayerMask(1 << 8));
        Assert.Equal(("ShadowBlobs", HideFlags.DontSave), (made.SceneObject.Name, made.SceneObject.HideFlags));
        Assert.Same(made, ShadowBlobManager.Get(LayerMask.Everything));
        // The one drawn mesh hangs on an object the scene's walks do not see.
        Assert.Null(SceneObject.Find("ShadowBlobsSattelite"));
        // Lookups by name or component skip hidden objects, so the drawer is reached through the
        // world's list of renderers instead.
        var drawer = Assert.Single(World.Current.Rendering.Renderers.OfType<MeshRenderer>(), r => r.SceneObject.Name == "ShadowBlobsSattelite");
        Assert.Equal(HideFlags.HideAndDontSave, drawer.SceneObject.HideFlags);
        Assert.Empty(SceneObject.FindAll<MeshRenderer>());
        Assert.Equal(HideFlags.DontSave, made.mesh!.HideFlags);
        made.Enabled = false;
    }

    [Fact]
    public void The_blob_colour_and_strength_reach_the_material()
    {
        var manager = Blobs();
        manager.shadowColor = new Color(0.2f, 0.3f, 0.4f, 0.5f);
        manager.shadowStrength = 0.7f;
        // The fourth component is the strength 0.7; the colour's own alpha of 0.5 does not reach
        // the shader. No step runs before the check, so setting the properties is enough to update
        // the material.
        Assert.Equal(new Vector4(0.2f, 0.3f, 0.4f, 0.7f), manager.material!.GetVector(ShadowBlobManager.SHADOW_COLOR_AND_STRENGTH_UNIFORM));
        Assert.Equal(ShadowBlobManager.SHADER_NAME, manager.material.ShaderName);
    }

    // A flat quad of two triangles in the plane z = 0 facing −z (towards a ray along +z), uv = position; its box has
    // no depth.
    private static PickableMesh Quad(string name, float z = 0f, int layer = 0)
    {
        var go = new SceneObject(name) { Layer = layer };
        // The object stays inactive while it is built, so the pickable component first becomes
        // active with its mesh and position in place.
        go.SetActive(false);
        Vector3[] vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)];
        var mesh = new Mesh(name) { Vertices = vertices, Uvs = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)] };
        // The winding decides which side can be hit. For corners 0, 2, 1 the edges are (0, 1, 0)
        // and (1, 0, 0), whose cross product is (0, 0, -1); corners 1, 2, 3 give the same
        // direction.
        mesh.Triangles = [0, 2, 1, 1, 2, 3];
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var pickable = go.AddComponent<PickableMesh>();
        go.Transform.Position = new Vector3(0, 0, z);
        go.SetActive(true);
        return pickable;
    }

    /// <summary>
    /// The direction is not normalized: its length is the length of the segment, and hit distances
    /// come back as fractions of it. A plane 1 unit away is at 0.5 for a direction 2 long.
    /// </summary>
    private static PickableMesh.Ray Ray(Vector3 origin, Vector3 direction)
    {
        PickableMesh.Ray.Init(out var ray, origin, direction);
        return ray;
    }

    [Theory]
    // Through the middle of the first triangle, from 1 unit before the plane: t = 0.5 of a 2-unit segment.
    [InlineData(0.25f, 0.25f, -1f, 2f, true, 0.5f, 0)]
    // Exactly on an edge (u + v = 1 of the first triangle, the shared diagonal) counts.
    [InlineData(0.5f, 0.5f, -1f, 2f, true, 0.5f, 0)]
    // Exactly on an outer edge (u = 0), which is also the mesh box's face: a ray along it stays inside that slab
    // (0 × ∞ there would reject it).
    [InlineData(0f, 0.5f, -1f, 2f, true, 0.5f, 0)]
    // Starting on the plane of a flat mesh: its box has no depth, the segment leaves it at t = 0, no hit.
    [InlineData(0.25f, 0.25f, 0f, 1f, false, 0f, 0)]
    // Outside the quad.
    [InlineData(1.5f, 0.25f, -1f, 2f, false, 0f, 0)]
    // From behind: never hit.
    [InlineData(0.25f, 0.25f, 1f, -2f, false, 0f, 0)]
    public void Picking_edges(float x, float y, float z, float length, bool hit, float distance, int triangle)
    {
        var mesh = Quad("Quad");
        var found = PickManager.instance.Pick(out var result, Ray(new Vector3(x, y, z), new Vector3(0, 0, length)), LayerMask.Everything);
        Assert.Equal(hit, found);
        if (!hit)
        {
            // A miss still fills the out parameter, with a zero normal and zero texture
            // coordinates, so a caller has to go by the return value.
            Assert.Equal(Vector3.Zero, result.normal);
            Assert.Equal(Vector2.Zero, result.texcoord);
            return;
        }
        Assert.Same(mesh, result.mesh);
        Assert.Equal(distance, result.distance, 3);
        Assert.Equal(triangle, result.m_i);
        Assert.Equal(new Vector3(0, 0, -1), result.normal);
        // The quad's texture coordinates equal its corner positions, so the interpolated
        // coordinate at the hit has to be the x and y the ray was sent through.
        Assert.Equal(new Vector2(x, y), result.texcoord, new Approx2(1e-4f));
    }

    /// <summary>
    /// The segment's end is tested against the mesh's box but not against the triangle. The segment
    /// runs from z = -2 to -0.6 and so enters the box, which begins at z = -1. The plane is at -1 +
    /// 0.25 + 0.25 = -0.5, which is 1.5 away, giving a distance of 1.5 / 1.4, about 1.07. Callers
    /// can therefore receive a distance above 1.
    /// </summary>
    [Fact]
    public void A_tilted_triangle_whose_box_overlaps_the_segment_is_hit_beyond_the_segment_end()
    {
        var go = new SceneObject("Tilted");
        go.SetActive(false);
        // z = −1 + x + y, facing −z.
        var mesh = new Mesh("Tilted") { Vertices = [new(0, 0, -1), new(0, 2, 1), new(2, 0, 1)], Uvs = [new(0, 0), new(0, 1), new(1, 0)] };
        mesh.Triangles = [0, 1, 2];
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var pickable = go.AddComponent<PickableMesh>();
        go.SetActive(true);
        Assert.True(pickable.Pick(out var hit, Ray(new Vector3(0.25f, 0.25f, -2f), new Vector3(0, 0, 1.4f)), LayerMask.Everything));
        Assert.Equal(1.5f / 1.4f, hit.distance, 4);
        // The triangle's sides are 2 long while its texture coordinates run from 0 to 1, so 0.25
        // maps to 0.125.
        Assert.Equal(new Vector2(0.125f, 0.125f), hit.texcoord, new Approx2(1e-4f));
    }

    [Fact]
    public void Two_meshes_at_the_same_distance_give_the_first_registered_and_layers_filter()
    {
        var first = Quad("First");
        var second = Quad("Second");
        Assert.True(PickManager.instance.Pick(out var result, Ray(new Vector3(0.25f, 0.25f, -1), new Vector3(0, 0, 2)), LayerMask.Everything));
        // Both quads lie in the plane z = 0 and give the same distance. A later mesh has to be
        // strictly nearer to replace the result, so registration order decides a tie.
        Assert.Same(first, result.mesh);
        var far = Quad("Far", z: 5f, layer: 3);
        // A mask of 1 contains layer 0 alone and the quad is on layer 3, so it is skipped although
        // the ray passes through it. With the right mask the distance is (5 + 1) / 20 = 0.3.
        Assert.False(far.Pick(out _, Ray(new Vector3(0.25f, 0.25f, -1), new Vector3(0, 0, 20)), new LayerMask(1)));
        Assert.True(far.Pick(out var farHit, Ray(new Vector3(0.25f, 0.25f, -1), new Vector3(0, 0, 20)), new LayerMask(1 << 3)));
        Assert.Equal(0.3f, farHit.distance, 4);
        // A pixel ray of a camera through the quad.
        var camera = new SceneObject("Eye").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0.5f, 0.5f, -3f);
        _world.Screen.Width = 200;
        _world.Screen.Height = 100;
        // Pixel (100, 50) is the middle of the 200 x 100 screen, so the ray leaves along the
        // camera's forward axis and meets the quad at the camera's own x and y, (0.5, 0.5).
        PickableMesh.Ray.Init(out var pixelRay, 100f, 50f, camera);
        Assert.True(PickManager.instance.Pick(out var centre, pixelRay, LayerMask.Everything));
        Assert.Same(first, centre.mesh);
        Assert.Equal(new Vector2(0.5f, 0.5f), centre.texcoord, new Approx2(1e-3f));
        _ = second;
    }

    /// <summary>
    /// Removal fills the gap with the last element instead of shifting the rest: a, b, c becomes c,
    /// b. Indices are therefore not stable across a removal, and a loop that removes while walking
    /// forward would skip the moved element.
    /// </summary>
    [Fact]
    public void Removing_the_first_of_three_moves_the_third_into_its_place()
    {
        var registry = new ObjectRegistry<object>();
        object a = new(), b = new(), c = new();
        Assert.True(registry.Add(a));
        Assert.False(registry.Add(a));
        registry.Add(b);
        registry.Add(c);
        Assert.True(registry.Remove(a));
        Assert.False(registry.Remove(a));
        Assert.Equal(2, registry.Count);
        Assert.Same(c, registry[0]);
        Assert.Same(b, registry[1]);
        Assert.True(registry.Contains(c));
        // 2 + 25 = 27 entries occupy places 0 to 26, which makes 27 the first place past the
        // count.
        for (var i = 0; i < 25; i++) registry.Add(new object());
        Assert.Equal(27, registry.Count);
        // By position in the array: a place past the count but within its capacity holds nothing.
        Assert.Null(registry[27]);
        // The entry at place 26 moves into place 0, where c was. The place it left is set to null,
        // so the array keeps no reference to an object beyond the count.
        registry.Remove(c);
        Assert.Null(registry[26]);
    }

    /// <summary>
    /// A camera rectangle with no area has a pixel size of 0, and 0 / 0 is NaN. No exception is
    /// raised: the NaN ends up in the ray's origin, so a caller has to make sure that the camera
    /// covers some pixels.
    /// </summary>
    [Fact]
    public void A_pixel_ray_divides_by_the_cameras_pixel_size_as_it_is()
    {
        var camera = new SceneObject("NoArea").AddComponent<Camera>();
        camera.Rect = new Rect(0, 0, 0, 0);
        PickableMesh.Ray.Init(out var ray, 0f, 0f, camera);
        Assert.True(float.IsNaN(ray.origin.X), $"origin {ray.origin}");
    }

    /// <summary>
    /// The plane has to lie strictly inside the segment. From -1 with length 2 it is reached at 0.5
    /// and counts; with length 1 it is reached exactly at the end, and from 0 exactly at the start,
    /// and both are refused.
    /// </summary>
    [Theory]
    // segment origin z, length; whether the box of the flat quad (z = 0) takes it
    [InlineData(-1f, 2f, true)]
    [InlineData(-1f, 1f, false)]
    [InlineData(0f, 1f, false)]
    [InlineData(-0.5f, 1f, true)]
    public void The_box_test_needs_the_segment_to_reach_into_the_box(float z, float length, bool inside)
    {
        PickableMesh.Ray.Init(out var ray, new Vector3(0.25f, 0.25f, z), new Vector3(0, 0, length));
        // The box test is called directly here, so the ray has to be prepared first; the pick
        // calls in the other tests take a ray straight from Init.
        ray.Prepare();
        Assert.Equal(inside, PickableMesh.BoxTest(ray, Vector3.Zero, new Vector3(1, 1, 0), out _, out _));
    }

    [Fact]
    public void A_degenerate_triangle_has_no_normal_and_an_infinite_coefficient()
    {
        // The three points lie on one line, so the cross product of the edges is zero. The normal
        // stays zero instead of turning into NaN, and the coefficient, a division by zero, becomes
        // positive infinity.
        var b = PickableMesh.MakeBarycenter([Vector3.Zero, Vector3.UnitX, Vector3.UnitX * 2], 0, 1, 2);
        Assert.Equal(Vector3.Zero, b.normal);
        Assert.Equal(float.PositiveInfinity, b.coeff);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.7f, 0.2f, 0f)]
    // Half turns: the trace method would divide by w = 0.
    [InlineData(180f, 0f, 0f)]
    [InlineData(0f, 180f, 0f)]
    public void The_rotation_of_a_matrix_comes_back_as_its_quaternion(float yawDegrees, float pitchDegrees, float rollDegrees)
    {
        var q = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, pitchDegrees * MathF.PI / 180f, rollDegrees * MathF.PI / 180f);
        MATH.TRS(out var m, new Vector3(1, 2, 3), q);
        // The two XTR overloads differ in the type of their out parameter, so the declared type
        // selects whether the rotation or the translation is read.
        MATH.XTR(out Quaternion back, m);
        MATH.XTR(out Vector3 t, m);
        Assert.Equal(new Vector3(1, 2, 3), t);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is ignored. Comparing components would fail whenever the other sign comes back.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{q} came back as {back}");
    }

    [Fact]
    public void A_clip_plane_through_the_eye_leaves_the_projection_and_a_camera_tracker_without_a_camera_has_no_fit()
    {
        // k = 2 / (c · q) would be infinite: the depth row would be lost.
        var projection = CameraMatrices.Perspective(60f, 1f, 0.3f, 100f);
        float P(int r, int c) => SpecMatrix.At(projection, r, c);
        // This is the corner of the clip volume opposite the near plane, taken back to view space
        // by undoing the projection's scale and offset on each axis.
        var q = new Vector4((1f - P(0, 2)) / P(0, 0), (1f - P(1, 2)) / P(1, 1), 1f, (1f - P(2, 2)) / P(2, 3));
        // The last component is solved so that the dot product with q is zero: q.X + 0.5 + W * q.W
        // = 0. The factor 2 / (c · q) then has no finite value, and the projection has to come
        // back unchanged.
        var through = new Vector4(1f, 0f, 0.5f, -(q.X + 0.5f) / q.W);
        Assert.Equal(projection, SlavedOffscreenCamera.ObliqueProjection(projection, through));
        // A camera tracker without a camera reports no fit.
        var tracker = new SceneObject("NoCamera").AddComponent<ShadowTrackerCamera>();
        Assert.False(tracker.UpdateShadowCamera());
        Assert.False(tracker.UpdateShadowCamera(new SceneObject("View").AddComponent<Camera>()));
    }

    [Fact]
    public void The_texture_pool_hands_out_by_size_format_depth_filter_and_wrap_and_takes_back_any_texture()
    {
        RenderTexture? made = null, other = null, again = null;
        // Creation goes through a ref parameter and looks in the static pool first. A match needs
        // the same size, format, depth, filter and wrap mode; the name plays no part and is
        // overwritten on reuse, as texture C shows.
        SlavedOffscreenCamera.CreateRenderTexture(ref made, "A", 24, 24, GpuTextureFormat.ARGB32, 24, filterMode: FilterMode.Bilinear, wrapMode: TextureWrapMode.Clamp);
        var first = made!;
        Assert.Equal((FilterMode.Bilinear, TextureWrapMode.Clamp), (first.FilterMode, first.WrapMode));
        SlavedOffscreenCamera.DestroyRenderTexture(ref made);
        Assert.Null(made);
        SlavedOffscreenCamera.CreateRenderTexture(ref other, "B", 24, 24, GpuTextureFormat.ARGB32, 24, filterMode: FilterMode.Point, wrapMode: TextureWrapMode.Clamp);
        Assert.NotSame(first, other);
        SlavedOffscreenCamera.CreateRenderTexture(ref again, "C", 24, 24, GpuTextureFormat.ARGB32, 24, filterMode: FilterMode.Bilinear, wrapMode: TextureWrapMode.Clamp);
        Assert.Same(first, again);
        Assert.Equal("C", again!.Name);
        // A texture the pool did not make goes into it too, and comes out for its own kind.
        RenderTexture? foreign = new RenderTexture(24, 24, 16, "Foreign") { WrapMode = TextureWrapMode.Mirror };
        // Giving a texture back sets the caller's variable to null, so a second reference is kept
        // for the identity check below.
        var given = foreign;
        SlavedOffscreenCamera.DestroyRenderTexture(ref foreign);
        RenderTexture? taken = null;
        SlavedOffscreenCamera.CreateRenderTexture(ref taken, "D", 24, 24, GpuTextureFormat.ARGB32, 16, FilterMode.Bilinear, TextureWrapMode.Mirror);
        Assert.Same(given, taken);
        SlavedOffscreenCamera.DestroyRenderTexture(ref other);
        SlavedOffscreenCamera.DestroyRenderTexture(ref again);
        SlavedOffscreenCamera.DestroyRenderTexture(ref taken);
    }

    [Fact]
    public void Giving_back_the_active_render_target_unsets_it_and_another_stays_active()
    {
        RenderTexture? drawn = null, kept = null;
        SlavedOffscreenCamera.CreateRenderTexture(ref drawn, "Drawn", 8, 8, GpuTextureFormat.ARGB32, 0, FilterMode.Point, TextureWrapMode.Clamp);
        SlavedOffscreenCamera.CreateRenderTexture(ref kept, "Kept", 8, 8, GpuTextureFormat.ARGB32, 0, FilterMode.Point, TextureWrapMode.Clamp);
        try
        {
            RenderTexture.Active = drawn;
            // Without the unset, drawing would go on into a texture that the pool may hand to
            // someone else. The second half of the test gives back a texture that is not active,
            // and the active one is left alone.
            SlavedOffscreenCamera.DestroyRenderTexture(ref drawn);
            Assert.Null(RenderTexture.Active);
            RenderTexture.Active = kept;
            var stays = kept;
            SlavedOffscreenCamera.CreateRenderTexture(ref drawn, "Drawn", 8, 8, GpuTextureFormat.ARGB32, 0, FilterMode.Point, TextureWrapMode.Clamp);
            SlavedOffscreenCamera.DestroyRenderTexture(ref drawn);
            Assert.Same(stays, RenderTexture.Active);
        }
        finally
        {
            // Runs after a failed assertion as well, so the static render target does not leak
            // into the next test.
            RenderTexture.Active = null;
            SlavedOffscreenCamera.DestroyRenderTexture(ref kept);
        }
    }

    /// <summary>
    /// The inverse is a plain division without a guard: 1 / 4 = 0.25, a distance of 0 gives
    /// infinity and a negative one stays negative. It is there as soon as the caster is added,
    /// before a step runs.
    /// </summary>
    [Theory]
    [InlineData(4f, 0.25f)]
    [InlineData(0f, float.PositiveInfinity)]
    [InlineData(-2f, -0.5f)]
    public void A_blob_casters_inverse_distance_is_one_over_its_distance(float maxDistance, float inverse)
    {
        var manager = Blobs();
        manager.AddCaster(new Caster(Vector3.Zero, 1f, maxDistance));
        Assert.Equal(inverse, manager.casters[0].invMaxDistance);
    }

    [Theory]
    // A normal with x or y exactly 0 counts as positive.
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, -0.6f, 0.8f)]
    [InlineData(-0.6f, 0f, 0.8f)]
    public void The_oblique_near_plane_is_the_clip_plane_and_zero_normal_components_count_as_positive(float nx, float ny, float nz)
    {
        var projection = CameraMatrices.Perspective(60f, 1.5f, 0.3f, 100f);
        var n = Vector3.Normalize(new Vector3(nx, ny, nz));
        // The plane 5 units ahead along its normal, in view space.
        var c = new Vector4(n, -5f);
        var oblique = SlavedOffscreenCamera.ObliqueProjection(projection, c);
        float P(int r, int col) => SpecMatrix.At(projection, r, col);
        // MathF.Sign would return 0 for a zero component and so pick the middle of the clip
        // volume's side instead of a corner. Here zero counts as +1.
        static float Sign(float v) => v >= 0f ? 1f : -1f;
        var q = new Vector4((Sign(n.X) - P(0, 2)) / P(0, 0), (Sign(n.Y) - P(1, 2)) / P(1, 1), 1f, (1f - P(2, 2)) / P(2, 3));
        var k = 2f / Vector4.Dot(c, q);
        // The new depth row is k times the plane minus the projection's last row, which is (0, 0,
        // 1, 0); hence the -1 on the third component.
        Assert.Equal(new Vector4(k * c.X, k * c.Y, k * c.Z - 1f, k * c.W), SpecMatrix.Row(oblique, 2), new Approx4(1e-4f));
        // Points of the plane land on the near clip plane (z / w = −1); the other rows stay.
        var inPlane = n * 5f;
        // The point n * 5 satisfies the plane, as n · 5n - 5 = 0. Its depth is then k * 0 - w,
        // which gives -1 after the division by w.
        var clip = SpecMatrix.Mul(oblique, new Vector4(inPlane, 1f));
        Assert.Equal(-1f, clip.Z / clip.W, 3);
        Assert.Equal(SpecMatrix.Row(projection, 0), SpecMatrix.Row(oblique, 0));
        Assert.Equal(SpecMatrix.Row(projection, 3), SpecMatrix.Row(oblique, 3));
    }

    [Fact]
    public void Slaves_copy_their_master_pool_their_textures_and_outlive_a_dead_master_until_the_next_slave()
    {
        var owner = new SceneObject("Water");
        var slaves = new SlavedOffscreenCamera(owner.Transform);
        var master = new SceneObject("Main").AddComponent<Camera>();
        master.FieldOfView = 75f;
        master.ClearFlags = CameraClearFlags.Depth;
        var slave = slaves.UpdateCameraModes(master);
        Assert.Equal(75f, slave.camera.FieldOfView);
        // The master clears depth alone, but its slave draws into a texture of its own and clears
        // that to a colour. Other settings, such as the field of view, are copied as they are.
        Assert.Equal(CameraClearFlags.SolidColor, slave.camera.ClearFlags);
        Assert.Equal(256, slave.texture!.Width);
        Assert.Same(slave.texture, slave.camera.TargetTexture);
        Assert.False(slave.camera.CullingMask.Contains(4));
        Assert.Equal($"Water[{owner.InstanceId}] for Main[{master.InstanceId}] __SlavedOffscreenCamera__", slave.camera.SceneObject.Name);
        Assert.EndsWith(" Target__", slave.texture.Name);
        // The slave draws with its master's projection (the master's aspect, not its square texture's), and with the
        // oblique one once clipped.
        Assert.Equal(Brask.Game.Graphics.Pipeline.CameraMatrices.Projection(master), slave.camera.ProjectionMatrix);
        // Runs after UpdateCameraModes, which gives the slave its master's projection; this call
        // then replaces it with the clipped one.
        slaves.ObliqueNearClip(master, slave, 0.1f);
        Assert.Equal(slave.projectionMatrix, slave.camera.ProjectionMatrix);
        Assert.NotEqual(Brask.Game.Graphics.Pipeline.CameraMatrices.Projection(master), slave.camera.ProjectionMatrix);

        var pooledBefore = SlavedOffscreenCamera.pooledCount;
        slaves.textureSize = SlavedOffscreenCamera.TextureSize._128;
        var old = slave.texture;
        slaves.UpdateCameraModes(master);
        Assert.Equal(128, slave.texture!.Width);
        // The 256 texture went into the pool and the 128 one was newly made. Had a matching 128
        // texture been waiting in the pool, taking it would have left the count unchanged.
        Assert.Equal(pooledBefore + 1, SlavedOffscreenCamera.pooledCount);
        slaves.textureSize = SlavedOffscreenCamera.TextureSize._256;
        slaves.UpdateCameraModes(master);
        // Switching back to 256 finds the texture given up earlier, so changing the size back and
        // forth does not allocate again.
        Assert.Same(old, slave.texture);

        EngineObject.DestroyImmediate(master.SceneObject);
        // Destroying a master does not remove its slave by itself. The entry goes when a slave is
        // made for another camera, so the dictionary can hold a dead master's slave until then.
        Assert.Single(slaves.slaves);
        var other = new SceneObject("Other").AddComponent<Camera>();
        slaves.UpdateCameraModes(other);
        Assert.Single(slaves.slaves);
        Assert.True(slaves.slaves.ContainsKey(other.InstanceId));
        slaves.Cleanup();
        Assert.Empty(slaves.slaves);
    }

    [Fact]
    public void A_slave_is_hidden_and_unsaved_and_has_a_flare_layer_exactly_when_its_master_has_one()
    {
        var slaves = new SlavedOffscreenCamera(new SceneObject("Water").Transform);
        var plain = new SceneObject("Plain").AddComponent<Camera>();
        var flared = new SceneObject("Flared").AddComponent<Camera>();
        flared.SceneObject.AddComponent<FlareLayer>();
        var (withoutLayer, withLayer) = (slaves.UpdateCameraModes(plain), slaves.UpdateCameraModes(flared));
        Assert.Null(withoutLayer.camera.GetComponent<FlareLayer>());
        Assert.NotNull(withLayer.camera.GetComponent<FlareLayer>());
        Assert.All(new[] { withoutLayer, withLayer }, s => Assert.Equal(HideFlags.HideAndDontSave, s.camera.SceneObject.HideFlags));
        Assert.Equal(HideFlags.HideAndDontSave, withLayer.texture!.HideFlags);
        // The scene's walks see the two masters only.
        Assert.Equal([plain, flared], SceneObject.FindAll<Camera>());
        Assert.Null(SceneObject.Find(withLayer.camera.SceneObject.Name));
        slaves.Cleanup();
    }

    [Fact]
    public void Fog_parameters_and_the_linear_gradient_mode()
    {
        var fog = new SceneObject("Fog").AddComponent<FogShaderSettings>();
        fog.mode = FogShaderSettings.Mode.LinearGradient;
        fog.rangeStart = 10f;
        fog.rangeEnd = 50f;
        fog.vRangeStart = 0f;
        fog.vRangeEnd = 20f;
        // Changes to the fog fields mark parts as dirty; the step publishes them to the render
        // settings and shader globals and clears the marks.
        _world.Step(1 / 60.0);
        var settings = _world.Rendering.Fog;
        Assert.True(settings.Enabled);
        Assert.Equal(FogMode.Linear, settings.Mode);
        Assert.Equal((10f, 50f), (settings.StartDistance, settings.EndDistance));
        Assert.True(ShaderGlobals.IsKeywordEnabled(FogShaderSettings.FOG_LINEAR_GRADIENT_KEYWORD));
        // X and Y hold scale and offset of the distance ramp, Z and W those of the height ramp.
        // Here X = 1 / (50 - 10) = 0.025, Y = -10 * 0.025 = -0.25, Z = -1 / 20 = -0.05 and W = 1.
        var p = ShaderGlobals.GetVector(FogShaderSettings.FOG_GRADIENT_PARAMS_ID);
        // (d − start) / (end − start): 0 at the start, 1 at the end; (vEnd − h) / (vEnd − vStart): 1 at 0, 0 at 20.
        Assert.Equal(0f, p.X * 10f + p.Y, 5);
        Assert.Equal(1f, p.X * 50f + p.Y, 5);
        Assert.Equal(1f, p.Z * 0f + p.W, 5);
        Assert.Equal(0f, p.Z * 20f + p.W, 5);
        Assert.Equal(FogShaderSettings.Dirty.None, fog.dirty);

        // Equal ends: a = 0.
        Assert.Equal(new Vector4(0, 0, -0.05f, 1f), FogShaderSettings.GradientParams(30f, 30f, 0f, 20f), new Approx4(1e-6f));

        // Another mode: the keyword goes, and a change of the second range publishes nothing until the gradient mode.
        fog.mode = FogShaderSettings.Mode.Exponential;
        _world.Step(1 / 60.0);
        Assert.False(ShaderGlobals.IsKeywordEnabled(FogShaderSettings.FOG_LINEAR_GRADIENT_KEYWORD));
        Assert.Equal(FogMode.Exponential, settings.Mode);
        fog.vRangeEnd = 40f;
        _world.Step(1 / 60.0);
        // The vector still holds the old values while the dirty mark stays set, so the pending
        // change is not lost. Back in gradient mode it is published, with Z = -1 / 40.
        Assert.Equal(p, ShaderGlobals.GetVector(FogShaderSettings.FOG_GRADIENT_PARAMS_ID));
        Assert.True(fog.dirty.HasFlag(FogShaderSettings.Dirty.FogGradientParams));
        fog.mode = FogShaderSettings.Mode.LinearGradient;
        _world.Step(1 / 60.0);
        Assert.Equal(-1f / 40f, ShaderGlobals.GetVector(FogShaderSettings.FOG_GRADIENT_PARAMS_ID).Z, 6);
        fog.mode = FogShaderSettings.Mode.Off;
        _world.Step(1 / 60.0);
        Assert.False(settings.Enabled);
    }

    /// <summary>
    /// An intensity of 3 is stored as 2 and -1 as 0. The colour is multiplied by the stored value,
    /// while w is the larger of that value and 1, so with 0.5 the vector is (0.25, 0.125, 0.5, 1).
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, 2f)]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(-1f, 0f, 1f)]
    public void Ambient_intensity_clamps_to_2_and_its_w_is_at_least_1(float intensity, float stored, float w)
    {
        var settings = new SceneObject("Globals").AddComponent<GlobalShaderSettings>();
        settings.ambientLightColor = new Color(0.5f, 0.25f, 1f, 1f);
        settings.ambientLightIntensity = intensity;
        _world.Step(1 / 60.0);
        Assert.Equal(stored, settings.ambientLightIntensity);
        var ambient = ShaderGlobals.GetVector(GlobalShaderSettings.AMBIENT_LIGHT_COLOR);
        Assert.Equal(new Vector4(0.5f * stored, 0.25f * stored, stored, w), ambient, new Approx4(1e-6f));
        Assert.Equal(stored, ShaderGlobals.GetVector(GlobalShaderSettings.GLOBAL_INTENSITIES).X);
        Assert.True(ShaderGlobals.IsKeywordEnabled(GlobalShaderSettings.GLOBAL_SHADER_SETTINGS_KEYWORD));
    }

    [Fact]
    public void The_light_direction_points_towards_the_light_and_without_a_light_is_up()
    {
        var settings = new SceneObject("Globals").AddComponent<GlobalShaderSettings>();
        var sun = new SceneObject("Sun");
        // A pitch of 90 degrees turns the forward axis from +z to -y. The published direction is
        // the opposite of forward.
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0);
        settings.directionalLightTransform0 = sun.Transform;
        settings.directionalLightDiffuseIntensity0 = 5f;
        settings.directionalLightColor = new Color(1f, 0.5f, 0.25f, 1f);
        _world.Step(1 / 60.0);
        // The light shines down, so the direction towards it is up.
        Assert.Equal(new Vector4(0, 1, 0, 0), ShaderGlobals.GetVector(GlobalShaderSettings.DIRECTIONAL_LIGHT_DIR0), new Approx4(1e-5f));
        // The diffuse intensity of 5 is limited to 2 before it scales the colour: 2 * (1, 0.5,
        // 0.25), with the limited intensity itself in w.
        Assert.Equal(new Vector4(2f, 1f, 0.5f, 2f), ShaderGlobals.GetVector(GlobalShaderSettings.DIRECTIONAL_LIGHT_COLOR0), new Approx4(1e-6f));
        // Turning the light's transform touches no property of the settings, yet the next step
        // publishes the new direction: forward is now +x, so the light lies towards -x.
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0);
        _world.Step(1 / 60.0);
        Assert.Equal(new Vector4(-1, 0, 0, 0), ShaderGlobals.GetVector(GlobalShaderSettings.DIRECTIONAL_LIGHT_DIR0), new Approx4(1e-5f));
        settings.directionalLightTransform0 = null;
        _world.Step(1 / 60.0);
        Assert.Equal(new Vector4(0, 1, 0, 0), ShaderGlobals.GetVector(GlobalShaderSettings.DIRECTIONAL_LIGHT_DIR0));
        // A colour change below a squared distance of 1e-10 is not a change.
        Assert.Equal(GlobalShaderSettings.Dirty.None, settings.dirty);
        // The difference is 0.000001 in one channel, a squared distance of 1e-12 and so below the
        // threshold; the setter marks nothing as dirty.
        settings.ambientLightColor = new Color(0.2f + 1e-6f, 0.2f, 0.2f, 1f);
        Assert.Equal(GlobalShaderSettings.Dirty.None, settings.dirty);
        settings.Enabled = false;
        Assert.False(ShaderGlobals.IsKeywordEnabled(GlobalShaderSettings.GLOBAL_SHADER_SETTINGS_KEYWORD));
    }

    [Fact]
    public void Lightmap_bindings_are_written_and_the_initializer_removes_itself()
    {
        var go = new SceneObject("Tile");
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(Vector3.One);
        var renderer = go.AddComponent<MeshRenderer>();
        var holder = new SceneObject("Lightmaps");
        // The initializer does its work when it becomes active, so its holder is kept inactive
        // until the entries are assigned. The second one below is added to an active object and
        // runs at once with no entries.
        holder.SetActive(false);
        var initializer = holder.AddComponent<LmInitializer>();
        initializer.lightmapDatas = [new LmInitializer.LightmapData { renderer = renderer, lmIndex = 2, lmScaleOffset = new Vector4(0.5f, 0.25f, 0.1f, 0.2f) }];
        var empty = new SceneObject("Empty").AddComponent<LmInitializer>();
        holder.SetActive(true);
        // Removal is deferred, so the pending destroys have to be carried out before IsDestroyed
        // can be checked.
        _world.FlushDestroys();
        Assert.Equal(2, renderer.LightmapIndex);
        Assert.Equal(new Vector4(0.5f, 0.25f, 0.1f, 0.2f), renderer.LightmapScaleOffset);
        Assert.True(initializer.IsDestroyed);
        Assert.True(empty.IsDestroyed);
    }

    [Fact]
    public void A_lightmap_entry_without_a_renderer_binds_nothing_and_the_later_entries_are_still_bound()
    {
        var go = new SceneObject("Tile");
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(Vector3.One);
        var renderer = go.AddComponent<MeshRenderer>();
        var holder = new SceneObject("Lightmaps");
        holder.SetActive(false);
        var initializer = holder.AddComponent<LmInitializer>();
        // The entry without a renderer comes first, so the check on the second one shows that the
        // loop skips it and carries on instead of stopping.
        initializer.lightmapDatas = [new LmInitializer.LightmapData { renderer = null, lmIndex = 1 }, new LmInitializer.LightmapData { renderer = renderer, lmIndex = 3 }];
        holder.SetActive(true);
        _world.FlushDestroys();
        Assert.Equal(3, renderer.LightmapIndex);
        Assert.True(initializer.IsDestroyed);
    }

    /// <summary>
    /// The result is the logarithm to base 2, rounded down: 0x101 is 257, between 256 and 512, so
    /// 8. Zero has no set bit and gives 0, the same as 1, so a caller cannot tell the two apart by
    /// the result.
    /// </summary>
    [Theory]
    [InlineData(0u, 0)]
    [InlineData(1u, 0)]
    [InlineData(2u, 1)]
    [InlineData(3u, 1)]
    [InlineData(0x80u, 7)]
    [InlineData(0x101u, 8)]
    [InlineData(0x8000_0000u, 31)]
    [InlineData(0xFFFF_FFFFu, 31)]
    public void HighOrderBit_gives_the_highest_set_bit(uint n, int bit) => Assert.Equal(bit, GenerateStarfield.HighOrderBit(n));

    [Fact]
    public void The_starfield_renders_every_face_but_minus_y_once_and_hands_the_cube_to_the_renderer()
    {
        var go = new SceneObject("Sky");
        go.SetActive(false);
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(Vector3.One);
        var skyMaterial = new Material("Brask/Sky", "Sky");
        go.AddComponent<MeshRenderer>().SharedMaterial = skyMaterial;
        var starfield = go.AddComponent<GenerateStarfield>();
        starfield.starfield = new Material(GenerateStarfield.STARFIELD_SHADER, "Stars");
        // Layers 3 and 9 are captured. The stars are put on the highest of them, 9, which the test
        // reads back below; the sky object itself is on neither and is not drawn into its own
        // cube.
        starfield.cullingMask = new LayerMask((1 << 3) | (1 << 9));
        // A near distance of 0 is raised to 0.01 on activation. The star cube's scale of 0.022 is
        // 2.2 times that raised value.
        starfield.nearClipPlane = 0f;
        starfield.cubemapSize = GenerateStarfield.FaceSize._64;
        // A second object on a capture layer is baked too, over the stars.
        var moon = new SceneObject("Moon") { Layer = 3 };
        var moonMesh = Primitives.Sphere(2f);
        moonMesh.Name = "MoonMesh";
        moon.AddComponent<MeshFilter>().SharedMesh = moonMesh;
        moon.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit/Color", "Moon");
        // Activation bakes the cube at once, without a step. The mesh, both materials and the moon
        // have to be in place before this line to be part of the result.
        go.SetActive(true);
        var cube = starfield.cubmap!;
        Assert.Equal(64, cube.Width);
        Assert.Equal([1, 1, 1, 0, 1, 1], cube.RenderCount);
        Assert.Same(cube, MaterialCubeTextures.Get(skyMaterial, "_BgTex"));
        Assert.Equal(9, starfield.stars!.Layer);
        var stars = starfield.stars.GetComponent<MeshRenderer>()!;
        Assert.Equal((false, false, ReflectionProbeUsage.Off, LightProbeUsage.BlendProbes, MotionVectorGenerationMode.ForceNoMotion),
            (stars.CastShadows, stars.ReceiveShadows, stars.ReflectionProbeUsage, stars.LightProbeUsage, stars.MotionVectorGenerationMode));
        Assert.All(new[] { starfield.stars, starfield.captureCamera!.SceneObject }, o => Assert.Equal(HideFlags.HideAndDontSave, o.HideFlags));
        Assert.Null(SceneObject.FindFirst<Camera>());
        Assert.Equal([go.GetComponent<MeshRenderer>()!, moon.GetComponent<MeshRenderer>()!], SceneObject.FindAll<MeshRenderer>());
        Assert.Equal(0.01f, starfield.nearClipPlane);
        Assert.Equal(new Vector3(0.022f), starfield.stars.Transform.LocalScale, new Approx(1e-6f));
        // Five faces, each drawing the star cube, then with the depth cleared the moon in its colour.
        var meshes = _gpu.Calls.Where(c => c.StartsWith("mesh ", StringComparison.Ordinal)).ToList();
        Assert.Equal(10, meshes.Count);
        for (var face = 0; face < 5; face++)
        {
            Assert.Contains(GenerateStarfield.STARFIELD_SHADER, meshes[2 * face]);
            Assert.StartsWith("mesh MoonMesh Brask/Scene/CaptureColor", meshes[2 * face + 1]);
        }
        // A further step renders nothing more: the counts stay at one for the five captured faces
        // and zero for the face at index 3.
        _world.Step(1 / 60.0);
        Assert.Equal([1, 1, 1, 0, 1, 1], cube.RenderCount);

        starfield.Enabled = false;
        // Disabling undoes the hand-over: the material loses its cube texture and the cube's faces
        // are released. The local variable keeps the cube reachable for the last check.
        Assert.Null(MaterialCubeTextures.Get(skyMaterial, "_BgTex"));
        Assert.All(cube.Faces, f => Assert.False(f.IsCreated));
    }

    [Fact]
    public void Without_a_starfield_only_the_background_is_rendered_and_without_a_renderer_no_material_gets_it()
    {
        // The object is already active, so adding the component runs the capture at once, with its
        // starfield material still unset.
        var starfield = new SceneObject("Sky").AddComponent<GenerateStarfield>();
        Assert.NotNull(starfield.cubmap);
        Assert.Null(starfield.stars);
        Assert.DoesNotContain(_gpu.Calls, c => c.StartsWith("mesh ", StringComparison.Ordinal));
        // The log holds eleven full clears: five for the rendered faces, besides six others that
        // are subtracted here.
        Assert.Equal(5, _gpu.Calls.Count(c => c == "clear depth color") - 6);
        // Disabled, it has no camera to capture with.
        starfield.Enabled = false;
        Assert.Throws<NullReferenceException>(() => starfield.Capture(1));
    }

    /// <summary>
    /// Compares by the distance between the two vectors, not component by component, and a distance
    /// equal to the tolerance still passes. A NaN component makes the comparison false, so such a
    /// result fails the test.
    /// </summary>
    private sealed class Approx(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal but could hash differently, so one constant
        /// hash keeps the rule that equal values share a hash code. The two comparers below do the
        /// same.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class Approx2(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }

    private sealed class Approx4(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector4 v) => 0;
    }
}
