using Brask.Rules.Match;
using Portable.Reference.Gameplay.Director;

namespace Brask.Game.Battle.Loop;

/// <summary>What a run returns; a value copied whole when passed.</summary>
public struct GameplayResult
{
    public string debugString;
    public List<GameResultForPlayerPayload> resultRecords;
    public byte[] replayData;
    public PerformanceValue fps;
    public PerformanceValue ping;
    public object? lastFrame;
    public bool resultsKnownAtStart;
    public int declinedClientInputCount;
    public List<ScenarioRef> completedScenarios;
}

/// <summary>Frame-rate or latency statistics.</summary>
public struct PerformanceValue
{
    public float avg;
    public float min;
    public float max;
    public float lastValue;
}
