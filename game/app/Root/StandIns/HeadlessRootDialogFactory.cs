using Brask.Game.Services.Localization;
using Brask.Game.Ui.Dialogs;

namespace Brask.Game.App.Root.StandIns;

/// <summary>The windows of the root error path until the UI shell comes: they write their texts to the engine log.</summary>
public sealed class HeadlessRootDialogFactory : IRootDialogFactory
{
    private readonly IRootHost _host;

    public HeadlessRootDialogFactory(IRootHost host)
    {
        _host = host;
    }

    public IDisposable CreateFatalError(Exception exception, Action softRestart, ILocalization localization)
        => Window("Error window: " + exception.GetType().FullName + ": " + exception.Message, softRestart);

    public IDisposable CreateFatalError(string text, Action softRestart, ILocalization localization)
        => Window("Error window: " + text, softRestart);

    public IGenericDialogViewModel CreateGenericDialog(ILocalization localization) => new Dialog(_host.Log);

    private HeadlessErrorWindow Window(string text, Action softRestart)
    {
        // As the real window does: time runs again while it is up.
        _host.TimeScale = 1f;
        _host.Log.LogError(text);
        return new HeadlessErrorWindow(text, softRestart);
    }

    private sealed class Dialog : IGenericDialogViewModel
    {
        private readonly IEngineLog _log;
        private readonly List<Button> _buttons = new();

        public Dialog(IEngineLog log)
        {
            _log = log;
        }

        public void SetHeader(string localizedStringId) => _log.Log("Dialog header: " + localizedStringId);

        public void SetBody(string text) => _log.Log("Dialog body: " + text);

        public IGenericDialogButton AddButtonText()
        {
            var button = new Button(_log);
            _buttons.Add(button);
            return button;
        }

        public void Dispose()
        {
        }
    }

    private sealed class Button : IGenericDialogButton
    {
        private readonly IEngineLog _log;

        public Button(IEngineLog log)
        {
            _log = log;
        }

        public Action? Action { get; private set; }

        public void SetText(string localizedStringId) => _log.Log("Dialog button: " + localizedStringId);

        public void SetAction(Action action) => Action = action;
    }
}

/// <summary>An error window stand-in; <see cref="Press"/> is its single button.</summary>
public sealed class HeadlessErrorWindow : IDisposable
{
    private readonly Action _softRestart;

    public HeadlessErrorWindow(string text, Action softRestart)
    {
        Text = text;
        _softRestart = softRestart;
    }

    public string Text { get; }

    public void Press() => _softRestart();

    public void Dispose()
    {
    }
}
