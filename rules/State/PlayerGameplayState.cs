/*
 * Plain data without logic; losesInRowDateTimes starts null despite its type and must be assigned
 * before use.
 */
namespace Brask.Rules.State;

/// <summary>Match statistics and the matchmaking score.</summary>
public class PlayerGameplayState
{
    public long score;
    public long bestScoreEver;
    public int totalWinCount;
    public int matchNum;
    public int totalLoseCount;
    public List<DateTime> losesInRowDateTimes = null!;
    public int winsInRow;
}
