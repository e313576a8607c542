using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R = Raylib_cs;

namespace Platform.Raylib.Tests.UI;

/// <summary>
/// The scene's opaque meshes drawn nearest first with the trimmed lit stages give the picture of the given order
/// drawn with the full stage: ties between coplanar meshes, a see-through mesh in the opaque queue, textures,
/// vertex colours, a dissolve, unlit materials and both kinds of light.
/// </summary>
public sealed class DrawOrderWindowTests : IDisposable
{
    private const int Width = 320, Height = 180;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-draw-order-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static MeshRenderer Add(string name, Mesh mesh, Vector3 at, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>A world with a camera looking down at the origin from behind, a sun and a lamp.</summary>
    private static World LitScene(Vector3 eye, float pitch, Vector3 lampAt)
    {
        var world = new World();
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.SetPositionAndRotation(eye, QuaternionMath.Euler(pitch, 0, 0));
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.2f, 0.3f, 0.4f);
        new SceneObject("Sun").AddComponent<Light>().Type = LightType.Directional;
        var lamp = new SceneObject("Lamp").AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Range = 8;
        lamp.Color = new Color(1, 0.6f, 0.3f);
        lamp.Transform.Position = lampAt;
        world.Rendering.AmbientLight = new Color(0.2f, 0.2f, 0.2f);
        return world;
    }

    // The picture drawn in the given order with the full stage, or nearest first with the trimmed stages.
    private R.Color[] Picture(RaylibRenderer renderer, World world, bool asGiven, string name)
    {
        renderer.DrawsAsGiven = asGiven;
        var shot = Path.Combine(_dir, $"{name}-{asGiven}.png");
        renderer.ScreenshotPath = shot;
        renderer.Render(world);
        return Screenshots.Pixels(shot, Width, Height);
    }

    private static void AssertSame(R.Color[] expected, R.Color[] actual)
    {
        var differing = Enumerable.Range(0, expected.Length).Where(i => !expected[i].Equals(actual[i])).ToList();
        Assert.True(differing.Count == 0,
            $"{differing.Count} pixels differ, the first at ({differing.FirstOrDefault() % Width}, {differing.FirstOrDefault() / Width})");
    }

    [WindowFact]
    public void Nearest_first_with_trimmed_stages_draws_the_picture_of_the_given_order()
    {
        using var world = LitScene(new Vector3(0, 3, -6), 25, new Vector3(1, 2, 0));

        var checker = new Texture2D(4, 4, "Checker");
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++) checker.SetPixel(x, y, (x + y) % 2 == 0 ? Color.White : new Color(0.3f, 0.8f, 0.3f));
        checker.Apply();
        // Far ones first, so that the nearest-first order differs from the given one.
        Add("Floor", Primitives.Plane(8, 8, 4), new Vector3(0, 0, 2), new Material { Color = new Color(0.7f, 0.7f, 0.7f) });
        // Coplanar with the floor and given after it: the floor wins where they tie.
        Add("Patch", Primitives.Plane(3, 3, 1), new Vector3(-1, 0, 1), new Material { Color = new Color(0.9f, 0.1f, 0.1f) });
        Add("Wall", Primitives.Box(new Vector3(8, 3, 0.5f)), new Vector3(0, 1.5f, 6), new Material { MainTexture = checker });
        var dots = Primitives.Sphere(0.8f);
        dots.Colors = dots.Vertices.Select(v => new Color(0.5f + v.X * 0.5f, 0.5f, 0.5f - v.X * 0.5f)).ToArray();
        Add("Dotted", dots, new Vector3(-2, 1, 3), new Material());
        var dissolving = new Material("Brask/Dissolve");
        dissolving.SetFloat("_Dissolve", 0.4f);
        Add("Dissolving", Primitives.Capsule(0.5f, 2f), new Vector3(2, 1, 3), dissolving);
        // See-through in the opaque queue: it shows what was drawn before it.
        Add("Veil", Primitives.Box(new Vector3(1.5f, 1.5f, 0.2f)), new Vector3(0, 1, 0), new Material { Color = new Color(1, 1, 1, 0.5f) });
        Add("Near", Primitives.Box(), new Vector3(0.5f, 0.5f, -2), new Material("Unlit/Color") { Color = new Color(0.1f, 0.2f, 0.9f) });

        using var window = DesktopWindow.TryOpen("Draw order window test", Width, Height, out var error);
        Assert.True(window is not null, error);
        using var renderer = new RaylibRenderer();
        world.Step(1 / 60.0);
        // Twice each: the first frame uploads the textures, which the order then knows to be opaque.
        Picture(renderer, world, true, "order");
        var given = Picture(renderer, world, true, "order");
        Picture(renderer, world, false, "order");
        var ordered = Picture(renderer, world, false, "order");
        Assert.True(given.Distinct().Count() > 50, "the scene draws a picture of many colours");
        AssertSame(given, ordered);
    }

    [WindowFact]
    public void Alike_meshes_drawn_together_give_the_picture_of_each_drawn_alone()
    {
        using var world = LitScene(new Vector3(0, 4, -7), 30, new Vector3(-1, 2, 1));

        var crate = Primitives.Box(new Vector3(0.8f, 0.8f, 0.8f));
        var wood = new Material { Color = new Color(0.7f, 0.5f, 0.3f) };
        // Tiles alike but each with a material of its own: one draw still serves them.
        var tile = Primitives.Plane(2, 2, 1);
        for (var x = -2; x <= 2; x++)
            for (var z = 0; z <= 3; z++)
                Add($"Tile {x} {z}", tile, new Vector3(x * 2, 0, z * 2), new Material { Color = (x + z) % 2 == 0 ? new Color(0.6f, 0.6f, 0.6f) : new Color(0.4f, 0.4f, 0.45f) });
        for (var i = 0; i < 8; i++)
        {
            var c = Add($"Crate {i}", crate, new Vector3(-3.5f + i, 0.4f, 1 + i % 3 * 1.5f), wood);
            c.Transform.Rotation = QuaternionMath.Euler(0, i * 20, 0);
            c.Transform.LocalScale = new Vector3(1, 1 + i % 2 * 0.5f, 1);
        }
        // Two crates that meet, with a red box between them in the given order: they keep their order around it.
        Add("Stacked", crate, new Vector3(0, 1.2f, 1), wood);
        Add("Between", Primitives.Box(new Vector3(0.5f, 0.5f, 0.5f)), new Vector3(0.2f, 1.4f, 0.9f), new Material { Color = new Color(0.9f, 0.1f, 0.1f) });
        Add("Stacked again", crate, new Vector3(0.3f, 1.6f, 1.1f), wood);

        using var window = DesktopWindow.TryOpen("Draw together window test", Width, Height, out var error);
        Assert.True(window is not null, error);
        using var renderer = new RaylibRenderer();
        world.Step(1 / 60.0);
        Picture(renderer, world, true, "together");
        var alone = Picture(renderer, world, true, "together");
        var aloneDraws = renderer.LastMeshDraws;
        Assert.Equal(0, renderer.LastInstancedDraws);
        Picture(renderer, world, false, "together");
        var together = Picture(renderer, world, false, "together");
        Assert.True(renderer.LastInstancedDraws >= 2 && renderer.LastMeshDraws < aloneDraws / 3,
            $"alike meshes go together: {renderer.LastMeshDraws} draws ({renderer.LastInstancedDraws} of several meshes) against {aloneDraws}");
        AssertSame(alone, together);

        // Drawing them together and laying a kept interface over them add nothing to what a steady frame allocates.
        // The middle of ten frames is the steady one: a one-off allocation of the runtime's own lands in some frame.
        long Allocated(bool asGiven)
        {
            renderer.DrawsAsGiven = asGiven;
            var frames = new long[10];
            for (var i = 0; i < frames.Length; i++)
            {
                world.Step(1 / 60.0);
                var before = GC.GetAllocatedBytesForCurrentThread();
                renderer.Render(world);
                frames[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Array.Sort(frames);
            return frames[frames.Length / 2];
        }
        var plain = Allocated(asGiven: true);
        var canvas = UiObjects.CreateCanvas("Hud");
        UiObjects.Create("Panel", canvas.RectTransform).Stretch(10, 10, 200, 120).SceneObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.5f);
        Allocated(asGiven: false);
        Assert.Equal(plain, Allocated(asGiven: false));
        Assert.False(renderer.LastInterfaceDrawn);
        Assert.True(renderer.LastInstancedDraws >= 2);
    }
}
