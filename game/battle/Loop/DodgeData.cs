using Brask.Game.Battle.Entities.Pending;

namespace Brask.Game.Battle.Loop;

/// <summary>The movement curves of a bot's dodge over its normalised time.</summary>
public class DodgeData
{
    public IAnimationCurve? moveSideways;
    public IAnimationCurve? moveForward;
}
