/*
 * Builds a small scene in code: Build makes the camera, a sun and a point lamp, then gets each
 * solid from Shape, which gives it a material of its own. The floor alone also takes a texture,
 * filled texel by texel in Checker. Two behaviours run afterwards: Spinner turns the box, and
 * FpsCounter rewrites the text that hangs from the camera.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Host;

/// <summary>What the window shows until the game's own scenes exist: a lit floor, a few primitives and a frames-per-second line.</summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 4, -9);
        camera.Transform.LookAt(new Vector3(0, 0.8f, 0));
        var cam = camera.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.36f, 0.52f, 0.72f);
        cam.FieldOfView = 60f;

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.9f;

        var lamp = new SceneObject("Lamp");
        lamp.Transform.Position = new Vector3(-3, 2, -1);
        var point = lamp.AddComponent<Light>();
        point.Type = LightType.Point;
        point.Color = new Color(1f, 0.6f, 0.3f);
        point.Intensity = 1.2f;
        point.Range = 8f;

        var floor = Shape("Floor", Primitives.Plane(20, 20, 20), new Color(0.55f, 0.58f, 0.52f), Vector3.Zero);
        // Shape has just added the renderer and its material, so neither is null here, and the
        // texture reaches no other solid.
        floor.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture = Checker(64, 8);
        Shape("Box", Primitives.Box(), new Color(0.85f, 0.30f, 0.25f), new Vector3(-2.5f, 0.5f, 0)).AddComponent<Spinner>();
        Shape("Sphere", Primitives.Sphere(), new Color(0.25f, 0.55f, 0.90f), new Vector3(0, 0.5f, 1.5f));
        Shape("Capsule", Primitives.Capsule(), new Color(0.95f, 0.80f, 0.25f), new Vector3(2.5f, 1f, 0));
        Shape("Cylinder", Primitives.Cylinder(), new Color(0.35f, 0.80f, 0.45f), new Vector3(0, 1f, -1.5f)).Transform.LocalScale = new Vector3(1, 0.5f, 1);

        // The frames line rides with the camera at its upper-left corner.
        var fps = new SceneObject("Fps");
        fps.Transform.SetParent(camera.Transform, worldPositionStays: false);
        // Camera space: one unit ahead, a 60 degree vertical view reaches tan 30° ≈ 0.58 up, so
        // 0.54 lies just under the top edge. A narrower FieldOfView would push the line out of
        // sight.
        fps.Transform.LocalPosition = new Vector3(-0.98f, 0.54f, 1f);
        var text = fps.AddComponent<TextMesh>();
        text.CharacterSize = 0.04f;
        text.FontSize = 10;
        text.Color = Color.White;
        // FpsCounter looks up its TextMesh once, in Awake, so the text is added before it.
        fps.AddComponent<FpsCounter>();
    }

    /// <summary>A two-tone checker board, <paramref name="cells"/> squares a side.</summary>
    private static Texture2D Checker(int size, int cells)
    {
        var texture = new Texture2D(size, size, "Checker");
        // Whole texels per square: 64 / 8 gives 8, so texel (8, 0) has 1 + 0, odd, and takes the
        // darker tone. More cells than texels would make this 0 and the divisions below throw.
        var cell = size / cells;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                texture.SetPixel(x, y, (x / cell + y / cell) % 2 == 0 ? new Color(0.9f, 0.9f, 0.9f) : new Color(0.7f, 0.7f, 0.7f));
        texture.Apply();
        return texture;
    }

    private static SceneObject Shape(string name, Mesh mesh, Color color, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material { Name = name, Color = color };
        return o;
    }
}
