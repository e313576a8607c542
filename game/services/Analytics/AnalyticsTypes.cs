using Brask.Reference;
using Portable.Reference;
using Portable.Reference.Gameplay;

namespace Brask.Game.Services.Analytics;

// The analytics enumerations and records the rules report with; they move to the rules once the rules send them.

public enum EcoSource
{
    Fuse,
    Upgrade,
    Gameplay,
    Disassemble,
    MysteryBox,
    LevelUp,
    Talent,
    Quest,
}

public enum AnalyticIAPType
{
    LTO,
    OTO,
    Pack,
    BattlePass,
}

public enum TutorialContext
{
    Meta,
    Gameplay,
    Reward,
}

/// <summary>Frame-rate figures of a run.</summary>
public struct GamePerformanceValue
{
    public float avg;
    public float min;
    public float max;
    public float lastValue;
}

/// <summary>A snapshot of the run a report is about.</summary>
public struct AnalyticsLevelData
{
    public string runId;
    public string regionId;
    public string roomId;
    public int seed;
    public string scenarioId;
    public int playerMasteryLevel;
    public float hp;
    public float health;
    public float attack;
    public GamePerformanceValue fps;
}

/// <summary>What dealt damage to the player.</summary>
public sealed record DamageDescriptor(BotPrototypeRef? botPrototype, BotAttackRef? botAttack, DamageZoneRef? damageZone);

/// <summary>
/// One owned piece of equipment as analytics sees it: item, fusion and upgrade level. Stands in for the equipment
/// rules' descriptor, which replaces it when the equipment rules come.
/// </summary>
public sealed record EquipmentDescriptor(EquipmentItemRef item, int fusionLevel, int upgradeLevel)
{
    public EntityRefId itemId => item.id;
}
