using Brask.Reference;

namespace Portable.Reference;

/// <summary>
/// The single global configuration: every sub-configuration, the currencies with fixed roles and the global
/// values. Found by its class, never by its id.
/// </summary>
public class GameConfigRef : EntityRef
{
    public InitialRef? initialRef;
    public SystemConfigRef? systemConfigRef;
    public TutorialConfigRef? tutorialConfigRef;
    public CheckEquipmentRef? checkEquipmentConfigRef;
    public CheckTalentsRef? checkTalentsConfigRef;
    public CvaConfigRef? cvaConfig;
    public FundsConfigRef? fundsConfigRef;
    public NotificationConfigRef? notificationsConfigRef;
    public GameplayConfigRef? gameplayConfig;
    public SfxConfigRef? sfxConfig;
    public CurrencyRef? currencyXp;
    public CurrencyRef? currencySc;
    public CurrencyRef? currencyHc;
    public CurrencyRef? currencyTc;
    public CurrencyRef? currencyEnergy;
    public LivesRef? livesRef;
    public BottomBarConfigRef? bottomBarConfig;
    public EquipmentConfigRef? equipmentConfig;
    public MetaExperienceRef? metaProgressExperience;
    public QuestsConfigRef? questsConfigRef;
    public int heartBeatPeriodSecs;
    public float heartBeatProbabilityPercents;
    public string? gaTrapDestroyTapReasonTag;
    public string? gaTrapDestroyCustomerReasonTag;
    public string? gaTrapDestroyExternalReasonTag;
    public string? gaTrapActivatedTag;
    public int badPing;
    public bool enablePalvoAnalytics;
    public string? restrictedChars;
    public string? communityUrl;
    public string? privacyUrl;
    public string? eulaUrl;
    public string? helpdeskUrl;
    public string? licensesUrl;
    public bool canDisplayMmr;
    public string? lidPlayerIdCopied;
    public List<AfkRewardRef>? afkRewards;
    public int maxAfkTimeSec;
    public int bankPendingTimeOut;
    public int bankLoadingTimeoutMils;
    public int bankBuyTimeoutMils;
    public string? metaPoolPresetPath;
    public string? gameplayPoolPresetPath;
    public List<EntityRefId>? skipMissionsForHintOnMissionStart;
    public GenericDialogRef? gameplayConfirmLeaveGenericDialogRef;
    public GenericDialogResultRef? gameplayConfirmLeaveGenericDialogResultRef;
    public GenericDialogRef? resumeUnfinishedGameDialogRef;
    public GenericDialogResultRef? resumeUnfinishedGameDialogResultRef;
    public bool isAimAssistanceEnabledByDefault;

    public override void CacheReference()
    {
        base.CacheReference();
        afkRewards ??= new List<AfkRewardRef>();
    }

    /// <summary>The configuration as the rules take it: the first of its class; fails when the data has none.</summary>
    public static GameConfigRef First(IReference reference) => reference.GetAll<GameConfigRef>().First();

    /// <summary>The configuration as the menus take it: the only one of its class; fails on none and on several.</summary>
    public static GameConfigRef Single(IReference reference) => reference.GetAll<GameConfigRef>().Single();
}
