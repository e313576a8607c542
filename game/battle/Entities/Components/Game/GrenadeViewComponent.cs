using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The projectile's view when it is a grenade view.</summary>
[Game]
public sealed class GrenadeViewComponent : IComponent
{
    public GrenadeView grenadeView;
}
