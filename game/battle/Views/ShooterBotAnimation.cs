/*
 * Gives other code the current positions of a shooting bot's bones and passes aiming on to its
 * aiming controller. Create hands the controller its two aim transforms once the base class has
 * done its own setup. After that, SetAimPoint only stores a point on the controller, and
 * UpdateAimLook is the separate call that tells it to update the look. The bones and the
 * controller must be assigned on the model before they are used.
 */
using System.Numerics;
using Platform.Engine;

namespace Brask.Game.Battle.Views;

/// <summary>A shooting bot's model: its dummies and muzzle for aim and beam, and its aiming controller.</summary>
public class ShooterBotAnimation : PveBotAnimation, ICharacterShooterAnimation
{
    public Transform? _headDummy;
    public Transform? _pelvisDummy;
    public Transform? _muzzleBone;
    public Transform? _beamBone;
    public BotAnimationAimingController? _aimingController;
    public Transform? _aimingTransform;
    public Transform? _aimingAltTransform;

    protected override void Create()
    {
        base.Create();
        _aimingController!.SetupAimTransform(_aimingTransform);
        _aimingController.SetupAltAimTransform(_aimingAltTransform);
    }

    public Vector3 headDummyPosition => _headDummy!.Position;
    public Vector3 pelvisDummyPosition => _pelvisDummy!.Position;
    public Vector3 beamPosition => _beamBone!.Position;
    public Vector3 muzzlePosition => _muzzleBone!.Position;
    public Vector3 beamRaycastPosition => muzzlePosition;
    public Vector3 muzzlePositionWithOffset => muzzlePosition;
    public Vector3 muzzleForward => _muzzleBone!.Forward;

    public void SetAimingControllerEnabled(bool aimingEnabled) => _aimingController!.SetAimingEnabled(aimingEnabled);

    public void SetAimPoint(Vector3 aimPoint)
    {
        _aimingController!._aimPoint = aimPoint;
    }

    public void UpdateAimLook() => _aimingController!.UpdateAimLook();
}
