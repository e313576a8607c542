/*
 * Groups a run's outcome in one struct. Copies share the same lists, replay bytes and last frame,
 * since only references are copied; a default value leaves them null.
 */
using Brask.Rules.Match;
using Portable.Reference.Gameplay.Director;

namespace Brask.Game.Battle.Loop;

/// <summary>What a run returns; a value copied whole when passed.</summary>
public struct GameplayResult
{
    public string debugString;
    public List<GameResultForPlayerPayload> resultRecords;
    public byte[] replayData;
    public GamePerformanceValue fps;
    public GamePerformanceValue ping;
    public object? lastFrame;
    public bool resultsKnownAtStart;
    public int declinedClientInputCount;
    public List<ScenarioRef> completedScenarios;
}
