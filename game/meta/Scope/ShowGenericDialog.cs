/*
 * Turns a dialog's design record into a view model, shows it and waits for it to close. Texts are
 * resolved while the dialog is being built, and a button's action stores its result in a local
 * variable that is returned after the wait. The view model lives for one call and is disposed on
 * leaving it, also when showing fails.
 */
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Portable.Reference;
using R3;

namespace Brask.Game.Meta.Scope;

/// <summary>Shows a generic dialog made from its design record; the task gives the chosen button's result, or an empty one.</summary>
public delegate Task<GenericDialogResultRef> ShowGenericDialog(GenericDialogRef dialogRef, IReadOnlyList<string>? dialogParameters,
    DialogsStack stack, CancellationToken cancellationToken);

public static class GenericDialogOpener
{
    public static ShowGenericDialog Create(IRootViewModel root, ILocalization localization) => async (dialogRef, parameters, stack, cancellationToken) =>
    {
        using var dialog = new GenericDialogViewModel(localization);
        // Stays the answer if the dialog closes without a button's action having run.
        var chosen = GenericDialogResultRef.NoChoice();
        dialog.SetStack(stack);
        dialog.SetHeader(Text(dialogRef.titleLid, true, false));
        foreach (var body in dialogRef.bodyElements ?? new())
            if (body is GenericBodyTextRef text)
                dialog.AddBodyPrototype(new GenericBodyTextElementViewModel(Text(text.text, text.textIsLid, text.textIsParam)));
        if (dialogRef.closeButtonEnabled) dialog.EnableDefaultCloseButton();
        foreach (var button in dialogRef.dialogButtons ?? new())
        {
            var added = button switch
            {
                GenericDialogRedButtonRef => dialog.AddButtonRedText(),
                GenericDialogGreenButtonRef => dialog.AddButtonGreenText(),
                GenericDialogBlueButtonRef => dialog.AddButtonBlueText(),
                _ => dialog.AddButtonText(),
            };
            var outcome = button.outcome;
            added.SetText(Text(button.caption, button.captionIsLid, button.captionIsParam)).SetAction(() =>
            {
                // The result is stored before the close command runs, because closing lets the
                // awaiting code go on and return it. A button without an outcome counts as no
                // choice.
                chosen = outcome ?? GenericDialogResultRef.NoChoice();
                dialog.close.Execute(Unit.Default);
            });
        }
        await root.ShowDialog(dialog, true, cancellationToken);
        return chosen;

        string Text(string? value, bool isLid, bool isParam)
        {
            if (value is null) return string.Empty;
            // A parameter text holds an index into the parameters: with two of them, "1" gives the
            // second, while "2" or a non-number falls through and is treated as a key or as plain
            // text.
            if (isParam && parameters is not null && int.TryParse(value, out var index) && index >= 0 && index < parameters.Count) return parameters[index];
            return isLid ? localization.GetStringSafe(new LocalizedStringId(value, ""), value) : value;
        }
    };
}
