/*
 * Keeps cheat settings and debug helpers together in the Singleton context.
 */
using Brask.Game.Debug;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Singleton]
public sealed class CheatsComponent : IComponent
{
    public CheatConfig cheatConfig;
    public GameplayDebugHelpers gameplayDebugHelpers;
}
