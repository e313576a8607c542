/*
 * Alternates a ranged bot between a wait and a pursuit, both pushed as children of the mind.
 * Execute polls for readiness in None and Guard, while Pursuit lasts until OnChildCompleted
 * returns the state to None. The subclasses supply only the kind of pursuit and the debug label.
 * Reset has to run before Execute, as it sets the anchor mode and ensures the firing control.
 */
namespace Brask.Game.Battle.Bots.Strategies;

/// <summary>The pattern of the sniper and the spitter: guard until there is a target, then pursue while firing.</summary>
public abstract class ModeStrategyRanged : IExecutor
{
    public enum State
    {
        None = 0,
        Pursuit = 1,
        Guard = 2,
    }

    protected readonly IMind mind;
    State state;

    protected ModeStrategyRanged(IMind mind)
    {
        this.mind = mind;
    }

    public State CurrentState => state;

    public void Reset()
    {
        state = State.None;
        mind.SetAnchorMode(true);
        mind.mc.EnsureFiringControl();
    }

    /// <summary>
    /// An implementation must push a child owned by this strategy: Execute has no case for Pursuit,
    /// so without a completion the bot would stay there.
    /// </summary>
    protected abstract void PushPursuit();

    public void Execute()
    {
        var ready = mind.mc.hasBotTarget && !mind.mc.botEntity.isEmerging;
        switch (state)
        {
            case State.None:
                if (ready)
                {
                    PushPursuit();
                    state = State.Pursuit;
                }
                else
                {
                    mind.Wait(this);
                    state = State.Guard;
                }
                break;
            case State.Guard:
                // The wait is stopped here and the pursuit follows on the next Execute, through
                // None.
                if (ready)
                {
                    mind.StopAllChildren(this);
                    state = State.None;
                }
                break;
        }
    }

    public abstract string GetDbgStr();

    protected string Label(string name) => "PvE(" + name + ") [" + state + "]";

    public void OnStarted()
    {
    }

    public void OnStopped()
    {
    }

    public void OnChildCompleted(ExecutorResult result) => state = State.None;
}

/// <summary>A standing sniper.</summary>
public sealed class ModeStrategySniper(IMind mind) : ModeStrategyRanged(mind)
{
    protected override void PushPursuit() => mind.PursuitShooter(this);
    public override string GetDbgStr() => Label("Sniper");
}

/// <summary>An acid spitter; its stack has an anchor below the strategy.</summary>
public sealed class ModeStrategySpitter(IMind mind) : ModeStrategyRanged(mind)
{
    protected override void PushPursuit() => mind.PursuitSpitter(this);
    public override string GetDbgStr() => Label("Spitter");
}
