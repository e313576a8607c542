/*
 * Feeds the summoners' views each frame: the stun flag from the entity, and a head turn towards
 * the one active character if there is one.
 */
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Bots.Systems;

/// <summary>Passes stun to the summoners' views and turns their heads towards the player.</summary>
public sealed class UpdateSummonerAnimationSystem : IExecuteSystem
{
    readonly FilteredGroup<GameEntity> _summoners;
    readonly FilteredGroup<GameEntity> _players;
    readonly List<GameEntity> _buffer = new();
    readonly List<GameEntity> _playerBuffer = new();

    public UpdateSummonerAnimationSystem(SuperContext context)
    {
        _summoners = context.gameContext.GetFilteredGroup(GameMatcher.Character, GameMatcher.SummonerAnimation);
        _players = context.gameContext.GetFilteredGroup(GameMatcher.Character, GameMatcher.ActiveCharacter);
    }

    public void Execute()
    {
        var players = _players.GetEntities(_playerBuffer);
        // With no active character, or more than one, there is no clear target: the heads are not
        // turned, but the stun flag is still passed on.
        var player = players.Count == 1 && players[0].hasTransform ? players[0] : null;
        foreach (var e in _summoners.GetEntities(_buffer))
        {
            var view = e.summonerAnimation.summonerAnimation;
            // Written on every run, so the end of a stun reaches the view too.
            view.isStunned = e.hasStunned;
            if (player is not null) view.RotateHeadTowards(player.transform.transform.Position);
        }
    }
}
