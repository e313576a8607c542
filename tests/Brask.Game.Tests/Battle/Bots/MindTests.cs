/*
 * Checks how a mind runs its stack of executors and what it sets up for each bot type. Stack tests
 * build a mind without init, push recorders that write into one shared log, clear the log and then
 * look at the exact order of calls one action causes. The other tests mostly let the mind
 * initialise and read the strategy it chose, the components it put on the bot, or the error it
 * raises when the room's configuration is gone. Pushing an executor already calls its Reset and
 * OnStarted, which is why logs are cleared after the setup.
 */
using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Bots.Executors;
using Brask.Game.Battle.Bots.Strategies;
using Brask.Reference;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Bots;

[Collection(EngineCollection.Name)]
public sealed class MindTests
{
    readonly BotRig _rig = new();

    /// <summary>Writes every call into a shared log; can push another recorder on its first tick.</summary>
    sealed class Recorder(string name, List<string> log, Mind mind) : IExecutor
    {
        /// <summary>
        /// Pushed once from inside Execute, which is how a test changes the stack while the mind is
        /// walking through it.
        /// </summary>
        public Recorder? pushOnExecute;

        public void Reset() => log.Add(name + ".Reset");
        public void Execute()
        {
            log.Add(name + ".Execute");
            if (pushOnExecute is { } child)
            {
                // Cleared before the push, so a later Execute does not push the same child a
                // second time.
                pushOnExecute = null;
                mind.AddExecutor(child);
            }
        }
        public string GetDbgStr() => name;
        public void OnStarted() => log.Add(name + ".OnStarted");
        public void OnStopped() => log.Add(name + ".OnStopped");
        public void OnChildCompleted(ExecutorResult result) => log.Add(name + ".OnChildCompleted " + result);
    }

    [Fact]
    public void A_finishing_executor_stops_its_children_lowest_first_and_only_its_parent_hears()
    {
        var mind = _rig.Mind(_rig.Bot(BotType.Joe), init: false);
        var log = new List<string>();
        var a = new Recorder("A", log, mind);
        var b = new Recorder("B", log, mind);
        var c = new Recorder("C", log, mind);
        var d = new Recorder("D", log, mind);
        // The order of pushing is the order of the stack: A lies at the bottom and each later one
        // counts as a child of those below it.
        foreach (var e in new[] { a, b, c, d }) mind.AddExecutor(e);
        log.Clear();

        // C and D lie above B and go first, in stack order, then B itself. They are stopped
        // without any completion being reported; only A, directly below B, gets the result, and it
        // stays on the stack.
        mind.FinishExecutor(b, ExecutorResult.TaskComplete);

        Assert.Equal(new[] { "C.OnStopped", "D.OnStopped", "B.OnStopped", "A.OnChildCompleted TaskComplete" }, log);
        Assert.Equal(new IExecutor[] { a }, mind.executors);
    }

    [Fact]
    public void An_executor_pushed_during_the_pass_runs_in_the_same_pass()
    {
        var mind = _rig.Mind(_rig.Bot(BotType.Joe), init: false);
        var log = new List<string>();
        var a = new Recorder("A", log, mind);
        a.pushOnExecute = new Recorder("B", log, mind);
        mind.AddExecutor(a);
        log.Clear();

        // B is reset and started inside A's Execute and still gets its own Execute, so the pass
        // must look at the stack as it grows and not at a count taken beforehand.
        BotRig.Tick(mind, 0.1f);

        Assert.Equal(new[] { "A.Execute", "B.Reset", "B.OnStarted", "B.Execute" }, log);
    }

    [Fact]
    public void A_stunned_mind_runs_only_while_its_jump_executor_is_on_the_stack()
    {
        // The jump really runs in the last tick and needs data for Joe; its take-off of 0.5 s
        // outlasts that tick of 0.1 s, so the bot is still jumping at the end.
        _rig.config.jumpConfig = JumpTests.Config("Joe", 1f, 0.5f, 0.5f);
        var bot = _rig.Bot(BotType.Joe);
        var mind = _rig.Mind(bot, init: false);
        var log = new List<string>();
        var a = new Recorder("A", log, mind);
        mind.AddExecutor(a);
        mind.SetStunnedMode(true);
        log.Clear();

        BotRig.Tick(mind, 0.1f);
        Assert.Empty(log);

        // The jump joins a mind that is already stunned. From then on the whole stack runs again,
        // not just the jump, as A's Execute in the log shows.
        mind.Jump(a, new Platform.Engine.SceneObject("Link").AddComponent<Platform.Engine.Navigation.OffMeshLink>());
        log.Clear();
        BotRig.Tick(mind, 0.1f);
        Assert.Equal(new[] { "A.Execute" }, log);
        Assert.True(mind.IsJumping());
    }

    [Fact]
    public void Pushing_wait_again_restarts_the_wait_executor()
    {
        var mind = _rig.Mind(_rig.Bot(BotType.Joe), init: false);
        var log = new List<string>();
        var a = new Recorder("A", log, mind);
        mind.AddExecutor(a);
        mind.Wait(a);
        // The second call finds a wait executor above A and starts it over: the stack stays at
        // two, and A is not told that the first wait completed.
        mind.Wait(a);
        Assert.Equal(2, mind.executors.Count);
        Assert.IsType<WaitExecutor>(mind.executors[1]);
        BotRig.Tick(mind, 0.1f);
        Assert.DoesNotContain(log, l => l.StartsWith("A.OnChildCompleted"));
    }

    /// <summary>
    /// Expected strategy for each type. Several types share one, so a change to a shared strategy
    /// reaches all of its rows.
    /// </summary>
    public static TheoryData<BotType, Type> Strategies => new()
    {
        { BotType.Joe, typeof(ModeStrategyMelee) },
        { BotType.Runner, typeof(ModeStrategyMelee) },
        { BotType.SimpleTank, typeof(ModeStrategyMelee) },
        { BotType.AcidSpitter, typeof(ModeStrategySpitter) },
        { BotType.FlyerRanged, typeof(ModeStrategyFlyerRanger) },
        { BotType.Exploder, typeof(ModeStrategyExploder) },
        { BotType.Boomer, typeof(ModeStrategyExploder) },
        { BotType.ExploderFM, typeof(ModeStrategyExploder) },
        { BotType.EnragedTank, typeof(ModeStrategyEnrangedMelee) },
        { BotType.Sniper, typeof(ModeStrategySniper) },
        { BotType.Summoner, typeof(ModeStrategySummoner) },
        { BotType.Zyborg, typeof(ModeStrategyZyborg) },
        { BotType.TheThing, typeof(ModeStrategyTheThing) },
        { BotType.FlyingMenace, typeof(ModeStrategyFlyingMenace) },
        { BotType.Brute, typeof(ModeStrategyBrute) },
        { BotType.Dodger, typeof(ModeStrategyDodger) },
        { BotType.Scorp, typeof(ModeStrategyScorp) },
        { BotType.Scorpy1, typeof(ModeStrategyScorpy1) },
        { BotType.Scorpy2, typeof(ModeStrategyScorpy2) },
    };

    [Theory]
    [MemberData(nameof(Strategies))]
    public void Each_bot_type_gets_its_mode_strategy(BotType type, Type strategy)
    {
        // Every attack of a Zyborg carries boss options.
        var attack = BotTestData.Attack("attack_0");
        if (type == BotType.Zyborg) attack.additional = new List<EntityRef> { new BossAttackOptionsRef { hpMin = 0f, hpMax = 1f } };
        var mind = _rig.Mind(_rig.Bot(type, null, attack));
        // IsType accepts only the exact class, so a strategy derived from the expected one would
        // fail here.
        Assert.IsType(strategy, mind.modeExecutor);
        // The spitter's strategy stands on an anchor of its own.
        Assert.Equal(type == BotType.AcidSpitter ? typeof(AnchorLogic) : strategy, mind.executors[0].GetType());
    }

    [Fact]
    public void A_type_without_a_strategy_stands_still_with_an_empty_stack()
    {
        // Built by hand to call Init and Execute directly: both must cope with a type that has no
        // strategy, leaving no mode executor and nothing to run.
        var mind = new Mind(_rig.Bot(BotType.None), _rig.context);
        mind.Init();
        Assert.Null(mind.modeExecutor);
        Assert.Empty(mind.executors);
        mind.Execute();
        Assert.False(Mind.HasModeStrategy(BotType.None));
    }

    [Theory]
    [InlineData(BotType.ExploderFM, true)]
    [InlineData(BotType.Exploder, false)]
    [InlineData(BotType.Boomer, false)]
    public void Only_the_fm_exploder_gets_the_ground_force_override(BotType type, bool overridden)
    {
        // Set before the mind is made, because the override is copied onto the bot while the mind
        // is being set up.
        _rig.config.exploderFmGroundForceOverride = 2.5f;
        var bot = _rig.Bot(type);
        _rig.Mind(bot);
        Assert.Equal(overridden, bot.hasOverrideGroundForce);
        // For the other types the component is absent, so there is no value to compare.
        if (overridden) Assert.Equal(2.5f, bot.overrideGroundForce.multipler);
    }

    // A room always has its service locator; the minds read its configuration without a check.
    [Theory]
    [InlineData("the fm exploder's ground force")]
    [InlineData("the exploder's camera shake")]
    [InlineData("a laser line")]
    public void A_mind_in_a_room_without_its_service_locator_fails_reading_it(string read)
    {
        var bot = _rig.Bot(read == "the fm exploder's ground force" ? BotType.ExploderFM : read == "a laser line" ? BotType.Sniper : BotType.Exploder);
        // The laser case needs a finished mind, so it is built while the locator still exists. In
        // the other two cases the setup itself does the reading, so the mind is made only after
        // the removal, inside the Throws.
        var mind = read == "a laser line" ? _rig.Mind(bot) : null;
        _rig.contexts.singleton.uniqueEntity!.RemoveServiceLocator();
        Assert.Throws<Platform.Ecs.EcsException>(() =>
        {
            if (mind is null) _rig.Mind(bot);
            else mind.SetLaser(AIConsts.LaserMode.Sniper);
        });
    }

    [Fact]
    public void The_speed_override_follows_the_move_speed_unless_enraged()
    {
        var bot = _rig.Bot(BotType.Joe, p => p.moveSpeed = 4f);
        var mind = _rig.Mind(bot);
        // Setting up the mind has already applied the move speed, so the override exists before
        // any explicit call.
        Assert.True(mind.GetOverridenSpeed(out var speed));
        Assert.Equal(4f, speed);
        // The reset must come before the enraged check: otherwise the override left from the setup
        // would still be there and hide that OverrideSpeed adds none.
        mind.ResetOverridenSpeed();
        Assert.False(mind.GetOverridenSpeed(out _));
        bot.isEnraged = true;
        mind.OverrideSpeed();
        Assert.False(bot.hasCharacterOverriddenVelocity);
    }

    [Fact]
    public void Anchor_mode_without_an_agent_does_nothing()
    {
        var mind = _rig.Mind(_rig.Bot(BotType.Joe));
        // The rig's bot has no navigation agent to hold, so the request is dropped and the mode
        // stays off.
        mind.SetAnchorMode(true);
        Assert.False(mind.IsAnchorModeEnabled());
    }

    [Fact]
    public void Death_stops_every_executor_and_empties_the_stack()
    {
        var bot = _rig.Bot(BotType.Joe);
        var mind = _rig.Mind(bot);
        // A target 30 units ahead gives the strategy a reason to push executors of its own within
        // the three ticks.
        _rig.Target(bot, 99, new Vector3(0, 0, 30));
        for (var i = 0; i < 3; i++) BotRig.Tick(mind, 0.2f);
        // Guards the test itself: with the strategy alone on the stack, the emptying below would
        // not show that children are stopped too.
        Assert.True(mind.executors.Count > 1);
        mind.OnDead();
        Assert.Empty(mind.executors);
        // With no move executor left there is no path, which is reported as zero corners.
        Assert.Equal(0, mind.GetCorners(out _));
    }
}
