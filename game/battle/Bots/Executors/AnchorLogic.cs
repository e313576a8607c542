using System.Numerics;

namespace Brask.Game.Battle.Bots.Executors;

/// <summary>Sits between a strategy and its pursuit: holds an anchored bot's agent still and passes every result down.</summary>
public sealed class AnchorLogic : ExecutorBase
{
    public AnchorLogic(IMind mind) : base(mind)
    {
    }

    public override void Execute()
    {
        if (_mind.IsAnchorModeEnabled() && mc.agent is { } agent) agent.Velocity = Vector3.Zero;
    }

    public override void OnChildCompleted(ExecutorResult result) => _mind.FinishExecutor(this, result);

    public override string GetDbgStr() => "AnchorLogic";
}
