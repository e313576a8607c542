using Brask.Reference.Battle;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A lightning chain when the buff starts.</summary>
[Modifiers]
public sealed class ChainLightningBuffComponent : IComponent
{
    public float damageCoef;
    public float stunDuration;
    public float radius;
    public int count;
    public SpawnPositionType sourcePosition;
}
