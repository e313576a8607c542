/*
 * Drives a flying bot through a climb, a decision, and then a pursuit or a wait. Execute pushes
 * each move as a child executor, and OnChildCompleted returns to Decide whenever one ends. A wait
 * is instead ended by polling for a target, and leads back to the climb.
 */
namespace Brask.Game.Battle.Bots.Strategies;

/// <summary>The flying ranger: rises two units, then pursues its target through the air, or waits for one.</summary>
public sealed class ModeStrategyFlyerRanger : IExecutor
{
    public enum State
    {
        None = 0,
        Decide = 1,
        Pursuit = 2,
        Wait = 3,
        MoveUp = 4,
    }

    readonly IMind _mind;
    State _state;

    public ModeStrategyFlyerRanger(IMind mind)
    {
        _mind = mind;
    }

    public State state => _state;

    public void Reset()
    {
        _state = State.None;
        _mind.mc.EnsureFiringControl();
    }

    /// <summary>
    /// A bot still emerging counts as having no target, so it waits rather than pursues.
    /// </summary>
    bool HasReadyTarget => _mind.mc.hasBotTarget && !_mind.mc.botEntity.isEmerging;

    public void Execute()
    {
        switch (_state)
        {
            case State.None:
                _state = State.MoveUp;
                // The goal is taken from the position at this moment, so each pass through None
                // climbs again from wherever the bot is.
                _mind.Fly(this, _mind.mc.ownTran.Position + AIConsts.FLY_OFFSET_UP, true);
                break;
            case State.Decide:
                if (HasReadyTarget)
                {
                    _mind.PursuitFlyingRanger(this);
                    _state = State.Pursuit;
                }
                else
                {
                    _mind.Wait(this);
                    _state = State.Wait;
                    CheckWait();
                }
                break;
            case State.Wait:
                CheckWait();
                break;
        }
    }

    void CheckWait()
    {
        if (!HasReadyTarget) return;
        _mind.StopAllChildren(this);
        // Goes to None rather than Decide, so the bot climbs once more before it pursues. Set
        // after the children are stopped, so None stands even if stopping them reports a
        // completion.
        _state = State.None;
    }

    public void OnStarted()
    {
    }

    public void OnStopped()
    {
    }

    public void OnChildCompleted(ExecutorResult result)
    {
        // The result is ignored: a finished climb and a finished or failed pursuit all lead to a
        // new decision.
        _state = State.Decide;
        Log("Don't know what to do");
    }

    // The strategy's log has no reader: its lines go nowhere.
    static void Log(string line) { }

    public string GetDbgStr() => $"PvE(Assault) [{_state}]";
}
