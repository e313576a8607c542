/*
 * Carries one dropped item; MedKitSystem reacts only when dropItem is a MedKitItemRef and ignores
 * other kinds.
 */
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
