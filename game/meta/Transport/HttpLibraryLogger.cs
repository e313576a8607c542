namespace Brask.Game.Meta.Transport;

/// <summary>The HTTP client's process-wide logger; it discards every message.</summary>
public sealed class HttpLibraryLogger
{
    public enum Level
    {
        Warning,
        Error,
    }

    public HttpLibraryLogger(bool developmentBuild)
    {
        level = developmentBuild ? Level.Warning : Level.Error;
    }

    public static HttpLibraryLogger? installed { get; private set; }

    public Level level { get; }

    public void Install() => installed = this;

    public void Log(Level messageLevel, string message)
    {
    }
}
