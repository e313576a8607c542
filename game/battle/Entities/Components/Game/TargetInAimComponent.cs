using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>How long a target has been under the crosshair.</summary>
[Game]
public sealed class TargetInAimComponent : IComponent
{
    public float timeInAim;
    public float timeHidden;
    public bool wasHidden;
    public float timeNoInput;
}
