/*
 * Keeps the state that steers the HUD and announces it along two routes. Hidden and highlighted
 * elements are reactive properties that carry their own changes; the message, the time freeze and
 * dialog switches raise the changed signal, which has no payload, so listeners read the model
 * again. Writers go through IHudController and readers through IHudModel, both served by the same
 * object. The extension methods at the end reduce the flag sets to the bool streams the HUD binds.
 */
using Brask.Ivra;
using R3;

namespace Brask.Game.Lockstep.Hud;

/// <summary>The HUD elements the tutorial hides or highlights.</summary>
[Flags]
public enum TutorialHudElements
{
    /// <summary>
    /// Each element owns one bit, so sets combine with | and lose members with &amp; ~: Summon and
    /// Coins together are 3. A new element needs the next free power of two, 256.
    /// </summary>
    None = 0,
    Summon = 1,
    Coins = 2,
    Powerups = 4,
    Settings = 8,
    Ability = 16,
    Conditions = 32,
    CustomerCount = 64,
    EnchantCharges = 128,
}

public enum AnimationSlotType
{
    Ware = 0,
    Customer = 1,
    Consumable = 2,
}

public readonly record struct GenericAnimInfo(int fromSlotId, AnimationSlotType fromSlotType, int toSlotId, AnimationSlotType toSlotType, bool twoWay);

public interface IHudModel
{
    Observable<TutorialHudElements> hiddenElements { get; }
    Observable<TutorialHudElements> highlightedElements { get; }
    string? tutorialMessageTemplate { get; }
    ReadOnlyReactiveProperty<bool> debugInfoEnabled { get; }
    Observable<Unit> changed { get; }
    int GetCoinsInHold(int playerIndex);
    bool isTimeFreezed { get; }
    /// <summary>
    /// Time stays frozen until the returned handle is disposed; the caller owns it.
    /// </summary>
    IDisposable FreezeTime();
}

public interface IHudController
{
    void SetElementsHidden(TutorialHudElements elements, bool hidden);
    void SetElementsHighlighted(TutorialHudElements elements, bool value);
    void HighlightUnits(int[] unitIds);
    void SetTutorialMessageTemplate(string? value);
    void SetDebugInfoEnabled(bool value);
}

public interface IHudCallbacks
{
    Subject<Unit> onTapToContinuePressed { get; }
}

/// <summary>What the tutorial and the gameplay steer on the HUD: hidden and highlighted elements, the message, the time freeze.</summary>
public sealed class HudController : WithCompositeDisposable, IHudController, IHudModel, IHudCallbacks
{
    private readonly ReactiveProperty<TutorialHudElements> _hiddenElements = new(TutorialHudElements.None);
    private readonly ReactiveProperty<TutorialHudElements> _highlightedElements = new(TutorialHudElements.None);
    private readonly ReactiveProperty<bool> _debugInfoEnabled = new(false);
    private readonly Dictionary<int, int> _coinsInHold = new();
    /// <summary>
    /// Keeps the last signal and is seeded in the constructor, so a late subscriber is called at
    /// once and can read the current state without waiting for a change.
    /// </summary>
    private readonly ReplaySubject<Unit> _changed = new(1);
    /// <summary>
    /// Holds the highlight that was taken away while a dialog is open, and None otherwise.
    /// </summary>
    private TutorialHudElements _savedHighlight = TutorialHudElements.None;
    /// <summary>
    /// A counter rather than a flag, so that overlapping freezes from different callers do not end
    /// each other.
    /// </summary>
    private int _freeTimeCounter;

    public HudController(Observable<bool> dialogExists, Func<IDisposable> disableBackButton)
    {
        _hiddenElements.AddTo(this);
        _highlightedElements.AddTo(this);
        _debugInfoEnabled.AddTo(this);
        _changed.AddTo(this);
        onTapToContinuePressed.AddTo(this);
        _changed.OnNext(Unit.Default);
        // A source that replays its current value calls OnDialogExists right here, so the state it
        // touches has to be ready by this line.
        dialogExists.Subscribe(OnDialogExists).AddTo(this);
    }

    public Observable<TutorialHudElements> hiddenElements => _hiddenElements;
    public Observable<TutorialHudElements> highlightedElements => _highlightedElements;
    private string? messageTemplate;

    public string? tutorialMessageTemplate => messageTemplate;
    public ReadOnlyReactiveProperty<bool> debugInfoEnabled => _debugInfoEnabled;
    public Observable<Unit> changed => _changed;
    public Subject<Unit> onTapToContinuePressed { get; } = new();
    public bool isTimeFreezed => _freeTimeCounter > 0;
    public GenericAnimInfo genericAnimInfo => default;
    public bool genericAnimEnabled => false;

    /// <summary>
    /// Takes the highlight away under a dialog and gives it back afterwards: with Coins (2) lit,
    /// true stores 2 and shows 0, then false shows 2 and stores 0. This relies on true and false
    /// alternating, since each true overwrites the stored value with the current one.
    /// </summary>
    private void OnDialogExists(bool exists)
    {
        if (exists)
        {
            _savedHighlight = _highlightedElements.Value;
            _highlightedElements.Value = TutorialHudElements.None;
        }
        else
        {
            _highlightedElements.Value = _savedHighlight;
            _savedHighlight = TutorialHudElements.None;
        }
        _changed.OnNext(Unit.Default);
    }

    /// <summary>
    /// Touches only the given bits: with Summon and Powerups hidden (5), showing Powerups gives 5
    /// &amp; ~4 = 1. Observers hear of it through hiddenElements; the changed signal is not raised.
    /// </summary>
    public void SetElementsHidden(TutorialHudElements elements, bool hidden) =>
        _hiddenElements.Value = hidden ? _hiddenElements.Value | elements : _hiddenElements.Value & ~elements;

    public void SetElementsHighlighted(TutorialHudElements elements, bool value) =>
        _highlightedElements.Value = value ? _highlightedElements.Value | elements : _highlightedElements.Value & ~elements;

    public void HighlightUnits(int[] unitIds) => throw new NotImplementedException();

    public void SetTutorialMessageTemplate(string? value)
    {
        messageTemplate = value;
        // Raised even when the same name is set again; a listener that cares about repeats has to
        // compare names itself.
        _changed.OnNext(Unit.Default);
    }

    public void SetDebugInfoEnabled(bool value) => _debugInfoEnabled.Value = value;

    /// <summary>
    /// A player without an entry has 0 coins in hold.
    /// </summary>
    public int GetCoinsInHold(int playerIndex) => _coinsInHold.GetValueOrDefault(playerIndex);

    public IDisposable FreezeTime()
    {
        _freeTimeCounter++;
        _changed.OnNext(Unit.Default);
        // Two freezes raise the counter to 2; disposing one handle leaves 1, still frozen, and the
        // second brings it to 0.
        return Disposable.Create(() =>
        {
            _freeTimeCounter--;
            _changed.OnNext(Unit.Default);
        });
    }
}

/// <summary>
/// The two tests differ for sets of several bits. With flags Summon and Coins (3) and only Summon
/// (1) set, 3 &amp; ~1 = 2, so the set is not highlighted, and 1 &amp; 3 = 1, so it is not visible
/// either.
/// </summary>
public static class HUDModelExtensions
{
    /// <summary>True while every bit of <paramref name="flags"/> is highlighted; None always is.</summary>
    public static Observable<bool> ObserveElementsHighlighted(this IHudModel hud, TutorialHudElements flags) =>
        hud.highlightedElements.Select(current => (flags & ~current) == 0);

    /// <summary>True while no bit of <paramref name="flags"/> is hidden.</summary>
    public static Observable<bool> ObserveElementsVisible(this IHudModel hud, TutorialHudElements flags) =>
        hud.hiddenElements.Select(current => (current & flags) == 0);
}
