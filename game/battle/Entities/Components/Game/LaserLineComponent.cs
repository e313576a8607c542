using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The aiming laser of a bot; lastUpdate is a frame number.</summary>
[Game]
public sealed class LaserLineComponent : IComponent
{
    public ILaserLine laserLine;
    public ILaserFlare laserFlare;
    public AIConsts.LaserMode mode;
    public int lastUpdate;
}
