// The generated Add and Replace accessors fill every field; a component constructor sets nothing.
#pragma warning disable CS8618

using Brask.Game.Battle.Loop;
using Platform.Ecs;
using Platform.Engine.Physics;

namespace Gameplay.ECS.Components;

/// <summary>The physical body that moves a character.</summary>
[Game]
public sealed class CharacterControllerComponent : IComponent
{
    public CharacterController controller;
    public CharacterControllerFixer? fixer;
    public CharacterEntityController? entityController;
    public bool isReadyToMove;
}
