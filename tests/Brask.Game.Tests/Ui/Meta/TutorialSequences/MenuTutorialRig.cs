/*
 * Builds a MetaTutorialModel over a real RootViewModel and MetaNavigator and replaces the outside
 * world with recorders that tests read back. A test calls Start once its services are ready, then
 * changes state or opens dialogs and pushes Frame to let the model react. Messages and fanfares
 * sit in the live lists from the moment they are shown until their handle is disposed, so those
 * lists show the present state, whereas analytics keeps the whole history. Dispose ends the model
 * before the root it was built on.
 */
using Utils;
using Brask.Game.App;
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Services;
using Brask.Game.Services.Analytics;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Meta.TutorialSequences;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Platform.Engine.Reactive;
using Portable.Reference;
using Portable.Reference.Gameplay.Director;
using R3;

namespace Brask.Game.Tests.Ui.Meta.TutorialSequences;

/// <summary>
/// A menu tutorial over a real root window and navigator, driven one frame at a time; it records the messages,
/// fanfares and analytics the sequences produce.
/// </summary>
internal sealed class MenuTutorialRig : IDisposable
{
    public readonly FakeRootHost host = new();
    public readonly RootViewModel root;
    public readonly MetaNavigator ui = new();
    public readonly Subject<Unit> frames = new();
    public readonly RecordingAnalytics analytics = new();
    public readonly FinishedSteps tutorial = new();
    public readonly BackButtonHandler back;
    public readonly List<string> liveMessages = new();
    public readonly List<string> liveFanfares = new();
    /// <summary>
    /// Read at the moment totalMatchCount is asked for, so a change after Start still counts.
    /// </summary>
    public long matches;
    private MetaTutorialModel? _model;

    public MenuTutorialRig()
    {
        root = new RootViewModel(3000, new CameraStackController(), host.Frames, host.Clock);
        back = new BackButtonHandler(root, () => { });
    }

    public IMatchmakingModel matchmaking => Fake<IMatchmakingModel>.Create(("get_totalMatchCount", _ => matches));

    /// <summary>
    /// The handle takes out one entry of that name, so a message shown twice stays listed until
    /// both handles are disposed.
    /// </summary>
    public ShowTutorialMessageDelegate showMessage => (_, name, _) =>
    {
        liveMessages.Add(name);
        return Disposable.Create(() => liveMessages.Remove(name));
    };

    /// <summary>
    /// An absent fanfare, or one without a title, is listed as an empty string, and the same
    /// fallback is used on removal so that the entry is found again.
    /// </summary>
    public ShowTutorialFanfareDelegate showFanfare => (_, fanfare) =>
    {
        liveFanfares.Add(fanfare?.lidTitle ?? "");
        return Disposable.Create(() => liveFanfares.Remove(fanfare?.lidTitle ?? ""));
    };

    /// <summary>
    /// Uses the constructor that takes a sequence factory, so a test supplies just the steps it
    /// needs and no tutorial configuration. The model is enabled here, but sequences are driven by
    /// the frames that follow.
    /// </summary>
    public void Start(Func<MetaTutorialSequenceArgs, IReadOnlyList<ITutorialStep>> sequences, IMetaModel meta)
    {
        _model = new MetaTutorialModel(meta, ui, root, analytics, showMessage, back, frames, a => sequences(a));
        _model.enabled = true;
    }

    /// <summary>
    /// Holds nothing until Start has run, whatever its type says.
    /// </summary>
    public MetaTutorialModel model => _model!;

    /// <summary>
    /// The subject notifies its subscribers synchronously, so a test can assert on the line after
    /// this call.
    /// </summary>
    public void Frame() => frames.OnNext(Unit.Default);

    public void Tap() => ui.onTapToContinue.OnNext(Unit.Default);

    /// <summary>
    /// Evaluated anew on each enumeration, so it reflects the events logged up to that point.
    /// Argument 0 of the call is the context and argument 1 the step id.
    /// </summary>
    public IEnumerable<string> TutorialEvents => analytics.Events.Where(e => e.name == "LogTutorialEvent").Select(e => (string)e.args[1]!);

    public IEnumerable<(TutorialContext, string)> TutorialEventsWithContext =>
        analytics.Events.Where(e => e.name == "LogTutorialEvent").Select(e => ((TutorialContext)e.args[0]!, (string)e.args[1]!));

    public int Completions => analytics.Events.Count(e => e.name == "LogTutorialComplete");

    /// <summary>The names of the given ids that are highlighted now, joined; "-" when none is.</summary>
    public string Highlighted(params UIElementId[] ids)
    {
        // Names come out in the order the ids were passed, not in the order the elements were lit.
        var names = ids.Where(ui.IsElementHighlighted).Select(i => i.name).ToArray();
        return names.Length == 0 ? "-" : string.Join("+", names);
    }

    /// <summary>Opens a dialog in the given layer; disposing the handle closes it.</summary>
    public IDisposable OpenDialog(DialogsStack stack) => OpenDialog(new Dialog(stack));

    public IDisposable OpenDialog(IRootDialogViewModel dialog)
    {
        var cts = new CancellationTokenSource();
        // The task of ShowDialog is dropped because the dialog stays open until the token is
        // cancelled. The handle cancels it and then pumps the host context, so that the root has
        // dealt with the closing before the test goes on.
        host.OnMain(() => _ = root.ShowDialog(dialog, false, cts.Token));
        return Disposable.Create(() =>
        {
            cts.Cancel();
            host.Context.Pump();
        });
    }

    public void Dispose()
    {
        // Tests that build their own model or none do not call Start, hence the null check.
        _model?.Dispose();
        root.Dispose();
    }

    public sealed class Dialog(DialogsStack stack) : IRootDialogViewModel
    {
        public DialogsStack dialogsStack => stack;
        public IReactiveCommand<Unit> close { get; } = new GatedCommand<Unit>();
        public Subject<Unit> closed { get; } = new();
    }

    /// <summary>The finished meta steps; finishing one twice fails as the rules do.</summary>
    public sealed class FinishedSteps : ITutorialModel
    {
        public readonly List<TutorialMetaStepRef> finished = new();
        /// <summary>
        /// Null unless a test sets it; a model that builds its own sequences needs it set before
        /// construction.
        /// </summary>
        public TutorialConfigRef? config;
        public TutorialConfigRef? configRef => config;
        public void FinishGameplayStep(GameplayTutorialStepRef stepRef) { }
        public bool HasFinishedGameplayStep(GameplayTutorialStepRef stepRef) => false;
        public bool HasFinishedMetaStep(TutorialMetaStepRef stepRef) => finished.Contains(stepRef);
        public bool HasFinishedTutorial() => false;

        public void FinishMetaStep(TutorialMetaStepRef stepRef)
        {
            // Throwing here turns a sequence that finishes its record twice into a test failure
            // instead of a silent duplicate.
            if (finished.Contains(stepRef)) throw new InvalidOperationException("Meta step finished twice: " + stepRef.id);
            finished.Add(stepRef);
        }

        public bool HasChangedNickname() => false;
        public void OnNicknameChanged() { }
        public void UpdateTutorialScenariosWithCompleted(IEnumerable<ScenarioRef> completedScenarios) { }
    }
}
