using Brask.Rules.Player;

namespace Brask.Rules.Tests.Economy;

public class NicknameTests
{
    [Theory]
    [InlineData("Newbie", 1, NicknameChangeError.None)]
    [InlineData("x", 1, NicknameChangeError.TooShort)]
    [InlineData("Sixteen_chars_xx", 1, NicknameChangeError.TooLong)]
    [InlineData("bad{name}", 1, NicknameChangeError.ProhibitedSymbols)]
    [InlineData("   ", 1, NicknameChangeError.Whitespaces)]
    [InlineData("Newbie", 0, NicknameChangeError.AlreadyChanged)]
    [InlineData("Player", 1, NicknameChangeError.TheSame)]
    // Control characters would break the save, the log and every message that shows the name.
    [InlineData("two\nlines", 1, NicknameChangeError.ProhibitedSymbols)]
    [InlineData("nul\0name", 1, NicknameChangeError.ProhibitedSymbols)]
    [InlineData("\u001b[31mred", 1, NicknameChangeError.ProhibitedSymbols)]
    [InlineData("tab\there", 1, NicknameChangeError.ProhibitedSymbols)]
    [InlineData("Ünïcødé ok", 1, NicknameChangeError.None)]
    public void Each_refusal_has_its_code(string name, int changesRemaining, NicknameChangeError expected)
    {
        var (state, reference) = EconomyData.NewPlayer();
        state.player.nicknameChangesRemaining = changesRemaining;
        var rules = EconomyData.Rules(state, reference);
        Assert.Equal(expected, rules.player.ChangeNickname(name));
        Assert.Equal(expected == NicknameChangeError.None ? name : "Player", state.player.nickName);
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
        Assert.Equal(8, (int)NicknameChangeError.TooLowLevel);
    }
}
