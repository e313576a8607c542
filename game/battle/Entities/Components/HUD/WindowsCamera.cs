// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Platform.Ecs;
using Platform.Engine.Rendering;

namespace Gameplay.ECS.Components;

[HUD]
public sealed class WindowsCamera : IComponent
{
    public Camera Camera;
}
