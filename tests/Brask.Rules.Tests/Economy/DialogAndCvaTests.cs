/*
 * Covers finishing dialogs with their rewards and order, and doubling the rewards of the last
 * match. Dialog tests look records up by id, finish them through the rules and read the coins and
 * the finished list from the state. The doubling test writes the last rewards into the state
 * itself, since no match is played here.
 */
using Brask.Reference;
using Brask.Rules.RuleSet;
using Portable.Reference;

namespace Brask.Rules.Tests.Economy;

public class DialogAndCvaTests
{
    [Fact]
    public void Dialogs_finish_once_pay_their_rewards_and_manual_ones_are_refused()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        var a = reference.Get<DialogRef>(new("id_dialog_a"));
        var manual = reference.Get<DialogRef>(new("id_dialog_manual"));

        // Zero means the dialog can be finished; the other codes turn up in the exception's text.
        Assert.Equal(0, rules.dialogs.CanFinish(a));
        rules.dialogs.Finish(a);
        Assert.True(rules.dialogs.IsFinished(a));
        Assert.Equal(110, state.persistent[EconomyData.Coins].count);

        // Code 1 is a dialog already finished, code 2 one of the Manual type.
        Assert.Equal("CanFinishDialog error code: 1", Assert.Throws<RuleException>(() => rules.dialogs.Finish(a)).Message);
        Assert.Equal("CanFinishDialog error code: 2", Assert.Throws<RuleException>(() => rules.dialogs.Finish(manual)).Message);
        Assert.Equal(new[] { a.id }, state.dialogs.finished);
        // 100 + 10 from the first finish; the refused second one pays nothing.
        Assert.Equal(110, state.persistent[EconomyData.Coins].count);
    }

    [Fact]
    public void Unfinished_dialogs_of_a_type_come_in_ascending_order_stable_among_equals()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        // b and c share order 1 and keep their order in the records, while a has order 2 and comes
        // last although it is listed first.
        Assert.Equal(new[] { "id_dialog_b", "id_dialog_c", "id_dialog_a" }, rules.dialogs.GetNotFinishedDialogs(DialogTypes.Meta).Select(d => d.id.id));
        rules.dialogs.Finish(reference.Get<DialogRef>(new("id_dialog_b")));
        Assert.Equal(new[] { "id_dialog_c", "id_dialog_a" }, rules.dialogs.GetNotFinishedDialogs(DialogTypes.Meta).Select(d => d.id.id));
        Assert.Equal(new[] { "id_dialog_manual" }, rules.dialogs.GetNotFinishedDialogs(DialogTypes.Manual).Select(d => d.id.id));
    }

    [Fact]
    public void The_last_match_rewards_double_once_for_one_daily_item()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        Assert.False(rules.cva.CanDoubleLastMatchRewards());
        state.matchRewards.lastReceivedRewards = new OrderedDictionary<EntityRefId, long> { [EconomyData.Coins] = 40, [EconomyData.Gems] = 2 };

        Assert.True(rules.cva.CanDoubleLastMatchRewards());
        var report = rules.cva.DoubleLastMatchRewards();

        Assert.Equal(0, report.mmrDelta);
        Assert.Equal(new OrderedDictionary<EntityRefId, long> { [EconomyData.Coins] = 40, [EconomyData.Gems] = 2 }, report.rewards);
        Assert.Equal(140, state.persistent[EconomyData.Coins].count);
        // Clearing the rewards is what stops a second doubling. The daily item would still allow
        // two more uses, so the refusal below does not come from its limit.
        Assert.Null(state.matchRewards.lastReceivedRewards);
        Assert.Equal(1, state.dailyItems[new("id_daily_double")].consumedCount);
        Assert.Equal("Can't double last match rewards", Assert.Throws<InvalidOperationException>(() => rules.cva.DoubleLastMatchRewards()).Message);
    }
}
