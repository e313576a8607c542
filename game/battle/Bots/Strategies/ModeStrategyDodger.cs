/*
 * Extends the melee strategy with a sideways dodge that is tested before each step. CheckDodge
 * starts one only during a pursuit, after a recent weapon hit, with the cooldown over and a free
 * path to one side. It then stops the child executors and attaches a dodging component to the bot;
 * while that component exists the melee step is skipped, and once it is gone the strategy returns
 * to Idle.
 */
using Gameplay.ECS;
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Reference.Battle;
using Platform.Engine.Navigation;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Bots.Strategies;

/// <summary>A melee bot that side-steps a weapon hit while it pursues, when the way to one side is free.</summary>
public sealed class ModeStrategyDodger : ModeStrategyMelee
{
    public ModeStrategyDodger(IMind mind) : base(mind)
    {
    }

    public override void Reset() => StartIdle();

    public override void Execute()
    {
        if (CheckDodge()) return;
        Step();
    }

    /// <summary>True while a dodge runs or when one starts this frame.</summary>
    bool CheckDodge()
    {
        var bot = mc.botEntity;
        if (bot.hasDodging) return true;
        // The component is gone but the state still says Dodge, so the dodge has ended. Returning
        // false lets the melee step run in this same frame.
        if (state == State.Dodge)
        {
            state = State.Idle;
            return false;
        }
        if (state != State.Pursuit || mc.isFiring || !bot.hasLastHitFrame) return false;
        var hit = bot.lastHitFrame;
        // Accepts a hit from this frame or the one before: a hit in frame 100 counts in 100 and
        // 101, not in 102.
        if (hit.frame + 1 < mc.frame || hit.damageSourceType != DamageSourceType.Weapon) return false;
        var parameters = mc.config.attacks.First<DodgeParamsRef>();
        var dodgeData = FindDodgeData();
        if (parameters is null || dodgeData is null) return false;
        // The cooldown runs from the start of the last dodge: one begun at 10 with a cooldown of 3
        // blocks another until 13.
        if (bot.hasLastDodgeTime && mc.now < bot.lastDodgeTime.timeStart + parameters.cooldown) return false;

        var dodgeRight = BotRandom.Value(mind) >= 0.5f;
        var tran = mc.ownTran;
        var forward = tran.TransformDirection(bot.characterVelocity.localVelocityDir);
        forward.Y = 0f;
        // Carries the current movement direction, flattened to the ground, through the dodge in
        // proportion to its duration.
        forward *= parameters.duration;
        var targetRight = TargetRight();
        var p = tran.Position;
        var sideways = targetRight * parameters.distance * (dodgeRight ? 1f : -1f);
        // The random side is tried first, then the other; with both blocked there is no dodge and
        // no cooldown is spent.
        if (!IsFree(p, p + forward + sideways, parameters.distance))
        {
            dodgeRight = !dodgeRight;
            sideways = targetRight * parameters.distance * (dodgeRight ? 1f : -1f);
            if (!IsFree(p, p + forward + sideways, parameters.distance)) return false;
        }

        bot.AddDodging(p, sideways, forward, 0f, dodgeData, parameters);
        bot.ReplaceLastDodgeTime(mc.now);
        BotTimerStarts.Invulnerability(mind, parameters.invulnerabilityDuration);
        if (bot.hasDodgeAnimation) bot.dodgeAnimation.dodgeAnimation.PlayDodge(!dodgeRight, parameters.duration);
        mind.StopAllChildren(this);
        state = State.Dodge;
        return true;
    }

    /// <summary>
    /// Matches the bot type by its name as text, so the configured string must equal the enum name
    /// exactly; null means this type does not dodge.
    /// </summary>
    DodgeData? FindDodgeData()
    {
        var jump = mind.sc.uniqueEntity.serviceLocator.config.jumpConfig;
        var type = mc.pveBotType.ToString();
        foreach (var entry in jump!.dodgeTypes)
            if (entry.botType == type) return entry.dodgeData;
        return null;
    }

    /// <summary>
    /// The sides are the target's, not the bot's: when the two face each other, the target's right
    /// is the bot's left.
    /// </summary>
    Vector3 TargetRight() => mind.sc.gameContext.GetEntityWithCharacter(mc.target!.targetId)!.transform.transform.Right;

    static bool IsFree(Vector3 from, Vector3 to, float distance)
    {
        // A navigation ray that hits something means the mesh ends before the goal, so the side
        // counts as blocked.
        if (NavMesh.Raycast(from, to, out _, NavMesh.AllAreas)) return false;
        return !Platform.Engine.Physics.Physics.Raycast(from, Vector3.Normalize(to - from), distance, LayerConsts.MoveMask | LayerConsts.PlayerMask);
    }

    public override string GetDbgStr() => "PvE(Dodger) [" + state + "]";
}
