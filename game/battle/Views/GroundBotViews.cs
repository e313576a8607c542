using System.Numerics;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>
/// The walking bots' models, built from engine primitives: the target view's body and head moved under an animated
/// rig, with the bot animation, the two-body ragdoll, the state groups, the clip-event receiver and the bot sounds.
/// The controller is content data ("content/animators/GroundBot.json").
/// </summary>
public static class GroundBotViews
{
    public const string ControllerResource = "Brask.Content.Animators.GroundBot.json";
    public const string ModelName = "Model";
    public const string RigName = "Rig";

    /// <summary>The view templates (by their last path segment) that walk on the ground with this model.</summary>
    public static readonly IReadOnlySet<string> Kinds = new HashSet<string>(StringComparer.Ordinal)
    {
        "Joe", "Runner", "SimpleTank", "Exploder", "Boomer", "ExploderFM", "EnragedTank", "Dodger", "AcidSpitter",
    };

    static AnimatorController? s_controller;

    /// <summary>The ground bots' controller, read once from the embedded content.</summary>
    public static AnimatorController Controller => s_controller ??= ReadController();

    static AnimatorController ReadController()
    {
        var assembly = typeof(GroundBotViews).Assembly;
        using var stream = assembly.GetManifestResourceStream(ControllerResource)
            ?? throw new InvalidOperationException($"The game carries no animator controller \"{ControllerResource}\".");
        using var reader = new StreamReader(stream);
        try { return AnimatorControllerData.Read(reader.ReadToEnd()); }
        catch (FormatException e) { throw new InvalidOperationException($"The animator controller \"{ControllerResource}\" is not valid: {e.Message}", e); }
    }

    public static SceneObject CreateTemplate(string name)
    {
        var root = TargetBotView.CreateTemplate(name);
        var view = root.GetComponent<TargetBotView>()!;

        var model = SceneObject.CreateTemplate(ModelName);
        model.Transform.SetParent(root.Transform, false);
        var rig = SceneObject.CreateTemplate(RigName);
        rig.Transform.SetParent(model.Transform, false);
        var body = root.Transform.Find("Body")!;
        var head = root.Transform.Find("Head")!;
        body.SetParent(rig.Transform, false);
        head.SetParent(rig.Transform, false);
        view.head = head;

        var animator = model.AddComponent<Animator>();
        animator.Controller = Controller;
        animator.CullingMode = AnimatorCullingMode.CullUpdateTransforms;

        var eyes = SceneObject.CreateTemplate("RedEyes");
        eyes.Transform.SetParent(head, false);
        eyes.Transform.LocalPosition = new Vector3(0f, 0.04f, TargetBotView.HeadRadius * 0.85f);
        eyes.AddComponent<MeshFilter>().SharedMesh = Primitives.Sphere(0.06f);
        eyes.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = new Color(1f, 0.05f, 0.05f) };
        eyes.SetActive(false);

        var mouth = SceneObject.CreateTemplate("SpitBone");
        mouth.Transform.SetParent(head, false);
        mouth.Transform.LocalPosition = new Vector3(0f, -0.05f, TargetBotView.HeadRadius);

        var animation = model.AddComponent<PveBotAnimation>();
        animation._animator = animator;
        animation._redEyes = eyes;
        animation._spitBone = mouth.Transform;

        var bodyRb = Body(body.SceneObject, 40f);
        var headRb = Body(head.SceneObject, 5f);
        // The head hangs on the body in the ragdoll until a decapitation frees it.
        head.SceneObject.AddComponent<CharacterJoint>().ConnectedBody = bodyRb;
        var death = model.AddComponent<PveBotDeathAnimation>();
        death._animator = animator;
        death._rigidbodies = new[] { bodyRb, headRb };
        death._relaxTransforms = new[] { rig.Transform };
        death.pelvis = bodyRb;
        death.hitForce = 2f;

        model.AddComponent<AnimationStatesManager>()._animator = animator;
        model.AddComponent<Animation3PEventsHandler>();
        var sfx = model.AddComponent<BotCharacterFX>();
        sfx.hitSFX = "sfx_bot_hit";
        sfx.dealingDamageSFX = "sfx_bot_attack";
        sfx.deathSFX = "";
        return root;
    }

    static Rigidbody Body(SceneObject part, float mass)
    {
        var rb = part.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = true;
        return rb;
    }
}
