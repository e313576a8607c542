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
        if (_aimingController is null) return;
        _aimingController.SetupAimTransform(_aimingTransform);
        _aimingController.SetupAltAimTransform(_aimingAltTransform);
    }

    public Vector3 headDummyPosition => _headDummy?.Position ?? Transform.Position;
    public Vector3 pelvisDummyPosition => _pelvisDummy?.Position ?? Transform.Position;
    public Vector3 beamPosition => _beamBone?.Position ?? muzzlePosition;
    public Vector3 muzzlePosition => _muzzleBone?.Position ?? Transform.Position;
    public Vector3 beamRaycastPosition => muzzlePosition;
    public Vector3 muzzlePositionWithOffset => muzzlePosition;
    public Vector3 muzzleForward => _muzzleBone?.Forward ?? Transform.Forward;

    public void SetAimingControllerEnabled(bool aimingEnabled) => _aimingController?.SetAimingEnabled(aimingEnabled);

    public void SetAimPoint(Vector3 aimPoint)
    {
        if (_aimingController is not null) _aimingController._aimPoint = aimPoint;
    }

    public void UpdateAimLook() => _aimingController?.UpdateAimLook();
}
