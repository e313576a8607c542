using Brask.Reference;

namespace Portable.Reference;

/// <summary>The search settings of one bracket of matchmaking scores, up to <see cref="forScore"/>.</summary>
public class MatchmakingSettingsRef : EntityRef
{
    public long forScore;
    public IList<MatchmakingAttemptRef>? attempts;
    public int delayAwaitingBotsMin;
    public int delayAwaitingBotsMax;
    public int uiSwitchDelay;
    public int uiSearchDurationRandomMin;
    public int uiSearchDurationRandomMax;

    /// <summary>
    /// The bracket for a score: the smallest <see cref="forScore"/> not below it, the last such record on a tie
    /// (<paramref name="settings"/> in the data's order); a score above every bracket has none and fails the lookup.
    /// </summary>
    public static MatchmakingSettingsRef ForScore(IEnumerable<MatchmakingSettingsRef> settings, long score) =>
        settings.OrderByDescending(record => record.forScore).Last(record => record.forScore >= score);

    /// <summary>The first attempt with that number; attempts are numbered from 1, and a number no attempt has fails the lookup.</summary>
    public MatchmakingAttemptRef GetAttempt(int attemptNumber)
    {
        if (attemptNumber < 1) throw new ArgumentOutOfRangeException(null, "attempts are numbered from 1");
        return attempts!.First(attempt => attempt.attemptNumber == attemptNumber);
    }
}
