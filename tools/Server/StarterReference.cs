using Brask.Demk.Meta.Protocol;
using Brask.Reference;
using Portable.Reference;
using Portable.Reference.Gameplay.Director;

namespace Brask.Tools.Server;

/// <summary>
/// A small design data set for the harness when no container is given: a game configuration with starting
/// currencies, two starting items (one equipped), two slots, a region, a store product, and one record of
/// each economy kind (exchange, lives, idle rewards, reward doubling, tutorial, dialog, talents reminder).
/// </summary>
public static class StarterReference
{
    public static IReference Create()
    {
        T Record<T>(string id, Action<T>? fill = null) where T : EntityRef, new()
        {
            var record = new T { id = new EntityRefId(id) };
            fill?.Invoke(record);
            return record;
        }

        var any = Record<EquipmentItemCategoryRef>("id_category_any");
        var weapon = Record<EquipmentItemCategoryRef>("id_category_weapon", c => c.parenCategories = new[] { any });
        var armor = Record<EquipmentItemCategoryRef>("id_category_armor");
        var pistol = Record<EquipmentItemRef>("id_item_pistol", i => i.category = weapon);
        var vest = Record<EquipmentItemRef>("id_item_vest", i => i.category = armor);
        var gems = Record<CurrencyRef>("id_gems");
        var coins = Record<CurrencyRef>("id_coins", c =>
        {
            c.exchangeStep = 10;
            c.exchangePrice = new Dictionary<EntityRefId, long> { [gems.id] = 1 };
        });
        var lives = Record<LivesRef>("id_lives", l =>
        {
            l.interval = 600; l.countPerInterval = 1; l.limit = 5; l.canExceedLimit = true;
            l.price = new Dictionary<EntityRefId, long> { [gems.id] = 1 };
        });
        var doubling = Record<DailyItemRef>("id_daily_double", d =>
        {
            d.dailyConsumeLimit = 3; d.limit = 10; d.interval = 86400; d.countPerInterval = 10;
            d.startRecoveryType = StartRecoveryType.ClaimMaxFirstTime;
        });
        var afkCoins = Record<AfkRewardRef>("id_afk_coins", a => { a.interval = 60; a.countPerInterval = 1; a.limit = 100; a.rewardRef = coins; });
        var cva = Record<CvaConfigRef>("id_cva", c => c.doubleLastMatchRewardsItemRef = doubling);
        var checkTalents = Record<CheckTalentsRef>("id_check_talents", c => c.maxCheckCount = 2);
        var tutorialConfig = Record<TutorialConfigRef>("id_tutorial_config");
        var initial = Record<InitialRef>("id_initial", i =>
        {
            i.defaultNickname = "Player";
            i.currencies = new Dictionary<EntityRefId, long> { [new("id_coins")] = 100, [new("id_gems")] = 5 };
        });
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
            }),
            initial, any, weapon, armor, pistol, vest,
            gems, coins, lives, doubling, afkCoins, cva, checkTalents, tutorialConfig,
            Record<ScenarioRef>("id_scenario_1"),
            Record<DialogRef>("id_dialog_welcome", d => { d.dialogType = DialogTypes.Meta; d.order = 1; d.rewards = new() { [coins.id] = 10 }; }),
            Record<GameplayTutorialStepRef>("id_tutorial_fight", t => { t.rewards = new() { [coins.id] = 7 }; t.hiddenRewards = new() { [gems.id] = 1 }; }),
            Record<TutorialMetaStepRef>("id_tutorial_meta"),
            Record<StartingEquipmentRef>("id_start_1_vest", s => s.item = vest),
            Record<StartingEquipmentRef>("id_start_2_pistol", s => { s.item = pistol; s.isEquipped = true; }),
            Record<EquipmentSlotRef>("id_slot_primary", s => s.matchedCategory = any),
            Record<EquipmentSlotRef>("id_slot_armor", s => s.matchedCategory = armor),
            Record<RegionRef>("id_region_1"),
            Record<IapRef>("id_iap_small", i =>
            {
                i.productId = "com.brask.small";
                i.defaultPriceMils = 990;
                i.reward = new Dictionary<EntityRefId, long>();
            }),
        }, "starter");
    }
}
