namespace Gameplay.ECS.Components;

/// <summary>
/// Base of the triggers that hold for a while after an event: the event starts the timer with the record's first
/// trigger parameter, and the condition ends once the time left is 0 or less. Its fields come after a subclass's own
/// in the generated accessors.
/// </summary>
public abstract class TimedTrigger : BaseTrigger
{
    public bool started;
    public float timeLeft;
}
