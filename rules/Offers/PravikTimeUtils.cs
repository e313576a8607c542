using Brask.Rules.Time;

namespace Brask.Rules.Offers;

public static class PravikTimeUtils
{
    /// <summary>The span in whole milliseconds.</summary>
    public static long MillisecondsOfTimespan(ITimeOperations timeOperations, TimeSpan span) =>
        timeOperations.MillisecondsOfUnixEpoch(timeOperations.Add(timeOperations.FromMillisecondsOfUnixEpoch(0), span));

    /// <summary>Strictly after the start and strictly before the finish.</summary>
    public static bool CheckInBounds(ITimeOperations timeOperations, DateTime start, DateTime finish, DateTime time) =>
        time.Ticks > start.Ticks && time.Ticks < finish.Ticks;
}
