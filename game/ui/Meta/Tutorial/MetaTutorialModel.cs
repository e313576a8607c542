using Brask.Game.Meta.Model;
using Brask.Game.Meta.Services;
using Brask.Game.Services.Analytics;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Tutorial;

public interface IMetaTutorialModel
{
    bool enabled { get; set; }
}

/// <summary>What every menu tutorial sequence is built with.</summary>
public sealed record MetaTutorialSequenceArgs(IMetaModel meta, IMetaUIModel ui, IRootViewModel root, IGameAnalytics analytics,
    ShowTutorialMessageDelegate showMessage, BackButtonHandler? backButton, TutorialConfigRef? config);

/// <summary>
/// Builds the menu tutorial's sequences in teaching order: first talent, region chests, equip a better item, upgrade
/// an item, fusion, quests.
/// </summary>
public delegate IReadOnlyList<ITutorialStep> MetaTutorialSequencesFactory(MetaTutorialSequenceArgs args);

/// <summary>
/// The menu tutorial: one tree of steps ticked every frame while the tutorial is enabled, no run is in progress and
/// no dialog is open in the base of the offer layer. The tree is torn down when a condition fails and rebuilt on the
/// next tick where they hold again.
/// </summary>
public sealed class MetaTutorialModel : WithCompositeDisposable, IMetaTutorialModel
{
    private readonly Subject<Unit> _changed = new();
    private bool _enabled;

    /// <summary>The menu tutorial's six lessons, ticked by the engine's frames unless <paramref name="frames"/> is given.</summary>
    public MetaTutorialModel(IMetaModel meta, IMetaUIModel ui, IRootViewModel root, IGameAnalytics analytics,
        ShowTutorialMessageDelegate showMessage, TutorialSequences.ShowTutorialFanfareDelegate showFanfare, BackButtonHandler? backButton,
        Observable<Unit>? frames = null)
        : this(meta, ui, root, analytics, showMessage, backButton, frames ?? Observable.EveryUpdate(),
            a => TutorialSequences.MenuTutorialSequences.Create(a, showFanfare, ui as IMetaUICallbacks))
    {
    }

    /// <summary>A tutorial of the sequences <paramref name="sequencesFactory"/> builds, ticked by <paramref name="frames"/>.</summary>
    public MetaTutorialModel(IMetaModel meta, IMetaUIModel ui, IRootViewModel root, IGameAnalytics analytics,
        ShowTutorialMessageDelegate showMessage, BackButtonHandler? backButton, Observable<Unit> frames, MetaTutorialSequencesFactory sequencesFactory)
    {
        Add(_changed);
        // Every nested sequence subscribes when it starts, so the leading tick lets it choose its first step at once.
        var update = Observable.Defer(() => frames.Merge(_changed).Prepend(Unit.Default));
        var args = new MetaTutorialSequenceArgs(meta, ui, root, analytics, showMessage, backButton, meta.tutorial.configRef);
        sequences = sequencesFactory(args);
        foreach (var sequence in sequences)
            if (sequence is IDisposable owned) Add(owned);
        var inner = new TutorialStepSequence(
            () => _enabled && !ui.isGameplayStarted,
            // Only the offer layer's base hides the tutorial: a chest reward one sub-layer up leaves it running.
            () => !root.IsAnyDialogExistsInStack(DialogsStack.offer),
            sequences);
        var outer = new TutorialStepSequence(new ITutorialStep[] { inner });
        Add(outer.Run(update));
    }

    public IReadOnlyList<ITutorialStep> sequences { get; }

    /// <summary>Emits when <see cref="enabled"/> changes value.</summary>
    public Observable<Unit> changed => _changed;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _changed.OnNext(Unit.Default);
        }
    }
}
