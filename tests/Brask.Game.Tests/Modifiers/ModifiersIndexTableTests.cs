/*
 * Pins the component table of the modifiers context through ModifiersComponentsLookup and
 * reflection over ModifiersEntity. Names is the expected table in index order, and Flags the
 * subset without data. The tests then check the shape of the entity's members: shared flag
 * instances, the parameter order of Add and Replace methods, trigger base classes and interfaces.
 * A new component shifts the indexes after it, so the list, the total and the fixed numbers here
 * change together.
 */
using System.Reflection;
using Gameplay.ECS;
using Gameplay.ECS.Components;

namespace Brask.Game.Tests.Modifiers;

public class ModifiersIndexTableTests
{
    /// <summary>
    /// Alphabetical, with the position as the index: AddAbilitiesBuff is 0, Modifier 35, ToDelete
    /// 44 and WeaponTripleBarrelBuff 51.
    /// </summary>
    static readonly string[] Names =
    {
        "AddAbilitiesBuff", "AdditionalShotBuff", "AmmoBuff", "Buff", "BuffHUDVFX", "BurningBuff", "ChainLightningBuff",
        "ChainLightningEfficiencyBuff", "ClipSizeBuff", "CreateDamageZoneBuff", "DamageDecreaseBuff", "DamageIncreaseBuff",
        "DamageZoneTailBuff", "DashCdDecreaseBuff", "DashCdResetBuff", "DashChargesBuff", "DashCooldownTrigger", "DashStartTrigger",
        "DashTrigger", "DeadShotBuff", "EntityId", "ExplosionRadiusBuff", "GrenadeCdDecreaseBuff", "GrenadeCdResetBuff",
        "GrenadeChargesBuff", "GrenadeCooldownTrigger", "GrenadeSpawnOnBuff", "GrenadeStartTrigger", "HealBuff", "HealEfficiencyBuff",
        "HealthAmountTrigger", "HealthMaxIncreaseBuff", "IntangibilityBuff", "KillTrigger", "LevelUpTrigger", "Modifier",
        "MovementTrigger", "OncePerRoomTrigger", "PermanentTrigger", "ReloadingStartTrigger", "ReloadingTrigger", "StunBuff",
        "StunResistanceBuff", "TimeTrigger", "ToDelete", "VampireBuff", "WeaponBurstingBuff", "WeaponCritBuff",
        "WeaponPenetrationBuff", "WeaponRicochetBuff", "WeaponSpeedBuff", "WeaponTripleBarrelBuff",
    };

    static readonly string[] Flags = { "DashCooldownTrigger", "DashTrigger", "GrenadeCooldownTrigger", "PermanentTrigger", "ReloadingTrigger", "ToDelete" };

    [Fact]
    public void All_52_rows_in_index_order()
    {
        Assert.Equal(52, ModifiersComponentsLookup.TotalComponents);
        Assert.Equal(Names, ModifiersComponentsLookup.componentNames);
        // The named constants are separate from the arrays, so they are checked on their own
        // against the position of their names.
        Assert.Equal(35, ModifiersComponentsLookup.Modifier);
        Assert.Equal(44, ModifiersComponentsLookup.ToDelete);
        Assert.Equal(typeof(ModifierComponent), ModifiersComponentsLookup.componentTypes[35]);
    }

    [Fact]
    public void Six_flags_each_with_a_shared_instance()
    {
        // A flag is recognised by having no public instance field, inherited ones included.
        // DashStartTrigger declares none itself but inherits started and timeLeft, so it is not a
        // flag.
        var flags = ModifiersComponentsLookup.componentNames
            .Where((_, i) => ModifiersComponentsLookup.componentTypes[i].GetFields(BindingFlags.Public | BindingFlags.Instance).Length == 0);
        Assert.Equal(Flags, flags);
        foreach (var flag in Flags)
        {
            // The field name is the flag with a lower-case first letter plus "Component":
            // DashTrigger gives dashTriggerComponent. A missing field and a null value both end in
            // the same failed assertion.
            var field = typeof(ModifiersEntity).GetField(char.ToLowerInvariant(flag[0]) + flag[1..] + "Component", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public);
            Assert.NotNull(field?.GetValue(null));
        }
    }

    // Trigger components: own fields first, then the inherited timer fields.
    [Theory]
    [InlineData(typeof(TimeTriggerComponent), "newPeriod,newTime,newStarted,newTimeLeft")]
    [InlineData(typeof(KillTriggerComponent), "newTargetId,newStarted,newTimeLeft")]
    [InlineData(typeof(DashStartTriggerComponent), "newStarted,newTimeLeft")]
    [InlineData(typeof(GrenadeStartTriggerComponent), "newStarted,newTimeLeft")]
    [InlineData(typeof(ReloadingStartTriggerComponent), "newStarted,newTimeLeft")]
    [InlineData(typeof(LevelUpTriggerComponent), "newStarted,newTimeLeft")]
    [InlineData(typeof(MovementTriggerComponent), "newSqrDistance,newLastPosition")]
    [InlineData(typeof(DamageZoneTailBuffComponent), "newSqrDistance,newDamageZoneRef,newLastPosition")]
    public void Add_parameters_follow_own_then_inherited_fields(Type component, string parameters)
    {
        // Cutting the suffix gives the method names: TimeTriggerComponent becomes TimeTrigger,
        // hence AddTimeTrigger and ReplaceTimeTrigger.
        var name = component.Name[..^"Component".Length];
        var add = typeof(ModifiersEntity).GetMethod("Add" + name)!;
        // Callers pass these arguments by position, so a changed order could still compile where
        // types match and put values in the wrong fields. For TimeTrigger, period and time come
        // before the inherited started and timeLeft.
        Assert.Equal(parameters, string.Join(",", add.GetParameters().Select(p => p.Name)));
        var replace = typeof(ModifiersEntity).GetMethod("Replace" + name)!;
        Assert.Equal(parameters, string.Join(",", replace.GetParameters().Select(p => p.Name)));
    }

    [Fact]
    public void Every_trigger_derives_from_a_base_trigger_that_is_no_component()
    {
        var triggers = ModifiersComponentsLookup.componentTypes.Where(t => t.Name.EndsWith("TriggerComponent")).ToArray();
        // The count guards the suffix filter: if it matched nothing, the check on all triggers
        // below would pass without testing anything.
        Assert.Equal(14, triggers.Length);
        Assert.All(triggers, t => Assert.True(typeof(BaseTrigger).IsAssignableFrom(t)));
        // The base classes must stay out of the table, or they would take indexes of their own and
        // shift the components sorted after them.
        Assert.DoesNotContain(typeof(BaseTrigger), ModifiersComponentsLookup.componentTypes);
        Assert.DoesNotContain(typeof(TimedTrigger), ModifiersComponentsLookup.componentTypes);
    }

    [Fact]
    public void The_entity_class_offers_the_shared_interfaces()
    {
        Assert.True(typeof(IEntityIdEntity).IsAssignableFrom(typeof(ModifiersEntity)));
        Assert.True(typeof(IToDeleteEntity).IsAssignableFrom(typeof(ModifiersEntity)));
    }
}
