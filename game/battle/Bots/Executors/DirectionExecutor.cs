/*
 * Measures, on each Execute, where the target lies relative to the bot's forward axis and writes
 * the result into the mind context for other bot code to read. It ends itself when there is no
 * target and otherwise keeps running.
 */
using System.Numerics;

namespace Brask.Game.Battle.Bots.Executors;

/// <summary>Keeps the bot's launch direction and angle to its target up to date without moving it.</summary>
public sealed class DirectionExecutor : ExecutorBase
{
    /// <summary>
    /// Unsigned, from 0 to 180 degrees, so left and right of the bot give the same value.
    /// </summary>
    float _deltaAngleToTarget;
    float _distToTarget;

    public DirectionExecutor(IMind mind) : base(mind)
    {
    }

    public float deltaAngleToTarget => _deltaAngleToTarget;
    public float distToTarget => _distToTarget;

    Vector3 GetTargetPosition() => mc.target!.attackSensorPosition + AIConsts.SNIPER_OFFSET_UP;

    public override void Execute()
    {
        if (mc.target is not { } target)
        {
            _mind.FinishExecutor(this, ExecutorResult.TargetIsInvalid);
            return;
        }
        var tran = mc.ownTran;
        var p = tran.Position;
        var w = Direction(p, GetTargetPosition());
        // Height is dropped in the bot's own space and the vector is not normalised again: local
        // (0, 0.6, 0.8) becomes (0, 0, 0.8).
        var l = tran.InverseTransformDirection(w);
        l.Y = 0f;
        mc.spitLaunchDirection = tran.TransformDirection(l);
        _deltaAngleToTarget = AngleDegrees(l, Vector3.UnitZ);
        _distToTarget = Vector3.Distance(p, target.attackSensorPosition);
        mc.visibilityAngleCheckPassed = MathF.Abs(_deltaAngleToTarget) <= mc.config.attacks.attackAngle;
        mc.visibilityAngle = _deltaAngleToTarget;
        mc.shouldRotatePostAttack = false;
    }

    /// <summary>The angle between two vectors in degrees; 0 when either is zero.</summary>
    public static float AngleDegrees(Vector3 a, Vector3 b)
    {
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return 0f;
        // Rounding can push the quotient just past 1, where Acos would return NaN.
        var cos = Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    public override string GetDbgStr() => "Visibility";
}
