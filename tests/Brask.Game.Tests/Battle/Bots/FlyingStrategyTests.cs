/*
 * Tests the mode strategies of the flying menace and the flying ranger, and the ranger pursuit
 * they share. The rig's mind starts the strategy unless init is false, in which case a test pushes
 * the pursuit under a recording parent. Ticks go through the whole mind where the change of state
 * matters, while single executors are run directly to keep the strategy below from interfering.
 * Path agents with an unticked pathfinder keep routes pending; only the rise test ticks the
 * pathfinder and moves the bot.
 */
using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Bots.Executors;
using Brask.Game.Battle.Bots.Strategies;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Bots;

[Collection(EngineCollection.Name)]
public sealed class FlyingStrategyTests
{
    readonly BotRig _rig = new();

    /// <summary>
    /// The health window is given as fractions from 0 to 1 and, with the shot count, sits in the
    /// additional options rather than among the attack's own values.
    /// </summary>
    static BotAttackRef BossAttack(string id, float hpMin, float hpMax, int shots)
    {
        var attack = BotTestData.Attack(id, (AttackParams.attackRangeMin, 3f), (AttackParams.attackRangeMax, 12f));
        attack.attackType = AttackType.ShootArc;
        attack.additional = new List<Brask.Reference.EntityRef>
        {
            new BossAttackOptionsRef { hpMin = hpMin, hpMax = hpMax, shotsPerAttack = shots, cooldownAfterAttack = 1f },
        };
        return attack;
    }

    /// <summary>A grid agent whose pathfinder is never ticked, so the menace's route stays pending.</summary>
    static PathAgent PendingFlyAgent(Gameplay.ECS.GameEntity bot)
    {
        var pathfinder = NodePathfinder.CreateNodePathfinder(new Vector2(30, -30), new Vector3(100, 100, 100));
        pathfinder.Clock = () => 0;
        var agent = bot.gameNode.go.AddComponent<PathAgent>();
        agent.pathfinder = pathfinder;
        bot.AddPathAgent(agent);
        return agent;
    }

    /// <summary>
    /// The draw matters only where both windows hold 0.5. At 100 a draw of 1 still gives the first
    /// attack and at 20 a draw of 0 still gives the second, because a single candidate is left.
    /// </summary>
    [Theory]
    [InlineData(100f, 1f, 0)] // full health: only the upper window
    [InlineData(50f, 0f, 0)]     // exactly 0.5: both windows, first candidate
    [InlineData(50f, 1f, 1)]  // exactly 0.5: both windows, second candidate
    [InlineData(20f, 0f, 1)]     // low health: only the lower window
    public void The_menace_chooses_its_attack_by_health_window(float health, float draw, int expected)
    {
        var bot = _rig.Bot(BotType.FlyingMenace, null, BossAttack("upper", 0.5f, 1f, 3), BossAttack("lower", 0f, 0.5f, 5));
        bot.health.health = health;
        var mind = _rig.Mind(bot);
        var strategy = (ModeStrategyFlyingMenace)mind.modeExecutor!;
        // Queued after the mind is built, so that the selection below is what takes it.
        _rig.random.Enqueue(draw);
        Assert.Equal(expected, strategy.SelectRandomAttackIndex());
    }

    [Fact]
    public void The_menace_waits_the_boss_delay_then_circles_then_pursues()
    {
        // Between one and two ticks of 0.1: after the first the boss still waits, after the second
        // 0.2 has passed and it starts to circle.
        _rig.config.bossDelay = 0.15f;
        var bot = _rig.Bot(BotType.FlyingMenace, null, BossAttack("upper", 0f, 1f, 3));
        PendingFlyAgent(bot);
        var mind = _rig.Mind(bot);
        var strategy = (ModeStrategyFlyingMenace)mind.modeExecutor!;
        _rig.Target(bot, 99, new Vector3(0, 0, 20));
        BotRig.Tick(mind, 0.1f);
        Assert.Equal(ModeStrategyFlyingMenace.State.Start, strategy.state);
        _rig.Target(bot, 99, new Vector3(0, 0, 20));
        BotRig.Tick(mind, 0.1f);
        Assert.Equal(ModeStrategyFlyingMenace.State.CircleSpawn, strategy.state);
        Assert.IsType<SpawnFlyStrategyFlyingMenace>(mind.executors[^1]);

        // Ends the circling by hand, since its route stays pending; the strategy hears the result
        // and pushes the pursuit.
        mind.FinishExecutor(mind.executors[^1], ExecutorResult.TaskComplete);
        Assert.Equal(ModeStrategyFlyingMenace.State.Pursuit1, strategy.state);
        Assert.IsType<PursuitStrategyFlyingRanger>(mind.executors[^1]);
    }

    [Fact]
    public void The_flying_ranger_first_rises_two_units_then_decides()
    {
        var bot = _rig.Bot(BotType.FlyerRanged);
        bot.transform.transform.Position = new Vector3(1.5f, 0.5f, -1.5f);
        var pathfinder = NodePathfinder.CreateNodePathfinder(new Vector2(10, -10), new Vector3(100, 100, 100));
        pathfinder.Clock = () => 0;
        var agent = bot.gameNode.go.AddComponent<PathAgent>();
        agent.pathfinder = pathfinder;
        bot.AddPathAgent(agent);
        var mind = _rig.Mind(bot);
        var strategy = (ModeStrategyFlyerRanger)mind.modeExecutor!;
        BotRig.Tick(mind, 0.1f);
        Assert.Equal(ModeStrategyFlyerRanger.State.MoveUp, strategy.state);
        var fly = Assert.IsType<FlyExecutor>(mind.executors[^1]);
        // Two units are added to the starting height of 0.5, and X and Z are kept.
        Assert.Equal(new Vector3(1.5f, 2.5f, -1.5f), fly.destination);
        Assert.True(agent.IsPathPending);

        for (var i = 0; i < 40 && strategy.state == ModeStrategyFlyerRanger.State.MoveUp; i++)
        {
            // One frame in order: the search advances, the agent moves along what was found, the
            // bot takes the new position, and only then does the mind judge whether it has
            // arrived.
            pathfinder.Tick();
            agent.UpdateAgent(0.1f, out var next, out var rotation);
            bot.transform.transform.Position = next;
            BotRig.Tick(mind, 0.1f);
        }
        // Compared to one decimal, as arrival need not hit the height exactly.
        Assert.Equal(2.5f, bot.transform.transform.Position.Y, 1);
        // Without a target it waits.
        BotRig.Tick(mind, 0.1f);
        Assert.Equal(ModeStrategyFlyerRanger.State.Wait, strategy.state);
    }

    /// <summary>
    /// Odd steps go to the negative side and even ones to the positive, 45 degrees wider per pair:
    /// step 5 is the third pair's first, so -135. Step 7 reaches straight back.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, -45f)]
    [InlineData(2, 45f)]
    [InlineData(3, -90f)]
    [InlineData(4, 90f)]
    [InlineData(5, -135f)]
    [InlineData(6, 135f)]
    [InlineData(7, -180f)]
    public void Retreat_angles_alternate_sides(int i, float angle) => Assert.Equal(angle, PursuitStrategyFlyingRanger.RetreatAngle(i));

    [Fact]
    public void A_launch_count_of_zero_keeps_the_pursuit_and_its_fire_in_the_stack()
    {
        var bot = _rig.Bot(BotType.FlyingMenace, null, BossAttack("upper", 0f, 1f, 0));
        PendingFlyAgent(bot);
        var mind = _rig.Mind(bot);
        _rig.Target(bot, 99, new Vector3(0, 0, 8));
        mind.FlyingMenacePursuit(mind.modeExecutor!, 0);
        var fire = Assert.IsType<SpitFireExecutor>(mind.executors[1]);
        // Zero has to arrive unchanged; the tick below then shows that it does not count as
        // already finished.
        Assert.Equal(0, fire.launchCount);
        // The fire alone: the boss below would start its circle spawn and stop both.
        fire.Execute();
        Assert.Contains(fire, mind.executors);
        Assert.Contains(mind.executors, e => e is PursuitStrategyFlyingRanger);
    }

    // A flying ranger always flies with its grid agent; it holds, levels and turns through it.
    [Fact]
    public void A_flying_ranger_pursuit_on_a_bot_without_a_path_agent_fails_reading_it()
    {
        var bot = _rig.Bot(BotType.FlyerRanged, null, BossAttack("spit", 0f, 1f, 1));
        bot.AddBotFiringControl(-1f, false, false, false, false, 0f, Vector3.Zero, null);
        var mind = _rig.Mind(bot, init: false);
        var parent = new RecordingParent();
        mind.AddExecutor(parent);
        _rig.Target(bot, 99, new Vector3(0, 0, 8));
        // The push alone throws, before any tick, because the pursuit reads the agent when it
        // starts.
        Assert.Throws<NullReferenceException>(() => mind.PursuitFlyingRanger(parent));
    }

    // The spit fire leaves the launch direction zero when the target is straight above or below the bot.
    [Fact]
    public void A_flying_ranger_told_to_turn_along_a_zero_launch_direction_keeps_a_finite_rotation()
    {
        var bot = _rig.Bot(BotType.FlyerRanged, null, BossAttack("spit", 0f, 1f, 1));
        bot.AddBotFiringControl(-1f, false, false, false, false, 0f, Vector3.Zero, null);
        PendingFlyAgent(bot);
        var mind = _rig.Mind(bot, init: false);
        var parent = new RecordingParent();
        mind.AddExecutor(parent);
        _rig.Target(bot, 99, new Vector3(0, 0, 8));
        mind.PursuitFlyingRanger(parent);
        var pursuit = mind.executors.OfType<PursuitStrategyFlyingRanger>().Single();
        // Set by hand because the spit fire, which would normally check the view, is not run; with
        // it the pursuit goes into its hold.
        bot.botFiringControl.visibilityCheckPassed = true;
        mind.mc.deltaTime = 0.1f;
        // Only the pursuit runs, so the launch direction stays zero as set above.
        pursuit.Execute();
        Assert.Equal(PursuitStrategyFlyingRanger.State.Hold, pursuit.state);
        var rotation = bot.transform.transform.Rotation;
        // Normalizing a zero vector gives NaN, which would spread to every part of the rotation,
        // so all four are checked.
        Assert.True(float.IsFinite(rotation.X) && float.IsFinite(rotation.Y) && float.IsFinite(rotation.Z) && float.IsFinite(rotation.W),
            $"the bot turned to {rotation}");
    }
}
