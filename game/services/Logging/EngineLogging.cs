using Platform.Engine;
using Platform.Engine.Storage;

namespace Brask.Game.Services.Logging;

/// <summary>
/// Configures logging once at application load: the file and engine-log outputs, the console off, and the first
/// settings found among the override file in the data folder, the resource "Conf/loggingSettings" and the defaults.
/// </summary>
public static class EngineLogging
{
    public const string LOG_HANDLER_GROUP_ENGINE_LOG = "Engine log";
    public const string LOG_HANDLER_GROUP_DEFAULT_FILE = "log.txt";
    public const string LOG_HANDLER_GROUP_ON_SCREEN_LOG = "OnScreenLog";
    public const string LOGGING_SETTINGS_RESOURCE_NAME = "Conf/loggingSettings";
    public const string LOGGING_SETTINGS_RESOURCE_FILE_PATH = "content/sound/Conf/loggingSettings.xml";
    public const string LOGGING_SETTINGS_OVERRIDE_FILE_PATH = "loggingSettings.xml";
    public const string ASSERTION_ENABLED = "ASSERTION_ENABLED";
    public const string ENGINE_LOG_CAPTURE_ENABLED = "ENGINE_LOG_CAPTURE_ENABLED";
    public const string CONSOLE_OUT_CAPTURE_ENABLED = "CONSOLE_OUT_CAPTURE_ENABLED";
    public const string CONSOLE_ERROR_CAPTURE_ENABLED = "CONSOLE_ERROR_CAPTURE_ENABLED";
    public const string UNHANDLED_EXCEPTION_CAPTURE_ENABLED = "UNHANDLED_EXCEPTION_CAPTURE_ENABLED";
    public const string UNOBSERVED_TASK_EXCEPTION_CAPTURE_ENABLED = "UNOBSERVED_TASK_EXCEPTION_CAPTURE_ENABLED";
    public const string ON_SCREEN_LOG_ENABLED = "ON_SCREEN_LOG_ENABLED";

    private static bool _isInitializedCore;
    private static bool _isInitializedPlayer;

    public static ILogHandler? defaultLogHandlerFile { get; set; }

    public static ILogHandler? defaultLogHandlerEngineLog { get; set; }

    /// <summary>The platform name that prefixes desktop file names.</summary>
    public const string PlatformName = "linux";

    public static LoggingSettings defaultSettings => new()
    {
        formatSettings = new Dictionary<string, FormatSettings?>
        {
            [Logging.LOG_HANDLER_GROUP_CONSOLE] = new() { addTimeStamp = true, addLevel = true, addLoggerName = true, addCallerFile = true, addCallerLineNumber = true },
            [LOG_HANDLER_GROUP_ENGINE_LOG] = new() { addTimeStamp = true, addLoggerName = true, addCallerFile = true, addCallerLineNumber = true },
            [LOG_HANDLER_GROUP_DEFAULT_FILE] = new()
            {
                addTimeStamp = true, addDateToTimeStamp = true, addLevel = true, addLoggerName = true, addContext = true,
                addCallerMemberName = true, addCallerFile = true, addCallerLineNumber = true, addStackTrace = true,
            },
            [LOG_HANDLER_GROUP_ON_SCREEN_LOG] = new()
            {
                addTimeStamp = true, addLevel = true, addLoggerName = true, addCallerMemberName = true, addCallerFile = true,
                addCallerLineNumber = true, addStackTrace = true,
            },
        },
        loggerSettings = new Dictionary<string, LoggerSettings?>
        {
            [Logging.ROOT_LOGGER] = new()
            {
                captureStackTrace = LoggerCaptureStackTrace.DontCapture,
                logLevels = new Dictionary<string, LogLevel>
                {
                    [Logging.LOG_HANDLER_GROUP_CONSOLE] = LogLevel.Warn,
                    [LOG_HANDLER_GROUP_ENGINE_LOG] = LogLevel.Warn,
                    [LOG_HANDLER_GROUP_DEFAULT_FILE] = LogLevel.Warn,
                    [LOG_HANDLER_GROUP_ON_SCREEN_LOG] = LogLevel.Warn,
                },
            },
        },
    };

    /// <summary>The engine's entry at application load.</summary>
    public static void Init() => InitPlayer();

    private static void InitPlayer()
    {
        if (_isInitializedPlayer) return;
        InitCore(DataFolder.IsSet ? DataFolder.Current : null);
        EngineLogListener.Start();
        _isInitializedPlayer = true;
    }

    /// <summary>The data folder's shared cache folder: logs, the local event log and content delivery's cache files.</summary>
    public static DataFile CacheFiles => DataFolder.Cache;

    /// <summary>Read at start-up when present; the player or a developer writes it, the game never does.</summary>
    public static DataFile OverrideSettings => DataFolder.LoggingSettings;

    /// <summary>The cache folder of the data folder (the system temporary folder before one is chosen).</summary>
    public static string CacheFolder => DataFolder.IsSet ? DataFolder.PathOf(CacheFiles) : Path.Combine(Path.GetTempPath(), "Brask");

    /// <summary>The file name in the cache folder, prefixed with the platform name on the desktop.</summary>
    public static string GetLogFilePath(string fileName) => Path.Combine(CacheFolder, PlatformName + "-" + fileName);

    /// <summary>Configures the facility from the given persistent folder (none: no override file).</summary>
    public static void InitCore(string? persistentFolder, Func<string, TextAsset?>? loadResource = null)
    {
        if (_isInitializedCore) return;
        Logging.Init();
        try { Directory.CreateDirectory(CacheFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Exception(e); }
        defaultLogHandlerFile = new LogHandlerFile(GetLogFilePath(LOG_HANDLER_GROUP_DEFAULT_FILE));
        defaultLogHandlerEngineLog = new LogHandlerEngineLog();
        Logging.control.SetSettings(LoadSettings(persistentFolder, loadResource ?? (p => Resources.Load<TextAsset>(p))));
        Logging.control.SetLogHandler(Logging.LOG_HANDLER_GROUP_CONSOLE, null);
        Logging.control.SetLogHandler(LOG_HANDLER_GROUP_ENGINE_LOG, defaultLogHandlerEngineLog);
        Logging.control.SetLogHandler(LOG_HANDLER_GROUP_DEFAULT_FILE, defaultLogHandlerFile);
        _isInitializedCore = true;
    }

    /// <summary>The override file, else the packaged resource, else the defaults; a broken source is reported and skipped.</summary>
    public static LoggingSettings LoadSettings(string? persistentFolder, Func<string, TextAsset?> loadResource)
    {
        LoggingSettings? settings = null;
        if (persistentFolder is not null)
        {
            var path = Path.Combine(persistentFolder, LOGGING_SETTINGS_OVERRIDE_FILE_PATH);
            if (File.Exists(path))
            {
                try { settings = LoggingSettingsSerialization.LoadFromFile(path); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
        }
        if (settings is null)
        {
            try
            {
                if (loadResource(LOGGING_SETTINGS_RESOURCE_NAME) is { } asset)
                {
                    using var ms = new MemoryStream(asset.Bytes);
                    settings = LoggingSettingsSerialization.Deserialize(ms);
                }
            }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        return settings ?? defaultSettings;
    }

    /// <summary>Forgets the start-up so tests can run it again.</summary>
    internal static void ResetForTests()
    {
        (defaultLogHandlerFile as IDisposable)?.Dispose();
        _isInitializedCore = _isInitializedPlayer = false;
    }
}
