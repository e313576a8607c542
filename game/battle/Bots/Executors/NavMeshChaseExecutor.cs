/*
 * Keeps the base walk's destination on the target's move sensor and decides each tick whether the
 * path must be planned again. The flag and _dstPos are set before the base ExecuteImpl runs, so
 * that it works with this tick's values.
 */
using Gameplay.ECS;
using System.Numerics;

namespace Brask.Game.Battle.Bots.Executors;

/// <summary>Walks towards the target's move-sensor position, re-planning while it moves and every frame up close.</summary>
public sealed class NavMeshChaseExecutor : NavMeshMoveExecutor
{
    bool _isRecalculateNeeded;

    public NavMeshChaseExecutor(IMind mind) : base(mind)
    {
    }

    public override void Reset()
    {
        base.Reset();
        _isRecalculateNeeded = true;
        // Needs a target to be set already.
        _dstPos = mc.target!.moveSensorPosition;
    }

    protected override bool IsRecalculateNeeded() => _isRecalculateNeeded || _lastCalcTime < 0f;

    protected override bool GetDestination(out Vector3 destination) => Sample(AIConsts.CHASE_SAMPLE_DIST, out destination);

    protected override void ExecuteImpl()
    {
        if (mc.target is not { } target)
        {
            _mind.FinishExecutor(this, ExecutorResult.TargetIsInvalid);
            return;
        }
        // _dstPos still holds the previous position here, so it must be compared before it is
        // overwritten.
        _isRecalculateNeeded = Vector3.DistanceSquared(target.moveSensorPosition, _dstPos) > AIConsts.EPS_SQR;
        _dstPos = target.moveSensorPosition;
        if (!_isRecalculateNeeded && target.nextAttackSensorCheck is null
            && _mind.sc.gameContext.GetEntityWithCharacter(target.targetId) is { hasTransform: true } character)
        {
            var a = character.transform.transform.Position;
            var b = mc.ownTran.Position;
            var flat = new Vector2(a.X - b.X, a.Z - b.Z);
            // Height is tested apart from flat distance, so a target on the floor above does not
            // count as close.
            if (MathF.Abs(a.Y - b.Y) < AIConsts.HEIGHT_DIFF_THRESHOLD && flat.LengthSquared() < AIConsts.CLOSE_DIST_SQR)
                _isRecalculateNeeded = true;
        }
        base.ExecuteImpl();
    }
}
