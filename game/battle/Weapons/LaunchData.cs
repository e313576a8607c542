using System.Numerics;
using _Portable._Reference.Gameplay;

namespace Brask.Game.Battle.Weapons;

/// <summary>A planned ballistic launch; <see cref="AttackType.ShootArc"/> makes a spit fly the arc.</summary>
public struct LaunchData
{
    public Vector3 launchPos;
    public Vector3 landingPos;
    public Vector3 elevation;

    /// <summary>Seconds of flight.</summary>
    public float arrivalTime;

    public AttackType attackType;
}
