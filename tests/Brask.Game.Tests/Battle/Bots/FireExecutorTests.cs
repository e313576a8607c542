/*
 * Drives the shoot, zyborg and spit fire executors tick by tick, without a running room. Bot
 * builds the common setup: a bot with one attack, a mind holding only a recording parent, and a
 * target 20 units ahead. A test then pushes a pursuit or a fire, finds the executor in the mind's
 * list and calls its Execute directly. Nothing counts the timers down here, so a test ends a delay
 * or cooldown by removing its component. Results show up as executor states, shot events, the
 * spits caught by the recording spawns and the results the parent hears.
 */
using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Bots.Executors;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Physics;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Bots;

/// <summary>
/// xUnit makes a new instance for each test case, so the world, the rig and the list of spits start
/// fresh every time.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FireExecutorTests : IDisposable
{
    readonly World _world = new();
    readonly BotRig _rig = new();
    readonly RecordingSpawns _spawns = new();

    public FireExecutorTests()
    {
        PhysicsLayers.Register(_world);
        // Spits launched by the executors land in this recorder, where tests read their prefab,
        // damage, launch position and instigator.
        _rig.context.uniqueEntity.serviceLocator.spawnMethods = _spawns;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The target at 20 lies inside the 2 to 50 range. The aim delay of 0.25 is no multiple of the
    /// 0.1 tick, so the tease ends on its third tick, at 0.3.
    /// </summary>
    static BotAttackRef Ray() => Attack(AttackType.ShootRay, (AttackParams.attackRangeMin, 2f), (AttackParams.attackRangeMax, 50f),
        (AttackParams.attackAngle, 30f), (AttackParams.rayAimDelay, 0.25f), (AttackParams.delayBeforeAttack, 0.2f),
        (AttackParams.delayAfterAttack, 0.2f), (AttackParams.attackCooldown, 1f), (AttackParams.projectileSpeed, 100f));

    static BotAttackRef Attack(AttackType type, params (AttackParams, float)[] values)
    {
        var attack = BotTestData.Attack("attack_" + type, values);
        attack.attackType = type;
        return attack;
    }

    (GameEntity bot, Mind mind, RecordingParent parent) Bot(BotType type, BotAttackRef attack)
    {
        var bot = _rig.Bot(type, null, attack);
        // Added by hand because the executors write their visibility and firing flags to it; a bot
        // made straight from the rig lacks it, which the failure test uses.
        bot.AddBotFiringControl(-1f, false, false, false, false, 0f, Vector3.Zero, null);
        // Without init the mind starts no strategy of its own, so the recording parent is what
        // hears a child's result.
        var mind = _rig.Mind(bot, init: false);
        var parent = new RecordingParent();
        mind.AddExecutor(parent);
        mind.mc.deltaTime = 0.1f;
        _rig.Target(bot, 99, new Vector3(0, 0, 20));
        return (bot, mind, parent);
    }

    /// <summary>
    /// Stands in for time running out. Which timers exist depends on the executor and its state, so
    /// each is checked before it is removed.
    /// </summary>
    static void EndTimers(GameEntity bot)
    {
        if (bot.hasBotAttackTimer) bot.RemoveBotAttackTimer();
        if (bot.hasBotShootDelayTimer) bot.RemoveBotShootDelayTimer();
        if (bot.hasBotCooldownTimer) bot.RemoveBotCooldownTimer();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_room_without_a_random_generator_has_no_draw_for_its_bots(bool floats)
    {
        var (_, mind, _) = Bot(BotType.Sniper, Ray());
        _rig.context.uniqueEntity.serviceLocator.random = null!;
        Assert.ThrowsAny<Exception>(() => floats ? BotRandom.Range(mind, 1f, 2f) : BotRandom.Range(mind, 1, 2));
    }

    [Theory]
    [InlineData(typeof(ShootExecutor))]
    [InlineData(typeof(SpitFireExecutor))]
    [InlineData(typeof(ZyborgFireExecutor))]
    public void A_fire_executor_takes_its_launch_count_through_its_one_setter(Type executor)
    {
        // Looked up by name through reflection, so a rename of the setter fails here and not at
        // compile time.
        Assert.NotNull(executor.GetMethod("SetLaunchParams"));
        Assert.Null(executor.GetMethod("SetLaunchCount"));
    }

    // The ranged strategies give their bots firing control, and a room always has its spawn methods.
    [Theory]
    [InlineData("a spit fire stopped on a bot without firing control")]
    [InlineData("a shot stopped on a bot without firing control")]
    [InlineData("a spit launched in a room without its service locator")]
    public void A_fire_executor_without_what_it_reads_fails_with_the_entity_framework_error(string situation)
    {
        // Taken from the rig and not from Bot, which would have added the firing control these
        // cases need to be missing.
        var bot = _rig.Bot(BotType.AcidSpitter, null, BotTestData.Attack("spit"));
        var mind = _rig.Mind(bot, init: false);
        var parent = new RecordingParent();
        mind.AddExecutor(parent);
        Assert.Throws<Platform.Ecs.EcsException>(() =>
        {
            if (situation.StartsWith("a spit launched"))
            {
                _rig.contexts.singleton.uniqueEntity!.RemoveServiceLocator();
                BotSpits.LaunchCurrentAttack(mind, default);
                return;
            }
            if (situation.StartsWith("a spit fire")) mind.PursuitSpitter(parent);
            else mind.PursuitShooter(parent);
            // Stopping the children is what makes the fire touch the missing firing control; the
            // push stays inside the lambda because it has to come first.
            mind.StopAllChildren(parent);
        });
    }

    [Fact]
    public void A_sniper_teases_with_its_laser_then_shoots_once_and_completes()
    {
        var (bot, mind, parent) = Bot(BotType.Sniper, Ray());
        var shooter = new ShooterView();
        bot.AddShooterAnimation(shooter);
        mind.PursuitShooter(parent);
        var shoot = mind.executors.OfType<ShootExecutor>().Single();
        // One launch, so the executor completes after a single shot instead of starting another
        // tease.
        shoot.SetLaunchParams(1);

        shoot.Execute();
        Assert.Equal(ShootExecutor.State.Tease, shoot.state);
        Assert.Equal(AIConsts.LaserMode.Sniper, bot.laserLine.mode);
        Assert.True(shooter.aiming);
        shoot.Execute();
        // Without sway settings the aim stays on the target's aim point.
        Assert.Equal(new Vector3(0f, 1.4f, 20f), shooter.aimPoint!.Value);
        // The tease began on the first call. The three calls after it add up to 0.1, 0.2 and 0.3,
        // and only the last passes the 0.25 delay.
        shoot.Execute();
        shoot.Execute();
        Assert.Equal(ShootExecutor.State.Attack, shoot.state);
        Assert.Equal(AIConsts.LaserMode.None, bot.laserLine.mode);
        Assert.True(bot.botFiringControl.isFiring);

        // The attack timer still stands, so another tick changes nothing; removing it lets the
        // next tick fire and move on.
        shoot.Execute();
        Assert.Equal(ShootExecutor.State.Attack, shoot.state);
        bot.RemoveBotAttackTimer();
        shoot.Execute();
        Assert.Equal(ShootExecutor.State.PostAttack, shoot.state);
        var shot = Assert.Single(_rig.contexts.events.GetGroup(EventsMatcher.BotShotEvent).GetEntities());
        Assert.Equal(new Vector3(0f, 1.5f, 0.6f), shot.botShotEvent.shotRay.Origin);
        // The ray is level: a line from this origin at 1.5 to the aim point at 1.4 would dip, so
        // the shot does not follow the teased aim point.
        Assert.Equal(Vector3.UnitZ, shot.botShotEvent.shotRay.Direction);

        // The post-attack delay and the cooldown still hold the executor in the list; it leaves on
        // the first tick after both are gone.
        shoot.Execute();
        Assert.Contains(shoot, mind.executors);
        EndTimers(bot);
        shoot.Execute();
        Assert.DoesNotContain(shoot, mind.executors);
        // Comparing the whole list also proves that completion is reported once.
        Assert.Equal(new[] { ExecutorResult.TaskComplete }, parent.results);
    }

    [Theory]
    [InlineData(1.65f, true)]  // blocks the head line (1.6 high there), not the pelvis line
    [InlineData(1.2f, true)]   // the head line is clear, the pelvis line (1.2 high there) is blocked
    [InlineData(-2f, false)]   // below both
    public void Firing_needs_both_the_head_and_the_pelvis_line_clear(float wallY, bool blocked)
    {
        var (bot, mind, parent) = Bot(BotType.Sniper, Ray());
        bot.AddShooterAnimation(new ShooterView());
        var wall = new SceneObject("Wall") { Layer = LayerConsts.ShootColliderLayer };
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.2f, 0.5f);
        // The wall stands halfway to the target and is 0.2 high: at 1.65 it covers 1.55 to 1.75
        // and takes the head line at 1.6, at 1.2 it covers 1.1 to 1.3 and takes the pelvis line.
        wall.Transform.Position = new Vector3(0f, wallY, 10f);
        mind.PursuitShooter(parent);
        var shoot = mind.executors.OfType<ShootExecutor>().Single();
        shoot.Execute();
        // The first tick already decides: a clear view starts the tease, a blocked one leaves the
        // executor assessing the distance.
        Assert.Equal(blocked ? ShootExecutor.State.DistanceAssessment : ShootExecutor.State.Tease, shoot.state);
        Assert.Equal(!blocked, bot.botFiringControl.visibilityCheckPassed);
        Assert.Equal(!blocked, bot.botFiringControl.straightVisibilityCheckPassed);
    }

    [Fact]
    public void The_wobble_yaws_first_then_pitches_then_rolls_about_the_aim_line()
    {
        // Muzzle and aim differ by 10 along Z only, so each turn of 90 degrees moves the whole 10
        // to one other axis.
        var muzzle = new Vector3(1f, 1f, 1f);
        var aim = new Vector3(1f, 1f, 11f);
        // A roll turns about the aim line, and the aim point lies on that line, so 37 degrees of
        // roll alone must leave it in place.
        Assert.Equal(aim, ShootExecutor.WobbledAimPoint(muzzle, aim, 0f, 0f, 37f));
        // A quarter yaw swings the 10 units from Z to X: X becomes 1 + 10 = 11 and Z falls back to
        // the muzzle's 1.
        var yawed = ShootExecutor.WobbledAimPoint(muzzle, aim, 90f, 0f, 0f);
        Assert.Equal(11f, yawed.X, 4);
        Assert.Equal(1f, yawed.Z, 4);
        // A negative pitch raises the point, here from 1 to 11.
        var pitched = ShootExecutor.WobbledAimPoint(muzzle, aim, 0f, -90f, 0f);
        Assert.Equal(11f, pitched.Y, 4);
    }

    sealed class Zyborg : IZyborgAnimation
    {
        public bool fire;
        public int starts, ends;
        public void PlayDeath() { }
        public void PlayMeleeAttack() { }
        public void PlayAttackStart() => starts++;
        public void PlayAttackEnd() => ends++;
        /// <summary>
        /// Reading clears the flag, so setting fire once lets exactly one launch through however
        /// often the executor asks.
        /// </summary>
        public bool WasShotFired()
        {
            var f = fire;
            fire = false;
            return f;
        }
        public Vector3 fireStartPosition => new(0f, 2f, 1f);
    }

    /// <summary>
    /// Damage 25 is expected again on every recorded spit, which shows that the value travels from
    /// the attack to the spawn call.
    /// </summary>
    BotAttackRef Arc() => Attack(AttackType.ShootArc, (AttackParams.attackAngle, 30f), (AttackParams.attackCooldown, 1f), (AttackParams.projectileSpeed, 10f),
        (AttackParams.attackBaseDamage, 25f), (AttackParams.minArcHeight, 1f), (AttackParams.maxArcHeight, 5f));

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Zyborg_fire_launches_its_count_each_after_the_cooldown_then_completes(int count)
    {
        var (bot, mind, parent) = Bot(BotType.Zyborg, Arc());
        var zyborg = new Zyborg();
        bot.AddZyborgAnimation(zyborg);
        mind.ZyborgFire(parent, count);
        var fire = mind.executors.OfType<ZyborgFireExecutor>().Single();
        // Two ticks bring the executor to its attack, where it waits for the animation to report
        // the shot.
        fire.Execute();
        fire.Execute();
        Assert.Equal(ZyborgFireExecutor.State.Attack, fire.state);
        for (var i = 0; i < count; i++)
        {
            // No shot reported yet, so this tick must not launch; only the one after the flag is
            // set adds a spit.
            fire.Execute();
            Assert.Equal(i, _spawns.spits.Count);
            zyborg.fire = true;
            fire.Execute();
            Assert.Equal(i + 1, _spawns.spits.Count);
            fire.Execute();
            Assert.Equal(ZyborgFireExecutor.State.PostAttack, fire.state);
            // With the cooldown gone the next tick either begins another attack or, after the last
            // launch, completes.
            EndTimers(bot);
            fire.Execute();
        }
        Assert.Equal(new[] { ExecutorResult.TaskComplete }, parent.results);
        Assert.All(_spawns.spits, s => Assert.Equal(25f, s.damage));
        Assert.All(_spawns.spits, s => Assert.Equal(new Vector3(0f, 2f, 1f), s.data.launchPos));
        Assert.Equal(count, zyborg.starts);
        // The start is played for each launch but the end once for the whole series.
        Assert.Equal(1, zyborg.ends);
    }

    [Fact]
    public void Zyborg_fire_without_the_animation_is_an_invalid_bot()
    {
        var (_, mind, parent) = Bot(BotType.Zyborg, Arc());
        mind.ZyborgFire(parent, 2);
        // The last entry is the fire just pushed. Its first tick finds no animation and reports
        // the bot as invalid.
        mind.executors[^1].Execute();
        Assert.Equal(new[] { ExecutorResult.InvalidBot }, parent.results);
    }

    [Fact]
    public void Zyborg_fire_given_a_count_of_zero_passes_zero_by_and_fires_until_stopped()
    {
        var (bot, mind, parent) = Bot(BotType.Zyborg, Arc());
        var zyborg = new Zyborg();
        bot.AddZyborgAnimation(zyborg);
        mind.ZyborgFire(parent, 0);
        var fire = mind.executors.OfType<ZyborgFireExecutor>().Single();
        fire.Execute();
        fire.Execute();
        // Each round fires once and lowers the count before it is compared with zero, so it runs
        // 0, -1, down to -5 and never matches.
        for (var i = 0; i < 5; i++)
        {
            zyborg.fire = true;
            fire.Execute();
            fire.Execute();
            EndTimers(bot);
            fire.Execute();
        }
        Assert.Equal(5, _spawns.spits.Count);
        Assert.Equal(-5, fire.launchCount);
        Assert.Empty(parent.results);
        Assert.Contains(fire, mind.executors);
    }

    sealed class SpitAnimation : ICharacterSpitAttackAnimation
    {
        public int plays;
        public void PlaySpitAttack() => plays++;
        public Vector3 spitStartPosition => new(0f, 1.5f, 0.5f);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void Spit_fire_with_a_count_stops_after_that_many_spits_with_the_attack_values(int count)
    {
        var attack = Attack(AttackType.ShootStraight, (AttackParams.attackRangeMin, 2f), (AttackParams.attackRangeMax, 30f), (AttackParams.attackAngle, 30f),
            (AttackParams.attackCooldown, 0.1f), (AttackParams.projectileSpeed, 20f), (AttackParams.attackBaseDamage, 7f));
        attack.projectilePrefab = "Bots/Projectiles/Bolt";
        var (bot, mind, parent) = Bot(BotType.FlyerRanged, attack);
        var agent = bot.gameNode.go.AddComponent<PathAgent>();
        // The flying pursuit reads its path agent as soon as it is pushed, so the agent has to be
        // in place before that.
        agent.pathfinder = NodePathfinder.CreateNodePathfinder(new Vector2(30, -30), new Vector3(100, 100, 100));
        bot.AddPathAgent(agent);
        var spit = new SpitAnimation();
        bot.AddSpitAttackAnimation(spit);
        mind.PursuitFlyingRanger(parent);
        var fire = mind.executors.OfType<SpitFireExecutor>().Single();
        // Set after the push, as the pursuit creates the fire itself and the test only replaces
        // its launch count.
        fire.SetLaunchParams(count);
        // Stops at the first result or after 40 ticks, since a count of zero never yields one.
        for (var i = 0; i < 40 && parent.results.Count == 0; i++)
        {
            mind.mc.now = i * 0.1f + 1f;
            fire.Execute();
            // Timers are dropped after each tick, so neither delay nor cooldown limits how many
            // spits fit into the 40 ticks.
            EndTimers(bot);
        }
        // This passes on an empty list as well, so the count checks below are what prove that
        // spits were launched.
        Assert.All(_spawns.spits, s => Assert.Equal(("Bots/Projectiles/Bolt", 7f, bot.character.id), (s.prefab, s.damage, s.instigator)));
        Assert.Equal(_spawns.spits.Count, spit.plays);
        if (count > 0)
        {
            Assert.Equal(new[] { ExecutorResult.TaskComplete }, parent.results);
            Assert.Equal(count, _spawns.spits.Count);
            return;
        }
        // Zero is only tested after a shot, when the count is already below it: the fire goes on until stopped.
        Assert.Empty(parent.results);
        Assert.True(_spawns.spits.Count > 2, $"{_spawns.spits.Count} spits");
        Assert.Contains(fire, mind.executors);
    }
}
