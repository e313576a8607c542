/*
 * Builds view templates for ten bot kinds, chosen by name from a table of builder methods. The
 * ranged flyer and the sniper extend a template from GroundBotViews; the others call Model, which
 * puts the shared body under an animated rig, then add their own shapes and animation component
 * and call Common for events, state groups and sounds. Builders hand bones, muzzles and spit
 * points over by assigning fields, so where a point hangs in the hierarchy decides what it moves
 * with. Animator controllers are read once per resource and reused.
 */
using System.Numerics;
using Brask.Game.Battle.Views.ThirdPerson;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>
/// The models of the bot kinds that do more than walk, built from engine primitives over the target view's hit
/// colliders: the flyers, the sniper, the bosses and the scorpions, each with the bones, muzzles and spit points its
/// kind component looks up and an animator controller from content data ("content/animators/").
/// </summary>
public static class BotKindViews
{
    public const string FlyingControllerResource = "Brask.Content.Animators.FlyingBot.json";
    public const string BossControllerResource = "Brask.Content.Animators.BossBot.json";
    public const string ZyborgControllerResource = "Brask.Content.Animators.ZyborgBot.json";
    public const string ScorpionControllerResource = "Brask.Content.Animators.ScorpionBot.json";

    public const string MuzzleName = "Muzzle";
    public const string SpitName = "SpitBone";
    public const string ArmName = "Arm";

    /// <summary>How many bots a boss with spawn points can bring out at once.</summary>
    public const int SpawnPointCount = 6;

    /// <summary>
    /// Templates that name the same resource are handed the same controller object, so a change
    /// meant for one kind could reach the others.
    /// </summary>
    static readonly Dictionary<string, AnimatorController> s_controllers = new(StringComparer.Ordinal);

    static AnimatorController Controller(string resource)
    {
        // The entry is stored only after ReadController returns, so a read that throws leaves
        // nothing behind and the next request tries again.
        if (!s_controllers.TryGetValue(resource, out var controller))
            s_controllers[resource] = controller = GroundBotViews.ReadController(resource);
        return controller;
    }

    /// <summary>
    /// Keys compare ordinally, so "sniper" does not find "Sniper". Kinds is read from these keys,
    /// so an entry added here is listed there as well. The two small scorpions share one builder
    /// and differ only by the name passed on, which sets the root's name and the colour derived
    /// from it.
    /// </summary>
    static readonly Dictionary<string, Func<string, SceneObject>> Builders = new(StringComparer.Ordinal)
    {
        ["FlyerRanged"] = CreateFlyerRanged,
        ["FlyingMenace"] = CreateFlyingMenace,
        ["Sniper"] = CreateSniper,
        ["Brute"] = CreateBrute,
        ["TheThing"] = CreateTheThing,
        ["Zyborg"] = CreateZyborg,
        ["Summoner"] = CreateSummoner,
        ["Scorp"] = n => CreateScorpion(n, big: true),
        ["Scorpy1"] = n => CreateScorpion(n, big: false),
        ["Scorpy2"] = n => CreateScorpion(n, big: false),
    };

    /// <summary>The view templates (by their last path segment) built here.</summary>
    public static IReadOnlyCollection<string> Kinds => Builders.Keys;

    /// <summary>
    /// Runs the builder on each call and keeps no template here. A name outside the table throws
    /// instead of falling back to a plain body.
    /// </summary>
    public static SceneObject CreateTemplate(string name) =>
        Builders.TryGetValue(name, out var build) ? build(name)
            : throw new ArgumentException($"There is no bot kind view \"{name}\"; known: {string.Join(", ", Builders.Keys)}", nameof(name));

    /// <summary>The parts every kind model has: the target view's body and head under an animated rig.</summary>
    sealed record ModelParts(SceneObject Root, SceneObject Model, Transform Rig, Transform Body, Transform Head, Animator Animator);

    /// <summary>
    /// Puts two levels between the root and the body: the model, which carries the animator, and
    /// the rig, which holds the visible parts. Body and Head move under the rig with their hit
    /// colliders, while the aim collider and the segment ends stay on the root, so moving the rig
    /// leaves those where they are.
    /// </summary>
    static ModelParts Model(string name, AnimatorController controller)
    {
        var root = BotBodyTemplate.CreateTemplate(name);
        var view = root.GetComponent<ThirdPersonView>()!;
        var model = SceneObject.CreateTemplate(GroundBotViews.ModelName);
        model.Transform.SetParent(root.Transform, false);
        var rig = SceneObject.CreateTemplate(GroundBotViews.RigName);
        rig.Transform.SetParent(model.Transform, false);
        // The lookup depends on the names BotBodyTemplate gives its parts and has to come before
        // they are moved; renaming one there breaks the lines below.
        var body = root.Transform.Find("Body")!;
        var head = root.Transform.Find("Head")!;
        body.SetParent(rig.Transform, false);
        head.SetParent(rig.Transform, false);
        view.chainLightningNode = head;
        var animator = model.AddComponent<Animator>();
        animator.Controller = controller;
        animator.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
        return new ModelParts(root, model, rig.Transform, body, head, animator);
    }

    /// <summary>The clip-event receiver, the state groups and the bot sounds on the animator's object.</summary>
    static void Common(ModelParts parts)
    {
        // AnimationStatesManager reads this reference in OnEnable, so it must be set before a copy
        // of the template is enabled.
        parts.Model.AddComponent<AnimationStatesManager>()._animator = parts.Animator;
        parts.Model.AddComponent<Animation3PEventsHandler>();
        // The idle and indexed sound lists keep their empty defaults, so until something fills
        // them these kinds play nothing on a timer and PlaySFXByIndex does nothing.
        var sfx = parts.Model.AddComponent<BotCharacterFX>();
        parts.Root.GetComponent<ThirdPersonView>()!.botCharacterSfx = sfx;
        sfx.hitSFX = "sfx_bot_hit";
        sfx.dealingDamageSFX = "sfx_bot_attack";
        sfx.deathSFX = "";
    }

    /// <summary>
    /// Makes an object without a mesh, used as a point to read or as a pivot for the parts below
    /// it. The position is in the parent's space.
    /// </summary>
    static Transform Dummy(Transform parent, string name, Vector3 position)
    {
        var dummy = SceneObject.CreateTemplate(name);
        dummy.Transform.SetParent(parent, false);
        dummy.Transform.LocalPosition = position;
        return dummy.Transform;
    }

    /// <summary>
    /// Each part gets its own material, so recolouring one leaves the others alone. No collider is
    /// added, so the extra shapes do not widen what a shot can hit.
    /// </summary>
    static Transform Part(Transform parent, string name, Vector3 position, Mesh mesh, Color color)
    {
        var part = Dummy(parent, name, position);
        part.SceneObject.AddComponent<MeshFilter>().SharedMesh = mesh;
        part.SceneObject.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = color };
        return part;
    }

    static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>A gun on a shoulder pivot, its muzzle at the tip looking along the barrel.</summary>
    static (Transform arm, Transform muzzle) Gun(Transform rig, Vector3 shoulder, float length, float thickness, Color color)
    {
        // The barrel is placed at half its length and the muzzle at the full length: for 0.95 they
        // sit at 0.475 and 0.95. Both are children of the arm, so turning the arm swings the
        // muzzle too, which is how the aiming controller brings it onto a target.
        var arm = Dummy(rig, ArmName, shoulder);
        Part(arm, "Barrel", new Vector3(0f, 0f, length * 0.5f), Primitives.Box(new Vector3(thickness, thickness, length)), color);
        var muzzle = Dummy(arm, MuzzleName, new Vector3(0f, 0f, length));
        return (arm, muzzle);
    }

    /// <summary>
    /// The component goes on the model because the controller takes its Animator from its own
    /// object in Awake. Its chain is a single bone, whose normalised weight is 1 / 1 = 1, so that
    /// bone carries the whole correction.
    /// </summary>
    static BotAnimationAimingController Aiming(ModelParts parts, Transform bone, float verticalMax)
    {
        var aiming = parts.Model.AddComponent<BotAnimationAimingController>();
        aiming.SetChain(new AimingFollowTransform { transform = bone, weight = 1f });
        // This is the elevation in degrees at which the vertical parameter reaches its limit: with
        // 45, a target 22.5 degrees up asks for 0.5, which the controller approaches smoothly.
        aiming._vertAimingAnimAngleMax = verticalMax;
        return aiming;
    }

    static void Wings(Transform rig, Color color)
    {
        // The pivot sits at the body's side and the 0.9 wide blade is shifted outwards by 0.45,
        // half its width, so the blade's inner edge lies on the pivot and turning the pivot flaps
        // the wing from its root.
        var left = Dummy(rig, "WingLeft", new Vector3(-BotBodyTemplate.BodyRadius, BotBodyTemplate.BodyHeight * 0.75f, -0.05f));
        Part(left, "Blade", new Vector3(-0.45f, 0f, 0f), Primitives.Box(new Vector3(0.9f, 0.04f, 0.35f)), color);
        var right = Dummy(rig, "WingRight", new Vector3(BotBodyTemplate.BodyRadius, BotBodyTemplate.BodyHeight * 0.75f, -0.05f));
        Part(right, "Blade", new Vector3(0.45f, 0f, 0f), Primitives.Box(new Vector3(0.9f, 0.04f, 0.35f)), color);
    }

    static SceneObject CreateFlyerRanged(string name)
    {
        // GroundBotViews supplies the rig and the animation component and is passed the flying
        // controller, so Model and Common are not called here; only the wings and jets are added.
        var root = GroundBotViews.CreateTemplate<PveBotAnimation>(name, Controller(FlyingControllerResource));
        var model = root.Transform.Find(GroundBotViews.ModelName)!;
        var rig = model.Find(GroundBotViews.RigName)!;
        var color = BotBodyTemplate.ColorOf(name);
        Wings(rig, Darker(color, 0.6f));
        var jets = Part(rig, "Jets", new Vector3(0f, 0.1f, -0.1f), Primitives.Sphere(0.16f), new Color(1f, 0.6f, 0.15f));
        model.SceneObject.AddComponent<FlyingRangerFX>()._fxObject = jets.SceneObject;
        return root;
    }

    static SceneObject CreateFlyingMenace(string name)
    {
        var parts = Model(name, Controller(FlyingControllerResource));
        var color = BotBodyTemplate.ColorOf(name);
        Wings(parts.Rig, Darker(color, 0.5f));
        // The point hangs from the head so that it follows the head's turns. At 0.05 down and 0.22
        // forward it lies about 0.226 from the centre, just outside the head's 0.22 sphere.
        var spit = Dummy(parts.Head, SpitName, new Vector3(0f, -0.05f, BotBodyTemplate.HeadRadius));
        Part(parts.Rig, "Belly", new Vector3(0f, 0.35f, 0f), Primitives.Sphere(0.45f), Darker(color, 0.8f));
        var menace = parts.Model.AddComponent<FlyingMenaceAnimation>();
        menace._animator = parts.Animator;
        menace._spitStart = spit;
        Common(parts);
        return parts.Root;
    }

    static SceneObject CreateSniper(string name)
    {
        var root = GroundBotViews.CreateTemplate<ShooterBotAnimation>(name);
        var model = root.Transform.Find(GroundBotViews.ModelName)!;
        var rig = model.Find(GroundBotViews.RigName)!;
        var head = rig.Find("Head")!;
        var (arm, muzzle) = Gun(rig, new Vector3(BotBodyTemplate.BodyRadius + 0.08f, BotBodyTemplate.BodyHeight * 0.85f, 0.05f), 0.95f, 0.08f,
            new Color(0.15f, 0.15f, 0.17f));
        var shooter = model.SceneObject.GetComponent<ShooterBotAnimation>()!;
        shooter._headDummy = Dummy(head, "HeadDummy", Vector3.Zero);
        shooter._pelvisDummy = Dummy(rig, "PelvisDummy", new Vector3(0f, BotBodyTemplate.BodyHeight * 0.55f, 0f));
        // One transform serves as muzzle, beam start and both aiming references, so the main and
        // the alternative aim follow the same barrel.
        shooter._muzzleBone = muzzle;
        shooter._beamBone = muzzle;
        shooter._aimingTransform = muzzle;
        shooter._aimingAltTransform = muzzle;
        // This builder did not go through Model, so it assembles a ModelParts from the transforms
        // it found; Aiming reads only Model from it. The arm is the bone that gets turned, while
        // the muzzle is what is measured against the target.
        shooter._aimingController = Aiming(new ModelParts(root, model.SceneObject, rig, rig.Find("Body")!, head, model.SceneObject.GetComponent<Animator>()!), arm, 45f);
        Sway(root);
        return root;
    }

    /// <summary>The tease laser's sway: it grows into the aim, wobbles and settles before the shot.</summary>
    static void Sway(SceneObject root)
    {
        var sway = root.AddComponent<LaserMagnitude>();
        // The last key is 0.1 and not 0, so the curve still leaves a little sway at its end.
        sway.curve = new AnimationCurve(new Keyframe(0f, 0.3f), new Keyframe(0.4f, 1f), new Keyframe(1f, 0.1f));
        sway.periodCountHor = 3;
        sway.periodCountVer = 2;
        sway.maxAngleHor = 6f;
        sway.maxAngleVer = 3f;
        sway.randomRollAngle = 15f;
    }

    static SceneObject CreateBrute(string name)
    {
        // The brute, TheThing and the summoner play the same boss controller; their shapes and
        // animation components set them apart.
        var parts = Model(name, Controller(BossControllerResource));
        var color = BotBodyTemplate.ColorOf(name);
        Part(parts.Rig, "Shoulders", new Vector3(0f, BotBodyTemplate.BodyHeight * 0.85f, 0f), Primitives.Box(new Vector3(1.1f, 0.35f, 0.5f)), Darker(color, 0.7f));
        // The ray leaves one unit behind the muzzle: the shoulder sits clear of the body so that point is outside it.
        var (arm, muzzle) = Gun(parts.Rig, new Vector3(0.62f, BotBodyTemplate.BodyHeight * 0.8f, 0f), 1.5f, 0.16f, new Color(0.2f, 0.18f, 0.16f));
        var brute = parts.Model.AddComponent<BruteSniperAnimation>();
        brute._animator = parts.Animator;
        brute._headDummy = Dummy(parts.Head, "HeadDummy", Vector3.Zero);
        brute._pelvisDummy = Dummy(parts.Rig, "PelvisDummy", new Vector3(0f, BotBodyTemplate.BodyHeight * 0.55f, 0f));
        brute._stompLegDummy = Dummy(parts.Rig, "StompLeg", new Vector3(0.2f, 0.05f, 0.25f));
        // In the rest pose, one unit back from this muzzle is a point 0.5 ahead of the shoulder at
        // x 0.62, while the body capsule ends at 0.35. Keep that clearance when changing the gun's
        // length or shoulder.
        brute._muzzleBone = muzzle;
        brute._beamBone = muzzle;
        brute._aimingTransform = muzzle;
        brute._aimingController = Aiming(parts, arm, 45f);
        Common(parts);
        Sway(parts.Root);
        return parts.Root;
    }

    static SceneObject CreateTheThing(string name)
    {
        var parts = Model(name, Controller(BossControllerResource));
        var color = BotBodyTemplate.ColorOf(name);
        Part(parts.Rig, "Hump", new Vector3(0f, BotBodyTemplate.BodyHeight * 0.7f, -0.2f), Primitives.Sphere(0.55f), Darker(color, 0.6f));
        var thing = parts.Model.AddComponent<TheThingAnimation>();
        thing._animator = parts.Animator;
        thing._spitStart = Dummy(parts.Head, SpitName, new Vector3(0f, -0.05f, BotBodyTemplate.HeadRadius));
        // The points hang from the root and not the rig, so a moving rig does not carry them
        // along.
        thing._spawnPositions = SpawnPoints(parts.Root.Transform, 1.8f);
        Common(parts);
        return parts.Root;
    }

    // Around the boss, in front first, so the first bots come out where the player sees them.
    static Transform[] SpawnPoints(Transform root, float radius)
    {
        var points = new Transform[SpawnPointCount];
        for (var i = 0; i < points.Length; i++)
        {
            // Sine goes to x and cosine to z, which puts index 0 straight ahead. With radius 1.8,
            // index 0 is (0, 0, 1.8), index 1, at 60 degrees, is about (1.56, 0, 0.9), and index 3
            // is directly behind.
            var a = 2f * MathF.PI * i / points.Length;
            points[i] = Dummy(root, "Spawn" + i, new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius));
        }
        return points;
    }

    static SceneObject CreateZyborg(string name)
    {
        var parts = Model(name, Controller(ZyborgControllerResource));
        // The arm is discarded because no aiming controller is added here to turn it; the gun
        // points where the rig carries it.
        var (_, muzzle) = Gun(parts.Rig, new Vector3(0.5f, BotBodyTemplate.BodyHeight * 0.75f, 0f), 0.8f, 0.2f, new Color(0.3f, 0.32f, 0.36f));
        var zyborg = parts.Model.AddComponent<ZyborgAnimation>();
        zyborg._animator = parts.Animator;
        zyborg._fireStart = muzzle;
        Common(parts);
        return parts.Root;
    }

    static SceneObject CreateSummoner(string name)
    {
        var parts = Model(name, Controller(BossControllerResource));
        var color = BotBodyTemplate.ColorOf(name);
        // The eye's centre is at 0.198, inside the 0.22 head, and its radius is 0.08, so about
        // 0.058 of it stands out in front.
        Part(parts.Head, "Eye", new Vector3(0f, 0f, BotBodyTemplate.HeadRadius * 0.9f), Primitives.Sphere(0.08f), new Color(1f, 0.9f, 0.2f));
        Part(parts.Rig, "Staff", new Vector3(0.5f, BotBodyTemplate.BodyHeight * 0.6f, 0.1f), Primitives.Cylinder(0.04f, 1.8f), Darker(color, 0.5f));
        var summoner = parts.Model.AddComponent<SummonerAnimation>();
        summoner._animator = parts.Animator;
        summoner._headBone = parts.Head;
        Common(parts);
        return parts.Root;
    }

    /// <summary>A low body with a raised tail; the sting's meshes under "Sting" fade between the kind's colours.</summary>
    static SceneObject CreateScorpion(string name, bool big)
    {
        var parts = Model(name, Controller(ScorpionControllerResource));
        var color = BotBodyTemplate.ColorOf(name);
        // The factor shrinks only what it multiplies: offsets and most sizes of the added parts.
        // The body and head keep the meshes and colliders BotBodyTemplate gave them, for the small
        // kinds too.
        var k = big ? 1f : 0.6f;
        parts.Body.LocalPosition = new Vector3(0f, 0.45f * k, 0f);
        // A quarter turn about x lays the upright capsule along z. The hit collider is on the same
        // object, so it lies down with the mesh.
        parts.Body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        parts.Head.LocalPosition = new Vector3(0f, 0.5f * k, 0.85f * k);
        // Two sides times three rows give six legs, LegL0 to LegR2; for the big kind the rows
        // stand at z 0.35, 0 and -0.35, front to back.
        for (var side = -1; side <= 1; side += 2)
        for (var i = 0; i < 3; i++)
            Part(parts.Rig, $"Leg{(side < 0 ? "L" : "R")}{i}", new Vector3(side * 0.45f * k, 0.2f * k, (0.35f - 0.35f * i) * k),
                Primitives.Box(new Vector3(0.5f * k, 0.06f, 0.06f)), Darker(color, 0.5f));
        var tail = Dummy(parts.Rig, "Tail", new Vector3(0f, 0.6f * k, -0.7f * k));
        Part(tail, "Segment0", new Vector3(0f, 0.25f * k, 0f), Primitives.Sphere(0.16f * k), Darker(color, 0.8f));
        Part(tail, "Segment1", new Vector3(0f, 0.55f * k, 0.1f * k), Primitives.Sphere(0.14f * k), Darker(color, 0.8f));
        // The group is a bare pivot above the mesh. The view is given this group, and the spit
        // point hangs from it as well, so mesh and spit point both follow the tail.
        var stingGroup = Dummy(tail, "Sting", new Vector3(0f, 0.8f * k, 0.3f * k));
        var sting = SceneObject.CreateTemplate("StingMesh");
        sting.Transform.SetParent(stingGroup, false);
        sting.AddComponent<SkinnedMeshRenderer>().SharedMesh = Primitives.Sphere(0.12f * k);
        var stingMaterial = new Material { Color = new Color(0.9f, 0.85f, 0.6f) };
        // Taking the property from ScorpBotViewBase keeps the template and the view on the same
        // material entry.
        stingMaterial.SetColor(ScorpBotViewBase.EmissionColorProperty, new Color(0.9f, 0.85f, 0.6f));
        sting.GetComponent<SkinnedMeshRenderer>()!.SharedMaterial = stingMaterial;
        // The one skinned mesh of the body: a burning effect takes its shape.
        parts.Root.GetComponent<ThirdPersonView>()!.skinnedMeshRenderer = sting.GetComponent<SkinnedMeshRenderer>();
        var spit = Dummy(stingGroup, SpitName, new Vector3(0f, 0.05f, 0.15f * k));

        // Either kind is held by its base type so that the shared fields are wired once below;
        // only the big one is also given a root bone.
        ScorpBotViewBase view;
        if (big)
        {
            var scorp = parts.Model.AddComponent<ScorpBotView>();
            scorp._rootBone = parts.Rig;
            view = scorp;
        }
        else view = parts.Model.AddComponent<ScorpyBotView>();
        view._animator = parts.Animator;
        view._spitBone = spit;
        view._stingGroup = stingGroup;
        Common(parts);
        return parts.Root;
    }
}
