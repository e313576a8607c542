using Platform.Engine.Animation;

namespace Brask.Game.Battle.Loop;

/// <summary>The movement curves of a bot's dodge over its normalised time.</summary>
public class DodgeData
{
    public AnimationCurve? moveSideways;
    public AnimationCurve? moveForward;
}
