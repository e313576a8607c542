using Brask.Reference;
using Brask.Rules.Match;

namespace Brask.Game.Battle.Hud.Dialogs;

/// <summary>What the mission result screen shows.</summary>
public interface IMissionResultData
{
    long xpReceived { get; }
    bool Win { get; }
    bool NewBest { get; }
    int Region { get; }
    int Stage { get; }
    int OldLevel { get; }
    float OldFraction { get; }
    int NewLevel { get; }
    float NewFraction { get; }
    IReadOnlyDictionary<EntityRefId, long> Rewards { get; }
}

/// <summary>The run's result as the screen shows it: the payload's figures and the meta levels before and after.</summary>
public sealed record MissionResultData(GameResultForPlayerPayload payload, bool isNewBest, int regionOrderN,
    int oldLevel, float oldFraction, int newLevel, float newFraction) : IMissionResultData
{
    public long xpReceived => payload.xpReceived;
    public bool Win => payload.isWin;
    public bool NewBest => isNewBest;
    public int Region => regionOrderN;
    public int Stage => payload.roomsClearedCount;
    public int OldLevel => oldLevel;
    public float OldFraction => oldFraction;
    public int NewLevel => newLevel;
    public float NewFraction => newFraction;
    public IReadOnlyDictionary<EntityRefId, long> Rewards => payload.rewardsReceived!;
}
