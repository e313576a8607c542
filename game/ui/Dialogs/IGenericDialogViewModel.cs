namespace Brask.Game.Ui.Dialogs;

/// <summary>A dialog with a header, a body and buttons, texts given as localized-string ids.</summary>
public interface IGenericDialogViewModel : IDisposable
{
    void SetHeader(string localizedStringId);

    /// <summary>A localized-string id or a plain text.</summary>
    void SetBody(string text);

    IGenericDialogButton AddButtonText();
}

public interface IGenericDialogButton
{
    void SetText(string localizedStringId);

    void SetAction(Action action);
}
