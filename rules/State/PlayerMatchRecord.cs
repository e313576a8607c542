using Brask.Reference;

namespace Brask.Rules.State;

/// <summary>The record of one finished match.</summary>
public class PlayerMatchRecord
{
    public string? raceId;
    public string? binaryVersionXYZ;
    public DateTime creationTime;
    public PlayerMatchResult result = null!;

    /// <summary>Whether the result is saved; a read-only member, so the save's form does not change.</summary>
    public bool HasResult => result != null;
}

public class PlayerMatchResult
{
    public long finishTimestamp;
    public PlayerMatchResultForPlayer selfPlayer = null!;
    public PlayerMatchResultForPlayer[] otherPlayers = null!;
}

public class PlayerMatchResultForPlayer
{
    public string? playerId;
    public string? nickname;
    public int place;
    public EntityRefId scooterRefId;
    public int mmrOld;
    public int mmrDelta;
    public bool hasFinished;
    public bool hasAbandoned;
}
