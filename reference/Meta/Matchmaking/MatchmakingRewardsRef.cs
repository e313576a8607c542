using Brask.Reference;

namespace Portable.Reference;

/// <summary>The base score changes of a battle; the rules use the first record of the class.</summary>
public class MatchmakingRewardsRef : EntityRef
{
    public CurrencyRef? coinsRef;
    public int base_rank_place_1;
    public int base_rank_place_2;
    public float coef_average;
    public int rating_gap;
}
