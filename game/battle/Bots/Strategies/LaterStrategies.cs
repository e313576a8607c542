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

/// <summary>Replaced by the brute strategy.</summary>
public sealed class ModeStrategyBrute(IMind mind) : WaitingStrategy(mind)
{
    public override string GetDbgStr() => "PvE(Brute) [stand-in]";
}

/// <summary>Replaced by the Zyborg boss strategy.</summary>
public sealed class ModeStrategyZyborg(IMind mind) : WaitingStrategy(mind)
{
    public override string GetDbgStr() => "PvE(Zyborg) [stand-in]";
}

/// <summary>Replaced by the TheThing boss strategy.</summary>
public sealed class ModeStrategyTheThing(IMind mind) : WaitingStrategy(mind)
{
    public override string GetDbgStr() => "PvE(TheThing) [stand-in]";
}

/// <summary>Replaced by the scorpion boss strategy.</summary>
public sealed class ModeStrategyScorp(IMind mind) : WaitingStrategy(mind)
{
    public override string GetDbgStr() => "PvE(Scorp) [stand-in]";
}

/// <summary>Replaced by the first small scorpion's strategy.</summary>
public sealed class ModeStrategyScorpy1(IMind mind) : WaitingStrategy(mind)
{
    public override string GetDbgStr() => "PvE(Scorpy1) [stand-in]";
}

/// <summary>Replaced by the second small scorpion's strategy.</summary>
public sealed class ModeStrategyScorpy2(IMind mind) : WaitingStrategy(mind)
{
    public override string GetDbgStr() => "PvE(Scorpy2) [stand-in]";
}
