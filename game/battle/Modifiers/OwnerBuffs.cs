using Gameplay.ECS;
using Gameplay.ECS.Components;

namespace Brask.Game.Battle.Modifiers;

/// <summary>
/// Sums of a buff kind over the buffs of one owner (<see cref="BuffComponent.sourceCharacterId"/>). Weapon speed and
/// intangibility damage count only their owner's buffs: summed over the whole room, a bot's buff would speed up the
/// player's weapon or strengthen the player's intangibility.
/// </summary>
public static class OwnerBuffs
{
    /// <summary>The sum of <paramref name="value"/> over the owner's buffs whose kind component sits at <paramref name="kindIndex"/>.</summary>
    public static float Sum<TBuff>(ModifiersContext modifiers, int kindIndex, uint ownerId, Func<TBuff, float> value)
    {
        var sum = 0f;
        foreach (var buff in modifiers.GetGroup(ModifiersMatcher.AllOf(ModifiersComponentsLookup.Buff, kindIndex)).GetEntities())
            if (buff.buff.sourceCharacterId == ownerId)
                sum += value((TBuff)buff.GetComponent(kindIndex));
        return sum;
    }

    /// <summary>The owner's shot interval is divided by 1 plus this.</summary>
    public static float WeaponSpeed(ModifiersContext modifiers, uint ownerId) =>
        Sum<WeaponSpeedBuffComponent>(modifiers, ModifiersComponentsLookup.WeaponSpeedBuff, ownerId, b => b.speed);

    /// <summary>The damage coefficient of the owner's intangible contact with enemies.</summary>
    public static float IntangibilityDamageCoef(ModifiersContext modifiers, uint ownerId) =>
        Sum<IntangibilityBuffComponent>(modifiers, ModifiersComponentsLookup.IntangibilityBuff, ownerId, b => b.damageCoef);
}
