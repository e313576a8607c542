/*
 * Picks the damage events aimed at the active player and shows each on the HUD, either as an arrow
 * at an angle or as the bottom flash. Execute does the work over groups fetched once in the
 * constructor, and the angle is measured in the player's own frame, from its forward direction
 * about its up axis.
 */
using Brask.Game.Battle.Loop;
using Brask.Reference.Battle;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// Turns the frame's damage to the player into hit arrows pointing at the attacker (or where the damage came from
/// when the attacker is gone); damage-zone damage flashes the bottom effect instead.
/// </summary>
public sealed class UpdateHitIndicatorsSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<EventsEntity> _damage;
    readonly IGroup<GameEntity> _player;
    readonly IGroup<HUDEntity> _views;
    readonly IGroup<HUDEntity> _hud;
    readonly List<EventsEntity> _buffer = new();

    public UpdateHitIndicatorsSystem(SuperContext context)
    {
        _context = context;
        _damage = context.eventsContext.GetGroup(EventsMatcher.AllOf(EventsMatcher.DamageEvent).NoneOf(EventsMatcher.Inactive));
        _player = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.ActiveCharacter));
        _views = context.hudContext.GetGroup(HUDMatcher.HitsIndicatorView);
        _hud = context.hudContext.GetGroup(HUDMatcher.HUD);
    }

    public void Execute()
    {
        if (_damage.count == 0) return;
        foreach (var e in _damage.GetEntities(_buffer))
        {
            var player = _player.GetSingleEntity();
            // Without a player no event of the frame can match, so the whole pass ends instead of
            // going on to the next event.
            if (player is null) return;
            var damage = e.damageEvent;
            if (damage.targetId != player.character.id) continue;
            if (damage.damageSourceType == DamageSourceType.DamageZone)
            {
                _hud.GetSingleEntity()!.bottomHitEffect.view.Play();
                continue;
            }
            var shooter = _context.gameContext.GetEntityWithCharacter(damage.shooterId);
            // A shooter that still exists is pointed at where it stands now, not where it fired
            // from.
            var source = shooter is not null ? shooter.transform.transform.Position : damage.sourcePosition;
            var t = player.transform.transform;
            // Only the direction matters, so the distance is divided out; a source exactly at the
            // player's position gives the zero vector.
            var d = HudSpace.NormalizedOrZero(source - t.Position);
            var angle = HudSpace.SignedAngle(t.Forward, d, t.Up);
            _views.GetSingleEntity()!.hitsIndicatorView.view.SetLastEnemyFireAngle(damage.shooterId, angle);
        }
    }
}
