/*
 * Requests a path from the fly agent and watches it until arrival, failure or a stall. The first
 * tick in state None requests the path; later ticks wait while the search is pending, then test
 * for a stall and for arrival. Following the path is left to the agent, and the bot's position is
 * written here just to free it from a stall. Set the destination before the first Execute;
 * subclasses may change it per tick and ask for new paths through IsRecalculateNeeded.
 */
using System.Numerics;

namespace Brask.Game.Battle.Bots.Executors;

/// <summary>Flies the bot's path agent to a fixed destination over the grid pathfinder.</summary>
public class FlyExecutor : ExecutorBase
{
    public enum State
    {
        None = 0,
        Move = 1,
    }

    const float StuckSpeed = 0.01f;
    const float StuckTime = 0.2f;
    const float ArrivalDistance = 0.1f;

    protected Vector3 _dstPos;
    protected float _lastCalcTime;
    protected State _state;
    /// <summary>
    /// Seconds spent in a row below StuckSpeed.
    /// </summary>
    float _errorVelocityDuration;
    /// <summary>
    /// When true, a failed search is replaced by a direct path instead of ending the executor.
    /// </summary>
    bool _canIgnorePathfinder;

    public FlyExecutor(IMind mind) : base(mind)
    {
    }

    public Vector3 destination => _dstPos;

    public void SetDstPos(Vector3 destination, bool canIgnorePathfinder)
    {
        _dstPos = destination;
        _canIgnorePathfinder = canIgnorePathfinder;
    }

    public void SetDestination(Vector3 destination, bool canIgnorePathfinder) => SetDstPos(destination, canIgnorePathfinder);

    public override void Reset()
    {
        _state = State.None;
    }

    public override void OnStarted()
    {
        _state = State.None;
        mc.flyAgent!.ResetPath();
    }

    public override void OnStopped()
    {
        mc.flyAgent!.IsStopped = true;
    }

    public override void Execute() => ExecuteImpl();

    protected virtual bool IsRecalculateNeeded() => false;

    protected ExecutorResult CalcPath()
    {
        var agent = mc.flyAgent!;
        // A refused request leaves the state and the calculation time as they were.
        if (!agent.RequestPath(mc.ownTran.Position, _dstPos)) return ExecutorResult.MovementImpossible;
        _lastCalcTime = mc.now;
        _state = State.Move;
        agent.IsStopped = false;
        return ExecutorResult.None;
    }

    protected bool CheckStuck(PathAgent agent)
    {
        // One tick at normal speed resets the count. With ticks of 0.1 s, the second slow tick in
        // a row reaches 0.2 and reports a stall.
        var d = agent.CurrentSpeed < StuckSpeed ? _errorVelocityDuration + dt : 0f;
        if (d >= StuckTime)
        {
            _errorVelocityDuration = 0f;
            return true;
        }
        _errorVelocityDuration = d;
        return false;
    }

    protected virtual void ExecuteImpl()
    {
        var bot = mc.botEntity;
        var agent = mc.flyAgent!;
        if (!bot.isEnabled)
        {
            _mind.FinishExecutor(this, ExecutorResult.MovementImpossible);
            return;
        }

        if (_state == State.None)
        {
            // Slow time left from an earlier flight must not count against this one.
            _errorVelocityDuration = 0f;
            var result = CalcPath();
            if (result != ExecutorResult.None)
            {
                _mind.FinishExecutor(this, result);
                return;
            }
        }
        else if (!agent.IsPathPending && !agent.IsPathOK)
        {
            if (!_canIgnorePathfinder)
            {
                _mind.FinishExecutor(this, ExecutorResult.MovementImpossible);
                return;
            }
            _lastCalcTime = mc.now;
            _state = State.Move;
            agent.IsStopped = false;
            // The straight path's remaining distance reads 0 until the agent's next update, so the arrival test
            // below ends the flight in this tick: a failed search never flies the straight line through walls.
            agent.OverridePath(mc.ownTran.Position, _dstPos);
        }

        if (IsRecalculateNeeded() && !agent.IsPathPending)
        {
            if (CalcPath() != ExecutorResult.None)
            {
                _mind.FinishExecutor(this, ExecutorResult.MovementImpossible);
                return;
            }
        }

        // Speed and remaining distance are judged only once a search has finished, so waiting for
        // a path does not count as a stall.
        if (agent.IsPathPending) return;

        // A stalled bot is placed straight on the point the agent is heading for, and the agent
        // moves on to its next node. Arrival is then tested on a later tick.
        if (CheckStuck(agent))
        {
            if (bot.hasCharacterController)
            {
                var controller = bot.characterController.controller;
                // The controller is switched off just for the direct write to the position.
                controller.Enabled = false;
                mc.ownTran.Position = agent.GetTargetPos();
                controller.Enabled = true;
            }
            else
            {
                mc.ownTran.Position = agent.GetTargetPos();
            }
            agent.NextNode();
            return;
        }

        if (agent.IsTargetReached || agent.RemainingDistance < ArrivalDistance)
            _mind.FinishExecutor(this, ExecutorResult.MovementCompleted);
    }

    public override string GetDbgStr() => $"Fly: {_state}; ";
}
