/*
 * Checks how a nickname is validated and how many changes a player gets, with a new state for each
 * test case so that no count carries over.
 */
using Brask.Rules.Player;
using Brask.Rules.Tests.Support;
using Portable.Reference;

namespace Brask.Rules.Tests.Player;

public class PlayerRulesTests
{
    private static Brask.Rules.RuleSet.PlayRules Fresh()
    {
        var reference = TestData.Standard();
        return RuleFixture.Over(RuleFixture.NewState(reference), reference);
    }

    /// <summary>
    /// The limits show at the edges: one character is too short and sixteen are too many. "Player"
    /// is the name a new state already has.
    /// </summary>
    [Theory]
    [InlineData("A", NicknameChangeError.TooShort)]
    [InlineData("Sixteen_chars_xx", NicknameChangeError.TooLong)]
    [InlineData("  ", NicknameChangeError.Whitespaces)]
    [InlineData("Player", NicknameChangeError.TheSame)]
    [InlineData("bad<name", NicknameChangeError.ProhibitedSymbols)]
    [InlineData("Good Name", NicknameChangeError.None)]
    public void Nickname_checks(string name, NicknameChangeError expected) => Assert.Equal(expected, Fresh().player.CheckNicknameChange(name));

    /// <summary>
    /// The comparison with the current name has to come before the length check, or "P" would be
    /// reported as too short.
    /// </summary>
    [Fact]
    public void The_same_name_wins_even_when_too_short()
    {
        var rules = Fresh();
        rules.gameState.player.nickName = "P";
        Assert.Equal(NicknameChangeError.TheSame, rules.player.CheckNicknameChange("P"));
    }

    /// <summary>
    /// The first change still leaves one remaining and the second uses it up. The refused third
    /// leaves the name at "Second".
    /// </summary>
    [Fact]
    public void The_first_change_is_free_and_the_third_is_refused()
    {
        var rules = Fresh();
        Assert.Equal(NicknameChangeError.None, rules.player.ChangeNickname("First"));
        Assert.Equal((1, 1), (rules.player.GetNicknameChangesRemaining(), rules.player.GetTotalNicknameChangeCount()));
        Assert.Equal(NicknameChangeError.None, rules.player.ChangeNickname("Second"));
        Assert.Equal((0, 2), (rules.player.GetNicknameChangesRemaining(), rules.player.GetTotalNicknameChangeCount()));
        Assert.Equal(NicknameChangeError.AlreadyChanged, rules.player.ChangeNickname("Third"));
        Assert.Equal("Second", rules.player.GetProfile().nickname);
    }
}
