using Platform.Engine.Animation;

namespace Brask.Game.Battle.Loop;

/// <summary>Keyframed curves of aim, explosions and movement.</summary>
public class CurveConfig
{
    public AnimationCurve? grenadeDistanceDamage;
    public AnimationCurve? magnetXCurve;
    public AnimationCurve? aimHardSnapSensivity;
    public AnimationCurve? targetAdaptiveYCurve;
    public AnimationCurve? joystickPadCurve;
    public AnimationCurve? slideSpeedMultiplierCurve;
}

/// <summary>Jump data per bot type and rage, dodge data per bot type.</summary>
public class JumpConfig
{
    public List<JumpType> jumpTypes = new();
    public List<DodgeType> dodgeTypes = new();
}

public class JumpType
{
    public string botType = "";
    public bool enragedMode;
    public JumpData? jumpData;
}

public class DodgeType
{
    public string botType = "";
    public DodgeData? dodgeData;
}

public class JumpData
{
    public AnimationCurve? startMovementCurveY;
    public AnimationCurve? startMovementCurveXZ;
    public float startDuration;
    public float landingDuration;
    public float g;
}

/// <summary>Sound ids of character, step, hit, level-up and dash sounds.</summary>
public class SoundConfig
{
    public string grenadeThrowSFX = "";
    public string runStepOwnSFX = "";
    public string levelUpSFX = "";
    public string deathSFX = "";
    public string bodyHitSFX = "";
    public string headHitSFX = "";
    public string playerHitSFX = "";
    public string environmentHitSFX = "";
    public string mechanicalHitSFX = "";
    public string dashSFX = "";
    public float runStepDelaySec;
}

/// <summary>Camera-shake presets by id and the strength by distance.</summary>
public class CameraShakeConfig
{
    public List<CameraShakeInfo> shakes = new();
    public AnimationCurve? shakeStrengthByDistance;
}
