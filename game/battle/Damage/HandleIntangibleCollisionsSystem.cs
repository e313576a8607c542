/*
 * Lets a player under an intangibility buff hurt enemies by passing through them. Execute takes
 * the colliders gathered by the player's intangible controller, EnemyOf matches each to an enemy
 * entity, and CreateDamage raises a damage event whose strength is the sum of the active buffs.
 * The collider list belongs to the controller, and this system empties it after reading.
 */
using Brask.Reference.Battle;
using Brask.Game.Battle.Loop;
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
    readonly IGroup<ModifiersEntity> _intangibility;
    readonly List<GameEntity> _buffer = new();
    readonly List<ModifiersEntity> _buffBuffer = new();

    public HandleIntangibleCollisionsSystem(SuperContext context)
    {
        _context = context;
        var game = context.gameContext;
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.CharacterController, GameMatcher.ActiveCharacter).NoneOf(GameMatcher.Dead));
        _enemies = game.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.Enemy));
        _intangibility = context.modifiersContext.GetGroup(ModifiersMatcher.IntangibilityBuff);
    }

    public void Execute()
    {
        foreach (var player in _players.GetEntities(_buffer))
        {
            if (player.characterController.entityController?.intangibleController is not { } intangible) continue;
            var entered = intangible.GetTriggerEnterColliders();
            foreach (var collider in entered)
            {
                if (collider.SceneObject.Layer != LayerConsts.PlayerLayer) continue;
                if (EnemyOf(collider.SceneObject) is not { } enemy) continue;
                CreateDamage(player, enemy);
            }
            // Cleared only after the loop has finished with the list; left in place, the same
            // entries would deal damage again on the next pass.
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
        // Every intangibility buff of the room counts, whoever holds it.
        var coef = 0f;
        // Factors of 0.5 and 0.25 with attack 200 and a denominator of 100 give 0.75 * 200 / 100 =
        // 1.5. With no buff the sum is 0 and the event carries no damage.
        foreach (var buff in _intangibility.GetEntities(_buffBuffer)) coef += buff.intangibilityBuff.damageCoef;
        var damage = coef * allAttack / config.denominatorByDamage;
        // Both transforms are read without a check, so player and enemy must have one here.
        var from = player.transform.transform.Position;
        var to = enemy.transform.transform.Position;
        var e = _context.eventsContext.CreateEntity();
        // The hit is placed midway between the two, and its vector is half the way from player to
        // enemy: for 0 and 2 on one axis, both are 1.
        e.AddDamageEvent(player.character.id, enemy.character.id, damage, (to - from) * 0.5f, null, HitEffectType.Body, false, (from + to) * 0.5f, from,
            DamageSourceType.Melee, null!, null!, null!);
    }
}
