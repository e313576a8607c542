/*
 * Supplies the base design data of the rules tests as record objects built in code.
 * StandardRecords makes its records through Record, links them by object and also lists each
 * linked one, so it can be found on its own. Standard wraps a new list in a TestReference, so a
 * change to one reference's records does not reach another's.
 */
using Brask.Reference;
using Portable.Reference;

namespace Brask.Rules.Tests.Support;

/// <summary>The standard small design data of the rules tests. Each call makes new record objects.</summary>
public static class TestData
{
    /// <summary>
    /// The 456 milliseconds make a value cut to whole seconds differ from this one.
    /// </summary>
    public static readonly DateTime Instant = new(2024, 3, 5, 10, 20, 30, 456, DateTimeKind.Utc);

    public static T Record<T>(string id, Action<T>? fill = null) where T : EntityRef, new()
    {
        // The id is set before fill runs, so fill can read it.
        var record = new T { id = new EntityRefId(id) };
        fill?.Invoke(record);
        return record;
    }

    public static List<EntityRef> StandardRecords()
    {
        var any = Record<EquipmentItemCategoryRef>("id_category_any");
        // Weapon has any as its parent and armor has none, so the primary slot, which matches any,
        // is related to the pistol's category but not to the vest's.
        var weapon = Record<EquipmentItemCategoryRef>("id_category_weapon", c => c.parenCategories = new[] { any });
        var armor = Record<EquipmentItemCategoryRef>("id_category_armor");
        var pistol = Record<EquipmentItemRef>("id_item_pistol", i => i.category = weapon);
        var vest = Record<EquipmentItemRef>("id_item_vest", i => i.category = armor);
        var initial = Record<InitialRef>("id_initial", i =>
        {
            i.defaultNickname = "Player";
            // The balances are keyed by id only; this list holds no currency record for either.
            i.currencies = new Dictionary<EntityRefId, long> { [new("id_coins")] = 100, [new("id_gems")] = 5 };
        });
        // Every rule set needs the lives record: the mission price is built from it.
        var lives = Record<LivesRef>("id_standard_lives", l => l.limit = 5);
        return new List<EntityRef>
        {
            Record<GameConfigRef>("id_gameConfig", g =>
            {
                g.initialRef = initial;
                g.livesRef = lives;
                g.restrictedChars = "<>{}";
            }),
            initial, lives, any, weapon, armor, pistol, vest,
            Record<StartingEquipmentRef>("id_start_1_vest", s => { s.item = vest; s.startingLevel = 2; s.startingTier = 0; }),
            Record<StartingEquipmentRef>("id_start_2_pistol", s => { s.item = pistol; s.startingLevel = 1; s.startingTier = 1; s.isEquipped = true; }),
            Record<EquipmentSlotRef>("id_slot_primary", s => s.matchedCategory = any),
            Record<EquipmentSlotRef>("id_slot_armor", s => s.matchedCategory = armor),
            Record<RegionRef>("id_region_1"),
            // Every rule set needs the matchmaking score record.
            Record<MatchmakingRewardsRef>("id_mm_rewards", m => { m.base_rank_place_1 = 30; m.base_rank_place_2 = -20; m.coef_average = 10; m.rating_gap = 15; }),
            Record<IapRef>("id_iap_small", i =>
            {
                i.productId = "com.brask.small";
                i.defaultPriceMils = 990;
                i.reward = new Dictionary<EntityRefId, long>();
            }),
        };
    }

    public static TestReference Standard() => new(StandardRecords());
}
