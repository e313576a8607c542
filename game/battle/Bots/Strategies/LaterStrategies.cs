namespace Brask.Game.Battle.Bots.Strategies;

// Mode strategies of the flying, brute and boss bots. Until each is built, the strategy pushes Wait: the bot
// stands and faces its forward.

/// <summary>Stand-in mode strategy that pushes <c>Wait</c> once at every reset.</summary>
public abstract class WaitingStrategy : IExecutor
{
    protected readonly IMind _mind;
    bool _waiting;

    protected WaitingStrategy(IMind mind)
    {
        _mind = mind;
    }

    public void Reset() => _waiting = false;

    public void Execute()
    {
        if (_waiting) return;
        _waiting = true;
        _mind.Wait(this);
    }

    public abstract string GetDbgStr();
    public void OnStarted() { }
    public void OnStopped() { }
    public void OnChildCompleted(ExecutorResult result) => _waiting = false;
}
