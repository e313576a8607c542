// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using System.Numerics;
using Brask.Game.Battle.Entities.Pending;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Events]
public sealed class DropItemEventComponent : IComponent
{
    public uint autoPickUpCharacterId;
    public DropItemRef dropItem;
    public long count;
    public Vector3 position;
}
