using Brask.Reference;

namespace Portable.Reference.Challenge;

/// <summary>The rhythm and order of the challenges; only the first chain of the data is used.</summary>
public class ChallengeChainRef : EntityRef
{
    /// <summary>The n-th challenge is of the kind at position n modulo the count.</summary>
    public List<ChallengeType>? challengeTypeFlow;

    public TimeSpan challengeActivePeriod;
    public TimeSpan challengeDelayPeriod;
    public List<ChallengeRef>? challenges;
}
