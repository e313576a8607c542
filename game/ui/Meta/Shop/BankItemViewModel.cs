/*
 * Turns one shop entry into the values and streams a shop row binds to, and turns each of its
 * rewards into an icon and a count. The constructor stores the models and then builds everything
 * in one pass: fixed values come from the reference record, while availability and the countdown
 * are recomputed from the bank model when the meta model changes. The countdown also follows a
 * clock tick driven by frames. Everything disposable is handed to the composite as it is made, so
 * disposing the entry, or a failure halfway through building, releases it all.
 */
using System.Globalization;
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Shell;
using Brask.Game.Ui.Widgets;
using Brask.Ivra;
using Brask.Reference;
using Brask.Rules.Time;
using Platform.Engine.Reactive;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.Shop;

public delegate BankItemViewModel BankItemViewModelFactoryDelegate(BankItem item, DialogsStack stack);

public delegate IBankRewardItemViewModel BankRewardItemViewModelFactoryDelegate(EntityRefId id, long count);

/// <summary>What a shop row binds to.</summary>
public interface IBankItemViewModel
{
    string refId { get; }
    IDisposableSelectionCollectionModel<IBankRewardItemViewModel> rewards { get; }
    IBankRewardItemViewModel firstReward { get; }
    /// <summary>
    /// Together with firstReward this covers the same rewards as the full collection, in the same
    /// sorted order, for rows that show the first one apart.
    /// </summary>
    IDisposableSelectionCollectionModel<IBankRewardItemViewModel> allButFirstRewards { get; }
    string price { get; }
    LocalizedStringId name { get; }
    string icon { get; }
    string background { get; }
    bool isBest { get; }
    bool isOneOnly { get; }
    ReadOnlyReactiveProperty<bool> isAvailable { get; }
    void ForceInavailable(bool value);
    bool hasEndTime { get; }
    /// <summary>
    /// Holds an empty string when the entry has no timer, so a row can bind to it in either case.
    /// </summary>
    ReadOnlyReactiveProperty<string> timeLeft { get; }
    IReactiveCommand<Unit> buyRequest { get; }
    bool isPrimary { get; }
}

public interface IBankRewardItemViewModel
{
    string icon { get; }
    string count { get; }
}

/// <summary>One shop entry: a store product or offer with its price, marks, rewards, countdown and purchase command.</summary>
public class BankItemViewModel : WithCompositeDisposable, IBankItemViewModel, ITemplateProvider
{
    private readonly IBankModel _bankModel;
    private readonly BankItem _bankItem;
    private readonly CancellationTokenSource _cts = new();
    private readonly ReactiveProperty<bool> _dbgInavailable = new(false);
    /// <summary>
    /// The source of frames for the countdown's tick. The constructor takes the reactive library's
    /// default when the caller passes none.
    /// </summary>
    private readonly FrameProvider _frames;

    public BankItemViewModel(BankItem bankItem, IMetaModel metaModel, ITimeContext timeContext, ILocalization localization,
        BankRewardItemViewModelFactoryDelegate rewardFactory, FrameProvider? frames = null)
    {
        _frames = frames ?? ObservableSystem.DefaultFrameProvider;
        _bankModel = metaModel.bankModel;
        _bankItem = bankItem;
        Add(Disposable.Create(() => { _cts.Cancel(); _cts.Dispose(); }));
        try
        {
            Build(metaModel, timeContext, localization, rewardFactory);
        }
        catch
        {
            // A half-built item lets go of what it already subscribed before the failure reaches the list.
            Dispose();
            throw;
        }
    }

    /// <summary>
    /// Runs once, from the constructor, after the fields it reads are set. Each stream is added to
    /// the composite right after it is made; one left out would outlive a failed build.
    /// </summary>
    private void Build(IMetaModel metaModel, ITimeContext timeContext, ILocalization localization, BankRewardItemViewModelFactoryDelegate rewardFactory)
    {
        var bankItem = _bankItem;
        Add(_dbgInavailable);

        var record = bankItem.bankItemRef;
        var offer = record.offerRef;
        refId = record.id.id ?? "";
        // The shop view reads this path through ITemplateProvider to pick the template for the
        // entry's row.
        templatePath = record.prefab!;
        isPrimary = record.isPrimary;
        price = bankItem.price;
        name = new LocalizedStringId(record.lidName!, "");
        icon = record.icon!;
        background = record.background!;
        isBest = record.isBest;
        // Either limit being exactly 1 is enough. An entry without an offer has neither this mark
        // nor a timer.
        isOneOnly = offer is not null && (offer.purchaseLimit == 1 || offer.periodPurchaseLimit == 1);
        hasEndTime = offer is not null && offer.showTimer;

        // Each change of the forced flag swaps the inner stream, and Switch drops the previous
        // one. While forced, model changes therefore cannot bring the entry back; once released,
        // the model is asked again at each value of its change stream. The property holds false
        // until a first value arrives.
        isAvailable = _dbgInavailable
            .Select(forced => forced ? Observable.Return(false) : metaModel.changed.Select(_ => _bankModel.IsAvailable(_bankItem)))
            .Switch()
            .ToReadOnlyReactiveProperty();
        Add(isAvailable);

        if (!hasEndTime)
        {
            timeLeft = new ReactiveProperty<string>("");
        }
        else
        {
            // A tick when the clock's second changes, without a timer: one comparison a frame.
            var tick = Observable.EveryUpdate(_frames).Select(_ => timeContext.utcTime.Second % 4 + 1).ToReadOnlyReactiveProperty();
            // The tick cycles through 1 to 4, and neighbouring seconds always differ, even over
            // the minute: second 59 gives 4 and second 0 gives 1. The property drops repeated
            // values, so the many frames within one second pass on a single tick.
            Add(tick);
            // The time is asked anew on model changes as well as on ticks, so a changed offer
            // shows without waiting for the next second. Clamping keeps an expired offer at zero
            // instead of counting below it.
            var left = Observable.Merge(metaModel.changed, tick.AsUnitObservable())
                .Select(_ => Clamp(_bankModel.GetTimeLeft(_bankItem)))
                .ToReadOnlyReactiveProperty();
            Add(left);
            timeLeft = left.Select(t => TextFormatUtils.FormatTimeLeftLong(Clamp(t), localization)).ToReadOnlyReactiveProperty("");
        }
        Add(timeLeft);

        var sorter = metaModel.entitySorterModel.GetSorter(bankItem.iapRef.rewardsSorterRef!);
        // OrderBy is stable: rewards the sorter ranks equal keep the map's order.
        var ordered = _bankModel.GetRewards(bankItem).OrderBy(p => p.Key, sorter).ToArray();
        rewards = ordered.ToDisposableSelectionCollection(p => rewardFactory(p.Key, p.Value));
        Add(rewards);
        // Needs at least one reward: an empty set throws here, and the constructor disposes what
        // was built and rethrows. This is a separate instance from the one in the full collection,
        // so it is added to the composite on its own.
        firstReward = rewardFactory(ordered[0].Key, ordered[0].Value);
        if (firstReward is IDisposable first) Add(first);
        allButFirstRewards = ordered.Skip(1).ToDisposableSelectionCollection(p => rewardFactory(p.Key, p.Value));
        Add(allButFirstRewards);

        var buy = new GatedCommand<Unit>();
        buyRequest = buy;
        Add(buy);
        Add(buy.Subscribe(_ => _bankModel.Buy(_bankItem)));
    }

    public BankItem bankItem => _bankItem;
    public string refId { get; private set; } = null!;
    public IDisposableSelectionCollectionModel<IBankRewardItemViewModel> rewards { get; private set; } = null!;
    public IBankRewardItemViewModel firstReward { get; private set; } = null!;
    public IDisposableSelectionCollectionModel<IBankRewardItemViewModel> allButFirstRewards { get; private set; } = null!;
    public string price { get; private set; } = null!;
    public LocalizedStringId name { get; private set; } = null!;
    public string icon { get; private set; } = null!;
    public string background { get; private set; } = null!;
    public bool isBest { get; private set; }
    public bool isOneOnly { get; private set; }
    public ReadOnlyReactiveProperty<bool> isAvailable { get; private set; } = null!;
    /// <summary>
    /// True holds the entry unavailable whatever the model says; false hands the decision back to
    /// the model.
    /// </summary>
    public void ForceInavailable(bool value) => _dbgInavailable.Value = value;
    public bool hasEndTime { get; private set; }
    public ReadOnlyReactiveProperty<string> timeLeft { get; private set; } = null!;
    public IReactiveCommand<Unit> buyRequest { get; private set; } = null!;
    public bool isPrimary { get; private set; }
    public string templatePath { get; private set; } = "";

    private static TimeSpan Clamp(TimeSpan t) => t < TimeSpan.Zero ? TimeSpan.Zero : t;
}

/// <summary>One reward of a shop entry: its icons and count; currencies and immortality only.</summary>
public sealed class BankRewardItemViewModel : WithCompositeDisposable, IBankRewardItemViewModel
{
    public BankRewardItemViewModel(EntityRefId id, long count, IReference reference, ILocalization localization)
    {
        // Plain digits, the same in every culture. The immortality case below replaces this text
        // with a duration.
        this.count = count.ToString(CultureInfo.InvariantCulture);
        var record = reference.Get<EntityRef>(id);
        switch (record)
        {
            case CurrencyRef currency:
                icon = currency.icon!;
                // A currency without an icon for larger amounts uses its ordinary one, so iconMany
                // is empty only if the icon is.
                iconMany = string.IsNullOrEmpty(currency.iconMany) ? icon : currency.iconMany;
                break;
            case ImmortalityRef immortality:
                icon = immortality.icon!;
                iconMany = icon;
                // The count multiplies the duration: 30 minutes with a count of 2 shows the text
                // for one hour, not the number 2.
                this.count = TextFormatUtils.FormatTimeLeftUnitOnly(immortality.duration * count, localization);
                break;
            default:
                // Any other reward type stops the construction. When this happens while a shop
                // entry is being built, the exception passes through that entry's constructor,
                // which disposes itself first.
                throw new NotSupportedException($"{nameof(BankRewardItemViewModel)} >> entityRef of type '{record.GetType().Name}' not implemented");
        }
    }

    public string icon { get; }
    public string iconMany { get; }
    public string count { get; }
}
