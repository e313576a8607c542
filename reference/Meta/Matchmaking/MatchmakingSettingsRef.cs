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
    /// (<paramref name="settings"/> in the data's order); nothing for a score above every bracket, so the data's top
    /// bracket must reach as high as any score can go.
    /// </summary>
    public static MatchmakingSettingsRef? ForScore(IEnumerable<MatchmakingSettingsRef> settings, long score)
    {
        MatchmakingSettingsRef? fitting = null;
        foreach (var record in settings)
            if (record.forScore >= score && (fitting == null || record.forScore <= fitting.forScore)) fitting = record;
        return fitting;
    }

    /// <summary>The attempt with that number; attempts are numbered from 1.</summary>
    public MatchmakingAttemptRef GetAttempt(int attemptNumber)
    {
        if (attemptNumber < 1)
            throw new ArgumentOutOfRangeException(nameof(attemptNumber), attemptNumber, "attempts are numbered from 1");
        if (attempts != null)
            foreach (var attempt in attempts)
                if (attempt != null && attempt.attemptNumber == attemptNumber)
                    return attempt;
        throw new KeyNotFoundException($"Matchmaking settings '{id.id}' have no attempt number {attemptNumber}");
    }
}
