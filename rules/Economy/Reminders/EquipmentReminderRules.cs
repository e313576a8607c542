using Brask.Rules.RuleSet;

namespace Brask.Rules.Economy.Reminders;

public interface IEquipmentReminderRules
{
    bool Check(int maxCheckCount);
    void Increment();
}

/// <summary>How often the check-equipment prompt was shown; the caller passes the maximum and there is no guard.</summary>
public sealed class EquipmentReminderRules : IEquipmentReminderRules
{
    private readonly IPlayRules _playRules;

    public EquipmentReminderRules(IPlayRules playRules) => _playRules = playRules;

    public bool Check(int maxCheckCount) => _playRules.gameState.checkEquipmentDialogShowCounter < maxCheckCount;

    public void Increment() => _playRules.gameState.checkEquipmentDialogShowCounter++;
}
