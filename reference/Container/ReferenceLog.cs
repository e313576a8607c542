using System.Diagnostics;

namespace Brask.Reference;

/// <summary>
/// Where the container writer reports; this project sees no engine, so the host points these at its log.
/// Defaults go to the trace listeners.
/// </summary>
public static class ReferenceLog
{
    public static Action<string> Info { get; set; } = message => Trace.TraceInformation(message);

    public static Action<string> Error { get; set; } = message => Trace.TraceError(message);
}
