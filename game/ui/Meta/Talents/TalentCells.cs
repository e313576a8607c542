/*
 * Turns a talent's progress into what the talents screen draws for it: an icon state, a tappable
 * cell and the tooltip where it is bought. A cell builds one item view model and one tooltip
 * context for its talent. Tapping the cell announces on a shared UI subject that a talent tooltip
 * is opening, which makes the cells hide theirs, then asks the tooltip manager to show its own
 * context. The tooltip tries the purchase on the progression model only after its price button
 * reports a successful payment. Icon and tooltip states are recomputed from progression whenever
 * the model's changed stream emits.
 */
using Brask.Game.Battle.Hud.Dialogs;
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Ivra;
using Brask.Reference;
using Platform.Engine.Reactive;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Talents;

public delegate TalentsItemViewModel TalentsItemViewModelFactory(TalentRef talentRef);
public delegate TalentsListItemViewModel TalentsListItemViewModelFactory(TalentRef talentRef);
public delegate LevelsListItemViewModel LevelsListItemViewModelFactory(int level);

/// <summary>A talent's icon state.</summary>
public sealed class TalentsItemViewModel : WithCompositeDisposable
{
    /// <summary>
    /// The states exclude each other and GetItemState picks the first that fits. Hidden sets none
    /// of the flags that the item view model derives from it.
    /// </summary>
    public enum ItemState
    {
        Hidden = 0,
        Locked = 1,
        Available = 2,
        CanBePurchased = 3,
        Purchased = 4,
    }

    /// <summary>
    /// A null talent is accepted: iconPath is then null and the state stays Hidden, so all four
    /// flags are false.
    /// </summary>
    public TalentsItemViewModel(IMetaModel metaModel, TalentRef? talentRef)
    {
        iconPath = (talentRef?.sprite)!;
        var state = GetItemState(metaModel, talentRef);
        locked = state.Select(s => s == ItemState.Locked);
        // CanBePurchased counts as available too, so a reader of the flags must test
        // canBePurchased first to tell the two apart.
        available = state.Select(s => s is ItemState.Available or ItemState.CanBePurchased);
        canBePurchased = state.Select(s => s == ItemState.CanBePurchased);
        purchased = state.Select(s => s == ItemState.Purchased);
        // Fires only on a change from not purchased to purchased, so reopening a screen does not fire it again.
        buy = purchased.Pairwise().Where(p => !p.Previous && p.Current).Select(_ => Unit.Default);
    }

    public string iconPath { get; }
    public Observable<bool> locked { get; }
    public Observable<bool> available { get; }
    public Observable<bool> canBePurchased { get; }
    public Observable<bool> purchased { get; }
    public Observable<Unit> buy { get; }

    /// <summary>
    /// Ownership wins over level, and level over the purchase checks. With requiredLevel 5, a
    /// player at level 4 gets Locked. At level 5 the talent is CanBePurchased when
    /// IsTalentAvailable and CanPurchaseTalent both hold, and Available when either fails, so
    /// Available alone does not mean that it can be bought now.
    /// </summary>
    public static Observable<ItemState> GetItemState(IMetaModel models, TalentRef? talent) =>
        models.changed.Select(_ =>
        {
            var progression = models.progression;
            if (talent is null) return ItemState.Hidden;
            if (progression.IsTalentPurchased(talent)) return ItemState.Purchased;
            if (progression.GetCurrentLevel() < talent.requiredLevel) return ItemState.Locked;
            return progression.IsTalentAvailable(talent) && progression.CanPurchaseTalent(talent) ? ItemState.CanBePurchased : ItemState.Available;
        });
}

/// <summary>One talent cell: tapping it hides every other talent tooltip and shows its own.</summary>
public sealed class TalentsListItemViewModel : WithCompositeDisposable
{
    private readonly GatedCommand<Unit> _itemClicked = new();

    /// <summary>
    /// The ui object must also implement IMetaUICallbacks, or the cast below throws. A null
    /// talentRef only makes active false; the context and the item are still built.
    /// </summary>
    public TalentsListItemViewModel(IMetaUIModel ui, TalentRef? talentRef, TalentsItemViewModelFactory itemViewModelFactory, ITooltipManager tooltipManager)
    {
        TalentRef = talentRef;
        active = Observable.Return(talentRef is not null);
        var context = new TalentTooltip.Context(talentRef);
        tooltip = tooltipManager.Observe(context);
        item = itemViewModelFactory(talentRef!);
        Add(item);
        highlighted = ui.changed.Select(_ => ui.IsElementHighlighted(UIElementIdFactory.TalentItem(talentRef)));
        var callbacks = (IMetaUICallbacks)ui;
        Add(_itemClicked);
        Add(_itemClicked.Subscribe(_ =>
        {
            // The announcement must come before Show. This cell listens to the same subject and
            // hides its own context too, so the reverse order would close the tooltip just opened.
            callbacks.onTalentsTooltipShown.OnNext(Unit.Default);
            tooltipManager.Show(context);
        }));
        Add(callbacks.onTalentsTooltipShown.Subscribe(_ => tooltipManager.Hide(context)));
    }

    public Observable<bool> active { get; }
    public TalentsItemViewModel item { get; }
    public IReactiveCommand<Unit> itemClicked => _itemClicked;
    public Observable<bool> highlighted { get; }
    public Observable<ITooltipViewModel?> tooltip { get; }
    public TalentRef? TalentRef { get; }
}

/// <summary>A level marker; nothing creates one on the talents screen.</summary>
public sealed class LevelsListItemViewModel : WithCompositeDisposable
{
    public LevelsListItemViewModel(int level)
    {
        visible = Observable.Return(level > 0);
        this.level = Observable.Return(level);
    }

    public Observable<bool> visible { get; }
    public Observable<int> level { get; }
}

public static class TalentTooltip
{
    /// <summary>The tooltip of one talent: two contexts of the same talent are one tooltip.</summary>
    public sealed class Context : TooltipContext
    {
        public Context(TalentRef? talentRef) : base(talentRef) => TalentRef = talentRef;

        public TalentRef? TalentRef { get; }
    }

    /// <summary>Where a talent is bought: the price button pays, then the tooltip hides and the purchase is made.</summary>
    public sealed class ViewModel : TooltipViewModelBase
    {
        /// <summary>
        /// Unlike Context, this needs a talent that is not null, since its sprite, cost and texts
        /// are read at once. Those are fixed at construction; only the state flags and the
        /// highlight keep following their models.
        /// </summary>
        public ViewModel(TalentRef talentRef, IMetaModel metaModel, IMetaUIModel ui, PriceButtonViewModelFactory factory, ILocalization localization)
        {
            Talent = talentRef;
            Add(ui.OnElementVisible(UIElementIdFactory.TalentTooltip(talentRef)));
            highlighted = ui.changed.Select(_ => ui.IsElementHighlighted(UIElementIdFactory.TalentTooltip(talentRef)));
            iconPath = talentRef.sprite!;
            var progression = metaModel.progression;
            var state = metaModel.changed.Select(_ => (available: progression.IsTalentAvailable(talentRef), purchased: progression.IsTalentPurchased(talentRef)));
            locked = state.Select(s => !s.available && !s.purchased);
            available = state.Select(s => s.available);
            purchased = state.Select(s => s.purchased);
            // Both parts are needed, because the available flag does not itself exclude a talent
            // already owned.
            showPriceButton = state.Select(s => s.available && !s.purchased);
            // Splits locked into two causes that cannot both hold. With requiredLevel 5, an
            // unavailable talent is locked by level at level 4; from level 5 on the level is met,
            // so the cause shown is the previous talent.
            lockedByLevel = state.Select(s => !s.available && !s.purchased && progression.GetCurrentLevel() < talentRef.requiredLevel);
            lockedByPrevious = state.Select(s => !s.available && !s.purchased && progression.GetCurrentLevel() >= talentRef.requiredLevel);
            requiredLevel = Observable.Return(talentRef.requiredLevel);
            name = Observable.Return(localization.GetStringSafe(new LocalizedStringId(talentRef.lidName!, "")));
            description = Observable.Return(global::Common.ModifiersHelper.GenerateDescription(talentRef.lidDescription!, talentRef.modifiers!, localization));
            price = talentRef.purchaseCost!;
            // The factory takes a reactive price. The cost does not change here, so the property
            // keeps one value and is disposed with the tooltip.
            var fixedPrice = new ReactiveProperty<IReadOnlyDictionary<EntityRefId, long>?>(price);
            Add(fixedPrice);
            priceButton = factory(fixedPrice, null, null);
            Add(priceButton);
            // The price as the price button's item views show it: each amount with its item's name, never a record id.
            priceText = string.Join(" ", priceButton.priceItems.Select(i =>
                (i.count.CurrentValue + " " + Brask.Game.Ui.Meta.Widgets.RewardCardText.NameText(localization, Brask.Game.Ui.Meta.Widgets.RewardCardText.NameOf(i.itemRef), "")).TrimEnd()));
            // The purchase hangs on the button's success signal, so without that signal this
            // handler neither hides the tooltip nor touches the talent.
            Add(priceButton.onPaySuccess.Subscribe(_ =>
            {
                hide.Execute(Unit.Default);
                // A purchase the rules refuse leaves the talent as it was; the tooltip is hidden all the same.
                progression.TryPurchaseTalent(talentRef, true);
            }));
        }

        public TalentRef Talent { get; }
        public string iconPath { get; }
        public Observable<bool> locked { get; }
        public Observable<bool> available { get; }
        public Observable<bool> purchased { get; }
        public Observable<bool> lockedByLevel { get; }
        public Observable<bool> lockedByPrevious { get; }
        public Observable<int> requiredLevel { get; }
        public Observable<string> name { get; }
        public Observable<string> description { get; }
        public Observable<bool> showPriceButton { get; }
        public IPriceButtonViewModel priceButton { get; }
        public IReadOnlyDictionary<EntityRefId, long> price { get; }
        public string priceText { get; }
        public Observable<bool> highlighted { get; }
    }
}
