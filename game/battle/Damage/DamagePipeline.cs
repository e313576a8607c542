/*
 * Works through hits held as DamageEvent entities in two passes that share nothing but the damage
 * value stored in the event. ModifyDamageSystem rewrites that value from the buffs of shooter and
 * target, and ApplyDamageSystem spends it on armor and health, so the first must run before the
 * second for buffs to count. Events marked Inactive are outside both groups. When health runs out,
 * the kill and vampire heals are raised as new event entities for other systems to handle.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Reference.Battle;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Ecs;
using Platform.Engine;

namespace Brask.Game.Battle.Damage;

/// <summary>Scales each live damage event by the damage buffs of its shooter and of its target.</summary>
public sealed class ModifyDamageSystem : IExecuteSystem
{
    readonly GameContext _game;
    readonly ModifiersContext _modifiers;
    readonly IGroup<EventsEntity> _events;
    readonly List<EventsEntity> _buffer = new();

    public ModifyDamageSystem(SuperContext context)
    {
        _game = context.gameContext;
        _modifiers = context.modifiersContext;
        _events = context.eventsContext.GetGroup(EventsMatcher.AllOf(EventsMatcher.DamageEvent).NoneOf(EventsMatcher.Inactive));
    }

    public void Execute()
    {
        foreach (var e in _events.GetEntities(_buffer))
        {
            var d = e.damageEvent;
            // Written as a negated comparison so NaN is skipped along with zero and negative
            // damage; a flat bonus therefore cannot turn an empty hit into a real one.
            if (d.targetId == 0 || !(d.damage > 0f)) continue;
            var target = _game.GetEntityWithCharacter(d.targetId);
            if (target is null || target.isDead) continue;
            var shooter = _game.GetEntityWithCharacter(d.shooterId);
            d.damage = Modify(_modifiers, d.damage, d.damageSourceType, shooter, target);
        }
    }

    // Made once: the damage step runs for every hit.
    static Platform.Ecs.IMatcher<ModifiersEntity>? s_increaseBuffs, s_decreaseBuffs;

    /// <summary>
    /// Flat amounts go in before the coefficients, on both sides. Damage 10 with +5 and +0.2
    /// becomes 15 * 1.2 = 18; a target decrease of 3 and 0.5 then leaves 15 * 0.5 = 7.5. With a
    /// missing or dead shooter the increase step is left out, but the target's decreases still
    /// apply.
    /// </summary>
    public static float Modify(ModifiersContext modifiers, float damage, DamageSourceType source, GameEntity? shooter, GameEntity target)
    {
        if (shooter is not null && !shooter.isDead)
        {
            float flat = 0f, coef = 0f;
            foreach (var b in modifiers.GetGroup(s_increaseBuffs ??= ModifiersMatcher.AllOf(ModifiersMatcher.Buff, ModifiersMatcher.DamageIncreaseBuff)).GetEntities())
            {
                if (b.buff.sourceCharacterId != shooter.character.id) continue;
                var inc = b.damageIncreaseBuff;
                // A buff aimed at bosses counts when the target is one; a target type other than
                // All or Boss adds nothing.
                if (inc.damageTargetType != DamageTargetType.All && !(inc.damageTargetType == DamageTargetType.Boss && target.isBossCharacter)) continue;
                if (!Fits(inc.damageSourceTypes, source)) continue;
                flat += inc.damageIncrease;
                // Coefficients are summed, not multiplied together: two buffs of 0.2 give a factor
                // of 1.4, not 1.44.
                coef += inc.damageIncreaseCoef;
            }
            damage = (damage + flat) * (1f + coef);
        }
        float dflat = 0f, dcoef = 0f;
        foreach (var b in modifiers.GetGroup(s_decreaseBuffs ??= ModifiersMatcher.AllOf(ModifiersMatcher.Buff, ModifiersMatcher.DamageDecreaseBuff)).GetEntities())
        {
            if (b.buff.sourceCharacterId != target.character.id) continue;
            var dec = b.damageDecreaseBuff;
            if (!Fits(dec.damageSourceTypes, source)) continue;
            dflat += dec.damageDecrease;
            dcoef += dec.damageDecreaseCoef;
        }
        // The floor stops a flat decrease larger than the damage from healing: 4 damage less 6
        // would otherwise be -2.
        return MathF.Max(0f, (damage - dflat) * (1f - dcoef));
    }

    /// <summary>An empty list fits every source; so does a list holding <c>None</c>; the first <c>None</c> or match decides.</summary>
    public static bool Fits(DamageSourceType[]? types, DamageSourceType source)
    {
        if (types is null || types.Length == 0) return true;
        foreach (var t in types)
            if (t == DamageSourceType.None || t == source) return true;
        return false;
    }
}

/// <summary>Takes each live damage event from the target's armor, then health; raises the kill, the bot kill counter, vampire heals and the death information.</summary>
public sealed class ApplyDamageSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly GameContext _game;
    readonly EventsContext _eventsContext;
    readonly IGroup<EventsEntity> _events;
    readonly List<EventsEntity> _buffer = new();

    public ApplyDamageSystem(SuperContext context)
    {
        _context = context;
        _game = context.gameContext;
        _eventsContext = context.eventsContext;
        _events = context.eventsContext.GetGroup(EventsMatcher.AllOf(EventsMatcher.DamageEvent).NoneOf(EventsMatcher.Inactive));
    }

    public void Execute()
    {
        foreach (var e in _events.GetEntities(_buffer))
        {
            // Marked before the checks, so a hit that is skipped below is used up as well.
            e.isToDelete = true;
            var d = e.damageEvent;
            if (d.targetId == 0) continue;
            var target = _game.GetEntityWithCharacter(d.targetId);
            if (target is null || target.isDead) continue;
            // A dodging bot is shielded while its invulnerability timer runs.
            if (target.hasBot && BotTimers.IsInvulnerable(_game, target)) continue;
            if (_context.uniqueEntity.hasCheats && !ApplyCheats(_context.uniqueEntity.cheats.cheatConfig, d, target)) continue;
            var shooter = _game.GetEntityWithCharacter(d.shooterId);
            Apply(e, d, shooter, target);
        }
    }

    // Development builds only carry the cheats component; false skips the event, as if it never hit.
    static bool ApplyCheats(Brask.Game.Debug.CheatConfig cheats, DamageEventComponent d, GameEntity target)
    {
        if (cheats.staticBotsAreImmortal && target.isStaticBot) return false;
        if (cheats.godMode && target.isActiveCharacter) return false;
        if (cheats.oneShotKill && !target.isActiveCharacter) d.damage = MathF.Max(d.damage, target.health.health);
        return true;
    }

    void Apply(EventsEntity e, DamageEventComponent d, GameEntity? shooter, GameEntity target)
    {
        var before = target.health.health;
        var health = before;
        // A suicide kill ignores the event's damage and the armor, and leaves the last hit frame
        // untouched.
        if (e.isSuicideKill) health = -1f;
        else
        {
            // An instant kill starts from zero health, yet the damage is still run through armor
            // below, and what gets past it takes health under zero.
            if (e.isInstantKill) health = 0f;
            float reached;
            if (target.hasArmor)
            {
                var armor = target.armor.armor;
                if (d.damage > armor)
                {
                    // Only the excess reaches health: 30 damage against 20 armor empties the armor
                    // and costs 10 health. Damage equal to the armor takes the other branch and
                    // costs none.
                    reached = d.damage - armor;
                    target.ReplaceArmor(0f, target.armor.maxArmor);
                    health -= reached;
                }
                else
                {
                    // Armor took all of it; the hit still counts as a hit.
                    reached = d.damage;
                    target.ReplaceArmor(armor - d.damage, target.armor.maxArmor);
                }
            }
            else
            {
                reached = d.damage;
                health -= d.damage;
            }
            // Damage that the buffs brought down to zero does not register as a hit.
            if (reached > 0f) target.ReplaceLastHitFrame((int)Time.FrameCount, d.damageSourceType);
        }
        // Health is stored without a lower limit, so it can be negative after a killing blow.
        target.ReplaceHealth(health, target.health.maxHealth, target.health.baseMaxHealth);
        if (health > 0f) return;

        // Reaching zero does not set isDead here, so a later event in the same pass may still get
        // this far. Comparing with the health before the hit raises the kill once, for the hit
        // that crossed zero.
        if (before > 0f)
        {
            var kill = _eventsContext.CreateEntity();
            kill.AddKillEvent(shooter?.character.id ?? 0u, target.character.id, d.botPrototypeRef, d.botAttackRef, d.damageZoneRef);
            // The bot kill is credited to the active character, whoever fired, so one must exist
            // at this point.
            if (!target.isActiveCharacter && target.hasBot)
                kill.AddBotKillCounter(GameplayMethods.GetActiveCharacter(_game)!.character.id, target.bot.config.botPrototypeId,
                    target.transform.transform.Position);
            kill.isToDelete = true;
            if (shooter is not null)
                foreach (var b in _context.modifiersContext.GetGroup(ModifiersMatcher.AllOf(ModifiersMatcher.Buff, ModifiersMatcher.VampireBuff)).GetEntities())
                {
                    if (b.buff.sourceCharacterId != shooter.character.id) continue;
                    var heal = _eventsContext.CreateEntity();
                    // The larger of the fixed minimum and the share of maximum health: with 200
                    // maximum, 0.05 and a minimum of 15, the heal is 15 rather than 10. Several
                    // matching buffs raise a heal event each.
                    var amount = MathF.Max(b.vampireBuff.restoreMinHealth, shooter.health.maxHealth * b.vampireBuff.restoreHealthCoef);
                    heal.AddHealEvent(shooter.character.id, amount, b.buff.modifierRef.hudVFXName, b.buff.modifierRef.sfxName!, false);
                    heal.isToDelete = true;
                }
        }
        // Outside the kill check, so a later hit can still supply the death information if the
        // killing one had no hit vector; the first one stored is kept.
        if (d.hitVector is { } vector && !target.hasDeathInfo) target.AddDeathInfo(vector, d.hitRigidbody, d.type);
    }
}
