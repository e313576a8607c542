using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Ecs;

namespace Brask.Game.Battle.Bots.Systems;

/// <summary>Retires the bot timers whose timer entities have run out.</summary>
public sealed class BotUpdateTimers : IExecuteSystem
{
    readonly GameContext _game;

    public BotUpdateTimers(SuperContext context)
    {
        _game = context.gameContext;
    }

    public void Execute() => BotTimers.EndFinished(_game);
}
