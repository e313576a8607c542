/*
 * Holds what a region fanfare shows and keeps track of whether one of its tooltips is open. The
 * constructor copies the region's data and makes an item for each featured ability and monster.
 * Each item asks the tooltip manager to show its context, watches that context's stream and calls
 * back into the fanfare when a tooltip opens or closes. Those callbacks move one shared counter,
 * from which isAnyTooltipExists is derived and which the back key consults.
 */
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Brask.Reference;
using Platform.Engine.Reactive;
using Portable.Reference;
using Portable.Reference.Gameplay;
using R3;

namespace Brask.Game.Ui.Meta.Fanfare;

/// <summary>
/// Greets a newly unlocked region: its name, number and picture, and the abilities and monsters it introduces, each
/// with a tooltip. The back key closes it only while no tooltip is open.
/// </summary>
public sealed class RegionUnlockFanfareViewModel : WithCompositeDisposable, IRootDialogViewModel, ICloseableViewModelWithCustomBackButtonHandler
{
    private readonly GatedCommand<Unit> _close = new();
    /// <summary>
    /// Raised and lowered by the items through the two callbacks below. The calls must come in
    /// pairs, or the back key would stay blocked or close too early.
    /// </summary>
    private readonly ReactiveProperty<int> _openTooltips = new(0);

    public RegionUnlockFanfareViewModel(RegionRef region, ITooltipManager tooltipManager)
    {
        Add(_close);
        Add(closed);
        Add(_openTooltips);
        background = region.previewImage!;
        regionNameLid = new LocalizedStringId(region.nameLid!, "");
        regionNumber = region.orderN;
        void Opened() => _openTooltips.Value++;
        void ClosedOne() => _openTooltips.Value--;
        // A region without a list gets an empty collection, so the view can enumerate both without
        // a null check.
        newAbilities = (region.featuredAbilities ?? new()).ToDisposableSelectionCollection(a =>
            new FeaturedItemViewModel(a.image!, new FeaturedItemTooltip.Context(a, a.name, a.description), tooltipManager, Opened, ClosedOne));
        Add(newAbilities);
        newMonsters = (region.featuredMonsters ?? new()).ToDisposableSelectionCollection(m =>
            new FeaturedItemViewModel(m.iconPath!, new FeaturedItemTooltip.Context(m, m.monsterNameLid, m.monsterDescriptionLid), tooltipManager, Opened, ClosedOne));
        Add(newMonsters);
        // The visibility flags are worked out once from the counts at construction and do not
        // follow later changes.
        isNewAbilitiesVisible = newAbilities.Count > 0;
        isNewMonstersVisible = newMonsters.Count > 0;
        isNewAbilitiesOrNewMonstersVisible = isNewAbilitiesVisible || isNewMonstersVisible;
        var any = _openTooltips.Select(n => n > 0).ToReadOnlyReactiveProperty(false);
        Add(any);
        isAnyTooltipExists = any;
    }

    public DialogsStack dialogsStack => DialogsStack.regionUnlocked;
    public IReactiveCommand<Unit> close => _close;
    public Subject<Unit> closed { get; } = new();
    public string background { get; }
    public LocalizedStringId regionNameLid { get; }
    public int regionNumber { get; }
    public IDisposableSelectionCollectionModel<FeaturedItemViewModel> newAbilities { get; }
    public IDisposableSelectionCollectionModel<FeaturedItemViewModel> newMonsters { get; }
    public bool isNewAbilitiesVisible { get; }
    public bool isNewMonstersVisible { get; }
    public bool isNewAbilitiesOrNewMonstersVisible { get; }
    public ReadOnlyReactiveProperty<bool> isAnyTooltipExists { get; }

    /// <summary>
    /// With a tooltip open the press does nothing here; it neither closes the fanfare nor hides the
    /// tooltip.
    /// </summary>
    public void OnBackButtonPressed()
    {
        if (!isAnyTooltipExists.CurrentValue) _close.Execute(Unit.Default);
    }

    /// <summary>One featured ability or monster; it counts its tooltip in the fanfare while the tooltip is open.</summary>
    public sealed class FeaturedItemViewModel : WithCompositeDisposable
    {
        private readonly GatedCommand<Unit> _showTooltip = new();
        /// <summary>
        /// Not null exactly while this item is counted as open. Disposing it runs onClosed, and a
        /// disposable made this way runs its action once at most.
        /// </summary>
        private IDisposable? _token;

        public FeaturedItemViewModel(string iconPath, FeaturedItemTooltip.Context context, ITooltipManager tooltipManager, Action onOpened, Action onClosed)
        {
            this.iconPath = iconPath;
            tooltip = tooltipManager.Observe(context);
            // The old token is released before the new value is looked at. Null therefore lowers
            // the count, and a tooltip that replaces another takes it from 1 to 0 and back to 1
            // instead of up to 2.
            Add(tooltip.Subscribe(value =>
            {
                _token?.Dispose();
                _token = null;
                if (value is null) return;
                onOpened();
                _token = Disposable.Create(onClosed);
            }));
            // An item disposed while its tooltip is open gives its count back, since no null may
            // arrive after the subscription has ended.
            Add(Disposable.Create(() =>
            {
                _token?.Dispose();
                _token = null;
            }));
            Add(_showTooltip);
            // The manager decides what is shown. The item counts itself as open when the stream
            // above delivers a tooltip, not at the moment of the tap.
            Add(_showTooltip.Subscribe(_ => tooltipManager.Show(context)));
        }

        public string iconPath { get; }
        public Observable<ITooltipViewModel?> tooltip { get; }
        public IReactiveCommand<Unit> showTooltip => _showTooltip;
    }

    public static class FeaturedItemTooltip
    {
        /// <summary>The tooltip of one featured record: two contexts of the same record are one tooltip.</summary>
        public sealed class Context : TooltipContext
        {
            /// <summary>
            /// The record alone goes to the base class as the identity; the two text ids are
            /// carried along for the tooltip's content.
            /// </summary>
            public Context(EntityRef record, string? nameLid, string? descriptionLid) : base(record)
            {
                this.record = record;
                this.nameLid = nameLid;
                this.descriptionLid = descriptionLid;
            }

            public EntityRef record { get; }
            public string? nameLid { get; }
            public string? descriptionLid { get; }

            /// <summary>
            /// Null and empty ids are written as different words, so they can be told apart in the
            /// text. A record id "a1" with a null name and an empty description gives
            /// "Context:a1:_null_:_empty_id_".
            /// </summary>
            public override string ToString() =>
                string.Join(":", GetType().Name, Text(record.id.id), Text(nameLid), Text(descriptionLid));

            private static string Text(string? id) => id is null ? "_null_" : id.Length == 0 ? "_empty_id_" : id;
        }

        public sealed class ViewModel : TooltipViewModelBase
        {
            /// <summary>
            /// Both ids may be declared null but are passed on unchecked, so callers should supply
            /// real ones.
            /// </summary>
            public ViewModel(string? nameLid, string? descriptionLid)
            {
                this.nameLid = new LocalizedStringId(nameLid!, "");
                this.descriptionLid = new LocalizedStringId(descriptionLid!, "");
            }

            /// <summary>
            /// The region fanfare's view shows descriptionLid alone; setting this one changes
            /// nothing there.
            /// </summary>
            public LocalizedStringId nameLid { get; }
            public LocalizedStringId descriptionLid { get; }
        }
    }
}
