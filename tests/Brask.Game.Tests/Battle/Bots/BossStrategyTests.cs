/*
 * Walks the boss mode strategies through their states by hand, without a room. The generic Boss
 * helper has the rig build a bot with the chosen attacks, a mind and a distant target, and returns
 * the mind's mode executor cast to the expected strategy. A test then alternates Execute, which
 * lets 0.1 of time pass, with FinishTop or FinishExecutor, which stand in for a child executor
 * reporting its result. After each step it checks the strategy's state, the top of the executor
 * stack and the bot's current attack. The view stubs at the end supply the animation components.
 */
using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Bots.Executors;
using Brask.Game.Battle.Bots.Strategies;
using Brask.Reference;
using Gameplay.ECS;
using Platform.Engine;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Bots;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because the
/// engine log event and the mind log switch used below are static.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BossStrategyTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own rig.
    /// </summary>
    readonly BotRig _rig = new();

    /// <summary>
    /// Builds an attack whose last additional entry is its boss options, after any extra records.
    /// The defaults make it usable over the whole health window from 0 to 1, with order 0 and not
    /// reserved for failed pursuits.
    /// </summary>
    static BotAttackRef Boss(string id, AttackType type, float hpMin = 0f, float hpMax = 1f, int order = 0, bool failed = false, int shots = 1,
        float maxDuration = 5f, float cooldownAfter = 1f, float rangeMin = 5f, float rangeMax = 40f, params EntityRef[] extra)
    {
        var attack = BotTestData.Attack(id, (AttackParams.attackRangeMin, rangeMin), (AttackParams.attackRangeMax, rangeMax));
        attack.attackType = type;
        // A fresh list, because some tests later add to or clear an attack's additional records.
        var additional = new List<EntityRef>(extra)
        {
            new BossAttackOptionsRef { hpMin = hpMin, hpMax = hpMax, shotsOrder = order, onPursuitFailed = failed, shotsPerAttack = shots, maxDuration = maxDuration, cooldownAfterAttack = cooldownAfter },
        };
        attack.additional = additional;
        return attack;
    }

    /// <summary>
    /// Its range of 0 to 2 leaves the usual target, 20 units away, out of reach. The cooldown is
    /// what sets the length of the brute's defence and of the scorp's wait after a failed pursuit.
    /// </summary>
    static BotAttackRef Melee(string id = "melee", float cooldownAfter = 1f) => Boss(id, AttackType.Melee, rangeMin: 0f, rangeMax: 2f, cooldownAfter: cooldownAfter);

    (GameEntity bot, Mind mind, T strategy) Boss<T>(BotType type, params BotAttackRef[] attacks) where T : class, IExecutor
    {
        var bot = _rig.Bot(type, null, attacks);
        // The brute's strategy fails without its animation component or its navigation agent, so
        // both are in place before the mind is built.
        if (type == BotType.Brute)
        {
            bot.AddBruteSniperAnimation(new BruteView());
            BotRig.Agent(bot);
        }
        var mind = _rig.Mind(bot);
        _rig.Target(bot, 99, new Vector3(0, 0, 20));
        // Cooldowns are counted in steps of this size: one of 0.05 is over after one Execute, one
        // of 0.15 after two.
        mind.mc.deltaTime = 0.1f;
        // The cast also checks the mapping: a bot type that produced another strategy would fail
        // here.
        return (bot, mind, (T)mind.modeExecutor!);
    }

    /// <summary>The executor on top of the stack reports its result, as a finished child would.</summary>
    static void FinishTop(Mind mind, ExecutorResult result) => mind.FinishExecutor(mind.executors[^1], result);

    /// <summary>
    /// Reads the selection from the bot's attack configuration, not from an executor, so it needs
    /// an attack to have been selected already.
    /// </summary>
    static string CurrentAttack(GameEntity bot) => bot.bot.config.attacks.currentAttackRef!.id.id!;

    /// <summary>
    /// With orders 3, 1 and 2, the first timeout fires ray3 alone and the next one fires ray1 and
    /// then ray2, with a defence after each round.
    /// </summary>
    [Fact]
    public void Brute_fires_its_highest_order_alone_then_a_volley_of_the_others_then_defends()
    {
        var (bot, mind, brute) = Boss<ModeStrategyBrute>(BotType.Brute, Melee(cooldownAfter: 0.15f),
            Boss("ray3", AttackType.ShootRay, order: 3), Boss("ray1", AttackType.ShootRay, order: 1), Boss("ray2", AttackType.ShootRay, order: 2));
        brute.Execute();
        Assert.Equal(ModeStrategyBrute.State.Pursuit, brute.state);
        Assert.IsType<PursuitStrategyStomp>(mind.executors[^1]);

        FinishTop(mind, ExecutorResult.PursuitTimeout);
        Assert.Equal(ModeStrategyBrute.State.Shoot, brute.state);
        Assert.Equal("ray3", CurrentAttack(bot));
        var shot = Assert.IsType<BruteShootExecutor>(mind.executors[^1]);
        Assert.Equal(1, shot.launchCount);

        FinishTop(mind, ExecutorResult.TaskComplete);
        Assert.Equal(ModeStrategyBrute.State.Defense, brute.state);
        Assert.IsType<DirectionExecutor>(mind.executors[^1]);
        // The defence lasts the melee attack's cooldown of 0.15: the first Execute leaves 0.05 and
        // the second ends it.
        brute.Execute();
        brute.Execute();
        Assert.Equal(ModeStrategyBrute.State.Pursuit, brute.state);

        FinishTop(mind, ExecutorResult.PursuitTimeout);
        Assert.Equal(ModeStrategyBrute.State.MultiShoot, brute.state);
        Assert.Equal("ray1", CurrentAttack(bot));
        // Finishing one ray of the volley keeps the state and only moves the current attack on;
        // the defence starts after the last ray.
        FinishTop(mind, ExecutorResult.TaskComplete);
        Assert.Equal(ModeStrategyBrute.State.MultiShoot, brute.state);
        Assert.Equal("ray2", CurrentAttack(bot));
        FinishTop(mind, ExecutorResult.TaskComplete);
        Assert.Equal(ModeStrategyBrute.State.Defense, brute.state);
    }

    /// <summary>
    /// Orders are given per ray and expectations as ray numbers. For orders 3, 1, 2 the sorted
    /// result is ray1, ray2, ray0. The list therefore includes the highest order in last place,
    /// although the brute fires that one alone and leaves it out of the volley itself.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 1, 2 }, new[] { 1, 2, 0 })]
    [InlineData(new[] { 2, 1, 2 }, new[] { 1, 0, 2 })] // equal orders keep the attack-list order
    [InlineData(new[] { 0, 2, 1 }, new[] { 2, 1 })]    // order 0 never takes part
    public void The_volley_is_the_ordered_rays_of_the_window(int[] orders, int[] expectedAttackIndices)
    {
        var attacks = new List<BotAttackRef> { Melee() };
        for (var i = 0; i < orders.Length; i++) attacks.Add(Boss("ray" + i, AttackType.ShootRay, order: orders[i]));
        // Both extra attacks have order 1 and would sort to the front if they were let in. The
        // first is kept out by its failed-pursuit flag, the second by a health window that ends at
        // 0.2 while the bot is unhurt.
        attacks.Add(Boss("failed", AttackType.ShootRay, order: 1, failed: true));
        attacks.Add(Boss("outside", AttackType.ShootRay, hpMin: 0f, hpMax: 0.2f, order: 1));
        var (_, _, brute) = Boss<ModeStrategyBrute>(BotType.Brute, attacks.ToArray());
        brute.GetAttackIndices();
        // The melee attack takes index 0 of the bot's list, so ray number i sits at i + 1 and the
        // expected 1, 2, 0 becomes 2, 3, 1.
        Assert.Equal(expectedAttackIndices.Select(i => i + 1), brute.multishotAttackIndices);
    }

    [Fact]
    public void Brute_at_exactly_the_enraged_fraction_pursues_enraged_and_speeds_up_once()
    {
        _rig.config.bruteBossEnragedHealthPrc = 0.5f;
        var melee = Melee();
        melee.additional!.Add(new RageParamsRef { rageMoveSpeedBonus = 1.5f });
        var (bot, mind, brute) = Boss<ModeStrategyBrute>(BotType.Brute, melee, Boss("rage_ray", AttackType.ShootRay, failed: true));
        // Exactly the 0.5 fraction set above, so the test proves that the threshold itself already
        // counts as enraged.
        bot.health.health = 50f;
        var move = new MoveAnimation();
        bot.AddMoveAnimation(move);
        bot.ReplaceCharacterOverriddenVelocity(2f);
        brute.Execute();
        Assert.Equal(ModeStrategyBrute.State.EnragedPursuit, brute.state);
        Assert.True(bot.isEnraged);
        // The bonus is a factor: 2 times 1.5 gives 3, where adding it would give 3.5. The move
        // animation must be told the same speed.
        Assert.Equal(3f, bot.characterOverriddenVelocity.overiddenVelocity);
        Assert.Equal(3f, move.desired);

        FinishTop(mind, ExecutorResult.PursuitTimeout);
        Assert.Equal(ModeStrategyBrute.State.EnragedShoot, brute.state);
        // While enraged, the timeout picks the ray flagged for failed pursuits, the kind the
        // normal volley leaves out.
        Assert.Equal("rage_ray", CurrentAttack(bot));
        FinishTop(mind, ExecutorResult.TaskComplete);
        Assert.Equal(ModeStrategyBrute.State.EnragedPursuit, brute.state);
        // Still 3 on the second enraged pursuit; applying the bonus again would give 4.5.
        Assert.Equal(3f, bot.characterOverriddenVelocity.overiddenVelocity);
    }

    // A missing record is the null-reference error; a missing component the entity's own refusal.
    public static TheoryData<string, Type> BruteMissingData => new()
    {
        { "melee boss options", typeof(NullReferenceException) },
        { "brute animation", typeof(Platform.Ecs.EcsException) },
        { "overridden velocity", typeof(Platform.Ecs.EcsException) },
    };

    [Theory]
    [MemberData(nameof(BruteMissingData))]
    public void A_brute_without_the_data_it_reads_fails_when_it_reads_it(string missing, Type error)
    {
        _rig.config.bruteBossEnragedHealthPrc = 0.5f;
        var melee = Melee();
        // The clearing must come before the rage record is added, so that only the boss options
        // are missing and not the rage data too.
        if (missing == "melee boss options") melee.additional!.Clear();
        melee.additional!.Add(new RageParamsRef { rageMoveSpeedBonus = 1.5f });
        var bot = _rig.Bot(BotType.Brute, null, melee);
        if (missing != "brute animation") bot.AddBruteSniperAnimation(new BruteView());
        bot.AddMoveAnimation(new MoveAnimation());
        var mind = _rig.Mind(bot);
        _rig.Target(bot, 99, new Vector3(0, 0, 20));
        mind.mc.deltaTime = 0.1f;
        // Only the enraged speed-up reads the overridden velocity.
        if (missing == "overridden velocity") bot.health.health = 40f;
        // Dropped in all three cases, but only the one with health 40, below the 0.5 fraction,
        // gets as far as reading it.
        if (bot.hasCharacterOverriddenVelocity) bot.RemoveCharacterOverriddenVelocity();
        // The mind is built outside the assertion, so the missing data must show up on Execute and
        // not during construction.
        Assert.Throws(error, () => mind.Execute());
    }

    // Every spawned brute walks with an agent, has health and, while it fights, a target.
    [Theory]
    [InlineData("health")]
    [InlineData("navigation agent")]
    [InlineData("target")]
    public void A_brute_without_its_health_agent_or_target_fails_where_it_reads_them(string missing)
    {
        var bot = _rig.Bot(BotType.Brute, null, Melee(), Boss("ray2", AttackType.ShootRay, order: 2), Boss("ray1", AttackType.ShootRay, order: 1));
        bot.AddBruteSniperAnimation(new BruteView());
        if (missing != "navigation agent") BotRig.Agent(bot);
        var mind = _rig.Mind(bot);
        _rig.Target(bot, 99, new Vector3(0, 0, 20));
        mind.mc.deltaTime = 0.1f;
        var brute = (ModeStrategyBrute)mind.modeExecutor!;
        // Removed only after the mind is built, so the first health selection is what hits the
        // gap.
        if (missing == "health") bot.RemoveHealth();
        Assert.Throws<NullReferenceException>(() =>
        {
            // Selection by health starts a pursuit; its timeout the single shot.
            brute.Execute();
            FinishTop(mind, ExecutorResult.PursuitTimeout);
            // A failed assertion here is not a NullReferenceException, so Assert.Throws would
            // reject it. The agent and target cases thus have to reach the shot before they fail.
            Assert.Equal(ModeStrategyBrute.State.Shoot, brute.state);
            if (missing == "target")
            {
                // The shot's end starts the defence, whose distance check reads the target.
                bot.RemoveBotTarget();
                FinishTop(mind, ExecutorResult.TaskComplete);
            }
            // The shot turns the brute at its agent's angular speed.
            else brute.Execute();
        });
    }

    [Theory]
    [InlineData(BotType.Zyborg)]
    [InlineData(BotType.TheThing)]
    public void A_boss_attack_without_boss_options_fails_where_they_are_read(BotType type)
    {
        // A Zyborg reads them when it builds its attack map; the thing when its shot step pushes the shots.
        var shot = BotTestData.Attack("shot", (AttackParams.attackRangeMax, 40f));
        // Made without the Boss helper, so it carries no boss options, while the melee attack
        // beside it does.
        shot.attackType = AttackType.ShootArc;
        var bot = _rig.Bot(type, null, Melee(), shot);
        Assert.Throws<NullReferenceException>(() =>
        {
            // Construction belongs inside the assertion here, because one of the two types may
            // fail before its first step.
            var mind = _rig.Mind(bot);
            _rig.Target(bot, 99, new Vector3(0, 0, 20));
            mind.mc.deltaTime = 0.1f;
            mind.Execute();
            // Ends the pursuit successfully, which is what sends the thing on to its shot step.
            FinishTop(mind, ExecutorResult.TaskComplete);
        });
    }

    [Fact]
    public void Brute_stunned_during_a_volley_defends_when_the_stun_ends()
    {
        var (_, mind, brute) = Boss<ModeStrategyBrute>(BotType.Brute, Melee(cooldownAfter: 0.05f), Boss("ray1", AttackType.ShootRay, order: 1),
            Boss("ray2", AttackType.ShootRay, order: 2), Boss("ray3", AttackType.ShootRay, order: 3));
        brute.Execute();
        FinishTop(mind, ExecutorResult.PursuitTimeout);
        FinishTop(mind, ExecutorResult.TaskComplete);
        // One step of 0.1 outlasts the 0.05 defence that follows the single shot, so the next
        // timeout starts the volley.
        brute.Execute();
        FinishTop(mind, ExecutorResult.PursuitTimeout);
        Assert.Equal(ModeStrategyBrute.State.MultiShoot, brute.state);
        // The stun arrives at the first of two volley rays. When it ends, the brute neither
        // resumes the volley nor starts a pursuit.
        mind.SetStunnedMode(true);
        mind.SetStunnedMode(false);
        Assert.Equal(ModeStrategyBrute.State.Defense, brute.state);
    }

    [Fact]
    public void A_boss_without_the_asked_attack_stands_and_logs_nothing()
    {
        var logged = new List<string>();
        // Takes messages of every level, so even a warning would fail the test.
        void OnLog(LogEntry entry) => logged.Add(entry.Message);
        EngineLog.Logged += OnLog;
        try
        {
            var (bot, mind, brute) = Boss<ModeStrategyBrute>(BotType.Brute, Boss("ray", AttackType.ShootRay, order: 1));
            bot.health.health = 80f;
            // With only a ray and no melee attack, no pursuit can start. Repeated steps must leave
            // the state at Emerge, with the strategy itself as the only executor on the stack.
            for (var i = 0; i < 3; i++) brute.Execute();
            Assert.Equal(ModeStrategyBrute.State.Emerge, brute.state);
            Assert.Single(mind.executors);
            Assert.Empty(logged);
        }
        finally
        {
            EngineLog.Logged -= OnLog;
        }
    }

    [Fact]
    public void Scorp_shoots_its_orders_2_then_1_then_2_after_failed_pursuits()
    {
        var (bot, mind, scorp) = Boss<ModeStrategyScorp>(BotType.Scorp, Melee(cooldownAfter: 0.05f),
            Boss("shot1", AttackType.ShootArc, order: 1, shots: 2), Boss("shot2", AttackType.ShootStraight, order: 2, shots: 3));
        scorp.Execute();
        Assert.Equal(ModeStrategyScorp.State.MeleePursuit, scorp.state);
        var orders = new List<string>();
        for (var round = 0; round < 3; round++)
        {
            FinishTop(mind, ExecutorResult.PursuitTimeout);
            Assert.Equal(ModeStrategyScorp.State.FailedPursuitCooldown, scorp.state);
            Assert.IsType<WaitExecutor>(mind.executors[^1]);
            // The wait lasts the melee cooldown of 0.05, so a single step of 0.1 ends it and
            // starts the shot.
            scorp.Execute();
            Assert.Equal(ModeStrategyScorp.State.AcidShot, scorp.state);
            orders.Add(CurrentAttack(bot));
            // The pursuit lies above the spit fire on the stack, so FinishTop would end the wrong
            // executor; the spit fire is therefore found by its type.
            Assert.IsType<PursuitStrategySpitter>(mind.executors[^1]);
            // The spit fire finishes after its shots; the anchor hands the result down.
            mind.FinishExecutor(mind.executors.OfType<SpitFireExecutor>().Single(), ExecutorResult.TaskComplete);
            Assert.Equal(ModeStrategyScorp.State.MeleePursuit, scorp.state);
        }
        // The orders alternate beginning with the higher one, and the third round shows the cycle
        // starting over.
        Assert.Equal(new[] { "shot2", "shot1", "shot2" }, orders);
    }

    [Fact]
    public void Scorp_with_one_shooting_attack_always_uses_order_1_and_its_death_releases_its_spawn()
    {
        var spawn = new SpawnParamsRef();
        // The spawn attack does not count as a shooting attack, so shot1 stays the only choice
        // although the first shot would otherwise be order 2.
        var (bot, mind, scorp) = Boss<ModeStrategyScorp>(BotType.Scorp, Melee(cooldownAfter: 0f), Boss("shot1", AttackType.ShootArc, order: 1),
            Boss("spawn", AttackType.Spawn, extra: spawn));
        scorp.Execute();
        FinishTop(mind, ExecutorResult.PursuitTimeout);
        scorp.Execute();
        Assert.Equal("shot1", CurrentAttack(bot));
        // Moved just before the death, so the spawn sequence has to take the position the bot has
        // at that moment and not the one it started from.
        bot.transform.transform.Position = new Vector3(3, 0, 4);
        mind.OnDead();
        Assert.True(bot.hasSpawnSequence);
        Assert.Same(spawn, bot.spawnSequence.spawnParamsRef);
        Assert.Equal(new Vector3(3, 0, 4), bot.spawnSequence.spawnPosition);
        Assert.Equal(0, bot.spawnSequence.spawnedCount);
    }

    [Fact]
    public void Zyborg_cycles_pursuit_missile_and_after_a_timeout_acid_then_missile()
    {
        var zone = new DamageZoneRef();
        // The missile serves the normal cycle; the acid is flagged for failed pursuits and carries
        // a damage zone.
        var (bot, mind, zyborg) = Boss<ModeStrategyZyborg>(BotType.Zyborg, Melee(), Boss("missile", AttackType.ShootArc, shots: 2),
            Boss("acid", AttackType.ShootArc, failed: true, shots: 4, extra: zone));
        zyborg.Execute();
        Assert.Equal(ModeStrategyZyborg.State.MeleePursuit, zyborg.state);
        // The pursuit's result chooses the branch: TaskComplete leads to the missile,
        // PursuitTimeout to the acid.
        FinishTop(mind, ExecutorResult.TaskComplete);
        Assert.Equal(ModeStrategyZyborg.State.MissileStrike, zyborg.state);
        Assert.Equal(2, Assert.IsType<ZyborgFireExecutor>(mind.executors[^1]).launchCount);
        FinishTop(mind, ExecutorResult.TaskComplete);
        Assert.Equal(ModeStrategyZyborg.State.MeleePursuit, zyborg.state);
        FinishTop(mind, ExecutorResult.PursuitTimeout);
        Assert.Equal(ModeStrategyZyborg.State.AcidStrike, zyborg.state);
        Assert.Equal("acid", CurrentAttack(bot));
        FinishTop(mind, ExecutorResult.TaskComplete);
        // Acid is followed by the missile and not by a new pursuit, so the timeout branch rejoins
        // the normal cycle one step later.
        Assert.Equal(ModeStrategyZyborg.State.MissileStrike, zyborg.state);
    }

    [Fact]
    public void Zyborg_whose_pursuit_times_out_without_an_acid_attack_fires_missiles()
    {
        // The acid attack exists, but its health window ends at 0.3 and the bot is unhurt. The
        // timeout therefore falls back to the missile.
        var (bot, mind, zyborg) = Boss<ModeStrategyZyborg>(BotType.Zyborg, Melee(), Boss("missile", AttackType.ShootArc),
            Boss("acid_later", AttackType.ShootArc, hpMin: 0f, hpMax: 0.3f, failed: true, extra: new DamageZoneRef()));
        zyborg.Execute();
        FinishTop(mind, ExecutorResult.PursuitTimeout);
        Assert.Equal(ModeStrategyZyborg.State.MissileStrike, zyborg.state);
        Assert.Equal("missile", CurrentAttack(bot));
    }

    [Fact]
    public void TheThing_without_an_arc_attack_spawns_straight_after_its_pursuit()
    {
        // The weights 2 and 1 add up to the full spawn weight of 3 checked below.
        var spawn = new SpawnParamsRef { spawnId = new Dictionary<BotAssemblyRef, float> { [BotTestData.Assembly(BotType.Joe)] = 2f, [BotTestData.Assembly(BotType.Runner)] = 1f } };
        var spawnAttack = Boss("spawn", AttackType.Spawn, shots: 3, extra: spawn);
        spawnAttack.attacks![AttackParams.delayBeforeAttack] = 0.5f;
        spawnAttack.attacks[AttackParams.attackCooldown] = 1f;
        var thing = new ThingAnimation();
        var (bot, mind, strategy) = Boss<ModeStrategyTheThing>(BotType.TheThing, Melee(), spawnAttack);
        bot.AddTheThingAnimation(thing);
        strategy.Execute();
        FinishTop(mind, ExecutorResult.TaskComplete);
        Assert.Equal(ModeStrategyTheThing.State.Spawn, strategy.state);
        // Spawning pushes no child executor; it runs through the spawner and delay timer
        // components on the bot.
        Assert.Single(mind.executors);
        Assert.True(bot.hasSpawner);
        // The attack's delay of 0.5 plus its cooldown of 1.
        Assert.Equal(1.5f, bot.spawner.cooldown);
        Assert.Equal(0.5f, bot.spawner.delay);
        Assert.Equal(3f, bot.spawner.fullSpawnWeight);
        Assert.Equal(3, bot.spawner.botsPerSpawn);
        Assert.True(bot.hasBotShootDelayTimer);
        Assert.Equal(1, thing.spawnPlays);

        // Stands in for the work done outside the strategy: something has spawned and the delay
        // timer is gone. A count of 1 is enough to end the state, even with three bots per spawn.
        bot.spawner.spawnedCount = 1;
        bot.RemoveBotShootDelayTimer();
        strategy.Execute();
        Assert.False(bot.hasSpawner);
        Assert.Equal(ModeStrategyTheThing.State.MeleePursuit, strategy.state);
    }

    [Fact]
    public void Scorpy2_whose_stun_ends_without_a_target_waits_instead_of_shooting()
    {
        var (bot, mind, scorpy) = Boss<ModeStrategyScorpy2>(BotType.Scorpy2, Boss("shot1", AttackType.ShootArc, order: 1), Boss("shot2", AttackType.ShootArc, order: 2));
        mind.SetStunnedMode(true);
        // Taken away during the stun, because the strategy chooses its next state when the stun
        // ends.
        bot.RemoveBotTarget();
        mind.SetStunnedMode(false);
        Assert.Equal(ModeStrategyScorpy2.State.Wait, scorpy.state);
        Assert.IsType<WaitExecutor>(mind.executors[^1]);

        _rig.Target(bot, 99, new Vector3(0, 0, 20));
        mind.SetStunnedMode(true);
        mind.SetStunnedMode(false);
        // With a target back, the same stun leads to a shot, and the higher order comes first.
        Assert.Equal(ModeStrategyScorpy2.State.AcidShot, scorpy.state);
        Assert.Equal("shot2", CurrentAttack(bot));
    }

    [Fact]
    public void A_stomp_from_defence_ends_it_and_whatever_it_reports_the_brute_reselects()
    {
        // A cooldown of 5 is fifty steps long, so the defence cannot simply run out during this
        // test.
        var (bot, mind, brute) = Boss<ModeStrategyBrute>(BotType.Brute, Melee(cooldownAfter: 5f), Boss("ray1", AttackType.ShootRay, order: 1),
            Boss("ray2", AttackType.ShootRay, order: 2));
        brute.Execute();
        FinishTop(mind, ExecutorResult.PursuitTimeout);
        FinishTop(mind, ExecutorResult.TaskComplete);
        Assert.Equal(ModeStrategyBrute.State.Defense, brute.state);
        // Brings the target to 1.5, inside the melee range of 2, which makes the next step break
        // off the defence for a stomp.
        _rig.Target(bot, 99, new Vector3(0, 0, 1.5f));
        brute.Execute();
        Assert.Equal(ModeStrategyBrute.State.Melee, brute.state);
        Assert.IsType<PursuitStrategyStomp>(mind.executors[^1]);
        // From an ordinary pursuit this result would lead to a shot; after the stomp it only
        // brings a new selection.
        FinishTop(mind, ExecutorResult.PursuitTimeout);
        Assert.Equal(ModeStrategyBrute.State.Pursuit, brute.state);
    }

    [Fact]
    public void TheThing_cycles_pursuit_shot_spawn_and_after_a_timeout_spawns_then_shoots()
    {
        var spawn = new SpawnParamsRef();
        // Two spawn attacks, told apart by the failed-pursuit flag: the plain one follows the
        // shot, the flagged one a pursuit that timed out.
        var (bot, mind, thing) = Boss<ModeStrategyTheThing>(BotType.TheThing, Melee(), Boss("acid", AttackType.ShootArc, shots: 2),
            Boss("spawn", AttackType.Spawn, extra: spawn), Boss("spawn_failed", AttackType.Spawn, failed: true, extra: spawn));
        thing.Execute();
        Assert.Equal(ModeStrategyTheThing.State.MeleePursuit, thing.state);
        FinishTop(mind, ExecutorResult.TaskComplete);
        Assert.Equal(ModeStrategyTheThing.State.AcidShot, thing.state);
        Assert.Equal(2, mind.executors.OfType<SpitFireExecutor>().Single().launchCount);
        mind.FinishExecutor(mind.executors.OfType<SpitFireExecutor>().Single(), ExecutorResult.TaskComplete);
        Assert.Equal(ModeStrategyTheThing.State.Spawn, thing.state);
        Assert.Equal("spawn", CurrentAttack(bot));
        // Spawning ends only through these components, so the test sets them itself before the
        // next step.
        bot.spawner.spawnedCount = 1;
        bot.RemoveBotShootDelayTimer();
        thing.Execute();
        Assert.Equal(ModeStrategyTheThing.State.MeleePursuit, thing.state);

        FinishTop(mind, ExecutorResult.PursuitTimeout);
        Assert.Equal(ModeStrategyTheThing.State.SpawnOnFailedPursuit, thing.state);
        Assert.Equal("spawn_failed", CurrentAttack(bot));
        bot.spawner.spawnedCount = 1;
        bot.RemoveBotShootDelayTimer();
        thing.Execute();
        // A spawn after a failed pursuit goes on to the shot, whereas the spawn after a shot
        // returned to the pursuit.
        Assert.Equal(ModeStrategyTheThing.State.AcidShot, thing.state);
    }

    [Fact]
    public void The_mind_log_tells_each_change_of_the_stack_once()
    {
        var lines = new List<string>();
        void OnLog(LogEntry entry)
        {
            // Other messages may pass through the same log, so only those with the mind log's
            // prefix are counted.
            if (entry.Message.StartsWith(MindDescriptionLog.Prefix, StringComparison.Ordinal)) lines.Add(entry.Message);
        }
        EngineLog.Logged += OnLog;
        MindDescriptionLog.Enabled = true;
        try
        {
            var (bot, mind, brute) = Boss<ModeStrategyBrute>(BotType.Brute, Melee(), Boss("ray1", AttackType.ShootRay, order: 1), Boss("ray2", AttackType.ShootRay, order: 2));
            MindDescriptionLog.Note(bot, mind);
            // Nothing has changed since the call before, so this one must add no line.
            MindDescriptionLog.Note(bot, mind);
            brute.Execute();
            MindDescriptionLog.Note(bot, mind);
            Assert.Equal(2, lines.Count);
            Assert.EndsWith(": ModeStrategyBrute [Emerge]", lines[0]);
            // The stack is written from the bottom up: the strategy with its state, then the
            // anchor, then the pursuit on top.
            Assert.Contains("ModeStrategyBrute [Pursuit] | AnchorLogic | Pursuit(Melee)", lines[1]);
            Assert.Contains("proto_Brute #" + bot.character.id, lines[1]);
        }
        finally
        {
            // The switch is static and would stay on for later tests if a failed assertion skipped
            // this.
            MindDescriptionLog.Enabled = false;
            EngineLog.Logged -= OnLog;
        }
    }

    sealed class BruteView : Brask.Game.Battle.Views.IBruteSniperAnimation
    {
        public void PlayDeath() { }
        public void PlayMeleeAttack() { }
        public void PlayAttack() { }
        public void SetEnraged(bool isEnraged) { }
        public void SetAimingEnabled(bool aimingEnabled) { }
        public Vector3 legPosition => Vector3.Zero;
    }

    /// <summary>
    /// Keeps only the last desired velocity, which the enraged test compares with the bot's
    /// overridden one; the other setters discard their values.
    /// </summary>
    sealed class MoveAnimation : Brask.Game.Battle.Views.ICharacterMoveAnimation
    {
        public float desired;
        public bool isMoving { set { } }
        public bool isStunned { set { } }
        public int jumpMode { set { } }
        public Vector3 animVelocity => Vector3.Zero;
        public void SetDesiredAnimationVelocity(float velocity) => desired = velocity;
        public void SkipEmergence() { }
    }

    /// <summary>
    /// Counts the spawn animations, so a test can tell one play from none or several.
    /// </summary>
    sealed class ThingAnimation : Brask.Game.Battle.Views.ITheThingAnimation
    {
        public int spawnPlays;
        public void PlayDeath() { }
        public void PlaySpawnAttack() => spawnPlays++;
        public Vector3 GetSpawnPosition(int index) => Vector3.Zero;
        public int spawnPositionCount => 0;
    }
}
