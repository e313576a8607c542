/*
 * Tests the data side of rendering without drawing: camera projection, the world's camera and
 * renderer lists, primitive and custom meshes, materials, and the order of stacked cameras.
 * Components join the lists of the World made for the test, so it must exist before the helpers
 * MakeCamera and Make run. Disabling, deactivating or destroying a camera shows up the next time
 * the lists are read. The expected pixel values rest on the screen size set in the constructor.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Platform.Engine.Tests;

public sealed class RenderModelTests : IDisposable
{
    private readonly World _world = new();

    public RenderModelTests()
    {
        // At 800 by 600 the centre is pixel (400, 300), which the projection tests use as
        // literals.
        _world.Screen.Width = 800;
        _world.Screen.Height = 600;
    }

    public void Dispose() => _world.Dispose();

    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool ortho = false)
    {
        var o = new SceneObject("cam");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var c = o.AddComponent<Camera>();
        c.Orthographic = ortho;
        return c;
    }

    /// <summary>
    /// The last row turns the camera 90 degrees about Y, so it looks along +X and sees the point at
    /// depth 4.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, Vector3> Points => new()
    {
        { Vector3.Zero, Vector3.Zero, false, new(0, 0, 5) },
        { new(1, 2, 3), new(10, 30, 0), false, new(2, 1, 9) },
        { new(0, 5, -10), new(20, 0, 0), false, new(-3, 0, 0) },
        { Vector3.Zero, new(0, 90, 0), true, new(4, 1, 2) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_and_screen_points_round_trip(Vector3 camPos, Vector3 camEuler, bool ortho, Vector3 world)
    {
        var cam = MakeCamera(camPos, camEuler, ortho);
        var screen = cam.WorldToScreenPoint(world);
        // The screen point's Z carries the depth, without which the way back would have no unique
        // answer.
        Approx.Equal(world, cam.ScreenToWorldPoint(screen), 1e-3f);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The ray passes through the point.
        var t = Vector3.Dot(world - ray.Origin, ray.Direction);
        // For a unit direction the dot product is the distance along the ray, so the point comes
        // back only if it lies on the ray.
        Approx.Equal(world, ray.GetPoint(t), 1e-3f);
    }

    [Fact]
    public void The_left_handed_view_puts_right_on_the_right_and_up_at_the_top()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Approx.Equal(new Vector3(400, 300, 10), centre);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 400);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y > 300);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -10)).Z < 0, "behind the camera has negative depth");
        var ray = cam.ScreenPointToRay(new Vector2(400, 300));
        Approx.Equal(Vector3.UnitZ, ray.Direction);
        // Rays start 0.3 ahead of the camera, not at its position.
        Approx.Equal(new Vector3(0, 0, 0.3f), ray.Origin);

        // The top edge of the screen is half the field of view up.
        var top = cam.ScreenPointToRay(new Vector2(400, 600));
        Approx.Equal(30f, VectorMath.Angle(Vector3.UnitZ, top.Direction), 1e-2f);
    }

    [Fact]
    public void Viewport_rectangle_maps_into_its_pixels()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The rectangle is in fractions of the screen: x = 0.5 * 800 = 400, width 400, height 0.5
        // * 600 = 300. Its centre, (600, 150), is where a point straight ahead lands.
        cam.Rect = new Rect(0.5f, 0, 0.5f, 0.5f);
        Assert.Equal(new Rect(400, 0, 400, 300), cam.PixelRect);
        Approx.Equal(new Vector3(600, 150, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
        Approx.Equal(400f / 300f, cam.Aspect);
    }

    [Fact]
    public void Cameras_come_in_depth_order_and_only_while_enabled_and_live()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        a.Depth = 5;
        var b = MakeCamera(Vector3.Zero, Vector3.Zero);
        b.Depth = -1;
        b.SceneObject.Tag = Camera.MainCameraTag;
        var c = MakeCamera(Vector3.Zero, Vector3.Zero);
        c.Depth = 5;
        // Sorted by rising depth; a and c tie at 5 and keep the order in which they were made.
        Assert.Equal([b, a, c], _world.Rendering.Cameras);
        Assert.Same(b, Camera.Main);
        a.Enabled = false;
        // b carries the main camera tag, so once its object is inactive Camera.Main has nothing to
        // return.
        b.SceneObject.SetActive(false);
        Assert.Equal([c], _world.Rendering.Cameras);
        Assert.Null(Camera.Main);
        EngineObject.DestroyImmediate(c.SceneObject);
        Assert.Empty(_world.Rendering.Cameras);
        a.Enabled = true;
        Assert.Equal([a], _world.Rendering.Cameras);

        var mask = LayerMask.Everything.Without(3);
        a.CullingMask = mask;
        Assert.False(a.Draws(3));
        Assert.True(a.Draws(0));
    }

    public static TheoryData<string, Func<Mesh>> Shapes => new()
    {
        { "box", () => Primitives.Box() },
        { "sphere", () => Primitives.Sphere() },
        { "capsule", () => Primitives.Capsule() },
        { "cylinder", () => Primitives.Cylinder() },
        { "plane", () => Primitives.Plane() },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitive_triangles_face_outwards_and_sizes_match(string name, Func<Mesh> make)
    {
        var mesh = make();
        Assert.True(mesh.Triangles.Length >= 6, name);
        var centre = mesh.Bounds.Center;
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[t]];
            var b = mesh.Vertices[mesh.Triangles[t + 1]];
            var c = mesh.Vertices[mesh.Triangles[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // For the closed shapes, outward runs from the centre to the triangle's midpoint,
            // which works because they are convex. In the flat plane that vector would lie in the
            // surface and give a dot product of 0, so up is used.
            var outward = name == "plane" ? Vector3.UnitY : (a + b + c) / 3 - centre;
            // The strict comparison also rejects a triangle without area, whose cross product is
            // zero.
            Assert.True(Vector3.Dot(face, outward) > 0, $"{name} triangle {t / 3} faces inwards");
        }
        var expected = name switch
        {
            "box" => Vector3.One,
            "sphere" => Vector3.One,
            "capsule" or "cylinder" => new Vector3(1, 2, 1),
            _ => new Vector3(10, 0, 10),
        };
        Approx.Equal(expected, mesh.Bounds.Size, 1e-2f);
    }

    [Fact]
    public void Custom_meshes_check_their_indices_and_get_normals()
    {
        // The winding sets the normal: Z cross X is +Y, so this order of corners faces up.
        var mesh = Mesh.FromVertices([Vector3.Zero, Vector3.UnitZ, Vector3.UnitX], [0, 1, 2]);
        Approx.Equal(Vector3.UnitY, mesh.Normals[0]);
        // Three vertices allow indices 0 to 2, so 3 is refused on assignment; the next line is
        // refused because two indices make no triangle.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
    }

    [Fact]
    public void Per_instance_materials_leave_the_shared_one_alone()
    {
        var shared = new Material("Unlit/Color") { Color = Color.Red };
        shared.SetFloat("_Glossiness", 0.5f);
        var o1 = new SceneObject("a");
        var r1 = o1.AddComponent<MeshRenderer>();
        r1.SharedMaterial = shared;
        var o2 = new SceneObject("b");
        var r2 = o2.AddComponent<MeshRenderer>();
        r2.SharedMaterial = shared;

        // Reading Material gives the renderer a copy of its own, and SharedMaterial then returns
        // that copy. Later reads return the same object, so the edit stays on r1.
        r1.Material!.Color = Color.Blue;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Color.Blue, r1.SharedMaterial!.Color);
        Assert.Same(r1.Material, r1.Material);
        Assert.Same(shared, r2.SharedMaterial);
        Assert.Equal("Unlit/Color", r1.Material.ShaderName);
        Assert.Equal(0.5f, r1.Material.GetFloat("_Glossiness"));
        Assert.Equal(2, _world.Rendering.Renderers.Count);

        var copy = EngineObject.Instantiate(o1);
        Assert.Equal(3, _world.Rendering.Renderers.Count);
        // The clone must make another copy before turning green, or r1 would change with it.
        copy.GetComponent<MeshRenderer>()!.Material!.Color = Color.Green;
        Assert.Equal(Color.Blue, r1.SharedMaterial.Color);
    }
}

public sealed class CameraStackTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private static Camera Make(string name, float depth, CameraRenderType type = CameraRenderType.Base)
    {
        var c = new SceneObject(name).AddComponent<Camera>();
        c.Depth = depth;
        c.RenderType = type;
        return c;
    }

    [Fact]
    public void Bases_draw_by_depth_each_followed_by_its_enabled_overlays()
    {
        var background = Make("background", 0);
        var env = Make("env", 5, CameraRenderType.Overlay);
        var hud = Make("hud", -3, CameraRenderType.Overlay);
        var stray = Make("stray", 1, CameraRenderType.Overlay);
        var menu = Make("menu", 10);
        // Overlays draw in stack order, whatever their depth: env has 5 and hud -3. hud is listed
        // twice and so appears twice, while stray is in no stack and is left out.
        background.Stack.AddRange([env, hud, hud]);
        Assert.Equal(["background", "env", "hud", "hud", "menu"], _world.Rendering.DrawOrder().Select(p => p.Camera.SceneObject.Name));
        Assert.DoesNotContain(_world.Rendering.DrawOrder(), p => p.Camera == stray);

        // The test does not take the overlays off the stack; a disabled and a destroyed one must
        // drop out of the draw order by themselves.
        hud.Enabled = false;
        EngineObject.DestroyImmediate(env.SceneObject);
        Assert.Equal(["background", "menu"], _world.Rendering.DrawOrder().Select(p => p.Camera.SceneObject.Name));
        Assert.All(_world.Rendering.DrawOrder(), p => Assert.False(p.IsOverlay));
    }
}
