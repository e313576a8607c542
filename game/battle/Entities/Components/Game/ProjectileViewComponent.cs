using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The visible model of a thrown projectile.</summary>
[Game]
public sealed class ProjectileViewComponent : IComponent
{
    public ProjectileView projectileView;
}
