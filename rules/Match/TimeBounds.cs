/*
 * Holds the three times that bound an offer, with a copy constructor whose result can be changed
 * without affecting the source.
 */
namespace Brask.Rules.Match;

/// <summary>The time window of an offer.</summary>
public class TimeBounds
{
    public DateTime startBound;
    public DateTime endBound;
    public DateTime endTime;

    public TimeBounds()
    {
    }

    public TimeBounds(TimeBounds other)
    {
        startBound = other.startBound;
        endBound = other.endBound;
        endTime = other.endTime;
    }

    /// <summary>
    /// DateTime equality compares ticks and ignores the kind, so a local and a UTC value with equal
    /// ticks match.
    /// </summary>
    public bool Same(TimeBounds other) => startBound == other.startBound && endBound == other.endBound && endTime == other.endTime;

    public override string ToString() => "(start=" + startBound + ",end=" + endBound + ",endTime=" + endTime + ")";
}
