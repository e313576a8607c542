/*
 * Tests the tutorial layer on top of a real RootViewModel that runs on a fake host's frames and
 * clock. The first class drives MetaTutorialModel with a frame subject and reads a log of run and
 * end entries to see which sequence is up; it also checks that a tutorial fanfare holds the block
 * screen slot. The second class shows messages through ShowTutorialMessageProvider and inspects
 * the view model in that same slot. Dialogs are opened and closed inside _host.OnMain, and the
 * slot tests call Context.Pump before they read what a dialog changed.
 */
using Utils;
using Brask.Game.App;
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Services;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Platform.Engine.Reactive;
using Portable.Reference;
using Portable.Reference.Gameplay.Director;
using R3;

namespace Brask.Game.Tests.Ui.Meta.Tutorial;

public sealed class MetaTutorialModelTests : IDisposable
{
    private readonly FakeRootHost _host = new();
    private readonly RootViewModel _root;
    private readonly MetaNavigator _ui = new();
    /// <summary>
    /// A frame passes only when a test calls OnNext, so the test decides when the model looks at
    /// its conditions again.
    /// </summary>
    private readonly Subject<Unit> _frames = new();
    private readonly List<string> _log = new();
    private readonly MetaTutorialModel _model;

    public MetaTutorialModelTests()
    {
        _root = new RootViewModel(3000, new CameraStackController(), _host.Frames, _host.Clock);
        var meta = FakeMeta.Create(Observable.Return(Unit.Default), ("tutorial", () => new NoTutorial()));
        // Both sequences are active at all times, so list order alone decides which one runs;
        // "second" must not turn up in the log.
        _model = new MetaTutorialModel(meta, _ui, _root, new RecordingAnalytics(), (_, _, _) => Disposable.Empty, null, _frames,
            args => [Step("first", () => true), Step("second", () => true)]);
    }

    /// <summary>
    /// The model gets the handle that run returns, and disposing it writes the "end" entry, so the
    /// log shows both the start and the teardown of a sequence.
    /// </summary>
    private TutorialStep Step(string name, Func<bool> active) => new()
    {
        active = active,
        run = () =>
        {
            _log.Add("run " + name);
            return Disposable.Create(() => _log.Add("end " + name));
        },
    };

    public void Dispose()
    {
        // The model goes first because it was built over the root and should not outlive it.
        _model.Dispose();
        _root.Dispose();
    }

    [Fact]
    public void Nothing_runs_until_enabled_and_enabling_runs_the_first_active_sequence_on_the_same_call()
    {
        _frames.OnNext(Unit.Default);
        Assert.Empty(_log);
        _model.enabled = true;
        Assert.Equal(["run first"], _log);
        // Neither setting the flag again nor a further frame may restart a running sequence; a
        // restart would add entries to the log.
        _model.enabled = true;
        _frames.OnNext(Unit.Default);
        Assert.Equal(["run first"], _log);
    }

    [Fact]
    public void A_run_in_progress_keeps_the_tutorial_down_until_it_ends()
    {
        _model.enabled = true;
        var run = _ui.SetGameplayStarted();
        _frames.OnNext(Unit.Default);
        Assert.Equal(["run first", "end first"], _log);
        run.Dispose();
        _frames.OnNext(Unit.Default);
        // After the run ends the choice is made afresh, so "first" starts again from its beginning
        // instead of "second" taking over.
        Assert.Equal(["run first", "end first", "run first"], _log);
    }

    /// <summary>
    /// Both rows use the offer layer's stack index and differ only in the sub index: 0 ends the
    /// running sequence on the next frame, 1 leaves it alone.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Only_a_dialog_in_the_offer_layers_base_tears_the_tutorial_down(int subIndex, bool tornDown)
    {
        _model.enabled = true;
        var dialog = new Dialog(new DialogsStack(DialogsStack.offer.stackIndex, subIndex));
        // The result is discarded, not awaited, so the dialog is still open when the frame below
        // runs.
        _host.OnMain(() => _ = _root.ShowDialog(dialog, false, CancellationToken.None));
        _frames.OnNext(Unit.Default);
        Assert.Equal(tornDown ? ["run first", "end first"] : ["run first"], _log);
    }

    [Theory]
    [InlineData(4, 0)] // the level-up fanfare
    [InlineData(3, 0)] // the region fanfare
    [InlineData(1, 1)] // a screen over the hub
    public void A_tutorial_fanfare_keeps_its_slot_whatever_dialog_opens_and_goes_only_with_its_handle(int stackIndex, int subIndex)
    {
        using var fanfares = new Brask.Game.Ui.Meta.TutorialSequences.ShowTutorialFanfareProvider(_root,
            (stack, fanfare) => new Brask.Game.Ui.Meta.TutorialSequences.TutorialFanfareViewModel(_ui, stack, fanfare));
        // The other dialog first, then the tutorial's fanfare; and the other way round.
        foreach (var menuFirst in new[] { true, false })
        {
            var dialog = new Dialog(new DialogsStack(stackIndex, subIndex));
            using var open = new CancellationTokenSource();
            // The real handle is assigned inside a lambda, so the variable needs a starting value
            // before the compiler lets it be used later.
            IDisposable handle = Disposable.Empty;
            if (menuFirst) _host.OnMain(() => _ = _root.ShowDialog(dialog, true, open.Token));
            _host.OnMain(() => handle = fanfares.ShowTutorialFanfare(DialogsStack.tutorialCommon, new TutorialFanfareRef { lidFeatureTitle = "LID_FEATURE_TALENTS" }));
            if (!menuFirst) _host.OnMain(() => _ = _root.ShowDialog(dialog, true, open.Token));
            _host.Context.Pump();
            var fanfare = Assert.IsType<Brask.Game.Ui.Meta.TutorialSequences.TutorialFanfareViewModel>(_root.blockScreen.CurrentValue);
            // Cancelling the token is how the test closes the other dialog without touching the
            // fanfare.
            _host.OnMain(() => open.Cancel());
            _host.Context.Pump();
            // It must be the same instance, not an equal one made anew, and still undisposed:
            // closing the other dialog may not rebuild the fanfare.
            Assert.Same(fanfare, _root.blockScreen.CurrentValue);
            Assert.False(fanfare.IsDisposed);
            // The handle owns the fanfare: disposing it both disposes the view model and empties
            // the slot.
            _host.OnMain(() => handle.Dispose());
            _host.Context.Pump();
            Assert.True(fanfare.IsDisposed);
            Assert.Null(_root.blockScreen.CurrentValue);
        }
    }

    /// <summary>
    /// A dialog with no behaviour of its own; the stack passed in is what the tests vary.
    /// </summary>
    private sealed class Dialog(DialogsStack stack) : IRootDialogViewModel
    {
        public DialogsStack dialogsStack => stack;
        public IReactiveCommand<Unit> close { get; } = new GatedCommand<Unit>();
        public Subject<Unit> closed { get; } = new();
    }

    /// <summary>
    /// Reports every step as unfinished and ignores writes, so no saved progress can affect which
    /// sequence runs.
    /// </summary>
    private sealed class NoTutorial : ITutorialModel
    {
        public TutorialConfigRef? configRef => null;
        public void FinishGameplayStep(GameplayTutorialStepRef stepRef) { }
        public bool HasFinishedGameplayStep(GameplayTutorialStepRef stepRef) => false;
        public bool HasFinishedMetaStep(TutorialMetaStepRef stepRef) => false;
        public bool HasFinishedTutorial() => false;
        public void FinishMetaStep(TutorialMetaStepRef stepRef) { }
        public bool HasChangedNickname() => false;
        public void OnNicknameChanged() { }
        public void UpdateTutorialScenariosWithCompleted(IEnumerable<ScenarioRef> completedScenarios) { }
    }
}

/// <summary>
/// Covers how long a message holds the slot, when it is hidden without leaving the slot, its
/// template and its taps.
/// </summary>
public sealed class ShowTutorialMessageProviderTests : IDisposable
{
    private readonly FakeRootHost _host = new();
    private readonly RootViewModel _root;
    private readonly ShowTutorialMessageProvider _provider;
    private readonly MetaNavigator _ui = new();

    public ShowTutorialMessageProviderTests()
    {
        _root = new RootViewModel(3000, new CameraStackController(), _host.Frames, _host.Clock);
        // The provider creates its view models through these two factories, so the messages share
        // _ui with the test and their taps can be observed there.
        _provider = new ShowTutorialMessageProvider(_root, (stack, name) => new MetaTutorialMessageViewModel(stack, name, _ui), stack => new MetaTutorialLockScreenViewModel(stack));
    }

    public void Dispose()
    {
        _provider.Dispose();
        _root.Dispose();
    }

    [Fact]
    public void A_message_is_in_the_block_screen_slot_when_shown_and_a_second_replaces_it()
    {
        IDisposable first = Disposable.Empty, second = Disposable.Empty;
        _host.OnMain(() => first = _provider.ShowTutorialMessage(DialogsStack.tutorialCommon, "Talents_1", false));
        var shown = Assert.IsType<MetaTutorialMessageViewModel>(_root.blockScreen.CurrentValue);
        Assert.Equal("MetaTutorialMessage_Talents_1", shown.viewTemplatePath);
        Assert.Equal("[MetaTutorialMessageViewModel: Talents_1]", shown.ToString());
        _host.OnMain(() => second = _provider.ShowTutorialMessage(DialogsStack.tutorialCommon, "Talents_2", false));
        // The first handle is released after its message was replaced. It must not clear the slot,
        // which now belongs to the second message.
        _host.OnMain(() => first.Dispose());
        _host.Context.Pump();
        Assert.Equal("Talents_2", Assert.IsType<MetaTutorialMessageViewModel>(_root.blockScreen.CurrentValue).context);
        // Releasing the same handle twice has to be harmless.
        _host.OnMain(() => { second.Dispose(); second.Dispose(); });
        _host.Context.Pump();
        Assert.Null(_root.blockScreen.CurrentValue);
    }

    /// <summary>
    /// The row (1, 1) appears twice with opposite results: a screen opened after the message hides
    /// it, while the same screen opened before it does not. So for that layer the order of opening
    /// decides, not the stack alone.
    /// </summary>
    [Theory]
    [InlineData(3, 0, false)] // the region fanfare
    [InlineData(4, 0, false)] // the level-up fanfare
    [InlineData(18, 0, false)] // the loading screen
    [InlineData(1, 1, false)] // a screen opened over the hub since the message came (the settings, the fusion screen)
    [InlineData(1, 1, true, true)] // the screen the message came over, which its step guides
    [InlineData(2, 0, true, true)] // the quests window open when the message came
    public void A_message_stays_off_while_a_fanfare_the_loading_screen_or_a_screen_opened_since_is_open(int stackIndex, int subIndex, bool shownOver,
        bool openBefore = false)
    {
        var dialog = new Dialog(new DialogsStack(stackIndex, subIndex));
        using var open = new CancellationTokenSource();
        if (openBefore) _host.OnMain(() => _ = _root.ShowDialog(dialog, false, open.Token));
        // The handle is dropped on purpose, so whatever hides the message below is the dialog and
        // not a release.
        _host.OnMain(() => _provider.ShowTutorialMessage(DialogsStack.tutorialCommon, "Chests", false));
        var message = Assert.IsType<MetaTutorialMessageViewModel>(_root.blockScreen.CurrentValue);
        // With no dialog opened beforehand this expects false even though a message is up, so a
        // message does not count as a dialog.
        Assert.Equal(openBefore, _root.IsAnyDialogExists());
        Assert.True(message.isShown.CurrentValue);
        if (!openBefore) _host.OnMain(() => _ = _root.ShowDialog(dialog, false, open.Token));
        _host.Context.Pump();
        Assert.Equal(shownOver, message.isShown.CurrentValue);
        _host.OnMain(() => open.Cancel());
        _host.Context.Pump();
        // Hiding is temporary: the same view model is shown again once the dialog closes, without
        // another ShowTutorialMessage call.
        Assert.True(message.isShown.CurrentValue);
    }

    private sealed class Dialog(DialogsStack stack) : IRootDialogViewModel
    {
        public DialogsStack dialogsStack => stack;
        public IReactiveCommand<Unit> close { get; } = new GatedCommand<Unit>();
        public Subject<Unit> closed { get; } = new();
    }

    [Fact]
    public void Every_message_name_gets_its_own_template_with_the_names_text()
    {
        var registry = new Platform.Engine.ResourceRegistry();
        MetaTutorialMessageTemplates.EnsureRegistered(registry, "msg_open_chest");
        // A repeated registration of the same name must be accepted, since one message can be
        // shown more than once.
        MetaTutorialMessageTemplates.EnsureRegistered(registry, "msg_open_chest");
        Assert.True(registry.Contains("MetaTutorialMessage_msg_open_chest"));
        Assert.False(registry.Contains("MetaTutorialMessage_msg_upgrade"));
        // The text id is the name in upper case behind "LID_", so msg_open_chest reads
        // LID_MSG_OPEN_CHEST.
        Assert.Equal("LID_MSG_OPEN_CHEST", MetaTutorialMessageTemplates.TextOf("msg_open_chest").id);
    }

    [Fact]
    public void A_tap_on_the_message_ticks_tap_to_continue()
    {
        var taps = 0;
        using var _ = _ui.onTapToContinue.Subscribe(_ => taps++);
        _host.OnMain(() => _provider.ShowTutorialMessage(DialogsStack.tutorialCommon, "Chests", true));
        var shown = Assert.IsType<MetaTutorialMessageViewModel>(_root.blockScreen.CurrentValue);
        shown.tapContinue.Execute(Unit.Default);
        // The command stays usable after the first tap, so two taps give two ticks.
        shown.tapContinue.Execute(Unit.Default);
        Assert.Equal(2, taps);
    }
}
