/*
 * Supplies the enumerations of the test records; the layout and text tests expect these exact
 * numbers and names, so changing one changes expected bytes or text.
 */
namespace Brask.Generators.Tests.Records;

// Enumerations with the values of the game's own, gaps included, so the 16-bit coding is tested on them.

public enum WeaponTypes
{
    /// <summary>
    /// The negative value shows sign extension: it is stored as FF FF.
    /// </summary>
    None = -1,
    Automatic = 0,
    Shotgun = 1,
    Handgun = 2,
}

[Flags]
public enum UnitBehaviourFlags
{
    None = 0,
    Immaterial = 2,
    TimeFreeze = 4,
    Immovable = 8,
    Indestructable = 16,
    Blessed = 32,
    Generous = 64,
    GoodMood = 128,
}

[Flags]
public enum EffectRelationshipFilter
{
    All = 1,
    Ally = 2,
    Enemy = 4,
    ExcludeSelf = 8,
    AllExcludeSelf = 9,
    AllyExcludeSelf = 10,
}

/// <summary>
/// No member is 0, so a field left at its default has no name.
/// </summary>
public enum WorldPhase
{
    Active = 1,
    CompletionAwait = 4,
    Completion = 8,
    Finished = 16,
    ResultAwait = 32,
}

[Flags]
public enum EffectFlags
{
    None = 0,
    IgnoresImmunity = 2,
    IgnoresDispel = 4,
    InvisibleForEnemy = 8,
    ReplaceSame = 16,
    UseActualCasterStats = 32,
    UseActualCasterModifiers = 64,
}

public enum EffectMechanic
{
    Unknown = 0,
}

public enum WeaponStats
{
    maxDamage,
    minDamage,
    /// <summary>
    /// Numbered 2 by its position; reordering changes stored map keys.
    /// </summary>
    headshotCoef,
}
