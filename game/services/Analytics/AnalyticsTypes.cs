/*
 * Defines the values that analytics calls pass around: the purchase kind and tutorial context that
 * end up in events as text, the snapshot that level analytics starts from, and the description of
 * a damage source.
 */
using Brask.Game.Battle.Loop;
using Brask.Reference;
using Portable.Reference;
using Portable.Reference.Gameplay;

namespace Brask.Game.Services.Analytics;

/// <summary>
/// GameAnalytics writes the member's name into st2, so renaming a member changes the logged data.
/// </summary>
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

