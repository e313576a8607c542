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
}
