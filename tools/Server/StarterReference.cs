/*
 * Builds a small linked set of records in memory, which ServerTool uses when no reference
 * container is given. Create makes the shared records first as locals, so later ones can point at
 * them, then passes them to a RecordReference along with others made in place. Links take two
 * forms: direct object references, and EntityRefId values such as the keys of price and reward
 * dictionaries. An id written as text has to match its record exactly, so renaming a record means
 * searching for its id as well.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Reference;
using Portable.Reference;
using Portable.Reference.Challenge;
using Portable.Reference.Gameplay.DropCounters;
using Portable.Reference.Gameplay.Director;

namespace Brask.Tools.Server;

/// <summary>
/// A small design data set for the harness when no container is given: a game configuration with starting
/// currencies, two starting items (one equipped), two slots, a region, a store product, and one record of
/// each economy kind (exchange, lives, idle rewards, reward doubling, tutorial, dialog, talents reminder), and one
/// of each meta feature (matchmaking, a fusing blade with its parts currency, levels, a talent, a chest, an offer,
/// a challenge, a quest pool, a drop counter), so that every command has something to act on.
/// </summary>
public static class StarterReference
{
    public static IReference Create()
    {
        // Sets the id and then runs fill at once, so a fill can read only what has been built
        // before it. Without a fill, everything but the id keeps the type's defaults.
        T Record<T>(string id, Action<T>? fill = null) where T : EntityRef, new()
        {
            var record = new T { id = new EntityRefId(id) };
            fill?.Invoke(record);
            return record;
        }

        var any = Record<EquipmentItemCategoryRef>("id_category_any");
        // Weapon has "any" as its parent while armor stands alone. The primary slot further down
        // names "any" and the armor slot names armor, so weapons are tied to the primary slot
        // through this parent link only.
        var weapon = Record<EquipmentItemCategoryRef>("id_category_weapon", c => c.parenCategories = new[] { any });
        var armor = Record<EquipmentItemCategoryRef>("id_category_armor");
        // The pistol and the vest have no upgrade steps and a single cap of 0; the blade below is
        // the item to use for trying upgrades and fusion.
        var pistol = Record<EquipmentItemRef>("id_item_pistol", i => { i.category = weapon; i.upgradeCaps = new[] { 0 }; });
        var vest = Record<EquipmentItemRef>("id_item_vest", i => { i.category = armor; i.upgradeCaps = new[] { 0 }; });
        var gems = Record<CurrencyRef>("id_gems");
        var coins = Record<CurrencyRef>("id_coins", c =>
        {
            // Pairs a step of 10 coins with a price of 1 gem. The price is keyed by gems.id, which
            // is why gems is built first.
            c.exchangeStep = 10;
            c.exchangePrice = new Dictionary<EntityRefId, long> { [gems.id] = 1 };
        });
        var lives = Record<LivesRef>("id_lives", l =>
        {
            // At one life per interval of 600, going from 0 to the limit of 5 spans 5 × 600 = 3000
            // in the interval's unit.
            l.interval = 600; l.countPerInterval = 1; l.limit = 5; l.canExceedLimit = true;
            l.price = new Dictionary<EntityRefId, long> { [gems.id] = 1 };
        });
        var doubling = Record<DailyItemRef>("id_daily_double", d =>
        {
            // One interval's count equals the limit, 10, so a single interval is enough for a full
            // refill, while the daily limit of 3 stays well below it.
            d.dailyConsumeLimit = 3; d.limit = 10; d.interval = 86400; d.countPerInterval = 10;
            d.startRecoveryType = StartRecoveryType.ClaimMaxFirstTime;
        });
        // One coin per interval of 60 reaches the limit of 100 after 6000 in the same unit.
        var afkCoins = Record<AfkRewardRef>("id_afk_coins", a => { a.interval = 60; a.countPerInterval = 1; a.limit = 100; a.rewardRef = coins; });
        var cva = Record<CvaConfigRef>("id_cva", c => c.doubleLastMatchRewardsItemRef = doubling);
        var checkTalents = Record<CheckTalentsRef>("id_check_talents", c => c.maxCheckCount = 2);
        var tutorialConfig = Record<TutorialConfigRef>("id_tutorial_config");
        var parts = Record<CurrencyRef>("id_parts");
        var common = Record<EquipmentRarityGroupRef>("id_rarity_common");
        var sameItem = Record<EquipmentFusionMatchMainItemRef>("id_match_same", m => m.categoryMatchDepth = -1);
        // For n = 0, 1, 2 the prices are 5, 10 and 15 parts, 30 for all three. ToArray also
        // settles the records: a lazy sequence would build new ones on each read.
        var upgradeSteps = Enumerable.Range(0, 3).Select(n => Record<EquipmentUpgradeStepRef>("id_upgrade_" + n, u => u.price = new() { [parts.id] = 5 * (n + 1) })).ToArray();
        var blade = Record<EquipmentItemRef>("id_item_blade", i =>
        {
            i.category = weapon;
            i.upgradeSteps = upgradeSteps;
            // There are two caps and two fusion steps, and each cap equals the number of upgrade
            // steps, 3. Keep the three in step when changing any of them.
            i.upgradeCaps = new[] { 3, 3 };
            i.fusionSteps = new EquipmentFusionStepRef[]
            {
                Record<EquipmentFusionPrimaryStepRef>("id_blade_f0", f => { f.rarity = common; f.baseCoeff = 1; f.levelCoeff = 1; f.fuseComponentsPattern = new() { sameItem }; }),
                Record<EquipmentFusionDummyStepRef>("id_blade_f1", f => { f.rarity = common; f.baseCoeff = 2; f.levelCoeff = 1; }),
            };
        });
        var xp = Record<MetaExperienceRef>("xp");
        var arena = Record<AccessRef>("id_access_arena");
        var room = Record<RoomRef>("id_room_1");
        var chest = Record<ChestRef>("id_chest_small", c => c.contents = new() { [coins.id] = 50 });
        var always = Record<ConditionAlwaysMetRef>("id_cond_always");
        var twoRuns = Record<ConditionGameplayStartedRef>("id_cond_two_runs", c => c.count = 2);
        var pool = Record<QuestsPoolRef>("id_pool_daily", q => q.maxQuestsCount = 2);
        var quest = Record<QuestRef>("id_quest_runs", q =>
        {
            // Completion and removal share one condition record, so changing its count of 2 moves
            // both together.
            q.poolRef = pool; q.startCondition = always; q.completeCondition = twoRuns; q.removeCondition = twoRuns; q.autoclaimOnRemove = true;
            q.rewards = new() { [coins.id] = 5 };
        });
        // Quest and pool refer to each other, so the pool is created first and gets its list once
        // the quest exists.
        pool.quests = new List<QuestRef> { quest };
        var challenge = Record<ChallengeRef>("id_challenge_coins", c =>
        {
            // Open to every player, so a fresh player's first update starts it.
            c.challengeType = ChallengeType.Coins;
            c.milestones = new List<ChallengeMilestoneRef> { Record<ChallengeMilestoneRef>("id_milestone_0", m => m.rewards = new() { [coins.id] = 1 }) };
        });
        var initial = Record<InitialRef>("id_initial", i =>
        {
            i.defaultNickname = "Player";
            // These keys repeat the ids of the coins and gems records above as text. 100 coins
            // cover the 30 for the talent below, and 5 gems cover the starter pack's price of 1;
            // no parts are given, though blade upgrades are priced in them.
            i.currencies = new Dictionary<EntityRefId, long> { [new("id_coins")] = 100, [new("id_gems")] = 5 };
        });
        // The array lists the top-level records. Those made inside a fill, such as the upgrade
        // steps or the milestone, are not entries of their own and come along through their owner.
        return new RecordReference(new EntityRef[]
        {
            Record<GameConfigRef>("id_gameConfig", g =>
            {
                g.initialRef = initial;
                g.restrictedChars = "<>{}[]\\/";
                g.livesRef = lives;
                g.afkRewards = new List<AfkRewardRef> { afkCoins };
                g.cvaConfig = cva;
                g.checkTalentsConfigRef = checkTalents;
                g.tutorialConfigRef = tutorialConfig;
                g.equipmentConfig = Record<EquipmentConfigRef>("id_equipment_config", e =>
                {
                    // The same currency that prices the blade's upgrade steps; changing one
                    // without the other would split parts into two currencies.
                    e.basePartsCurrency = parts;
                    e.fallbackConfigRef = Record<MissingEquipmentConfigRef>("id_missing_equipment", m => { m.minAttackValue = 5; m.minHPValue = 100; });
                });
                g.questsConfigRef = Record<QuestsConfigRef>("id_quests_config");
            }),
            parts, common, sameItem, blade, xp, arena, room, chest, always, twoRuns, pool, quest, challenge,
            Record<MatchmakingRewardsRef>("id_mm_rewards", m => { m.base_rank_place_1 = 30; m.base_rank_place_2 = -20; m.coef_average = 10; m.rating_gap = 15; }),
            Record<MatchmakingSettingsRef>("id_mm_settings", m =>
            {
                m.forScore = 100000;
                // The deltas are signed: around a score of 1000, -100 and 100 span 900 to 1100.
                m.attempts = new List<MatchmakingAttemptRef>
                {
                    Record<MatchmakingAttemptRef>("id_mm_attempt_1", a => { a.attemptNumber = 1; a.lowerScoreDelta = -100; a.upperScoreDelta = 100; a.searchDurationSecondsMin = 5; a.searchDurationSecondsMax = 10; }),
                };
            }),
            Record<MetaLevelRef>("id_level_2", l => { l.orderN = 1; l.requiredPoints = 100; l.rewards = new() { [coins.id] = 10 }; }),
            Record<TalentRef>("id_talent_tough", t => { t.requiredLevel = 1; t.purchaseCost = new() { [coins.id] = 30 }; }),
            Record<ChestDistributorRef>("id_distributor_region", d => { d.rewardChest = chest; d.maxUncollected = 2; }),
            Record<OfferPackRef>("id_pack_starter", p => { p.price = new() { [gems.id] = 1 }; p.reward = new() { [coins.id] = 40 }; }),
            Record<OfferRef>("id_offer_starter", o =>
            {
                // Linked by id and not by object, so this text must equal the id of the pack
                // record just above.
                o.storeItem = new EntityRefId("id_pack_starter");
                o.purchaseLimit = 2; o.periodPurchaseLimit = 5; o.hideAfterPurchase = true;
                o.activityPeriod = Record<TimePeriodRef>("id_period_always", p => p.startTime = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
            }),
            Record<ChallengeChainRef>("id_challenge_chain", c =>
            {
                c.challengeActivePeriod = TimeSpan.FromDays(3);
                c.challengeDelayPeriod = TimeSpan.FromDays(1);
                // The flow names Coins alone, which is the type of the one challenge listed below.
                // A further type here calls for a challenge of that type.
                c.challengeTypeFlow = new List<ChallengeType> { ChallengeType.Coins };
                c.challenges = new List<ChallengeRef> { challenge };
            }),
            Record<EquipmentDropItemRef>("id_drop_blade", d => d.item = blade),
            Record<DropCounterRef>("id_counter_coins", c => { c.isPersistent = true; c.counterMin = 2; c.counterMax = 4; }),
            initial, any, weapon, armor, pistol, vest,
            gems, coins, lives, doubling, afkCoins, cva, checkTalents, tutorialConfig,
            Record<ScenarioRef>("id_scenario_1"),
            Record<DialogRef>("id_dialog_welcome", d => { d.dialogType = DialogTypes.Meta; d.order = 1; d.rewards = new() { [coins.id] = 10, [arena.id] = 1 }; }),
            Record<GameplayTutorialStepRef>("id_tutorial_fight", t => { t.rewards = new() { [coins.id] = 7 }; t.hiddenRewards = new() { [gems.id] = 1 }; }),
            Record<TutorialMetaStepRef>("id_tutorial_meta"),
            Record<StartingEquipmentRef>("id_start_1_vest", s => s.item = vest),
            Record<StartingEquipmentRef>("id_start_2_pistol", s => { s.item = pistol; s.isEquipped = true; }),
            Record<EquipmentSlotRef>("id_slot_primary", s => s.matchedCategory = any),
            Record<EquipmentSlotRef>("id_slot_armor", s => s.matchedCategory = armor),
            Record<RegionRef>("id_region_1", r => r.rooms = new List<RoomRef> { room }),
            Record<IapRef>("id_iap_small", i =>
            {
                // The consumeIdNotification command sends a productId, so this text, not the
                // record's id, is the value to give it for this product.
                i.productId = "com.brask.small";
                i.defaultPriceMils = 990;
                i.reward = new Dictionary<EntityRefId, long>();
            }),
        }, "starter");
    }
}
