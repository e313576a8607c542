// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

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
