using Brask.Game.Services.Localization;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Brask.Reference;
using Portable.Reference;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Meta.Regions;

/// <summary>What the region select screen reads and changes of the player's progression.</summary>
public interface IRegionSelectMetaModel
{
    /// <summary>Replays its last signal to a new subscriber.</summary>
    Observable<Unit> changed { get; }

    IReadOnlyList<RegionRef> ListRegions();
    RegionRef? GetSelectedRegion();

    /// <summary>Stores the selection and signals a change.</summary>
    void SetSelectedRegion(RegionRef region);

    bool IsRegionUnlocked(RegionRef region);
    int GetRegionActualProgress(RegionRef region);
}

public delegate RegionSelectScreenViewModel RegionSelectScreenViewModelFactoryDelegate();

public delegate RegionSelectScreenItemViewModel RegionSelectScreenItemViewModelFactoryDelegate(RegionRef regionRef, Action<RegionRef> onRegionSelected);

public delegate Task ShowRegionSelectScreen();

/// <summary>Opens the region select screen, one at a time: a request while it is open gets the open screen's task.</summary>
public sealed class RegionSelectScreenProvider : WithCompositeDisposable
{
    private readonly IRootViewModel _root;
    private readonly RegionSelectScreenViewModelFactoryDelegate _factory;
    private readonly CancellationTokenSource _cancellation = new();
    private Task _shown = Task.CompletedTask;

    public RegionSelectScreenProvider(IRootViewModel root, RegionSelectScreenViewModelFactoryDelegate factory)
    {
        _root = root;
        _factory = factory;
        Add(Disposable.Create(() => { _cancellation.Cancel(); _cancellation.Dispose(); }));
    }

    public Task ShowRegionSelectScreen()
    {
        if (!_shown.IsCompleted) return _shown;
        return _shown = Display(_cancellation.Token);
    }

    private async Task Display(CancellationToken token)
    {
        using var screen = _factory();
        await _root.ShowDialog(screen, true, token);
    }
}

/// <summary>Every region as a card in region order; picking an unlocked one selects it and closes the screen.</summary>
public sealed class RegionSelectScreenViewModel : WithCompositeDisposable, IRootDialogViewModel
{
    private readonly IRegionSelectMetaModel _meta;
    private readonly GatedCommand<Unit> _close = new();

    public RegionSelectScreenViewModel(IRegionSelectMetaModel meta, RegionSelectScreenItemViewModelFactoryDelegate cardFactory)
    {
        _meta = meta;
        Add(_close);
        Add(closed);
        Add(_close.Subscribe(_ => closed.OnNext(Unit.Default)));
        var selected = meta.GetSelectedRegion();
        var cards = new List<RegionSelectScreenItemViewModel>();
        var selectedIndex = -1;
        // OrderBy is stable: regions of equal order keep the data's order.
        foreach (var region in meta.ListRegions().OrderBy(r => r.orderN))
        {
            var card = cardFactory(region, OnRegionSelected);
            Add(card);
            if (ReferenceEquals(region, selected)) selectedIndex = cards.Count;
            cards.Add(card);
        }
        items = cards;
        regionItems = Observable.Return<IReadOnlyList<RegionSelectScreenItemViewModel>>(cards);
        this.selectedIndex = new ReactiveProperty<int>(selectedIndex);
        Add(this.selectedIndex);
    }

    public DialogsStack dialogsStack => DialogsStack.regionSelect;
    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed { get; } = new();
    public Observable<IReadOnlyList<RegionSelectScreenItemViewModel>> regionItems { get; }

    /// <summary>The cards <see cref="regionItems"/> yields, for the view's layout.</summary>
    public IReadOnlyList<RegionSelectScreenItemViewModel> items { get; }

    /// <summary>The selected region's position at construction, -1 when it is not listed; not updated afterwards.</summary>
    public ReactiveProperty<int> selectedIndex { get; }

    public void OnRegionSelected(RegionRef region)
    {
        // A region locked in the meantime closes the screen without changing the selection.
        if (_meta.IsRegionUnlocked(region) && !Equals(region.id, _meta.GetSelectedRegion()?.id))
            _meta.SetSelectedRegion(region);
        _close.Execute(Unit.Default);
    }
}

/// <summary>One region's card: name, picture, completed rooms, and whether it is completed, selected or locked.</summary>
public sealed class RegionSelectScreenItemViewModel : WithCompositeDisposable
{
    public static readonly LocalizedStringId lockedHintText = new("LID_CLEAR_ALL_ROOMS_TO_UNLOCK_NEXT_REGION", "");

    public RegionSelectScreenItemViewModel(RegionRef region, Action<RegionRef> onSelected, IRegionSelectMetaModel meta, ShowLocalizedTextHint showHint)
    {
        this.region = region;
        regionBackgroundSprite = region.previewImage;
        regionNameLid = new LocalizedStringId(region.nameLid!, "");
        orderPos = region.orderN;
        totalRooms = region.rooms!.Count;
        completedRooms = meta.changed.Select(_ => meta.GetRegionActualProgress(region));
        isCompleted = completedRooms.Select(c => c >= totalRooms);
        isLocked = meta.changed.Select(_ => !meta.IsRegionUnlocked(region));
        var selected = new ReactiveProperty<bool>(Equals(meta.GetSelectedRegion()?.id, region.id));
        Add(selected);
        Add(meta.changed.Subscribe(_ => selected.Value = Equals(meta.GetSelectedRegion()?.id, region.id)));
        isSelected = selected;
        selectRegion = new GatedCommand<Unit>(isLocked.Select(l => !l), meta.IsRegionUnlocked(region));
        lockedCardClick = new GatedCommand<Unit>(isLocked, !meta.IsRegionUnlocked(region));
        Add(selectRegion);
        Add(lockedCardClick);
        Add(selectRegion.Subscribe(_ => onSelected(region)));
        Add(lockedCardClick.Subscribe(_ => showHint(lockedHintText)));
    }

    public RegionRef region { get; }
    public string? regionBackgroundSprite { get; }
    public LocalizedStringId regionNameLid { get; }
    public int orderPos { get; }
    public int totalRooms { get; }
    public Observable<int> completedRooms { get; }
    public Observable<bool> isCompleted { get; }
    public ReadOnlyReactiveProperty<bool> isSelected { get; }
    public Observable<bool> isLocked { get; }
    public GatedCommand<Unit> selectRegion { get; }
    public GatedCommand<Unit> lockedCardClick { get; }
}
