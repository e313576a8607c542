using Brask.Reference;
using Features.Bank.Scripts.Portable.Offers.Reference.OneTimeOffer;

namespace Portable.Reference;

// Tests of the player's state that gate an offer. Offers name them by id; the offer rules evaluate them.

/// <summary>Compares the payments made within <see cref="period"/> before now with <see cref="avgPaymentMils"/>.</summary>
public class AveragePaymentsInPeriodRef : EntityRef
{
    public TimeSpan period;
    public long avgPaymentMils;
    public CompareOperation operation;
}

public class IsPayerSegmentationRef : EntityRef
{
    public bool value;
}

public class LosesInRowAndTimeSpanSegmentationRef : EntityRef
{
    public int value;
    public TimeSpan period;
}

public class LosesInRowSegmentationRef : EntityRef
{
    public int value;
}

/// <summary>Never met.</summary>
public class MissionFinishedSegmentationRef : EntityRef
{
}

/// <summary>No test of its own: listed among an offer's conditions it counts as not met.</summary>
public class OfferMetTimeRef : EntityRef
{
    public DateTime value;
}

public class TimeSpanSinceGameStateCreatedSegmentationRef : EntityRef
{
    public TimeSpan value;
}

public class TotalMatchesLostSegmentationRef : EntityRef
{
    public int value;
}

public class TotalMatchesPlayedSegmentationRef : EntityRef
{
    public int value;
}

public class TotalMatchesWonSegmentationRef : EntityRef
{
    public int value;
}

public class WinsInRowSegmentationRef : EntityRef
{
    public int value;
}
