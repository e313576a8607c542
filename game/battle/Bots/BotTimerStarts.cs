using Gameplay.ECS;
using Gameplay.ECS.Components;

namespace Brask.Game.Battle.Bots;

/// <summary>Starting a bot's timers from its mind (a running one restarts with the new duration).</summary>
public static class BotTimerStarts
{
    public static void Start(IMind mind, int timerIndex, float seconds) =>
        BotTimers.Set(mind.sc.gameContext, mind.sc.uniqueEntity.serviceLocator.gameService, mind.mc.botEntity, timerIndex, seconds);

    public static void ShootDelay(IMind mind, float seconds) => Start(mind, GameComponentsLookup.BotShootDelayTimer, seconds);
    public static void Attack(IMind mind, float seconds) => Start(mind, GameComponentsLookup.BotAttackTimer, seconds);
    public static void Cooldown(IMind mind, float seconds) => Start(mind, GameComponentsLookup.BotCooldownTimer, seconds);
    public static void Enraged(IMind mind, float seconds) => Start(mind, GameComponentsLookup.BotEnrangedTimer, seconds);
    public static void Invulnerability(IMind mind, float seconds) => Start(mind, GameComponentsLookup.BotInvulnerabilityTimer, seconds);
}
