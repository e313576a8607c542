using System.Numerics;
using Brask.Game.App.Root;
using Brask.Game.Graphics.Effects;
using Platform.Engine;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;
using static Brask.Game.Graphics.Previews.PreviewObjects;

namespace Brask.Game.Graphics.Previews;

/// <summary>
/// The preview harness scenes, each a camera and its harness component with sample data, run by the engine's own
/// frame loop as the game's scenes are: "mission-result" and "stage-cleared" show their screen on any key or button,
/// "death-dissolve" dissolves and restores two stand-in models, "collisions" logs a falling crate's contacts,
/// "compression" is the empty marker scene and "debug-root" replaces itself by the debug launcher's scene.
/// </summary>
public static class HarnessPreviews
{
    public static readonly IReadOnlyDictionary<string, Action<World>> Scenes = new Dictionary<string, Action<World>>(StringComparer.Ordinal)
    {
        ["mission-result"] = MissionResult,
        ["stage-cleared"] = StageCleared,
        ["death-dissolve"] = DeathDissolve,
        ["collisions"] = Collisions,
        ["compression"] = world => Harness<TestCompression>(Camera()),
        ["debug-root"] = DebugRoot,
    };

    private static RuntimeGameProperties Properties() => new() { referenceXml = EmbeddedReference.ReadBytes() };

    private static Camera Camera()
    {
        var camera = new SceneObject("HarnessCamera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.16f, 0.18f, 0.22f);
        camera.Transform.Position = new Vector3(0, 1.5f, -4f);
        camera.Tag = Platform.Engine.Rendering.Camera.MainCameraTag;
        var light = new SceneObject("HarnessLight").AddComponent<Light>();
        light.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.8f, 0f);
        return camera;
    }

    // Set up while inactive, so the harness starts with its values in place.
    private static T Harness<T>(Camera camera, Action<T>? setUp = null) where T : Behaviour, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.SetActive(false);
        var harness = obj.AddComponent<T>();
        setUp?.Invoke(harness);
        obj.SetActive(true);
        return harness;
    }

    private static void MissionResult(World world)
    {
        var camera = Camera();
        Harness<MissionResultScreenTest>(camera, h =>
        {
            h.runtimeGameProperties = Properties();
            h._worldCamera = camera;
            h._delayBeforeShow = 1f;
            (h._win, h._newBest, h._region, h._stage) = (true, true, 1, 3);
            (h._oldLevel, h._oldFraction, h._newLevel, h._newFraction) = (4, 0.3f, 5, 0.6f);
            h._rewards = [new MissionResultScreenTest.Reward { Name = "sc", Value = 250 }];
        });
    }

    private static void StageCleared(World world)
    {
        var camera = Camera();
        Harness<StageClearedTest>(camera, h =>
        {
            h.runtimeGameProperties = Properties();
            h._worldCamera = camera;
        });
    }

    // Two boxes stand in for bot models: the harness works on whatever renderers the models under its root hold.
    private static void DeathDissolve(World world)
    {
        var camera = Camera();
        var mobs = new SceneObject("Mobs");
        foreach (var (name, x) in new[] { ("Mob A", -1.2f), ("Mob B", 1.2f) })
        {
            var mob = Box(name, new Vector3(x, 1f, 2f), new Vector3(1f, 2f, 1f), new Color(0.7f, 0.45f, 0.3f));
            mob.Transform.SetParent(mobs.Transform, true);
        }
        Harness<DeathDissolveTest>(camera, h =>
        {
            h._runtimeGameProperties = Properties();
            h._mobs = mobs.Transform;
        });
    }

    // A crate falls onto a floor: the harness on the crate logs each contact.
    private static void Collisions(World world)
    {
        Camera();
        var floor = Box("Floor", new Vector3(0, -0.05f, 3f), new Vector3(8f, 0.1f, 8f), new Color(0.4f, 0.45f, 0.4f));
        floor.AddComponent<BoxCollider>().Size = new Vector3(8f, 0.1f, 8f);
        var crate = Box("Crate", new Vector3(0, 2f, 3f), Vector3.One, new Color(0.6f, 0.5f, 0.3f));
        crate.SetActive(false);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<TestCollisions>();
        crate.SetActive(true);
    }

    private static void DebugRoot(World world)
    {
        Brask.Game.Debug.DebugHost.RegisterScenes(world, isDevelopmentBuild: true);
        Harness<DebugRootGameplay>(Camera());
    }
}
