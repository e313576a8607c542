namespace Brask.Rules.Match;

/// <summary>How a match is found; stored by name.</summary>
public enum MatchmakingFlowMode
{
    PvP = 0,
    Code = 1,
}
