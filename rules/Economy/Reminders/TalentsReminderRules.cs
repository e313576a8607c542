/*
 * Counts prompts in the game state and refuses to count past the configured maximum, so callers
 * check first and increment after showing.
 */
using Brask.Rules.RuleSet;

namespace Brask.Rules.Economy.Reminders;

public interface ITalentsReminderRules
{
    bool CheckCounter();
    void IncrementCounter();
}

/// <summary>How often the check-talents prompt was shown, capped by the configured maximum.</summary>
public sealed class TalentsReminderRules : ITalentsReminderRules
{
    private readonly IPlayRules _playRules;

    public TalentsReminderRules(IPlayRules playRules) => _playRules = playRules;

    /// <summary>
    /// The comparison is strict: with a maximum of 3, counters 0 to 2 pass and 3 does not.
    /// </summary>
    public bool CheckCounter() => _playRules.gameState.talentsReminderCounter < _playRules.configRef.checkTalentsConfigRef!.maxCheckCount;

    public void IncrementCounter()
    {
        if (!CheckCounter()) throw new InvalidOperationException("Failed to increment counter. Ensure that you call CheckCounter() first.");
        _playRules.gameState.talentsReminderCounter++;
    }
}
