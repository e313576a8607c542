namespace Brask.Game.Battle.Loop;

/// <summary>
/// The battle configuration given to a room. The curve settings, the aim record and the camera-shake presets come
/// with the battle loop.
/// </summary>
public class GameConfig
{
    public float playDeathDuration;
    public float playerDashTime;
    public float noInputAutoAimTime;
    public float speedForward;
    public float strafeMultiplier;
    public bool useDeathDissolve;
    public string deathDissolveMaterialPath = string.Empty;
    public float deathDissolveDelay;
    public float deathDissolveDuration;
    public bool useDecapitation;
    public int projectileMaxCharges;
    public int dashMaxCharges;
    public float projectileChargeDuration;
    public float dashChargeDuration;
    public float grenadePredictionVelocityCoef;
    public string exploderCameraShakeFX = string.Empty;
    public float exploderFmGroundForceOverride;
}
