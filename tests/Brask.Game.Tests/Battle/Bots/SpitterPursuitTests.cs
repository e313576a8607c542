/*
 * Tests how the acid spitter pursues its target: when it holds, closes in, holds fire, waits or
 * retreats, and how the pursuit ends and restarts. Executors form a stack in the mind, whose last
 * entry is the one at work; a finished child is taken off and reports its result to the one below.
 * Some tests push the pursuit onto a recording parent and call Execute directly to see single
 * state changes, others tick the whole mind. The target and the firing flags are set by hand
 * before each step.
 */
using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Bots.Executors;
using Brask.Game.Battle.Bots.Strategies;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Bots;

[Collection(EngineCollection.Name)]
public sealed class SpitterPursuitTests
{
    readonly BotRig _rig = new();

    [Fact]
    public void The_spitter_holds_in_range_closes_in_when_far_holds_its_fire_and_waits_when_cornered()
    {
        // The spitter likes a distance between 4 and 15. A target at 10 lies inside and makes it
        // hold, while one at 15, right at the maximum, already makes it move.
        var attack = BotTestData.Attack("spit", (AttackParams.attackRangeMin, 4f), (AttackParams.attackRangeMax, 15f));
        attack.attackType = AttackType.ShootArc;
        var bot = _rig.Bot(BotType.AcidSpitter, null, attack);
        BotRig.Agent(bot);
        var mind = _rig.Mind(bot, init: false);
        // The mind is made without its initialisation, so the firing control that the test reads
        // and changes below has to be added here.
        mind.mc.EnsureFiringControl();
        var parent = new RecordingParent();
        mind.AddExecutor(parent);
        // Execute is called without a tick, so the frame length has to be set by hand. It decides
        // how fast the waiting time below runs out.
        mind.mc.deltaTime = 0.5f;
        mind.PursuitSpitter(parent);
        var pursuit = mind.executors.OfType<PursuitStrategySpitter>().Single();
        var fire = bot.botFiringControl;

        _rig.Target(bot, 99, new Vector3(0, 0, 10));
        pursuit.Execute();
        Assert.Equal(PursuitStrategySpitter.State.Hold, pursuit.state);

        _rig.Target(bot, 99, new Vector3(0, 0, 15));
        pursuit.Execute();
        Assert.Equal(PursuitStrategySpitter.State.Move, pursuit.state);
        // The chase lies on top of the pursuit, which stays in the stack and waits for its result.
        Assert.IsType<NavMeshChaseExecutor>(mind.executors[^1]);
        // A chase that ends while moving leaves the pursuit moving until the range test holds it.
        mind.FinishExecutor(mind.executors[^1], ExecutorResult.NoPath);
        Assert.Equal(PursuitStrategySpitter.State.Move, pursuit.state);

        _rig.Target(bot, 99, new Vector3(0, 0, 10));
        fire.visibilityCheckPassed = true;
        pursuit.Execute();
        Assert.Equal(PursuitStrategySpitter.State.Hold, pursuit.state);
        // The chase must be gone from the top once the spitter holds, or it would go on moving the
        // bot.
        Assert.Same(pursuit, mind.executors[^1]);

        // A running shot takes precedence over the range test: the target is still at 10, yet the
        // state turns to HoldFire until the shot is over.
        fire.isFiring = true;
        pursuit.Execute();
        Assert.Equal(PursuitStrategySpitter.State.HoldFire, pursuit.state);
        fire.isFiring = false;
        pursuit.Execute();
        Assert.Equal(PursuitStrategySpitter.State.Move, pursuit.state);

        // Reports the result directly, as a child that found no way to move would. The next
        // Execute then turns it into the waiting state.
        pursuit.OnChildCompleted(ExecutorResult.MovementImpossible);
        // This call and the three of the loop make four frames of 0.5 s, which is the 2 s the wait
        // lasts.
        pursuit.Execute();
        Assert.Equal(PursuitStrategySpitter.State.WaitingForAttackPlace, pursuit.state);
        Assert.True(mind.isWaitingForAttack);
        for (var i = 0; i < 3; i++) pursuit.Execute(); // 2 s at 0.5 s a frame
        Assert.Equal(PursuitStrategySpitter.State.None, pursuit.state);
        Assert.False(mind.isWaitingForAttack);
    }

    [Fact]
    public void Without_a_target_the_spit_fire_below_ends_the_pursuit_with_an_invalid_target()
    {
        var bot = _rig.Bot(BotType.AcidSpitter);
        var mind = _rig.Mind(bot, init: false);
        mind.mc.EnsureFiringControl();
        var parent = new RecordingParent();
        mind.AddExecutor(parent);
        mind.PursuitSpitter(parent);
        // One tick is enough for the fire executor to find no target, end, and take the pursuit
        // with it.
        BotRig.Tick(mind, 0.1f);
        Assert.Same(parent, mind.executors[^1]);
        // The parent hears of the end exactly once, and with the reason the child gave.
        Assert.Equal(new[] { ExecutorResult.TargetIsInvalid }, parent.results);
    }

    [Fact]
    public void A_spitter_that_loses_its_target_for_a_frame_keeps_its_strategy_and_pursues_again()
    {
        var bot = _rig.Bot(BotType.AcidSpitter);
        var mind = _rig.Mind(bot);
        var strategy = Assert.IsType<ModeStrategySpitter>(mind.modeExecutor);
        _rig.Target(bot, 99, new Vector3(0, 0, 8));
        BotRig.Tick(mind, 0.1f);
        Assert.Contains(mind.executors, e => e is PursuitStrategySpitter);

        // Takes the target away for a single tick. The pursuit goes, but the same strategy object
        // must stay at its place above the anchor.
        bot.RemoveBotTarget();
        BotRig.Tick(mind, 0.1f);
        Assert.DoesNotContain(mind.executors, e => e is PursuitStrategySpitter);
        Assert.IsType<AnchorLogic>(mind.executors[0]);
        Assert.Same(strategy, mind.executors[1]);

        _rig.Target(bot, 99, new Vector3(0, 0, 8));
        // Several ticks are allowed, because the strategy need not start a new pursuit in the
        // first frame after the target is back.
        for (var i = 0; i < 3; i++) BotRig.Tick(mind, 0.1f);
        Assert.Same(strategy, mind.executors[1]);
        Assert.Contains(mind.executors, e => e is PursuitStrategySpitter);
    }

    // Every spawned walker has its agent; the retreat's path starts at the agent's next position.
    [Fact]
    public void A_cornered_spitter_without_its_agent_fails_reading_it_when_it_looks_for_a_retreat()
    {
        using var room = new TargetRoom();
        var attack = BotTestData.Attack("spit", (AttackParams.attackRangeMin, 4f), (AttackParams.attackRangeMax, 15f));
        attack.attackType = AttackType.ShootArc;
        var spitter = BotTestData.Assembly(BotType.AcidSpitter, null, attack);
        spitter.prefabs = new List<string> { "Bots/Views/Joe" };
        spitter.prototype!.entityPath = "Bots/Joe";
        room.Load();
        var start = room.Player.transform.transform.Position + new Vector3(0f, 0f, 8f);
        // The room's real spawn methods make this bot, so it gets its path agent as in a battle.
        // The last argument skips the emergence, which lets it act at once.
        var bot = room.Room.SuperContext.uniqueEntity.serviceLocator.spawnMethods.SpawnBot(spitter, start, Vector3.Zero, null, 0, false, true);
        var mind = (Mind)bot.botMind.mind;
        mind.mc.EnsureFiringControl();
        var parent = new RecordingParent();
        mind.AddExecutor(parent);
        mind.mc.deltaTime = 0.1f;
        mind.PursuitSpitter(parent);
        var pursuit = mind.executors.OfType<PursuitStrategySpitter>().Single();
        // A distance of 2 is below the minimum of 4, so the spitter is too close and has to get
        // away.
        _rig.Target(bot, 99, start + new Vector3(0f, 0f, 2f));
        bot.botFiringControl.straightVisibilityCheckPassed = true;
        pursuit.Execute();
        // The retreat is reached in the second step, so Execute runs twice before the state is
        // checked.
        pursuit.Execute();
        Assert.Equal(PursuitStrategySpitter.State.GetAway, pursuit.state);

        // The agent is removed after the retreat has begun, so the next step fails on reading it
        // and the earlier ones are known to work.
        bot.RemoveNavMeshAgent();
        Assert.Throws<NullReferenceException>(pursuit.Execute);
    }
}
