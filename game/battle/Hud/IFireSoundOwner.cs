namespace Brask.Game.Battle.Hud;

/// <summary>
/// What the fire loop needs of the first-person weapon holder: start and stop the looping shot sound and tell
/// whether its weapon logic is reloading. A holder without it keeps the loop's state silently.
/// </summary>
public interface IFireSoundOwner
{
    bool IsInReloadLogicState { get; }
    void PlayShotSFX(out bool isPistol);
    void StopShotSFX(string weaponId, bool isPistol);
}
