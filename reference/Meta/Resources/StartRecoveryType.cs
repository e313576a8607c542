namespace Portable.Reference;

/// <summary>From which moment a resource recovers while no recovery time is recorded for the player.</summary>
public enum StartRecoveryType
{
    OnCreation = 0,
    OnTutorialFinished = 1,
    ClaimMaxFirstTime = 2,
}
