/*
 * Watches the living, unstunned bots that carry rage control and makes the change to rage in one
 * step. Check compares health with the threshold, then swaps the RageControl component for the
 * Enraged flag and applies the bonuses to regeneration, attacks and movement. Last it plays the
 * animation, drops the running attack timers and adds a timer for the transition.
 */
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Platform.Ecs;
using Platform.Engine;
using _Portable._Reference.Gameplay;

namespace Brask.Game.Battle.Bots.Systems;

/// <summary>Switches a wounded bot into rage, once, when its health falls below a share of its maximum.</summary>
public sealed class UpdateRageControlSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly FilteredGroup<GameEntity> _bots;
    readonly List<GameEntity> _buffer = new();

    public UpdateRageControlSystem(SuperContext context)
    {
        _context = context;
        _bots = context.gameContext.GetFilteredGroup(GameMatcher.Character,
            GameMatcher.AllOf(GameMatcher.RageControl, GameMatcher.Health).NoneOf(GameMatcher.Dead, GameMatcher.Stunned, GameMatcher.Enraged));
    }

    public void Execute()
    {
        foreach (var e in _bots.GetEntities(_buffer)) Check(_context, e, Time.Now);
    }

    public static void Check(SuperContext context, GameEntity e, float now)
    {
        var rage = e.rageControl.rageParamsRef;
        // With a maximum of 200 and a share of 0.3 the threshold is 60: health of exactly 60 does
        // nothing, 59 starts the rage.
        if (!(e.health.health < e.health.maxHealth * rage.damageToRage)) return;
        if (rage.rageHPRegenInterval > 0f && rage.rageHPRegenStrength > 0f)
            e.ReplaceRegenHealth(rage.rageHPRegenStrength, rage.rageHPRegenInterval, now);
        // Either of these two changes takes the bot out of the watched group, which keeps the
        // bonuses below from being applied again.
        e.RemoveRageControl();
        e.isEnraged = true;
        if (e.hasBot)
        {
            var attacks = e.bot.config.attacks;
            attacks.AddMultiplierValue(AttackParams.attackBaseDamage, rage.rageDamageBonus);
            attacks.AddMultiplierValue(AttackParams.attackCooldown, rage.rageAttackCooldownBonus);
            attacks.AddMultiplierValue(AttackParams.delayBeforeAttack, rage.delayBeforeAttackCoef);
            attacks.AddMultiplierValue(AttackParams.delayAfterAttack, rage.delayAfterAttackCoef);
        }
        if (e.hasMoveAnimation)
        {
            // Reads the overridden velocity unchecked, so a bot with a move animation must carry
            // that component too. Movement and animation get the same scaled speed, which keeps
            // them in step.
            var speed = e.characterOverriddenVelocity.overiddenVelocity * rage.rageMoveSpeedBonus;
            e.ReplaceCharacterOverriddenVelocity(speed);
            e.moveAnimation.moveAnimation.SetDesiredAnimationVelocity(speed);
        }
        if (e.hasEnragedAnimation) e.enragedAnimation.enragedAnimation.PlayEnraged();
        // These timers were started before the multipliers above changed the delays.
        if (e.hasBotShootDelayTimer) e.RemoveBotShootDelayTimer();
        if (e.hasBotAttackTimer) e.RemoveBotAttackTimer();
        GameplayMethods.AddBotEnrangedTimer(context.gameContext, context.uniqueEntity.serviceLocator.gameService, e, rage.rageTransitionDuration);
    }
}
