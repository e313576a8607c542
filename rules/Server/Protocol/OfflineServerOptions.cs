namespace Brask.Demk.Meta.Protocol;

/// <summary>What the on-device server needs besides its protocol dependencies.</summary>
public sealed class OfflineServerOptions
{
    public OfflineServerOptions(ILocalStorage preferences, string applicationVersion)
    {
        this.preferences = preferences;
        this.applicationVersion = applicationVersion;
    }

    /// <summary>The player preferences (the match search mode lives there).</summary>
    public ILocalStorage preferences { get; }

    /// <summary>The version a new state is stamped with.</summary>
    public string applicationVersion { get; }

    public string buildTag { get; init; } = string.Empty;

    public IServerLog log { get; init; } = NullServerLog.Instance;

    /// <summary>The waits of session start, the time check and the match search.</summary>
    public Func<int, Task> delay { get; init; } = milliseconds => Task.Delay(milliseconds);

    /// <summary>The command table; the full table of this build when absent.</summary>
    public OfflineCommandTable? commands { get; init; }
}
