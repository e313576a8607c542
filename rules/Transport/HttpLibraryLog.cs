namespace Brask.NewTransport;

/// <summary>The HTTP layer's log levels, in order.</summary>
public enum HttpLibraryLogLevel
{
    All = 0,
    Information = 1,
    Warning = 2,
    Error = 3,
    Exception = 4,
    None = 5,
}

/// <summary>The logger the HTTP layer writes its own messages to.</summary>
public interface IHttpLibraryLogger
{
    HttpLibraryLogLevel Level { get; set; }
    string FormatVerbose { get; set; }
    string FormatInfo { get; set; }
    string FormatWarn { get; set; }
    string FormatErr { get; set; }
    string FormatEx { get; set; }
    void Verbose(string division, string verb);
    void Information(string division, string info);
    void Warning(string division, string warn);
    void Error(string division, string err);
    void Exception(string division, string msg, Exception ex);
}

/// <summary>The HTTP layer's process-wide settings: the logger the application installs at boot.</summary>
public static class HttpLibrary
{
    public static IHttpLibraryLogger? logger { get; set; }
}
