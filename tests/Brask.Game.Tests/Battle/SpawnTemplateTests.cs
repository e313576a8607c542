/*
 * Exercises SpawnMethods inside a loaded TargetRoom: plain instances of templates, the HUD roots,
 * and gear or skin meshes attached to a skeleton. Each test registers small templates under
 * resource names, spawns through the room's service locator, and inspects the resulting objects.
 * Template and Part build the templates, while Skeleton builds the live bones that the meshes
 * should end up on. Templates must be registered before the spawn call that names them.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Battle;

[Collection(EngineCollection.Name)]
public sealed class SpawnTemplateTests : IDisposable
{
    private readonly TargetRoom _room = new TargetRoom().Load();

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// Cast to the concrete class, whose methods most tests call directly; the HUD test goes
    /// through the interface instead.
    /// </summary>
    private SpawnMethods Spawn => (SpawnMethods)_room.Room.UniqueEntity.serviceLocator.spawnMethods;

    private static SceneObject Template(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        // A pose away from the origin makes it visible whether spawning resets it or keeps it.
        t.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        t.Transform.LocalRotation = QuaternionMath.Euler(0f, 90f, 0f);
        return t;
    }

    /// <summary>A template with one rigid mesh under a bone named like the skeleton's, optionally with an animator.</summary>
    private static SceneObject Part(string name, bool withAnimator = false)
    {
        var t = SceneObject.CreateTemplate(name);
        // This bone name has to match the one in Skeleton, since the mesh is expected to move from
        // here to the skeleton's bone of the same name.
        var bone = SceneObject.CreateTemplate("hand_r");
        bone.Transform.SetParent(t.Transform, false);
        var mesh = SceneObject.CreateTemplate(name + "_mesh");
        mesh.Transform.SetParent(bone.Transform, false);
        mesh.AddComponent<MeshRenderer>();
        if (withAnimator) t.AddComponent<Animator>();
        return t;
    }

    private Transform Skeleton()
    {
        var root = new SceneObject("Skeleton");
        // The only child, so tests can reach this bone as GetChild(0).
        new SceneObject("hand_r").Transform.SetParent(root.Transform, false);
        return root.Transform;
    }

    [Fact]
    public void An_instance_sits_at_its_parents_origin_and_a_missing_or_failing_template_yields_none()
    {
        _room.World.World.Resources.Register("Tests/Box", Template("Box"));
        // This template is registered but its factory throws, which LoadAsset must turn into null
        // instead of passing the exception on.
        _room.World.World.Resources.Register("Tests/Broken", () => throw new InvalidDataException("bad bytes"));
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);

        var instance = Spawn.InstantiateTemplate("Tests/Box", parent.Transform)!;
        Assert.Same(parent.Transform, instance.Transform.Parent);
        // The template's own position (1, 2, 3) and its 90 degree turn are dropped, so the
        // instance lands at the parent's place, x = 10.
        Assert.Equal(Vector3.Zero, instance.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, instance.Transform.LocalRotation);

        Assert.Null(Spawn.InstantiateTemplate("Tests/Nothing", null));
        Assert.Null(Spawn.LoadAsset<SceneObject>("Tests/Broken"));
        // The template loads, but it has no MeshRenderer to return, so the typed call gives null
        // as well.
        Assert.Null(Spawn.InstantiateTemplate<MeshRenderer>("Tests/Box", null));

        // The overload that takes an entity also links the two: the entity then holds both the
        // object and its transform.
        var entity = _room.Game.CreateEntity();
        var o = Spawn.InstantiateTemplate(entity, "Tests/Box", null)!;
        Assert.Same(o, entity.gameNode.go);
        Assert.Same(o.Transform, entity.transform.transform);
    }

    [Theory]
    [InlineData("HUD")]
    [InlineData("DamageLabels")]
    [InlineData("OverheadDisplays")]
    [InlineData("Minimap")]
    [InlineData("HitIndicators")]
    [InlineData("Crosshairs")]
    public void Each_HUD_root_is_a_plain_instance_of_its_template(string name)
    {
        ISpawnMethods spawn = Spawn;
        Func<SceneObject?> op = name switch
        {
            "HUD" => spawn.SpawnHUD,
            "DamageLabels" => spawn.SpawnDamageLabels,
            "OverheadDisplays" => spawn.SpawnOverheadDisplays,
            "Minimap" => spawn.SpawnMinimap,
            "HitIndicators" => spawn.SpawnHitIndicators,
            _ => spawn.SpawnCrosshairs,
        };
        // The game registers the HUD's own templates; without one the spawn gives nothing.
        _room.World.World.Resources.Unregister(name);
        // The name is unregistered first, so this shows that a missing template gives null and not
        // an exception.
        Assert.Null(op());
        _room.World.World.Resources.Register(name, Template(name));
        var root = op()!;
        // Only the start of the name is compared, which leaves room for a suffix added to the
        // instance's name.
        Assert.StartsWith(name, root.Name);
        Assert.False(root.IsTemplate);
        Assert.Null(root.Transform.Parent);
    }

    [Fact]
    public void Gear_meshes_move_onto_the_skeleton_and_a_gear_without_a_path_attaches_nothing()
    {
        _room.World.World.Resources.Register("Tests/Gloves", Part("Gloves"));
        var skeleton = Skeleton();
        // The empty path is skipped and the result is an empty list, not null.
        var none = Spawn.LoadHands(skeleton, skeleton, new[] { new GearConfiguration { firstPersonPath = "" } });
        Assert.Empty(none);

        // With thirdPerson false the first-person path is the one that is loaded.
        var bound = Spawn.LoadAndAttachGear(skeleton, skeleton, new[] { new GearConfiguration { firstPersonPath = "Tests/Gloves" } }, null,
            out var animator, thirdPerson: false);
        var mesh = Assert.Single(bound);
        Assert.Equal("Gloves_mesh", mesh.Name);
        // The mesh has left the gear's own "hand_r" and now hangs on the skeleton's, so it follows
        // the live bone.
        Assert.Same(skeleton.GetChild(0), mesh.Transform.Parent);
        Assert.Null(animator);
    }

    [Fact]
    public void A_body_skin_given_with_gears_attaches_only_the_skin_and_reports_its_first_animator()
    {
        _room.World.World.Resources.Register("Tests/Gloves", Part("Gloves"));
        _room.World.World.Resources.Register("Tests/SkinA", Part("SkinA"));
        _room.World.World.Resources.Register("Tests/SkinB", Part("SkinB", withAnimator: true));
        var skeleton = Skeleton();
        // The missing first path must not stop the two that follow. SkinA has no animator, so the
        // one reported has to come from SkinB.
        var skin = new BodySkinConfiguration { firstPersonAssetPaths = { "Tests/Missing", "Tests/SkinA", "Tests/SkinB" } };

        var bound = Spawn.LoadAndAttachGear(skeleton, skeleton, new[] { new GearConfiguration { firstPersonPath = "Tests/Gloves" } }, skin,
            out var animator, thirdPerson: false);

        // The order follows the skin's path list, and "Gloves_mesh" is absent although the gear
        // was passed in too.
        Assert.Equal(new[] { "SkinA_mesh", "SkinB_mesh" }, bound.Select(o => o.Name));
        Assert.NotNull(animator);
    }
}
