/*
 * Exercises two lockstep features against fakes. The first class wires a TutorialGameplayStarter
 * through the Starter helper, runs one tutorial step, and reads back what the fakes recorded:
 * reported exceptions, post-effect switches, applied records, end-of-game flows and disposals. The
 * second class runs a real simulation until an effect exists, then publishes the same world
 * repeatedly to a VisualEffectsViewController and follows one visual from the pool and back. There
 * the order of steps matters, since the later assertions build on the state left by the earlier
 * publications.
 */
using Brask.Game.App.Errors;
using Ostra.DI;
using Brask.Game.Battle.Loop;
using Brask.Game.Meta.Scope;
using Brask.Game.Lockstep.Gameplay;
using Brask.Game.Lockstep.Hud;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Meta.TutorialSequences;
using Brask.Game.Ui.Root;
using Brask.Reference;
using Brask.Rules.Match;
using Portable.Reference;
using Brask.Simulation;

namespace Brask.Game.Tests.Lockstep;

[Collection(EngineCollection.Name)]
public sealed class TutorialStarterTests
{
    /// <summary>
    /// Records reports instead of showing them, so a test can check both the exception and whether
    /// a window was asked for.
    /// </summary>
    private sealed class Processor : IRootExceptionProcessor
    {
        public List<(Exception e, bool showWindow)> Reported { get; } = new();
        public void ProcessException(Exception exception, bool showWindow) => Reported.Add((exception, showWindow));
        public void SetIgnoreExceptionsPattern(string? pattern) { }
    }

    private sealed class PostEffect : IUIPostEffect
    {
        /// <summary>
        /// One shared list for both switches keeps their relative order, which separate counters
        /// would lose.
        /// </summary>
        public List<string> Calls { get; } = new();
        public void EnableUIPostEffect() => Calls.Add("on");
        public void DisableUIPostEffect() => Calls.Add("off");
    }

    private sealed class Parameters : ITutorialParameters
    {
        /// <summary>
        /// The player sits at index 1, not 0, so code that just took the first record would be
        /// caught. The 5 coins let a test see that the parameters reach the factory unchanged.
        /// </summary>
        public GameplayStartupParameters CreateParams(GameplayTutorialStepRef step) =>
            new() { selfIndex = 1, tutorialGameplayRef = step, fakeRewards = [new Dictionary<EntityRefId, long> { [new EntityRefId("coins")] = 5 }] };
    }

    private sealed class FakeGameplay : IGameplay
    {
        public Func<Task<GameplayResult>> play { get; init; } = () => Task.FromResult(new GameplayResult());
        /// <summary>
        /// A count rather than a flag, so a double dispose is visible.
        /// </summary>
        public int disposed { get; private set; }
        public Task<GameplayResult> Play() => play();
        public void Dispose() => disposed++;
    }

    private sealed class Factory : IGameplayFactoryAsync
    {
        /// <summary>
        /// The default throws straight from the call instead of returning a failed task; it serves
        /// tests where loading must not happen.
        /// </summary>
        public Func<GameplayStartupParameters, Task<IGameplay>> load { get; init; } = _ => throw new InvalidOperationException("no load");
        public GameplayStartupParameters? loaded { get; private set; }

        public Task<IGameplay> LoadGameplay(GameplayStartupParameters parameters)
        {
            // Stored before the load runs, so the parameters can still be inspected when the load
            // fails.
            loaded = parameters;
            return load(parameters);
        }
    }

    /// <summary>Answers the members a test names and fails on any other, so a run that reaches further is seen.</summary>
    public class Answering<T> : System.Reflection.DispatchProxy where T : class
    {
        /// <summary>
        /// DispatchProxy builds its instance through a parameterless constructor, so the answer
        /// cannot be passed in there. This default holds until Create replaces it.
        /// </summary>
        private Func<System.Reflection.MethodInfo, object?[]?, object?> _answer = (m, _) => throw new InvalidOperationException("not expected: " + m.Name);

        public static T Create(Func<System.Reflection.MethodInfo, object?[]?, object?> answer)
        {
            // This is the inherited two-argument Create, which returns an object that both
            // implements T and derives from Answering. The compiler sees no relation between those
            // types, hence the cast through object on the next step.
            var proxy = Create<T, Answering<T>>();
            ((Answering<T>)(object)proxy)._answer = answer;
            return proxy;
        }

        /// <summary>
        /// Property reads arrive here as their getter methods, which is why a test matches a name
        /// such as "get_matchmaking".
        /// </summary>
        protected override object? Invoke(System.Reflection.MethodInfo? targetMethod, object?[]? args) => _answer(targetMethod!, args);
    }

    [Theory]
    // The record applied is the one at the player's position, once some record names the player (the results
    // holder keeps each player's record at its index).
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 1, 0 })]
    public async Task A_won_step_applies_the_record_at_the_players_position_runs_the_end_of_game_flow_and_gives_the_screen_back(int[] worldIndices)
    {
        var applied = new List<(Brask.Rules.Match.MatchContext Context, GameResultForPlayerPayload Record)>();
        // Any call other than ApplyEndGameResults throws, so an unexpected use of the model ends
        // up among the reported exceptions and fails the test.
        var matchmaking = Answering<Brask.Game.Meta.Model.IMatchmakingModel>.Create((m, args) => m.Name == nameof(Brask.Game.Meta.Model.IMatchmakingModel.ApplyEndGameResults)
            ? Record(applied, (Brask.Rules.Match.MatchContext)args![0]!, (GameResultForPlayerPayload)args[1]!)
            : throw new InvalidOperationException("not expected: " + m.Name));
        var meta = Answering<Brask.Game.Meta.Model.IMetaModel>.Create((m, _) => m.Name == "get_matchmaking" ? matchmaking : throw new InvalidOperationException("not expected: " + m.Name));
        var records = worldIndices.Select(i => new GameResultForPlayerPayload { playerWorldIndex = i }).ToList();
        // Chosen by position, not by playerWorldIndex. With indices { 1, 0 } the record naming
        // player 1 is at position 0, yet the expected one is still position 1, whose
        // playerWorldIndex is 0.
        var own = records[1];
        var result = new GameplayResult { resultRecords = records };
        // Declared ahead of the gameplay because the play callback captures it, while the
        // navigator itself comes out of Starter, which needs the factory first. It is assigned
        // before Run, so the callback finds it set.
        MetaNavigator? navigator = null;
        var startedWhilePlaying = false;
        var gameplay = new FakeGameplay
        {
            play = () =>
            {
                // The marker has to be sampled during play, since it is cleared again by the time
                // Run completes.
                startedWhilePlaying = navigator!.isGameplayStarted;
                return Task.FromResult(result);
            },
        };
        var factory = new Factory { load = _ => Task.FromResult<IGameplay>(gameplay) };
        var (starter, processor, post, ui, flows) = Starter(factory, meta);
        navigator = ui;

        await starter.Run(new GameplayTutorialStepRef { id = new EntityRefId("tut_step") });

        Assert.Empty(processor.Reported);
        Assert.True(startedWhilePlaying);
        Assert.False(ui.isGameplayStarted);
        // The post effect goes off for the gameplay and comes back on afterwards; the list would
        // also show a repeated switch.
        Assert.Equal(["off", "on"], post.Calls);
        Assert.Equal(1, gameplay.disposed);
        var (context, record) = Assert.Single(applied);
        Assert.Same(own, record);
        // The record is applied with the very match context held by the parameters that the
        // factory received.
        Assert.Same(factory.loaded!.matchContext, context);
        Assert.Same(own, Assert.Single(flows).resultRecords![1]);
    }

    /// <summary>
    /// Returns a value so that the call can stand as one branch of the conditional expression in
    /// the proxy's answer.
    /// </summary>
    private static object? Record(List<(Brask.Rules.Match.MatchContext, GameResultForPlayerPayload)> applied, Brask.Rules.Match.MatchContext context, GameResultForPlayerPayload record)
    {
        applied.Add((context, record));
        return null;
    }

    // The meta scope hands the starter the root view model as its post-effect switch: a root view model that is
    // none fails the resolution there.
    [Fact]
    public void The_meta_scope_takes_the_root_view_model_as_the_starters_post_effect_switch()
    {
        var container = new Ostra.DI.Container();
        var meta = container.Scope("meta");
        LockstepMetaRows.Register(meta);
        meta.Register<IGameplayFactoryAsync>(_ => new Factory());
        meta.Register<IRootExceptionProcessor>(_ => new Processor());
        meta.Register<ShowEndGameDefaultFlow>(_ => (_, _) => Task.CompletedTask);
        // The proxy implements IRootViewModel but not IUIPostEffect, so casting it to the switch
        // fails. Its answer throws a different exception type, so calling a member by mistake
        // would not pass for the expected cast failure.
        meta.Register<IRootViewModel>(_ => Answering<IRootViewModel>.Create((m, _) => throw new InvalidOperationException("not expected: " + m.Name)));
        using var scope = container.OpenScope("meta");
        // Qualified because the plain name Record means this class's own helper method here.
        var e = Xunit.Record.Exception(() => scope.Resolve<ITutorialGameplayStarter>());
        var chain = new List<Exception>();
        // The container may wrap the error, so the whole chain of inner exceptions is gathered and
        // the cast failure may sit at any depth.
        for (; e is not null; e = e.InnerException) chain.Add(e);
        Assert.Contains(chain, c => c is InvalidCastException);
    }

    /// <summary>
    /// Returns the starter with the fakes it writes to. The end-of-game flow completes at once and
    /// just notes the result, so an empty flow list proves that a run stopped before it.
    /// </summary>
    private static (TutorialGameplayStarter starter, Processor processor, PostEffect post, MetaNavigator ui, List<GameplayResult> flows) Starter(Factory factory,
        Brask.Game.Meta.Model.IMetaModel? meta = null)
    {
        var processor = new Processor();
        var post = new PostEffect();
        var ui = new MetaNavigator();
        var flows = new List<GameplayResult>();
        ShowEndGameDefaultFlow flow = (_, result) =>
        {
            flows.Add(result);
            return Task.CompletedTask;
        };
        // The meta model is reached only once a record is to be applied; the failing runs never get there.
        var starter = new TutorialGameplayStarter(factory, processor, flow, post, new Brask.Game.Services.Analytics.GameAnalyticsDummy(), new Parameters(), meta!, ui,
            new Brask.Simulation.Fixtures.RecordSet("none", []));
        return (starter, processor, post, ui, flows);
    }

    /// <summary>
    /// Columns are the failure kind, whether a window is expected, the post-effect calls and the
    /// exact message. The post-effect column also shows how far a run got: "load" ends after "off",
    /// while "no record" has already reached "on".
    /// </summary>
    public static TheoryData<string, bool, string[], string> Failures => new()
    {
        // A failed gameplay soft-restarts without a window; the post effect stays off.
        { "gameplay", false, ["off"], "Long delay, we should go to soft restart" },
        // Any other failure shows the error window, as does a result without the player's record, which comes
        // after the post effect is back on and is the platform's missing-element error.
        { "load", true, ["off"], "Gameplay already running" },
        { "no record", true, ["off", "on"], "Sequence contains no matching element" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failed_run_releases_its_marker_leaves_the_post_effect_and_reports_by_kind(string failure, bool showWindow, string[] postCalls, string message)
    {
        // Outside the "gameplay" case, play succeeds with one record for player 0. The player is
        // 1, so in the "no record" case the search finds nothing and throws.
        var gameplay = new FakeGameplay
        {
            play = failure == "gameplay"
                ? () => Task.FromException<GameplayResult>(new GameplayException("Long delay, we should go to soft restart", null))
                : () => Task.FromResult(new GameplayResult { resultRecords = [new GameResultForPlayerPayload { playerWorldIndex = 0 }] }),
        };
        var factory = new Factory
        {
            load = failure == "load" ? _ => Task.FromException<IGameplay>(new InvalidOperationException("Gameplay already running")) : _ => Task.FromResult<IGameplay>(gameplay),
        };
        var (starter, processor, post, ui, flows) = Starter(factory);
        await starter.Run(new GameplayTutorialStepRef { id = new EntityRefId("tut_step") });
        var (reported, window) = Assert.Single(processor.Reported);
        Assert.Equal(showWindow, window);
        Assert.Equal(failure == "gameplay", reported is GameplayException);
        Assert.Equal(message, reported.Message);
        Assert.False(ui.isGameplayStarted);
        Assert.Equal(postCalls, post.Calls);
        Assert.Empty(flows);
        // A failed load never hands out a gameplay, so there is nothing to dispose; in the other
        // cases the gameplay is released exactly once despite the failure.
        Assert.Equal(failure == "load" ? 0 : 1, gameplay.disposed);
        // The parameters are checked in the failing cases too, which works because the factory
        // stores them before loading.
        Assert.Equal(1, factory.loaded!.selfIndex);
        Assert.Equal(5, factory.loaded.fakeRewards.Single()[new EntityRefId("coins")]);
    }
}

[Collection(EngineCollection.Name)]
public sealed class VisualEffectsTests
{
    /// <summary>
    /// Hands out the same template for any effect and counts the requests, so the test can tell a
    /// reused visual from a newly loaded one.
    /// </summary>
    private sealed class Loader : Brask.Game.Lockstep.Views.IVfxTemplateLoader
    {
        public Platform.Engine.SceneObject Template { get; } = Build();

        private static Platform.Engine.SceneObject Build()
        {
            var template = Platform.Engine.SceneObject.CreateTemplate("pulse");
            // The order of the two components matters: the test later reads the spawning view as
            // entry.views[1].
            template.AddComponent<Brask.Game.Lockstep.Views.Vfx_SetWorldPosition>();
            template.AddComponent<Brask.Game.Lockstep.Views.Vfx_SpawnChild>().effectTemplate = Platform.Engine.SceneObject.CreateTemplate("spark");
            return template;
        }

        public int Loads { get; private set; }

        public Platform.Engine.SceneObject Load(EffectRef effect)
        {
            Loads++;
            return Template;
        }
    }

    [Fact]
    public void A_started_visible_effect_gets_one_pooled_visual_which_goes_back_once_its_components_are_done()
    {
        using var world = new Platform.Engine.World();
        var match = new Brask.Game.Lockstep.Sandbox.SandboxMatch();
        var simulation = new Brask.Simulation.FullSimulationFactory().Create(match.Fixture.Parameters, new Brask.Simulation.LevelData(), match.Reference, match.Options);
        var state = Brask.Simulation.MatchStart.CreateInitialWorld(simulation, () => 1000);
        // Three advances with an empty input slot for the one player bring the match to a state
        // that holds the "pulse" effect looked up below.
        for (var i = 0; i < 3; i++) simulation.worldSimulation.AdvanceWorldState(state, 25, new Brask.Simulation.InputData?[1]);
        var worldObject = simulation.worldFactory(state);
        // The comparer calls any two values different. The test publishes the same world object
        // again and again, and with ordinary equality the property would drop those repeats.
        using var published = new R3.ReactiveProperty<Brask.Simulation.IReadOnlyWorld>(worldObject, EqualityComparer<Brask.Simulation.IReadOnlyWorld>.Create((_, _) => false, _ => 0));
        var loader = new Loader();
        var pool = new Brask.Pooling.InstancePool(new Brask.Pooling.InstancePoolStatisticsCollector());
        // Maps each view type on the template to the controller that runs it, so a component added
        // to the template needs a registration here as well.
        var map = new Brask.Core.Portable.FuncVisitor<Brask.Game.Lockstep.Views.VfxView, Brask.Game.Lockstep.Views.IVfxController>();
        map.Register<Brask.Game.Lockstep.Views.Vfx_SetWorldPosition>(new Brask.Game.Lockstep.Views.VfxController_SetWorldPosition());
        map.Register<Brask.Game.Lockstep.Views.Vfx_SpawnChild>(new Brask.Game.Lockstep.Views.VfxController_SpawnChild(pool));
        var controller = new Brask.Game.Lockstep.Views.VisualEffectsViewController(published, loader, map, pool, 0);
        // Publications come inside engine frames, as the loop makes them, so the deactivation routines resume there.
        void Publish()
        {
            world.Tasks.Post(() => published.Value = worldObject);
            world.Step(1.0 / 60);
        }

        var pulse = state.effects.Values.Single(e => e.baseEffectRef.vfxName == "pulse");
        // No publication has been made yet: the property gives its current value on subscription,
        // so the controller has already created the visual.
        var entry = Assert.Single(controller.active);
        Assert.Equal(pulse.instanceId, entry.entityId);
        var instance = entry.templateInstance!;
        Assert.True(instance.ActiveSelf);
        Assert.Equal(1, loader.Loads);
        // The spawning view holds its child while the effect runs; the same field is expected to
        // be null once the visual has been released.
        Assert.NotNull(((Brask.Game.Lockstep.Views.Vfx_SpawnChild)entry.views[1]).effect);
        // Publishing an unchanged world must keep the existing visual, so the load count stays at
        // 1.
        Publish();
        Assert.Equal(1, loader.Loads);

        // Finished: deactivating; the child waits a frame, so the visual stays out of the pool until a later publication.
        pulse.isFinished = true;
        Publish();
        Assert.Single(controller.inactive);
        Assert.True(instance.ActiveSelf);
        var publications = 0;
        // The limit of ten turns a visual that is never released into a failed assertion instead
        // of an endless loop.
        while (controller.inactive.Count > 0 && publications < 10)
        {
            Publish();
            publications++;
        }
        // At least one further publication shows that release is not immediate, and the upper
        // bound of three leaves some slack for the frame in which the child's routine resumes.
        Assert.InRange(publications, 1, 3);
        Assert.Empty(controller.inactive);
        Assert.False(instance.ActiveSelf);
        Assert.Null(((Brask.Game.Lockstep.Views.Vfx_SpawnChild)entry.views[1]).effect);
        // Still in the world: still in the map, released once; gone from the world: gone from the map.
        Assert.Single(controller.active);
        // The world object reads this same state, so removing the effect here is visible at the
        // next publication.
        state.effects.Remove(pulse.instanceId);
        Publish();
        Assert.Empty(controller.active);
        Assert.Empty(controller.inactive);
        controller.Dispose();
        // The second call checks that disposing twice does no harm, and the publication after it
        // that a disposed controller no longer loads anything.
        controller.Dispose();
        Publish();
        Assert.Equal(1, loader.Loads);
    }
}
