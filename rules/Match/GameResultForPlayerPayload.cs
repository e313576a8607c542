using Brask.Reference;

namespace Brask.Rules.Match;

/// <summary>One player's result of a run, as the battle reports it to the rules.</summary>
public class GameResultForPlayerPayload : IEndPlayerMetaContext
{
    public DateTime creationTime;
    public int playerWorldIndex;
    public bool isWin;
    public int roomsClearedCount;
    public int mmrDelta;
    public bool abandoned;
    public bool restartRequired;
    public Dictionary<EntityRefId, long>? rewardsReceived;
    public long xpReceived;
    public EntityRefId playedMission;
    public Dictionary<EntityRefId, long>? dropCounters;
    public int enemiesKilledCount;
    public int bossesKilledCount;
}
