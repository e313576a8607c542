using Brask.Rules.Match;

namespace Brask.Simulation;

/// <summary>The timed phases at the end of a match, in seconds; only the delay before auto-collection is read.</summary>
public sealed class MissionCompletionParams
{
    public float maxItemAutoCollectionTimespanPerItem;
    public float maxAllItemsAutoCollectionTimespan;
    public float delayBeforeAutoCollection;
    public float delayAfterAutoCompletion;
    public float delayAfterFirstTransformation;
}

public interface IGameplayConditionChecker
{
    bool CheckWinConditions(IReadOnlyWorld world, int playerIndex);
}

/// <summary>No mission of this world has a win condition: nobody wins.</summary>
public sealed class GameplayConditionChecker : IGameplayConditionChecker
{
    public GameplayConditionChecker(MissionRef? missionRef)
    {
    }

    public bool CheckWinConditions(IReadOnlyWorld world, int playerIndex) => false;
}

/// <summary>Gives each player a place once their game is over and moves the world through its end phases.</summary>
public sealed class Simulator_EndGame : ISimulator
{
    private readonly IGameplayConditionChecker conditionChecker;
    private readonly MissionCompletionParams? completionParams;

    public Simulator_EndGame(IGameplayConditionChecker conditionChecker, MissionRef? missionRef, GameplayConfigRef? configRef, MissionCompletionParams? completionParams)
    {
        this.conditionChecker = conditionChecker;
        this.completionParams = completionParams;
    }

    public static bool IsGameEndedForPlayerByMissionConditions(IReadOnlyWorld world, int playerIndex)
    {
        var conditions = world.state.players[playerIndex].statistics.missionConditions!;
        return conditions.Values.Any(c => c.endGame);
    }

    public void Simulate(IWorld world, Fix64 dt)
    {
        var state = world.state;
        var results = state.gameplayResults.results;
        for (var p = 0; p < state.players.Length; p++)
        {
            var player = state.players[p];
            if (player.hasAbandoned || IsGameEndedForPlayerByMissionConditions(world, p))
                results[p] = !player.hasAbandoned && conditionChecker.CheckWinConditions(world, p) ? 1 : 2;
        }
        if (results.Any(r => r == 0)) return;
        switch (state.phase)
        {
            case WorldPhase.Active:
                if (state.players[0].hasAbandoned)
                {
                    state.phase = WorldPhase.Finished;
                    return;
                }
                state.finalDelay = Fix64.FromSingle(Completion.delayBeforeAutoCollection);
                state.phase = WorldPhase.CompletionAwait;
                return;
            case WorldPhase.CompletionAwait:
                state.finalDelay -= dt;
                if (state.finalDelay <= Fix64.Zero) state.phase = WorldPhase.Completion;
                return;
            case WorldPhase.Completion:
                // Nothing is collected at the end of a match in this world, so completion goes straight on to the
                // results; a world left in Completion would never finish nor post its results.
                state.finalDelay = Fix64.FromSingle(Completion.delayAfterAutoCompletion);
                state.phase = WorldPhase.ResultAwait;
                return;
            case WorldPhase.ResultAwait:
                state.finalDelay -= dt;
                if (state.finalDelay <= Fix64.Zero) state.phase = WorldPhase.Finished;
                return;
        }
    }

    // A missing asset fails here, on the first step that leaves Active.
    private MissionCompletionParams Completion => completionParams!;
}

public interface IGameResultForPlayerReceiver
{
    event Action<GameResultForPlayerPayload>? gameplayResults;
}

/// <summary>
/// Emulates the game server's result messages: once the world is finished, posts each player's result
/// 0.1 s later on the caller's clock. Every message carries the one merged rewards map.
/// </summary>
public sealed class FakeGameResultForPlayerReceiver : IGameResultForPlayerReceiver, IDisposable
{
    public const double RESULTS_EMULATION_TIME = 0.1;

    /// <summary>One player's delayed post: due on the caller's clock, then posted once.</summary>
    private sealed class GameResultPostingEmulator
    {
        public double dueSeconds;
        public bool posted;
    }

    // Kept as taken; nothing reads it.
    public readonly MatchmakingRewardsRef matchmakingRewardsRef;
    public readonly GameplayStartupParameters gameplayParameters;
    private readonly Dictionary<EntityRefId, long> _mergedRewards = new();
    private GameResultPostingEmulator?[]? gameResultPostingEmulators;
    private readonly Func<DateTime> _now;
    private IDisposable? _subscription;
    private bool _disposed;

    public FakeGameResultForPlayerReceiver(GameplayStartupParameters gameplayParameters, IReference reference, Func<DateTime> now)
    {
        matchmakingRewardsRef = reference.GetAll<MatchmakingRewardsRef>().First();
        this.gameplayParameters = gameplayParameters with { };
        _now = now;
        foreach (var rewards in gameplayParameters.fakeRewards ?? [])
            foreach (var (id, amount) in rewards)
                _mergedRewards[id] = _mergedRewards.GetValueOrDefault(id) + amount;
    }

    /// <summary>
    /// Over the gameplay's stream of worlds: each new world runs the emulation, stamped with <paramref name="clockSeconds"/>
    /// (the engine's clock, which this layer cannot read); disposing ends the subscription.
    /// </summary>
    public FakeGameResultForPlayerReceiver(GameplayStartupParameters gameplayParameters, IObservable<IReadOnlyWorld> worlds, IReference reference,
        Func<double> clockSeconds, Func<DateTime> now) : this(gameplayParameters, reference, now) =>
        _subscription = worlds.Subscribe(new WorldObserver(this, clockSeconds));

    private sealed class WorldObserver(FakeGameResultForPlayerReceiver receiver, Func<double> clockSeconds) : IObserver<IReadOnlyWorld>
    {
        public void OnNext(IReadOnlyWorld value) => receiver.OnWorld(value, clockSeconds());
        public void OnError(Exception error) { }
        public void OnCompleted() { }
    }

    public event Action<GameResultForPlayerPayload>? gameplayResults;

    /// <summary>Feeds one published world; <paramref name="clockSeconds"/> is the caller's clock.</summary>
    public void OnWorld(IReadOnlyWorld world, double clockSeconds)
    {
        if (_disposed) return;
        var results = world.state.gameplayResults.results;
        var slots = gameResultPostingEmulators ??= new GameResultPostingEmulator?[results.Length];
        for (var i = 0; i < results.Length && i < slots.Length; i++)
            if (world.isAllFinished && results[i] != 0 && slots[i] is null)
                slots[i] = new GameResultPostingEmulator { dueSeconds = clockSeconds + RESULTS_EMULATION_TIME };
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not { posted: false } slot || clockSeconds < slot.dueSeconds) continue;
            slot.posted = true;
            gameplayResults?.Invoke(new GameResultForPlayerPayload
            {
                creationTime = _now(),
                mmrDelta = 0,
                isWin = results[i] == 1,
                abandoned = world.state.players[i].hasAbandoned,
                playerWorldIndex = i,
                rewardsReceived = _mergedRewards,
                playedMission = gameplayParameters.simulationParameters.missionRef.id,
            });
        }
    }

    /// <summary>Takes over what another receiver has posted or scheduled (a run resumed from a saved state).</summary>
    public void Carry(FakeGameResultForPlayerReceiver previous) =>
        gameResultPostingEmulators = previous.gameResultPostingEmulators?
            .Select(e => e is null ? null : new GameResultPostingEmulator { dueSeconds = e.dueSeconds, posted = e.posted }).ToArray();

    public void Dispose()
    {
        _disposed = true;
        _subscription?.Dispose();
        gameplayResults = null;
    }
}
