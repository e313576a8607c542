using Brask.Game.Battle.Loop;

namespace Gameplay.ECS.Components;

/// <summary>
/// Countdowns as entities of their own: an entity id and a <see cref="TimerComponent"/>. Owners keep the id and
/// take the missing countdown as expiry.
/// </summary>
public static class TimerEntities
{
    /// <summary>A new timer entity with the next entity id and <paramref name="seconds"/> left.</summary>
    public static GameEntity Create(GameContext game, IGameService ids, float seconds)
    {
        var timer = game.CreateEntity();
        timer.AddEntityId(ids.GetNewEntityId());
        timer.AddTimer(seconds);
        return timer;
    }

    /// <summary>Whether the timer entity with that id still has its countdown.</summary>
    public static bool IsRunning(GameContext game, uint timerEntityId) =>
        game.GetEntityWithEntityId(timerEntityId) is { hasTimer: true };

    /// <summary>
    /// One frame of every countdown: the time left drops by <paramref name="deltaTime"/>, and a countdown that would
    /// drop below 0 is removed, so one with exactly the frame time left stays at 0 for one more frame.
    /// </summary>
    public static void CountDown(GameContext game, float deltaTime)
    {
        foreach (var timer in game.GetGroup(GameMatcher.Timer).GetEntities())
        {
            var left = timer.timer.timeLeftSec - deltaTime;
            if (left < 0) timer.RemoveTimer();
            else timer.ReplaceTimer(left);
        }
    }
}
