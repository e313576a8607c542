/*
 * Goes through the frame's damage events and, for each hit on a character other than the active
 * player, shows a number at the hit's position and may write a text to the HUD banner. The
 * constructor only fetches the groups that Execute reads; Execute makes the whole pass, and
 * Localize turns a text id from the reference data into the shown string. A counter local to each
 * Execute call decides which hits may still write the banner, so that choice starts afresh on each
 * call.
 */
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Game.Services.Localization;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// Puts a number at every hit on a character other than the player, and queues the banner of the frame: every
/// instant kill, at most one critical or headshot, none after an instant kill.
/// </summary>
public sealed class UpdateDamageLabelsSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<EventsEntity> _damage;
    readonly IGroup<GameEntity> _player;
    readonly IGroup<HUDEntity> _labels;
    readonly IGroup<HUDEntity> _hud;
    readonly List<EventsEntity> _buffer = new();

    public UpdateDamageLabelsSystem(SuperContext context)
    {
        _context = context;
        _damage = context.eventsContext.GetGroup(EventsMatcher.AllOf(EventsMatcher.DamageEvent).NoneOf(EventsMatcher.Inactive));
        _player = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.ActiveCharacter));
        _labels = context.hudContext.GetGroup(HUDMatcher.GameplayDamageLabels);
        _hud = context.hudContext.GetGroup(HUDMatcher.HUD);
    }

    public void Execute()
    {
        if (_damage.count == 0) return;
        // Counts the banners written in this call. A critical, then a headshot, then an instant
        // kill gives two: the critical sets 1, the headshot is passed over, and the instant kill,
        // tested first, still writes and makes it 2.
        var banners = 0;
        foreach (var e in _damage.GetEntities(_buffer))
        {
            var player = _player.GetSingleEntity();
            if (player is null) return;
            var damage = e.damageEvent;
            var target = _context.gameContext.GetEntityWithCharacter(damage.targetId);
            if (target is null || ReferenceEquals(target, player)) continue;
            // The number comes before the choice of banner, so a hit that gets no banner still
            // shows its damage.
            _labels.GetSingleEntity()!.gameplayDamageLabels.view.SetDamage(damage.damage, 0f, damage.position, damage.type, damage.isCritical, true);
            var reference = _context.uniqueEntity.serviceLocator.config.Reference!;
            string? text = null;
            if (e.isInstantKill)
            {
                text = reference.damageInstantKillText;
                banners++;
            }
            else if (banners != 0) continue;
            else if (damage.type == HitEffectType.Head)
            {
                text = damage.isCritical ? reference.damageHeadshotCriticalText : reference.damageHeadshotText;
                banners = 1;
            }
            else if (damage.isCritical)
            {
                text = reference.damageCriticalText;
                banners = 1;
            }
            else continue;
            _hud.GetSingleEntity()!.damageTypeLabel.label.SetText(Localize(text));
        }
    }

    string Localize(string? id)
    {
        var localization = _context.uniqueEntity.gameplayOptions.gameplayOptions.localization!;
        // A text id missing from the reference data is passed on as an empty one, so
        // LocalizedStringId does not receive null.
        return localization.GetStringSafe(new LocalizedStringId(id ?? ""));
    }
}
