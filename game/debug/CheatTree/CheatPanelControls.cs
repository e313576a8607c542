using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Reactive;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Debug.CheatTree;

/// <summary>A control of the cheat panel.</summary>
public interface ICheatControl : IDisposable
{
}

/// <summary>A page switcher: left and right step the page when the predicate accepts the new number.</summary>
public sealed class CheatPaginatorViewModel : WithCompositeDisposable, ICheatControl
{
    private readonly ReactiveProperty<int> _pageNumber;
    private readonly Func<int, bool> _canChangePage;

    public CheatPaginatorViewModel(int startPage, Action<int> onChange, Func<int, bool> canChangePage)
    {
        _canChangePage = canChangePage;
        _pageNumber = new ReactiveProperty<int>(startPage).AddTo(this);
        _pageNumber.Subscribe(onChange).AddTo(this);
        page = _pageNumber.Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        onPageDecrease = () => Step(-1);
        onPageIncrease = () => Step(1);
    }

    public int pageNumber => _pageNumber.Value;
    public Observable<string> page { get; }
    public Action onPageDecrease { get; }
    public Action onPageIncrease { get; }

    private void Step(int by)
    {
        var candidate = _pageNumber.Value + by;
        if (_canChangePage(candidate)) _pageNumber.Value = candidate;
    }
}

public sealed class CheatPaginatorView : View<CheatPaginatorViewModel>
{
    public Button? leftButton, rightButton;
    public Label? pageText;

    public override void Bind(CheatPaginatorViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (leftButton is not null) typedBinder.BindButtonToAction(viewModel.onPageDecrease, leftButton, container);
        if (rightButton is not null) typedBinder.BindButtonToAction(viewModel.onPageIncrease, rightButton, container);
        if (pageText is not null) typedBinder.BindTextToObservableString(viewModel.page!, pageText, container);
    }
}

/// <summary>A cheat control's view: it hides its button and its slider and binds nothing.</summary>
public sealed class CheatControlView : View<ICheatControl>
{
    public Button? button;
    public Label? buttonText;
    public Slider? slider;
    public Label? sliderText;
    public SceneObject? buttonRoot, sliderRoot;

    public override void Bind(ICheatControl viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        buttonRoot?.SetActive(false);
        sliderRoot?.SetActive(false);
    }
}

/// <summary>The cheat panel of a battle screen: whether the pointer is over it, its menu switch and its visibility.</summary>
public interface ICheatsViewModel : IDisposable
{
    Subject<bool> isHoverOverCheats { get; }
    IReactiveCommand<Unit> switchMenuVisibility { get; }
    ReactiveProperty<bool> visible { get; set; }
}

/// <summary>Reports the pointer entering and leaving the cheat panel; not over it when bound.</summary>
public sealed class CheatView : View<ICheatsViewModel>, IPointerEnterHandler, IPointerExitHandler
{
    private Subject<bool>? _hover;

    public override void Bind(ICheatsViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        _hover = viewModel.isHoverOverCheats;
        _hover.OnNext(false);
        container.Add(Disposable.Create(() => _hover = null));
    }

    public void OnPointerEnter(PointerEventData eventData) => _hover?.OnNext(true);
    public void OnPointerExit(PointerEventData eventData) => _hover?.OnNext(false);
}

/// <summary>A line of the log browser: a category or a record.</summary>
public interface ILoggerRecord : IDisposable
{
    Observable<string> text { get; }
}

public sealed class LoggerRecordViewModel : ILoggerRecord
{
    private readonly ReactiveProperty<string> _text;
    private readonly Action? _onClick;

    public LoggerRecordViewModel(string text, Action? onClick = null)
    {
        _text = new ReactiveProperty<string>(text);
        _onClick = onClick;
    }

    public Observable<string> text => _text;

    public void OnClick() => _onClick?.Invoke();

    /// <summary>A record holds nothing to release.</summary>
    public void Dispose()
    {
    }
}

/// <summary>
/// A two-level browser of log records: the categories, then the records of one category as they come, and back.
/// </summary>
public sealed class LoggerCollectionViewModel : WithCompositeDisposable
{
    private readonly List<ILoggerRecord> categories = new();

    public LoggerCollectionViewModel()
    {
        logs = new SelectionCollectionModel<ILoggerRecord>(categories).AddTo(this);
    }

    public SelectionCollectionModel<ILoggerRecord> logs { get; }

    /// <summary>Shows a category's records and follows its additions; the caller disposes the result when it leaves.</summary>
    public IDisposable SwitchToCategory(IReadOnlyReactiveCollection<ILoggerRecord> records)
    {
        logs.Clear();
        foreach (var record in records) logs.Add(record);
        return records.ObserveAdd().Subscribe(e => logs.Add(e.Value));
    }

    public void HistoryBack()
    {
        logs.Clear();
        foreach (var category in categories) logs.Add(category);
    }
}
