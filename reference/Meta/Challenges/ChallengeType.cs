namespace Portable.Reference.Challenge;

/// <summary>The kind of a challenge.</summary>
public enum ChallengeType
{
    Likes = 0,
    RareItems = 1,
    Coins = 2,
}
