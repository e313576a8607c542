/*
 * Plans a route with CalcPath, hands one corner of it at a time to the agent as its destination,
 * and each frame copies the agent's velocity into the bot's move direction. Execute runs
 * ExecuteImpl, a state machune: None plans, Move follows the agent and replans when
 * IsRecalculateNeeded says so, ReturnToNavMesh brings body and agent together, and Jump waits
 * until OnChildCompleted sets None again. An off-mesh link on the route is reserved by clearing
 * its Activated flag and must be released on each way out. Subclasses change the goal or the
 * timing through GetDestination, IsRecalculateNeeded and ExecuteImpl.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Platform.Engine.Navigation;

namespace Brask.Game.Battle.Bots.Executors;

/// <summary>
/// Walks the bot to a fixed point over the navigation mesh. The agent plans; the bot's body follows it through
/// the cached move and look directions, and the two are re-synchronised when they drift apart.
/// </summary>
public class NavMeshMoveExecutor : ExecutorBase
{
    public enum State
    {
        None = 0,
        Move = 1,
        Jump = 2,
        ReturnToNavMesh = 3,
    }

    protected Vector3 _dstPos;
    /// <summary>
    /// A negative value makes the next recalculation in Move a resetting one, which drops the
    /// agent's current path before planning.
    /// </summary>
    protected float _lastCalcTime = -1f;
    protected State _state;
    /// <summary>
    /// Failed plans in a row. CalcPath gives up with MovementImpossible once this reaches
    /// MAX_MOVE_EXECUTOR_ERRORS.
    /// </summary>
    protected int _errorCount;
    protected float _errorVelocityDuration;
    /// <summary>
    /// Reused while the agent has no usable velocity, so the body keeps walking through short
    /// planning gaps.
    /// </summary>
    protected Vector3 _lastMoveDirection;
    /// <summary>
    /// The link this bot has reserved. While it is held here its Activated flag is false, and
    /// FindLink passes over it.
    /// </summary>
    OffMeshLink? _nextOffMeshLink;
    /// <summary>
    /// True when the agent's current destination is only a corner on the way, so reaching it must
    /// lead to a new plan and not to completion.
    /// </summary>
    protected bool _shouldContinueMoving;
    bool _useAgentPathWithoutValidDestination;
    readonly NavMeshPath _pathSimple = new();
    readonly NavMeshPath _pathWithObstacles = new();

    public NavMeshMoveExecutor(IMind mind) : base(mind)
    {
    }

    /// <summary>Calculates a path over all areas; the engine's navigation mesh unless a test sets another.</summary>
    public Func<Vector3, Vector3, NavMeshPath, bool> CalculatePath = static (from, to, path) => NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);

    public State state => _state;
    public int errorCount => _errorCount;
    public float lastCalcTime => _lastCalcTime;
    public bool shouldContinueMoving => _shouldContinueMoving;
    public bool hasOffMeshLink => _nextOffMeshLink is not null;
    public OffMeshLink? nextOffMeshLink => _nextOffMeshLink;

    public void SetDstPos(Vector3 position) => _dstPos = position;

    public void UseAgentPathWithoutValidDestination(bool value) => _useAgentPathWithoutValidDestination = value;

    public override void Reset()
    {
        // None makes the next Execute plan from scratch and clear the error count, the stuck timer
        // and the last direction.
        _state = State.None;
        if (mc.agent is { } agent) agent.AvoidancePriority = BotRandom.Range(_mind, 20, 100);
    }

    public override void OnStarted() => _state = State.None;

    /// <summary>
    /// A walk can be stopped while it still holds a link; without this the link would stay inactive
    /// and no search would find it.
    /// </summary>
    public override void OnStopped() => ReleaseOffMeshLink();

    public override void OnChildCompleted(ExecutorResult result)
    {
        // The next frame plans again from where the jump landed.
        if (_state == State.Jump) _state = State.None;
    }

    public sealed override void Execute() => ExecuteImpl();

    protected virtual bool IsRecalculateNeeded() => mc.now - _lastCalcTime > AIConsts.RECALC_TIME;

    protected virtual bool GetDestination(out Vector3 destination) => Sample(AIConsts.SAMPLE_DIST, out destination);

    protected bool Sample(float distance, out Vector3 destination)
    {
        if (NavMesh.SamplePosition(_dstPos, out var hit, distance, NavMesh.AllAreas))
        {
            destination = hit.Position;
            return true;
        }
        destination = default;
        return false;
    }

    protected virtual void ExecuteImpl()
    {
        var bot = mc.botEntity;
        if (!bot.hasNavMeshAgent)
        {
            _mind.FinishExecutor(this, ExecutorResult.MovementImpossible);
            return;
        }
        var agent = bot.navMeshAgent.agent;
        var tran = mc.ownTran;

        if (_state == State.Jump) return;
        if (_state == State.None)
        {
            _errorCount = 0;
            _errorVelocityDuration = 0f;
            _lastMoveDirection = Vector3.Zero;
            // Off the mesh no plan is possible yet, so the bot stays in None and tries again next
            // frame without finishing.
            if (agent is null || !agent.IsOnNavMesh) return;
            // A successful plan changes the state, and the code below acts on the new state in
            // this same frame.
            var result = CalcPath(true);
            if (result != ExecutorResult.None)
            {
                _mind.FinishExecutor(this, result);
                return;
            }
            if (_state == State.None) return;
        }

        if (_state == State.ReturnToNavMesh)
        {
            var position = tran.Position;
            // With mesh close to the body, body and agent are both put on that point and planning
            // restarts next frame. Otherwise the body walks towards the agent, unless their
            // heights differ too much for walking, in which case the agent is warped to the body.
            if (NavMesh.SamplePosition(position, out var hit, AIConsts.NAVMESH_SAMPLE_DIST, NavMesh.AllAreas))
            {
                _lastCalcTime = -1f;
                tran.Position = hit.Position;
                agent.Warp(hit.Position);
                agent.Transform.Rotation = tran.Rotation;
                _state = State.None;
                return;
            }
            if (MathF.Abs(agent.NextPosition.Y - position.Y) > AIConsts.HEIGHT_DIFF_THRESHOLD)
            {
                agent.Warp(position);
                return;
            }
            _lastMoveDirection = Direction(position, agent.NextPosition);
            mc.SetMoveDirection(_lastMoveDirection);
            mc.SetLookDirection(agent.Transform.Forward);
            return;
        }

        if (_state != State.Move) return;
        if (IsRecalculateNeeded())
        {
            var result = CalcPath(_lastCalcTime < 0f);
            // CalcPath reports None here too, so the state must be tested; the velocity of an
            // agent that has lost its body must not steer it this frame.
            if (_state == State.ReturnToNavMesh) return;
            if (result != ExecutorResult.None)
            {
                _mind.FinishExecutor(this, result);
                return;
            }
        }

        var velocity = agent.Velocity;
        if (agent.PathPending || velocity.LengthSquared() < AIConsts.EPS_SQR)
        {
            mc.SetMoveDirection(_lastMoveDirection);
            mc.SetLookDirection(tran.Forward);
        }
        else
        {
            // Dividing by the agent's speed gives a share of full speed: a velocity of length 1.5
            // at speed 3 gives a direction of length 0.5, so the body slows with the agent.
            _lastMoveDirection = velocity / agent.Speed;
            mc.SetMoveDirection(_lastMoveDirection);
            mc.SetLookDirection(agent.Transform.Forward);
        }

        var remaining = agent.RemainingDistance;
        // Replans before an intermediate corner is reached, so the agent gets its next corner
        // without braking at this one. With a radius of 0.5 this happens within 1 unit.
        if (_shouldContinueMoving && !agent.PathPending && remaining < 2f * agent.Radius) _lastCalcTime = -1f;

        CheckStuck(agent.Speed, agent, tran.Position);

        // RemainingDistance belongs to a finished path, so arrival is not judged while a path is
        // pending.
        if (agent.PathPending || remaining >= AIConsts.ARRIVAL_DIST) return;
        if (_shouldContinueMoving)
        {
            _lastCalcTime = -1f;
            return;
        }
        if (_nextOffMeshLink is { } link)
        {
            // The state is set before the jump starts, so Execute stays idle during it. The link
            // is released straight afterwards and can be found again while the bot is still in the
            // air.
            _state = State.Jump;
            _mind.Jump(this, link);
            ReleaseOffMeshLink(link);
            return;
        }
        _mind.FinishExecutor(this, agent.HasPath ? ExecutorResult.MovementCompleted : ExecutorResult.NoPath);
    }

    /// <summary>
    /// Chooses the agent's next destination and sets the state. None as a result means carry on,
    /// which covers a new plan, a switch to ReturnToNavMesh, and a failed periodic replan that
    /// leaves the agent on its old path; any other result is for the caller to finish with.
    /// </summary>
    protected ExecutorResult CalcPath(bool resetPath)
    {
        // Comes first because FindLink skips inactive links: a link still held from the previous
        // plan would not be found again.
        ReleaseOffMeshLink();
        _mind.Path = _pathSimple;
        var agent = mc.agent!;
        if (!GetDestination(out var destination))
        {
            // With this option the agent gets the raw point when no mesh lies near it, and that
            // point counts as the end of the route.
            if (!_useAgentPathWithoutValidDestination) return ExecutorResult.MovementImpossible;
            _shouldContinueMoving = false;
            HeadFor(agent, _dstPos);
            _lastCalcTime = mc.now;
            _state = State.Move;
            return ExecutorResult.None;
        }

        if (agent.IsOnNavMesh && resetPath) agent.ResetPath();

        var position = mc.ownTran.Position;
        var agentFoot = agent.NextPosition - new Vector3(0f, agent.BaseOffset, 0f);
        // The body has fallen behind and below the agent. With a radius of 0.4 the limit is 0.6
        // units, measured from the agent's foot, which is its position less the base offset.
        if (Vector3.Distance(agentFoot, position) > 1.5f * agent.Radius && position.Y < agent.NextPosition.Y)
        {
            _state = State.ReturnToNavMesh;
            return ExecutorResult.None;
        }

        var simpleOk = CalculatePath(agent.NextPosition, destination, _pathSimple);
        // When both plans fail in one call the count rises by 2. When this one succeeds and the
        // one below fails, it is set to 0 and then 1, so it does not build up from call to call.
        _errorCount = simpleOk ? 0 : _errorCount + 1;
        var count = _mind.GetCorners(out var corners);

        var link = CheckForNavMeshLink(corners, count);
        if (link is not null)
        {
            _nextOffMeshLink = link;
            link.Activated = false;
        }
        else
        {
            var offset = AIConsts.NAVMESH_HEAVEN_OFFSET;
            // The second plan runs on mesh shifted by the offset, and a partial path there counts
            // as a failure. It is tried only without a link, since its corners would replace those
            // the link was matched against.
            if (CalculatePath(position + offset, destination + offset, _pathWithObstacles)
                && _pathWithObstacles.Status != NavMeshPathStatus.PathPartial)
            {
                _errorCount = 0;
                _mind.Path = _pathWithObstacles;
                count = _mind.GetCorners(out corners);
                // Brings the corners back from the shifted mesh to the level where the bot walks.
                for (var i = 0; i < count; i++) corners[i] -= offset;
            }
            else
            {
                _errorCount++;
            }
        }

        if (_errorCount >= AIConsts.MAX_MOVE_EXECUTOR_ERRORS) return ExecutorResult.MovementImpossible;
        // A failed periodic replan leaves _lastCalcTime alone, so the time test stays true and the
        // next frame tries again until the error limit. After a reset the agent has no old path to
        // fall back on, so the walk ends.
        if (!simpleOk) return resetPath ? ExecutorResult.MovementImpossible : ExecutorResult.None;
        if (count == 1) return ExecutorResult.MovementCompleted;

        // Two corners are just start and end; from three on there is a corner in between.
        _shouldContinueMoving = count > 2;
        Vector3 next;
        if (_nextOffMeshLink is { } reserved)
        {
            // The agent walks to the start of the link and must arrive there, because the jump
            // begins only when no further corner is expected.
            next = reserved.StartTransform?.Position ?? reserved.Transform.Position;
            _shouldContinueMoving = false;
        }
        else if (count > 2)
        {
            // Skips corners almost underfoot. With a radius of 0.5 and corners 0.6 and 3 units
            // from the first, the limit is 1 and the second of them is taken.
            next = FarCorner(corners, count, 2f * agent.Radius);
        }
        else
        {
            next = count == 2 ? corners[1] : destination;
        }
        HeadFor(agent, next);
        _lastCalcTime = mc.now;
        _state = State.Move;
        return ExecutorResult.None;
    }

    /// <summary>
    /// A squared distance: points within 0.01 units count as the same destination.
    /// </summary>
    const float SameDestinationSqr = 0.0001f;

    /// <summary>
    /// Gives the agent its destination, unless it already follows a path to that point. The agent answers a request
    /// on its next step and a pending path leaves the body on its last move direction: asked again every frame, as
    /// the chase does up close, it never answers, and a bot whose chase began there never takes a step.
    /// </summary>
    static void HeadFor(NavMeshAgent agent, Vector3 point)
    {
        if (agent.HasPath && Vector3.DistanceSquared(agent.Destination, point) <= SameDestinationSqr) return;
        agent.SetDestination(point);
    }

    /// <summary>The first corner from index 1 on farther than <paramref name="limit"/> from corner 0; the last when none is.</summary>
    public static Vector3 FarCorner(Vector3[] corners, int count, float limit)
    {
        for (var i = 1; i < count; i++)
            if (Vector3.Distance(corners[i], corners[0]) > limit) return corners[i];
        return corners[count - 1];
    }

    /// <summary>The first active link of the room whose start and end lie within 0.35 of two consecutive corners past the first.</summary>
    protected OffMeshLink? CheckForNavMeshLink(Vector3[] pathCorners, int cornersCount)
    {
        var unique = _mind.sc.uniqueEntity;
        if (cornersCount <= 2 || !unique.hasOffMeshLinks) return null;
        return FindLink(unique.offMeshLinks.offMeshLinks, pathCorners, cornersCount);
    }

    /// <summary>
    /// The order of the list decides between several matches, not the order along the path. Corner
    /// 0 is never taken as a link's start, so with three corners only the pair 1 and 2 is tested.
    /// </summary>
    public static OffMeshLink? FindLink(IReadOnlyList<OffMeshLink?> links, Vector3[] corners, int count)
    {
        if (count <= 2) return null;
        foreach (var link in links)
        {
            if (link is null || !link.Activated) continue;
            var start = link.StartTransform?.Position ?? link.Transform.Position;
            var end = link.EndTransform?.Position ?? link.Transform.Position;
            for (var i = 1; i + 1 < count; i++)
            {
                // The threshold is compared with squared distances, so the reach in units is its
                // square root.
                if (Vector3.DistanceSquared(start, corners[i]) <= AIConsts.LINK_DISTANCE_THRESHOLD
                    && Vector3.DistanceSquared(end, corners[i + 1]) <= AIConsts.LINK_DISTANCE_THRESHOLD)
                    return link;
            }
        }
        return null;
    }

    /// <summary>
    /// Adds up time while vel stays under the limit and then moves the bot. A destination far off
    /// at about the same height gives a short step forward; one that is near, or on another height,
    /// is itself the rescue point.
    /// </summary>
    protected void CheckStuck(float vel, NavMeshAgent agent, Vector3 position)
    {
        if (vel >= AIConsts.STUCK_VELOCITY)
        {
            _errorVelocityDuration = 0f;
            return;
        }
        _errorVelocityDuration += dt;
        if (_errorVelocityDuration < AIConsts.MAX_STUCK_DURATION) return;
        var rescue = agent.Destination;
        if (MathF.Abs(rescue.Y - position.Y) <= AIConsts.STUCK_TELEPORT_HEIGHT_THRESHOLD
            && Vector3.Distance(rescue, position) > AIConsts.STUCK_TELEPORT_DISTANCE)
            rescue = position + mc.ownTran.Forward * AIConsts.STUCK_TELEPORT_DISTANCE;
        // A teleport is no walk: without this test a bot facing a wall is put through it, half a unit at a time.
        if (!IsRescueBlocked(position, rescue, agent.Radius)) mc.SetPosition(rescue);
        // The timer restarts even when the rescue was blocked, so the next attempt comes a full
        // MAX_STUCK_DURATION later.
        _errorVelocityDuration = 0f;
    }

    /// <summary>Whether level geometry lies between the bot and a rescue point, at knee height, the body's radius beyond it included.</summary>
    public static bool IsRescueBlocked(Vector3 from, Vector3 to, float radius)
    {
        var lift = new Vector3(0f, RescueTestHeight, 0f);
        var delta = to - from;
        var length = delta.Length();
        // Without a length there is no direction to divide by, and a move to the same place counts
        // as unblocked.
        if (length < 0.00001f) return false;
        // For a rescue 2 units away and a radius of 0.5 the line is 2.5 long, so a wall just
        // behind the point blocks it too.
        var end = to + delta / length * radius;
        return Platform.Engine.Physics.Physics.Linecast(from + lift, end + lift, out _, LayerConsts.MoveMask,
            Platform.Engine.Physics.QueryTriggerInteraction.Ignore);
    }

    const float RescueTestHeight = 0.5f;

    public void UpdateErrorCount(bool res) => _errorCount = res ? 0 : _errorCount + 1;

    public void SetOffMeshLink(OffMeshLink link)
    {
        _nextOffMeshLink = link;
        link.Activated = false;
    }

    public void ReleaseOffMeshLink()
    {
        if (_nextOffMeshLink is { } link) ReleaseOffMeshLink(link);
    }

    void ReleaseOffMeshLink(OffMeshLink link)
    {
        link.Activated = true;
        _nextOffMeshLink = null;
    }

    public override string GetDbgStr() => $"NavMeshMove: {_state}; status:{_mind.Path?.Status}";
}
