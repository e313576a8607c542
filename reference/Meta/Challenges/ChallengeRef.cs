using Brask.Reference;

namespace Portable.Reference.Challenge;

/// <summary>One challenge with its milestones.</summary>
public class ChallengeRef : EntityRef
{
    public string? lidName;
    public List<ChallengeMilestoneRef>? milestones;
    public ChallengeType challengeType;
    public string? icon;
    public string? infoPrefabPath;

    /// <summary>The access the player needs; absent: always.</summary>
    public AccessRef? access;

    public int priority;
}

/// <summary>One milestone of a challenge, claimed by its position in the challenge's list.</summary>
public class ChallengeMilestoneRef : EntityRef
{
    public string? icon;
    public Dictionary<EntityRefId, long>? rewards;
    public int targetCount;
    public int index;
    public ChallengeRef? challenge;
}
