/*
 * Gathers one frame's movement, look, firing and reload commands as plain data, separate from the
 * code that carries them out.
 */
using System.Numerics;
using Brask.Game.Battle.Weapons;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The commands that drive a character this frame.</summary>
[Game]
public sealed class CommandInputComponent : IComponent
{
    public Vector3 move;
    public Vector3 lookAt;
    public float yRotation;
    public float xCamRotation;
    public bool isFiring;
    public bool hadDrag;
    public ReloadWeaponType reloadWeapon;
}
