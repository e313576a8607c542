/*
 * Holds aim-assistance settings as plain mutable fields with no logic or range checks, so whatever
 * reads them gets the stored values as they are.
 */
using Brask.Reference;

namespace Portable.Reference.Gameplay;

/// <summary>Tuning of the player's aim assistance.</summary>
public class AimConfigRef : EntityRef
{
    public bool useAutoAimOnBodyOnly;

    /// <summary>Degrees.</summary>
    public float targetAdaptiveAngleMax;

    /// <summary>
    /// Without an initialiser, this and the four coefficients after it start at 0, not at a neutral
    /// 1.
    /// </summary>
    public float targetAdaptiveYSpeedCoef;
    public float capsuleMagnetCoefX;
    public float capsuleMagnetCoefY;
    public float bodyMagnetCoefX;
    public float bodyMagnetCoefY;

    /// <summary>Seconds.</summary>
    public float autoAimTimeStart;

    public float aimDistance;
    public float headOffset;
    public bool hardSnapIsOn;

    /// <summary>Seconds.</summary>
    public float aimHardSnapTime;

    /// <summary>Seconds.</summary>
    public float aimHardSnapRotateTime;

    /// <summary>Seconds.</summary>
    public float aimHardSnapDelay;

    /// <summary>Seconds.</summary>
    public float aimMaxHiddenTime;
}
