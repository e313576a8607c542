namespace Brask.Rules.Match;

/// <summary>The game server's side of the client events: each event calls the operation of its own kind.</summary>
public interface IClientEventReporter
{
    void reportMatchAborted(MatchAbortedEvent clientEvent);
    void reportMatchEnded(MatchEndedEvent clientEvent);
    void reportMatchStarting(MatchStartingEvent clientEvent);
}

/// <summary>An event a client reports to the game server.</summary>
public abstract class ClientEvent : IPolymorphicSerialization
{
    public virtual void ReportEvent(IClientEventReporter reporter)
    {
    }
}

public abstract class MatchEvent : ClientEvent
{
    public string? region;
}

public class MatchStartingEvent : MatchEvent
{
    public override void ReportEvent(IClientEventReporter reporter) => reporter.reportMatchStarting(this);
}

public class MatchEndedEvent : MatchEvent
{
    public override void ReportEvent(IClientEventReporter reporter) => reporter.reportMatchEnded(this);
}

public class MatchAbortedEvent : MatchEvent
{
    public string? reason;
    public AbortReason code;
    public string? gameplayAddress;

    public override void ReportEvent(IClientEventReporter reporter) => reporter.reportMatchAborted(this);
}
