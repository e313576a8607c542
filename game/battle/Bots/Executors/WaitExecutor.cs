using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Bots.Executors;

/// <summary>Stands and faces its own forward; never finishes by itself and ignores results from above.</summary>
public sealed class WaitExecutor : ExecutorBase
{
#pragma warning disable CS0169 // part of the executor's state, though nothing sets or reads them
    IGroup<GameEntity>? _matchShouldStartGroup;
    IGroup<GameEntity>? _pauseBetweenRoundsGroup;
#pragma warning restore CS0169

    public WaitExecutor(IMind mind) : base(mind)
    {
    }

    public override void Execute() => mc.SetLookDirection(mc.ownTran.Forward);

    public override string GetDbgStr() => "Waiting";
}
