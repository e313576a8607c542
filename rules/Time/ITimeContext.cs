namespace Brask.Rules.Time;

/// <summary>The rules' clock: the current UTC time, the only time the rules read.</summary>
public interface ITimeContext
{
    DateTime utcTime { get; }

    /// <summary>Makes the next reading look at the device clock again, even within the same frame.</summary>
    void ResetValidTime();
}
