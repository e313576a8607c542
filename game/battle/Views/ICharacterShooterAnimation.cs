/*
 * Takes aim input as an on/off switch, an aim point and an update call, and offers read-only
 * positions and a muzzle direction for callers to read.
 */
using System.Numerics;

namespace Brask.Game.Battle.Views;

/// <summary>A shooting bot's animation.</summary>
public interface ICharacterShooterAnimation
{
    Vector3 headDummyPosition { get; }
    Vector3 pelvisDummyPosition { get; }
    Vector3 beamPosition { get; }
    Vector3 beamRaycastPosition { get; }
    Vector3 muzzlePosition { get; }
    Vector3 muzzlePositionWithOffset { get; }
    Vector3 muzzleForward { get; }
    void SetAimingControllerEnabled(bool aimingEnabled);
    void SetAimPoint(Vector3 aimPoint);
    void UpdateAimLook();
}
