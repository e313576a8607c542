/*
 * Pins two small rules on interface records: when a dialog result counts as a configured outcome,
 * and when a notification has a second reminder.
 */
using Brask.Reference;
using Portable.Reference;

namespace Brask.Reference.Tests.Ui;

public class UiRecordRuleTests
{
    /// <summary>
    /// Two results without an id do not match each other, so a blank id in the configuration cannot
    /// catch a dismissed dialog. NoChoice returns a new object per call.
    /// </summary>
    [Fact]
    public void ADialogClosedWithoutAButtonMatchesNoConfiguredOutcome()
    {
        var fight = new GenericDialogResultRef { id = new EntityRefId("id_fight") };
        var unnamed = new GenericDialogResultRef { id = EntityRefId.Null };
        var none = GenericDialogResultRef.NoChoice();
        Assert.True(none.id.IsNull);
        Assert.NotSame(none, GenericDialogResultRef.NoChoice());
        Assert.False(none.Is(fight));
        Assert.False(none.Is(unnamed));
        Assert.False(none.Is(null));
    }

    [Fact]
    public void AnOutcomeMatchesItsRecordOrAnEqualId()
    {
        var fight = new GenericDialogResultRef { id = new EntityRefId("id_fight") };
        Assert.True(fight.Is(fight));
        Assert.True(new GenericDialogResultRef { id = new EntityRefId("id_fight") }.Is(fight));
        Assert.False(new GenericDialogResultRef { id = new EntityRefId("id_inventory") }.Is(fight));
    }

    /// <summary>
    /// Both conditions must hold: a delay above zero, so 0 and -5 fail, and a message that is
    /// neither null nor empty.
    /// </summary>
    [Theory]
    [InlineData(30, "lid_second", true)]
    [InlineData(0, "lid_second", false)]
    [InlineData(-5, "lid_second", false)]
    [InlineData(30, "", false)]
    [InlineData(30, null, false)]
    public void TheSecondReminderNeedsADelayAndAMessage(int minutes, string? message, bool scheduled) =>
        Assert.Equal(scheduled, new NotificationConfigRef { reminder2Minutes = minutes, reminder2Message = message }.hasSecondReminder);
}
