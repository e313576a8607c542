/*
 * Tests the mode strategies that decide what a bot does as a whole: melee bots that idle, guard
 * and pursue, enraged ones, summoners, exploders and the brute's turn towards its target. The rig
 * makes a bot and its mind, the test sets a target or a flag, and a tick runs the executor stack
 * for one frame. Assertions read the strategy's state, the stack and the components left on the
 * bot. A target may be dropped by the strategy itself, so several tests set it again between
 * ticks.
 */
using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Bots.Executors;
using Brask.Game.Battle.Bots.Strategies;
using Gameplay.ECS;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Bots;

[Collection(EngineCollection.Name)]
public sealed class StrategyTests
{
    readonly BotRig _rig = new();

    [Fact]
    public void A_melee_bot_waits_its_idle_delay_guards_without_a_target_then_pursues()
    {
        // The draw is made as soon as the mind gets its strategy, so the value must be queued
        // before the mind is built.
        _rig.random.Enqueue(0.5f); // idle delay 0.15 s of the reset at the push
        var bot = _rig.Bot(BotType.Joe);
        var mind = _rig.Mind(bot);
        var strategy = (ModeStrategyMelee)mind.modeExecutor!;
        _rig.Target(bot, 99, new Vector3(0, 0, 20));

        // After this tick 0.1 s of the 0.15 s delay have passed, so the bot is still idle. The
        // next one brings it to 0.2 s and ends the delay.
        BotRig.Tick(mind, 0.1f);
        Assert.Equal(ModeStrategyMelee.State.Idle, strategy.CurrentState);

        // The delay runs out: the target list is reset and the bot guards for a tick.
        BotRig.Tick(mind, 0.1f);
        Assert.Equal(ModeStrategyMelee.State.Guard, strategy.CurrentState);
        Assert.False(bot.hasBotTarget);
        Assert.IsType<WaitExecutor>(mind.executors[^1]);

        // The guard has dropped the target, so it must be given again, or the bot would go on
        // guarding.
        _rig.Target(bot, 99, new Vector3(0, 0, 20));
        BotRig.Tick(mind, 0.1f);
        // Leaving the guard takes a tick of its own: the state is None here, and the pursuit
        // starts in the tick after.
        Assert.Equal(ModeStrategyMelee.State.None, strategy.CurrentState);
        BotRig.Tick(mind, 0.1f);
        Assert.Equal(ModeStrategyMelee.State.Pursuit, strategy.CurrentState);
        // The strategy stays at the bottom, the anchor comes above it and the pursuit on top of
        // that.
        Assert.IsType<AnchorLogic>(mind.executors[1]);
        Assert.IsType<PursuitStrategyMelee>(mind.executors[2]);
    }

    // The progress check runs in every frame of the chase, also the one that reaches the target and starts the attack.
    [Fact]
    public void A_melee_pursuit_that_reaches_its_target_as_the_progress_check_falls_due_without_progress_waits()
    {
        var bot = _rig.Bot(BotType.Joe, null, BotTestData.Attack("melee", (AttackParams.attackRangeMax, 3f)));
        var mind = _rig.Mind(bot, init: false);
        var parent = new RecordingParent();
        mind.AddExecutor(parent);
        mind.PursuitMelee(parent);
        var pursuit = mind.executors.OfType<PursuitStrategyMelee>().Single();
        mind.mc.deltaTime = 0.5f;
        _rig.Target(bot, 99, new Vector3(0, 0, 20));
        pursuit.Execute();
        Assert.Equal(PursuitStrategyMelee.State.Move, pursuit.state);

        // The target is now at 2, inside the attack range of 3, so this frame would normally start
        // the attack.
        _rig.Target(bot, 99, new Vector3(0, 0, 2));
        // One long frame of 5 s makes the progress check fall due in the same step that reaches
        // the target. The target was moved and the bot was not, so the check finds no progress and
        // the waiting state wins over the attack.
        mind.mc.deltaTime = 5f;
        pursuit.Execute();
        Assert.Equal(PursuitStrategyMelee.State.WaitingForAttackPlace, pursuit.state);
        Assert.Equal("Pursuit(Melee) [WaitingForAttackPlace]", pursuit.GetDbgStr());
    }

    [Fact]
    public void An_emerging_melee_bot_guards_until_it_has_emerged()
    {
        var bot = _rig.Bot(BotType.Joe);
        // Set before the mind is made, so that the strategy sees an emerging bot from its first
        // frame.
        bot.isEmerging = true;
        var mind = _rig.Mind(bot);
        var strategy = (ModeStrategyMelee)mind.modeExecutor!;
        _rig.Target(bot, 99, new Vector3(0, 0, 20));
        BotRig.Tick(mind, 0.1f);
        // The target is set again because the strategy can drop it when its idle delay ends. The
        // guard is then due to the emergence and not to a missing target.
        _rig.Target(bot, 99, new Vector3(0, 0, 20));
        BotRig.Tick(mind, 0.1f);
        Assert.Equal(ModeStrategyMelee.State.Guard, strategy.CurrentState);
        bot.isEmerging = false;
        // As with any melee bot, one tick leaves the guard and the next one starts the pursuit.
        BotRig.Tick(mind, 0.1f);
        BotRig.Tick(mind, 0.1f);
        Assert.Equal(ModeStrategyMelee.State.Pursuit, strategy.CurrentState);
    }

    [Fact]
    public void An_enraged_timer_drops_the_pursuit_until_it_is_gone()
    {
        var bot = _rig.Bot(BotType.EnragedTank);
        var mind = _rig.Mind(bot);
        var strategy = (ModeStrategyMelee)mind.modeExecutor!;
        _rig.Target(bot, 99, new Vector3(0, 0, 20));
        BotRig.Tick(mind, 0.1f);
        _rig.Target(bot, 99, new Vector3(0, 0, 20));
        for (var i = 0; i < 3; i++) BotRig.Tick(mind, 0.1f);
        Assert.Equal(ModeStrategyMelee.State.Pursuit, strategy.CurrentState);

        // The timer is set to 1 s and a single tick of 0.1 s follows, so it is still present when
        // the strategy looks for it.
        BotTimerStarts.Enraged(mind, 1f);
        BotRig.Tick(mind, 0.1f);
        Assert.Equal(ModeStrategyMelee.State.None, strategy.CurrentState);
        // The pursuit and whatever lay on it are gone; what remains in the stack is the strategy.
        Assert.Single(mind.executors);

        // The presence of the timer component is what counts, so removing it by hand is enough to
        // let the pursuit start in the next tick.
        bot.RemoveBotEnrangedTimer();
        BotRig.Tick(mind, 0.1f);
        Assert.Equal(ModeStrategyMelee.State.Pursuit, strategy.CurrentState);
    }

    [Fact]
    public void The_enraging_melee_strategy_hands_its_rage_parameters_to_the_rage_control()
    {
        var attack = BotTestData.Attack("a");
        var rage = new RageParamsRef { damageToRage = 0.5f };
        attack.additional = new List<Brask.Reference.EntityRef> { rage };
        var bot = _rig.Bot(BotType.EnragedTank, null, attack);
        // Building the mind is enough to hand over the parameters, no tick is needed. They are
        // found among the additional entries of the attack, and the same object is passed on.
        _rig.Mind(bot);
        Assert.Same(rage, bot.rageControl.rageParamsRef);
    }

    [Fact]
    public void A_summoner_becomes_a_spawner_of_its_attack_once_emerged()
    {
        // The three times add up to the spawner's cooldown: 1 + 2 + 3 = 6. The first of them alone
        // becomes its delay.
        var attack = BotTestData.Attack("a", (AttackParams.delayBeforeAttack, 1f), (AttackParams.delayAfterAttack, 2f), (AttackParams.attackCooldown, 3f));
        // The weights 1 and 3 add up to the full spawn weight of 4.
        var spawns = new SpawnParamsRef { spawnId = new Dictionary<BotAssemblyRef, float> { [BotTestData.Assembly(BotType.Joe)] = 1f, [BotTestData.Assembly(BotType.Runner)] = 3f } };
        attack.additional = new List<Brask.Reference.EntityRef> { spawns };
        var bot = _rig.Bot(BotType.Summoner, null, attack);
        bot.isEmerging = true;
        var mind = _rig.Mind(bot);
        // The tick during the emergence must not add the spawner, or bots would appear before the
        // summoner is out.
        BotRig.Tick(mind, 0.1f);
        Assert.False(bot.hasSpawner);
        bot.isEmerging = false;
        BotRig.Tick(mind, 0.1f);
        var spawner = bot.spawner;
        Assert.Same(spawns, spawner.spawnParamsRef);
        Assert.Equal(6f, spawner.cooldown);
        Assert.Equal(1f, spawner.delay);
        // The timer starts at the full cooldown, so the first bot comes after 6 s and not at once.
        Assert.Equal(6f, spawner.delayTimer);
        Assert.Equal(4f, spawner.fullSpawnWeight);
        Assert.Equal(1, spawner.botsPerSpawn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_summoner_reads_its_spawn_parameters_and_their_weights_without_a_check(bool hasParameters)
    {
        var attack = BotTestData.Attack("a");
        // Without this line the attack has no spawn parameters. With it they exist but lack their
        // map of weights, so the failure comes one step later.
        if (hasParameters) attack.additional = new List<Brask.Reference.EntityRef> { new SpawnParamsRef() };
        var mind = _rig.Mind(_rig.Bot(BotType.Summoner, null, attack));
        Assert.Throws<NullReferenceException>(() => BotRig.Tick(mind, 0.1f));
    }

    [Fact]
    public void An_exploder_stays_idle_until_it_is_grounded_and_readies_its_explosion()
    {
        // The damage to itself is the base damage times the outgoing coefficient: 40 * 0.5 = 20.
        var attack = BotTestData.Attack("a", (AttackParams.damageRadius, 3f), (AttackParams.attackBaseDamage, 40f), (AttackParams.ffOutgoingCoef, 0.5f));
        var bot = _rig.Bot(BotType.Exploder, null, attack);
        var mind = _rig.Mind(bot);
        var strategy = (ModeStrategyExploder)mind.modeExecutor!;
        // Checked before the first tick: the explosion is readied when the mind is built, so a bot
        // killed while still idle has its values.
        Assert.Equal(3f, bot.autoExplodeOnDeath.radius);
        Assert.Equal(20f, bot.autoExplodeOnDeath.maxDamageToSelf);
        _rig.Target(bot, 99, new Vector3(0, 0, 20));
        for (var i = 0; i < 3; i++) BotRig.Tick(mind, 0.1f);
        // No ready character controller on the ground: the emergence is not over.
        Assert.Equal(ModeStrategyExploder.State.Idle, strategy.CurrentState);
    }

    [Fact]
    public void Direction_to_a_target_straight_above_is_flat_zero_and_passes_any_angle()
    {
        // An attack angle of 0 is the strictest there is, so it passes just when the angle to the
        // target is exactly 0.
        var bot = _rig.Bot(BotType.Brute, null, BotTestData.Attack("a", (AttackParams.attackAngle, 0f)));
        var mind = _rig.Mind(bot);
        // The flags start as false, so the angle check that is true at the end must come from the
        // executor.
        bot.ReplaceBotFiringControl(-1f, false, false, false, false, 0f, Vector3.Zero, null);
        // With the height removed, (0, 10, 0) leaves a zero vector, which has no direction. It
        // must count as an angle of 0 and not turn into NaN, which would fail every comparison.
        _rig.Target(bot, 99, new Vector3(0, 10, 0));
        mind.BruteDefense(mind.modeExecutor!);
        var direction = Assert.IsType<DirectionExecutor>(mind.executors[^1]);
        direction.Execute();
        Assert.Equal(0f, direction.deltaAngleToTarget);
        Assert.True(bot.botFiringControl.visibilityAngleCheckPassed);
        Assert.Equal(Vector3.Zero, bot.botFiringControl.spitLaunchDirection);
    }
}
