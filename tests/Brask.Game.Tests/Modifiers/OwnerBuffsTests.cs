/*
 * Checks that OwnerBuffs sums buff values per owner over the entities of a modifiers context. The
 * Buff helper creates an entity carrying its owner, and each test then adds the value component to
 * be summed.
 */
using Brask.Game.Battle.Modifiers;
using Gameplay.ECS;
using Gameplay.ECS.Components;
using Portable.Reference.Modifiers;

namespace Brask.Game.Tests.Modifiers;

public class OwnerBuffsTests
{
    readonly ModifiersContext _modifiers = new Contexts().modifiers;

    ModifiersEntity Buff(uint owner)
    {
        var e = _modifiers.CreateEntity();
        e.AddBuff(owner, 0, true, new ModifierRef());
        return e;
    }

    [Fact]
    public void Weapon_speed_and_intangibility_count_only_the_owners_buffs()
    {
        Buff(1).AddWeaponSpeedBuff(0.2f);
        Buff(1).AddWeaponSpeedBuff(0.3f);
        Buff(2).AddWeaponSpeedBuff(5f);
        Buff(1).AddIntangibilityBuff(0.4f);
        Buff(7).AddIntangibilityBuff(9f);

        // Owner 1 has 0.2 + 0.3, compared to five decimals because of float rounding; owner 3 has
        // no buffs and gets 0.
        Assert.Equal(0.5f, OwnerBuffs.WeaponSpeed(_modifiers, 1), 5);
        Assert.Equal(5f, OwnerBuffs.WeaponSpeed(_modifiers, 2));
        Assert.Equal(0f, OwnerBuffs.WeaponSpeed(_modifiers, 3));
        Assert.Equal(0.4f, OwnerBuffs.IntangibilityDamageCoef(_modifiers, 1));
    }

    [Fact]
    public void Entities_without_a_buff_component_do_not_count()
    {
        // Owner 0 is queried because a missing buff read as a default would match it.
        _modifiers.CreateEntity().AddWeaponSpeedBuff(1f);
        Assert.Equal(0f, OwnerBuffs.WeaponSpeed(_modifiers, 0));
    }
}
