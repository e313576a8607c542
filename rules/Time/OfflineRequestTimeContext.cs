namespace Brask.Rules.Time;

/// <summary>One fixed instant: the clock of one on-device request.</summary>
public sealed class OfflineRequestTimeContext : ITimeContext
{
    private readonly DateTime _utcTimeOfConstruction;

    public OfflineRequestTimeContext(DateTime utcTime) => _utcTimeOfConstruction = utcTime;

    public DateTime utcTime => _utcTimeOfConstruction;

    public void ResetValidTime()
    {
    }
}
