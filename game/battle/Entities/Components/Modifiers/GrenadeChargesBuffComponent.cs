using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>More grenade charges while the buff lasts.</summary>
[Modifiers]
public sealed class GrenadeChargesBuffComponent : IComponent
{
    public int charges;
}
