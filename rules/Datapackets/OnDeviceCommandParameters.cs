using Brask.Reference;
using Brask.Rules.Match;
using Brask.Rules.RuleSet;

namespace Portable.Datapackets;

/// <summary>
/// The arguments of an on-device command sent to a game server that runs the on-device rules: each command fills
/// the fields its arguments need (a record by its id, numbers, a flag, a run's result).
/// </summary>
[AutoToString(true)]
public class OnDeviceCommandParameters : ClientTimeMessageParameters
{
    public EntityRefId refId;
    public EntityRefId secondRefId;
    public List<EntityRefId>? refIds;
    public long number;
    public int count;
    public long[]? numbers;
    public bool flag;
    public MatchContext? matchContext;
    public GameResultForPlayerPayload? result;
}
