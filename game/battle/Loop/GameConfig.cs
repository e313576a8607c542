/*
 * Holds the battle's tuning values as plain public fields that other code reads directly. The main
 * constructor copies them one by one from the battle-wide record and the global record, then loads
 * the curve, jump, sound and camera-shake assets through the asset provider. The parameterless
 * constructor leaves just the field initialisers in force, so assets and references are null there
 * and most numbers are zero. A new tuning value needs both a field and a line in the copying
 * constructor; without that line it silently keeps its initial value.
 */
using Portable.Reference;
using Portable.Reference.Gameplay;
using Brask.Reference;
using Brask.Game.Debug.CheatMenu;

namespace Brask.Game.Battle.Loop;

/// <summary>
/// The battle's tuning values, built once per run: copied from the battle-wide settings record "main" and the
/// global game configuration, plus four configuration assets and a few constants. A reference update during the
/// run does not change them.
/// </summary>
public class GameConfig
{
    /// <summary>
    /// The record itself, kept beside the copied values for code that needs more of it. It is null
    /// after the parameterless constructor.
    /// </summary>
    public GameplayCommonRef? reference;
    public string characterFPViewPath = string.Empty;
    public string characterPlayerEntityPath = string.Empty;
    public string envCameraPath = string.Empty;
    public string backCameraPath = string.Empty;
    public string playerCameraPath = string.Empty;
    public string pveBotNavigationPrefab = string.Empty;
    /// <summary>
    /// Not copied from the record: the path is fixed and matches the name under which
    /// ConfigAssetLoader registers "CameraHitOptions". Renaming that asset means changing this
    /// string too.
    /// </summary>
    public string cameraHitConfigPath = "Configs/CameraHitOptions";
    public string bloodFX = string.Empty;
    public string bloodHeadFX = string.Empty;
    public string environmentFX = string.Empty;
    public string environmentRicochetFX = string.Empty;
    public string hitHoleFX = string.Empty;
    public string exploderFX = string.Empty;
    public string exploderCameraShakeFX = string.Empty;
    public string spawnFX = string.Empty;
    public bool enableHitHoleFX;
    /// <summary>
    /// The attributes here and below describe the field for input profiles. The constructor does
    /// not apply their numbers: a record value outside the stated range is copied unchanged.
    /// </summary>
    [InputProfileBool("enableDebugHitFX")] public bool enableDebugHitFX;
    public float maxRunSpeedMultiplier;
    [InputProfileFloat(0, 30, "speed", "Movement")] public float speedForward;
    [InputProfileFloat(0, 1000, "forwardAccel", "Movement")] public float forwardAccel;
    /// <summary>
    /// Braking is kept as a negative number, going by its range of -1000 to 0, while forwardAccel
    /// runs from 0 to 1000. The strafe pair follows the same sign rule.
    /// </summary>
    [InputProfileFloat(-1000, 0, "forwardDeccel", "Movement")] public float forwardDeccel;
    [InputProfileFloat(0, 1000, "strafeAccel", "Movement")] public float strafeAccel;
    [InputProfileFloat(-1000, 0, "strafeDeccel", "Movement")] public float strafeDeccel;
    [InputProfileFloat(0, 3, "sprintIntervalStart", "Movement")] public float sprintIntervalStart;
    [InputProfileFloat(0, 5, "sprintMultiplier", "Movement")] public float sprintMultiplier;
    [InputProfileFloat(0, 10, "sprintDecelerationDuration", "Movement")] public float sprintDecelerationDuration;
    [InputProfileFloat(0, 1, "sprintInputThreshold", "Movement")] public float sprintInputThreshold;
    [InputProfileFloat(-30, 30, "stickToGroundForce")] public float stickToGroundForce;
    [InputProfileFloat(0, 5, "sprintStartedThreshold", "Movement")] public float sprintStartedThreshold;
    /// <summary>
    /// This value and the next two have no counterpart in the copying constructor, so 20, 1000 and
    /// 0.1 hold whichever constructor is used.
    /// </summary>
    [InputProfileFloat(1, 1000, "Min Stick Dispersion", "Crosshair")] public float minStickDispersion = 20f;
    [InputProfileFloat(1, 1000, "Max Stick Dispersion", "Crosshair")] public float maxStickDispersion = 1000f;
    [InputProfileFloat(0.01f, 1, "Hit indicator show time", "Crosshair")] public float hitIndicatorDuraction = 0.1f;
    public bool useSlopeSpeedCorrection;
    public bool enableFOVCorrections;
    public float strafeMultiplier;
    public bool useFallThroughFloorCorrection;
    [InputProfileFloat(0, 3, "X Sensitivity", "TouchPad")] public float pad_Xsensitivity;
    [InputProfileFloat(0, 3, "Y sensitivity", "TouchPad")] public float pad_Ysensitivity;
    [InputProfileFloat(0, 200, "dragThreshold", "TouchPad")] public float dragThreshold;
    [InputProfileFloat(0, 1, "touchPadSmoothingCoef", "TouchPad")] public float touchPadSmoothingCoef;
    [InputProfileFloat(0, 0.2f, "touchSmoothTime", "TouchPad")] public float touchSmoothTime;
    [InputProfileFloat(0, 3, "Sensitivity", "TouchJoystick")] public float joystick_sensitivity;
    [InputProfileFloat(0, 0.2f, "SmoothTime", "TouchJoystick")] public float joystick_smoothTime;
    [InputProfileFloat(0, 100000, "SmoothSpeed", "TouchJoystick")] public float joystick_smoothSpeed;
    [InputProfileFloat(0, 1, "Dead zone", "TouchJoystick")] public float joystick_deadZone;
    public float playDeathDuration;
    public float camera_MinimumX;
    public float camera_MaximumX;
    public float noInputAutoAimTime;
    public float yRotSpeedThreshold;
    public float playerDashTime;
    public float grenadePredictionVelocityCoef;
    public float scopeMoveMultiplier;
    public float antiRecoilDragThreshold;
    public int projectileMaxCharges;
    public float projectileChargeDuration;
    public int dashMaxCharges;
    public float dashChargeDuration;
    public float denominatorByDamage;
    public int nonPlayerCharactersCountLimit;
    public float bossDelay;
    public float bruteBossEnragedHealthPrc;
    public float exploderFmGroundForceOverride;
    /// <summary>
    /// In seconds, and taken from the global record, unlike the values around it.
    /// </summary>
    public int characterLocationHeartbeatInterval;
    /// <summary>
    /// Null after the parameterless constructor, and also when the record names no path for it; the
    /// same goes for jumpConfig. Readers must allow for a missing asset, and for missing curves
    /// inside it, as those are nullable too.
    /// </summary>
    public CurveConfig? curveConfig;
    public JumpConfig? jumpConfig;
    public SoundConfig? soundConfig;
    public CameraShakeConfig? cameraShakeConfig;
    public AimConfigRef? currentAimConfig;
    public bool useDeathDissolve;
    public string deathDissolveMaterialPath = string.Empty;
    public float deathDissolveDelay;
    public float deathDissolveDuration;
    public bool useDecapitation;
    public AbilityTagRef? abilityTagMastery;
    public AbilityTagRef? abilityTagMedic;
    public AbilityTagRef? abilityTagTutorial;
    public CurrencyRef? currencyXp;

    /// <summary>
    /// Must equal ConfigAssetLoader.PathFormat filled with the asset name: "Configs/{0}" with
    /// "SoundConfig" gives this string. The same holds for the camera-shake path below.
    /// </summary>
    public const string SoundConfigPath = "Configs/SoundConfig";
    public const string CameraShakeConfigPath = "Configs/CameraShakeConfig";

    /// <summary>A configuration with every value at its default, for rooms built without reference data.</summary>
    public GameConfig()
    {
    }

    /// <summary>Fails when the record "main" or a global game configuration record is missing.</summary>
    public GameConfig(IReference referenceData, IAssetProvider assetProvider)
    {
        // Looks up the single battle-wide record by its fixed id; nearly all the values below come
        // from it.
        var r = referenceData.Get<GameplayCommonRef>(new EntityRefId(GameplayCommonRef.MainId));
        reference = r;
        // A path missing from the record becomes an empty string here and in the similar lines
        // below, so these fields keep their promise of never being null and readers need to test
        // only for empty.
        characterFPViewPath = r.characterFPViewPath ?? "";
        characterPlayerEntityPath = r.characterPlayerEntityPath ?? "";
        envCameraPath = r.envCameraPath ?? "";
        backCameraPath = r.backCameraPath ?? "";
        playerCameraPath = r.playerCameraPath ?? "";
        pveBotNavigationPrefab = r.pveBotNavigationPrefab ?? "";
        bloodFX = r.bloodFX ?? "";
        bloodHeadFX = r.bloodHeadFX ?? "";
        environmentFX = r.environmentFX ?? "";
        environmentRicochetFX = r.environmentRicochetFX ?? "";
        hitHoleFX = r.hitHoleFX ?? "";
        exploderFX = r.exploderFX ?? "";
        exploderCameraShakeFX = r.exploderCameraShakeFX ?? "";
        spawnFX = r.spawnFX ?? "";
        // Numbers and switches are copied as they stand, with no clamping or default: a zero in
        // the record is a zero in play, even where the field has a range attribute.
        enableHitHoleFX = r.enableHitHoleFX;
        enableDebugHitFX = r.enableDebugHitFX;
        maxRunSpeedMultiplier = r.maxRunSpeedMultiplier;
        speedForward = r.speedForward;
        forwardAccel = r.forwardAccel;
        forwardDeccel = r.forwardDeccel;
        strafeAccel = r.strafeAccel;
        strafeDeccel = r.strafeDeccel;
        sprintIntervalStart = r.sprintIntervalStart;
        sprintMultiplier = r.sprintMultiplier;
        sprintDecelerationDuration = r.sprintDecelerationDuration;
        sprintInputThreshold = r.sprintInputThreshold;
        stickToGroundForce = r.stickToGroundForce;
        sprintStartedThreshold = r.sprintStartedThreshold;
        useSlopeSpeedCorrection = r.useSlopeSpeedCorrection;
        enableFOVCorrections = r.enableFOVCorrections;
        strafeMultiplier = r.strafeMultiplier;
        useFallThroughFloorCorrection = r.useFallThroughFloorCorrection;
        pad_Xsensitivity = r.pad_Xsensitivity;
        pad_Ysensitivity = r.pad_Ysensitivity;
        dragThreshold = r.dragThreshold;
        touchSmoothTime = r.touchSmoothTime;
        touchPadSmoothingCoef = r.touchPadSmoothingCoef;
        joystick_sensitivity = r.joystick_sensitivity;
        joystick_smoothTime = r.joystick_smoothTime;
        joystick_smoothSpeed = r.joystick_smoothSpeed;
        joystick_deadZone = r.joystick_deadZone;
        playDeathDuration = r.playDeathDuration;
        camera_MinimumX = r.camera_MinimumX;
        camera_MaximumX = r.camera_MaximumX;
        noInputAutoAimTime = r.noInputAutoAimTime;
        yRotSpeedThreshold = r.yRotSpeedThreshold;
        playerDashTime = r.playerDashTime;
        grenadePredictionVelocityCoef = r.grenadePredictionVelocityCoef;
        scopeMoveMultiplier = r.scopeMoveMultiplier;
        antiRecoilDragThreshold = r.antiRecoilDragThreshold;
        projectileMaxCharges = r.projectileMaxCharges;
        projectileChargeDuration = r.projectileChargeDuration;
        dashMaxCharges = r.dashMaxCharges;
        dashChargeDuration = r.dashChargeDuration;
        denominatorByDamage = r.denominatorByDamage;
        nonPlayerCharactersCountLimit = r.nonPlayerCharactersCountLimit;
        bossDelay = r.bossDelay;
        bruteBossEnragedHealthPrc = r.bruteBossEnragedHealthPrc;
        exploderFmGroundForceOverride = r.exploderFmGroundForceOverride;

        // The record decides where the curve and jump assets lie, so either path may be empty, and
        // LoadAsset then gives null without asking the provider.
        curveConfig = LoadAsset<CurveConfig>(assetProvider, r.curveConfigPath);
        jumpConfig = LoadAsset<JumpConfig>(assetProvider, r.jumpConfigPath);
        // Sound and camera-shake assets have fixed paths, so there is no empty case to catch and
        // the provider is asked directly. They must be available to the provider before this
        // constructor runs.
        soundConfig = assetProvider.Load<SoundConfig>(SoundConfigPath);
        cameraShakeConfig = assetProvider.Load<CameraShakeConfig>(CameraShakeConfigPath);
        currentAimConfig = r.aimConfig;

        // The first global record is used and further ones are ignored. With none at all, First
        // throws InvalidOperationException, so no half-filled configuration reaches a caller.
        var global = referenceData.GetAll<GameConfigRef>().First();
        characterLocationHeartbeatInterval = global.heartBeatPeriodSecs;

        useDeathDissolve = r.useDeathDissolve;
        deathDissolveMaterialPath = r.deathDissolveMaterialPath ?? "";
        deathDissolveDelay = r.deathDissolveDelay;
        deathDissolveDuration = r.deathDissolveDuration;
        useDecapitation = r.useDecapitation;
        abilityTagMastery = r.abilityTagMastery;
        abilityTagMedic = r.abilityTagMedic;
        abilityTagTutorial = r.abilityTagTutorial;
        // Comes from the global record, while the ability tags just above come from the
        // battle-wide one.
        currencyXp = global.currencyXp;
    }

    /// <summary>
    /// Read-only view of the same field, so it is null in the same case.
    /// </summary>
    public GameplayCommonRef? Reference => reference;

    /// <summary>
    /// Treats a null or empty path as "no such asset" and returns null; any other path goes to the
    /// provider, whose result is passed on unchecked. An empty curveConfigPath therefore leaves
    /// curveConfig null and does not stop construction.
    /// </summary>
    private static T? LoadAsset<T>(IAssetProvider provider, string? path) where T : class =>
        string.IsNullOrEmpty(path) ? null : provider.Load<T>(path);
}
