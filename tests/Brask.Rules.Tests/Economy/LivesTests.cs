/*
 * Covers the life counter: losing a life at a mission start, getting it back after a success,
 * buying lives with gems, and the immortality that suspends the cost. Tests start from a chosen
 * number of lives and drive the rules directly. Immortality is kept as an end time in the game
 * state, so a second rule set with a later clock over the same state shows it running out.
 */
using Brask.Reference;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using static Brask.Rules.Tests.Support.TestData;

namespace Brask.Rules.Tests.Economy;

public class LivesTests
{
    private static readonly EntityRefId Immortality = new("id_immortal_1h");

    private static PlayRules WithLives(long lives, double now = 0)
    {
        // The counter starts at the shared instant, so with the default clock no time has passed
        // on it and the count is exactly the one asked for.
        var (state, reference) = EconomyData.NewPlayer();
        state.persistent[EconomyData.Lives] = new PersistentState { count = lives, startTime = Instant };
        return EconomyData.Rules(state, reference, now);
    }

    [Fact]
    public void Immortality_items_stack_end_to_end_and_count_once_per_give()
    {
        var rules = WithLives(0);
        rules.inventory.Give(Immortality, 1);
        // A count of 3 still adds a single hour: the first give ends at +1 h, this one at +2 h,
        // which is 7,200,000 ms.
        rules.inventory.Give(Immortality, 3);
        Assert.Equal(Instant.AddHours(2), rules.gameState.immortalityStamp);
        Assert.Equal(2 * 3600 * 1000, rules.lives.GetTimeToImmortalityEnd());
        Assert.True(rules.lives.AreInfinite());

        // Once it has run out, a new item counts from now.
        var later = EconomyData.Rules(rules.gameState, rules.reference, 3 * 3600);
        Assert.False(later.lives.AreInfinite());
        later.inventory.Give(Immortality, 1);
        // The old end at +2 h has passed by +3 h, so the new hour is added to the current time: 3
        // + 1 = 4.
        Assert.Equal(Instant.AddHours(4), later.gameState.immortalityStamp);
        Assert.Throws<NotSupportedException>(() => later.inventory.Take(new OrderedDictionary<EntityRefId, long> { [Immortality] = 1 }));
    }

    [Fact]
    public void While_immortal_a_mission_takes_no_life()
    {
        // Zero lives make the point: the start is allowed and the count does not go below zero.
        var rules = WithLives(0);
        rules.inventory.Give(Immortality, 1);
        Assert.True(rules.lives.CanTakeLife());
        rules.lives.TakeLifeOnMissionStart();
        Assert.Equal(0, rules.lives.GetCount());
    }

    [Theory]
    // lives before, after the start, after a successful run
    [InlineData(7, 6, 7)]
    [InlineData(5, 4, 5)]
    [InlineData(3, 2, 3)]
    public void A_successful_run_gives_back_the_life_taken_at_its_start(long before, long afterStart, long afterRun)
    {
        var rules = WithLives(before);
        rules.lives.TakeLifeOnMissionStart();
        Assert.Equal(afterStart, rules.lives.GetCount());
        rules.lives.RestoreAfterSuccessfulGameplay();
        Assert.Equal(afterRun, rules.lives.GetCount());
    }

    [Fact]
    public void Without_lives_a_mission_cannot_start()
    {
        var rules = WithLives(0);
        Assert.False(rules.lives.CanTakeLife());
        var error = Assert.Throws<InvalidOperationException>(() => rules.lives.TakeLifeOnMissionStart());
        Assert.Equal("InvalidOperationException: no more lives left", error.Message);
        Assert.Equal(0, rules.lives.GetCount());
    }

    [Fact]
    public void Buying_lives_pays_the_price_and_gives_one_life()
    {
        var rules = WithLives(2);
        rules.lives.PurchaseLives(1);
        Assert.Equal(3, rules.lives.GetCount());
        Assert.Equal(3, rules.gameState.persistent[EconomyData.Gems].count);

        // One gem is below the price, so the purchase must fail before any life is given; the
        // count stays at 3.
        rules.gameState.persistent[EconomyData.Gems].count = 1;
        Assert.Throws<InvalidOperationException>(() => rules.lives.PurchaseLives(1));
        Assert.Equal(3, rules.lives.GetCount());
    }
}
