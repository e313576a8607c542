/*
 * Checks the systems that connect bots to their views: flight, lasers and their flares, the
 * scorpion's sting and the summoner. Each test gives a bot a recording or stub view, runs the
 * system and reads what the view was told. The laser tests also need real physics, so LaserBot
 * puts a wall in the engine world for the ray to hit, and PlayerCameraAt adds the camera whose
 * distance decides on the flare. World and rig are created for each case, and Dispose ends the
 * world afterwards.
 */
using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Bots.Systems;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Bots;

[Collection(EngineCollection.Name)]
public sealed class BotViewSystemsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the world already exists when the rig is built.
    /// </summary>
    readonly World _world = new();
    readonly BotRig _rig = new();

    public BotViewSystemsTests()
    {
        // The layers are registered before a test body runs, because LaserBot puts its wall on one
        // of them.
        PhysicsLayers.Register(_world);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A minimal camera view with a real root and environment camera. StatesFlow is null behind a
    /// null-forgiving mark, so a test that reaches it would fail with a null reference.
    /// </summary>
    sealed class CameraView(Transform root, Camera camera) : IFirstPersonCameraView
    {
        public Transform Root => root;
        public Transform ThisTransform => root;
        public Camera EnvironmentCamera => camera;
        public Camera? BackgroundCamera => null;
        public Camera? ScopeCamera => null;
        public Brask.Game.Battle.Views.Cameras.IStatesFlow StatesFlow => null!;
        public Transform? DeathCameraRoot => null;
        public void InIdle() { }
        public void InMove() { }
        public void InSprint() { }
        public void SetOffset(Vector3 gameOffset, Vector3 backOffset) { }
    }

    (GameEntity bot, RecordingLaserLine line, RecordingLaserFlare flare, ShooterView shooter) LaserBot(Vector3 beam)
    {
        // The range of 50 reaches well past the wall, so the wall ends the laser and not the
        // range.
        var attack = BotTestData.Attack("ray", (AttackParams.attackRangeMax, 50f));
        attack.attackType = AttackType.ShootRay;
        var bot = _rig.Bot(BotType.Sniper, null, attack);
        var line = new RecordingLaserLine();
        var flare = new RecordingLaserFlare();
        bot.AddLaserLine(line, flare, AIConsts.LaserMode.Sniper, -1);
        // The ray and the drawn beam have separate starts. The ray always begins at z 0, while the
        // caller chooses where the beam begins and can even place it beyond the wall.
        var shooter = new ShooterView { beamPosition = beam, beamRaycastPosition = new Vector3(0f, 1.5f, 0f), muzzleForward = Vector3.UnitZ };
        bot.AddShooterAnimation(shooter);
        var wall = new SceneObject("Wall") { Layer = LayerConsts.ShootColliderLayer };
        // The box is 0.5 deep and centred at z 10, so its near face, where the ray ends, is at
        // 9.75.
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 0.5f);
        wall.Transform.Position = new Vector3(0f, 1.5f, 10f);
        return (bot, line, flare, shooter);
    }

    void PlayerCameraAt(Vector3 position)
    {
        var go = new SceneObject("CameraRoot");
        go.Transform.Position = position;
        var camera = go.AddComponent<Camera>();
        var player = _rig.game.CreateEntity();
        player.AddFirstPersonView(new CameraView(go.Transform, camera), null!, null!, null!, null!, null!, go.Transform, go);
    }

    // A room's fliers carry transform, controller and state, its ticks their delta time, its unique entity its
    // services and its first-person view a camera view: the flight, animation and laser systems read them without a check.
    [Theory]
    [InlineData("a flier without a character controller", typeof(Platform.Ecs.EcsException))]
    [InlineData("a flier without a transform", typeof(Platform.Ecs.EcsException))]
    [InlineData("a flight tick without its delta time", typeof(Platform.Ecs.EcsException))]
    [InlineData("move parameters in a room without its service locator", typeof(Platform.Ecs.EcsException))]
    [InlineData("a laser hit beside a first-person view without its camera view", typeof(NullReferenceException))]
    public void A_bot_view_system_without_what_it_reads_fails_reading_it(string situation, Type error)
    {
        // The exception is recorded and not asserted here, so one check at the end covers both
        // error types. If nothing is thrown the result is null, and IsType fails on that too.
        var thrown = Record.Exception(() =>
        {
            if (situation.StartsWith("move parameters"))
            {
                _rig.contexts.singleton.uniqueEntity!.RemoveServiceLocator();
                // Construction alone must fail here, since this system reads the service locator
                // in its constructor.
                new Brask.Game.Battle.Views.Systems.UpdateAnimationMoveParametersSystem(_rig.context);
                return;
            }
            if (situation.StartsWith("a laser"))
            {
                // The laser needs a bot and a wall to hit first; the missing camera view matters
                // only once there is a hit point to compare with it.
                LaserBot(new Vector3(0f, 1.5f, 0f));
                _rig.game.CreateEntity().AddFirstPersonView(null!, null!, null!, null!, null!, null!, null!, null!);
                new UpdateLaserSystem(_rig.context).Execute();
                return;
            }
            var flier = _rig.Bot(BotType.FlyerRanged);
            var agent = flier.gameNode.go.AddComponent<PathAgent>();
            agent.pathfinder = NodePathfinder.CreateNodePathfinder(new Vector2(30, -30), new Vector3(100, 100, 100));
            flier.AddPathAgent(agent);
            // Only the transform is taken away explicitly. For the missing controller no step is
            // needed, as this method doesn't add one.
            if (situation == "a flier without a transform") flier.RemoveTransform();
            // The flight system takes its time step from an event entity flagged as a global
            // update. The delta time is left out only in the case that tests for it.
            var tick = _rig.contexts.events.CreateEntity();
            tick.isUpdate = true;
            tick.isGlobalEvent = true;
            if (situation != "a flight tick without its delta time") tick.AddDeltaTime(0.1f);
            new UpdateFlyPathAgentSystem(_rig.context).Execute();
        });
        Assert.IsType(error, thrown);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(2.5f, false)]
    public void A_laser_hitting_near_the_player_camera_draws_the_flare(float cameraDistance, bool flared)
    {
        var (_, line, flare, shooter) = LaserBot(new Vector3(0f, 1.5f, 0f));
        var hitPoint = new Vector3(0f, 1.5f, 9.75f);
        // The camera stands straight in front of the hit point, at z 7.75 or 7.25. At 2 units the
        // flare is drawn and at 2.5 it isn't, so the limit lies between them.
        PlayerCameraAt(hitPoint - new Vector3(0f, 0f, cameraDistance));
        var hud = _rig.contexts.hUD.CreateEntity();
        hud.isHUD = true;
        hud.AddWindowsCamera(new SceneObject("HUD camera").AddComponent<Platform.Engine.Rendering.Camera>());
        new UpdateLaserSystem(_rig.context).Execute();

        Assert.Equal(1, shooter.aimLookUpdates);
        Assert.Equal(AIConsts.LaserMode.Sniper, line.mode);
        // The line is drawn from the beam position given to LaserBot to the point where the ray
        // hit.
        Assert.Equal(new Vector3(0f, 1.5f, 0f), line.from);
        Assert.Equal(9.75f, line.to.Z, 3);
        Assert.Equal(flared ? AIConsts.LaserMode.Sniper : AIConsts.LaserMode.None, flare.mode);
        // The camera looks along +Z directly at the hit point, which therefore falls in the centre
        // of the viewport, where the flare has full intensity.
        if (flared) Assert.Equal(1f, flare.intensity, 3);
        else Assert.Equal(-1f, flare.intensity);
    }

    [Fact]
    public void A_laser_ending_behind_its_beam_start_is_not_drawn_and_is_hidden()
    {
        // The beam starts at z 12 but the ray ends at 9.75, so the line would have to run
        // backwards.
        var (_, line, flare, _) = LaserBot(new Vector3(0f, 1.5f, 12f));
        // The line begins as visible, so finding None afterwards proves that the system hid it and
        // didn't merely skip it.
        line.mode = AIConsts.LaserMode.Sniper;
        new UpdateLaserSystem(_rig.context).Execute();
        Assert.Equal(0, line.setups);
        Assert.Equal(AIConsts.LaserMode.None, line.mode);
        Assert.Equal(AIConsts.LaserMode.None, flare.mode);
    }

    /// <summary>
    /// The rows fit a linear fade that reaches zero 0.7 from the centre: an offset of 0 gives 1,
    /// 0.35 gives 0.5 and 0.7 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(0.85f, 0.5f, 0.5f)]
    [InlineData(0.5f, 1.2f, 0f)]
    public void The_flare_fades_from_the_viewport_centre(float x, float y, float intensity) =>
        Assert.Equal(intensity, UpdateLaserSystem.FlareIntensity(new Vector3(x, y, 1f)), 4);

    /// <summary>
    /// Remembers only the last colour requested, which is what the test compares.
    /// </summary>
    sealed class Sting : IScorpView
    {
        public string colour = "";
        public void PlayMotherDeath() { }
        public void SetStingColorMelee() => colour = "melee";
        public void SetStingColorShot() => colour = "shot";
        public void SetStingColorDefault() => colour = "default";
        public bool WasSpawnTriggered() => false;
        public Transform rootBone => null!;
    }

    /// <summary>
    /// Scorpy1 and Scorpy2 have a fixed colour, and their rows use the pursuit that would give the
    /// other one, so a colour taken from the pursuit would fail. Scorp follows its pursuit: spitter
    /// gives shot, melee gives melee, and waiting gives default.
    /// </summary>
    [Theory]
    [InlineData(BotType.Scorpy1, "spitter", "melee")]
    [InlineData(BotType.Scorpy2, "melee", "shot")]
    [InlineData(BotType.Scorp, "spitter", "shot")]
    [InlineData(BotType.Scorp, "melee", "melee")]
    [InlineData(BotType.Scorp, "wait", "default")]
    public void The_sting_colour_follows_the_kind_and_the_pursuit(BotType type, string pursuit, string colour)
    {
        var bot = _rig.Bot(type);
        // The mind is left uninitialised so that the test decides what it is doing. Firing control
        // and a parent executor are put in place before the pursuit is started under that parent.
        var mind = _rig.Mind(bot, init: false);
        mind.mc.EnsureFiringControl();
        var parent = new RecordingParent();
        mind.AddExecutor(parent);
        switch (pursuit)
        {
            case "spitter": mind.PursuitSpitter(parent); break;
            case "melee": mind.PursuitMelee(parent); break;
            default: mind.Wait(parent); break;
        }
        var sting = new Sting();
        bot.AddScorpView(sting);
        new UpdateScorpViewSystem(_rig.context).Execute();
        Assert.Equal(colour, sting.colour);
    }

    sealed class Summoner : ISummonerAnimation
    {
        /// <summary>
        /// Stays null until the system asks for a head turn, which lets the test tell no request
        /// from a turn towards the origin.
        /// </summary>
        public Vector3? head;
        public bool isStunned { get; set; }
        public void PlayDeath() { }
        public void PlaySpawnBot() { }
        public void RotateHeadTowards(Vector3 pos) => head = pos;
    }

    [Fact]
    public void The_summoner_shows_its_stun_and_looks_at_the_single_player()
    {
        var bot = _rig.Bot(BotType.Summoner);
        var view = new Summoner();
        bot.AddSummonerAnimation(view);
        bot.AddStunned(0u);
        // The same system instance runs twice, so the second run must pick up both the removed
        // stun and the newly added player.
        var system = new UpdateSummonerAnimationSystem(_rig.context);
        system.Execute();
        Assert.True(view.isStunned);
        Assert.Null(view.head);
        _rig.Player(new Vector3(4, 0, 2));
        bot.RemoveStunned();
        system.Execute();
        Assert.False(view.isStunned);
        Assert.Equal(new Vector3(4, 0, 2), view.head);
    }
}
