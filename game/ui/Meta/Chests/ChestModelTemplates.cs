using System.Numerics;
using Brask.Game.Battle.Views;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Ui.Meta.Chests;

/// <summary>
/// The model stage and the chest models, built in code from simple shapes: a box with a hinged lid, metal bands and
/// a lock, in the chest's colours. With no settings asset the camera sits at the slot's origin looking ahead, so the
/// models stand a little in front of it.
/// </summary>
public static class ChestModelTemplates
{
    public const string ControllerResource = "Brask.Content.Animators.Chest.json";
    public const string StageResource = "TrellCollection";

    private static AnimatorController? s_controller;

    public static AnimatorController Controller => s_controller ??= GroundBotViews.ReadController(ControllerResource);

    /// <summary>The chest models by the resource name the chest records give, with wood, trim and lock colours.</summary>
    public static readonly (string Path, Color Wood, Color Trim)[] Chests =
    {
        ("chest_model_wood", new Color(0.55f, 0.34f, 0.16f), new Color(0.35f, 0.33f, 0.30f)),
        // Silver stays below white when lit, so it never reads as text on the hub.
        ("chest_model_silver", new Color(0.36f, 0.39f, 0.45f), new Color(0.55f, 0.57f, 0.62f)),
        ("chest_model_gold", new Color(0.50f, 0.18f, 0.14f), new Color(0.98f, 0.80f, 0.25f)),
    };

    public static void EnsureRegistered(ResourceRegistry registry)
    {
        if (!registry.Contains(StageResource)) registry.Register(StageResource, Stage);
        foreach (var (path, wood, trim) in Chests)
            if (!registry.Contains(path)) registry.Register(path, () => Chest(path, wood, trim));
    }

    private static SceneObject Stage()
    {
        var stage = SceneObject.CreateTemplate("TrellCollection");
        var sun = SceneObject.CreateTemplate("Directional Light");
        sun.Transform.SetParent(stage.Transform, false);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1f;
        light.Color = new Color(1f, 0.96f, 0.9f);
        return stage;
    }

    private static SceneObject Chest(string name, Color wood, Color trim)
    {
        var chest = SceneObject.CreateTemplate(name);
        var animator = chest.AddComponent<Animator>();
        animator.Controller = Controller;
        // Turned a little and tipped towards the camera so the front, one side and the lid show.
        var rig = Part(chest.Transform, "Rig", new Vector3(0, -0.35f, 2.6f), null, wood);
        rig.LocalRotation = QuaternionMath.Euler(-18, 200, 0);
        const float w = 1.1f, h = 0.55f, d = 0.7f, lidH = 0.28f;
        Part(rig, "Body", new Vector3(0, 0, 0), Primitives.Box(new Vector3(w, h, d)), wood);
        Part(rig, "Band Left", new Vector3(-w * 0.3f, 0, 0), Primitives.Box(new Vector3(0.1f, h + 0.02f, d + 0.02f)), trim);
        Part(rig, "Band Right", new Vector3(w * 0.3f, 0, 0), Primitives.Box(new Vector3(0.1f, h + 0.02f, d + 0.02f)), trim);
        // The hinge runs along the top back edge; the lid reaches forward from it.
        var lid = Part(rig, "Lid", new Vector3(0, h / 2, d / 2), null, wood);
        Part(lid, "Lid Box", new Vector3(0, lidH / 2, -d / 2), Primitives.Box(new Vector3(w + 0.04f, lidH, d + 0.04f)), Darker(wood, 0.85f));
        Part(lid, "Lid Band Left", new Vector3(-w * 0.3f, lidH / 2, -d / 2), Primitives.Box(new Vector3(0.1f, lidH + 0.02f, d + 0.06f)), trim);
        Part(lid, "Lid Band Right", new Vector3(w * 0.3f, lidH / 2, -d / 2), Primitives.Box(new Vector3(0.1f, lidH + 0.02f, d + 0.06f)), trim);
        Part(lid, "Lock", new Vector3(0, 0, -d - 0.03f), Primitives.Box(new Vector3(0.18f, 0.22f, 0.06f)), new Color(0.95f, 0.78f, 0.25f));
        return chest;
    }

    private static Transform Part(Transform parent, string name, Vector3 position, Mesh? mesh, Color color)
    {
        var part = SceneObject.CreateTemplate(name);
        part.Transform.SetParent(parent, false);
        part.Transform.LocalPosition = position;
        if (mesh is not null)
        {
            part.AddComponent<MeshFilter>().SharedMesh = mesh;
            part.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = color };
        }
        return part.Transform;
    }

    private static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
