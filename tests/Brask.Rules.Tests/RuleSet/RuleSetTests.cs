/*
 * Checks that a rule set can be built only over data with a game configuration, and that it hands
 * back the state and reference it was given. The remaining tests fix two small helpers: the flag
 * test and the texts of rule exceptions.
 */
using Brask.Reference;
using Brask.Rules.RuleSet;
using Brask.Rules.Tests.Support;
using Ostra.Pravik.Core.Exceptions;
using Portable.Reference;

namespace Brask.Rules.Tests.RuleSet;

public class RuleSetTests
{
    [Fact]
    public void A_rule_set_needs_a_game_configuration()
    {
        var withConfig = TestData.Standard();
        var state = RuleFixture.NewState(withConfig);
        // The state above comes from complete data, so the first failure below belongs to the rule
        // set alone.
        var without = new TestReference(TestData.StandardRecords().Where(r => r is not GameConfigRef));
        // The lookup's own failure, for the rule set and for a new player alike.
        Assert.Equal("Sequence contains no elements", Assert.Throws<InvalidOperationException>(() => RuleFixture.Over(state, without)).Message);
        Assert.Equal("Sequence contains no elements", Assert.Throws<InvalidOperationException>(() => RuleFixture.NewState(without)).Message);
    }

    [Fact]
    public void The_rule_set_hands_out_what_it_was_built_with()
    {
        var reference = TestData.Standard();
        var state = RuleFixture.NewState(reference);
        var rules = RuleFixture.Over(state, reference);
        Assert.Same(state, rules.gameState);
        Assert.Same(reference, rules.reference);
        Assert.Equal("id_gameConfig", rules.configRef.id.id);
        Assert.Equal(2, rules.pravikReferences.GetAll<EquipmentSlotRef>().Count());
        Assert.Equal("player", rules.server.ToUniqueNickname("Player"));
        Assert.Equal(0, rules.server.Testing.GetTotalMoneySpentMils());
    }

    /// <summary>
    /// The second number is a mask and not a bit position: 2 is binary 10 and lacks 1, while 3 is
    /// binary 11 and has it. A mask of 0 is found even in 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(2, 1, false)]
    [InlineData(3, 1, true)]
    [InlineData(0, 1, false)]
    public void IsFlagExists(int flags, int flag, bool expected) => Assert.Equal(expected, CheckFlags.IsFlagExists(flags, flag));

    [Fact]
    public void RuleException_texts()
    {
        // The text begins with the enum's type name without its CheckFlags ending, followed by the
        // code.
        Assert.Equal("CanFinishDialog error code: 2", new RuleException(CanFinishDialogCheckFlags.Context, 2).Message);
        Assert.Equal("x error code: 1; more", new RuleException("x", 1, "more").Message);
        Assert.StartsWith("plain >> ", new RuleException("plain").ToString());
    }
}
