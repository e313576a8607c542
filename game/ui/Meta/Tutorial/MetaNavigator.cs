/*
 * Holds menu state that widgets and the tutorial can both read and write. A caller marks an
 * element and keeps the returned handle; the mark raises that element's counter, and disposing the
 * handle lowers it again. Marks, releases, tab switches and gameplay starts all go through
 * NotifyChanged; the event carries no data, so listeners query the state afresh.
 * NavigatorMenuMarks gives widgets a narrower view of the same model, keyed by name and number.
 */
using Brask.Ivra;
using R3;

namespace Brask.Game.Ui.Meta.Tutorial;

/// <summary>The menu's shared UI state: counted element marks, the bottom tab, gameplay starts and redirects.</summary>
public interface IMetaUIModel
{
    /// <summary>Raised after every change; a new subscriber receives one event at once.</summary>
    Observable<Unit> changed { get; }
    MainMenuTab selectedBottomTab { get; set; }
    IDisposable HighlightElement(UIElementId id);
    bool IsElementHighlighted(UIElementId id);
    IDisposable HideElement(UIElementId id);
    bool IsElementHidden(UIElementId id);
    /// <summary>
    /// Despite its event-like name, this call adds a Visible mark, which lasts until the handle is
    /// disposed.
    /// </summary>
    IDisposable OnElementVisible(UIElementId id);
    bool IsElementVisible(UIElementId id);
    IDisposable SelectElement(UIElementId id);
    bool IsElementSelected(UIElementId id);
    bool isGameplayStarted { get; }
    IDisposable SetGameplayStarted();
    int redirectsBeforeGameplay { get; set; }
}

/// <summary>The menu's tap events, raised and observed by anyone.</summary>
public interface IMetaUICallbacks
{
    Subject<Unit> onTapToContinue { get; }
    Subject<Unit> onPlayButtonPressed { get; }
    Subject<Unit> onTalentsTooltipShown { get; }
}

/// <summary>
/// The one menu UI model of a meta scope. A mark is a counter under an element id: it holds until the last of its
/// handles is released.
/// </summary>
public class MetaNavigator : WithCompositeDisposable, IMetaUIModel, IMetaUICallbacks
{
    private readonly ReplaySubject<Unit> _changed = new(1);
    /// <summary>
    /// The outer key is the marker, the inner key the element. Inner entries stay at zero after the
    /// last release, so a lookup must test for a count above zero, not for presence.
    /// </summary>
    private readonly Dictionary<UIMarker, Dictionary<UIElementId, int>> _counters = new();
    private MainMenuTab _selectedBottomTab = MainMenuTab.Home;
    private int _gameplayStartedCounter;

    public MetaNavigator()
    {
        Add(_changed);
        Add(onTapToContinue);
        Add(onPlayButtonPressed);
        Add(onTalentsTooltipShown);
        // Seeds the one-slot replay buffer, so a subscriber that comes before the first real
        // change still gets an event.
        _changed.OnNext(Unit.Default);
    }

    public virtual Observable<Unit> changed => _changed;

    public virtual MainMenuTab selectedBottomTab
    {
        get => _selectedBottomTab;
        set
        {
            if (_selectedBottomTab == value) return;
            _selectedBottomTab = value;
            NotifyChanged();
        }
    }

    public virtual IDisposable HighlightElement(UIElementId id) => MarkElementAs(id, UIMarker.Highlighted);
    public virtual bool IsElementHighlighted(UIElementId id) => IsMarkedAs(id, UIMarker.Highlighted);
    public virtual IDisposable HideElement(UIElementId id) => MarkElementAs(id, UIMarker.Hidden);
    public virtual bool IsElementHidden(UIElementId id) => IsMarkedAs(id, UIMarker.Hidden);
    public virtual IDisposable OnElementVisible(UIElementId id) => MarkElementAs(id, UIMarker.Visible);
    public virtual bool IsElementVisible(UIElementId id) => IsMarkedAs(id, UIMarker.Visible);
    public virtual IDisposable SelectElement(UIElementId id) => MarkElementAs(id, UIMarker.Selected);
    public virtual bool IsElementSelected(UIElementId id) => IsMarkedAs(id, UIMarker.Selected);

    public virtual bool isGameplayStarted => _gameplayStartedCounter > 0;

    public virtual IDisposable SetGameplayStarted()
    {
        // Starts nest: two calls give 2, the first release leaves 1 and gameplay still counts as
        // started, the second gives 0.
        _gameplayStartedCounter++;
        NotifyChanged();
        return new Once(() =>
        {
            _gameplayStartedCounter--;
            if (_gameplayStartedCounter < 0)
                throw new InvalidOperationException(nameof(MetaNavigator) + ".SetGameplayStarted() >> _gameplayStartedCounter < 0 (overflow)");
            NotifyChanged();
        });
    }

    /// <summary>
    /// Setting this raises no event; a listener learns of a new value only by reading it.
    /// </summary>
    public virtual int redirectsBeforeGameplay { get; set; }

    public virtual Subject<Unit> onTapToContinue { get; } = new();
    public virtual Subject<Unit> onPlayButtonPressed { get; } = new();
    public virtual Subject<Unit> onTalentsTooltipShown { get; } = new();

    public IDisposable MarkElementAs(UIElementId id, UIMarker marker)
    {
        if (!_counters.TryGetValue(marker, out var counts)) _counters[marker] = counts = new Dictionary<UIElementId, int>();
        counts[id] = counts.GetValueOrDefault(id) + 1;
        NotifyChanged();
        // The release captures this marker's inner dictionary and finds the entry there because
        // entries are not removed. With two handles on one id the count goes 2, 1, 0, and only the
        // last step ends the mark.
        return new Once(() =>
        {
            if (!counts.TryGetValue(id, out var count))
                throw new InvalidOperationException($"Element {id} is not registered");
            counts[id] = --count;
            if (count < 0) throw new InvalidOperationException($"Element {id} push/pop count mismatch");
            NotifyChanged();
        });
    }

    public bool IsMarkedAs(UIElementId id, UIMarker marker) =>
        _counters.TryGetValue(marker, out var counts) && counts.TryGetValue(id, out var count) && count > 0;

    public void NotifyChanged()
    {
        // Handles can outlive the navigator. A late release still lowers its counter, but must not
        // push into the subject, which is disposed with the navigator.
        if (!IsDisposed) _changed.OnNext(Unit.Default);
    }

    /// <summary>A handle whose release runs once; a second dispose does nothing.</summary>
    private sealed class Once : IDisposable
    {
        private Action? _release;

        public Once(Action release) => _release = release;

        public void Dispose()
        {
            var release = _release;
            // Cleared before the call, so a listener that disposes the same handle during the
            // release's own notification does not lower the count twice.
            _release = null;
            release?.Invoke();
        }
    }
}

/// <summary>The widgets' element marks over the menu UI model: a name and key are the element id's name and hash part.</summary>
public sealed class NavigatorMenuMarks : Brask.Game.Ui.Meta.Widgets.IMenuMarks
{
    private readonly IMetaUIModel _ui;

    public NavigatorMenuMarks(IMetaUIModel ui) => _ui = ui;

    public Observable<Unit> changed => _ui.changed;

    /// <summary>
    /// Key 0 matches the factory's ids without an instance, such as CurrencyBar; for an instance,
    /// the caller must pass the same hash the factory computes.
    /// </summary>
    public IDisposable OnElementVisible(string name, int key = 0) => _ui.OnElementVisible(new UIElementId(name, key));

    public bool IsElementHighlighted(string name, int key = 0) => _ui.IsElementHighlighted(new UIElementId(name, key));
}
