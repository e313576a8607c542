/*
 * Tests buying items for their exchange price: pricing by whole steps, the split into exchangeable
 * and other entries, refusals and very large counts. Items builds the ordered dictionaries for
 * both the requests and the expected prices. Tests of the price alone need no balance, while tests
 * of a real exchange start from 100 coins and 5 gems and read both balances afterwards. In the
 * data ten coins cost one gem, and one key costs two.
 */
using Brask.Reference;
using Portable.Reference;

namespace Brask.Rules.Tests.Economy;

public class ExchangeTests
{
    private static OrderedDictionary<EntityRefId, long> Items(params (string id, long count)[] entries)
    {
        var items = new OrderedDictionary<EntityRefId, long>();
        // Keeps the order of the arguments; an id given twice keeps its last count.
        foreach (var (id, count) in entries) items[new EntityRefId(id)] = count;
        return items;
    }

    [Theory]
    [InlineData(25, 3)]
    [InlineData(30, 3)]
    [InlineData(31, 4)]
    [InlineData(1, 1)]
    public void A_part_of_a_step_costs_a_whole_step(long amount, long gems)
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        // The amount is divided by the step of 10 and rounded up: 25 gives 2.5 and so 3 steps, 30
        // gives exactly 3, and 31 gives 4.
        Assert.Equal(Items(("id_gems", gems)), rules.exchange.GetExchangePrice(Items(("id_coins", amount))));
    }

    [Fact]
    public void Exchanging_takes_the_price_of_whole_steps_and_gives_exactly_the_amount()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        var receiver = new RecordingReceiver();
        rules.eventReceiverRegistry.RegisterReceiver(receiver);

        Assert.True(rules.exchange.CanExchange(Items(("id_coins", 25)), checkPrice: true));
        rules.exchange.Exchange(Items(("id_coins", 25)));

        // The player gets the 25 asked for and not the 30 that three steps would cover: 100 + 25 =
        // 125, and 5 - 3 = 2 gems remain.
        Assert.Equal(125, state.persistent[EconomyData.Coins].count);
        Assert.Equal(2, state.persistent[EconomyData.Gems].count);
        Assert.Equal(new[] { "spend id_gems 3" }, receiver.events);
    }

    [Fact]
    public void Supported_and_unsupported_entries_split_by_the_record_class_and_price()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        // Gems have no price; experience derives from currencies and is therefore not exchangeable.
        var items = Items(("id_coins", 5), ("id_gems", 1), ("id_xp", 3), ("id_access_arena", 1));
        Assert.Equal(Items(("id_coins", 5)), rules.exchange.SupportedExchange(items));
        // The two results together hold the whole request, and each keeps the order of its
        // entries.
        Assert.Equal(Items(("id_gems", 1), ("id_xp", 3), ("id_access_arena", 1)), rules.exchange.UnsupportedExchange(items));
        // Pricing an unsupported entry yields an empty price and does not throw; Exchange is where
        // such an entry is refused.
        Assert.Empty(rules.exchange.GetExchangePrice(Items(("id_xp", 3))));
    }

    [Fact]
    public void Prices_of_several_entries_add_up_per_item()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        // 25 coins cost 3 gems and 5 keys cost 5 × 2 = 10, merged into one entry of 13.
        Assert.Equal(Items(("id_gems", 13)), rules.exchange.GetExchangePrice(Items(("id_coins", 25), ("id_keys", 5))));
        Assert.True(rules.exchange.CanExchange(Items(), checkPrice: true));
        Assert.Empty(rules.exchange.GetExchangePrice(Items()));
    }

    [Fact]
    public void Exchanges_that_cannot_be_made_fail_with_their_reason()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);

        // 100 coins cost 10 gems and the player has 5.
        var poor = Assert.Throws<InvalidOperationException>(() => rules.exchange.Exchange(Items(("id_coins", 100))));
        Assert.Equal("Can't exchange '100' item(s) with id 'id_coins'", poor.Message);
        // Fails earlier than the case above: no exchanger exists for the record's class, so the
        // message names the class and not the amount.
        var noExchanger = Assert.Throws<InvalidOperationException>(() => rules.exchange.Exchange(Items(("id_access_arena", 1))));
        Assert.Equal("Cannot find exchange operations for item 'id_access_arena' of given type 'AccessRef'", noExchanger.Message);
        // Calls the currency rules directly, past the search for an exchanger, to reach their own
        // refusal of a currency without a price.
        var direct = Assert.Throws<InvalidOperationException>(() => ((Brask.Rules.Economy.Currencies.CurrencyRules)rules.currencyRules)
            .Exchange(reference.Get<CurrencyRef>(EconomyData.Gems), 1));
        Assert.Equal("Can't exchange CurrencyRef 'id_gems' with amount of '1'", direct.Message);
        // After three failures both balances are as they began, so nothing is taken before a
        // refusal.
        Assert.Equal(5, state.persistent[EconomyData.Gems].count);
        Assert.Equal(100, state.persistent[EconomyData.Coins].count);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(-50)]
    [InlineData(-1_000_000_000)]
    [InlineData(long.MinValue)]
    public void A_negative_count_is_refused_and_changes_nothing(long count)
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        // Refused even with the price check off, so the sign of the count is tested apart from
        // what the player can afford.
        Assert.False(rules.exchange.CanExchange(Items(("id_coins", count)), checkPrice: false));
        var e = Assert.Throws<InvalidOperationException>(() => rules.exchange.Exchange(Items(("id_coins", count))));
        Assert.Equal($"Can't exchange '{count}' item(s) with id 'id_coins'", e.Message);
        // Neither balance moves: a negative count must not turn the exchange round into selling
        // coins for gems.
        Assert.Equal(100, state.persistent[EconomyData.Coins].count);
        Assert.Equal(5, state.persistent[EconomyData.Gems].count);
    }

    [Fact]
    public void A_count_of_zero_costs_nothing_and_its_exchange_changes_nothing()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        Assert.True(rules.exchange.CanExchange(Items(("id_coins", 0)), checkPrice: true));
        // A zero count still yields a price entry, of 0 gems, unlike an empty request, whose price
        // is empty.
        Assert.Equal(Items(("id_gems", 0)), rules.exchange.GetExchangePrice(Items(("id_coins", 0))));
        rules.exchange.Exchange(Items(("id_coins", 0)));
        Assert.Equal(100, state.persistent[EconomyData.Coins].count);
        Assert.Equal(5, state.persistent[EconomyData.Gems].count);
    }

    // The steps are computed in single precision, as the server computes them: above 2^24 a count rounds to the
    // nearest single first, so 100,000,001 coins cost 10,000,000 steps, not 10,000,001.
    [Theory]
    [InlineData(100_000_001L, 10_000_000L)]
    [InlineData(16_777_217L, 1_677_722L)]
    [InlineData(16_777_211L, 1_677_722L)]
    public void Large_counts_are_priced_in_single_precision(long amount, long gems)
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        // Singles near 100,000,000 lie 8 apart, so the odd coin is lost before the division.
        // 16,777,217 becomes 16,777,216, and a tenth of that, 1,677,721.6, rounds up to 1,677,722;
        // for 16,777,211 the tenth is about 1,677,721.1 and rounds up to the same number.
        Assert.Equal(Items(("id_gems", gems)), rules.exchange.GetExchangePrice(Items(("id_coins", amount))));
    }

    [Fact]
    public void A_count_whose_steps_leave_the_integer_range_cannot_be_exchanged()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference);
        // A key is one step, so this is three billion steps, above the int maximum of
        // 2,147,483,647. The price check is off, so the range alone causes the refusal.
        Assert.False(rules.exchange.CanExchange(Items(("id_keys", 3_000_000_000L)), checkPrice: false));
        Assert.Throws<InvalidOperationException>(() => rules.exchange.Exchange(Items(("id_keys", long.MaxValue))));
        // A step count that wrapped round could have given a small or negative price; the
        // untouched gems show that none was charged.
        Assert.Equal(5, state.persistent[EconomyData.Gems].count);
    }
}
