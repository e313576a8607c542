namespace Brask.Game.Battle.Loop;

/// <summary>Collects frame-rate statistics during a battle.</summary>
public interface IGameplayPerformanceEvaluator
{
    /// <summary>Called once per frame by the battle loop.</summary>
    void Evaluate();
}
