namespace Brask.Game.Battle.Loop;

/// <summary>Collects frame-rate statistics during a battle.</summary>
public interface IGameplayPerformanceEvaluator
{
    /// <summary>Called once per frame by the battle loop.</summary>
    void Evaluate();

    /// <summary>The frame rate so far.</summary>
    GamePerformanceValue fps { get; }

    /// <summary>A latency figure folded into its running value; nothing is stored.</summary>
    GamePerformanceValue EvaluateRtt(float current, GamePerformanceValue value);
}

/// <summary>Running statistics of one figure; 0 in <see cref="min"/> or <see cref="max"/> means no sample yet.</summary>
public struct GamePerformanceValue
{
    public float avg;
    public float min;
    public float max;
    public float lastValue;
}
