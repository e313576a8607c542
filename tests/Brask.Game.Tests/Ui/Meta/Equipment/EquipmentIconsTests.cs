using Brask.Game.Tests.Meta.Model;
using Brask.Game.Ui.Meta.Equipment;
using Portable.Reference;

namespace Brask.Game.Tests.Ui.Meta.Equipment;

/// <summary>Empty slots draw a picture of their kind when the game has no art for the slot's icon.</summary>
public sealed class EquipmentIconsTests
{
    /// <summary>
    /// Rifle, shotgun and sniper names also contain "weapon" but get their own kinds, so the
    /// specific words have to win over the general one. A weapon with no such word, like the
    /// pistol, falls back to Weapon, and an empty name to Any.
    /// </summary>
    [Theory]
    [InlineData("icon_category_weapon", EquipmentIcons.Kind.Weapon)]
    [InlineData("icon_item_weapon_pistol", EquipmentIcons.Kind.Weapon)]
    [InlineData("icon_item_weapon_rifle", EquipmentIcons.Kind.Rifle)]
    [InlineData("icon_item_weapon_shotgun", EquipmentIcons.Kind.Shotgun)]
    [InlineData("icon_item_weapon_sniper", EquipmentIcons.Kind.Sniper)]
    [InlineData("icon_item_grenade_frag", EquipmentIcons.Kind.Grenade)]
    [InlineData("icon_category_armor", EquipmentIcons.Kind.Armor)]
    [InlineData("icon_item_armor_vest", EquipmentIcons.Kind.Armor)]
    [InlineData("icon_category_helmet", EquipmentIcons.Kind.Helmet)]
    [InlineData("icon_category_gloves", EquipmentIcons.Kind.Gloves)]
    [InlineData("icon_category_boots", EquipmentIcons.Kind.Boots)]
    [InlineData("icon_category_any", EquipmentIcons.Kind.Any)]
    [InlineData("", EquipmentIcons.Kind.Any)]
    public void An_icon_name_gives_the_picture_of_its_kind(string path, EquipmentIcons.Kind kind) => Assert.Equal(kind, EquipmentIcons.KindOf(path));

    [Fact]
    public void Every_weapon_of_the_content_shows_a_picture_of_its_own()
    {
        var weapons = MetaRig.Reference.GetAll<EquipmentItemRef>().Where(i => i.category?.id.id == "category_weapon").ToList();
        // A list of one or none would pass the distinctness check below without showing anything.
        Assert.True(weapons.Count >= 4, $"only {weapons.Count} weapons");
        var pictures = weapons.Select(w => EquipmentIcons.For(w.iconPath)).ToList();
        Assert.Equal(weapons.Count, pictures.Distinct().Count());
    }

    [Fact]
    public void The_six_slots_of_the_games_configuration_each_get_their_own_picture_with_some_ink_and_some_background()
    {
        var config = GameConfigRef.Single(MetaRig.Reference).equipmentConfig!;
        var kinds = new[] { config.slot1, config.slot2, config.slot3, config.slot4, config.slot5, config.slot6 }.Select(s => EquipmentIcons.KindOf(s!.matchedCategory!.iconPath)).ToList();
        Assert.Equal(6, kinds.Distinct().Count());
        // Any is the fallback, so finding it here would mean that a slot's category icon was not
        // recognised.
        Assert.DoesNotContain(EquipmentIcons.Kind.Any, kinds);
        foreach (var kind in Enum.GetValues<EquipmentIcons.Kind>())
        {
            var texture = EquipmentIcons.Drawn(kind).Texture;
            var ink = 0;
            for (var y = 0; y < texture.Height; y++)
                for (var x = 0; x < texture.Width; x++)
                    if (texture.GetPixel(x, y).A > 0.5f) ink++;
            var share = ink / (float)(texture.Width * texture.Height);
            // Rules out an almost blank picture and an almost solid one. In a 64 by 64 texture,
            // for instance, between 492 and 2457 of the 4096 pixels would have to be more than
            // half opaque.
            Assert.InRange(share, 0.12f, 0.6f);
        }
    }
}
