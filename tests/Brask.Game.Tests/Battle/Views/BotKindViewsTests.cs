/*
 * Checks the bot kinds' components on small objects built in code, without their real models or
 * clips. Where a component needs its fields at start, the test fills them on a template and then
 * works on an instantiated copy. Clip events are imitated by calling the Animation3PEventsHandler
 * methods on that copy, and the view turns them into flags that are cleared when read. Time moves
 * only through Step, given in seconds, so fades, falls and effect lengths can be worked out
 * exactly.
 */
using System.Numerics;
using Brask.Game.Battle.Views;
using Platform.Engine;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Battle.Views;

[Collection(EngineCollection.Name)]
public sealed class BotKindViewsTests : IDisposable
{
    private readonly World _world = new();

    public BotKindViewsTests()
    {
        // The time scale is shared by all tests in the process; a value left by another one would
        // stretch the steps and spoil the timed checks.
        Time.TimeScale = 1f;
        // The layer names must be known before a test asks for one by name, as the floor in the
        // falling test does.
        PhysicsLayers.Register(_world);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each colour uses a channel of its own, so after a blend the red, green and blue values
    /// directly show the share of each colour.
    /// </summary>
    private static readonly Color Default = new(0f, 0f, 1f), Melee = new(1f, 0f, 0f), Shot = new(0f, 1f, 0f);

    /// <summary>
    /// Builds a scorpion whose sting starts in the default colour and fades in 0.2 seconds. The
    /// fields are set on the template so that the copy has them when it starts.
    /// </summary>
    private (ScorpBotView View, Material Sting) Scorp()
    {
        var t = SceneObject.CreateTemplate("scorp");
        var group = SceneObject.CreateTemplate("sting");
        group.Transform.SetParent(t.Transform, false);
        var skin = group.AddComponent<SkinnedMeshRenderer>();
        var material = new Material();
        material.SetColor(ScorpBotViewBase.EmissionColorProperty, Default);
        skin.SharedMaterial = material;
        var view = t.AddComponent<ScorpBotView>();
        view._animator = t.AddComponent<Platform.Engine.Animation.Animator>();
        t.AddComponent<Animation3PEventsHandler>();
        view._stingGroup = group.Transform;
        view._meleeStingColor = Melee;
        view._shotStingColor = Shot;
        view._colorChangeDuration = 0.2f;
        var copy = EngineObject.Instantiate(t).GetComponent<ScorpBotView>()!;
        // The material is taken from the copy's renderer, because that is the one the view under
        // test colours.
        var sting = copy.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial!;
        return (copy, sting);
    }

    [Fact]
    public void A_sting_fade_shows_the_target_at_once_then_blends_from_the_colour_shown_and_a_repeat_keeps_the_fade()
    {
        var (view, sting) = Scorp();
        // The view starts and, with no fade asked for, still shows the colour found on the
        // material.
        _world.Step(0.3);
        Assert.Equal(Default, view.currentStingColor);
        view.SetStingColorMelee();
        // The material takes the target colour within the call itself; the blend from the old
        // colour shows from the next step on.
        Assert.Equal(Melee, sting.GetColor(ScorpBotViewBase.EmissionColorProperty));
        _world.Step(0.1);
        var half = view.currentStingColor;
        // After 0.1 of 0.2 seconds the colour is half red and half blue.
        Assert.Equal(0.5f, half.R, 3);
        Assert.Equal(0.5f, half.B, 3);
        // Asking for the same colour again must not restart the fade. It goes on to 0.15 / 0.2 =
        // 0.75 red; a restart from the half colour would have reached only 0.625.
        view.SetStingColorMelee();
        _world.Step(0.05);
        Assert.Equal(0.75f, view.currentStingColor.R, 3);
        view.SetStingColorShot();
        _world.Step(0.1);
        var mid = view.currentStingColor;
        Assert.Equal(0.5f, mid.G, 3);
        // The new fade starts from the colour shown, which had 0.75 red, and not from the full
        // melee colour. Halfway to green, half of that red is left.
        Assert.Equal(0.75f * 0.5f, mid.R, 3);
    }

    [Fact]
    public void Two_birth_events_before_the_spawn_sequence_looks_count_as_one()
    {
        var (view, _) = Scorp();
        var events = view.GetComponent<Animation3PEventsHandler>()!;
        events.Spawn();
        events.Spawn();
        Assert.True(view.WasSpawnTriggered());
        // The events set a flag and do not add to a count, so the first read takes both and the
        // second finds nothing.
        Assert.False(view.WasSpawnTriggered());
    }

    [Fact]
    public void A_small_scorpion_counts_as_moving_until_its_birth_ends()
    {
        var t = SceneObject.CreateTemplate("scorpy");
        t.AddComponent<ScorpyBotView>()._animator = t.AddComponent<Platform.Engine.Animation.Animator>();
        t.AddComponent<Animation3PEventsHandler>();
        var view = EngineObject.Instantiate(t).GetComponent<ScorpyBotView>()!;
        view.isMoving = false;
        // Until the birth ends the answer is true whatever isMoving says; afterwards it follows
        // that field.
        Assert.True(view.GetIsMoving());
        Assert.False(view.IsSpawnComplete);
        view.GetComponent<Animation3PEventsHandler>()!.SpawnComplete();
        Assert.False(view.GetIsMoving());
        view.isMoving = true;
        Assert.True(view.GetIsMoving());
    }

    [Fact]
    public void A_falling_menace_over_no_ground_keeps_hovering_and_over_ground_falls_with_gravity_to_rest_above_it()
    {
        var menace = new SceneObject("menace").AddComponent<FlyingMenaceAnimation>();
        menace.Transform.Position = new Vector3(50, 5, 0);
        // There is no collider in the world yet, so the fall finds no ground and the height must
        // not change.
        menace.Fall();
        _world.Step(5, 0.1);
        Assert.Equal(new Vector3(50, 5, 0), menace.Transform.Position);

        var floor = new SceneObject("floor") { Layer = Layers.NameToLayer("MoveShootCollider") };
        // The box is 0.1 high and centred at -0.05, which puts its top exactly at height zero.
        floor.Transform.Position = new Vector3(0, -0.05f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 0.1f, 10);
        menace.Transform.Position = new Vector3(0, 5, 0);
        // Fall is asked for again, now that there is ground below the new position.
        menace.Fall();
        _world.Step(0.1);
        // The distance fallen from rest is half of gravity times the time squared, and 0.1 squared
        // is 0.01.
        Assert.Equal(5f + 0.5f * Physics.Gravity.Y * 0.01f, menace.Transform.Position.Y, 3);
        // Three more seconds are well beyond the roughly one second that a drop of five units
        // takes at ordinary gravity, so the menace has landed and rests 0.001 above the floor.
        _world.Step(30, 0.1);
        Assert.Equal(0.001f, menace.Transform.Position.Y, 4);
    }

    [Fact]
    public void The_summoner_head_tracks_a_point_straight_above_its_parent_at_the_offset_angle()
    {
        var summoner = new SceneObject("summoner").AddComponent<SummonerAnimation>();
        var neck = new SceneObject("neck");
        neck.Transform.Position = new Vector3(1, 2, 3);
        var head = new SceneObject("head");
        head.Transform.SetParent(neck.Transform, false);
        summoner._headBone = head.Transform;
        summoner.RotateHeadTowards(new Vector3(1, 10, 3));
        // The angle is known as soon as the call returns, while the bone itself is turned in the
        // following world step.
        Assert.Equal(-170f, summoner.headAngle, 3);
        _world.Step(0.02);
        Assert.Equal(Platform.Engine.QuaternionMath.AngleAxis(-170f, Vector3.UnitX), head.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(true, 0f, 1f, 2f)]
    [InlineData(true, 0.1f, 0f, 0f)]
    [InlineData(false, 0f, 0f, 0f)]
    public void Root_motion_of_a_still_animation_gives_no_velocity_and_a_moving_frame_of_no_length_keeps_the_last(bool moving, float dt, float x, float z)
    {
        var o = new SceneObject("kind");
        var animator = o.AddComponent<Platform.Engine.Animation.Animator>();
        // The velocity passed in is last frame's. A moving frame of zero length returns it, as
        // there is no time to divide by. In the second row the animator has no controller and so
        // has moved nothing, which gives zero, and a still animation gives zero whatever came
        // before.
        Assert.Equal(new Vector3(x, 0f, z), BotKindAnimation.RootMotion(animator, o.Transform, moving, dt, new Vector3(1f, 0f, 2f)));
    }

    // Dummies, bones and the animator are the kind's template values: a template without one fails where it is read.
    [Theory]
    [InlineData("brute sniper leg")]
    [InlineData("shooter muzzle")]
    [InlineData("the thing spit start")]
    [InlineData("zyborg fire start")]
    [InlineData("flying menace spit start")]
    [InlineData("scorpion root bone")]
    [InlineData("summoner head bone")]
    [InlineData("summoner animator")]
    public void A_kind_without_its_template_value_fails_where_it_reads_it(string missing)
    {
        var o = SceneObject.CreateTemplate("Bot");
        // The component is added and read inside the delegate, so the exception is raised within
        // Assert.Throws. Nothing is assigned to the field that the read depends on.
        Action read = missing switch
        {
            "brute sniper leg" => () => _ = o.AddComponent<BruteSniperAnimation>().legPosition,
            "shooter muzzle" => () => _ = o.AddComponent<ShooterBotAnimation>().muzzlePosition,
            "the thing spit start" => () => _ = o.AddComponent<TheThingAnimation>().spitStartPosition,
            "zyborg fire start" => () => _ = o.AddComponent<ZyborgAnimation>().fireStartPosition,
            "flying menace spit start" => () => _ = o.AddComponent<FlyingMenaceAnimation>().spitStartPosition,
            "scorpion root bone" => () => _ = o.AddComponent<ScorpBotView>().rootBone.Position,
            "summoner head bone" => () => o.AddComponent<SummonerAnimation>().RotateHeadTowards(Vector3.One),
            _ => () => o.AddComponent<SummonerAnimation>().PlayDeath(),
        };
        // A missing value must not be replaced by a default such as the origin; the read itself
        // throws.
        Assert.Throws<NullReferenceException>(read);
    }

    [Fact]
    public void Bosses_cannot_skip_their_emergence_and_report_shots_and_muzzle_offsets()
    {
        var o = new SceneObject("boss");
        var brute = o.AddComponent<BruteSniperAnimation>();
        Assert.Equal(new NotImplementedException().Message, Assert.Throws<NotImplementedException>(brute.SkipEmergence).Message);
        var muzzle = new SceneObject("muzzle");
        muzzle.Transform.Position = new Vector3(0, 2, 5);
        brute._muzzleBone = muzzle.Transform;
        // The ray starts one unit behind the muzzle along its forward axis: 5 - 1 = 4 for a muzzle
        // that is not rotated.
        Assert.Equal(new Vector3(0, 2, 4), brute.beamRaycastPosition);
        Assert.Throws<NotImplementedException>(new SceneObject("thing").AddComponent<TheThingAnimation>().SkipEmergence);
        var zt = SceneObject.CreateTemplate("zyborg");
        zt.AddComponent<ZyborgAnimation>()._animator = zt.AddComponent<Platform.Engine.Animation.Animator>();
        var events = zt.AddComponent<Animation3PEventsHandler>();
        var zyborg = EngineObject.Instantiate(zt).GetComponent<ZyborgAnimation>()!;
        // The variable now points at the copy's handler, since an event raised on the template's
        // would not reach the copied view.
        events = zyborg.GetComponent<Animation3PEventsHandler>()!;
        Assert.Throws<NotImplementedException>(zyborg.SkipEmergence);
        events.ShotFired();
        Assert.True(zyborg.WasShotFired());
        Assert.False(zyborg.WasShotFired());
        events.ShotFired();
        zyborg.PlayAttackStart();
        // Starting an attack drops a shot still waiting to be read, so a new attack does not begin
        // by reporting an old shot.
        Assert.False(zyborg.WasShotFired());
    }

    [Fact]
    public void A_dodge_plays_the_effect_of_its_side_for_its_length_then_stops_and_clears_it()
    {
        var t = SceneObject.CreateTemplate("dodger");
        var dodger = t.AddComponent<DodgerBotAnimation>();
        dodger._animator = t.AddComponent<Platform.Engine.Animation.Animator>();
        ParticleSystem Fx(string name)
        {
            var o = SceneObject.CreateTemplate(name);
            o.Transform.SetParent(t.Transform, false);
            var ps = o.AddComponent<ParticleSystem>();
            // With automatic play off, an effect that is playing can only have been started by the
            // dodge.
            ps.playOnAwake = false;
            return ps;
        }
        dodger._dodgeRightParticleFX = Fx("right");
        dodger._dodgeLeftParticleFX = Fx("left");
        var view = EngineObject.Instantiate(t).GetComponent<DodgerBotAnimation>()!;
        view.PlayDodge(dodgeRight: true, duration: 0.3f);
        Assert.True(view._dodgeRightParticleFX!.isPlaying);
        Assert.False(view._dodgeLeftParticleFX!.isPlaying);
        // At 0.2 seconds the 0.3 second dodge is still running; the next two steps reach 0.4 and
        // pass its end.
        _world.Step(2, 0.1);
        Assert.True(view._dodgeRightParticleFX.isPlaying);
        _world.Step(2, 0.1);
        Assert.False(view._dodgeRightParticleFX.isPlaying);
        // Stopping alone would let the particles already in the air live on, so the count shows
        // that they were removed too.
        Assert.Equal(0, view._dodgeRightParticleFX.particleCount);
        Assert.Equal(0, view.selectedMove);
    }

    [Fact]
    public void A_shooter_hands_its_aiming_dummies_to_its_controller_and_reports_its_muzzle()
    {
        var t = SceneObject.CreateTemplate("shooter");
        var shooter = t.AddComponent<ShooterBotAnimation>();
        shooter._animator = t.AddComponent<Platform.Engine.Animation.Animator>();
        var aim = SceneObject.CreateTemplate("aim");
        aim.Transform.SetParent(t.Transform, false);
        var muzzle = SceneObject.CreateTemplate("muzzle");
        muzzle.Transform.SetParent(t.Transform, false);
        // The root stands at the origin without rotation, so this local position is also the world
        // position expected below.
        muzzle.Transform.LocalPosition = new Vector3(0, 1.5f, 0.8f);
        shooter._aimingTransform = aim.Transform;
        shooter._muzzleBone = muzzle.Transform;
        shooter._aimingController = t.AddComponent<BotAnimationAimingController>();
        var view = EngineObject.Instantiate(t).GetComponent<ShooterBotAnimation>()!;
        view.SetAimingControllerEnabled(true);
        // The view only passes the switch and the aim point on; the controller is where both have
        // to arrive.
        Assert.True(view._aimingController!.aiming);
        view.SetAimPoint(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), view._aimingController._aimPoint);
        Assert.Equal(new Vector3(0, 1.5f, 0.8f), view.muzzlePositionWithOffset);
        // The shooter's ray leaves from the muzzle itself, unlike the brute's, which starts one
        // unit behind it.
        Assert.Equal(view.muzzlePosition, view.beamRaycastPosition);
    }
}
