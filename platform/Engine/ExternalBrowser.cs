namespace Platform.Engine;

/// <summary>Opens web addresses outside the game; the host sets the platform's opener, tests put their own.</summary>
public static class ExternalBrowser
{
    public static Action<string>? Opener { get; set; }

    public static void Open(string url)
    {
        if (Opener is { } open)
            open(url);
        else
            EngineLog.Warning($"No external browser: \"{url}\" is not opened.");
    }
}
