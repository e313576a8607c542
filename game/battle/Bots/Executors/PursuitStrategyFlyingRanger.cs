/*
 * Runs a state machine for a flying bot that keeps its distance from a target. Hold is the hub:
 * each frame it measures the distance and casts a ray, then stays level, starts a chase through
 * StartMoving or a retreat through StartGetaway. Flights are child executors, and their completion
 * leads back to Hold, where the situation is judged afresh. Firing overrides the other states
 * until it ends.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Platform.Engine;
using Platform.Engine.Physics;

namespace Brask.Game.Battle.Bots.Executors;

/// <summary>
/// Places a flying ranged bot for its spits above the spit fire: holds level with the target, chases it through the
/// air when out of range or sight, and retreats to a clear point when the target comes too near.
/// </summary>
public sealed class PursuitStrategyFlyingRanger : ExecutorBase
{
    public enum State
    {
        Hold = 0,
        Move = 1,
        GetAway = 2,
        MoveAway = 3,
        HoldFire = 4,
        WaitingForAttackPlace = 5,
    }

    State _state;
    float _delayTime = -1f;
    /// <summary>
    /// Holds the target's position when a chase starts and the chosen retreat point when a retreat
    /// starts.
    /// </summary>
    Vector3 _cachedPos;
    /// <summary>
    /// Stays true until Reset, so it remembers an earlier retreat across later holds and chases.
    /// </summary>
    bool _getawayStarted;
    bool _allowOneGetaway;

    public PursuitStrategyFlyingRanger(IMind mind) : base(mind)
    {
    }

    public State state => _state;

    public void SetGetawayOption(bool allow) => _allowOneGetaway = allow;

    /// <summary>The flying menace's pursuit: a second cornering ends the pursuit.</summary>
    public void AllowOneGetaway() => _allowOneGetaway = true;

    public override void Reset()
    {
        _delayTime = -1f;
        _getawayStarted = false;
        StartHolding();
    }

    public override void OnChildCompleted(ExecutorResult result) => StartHolding();

    public override void Execute()
    {
        if (mc.target is not { } target)
        {
            _mind.FinishExecutor(this, ExecutorResult.TargetIsInvalid);
            return;
        }
        // Stops any flight so that the bot stays in place while it fires. The state test keeps
        // this from repeating each frame.
        if (mc.isFiring && _state != State.HoldFire)
        {
            _state = State.HoldFire;
            _mind.StopAllChildren(this);
        }

        var attacks = mc.config.attacks;
        var position = mc.ownTran.Position;
        var d = Vector3.Distance(position, target.moveSensorPosition);
        switch (_state)
        {
            case State.Hold:
                // A near target behind cover causes no retreat; the ray must be clear as well.
                if (d <= attacks.attackRangeMin && !RayHits(position, target.moveSensorPosition, d, LayerConsts.ShootMask))
                {
                    StartGetaway();
                    break;
                }
                // The ray is cast only when the cached visibility check has failed, so either test
                // passing is enough to stay.
                if (d >= attacks.attackRangeMax || (!mc.visibilityCheckPassed && RayHits(position, target.moveSensorPosition, d, LayerConsts.ShootMask)))
                {
                    StartMoving(target.moveSensorPosition);
                    break;
                }
                if (!mc.visibilityAngleCheckPassed) RotateTowardsLaunchDirection();
                // Only the height changes: a bot at height 3 with the target at 5 rises straight
                // up.
                mc.flyAgent!.MoveTowards(new Vector3(position.X, target.moveSensorPosition.Y, position.Z), dt);
                break;
            case State.Move:
                // The longer of the two distances must be in range. With 9 and 11 units and a
                // maximum of 10 the bot keeps flying, although Hold would accept the 9.
                var far = MathF.Max(d, Vector3.Distance(position, target.attackSensorPosition));
                if (far < attacks.attackRangeMax && mc.visibilityCheckPassed) StartHolding();
                break;
            case State.GetAway:
                FindRetreat(target.moveSensorPosition, position, attacks.attackRangeMin);
                break;
            case State.MoveAway:
                // Ends the retreat early once the bot is in cover beyond the near range, 5.5 units
                // for a minimum of 5, or when the target has come too close to the retreat point
                // for it to be of use.
                if (d > 1.1f * attacks.attackRangeMin && RayHits(position, target.moveSensorPosition, d, LayerConsts.ShootMask)) StartHolding();
                else if (Vector3.Distance(_cachedPos, target.moveSensorPosition) < attacks.attackRangeMin) StartHolding();
                break;
            case State.HoldFire:
                // Goes through a chase even if the target is in range; Move returns to Hold as
                // soon as range and visibility allow.
                if (!mc.isFiring) StartMoving(target.moveSensorPosition);
                break;
            case State.WaitingForAttackPlace:
                if (!mc.visibilityAngleCheckPassed) RotateTowardsLaunchDirection();
                if (_delayTime >= 0f) _delayTime -= dt;
                if (_delayTime <= 0f)
                {
                    _delayTime = -1f;
                    StartHolding();
                }
                break;
        }
        _mind.isWaitingForAttack = _state == State.WaitingForAttackPlace;
    }

    static bool RayHits(Vector3 from, Vector3 to, float length, int mask)
    {
        return Physics.Raycast(from, Direction(from, to), length, mask);
    }

    void StartHolding()
    {
        _state = State.Hold;
        _mind.StopAllChildren(this);
        mc.flyAgent!.ResetPath();
    }

    // Kept beside the other starts, though no step waits for an attack place.
#pragma warning disable IDE0051
    void StartWaitingForAttackPlace()
#pragma warning restore IDE0051
    {
        _mind.StopAllChildren(this);
        _state = State.WaitingForAttackPlace;
        _delayTime = 0.2f;
    }

    void StartMoving(Vector3 targetPosition)
    {
        // Must read the old state, so the state is set after it. The squared 0.01 means a target
        // shift of more than 0.1 units.
        if (Vector3.DistanceSquared(targetPosition, _cachedPos) > 0.01f || _state != State.Move)
        {
            _cachedPos = targetPosition;
            _mind.FlyChase(this);
        }
        _state = State.Move;
    }

    void StartGetaway()
    {
        if (_getawayStarted && _allowOneGetaway)
        {
            _mind.FinishExecutor(this, ExecutorResult.MovementImpossible);
            return;
        }
        _state = State.GetAway;
        _getawayStarted = true;
    }

    /// <summary>The retreat angle of try i: 0, −45, 45, −90, 90, −135, 135, −180 degrees.</summary>
    public static float RetreatAngle(int i) => i % 2 == 0 ? 45f * (i / 2) : -45f * ((i + 1) / 2);

    void FindRetreat(Vector3 targetPosition, Vector3 position, float rangeMin)
    {
        var away = new Vector3(position.X - targetPosition.X, 0f, position.Z - targetPosition.Z);
        // Straight above or below the target there is no horizontal direction, and normalising a
        // zero vector would give NaN.
        away = away.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(away);
        // The circle of candidates lies around the target at the bot's own height, so a retreat
        // keeps its altitude. With a minimum range of 4 its radius is 6.
        var origin = new Vector3(targetPosition.X, position.Y, targetPosition.Z);
        for (var i = 0; i < AIConsts.MOVEAWAY_COUNT; i++)
        {
            var turned = Vector3.Transform(away, QuaternionMath.AngleAxis(RetreatAngle(i), Vector3.UnitY));
            var candidate = origin + turned * (1.5f * rangeMin);
            var distance = Vector3.Distance(position, candidate);
            // A candidate behind geometry is passed over. If all are blocked the state stays
            // GetAway and the search runs again next frame.
            if (RayHits(position, candidate, distance, LayerConsts.MoveMask)) continue;
            _state = State.MoveAway;
            _cachedPos = candidate;
            _mind.Fly(this, candidate, false);
            return;
        }
    }

    void RotateTowardsLaunchDirection()
    {
        var launch = mc.spitLaunchDirection;
        // A zero direction would turn the bot to a NaN rotation.
        if (launch.LengthSquared() < 1e-12f) return;
        var look = QuaternionMath.LookRotation(Vector3.Normalize(launch), Vector3.UnitY);
        var speed = mc.flyAgent!.RotationSpeed;
        // Turns by at most speed times dt, so the launch direction is reached over several frames.
        mc.ownTran.Rotation = QuaternionMath.RotateTowards(mc.ownTran.Rotation, look, speed * dt);
    }

    public override string GetDbgStr() => $"Pursuit(Melee) [{_state}]";
}
