/*
 * Starts the bots' timers and drops their targets. Each Add method passes its own component index
 * to BotTimers.Set, which is what tells the timers apart. BotTimerStarts is the shorter way in for
 * bot code that holds a mind: its methods go through Start, which takes the game context, game
 * service and bot entity from that mind and calls the matching Add method.
 */
using Gameplay.ECS;
using Gameplay.ECS.Components;

namespace Brask.Game.Battle.Loop
{
    /// <summary>The bot timers by name: a bot without the timer gets a new timer entity; a running one restarts with the new duration.</summary>
    public static partial class GameplayMethods
    {
        /// <summary>
        /// The index must name the same timer as the method, since nothing else in the call says
        /// which timer is set.
        /// </summary>
        public static void AddBotShootDelayTimer(GameContext game, IGameService gameService, GameEntity bot, float seconds) =>
            BotTimers.Set(game, gameService, bot, GameComponentsLookup.BotShootDelayTimer, seconds);

        public static void AddBotAttackTimer(GameContext game, IGameService gameService, GameEntity bot, float seconds) =>
            BotTimers.Set(game, gameService, bot, GameComponentsLookup.BotAttackTimer, seconds);

        public static void AddBotCooldownTimer(GameContext game, IGameService gameService, GameEntity bot, float seconds) =>
            BotTimers.Set(game, gameService, bot, GameComponentsLookup.BotCooldownTimer, seconds);

        /// <summary>
        /// The spelling "Enranged" follows the component index and is part of the name that callers
        /// use.
        /// </summary>
        public static void AddBotEnrangedTimer(GameContext game, IGameService gameService, GameEntity bot, float seconds) =>
            BotTimers.Set(game, gameService, bot, GameComponentsLookup.BotEnrangedTimer, seconds);

        public static void AddBotInvulnerabilityTimer(GameContext game, IGameService gameService, GameEntity bot, float seconds) =>
            BotTimers.Set(game, gameService, bot, GameComponentsLookup.BotInvulnerabilityTimer, seconds);

        /// <summary>Drops the bot's target; the bot-mind system gives it a fresh one before the next tick.</summary>
        public static void RemoveBotTarget(GameEntity bot)
        {
            // The inner call is the entity's own method, not this one again. The check makes a
            // call for a bot without a target do nothing.
            if (bot.hasBotTarget) bot.RemoveBotTarget();
        }
    }
}

namespace Brask.Game.Battle.Bots
{
    using Brask.Game.Battle.Loop;

    /// <summary>Starting a bot's timers from its mind.</summary>
    public static class BotTimerStarts
    {
        /// <summary>
        /// The Add methods share one signature, so each can be passed as the delegate; a new timer
        /// needs that same parameter order.
        /// </summary>
        static void Start(IMind mind, Action<GameContext, IGameService, GameEntity, float> add, float seconds) =>
            add(mind.sc.gameContext, mind.sc.uniqueEntity.serviceLocator.gameService, mind.mc.botEntity, seconds);

        public static void ShootDelay(IMind mind, float seconds) => Start(mind, GameplayMethods.AddBotShootDelayTimer, seconds);
        public static void Attack(IMind mind, float seconds) => Start(mind, GameplayMethods.AddBotAttackTimer, seconds);
        public static void Cooldown(IMind mind, float seconds) => Start(mind, GameplayMethods.AddBotCooldownTimer, seconds);
        public static void Enraged(IMind mind, float seconds) => Start(mind, GameplayMethods.AddBotEnrangedTimer, seconds);
        public static void Invulnerability(IMind mind, float seconds) => Start(mind, GameplayMethods.AddBotInvulnerabilityTimer, seconds);
    }
}
