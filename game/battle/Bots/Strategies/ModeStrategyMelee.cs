/*
 * Runs a walking melee bot as a state machine. Execute advances it, Step handles the current
 * state, and FromNone pushes either a wait or a melee pursuit onto the mind. While a child runs in
 * Pursuit, nothing is polled here; OnChildCompleted moves the state on. None means the next step
 * has to choose again.
 */
namespace Brask.Game.Battle.Bots.Strategies;

/// <summary>
/// A walking melee bot: waits a random fraction of a second after a reset or a lost target, re-targets, guards
/// until the fresh target is there, pursues until the target is gone, and stands while it turns enraged.
/// </summary>
public class ModeStrategyMelee : IExecutor
{
    public enum State
    {
        None = 0,
        Idle = 1,
        Pursuit = 2,
        Guard = 3,
        Dodge = 4,
    }

    protected readonly IMind mind;
    protected State state;
    protected float delayTimer;

    public ModeStrategyMelee(IMind mind)
    {
        this.mind = mind;
    }

    public State CurrentState => state;
    public float DelayTimer => delayTimer;

    protected MindContext mc => mind.mc;

    protected bool IsEmerging => mc.botEntity.isEmerging;

    public virtual void Reset() => StartIdle();

    protected void StartIdle()
    {
        mind.SetAnchorMode(true);
        state = State.Idle;
        delayTimer = BotRandom.Range(mind, 0f, AIConsts.DELAY_MAX);
    }

    public virtual void Execute()
    {
        if (mc.hasBotEnrangedTimer)
        {
            // Children are stopped once: the state is None afterwards, so later calls only return.
            // When the timer component is gone, Step chooses afresh from None.
            if (state != State.None)
            {
                mind.StopAllChildren(this);
                state = State.None;
            }
            return;
        }
        Step();
    }

    protected void Step()
    {
        switch (state)
        {
            case State.Guard:
                // Leaving Guard only clears the state; the pursuit itself is pushed by the next
                // Execute.
                if (mc.hasBotTarget && !IsEmerging)
                {
                    mind.StopAllChildren(this);
                    state = State.None;
                }
                break;
            case State.Pursuit:
                break;
            case State.Idle:
                delayTimer -= mc.deltaTime;
                // With a delay of 0.05 and steps of 0.02, the timer reads 0.03, 0.01, then -0.01,
                // so the third step acts. A draw of 0 acts on the first.
                if (delayTimer > 0f) break;
                mind.ResetTargetList();
                FromNone();
                break;
            case State.None:
                FromNone();
                break;
        }
    }

    void FromNone()
    {
        if (!mc.hasBotTarget || IsEmerging)
        {
            mind.Wait(this);
            state = State.Guard;
            return;
        }
        mind.PursuitMelee(this);
        state = State.Pursuit;
    }

    public virtual string GetDbgStr() => "PvE(Melee) [" + state + "]";

    public void OnStarted()
    {
    }

    public void OnStopped()
    {
    }

    public void OnChildCompleted(ExecutorResult result)
    {
        // An invalid target costs a new random delay and a target list reset; other results let
        // the next Execute choose at once.
        if (result == ExecutorResult.TargetIsInvalid) StartIdle();
        else state = State.None;
    }
}
