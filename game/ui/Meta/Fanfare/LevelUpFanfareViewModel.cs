/*
 * Times the level-up fanfare, from the main animation through the reveal of the reward cards to
 * the closing. The constructor turns the level rewards into cards, which are both listed for the
 * view and queued for the reveal. onShow starts the main timer; after it each _step emission waits
 * the start delay and reveals one card, until the empty queue raises _end and makes the fanfare
 * closable. Taps take cards from the same queue, so a card is revealed once whichever path reaches
 * it first. The view has to subscribe to the cards before onShow is raised.
 */
using Brask.Game.Ui.Meta.Landing;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Shell;
using Portable.Reference;
using Platform.Engine;
using Brask.Ivra;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Meta.Fanfare;

/// <summary>One reward card of the fanfare; its view starts the reveal when <see cref="startAnimation"/> emits.</summary>
public sealed class DelayedShowItemCard : WithCompositeDisposable
{
    public DelayedShowItemCard(object? item)
    {
        // An item that fits neither type, or null, leaves both properties null, and the card is
        // then revealed without content.
        inventiryItem = item as Brask.Game.Ui.Meta.Widgets.IItemViewModel;
        // Exactly the equipment item's view model, as the equipment card wants it.
        equipmentItem = item?.GetType() == typeof(Brask.Game.Ui.Meta.Equipment.EquipmentItemViewModel) ? (Brask.Game.Ui.Meta.Equipment.EquipmentItemViewModel)item : null;
        Add(startAnimation);
    }

    public Brask.Game.Ui.Meta.Widgets.IItemViewModel? inventiryItem { get; }
    public bool isInventoryItem => inventiryItem is not null;
    public Brask.Game.Ui.Meta.Equipment.EquipmentItemViewModel? equipmentItem { get; }
    public bool isEquipmentItem => equipmentItem is not null;
    public Subject<Unit> startAnimation { get; } = new();
}

/// <summary>
/// The level-up fanfare: after the main animation the reward cards are revealed one per start delay; a tap hurries
/// the reveal, and once every card is shown a tap closes the fanfare.
/// </summary>
public sealed class LevelUpFanfareViewModel : WithCompositeDisposable, IRootDialogViewModel, IPresentableViewModel
{
    /// <summary>The length of the main animation before the first card.</summary>
    public static readonly TimeSpan MainAnimation = TimeSpan.FromSeconds(1.44);

    private readonly TimeProvider _time;
    private readonly TimeSpan _startDelay;
    /// <summary>
    /// Cards not yet revealed, in display order. The timer and the tap both take from it, and its
    /// being empty marks the end of the reveal.
    /// </summary>
    private readonly Queue<DelayedShowItemCard> _queue = new();
    private readonly ReactiveProperty<bool> _isClosable = new(false);
    /// <summary>
    /// Each emission schedules exactly one RevealStep after the start delay; RevealStep emits again
    /// to keep the chain going.
    /// </summary>
    private readonly Subject<Unit> _step = new();
    private readonly Subject<Unit> _end = new();
    private readonly Subject<Unit> _rushed = new();
    private readonly GatedCommand<Unit> _close = new();
    private readonly SerialDisposable _mainTimer = new();
    /// <summary>
    /// Set once and not reset, so at most one chain of steps runs even when showing, the main timer
    /// and a tap all ask for it.
    /// </summary>
    private bool _isAnimationsRunning;
    private bool _mainAnimationsCompleted;

    /// <summary>The cards are the converted rewards of the levels after <paramref name="prevLevel"/> up to <paramref name="level"/>.</summary>
    public LevelUpFanfareViewModel(ILandingMetaModel meta, ItemsToViewModelCollection items, MetaExperienceRef? experience, int level, int prevLevel,
        TimeProvider? time = null)
    {
        _time = time ?? World.Current.UnscaledTimeProvider;
        levelAchieved = level;
        // The level just below the new one, not prevLevel. Going from 3 to 6 shows 5 and 6, while
        // the rewards are requested for the whole span from 3.
        levelPrevious = level - 1;
        var levelRewards = meta.GetLevelRewards(prevLevel, level);
        var rewardItems = items(levelRewards.ToDictionary(r => r.Key, r => r.Value)).Cast<object>().ToList();
        var cards = new List<DelayedShowItemCard>();
        foreach (var item in rewardItems)
        {
            var card = new DelayedShowItemCard(item);
            Add(card);
            cards.Add(card);
            _queue.Enqueue(card);
        }
        // The item view models belong to the cards; an equipment piece repeats one model, disposed once.
        foreach (var item in rewardItems.Distinct(ReferenceEqualityComparer.Instance)) if (item is IDisposable owned) Add(owned);
        itemCards = cards;
        // The experience record is required although its type allows null; without it the
        // constructor throws here.
        _startDelay = TimeSpan.FromMilliseconds(experience!.levelupFanfareAnimationStartDelayMS);
        var stepDelay = TimeSpan.FromMilliseconds(experience.levelupFanfareAnimationStepMS);
        foreach (var d in new IDisposable[] { _isClosable, _step, _end, _rushed, _close, _mainTimer, closed, backgroundTap, onShow, onHide }) Add(d);

        Add(_end.Subscribe(_ => _isClosable.Value = true));
        Add(backgroundTap.Subscribe(_ => OnBackgroundTap()));
        Add(_step.SelectMany(_ => Observable.Timer(_startDelay, _time)).Subscribe(_ => RevealStep()));
        // Closing waits the step delay before closed is emitted, so whoever removes the fanfare
        // should listen to closed and not to close.
        Add(_close.SelectMany(_ => Observable.Timer(stepDelay, _time)).Subscribe(_ => closed.OnNext(Unit.Default)));
        Add(onShow.Subscribe(_ => OnShow()));
        // Hiding cancels the main timer, and the next show waits its full length again. A reveal
        // that has already started goes on while hidden.
        Add(onHide.Subscribe(_ => _mainTimer.Disposable = null));
    }

    public DialogsStack dialogsStack => DialogsStack.levelUpFanfare;
    public int levelAchieved { get; }
    public int levelPrevious { get; }
    public IReadOnlyList<DelayedShowItemCard> itemCards { get; }
    public IReactiveCommand<Unit> close => _close;
    public GatedCommand<Unit> backgroundTap { get; } = new();
    public Subject<Unit> closed { get; } = new();
    public Observable<Unit> isRushed => _rushed;
    public Observable<Unit> isCardsAnimationFinished => _end;
    public ReadOnlyReactiveProperty<bool> isClosable => _isClosable;
    public Subject<Unit> onShow { get; } = new();
    public Subject<Unit> onHide { get; } = new();

    private void OnShow()
    {
        // When shown again after the main animation, that wait is not repeated.
        if (_mainAnimationsCompleted)
        {
            StartReveal();
            return;
        }
        _mainTimer.Disposable = Observable.Timer(MainAnimation, _time).Subscribe(_ =>
        {
            _mainAnimationsCompleted = true;
            // The first card appears together with the end of the main animation and the others
            // follow one start delay apart. With 3 cards and a delay d, they show at 1.44 s, 1.44
            // s + d and 1.44 s + 2d, and the fanfare becomes closable at 1.44 s + 3d.
            if (_queue.TryDequeue(out var first)) first.startAnimation.OnNext(Unit.Default);
            StartReveal();
        });
    }

    private void StartReveal()
    {
        if (_isAnimationsRunning) return;
        _isAnimationsRunning = true;
        _step.OnNext(Unit.Default);
    }

    private void RevealStep()
    {
        // The end is noticed one step after the last card, so that card also gets a full delay
        // before a tap can close. Without any rewards the first step ends the reveal.
        if (!_queue.TryDequeue(out var card))
        {
            _end.OnNext(Unit.Default);
            return;
        }
        card.startAnimation.OnNext(Unit.Default);
        _step.OnNext(Unit.Default);
    }

    private void OnBackgroundTap()
    {
        if (_isClosable.Value)
        {
            _close.Execute(Unit.Default);
            return;
        }
        while (_queue.TryDequeue(out var card)) card.startAnimation.OnNext(Unit.Default);
        _rushed.OnNext(Unit.Default);
        // A tap during the main animation finds no chain running, so one is started; its first
        // step meets the empty queue and makes the fanfare closable. If a chain is already
        // running, its pending step does the same. The fanfare therefore does not close on the tap
        // that hurries it.
        StartReveal();
    }
}
