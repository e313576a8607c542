using System.Numerics;
using Brask.Game.Battle.Views;
using Brask.Reference.Battle;
using Gameplay.ECS;
using Platform.Engine;

namespace Brask.Game.Battle.Loop;

/// <summary>The battle operations that create damage and hit events for bots and forced deaths.</summary>
public static partial class GameplayMethods
{
    /// <summary>A forced death: damage of the given amount against the character, applied next frame.</summary>
    public static EventsEntity CreateDamageEvent(GameEntity character, EventsContext events, float damage, uint shooterId)
    {
        var position = character.transform.transform.Position;
        var e = events.CreateEntity();
        e.AddDamageEvent(shooterId, character.character.id, damage, null, null, HitEffectType.Body, false, position, position, DamageSourceType.None,
            null!, null!, null!);
        e.isInactive = true;
        e.isSuicideKill = true;
        return e;
    }

    /// <summary>The character kills itself with its current health (the exploding bot at its target).</summary>
    public static EventsEntity AutoSuicideCharacter(GameEntity character, EventsContext events)
    {
        var e = CreateDamageEvent(character, events, character.health.health, character.character.id);
        e.isSuicideKill = true;
        return e;
    }

    /// <summary>A melee hit of one character on another: a damage event and a hit event.</summary>
    public static void HitCharacterEntityMelee(EventsContext events, GameEntity attacker, GameEntity victim, float damage)
    {
        var from = attacker.transform.transform.Position;
        var to = victim.transform.transform.Position;
        var prototype = attacker.hasBot ? attacker.bot.config.botPrototypeRef : null;
        var attack = attacker.hasBot ? attacker.bot.config.attacks.currentAttackRef : null;
        var d = events.CreateEntity();
        d.AddDamageEvent(attacker.character.id, victim.character.id, damage, null, null, HitEffectType.Body, false, to, from, DamageSourceType.Melee,
            prototype!, attack!, null!);
        var normal = (to - from).Length() > 0.00001f ? Vector3.Normalize(to - from) : Vector3.Zero;
        var hit = events.CreateEntity();
        hit.AddHitEvent(attacker.character.id, victim.character.id, HitEffectType.Body, to, normal, from);
        hit.isToDelete = true;
    }

    /// <summary>A bot's shot along a ray, turned into a ray cast and damage by the shooting system; its sound plays at the origin.</summary>
    public static void HitCharacterEntityShot(EventsContext events, GameEntity bot, Ray shotRay)
    {
        var configuration = bot.bot.config;
        var e = events.CreateEntity();
        e.AddBotShotEvent(bot.character.id, configuration.botPrototypeRef, configuration.attacks.currentAttackRef!, shotRay);
        if (configuration.attacks.ShotSfx is { Length: > 0 } sfx)
        {
            var sound = events.CreateEntity();
            sound.AddSfxEvent(sfx, shotRay.Origin);
            sound.isToDelete = true;
        }
    }
}
