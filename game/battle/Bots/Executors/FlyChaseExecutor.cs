/*
 * Feeds the base flight a fresh random point around the target on each tick and tells it when to
 * plan again. The new point matters only when the base requests or overrides a path; between
 * those, the agent keeps its earlier route.
 */
using System.Numerics;

namespace Brask.Game.Battle.Bots.Executors;

/// <summary>Keeps flying toward a random point within three units of the target, re-planning when the target moves.</summary>
public sealed class FlyChaseExecutor : FlyExecutor
{
    bool _isRecalculateNeeded;
    Vector3 _cachedTargetPos;

    public FlyChaseExecutor(IMind mind) : base(mind)
    {
    }

    public override void Reset()
    {
        base.Reset();
        _isRecalculateNeeded = true;
        // Needs a target to be set already, unlike ExecuteImpl, which checks for one.
        _cachedTargetPos = mc.target!.moveSensorPosition;
    }

    protected override bool IsRecalculateNeeded() => _isRecalculateNeeded || _lastCalcTime < 0f;

    protected override void ExecuteImpl()
    {
        if (mc.target is not { } target)
        {
            _mind.FinishExecutor(this, ExecutorResult.TargetIsInvalid);
            return;
        }
        // Compares with the previous tick, by squared distance: a step of 0.2 gives 0.04 and
        // re-plans, a step of 0.05 gives 0.0025 and does not.
        _isRecalculateNeeded = Vector3.DistanceSquared(_cachedTargetPos, target.moveSensorPosition) > 0.01f;
        _cachedTargetPos = target.moveSensorPosition;
        var c = RandomInsideUnitCircle();
        _dstPos = target.moveSensorPosition + new Vector3(c.X * AIConsts.FLY_TARGET_CIRCLE_RADIUS, 0f, c.Y * AIConsts.FLY_TARGET_CIRCLE_RADIUS);
        base.ExecuteImpl();
    }

    Vector2 RandomInsideUnitCircle()
    {
        // Uniform over the disc: square-root radius and a uniform angle.
        var radius = MathF.Sqrt(BotRandom.Value(_mind));
        var angle = BotRandom.Range(_mind, 0f, MathF.PI * 2f);
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }

    public override string GetDbgStr() => $"FlyChase: {_state}; ";
}
