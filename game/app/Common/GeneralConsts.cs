/*
 * Gathers fixed names, keys, paths, sizes and rates in one class without methods, so that code
 * using the same asset or preference agrees on its spelling. A const is copied into the calling
 * assembly at compile time, so callers built separately need a rebuild after a change; a static
 * readonly field is read at run time. Paths containing {0} are string.Format patterns. The two kit
 * secrets are the values taken from the environment instead of the code.
 */
using System.Numerics;

namespace Common;

/// <summary>Constants shared by the battle, the meta screens and start-up.</summary>
public static class GeneralConsts
{
    public const string GAME_CONFIG_ID = "main";
    public const string DIAGNOSTICS_GAMELIFT = "GameLift";
    public const string DIAGNOSTICS_CRASHLYTICS = "Crashlytics";
    public const string DIAGNOSTICS_MESSAGEBOX = "MessageBox";
    public const string DIAGNOSTICS_LOGTXT = "log.txt";

    public static readonly string palvoAppId = "756";

    // Kit secrets are settings of the build, never text in the code.
    public static readonly string palvoSecretKey = Environment.GetEnvironmentVariable("BRASK_PALVO_SECRET") ?? "";
    /// <summary>
    /// Read once, when the class is initialized, so a variable changed later in the process has no
    /// effect; an unset one gives an empty string, not null.
    /// </summary>
    public static readonly string tessikSupportSecretKey = Environment.GetEnvironmentVariable("BRASK_TESSIK_SUPPORT_SECRET") ?? "";

    public static readonly string ABTestingContentMapKeyPrefix = "resourceMap_";
    public static readonly string ABTestingLocalizationMapKeyPrefix = "localizationMap_";
    public static readonly string assetBundlesFolder = "AssetBundles";
    public static readonly string contentMapName = "content_map";
    public static readonly string localizationMapName = "localization_map";
    public static readonly string tutorialAssetsTag = "TUTORIAL";
    public static readonly string localizationStreamingAssetsTag = "LOCALIZATION";
    public static readonly string contentStreamingAssetsTag = "BAKED";

    /// <summary>
    /// GameplaySave writes, reads and deletes the run under this one key. After a rename, a run
    /// stored under the old key is no longer found and Load returns null.
    /// </summary>
    public const string UNFINISHED_SAVE_PLAYER_PREFS_KEY = "UnfinishedSave";
    public const string LOCALIZATION_ASSET_DIR = "Assets/Localization/Assets";
    public const string LOCALIZATION_FONT_ASSET_DIR = "Assets/Localization/FontAssets";
    /// <summary>
    /// Spells out LOCALIZATION_ASSET_DIR again instead of building on it, so a move of that folder
    /// must be made in both.
    /// </summary>
    public const string LOCALIZATION_MAP_FULLNAME = "Assets/Localization/Assets/LocaleMap.asset";
    public const string SOUNDMANAGER_CONFIGURATION_PATH = "Conf/SoundManager/Config";

    /// <summary>Templates are built in code and registered without a file extension.</summary>
    public const string TEMPLATE_EXT = "";
    public const string VFX_DIR = "VFXs/";
    /// <summary>
    /// TEMPLATE_EXT is joined in at compile time, which works only while it is a const. The folder
    /// is repeated from VFX_DIR, so the two must change together.
    /// </summary>
    public const string VFX_PATH = "VFXs/{0}" + TEMPLATE_EXT;
    public const string SFX_DIR = "Assets/Content/SFX/";
    public const string QUALITY_SETTINGS_PATH = "Config/qualitySettings";
    public const string CHEAT_CONFIG_PATH = "Config/CheatConfig";
    /// <summary>
    /// The pattern adds the extension itself, so pass a bare name: "coin" gives
    /// "Assets/Content/Icons/coin.png".
    /// </summary>
    public const string PNG_ICONS_PATH = "Assets/Content/Icons/{0}.png";
    public const string LEVEL_CONFIG_PATH = "LevelGenerator/Conf/{0}";
    public const string WEAPONS_DIR = "Weapons/";
    public const string WEAPONS_PATH = "Weapons/{0}";
    public const string PROJECTILE_DUMMY = "Weapons/Rocket/Dummy";
    public const string WEAPON_STATS_CONFIG_DIR = "Configs/Weapons/";
    public const string WEAPON_STATS_CONFIG_PATH = "Configs/Weapons/{0}";
    /// <summary>
    /// Not just WEAPON_STATS_CONFIG_PATH with a root and an extension: it also has an "animation"
    /// folder before the name, so one path cannot be derived from the other by adding a prefix.
    /// </summary>
    public const string WEAPON_STATS_CONFIG_ASSET_PATH = "Assets/Content/Resources/Configs/Weapons/animation/{0}.asset";
    public const string BOTS_DIR = "Characters/";
    public const string LOW_SUFFIX = "_Low";
    public const string LOCALIZATION_MAPPING_PATH = "Assets/Localization/LocalizationMapping.asset";
    public const string PROFANITY_MAPPING_PATH = "Assets/Content/ProfanityFilter/ProfanityFilterList.txt";
    public const string MAIN_FONT_ASSET_PATH = "European";
    public const string DEFAULT_BUTTON_CLICK_SFX = "MainTap";

    // The platform the build's partner settings were made for; nothing on the desktop branches on them.
    public static readonly string platformPostfix = "android";
    public static readonly string partnerPlatform = "android";
    public static readonly bool partnerIsSamsung = false;

    public const int RT_META_CACHE_SIZE = 2048;
    public const int RT_GAME_CACHE_SIZE = 512;
    public const int RT_META_CACHE_CAPACITY = 16;
    public const int RT_GAME_CACHE_CAPACITY = 1;
    /// <summary>
    /// Together with the next value this gives a 512 by 256 icon, twice as wide as high; changing
    /// one alone changes the proportions.
    /// </summary>
    public const int RT_ICON_SIZE_X = 512;
    public const int RT_ICON_SIZE_Y = 256;
    public const string RxMvvmDLCTemplatesDir = "Assets/Content/UI/Views/DLC/";
    public const string qualitySettingsPrefId = "qualitySettings";
    public const int targetFPS30 = 30;
    public const int targetFPS60 = 60;
    /// <summary>
    /// A literal of its own, not a reference to targetFPS60, so editing that constant leaves the
    /// default at 60.
    /// </summary>
    public const int targetFPSDefault = 60;
    public const int targetServerFPSDefault = 30;
    public const string targetFrameRatePrefId = "targetFrameRate";
    public const string localePrefId = "localeId";
    public const string AXIS_TOUCHPOSX_NAME = "TouchPosX";
    public const string AXIS_TOUCHPOSY_NAME = "TouchPosY";
    public const string RECOIL_CAPSULE_TAG = "RecoilCapsule";

    /// <summary>
    /// A struct cannot be const, hence static readonly; the components are x, y and z in that
    /// order.
    /// </summary>
    public static readonly Vector3 throwStartCameraOffset = new(-0.1f, 0.15f, 0.5f);
    public static readonly float MIN_CAMERA_NEAR_PLANE = 0.07f;
    public static readonly float FX_DESTROY_DELAY_DURATION = 5f;
    /// <summary>
    /// Multiply a percentage by this to get a fraction: 25 becomes about 0.25.
    /// </summary>
    public static readonly float PercentToCoef = 0.01f;

    public const string TUTORIAL_NAVIGATION_LINE_PATH = "Gameplay/Tutorial/NavigationLine";
    public const string TUTORIAL_MARKER_PATH = "Gameplay/Tutorial/TutorialMarker";
    public const string TUTORIAL_ARROW_PATH = "Gameplay/Tutorial/TutorialArrow";
    public const string LASER_LINE_PATH = "Gameplay/LaserLine/LaserLineView";
    public const string LASER_FLARE_PATH = "Gameplay/LaserLine/LaserFlareView";
}
