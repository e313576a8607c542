namespace Platform.Engine.Storage;

/// <summary>
/// The per-user data folder: an explicit path wins, then an environment override, then the platform's
/// data folder ($XDG_DATA_HOME, else ~/.local/share on Linux) under the product name.
/// </summary>
public static class DataFolder
{
    private static string? s_current;

    /// <summary>The folder in use; set by the host at start-up.</summary>
    public static string Current
    {
        get => s_current ?? throw new InvalidOperationException("The data folder has not been chosen yet.");
        set => s_current = Path.GetFullPath(value);
    }

    public static bool IsSet => s_current is not null;

    public static string Resolve(string productName, string? explicitPath, string? overrideVariable, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(explicitPath)) return Path.GetFullPath(explicitPath);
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
}
