using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The sway of a bot's aiming laser.</summary>
[Game]
public sealed class LaserMagnitudeComponent : IComponent
{
    public LaserMagnitude magnitude;
}
