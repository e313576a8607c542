using Brask.Game.Debug.CheatMenu;

namespace Brask.Game.Debug;

/// <summary>
/// The battle cheat settings. The battle systems read the flags every frame while the cheats component sits on
/// the singleton entity, which only development builds add; the cheats menu edits them in memory.
/// </summary>
public class CheatConfig
{
    [InputProfileBool("godMode")] public bool godMode;
    [InputProfileBool("turboMovement")] public bool turboMovement;
    public bool turnOffBotsMind;
    [InputProfileBool("oneShotKill")] public bool oneShotKill;
    [InputProfileBool("staticBotsAreImmortal")] public bool staticBotsAreImmortal;
    [InputProfileBool("showManualFireButton")] public bool showManualFireButton;
    [InputProfileBool("disableFire")] public bool disableFire;
    [InputProfileBool("disableCameraHitShake")] public bool disableCameraHitShake;
    [InputProfileBool("enableKillWave")] public bool enableKillWaveButton;
    [InputProfileBool("enableRestartRoom")] public bool enableRestartRoomButon;
    [InputProfileBool("enableDropCountersInfo")] public bool enableDropCountersInfo;
    [InputProfileBool("enableAbilitiesList")] public bool enableAbilitiesList;
    [InputProfileInt(0, 120, "targetFrameRate", methodName = "OnTargetFrameRateChanged", initMethodName = "OnTargetFrameRateInit")] public int targetFrameRate = 30;
    public bool drawPaths;
}
