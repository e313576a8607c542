/*
 * Gives a HUD entity an engine camera; the class name lacks the usual Component suffix.
 */
using Platform.Ecs;
using Platform.Engine.Rendering;

namespace Gameplay.ECS.Components;

[HUD]
public sealed class WindowsCamera : IComponent
{
    public Camera Camera;
}
