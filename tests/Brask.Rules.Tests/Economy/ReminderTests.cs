/*
 * Exercises the counters that limit how often reminders are shown, and the small analytics record
 * beside them. The talents reminder takes its maximum from the configuration and guards its own
 * increment, whereas the equipment reminder gets the maximum from the caller and increments
 * without a check. The counters live in the game state, which the tests read back directly.
 */
namespace Brask.Rules.Tests.Economy;

public class ReminderTests
{
    [Fact]
    public void The_talents_reminder_stops_at_its_maximum()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        var counts = new List<int> { state.talentsReminderCounter };
        for (var i = 0; i < 2; i++)
        {
            Assert.True(rules.talentsReminder.CheckCounter());
            rules.talentsReminder.IncrementCounter();
            counts.Add(state.talentsReminderCounter);
        }
        Assert.Equal(new[] { 0, 1, 2 }, counts);
        // With a maximum of 2 the check passes at 0 and 1 and fails at 2. The increment then
        // throws and leaves the counter at 2.
        Assert.False(rules.talentsReminder.CheckCounter());
        var error = Assert.Throws<InvalidOperationException>(() => rules.talentsReminder.IncrementCounter());
        Assert.Equal("Failed to increment counter. Ensure that you call CheckCounter() first.", error.Message);
        Assert.Equal(2, state.talentsReminderCounter);
    }

    [Theory]
    [InlineData("check")]
    [InlineData("increment")]
    public void Without_a_check_talents_record_the_talents_reminder_fails_on_the_missing_record(string call)
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        // Cleared after the rule set is built, so the record is read when the method is called,
        // not at construction.
        rules.configRef.checkTalentsConfigRef = null;
        Assert.Throws<NullReferenceException>(() =>
        {
            if (call == "check") rules.talentsReminder.CheckCounter();
            else rules.talentsReminder.IncrementCounter();
        });
        Assert.Equal(0, state.talentsReminderCounter);
    }

    [Fact]
    public void The_equipment_reminder_compares_with_the_callers_maximum_and_has_no_guard()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        Assert.False(rules.equipmentReminder.Check(0));
        Assert.True(rules.equipmentReminder.Check(1));
        rules.equipmentReminder.Increment();
        rules.equipmentReminder.Increment();
        Assert.Equal(2, state.checkEquipmentDialogShowCounter);
        // The check is count below maximum: 0 < 1 passed earlier, while 2 < 2 does not.
        Assert.False(rules.equipmentReminder.Check(2));
    }

    [Fact]
    public void A_rule_set_adds_a_missing_analytics_record_and_the_setters_store_the_index()
    {
        var (state, reference) = EconomyData.NewPlayer();
        // Removed before the rules are built, because building them is what fills the gap.
        state.analyticsPlayerState = null!;
        var rules = EconomyData.Rules(state, reference);
        Assert.Equal((0, 0), (state.analyticsPlayerState.itemEquipMetaDialog, state.analyticsPlayerState.metaBanner));
        rules.analyticsPlayerStateRules.SetItemEquipMetaDialogState(2);
        rules.analyticsPlayerStateRules.SetMetaBannerState(1);
        Assert.Equal((2, 1), (state.analyticsPlayerState.itemEquipMetaDialog, state.analyticsPlayerState.metaBanner));
    }
}
