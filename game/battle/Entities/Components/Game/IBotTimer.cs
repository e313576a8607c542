namespace Gameplay.ECS.Components;

/// <summary>
/// A bot timer does not count itself: it names a timer entity of the Game context whose countdown measures it, and
/// the bot is in the timed state while that entity still has its countdown.
/// </summary>
public interface IBotTimer
{
    uint timerEntityId { get; }
}
