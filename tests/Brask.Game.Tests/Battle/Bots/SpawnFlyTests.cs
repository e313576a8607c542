/*
 * Tests the flying menace's spawn phase: ask for a circular route, fly to its nearest point,
 * circle while a spawner makes minions, wait out a cooldown and report to the parent. Most tests
 * build a bot with Menace, push the phase onto the mind's executor stack and play the other parts
 * by hand. They deliver the route through OnPathComplete, end the flight with FinishExecutor and
 * set the spawned count themselves. The pathfinder is never ticked, so nothing arrives unless a
 * test sends it.
 */
using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Bots.Executors;
using Brask.Reference;
using Gameplay.ECS;
using Platform.Engine;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Bots;

[Collection(EngineCollection.Name)]
public sealed class SpawnFlyTests
{
    readonly BotRig _rig = new();

    /// <summary>
    /// Builds a spawn attack that applies while the health fraction is between hpMin and hpMax. The
    /// number of shots is the number of spawns planned, and the values set here are the source of
    /// the spawner numbers asserted below.
    /// </summary>
    static BotAttackRef SpawnAttack(string id, float hpMin, float hpMax, int shots, float cooldownAfter = 0.15f)
    {
        var attack = BotTestData.Attack(id, (AttackParams.delayBeforeAttack, 0.5f), (AttackParams.delayAfterAttack, 0.25f), (AttackParams.attackCooldown, 1f));
        attack.attackType = AttackType.Spawn;
        attack.additional = new List<EntityRef>
        {
            new SpawnParamsRef { spawnId = new Dictionary<BotAssemblyRef, float> { [BotTestData.Assembly(BotType.FlyerRanged)] = 2f } },
            new BossAttackOptionsRef { hpMin = hpMin, hpMax = hpMax, shotsPerAttack = shots, cooldownAfterAttack = cooldownAfter },
        };
        return attack;
    }

    /// <summary>
    /// Corner 2, at (20, 4, -20), is the nearest to where Menace puts the bot: about 1.4 away,
    /// against about 9 for corner 1 and 11 for corner 3.
    /// </summary>
    static readonly List<Vector3> Square = new() { new(10, 4, -10), new(20, 4, -10), new(20, 4, -20), new(10, 4, -20) };

    (GameEntity bot, Mind mind, RecordingParent parent, NodePathfinder pathfinder) Menace(params BotAttackRef[] attacks)
    {
        var bot = _rig.Bot(BotType.FlyingMenace, null, attacks);
        var pathfinder = NodePathfinder.CreateNodePathfinder(new Vector2(30, -30), new Vector3(100, 100, 100));
        pathfinder.Clock = () => 0;
        var agent = bot.gameNode.go.AddComponent<PathAgent>();
        agent.pathfinder = pathfinder;
        bot.AddPathAgent(agent);
        bot.transform.transform.Position = new Vector3(21, 4, -19);
        // The mind is left without its usual start-up, so the recording parent is the only
        // executor below what a test pushes.
        var mind = _rig.Mind(bot, init: false);
        var parent = new RecordingParent();
        mind.AddExecutor(parent);
        // Each Execute called by hand counts as 0.1 s, which the cooldown steps in the tests rely
        // on.
        mind.mc.deltaTime = 0.1f;
        return (bot, mind, parent, pathfinder);
    }

    [Fact]
    public void At_exactly_half_health_the_first_listed_window_spawns_and_the_phase_ends_after_its_cooldown()
    {
        var (bot, mind, parent, pathfinder) = Menace(SpawnAttack("upper", 0.5f, 1f, 2), SpawnAttack("lower", 0f, 0.5f, 5));
        // Health 50 is a fraction of 0.5, which lies in both windows because their limits are
        // inclusive. The order in the list decides, so "upper" with 2 spawns wins over "lower"
        // with 5.
        bot.health.health = 50f;
        mind.SpawnFlyFlyingMenace(parent);
        var spawnFly = (SpawnFlyStrategyFlyingMenace)mind.executors[^1];
        Assert.Equal(SpawnFlyStrategyFlyingMenace.State.Wait, spawnFly.state);
        // The push only queues the route request; the phase stays in Wait until the route is
        // delivered.
        Assert.Equal(1, pathfinder.PendingRequests);

        spawnFly.OnPathComplete(Square);
        Assert.Equal(SpawnFlyStrategyFlyingMenace.State.MoveToCircle, spawnFly.state);
        Assert.Equal(2, spawnFly.startIndex);
        Assert.Equal(Square[2], Assert.IsType<FlyExecutor>(mind.executors[^1]).destination);

        // Ending the flight is what picks the attack and adds the spawner, so neither can be
        // checked before this call.
        mind.FinishExecutor(mind.executors[^1], ExecutorResult.MovementCompleted);
        Assert.Equal(SpawnFlyStrategyFlyingMenace.State.MoveInCircle, spawnFly.state);
        Assert.Equal("upper", bot.bot.config.attacks.currentAttackRef!.id.id);
        Assert.Equal(2, spawnFly.spawnsLeft);
        // The cooldown of 1.75 is the sum of the attack's delays and its own cooldown: 0.5 + 0.25
        // + 1. The delay of 0.5 is the one before the attack, and the weight of 2 comes from the
        // single entry in spawnId.
        Assert.Equal((1.75f, 0.5f, 0.5f, 2f, 1), (bot.spawner.cooldown, bot.spawner.delay, bot.spawner.delayTimer, bot.spawner.fullSpawnWeight, bot.spawner.botsPerSpawn));
        Assert.False(bot.pathAgent.pathAgent.isStopped);

        spawnFly.Execute();
        Assert.True(bot.hasSpawner);
        // No spawner system runs here, so the test reports the two planned minions as made, and
        // the next Execute takes the spawner away.
        bot.spawner.spawnedCount = 2;
        spawnFly.Execute();
        Assert.Equal(SpawnFlyStrategyFlyingMenace.State.AfterSpawnCooldown, spawnFly.state);
        Assert.False(bot.hasSpawner);
        // The cooldown after the attack is 0.15. This frame leaves 0.05, so nothing is reported
        // yet; the next one uses it up and completes the phase.
        spawnFly.Execute();
        Assert.Empty(parent.results);
        spawnFly.Execute();
        Assert.Equal(new[] { ExecutorResult.TaskComplete }, parent.results);
    }

    [Fact]
    public void A_second_push_reuses_the_route_and_flies_at_once()
    {
        var (_, mind, parent, pathfinder) = Menace(SpawnAttack("all", 0f, 1f, 1));
        mind.SpawnFlyFlyingMenace(parent);
        var spawnFly = (SpawnFlyStrategyFlyingMenace)mind.executors[^1];
        spawnFly.OnPathComplete(Square);
        mind.StopAllChildren(parent);
        // The route was delivered by hand, so the real request is still queued. It is withdrawn so
        // that the count below starts without it.
        pathfinder.RemovePathRequest(spawnFly);
        var before = pathfinder.PendingRequests;

        mind.SpawnFlyFlyingMenace(parent);
        // The check uses the object from the first push: the mind reuses its executor, which is
        // how the route survives being stopped.
        Assert.Equal(SpawnFlyStrategyFlyingMenace.State.MoveToCircle, spawnFly.state);
        Assert.IsType<FlyExecutor>(mind.executors[^1]);
        Assert.True(pathfinder.PendingRequests <= before + 1); // only the fly's own path, no second route
    }

    [Fact]
    public void With_no_minions_planned_the_spawner_goes_in_the_first_circling_frame()
    {
        var (bot, mind, parent, _) = Menace(SpawnAttack("none", 0f, 1f, 0, cooldownAfter: 0.05f));
        mind.SpawnFlyFlyingMenace(parent);
        var spawnFly = (SpawnFlyStrategyFlyingMenace)mind.executors[^1];
        spawnFly.OnPathComplete(Square);
        // A flight that ends with NoPath leads into circling just as a completed one does.
        mind.FinishExecutor(mind.executors[^1], ExecutorResult.NoPath);
        // Zero spawns are already reached at a count of 0, so the spawner goes at once. The
        // cooldown of 0.05 is shorter than a frame, so the next Execute ends the phase.
        spawnFly.Execute();
        Assert.False(bot.hasSpawner);
        spawnFly.Execute();
        Assert.Equal(new[] { ExecutorResult.TaskComplete }, parent.results);
    }

    /// <summary>
    /// The two ways to get no usable route differ: a route with too few points ends the phase at
    /// its next Execute, while a failed search leaves it in Wait until it is pushed again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_route_leaves_the_phase_waiting_and_its_next_push_ends_it(bool fewerThanTwoPoints)
    {
        var (_, mind, parent, _) = Menace(SpawnAttack("all", 0f, 1f, 1));
        mind.SpawnFlyFlyingMenace(parent);
        var spawnFly = (SpawnFlyStrategyFlyingMenace)mind.executors[^1];
        if (fewerThanTwoPoints)
        {
            // A route of one point ends the phase at its next tick.
            spawnFly.OnPathComplete(new List<Vector3> { new(10, 4, -10) });
            spawnFly.Execute();
            Assert.Equal(new[] { ExecutorResult.MovementImpossible }, parent.results);
            return;
        }
        spawnFly.OnPathFailed();
        for (var i = 0; i < 3; i++) spawnFly.Execute();
        Assert.Empty(parent.results);
        Assert.Equal(SpawnFlyStrategyFlyingMenace.State.Wait, spawnFly.state);

        // The empty route is kept: the next push ends without asking again.
        mind.SpawnFlyFlyingMenace(parent);
        mind.executors[^1].Execute();
        Assert.Equal(new[] { ExecutorResult.MovementImpossible }, parent.results);
    }

    [Fact]
    public void A_menace_whose_kept_route_is_empty_goes_on_to_pursue_instead_of_standing_in_its_circle_state()
    {
        var shot = BotTestData.Attack("shot");
        shot.attackType = AttackType.ShootArc;
        shot.additional = new List<EntityRef> { new BossAttackOptionsRef { hpMin = 0, hpMax = 1, shotsPerAttack = 1, cooldownAfterAttack = 0 } };
        // The route is asked for but never delivered, so it stays empty.
        var bot = _rig.Bot(BotType.FlyingMenace, null, shot);
        var agent = bot.gameNode.go.AddComponent<PathAgent>();
        agent.pathfinder = NodePathfinder.CreateNodePathfinder(new Vector2(30, -30), new Vector3(100, 100, 100));
        // The clock stands still and this pathfinder is never ticked, so the route request gets no
        // answer.
        agent.pathfinder.Clock = () => 0;
        bot.AddPathAgent(agent);
        var mind = _rig.Mind(bot);
        _rig.Target(bot, 99, new Vector3(0, 0, 20));
        var boss = (Brask.Game.Battle.Bots.Strategies.ModeStrategyFlyingMenace)mind.modeExecutor!;
        BotRig.Tick(mind, 0.1f);
        Assert.Equal(Brask.Game.Battle.Bots.Strategies.ModeStrategyFlyingMenace.State.CircleSpawn, boss.state);
        // Finishing executors by hand steps the boss through its states without playing them out.
        // Index 1 is the second executor from the bottom of the stack, and the last index is the
        // one on top.
        mind.FinishExecutor(mind.executors[^1], ExecutorResult.TaskComplete);
        mind.FinishExecutor(mind.executors[1], ExecutorResult.TaskComplete);
        BotRig.Tick(mind, 0.1f);
        mind.FinishExecutor(mind.executors[1], ExecutorResult.TaskComplete);
        Assert.Equal(Brask.Game.Battle.Bots.Strategies.ModeStrategyFlyingMenace.State.Idle2, boss.state);

        // The second push finds the empty route: the phase ends once the strategy has entered its circle state.
        BotRig.Tick(mind, 0.1f);
        BotRig.Tick(mind, 0.1f);
        Assert.False(mind.HasExecutor<SpawnFlyStrategyFlyingMenace>());
        Assert.Equal(Brask.Game.Battle.Bots.Strategies.ModeStrategyFlyingMenace.State.Pursuit1, boss.state);
        // Something still runs above the bottom executor, so the boss is acting on its new state
        // and not just carrying its name.
        Assert.True(mind.executors.Count > 1);
    }

    [Fact]
    public void A_route_arriving_after_the_phase_was_stopped_pushes_nothing()
    {
        var (_, mind, parent, _) = Menace(SpawnAttack("all", 0f, 1f, 1));
        mind.SpawnFlyFlyingMenace(parent);
        var spawnFly = (SpawnFlyStrategyFlyingMenace)mind.executors[^1];
        mind.StopAllChildren(parent);
        // A stopped phase can still be called back with its route. It must not push a flight then,
        // or that flight would run without the phase that owns it.
        spawnFly.OnPathComplete(Square);
        Assert.Equal(new IExecutor[] { parent }, mind.executors);
    }

    [Fact]
    public void No_spawn_attack_for_the_health_adds_no_spawner_and_ends_the_phase_with_a_warning()
    {
        var warnings = new List<string>();
        void OnLog(LogEntry entry)
        {
            if (entry.Level == LogLevel.Warning) warnings.Add(entry.Message);
        }
        // The log event outlives the test, so the handler is removed in the finally block even
        // when an assertion throws.
        EngineLog.Logged += OnLog;
        try
        {
            var (bot, mind, parent, _) = Menace(SpawnAttack("upper", 0.5f, 1f, 2));
            // Health 20 is a fraction of 0.2, below the only window of 0.5 to 1. The warning has
            // to name both the bot's prototype and this fraction.
            bot.health.health = 20f;
            mind.SpawnFlyFlyingMenace(parent);
            ((SpawnFlyStrategyFlyingMenace)mind.executors[^1]).OnPathComplete(Square);
            mind.FinishExecutor(mind.executors[^1], ExecutorResult.MovementCompleted);
            Assert.False(bot.hasSpawner);
            // The parent hears the result within FinishExecutor itself; no further Execute is
            // needed.
            Assert.Equal(new[] { ExecutorResult.MovementImpossible }, parent.results);
            var warning = Assert.Single(warnings);
            Assert.Contains("proto_FlyingMenace", warning);
            Assert.Contains("0.2", warning);
        }
        finally
        {
            EngineLog.Logged -= OnLog;
        }
    }

    [Fact]
    public void A_fly_to_a_point_outside_the_grid_is_impossible()
    {
        var (_, mind, parent, _) = Menace(SpawnAttack("all", 0f, 1f, 1));
        mind.Fly(parent, new Vector3(500f, 4f, -500f), false);
        // The pathfinder refuses a target outside its grid, and the flight reports that at its
        // first Execute, without waiting for a search.
        mind.executors[^1].Execute();
        Assert.Equal(new[] { ExecutorResult.MovementImpossible }, parent.results);
    }
}
