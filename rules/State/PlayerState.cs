namespace Brask.Rules.State;

/// <summary>The player's nickname and how often it may still change.</summary>
public class PlayerState
{
    public string? nickName;
    public int nicknameChangesRemaining;
    public int totalNicknameChangeCount;
}
