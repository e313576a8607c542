/*
 * Tests the window shown for a fatal error: which texts and buttons it picks, how it formats an
 * exception, and what its handlers do with the formatted text. The window gets its surroundings as
 * delegates for restart, connection state, scale and, in the save tests, quit. The tests pass in
 * lambdas that count calls or keep the value, then press the buttons through the view model.
 * Localizations that echo the text id let the expected values be ids instead of English texts.
 */
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using R3;

namespace Brask.Game.Tests.Ui.Shell;

/// <summary>
/// An empty exception that must get the content update header with either connection state, so the
/// error goes before the offline check.
/// </summary>
public class QuolmContentUpdateRequiredException : Exception { }

public class QuolmTokenExpiredException : Exception { }

// A scene object joins the engine's process-wide current world.
[Collection(EngineCollection.Name)]
public class ErrorWindowTests
{
    [Theory]
    [InlineData("content", ConnectionStatus.Offline, "LID_CONTENT_UPDATE_HEADER", "LID_OK")]
    [InlineData("content", ConnectionStatus.Online, "LID_CONTENT_UPDATE_HEADER", "LID_OK")]
    [InlineData("token", ConnectionStatus.Offline, "LID_FATAL_ERROR_HEADER", "LID_OK")]
    [InlineData("timeout", ConnectionStatus.Online, "LID_NETWORK_ERROR_TITLE", "LID_RELOAD")]
    [InlineData("timeout", ConnectionStatus.Unknown, "LID_NETWORK_ERROR_TITLE", "LID_RELOAD")]
    [InlineData("refused", ConnectionStatus.Unknown, "LID_NETWORK_ERROR_TITLE", "LID_RELOAD")]
    [InlineData("behind a timeout", ConnectionStatus.Online, "LID_NETWORK_ERROR_TITLE", "LID_RELOAD")]
    [InlineData("answered 500", ConnectionStatus.Unknown, "LID_FATAL_ERROR_HEADER", "LID_OK")]
    [InlineData("other", ConnectionStatus.Unknown, "LID_FATAL_ERROR_HEADER", "LID_OK")]
    [InlineData("other", ConnectionStatus.Offline, "LID_NETWORK_ERROR_TITLE", "LID_RELOAD")]
    [InlineData("none", ConnectionStatus.Online, "LID_FATAL_ERROR_HEADER", "LID_OK")]
    public void ChoosesTheDialogByErrorAndConnection(string kind, ConnectionStatus connection, string header, string button)
    {
        // Attribute arguments cannot hold exceptions, so each row names one. The two HTTP rows
        // differ in what they carry: a refused connection has a socket error inside and counts as
        // a network error, while a 500 means that a server answered and is fatal. The wrapped
        // timeout checks that inner exceptions are looked at. An unnamed kind such as "none" gives
        // null, which the window must accept.
        Exception? e = kind switch
        {
            "content" => new QuolmContentUpdateRequiredException(),
            "token" => new QuolmTokenExpiredException(),
            "timeout" => new TimeoutException(),
            "refused" => new System.Net.Http.HttpRequestException("Connection refused (127.0.0.1:1)",
                new System.Net.Sockets.SocketException((int)System.Net.Sockets.SocketError.ConnectionRefused)),
            "behind a timeout" => new InvalidOperationException("Encountered critical error", new TimeoutException()),
            "answered 500" => new System.Net.Http.HttpRequestException("Internal Server Error", null, System.Net.HttpStatusCode.InternalServerError),
            "other" => new InvalidOperationException(),
            _ => null,
        };
        var restarts = 0;
        // Starts at 0, so the 1 expected at the end can only have come through the callback.
        var scale = 0f;
        using var window = new FatalErrorViewModel(e, () => restarts++, new NullLocalization(), () => connection, s => scale = s);
        // The expected header is a text id, because the localization has no texts and the lookup
        // falls back to the id.
        Assert.Equal(header, window.dialog.header.Value);
        // A tap beside the button neither closes the window nor restarts.
        Assert.False(window.dialog.backgroundTap.CanExecute.CurrentValue);
        Assert.False(window.dialog.closeButtonActive.CurrentValue);
        // The type check is exact: a coloured button, which derives from this type, would fail it.
        // Single makes sure that no second choice is offered.
        var only = Assert.IsType<GenericDialogButtonText>(Assert.Single(window.dialog.buttons));
        Assert.Equal(button, only.text.Value);
        only.OnClick();
        Assert.Equal(1, restarts);
        Assert.Equal(1f, scale);
    }

    /// <summary>
    /// Answers each id with the id itself and both placeholders. An expected value then shows which
    /// text was chosen and whether its placeholders were filled in.
    /// </summary>
    private sealed class TemplateLocalization : ILocalization
    {
        public Locale locale => new("en");

        public event Action stringsChanged { add { } remove { } }

        public bool TryGetString(LocalizedStringId id, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out string text)
        {
            text = id.id + " {file} ({reason})";
            return true;
        }

        public bool Contains(LocalizedStringId id) => true;

        public string GetString(LocalizedStringId id) => id.id + " {file} ({reason})";
    }

    // Whatever the connection and however deep it is wrapped, a save the disk cannot read or write gets its own
    // window: it names the file and the reason, and offers to go on (or try again) as well as to quit.
    [Theory]
    [InlineData("unreadable", ConnectionStatus.Offline, "LID_SAVE_UNREADABLE", "LID_SAVE_TRY_AGAIN")]
    [InlineData("unwritable", ConnectionStatus.Online, "LID_SAVE_UNWRITABLE", "LID_SAVE_GO_ON")]
    [InlineData("unwritable", ConnectionStatus.Offline, "LID_SAVE_UNWRITABLE", "LID_SAVE_GO_ON")]
    public void ASaveFileFailureNamesTheFileAndOffersToGoOnOrQuit(string kind, ConnectionStatus connection, string texts, string goOn)
    {
        // The message names a temporary file, not the save itself, so the body shows that the path
        // comes from the save exception and the reason from the exception inside it.
        var reason = new UnauthorizedAccessException("Access to the path '/data/offlineGameState_v10_x.tmp.part' is denied.");
        Exception failure = kind == "unreadable"
            ? new Brask.Demk.Meta.Protocol.OfflineSaveUnreadableException("/data/offlineGameState_v10_x", reason)
            : new Brask.Demk.Meta.Protocol.OfflineSaveUnwritableException("/data/offlineGameState_v10_x", reason);
        var (restarts, quits) = (0, 0);
        // The failure is wrapped once more, so the window has to search the inner exceptions to
        // find it. This longer argument list adds the callback for quitting.
        using var window = new FatalErrorViewModel(new AggregateException(failure), () => restarts++, new TemplateLocalization(), () => connection, _ => { },
            () => quits++);
        // The header is expected with its placeholders untouched and only the body is filled in.
        // For the unreadable row the body is LID_SAVE_UNREADABLE_BODY, then the save's path, then
        // the access message in brackets.
        Assert.Equal(texts + "_HEADER {file} ({reason})", window.dialog.header.Value);
        Assert.Equal(texts + "_BODY /data/offlineGameState_v10_x (" + reason.Message + ")", Assert.Single(window.dialog.BodyTexts));
        Assert.False(window.dialog.backgroundTap.CanExecute.CurrentValue);
        var buttons = window.dialog.buttons.Cast<GenericDialogButtonText>().ToList();
        // A button's text is the id followed by the placeholders, so the part before the first
        // space is the id.
        Assert.Equal(new[] { goOn, "LID_CONFIRM_QUIT_BUTTON" }, buttons.Select(b => b.text.Value.Split(' ')[0]));
        // The counts are compared as a pair after each press, so a first button that also quit, or
        // a second that also restarted, would fail.
        buttons[0].OnClick();
        Assert.Equal((1, 0), (restarts, quits));
        buttons[1].OnClick();
        Assert.Equal((1, 1), (restarts, quits));
    }

    [Fact]
    public void TextHasABlockPerInnerAndBindingError()
    {
        // Three exceptions deep means two inner blocks: the outermost opens the text without an
        // "Inner Exception" heading.
        var nested = new InvalidOperationException("outer", new ArgumentException("middle", new FormatException("inner")));
        var text = FatalErrorViewModel.FormatException(nested);
        Assert.Equal(2, CountOf(text, "\nInner Exception:\n"));
        Assert.StartsWith("InvalidOperationException\nouter\n", text.Replace("\r", ""));

        var view = new SceneObject("Broken View");
        // Three errors in one binding exception must give three blocks, numbered from 0, and each
        // must repeat the name of the view.
        var binding = new ViewBindingException(new object(), view, new Exception[] { new("a"), new("b"), new("c") });
        var bindingText = FatalErrorViewModel.FormatException(binding).Replace("\r", "");
        for (var i = 0; i < 3; i++)
            Assert.Contains($"\n\nBinding exception {i} (view='Broken View')\nException\n", bindingText);

        Assert.Equal("No exception provided", FatalErrorViewModel.FormatException(null).Trim());
    }

    private sealed class FakeClipboard : Platform.Engine.UI.IClipboard
    {
        public string? Text { get; set; }
    }

    [Fact]
    public void TheHandlersShowSaveAndCopyTheText()
    {
        // A new name for each run, so the folder does not exist yet and saving has to create it.
        // It also lets the check below expect a single file.
        var folder = Path.Combine(Path.GetTempPath(), "brask-error-handlers-" + Guid.NewGuid().ToString("N"));
        using var window = new FatalErrorViewModel(new InvalidOperationException("broken"), () => { }, new NullLocalization(), () => ConnectionStatus.Online, _ => { });
        var handlers = window.GetHandlers(folder).ToList();
        Assert.Equal(new[] { "Show Exception", "Save Exception" }, handlers.Select(h => h.Label));

        handlers[0].Handler.Execute(window.text);
        var shown = Assert.IsType<ExceptionsViewModel>(window.exceptionInfo.CurrentValue);
        Assert.Equal(window.text, shown.text.Value);
        // The click disposes the shown window before the slot empties.
        bool? disposedWhenEmptied = null;
        // Subscribing first delivers the window now in the slot, which the null check passes over.
        // The flag is then set at the moment the slot empties. It stays null if that never
        // happens, so the later assertion tells a missing signal from a wrong order.
        using (window.exceptionInfo.Subscribe(v => { if (v == null) disposedWhenEmptied = shown.IsDisposed; }))
            shown.onClick.Execute(R3.Unit.Default);
        Assert.Null(window.exceptionInfo.CurrentValue);
        Assert.True(disposedWhenEmptied);

        try
        {
            handlers[1].Handler.Execute("saved text");
            // Only the star is a wildcard in this pattern; the brackets are literal parts of the
            // file name. The saved text gains a newline at its end.
            Assert.Equal("saved text\n", File.ReadAllText(Assert.Single(Directory.GetFiles(folder, "ExceptionMessage_[*].txt"))));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }

        // The clipboard is static and shared by the whole process, so the previous one is put back
        // in the finally block even when the check fails.
        var before = Platform.Engine.UI.InputField.SystemClipboard;
        var clipboard = new FakeClipboard();
        Platform.Engine.UI.InputField.SystemClipboard = clipboard;
        try
        {
            new ExceptionMessageClipboardHandler().Execute(window.text);
            Assert.Equal(window.text, clipboard.Text);
        }
        finally
        {
            Platform.Engine.UI.InputField.SystemClipboard = before;
        }
    }

    [Fact]
    public void MissingTextsFallBackSafely()
    {
        var loc = new NullLocalization();
        // With neither an id nor a default there is nothing to show but the fixed phrase, while a
        // known id without a text is shown as it is.
        Assert.Equal("Null Localize ID", loc.GetStringSafe(new Brask.Game.Services.Localization.LocalizedStringId("", "")));
        Assert.Equal("LID_X", loc.GetStringSafe(new Brask.Game.Services.Localization.LocalizedStringId("LID_X", "")));
    }

    /// <summary>
    /// Splitting yields one piece more than there are matches, so two inner blocks give three
    /// pieces and the result 2. Carriage returns are dropped first, so that a part written with
    /// plain newlines matches on each platform.
    /// </summary>
    private static int CountOf(string text, string part) => text.Replace("\r", "").Split(part).Length - 1;
}
