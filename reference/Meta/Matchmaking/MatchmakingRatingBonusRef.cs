using Brask.Reference;

namespace Portable.Reference;

/// <summary>A bonus to the score change from <see cref="rating"/> upward.</summary>
public class MatchmakingRatingBonusRef : EntityRef
{
    public int rating;
    public int place_1;
    public int place_2;
    public int place_3;
}
