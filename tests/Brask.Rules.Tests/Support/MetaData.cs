/*
 * Builds the reference records for tests of the meta features, and the players and rule sets that
 * run over them. Records takes the list from EconomyData, changes some of its records in place,
 * adds new ones linked to each other by object or by id, and returns one flat list. Reference
 * wraps that list, NewPlayer also makes an initial state from it, and Rules places a rule set at a
 * chosen moment over a state. Upgrade steps, fusion steps, stats, attempts and milestones made
 * here are reachable only through their owners, while challenges are also put in the list.
 */
using Brask.Reference;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Tests.Economy;
using Portable.Reference;
using Portable.Reference.Challenge;
using Portable.Reference.Gameplay.DropCounters;
using static Brask.Rules.Tests.Support.TestData;

namespace Brask.Rules.Tests.Support;

/// <summary>The economy data plus a small record set of every meta feature: matchmaking, equipment and fusion, levels, talents, chests, offers, a challenge, quests and drops.</summary>
public static class MetaData
{
    /// <summary>
    /// Records repeats these two ids as literals, so a rename has to be made in both places.
    /// </summary>
    public static readonly EntityRefId Parts = new("id_parts");
    public static readonly EntityRefId WeaponParts = new("id_parts_weapon");

    public static List<EntityRef> Records(Action<List<EntityRef>>? extend = null)
    {
        var records = EconomyData.Records();
        // Single throws when there is no match or more than one, so the economy data must hold
        // exactly one GameConfigRef and exactly one record for each id looked up below.
        var config = (GameConfigRef)records.Single(r => r is GameConfigRef);
        var coins = (CurrencyRef)records.Single(r => r.id.id == "id_coins");
        var gems = (CurrencyRef)records.Single(r => r.id.id == "id_gems");
        var parts = Record<CurrencyRef>("id_parts");
        var weaponParts = Record<CurrencyRef>("id_parts_weapon");
        var weapon = (EquipmentItemCategoryRef)records.Single(r => r.id.id == "id_category_weapon");
        // The category object comes from the economy list, so the change is seen by whatever else
        // there points to it, not just by the blade made below.
        weapon.partsRef = weaponParts;
        // The rarity order follows the blade's fusion steps: step 0 is common with order 0, step 1
        // is rare with order 1.
        var common = Record<EquipmentRarityGroupRef>("id_rarity_common", r => r.sortingOrder = 0);
        var rare = Record<EquipmentRarityGroupRef>("id_rarity_rare", r => r.sortingOrder = 1);
        var sameItem = Record<EquipmentFusionMatchMainItemRef>("id_match_same", m => m.categoryMatchDepth = -1);
        // The five steps cost 10, 20, 30, 40 and 50: index 0 gives 10 * 1 and index 4 gives 10 *
        // 5. The price is in id_parts, not in the weapon category's own parts currency.
        var steps = Enumerable.Range(0, 5).Select(i => Record<EquipmentUpgradeStepRef>("id_upgrade_" + i, s => s.price = new() { [parts.id] = 10 * (i + 1) })).ToArray();
        var blade = Record<EquipmentItemRef>("id_item_blade", i =>
        {
            i.category = weapon;
            i.upgradeSteps = steps;
            // There is one cap for each of the two fusion steps, and the last cap, 5, equals the
            // number of upgrade steps.
            i.upgradeCaps = new[] { 2, 5 };
            i.fusionSteps = new EquipmentFusionStepRef[]
            {
                Record<EquipmentFusionPrimaryStepRef>("id_blade_f0", s => { s.rarity = common; s.baseCoeff = 1; s.levelCoeff = 1; s.fuseComponentsPattern = new() { sameItem }; s.resourceCost = new() { [coins.id] = 5 }; }),
                Record<EquipmentFusionDummyStepRef>("id_blade_f1", s => { s.rarity = rare; s.baseCoeff = 2; s.levelCoeff = 1; }),
            };
            i.statRefs = new[] { Record<EquipmentStatRef>("id_stat_blade_an", s => { s.statType = "AN"; s.baseValue = 10; s.perLevelValue = 3; }) };
        });
        config.equipmentConfig = Record<EquipmentConfigRef>("id_equipment_config", e =>
        {
            e.basePartsCurrency = parts;
            // The fallback is set here, which is why the null-forgiving use of it in AddRange
            // below holds.
            e.fallbackConfigRef = Record<MissingEquipmentConfigRef>("id_missing_equipment", m => { m.minAttackValue = 5; m.minHPValue = 100; });
        });
        config.questsConfigRef = Record<QuestsConfigRef>("id_quests_config");
        var region = (RegionRef)records.Single(r => r.id.id == "id_region_1");
        region.rooms = new List<RoomRef>
        {
            (RoomRef)records.Single(r => r.id.id == "id_room_plain"),
            (RoomRef)records.Single(r => r.id.id == "id_room_tutorial"),
        };
        var arena = (AccessRef)records.Single(r => r.id.id == "id_access_arena");
        // Quests point to their pool and the pool lists its quests, so the pool is created empty
        // and filled once both quests exist.
        var pool = Record<QuestsPoolRef>("id_pool_daily");
        var alwaysMet = Record<ConditionAlwaysMetRef>("id_cond_always");
        var spendCoins = Record<ConditionSpendCurrencyRef>("id_cond_spend_coins", c => { c.currencyRef = coins; c.count = 20; });
        var matches = Record<ConditionGameplayStartedRef>("id_cond_runs", c => c.count = 2);
        // Removed once its day is over, so it runs again every day.
        var dayOver = Record<ConditionTimePeriodRef>("id_cond_day_over", c => { c.startDateTime = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc); c.periodTimeSpan = TimeSpan.FromDays(1); c.inversed = true; });
        var questSpend = Record<QuestRef>("id_quest_spend", q => { q.poolRef = pool; q.startCondition = alwaysMet; q.completeCondition = spendCoins; q.removeCondition = dayOver; q.rewards = new() { [gems.id] = 1 }; });
        // One condition object both completes and removes this quest, so both fall due at the same
        // count of 2. The other quest is removed by the day instead and has no autoclaim set.
        var questRuns = Record<QuestRef>("id_quest_runs", q => { q.poolRef = pool; q.startCondition = alwaysMet; q.completeCondition = matches; q.removeCondition = matches; q.autoclaimOnRemove = true; q.rewards = new() { [coins.id] = 5 }; });
        pool.quests = new List<QuestRef> { questSpend, questRuns };
        // The limit equals the number of quests in the pool, so it leaves room for both at once.
        pool.maxQuestsCount = 2;
        var chest = Record<ChestRef>("id_chest_small", c => c.contents = new() { [coins.id] = 50 });
        var counter = Record<DropCounterRef>("id_counter_coins", c =>
        {
            c.counterMin = 2; c.counterMax = 4; c.isPersistent = true;
            // The trigger is keyed by id alone; no record for it is looked up or created here.
            c.triggerWeights = new() { [new("id_bot_grunt")] = 1 };
            c.parsedDropItems = new List<DropItemRef> { Record<CurrencyDropItemRef>("id_drop_coins", d => d.currency = coins) };
            c.dropCountMin = 1; c.dropCountMax = 3;
        });
        // Only records in this list, or added after it, are in the database on their own. A new
        // record that must be found by id has to be added here as well as linked.
        records.AddRange(new EntityRef[]
        {
            parts, weaponParts, common, rare, sameItem, blade, config.equipmentConfig, config.equipmentConfig.fallbackConfigRef!, config.questsConfigRef,
            Record<MetaExperienceRef>(Brask.Rules.Progression.MetaProgressionRules.XpId),
            Record<MatchmakingSettingsRef>("id_mm_settings_1", s =>
            {
                s.forScore = 100000;
                s.delayAwaitingBotsMax = 3; s.uiSearchDurationRandomMax = 2;
                // The second attempt widens the score deltas from -50..50 to -200..200 and keeps
                // the same search times of 5 to 9.
                s.attempts = new List<MatchmakingAttemptRef>
                {
                    Record<MatchmakingAttemptRef>("id_mm_attempt_1", a => { a.attemptNumber = 1; a.lowerScoreDelta = -50; a.upperScoreDelta = 50; a.searchDurationSecondsMin = 5; a.searchDurationSecondsMax = 9; }),
                    Record<MatchmakingAttemptRef>("id_mm_attempt_2", a => { a.attemptNumber = 2; a.lowerScoreDelta = -200; a.upperScoreDelta = 200; a.searchDurationSecondsMin = 5; a.searchDurationSecondsMax = 9; }),
                };
            }),
            Record<MetaLevelRef>("id_level_2", l => { l.orderN = 1; l.requiredPoints = 100; l.rewards = new() { [coins.id] = 10 }; }),
            Record<MetaLevelRef>("id_level_3", l => { l.orderN = 2; l.requiredPoints = 250; l.rewards = new() { [gems.id] = 1 }; }),
            Record<TalentRef>("id_talent_tough", t => { t.requiredLevel = 1; t.purchaseCost = new() { [coins.id] = 30 }; }),
            chest,
            Record<ChestDistributorRef>("id_distributor_region", d => { d.rewardChest = chest; d.maxUncollected = 2; }),
            Record<OfferPackRef>("id_pack_starter", p => { p.price = new() { [gems.id] = 1 }; p.reward = new() { [coins.id] = 40 }; }),
            Record<OfferRef>("id_offer_starter", o =>
            {
                // The offer names its pack by id and not by object, so the pack listed just above
                // must keep this id.
                o.storeItem = new EntityRefId("id_pack_starter");
                o.purchaseLimit = 2; o.periodPurchaseLimit = 5; o.hideAfterPurchase = true;
                o.activityPeriod = Record<TimePeriodRef>("id_period_always", p => p.startTime = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
            }),
            Record<ChallengeChainRef>("id_challenge_chain", c =>
            {
                c.challengeActivePeriod = TimeSpan.FromHours(3);
                c.challengeDelayPeriod = TimeSpan.FromHours(1);
                // The single type in the flow matches the single challenge below; a further type
                // would need a challenge of that type.
                c.challengeTypeFlow = new List<ChallengeType> { ChallengeType.Coins };
                c.challenges = new List<ChallengeRef>
                {
                    Record<ChallengeRef>("id_challenge_coins", ch =>
                    {
                        ch.challengeType = ChallengeType.Coins;
                        ch.access = arena;
                        ch.milestones = new List<ChallengeMilestoneRef>
                        {
                            Record<ChallengeMilestoneRef>("id_milestone_0", m => { m.index = 0; m.rewards = new() { [coins.id] = 1 }; }),
                            Record<ChallengeMilestoneRef>("id_milestone_1", m => { m.index = 1; m.rewards = new() { [coins.id] = 2 }; }),
                        };
                    }),
                };
            }),
            Record<EquipmentDropItemRef>("id_drop_blade", d => { d.item = blade; d.fusionLevel = 0; }),
            pool, alwaysMet, spendCoins, matches, dayOver, questSpend, questRuns, counter,
        });
        // The hook runs when the list is filled but before challenges are collected, so a test can
        // alter any record, and a chain it adds gets its challenges listed too. The loop below
        // walks a copy of the chains because it adds to the list it reads from.
        extend?.Invoke(records);
        // Nested records are records of their own in the database.
        foreach (var chain in records.OfType<ChallengeChainRef>().ToList())
        foreach (var challenge in chain.challenges ?? new List<ChallengeRef>())
            if (!records.Contains(challenge)) records.Add(challenge);
        return records;
    }

    public static TestReference Reference(Action<List<EntityRef>>? extend = null) => new(Records(extend));

    /// <summary>
    /// The reference returned is the one the state was made from; pass it on to Rules so that state
    /// and records agree.
    /// </summary>
    public static (GameState state, TestReference reference) NewPlayer(Action<List<EntityRef>>? extend = null)
    {
        var reference = Reference(extend);
        return (RuleFixture.NewState(reference), reference);
    }

    /// <summary>
    /// The time is set once, from Instant plus the given seconds. To let time pass, call this again
    /// over the same state with a larger number: 86400 gives the same time on the next day.
    /// </summary>
    public static PlayRules Rules(GameState state, IReference reference, double secondsAfterInstant = 0) => RuleFixture.Over(state, reference, Instant.AddSeconds(secondsAfterInstant));
}
