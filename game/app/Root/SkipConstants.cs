namespace Brask.Game.App.Root;

/// <summary>
/// Developer marker files in the persistent-data folder; only their existence counts, tested afresh each time.
/// </summary>
public static class SkipConstants
{
    public const string SkipMaintenance = "skip-maintenance";
    public const string enableLogException = "enable-log-exception";
    public const string XSkipServerMaintenance = "X-Brask-Bypass-Maintenance";

    /// <summary>Set by start-up from the engine host.</summary>
    public static string persistentDataPath { get; set; } = string.Empty;

    /// <summary>Set by start-up from the engine host.</summary>
    public static bool isDevelopmentBuild { get; set; }

    /// <summary>
    /// A release build never bypasses maintenance, whatever files a player drops into the data folder:
    /// the marker and the bypass header it turns on are a development aid only.
    /// </summary>
    public static bool shouldSkipMaintenance => isDevelopmentBuild && IsFileExist(SkipMaintenance);

    public static bool isEnabledExceptionStore => IsFileExist(enableLogException);

    public static bool IsFileExist(string name)
        => persistentDataPath.Length > 0 && File.Exists(Path.Combine(persistentDataPath, name));

    /// <summary>The error text the root exception processor writes while "enable-log-exception" exists.</summary>
    public static Platform.Engine.Storage.DataFile ExceptionText => Platform.Engine.Storage.DataFolder.ExceptionText;

    public static void WriteText(string name, string text)
        => Brask.Core.Files.AtomicFile.WriteAllText(Platform.Engine.Storage.DataFolder.PathOf(name, persistentDataPath), text);
}
