/*
 * Carries the start data of a match from its context to the first world state.
 * ExtractSimulationParameters turns the ids of a StartMatchContext into records through IReference
 * and returns them as one SimulationParameters value. InitialWorldStateFactory then takes the
 * number of players and the starting coins from that value. A player's place in the array is his
 * identity throughout, since it becomes his index and his team.
 */
using Brask.Rules.Match;

namespace Brask.Simulation;

/// <summary>What a match is started from: the players, the mission and the gameplay configuration.</summary>
public struct SimulationParameters
{
    public MatchContext? matchContext;
    public SimulationPlayerParameters[] players;
    public MissionRef missionRef;
    public GameplayConfigRef configRef;
    /// <summary>
    /// ExtractSimulationParameters does not set this, so it is null unless a caller assigns it
    /// afterwards.
    /// </summary>
    public Dictionary<string, CustomerQueueData>? queuePresets;
}

public struct SimulationPlayerParameters
{
    public string? nickName;
    public long MMR;
    public List<EffectRef> globalEffects;
    public UnitRef unitRef;
    public bool livesWasInfiniteOnStart;
}

public static class StartMatchContextExtensions
{
    /// <summary>Looks the context's records up in the order configuration, mission, then per player its effects and its unit.</summary>
    public static SimulationParameters ExtractSimulationParameters(this StartMatchContext context, IReference reference)
    {
        var configRef = reference.Get<GameplayConfigRef>(context.configRefId);
        var missionRef = reference.Get<MissionRef>(context.missionRefId);
        // The context must carry a player array: the operator only quiets the compiler, and null
        // would throw at the next line.
        var source = context.players!;
        var players = new SimulationPlayerParameters[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            var p = source[i];
            // A fresh list per player, so the result is never null; ids keep their order and their
            // duplicates.
            var effects = new List<EffectRef>();
            // The matchmaking rules start every player with no list at all.
            foreach (var id in p.globalEffects ?? []) effects.Add(reference.Get<EffectRef>(id));
            players[i] = new SimulationPlayerParameters
            {
                nickName = p.nickName,
                MMR = p.MMR,
                globalEffects = effects,
                unitRef = reference.Get<UnitRef>(p.unitRefId),
                livesWasInfiniteOnStart = p.livesWasInfiniteOnStart,
            };
        }
        return new SimulationParameters { configRef = configRef, missionRef = missionRef, players = players, matchContext = context.matchContext };
    }
}

public interface IInitialWorldStateFactory
{
    WorldState Create(int timestampCreatedMS);
}

public sealed class InitialWorldStateFactory : IInitialWorldStateFactory
{
    private readonly SimulationParameters _parameters;

    public InitialWorldStateFactory(SimulationParameters parameters, ILevelManager levelManager, Effects.IExpressionEvaluator evaluator) =>
        _parameters = parameters;

    public WorldState Create(int timestampCreatedMS)
    {
        var count = _parameters.players.Length;
        var players = new PlayerState[count];
        // Each player forms a team of his own: two players get index and team 0 and 1. The team is
        // a byte, so teams stay distinct for up to 256 players.
        for (var i = 0; i < count; i++)
            players[i] = new PlayerState { index = i, teamIndex = (byte)i, coins = _parameters.configRef.startCoins };
        // Both timestamps start equal, so no simulated time has passed yet, and the results hold
        // one zero per player.
        return new WorldState
        {
            players = players,
            timestampSimMS = timestampCreatedMS,
            timestampCreatedMS = timestampCreatedMS,
            gameplayResults = new GameplayResults { results = new int[count] },
            phase = WorldPhase.Active,
        };
    }
}
