/*
 * Supplies the state and commands behind a menu's top panel: currencies, lives with their timer,
 * the player's name, and the level. TopPanelViewModel builds its child models through factory
 * delegates and hands its owner's type to the currency and lives children, which put it into their
 * tooltip contexts. Displayed values are mostly projections of meta.changed that read the model
 * again on each signal, so they carry no copied state. Presses travel the other way, through gated
 * commands to the tooltip manager or to a dialog delegate. A tooltip press works only once
 * Tooltips.Register has told the factory which view model belongs to which context type.
 */
using System.Numerics;
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Shell;
using Brask.Game.Ui.Widgets;
using Brask.Ivra;
using Platform.Engine.Reactive;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.TopPanel;

public interface ITopPanelViewModel : IDisposable
{
    ICurrencyBarViewModel currencyBar { get; }
    ITopBarLivesViewModel livesBar { get; }
    ITopBarPlayerViewModel playerBar { get; }
    ITopBarLevelInfoViewModel levelInfo { get; }
    IReactiveCommand<Unit> showSettings { get; }
    /// <summary>
    /// Being a reactive property, this has a current value that can be read without subscribing,
    /// unlike the plain observables of the lives and player bars.
    /// </summary>
    ReadOnlyReactiveProperty<bool> currencyBarHighlighted { get; }
}

/// <summary>
/// TopBarTemplates.DrawCurrencies wires a press and a tooltip only for a CurrencyBarItemViewModel.
/// Another implementation of this interface is drawn as an icon and a count alone.
/// </summary>
public interface ICurrencyBarItemViewModel : IDisposable
{
    /// <summary>The currency's item view model.</summary>
    IItemViewModel item { get; }
}

public interface ICurrencyBarViewModel : IDisposable
{
    ICurrencyBarItemViewModel? sc { get; }
    ICurrencyBarItemViewModel? hc { get; }
    IReadOnlyList<ICurrencyBarItemViewModel> genericCurrencies { get; }
}

public interface ITopBarLivesViewModel : IDisposable
{
    Observable<int> count { get; }
    Observable<bool> areInfinite { get; }
    Observable<bool> isMaxCountReached { get; }
    /// <summary>
    /// Changes together with timer: the format says which of the two countdowns the timer text is
    /// measuring, so an implementation must choose both by the same condition.
    /// </summary>
    Observable<LocalizedStringId> timerFormat { get; }
    Observable<string> timer { get; }
    IReactiveCommand<Unit> showTooltip { get; }
    Observable<ITooltipViewModel?> tooltipSubview { get; }
    Observable<bool> isHiglighted { get; }
}

public interface ITopBarPlayerViewModel : IDisposable
{
    Observable<string> nickname { get; }
    IReactiveCommand<Unit> openProfile { get; }
}

/// <summary>
/// Unlike its sibling interfaces this one is not disposable, so an implementation has to hold
/// nothing that needs releasing; the panel does not register it for disposal.
/// </summary>
public interface ITopBarLevelInfoViewModel
{
    Observable<int> level { get; }
    /// <summary>
    /// The progress fraction travels in Y. TopBarTemplates.DrawLevel clamps it to 0..1 and scales
    /// it by 300, so a Y of 0.5 gives a fill 150 wide.
    /// </summary>
    Observable<Vector2> progress { get; }
}

public delegate ITopPanelViewModel TopPanelViewModelFactory(Type ownerType);
public delegate ICurrencyBarViewModel CurrencyBarViewModelFactory(Type ownerType);
public delegate ICurrencyBarViewModel CurrencyBarWithExtrasViewModelFactory(Type ownerType, CurrencyRef[] extras);
public delegate ICurrencyBarItemViewModel CurrencyBarItemViewModelFactory(CurrencyRef currency, Type ownerType);
public delegate ITopBarLivesViewModel TopBarLivesViewModelFactory(Type ownerType);
/// <summary>
/// The player and level factories take no owner type because their models ask the tooltip manager
/// for nothing.
/// </summary>
public delegate ITopBarPlayerViewModel TopBarPlayerViewModelFactory();
public delegate ITopBarLevelInfoViewModel TopBarLevelInfoViewModelFactory();

/// <summary>The top of a menu screen, built for the screen that owns it so its tooltips are told apart.</summary>
public sealed class TopPanelViewModel : WithCompositeDisposable, ITopPanelViewModel
{
    private readonly GatedCommand<Unit> _showSettings = new();

    /// <summary>
    /// Children that are disposable are added as soon as they are built, so the panel owns them and
    /// disposing it ends their subscriptions too.
    /// </summary>
    public TopPanelViewModel(Type ownerType, CurrencyBarViewModelFactory currencyBarFactory, TopBarLivesViewModelFactory livesFactory,
        TopBarPlayerViewModelFactory playerFactory, TopBarLevelInfoViewModelFactory levelFactory, ShowSettingsMenuDelegate showSettingsMenu, IMetaUIModel ui)
    {
        currencyBar = currencyBarFactory(ownerType);
        Add(currencyBar);
        livesBar = livesFactory(ownerType);
        Add(livesBar);
        playerBar = playerFactory();
        Add(playerBar);
        Add(_showSettings);
        // The token is None, so disposing the panel does not cancel a settings menu that is
        // already opening.
        Add(_showSettings.Subscribe(_ => showSettingsMenu(CancellationToken.None)));
        // Asks the UI model again on each change signal. The value is false until the first signal
        // arrives, and adding the property below ends its subscription to ui.changed with the
        // panel.
        var highlighted = ui.changed.Select(_ => ui.IsElementHighlighted(UIElementIdFactory.CurrencyBar())).ToReadOnlyReactiveProperty(false);
        Add(highlighted);
        currencyBarHighlighted = highlighted;
        levelInfo = levelFactory();
    }

    public ICurrencyBarViewModel currencyBar { get; }
    public ITopBarLivesViewModel livesBar { get; }
    public ITopBarPlayerViewModel playerBar { get; }
    public ITopBarLevelInfoViewModel levelInfo { get; }
    public IReactiveCommand<Unit> showSettings => _showSettings;
    public ReadOnlyReactiveProperty<bool> currencyBarHighlighted { get; }
}

/// <summary>The soft currency and, for some screens, further currencies; the hard-currency slot stays empty.</summary>
public sealed class CurrencyBarViewModel : WithCompositeDisposable, ICurrencyBarViewModel
{
    /// <summary>
    /// With no extras the generic list is empty, not null, so readers can loop over it unchecked.
    /// The order of extras is kept and becomes the drawing order, from right to left.
    /// </summary>
    public CurrencyBarViewModel(IMetaModel meta, CurrencyBarItemViewModelFactory itemFactory, Type ownerType, params CurrencyRef[] extras)
    {
        sc = itemFactory(meta.configRef.currencySc!, ownerType);
        Add(sc);
        var generic = new List<ICurrencyBarItemViewModel>();
        foreach (var extra in extras)
        {
            var item = itemFactory(extra, ownerType);
            Add(item);
            generic.Add(item);
        }
        genericCurrencies = generic;
    }

    public ICurrencyBarItemViewModel? sc { get; }
    /// <summary>
    /// DrawCurrencies skips a null slot instead of leaving a gap: the soft currency has index 0 at
    /// offset 0, and the first extra takes index 1 at offset -250.
    /// </summary>
    public ICurrencyBarItemViewModel? hc => null;
    public IReadOnlyList<ICurrencyBarItemViewModel> genericCurrencies { get; }
}

/// <summary>One currency of the bar: its item, a visibility switch, its tooltip and the particle marker's name.</summary>
public sealed class CurrencyBarItemViewModel : WithCompositeDisposable, ICurrencyBarItemViewModel
{
    private readonly GatedCommand<Unit> _showTooltip = new();

    public CurrencyBarItemViewModel(CurrencyRef currency, IItemViewModelFactory itemFactory, ITooltipManager tooltipManager, Type ownerType)
    {
        Add(visible);
        // Counts the currency's live quantity and limit.
        item = itemFactory.Create(currency);
        Add(item);
        // Turns the switch into the item itself or null, so one stream tells a subscriber both
        // whether to show something and what to show.
        itemVisible = visible.Select(v => v ? item : null);
        particlesMarker = currency.id.id!;
        // Observing here and showing below use two separately built contexts, so pairing them has
        // to rest on the currency and owner type they carry, not on the instance.
        tooltipSubview = tooltipManager.Observe(Tooltips.TopBarCurrency(currency, ownerType));
        Add(_showTooltip);
        Add(_showTooltip.Subscribe(_ => tooltipManager.Show(Tooltips.TopBarCurrency(currency, ownerType))));
    }

    public ReactiveProperty<bool> visible { get; } = new(true);
    public IItemViewModel item { get; }
    public IReactiveCommand<Unit> showTooltip => _showTooltip;
    public Observable<ITooltipViewModel?> tooltipSubview { get; }
    public Observable<IItemViewModel?> itemVisible { get; }
    public string particlesMarker { get; }
}

/// <summary>
/// Lives with their refill timer, re-evaluated on every meta change and once a second. A tap shows the tooltip, or,
/// with no life left and lives not infinite, the lives purchase.
/// </summary>
public sealed class TopBarLivesViewModel : WithCompositeDisposable, ITopBarLivesViewModel
{
    public static readonly LocalizedStringId LID_LIVES_TIMER_INFINITE = new("LID_LIVES_TIMER_INFINITE", "");
    public static readonly LocalizedStringId LID_LIVES_TIMER_COMMON = new("LID_LIVES_TIMER_COMMON", "");

    private readonly GatedCommand<Unit> _showTooltip = new();

    /// <param name="oneSecond">The shared one-second timer: ticks at once, then every second.</param>
    /// <param name="frames">Ticks once a frame, for the highlight.</param>
    public TopBarLivesViewModel(IMetaModel meta, IMetaUIModel ui, ILocalization? localization, ITooltipManager tooltipManager,
        ShowPurchaseLivesDialogViewModel showPurchaseLives, Type ownerType, Observable<Unit> oneSecond, Observable<Unit> frames)
    {
        var lives = meta.lives;
        // The projections below share this trigger but read lives when it fires, so the time left
        // moves on even when no meta change comes. Equal values are passed on again, since nothing
        // here filters repeats.
        var ticks = meta.changed.Poll(oneSecond);
        count = ticks.Select(_ => lives.count);
        areInfinite = ticks.Select(_ => lives.areInfinite);
        isMaxCountReached = ticks.Select(_ => lives.isMaxCountReached);
        timerFormat = ticks.Select(_ => lives.areInfinite ? LID_LIVES_TIMER_INFINITE : LID_LIVES_TIMER_COMMON);
        // Picks the countdown by the same test as timerFormat: time to the end of infinite lives
        // while they last, otherwise time to the next restored life.
        timer = ticks.Select(_ => ShortTimeLeft(lives.areInfinite ? lives.timeToImmortalityEnd : lives.timeToRestore, localization));
        var context = Tooltips.LivesTooltip(ownerType);
        tooltipSubview = tooltipManager.Observe(context);
        // The highlight is asked for once a frame, so repeats are dropped and subscribers hear
        // only actual changes.
        isHiglighted = frames.Select(_ => ui.IsElementHighlighted(UIElementIdFactory.LivesBar())).DistinctUntilChanged();
        Add(_showTooltip);
        Add(_showTooltip.Subscribe(_ =>
        {
            // Zero lives alone does not lead to the purchase: a count of 0 with infinite lives
            // still shows the tooltip, while 0 with finite lives goes on to the dialog.
            if (lives.count != 0 || lives.areInfinite)
            {
                tooltipManager.Show(context);
                return;
            }
            var cancellation = new CancellationTokenSource();
            // Ties the purchase dialog's token to this view model, so disposing the model cancels
            // it. Cancel has to come before Dispose, because cancelling a disposed source throws.
            Add(Disposable.Create(() => { cancellation.Cancel(); cancellation.Dispose(); }));
            showPurchaseLives(null, cancellation.Token);
        }));
    }

    public Observable<int> count { get; }
    public Observable<bool> areInfinite { get; }
    public Observable<bool> isMaxCountReached { get; }
    public Observable<LocalizedStringId> timerFormat { get; }
    public Observable<string> timer { get; }
    public IReactiveCommand<Unit> showTooltip => _showTooltip;

    // Without texts (a scene or test), the largest whole unit as digits and its letter.
    private static string ShortTimeLeft(TimeSpan left, ILocalization? localization)
    {
        if (localization is not null) return TextFormatUtils.FormatTimeLeftShort(left, localization);
        // A countdown that has already run out gives "0s" rather than negative digits.
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        // Smaller units are cut off, not rounded: 29 hours gives "1d", 90 minutes gives "1h" and
        // 59.9 seconds gives "59s".
        return left.Days >= 1 ? $"{left.Days}d" : left.Hours >= 1 ? $"{left.Hours}h" : left.Minutes >= 1 ? $"{left.Minutes}m" : $"{left.Seconds}s";
    }
    public Observable<ITooltipViewModel?> tooltipSubview { get; }
    public Observable<bool> isHiglighted { get; }
}

public sealed class TopBarPlayerViewModel : WithCompositeDisposable, ITopBarPlayerViewModel
{
    private readonly GatedCommand<Unit> _openProfile = new();

    public TopBarPlayerViewModel(IMetaModel meta, ShowPlayerInfoDialog showPlayerInfo)
    {
        nickname = meta.changed.Select(_ => meta.player.nickname!);
        Add(_openProfile);
        // The player's id is read at the press, not at construction, so the dialog opens for
        // whoever is the player then.
        Add(_openProfile.Subscribe(_ => showPlayerInfo(meta.player.id, null, CancellationToken.None)));
    }

    public Observable<string> nickname { get; }
    public IReactiveCommand<Unit> openProfile => _openProfile;
}

public sealed class TopBarLevelInfoViewModel : ITopBarLevelInfoViewModel
{
    public TopBarLevelInfoViewModel(IMetaModel meta)
    {
        level = meta.changed.Select(_ => meta.progression.GetCurrentLevel());
        // X is fixed at 0, and the level-up progression goes into Y unclamped; the drawing code
        // does the clamping.
        progress = meta.changed.Select(_ => new Vector2(0, meta.progression.GetLevelupProgression()));
    }

    public Observable<int> level { get; }
    public Observable<Vector2> progress { get; }
}

public sealed class LivesTooltipContext : TooltipContext
{
    public LivesTooltipContext(Type ownerType) : base(ownerType) => this.ownerType = ownerType;

    public Type ownerType { get; }
}

/// <summary>
/// Both values go to the base as well as into properties: the base gets them as the context's
/// arguments, and the factory entry in Tooltips.Register reads currencyRef back to build the view
/// model.
/// </summary>
public sealed class TopBarCurrencyTooltipContext : TooltipContext
{
    public TopBarCurrencyTooltipContext(CurrencyRef currencyRef, Type ownerType) : base(currencyRef, ownerType)
    {
        this.currencyRef = currencyRef;
        this.ownerType = ownerType;
    }

    public CurrencyRef currencyRef { get; }
    public Type ownerType { get; }
}

/// <summary>
/// Carries no owner or other argument, so nothing distinguishes one instance's data from another's.
/// </summary>
public sealed class PlayerLevelTooltipContext : TooltipContext
{
}

/// <summary>The lives tooltip's view shows fixed content; its text is never set.</summary>
public sealed class LivesTooltipViewModel : TooltipViewModelBase
{
    public Observable<LocalizedStringId>? text { get; set; }
}

/// <summary>One currency's tooltip: the currency item itself (icon, name, description, colour, recovery timer) shown as a tooltip.</summary>
public sealed class TopBarCurrencyTooltipViewModel : CurrencyItemViewModel, ITooltipViewModel
{
    /// <summary>
    /// The class already derives from the currency item, so it cannot also take
    /// TooltipViewModelBase and declares the tooltip signals itself. Adding them here makes them
    /// end with the item's own disposables.
    /// </summary>
    public TopBarCurrencyTooltipViewModel(IMetaModel meta, CurrencyRef currency, ILocalization localization) : base(meta, currency, localization)
    {
        this.currency = currency;
        Add(onReopen);
        Add(hide);
        Add(destroy);
        Add(onDestroyed);
    }

    public CurrencyRef currency { get; }
    public Subject<Unit> onReopen { get; } = new();
    public GatedCommand<Unit> hide { get; } = new();
    public Subject<Unit> destroy { get; } = new();
    public Subject<Unit> onDestroyed { get; } = new();
}

public sealed class PlayerLevelTooltipViewModel : TooltipViewModelBase
{
}

/// <summary>The tooltip contexts of the top panel.</summary>
public static class Tooltips
{
    public static TooltipContext LivesTooltip(Type ownerType) => new LivesTooltipContext(ownerType);
    public static TooltipContext TopBarCurrency(CurrencyRef currency, Type ownerType) => new TopBarCurrencyTooltipContext(currency, ownerType);
    public static TooltipContext PlayerLevel() => new PlayerLevelTooltipContext();
    /// <summary>
    /// The number is the hash of a fresh GUID, so it can be negative and its order means nothing.
    /// </summary>
    public static int GetUniqueId() => Guid.NewGuid().GetHashCode();

    /// <summary>Registers the top panel's tooltips with the meta scope's tooltip factory.</summary>
    public static void Register(TooltipFactory factory, IMetaModel meta, ILocalization localization)
    {
        // Entries are keyed by the context's type, so a new kind of tooltip needs both a context
        // class and an entry here. The functions run per request, giving a new view model each
        // time.
        factory.Register<LivesTooltipContext>(_ => new LivesTooltipViewModel());
        factory.Register<TopBarCurrencyTooltipContext>(c => new TopBarCurrencyTooltipViewModel(meta, c.currencyRef, localization));
        factory.Register<PlayerLevelTooltipContext>(_ => new PlayerLevelTooltipViewModel());
    }
}
