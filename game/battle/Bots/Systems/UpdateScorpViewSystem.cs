using Brask.Game.Battle.Bots.Executors;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;
using _Portable._Reference.Gameplay;

namespace Brask.Game.Battle.Bots.Systems;

/// <summary>
/// Chooses the scorpions' sting colour from what their minds are doing. The view ignores a request for the colour
/// it already fades to, so asking every frame is cheap.
/// </summary>
public sealed class UpdateScorpViewSystem : IExecuteSystem
{
    readonly FilteredGroup<GameEntity> _scorps;
    readonly List<GameEntity> _buffer = new();

    public UpdateScorpViewSystem(SuperContext context)
    {
        _scorps = context.gameContext.GetFilteredGroup(GameMatcher.Character, GameMatcher.AllOf(GameMatcher.ScorpView, GameMatcher.BotMind));
    }

    public void Execute()
    {
        foreach (var e in _scorps.GetEntities(_buffer)) Update(e);
    }

    public static void Update(GameEntity e)
    {
        var view = e.scorpView.scorpView;
        var mind = e.botMind.mind;
        switch (e.bot.config.botPrototypeRef.pveBotType)
        {
            case BotType.Scorpy1:
                view.SetStingColorMelee();
                break;
            case BotType.Scorpy2:
                view.SetStingColorShot();
                break;
            default:
                if (mind.HasExecutor<PursuitStrategySpitter>()) view.SetStingColorShot();
                else if (mind.HasExecutor<PursuitStrategyMelee>()) view.SetStingColorMelee();
                else view.SetStingColorDefault();
                break;
        }
    }
}
