using System.Collections.Concurrent;
using Brask.Game.Battle.Loop;
using Brask.Game.Lockstep.Gameplay;
using Brask.Rules.Match;
using Brask.Simulation;
using Platform.Engine;
using R3;

namespace Brask.Game.Tests.Lockstep;

[Collection(EngineCollection.Name)]
public sealed class EndGameControllerTests
{
    private const double Frame = 1.0 / 60;

    private sealed class StateHolder : IWorldStateHolder
    {
        public Func<WorldState> pull { get; set; } = () => throw new InvalidOperationException("no state");
        public WorldState PullCurrentWorldState() => pull();
        public void PushUpdatedWorldState(WorldState worldState) { }
        public Observable<IReadOnlyWorld> world => Observable.Empty<IReadOnlyWorld>();
    }

    private sealed class ResultsHolder : IGameplayResultsHolder
    {
        public ResultsHolder(int players) => results = new(new GameResultForPlayerPayload?[players]);
        public ReactiveProperty<IReadOnlyList<GameResultForPlayerPayload?>> results { get; }
        public ReadOnlyReactiveProperty<IReadOnlyList<GameResultForPlayerPayload?>> gameResults => results;
        public GameplayResult GetGameplayResult() => new();
    }

    private static WorldState State(bool abandoned) => new()
    {
        players = [new PlayerState { hasAbandoned = abandoned }, new PlayerState()],
        gameplayResults = new GameplayResults { results = new int[2] },
    };

    // The wait's failures are not caught there: they reach the log as fire-and-forget work does, and no exit is given.
    [Theory]
    [InlineData("abandoned, then the record", 1, null)]
    [InlineData("disposed while waiting", 0, null)]
    // A scope's teardown may dispose the results holder before the controller: quiet, as a disposal.
    [InlineData("results ended", 0, null)]
    [InlineData("state fails", 0, typeof(InvalidOperationException))]
    [InlineData("results without the own slot", 0, typeof(ArgumentOutOfRangeException))]
    public void The_wait_exits_once_or_ends_on_its_failure_without_an_exit(string run, int exits, Type? failure)
    {
        using var world = new Platform.Engine.World();
        var logged = new ConcurrentQueue<Exception>();
        void OnLogged(LogEntry entry)
        {
            if (entry.Exception is { } e) logged.Enqueue(e);
        }
        EngineLog.Logged += OnLogged;
        try
        {
            var state = new StateHolder();
            if (run != "state fails") state.pull = () => State(abandoned: run == "abandoned, then the record");
            var results = new ResultsHolder(run == "results without the own slot" ? 0 : 2);
            var exited = 0;
            // Made inside a frame, as the start sequence makes it, so the wait resumes on the main thread.
            EndGameController? controller = null;
            world.Tasks.Post(() => controller = new EndGameController(results, state, 0, () => exited++, 0f, 0f, 1f));
            world.Step(2, Frame);
            if (run == "disposed while waiting") controller!.Dispose();
            if (run == "results ended") results.results.Dispose();
            if (run == "abandoned, then the record")
            {
                Assert.Equal(0, exited);
                results.results.Value = [new GameResultForPlayerPayload { playerWorldIndex = 0 }, null];
            }
            for (var i = 0; i < 300 && exited < exits; i++) world.Step(Frame);
            for (var i = 0; i < 300 && failure is not null && logged.IsEmpty; i++) world.Step(Frame);
            world.Step(2, Frame);
            if (failure is null) Assert.Empty(logged);
            else Assert.IsType(failure, Assert.Single(logged));
            Assert.Equal(exits, exited);
            controller!.Dispose();
        }
        finally
        {
            EngineLog.Logged -= OnLogged;
        }
    }
    // Where nothing can read the screen (a world without a graphics backend), the capture still completes, with a
    // texture of one pixel, so that a gameplay's exit does not fail on it.
    [Fact]
    public async Task A_capture_without_a_screen_gives_one_pixel_within_the_next_frames()
    {
        using var world = new Platform.Engine.World();
        var backend = ScreenshotMaker.CaptureScreen;
        ScreenshotMaker.CaptureScreen = null;
        try
        {
            var capture = ScreenshotMaker.Capture();
            for (var i = 0; i < 300 && !capture.IsCompleted; i++) world.Step(Frame);
            // The capture's last step resumes on the thread pool, which a busy machine may run after the frames.
            var texture = await capture.WaitAsync(TimeSpan.FromMinutes(1));
            Assert.Equal((1, 1), (texture.Width, texture.Height));
        }
        finally
        {
            ScreenshotMaker.CaptureScreen = backend;
        }
    }
}
