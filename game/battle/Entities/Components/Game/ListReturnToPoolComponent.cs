using Brask.Game.Battle.Loop;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The scene objects an entity must give back to the object pool.</summary>
[Game]
public sealed class ListReturnToPoolComponent : IComponent
{
    public BattleObjectPoolReturnList list;
}
