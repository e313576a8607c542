using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Views.Systems;

/// <summary>Keeps a bot's <c>Emerging</c> flag equal to whether its animator is in the emergence state.</summary>
public sealed class UpdateAnimationEmergenceStateSystem : IExecuteSystem
{
    readonly FilteredGroup<GameEntity> _characters;
    readonly List<GameEntity> _buffer = new();

    public UpdateAnimationEmergenceStateSystem(SuperContext context)
    {
        _characters = context.gameContext.GetFilteredGroup(GameMatcher.Character, GameMatcher.AnimationStatesManager);
    }

    public void Execute()
    {
        foreach (var e in _characters.GetEntities(_buffer))
            e.isEmerging = e.animationStatesManager.animationStatesManager.CheckIfActive(AnimState.Emerge);
    }
}
