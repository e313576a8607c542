/*
 * Gathers battle-wide settings in one flat record: resource paths, movement and input numbers,
 * charge limits, interface texts and links to other records. It holds no logic beyond one preset
 * in the constructor, so the other fields stay 0, false or null until stored values are read. The
 * record in use is found by the id in MainId. Linked records are shared instances, so changing one
 * through this record changes it for its other holders too.
 */
using Brask.Reference;
using Portable.Reference.Gameplay;

namespace Portable.Reference;

/// <summary>The battle-wide settings; the battle uses the record "main".</summary>
public class GameplayCommonRef : EntityRef
{
    public GameplayCommonRef()
    {
        // A bool starts false in C#, so without this line an instance that has read no stored
        // value would have bullet holes off.
        enableHitHoleFX = true;
    }

    public string? characterFPViewPath;
    public string? characterFPWeaponViewPath;
    public string? characterPlayerEntityPath;
    public string? envCameraPath;
    public string? backCameraPath;
    public string? playerCameraPath;
    public string? pveBotNavigationPrefab;
    public string? curveConfigPath;
    public string? jumpConfigPath;
    public string? bloodFX;
    public string? bloodHeadFX;
    public string? environmentFX;
    public string? environmentRicochetFX;
    public string? hitHoleFX;
    public string? exploderFX;
    public string? exploderCameraShakeFX;
    public string? spawnFX;

    /// <summary>Switches bullet holes on; true until a stored value is read.</summary>
    public bool enableHitHoleFX;

    public bool enableDebugHitFX;
    public float maxRunSpeedMultiplier;
    public float speedForward;
    public float forwardAccel;
    public float forwardDeccel;
    public float strafeAccel;
    public float strafeDeccel;
    public float sprintIntervalStart;
    public float sprintMultiplier;
    public float sprintDecelerationDuration;
    public float sprintInputThreshold;
    public float stickToGroundForce;
    public float sprintStartedThreshold;
    public bool useSlopeSpeedCorrection;
    public bool enableFOVCorrections;
    public float strafeMultiplier;
    public bool useFallThroughFloorCorrection;
    public float playerDashTime;
    public float pad_Xsensitivity;
    public float pad_Ysensitivity;
    public float dragThreshold;
    public float touchPadSmoothingCoef;
    public float touchSmoothTime;
    public float joystick_sensitivity;
    public float joystick_smoothTime;
    public float joystick_smoothSpeed;
    public float joystick_deadZone;
    public float playDeathDuration;
    public float camera_MinimumX;
    public float camera_MaximumX;
    public float noInputAutoAimTime;
    public float yRotSpeedThreshold;
    public float grenadePredictionVelocityCoef;
    public float scopeMoveMultiplier;
    public float antiRecoilDragThreshold;
    public AimConfigRef? aimConfig;
    /// <summary>
    /// The charge limits here and in dashMaxCharges are whole numbers, like the parameters
    /// BuffSetup reads for GrenadeCharges and DashCharges, where a stored 1.9 counts as 1.
    /// </summary>
    public int projectileMaxCharges;
    public float projectileChargeDuration;
    public int dashMaxCharges;
    public float dashChargeDuration;
    public float denominatorByDamage;
    public float allAttackForDebugInit;
    public int nonPlayerCharactersCountLimit;
    public float bossDelay;
    public float bruteBossEnragedHealthPrc;
    public float exploderFmGroundForceOverride;
    /// <summary>
    /// A direct link that may be null, unlike the effect of a Burning buff, which BuffSetup looks
    /// up by id and which must exist.
    /// </summary>
    public EffectOverTimeRef? baseEffectOfTime;
    public string? damageCriticalText;
    public string? damageHeadshotText;
    public string? damageHeadshotCriticalText;
    public string? damageInstantKillText;
    public string? selectAbilityDialogCaption;
    public string? missionResultCaptionWin;
    public string? missionResultCaptionLoose;
    public string? missionResultStage;
    public string? missionResultMax;
    public string? missionResultNewBest;
    public string? missionResultRegion;
    public string? missionResultTapToContinue;
    public string? missionResultTakeRewards;
    public string? missionResultLevelCaption;
    public string? stageIntroCaption;
    public string? stageClearedCaption;
    public string? stageClearedText;
    public string? medicDialogCaption;
    public AbilityRef? medicHealAbility;
    /// <summary>
    /// May be null as well as empty, so a reader has to handle both.
    /// </summary>
    public List<RoomRef>? afterTutorialRooms;
    /// <summary>
    /// AbilityRules.HasAnyTag compares tags as records, not as texts, so a tag linked here matches
    /// an ability only if that ability lists the same record. A null tag is skipped there and
    /// matches nothing.
    /// </summary>
    public AbilityTagRef? abilityTagMastery;
    public AbilityTagRef? abilityTagMedic;
    public AbilityTagRef? abilityTagTutorial;
    public bool useDeathDissolve;
    public string? deathDissolveMaterialPath;
    public float deathDissolveDelay;
    public float deathDissolveDuration;
    public bool useDecapitation;

    /// <summary>
    /// The compiler copies a const into each assembly that uses it, so a new value needs those
    /// assemblies rebuilt as well as the stored record's id changed.
    /// </summary>
    public const string MainId = "main";
}
