/*
 * Turns a table of effect specs, plus a set of hand-written builders, into template objects that a
 * resource registry can hand out by path. Register is the way in: it stores one factory per path,
 * and a table entry's factory goes through Build, which picks the builder by the spec's kind. The
 * builders share small helpers for children, particles, handlers, lines and materials.
 * FXFactoryPool instantiates such templates and plays them through the FXHandler set up here, so
 * the emitted flag and duration chosen by a builder decide how instances are reused. Register has
 * to run before these paths can be found in the registry.
 */
using System.Numerics;
using Brask.Game.Graphics;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Battle.Views;

/// <summary>
/// The effect templates built in code from primitives: the pooled effects under "VFXs/{id}" for every effect id the
/// design data names, the damage-zone looks, the lightning bolt, the player's effect materials, the bot laser views
/// and the guide line. Effect ids are not resource paths of the records, so they are registered here rather than in
/// the records' resource table.
/// </summary>
public static class EffectTemplates
{
    /// <summary>
    /// Joined directly to the effect id, as in "VFXs/fx_hit", so a pool's path pattern must format
    /// an id to exactly this path or its load finds no template.
    /// </summary>
    public const string VfxFolder = "VFXs/";
    /// <summary>
    /// Also a key that Register's "Lightning" factory and CreateLightningHolder look up in Effects,
    /// so its entry can't be removed without those lookups throwing.
    /// </summary>
    public const string LightningBoltId = "fx_lightning";
    public const string LightningHitId = "fx_lightning_hit";
    public const string RendererDataPath = "Rendering/ForwardRendererData";

    /// <summary>
    /// Selects the builder in Build. Burst and Muzzle share the default arm, so between these two
    /// only the numbers in the spec make a difference.
    /// </summary>
    enum Kind { Burst, Explosion, Muzzle, Tracer, Hole, Lightning }

    /// <summary>
    /// How the numbers are used depends on the kind: a tracer also takes Lifetime as its length,
    /// tracers and holes emit one particle whatever Count says, and Lightning reads only Color.
    /// </summary>
    sealed record Spec(Kind Kind, Color Color, int Count = 10, float Size = 0.2f, float Speed = 3f, float Lifetime = 0.4f);

    /// <summary>
    /// These must stay above Effects: static field initializers run in textual order, and the table
    /// reads these colours while it is being built.
    /// </summary>
    static readonly Color Fire = new(1f, 0.55f, 0.15f), Blood = new(0.6f, 0.05f, 0.05f), Spark = new(1f, 0.9f, 0.5f), Acid = new(0.4f, 0.95f, 0.2f);

    /// <summary>
    /// Values are kind, colour, count, size, speed and lifetime, in that order. A new entry is
    /// registered with no further change, but a repeated id silently replaces the earlier one,
    /// because indexer initializers assign rather than add.
    /// </summary>
    static readonly Dictionary<string, Spec> Effects = new(StringComparer.Ordinal)
    {
        ["fx_spawn"] = new(Kind.Burst, new Color(0.3f, 0.9f, 1f), 30, 0.25f, 2.5f, 0.8f),
        ["fx_explosion_frag"] = new(Kind.Explosion, Fire, 60, 0.6f, 7f, 0.7f),
        ["fx_explosion_napalm"] = new(Kind.Explosion, new Color(1f, 0.35f, 0.05f), 70, 0.7f, 6f, 0.9f),
        ["fx_explosion_stun"] = new(Kind.Explosion, new Color(0.6f, 0.8f, 1f), 50, 0.5f, 6f, 0.6f),
        ["fx_exploder"] = new(Kind.Explosion, Acid, 60, 0.6f, 6f, 0.7f),
        ["fx_hit"] = new(Kind.Burst, Spark, 8, 0.1f, 3f, 0.25f),
        ["fx_hit_env"] = new(Kind.Burst, new Color(0.75f, 0.7f, 0.6f), 8, 0.1f, 2.5f, 0.3f),
        ["fx_ricochet"] = new(Kind.Burst, Spark, 6, 0.06f, 6f, 0.2f),
        ["fx_blood"] = new(Kind.Burst, Blood, 10, 0.12f, 2.5f, 0.35f),
        ["fx_blood_head"] = new(Kind.Burst, Blood, 18, 0.15f, 3.5f, 0.45f),
        ["fx_hit_hole"] = new(Kind.Hole, new Color(0.08f, 0.08f, 0.08f), 1, 0.12f, 0f, 8f),
        ["fx_shellcase"] = new(Kind.Muzzle, new Color(0.85f, 0.7f, 0.2f), 1, 0.04f, 2f, 0.5f),
        ["fx_medkit_drop"] = new(Kind.Burst, new Color(0.3f, 1f, 0.4f), 20, 0.2f, 2f, 0.6f),
        ["fx_tracer"] = new(Kind.Tracer, new Color(1f, 0.85f, 0.4f), 1, 0.04f, 90f, 3f),
        ["fx_tracer_fp"] = new(Kind.Tracer, new Color(1f, 0.85f, 0.4f), 1, 0.03f, 110f, 4f),
        ["fx_muzzle_bot"] = new(Kind.Muzzle, Fire, 4, 0.25f, 0.5f, 0.08f),
        ["fx_muzzle_pistol"] = new(Kind.Muzzle, Spark, 3, 0.2f, 0.5f, 0.06f),
        ["fx_muzzle_rifle"] = new(Kind.Muzzle, Spark, 4, 0.25f, 0.5f, 0.06f),
        ["fx_muzzle_shotgun"] = new(Kind.Muzzle, Spark, 6, 0.3f, 0.6f, 0.07f),
        ["fx_muzzle_sniper"] = new(Kind.Muzzle, Spark, 5, 0.3f, 0.5f, 0.07f),
        ["fx_muzzle_pistol_fp"] = new(Kind.Muzzle, Spark, 3, 0.08f, 0.3f, 0.05f),
        ["fx_muzzle_rifle_fp"] = new(Kind.Muzzle, Spark, 4, 0.1f, 0.3f, 0.05f),
        ["fx_muzzle_shotgun_fp"] = new(Kind.Muzzle, Spark, 6, 0.12f, 0.4f, 0.05f),
        ["fx_muzzle_sniper_fp"] = new(Kind.Muzzle, Spark, 5, 0.12f, 0.3f, 0.05f),
        ["fx_shot_joe"] = new(Kind.Burst, Spark, 6, 0.12f, 2f, 0.2f),
        ["fx_shot_runner"] = new(Kind.Burst, Spark, 6, 0.12f, 2f, 0.2f),
        ["fx_shot_tank"] = new(Kind.Burst, Fire, 10, 0.2f, 2.5f, 0.3f),
        ["fx_shot_enraged"] = new(Kind.Burst, Fire, 10, 0.2f, 2.5f, 0.3f),
        ["fx_shot_spitter"] = new(Kind.Burst, Acid, 14, 0.2f, 2.5f, 0.4f),
        ["fx_shot_flyer"] = new(Kind.Burst, Acid, 10, 0.18f, 2.5f, 0.35f),
        ["fx_shot_exploder"] = new(Kind.Explosion, Acid, 50, 0.5f, 5f, 0.6f),
        ["fx_shot_exploder_fm"] = new(Kind.Explosion, Acid, 50, 0.5f, 5f, 0.6f),
        ["fx_shot_boomer"] = new(Kind.Explosion, Fire, 60, 0.6f, 6f, 0.7f),
        ["fx_shot_sniper"] = new(Kind.Burst, new Color(1f, 0.2f, 0.2f), 8, 0.12f, 3f, 0.25f),
        ["fx_shot_summoner"] = new(Kind.Burst, new Color(0.7f, 0.3f, 1f), 16, 0.2f, 2f, 0.5f),
        ["fx_shot_menace"] = new(Kind.Burst, Acid, 16, 0.25f, 2.5f, 0.45f),
        ["fx_shot_dodger"] = new(Kind.Burst, Spark, 6, 0.12f, 2f, 0.2f),
        ["fx_shot_scorpy1"] = new(Kind.Burst, Acid, 8, 0.15f, 2f, 0.3f),
        ["fx_shot_scorpy2"] = new(Kind.Burst, Acid, 8, 0.15f, 2f, 0.3f),
        ["fx_shot_scorp"] = new(Kind.Burst, Acid, 16, 0.25f, 2.5f, 0.45f),
        ["fx_shot_brute"] = new(Kind.Burst, Fire, 12, 0.25f, 3f, 0.35f),
        ["fx_shot_zyborg"] = new(Kind.Burst, new Color(0.4f, 0.7f, 1f), 12, 0.2f, 3f, 0.35f),
        ["fx_shot_thething"] = new(Kind.Burst, Acid, 16, 0.25f, 2.5f, 0.45f),
        [LightningBoltId] = new(Kind.Lightning, new Color(0.75f, 0.9f, 1f)),
        [LightningHitId] = new(Kind.Burst, new Color(0.6f, 0.85f, 1f), 14, 0.15f, 3f, 0.35f),
    };

    /// <summary>Every effect id with a template.</summary>
    public static IReadOnlyCollection<string> EffectIds => Effects.Keys;

    /// <summary>
    /// Filled on the first read of SharedRendererData and kept from then on, so later reads get the
    /// same object.
    /// </summary>
    static RendererData? s_rendererData;

    /// <summary>The renderer data that holds the first-person weapon's render feature, shared by its users.</summary>
    public static RendererData SharedRendererData => s_rendererData ??= new RendererData("ForwardRendererData",
        new WeaponRenderFeature { layerMask = new LayerMask(1 << Platform.Engine.Physics.PhysicsLayers.WeaponLayer) });

    /// <summary>
    /// Passes factories, not finished objects; when each one runs is up to the registry. The paths
    /// themselves, including the PrefabPaths lookups, are evaluated during this call.
    /// </summary>
    public static void Register(ResourceRegistry registry)
    {
        foreach (var (id, spec) in Effects)
        {
            // Each pass of the loop has its own id and s, so a factory that runs after the loop
            // still builds the effect of its own pass.
            var s = spec;
            registry.Register(VfxFolder + id, () => Build(id, s));
        }
        // The bolt effect gets a second path here, with the same spec but the object name
        // "Lightning".
        registry.Register(LightningTest.TemplatePath, () => Build("Lightning", Effects[LightningBoltId]));
        registry.Register(Lightning.TemplatePath, () => CreateLightningHolder("LightningFx"));
        registry.Register(DamageZoneFX.PrefabPaths[DamageZoneFX.Type.Napalm], () => CreateDamageZone("DamageZoneFx_Napalm", DamageZoneFX.Type.Napalm));
        registry.Register(DamageZoneFX.PrefabPaths[DamageZoneFX.Type.Acid], () => CreateDamageZone("DamageZoneFx_Acid", DamageZoneFX.Type.Acid));
        registry.Register(PlayerVFX.PlayerVFXPrefabPath, () => CreatePlayerVFX("PlayerVFX"));
        // Returns the shared object instead of building one, so whoever loads this path works on
        // the same render feature that CreatePlayerVFX hands to PlayerVFX.
        registry.Register(RendererDataPath, () => SharedRendererData);
        registry.Register(LaserLineView.TemplatePath, () => CreateLaserLine("LaserLineView"));
        registry.Register(LaserFlareView.TemplatePath, () => CreateLaserFlare("LaserFlareView"));
        registry.Register(Common.GeneralConsts.TUTORIAL_NAVIGATION_LINE_PATH, () => CreateNavigationLine("NavigationLine"));
        registry.Register(Common.GeneralConsts.TUTORIAL_MARKER_PATH, () => CreateTutorialMarker("TutorialMarker"));
        registry.Register(Common.GeneralConsts.TUTORIAL_ARROW_PATH, () => CreateTutorialArrow("TutorialArrow"));
    }

    /// <summary>
    /// A kind without an arm of its own becomes an emitted burst without any error, so a new kind
    /// that needs another shape has to be added here too.
    /// </summary>
    static SceneObject Build(string name, Spec spec) => spec.Kind switch
    {
        Kind.Explosion => CreateExplosion(name, spec),
        Kind.Tracer => CreateTracer(name, spec),
        Kind.Hole => CreateHole(name, spec),
        Kind.Lightning => CreateLightning(name, spec),
        _ => CreateBurst(name, spec, emitted: true),
    };

    /// <summary>
    /// Passing false keeps the child's local pose when it is attached, so positions and rotations
    /// set afterwards are relative to the parent.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name)
    {
        var child = SceneObject.CreateTemplate(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// An emitted system gets rate 0, and its particles come only from FXHandler.Emit. Otherwise
    /// the rate spreads Count over one pass: fx_explosion_frag has lifetime 0.7, so duration 0.175
    /// and 60 / 0.175, about 343 particles a second.
    /// </summary>
    static ParticleSystem Particles(SceneObject o, Spec spec, bool emitted)
    {
        var ps = o.AddComponent<ParticleSystem>();
        // Playback is left to FXHandler.Play, so instantiating or activating a copy doesn't start
        // the effect by itself.
        ps.playOnAwake = false;
        ps.loop = false;
        // Emitted effects are moved for every request, so their particles live in the world, not under the object.
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        // The floor keeps very short effects from getting a tiny duration: a lifetime of 0.06
        // would give 0.015 and becomes 0.05. The rate below divides by this value, so it has to be
        // set first and stay above zero.
        ps.duration = MathF.Max(0.05f, spec.Lifetime * 0.25f);
        ps.emissionRate = emitted ? 0f : spec.Count / ps.duration;
        ps.startLifetime = spec.Lifetime;
        ps.startSpeed = spec.Speed;
        ps.startSize = spec.Size;
        ps.startColor = spec.Color;
        ps.shapeRadius = spec.Size * 0.5f;
        return ps;
    }

    /// <summary>
    /// The duration is how long an instance stays active after its latest Play. Because the
    /// template already has a handler, FXFactoryPool.Make keeps this value; without one it would
    /// add a handler and take the particle system's duration instead.
    /// </summary>
    static FXHandler Handler(SceneObject o, float duration, bool emitted, int emitCount)
    {
        var h = o.AddComponent<FXHandler>();
        h.duration = duration;
        h.emitted = emitted;
        h.emitCount = emitCount;
        return h;
    }

    /// <summary>
    /// With emitted true, one instance serves overlapping requests, each adding Count particles.
    /// All of them are born at once, so lifetime plus 0.1 outlasts them: fx_blood_head lives 0.45
    /// and its object stays active for 0.55 seconds.
    /// </summary>
    static SceneObject CreateBurst(string name, Spec spec, bool emitted)
    {
        var root = SceneObject.CreateTemplate(name);
        Particles(root, spec, emitted);
        Handler(root, spec.Lifetime + 0.1f, emitted, spec.Count);
        return root;
    }

    /// <summary>
    /// Played by restarting the systems rather than by emitting, so an active instance counts as
    /// busy and the pool gives an overlapping explosion another one.
    /// </summary>
    static SceneObject CreateExplosion(string name, Spec spec)
    {
        var root = SceneObject.CreateTemplate(name);
        Particles(root, spec, emitted: false);
        // The with expression copies the spec, leaving the table entry untouched. Count / 3 is
        // integer division, so 50 gives 16. The smoke needs no handler of its own, since the root
        // plays its system with children.
        var smoke = Particles(Child(root, "Smoke"), spec with { Color = new Color(0.25f, 0.23f, 0.22f, 0.8f), Speed = spec.Speed * 0.3f, Lifetime = spec.Lifetime * 2f, Size = spec.Size * 1.6f, Count = spec.Count / 3 }, emitted: false);
        // Replaces the radius set by Particles, which would be 0.8 of the fire's size here; for
        // fx_explosion_frag it goes from 0.48 to 0.6.
        smoke.shapeRadius = spec.Size;
        // Based on the smoke's doubled lifetime, not the fire's: 0.7 gives 1.5 seconds. The emit
        // count is 0 because a play that doesn't emit never reads it.
        Handler(root, spec.Lifetime * 2f + 0.1f, false, 0);
        return root;
    }

    /// <summary>
    /// Lifetime is used twice, as the particle's lifetime and as the tracer's length, so changing
    /// that number in the table changes both. UVTracer must sit on the root, where FXHandler.Awake
    /// looks for it.
    /// </summary>
    static SceneObject CreateTracer(string name, Spec spec)
    {
        var root = SceneObject.CreateTemplate(name);
        var ps = Particles(root, spec, emitted: true);
        ps.shapeType = ParticleShapeType.None;
        ps.renderAlignment = ParticleRenderAlignment.Stretch;
        var tracer = root.AddComponent<UVTracer>();
        tracer.speed = spec.Speed;
        tracer.length = spec.Lifetime;
        tracer.width = spec.Size;
        // Only the first colour comes from the spec; the other two are the same for every tracer.
        tracer.colors = new[] { spec.Color, new Color(1f, 0.95f, 0.7f), new Color(1f, 0.7f, 0.3f) };
        Handler(root, 0.5f, true, 1);
        return root;
    }

    /// <summary>
    /// Local alignment ties the quad to the object's own orientation, which
    /// FXHandler.AlignResetTransform sets from the hit normal. DecalSpawner has to be on the root
    /// for FXHandler.Awake to find it.
    /// </summary>
    static SceneObject CreateHole(string name, Spec spec)
    {
        var root = SceneObject.CreateTemplate(name);
        var ps = Particles(root, spec, emitted: true);
        ps.shapeType = ParticleShapeType.None;
        ps.renderAlignment = ParticleRenderAlignment.Local;
        root.AddComponent<DecalSpawner>();
        Handler(root, 0.1f, true, 1);
        return root;
    }

    /// <summary>A bolt strip along x from −15 to 15: rings of four vertices, so a quarter of the vertex count is its slice count.</summary>
    public static Mesh BoltMesh(float thickness, int sections = 48)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        // Unit offsets around the x axis in quarter turns, giving a diamond cross-section. They
        // double as the outward normals, and their order fixes the winding of the triangles below.
        Vector3[] ring = { new(0, 1, 0), new(0, 0, 1), new(0, -1, 0), new(0, 0, -1) };
        for (var i = 0; i < sections; i++)
        {
            // Runs from -15 at the first section to 15 at the last. At least two sections are
            // needed: with one, this is 0 / 0 and x becomes NaN.
            var x = -15f + 30f * i / (sections - 1);
            foreach (var r in ring)
            {
                vertices.Add(new Vector3(x, 0, 0) + r * thickness * 0.5f);
                normals.Add(r);
            }
            // The first ring has no ring before it to join.
            if (i == 0) continue;
            var a = (i - 1) * 4;
            var b = i * 4;
            for (var k = 0; k < 4; k++)
            {
                // Wraps from the fourth vertex back to the first, which closes the tube. For i = 1
                // and k = 3, a is 0 and b is 4, giving triangles 3, 7, 4 and 3, 4, 0. The two ends
                // stay open.
                var k1 = (k + 1) % 4;
                triangles.AddRange(new[] { a + k, b + k, b + k1, a + k, b + k1, a + k1 });
            }
        }
        return Mesh.FromVertices(vertices, triangles, normals, null, "Bolt");
    }

    /// <summary>
    /// The flag only moves the material to the later render queue; it doesn't touch the colour, so
    /// a colour with alpha below 1 should come with transparent set.
    /// </summary>
    static Material Unlit(Color color, bool transparent = false) =>
        new("Unlit/Color", "Unlit") { Color = color, RenderQueue = transparent ? 3000 : 2000 };

    /// <summary>
    /// The scale is uniform, so it shrinks thickness as well as length: the core's 0.12 becomes
    /// 0.004 in the parent's units.
    /// </summary>
    static SceneObject CreateBolt(SceneObject parent, Color color)
    {
        var bolt = Child(parent, "Bolt");
        // The meshes span 30 units; the holder's unit length stretches them to the link.
        bolt.Transform.LocalScale = new Vector3(1f / 30f);
        var core = Child(bolt, "Core");
        var coreFilter = core.AddComponent<MeshFilter>();
        coreFilter.SharedMesh = BoltMesh(0.12f);
        core.AddComponent<MeshRenderer>().SharedMaterial = Unlit(color);
        var glow = Child(bolt, "Glow");
        var glowFilter = glow.AddComponent<MeshFilter>();
        // Uses the same default section count as the core, so the vertices of both strips match
        // one to one, 192 in each.
        glowFilter.SharedMesh = BoltMesh(0.4f);
        glow.AddComponent<MeshRenderer>().SharedMaterial = Unlit(new Color(0.35f, 0.55f, 1f, 0.35f), transparent: true);
        var deformer = bolt.AddComponent<LightningDeformer>();
        deformer._lightning = coreFilter;
        deformer._glow = glowFilter;
        return bolt;
    }

    /// <summary>
    /// The bolt hangs under a holder and is also given to LightningHandler as its sample, so the
    /// two must stay the same object.
    /// </summary>
    static SceneObject CreateLightning(string name, Spec spec)
    {
        var root = SceneObject.CreateTemplate(name);
        var holder = Child(root, "Holder");
        var bolt = CreateBolt(holder, spec.Color);
        var handler = root.AddComponent<LightningHandler>();
        handler.lightningCount = 2;
        handler.sample = bolt;
        handler.parameters = new LightningParameters { lightningAmplitude = 0.6f, color = spec.Color, lifetimeLowerLimit = 0.08f, lifetimeUpperLimit = 0.25f, invisibleTimeLowerLimit = 0.03f, invisibleTimeUpperLimit = 0.1f };
        // The root has no particle system, so FXHandler.Play only activates the object and starts
        // this 1.2 second countdown.
        Handler(root, 1.2f, false, 0);
        return root;
    }

    /// <summary>
    /// The bolt template is a separate object, not a child of the root, and is reached only through
    /// boltTemplate. Its colour comes from the table, so editing that entry recolours these bolts
    /// too.
    /// </summary>
    static SceneObject CreateLightningHolder(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        var template = SceneObject.CreateTemplate("Lightning");
        CreateBolt(template, Effects[LightningBoltId].Color);
        var lightning = root.AddComponent<Lightning>();
        lightning.boltTemplate = template;
        return root;
    }

    /// <summary>
    /// Napalm is the only type tested for; any other type gets the acid look.
    /// </summary>
    static SceneObject CreateDamageZone(string name, DamageZoneFX.Type type)
    {
        var napalm = type == DamageZoneFX.Type.Napalm;
        var color = napalm ? new Color(1f, 0.4f, 0.05f) : Acid;
        var root = SceneObject.CreateTemplate(name);
        var fx = root.AddComponent<DamageZoneFX>();
        var decal = Child(root, "Decal");
        decal.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        // The projector looks down, so its local x-y plane lies on the ground.
        decal.Transform.LocalRotation = QuaternionMath.Euler(90f, 0f, 0f);
        var projector = decal.AddComponent<DecalProjector>();
        projector.SharedMaterial = Unlit(color.WithAlpha(0.55f), transparent: true);
        fx._decalProjector = projector;
        var geometry = Child(root, "Geometry");
        // Kept just below the decal's 0.03, so the two transparent layers don't share a plane.
        geometry.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        geometry.Transform.LocalScale = new Vector3(0.5f, 0.01f, 0.5f);
        geometry.AddComponent<MeshFilter>().SharedMesh = Primitives.Cylinder(1f, 1f, 32);
        // The alpha is set after the colour is darkened, so it ends at 0.5 whatever the
        // multiplication does to it.
        geometry.AddComponent<MeshRenderer>().SharedMaterial = Unlit((color * 0.6f).WithAlpha(0.5f), transparent: true);
        fx._geometry = geometry.Transform;
        // A separate template held by the zone, not part of its hierarchy. The height offset goes
        // on the child emitter, so it survives when the piece itself is placed.
        var piece = SceneObject.CreateTemplate(napalm ? "Flames" : "Bubbles");
        // The emitter sits above the ground hit so that its quads are not half buried in the floor.
        var emitter = Child(piece, "Emitter");
        emitter.Transform.LocalPosition = new Vector3(0f, napalm ? 0.3f : 0.15f, 0f);
        var ps = emitter.AddComponent<ParticleSystem>();
        // Loops, unlike the one-shot systems made by Particles, because a zone burns or bubbles
        // on. Rate times lifetime gives about 8 live particles for napalm and 6 for acid.
        ps.loop = true;
        ps.duration = 1f;
        ps.emissionRate = napalm ? 12f : 6f;
        ps.startLifetime = napalm ? 0.7f : 1f;
        ps.startSpeed = napalm ? 1.2f : 0.4f;
        ps.startSize = napalm ? 0.45f : 0.3f;
        ps.startColor = napalm ? new Color(1f, 0.6f, 0.1f, 0.9f) : new Color(0.5f, 1f, 0.3f, 0.8f);
        ps.shapeRadius = 0.2f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        fx._particleSystemsToSpawn = piece;
        // Both tangents equal the slope between the keys, so the curve is a straight line of two
        // pieces per unit of radius: radius 3 gives 6.
        fx._particleSystemsSpawnCountFromRadius = new AnimationCurve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(10f, 20f, 2f, 2f));
        fx._raycastHeight = 2f;
        fx._raycastDistance = 6f;
        return root;
    }

    static SceneObject CreatePlayerVFX(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        var vfx = root.AddComponent<PlayerVFX>();
        vfx._renderData = SharedRendererData;
        vfx._featureName = WeaponRenderFeature.DefaultName;
        return root;
    }

    /// <summary>
    /// Sets one width and one colour along the whole line. The material is always in the
    /// transparent queue, which suits the callers' alphas of 0.8 and 0.85.
    /// </summary>
    static LineRenderer Line(SceneObject o, Color color, float width)
    {
        var line = o.AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = width;
        line.startColor = line.endColor = color;
        line.SharedMaterial = Unlit(color, transparent: true);
        return line;
    }

    static SceneObject CreateLaserLine(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        var view = root.AddComponent<LaserLineView>();
        // The order, sniper then rocket, matches flareImages in CreateLaserFlare; change both
        // together so that an index means the same laser in each.
        view.renderers = new[]
        {
            Line(Child(root, "Sniper"), new Color(1f, 0.1f, 0.1f, 0.85f), 0.03f),
            Line(Child(root, "Rocket"), new Color(1f, 0.5f, 0.1f, 0.85f), 0.05f),
        };
        return root;
    }

    static SceneObject CreateLaserFlare(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        var view = root.AddComponent<LaserFlareView>();
        view.scaleMaxCoef = 3f;
        var sniper = Child(root, "Sniper").AddComponent<Image>();
        sniper.Color = new Color(1f, 0.2f, 0.2f, 0.8f);
        var rocket = Child(root, "Rocket").AddComponent<Image>();
        rocket.Color = new Color(1f, 0.6f, 0.2f, 0.8f);
        view.flareImages = new[] { sniper, rocket };
        return root;
    }

    /// <summary>The tutorial's walk target: a glowing disc on the floor under a column seen across the room. Nothing to collide with.</summary>
    static SceneObject CreateTutorialMarker(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        var disc = Child(root, "Disc");
        disc.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        disc.AddComponent<MeshFilter>().SharedMesh = Primitives.Cylinder(0.75f, 0.04f, 32);
        disc.AddComponent<MeshRenderer>().SharedMaterial = Unlit(TutorialMarkerColor);
        var column = Child(root, "Column");
        // Half of the column's 2.5 height, so it rises from the root's level.
        column.Transform.LocalPosition = new Vector3(0f, 1.25f, 0f);
        column.AddComponent<MeshFilter>().SharedMesh = Primitives.Cylinder(0.12f, 2.5f, 16);
        // The with expression changes a copy, so the shared colour stays opaque for the disc and
        // the arrow.
        column.AddComponent<MeshRenderer>().SharedMaterial = Unlit(TutorialMarkerColor with { A = 0.6f }, transparent: true);
        return root;
    }

    /// <summary>A pointer over a tutorial bot's head: a thin shaft and a box tip, in the marker's colour.</summary>
    static SceneObject CreateTutorialArrow(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        var shaft = Child(root, "Shaft");
        shaft.Transform.LocalPosition = new Vector3(0f, 2.9f, 0f);
        shaft.AddComponent<MeshFilter>().SharedMesh = Primitives.Cylinder(0.06f, 0.5f, 12);
        shaft.AddComponent<MeshRenderer>().SharedMaterial = Unlit(TutorialMarkerColor);
        var tip = Child(root, "Tip");
        tip.Transform.LocalPosition = new Vector3(0f, 2.55f, 0f);
        // An eighth of a turn puts a corner of the box at the bottom, making the point. Half the
        // diagonal of 0.22 is about 0.156, so the tip spans roughly 2.39 to 2.71 and overlaps the
        // shaft's lower end at 2.65.
        tip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        tip.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(new Vector3(0.22f, 0.22f, 0.08f));
        tip.AddComponent<MeshRenderer>().SharedMaterial = Unlit(TutorialMarkerColor);
        return root;
    }

    /// <summary>The walk target's colour, bright against the grey hall and apart from the guide line's cyan.</summary>
    public static readonly Color TutorialMarkerColor = new(1f, 0.78f, 0.1f);

    static SceneObject CreateNavigationLine(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        var view = root.AddComponent<NavigationLineView>();
        // A single line can sit on the root beside its view; the laser view needs a child object
        // for each of its two lines.
        view.lineRenderer = Line(root, new Color(0.3f, 0.9f, 1f, 0.8f), 0.15f);
        view.upOffset = 0.1f;
        return root;
    }
}
