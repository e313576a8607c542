/*
 * Checks the view components of the walking bots in two ways: on models instantiated from resource
 * templates, and on bare scene objects that carry just the components one rule needs. The test
 * runner creates a new instance of the class per test, so a test works in its own BattleWorld,
 * which Spawn loads templates from and Dispose tears down. Tests that depend on time advance the
 * world with Step, then read component state or animator parameters. Where fields must be in place
 * before a component starts, the object is built inactive, filled and then switched on.
 */
using System.Numerics;
using Brask.Game.Battle.Views;
using Brask.Game.Services;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Audio;
using Platform.Engine.Physics;

namespace Brask.Game.Tests.Battle.Views;

/// <summary>The walking bots' model: its animation, ragdoll, sounds and the controller it carries as content data.</summary>
[Collection(EngineCollection.Name)]
public sealed class GroundBotViewTests : IDisposable
{
    private readonly BattleWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Instantiates a copy so that a test never changes the shared template, and switches the copy
    /// on so its components run whatever state it was copied in. The null-forgiving load means an
    /// unknown name fails here, in the test that asked for it.
    /// </summary>
    private SceneObject Spawn(string name = "Joe")
    {
        var template = _world.World.Resources.Load<SceneObject>("Characters/Bots/Views/" + name)!;
        var copy = EngineObject.Instantiate(template);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// Searches the root and its descendants, so tests need not know which child holds a component.
    /// A missing one comes back as null and shows up as a NullReferenceException at its first use.
    /// </summary>
    private static T Part<T>(SceneObject root) where T : class => root.GetComponentInChildren<T>()!;

    [Fact]
    public void A_model_rises_out_of_its_emergence_then_walks_by_root_motion_at_the_desired_speed()
    {
        var root = Spawn();
        var animation = Part<PveBotAnimation>(root);
        var states = Part<AnimationStatesManager>(root);
        var rig = root.Transform.Find("Model/Rig")!;
        _world.Step();
        // A single step is enough for the emergence state to be active and to have pulled the rig
        // more than one unit down; after 45 more it must have ended with the rig back within 0.1
        // of floor level.
        Assert.True(states.CheckIfActive(AnimState.Emerge));
        Assert.True(rig.LocalPosition.Y < -1f, $"the rig starts under the floor, at {rig.LocalPosition.Y}");
        _world.Step(45);
        Assert.False(states.CheckIfActive(AnimState.Emerge));
        Assert.True(MathF.Abs(rig.LocalPosition.Y) < 0.1f, $"the rig stands at {rig.LocalPosition.Y}");

        animation.SetDesiredAnimationVelocity(3f);
        animation.isMoving = true;
        _world.Step(30);
        Assert.True(animation.Animator.GetBool(AnimationControllerConsts.MoveName));
        Assert.Equal(animation.selectedMove, animation.Animator.GetInteger(AnimationControllerConsts.MoveTypeName));
        // The length may differ from the wanted 3 by a tenth, 2.7 to 3.3, because the velocity
        // comes from sampled root motion and not from the number that was set.
        Assert.InRange(animation.animVelocity.Length(), 2.7f, 3.3f);
        // The model stays with the bot: root motion is the bot's to apply.
        Assert.Equal(Vector3.Zero, animation.Transform.LocalPosition);

        // Stun has to win over a movement request that was never withdrawn: isMoving is still true
        // here, and one step must clear both it and the animator's Move flag. The velocity is read
        // ten steps later, when it must be exactly zero.
        animation.isStunned = true;
        _world.Step();
        Assert.False(animation.isMoving);
        Assert.False(animation.Animator.GetBool(AnimationControllerConsts.MoveName));
        Assert.True(animation.Animator.GetBool(AnimationControllerConsts.StunName));
        _world.Step(10);
        Assert.Equal(Vector3.Zero, animation.animVelocity);
    }

    [Fact]
    public void The_controller_declares_what_the_bot_animation_writes_and_two_move_variants()
    {
        var root = Spawn("Runner");
        var animation = Part<PveBotAnimation>(root);
        var animator = animation.Animator;
        // A parameter must match in type as well as in name, since a bool, an int and a trigger
        // are written through different calls. The name is passed as the failure message so a
        // broken controller tells which entry is missing.
        foreach (var (name, type) in new[]
                 {
                     ("Move", AnimatorControllerParameterType.Bool), ("Stun", AnimatorControllerParameterType.Bool),
                     ("JumpOffStatus", AnimatorControllerParameterType.Int), ("MoveType", AnimatorControllerParameterType.Int),
                     ("Attack", AnimatorControllerParameterType.Trigger), ("ActionType", AnimatorControllerParameterType.Int),
                     ("Rage", AnimatorControllerParameterType.Trigger), ("DamageReceived", AnimatorControllerParameterType.Trigger),
                     ("RandomFloatValue", AnimatorControllerParameterType.Float), ("Speed", AnimatorControllerParameterType.Float),
                 })
            Assert.True(animator.HasParameter(name, type), name);
        Assert.Equal(1, animator.GetLayerIndex(AnimationControllerConsts.FireLayerName));
        Assert.Equal(2, animation.moveStatesCount);
        Assert.True(animator.HasState(0, AnimationControllerConsts.IdleName));
    }

    [Fact]
    public void Melee_attacks_draw_action_type_0_or_1_and_a_spit_attack_leaves_it()
    {
        var animation = Part<PveBotAnimation>(Spawn());
        var animator = animation.Animator;
        // Collecting the draws in a set checks both directions at once: a value other than 0 or 1
        // would make the set too large, and a draw stuck on one value would leave it too small. If
        // both values are equally likely, 40 draws miss one about twice in 2^40 runs.
        var seen = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            animation.PlayMeleeAttack();
            seen.Add(animator.GetInteger(AnimationControllerConsts.ActionTypeName));
        }
        Assert.Equal(new HashSet<int> { 0, 1 }, seen);

        // The type is set to a known 1 first, so a spit attack that reset it to 0 or drew a new
        // one could be noticed.
        animator.SetInteger(AnimationControllerConsts.ActionTypeName, 1);
        animation.PlaySpitAttack();
        Assert.Equal(1, animator.GetInteger(AnimationControllerConsts.ActionTypeName));
        // Attack is declared as a trigger; GetBool reads it as true while it is set and not yet
        // consumed, and no step has run since the call.
        Assert.True(animator.GetBool(AnimationControllerConsts.AttackName));
    }

    [Fact]
    public void A_controller_without_move_clips_always_uses_variant_0()
    {
        var model = new SceneObject("Model");
        // The model stays inactive until the controller and the _animator field are set, because
        // the component must find them when it is switched on.
        model.SetActive(false);
        var animator = model.AddComponent<Animator>();
        // Neither "Walk" nor "moveLower" counts as a move clip, although the second begins with
        // the word in lower case, so the count of variants must come out as 0.
        animator.Controller = AnimatorControllerData.Read("""
            { "name": "NoMoves", "parameters": [{ "name": "MoveType", "type": "Int" }],
              "clips": [{ "name": "Walk", "length": 1 }, { "name": "moveLower", "length": 1 }],
              "layers": [{ "name": "Base", "stateMachine": { "defaultState": "Idle", "states": [{ "name": "Idle", "clip": "Walk" }] } }] }
            """);
        var animation = model.AddComponent<PveBotAnimation>();
        animation._animator = animator;
        // Switching the model off and on repeats the start-up that a reused model goes through, so
        // the variant must be 0 on every round and not just on the first.
        for (var i = 0; i < 5; i++)
        {
            model.SetActive(true);
            Assert.Equal(0, animation.moveStatesCount);
            Assert.Equal(0, animation.selectedMove);
            animation.isMoving = true;
            Assert.Equal(0, animator.GetInteger(AnimationControllerConsts.MoveTypeName));
            model.SetActive(false);
        }
    }

    [Fact]
    public void A_move_clip_of_2_units_a_second_and_a_wanted_speed_of_3_play_at_1_5()
    {
        var model = new SceneObject("Model");
        var animator = model.AddComponent<Animator>();
        // The curve runs from z 0 at time 0 to z 2 at time 1 with a constant slope of 2, which
        // gives the clip its 2 units a second. The state plays at the rate held in Speed, so
        // covering 3 units a second takes 3 / 2 = 1.5.
        animator.Controller = AnimatorControllerData.Read("""
            { "name": "Speeds", "parameters": [{ "name": "Speed", "type": "Float", "default": 1 }],
              "clips": [{ "name": "Run_Move", "loop": true, "curves": [{ "path": "", "type": "Transform", "property": "localPosition.z", "keys": [[0, 0, 2, 2], [1, 2, 2, 2]] }] }],
              "layers": [{ "name": "Base", "stateMachine": { "defaultState": "Run", "states": [
                { "name": "Run", "clip": "Run_Move", "speedParameter": "Speed", "behaviours": [{ "type": "Brask.Game.Battle.Views.SMBMoveSpeed" }] }] } }] }
            """);
        // The wanted speed is set before the update, because it is during the update that the
        // state's behaviour runs and writes the Speed parameter, replacing its default of 1.
        animator.GetBehaviour<SMBMoveSpeed>()!.desiredSpeed = 3f;
        animator.Update(0.01f);
        Assert.Equal(1.5f, animator.GetFloat(AnimationControllerConsts.SpeedName), 3);
    }

    [Fact]
    public void The_ragdoll_takes_over_at_death_and_the_released_model_stands_at_its_rest_pose_again()
    {
        var root = Spawn("SimpleTank");
        var death = Part<PveBotDeathAnimation>(root);
        var body = root.Transform.Find("Model/Rig/Body")!;
        // The rest position is read straight after spawning, before any step can animate or
        // simulate the body, so it is what the release has to restore.
        var rest = body.LocalPosition;
        _world.Step(45);
        Assert.True(death.PlayDeath());
        // The animator has to be off while the bodies are simulated, or it would write the bones
        // back to the clip's pose each frame and fight the physics.
        Assert.False(death._animator.Enabled);
        Assert.All(death._rigidbodies, b => Assert.False(b.IsKinematic));
        death.ApplyForce(new Vector3(0f, 0f, 50f), null);
        _world.Step(20);
        Assert.NotEqual(rest, body.LocalPosition);

        // Deactivating the root stands for the release of the model. No step follows, so the
        // bodies, the pose, the animator and the visibility flag must all be reset within this
        // call.
        root.SetActive(false);
        Assert.All(death._rigidbodies, b => Assert.True(b.IsKinematic));
        Assert.Equal(rest, body.LocalPosition);
        Assert.True(death._animator.Enabled);
        Assert.False(death.isVisible);
    }

    // The death switches the animator off and the release on again, and the aiming on the animator's object with it.
    [Fact]
    public void The_aiming_on_the_animators_object_goes_off_at_death_and_on_again_when_the_model_is_released()
    {
        var o = new SceneObject("Shooter");
        // Held inactive until the death component has its animator and bodies, so that they are
        // known when it is switched on and can be put back on release.
        o.SetActive(false);
        var animator = o.AddComponent<Animator>();
        var aiming = o.AddComponent<BotAnimationAimingController>();
        var body = new SceneObject("Body");
        body.Transform.SetParent(o.Transform, false);
        var rb = body.AddComponent<Rigidbody>();
        var death = o.AddComponent<PveBotDeathAnimation>();
        death._animator = animator;
        death._rigidbodies = new[] { rb };
        o.SetActive(true);
        aiming.SetAimingEnabled(true);

        Assert.True(death.PlayDeath());
        Assert.False(aiming.aiming);
        // The aiming flag is read while the object is inactive: the release itself restores it,
        // without waiting for the next activation.
        o.SetActive(false);
        Assert.True(aiming.aiming);
    }

    [Fact]
    public void A_model_without_bodies_plays_no_death()
    {
        var o = new SceneObject("Bare");
        var death = o.AddComponent<PveBotDeathAnimation>();
        death._animator = o.AddComponent<Animator>();
        // With _rigidbodies left unset there is nothing to simulate, so PlayDeath must return
        // false before it changes anything: the animator stays enabled.
        Assert.False(death.PlayDeath());
        Assert.False(death.isVisible);
        Assert.True(death._animator.Enabled);
    }

    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, "sfx_a")]
    [InlineData(1, "sfx_b")]
    [InlineData(2, null)]
    public void Clip_sounds_by_index_play_only_inside_the_list(int index, string? played)
    {
        var fx = new SceneObject("Fx").AddComponent<BotCharacterFX>();
        fx.customSFXs = new[] { "sfx_a", "sfx_b" };
        var sounds = new RecordingSounds();
        fx.Init(sounds, new Gameplay.ECS.Contexts().events);
        fx.PlaySFXByIndex(index);
        // Indices -1 and 2 lie just outside the two-entry list; for them the manager must not be
        // asked at all, rather than asked for a null id.
        Assert.Equal(played is null ? Array.Empty<string>() : new[] { played }, sounds.Asked);
    }

    // The bot factory initialises the sounds before anything plays; a played sound stays the manager's.
    [Fact]
    public void Sounds_and_shakes_need_the_initialised_manager_and_events_and_a_played_sound_is_not_disposed()
    {
        var fx = new SceneObject("Fx").AddComponent<BotCharacterFX>();
        // Init has not run yet, so the first use of the manager or the events fails at once
        // instead of dropping the sound or shake silently.
        Assert.Throws<NullReferenceException>(() => fx.PlaySFX("sfx_a"));
        Assert.Throws<NullReferenceException>(() => fx.PlayCameraShake("shake"));
        var sounds = new RecordingSounds(false, "sfx_a");
        fx.Init(sounds, new Gameplay.ECS.Contexts().events);
        fx.PlaySFX("sfx_a");
        Assert.False(Assert.Single(sounds.Effects).Disposed);
    }

    [Fact]
    public void Idle_sounds_come_at_their_interval_and_a_hit_postpones_them()
    {
        var fx = new SceneObject("Fx").AddComponent<BotCharacterFX>();
        // Equal minimum and maximum make the random interval exactly one second, so the timing
        // below is predictable.
        fx.randomSFXs = new[] { new RandomSFX { soundId = "sfx_idle", minMaxPlayInterval = new Vector2(1f, 1f) } };
        fx.hitSFX = "sfx_hit";
        var sounds = new RecordingSounds();
        fx.Init(sounds, new Gameplay.ECS.Contexts().events);
        _world.Step(20);
        // Reading HitSFX is itself the hit: the getter restarts the idle wait. The sound is heard
        // by step 52, 32 steps after this, so 40 steps from Init outlast one interval; silence at
        // step 40 therefore proves the restart.
        Assert.Equal("sfx_hit", fx.HitSFX);
        _world.Step(20);
        Assert.Empty(sounds.Asked);
        _world.Step(12);
        Assert.Equal(new[] { "sfx_idle" }, sounds.Asked);
    }

    [Fact]
    public void Clip_events_reach_subscribers_under_both_names_of_a_step_and_a_hit()
    {
        var handler = new SceneObject("Events").AddComponent<Animation3PEventsHandler>();
        var heard = new List<Animator3PEventsType>();
        handler.Subscribe(heard.Add);
        handler.Footstep();
        handler.RunStep(0f);
        handler.Hit();
        handler.MeleeHit(0f);
        handler.SpawnComplete();
        Assert.Equal(new[] { Animator3PEventsType.RunStep, Animator3PEventsType.RunStep, Animator3PEventsType.MeleeHit, Animator3PEventsType.MeleeHit,
            Animator3PEventsType.SpawnComplete }, heard);
        // This heard.Add is a new delegate object, but delegates are equal when target and method
        // match, so it removes the earlier subscription and the count stays at five.
        handler.Unsubscribe(heard.Add);
        handler.Footstep();
        Assert.Equal(5, heard.Count);
    }

    [Fact]
    public void A_walking_model_calls_its_step_events_by_name()
    {
        var root = Spawn();
        var handler = Part<Animation3PEventsHandler>(root);
        var animation = Part<PveBotAnimation>(root);
        var heard = new List<Animator3PEventsType>();
        handler.Subscribe(heard.Add);
        // The emergence has to finish before walking can begin; its clip raises SpawnComplete on
        // the way, which shows that clip events find the handler's methods by name.
        _world.Step(45);
        Assert.Contains(Animator3PEventsType.SpawnComplete, heard);
        animation.SetDesiredAnimationVelocity(2f);
        animation.isMoving = true;
        _world.Step(60);
        Assert.True(heard.Count(h => h == Animator3PEventsType.RunStep) >= 2, string.Join(", ", heard));
    }
}
