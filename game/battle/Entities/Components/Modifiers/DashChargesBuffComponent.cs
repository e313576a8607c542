using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>More dash charges while the buff lasts.</summary>
[Modifiers]
public sealed class DashChargesBuffComponent : IComponent
{
    public int charges;
}
