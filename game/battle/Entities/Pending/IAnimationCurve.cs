namespace Brask.Game.Battle.Entities.Pending;

/// <summary>Stand-in for the engine's animation curve until the engine offers one.</summary>
public interface IAnimationCurve
{
    float Evaluate(float time);
}
