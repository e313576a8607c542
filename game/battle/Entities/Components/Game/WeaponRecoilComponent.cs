/*
 * Recoil state that persists between updates. Recoil and pitch each have a current angle, a target
 * angle, a speed and a limit flag, and the two additive rotations are stored separately for X and
 * Y.
 */
using System.Numerics;
using Brask.Game.Battle.Weapons;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

/// <summary>The weapon recoil of the player's character.</summary>
[Game]
public sealed class WeaponRecoilComponent : IComponent
{
    public Quaternion recoilAdditiveRotX;
    public Quaternion recoilAdditiveRotY;
    public float currentRecoilAngle;
    public float recoilTargetAngle;
    public float recoilSpeed;
    public float currentPitchAngle;
    public float pitchTargetAngle;
    public float pitchSpeed;
    public float recoilShootDuration;
    public float recoilDecayAngle;
    public bool recoilLimitReached;
    public bool pitchLimitReached;
    public RecoilState state;
    public float startTime;
    public int recoilCount;
    /// <summary>
    /// Ties the recoil state to one weapon by its id.
    /// </summary>
    public string weaponId;
}
