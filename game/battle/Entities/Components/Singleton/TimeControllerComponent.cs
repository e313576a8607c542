// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Brask.Game.Battle.Level;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Singleton]
public sealed class TimeControllerComponent : IComponent
{
    public ITimeController timeController;
}
