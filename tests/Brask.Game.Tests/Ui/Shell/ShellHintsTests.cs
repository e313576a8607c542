/*
 * Checks how hints are opened, shown, hidden and disposed, and how a button falls back to its hint
 * while its action is unavailable. Tests that need a root build a ShellRig, run the opener through
 * Host.OnMain and then pump, because a hint's disposal may follow its hiding a moment later. The
 * failure test makes a RaisingContext the current synchronization context, so an exception from an
 * opener that returns nothing can be collected. The button tests need no root: they push
 * availability and executability in by hand and count what comes out.
 */
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Debug.UiScenes;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Shell;
using R3;

namespace Brask.Game.Tests.Ui.Shell;

public class ShellHintsTests
{
    private static readonly SampleLocalization Texts = new SampleLocalization().Add("en", "LID_KNOWN", "Known text");

    /// <summary>
    /// LID_KNOWN is the one id with a text. A missing id is shown as itself, joined to its context
    /// by an underscore: LID_MISSING with the context menu gives LID_MISSING_menu.
    /// </summary>
    [Theory]
    [InlineData("LID_KNOWN", "", "Known text")]
    [InlineData("LID_MISSING", "menu", "LID_MISSING_menu")]
    [InlineData("LID_MISSING", "", "LID_MISSING")]
    public void A_localized_hint_shows_the_text_or_the_id_and_its_context(string id, string context, string shown)
    {
        var texts = new List<string>();
        var show = HintOpeners.CreateShowLocalizedTextHint(texts.Add, Texts);
        show(new LocalizedStringId(id, context));
        Assert.Equal(new[] { shown }, texts);
    }

    [Fact]
    public void A_text_hint_stays_in_the_root_until_it_hides_and_is_then_disposed()
    {
        var rig = new ShellRig();
        var made = new List<TextHintViewModel>();
        // The factory keeps each model it makes, so a hint can still be inspected after it has
        // left the root's list.
        var show = HintOpeners.CreateShowTextHint(rig.Root, t =>
        {
            var h = new TextHintViewModel(t);
            made.Add(h);
            return h;
        });
        rig.Host.OnMain(() => show("one"));
        rig.Host.OnMain(() => show("two"));
        Assert.Equal(new[] { "one", "two" }, rig.Root.hints.Cast<TextHintViewModel>().Select(h => h.text));

        rig.Host.OnMain(() => made[0].Hide());
        rig.PumpUntil(() => made[0].IsDisposed);
        // Hiding one hint must take out that hint alone; the second stays listed and undisposed.
        Assert.Equal("two", Assert.Single(rig.Root.hints.Cast<TextHintViewModel>()).text);
        Assert.True(made[0].IsDisposed);
        Assert.False(made[1].IsDisposed);

        // The root's clean-up hides the rest, which ends their waits and disposes them.
        rig.Host.OnMain(() => rig.Root.Cleanup());
        rig.PumpUntil(() => made[1].IsDisposed);
        Assert.Empty(rig.Root.hints);
        Assert.True(made[1].IsDisposed);
    }

    // The hint's view calls Hide at the end of its fade-out, which may come after the hint was hidden and disposed.
    [Theory]
    [InlineData("view")]
    [InlineData("cleanup")]
    public void Hiding_a_hint_that_is_already_hidden_and_disposed_does_nothing(string hiddenBy)
    {
        var rig = new ShellRig();
        TextHintViewModel? made = null;
        var show = HintOpeners.CreateShowTextHint(rig.Root, t => made = new TextHintViewModel(t));
        rig.Host.OnMain(() => show("one"));
        // Either way ends the first life of the hint; the pump below waits for the disposal, so
        // the later Hide really meets a disposed model.
        if (hiddenBy == "view")
            rig.Host.OnMain(() => made!.Hide());
        else
            rig.Host.OnMain(() => rig.Root.Cleanup());
        rig.PumpUntil(() => made!.IsDisposed);

        var hide = Record.Exception(() => rig.Host.OnMain(() => made!.Hide()));
        Assert.Null(hide);
        Assert.Empty(rig.Root.hints);
    }

    // The opener returns nothing, so a failure is raised where the caller runs rather than swallowed.
    [Theory]
    [InlineData("show")]
    [InlineData("build")]
    public void A_text_hint_that_fails_raises_its_failure_on_the_callers_context(string where)
    {
        var failure = new InvalidOperationException("no hint");
        TextHintViewModel? made = null;
        var show = HintOpeners.CreateShowTextHint(new FailingRoot(failure), t =>
        {
            // Throwing here leaves made null, which is why the check on made below belongs to the
            // show case alone.
            if (where == "build")
                throw failure;
            return made = new TextHintViewModel(t);
        });
        var context = new RaisingContext();
        // The previous context is put back in the finally block, or later work on this thread
        // would post into this test's context.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            show("text");
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        var raised = Assert.Single(context.Raised);
        if (where == "build")
            Assert.Same(failure, raised);
        else
        {
            // The failing root has no hint list; the hint it was handed is disposed all the same.
            Assert.IsType<NotSupportedException>(raised);
            Assert.True(made!.IsDisposed);
        }
    }

    [Fact]
    public void A_button_with_a_hint_runs_its_action_while_available_and_shows_its_hint_otherwise()
    {
        // A Subject has no current value, so the button starts without knowing whether its action
        // is available.
        var available = new Subject<bool>();
        var canExecute = new ReactiveProperty<bool>(true);
        var shown = new List<LocalizedStringId>();
        var successes = 0;
        var button = new ButtonWithHintViewModel(available, () => successes++, new LocalizedStringId("LID_LOCKED", ""), canExecute,
            id => shown.Add(id));

        // Nothing is known yet: a click does nothing.
        button.onClick.Execute(Unit.Default);
        Assert.Equal(0, successes);
        Assert.Empty(shown);

        // Unavailable is now a known answer, so the same click that did nothing before raises the
        // hint.
        available.OnNext(false);
        button.onClick.Execute(Unit.Default);
        Assert.Equal("LID_LOCKED", Assert.Single(shown).id);

        available.OnNext(true);
        button.onClick.Execute(Unit.Default);
        Assert.Equal(1, successes);

        // The action is still available here, but canExecute rules over it: Execute returns false
        // and the success count stays at 1.
        canExecute.Value = false;
        Assert.False(button.onClick.Execute(Unit.Default));
        Assert.Equal(1, successes);
    }

    [Fact]
    public void An_unavailable_button_without_a_hint_id_does_nothing()
    {
        var shown = 0;
        var successes = 0;
        // Observable.Return gives its value on subscription, so the button already knows it is
        // unavailable when it is clicked.
        var button = new ButtonWithHintViewModel(Observable.Return(false), () => successes++, new LocalizedStringId("", "ctx"),
            Observable.Return(true), _ => shown++);
        button.onClick.Execute(Unit.Default);
        Assert.Equal(0, shown);
        Assert.Equal(0, successes);
    }
}
