/*
 * Loads the bot kinds' view templates from the resources and plays them in a stepped world, so the
 * controllers, clips and clip events run together with the components. Spawn gives an active copy
 * and Part finds the component under test in it. A test then steps the world, gives a command such
 * as PlayDeath and steps again until the clip has done its work. The log is watched from the
 * constructor to Dispose, and the first theory fails on any error recorded in that time.
 */
using System.Numerics;
using Brask.Game.Battle.Views;
using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Tests.Battle.Views;

/// <summary>The bot kinds' view templates: their kind components, bones and the clip events of their controllers.</summary>
[Collection(EngineCollection.Name)]
public sealed class BotKindTemplateTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world is already built when the
    /// log handler is attached, and errors logged during that set-up are not recorded.
    /// </summary>
    private readonly BattleWorld _world = new();
    private readonly List<LogEntry> _errors = new();

    public BotKindTemplateTests() => EngineLog.Logged += OnLog;

    public void Dispose()
    {
        // The handler goes first, so nothing logged while the world is torn down reaches the list.
        EngineLog.Logged -= OnLog;
        _world.Dispose();
    }

    private void OnLog(LogEntry entry)
    {
        // The lock keeps the list whole if entries arrive from more than one thread.
        if (entry.Level >= LogLevel.Error) lock (_errors) _errors.Add(entry);
    }

    private SceneObject Spawn(string name)
    {
        // A wrong name gives no template, and the test then fails on the null in the lines below.
        var template = _world.World.Resources.Load<SceneObject>("Characters/Bots/Views/" + name)!;
        var copy = EngineObject.Instantiate(template);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// Throws with the object's and the type's name, so a template that lacks a part is reported
    /// here and not as a null reference further on.
    /// </summary>
    private static T Part<T>(SceneObject root) where T : class =>
        root.GetComponentInChildren<T>() ?? throw new InvalidOperationException($"{root.Name} has no {typeof(T).Name}");

    [Theory]
    [InlineData("FlyerRanged", typeof(PveBotAnimation), "Model/Rig/Head/SpitBone")]
    [InlineData("FlyingMenace", typeof(FlyingMenaceAnimation), "Model/Rig/Head/SpitBone")]
    [InlineData("Sniper", typeof(ShooterBotAnimation), "Model/Rig/Arm/Muzzle")]
    [InlineData("Brute", typeof(BruteSniperAnimation), "Model/Rig/Arm/Muzzle")]
    [InlineData("TheThing", typeof(TheThingAnimation), "Model/Rig/Head/SpitBone")]
    [InlineData("Zyborg", typeof(ZyborgAnimation), "Model/Rig/Arm/Muzzle")]
    [InlineData("Summoner", typeof(SummonerAnimation), "Model/Rig/Head")]
    [InlineData("Scorp", typeof(ScorpBotView), "Model/Rig/Tail/Sting/SpitBone")]
    [InlineData("Scorpy1", typeof(ScorpyBotView), "Model/Rig/Tail/Sting/SpitBone")]
    [InlineData("Scorpy2", typeof(ScorpyBotView), "Model/Rig/Tail/Sting/SpitBone")]
    [InlineData("Dodger", typeof(DodgerBotAnimation), "Model/Rig/Head/SpitBone")]
    public void Each_kind_carries_its_component_its_named_bone_and_a_controller_with_the_parameters_it_writes(string kind, Type component, string bone)
    {
        var root = Spawn(kind);
        Assert.NotNull(root.GetComponent<ICharacterView>());
        // The exact type is compared, so a component derived from the expected one, or a shared
        // base, does not pass for it.
        var behaviour = root.GetComponentsInChildren<Behaviour>().FirstOrDefault(b => b.GetType() == component);
        Assert.True(behaviour is not null, $"{kind} has no {component.Name}");
        Assert.NotNull(root.Transform.Find(bone));
        var animator = Part<Animator>(root);
        var names = ((AnimatorController)animator.Controller!).Parameters.Select(p => p.Name).ToHashSet();
        foreach (var name in new[] { "Move", "Stun", "Attack", "ActionType", "DamageReceived", "RandomFloatValue" })
            Assert.True(names.Contains(name), $"{kind}'s controller lacks \"{name}\"");
        // The steps let the components start and the first clips play, so that an error they log
        // is caught by the check below.
        _world.Step(90);
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData("Joe")]
    [InlineData("Dodger")]
    [InlineData("Sniper")]
    [InlineData("Scorp")]
    public void Each_view_is_a_third_person_view_with_its_aim_segment_chain_node_and_sounds(string kind)
    {
        var root = Spawn(kind);
        var view = Assert.IsType<Brask.Game.Battle.Views.ThirdPerson.ThirdPersonView>(root.GetComponent<ICharacterView>());
        // Both interfaces must lead to the same component, or code using one would not see what
        // was set through the other.
        Assert.Same(view, root.GetComponent<IThirdPersonView>());
        var segment = Assert.Single(view.targetSegments);
        // The copy aims at its own body, not at the template's.
        Assert.Same(root.Transform, segment.a.Root);
        Assert.Same(root.Transform, segment.b.Root);
        // The segment spans the body and the whole head: its upper end is one body height and two
        // head radii above the lower one.
        Assert.Equal(BotBodyTemplate.BodyHeight + BotBodyTemplate.HeadRadius * 2f, segment.a.Position.Y - segment.b.Position.Y, 3);
        Assert.Equal("Head", view.ChainLightningNode!.SceneObject.Name);
        // The sounds are the model's own part, so a hit or a death sounds from the bot.
        Assert.Same(root.GetComponentInChildren<BotCharacterFX>(), view.BotCharacterSFX);
        Assert.NotNull(view.BotCharacterSFX);
        var shadow = root.GetComponent<CharacterShadowBlobCaster>()!;
        shadow.GetShadowBlobPositionAndSize(out var feet, out var size);
        Assert.Equal((root.Transform.Position, BotBodyTemplate.BodyRadius * 3f), (feet, size));
        // The order counts as well as the names, because the sequences are compared item by item:
        // Body comes first, then Head.
        Assert.Equal(new[] { "Body", "Head" }, root.GetComponent<HitBoxBones>()!.bones.Select(b => b.SceneObject.Name));
        Assert.All(root.GetComponent<HitBoxBones>()!.bones, b => Assert.Same(root.Transform, b.Root));
        ((IThirdPersonView)view).targetEntityId = 42u;
        // The id set through the view's interface has to arrive on the separate TargetEntityId
        // component.
        Assert.Equal(42u, root.GetComponent<Brask.Game.Battle.Views.ThirdPerson.TargetEntityId>()!.entityId);
    }

    [Fact]
    public void The_sniper_bends_its_arm_so_the_muzzle_looks_at_the_aim_point()
    {
        var root = Spawn("Sniper");
        var shooter = Part<ShooterBotAnimation>(root);
        Assert.NotNull(root.GetComponent<LaserMagnitude>());
        // The step poses the model first, because the target is placed relative to the muzzle's
        // current position.
        _world.Step();
        var target = shooter.muzzlePosition + new Vector3(6f, 1.5f, 10f);
        shooter.SetAimingControllerEnabled(true);
        shooter.SetAimPoint(target);
        shooter.UpdateAimLook();
        // The direction is measured again from the muzzle's new position, since bending the arm
        // moves the muzzle as well as turning it.
        var angle = VectorMath.Angle(shooter.muzzleForward, target - shooter.muzzlePosition);
        Assert.True(angle < 1f, $"the muzzle is {angle}° off the aim point");
    }

    [Fact]
    public void The_brute_emerges_then_stands_and_its_ray_leaves_from_outside_its_body()
    {
        var root = Spawn("Brute");
        var states = Part<AnimationStatesManager>(root);
        var brute = Part<BruteSniperAnimation>(root);
        _world.Step();
        Assert.True(states.CheckIfActive(AnimState.Emerge));
        _world.Step(60);
        Assert.False(states.CheckIfActive(AnimState.Emerge));
        // Only the horizontal distance counts: the height is dropped, so a ray that starts above
        // the body's middle would not pass as being outside.
        var o = brute.beamRaycastPosition - root.Transform.Position;
        Assert.True(new Vector2(o.X, o.Z).Length() > BotBodyTemplate.BodyRadius, $"the ray starts at {o}, inside the body");
    }

    [Fact]
    public void A_firing_zyborg_reports_its_shots_from_the_clip_and_stops_when_the_attack_ends()
    {
        var root = Spawn("Zyborg");
        var zyborg = Part<ZyborgAnimation>(root);
        // It emerges first: the model cannot skip that.
        _world.Step(60);
        zyborg.PlayAttackStart();
        var shots = 0;
        for (var i = 0; i < 60; i++)
        {
            _world.Step();
            // Reading the flag clears it, so a shot is counted once, and the poll has to follow
            // each step so that two shots do not merge into one.
            if (zyborg.WasShotFired()) shots++;
        }
        // The shots come from clip events whose place within these sixty steps is not fixed, so a
        // range is checked and not an exact count.
        Assert.InRange(shots, 2, 4);
        zyborg.PlayAttackEnd();
        // The attack is given ten steps to end before the count starts again from zero.
        _world.Step(10);
        shots = 0;
        for (var i = 0; i < 30; i++)
        {
            _world.Step();
            if (zyborg.WasShotFired()) shots++;
        }
        Assert.Equal(0, shots);
    }

    [Fact]
    public void A_dying_mother_scorpion_sends_birth_events_and_a_small_one_completes_its_birth()
    {
        var mother = Part<ScorpBotView>(Spawn("Scorp"));
        var small = Part<ScorpyBotView>(Spawn("Scorpy1"));
        Assert.False(small.IsSpawnComplete);
        // Forty steps are enough for the birth clip to reach the event that completes the spawn.
        _world.Step(40);
        Assert.True(small.IsSpawnComplete);
        mother.PlayMotherDeath();
        var births = 0;
        for (var i = 0; i < 60; i++)
        {
            _world.Step();
            // Births between two reads would count as one, so all four are found only by asking
            // after each single step.
            if (mother.WasSpawnTriggered()) births++;
        }
        Assert.Equal(4, births);
    }

    [Fact]
    public void A_dying_flying_menace_starts_its_fall_from_the_death_clip()
    {
        var menace = Part<FlyingMenaceAnimation>(Spawn("FlyingMenace"));
        // The view gets one step in its normal state before the death is played over it.
        _world.Step();
        menace.PlayDeath();
        _world.Step(10);
        // Nothing here calls Fall; the event in the death clip has to start it within the ten
        // steps.
        Assert.True(menace.isFalling);
    }

    [Fact]
    public void TheThing_brings_out_its_bots_at_spawn_points_around_it()
    {
        var root = Spawn("TheThing");
        var thing = Part<TheThingAnimation>(root);
        Assert.Equal(BotKindViews.SpawnPointCount, thing.spawnPositionCount);
        // The points lie in a ring around the root, and each index below spawnPositionCount must
        // give a point in it.
        for (var i = 0; i < thing.spawnPositionCount; i++)
            Assert.InRange(Vector3.Distance(thing.GetSpawnPosition(i), root.Transform.Position), 1.5f, 2f);
    }
}
