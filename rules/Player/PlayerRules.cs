/*
 * Reads and changes the player's nickname in the game state. ChangeNickname runs the same check
 * that callers can use beforehand, and writes only if no error comes back. The rules object keeps
 * no copy of the player, so each call sees the current game state.
 */
using Brask.Rules.RuleSet;

namespace Brask.Rules.Player;

public interface IPlayerRules
{
    string? GetNickname();
    int GetNicknameChangesRemaining();
    NicknameChangeError CheckNicknameChange(string newName);
    NicknameChangeError ChangeNickname(string newName);
    PlayerProfile GetProfile();
    int GetTotalNicknameChangeCount();
}

/// <summary>The nickname, its change rules and the public profile.</summary>
public sealed class PlayerRules : IPlayerRules
{
    public const int NICKNAME_LENGTH_MIN = 2;
    public const int NICKNAME_LENGTH_MAX = 15;

    private readonly IPlayRules _rules;

    public PlayerRules(IPlayRules rules) => _rules = rules;

    public string? GetNickname() => _rules.gameState.player.nickName;

    public int GetNicknameChangesRemaining() => _rules.gameState.player.nicknameChangesRemaining;

    public int GetTotalNicknameChangeCount() => _rules.gameState.player.totalNicknameChangeCount;

    /// <summary>The first reason that applies wins.</summary>
    public NicknameChangeError CheckNicknameChange(string newName)
    {
        // The name must not be null, as its length is read. The comparison is ordinal, so a change
        // of case counts as a new name.
        var player = _rules.gameState.player;
        if (player.nicknameChangesRemaining < 1) return NicknameChangeError.AlreadyChanged;
        if (string.Equals(newName, player.nickName, StringComparison.Ordinal)) return NicknameChangeError.TheSame;
        if (newName.Length < NICKNAME_LENGTH_MIN) return NicknameChangeError.TooShort;
        if (newName.Length > NICKNAME_LENGTH_MAX) return NicknameChangeError.TooLong;
        // Length is tested first: one space is TooShort, two are Whitespaces. Trimming serves this
        // test alone; outer spaces count towards the length and are stored.
        if (newName.Trim().Length == 0) return NicknameChangeError.Whitespaces;
        var restricted = _rules.configRef.restrictedChars;
        if (!string.IsNullOrEmpty(restricted) && newName.IndexOfAny(restricted.ToCharArray()) >= 0) return NicknameChangeError.ProhibitedSymbols;
        return NicknameChangeError.None;
    }

    /// <summary>The first change is free: the remaining count drops only once a change has been made.</summary>
    public NicknameChangeError ChangeNickname(string newName)
    {
        var error = CheckNicknameChange(newName);
        if (error != NicknameChangeError.None) return error;
        var player = _rules.gameState.player;
        player.nickName = newName;
        // Must run before the total is raised, or the first change would cost one too. Starting
        // with 1 remaining and a total of 0, the first change leaves 1, the second leaves 0, and a
        // third is refused as AlreadyChanged.
        if (player.totalNicknameChangeCount > 0) player.nicknameChangesRemaining--;
        player.totalNicknameChangeCount++;
        return NicknameChangeError.None;
    }

    public PlayerProfile GetProfile()
    {
        var profile = new PlayerProfile();
        FillProfile(profile);
        return profile;
    }

    public void FillProfile(PlayerProfile profile) => profile.nickname = GetNickname();
}
