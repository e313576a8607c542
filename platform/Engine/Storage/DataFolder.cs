namespace Platform.Engine.Storage;

/// <summary>
/// The owner of the per-user data folder. Game and tools take the folder and every file path in it from here:
/// each file has one writer, listed in <see cref="Files"/>, and writes go through <see cref="Brask.Core.Files.AtomicFile"/>.
/// The folder is chosen by an explicit path, then an environment override, then the platform's data folder
/// ($XDG_DATA_HOME, else ~/.local/share on Linux) under the product name.
/// </summary>
public static class DataFolder
{
    public const string ProductName = "Brask";

    /// <summary>Points the data folder elsewhere (tests, tools, a second profile).</summary>
    public const string EnvironmentVariable = "BRASK_DATA_DIR";

    /// <summary>A save or preferences file larger than this is refused before it is read.</summary>
    public const long MaxFileLength = 64L * 1024 * 1024;

    private static string? s_current;

    // The whole list is this one table, so every process sees every file whichever of their writers it has loaded.
    // The writers' own name constants are checked against it by the tests.

    /// <summary>Held for a whole session by the process that uses the folder; see <see cref="DataFolderLock"/>.</summary>
    public static readonly DataFile Lock = new("data.lock", "the process that holds the data folder (game or tool)", false);

    public static readonly DataFile Preferences = new(PreferencesStore.FileName, "player preferences (PreferencesStore)", false);

    /// <summary>The on-device saves, one per player id, and the damaged ones set aside beside them.</summary>
    public static readonly DataFile Saves = new("offlineGameState_v10_", "the on-device save (OfflineSaveStorage)", true);

    /// <summary>The commands of an online session that lost its game server, kept for the player's next session.</summary>
    public static readonly DataFile UnsentCommands = new("unsent_commands.json", "the commands a lost game server never answered (UnsentCommands)", false);

    /// <summary>The kept commands' lines that could not be read, set aside so that the others are still posted.</summary>
    public static readonly DataFile UnreadableUnsentCommands = new("unsent_commands_unreadable.json", "the kept commands that could not be read (UnsentCommands)", false);

    /// <summary>Shared by its writers, so the files inside are named by them.</summary>
    public static readonly DataFile Cache = new("cache",
        "the shared cache folder: the log file (EngineLogging), the local event log (CSVAnalyticsLogger), the download locks and entity-tag cache (content delivery)", false);

    public static readonly DataFile Bundles = new("AssetsBundles", "downloaded catalogues and bundles (AssetManager, cleaned by CleanupLocalFiles)", false);

    /// <summary>Read at start-up when present; the player or a developer writes it, the game never does.</summary>
    public static readonly DataFile LoggingSettings = new("loggingSettings.xml", "the player (logging settings override, read only)", false);

    public static readonly DataFile ExceptionText = new("exception.txt", "the root exception processor (enable-log-exception)", false);

    /// <summary>Every file of the data folder and its one writer.</summary>
    public static IReadOnlyList<DataFile> Files { get; } = [Lock, Preferences, Saves, UnsentCommands, UnreadableUnsentCommands, Cache, Bundles, LoggingSettings, ExceptionText];

    /// <summary>The declaration that covers a file name, or nothing for a file no writer owns.</summary>
    public static DataFile? Owner(string fileName) =>
        Files.FirstOrDefault(f => f.Name == fileName || (f.IsPrefix && fileName.StartsWith(f.Name, StringComparison.Ordinal)));

    /// <summary>The folder in use; set by the host at start-up.</summary>
    public static string Current
    {
        get => s_current ?? throw new InvalidOperationException("The data folder has not been chosen yet.");
        set => s_current = Path.GetFullPath(value);
    }

    public static bool IsSet => s_current is not null;

    /// <summary>The path of a plain file name inside <paramref name="folder"/> (the current folder when none is given).</summary>
    public static string PathOf(string fileName, string? folder = null)
    {
        CheckName(fileName);
        return Path.Combine(folder ?? Current, fileName);
    }

    public static string PathOf(DataFile file, string? folder = null) => PathOf(file.Name, folder);

    /// <summary>
    /// Chooses the folder. An explicit path that is empty or blank is refused: it is a mistake on the command
    /// line, and quietly falling back to the default folder would touch the player's own data.
    /// </summary>
    public static string Resolve(string? explicitPath, Func<string, string?>? environment = null) =>
        Resolve(ProductName, explicitPath, EnvironmentVariable, environment);

    public static string Resolve(string productName, string? explicitPath, string? overrideVariable, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (explicitPath is not null)
        {
            if (string.IsNullOrWhiteSpace(explicitPath)) throw new ArgumentException("The data folder must be a folder path, not an empty text", nameof(explicitPath));
            return Path.GetFullPath(explicitPath);
        }
        if (overrideVariable is not null && environment(overrideVariable) is { Length: > 0 } fromEnv) return Path.GetFullPath(fromEnv);
        var baseDir = environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(baseDir) || !Path.IsPathRooted(baseDir))
        {
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            baseDir = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
                ? Path.Combine(home, ".local", "share")
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        return Path.Combine(baseDir, productName);
    }

    /// <summary>
    /// Creates the folder when needed, takes its lock (waiting at most <paramref name="wait"/> for another
    /// process to let go) and makes it current. Dispose the result at the end of the session.
    /// </summary>
    public static DataFolderLock Open(string folder, TimeSpan wait)
    {
        var full = Path.GetFullPath(folder);
        Directory.CreateDirectory(full);
        var held = DataFolderLock.Acquire(full, wait);
        Current = full;
        return held;
    }

    private static void CheckName(string name)
    {
        if (string.IsNullOrEmpty(name) || name != Path.GetFileName(name) || name is "." or "..")
            throw new ArgumentException($"\"{name}\" is not a plain file name inside the data folder", nameof(name));
    }
}

/// <summary>A file of the data folder (or a family of files sharing a prefix) and the one part of the system that writes it.</summary>
public sealed record DataFile(string Name, string Writer, bool IsPrefix);
