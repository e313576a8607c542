using Brask.Reference.Battle;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The last frame in which the character took damage, and its source.</summary>
[Game]
public sealed class LastHitFrameComponent : IComponent
{
    public int frame;
    public DamageSourceType damageSourceType;
}
