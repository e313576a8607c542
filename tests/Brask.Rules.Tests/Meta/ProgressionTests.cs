/*
 * Exercises the rules for experience levels, talents, regions and chests against a player state
 * built in memory. A test asks MetaData.NewPlayer for a state and its reference records, builds
 * the rules over both, and calls them. It then checks the return value as well as the state,
 * because the rules write into the same object the test holds. Balances are read before a call and
 * compared as differences, so the starting amounts do not matter.
 */
using Brask.Reference;
using Brask.Rules.Progression;
using Brask.Rules.Tests.Support;
using Portable.Reference;
using static Brask.Rules.Tests.Support.TestData;

namespace Brask.Rules.Tests.Meta;

public class ProgressionTests
{
    /// <summary>
    /// Builds a player at 0 XP whose only levels are the three added here. Level 1 has no record:
    /// 100 XP reaches level 2, 250 reaches level 3 and 500 reaches level 4. The records go in out
    /// of order, so the rules have to sort by orderN or requiredPoints rather than rely on
    /// insertion order.
    /// </summary>
    private static (Brask.Rules.State.GameState state, Brask.Rules.RuleSet.PlayRules rules) Player()
    {
        var (state, reference) = MetaData.NewPlayer(r =>
        {
            r.RemoveAll(x => x is MetaLevelRef);
            r.Add(Record<MetaLevelRef>("id_l3", l => { l.orderN = 2; l.requiredPoints = 250; l.rewards = new() { [new("id_gems")] = 1 }; }));
            r.Add(Record<MetaLevelRef>("id_l2", l => { l.orderN = 1; l.requiredPoints = 100; l.rewards = new() { [new("id_coins")] = 10 }; }));
            r.Add(Record<MetaLevelRef>("id_l4", l => { l.orderN = 3; l.requiredPoints = 500; l.rewards = new(); }));
            // Level 3 takes 250 XP, so a new player cannot buy this talent.
            r.Add(Record<TalentRef>("id_talent_late", t => { t.requiredLevel = 3; t.purchaseCost = new() { [new("id_coins")] = 1 }; }));
        });
        return (state, MetaData.Rules(state, reference));
    }

    /// <summary>
    /// Progress is the share of the way from the current threshold to the next: 249 XP is 149 of
    /// the 150 points between 100 and 250. 600 XP is past the last threshold, so there is no next
    /// level and progress is 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0f)]
    [InlineData(100, 2, 0f)]
    [InlineData(249, 2, (249f - 100f) / 150f)]
    [InlineData(600, 4, 0f)]
    public void Levels_from_experience(long xp, int level, float progress)
    {
        var (state, rules) = Player();
        // Setting the field bypasses AddXp; the level is worked out from currentXP when it is
        // asked for.
        state.metaProgression.currentXP = xp;
        Assert.Equal(level, rules.metaProgressionRules.GetPlayerLevel());
        Assert.Equal(progress, rules.metaProgressionRules.GetProgressToNextLevel());
    }

    /// <summary>
    /// 300 XP passes the thresholds at 100 and 250 in one give, so the 10 coins and the 1 gem both
    /// arrive, in the state and in the report.
    /// </summary>
    [Fact]
    public void A_give_across_two_levels_gives_both_rewards_and_one_event()
    {
        var (state, rules) = Player();
        var levels = new List<int>();
        rules.eventReceiverRegistry.RegisterReceiver(new LevelRecorder(levels));
        var coins = state.persistent[new("id_coins")].count;
        var report = rules.metaProgressionRules.AddXp(300);
        Assert.Equal(300, state.metaProgression.currentXP);
        Assert.Equal(coins + 10, state.persistent[new("id_coins")].count);
        // The single event carries 1, the level held before the give, and not the 3 that 300 XP
        // amounts to.
        Assert.Equal(new[] { 1 }, levels);
        var received = report.AccumulateItems();
        Assert.Equal(10, received[new("id_coins")]);
        Assert.Equal(1, received[new("id_gems")]);
        // 310 XP is still short of 500, so no second event may come.
        rules.metaProgressionRules.AddXp(10);
        Assert.Single(levels);
    }

    /// <summary>
    /// AddXp looks its record up by XpId. With that record removed it throws, even though the
    /// configuration points to another experience record, and it must do so before any XP is
    /// written.
    /// </summary>
    [Fact]
    public void Experience_is_given_as_the_record_xp_whatever_the_configuration_names()
    {
        var (state, reference) = MetaData.NewPlayer(r =>
        {
            var xp = (MetaExperienceRef)r.Single(x => x.id.id == MetaProgressionRules.XpId);
            r.Remove(xp);
            var other = Record<MetaExperienceRef>("id_other_xp");
            r.Add(other);
            ((GameConfigRef)r.Single(x => x is GameConfigRef)).metaProgressExperience = other;
        });
        var rules = MetaData.Rules(state, reference).metaProgressionRules;
        Assert.ThrowsAny<Exception>(() => rules.AddXp(40));
        Assert.Equal(0, state.metaProgression.currentXP);
    }

    /// <summary>
    /// The purchase with commit false runs the checks and reports success but records nothing; only
    /// commit true takes the cost and appends the id.
    /// </summary>
    [Fact]
    public void Talents_need_the_level_and_a_second_purchase_takes_the_cost_again()
    {
        var (state, rules) = Player();
        var late = rules.reference.Get<TalentRef>(new("id_talent_late"));
        var tough = rules.reference.Get<TalentRef>(new("id_talent_tough"));
        Assert.False(rules.metaProgressionRules.TryPurchaseTalent(late, commit: true));
        Assert.False(rules.metaProgressionRules.CanPurchaseTalent(late));
        var coins = state.persistent[new("id_coins")].count;
        Assert.True(rules.metaProgressionRules.CanPurchaseTalent(tough));
        Assert.True(rules.metaProgressionRules.TryPurchaseTalent(tough, commit: false));
        Assert.Empty(state.metaProgression.purchasedTalents);
        Assert.True(rules.metaProgressionRules.TryPurchaseTalent(tough, commit: true));
        Assert.True(rules.metaProgressionRules.IsTalentPurchased(tough));

        // Bought already, it is not refused: the cost is taken again and the id appended again.
        Assert.True(rules.metaProgressionRules.CanPurchaseTalent(tough));
        Assert.True(rules.metaProgressionRules.TryPurchaseTalent(tough, commit: true));
        Assert.Equal(coins - 2 * 30, state.persistent[new("id_coins")].count);
        Assert.Equal(new[] { tough.id, tough.id }, state.metaProgression.purchasedTalents);
        // The state holds the id twice, yet the talent is listed once.
        Assert.Equal(new[] { tough }, rules.metaProgressionRules.GetPurchasedTalents());
    }

    /// <summary>
    /// Experience only goes up: CanTake answers false and Take throws.
    /// </summary>
    [Fact]
    public void Experience_cannot_be_taken_and_a_take_fails_with_the_not_supported_error_alone()
    {
        var (_, rules) = Player();
        var storage = (MetaProgressionRules)rules.metaProgressionRules;
        var xp = rules.reference.Get<MetaExperienceRef>(new(MetaProgressionRules.XpId));
        Assert.False(storage.CanTake(xp, 1));
        var e = Assert.Throws<NotSupportedException>(() => storage.Take(xp, 1));
        // Matching the default message shows that the exception is raised without a text of its
        // own.
        Assert.Equal(new NotSupportedException().Message, e.Message);
    }

    /// <summary>
    /// Progress is capped at the number of rooms, so 7 becomes 2 here. Recording and awarding
    /// return true only when the stored value rises, which is why recording 0 and awarding 7 a
    /// second time both give false.
    /// </summary>
    [Fact]
    public void Region_progress_is_recorded_awarded_and_capped()
    {
        var (state, rules) = Player();
        var region = rules.reference.Get<RegionRef>(new("id_region_1")); // two rooms
        var progression = rules.metaProgressionRules;
        Assert.False(progression.RecordRegionProgress(region, 0));
        // The awarded entry exists even though recording 0 returned false.
        Assert.True(state.regionAwardedProgress.ContainsKey(region.id));
        Assert.True(progression.RecordRegionProgress(region, 7));
        Assert.Equal(2, progression.GetRegionActualProgress(region));
        Assert.True(progression.IsRegionCompleted(region));
        Assert.True(progression.AwardRegionProgress(region, 7));
        Assert.Equal(2, progression.GetRegionAwardedProgress(region));
        Assert.False(progression.AwardRegionProgress(region, 7));

        // This region depends on one with a single room and no progress, so it starts locked.
        // Registering its fanfare is enough to unlock it, with the required region still
        // unfinished.
        var later = Record<RegionRef>("id_region_2", r => { r.rooms = new(); r.requiredRef = Record<RegionRef>("id_region_0", z => z.rooms = new() { new Portable.Reference.RoomRef() }); });
        Assert.False(progression.IsRegionUnlocked(later));
        progression.RegisterRegionFanfareShown(later);
        Assert.True(progression.IsRegionUnlocked(later));
    }

    /// <summary>
    /// Nothing is recorded for the region first: an award does not depend on recorded progress,
    /// only on the room count. The second award would store 5 again, so it returns false.
    /// </summary>
    [Fact]
    public void Awarding_7_on_5_rooms_sets_5()
    {
        var (_, rules) = Player();
        var region = Record<RegionRef>("id_region_5", r => r.rooms = Enumerable.Range(0, 5).Select(_ => new Portable.Reference.RoomRef()).ToList());
        Assert.True(rules.metaProgressionRules.AwardRegionProgress(region, 7));
        Assert.Equal(5, rules.metaProgressionRules.GetRegionAwardedProgress(region));
        Assert.False(rules.metaProgressionRules.AwardRegionProgress(region, 7));
    }

    /// <summary>
    /// A new name here needs its own arm in the switch below, which has no default and would
    /// otherwise assert nothing.
    /// </summary>
    public static TheoryData<string> RecordsWithoutAMap => new() { "level reward", "level reached", "talent check", "talent purchase" };

    /// <summary>
    /// Reading a level's reward passes the null map on, while reaching that level, checking the
    /// talent or buying it throws.
    /// </summary>
    [Theory]
    [MemberData(nameof(RecordsWithoutAMap))]
    public void A_level_without_rewards_or_a_talent_without_a_cost_fails_where_the_map_is_read(string use)
    {
        var (state, rules) = Player();
        var progression = rules.metaProgressionRules;
        // 1000 XP is level 4, above the talent's required level 3, so the talent cases get past
        // the level check and on to the cost.
        state.metaProgression.currentXP = 1000;
        var level = rules.reference.GetAll<MetaLevelRef>().Single(l => l.id.id == "id_l2");
        // The rules hold this same record, so the change reaches them without a rebuild.
        level.rewards = null;
        var talent = rules.reference.Get<TalentRef>(new("id_talent_late"));
        talent.purchaseCost = null;
        switch (use)
        {
            case "level reward": Assert.Null(progression.GetLevelReward(0)); break;
            case "level reached":
                // Back to 0, so that 150 XP crosses the threshold at 100 and reads the missing
                // rewards; from 1000 there is no level left to reach.
                state.metaProgression.currentXP = 0;
                Assert.Throws<NullReferenceException>(() => progression.AddXp(150));
                break;
            case "talent check": Assert.Throws<NullReferenceException>(() => progression.CanPurchaseTalent(talent)); break;
            case "talent purchase": Assert.Throws<NullReferenceException>(() => progression.TryPurchaseTalent(talent, true)); break;
        }
    }

    /// <summary>
    /// Writes into the list the test passed in, so the test can count the events and see their
    /// order.
    /// </summary>
    private sealed class LevelRecorder(List<int> levels) : Brask.Rules.RuleSet.EventReceiverBase
    {
        public override void OnPlayerLevelChanged(int playerLevel) => levels.Add(playerLevel);
    }
}

/// <summary>
/// Covers the path of a chest from award to claim, the seeded roll of its contents, and the
/// difference between two drop descriptions.
/// </summary>
public class ChestTests
{
    /// <summary>
    /// Awards fill the collectable count up to the limit of two, and the third returns false. One
    /// claim empties it, pays 100 coins for both chests together and moves the 2 over to the
    /// claimed count.
    /// </summary>
    [Fact]
    public void Three_awards_at_a_limit_of_two_and_one_claim_of_both()
    {
        var (state, reference) = MetaData.NewPlayer();
        // The 60 puts the rules' clock a minute after Instant, which the claim timestamp below
        // confirms.
        var rules = MetaData.Rules(state, reference, 60);
        var distributor = reference.Get<ChestDistributorRef>(new("id_distributor_region"));
        Assert.Equal(new[] { true, true, false }, new[] { 0, 1, 2 }.Select(_ => rules.chestDistributors.AwardDistributorCount(distributor)));
        Assert.Equal(2, rules.chestDistributors.GetCollectableCount(distributor));
        var coins = state.persistent[new("id_coins")].count;
        Assert.True(rules.chestDistributors.ClaimChest(distributor, out var rewards));
        Assert.Equal(100, rewards[new("id_coins")]);
        Assert.Equal(coins + 100, state.persistent[new("id_coins")].count);
        Assert.Equal((0, 2), (rules.chestDistributors.GetCollectableCount(distributor), rules.chestDistributors.GetClaimedCount(distributor)));
        Assert.Equal(Instant.AddSeconds(60), state.chestDistributorStates[distributor.id].lastClaimTimestamp);
        Assert.False(rules.chestDistributors.ClaimChest(distributor, out var none));
        // Nothing claimed hands out the one shared empty map, never a new one.
        Assert.Same(Brask.Rules.Inventory.InventoryUtils.blankItemsGroup, none);
        Assert.False(rules.chestDistributors.ClaimChest(reference.Get<ChestDistributorRef>(new("id_distributor_region")), out var again));
        Assert.Same(none, again);
    }

    /// <summary>
    /// The upper bound of the roll is excluded: 5 to 9 yields 5 to 8, and the fixed 100 on top
    /// makes 105 to 108. At chance 0 only the fixed 100 remains.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Chest_drops_repeat_for_a_seed_and_add_the_fixed_reward(float chance, bool rolled)
    {
        var (state, reference) = MetaData.NewPlayer();
        var rules = MetaData.Rules(state, reference);
        var coins = reference.Get<CurrencyRef>(new("id_coins"));
        var drop = Record<ChestDropRef>("id_drop", d => { d.currency1 = coins; d.currencyChance1 = chance; d.currencyMin1 = 5; d.currencyMax1 = 9; d.fixedReward = new Dictionary<EntityRefId, long> { [coins.id] = 100 }; });
        var first = rules.chestDrop.GetDrop(drop, 77, 0);
        Assert.Equal(first, rules.chestDrop.GetDrop(drop, 77, 0));
        if (rolled) Assert.InRange(first[coins.id], 105, 108);
        else Assert.Equal(100, first[coins.id]);
    }

    /// <summary>
    /// Coins are on both sides and subtract end by end: 10 - 3 = 7 and 20 - 5 = 15. Gems are only
    /// on the right and come through as 1 to 2, not negated.
    /// </summary>
    [Fact]
    public void Subtracting_infos_keys_by_currency()
    {
        var coins = Record<CurrencyRef>("id_coins");
        var gems = Record<CurrencyRef>("id_gems");
        var lhs = new ChestDropInfo { currency = { new() { currencyRef = coins, minCount = 10, maxCount = 20, chance = 0.5f } } };
        var rhs = new ChestDropInfo { currency = { new() { currencyRef = coins, minCount = 3, maxCount = 5, chance = 1 }, new() { currencyRef = gems, minCount = 1, maxCount = 2 } } };
        var result = ChestDropInfo.Subtract(lhs, rhs);
        Assert.Equal(new[] { ("id_coins", 7L, 15L, 0.5f), ("id_gems", 1L, 2L, 0f) }, result.currency.Select(c => (c.currencyRef!.id.id!, c.minCount, c.maxCount, c.chance)));
    }
}
