using Brask.Reference.Battle;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>A chance of grenades when the buff starts; an empty grenade id means the owner's own.</summary>
[Modifiers]
public sealed class GrenadeSpawnOnBuffComponent : IComponent
{
    public int numberGrenades;
    public float chance;
    public SpawnPositionType sourcePosition;
    public string grenadeId;
}
