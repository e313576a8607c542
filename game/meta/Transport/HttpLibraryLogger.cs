using Brask.NewTransport;

namespace Brask.Ivra;

/// <summary>The HTTP layer's process-wide logger: its output is switched off in every build, so it writes nothing.</summary>
public sealed class HttpLibraryLogger : IHttpLibraryLogger
{
    public HttpLibraryLogLevel Level { get; set; } = Brask.Game.App.Root.SkipConstants.isDevelopmentBuild ? HttpLibraryLogLevel.Warning : HttpLibraryLogLevel.Error;
    public string FormatVerbose { get; set; } = "[{0}] D [{1}]: {2}";
    public string FormatInfo { get; set; } = "[{0}] I [{1}]: {2}";
    public string FormatWarn { get; set; } = "[{0}] W [{1}]: {2}";
    public string FormatErr { get; set; } = "[{0}] Err [{1}]: {2}";
    public string FormatEx { get; set; } = "[{0}] Ex [{1}]: {2} - Message: {3}  StackTrace: {4}";

    public void Verbose(string division, string verb) { }
    public void Information(string division, string info) { }
    public void Warning(string division, string warn) { }
    public void Error(string division, string err) { }
    public void Exception(string division, string msg, Exception ex) { }

    /// <summary>The local time as its count of 100-nanosecond ticks since the start of year 1, in decimal.</summary>
    public string GetFormattedTime() => DateTime.Now.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
