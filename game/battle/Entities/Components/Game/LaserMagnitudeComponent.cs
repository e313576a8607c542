// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The sway of a bot's aiming laser.</summary>
[Game]
public sealed class LaserMagnitudeComponent : IComponent
{
    public LaserMagnitude magnitude;
}
