/*
 * Replaces the attack of the melee pursuit: MakeAttack starts the wind-up, the base class waits in
 * InAttack until the attack timer is gone and then calls DamageTarget, which kills the bot itself
 * with no test of reach or sight.
 */
using Brask.Game.Battle.Loop;

namespace Brask.Game.Battle.Bots.Executors;

/// <summary>The melee pursuit of an exploder: its attack is its own death.</summary>
public sealed class PursuitStrategyExploder : PursuitStrategyMelee
{
    public PursuitStrategyExploder(IMind mind) : base(mind)
    {
    }

    /// <summary>
    /// Called by the base once the target is in range and visible and the cooldown is over. No
    /// facing angle is tested, so the wind-up starts whichever way the bot looks.
    /// </summary>
    protected override void MakeAttack()
    {
        var attacks = mc.config.attacks;
        BotTimerStarts.Attack(_mind, attacks.delayBeforeAttack);
        BotTimerStarts.Cooldown(_mind, attacks.delayBeforeAttack + attacks.delayAfterAttack + attacks.attackCooldown);
        EnterInAttack();
        var bot = mc.botEntity;
        if (bot.hasMeleeAnimation) bot.meleeAnimation.meleeAnimation.PlayMeleeAttack();
        bot.isStunResistant = true;
    }

    protected override void DamageTarget() => GameplayMethods.AutoSuicideCharacter(mc.botEntity, _mind.sc.eventsContext);
}
