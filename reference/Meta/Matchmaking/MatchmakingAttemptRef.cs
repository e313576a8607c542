using Brask.Reference;

namespace Portable.Reference;

/// <summary>One search attempt: the score range around the player's score and its duration bounds in seconds.</summary>
public class MatchmakingAttemptRef : EntityRef
{
    public int attemptNumber;
    public long lowerScoreDelta;
    public long upperScoreDelta;
    public int searchDurationSecondsMin;
    public int searchDurationSecondsMax;
}
