/*
 * Keeps the ids of finished dialogs in the game state and hands out each dialog's rewards when it
 * is finished. Finish goes through CanFinish and turns any code other than NoError into a
 * RuleException.
 */
using Brask.Rules.RuleSet;
using Portable.Reference;

namespace Brask.Rules.Economy.Dialogs;

public interface IDialogRules
{
    bool IsFinished(DialogRef dialog);
    int CanFinish(DialogRef dialog);
    void Finish(DialogRef dialog);
    List<DialogRef> GetNotFinishedDialogs(DialogTypes type);
}

/// <summary>Which scripted dialogs the player has finished, and their rewards.</summary>
public sealed class DialogRules : IDialogRules
{
    private readonly IPlayRules _playRules;

    public DialogRules(IPlayRules playRules) => _playRules = playRules;

    public bool IsFinished(DialogRef dialog) => _playRules.gameState.dialogs.finished.Contains(dialog.id);

    /// <summary>
    /// An already finished dialog is reported as such even if it is manual, since that test comes
    /// first. Manual dialogs are refused here, so Finish throws for them.
    /// </summary>
    public int CanFinish(DialogRef dialog)
    {
        if (IsFinished(dialog)) return CanFinishDialogCheckFlags.DialogAlreadyFinished;
        if (dialog.dialogType == DialogTypes.Manual) return CanFinishDialogCheckFlags.ManualDialog;
        return CanFinishDialogCheckFlags.NoError;
    }

    public void Finish(DialogRef dialog)
    {
        var code = CanFinish(dialog);
        if (code != CanFinishDialogCheckFlags.NoError) throw new RuleException(CanFinishDialogCheckFlags.Context, code);
        // Recorded before the rewards are applied, so the dialog already counts as finished while
        // the inventory works.
        _playRules.gameState.dialogs.finished.Add(dialog.id);
        if (dialog.rewards is { Count: > 0 }) _playRules.inventory.Apply(dialog.rewards);
    }

    /// <summary>
    /// Dialogs with equal order keep the sequence GetAll returned, because OrderBy is stable.
    /// </summary>
    public List<DialogRef> GetNotFinishedDialogs(DialogTypes type) =>
        _playRules.reference.GetAll<DialogRef>()
            .Where(d => d.dialogType == type && !IsFinished(d))
            .OrderBy(d => d.order)
            .ToList();
}
