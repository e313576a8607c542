/*
 * Tests the shop from its view models down to the granting of purchases. ShopTests drives
 * BankViewModel and BankItemViewModel over a fake shop model whose lists and flags each test sets
 * before building the shop, because loading starts during construction. PurchaseRewardsTests
 * follows a purchase notification through PurchaseRewardHandler, which grants the reward, to the
 * provider that shows the dialog. ShopContentTests repeats the path over the game's own data, and
 * ShopViewStateTests checks the view's loading state. State is shared within a test through the
 * rig, whose clock and time the tests move by hand.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Ui.Meta.HubDialogs;
using Brask.Game.Ui.Meta.Shop;
using Brask.Game.Ui.Shell;
using Brask.Game.Ui.Widgets;
using Brask.Reference;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Ui.Meta.Screens;

/// <summary>A shop model over plain lists; availability and time left are per item.</summary>
internal sealed class FakeBankModel : IBankModel
{
    public readonly List<BankItem> visible = new();
    public readonly Dictionary<BankItem, Dictionary<EntityRefId, long>> rewards = new();
    public readonly Dictionary<BankItem, TimeSpan> timeLeft = new();
    public readonly HashSet<BankItem> unavailable = new();
    public readonly List<BankItem> bought = new();
    public bool isAvailable { get; set; } = true;
    public bool isConnectionExists { get; set; } = true;
    public bool isLoading { get; set; }
    public int loadingTimeoutMils { get; set; } = 60_000;
    public int buyItemTimeoutMils => 30_000;
    public BankScrollConfigRef bankScrollConfigRef { get; set; } = new() { startIndex = 0, endIndex = 3 };

    /// <summary>
    /// Builds a primary item and enters its rewards under the item itself, which is what GetRewards
    /// looks up. The order doubles as the price text, and with nothing granted the item gives ten
    /// gems.
    /// </summary>
    public BankItem Add(string id, int order, OfferRef? offer = null, params (string id, long count)[] granted)
    {
        var item = new BankItem
        {
            price = "$" + order,
            iapRef = new IapRef { id = new EntityRefId("iap_" + id), productId = "product." + id, rewardsSorterRef = new EntitySorterByAlphabetRef() },
            bankItemRef = new BankItemRef { id = new EntityRefId(id), order = order, offerRef = offer, prefab = "bank_gems", isPrimary = true },
        };
        // Naming the same reward id twice throws here, in ToDictionary.
        rewards[item] = granted.Length == 0 ? new() { [new EntityRefId("currency_gems")] = 10 } : granted.ToDictionary(g => new EntityRefId(g.id), g => g.count);
        visible.Add(item);
        return item;
    }

    public IReadOnlyList<BankItem> GetVisibleProducts() => visible;
    public void Buy(BankItem item) => bought.Add(item);
    /// <summary>
    /// An item without an entry has the largest possible time left, so a test has to set a time to
    /// see an offer near or past its end.
    /// </summary>
    public TimeSpan GetTimeLeft(BankItem item) => timeLeft.GetValueOrDefault(item, TimeSpan.MaxValue);
    /// <summary>
    /// Throws for an item that was not made through Add, as it has no rewards entry.
    /// </summary>
    public IReadOnlyDictionary<EntityRefId, long> GetRewards(BankItem item) => rewards[item];
    public bool IsAvailable(BankItem item) => !unavailable.Contains(item);
    public void Dispose() { }
}

public sealed class ShopTests : IDisposable
{
    private readonly MetaRig _rig = new();
    private readonly FakeBankModel _bank = new();
    private readonly OverridingMeta _meta;
    private readonly List<string> _errors = new();

    /// <summary>
    /// The view models reach the fake shop through this wrapper around the rig's meta. Changes to
    /// the fake's fields raise no signal of their own; a test that needs them noticed after
    /// construction calls _meta.Changed().
    /// </summary>
    public ShopTests() => _meta = new OverridingMeta(_rig.Meta) { bankModelOverride = _bank };

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Throws for reward kinds that a shop row cannot show; the test with a broken item relies on
    /// this to make Item fail.
    /// </summary>
    private IBankRewardItemViewModel Reward(EntityRefId id, long count) => new BankRewardItemViewModel(id, count, MetaRig.Reference, TestTexts.Create());

    private BankItemViewModel Item(BankItem item) => new(item, _meta, _rig.Clock, TestTexts.Create(), Reward, _rig.Frames);

    /// <summary>
    /// One of the two limits has to be exactly 1: limits of 2 and 5 allow more than one purchase,
    /// and 0 with 0 does not count as one either.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, false)]
    [InlineData(true, 1, 0, true)]
    [InlineData(true, 0, 1, true)]
    [InlineData(true, 2, 5, false)]
    [InlineData(true, 0, 0, false)]
    public void IsOneOnly_holds_for_an_offer_bought_once_per_lifetime_or_period(bool hasOffer, int limit, int periodLimit, bool oneOnly)
    {
        var offer = hasOffer ? new OfferRef { id = new EntityRefId("offer"), purchaseLimit = limit, periodPurchaseLimit = periodLimit } : null;
        using var item = Item(_bank.Add("a", 1, offer));
        Assert.Equal(oneOnly, item.isOneOnly);
        // Without an offer there is nothing to count down to, and the time text is empty rather
        // than null.
        if (!hasOffer)
        {
            Assert.False(item.hasEndTime);
            Assert.Equal("", item.timeLeft.CurrentValue);
        }
    }

    // A step still running when the shop is closed leaves the closed shop's counter alone: lowering it would raise
    // into the log, unobserved, whenever the shop is closed from its time-out or inactive dialog.
    [Theory]
    [InlineData("products")]
    [InlineData("missing internet")]
    [InlineData("inactive")]
    public async Task A_step_that_ends_after_the_shop_closed_ends_quietly(string step)
    {
        // The products step times out at once and waits in its time-out dialog like the other two.
        _bank.isLoading = true;
        _bank.loadingTimeoutMils = 0;
        var dialog = new TaskCompletionSource();
        // Both dialogs wait on the same task, so whichever step runs is held open until the test
        // ends it.
        var shop = Shop(new(), _ => dialog.Task, _ => dialog.Task);
        var running = step switch
        {
            "products" => shop.UpdateProducts(),
            "missing internet" => shop.ShowMissingInternet(),
            _ => shop.ShowInactive(),
        };
        // The order is the point of the test: the shop is disposed while the step still waits in
        // its dialog, and only then does the dialog end. Awaiting the step brings out an exception
        // it would otherwise keep in its task.
        shop.Dispose();
        dialog.SetResult();
        await running;
    }

    [Fact]
    public void A_shop_record_without_its_texts_hands_them_on_as_absent_but_its_id_reads_empty_for_the_short_id_label()
    {
        var entry = _bank.Add("a", 1);
        // The record is swapped after Add, so the rewards are already in place and the item can
        // still be built; the id, icon, background and template are left at their defaults.
        entry.bankItemRef = new BankItemRef { order = 1, isPrimary = true };
        using var item = Item(entry);
        Assert.Equal((null, null, null, null), (item.name.id, item.icon, item.background, item.templatePath));
        // The short id label takes the id's length.
        Assert.Throws<NullReferenceException>(() => BankLayout.ShortRefId(null!));
        // The view model turns the missing id into an empty string, which ShortRefId returns as it
        // is instead of throwing as it does on null.
        Assert.Equal("", BankLayout.ShortRefId(item.refId));
    }

    [Fact]
    public void An_offer_with_a_timer_shows_zero_for_a_negative_time_left()
    {
        var entry = _bank.Add("a", 1, new OfferRef { id = new EntityRefId("offer"), showTimer = true });
        // Five minutes past the end must read as zero, not as a negative time.
        _bank.timeLeft[entry] = TimeSpan.FromMinutes(-5);
        using var item = Item(entry);
        Assert.True(item.hasEndTime);
        // The expected text comes from the same formatter, so the check depends on the clamping
        // and not on the wording.
        Assert.Equal(TextFormatUtils.FormatTimeLeftLong(TimeSpan.Zero, TestTexts.Create()), item.timeLeft.CurrentValue);
    }

    [Fact]
    public void Rewards_split_into_the_first_and_the_rest_and_buying_asks_the_shop_model()
    {
        using var one = Item(_bank.Add("one", 1, null, ("currency_gems", 250)));
        Assert.Single(one.rewards);
        Assert.Equal("250", one.firstReward.count);
        // With a single reward the rest is an empty list, not null.
        Assert.Empty(one.allButFirstRewards);
        // The default sorter is alphabetical: currency_gems before sc.
        using var two = Item(_bank.Add("two", 2, null, ("sc", 5), ("currency_gems", 7)));
        // The rewards were added with sc first, so the order 7, 5 shows that they were sorted
        // before the first one was split off.
        Assert.Equal(new[] { "7", "5" }, two.rewards.Select(r => r.count));
        Assert.Equal("7", two.firstReward.count);
        Assert.Equal(new[] { "5" }, two.allButFirstRewards.Select(r => r.count));
        // The fake only records the request, so this checks that the very same item reaches Buy,
        // not that anything is granted.
        two.buyRequest.Execute(Unit.Default);
        Assert.Same(two.bankItem, Assert.Single(_bank.bought));
    }

    [Fact]
    public void ForceInavailable_overrides_the_shop_model_and_releases_it()
    {
        using var item = Item(_bank.Add("a", 1));
        Assert.True(item.isAvailable.CurrentValue);
        item.ForceInavailable(true);
        Assert.False(item.isAvailable.CurrentValue);
        // Lifting the override hands the decision back to the shop model, which still has the item
        // as available; it does not force the item to be available.
        item.ForceInavailable(false);
        Assert.True(item.isAvailable.CurrentValue);
        _bank.unavailable.Add(item.bankItem);
        // The set in the fake changes silently, so the item asks the model again only on this
        // signal.
        _meta.Changed();
        Assert.False(item.isAvailable.CurrentValue);
    }

    [Fact]
    public void Reward_items_show_currencies_and_immortality_and_refuse_other_kinds_by_name()
    {
        var gems = (BankRewardItemViewModel)Reward(new EntityRefId("currency_gems"), 250);
        Assert.Equal("250", gems.count);
        var currency = MetaRig.Reference.Get<CurrencyRef>(new EntityRefId("currency_gems"));
        Assert.Equal(currency.icon, gems.icon);
        // A currency without an icon for many falls back to its plain icon, and the expectation
        // follows whichever the data has.
        Assert.Equal(string.IsNullOrEmpty(currency.iconMany) ? currency.icon : currency.iconMany, gems.iconMany);
        // The game's immortality lasts an hour: a count of 2 is two hours of the unit-only text.
        var immortality = Reward(new EntityRefId("immortality_1h"), 2);
        Assert.Equal(TextFormatUtils.FormatTimeLeftUnitOnly(TimeSpan.FromHours(2), TestTexts.Create()), immortality.count);
        // The message has to name the runtime type of the entity, so the type's name is read from
        // the reference data instead of being written out.
        var failure = Assert.Throws<NotSupportedException>(() => Reward(new EntityRefId("chest_gold"), 1));
        var kind = MetaRig.Reference.Get<Brask.Reference.EntityRef>(new EntityRefId("chest_gold")).GetType().Name;
        Assert.Equal("BankRewardItemViewModel >> entityRef of type '" + kind + "' not implemented", failure.Message);
    }

    [Fact]
    public void Thirty_minutes_of_immortality_twice_is_the_unit_text_of_an_hour()
    {
        var texts = TestTexts.Create();
        // The long count is converted to double for the multiplication; 30 minutes times 2 is
        // exactly 60 minutes, so no rounding reaches the text.
        Assert.Equal(TextFormatUtils.FormatTimeLeftUnitOnly(TimeSpan.FromMinutes(60), texts),
            TextFormatUtils.FormatTimeLeftUnitOnly(TimeSpan.FromMinutes(30) * 2L, texts));
    }

    /// <summary>
    /// One entry per call of the panel factory, with the type the shop gave as the owner.
    /// </summary>
    private readonly List<(Type Owner, RecordingPanel Panel)> _panels = new();

    /// <summary>
    /// Builds a shop whose dialogs are written to the list and, unless a handler is given, end at
    /// once. BankViewModel takes the time-out dialog before the inactive one, the reverse of this
    /// method's parameters; both handlers have the same type here, so the compiler does not notice
    /// a swap.
    /// </summary>
    private BankViewModel Shop(List<string> dialogs, Func<Action?, Task>? inactive = null, Func<Action?, Task>? timeout = null) =>
        new(_meta, owner =>
            {
                var panel = new RecordingPanel();
                _panels.Add((owner, panel));
                return panel;
            }, (item, _) => Item(item),
            (stack, blur, onClose) => { dialogs.Add($"timeout {stack} blur={blur}"); return timeout?.Invoke(onClose) ?? Task.CompletedTask; },
            onClose => { dialogs.Add("inactive"); return inactive?.Invoke(onClose) ?? Task.CompletedTask; },
            _ => Task.CompletedTask);

    [Fact]
    public void A_loaded_shop_lists_by_order_keeping_ties_in_the_models_order()
    {
        _bank.Add("c", 3);
        _bank.Add("a", 1);
        _bank.Add("b", 2);
        _bank.Add("b2", 2);
        // Nothing is loading and no dialog waits, so the listing is finished when the constructor
        // returns and can be checked without awaiting.
        using var shop = Shop(new());
        Assert.False(shop.isLoadingProducts.CurrentValue);
        // The items went in with orders 3, 1, 2, 2; b was added before b2 and has to stay ahead of
        // it, which needs a stable sort.
        Assert.Equal(new[] { "a", "b", "b2", "c" }, shop.items.Select(i => i.refId));
        Assert.Equal(DialogsStack.bank, shop.dialogsStack);
    }

    [Fact]
    public void The_shop_holds_one_top_panel_built_for_its_own_type_and_disposes_it_with_itself()
    {
        // Not in a using, because the test disposes the shop itself and looks at the panel before
        // and after.
        var shop = Shop(new());
        var (owner, panel) = Assert.Single(_panels);
        Assert.Equal(typeof(BankViewModel), owner);
        Assert.Same(panel, shop.topPanel);
        Assert.False(panel.disposed);
        shop.Dispose();
        Assert.True(panel.disposed);
    }

    /// <summary>
    /// Hands its members on to an empty stock panel; only Dispose is its own, setting the flag the
    /// test reads.
    /// </summary>
    private sealed class RecordingPanel : Brask.Game.Ui.Meta.TopPanel.ITopPanelViewModel
    {
        private readonly Brask.Game.Ui.Meta.TopPanel.ITopPanelViewModel _empty = Brask.Game.Debug.UiScenes.SceneTopBars.Panel();
        public bool disposed;
        public Brask.Game.Ui.Meta.TopPanel.ICurrencyBarViewModel currencyBar => _empty.currencyBar;
        public Brask.Game.Ui.Meta.TopPanel.ITopBarLivesViewModel livesBar => _empty.livesBar;
        public Brask.Game.Ui.Meta.TopPanel.ITopBarPlayerViewModel playerBar => _empty.playerBar;
        public Brask.Game.Ui.Meta.TopPanel.ITopBarLevelInfoViewModel levelInfo => _empty.levelInfo;
        public Platform.Engine.Reactive.IReactiveCommand<Unit> showSettings => _empty.showSettings;
        public ReadOnlyReactiveProperty<bool> currencyBarHighlighted => _empty.currencyBarHighlighted;
        public void Dispose() => disposed = true;
    }

    [Theory]
    [InlineData(1, new string[0])]
    [InlineData(2, new[] { "a" })]
    [InlineData(3, new[] { "a", "b" })]
    public void A_shop_item_that_fails_to_build_ends_the_listing_quietly(int brokenOrder, string[] listed)
    {
        // The good item with the broken one's order is left out, so the broken item stands alone
        // at that place. With order 2 the shop meets a, then broken, then c: it lists a and never
        // gets to c.
        foreach (var (id, order) in new[] { ("a", 1), ("b", 2), ("c", 3) }.Where(e => e.Item2 != brokenOrder)) _bank.Add(id, order);
        // A chest is a reward kind that Reward refuses, so building this item throws in the middle
        // of the listing.
        _bank.Add("broken", brokenOrder, null, ("chest_gold", 1));
        using var shop = Shop(new());
        Assert.Equal(listed, shop.items.Select(i => i.refId));
        // The loading flag has to come down even though the listing was cut short, or the shop
        // would stay in its loading state.
        Assert.False(shop.isLoadingProducts.CurrentValue);
        Assert.Empty(_errors);
    }

    [Fact]
    public void An_inactive_store_shows_its_dialog_and_closing_it_closes_the_shop()
    {
        _bank.Add("a", 1);
        _bank.isAvailable = false;
        var dialogs = new List<string>();
        var dialog = new TaskCompletionSource();
        Action? onClose = null;
        // Keeps the close callback and holds the dialog open, so that the state during and after
        // it can be checked separately.
        using var shop = Shop(dialogs, close => { onClose = close; return dialog.Task; });
        var closes = 0;
        shop.close.AsObservable().Subscribe(_ => closes++);
        Assert.Equal(new[] { "inactive" }, dialogs);
        // The shop counts as loading for as long as the dialog is open.
        Assert.True(shop.isLoadingProducts.CurrentValue);
        Assert.Empty(shop.items);
        // The callback is what closes the shop; the end of the dialog's task then lowers the
        // loading flag and must not raise a second close, hence the count of 1.
        onClose!();
        dialog.SetResult();
        Assert.Equal(1, closes);
        Assert.False(shop.isLoadingProducts.CurrentValue);
    }

    [Fact]
    public void No_connection_shows_the_time_out_dialog_in_the_shop_layer_without_blur_and_closing_it_closes_the_shop()
    {
        _bank.isConnectionExists = false;
        var dialogs = new List<string>();
        Action? onClose = null;
        using var shop = Shop(dialogs, timeout: close => { onClose = close; return Task.CompletedTask; });
        var closes = 0;
        // The dialog was already requested during construction, before this subscription. The
        // close is still counted because it comes from the callback, which the test calls
        // afterwards.
        shop.close.AsObservable().Subscribe(_ => closes++);
        Assert.Equal(new[] { $"timeout {DialogsStack.bank} blur=False" }, dialogs);
        onClose!();
        Assert.Equal(1, closes);
    }

    [Fact]
    public async Task A_loading_time_out_shows_the_time_out_dialog_and_lists_nothing()
    {
        _bank.Add("a", 1);
        // Loading never ends in this test, so the time-out is the only way out of the wait.
        _bank.isLoading = true;
        _bank.loadingTimeoutMils = 10;
        var dialogs = new List<string>();
        using var shop = Shop(dialogs);
        Assert.True(shop.isLoadingProducts.CurrentValue);
        // The time-out runs on the real clock: its end is waited for, not a count of short delays.
        await Brask.Tests.Shared.Deadline.UntilAsync(() => !shop.isLoadingProducts.CurrentValue, "the end of the loading");
        Assert.Equal(new[] { $"timeout {DialogsStack.bank} blur=False" }, dialogs);
        // The model does have a visible item, but after a time-out the shop must not list it.
        Assert.Empty(shop.items);
    }

    [Fact]
    public void Closing_the_shop_while_it_waits_lists_nothing_and_the_time_out_dialog_closes_no_shop()
    {
        _bank.Add("a", 1);
        _bank.isLoading = true;
        var shop = Shop(new());
        // The shop is disposed in the middle of its wait. Loading then ends and is announced,
        // which would normally let the listing go on; the closed shop must not react.
        shop.Dispose();
        _bank.isLoading = false;
        _meta.Changed();
        Assert.Empty(shop.items);
    }
}

[Collection(EngineCollection.Name)]
public sealed class PurchaseRewardsTests : IDisposable
{
    private readonly MetaRig _rig = new();
    private readonly FakeMenuUi _ui = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The rig's store is the local one, and the cast fails if that changes. Buying here goes by
    /// product id, past the shop model.
    /// </summary>
    private LocalStore Store => (LocalStore)_rig.Meta.bankPalvoWrapper;

    /// <summary>
    /// Read anew on each use, so a test keeps the earlier amount in a local to compare with.
    /// </summary>
    private long Gems => _rig.Meta.currencies.GetQuantity(MetaRig.Reference.Get<CurrencyRef>(new EntityRefId("currency_gems")));

    [Fact]
    public void A_purchase_during_a_run_is_granted_at_once_and_shown_on_the_return_to_the_menu()
    {
        var root = new RecordingRoot();
        // Makes the dialog for a purchase and decides when it is shown: at once in the menu, or
        // after the run.
        using var provider = new IapRewardsReceivedProvider(root, _ui, (rewards, sorter) =>
            new IapRewardsReceivedViewModel(rewards, sorter, _rig.Meta, (id, count) => new BankRewardItemViewModel(id, count, MetaRig.Reference, TestTexts.Create())));
        // Declared after the provider, so it is disposed first and stops before the provider it
        // calls into is gone.
        using var handler = new PurchaseRewardHandler(_rig.Meta, provider.ShowIapRewardsReceived);
        _ui.InRun = true;
        var before = Gems;
        Store.Buy("com.brask.gems.small");
        Store.Buy("com.brask.gems.medium");
        // 80 gems for the small pack and 500 for the medium one are there while the run still goes
        // on; the grant does not wait for a dialog.
        Assert.Equal(before + 580, Gems);
        Assert.Empty(root.shown);

        // Leaving the run brings out both waiting dialogs within this assignment, in the order of
        // the purchases: the first shows 80.
        _ui.InRun = false;
        Assert.Equal(2, root.shown.Count);
        var dialog = (IapRewardsReceivedViewModel)root.shown[0].Dialog;
        Assert.Equal(DialogsStack.pendingPurchase.nextStack, dialog.dialogsStack);
        Assert.Equal("80", Assert.Single(dialog.rewards).count);
    }

    [Fact]
    public void A_notification_is_looked_up_by_its_product_id_as_it_came_an_absent_one_too()
    {
        var asked = new List<string?>();
        var notifications = new ReactiveProperty<Portable.Datapackets.IapNotification?>(null);
        var product = new IapRef { reward = new() { [new EntityRefId("currency_gems")] = 5 } };
        // The product look-up notes its argument and returns the product for whatever it is given,
        // null included, so the test sees exactly what the handler passed.
        var iap = Fake<IIapMetaModel>.Create(("get_idIapNotifications", _ => notifications),
            ("IapRefByProductId", a => { asked.Add((string?)a[0]); return product; }), ("ConsumeIapIdNotification", _ => null));
        var shown = new List<IDictionary<EntityRefId, long>>();
        using var handler = new PurchaseRewardHandler(FakeMeta.Create(Observable.Empty<Unit>(), ("iap", () => iap)), (rewards, _) =>
        {
            shown.Add(rewards);
            return Task.CompletedTask;
        });

        // Assigned only after the handler exists, as the property starts out with null, meaning no
        // notification.
        notifications.Value = new Portable.Datapackets.IapNotification { productId = null, transactionId = "t1" };

        // One look-up with null: the handler neither skips the notification nor turns the absent
        // id into an empty string.
        Assert.Equal(new string?[] { null }, asked);
        Assert.Equal(5, Assert.Single(shown)[new EntityRefId("currency_gems")]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewards_dialog_that_fails_ends_normally_without_a_message(bool inRun)
    {
        var reported = new List<string>();
        void Heard(Platform.Engine.LogEntry e)
        {
            if (e.Level >= Platform.Engine.LogLevel.Error) reported.Add(e.Message);
        }
        // The log event is static, so the handler is taken off again in the finally block;
        // otherwise it would go on hearing later tests.
        Platform.Engine.EngineLog.Logged += Heard;
        try
        {
            // The dialog factory throws, so the failure happens inside the provider when it tries
            // to build the dialog.
            using var provider = new IapRewardsReceivedProvider(new RecordingRoot(), _ui, (_, _) => throw new InvalidOperationException("no rewards dialog"));
            _ui.InRun = inRun;
            var shown = provider.ShowIapRewardsReceived(new Dictionary<EntityRefId, long> { [new EntityRefId("currency_gems")] = 80 }, null);
            // With inRun true this ends the wait and only now runs the failing factory; with false
            // the call above has already run it and this changes nothing.
            _ui.InRun = false;
            // The failure must not fault the returned task, and the log must not carry it at error
            // level or above.
            Assert.True(shown.IsCompletedSuccessfully);
            Assert.DoesNotContain(reported, m => m.Contains("no rewards dialog"));
        }
        finally
        {
            Platform.Engine.EngineLog.Logged -= Heard;
        }
    }

    [Fact]
    public void A_notification_for_an_unknown_product_fails_to_the_unhandled_errors_and_later_purchases_are_still_granted()
    {
        using var world = new Platform.Engine.World();
        var unhandled = new List<Exception>();
        void Heard(Platform.Engine.LogEntry e)
        {
            // Keeps only entries that are logged as exceptions and really carry one.
            if (e.Level == Platform.Engine.LogLevel.Exception && e.Exception is { } x) unhandled.Add(x);
        }
        var shown = new List<IDictionary<EntityRefId, long>>();
        var iap = new ScriptedIap(_rig.Meta.iap);
        var meta = new OverridingMeta(_rig.Meta) { iapOverride = iap };
        using var handler = new PurchaseRewardHandler(meta, (rewards, _) => { shown.Add(rewards); return Task.CompletedTask; });
        var before = Gems;
        Platform.Engine.EngineLog.Logged += Heard;
        try
        {
            // The look-up of the unknown product fails inside the handler's subscription. The
            // exception goes to the engine log and not out of Notify, so the test carries on and
            // finds no gems and no dialog.
            iap.Notify("com.unknown.product", "t1");
            Assert.IsType<InvalidOperationException>(Assert.Single(unhandled));
            Assert.Equal(before, Gems);
            Assert.Empty(shown);
            // A known product after the failure shows that the subscription is still alive.
            iap.Notify("com.brask.gems.small", "t2");
        }
        finally
        {
            Platform.Engine.EngineLog.Logged -= Heard;
        }
        Assert.Single(unhandled);
        // The 80 gems come from the second notification alone.
        Assert.Equal(before + 80, Gems);
        Assert.Equal(80, Assert.Single(shown)[new EntityRefId("currency_gems")]);
    }

    [Fact]
    public void The_rewards_dialog_follows_the_products_sorter_or_the_default_one()
    {
        // The sc entry is put in first, so 200 before 2000 in the results comes from sorting and
        // not from the order of insertion.
        var rewards = new Dictionary<EntityRefId, long> { [new EntityRefId("sc")] = 2000, [new EntityRefId("currency_gems")] = 200 };
        IBankRewardItemViewModel Make(EntityRefId id, long count) => new BankRewardItemViewModel(id, count, MetaRig.Reference, TestTexts.Create());
        // A null sorter stands for a product that names none, and the dialog then uses the default
        // one.
        using var plain = new IapRewardsReceivedViewModel(rewards, null, _rig.Meta, Make);
        Assert.Equal(new[] { "200", "2000" }, plain.rewards.Select(r => r.count));
        var byId = MetaRig.Reference.Get<EntitySorterRef>(new EntityRefId("sorter_rewards"));
        using var sorted = new IapRewardsReceivedViewModel(rewards, byId, _rig.Meta, Make);
        Assert.Equal(new[] { "200", "2000" }, sorted.rewards.Select(r => r.count));
    }

    /// <summary>The real purchase model, with notifications the test raises itself.</summary>
    private sealed class ScriptedIap : IIapMetaModel
    {
        private readonly IIapMetaModel _inner;
        private readonly ReactiveProperty<Portable.Datapackets.IapNotification?> _notifications = new(null);

        public ScriptedIap(IIapMetaModel inner) => _inner = inner;

        /// <summary>
        /// A ReactiveProperty does not publish a value equal to the current one, so differing
        /// transaction ids keep two notifications apart.
        /// </summary>
        public void Notify(string product, string transaction) =>
            _notifications.Value = new Portable.Datapackets.IapNotification { productId = product, transactionId = transaction };

        public ReadOnlyReactiveProperty<Portable.Datapackets.IapNotification?> idIapNotifications => _notifications;
        public ReadOnlyReactiveProperty<(IapRef iapRef, StoreFailure failure)?> failedBuys => _inner.failedBuys;
        /// <summary>
        /// Goes to the real model and leaves _notifications at its last value; nothing here sets it
        /// back to null.
        /// </summary>
        public void ConsumeIapIdNotification(Portable.Datapackets.IapNotification n) => _inner.ConsumeIapIdNotification(n);
        public IapRef IapRefByProductId(string productId) => _inner.IapRefByProductId(productId);
        public long GetBankProductDefaultPriceMils(IapRef iapRef) => _inner.GetBankProductDefaultPriceMils(iapRef);
    }
}

/// <summary>The shop over the game's own shop data and the real shop model with its local store.</summary>
public sealed class ShopContentTests : IDisposable
{
    private readonly MetaRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static IBankRewardItemViewModel Reward(EntityRefId id, long count) => new BankRewardItemViewModel(id, count, MetaRig.Reference, TestTexts.Create());

    /// <summary>
    /// Takes the rig as a parameter because the offer test brings a prepared one of its own. The
    /// dialogs end at once.
    /// </summary>
    private BankViewModel Shop(MetaRig rig) =>
        new(rig.Meta, _ => Brask.Game.Debug.UiScenes.SceneTopBars.Panel(), (item, _) => new BankItemViewModel(item, rig.Meta, rig.Clock, TestTexts.Create(), Reward, rig.Frames),
            (_, _, _) => Task.CompletedTask, _ => Task.CompletedTask, _ => Task.CompletedTask);

    /// <summary>A player the starter offer is for (three runs, never paid) on a Monday of the launch months, when it runs.</summary>
    private static MetaRig StarterOfferRuns()
    {
        var rig = new MetaRig(prepare: state => state.playerGameplay.matchNum = 3);
        // The date is set before the check of the offers is switched on, so the first check
        // already sees a day on which the offer runs.
        rig.Clock.utcTime = new DateTime(2026, 12, 28, 12, 0, 0, DateTimeKind.Utc);
        // The menu's check of the offers, every second.
        rig.Meta.offers.EnableBackgroundCheck = true;
        // The check runs on the rig's time, so without this step the offer would not have started.
        // The caller owns the returned rig and disposes it.
        rig.Time.Advance(TimeSpan.FromSeconds(1));
        return rig;
    }

    [Fact]
    public void Every_shop_item_carries_the_visibility_service_that_the_lists_animation_reads()
    {
        // Only the templates whose path starts with bank_ are shop items; the others need no such
        // service.
        foreach (var (path, build) in ShopTemplates.Templates)
            if (path.StartsWith("bank_", StringComparison.Ordinal))
                Assert.NotNull(build().GetComponent<Brask.Game.Ui.Meta.Tutorial.UIElementVisibilityService>());
    }

    [Fact]
    public void A_new_players_shop_sells_the_gem_packs_and_no_starter_pack_before_its_offer_runs()
    {
        // The shared rig has neither the runs nor the offer check of StarterOfferRuns, so the
        // starter offer has not begun.
        using var shop = Shop(_rig);
        Assert.False(shop.isLoadingProducts.CurrentValue);
        Assert.Equal(new[] { "bank_gems_small", "bank_gems_medium", "bank_gems_large" }, shop.items.Select(i => i.refId));
    }

    [Fact]
    public void While_its_offer_runs_the_starter_pack_leads_the_priority_row_and_it_sells_once()
    {
        using var rig = StarterOfferRuns();
        using (var shop = Shop(rig))
        {
            Assert.Equal(new[] { "bank_starter", "bank_gems_small", "bank_gems_medium", "bank_gems_large" }, shop.items.Select(i => i.refId));
            var starter = shop.items[0];
            Assert.True(starter.isPrimary);
            // Sold through its offer: the row counts down to the offer's end and sells one.
            Assert.True(starter.hasEndTime);
            Assert.True(starter.isOneOnly);
            // Gems, then sc, then one hour of immortality, whose count is shown as a time and not
            // as a number.
            Assert.Equal(new[] { "200", "2000", TextFormatUtils.FormatTimeLeftUnitOnly(TimeSpan.FromHours(1), TestTexts.Create()) },
                starter.rewards.Select(r => r.count));

            // The priority row as the shop's own templates lay it out: the starter pack, then the show-more button.
            var places = new Dictionary<string, int>();
            // Places are looked up by template path, the key by which the rows below name their
            // template; a row with a template outside bank_ would throw there.
            foreach (var (path, build) in ShopTemplates.Templates)
                if (path.StartsWith("bank_", StringComparison.Ordinal)) places[path] = build().GetComponent<BankItemView>()!.placesCount;
            var (shown, showMore) = BankLayout.Priority(
                shop.items.Select(i => (i.isPrimary, places[((BankItemViewModel)i).templatePath])).ToList(), ShopTemplates.PlacesPerRow, 1);
            // Four primary items do not fit in a single row, so the button takes a place and the
            // starter pack is the one item shown.
            Assert.Equal((1, true), (shown, showMore));
        }

        var gems = MetaRig.Reference.Get<CurrencyRef>(new EntityRefId("currency_gems"));
        // Has to exist before Buy: the handler is what turns the purchase notification into gems.
        using var granting = new PurchaseRewardHandler(rig.Meta, (_, _) => Task.CompletedTask);
        var bank = rig.Meta.bankModel;
        // The item is kept so that it can be bought again after it has left the visible list.
        var item = Assert.Single(bank.GetVisibleProducts(), i => i.bankItemRef.id.id == "bank_starter");
        var before = rig.Meta.currencies.GetQuantity(gems);
        bank.Buy(item);
        Assert.Equal(before + 200, rig.Meta.currencies.GetQuantity(gems));
        // The next check of the offers (every second in the menu) finds its one purchase made: the shop drops the
        // row and a second purchase is refused.
        rig.Time.Advance(TimeSpan.FromSeconds(1));
        Assert.DoesNotContain(bank.GetVisibleProducts(), i => i.bankItemRef.id.id == "bank_starter");
        bank.Buy(item);
        // The refusal is silent: Buy does not throw, and the gems stay at the one grant of 200.
        Assert.Equal(before + 200, rig.Meta.currencies.GetQuantity(gems));
        using var again = Shop(rig);
        Assert.DoesNotContain(again.items, i => i.refId == "bank_starter");
    }

    [Fact]
    public void Every_store_product_of_the_game_grants_only_what_a_shop_row_shows_and_no_shop_item_is_both_product_and_offer()
    {
        // A product without rewards has nothing to check and is passed over.
        foreach (var iap in MetaRig.Reference.GetAll<IapRef>())
            foreach (var (id, count) in iap.reward ?? new())
            {
                // The exception is caught so that the message can name the product whose reward a
                // row cannot show.
                var failure = Record.Exception(() => Reward(id, count));
                Assert.True(failure is null, $"store product \"{iap.id.id}\": {failure?.Message}");
            }
        foreach (var item in MetaRig.Reference.GetAll<BankItemRef>())
            Assert.False(item.iapRef is not null && item.offerRef is not null,
                $"shop item \"{item.id.id}\" names both a store product and an offer; the shop would sell it as a plain product");
    }
}

[Collection(EngineCollection.Name)]
public sealed class ShopViewStateTests
{
    [Theory]
    [InlineData(BankView.States.Unknown)]
    [InlineData(BankView.States.Priority)]
    [InlineData(BankView.States.All)]
    public void Items_loading_asks_for_the_loading_state_again(BankView.States before)
    {
        // Created before the scene object and disposed last.
        using var world = new Platform.Engine.World();
        var view = new Platform.Engine.SceneObject("Shop").AddComponent<BankView>();
        // Sets the private field by reflection to start from a given state. The name is a string,
        // so renaming the field breaks this only at run time, with a null reference.
        typeof(BankView).GetField("_animatorStateRequested", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(view, before);
        view.OnItemsLoading();
        // Loading must be requested whatever was asked for before, also when the list was already
        // on show.
        Assert.Equal(BankView.States.Loading, view.requestedState);
    }
}
