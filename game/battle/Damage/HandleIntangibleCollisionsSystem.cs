using Brask.Reference.Battle;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Modifiers;
using Brask.Game.Battle.Views;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;

namespace Brask.Game.Battle.Damage;

/// <summary>
/// Turns the enemies that entered the intangible player's trigger into melee damage, one event per entry, before the
/// damage is modified and applied in the same frame. The entries are cleared every frame, used or not.
/// </summary>
public sealed class HandleIntangibleCollisionsSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<GameEntity> _players;
    readonly IGroup<GameEntity> _enemies;
    readonly List<GameEntity> _buffer = new();

    public HandleIntangibleCollisionsSystem(SuperContext context)
    {
        _context = context;
        var game = context.gameContext;
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.CharacterController, GameMatcher.ActiveCharacter).NoneOf(GameMatcher.Dead));
        _enemies = game.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.Enemy));
    }

    public void Execute()
    {
        foreach (var player in _players.GetEntities(_buffer))
        {
            if (player.characterController.entityController?.intangibleController is not { } intangible) continue;
            var entered = intangible.GetTriggerEnterColliders();
            foreach (var collider in entered)
            {
                if (collider is null || !EngineObject.IsAlive(collider) || collider.SceneObject.Layer != LayerConsts.PlayerLayer) continue;
                if (EnemyOf(collider.SceneObject) is not { } enemy) continue;
                CreateDamage(player, enemy);
            }
            intangible.ClearTriggerEnterColliders();
        }
    }

    GameEntity? EnemyOf(SceneObject go)
    {
        foreach (var enemy in _enemies)
            if (enemy.hasGameNode && enemy.gameNode.go == go) return enemy;
        return null;
    }

    void CreateDamage(GameEntity player, GameEntity enemy)
    {
        var unique = _context.uniqueEntity;
        var config = unique.serviceLocator.config;
        var allAttack = unique.gameplayOptions.gameplayOptions.equipmentData.allAttack;
        // Only the player's own intangibility counts: a bot's buff of the same kind must not strengthen the player.
        var coef = OwnerBuffs.IntangibilityDamageCoef(_context.modifiersContext, player.character.id);
        var damage = config.denominatorByDamage != 0f ? coef * allAttack / config.denominatorByDamage : 0f;
        var from = player.transform.transform.Position;
        var to = enemy.hasTransform ? enemy.transform.transform.Position : from;
        var e = _context.eventsContext.CreateEntity();
        e.AddDamageEvent(player.character.id, enemy.character.id, damage, (to - from) * 0.5f, null, HitEffectType.Body, false, (from + to) * 0.5f, from,
            DamageSourceType.Melee, null!, null!, null!);
    }
}
