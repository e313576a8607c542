using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views;

/// <summary>The sway settings of a bot's aiming laser.</summary>
public class LaserMagnitude
{
    public AnimationCurve? curve;
    public int periodCountHor;
    public int periodCountVer;
    public float maxAngleHor;
    public float maxAngleVer;
    public float randomRollAngle;
    
    /// <summary>The curve at a progress from 0 to 1 (0 without a curve).</summary>
    public float GetValue(float progress) => curve?.Evaluate(progress) ?? 0f;
}
