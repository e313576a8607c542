using Brask.Demk.Meta.Protocol;
using Brask.Reference;
using Portable.Reference;

namespace Brask.Tools.Server;

/// <summary>
/// A small design data set for the harness when no container is given: a game configuration with starting
/// currencies, two starting items (one equipped), two slots, a region and a store product.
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
            }),
            initial, any, weapon, armor, pistol, vest,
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
