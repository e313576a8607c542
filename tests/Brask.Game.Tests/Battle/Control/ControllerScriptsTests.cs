/*
 * Checks three separate pieces around characters: the fixer that pushes a character off walls, the
 * marker that gives a slope its navigation volume, and the scaling of bot attack values. The fixer
 * accepts contacts only after a world step has started it, and a later step consumes them and
 * leaves a back step to read. The marker and the attack configuration are called directly, with no
 * stepping.
 */
using System.Numerics;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Loop;
using Brask.Reference;
using _Portable._Reference.Gameplay;
using Platform.Engine;
using Platform.Engine.Physics;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Control;

[Collection(EngineCollection.Name)]
public sealed class ControllerScriptsTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_fixer_keeps_a_contact_only_against_nearly_opposite_ones_and_rejects_ceilings()
    {
        var o = new SceneObject("character");
        var controller = o.AddComponent<CharacterController>();
        controller.Height = 2f;
        var fixer = o.AddComponent<CharacterControllerFixer>();
        _world.Step(1, 0.02);
        // The default height of 0.5 lies below half of the controller's 2, so a contact is judged
        // by its normal unless a test raises it.
        void Contact(Vector3 normal, float y = 0.5f) => fixer.AddContact(new Vector3(0f, y, 0f), normal);
        // The threshold angle 15 is read as radians: cos 15 is about -0.76.
        Contact(Vector3.UnitX);
        Contact(Vector3.Normalize(new Vector3(1f, 0f, 0.1f)));   // about 6°: the same contact
        Contact(Vector3.Normalize(new Vector3(1f, 0f, 1f)));     // 45°: still within the threshold
        Contact(Vector3.Normalize(new Vector3(-1f, 0f, 0.2f)));  // about 169°: a second one
        Contact(-Vector3.UnitY);                                  // a ceiling
        Contact(Vector3.UnitX * -1f, y: 1.5f);                    // above half the height
        // A further contact is kept when the dot product with those already kept is below about
        // -0.76. The first is kept as there is nothing to compare; 0.995 and 0.707 fail, and -0.98
        // passes. With the ceiling and the high contact that makes two kept and four rejected.
        Assert.Equal(2, fixer.ActiveContacts.Count);
        Assert.Equal(4, fixer.RejectedContacts.Count);
    }

    [Fact]
    public void A_contact_before_the_fixer_starts_is_ignored()
    {
        var o = new SceneObject("character");
        o.AddComponent<CharacterController>().Height = 2f;
        var fixer = o.AddComponent<CharacterControllerFixer>();
        fixer.AddContact(new Vector3(0f, 0.5f, 0f), Vector3.UnitX);
        Assert.Empty(fixer.ActiveContacts);
        Assert.Empty(fixer.RejectedContacts);
        // This step starts the fixer, so the same contact that was dropped before it is accepted
        // after it. The earlier one appears in neither list, not even as rejected.
        _world.Step(1, 0.02);
        fixer.AddContact(new Vector3(0f, 0.5f, 0f), Vector3.UnitX);
        Assert.Single(fixer.ActiveContacts);
    }

    // The character templates give the fixer no angle curve: walking into a wall must still push back by maxCoef
    // and drop the frame's contacts, rather than fail every late frame and let the lists grow.
    [Fact]
    public void The_player_template_fixer_without_an_angle_curve_pushes_off_a_wall_by_its_max_coefficient()
    {
        var player = EngineObject.Instantiate(CharacterTemplates.CreatePlayerEntity("Player"));
        var fixer = player.GetComponent<CharacterControllerFixer>()!;
        var failures = new List<LogEntry>();
        // Counts only entries logged about this fixer, so that messages from other objects can't
        // fail the test.
        void OnLogged(LogEntry e) { if (ReferenceEquals(e.Context, fixer)) failures.Add(e); }
        EngineLog.Logged += OnLogged;
        try
        {
            // Pins the precondition: if the template gained a curve, the test would no longer
            // cover the case without one.
            Assert.Null(fixer.angleCoefCurve);
            _world.Step(1, 0.02);
            // The second round shows that the lists are emptied frame after frame and that a
            // contact is still accepted after the first push.
            for (var frame = 0; frame < 2; frame++)
            {
                fixer.AddContact(new Vector3(0f, 0.5f, 0f), Vector3.UnitX);
                _world.Step(1, 0.02);
                Assert.Empty(fixer.ActiveContacts);
            }
            // The wall's normal is +X, so the whole push points that way, away from the wall, with
            // maxCoef as its length.
            var push = fixer.GetFinalBackStep();
            Assert.Equal(fixer.maxCoef, push.X, 1e-5f);
            Assert.Equal(0f, push.Y, 1e-5f);
            Assert.Equal(0f, push.Z, 1e-5f);
            Assert.Empty(failures);
        }
        finally
        {
            // The event is static and would keep this handler, and the fixer it captures, beyond
            // the test.
            EngineLog.Logged -= OnLogged;
        }
    }

    [Theory]
    // collider (box size, box centre, or none for a sphere); the volume's size and centre; whether its area is "Not Walkable"
    [InlineData("box", 2f, 1f, 4f, 0f, 0.5f, 0f, 2.1f, 1.1f, 4.1f, 0f, 0.5f, 0f, true)]
    [InlineData("box", 1f, 1f, 1f, 0f, 0f, 0f, 1.1f, 1.1f, 1.1f, 0f, 0f, 0f, true)]
    [InlineData("sphere", 0f, 0f, 0f, 0f, 0f, 0f, 1f, 1f, 1f, 0f, 0f, 0f, false)]
    public void The_slide_off_marker_keeps_a_navigation_volume_just_around_its_box(string collider, float sx, float sy, float sz,
        float cx, float cy, float cz, float vx, float vy, float vz, float wx, float wy, float wz, bool notWalkable)
    {
        var o = new SceneObject("slope");
        if (collider == "box")
        {
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(sx, sy, sz);
            box.Center = new Vector3(cx, cy, cz);
        }
        else o.AddComponent<SphereCollider>();
        var marker = o.AddComponent<SlideOffCollider>();
        // The sphere gets a volume of its own beforehand, with area 0, to show that the marker
        // leaves its size, centre and area alone when there is no box.
        var existing = collider == "box" ? null : o.AddComponent<Platform.Engine.Navigation.NavMeshModifierVolume>();
        if (existing is not null) existing.Area = 0;

        marker.SetNavMeshModifierVolume();
        // The second call must reuse the volume and not enlarge it again: a box side of 2 stays at
        // 2.1 rather than growing to 2.2.
        marker.SetNavMeshModifierVolume();

        var volume = Assert.Single(o.GetComponents<Platform.Engine.Navigation.NavMeshModifierVolume>());
        Assert.True(Vector3.Distance(new Vector3(vx, vy, vz), volume.Size) < 1e-5f, volume.Size.ToString());
        Assert.Equal(new Vector3(wx, wy, wz), volume.Center);
        Assert.Equal(notWalkable, volume.Area == Platform.Engine.Navigation.NavMesh.GetAreaFromName("Not Walkable"));
    }

    [Fact]
    public void Bot_attacks_scale_base_values_and_multipliers_by_product()
    {
        var attack = new BotAttackRef { id = new EntityRefId("a"), attacks = new Dictionary<AttackParams, float> { [AttackParams.attackBaseDamage] = 10f } };
        var prototype = new BotPrototypeRef { id = new EntityRefId("p"), baseHp = 60f, attacks = new List<BotAttackRef> { attack } };
        var configuration = new PveBotConfiguration(new BotAssemblyRef { id = new EntityRefId("b"), prototype = prototype });
        // The attack lists only a base damage, so a parameter it lacks reads as zero instead of
        // throwing.
        Assert.Equal(0f, configuration.attacks.attackRangeMax);
        configuration.attacks.AddedBotAttackParamsMultiplier(AttackParams.attackBaseDamage, 1.5f);
        configuration.attacks.AddMultiplierValue(AttackParams.attackBaseDamage, 2f);
        // 10 times 1.5 times 2 is 30; adding the two bonuses together first would give 25.
        Assert.Equal(30f, configuration.attacks.attackBaseDamage);
        Assert.Same(attack, configuration.attacks.currentAttackRef);
        Assert.Equal(new EntityRefId("p"), configuration.botPrototypeId);
    }
}
