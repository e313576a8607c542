/*
 * Stores two state numbers, one for the equipment dialog and one for the banner, in the game
 * state; each setter overwrites the previous value without checking it.
 */
using Brask.Rules.RuleSet;
using Brask.Rules.State;

namespace Brask.Rules.Economy.Reminders;

public interface IAnalyticsPlayerStateRules
{
    void SetItemEquipMetaDialogState(int stateIndex);
    void SetMetaBannerState(int stateIndex);
}

/// <summary>What the player did with the equipment prompt and banner, kept for analytics.</summary>
public sealed class AnalyticsPlayerStateRules : IAnalyticsPlayerStateRules
{
    private readonly IPlayRules _playRules;

    public AnalyticsPlayerStateRules(IPlayRules playRules)
    {
        _playRules = playRules;
        // The setters use this object without a null check, so it must exist first. One already in
        // the game state keeps its values.
        _playRules.gameState.analyticsPlayerState ??= new AnalyticsPlayerState { itemEquipMetaDialog = 0, metaBanner = 0 };
    }

    public void SetItemEquipMetaDialogState(int stateIndex) => _playRules.gameState.analyticsPlayerState.itemEquipMetaDialog = stateIndex;

    public void SetMetaBannerState(int stateIndex) => _playRules.gameState.analyticsPlayerState.metaBanner = stateIndex;
}
