using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views;

/// <summary>The shape of a bot's aiming sway: strength over the aim's progress, periods and angles; made sane when created.</summary>
public class LaserMagnitude : Behaviour
{
    public AnimationCurve? curve;
    public int periodCountHor;
    public int periodCountVer;
    public float maxAngleHor;
    public float maxAngleVer;
    public float randomRollAngle;

    protected override void Awake() => MakeSane();

    /// <summary>Counts and angles never negative; the roll within 0..45 degrees.</summary>
    public void MakeSane()
    {
        periodCountHor = Math.Max(periodCountHor, 0);
        periodCountVer = Math.Max(periodCountVer, 0);
        maxAngleHor = MathF.Max(maxAngleHor, 0f);
        maxAngleVer = MathF.Max(maxAngleVer, 0f);
        randomRollAngle = Math.Clamp(randomRollAngle, 0f, 45f);
    }

    /// <summary>The curve at a coefficient clamped to 0..1.</summary>
    public float GetValue(float coef) => curve!.Evaluate(Math.Clamp(coef, 0f, 1f));
}
