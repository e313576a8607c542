/*
 * Keeps one static set of record class names, built once when the type is first used. There are no
 * methods: a caller takes the simple name of a class and asks the set whether it contains it. A
 * name that is missing raises no error and simply counts as a record outside the battle, so a new
 * battle record class stays in that other group until its name is added here.
 */
namespace Brask.Reference.Tests;

/// <summary>Which names of the class-id table belong to the battle's records; the rest are meta and interface records.</summary>
public static class RecordNames
{
    /// <summary>
    /// Ordinal comparison makes letter case count, so an entry has to equal the class name exactly:
    /// MosterRef is spelled as in the class-id table, and another spelling would not match. A
    /// repeated entry would be dropped silently.
    /// </summary>
    public static readonly HashSet<string> Battle = new(StringComparer.Ordinal)
    {
        "AbilityRef", "AbilityTagRef", "AddCoinsEffectRef", "AggregateEffectConditionRef", "AimConfigRef",
        "BaseSearchFilter", "BossAttackOptionsRef", "BotAssemblyRef", "BotAttackRef", "BotPrototypeRef",
        "BotTypePropertiesRef", "ChanceEffectRef", "ConditionalEffectRef", "ContainsEffectMechanicSearchFilter",
        "ContainsEffectSearchFilter", "ContainsEffectTagSearchFilter", "ContainsUnitBehaviourSearchFilter",
        "ContainsUnitTagsSearchFilter", "ContainsUnitsSearchFilter", "CurrencyDropItemRef", "DamageZoneRef",
        "DecapitationEffectRef", "DispelEffectRef", "DodgeParamsRef", "DropCounterRef", "DropItemRef", "DummyEffectRef",
        "EffectConditionRef", "EffectOverTimeRef", "EffectRef", "EffectResolvedOnTargetTriggerRef", "EffectTriggerRef",
        "EntityWithStatsRef", "EquipmentDropItemRef", "FilterEffectRef", "GameplayCommonRef", "GameplayConfigRef",
        "ImmunityEffectRef", "InstantDeathEffectRef", "MapRef", "MasteryLevelRef", "MedKitItemRef", "ModifierEffectRef",
        "ModifierRef", "ModifyEffectStatEffectRef", "ModifyEffectTimeScaleEffectRef", "ModifyUnitBehaviourEffectRef",
        "ModifyUnitStatEffectRef", "MosterRef", "OnUnitDeathTriggerRef", "PeriodicEffectRef", "ProjectilePropertiesRef",
        "QueryEffectRef", "RageParamsRef", "RegionSpecificDropCounterRef", "RoomRef", "ScenarioCommonConfigRef",
        "ScenarioRef", "SearchEffectBaseRef", "SearchFilterGroupSearchFilter", "SearchPriorityRef", "SetEffectRef",
        "SpawnParamsRef", "SpawnRef", "TriggerEffectRef", "UnitLifetimeSearchFilter", "UnitRef",
        "VariantEffectConditionRef", "WaveRef", "WeaponAssetsRef", "WeaponFeaturesRef", "WeaponRef", "WeaponStatsRef",
    };
}
