using Brask.Reference;
using Brask.Rules.Match;
using Portable.Datapackets;
using Portable.Reference;
using Portable.Reference.Gameplay.Director;

namespace Brask.Demk.Meta.Protocol;

/// <summary>
/// The on-device commands as they travel to a game server that runs the on-device rules: the command keeps its
/// on-device name, and its arguments go in one <see cref="OnDeviceCommandParameters"/> record. Both sides read the
/// argument types of the command table, so a command added there travels without a change here.
/// </summary>
public static class OnDeviceCommandWire
{
    /// <summary>
    /// The player's-loop commands that the online catalogue has no command for: the run's start and result, and the
    /// meta commands otherwise served only on the device. Sent under these names, they keep the server level with
    /// the client's rules.
    /// </summary>
    public static readonly IReadOnlyList<string> SentOnline = new[]
    {
        nameof(IServerProtocolForOffline.StartGameplay), nameof(IServerProtocolForOffline.ApplyEndGameResults),
        nameof(IMetaProtocol.UpdateCompletedTutorialScenarios), nameof(IMetaProtocol.CollectAfkRewards), nameof(IMetaProtocol.FinishDialog),
        nameof(IMetaProtocol.PurchaseLives), nameof(IMetaProtocol.ClaimChallengeMilestone), nameof(IMetaProtocol.UpdateChallenge),
        nameof(IMetaProtocol.UpLevel), nameof(IMetaProtocol.UpLevelMulty), nameof(IMetaProtocol.DownLevel), nameof(IMetaProtocol.Fusion),
        nameof(IMetaProtocol.DownFusion), nameof(IMetaProtocol.TryEquipItem), nameof(IMetaProtocol.TryUnequipItem), nameof(IMetaProtocol.TryPurchaseTalent),
        nameof(IMetaProtocol.IncrementTalentsReminderCounter), nameof(IMetaProtocol.IncrementEquipmentReminderCounter), nameof(IMetaProtocol.ClaimChest),
        nameof(IMetaProtocol.AwardDistributorCount), nameof(IMetaProtocol.AwardRegionProgress), nameof(IMetaProtocol.MarkLevelFanfareShown),
        nameof(IMetaProtocol.SetItemEquipMetaDialogState), nameof(IMetaProtocol.SetMetaBannerState), nameof(IMetaProtocol.RegisterRegionFanfareShown),
    };

    /// <summary>The record of a command's arguments, in the form the command table takes them.</summary>
    public static OnDeviceCommandParameters Encode(object? args)
    {
        var p = new OnDeviceCommandParameters();
        switch (args)
        {
            case null:
                break;
            case bool flag:
                p.flag = flag;
                break;
            case int count:
                p.count = count;
                break;
            case long number:
                p.number = number;
                break;
            case EntityRef record:
                p.refId = record.id;
                break;
            case IEnumerable<ScenarioRef> scenarios:
                p.refIds = scenarios.Select(s => s.id).ToList();
                break;
            case ValueTuple<long, int> t:
                (p.number, p.count) = t;
                break;
            case ValueTuple<long, long[]> t:
                (p.number, p.numbers) = (t.Item1, t.Item2.ToArray());
                break;
            case ValueTuple<RegionRef, int> t:
                (p.refId, p.count) = (t.Item1.id, t.Item2);
                break;
            case ValueTuple<RegionRef, MapRef?> t:
                (p.refId, p.secondRefId) = (t.Item1.id, t.Item2?.id ?? EntityRefId.Null);
                break;
            case ValueTuple<MatchContext, GameResultForPlayerPayload> t:
                (p.matchContext, p.result) = t;
                break;
            default:
                throw new NotSupportedException("An on-device command's arguments of type " + args.GetType().Name + " do not travel");
        }
        return p;
    }

    /// <summary>The arguments of a command that takes <paramref name="type"/>; a record id the reference data lacks fails.</summary>
    public static object? Decode(Type type, OnDeviceCommandParameters p, IReference reference)
    {
        if (type == typeof(object)) return null;
        if (type == typeof(bool)) return p.flag;
        if (type == typeof(int)) return p.count;
        if (type == typeof(long)) return p.number;
        if (typeof(EntityRef).IsAssignableFrom(type)) return Record(type, p.refId, reference);
        if (type == typeof(IEnumerable<ScenarioRef>)) return (p.refIds ?? new List<EntityRefId>()).Select(id => (ScenarioRef)Record(typeof(ScenarioRef), id, reference)).ToList();
        if (type == typeof(ValueTuple<long, int>)) return (p.number, p.count);
        if (type == typeof(ValueTuple<long, long[]>)) return (p.number, p.numbers ?? Array.Empty<long>());
        if (type == typeof(ValueTuple<RegionRef, int>)) return ((RegionRef)Record(typeof(RegionRef), p.refId, reference), p.count);
        if (type == typeof(ValueTuple<RegionRef, MapRef?>))
            return ((RegionRef)Record(typeof(RegionRef), p.refId, reference), string.IsNullOrEmpty(p.secondRefId.id) ? null : (MapRef?)Record(typeof(MapRef), p.secondRefId, reference));
        if (type == typeof(ValueTuple<MatchContext, GameResultForPlayerPayload>))
            return (p.matchContext ?? throw new ArgumentException("the run's result needs its matchContext"),
                p.result ?? throw new ArgumentException("the run's result needs its result"));
        throw new NotSupportedException("An on-device command that takes " + type.Name + " does not travel");
    }

    private static EntityRef Record(Type type, EntityRefId id, IReference reference) =>
        reference.Find<EntityRef>(id) is { } record && type.IsInstanceOfType(record)
            ? record
            : throw new ArgumentException("the reference data has no " + type.Name + " \"" + id.id + "\"");
}
