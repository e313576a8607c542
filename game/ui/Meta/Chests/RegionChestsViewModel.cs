using Brask.Threading;
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Regions;
using Brask.Game.Ui.Shell;
using Brask.Game.Ui.Widgets;
using Brask.Ivra;
using Platform.Engine.Reactive;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Chests;

/// <summary>Builds the hub's region chests panel; the hub owns what it returns.</summary>
public delegate RegionChestsViewModel RegionChestsViewModelFactory();

/// <summary>
/// The hub's region panel: the selected region's picture, name, number and room progress beside one row of every
/// region's progress chests, regions in order and each region's chests by the room that earns them. The row rests
/// on the chest that matters now, and claimable chests call attention to themselves in waves.
/// </summary>
public sealed class RegionChestsViewModel : WithCompositeDisposable
{
    private readonly IMetaModel _meta;
    private readonly List<RegionProgressChestTrackerStepRef> _steps;
    private readonly ReactiveProperty<bool> _chestsScrollable;
    private readonly ReactiveProperty<int> _focusIndex;

    public RegionChestsViewModel(ChestDistributorViewModelFactory chestItemFactory, IMetaModel meta, ILocalization? localization, ShowTextHint? showHint,
        ShowRegionSelectScreen showRegionSelect, TimeProvider? time = null, FrameProvider? frames = null)
    {
        _meta = meta;
        time ??= ObservableSystem.DefaultTimeProvider;
        frames ??= ObservableSystem.DefaultFrameProvider;

        // Another region record passes on; the same one read again after a command does not.
        var selected = meta.changed.Select(_ => meta.progression.GetSelectedRegion())
            .DistinctUntilChanged(ReferenceEqualityComparer.Instance)
            .Select(r => (RegionRef?)r)
            .ToReadOnlyReactiveProperty(null);
        Add(selected);
        regionPreview = selected.Select(r => (r?.previewImage)!);

        var thresholds = new ScrollThresholdsViewModel();
        Add(thresholds);
        this.thresholds = thresholds;

        // Disposed before the slots, so no delayed step reaches a slot that is gone.
        var ticks = new TickManager(meta.configRef.metaProgressExperience?.chestAnimationsStepMS ?? 0, time);
        Add(ticks);

        _steps = ChestOrder(meta.reference.GetAll<RegionProgressChestTrackerRef>());
        chests = _steps.ToDisposableSelectionCollection(step => ticks.AssignNextTicker(chestItemFactory(step.chestRef!, step.markerLid!)));
        Add(chests);

        _chestsScrollable = new ReactiveProperty<bool>(false);
        Add(_chestsScrollable);
        _focusIndex = new ReactiveProperty<int>(0);
        Add(_focusIndex);
        Add(meta.changed.Subscribe(_ => ComputeFocus()));
        chestsScrollable = _chestsScrollable;

        selectedItem = _focusIndex.DelayFrame(1, frames);
        regionNameLid = selected.Select(r => new LocalizedStringId((r?.nameLid)!, ""));
        regionNumber = selected.Select(r => r?.orderN ?? 0);
        currentProgress = selected.Select(r => r is null ? 0 : meta.progression.GetRegionActualProgress(r));
        roomsTotal = selected.Select(r => r?.rooms?.Count ?? 0);

        var open = new GatedCommand<Unit>();
        Add(open);
        Add(open.Subscribe(_ => showRegionSelect().Await(CancellationToken.None)));
        openRegionList = open;

        var cycle = meta.configRef.metaProgressExperience?.chestAnimationsCycleMS ?? 0;
        if (cycle > 0) Add(Observable.Interval(TimeSpan.FromMilliseconds(cycle), time).Subscribe(_ => ticks.Tick()));
        ticks.Tick();
    }

    public IDisposableSelectionCollectionModel<ChestDistributorViewModel> chests { get; }
    public Observable<string> regionPreview { get; }
    public Observable<LocalizedStringId> regionNameLid { get; }
    public Observable<int> regionNumber { get; }
    public Observable<int> currentProgress { get; }
    public Observable<int> roomsTotal { get; }

    /// <summary>The slot to focus, one frame after it is computed.</summary>
    public Observable<int> selectedItem { get; }
    public Observable<bool> chestsScrollable { get; }
    public GatedCommand<Unit> openRegionList { get; }
    public IScrollThresholdsViewModel thresholds { get; }

    /// <summary>The focus index as computed at the last change (the row's rest position).</summary>
    public int focusIndex => _focusIndex.Value;

    /// <summary>Trackers by their region's order (ties keep the data's order), each one's steps by the room that earns them.</summary>
    public static List<RegionProgressChestTrackerStepRef> ChestOrder(IEnumerable<RegionProgressChestTrackerRef> trackers) =>
        trackers.OrderBy(t => t.regionRef?.orderN ?? 0)
            .SelectMany(t => (t.steps ?? new()).OrderBy(s => s.requiredProgressRoom))
            .ToList();

    /// <summary>
    /// Locked on the first chest waiting to be claimed; with none, scrollable and resting just past the last claimed
    /// chest (index 1 when none is claimed).
    /// </summary>
    private void ComputeFocus()
    {
        var lastClaimed = 0;
        var firstCollectable = -1;
        var chestModel = _meta.chestDistributors;
        for (var i = 0; i < _steps.Count; i++)
        {
            var distributor = _steps[i].chestRef!;
            if (firstCollectable == -1 && chestModel.GetCollectableCount(distributor) >= 1) firstCollectable = i;
            if (chestModel.GetClaimedCount(distributor) >= 1) lastClaimed = i;
        }
        _chestsScrollable.Value = firstCollectable == -1;
        // One past the last claimed chest, one past the end when every chest is claimed; the view keeps it in the row.
        _focusIndex.Value = firstCollectable != -1 ? firstCollectable : lastClaimed + 1;
    }
}
