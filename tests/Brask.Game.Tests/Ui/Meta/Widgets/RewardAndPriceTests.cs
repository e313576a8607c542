/*
 * Covers what a player is given and what a player pays. The reward dialog turns a map of ids and
 * amounts into cards, starts them on a manual clock and stays marked visible in the navigator
 * until it is disposed. The price button takes its price from a reactive property, compares it
 * with the rig's currencies and pays through a FundsRegulator, which hands a price that cannot be
 * met to an opener delegate; the tests pass a recorder there. A change to the rig's inventory is
 * followed by NotifyChanged, so that the button looks at the quantities again.
 */
using Brask.Game.Meta.Startup;
using Brask.Game.Tests.App;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Portable.Reference;
using R3;
using static Brask.Game.Tests.Ui.Meta.Widgets.WidgetRig;

namespace Brask.Game.Tests.Ui.Meta.Widgets;

/// <summary>The reward fanfare's cards and reveal, the funds regulator and the price button, the exchange's adjusted price.</summary>
[Collection(ProcessStatics.Name)]
public sealed class RewardAndPriceTests : IDisposable
{
    private readonly MetaRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static readonly EntityRefId Pistol = new("id_equipmentInventory_item_weapon_pistol_rarity_common_0");

    private readonly Brask.Game.Ui.Meta.Tutorial.MetaNavigator _ui = new();

    private GenericRewardViewModel Reward(IDictionary<EntityRefId, long> reward, ManualTimeProvider time, int stepMs = 100) =>
        new(DialogsStack.quests, reward, "LID_REWARD", Rewards(_rig), new MetaExperienceRef { rewardFanfareAnimationStepMS = stepMs }, _ui, time);

    [Fact]
    public void The_reward_fanfare_is_marked_visible_on_the_menu_model_while_it_lives()
    {
        var id = Brask.Game.Ui.Meta.Tutorial.UIElementIdFactory.RewardFanfare();
        var dialog = Reward(new Dictionary<EntityRefId, long> { [Coins] = 3 }, new ManualTimeProvider());
        Assert.True(_ui.IsElementVisible(id));
        // No closed event is fired here: disposing alone withdraws the mark, so a dialog that is
        // never disposed would stay listed as visible.
        dialog.Dispose();
        Assert.False(_ui.IsElementVisible(id));
    }

    [Fact]
    public void Three_coins_and_two_pieces_of_equipment_make_three_cards()
    {
        using var dialog = Reward(new Dictionary<EntityRefId, long> { [Coins] = 3, [Pistol] = 2 }, new ManualTimeProvider());
        var cards = dialog.itemCards.ToList();
        // A currency makes one card that carries its amount, while equipment makes one card per
        // piece: 1 + 2 = 3. The two pistol cards share one view model.
        Assert.Equal(3, cards.Count);
        Assert.True(cards[0].isInventoryItem);
        Assert.Equal(3, cards[0].inventiryItem!.count.CurrentValue);
        Assert.True(cards[1].isEquipmentItem);
        Assert.Same(cards[1].equipmentItem, cards[2].equipmentItem);
        Assert.Equal(0, cards[1].equipmentItem!.descriptor.CurrentValue.fusionLevel);
    }

    [Fact]
    public void Cards_start_one_step_apart_after_the_dialogs_own_event_and_a_tap_skips_then_closes()
    {
        var time = new ManualTimeProvider();
        using var dialog = Reward(new Dictionary<EntityRefId, long> { [Coins] = 3, [new EntityRefId("currency_gems")] = 1, [Pistol] = 1 }, time);
        var started = new List<int>();
        var cards = dialog.itemCards.ToList();
        for (var i = 0; i < cards.Count; i++)
        {
            // A for loop has one variable for all its turns, so handlers capturing i itself would
            // each add its final value, 3.
            var index = i;
            cards[i].startAnimation.Subscribe(_ => started.Add(index));
        }
        var closed = 0;
        dialog.closed.Subscribe(_ => closed++);
        // Ten steps' worth of time passes without a start, because the sequence waits for the
        // dialog's own event and not just for the clock.
        time.Advance(TimeSpan.FromSeconds(1));
        Assert.Empty(started);
        dialog.onEventCollected.OnNext(Unit.Default);
        time.Advance(TimeSpan.FromMilliseconds(100));
        Assert.Equal(new[] { 0 }, started);
        // One card has started after one step of 100 ms; this tap starts the remaining two without
        // further time.
        dialog.backgroundTap.Execute(Unit.Default);
        Assert.Equal(new[] { 0, 1, 2 }, started);
        // All cards have started, but the last has not reported its own event yet, so the tap
        // neither skips nor closes. Once cards[2] reports, the next tap closes.
        dialog.backgroundTap.Execute(Unit.Default);
        Assert.Equal(0, closed);
        cards[2].onEventCollected.OnNext(Unit.Default);
        dialog.backgroundTap.Execute(Unit.Default);
        Assert.Equal(1, closed);
    }

    [Fact]
    public async Task A_reward_item_without_a_builder_fails_naming_its_type_and_shows_nothing()
    {
        var root = new ListRoot();
        var show = RewardOpeners.ShowGenericReward(root, Rewards(_rig), null, new Brask.Game.Ui.Meta.Tutorial.MetaNavigator());
        var error = await Assert.ThrowsAsync<ArgumentException>(() => show(DialogsStack.quests, "LID", new Dictionary<EntityRefId, long> { [new EntityRefId("lives")] = 1 }, default));
        Assert.Contains("LivesRef 'lives'", error.Message);
        // The cards are built before the root is asked to show anything, so a refused item leaves
        // no half-filled dialog behind.
        Assert.Empty(root.shown);
    }

    [Fact]
    public void A_short_price_hands_the_shortfall_to_the_opener_and_fires_only_the_failure()
    {
        var coins = MetaRig.Reference.Get<CurrencyRef>(Coins);
        var held = _rig.Meta.currencies.GetQuantity(coins);
        // Giving the difference brings the holding to 60 whatever the rig started with, so the
        // price of 100 is 40 short.
        _rig.Rules.inventory.Give(Coins, 60 - held);
        _rig.Meta.NotifyChanged();
        var asked = new List<IReadOnlyDictionary<EntityRefId, long>>();
        var funds = new FundsRegulator(_rig.Meta, (price, _) => { asked.Add(price); return Task.CompletedTask; });
        var price = new ReactiveProperty<IReadOnlyDictionary<EntityRefId, long>?>(new Dictionary<EntityRefId, long> { [Coins] = 100 });
        using var button = new PriceButtonViewModel(price, _rig.Meta, null, Items(_rig), funds);
        int success = 0, failedView = 0, successView = 0;
        button.onPaySuccess.Subscribe(_ => success++);
        button.onPayFailedViewCallback.Subscribe(_ => failedView++);
        button.onPaySuccessViewCallback.Subscribe(_ => successView++);
        Assert.False(button.canPay.CurrentValue);
        var item = (CurrencyItemViewModel)button.items.Single();
        Assert.True(Latest(item.isAlternative));

        button.pay.Execute(Unit.Default);
        Assert.Equal((0, 1, 0), (success, failedView, successView));
        // The opener receives only the missing part, 100 - 60 = 40, and not the whole price.
        Assert.Equal(40, Assert.Single(asked)[Coins]);

        _rig.Rules.inventory.Give(Coins, 40);
        _rig.Meta.NotifyChanged();
        Assert.True(button.canPay.CurrentValue);
        Assert.False(Latest(item.isAlternative));
        button.pay.Execute(Unit.Default);
        // The counters run on from the first press: the failure in the middle is the earlier one,
        // and this press added a success and its view callback.
        Assert.Equal((1, 1, 1), (success, failedView, successView));
        Assert.Single(asked);
    }

    [Fact]
    public void The_one_argument_check_shows_the_whole_price_and_an_empty_price_is_free()
    {
        var asked = new List<IReadOnlyDictionary<EntityRefId, long>>();
        var funds = new FundsRegulator(_rig.Meta, (price, _) => { asked.Add(price); return Task.CompletedTask; });
        // Half of long.MaxValue is far beyond the rig's holding but leaves room for additions
        // without overflow.
        var whole = new Dictionary<EntityRefId, long> { [Coins] = long.MaxValue / 2 };
        Assert.False(funds.Check(whole));
        // The very map that was passed in reaches the opener, so this form subtracts nothing that
        // is already held.
        Assert.Same(whole, Assert.Single(asked));

        // The price still has a coins entry; it is the amount of 0 that makes it free, and a press
        // then succeeds without asking for funds.
        var price = new ReactiveProperty<IReadOnlyDictionary<EntityRefId, long>?>(new Dictionary<EntityRefId, long> { [Coins] = 0 });
        using var button = new PriceButtonViewModel(price, _rig.Meta, null, Items(_rig), funds);
        var success = 0;
        button.onPaySuccess.Subscribe(_ => success++);
        Assert.True(Latest(button.isFree));
        Assert.True(button.canPay.CurrentValue);
        button.pay.Execute(Unit.Default);
        Assert.Equal(1, success);
    }

    [Fact]
    public void A_price_property_without_a_value_cannot_be_paid_and_a_press_reports_no_payment()
    {
        var funds = new FundsRegulator(_rig.Meta, (_, _) => Task.CompletedTask);
        using var button = new PriceButtonViewModel(new ReactiveProperty<IReadOnlyDictionary<EntityRefId, long>?>(null), _rig.Meta, null, Items(_rig), funds);
        // A missing price is not a free one: null blocks payment, whereas an amount of 0 allows
        // it.
        Assert.False(button.canPay.CurrentValue);
        var success = 0;
        button.onPaySuccess.Subscribe(_ => success++);
        // With no price to prepare, the press fails on the way to the regulator instead of reporting a payment.
        try { button.pay.Execute(Unit.Default); }
        catch (NullReferenceException) { }
        Assert.Equal(0, success);
    }

    [Theory]
    [InlineData(100, 40, "A=60 B=4")]
    [InlineData(40, 40, "B=4")]
    public void The_adjusted_price_replaces_the_missing_part_by_its_exchange_price(long basePrice, long missing, string expected)
    {
        var a = new EntityRefId("A");
        var b = new EntityRefId("B");
        // With 100 of A and 40 missing, 60 of A stay and the exchange price of 4 B is added. With
        // 40 of 40 missing nothing of A is left, and its entry is dropped instead of staying as
        // A=0.
        var adjusted = ExchangeCurrencyDialogViewModel.ReplaceExchanged(new Dictionary<EntityRefId, long> { [a] = basePrice },
            new Dictionary<EntityRefId, long> { [a] = missing }, new Dictionary<EntityRefId, long> { [b] = 4 });
        Assert.Equal(expected, string.Join(" ", adjusted.Select(e => e.Key.id + "=" + e.Value)));
    }
}
