/*
 * Opens the cheats dialog's two popups, presses their buttons by invoking the click events, and
 * checks what the handlers received, what was logged and that the popup is gone. A frame is
 * stepped after opening and after pressing, before the result is checked. Handler failures are
 * expected as logged errors and not as exceptions thrown at the test, so error messages are
 * collected for the whole life of each test.
 */
using Brask.Game.Debug.CheatMenu;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Tests.Debug;

/// <summary>The cheats dialog's message box and text request: what their buttons pass on, and that they always close.</summary>
[Collection(EngineCollection.Name)]
public sealed class CheatPopupTests : IDisposable
{
    private readonly World _world = new();
    private readonly List<string> _errors = new();
    private readonly GameplayCheatsDialog _dialog;

    public CheatPopupTests()
    {
        _world.MakeCurrent();
        // Subscribed before the dialog is built, so errors logged while building it are collected
        // too.
        EngineLog.Logged += Collect;
        var canvas = UiObjects.CreateCanvas("Test Canvas");
        _dialog = CheatsDialogTemplates.Build(canvas.SceneObject.GetComponent<RectTransform>()!);
        _dialog.Init([]);
    }

    private void Collect(LogEntry e)
    {
        if (e.Level == LogLevel.Error) _errors.Add(e.Message);
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep this instance and feed it the errors of
        // later tests.
        EngineLog.Logged -= Collect;
        _world.Dispose();
    }

    private void Frame() => _world.Step(1, 1 / 60.0);

    private static bool Gone(Component c) => c.IsDestroyed || c.SceneObject.IsDestroyed;

    /// <summary>
    /// Steps one frame after showing, so callers receive a popup that has already started.
    /// </summary>
    private StringRequestDialogView Request(Action<string>? ok, Action? cancel)
    {
        var popup = (StringRequestDialogView)_dialog.ShowStringRequestDialog("Seed", "abc", ok, cancel)!;
        Frame();
        return popup;
    }

    [Fact]
    public void Ok_passes_the_text_now_in_the_field_and_cancel_calls_its_handler_both_closing()
    {
        var got = new List<string>();
        var popup = Request(got.Add, () => got.Add("cancel"));
        Assert.Equal(("Seed", "abc"), (popup.title, popup.fieldValue));
        // Replaces the initial "abc", so the assertion fails if the handler is given the opening
        // text and not the current one.
        popup.inputField!.Text = "brask";
        popup.okBtn!.OnClick.Invoke();
        Frame();
        Assert.Equal(["brask"], got);
        Assert.True(popup.isDisposed && Gone(popup));

        var second = Request(got.Add, () => got.Add("cancel"));
        second.cancelBtn!.OnClick.Invoke();
        Frame();
        Assert.Equal(["brask", "cancel"], got);
        Assert.True(Gone(second));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_failing_handler_still_closes_and_logs_one_error_and_disposing_twice_calls_nothing()
    {
        var popup = Request(_ => throw new InvalidOperationException("bad seed"), null);
        popup.okBtn!.OnClick.Invoke();
        Frame();
        Assert.Equal(["bad seed"], _errors);
        Assert.True(Gone(popup));

        var called = 0;
        var other = Request(_ => called++, () => called++);
        // Disposing directly counts as neither answer: the counter shared by both handlers stays
        // at 0.
        other.Dispose();
        other.Dispose();
        Frame();
        Assert.True(Gone(other));
        // The handlers were dropped with the buttons' listeners.
        other.okBtn!.OnClick.Invoke();
        Assert.Equal(0, called);
    }

    [Fact]
    public void Message_box_buttons_follow_the_given_order_after_the_parents_other_children_and_each_closes_it()
    {
        var pressed = new List<string>();
        // The pair with the empty caption gets no button, so two buttons come from three entries.
        var box = (ProfileDialogGenericMsgBoxView)_dialog.ShowGenericMsgBoxDialog("Reset", "Reset every cheat?",
            [("Yes", () => pressed.Add("yes")), ("", () => pressed.Add("never")), ("No", () => throw new InvalidOperationException("no way"))])!;
        var row = box.btnInplacePrototype!.Transform.Parent!;
        // Added before the first frame, while the box has not yet made its buttons, so they must
        // line up behind it.
        var marker = UiObjects.Create("Other", row.SceneObject.GetComponent<RectTransform>()!).SceneObject;
        Frame();
        Assert.Equal(("Reset", "Reset every cheat?"), (box.title, box.msg));
        var children = row.Children.Select(c => c.SceneObject).Where(o => !o.IsDestroyed).ToList();
        Assert.Same(marker, children[0]);
        var captions = children.Skip(1).Select(o => o.GetComponentInChildren<Label>()!.Text).ToList();
        Assert.Equal(["Yes", "No"], captions);

        // Index 0 is the marker and 1 is "Yes", so this presses "No", whose handler throws; the
        // box must close all the same.
        children[2].GetComponent<Button>()!.OnClick.Invoke();
        Frame();
        Assert.Equal(["no way"], _errors);
        Assert.Empty(pressed);
        Assert.True(Gone(box));
    }

    [Fact]
    public void A_message_box_with_only_empty_captions_logs_its_error_and_closes_at_once()
    {
        var box = (ProfileDialogGenericMsgBoxView)_dialog.ShowGenericMsgBoxDialog("Empty", "", [("", null)])!;
        Frame();
        Frame();
        // The one entry given has an empty caption and does not count, which leaves zero buttons.
        Assert.Equal(["ProfileDialogGenericMsgBoxView.Start() >> buttons.Count cannot be less than 1"], _errors);
        Assert.True(Gone(box));
    }
}
