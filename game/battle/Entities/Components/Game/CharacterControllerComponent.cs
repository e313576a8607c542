/*
 * Groups the engine controller that moves a character with two helpers and a readiness flag.
 */
using Brask.Game.Battle.Loop;
using Platform.Ecs;
using Platform.Engine.Physics;

namespace Gameplay.ECS.Components;

/// <summary>The physical body that moves a character.</summary>
[Game]
public sealed class CharacterControllerComponent : IComponent
{
    public CharacterController controller;
    /// <summary>
    /// Either helper may be null, so check each one on its own before use.
    /// </summary>
    public CharacterControllerFixer? fixer;
    public CharacterEntityController? entityController;
    public bool isReadyToMove;
}
