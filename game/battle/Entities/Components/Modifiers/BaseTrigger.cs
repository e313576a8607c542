namespace Gameplay.ECS.Components;

/// <summary>Base of every trigger component; not a component itself.</summary>
public abstract class BaseTrigger
{
}
