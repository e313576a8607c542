using Brask.Game.Battle.Loop;

namespace Gameplay.ECS.Components;

/// <summary>
/// Setting and ending the five bot timers. Each names a timer entity (<see cref="TimerEntities"/>); the bot is in
/// the timed state while that entity still has its countdown.
/// </summary>
public static class BotTimers
{
    /// <summary>The timers' indices in the order the bot timer system walks them.</summary>
    public static readonly int[] UpdateOrder =
    {
        GameComponentsLookup.BotShootDelayTimer, GameComponentsLookup.BotAttackTimer, GameComponentsLookup.BotCooldownTimer,
        GameComponentsLookup.BotEnrangedTimer, GameComponentsLookup.BotInvulnerabilityTimer,
    };

    /// <summary>
    /// Starts the timer at <paramref name="timerIndex"/> with <paramref name="seconds"/>. A bot that has it already
    /// keeps its timer entity, whose time left is set again (when the countdown still runs); no second entity is made.
    /// </summary>
    public static void Set(GameContext game, IGameService ids, GameEntity bot, int timerIndex, float seconds)
    {
        if (bot.HasComponent(timerIndex))
        {
            var running = game.GetEntityWithEntityId(TimerOf(bot, timerIndex).timerEntityId);
            if (running is { hasTimer: true }) running.timer.timeLeftSec = seconds;
            return;
        }

        var id = TimerEntities.Create(game, ids, seconds).entityId.id;
        switch (timerIndex)
        {
            case GameComponentsLookup.BotShootDelayTimer: bot.AddBotShootDelayTimer(id); break;
            case GameComponentsLookup.BotAttackTimer: bot.AddBotAttackTimer(id); break;
            case GameComponentsLookup.BotCooldownTimer: bot.AddBotCooldownTimer(id); break;
            case GameComponentsLookup.BotEnrangedTimer: bot.AddBotEnrangedTimer(id); break;
            case GameComponentsLookup.BotInvulnerabilityTimer: bot.AddBotInvulnerabilityTimer(id); break;
            default: throw new ArgumentOutOfRangeException(nameof(timerIndex), timerIndex, "not the index of a bot timer");
        }
    }

    /// <summary>Whether the bot carries the timer at <paramref name="timerIndex"/> and its countdown still runs.</summary>
    public static bool IsRunning(GameContext game, GameEntity bot, int timerIndex) =>
        bot.HasComponent(timerIndex) && TimerEntities.IsRunning(game, TimerOf(bot, timerIndex).timerEntityId);

    /// <summary>
    /// A dodging bot is shielded from damage while its invulnerability timer runs. The damage step asks this on
    /// every path: a timer that only shields on a debug path would make the dodge's invulnerability do nothing.
    /// </summary>
    public static bool IsInvulnerable(GameContext game, GameEntity bot) =>
        IsRunning(game, bot, GameComponentsLookup.BotInvulnerabilityTimer);

    /// <summary>
    /// The bot timer system, once per core pass right after the countdowns: a timer whose entity has lost its
    /// countdown is removed from the bot and its entity marked for deletion; one whose entity is gone is just removed.
    /// </summary>
    public static void EndFinished(GameContext game)
    {
        // One matcher per timer, made once: a matcher made per call built a sorted set every frame.
        var matchers = s_timerMatchers ??= UpdateOrder.Select(i => (Platform.Ecs.IMatcher<GameEntity>)GameMatcher.AllOf(i)).ToArray();
        for (var k = 0; k < UpdateOrder.Length; k++)
        {
            var index = UpdateOrder[k];
            foreach (var bot in game.GetGroup(matchers[k]).GetEntities(s_bots ??= new()))
            {
                var timer = game.GetEntityWithEntityId(TimerOf(bot, index).timerEntityId);
                if (timer is { hasTimer: true }) continue;
                if (timer != null) timer.isToDelete = true;
                bot.RemoveComponent(index);
            }
        }
    }

    static Platform.Ecs.IMatcher<GameEntity>[]? s_timerMatchers;

    // A timer ends every few frames, which changes its group: a snapshot array would be made anew each time. One
    // buffer per thread, as rooms may run side by side on several.
    [ThreadStatic] static List<GameEntity>? s_bots;

    static IBotTimer TimerOf(GameEntity bot, int timerIndex) => (IBotTimer)bot.GetComponent(timerIndex);
}
