/*
 * Builds bot records in layers: attacks go into a prototype, the prototype into an assembly, and
 * the assembly into a configuration.
 */
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots;
using Brask.Reference;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Bots;

/// <summary>Bot records built in code for the bot tests.</summary>
public static class BotTestData
{
    /// <summary>
    /// Values are set through the indexer, so a key given twice keeps its last value instead of
    /// throwing.
    /// </summary>
    public static BotAttackRef Attack(string id, params (AttackParams key, float value)[] values)
    {
        var attack = new BotAttackRef { id = new EntityRefId(id), attacks = new Dictionary<AttackParams, float>() };
        foreach (var (key, value) in values) attack.attacks[key] = value;
        return attack;
    }

    /// <summary>
    /// Ids come from the type alone, so two Joe assemblies share the id bot_Joe. Without attacks,
    /// the prototype gets one that has no values.
    /// </summary>
    public static BotAssemblyRef Assembly(BotType type, Action<BotPrototypeRef>? setup = null, params BotAttackRef[] attacks)
    {
        var prototype = new BotPrototypeRef
        {
            id = new EntityRefId("proto_" + type),
            pveBotType = type,
            entityPath = "Bots/" + type,
            baseHp = 100f,
            turnSpeed = 360f,
            attacks = attacks.Length > 0 ? attacks.ToList() : new List<BotAttackRef> { Attack("attack_0") },
        };
        // Setup runs after the defaults, so it can override them.
        setup?.Invoke(prototype);
        return new BotAssemblyRef { id = new EntityRefId("bot_" + type), prototype = prototype, prefabs = new List<string> { "Bots/Views/" + type } };
    }

    public static PveBotConfiguration Configuration(BotType type, Action<BotPrototypeRef>? setup = null, params BotAttackRef[] attacks) =>
        new(Assembly(type, setup, attacks));
}
