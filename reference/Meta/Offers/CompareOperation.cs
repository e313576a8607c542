namespace Features.Bank.Scripts.Portable.Offers.Reference.OneTimeOffer;

/// <summary>How a player's value is compared with a threshold, the value on the left.</summary>
public enum CompareOperation
{
    Greater = 0,
    GreaterOrEqualTo = 1,

    /// <summary>A stored value outside the members also compares like this.</summary>
    Equal = 2,

    Less = 3,
    LessOrEqualTo = 4,
}
