using System.Numerics;
using Brask.Game.Battle.Views.ThirdPerson;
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
    public static AnimatorController Controller => s_controller ??= ReadController(ControllerResource);

    /// <summary>An animator controller carried as embedded content data.</summary>
    public static AnimatorController ReadController(string resource)
    {
        var assembly = typeof(GroundBotViews).Assembly;
        using var stream = assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The game carries no animator controller \"{resource}\".");
        using var reader = new StreamReader(stream);
        try { return AnimatorControllerData.Read(reader.ReadToEnd()); }
        catch (FormatException e) { throw new InvalidOperationException($"The animator controller \"{resource}\" is not valid: {e.Message}", e); }
    }

    /// <summary>The dodger dodges with its own animation component; the others walk with the common one.</summary>
    public static SceneObject CreateTemplate(string name) =>
        name == "Dodger" ? CreateDodger(name) : CreateTemplate<PveBotAnimation>(name);

    /// <summary>The walking model with <typeparamref name="TAnimation"/> as its animation component.</summary>
    public static SceneObject CreateTemplate<TAnimation>(string name, AnimatorController? controller = null) where TAnimation : PveBotAnimation, new()
    {
        var root = BotBodyTemplate.CreateTemplate(name);
        var view = root.GetComponent<ThirdPersonView>()!;

        var model = SceneObject.CreateTemplate(ModelName);
        model.Transform.SetParent(root.Transform, false);
        var rig = SceneObject.CreateTemplate(RigName);
        rig.Transform.SetParent(model.Transform, false);
        var body = root.Transform.Find("Body")!;
        var head = root.Transform.Find("Head")!;
        body.SetParent(rig.Transform, false);
        head.SetParent(rig.Transform, false);
        view.chainLightningNode = head;

        var animator = model.AddComponent<Animator>();
        animator.Controller = controller ?? Controller;
        animator.CullingMode = AnimatorCullingMode.CullUpdateTransforms;

        var eyes = SceneObject.CreateTemplate("RedEyes");
        eyes.Transform.SetParent(head, false);
        eyes.Transform.LocalPosition = new Vector3(0f, 0.04f, BotBodyTemplate.HeadRadius * 0.85f);
        eyes.AddComponent<MeshFilter>().SharedMesh = Primitives.Sphere(0.06f);
        eyes.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = new Color(1f, 0.05f, 0.05f) };
        eyes.SetActive(false);

        var mouth = SceneObject.CreateTemplate("SpitBone");
        mouth.Transform.SetParent(head, false);
        mouth.Transform.LocalPosition = new Vector3(0f, -0.05f, BotBodyTemplate.HeadRadius);

        var animation = model.AddComponent<TAnimation>();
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
        view.botCharacterSfx = sfx;
        sfx.hitSFX = "sfx_bot_hit";
        sfx.dealingDamageSFX = "sfx_bot_attack";
        sfx.deathSFX = "";
        return root;
    }

    static SceneObject CreateDodger(string name)
    {
        var root = CreateTemplate<DodgerBotAnimation>(name);
        var model = root.Transform.Find(ModelName)!;
        var animation = model.SceneObject.GetComponent<DodgerBotAnimation>()!;
        animation._dodgeRightParticleFX = DodgeTrail(model, "DodgeRightFX", -1f);
        animation._dodgeLeftParticleFX = DodgeTrail(model, "DodgeLeftFX", 1f);
        return root;
    }

    // The streak left behind a dodge: it trails on the side the bot moves away from.
    static ParticleSystem DodgeTrail(Transform model, string name, float side)
    {
        var fx = SceneObject.CreateTemplate(name);
        fx.Transform.SetParent(model, false);
        fx.Transform.LocalPosition = new Vector3(side * BotBodyTemplate.BodyRadius, BotBodyTemplate.BodyHeight * 0.5f, 0f);
        var particles = fx.AddComponent<ParticleSystem>();
        particles.playOnAwake = false;
        particles.loop = true;
        particles.duration = 1f;
        particles.emissionRate = 40f;
        particles.startLifetime = 0.35f;
        particles.startSpeed = 0.5f;
        particles.startSize = 0.18f;
        particles.startColor = new Color(0.6f, 0.85f, 1f, 0.8f);
        particles.shapeType = ParticleShapeType.Sphere;
        particles.shapeRadius = 0.3f;
        particles.simulationSpace = ParticleSystemSimulationSpace.World;
        return particles;
    }

    static Rigidbody Body(SceneObject part, float mass)
    {
        var rb = part.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = true;
        return rb;
    }
}
