/*
 * Pins the answer code for nickname changes and the effect on the player. A change either returns
 * None and stores the new name, or returns a refusal and leaves the old one. The order of the
 * checks matters where a name breaks several rules, because only one code comes back.
 */
using Brask.Rules.Player;

namespace Brask.Rules.Tests.Economy;

public class NicknameTests
{
    /// <summary>
    /// The longest accepted name has 15 characters and 16 are refused. Two spaces answer
    /// Whitespaces, and a valid new name with no changes remaining answers AlreadyChanged.
    /// </summary>
    [Theory]
    [InlineData("Newbie", "Player", 1, NicknameChangeError.None)]
    [InlineData("x", "Player", 1, NicknameChangeError.TooShort)]
    [InlineData("Sixteen_chars_xx", "Player", 1, NicknameChangeError.TooLong)]
    [InlineData("Fifteen_chars_x", "Player", 1, NicknameChangeError.None)]
    [InlineData("bad{name}", "Player", 1, NicknameChangeError.ProhibitedSymbols)]
    [InlineData("  ", "Player", 1, NicknameChangeError.Whitespaces)]
    [InlineData("Newbie", "Player", 0, NicknameChangeError.AlreadyChanged)]
    [InlineData("Player", "Player", 1, NicknameChangeError.TheSame)]
    // The current name is refused as the same even when it is too short.
    [InlineData("P", "P", 1, NicknameChangeError.TheSame)]
    // Only the configured characters are refused: control characters are written and read back as they are.
    [InlineData("two\nlines", "Player", 1, NicknameChangeError.None)]
    [InlineData("tab\there", "Player", 1, NicknameChangeError.None)]
    [InlineData("Ünïcødé ok", "Player", 1, NicknameChangeError.None)]
    public void Each_refusal_has_its_code(string name, string current, int changesRemaining, NicknameChangeError expected)
    {
        var (state, reference) = EconomyData.NewPlayer();
        state.player.nickName = current;
        state.player.nicknameChangesRemaining = changesRemaining;
        var rules = EconomyData.Rules(state, reference);
        Assert.Equal(expected, rules.player.ChangeNickname(name));
        // Checks the stored name as well as the code, so a refusal that still wrote the name would
        // be caught.
        Assert.Equal(expected == NicknameChangeError.None ? name : current, state.player.nickName);
    }

    [Fact]
    public void The_rules_never_answer_the_codes_reserved_for_the_server()
    {
        // Words and the player's level are judged by the game server only.
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        foreach (var name in new[] { "badword", "level1", "a", "", "Player", new string('x', 40) })
        {
            var error = rules.player.CheckNicknameChange(name);
            Assert.NotEqual(NicknameChangeError.ProhibitedWords, error);
            Assert.NotEqual(NicknameChangeError.TooLowLevel, error);
        }
        // The number itself is pinned, so reordering or inserting enum members before it fails
        // here.
        Assert.Equal(8, (int)NicknameChangeError.TooLowLevel);
    }
}
