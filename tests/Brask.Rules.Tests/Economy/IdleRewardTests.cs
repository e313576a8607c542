/*
 * Checks how time away from the game turns into coins and gems. The rules run over a fresh player,
 * with a clock set some seconds after the shared start instant. Calculating only reads the
 * counters, while consuming pays the reward, restarts the counters and stamps the time, so the
 * assertions after a consume look at the state it changed.
 */
using Brask.Reference;
using Portable.Reference;
using static Brask.Rules.Tests.Support.TestData;

namespace Brask.Rules.Tests.Economy;

public class IdleRewardTests
{
    private static OrderedDictionary<EntityRefId, long> Map(long coins, long gems) => new() { [EconomyData.Coins] = coins, [EconomyData.Gems] = gems };

    [Fact]
    public void Collecting_empty_counters_gives_zeros_and_still_restarts_them()
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference, 30);
        Assert.Equal(Map(0, 0), rules.afkRewards.Consume(cvaWatched: false));
        Assert.Equal(Instant.AddSeconds(30), state.persistent[new("id_afk_coins")].startTime);
        Assert.Equal(Instant.AddSeconds(30), state.lastAfkRewardsConsumeTime);
        Assert.Equal(100, state.persistent[EconomyData.Coins].count);
    }

    /// <summary>
    /// At 430 seconds seven full minutes have passed, so 7 coins are due and the odd 10 seconds
    /// earn nothing; the video doubles the payout to 14.
    /// </summary>
    [Theory]
    [InlineData(false, 7)]
    [InlineData(true, 14)]
    public void Collecting_turns_the_counters_into_their_reward_doubled_after_a_video(bool cvaWatched, long coins)
    {
        var (state, reference) = EconomyData.NewPlayer();
        var rules = EconomyData.Rules(state, reference, 7 * 60 + 10);
        Assert.Equal(7 * 60 + 10, rules.afkRewards.GetSecondsPassedSinceLastConsume());
        Assert.Equal(Map(7, 0), rules.afkRewards.CalculateRewards());
        // Asked twice on purpose: a calculation must not empty the counters.
        Assert.Equal(Map(7, 0), rules.afkRewards.CalculateRewards());

        Assert.Equal(Map(coins, 0), rules.afkRewards.Consume(cvaWatched));
        Assert.Equal(100 + coins, state.persistent[EconomyData.Coins].count);
        Assert.Equal(Map(0, 0), rules.afkRewards.CalculateRewards());
        Assert.Equal(0, rules.afkRewards.GetSecondsPassedSinceLastConsume());
    }

    [Fact]
    public void Two_records_with_one_reward_item_fail_at_the_second_leaving_the_walked_counters_emptied_and_nothing_given()
    {
        var records = EconomyData.Records();
        var config = (GameConfigRef)records.Single(r => r is GameConfigRef);
        var coins = (CurrencyRef)records.Single(r => r.id == EconomyData.Coins);
        // Points at the same coins record as the existing counter, so both produce the same key in
        // the reward map. It must be in the records before the reference and the state are built.
        var twin = Record<AfkRewardRef>("id_afk_coins_twin", a => { a.interval = 60; a.countPerInterval = 1; a.limit = 100; a.rewardRef = coins; });
        records.Add(twin);
        config.afkRewards!.Add(twin);
        var reference = new Support.TestReference(records);
        var state = Support.RuleFixture.NewState(reference);
        var rules = EconomyData.Rules(state, reference, 600);

        Assert.StartsWith("An item with the same key has already been added.", Assert.Throws<ArgumentException>(() => rules.afkRewards.Consume(false)).Message);
        // The first counter was emptied before the duplicate key stopped the walk, and nothing
        // puts its count back.
        Assert.Equal(0, rules.afkRewards.afkRewardRefs.Select(r => rules.persistent.GetCount(r)).First());
        Assert.Equal(100, state.persistent[EconomyData.Coins].count);
    }
}
