/*
 * Runs a state machine once per frame, comparing the distance to the target with the attack range
 * and reading the firing and visibility flags on mc. Hold is the central state: from it the bot
 * chases, looks for a retreat point or turns in place, while a shot in progress takes over from
 * the other states. Chase and retreat are handed to child executors through _mind, and their
 * results come back in OnChildCompleted. Anchor mode goes on for holding and shooting and off
 * before the bot walks.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Platform.Engine;
using Platform.Engine.Navigation;
using Platform.Engine.Physics;

namespace Brask.Game.Battle.Bots.Executors;

/// <summary>
/// Moves a ranged walking bot so that the firing executor below it can fire: closes in when the target is too far
/// or hidden, holds when in range, backs away to a reachable point when the target comes too close, and holds
/// during a shot. It reads the firing flags that the executor below publishes in the same frame.
/// </summary>
public sealed class PursuitStrategySpitter : ExecutorBase
{
    public enum State
    {
        None = 0,
        Move = 1,
        GetAway = 2,
        MoveAway = 3,
        Hold = 4,
        HoldFire = 5,
        WaitingForAttackPlace = 6,
    }

    State _state;
    /// <summary>
    /// Time left in WaitingForAttackPlace; -1 means that no wait is running.
    /// </summary>
    float _delayTime = -1f;
    /// <summary>
    /// Shared by two states: the target position when the chase began, or the chosen retreat point
    /// during MoveAway.
    /// </summary>
    Vector3 _cachedPos;
    readonly NavMeshPath _tempPath = new();

    public PursuitStrategySpitter(IMind mind) : base(mind)
    {
    }

    public State state => _state;

    public override void Reset()
    {
        _state = State.None;
        _delayTime = -1f;
    }

    public override void OnStopped() => _mind.SetAnchorMode(false);

    public override void OnChildCompleted(ExecutorResult result)
    {
        if (result == ExecutorResult.MovementImpossible)
        {
            StartWaitingForAttackPlace();
            return;
        }
        // StartHolding returns at once if the state is already Hold, so passing through None is
        // what makes the next Execute anchor the bot again.
        if (_state is State.MoveAway or State.Hold) _state = State.None;
    }

    public override void Execute()
    {
        if (_mind.IsJumping()) return;
        if (mc.target is not { } target)
        {
            _mind.FinishExecutor(this, ExecutorResult.TargetIsInvalid);
            return;
        }
        // The state test makes the stop and the anchoring run once per shot instead of on every
        // frame of it.
        if (mc.isFiring && _state != State.HoldFire)
        {
            _state = State.HoldFire;
            _mind.StopAllChildren(this);
            _mind.SetAnchorMode(true);
        }

        var attacks = mc.config.attacks;
        var position = mc.ownTran.Position;
        var d = Vector3.Distance(position, target.moveSensorPosition);
        switch (_state)
        {
            case State.None:
                StartHolding();
                break;
            case State.Move:
                // Coming too close ends the chase as well; Hold then decides whether to back away.
                if (attacks.attackRangeMin < d && d < attacks.attackRangeMax && mc.visibilityCheckPassed) StartHolding();
                else if (d < attacks.attackRangeMin) StartHolding();
                break;
            case State.GetAway:
                FindRetreat(target.moveSensorPosition, attacks.attackRangeMin, attacks.attackRangeMax);
                break;
            case State.MoveAway:
                // With a minimum range of 5 the ray is cast only beyond 5.5. The second test ends
                // the retreat when the target has come too near the chosen point.
                if (d > 1.1f * attacks.attackRangeMin && HeadRayHits(position, target.moveSensorPosition, d)) StartHolding();
                else if (Vector3.Distance(_cachedPos, target.moveSensorPosition) < attacks.attackRangeMin) StartHolding();
                break;
            case State.Hold:
                // With a range of 5 to 15, a target at 4 in straight view starts a retreat, a
                // target at 4 that fails both visibility checks is chased, and one at 10 in view
                // makes the bot turn at most.
                if (d <= attacks.attackRangeMin && mc.straightVisibilityCheckPassed) _state = State.GetAway;
                else if (d >= attacks.attackRangeMax || (!mc.visibilityCheckPassed && !mc.straightVisibilityCheckPassed)) StartMoving(target.moveSensorPosition);
                else if (!mc.visibilityAngleCheckPassed) LaunchDirectionTurn.Apply(_mind);
                break;
            case State.HoldFire:
                // This chase may last a single frame, because Move goes back to Hold when the
                // target is in range and visible.
                if (!mc.isFiring) StartMoving(target.moveSensorPosition);
                else if (mc.shouldRotatePostAttack) LaunchDirectionTurn.Apply(_mind);
                break;
            case State.WaitingForAttackPlace:
                if (!mc.visibilityAngleCheckPassed) LaunchDirectionTurn.Apply(_mind);
                if (_delayTime >= 0f) _delayTime -= dt;
                if (_delayTime <= 0f)
                {
                    _state = State.None;
                    _delayTime = -1f;
                }
                break;
        }
        _mind.isWaitingForAttack = _state == State.WaitingForAttackPlace;
    }

    static bool HeadRayHits(Vector3 position, Vector3 targetPosition, float length)
    {
        return Physics.Raycast(position + AIConsts.HEAD_OFFSET_UP, Direction(position, targetPosition), length, LayerConsts.ShootMask);
    }

    void StartHolding()
    {
        if (_state == State.Hold) return;
        _state = State.Hold;
        _mind.StopAllChildren(this);
        _mind.SetAnchorMode(true);
    }

    void StartMoving(Vector3 targetPosition)
    {
        _mind.SetAnchorMode(false);
        // The squared limit 0.01 means a distance of 0.1. The state is compared before it becomes
        // Move, so entering from another state starts a chase even if the target has not moved.
        if (Vector3.DistanceSquared(targetPosition, _cachedPos) > 0.01f || _state != State.Move)
        {
            _cachedPos = targetPosition;
            _mind.NavMeshChase(this);
        }
        _state = State.Move;
    }

    void StartWaitingForAttackPlace()
    {
        _mind.StopAllChildren(this);
        _state = State.WaitingForAttackPlace;
        _delayTime = AIConsts.WAIT_TIME_SEC;
        _mind.SetAnchorMode(false);
    }

    /// <summary>
    /// Takes the first usable point among directions turned away from the target. After snapping to
    /// the nav mesh the point must still be at least rangeMin from the target, and its path must
    /// not be partial. If none qualifies, the state stays GetAway and the search runs again next
    /// frame.
    /// </summary>
    void FindRetreat(Vector3 targetPosition, float rangeMin, float rangeMax)
    {
        var away = Direction(targetPosition, mc.ownTran.Position);
        for (var i = 0; i < AIConsts.MOVEAWAY_COUNT; i++)
        {
            var turned = Vector3.Transform(away, QuaternionMath.AngleAxis(PursuitStrategyFlyingRanger.RetreatAngle(i), Vector3.UnitY));
            var candidate = targetPosition + turned * (AIConsts.MOVEAWAY_COEF * rangeMin);
            if (!NavMesh.SamplePosition(candidate, out var hit, rangeMax, NavMesh.AllAreas)) continue;
            if (Vector3.Distance(hit.Position, targetPosition) < rangeMin) continue;
            var from = mc.agent!.NextPosition;
            if (!NavMesh.CalculatePath(from, hit.Position, NavMesh.AllAreas, _tempPath) || _tempPath.Status == NavMeshPathStatus.PathPartial) continue;
            _state = State.MoveAway;
            _mind.SetAnchorMode(false);
            _cachedPos = hit.Position;
            _mind.NavMeshMove(this, hit.Position);
            return;
        }
    }

    public override string GetDbgStr() => "Pursuit(Melee) [" + _state + "]";
}
