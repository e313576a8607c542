/*
 * Tests dialogs from their configuration to the answer the caller gets. GenericDialogConstructor
 * turns a record into a GenericDialogViewModel, and the opener it creates also shows the dialog on
 * a root and returns the outcome of the pressed button. Tests of the opener use a real
 * RootViewModel on a FakeRootHost: calls are made through OnMain, and continuations run when the
 * host's context is pumped. FailingRoot replaces that root where showing must fail. A last class
 * checks the quit question against a world's lifecycle.
 */
using Utils;
using Brask.Game.App;
using Brask.Game.Debug.UiScenes;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Ui.Shell;

public class GenericDialogTests
{
    /// <summary>
    /// Two texts have placeholders and one has none, so a test can tell a formatted text from one
    /// that is only looked up.
    /// </summary>
    private static readonly SampleLocalization Texts = new SampleLocalization()
        .Add("en", "LID_HELLO", "Hello {0} and {1}")
        .Add("en", "LID_RAW", "Keep {0}")
        .Add("en", "LID_YES", "Yes");

    /// <summary>
    /// The title takes two parameters, of which Params holds only the first. Several tests rely on
    /// the button order: index 0 is green, found by text id and answers "yes", while index 1 takes
    /// its caption from a parameter and answers "no".
    /// </summary>
    private static GenericDialogRef Record(bool closeButton = true, params GenericDialogBodyRef[] bodies) => new()
    {
        titleLid = "LID_HELLO",
        lidParams = new() { "name", "absent" },
        closeButtonEnabled = closeButton,
        bodyElements = bodies.ToList(),
        dialogButtons = new()
        {
            new GenericDialogGreenButtonRef { caption = "LID_YES", captionIsLid = true, outcome = new GenericDialogResultRef { id = new EntityRefId("yes") } },
            new GenericDialogButtonRef { caption = "who", captionIsParam = true, outcome = new GenericDialogResultRef { id = new EntityRefId("no") } },
        },
    };

    /// <summary>
    /// There is no entry for "absent", which the record's title asks for, so the handling of a
    /// missing parameter can be seen.
    /// </summary>
    private static readonly Dictionary<string, string> Params = new() { ["name"] = "Ann", ["who"] = "Bob" };

    [Fact]
    public void TextsResolveParameterThenLocalizationThenFormat()
    {
        var constructor = new GenericDialogConstructor(Texts);
        using var dialog = constructor.CreateDialog(Record(true,
            new GenericBodyTextRef { text = "LID_RAW", textIsLid = true },
            new GenericBodyVerticalGroupRef { content = new() { new GenericBodyTextRef { text = "missing", textIsParam = true } } }),
            DialogsStack.quests, Params, _ => { });
        // The title text is "Hello {0} and {1}": the first parameter gives Ann, and the one that
        // is not in Params shows as MISSING.
        Assert.Equal("Hello Ann and MISSING", dialog.header.Value);
        // A body text is looked up but not formatted, so its placeholder stays in view.
        Assert.Equal("Keep {0}", ((GenericBodyTextElementViewModel)dialog.bodyPrototype[0]).text);
        var group = Assert.IsType<GenericBodyVerticalGroupElementViewModel>(dialog.bodyPrototype[1]);
        // The parameter does not exist, and the text shown is the same as the key that was asked
        // for. The title's upper-case marker does not appear here.
        Assert.Equal("missing", ((GenericBodyTextElementViewModel)group.children[0]).text);
        Assert.IsType<GenericDialogButtonGreenText>(dialog.buttons[0]);
        Assert.Equal(new[] { "Yes", "Bob" }, dialog.buttons.Cast<GenericDialogButtonText>().Select(b => b.text.Value));
        Assert.Equal(DialogsStack.quests, dialog.dialogsStack);
    }

    /// <summary>
    /// Writes its name into the shared list when it is disposed, which shows whether the group
    /// disposes of its children.
    /// </summary>
    private sealed class Body(string name, List<string> disposed) : IGenericBody
    {
        public string name { get; } = name;
        public void Dispose() => disposed.Add(name);
    }

    [Fact]
    public void A_group_keeps_its_children_in_order_in_a_selection_it_owns()
    {
        var disposed = new List<string>();
        var group = new GenericBodyHorizontalGroupElementViewModel(new IGenericBody[] { new Body("a", disposed), new Body("b", disposed) }, System.Numerics.Vector4.Zero, 0f);
        Assert.Equal(new[] { "a", "b" }, group.children.Cast<Body>().Select(c => c.name));
        // An index of -1 means that nothing is selected. A new group and both selections of a new
        // dialog start that way.
        Assert.Equal(-1, group.children.selectionIndex.Value);
        using var dialog = new GenericDialogViewModel(Texts);
        Assert.Equal((-1, -1), (dialog.buttons.selectionIndex.Value, dialog.bodyPrototype.selectionIndex.Value));
        group.Dispose();
        // The names are sorted before the comparison, so this checks that each child is disposed
        // once and leaves the order open.
        Assert.Equal(new[] { "a", "b" }, disposed.Order());
    }

    [Theory]
    [InlineData("#FF8000", 1f, 128f / 255, 0f, 1f)]
    [InlineData("not a colour", 0f, 0f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f, 0f)]
    [InlineData(null, 0f, 0f, 0f, 0f)]
    public void AnImageTintIsTheParsedColourAndAnUnparsableOneTheParsersFailureValue(string? tint, float r, float g, float b, float a)
    {
        // In #FF8000 the parts are 255, 128 and 0, which become 1, 128/255 and 0, and a colour
        // without alpha digits is opaque. The other rows expect 0 in all four channels, so an
        // unreadable tint is fully transparent and not white.
        var expected = new Platform.Engine.Rendering.Color(r, g, b, a);
        using var dialog = new GenericDialogConstructor(Texts).CreateDialog(Record(true,
            new GenericBodyImageRef { spritePath = "icon", spriteTint = tint! },
            new GenericBodyWithBackgroundRef { spritePath = "back", spriteTint = tint!, content = new GenericBodyTextRef { text = "x" } }),
            DialogsStack.common, Params, _ => { });
        var image = Assert.IsType<GenericBodyImageElementViewModel>(dialog.bodyPrototype[0]);
        Assert.Equal(expected, image.imageTint.Value);
        var background = Assert.IsType<GenericBodyWithBackgroundElementViewModel>(dialog.bodyPrototype[1]);
        var seen = new List<Platform.Engine.Rendering.Color>();
        // Comparing the whole list checks that subscribing delivers the tint once, with no other
        // colour before it.
        using (background.imageTint.Subscribe(seen.Add)) Assert.Equal([expected], seen);
    }

    [Fact]
    public void AnEmptyTitleShowsNullLocalizeId()
    {
        // The record lists no title parameters, so null is accepted in place of a parameter map.
        using var dialog = new GenericDialogConstructor(Texts).CreateDialog(new GenericDialogRef { titleLid = "" }, DialogsStack.common, null, _ => { });
        Assert.Equal("Null Localize ID", dialog.header.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARecordDialogClosesOnABackgroundTapWithOrWithoutACloseButton(bool closeButton)
    {
        using var dialog = new GenericDialogConstructor(Texts).CreateDialog(Record(closeButton), DialogsStack.common, Params, _ => { });
        var closes = 0;
        // Counts runs of the close command, which the background tap is expected to trigger by
        // itself. The record's flag changes only whether the button is shown.
        dialog.close.AsObservable().Subscribe(_ => closes++);
        dialog.backgroundTap.Execute(Unit.Default);
        Assert.Equal(1, closes);
        Assert.Equal(closeButton, dialog.closeButtonActive.CurrentValue);
    }

    /// <summary>The opener's answer, pumping the main thread while its continuation is on the way; fails instead of hanging.</summary>
    private static GenericDialogResultRef Outcome(FakeRootHost host, Task<GenericDialogResultRef> task)
    {
        // The answer's continuation waits in the host's context and runs only when this thread
        // pumps it, so blocking on the task instead would never let it finish. Once the task is
        // complete, GetResult returns at once or rethrows the opener's own exception.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            host.Context.Pump();
            return task.IsCompleted;
        }, TimeSpan.FromSeconds(30)), "the opener gave no answer");
        return task.GetAwaiter().GetResult();
    }

    [Fact]
    public void APressedOutcomeIsReturnedWhenPressedBeforeTheDialogHasClosed()
    {
        var host = new FakeRootHost();
        var root = new RootViewModel(3000, new CameraStackController(), host.Frames, host.Clock);
        var open = new GenericDialogConstructor(Texts).CreateOpener(root);
        Task<GenericDialogResultRef>? task = null;
        // The dialog is in the root's list as soon as this call returns, which is why the next
        // line can take it without pumping.
        host.OnMain(() => task = open(Record(), Params, DialogsStack.common, CancellationToken.None));
        var dialog = (GenericDialogViewModel)root.dialogs.Single().dialog;
        host.OnMain(() => ((GenericDialogButtonText)dialog.buttons[0]).OnClick());
        host.Context.Pump();
        // The closing is still under way: the dialog is in the list and alive.
        Assert.Equal("yes", Outcome(host, task!).id.id);
        Assert.Same(dialog, root.dialogs.Single().dialog);
        Assert.False(dialog.IsDisposed);
        // Stands in for the view, which would report the end of the closing. Only after this
        // signal does the root drop the dialog from its list and dispose of it.
        host.OnMain(() => dialog.closed.OnNext(Unit.Default));
        // The removal resumes on the main thread once the close's wait has seen the signal.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            host.Context.Pump();
            return root.dialogs.Count == 0 && dialog.IsDisposed;
        }, TimeSpan.FromSeconds(30)), "the closed dialog stays in the root's list");
    }

    [Fact]
    public void ABackgroundTapOnADialogWithoutACloseButtonReturnsNoChoice()
    {
        var host = new FakeRootHost();
        var root = new RootViewModel(3000, new CameraStackController(), host.Frames, host.Clock);
        var open = new GenericDialogConstructor(Texts).CreateOpener(root);
        Task<GenericDialogResultRef>? task = null;
        host.OnMain(() => task = open(Record(closeButton: false), Params, DialogsStack.common, CancellationToken.None));
        var dialog = (GenericDialogViewModel)root.dialogs.Single().dialog;
        host.OnMain(() =>
        {
            // The tap asks for the close and the signal after it completes the close. Both are
            // needed here, as there is no view to send the second.
            dialog.backgroundTap.Execute(Unit.Default);
            dialog.closed.OnNext(Unit.Default);
        });
        host.Context.Pump();
        Assert.True(task!.IsCompleted);
        // No choice is a result record without an id, not null, so callers can read the id without
        // a check.
        Assert.True(string.IsNullOrEmpty(Outcome(host, task).id.id));
    }

    [Fact]
    public void ThePressedOutcomeIsReturnedOnce()
    {
        var host = new FakeRootHost();
        var root = new RootViewModel(3000, new CameraStackController(), host.Frames, host.Clock);
        var open = new GenericDialogConstructor(Texts).CreateOpener(root);
        Task<GenericDialogResultRef>? task = null;
        host.OnMain(() => task = open(Record(), Params, DialogsStack.common, CancellationToken.None));
        var dialog = (GenericDialogViewModel)root.dialogs.Single().dialog;
        // Both presses happen in one turn on the main thread, before a continuation can run. The
        // first one, "no", must win over the later "yes".
        host.OnMain(() =>
        {
            ((GenericDialogButtonText)dialog.buttons[1]).OnClick();
            ((GenericDialogButtonText)dialog.buttons[0]).OnClick();
            dialog.closed.OnNext(Unit.Default);
        });
        host.Context.Pump();
        Assert.Equal("no", Outcome(host, task!).id.id);
    }

    [Fact]
    public void AnUnregisteredBodyClassFailsTheOpenerAndShowsNothing()
    {
        var host = new FakeRootHost();
        var root = new RootViewModel(3000, new CameraStackController(), host.Frames, host.Clock);
        var open = new GenericDialogConstructor(Texts).CreateOpener(root);
        Task<GenericDialogResultRef>? task = null;
        // The base body type has no registered view model, so building the dialog fails before
        // anything is shown. The call itself still returns a task, and the error is found in that.
        host.OnMain(() => task = open(Record(true, new GenericDialogBodyRef()), Params, DialogsStack.common, CancellationToken.None));
        Assert.Empty(root.dialogs);
        var e = Assert.ThrowsAny<Exception>(() => task!.GetAwaiter().GetResult());
        Assert.Equal("Cannot find registration for given type: GenericDialogBodyRef", e.Message);
    }

    // A failure in the configuration reaches the awaiting caller; one in the showing is logged and the task ends
    // normally. The dialog is disposed either way.
    [Theory]
    [InlineData("configure", true, false)]
    [InlineData("show", false, true)]
    public void A_code_dialog_that_fails_is_disposed_and_a_failed_showing_is_only_logged(string where, bool faulted, bool logged)
    {
        // One instance is created and compared by reference throughout, so an equal-looking
        // exception from elsewhere does not count.
        var failure = new InvalidOperationException("the dialog broke in " + where);
        var seenInLog = false;
        // The log is shared, so other entries may arrive while this listens. The |= keeps an
        // earlier match when they do.
        void Listen(Platform.Engine.LogEntry entry) => seenInLog |= ReferenceEquals(entry.Exception, failure);
        Platform.Engine.EngineLog.Logged += Listen;
        try
        {
            // In the configure row the root would fail with a different exception, so if showing
            // were reached the check for the same failure would not hold.
            var open = GenericDialogOpeners.Create(where == "show" ? new FailingRoot(failure) : new FailingRoot(new Exception("not reached")), Texts);
            GenericDialogViewModel? seen = null;
            var task = open(configuration =>
            {
                // Keeps the view model before the possible throw, because its disposal has to be
                // checked in both rows and the opener does not hand it out.
                seen = (GenericDialogViewModel)configuration;
                if (where == "configure")
                    throw failure;
            }, CancellationToken.None);

            // The root's task has already failed when it is returned, so there is nothing to wait
            // for and the opener must be done by now.
            Assert.True(task.IsCompleted);
            Assert.Equal(faulted, task.IsFaulted);
            // A task wraps its failure in an AggregateException, so the base exception is the one
            // to compare.
            if (faulted) Assert.Same(failure, task.Exception!.GetBaseException());
            Assert.Equal(logged, seenInLog);
            Assert.True(seen!.IsDisposed);
        }
        finally
        {
            // The event is static: a listener left on it would outlive the test.
            Platform.Engine.EngineLog.Logged -= Listen;
        }
    }

    // A record dialog whose showing fails does not answer "no choice" as if the player had closed it: the failure
    // reaches the caller, who would otherwise go on as though the dialog had been seen.
    [Fact]
    public async Task A_record_dialog_whose_showing_fails_fails_its_openers_task()
    {
        var texts = new SampleLocalization().Add("en", "LID_YES", "Yes");
        var record = new GenericDialogRef
        {
            titleLid = "LID_YES",
            closeButtonEnabled = true,
            bodyElements = new(),
            dialogButtons = new() { new GenericDialogButtonRef { caption = "LID_YES", captionIsLid = true } },
        };
        var failure = new InvalidOperationException("show broke");
        var open = new GenericDialogConstructor(texts).CreateOpener(new FailingRoot(failure));
        var task = open(record, new Dictionary<string, string>(), DialogsStack.common, CancellationToken.None);
        // The same instance must arrive, so the opener may not wrap it or replace it with another
        // exception.
        Assert.Same(failure, await Assert.ThrowsAsync<InvalidOperationException>(() => task));
    }
}

/// <summary>A root window whose dialogs fail at once and which has no hint list.</summary>
internal sealed class FailingRoot(Exception failure) : Brask.Game.Ui.Root.IRootViewModel
{
    /// <summary>
    /// Returns a failed task instead of throwing, so callers meet the failure when they await the
    /// showing, not when they start it.
    /// </summary>
    public Task ShowDialog(Brask.Game.Ui.Shell.IRootDialogViewModel dialogViewModel, bool blurBackground, CancellationToken cancellationToken) => Task.FromException(failure);
    public void SetExceptions(IDisposable? viewModel) { }
    public bool IsAnyExceptionExists => false;
    public Observable<Unit> changed => Observable.Empty<Unit>();
    public void SetBackground(IDisposable? viewModel) { }
}

/// <summary>
/// Belongs to the engine collection because the test makes its own world the process-wide current
/// one.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class QuitConfirmationTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_quit_question_quits_through_the_platform_from_its_red_button_and_its_other_button_only_closes(int button, bool quits)
    {
        using var world = new Platform.Engine.World();
        world.MakeCurrent();
        GenericDialogViewModel? dialog = null;
        // Never completes by itself: it ends only when the token is cancelled, so a dialog that is
        // still open after the press leaves the task pending.
        var shown = new TaskCompletionSource();
        CancellationToken given = default;
        // Takes the place of the real opener and runs the configuration at once, so the dialog and
        // its token are set by the time ShowDialog returns.
        var task = ExitConfirmationDialog.ShowDialog((configuration, token) =>
        {
            dialog = new GenericDialogViewModel(new SampleLocalization());
            configuration(dialog);
            given = token;
            token.Register(() => shown.TrySetCanceled());
            return shown.Task;
        }, CancellationToken.None);
        Assert.IsType<GenericDialogButtonRedText>(dialog!.buttons[0]);
        ((GenericDialogButtonText)dialog.buttons[button]).OnClick();
        // Exactly one of the two happens for each button: the red one requests the quit and leaves
        // the token alone, while the other cancels the token, which closes the dialog, and
        // requests no quit.
        Assert.Equal((quits, !quits), (world.Lifecycle.IsQuitRequested, given.IsCancellationRequested));
    }
}
