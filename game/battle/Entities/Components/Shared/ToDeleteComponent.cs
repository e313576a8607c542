using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The entity is to be destroyed by the delete feature at the end of the pass.</summary>
[Game, Events, Modifiers, HUD, Singleton, Effects]
public sealed class ToDeleteComponent : IComponent
{
}
