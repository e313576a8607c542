// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using System.Numerics;
using Platform.Ecs;
using Portable.Reference.Gameplay.DropCounters;

namespace Gameplay.ECS.Components;

[Events]
public sealed class DropItemEventComponent : IComponent
{
    public uint autoPickUpCharacterId;
    public DropItemRef dropItem;
    public long count;
    public Vector3 position;
}
