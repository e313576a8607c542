namespace Brask.Game.Battle.Views;

/// <summary>The first-person camera rig's control: hit reactions and mode switches.</summary>
public interface ICameraController
{
    void SetupPoseController(Cameras.PoseController? poseController);
    void SetEvent(string eventName);
    void SwitchState(string stateName);
    void PlayHit(float angleDegrees);
    void InScope(bool inScope);
    void SetPVEModeMultiplier(float pveModeMultiplier);
}
