namespace Brask.Game.Battle.Bots.Executors;

/// <summary>Stands and faces its own forward; never finishes by itself and ignores results from above.</summary>
public sealed class WaitExecutor : ExecutorBase
{
    public WaitExecutor(IMind mind) : base(mind)
    {
    }

    public override void Execute() => mc.SetLookDirection(mc.ownTran.Forward);

    public override string GetDbgStr() => "Waiting";
}
