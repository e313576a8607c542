using Brask.Reference.Battle;
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Gameplay.ECS;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Bots;

/// <summary>
/// The bots' hits on characters, raised as damage events for the damage pipeline. Stand-in for the battle's hit
/// operations (melee hit and self-destruction), which replace it with the same events.
/// </summary>
public static class BotHits
{
    // The battle's melee hit: the damage event and the hit event that the HUD's hit presentation turns into the
    // hit sound and the first-person camera's jolt.
    public static void HitCharacterEntityMelee(SuperContext context, GameEntity bot, GameEntity target, float damage) =>
        GameplayMethods.HitCharacterEntityMelee(context.eventsContext, bot, target, damage);

    /// <summary>The bot kills itself: a damage event of its whole health from itself, flagged as a suicide.</summary>
    public static void AutoSuicideCharacter(SuperContext context, GameEntity bot)
    {
        var e = context.eventsContext.CreateEntity();
        var health = bot.hasHealth ? bot.health.health : 0f;
        var position = bot.transform.transform.Position;
        e.AddDamageEvent(bot.character.id, bot.character.id, health, null, null, HitEffectType.Body, false, position, position,
            DamageSourceType.Explosion, bot.hasBot ? bot.bot.config.botPrototypeRef : null, null, null);
        e.isSuicideKill = true;
    }

    /// <summary>Whether a ray between two raised points hits nothing of the shoot layers.</summary>
    public static bool VisibilityCheck(Vector3 from, Vector3 to)
    {
        var a = from + AIConsts.BODY_OFFSET_UP;
        var b = to + AIConsts.BODY_OFFSET_UP;
        var d = b - a;
        var length = d.Length();
        if (length < 0.00001f) return true;
        return !Platform.Engine.Physics.Physics.Raycast(a, d / length, length, LayerConsts.ShootMask);
    }
}
