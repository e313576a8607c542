using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots;
using Utils;

namespace Gameplay.ECS.Components;

/// <summary>
/// What each live bot with a mind perceives of the player, kept in its <see cref="BotTargetComponent"/> once per
/// core pass, just before the bot's own mind runs. The bot moves by a position sampled every few seconds and attacks a position
/// sampled at every pass, except that a dash of the player blinds both for the bot's reaction delay.
/// </summary>
public static class BotTargetSensing
{
    /// <summary>The one living player, or null when there is none or more than one.</summary>
    public static GameEntity? FindPlayer(GameContext game)
    {
        var players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.ActiveCharacter)).GetEntities();
        return players.Length == 1 && !players[0].isDead ? players[0] : null;
    }

    /// <summary>Updates what one bot senses of the player (null: no player, so no target).</summary>
    public static void UpdateBot(GameEntity bot, GameEntity? player, float now, IRandomHelper random)
    {
        if (player == null)
        {
            if (bot.hasBotTarget) bot.RemoveBotTarget();
            return;
        }

        var config = bot.hasBot ? bot.bot.config : null;
        var position = player.transform.transform.Position;
        var (moveOffset, attackOffset) = Offsets(bot);
        if (!bot.hasBotTarget)
        {
            bot.AddBotTarget(player.character.id, position + moveOffset, position + attackOffset, position,
                now + MoveDelay(config, random), null, false);
            return;
        }

        // Changed in place: nobody is told about a new sample.
        var target = bot.botTarget;
        target.realPosition = position;
        if (player.hasDash && !target.targetIsDashing)
        {
            var reaction = config?.dashReactionDelay ?? 0f;
            target.targetIsDashing = true;
            target.nextMoveSensorCheck = MathF.Max(target.nextMoveSensorCheck, now + reaction);
            target.nextAttackSensorCheck = now + reaction;
        }
        else if (!player.hasDash && target.targetIsDashing)
        {
            target.targetIsDashing = false;
        }

        if (target.nextAttackSensorCheck is not { } attackCheck || now >= attackCheck)
        {
            target.attackSensorPosition = target.realPosition + attackOffset;
            target.nextAttackSensorCheck = null;
        }
        if (now >= target.nextMoveSensorCheck)
        {
            target.nextMoveSensorCheck = now + MoveDelay(config, random);
            target.moveSensorPosition = target.realPosition + moveOffset;
        }
    }

    // Flying bots sense the player higher up: they fly to a point above it and aim at its body.
    static (Vector3 move, Vector3 attack) Offsets(GameEntity bot) =>
        bot.hasPveBotCharacter && bot.pveBotCharacter.pveBotType is BotType.FlyerRanged or BotType.FlyingMenace
            ? (AIConsts.FLY_OFFSET_UP, AIConsts.BODY_OFFSET_UP)
            : (Vector3.Zero, Vector3.Zero);

    static float MoveDelay(PveBotConfiguration? config, IRandomHelper random) =>
        config == null ? 0f : random.GetRange(config.moveDelayMin, config.moveDelayMax);
}
