namespace Platform.Ecs;

/// <summary>Marks a class as a component: plain data that an entity holds at one index of its context.</summary>
public interface IComponent
{
}
