/*
 * Gathers the player's camera, view, weapon and dummy interfaces with the engine transform and
 * scene object, so systems reach the whole first-person presentation through one component on the
 * entity.
 */
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Weapons;
using Platform.Ecs;
using Platform.Engine;

namespace Gameplay.ECS.Components;

/// <summary>The player's first-person presentation.</summary>
[Game]
public sealed class FirstPersonViewComponent : IComponent
{
    public IFirstPersonCameraView firstPersonCameraView;
    public IFirstPersonView firstPersonView;
    public IWeaponDummiesProvider weaponDummiesProvider;
    public IDummiesProvider dummiesProvider;
    public ICameraController cameraController;
    public IFirstPersonWeaponViewOwner firstPersonWeaponViewOwner;
    public Transform transform;
    public SceneObject gameObject;
}
