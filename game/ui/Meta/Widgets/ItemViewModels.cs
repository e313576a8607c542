/*
 * Turns item references and the meta model's numbers into observable view state: counts, totals,
 * texts, tint and flags. ItemViewModel wires its streams in the base constructor from a default
 * source and an optional forced source per number; the derived constructors then plug in their own
 * default sources, which the already running streams switch to. A chest plugs in constant zeros,
 * while a currency re-reads the model on a shared refresh signal and adds a recovery timer, gain
 * effects and the alternative look. Disposables handed to Add end with the view model, so an item
 * must be disposed when its row goes away.
 */
using System.Globalization;
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Widgets;
using Brask.Ivra;
using Brask.Reference;
using Brask.Rules.Inventory;
using Platform.Engine.Reactive;
using Platform.Engine.Rendering;
using Portable.Reference;
using R3;
using CollectionsObservableExtensions = Brask.Game.Ui.Collections.ObservableExtensions;
using WidgetObservableExtensions = Brask.Game.Ui.Widgets.ObservableExtensions;

namespace Brask.Game.Ui.Meta.Widgets;

/// <summary>How an item was given, where a screen wants to tell it.</summary>
public interface IInventoryGiveInfo
{
}

/// <summary>An item with a count: a price entry, a reward, a currency of the top bar, a missing amount.</summary>
public interface IItemViewModel : IDisposable
{
    EntityRef itemRef { get; }
    ReadOnlyReactiveProperty<long> count { get; }
    ReadOnlyReactiveProperty<long> totalCount { get; }
    /// <summary>
    /// Takes a stream, not a number; it feeds the count only while no forced source is set through
    /// SetCount.
    /// </summary>
    Observable<long> defaultCount { get; set; }
    Observable<long> defaultTotalCount { get; set; }
    IReactiveCommand<Unit> tap { get; }
    ReactiveProperty<bool> tapEnabled { get; }
    IReactiveCommand<Unit> redirect { get; }
    ReactiveProperty<bool> redirectEnabled { get; }
    IInventoryGiveInfo? giveInfo { get; set; }
    string iconPath { get; }
    /// <summary>
    /// Null gives the count back to the default source.
    /// </summary>
    void SetCount(Observable<long>? count);
    void SetTotalCount(Observable<long>? totalCount);
    /// <summary>
    /// True or false overrides the comparison of count and total; null returns to it.
    /// </summary>
    void SetDisplayCountRange(bool? displayRange);
    /// <summary>
    /// Colours the count text only; the total text has no tint. An alpha of 0.01 or less turns the
    /// tint off.
    /// </summary>
    void SetCountColor(Color color);
}

/// <summary>An item that can switch to an alternative look (a currency the player is short of).</summary>
public interface IAlternativeDisplayViewModel
{
    Observable<bool> isAlternative { get; }
    IDisposable SetAlternativeMode();
}

/// <summary>The count logic every item kind shares: a default source, an optional forced source, texts and a tint.</summary>
public abstract class ItemViewModel : WithCompositeDisposable, IItemViewModel
{
    /// <summary>
    /// Holds the stream itself, so that replacing it makes Switch drop the old source and follow
    /// the new one. The starting Return(0L) lets the combined streams emit before a derived class
    /// sets its own source.
    /// </summary>
    private readonly ReactiveProperty<Observable<long>> _defaultCount = new(Observable.Return(0L));
    private readonly ReactiveProperty<Observable<long>?> _explicitCount = new(null);
    private readonly ReactiveProperty<Observable<long>> _defaultTotalCount = new(Observable.Return(0L));
    private readonly ReactiveProperty<Observable<long>?> _explicitTotalCount = new(null);
    private readonly ReactiveProperty<bool?> _explicitDisplayCountRange = new(null);
    /// <summary>
    /// Alpha 0 stands for no tint.
    /// </summary>
    private readonly ReactiveProperty<Color> _colorSubject = new(new Color(0, 0, 0, 0));
    private readonly GatedCommand<Unit> _tap;
    private readonly GatedCommand<Unit> _redirect;

    protected ItemViewModel(EntityRef itemRef, ILocalization localization)
    {
        this.itemRef = itemRef;
        foreach (var d in new IDisposable[] { _defaultCount, _explicitCount, _defaultTotalCount, _explicitTotalCount, _explicitDisplayCountRange, _colorSubject })
            Add(d);
        // The forced source wins when present. With a default of 5,
        // SetCount(Observable.Return(8L)) makes the count 8, and SetCount(null) subscribes to the
        // default again and brings back 5. Until a source emits, the count is 0.
        count = _defaultCount.CombineLatest(_explicitCount, (d, e) => e ?? d).Switch().ToReadOnlyReactiveProperty(0L);
        totalCount = _defaultTotalCount.CombineLatest(_explicitTotalCount, (d, e) => e ?? d).Switch().ToReadOnlyReactiveProperty(0L);
        Add(count);
        Add(totalCount);
        // Combined with the tint so that a colour change alone rebuilds the text, without waiting
        // for a new count.
        countStr = WidgetObservableExtensions.ToShortNumericValue(count, localization)
            .CombineLatest(_colorSubject, (text, tint) => Tinted(text, tint));
        totalCountStr = WidgetObservableExtensions.ToShortNumericValue(totalCount, localization);
        // Reads the default source directly, so a forced count does not show here.
        defaultCountStr = WidgetObservableExtensions.ToShortNumericValue(_defaultCount.Switch(), localization);
        defaultTotalCountStr = WidgetObservableExtensions.ToShortNumericValue(_defaultTotalCount.Switch(), localization);
        // A count of 3 with a total of 5 shows the range; 5 with 5 hides it, unless a forced flag
        // decides otherwise.
        displayCountRange = count.CombineLatest(totalCount, (c, t) => c != t)
            .CombineLatest(_explicitDisplayCountRange, (computed, forced) => forced ?? computed);
        // Created before the commands because each command takes its flag as a constructor
        // argument.
        tapEnabled = new ReactiveProperty<bool>(true);
        redirectEnabled = new ReactiveProperty<bool>(true);
        Add(tapEnabled);
        Add(redirectEnabled);
        _tap = new GatedCommand<Unit>(tapEnabled, true);
        _redirect = new GatedCommand<Unit>(redirectEnabled, true);
        Add(_tap);
        Add(_redirect);
    }

    public EntityRef itemRef { get; }
    public abstract string iconPath { get; }
    public abstract LocalizedStringId lidName { get; }
    public ReadOnlyReactiveProperty<long> count { get; }
    public ReadOnlyReactiveProperty<long> totalCount { get; }
    public Observable<string> countStr { get; }
    public Observable<string> totalCountStr { get; }
    public Observable<string> defaultCountStr { get; }
    public Observable<string> defaultTotalCountStr { get; }
    public Observable<bool> displayCountRange { get; }

    public Observable<long> defaultCount
    {
        get => _defaultCount.Value;
        set => _defaultCount.Value = value;
    }

    public Observable<long> defaultTotalCount
    {
        get => _defaultTotalCount.Value;
        set => _defaultTotalCount.Value = value;
    }

    public ReactiveProperty<bool> tapEnabled { get; }
    public IReactiveCommand<Unit> tap => _tap;
    public ReactiveProperty<bool> redirectEnabled { get; }
    public IReactiveCommand<Unit> redirect => _redirect;
    public IInventoryGiveInfo? giveInfo { get; set; }
    public IItemViewModel content => this;

    public void SetCount(Observable<long>? count) => _explicitCount.Value = count;
    public void SetTotalCount(Observable<long>? totalCount) => _explicitTotalCount.Value = totalCount;
    public void SetDisplayCountRange(bool? displayRange) => _explicitDisplayCountRange.Value = displayRange;
    public void SetCountColor(Color color) => _colorSubject.Value = color;

    /// <summary>A tint too faint to see leaves the text plain.</summary>
    public static string Tinted(string text, Color tint) =>
        tint.A <= 0.01f ? text : Brask.Game.Ui.Widgets.ColorExt.ToColorTagString(tint, text);
}

/// <summary>A chest in a reward list: icon and name; its counts stay 0 unless a screen forces them.</summary>
public sealed class ChestItemViewModel : ItemViewModel
{
    public ChestItemViewModel(ChestRef chest, ILocalization localization) : base(chest, localization)
    {
        iconPath = chest.iconPath!;
        lidName = new LocalizedStringId(chest.lidName!, "");
        // Return completes after its single value, but the outer source property stays open, so a
        // later SetCount still takes over.
        var zero = Observable.Return(0L);
        defaultCount = zero;
        defaultTotalCount = zero;
    }

    public override string iconPath { get; }
    public override LocalizedStringId lidName { get; }
    public string? color { get; }
}

/// <summary>A currency (or the meta experience) with its live quantity, limit and recovery timer.</summary>
public class CurrencyItemViewModel : ItemViewModel, IAlternativeDisplayViewModel
{
    /// <summary>
    /// How long the gain flag stays true after it was raised.
    /// </summary>
    public static readonly TimeSpan GainEffect = TimeSpan.FromSeconds(0.25);

    /// <summary>
    /// Handles of the alternative-look requests still open; the look is on while the list is not
    /// empty.
    /// </summary>
    private readonly List<int> _activeAlternations = new();
    private readonly Subject<Unit> _alternativeModeUpdate = new();
    /// <summary>
    /// Next handle number. Distinct numbers let each request remove exactly its own entry.
    /// </summary>
    private int _nextI;

    /// <summary>
    /// The optional effectTime drives only the gain effect's timer; null falls back to R3's default
    /// time provider.
    /// </summary>
    public CurrencyItemViewModel(IMetaModel meta, CurrencyRef currency, ILocalization localization, TimeProvider? effectTime = null)
        : base(currency, localization)
    {
        iconPath = currency.icon!;
        lidName = new LocalizedStringId(currency.locName!, "");
        // Every model change and every second; the replayed last event fills the values at once.
        var refresh = new ReplaySubject<Unit>(1);
        Add(refresh);
        Add(CollectionsObservableExtensions.Poll(meta.changed, TimerUtility.EverySecond()).Subscribe(_ => refresh.OnNext(Unit.Default)));
        // The refresh event carries no data: the quantity is read from the model at that moment.
        // Assigning the property also moves the count, already wired by the base constructor, onto
        // this stream.
        defaultCount = refresh.Select(_ => meta.currencies.GetQuantity(currency));
        defaultTotalCount = refresh.Select(_ => meta.currencies.GetLimit(currency));
        // Computed once from the currency's settings. The timer flag below also needs room to
        // recover: 3 of 5 shows it, 5 of 5 or 6 of 5 hides it.
        canRecover = currency.interval >= 1 && currency.countPerInterval > 0;
        showRecoverTimer = refresh.Select(_ => currency.interval >= 1 && currency.countPerInterval >= 1
                                                && meta.currencies.GetQuantity(currency) < meta.currencies.GetLimit(currency));
        timeUntilNextRecover = refresh.Select(_ => meta.currencies.GetTimeUntilNextRecover(currency));
        timeUntilNextRecoverMMSS = timeUntilNextRecover.Select(MinutesSeconds);
        color = currency.color;
        description = new LocalizedStringId(currency.locDescription!, "");
        // Skip(1) drops the value replayed on subscription, so opening a screen is silent. Later
        // changes emit true for losses as well as gains, and no false follows.
        playSfxWhenChanged = currency.shouldPlaySfxWhenChanged
            ? count.DistinctUntilChanged().Skip(1).Select(_ => true)
            : Observable.Return(false);

        var vfx = new Subject<bool>();
        Add(vfx);
        playVfxWhenGained = vfx;
        // Shared by the two callbacks below. A gain during a running effect is ignored and does
        // not extend it: gains at 0 s and 0.1 s give one true at 0 s and one false at 0.25 s.
        var running = false;
        var time = effectTime ?? ObservableSystem.DefaultTimeProvider;
        // Pairs each count with the one before it and lets only rises through: 5 to 7 passes, 7 to
        // 4 does not. The prepended current value makes the first pair equal, so subscribing is no
        // gain; a count that first arrives later does rise from 0 and counts as one.
        Add(count.Prepend(count.CurrentValue).Pairwise().Where(p => p.Previous < p.Current).Subscribe(_ =>
        {
            if (running) return;
            running = true;
            vfx.OnNext(true);
            // Registered with the view model so that disposal also stops a pending timer.
            Add(Observable.Timer(GainEffect, time).Subscribe(_ =>
            {
                // Published before the flag is cleared, so a gain triggered by a subscriber of
                // this false is still ignored.
                vfx.OnNext(false);
                running = false;
            }));
        }));

        Add(_alternativeModeUpdate);
        // Kept as a property so that a late subscriber gets the current state at once, not only
        // the next change.
        var alternative = _alternativeModeUpdate.Select(_ => _activeAlternations.Count > 0).ToReadOnlyReactiveProperty(false);
        Add(alternative);
        isAlternative = alternative;
    }

    public override string iconPath { get; }
    public override LocalizedStringId lidName { get; }
    public LocalizedStringId description { get; }
    public string? color { get; }
    public bool canRecover { get; }
    public Observable<bool> showRecoverTimer { get; }
    public Observable<TimeSpan> timeUntilNextRecover { get; }
    public Observable<string> timeUntilNextRecoverMMSS { get; }
    public Observable<bool> playSfxWhenChanged { get; }
    public Observable<bool> playVfxWhenGained { get; }
    public Observable<bool> isAlternative { get; }

    /// <summary>Hours and days are not shown: 1 h 5 min 3 s reads 05:03.</summary>
    public static string MinutesSeconds(TimeSpan t) =>
        t.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + t.Seconds.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Requests overlap: with handles 0 and 1 open, disposing 0 keeps the alternative look and
    /// disposing 1 ends it. The caller owns the returned handle.
    /// </summary>
    public IDisposable SetAlternativeMode()
    {
        var handle = _nextI++;
        _activeAlternations.Add(handle);
        _alternativeModeUpdate.OnNext(Unit.Default);
        return Disposable.Create(() =>
        {
            // A handle may outlive the view model, whose update subject is disposed by then and
            // would throw on OnNext.
            if (IsDisposed) return;
            if (_activeAlternations.Remove(handle)) _alternativeModeUpdate.OnNext(Unit.Default);
        });
    }
}
