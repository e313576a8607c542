/*
 * Checks the step that brings a game state to the current version. It changes the state held by
 * the passed rules in place, so the tests read the result from those rules afterwards. Equal
 * versions pass through unchanged, and a pair without a conversion throws.
 */
using Brask.Rules.State;
using Brask.Rules.Tests.Support;

namespace Brask.Rules.Tests.State;

public class GameStateVersioningTests
{
    private static Brask.Rules.RuleSet.PlayRules WithVersion(string? version)
    {
        var reference = TestData.Standard();
        var state = RuleFixture.NewState(reference);
        state.version = version;
        return RuleFixture.Over(state, reference);
    }

    [Theory]
    [InlineData("0.0.0", "0.0.1", "0.0.1")]
    [InlineData("0.0.1", "0.0.1", "0.0.1")]
    [InlineData("0.0.0", "9.9.9", "9.9.9")]
    public void Converts_to_the_current_version(string from, string current, string expected)
    {
        // A larger number is not enough for a conversion: 0.0.0 can reach 9.9.9 here, while 0.2.0
        // in the test below has no way from it.
        var rules = WithVersion(from);
        GameStateVersioning.UpdateGameState(rules, current);
        Assert.Equal(expected, rules.gameState.version);
    }

    [Fact]
    public void A_version_without_a_way_to_the_current_one_fails_naming_both()
    {
        var e = Assert.Throws<InvalidOperationException>(() => GameStateVersioning.UpdateGameState(WithVersion("0.0.0"), "0.2.0"));
        Assert.Equal("No conversion found to convert passed game state version 0.0.0 to current version 0.2.0", e.Message);
    }
}
