using Brask.Reference;

namespace Portable.Reference;

/// <summary>A bonus to the score change from <see cref="rating"/> upward.</summary>
public class MatchmakingRatingBonusRef : EntityRef
{
    public int rating;
    public int place_1;
    public int place_2;
    public int place_3;

    /// <summary>
    /// The bonus for a score: the highest <see cref="rating"/> not above it, the first such record on a tie
    /// (<paramref name="bonuses"/> in the data's order); nothing when every rating is above the score.
    /// </summary>
    public static MatchmakingRatingBonusRef? ForScore(IEnumerable<MatchmakingRatingBonusRef> bonuses, long score)
    {
        MatchmakingRatingBonusRef? chosen = null;
        foreach (var record in bonuses)
            if (record.rating <= score && (chosen == null || record.rating > chosen.rating))
                chosen = record;
        return chosen;
    }
}
