/*
 * Decides whether a player meets one condition of an offer, using the player's statistics,
 * payments and the rules' clock. CheckConditionByRef looks the condition up by id and picks the
 * test by the record's type. It changes nothing; OffersRules calls it for each condition and
 * remembers the offers that passed. The two static compare methods hold the operator logic.
 */
using Brask.Reference;
using Brask.Rules.RuleSet;
using Portable.Reference;
using Features.Bank.Scripts.Portable.Offers.Reference.OneTimeOffer;

namespace Brask.Rules.Offers;

public interface IConditionChecker
{
    bool CheckConditionByRef(EntityRefId conditionRefId);
}

/// <summary>Whether the player belongs to the segment that an offer condition names.</summary>
public sealed class ConditionChecker : IConditionChecker
{
    private readonly IPlayRules _playRules;

    public ConditionChecker(IPlayRules playRules) => _playRules = playRules;

    public bool CheckConditionByRef(EntityRefId conditionRefId)
    {
        // A null id means no condition and passes, while an id that finds no record fails.
        if (conditionRefId.IsNull) return true;
        var record = _playRules.reference.Find<EntityRef>(conditionRefId);
        if (record is null) return false;
        var gameplay = _playRules.gameState.playerGameplay;
        var ops = _playRules.timeOperations;
        // Thresholds are inclusive, so a value of 3 passes at the third win. A record type not
        // listed here fails, so a new kind of segment needs its own case.
        return record switch
        {
            WinsInRowSegmentationRef r => gameplay.winsInRow >= r.value,
            LosesInRowSegmentationRef r => gameplay.losesInRowDateTimes.Count >= r.value,
            TotalMatchesPlayedSegmentationRef r => gameplay.matchNum >= r.value,
            TotalMatchesWonSegmentationRef r => gameplay.totalWinCount >= r.value,
            TotalMatchesLostSegmentationRef r => gameplay.totalLoseCount >= r.value,
            IsPayerSegmentationRef r => r.value ? _playRules.gameState.payments is { Count: > 0 } : _playRules.gameState.payments is not { Count: > 0 },
            TimeSpanSinceGameStateCreatedSegmentationRef r => _playRules.timeContext.utcTime.Ticks > ops.Add(_playRules.gameState.creationTime, r.value).Ticks,
            LosesInRowAndTimeSpanSegmentationRef r => LosesWithinSpan(gameplay.losesInRowDateTimes, r.value, r.period),
            AveragePaymentsInPeriodRef r => PaymentsInPeriod(r),
            _ => false,
        };
    }

    private bool LosesWithinSpan(List<DateTime> losses, int value, TimeSpan period)
    {
        var n = losses.Count;
        if (n < value || n < 1) return false;
        // Slides over every run of value consecutive losses and asks whether the first plus the
        // period is later than the last. With value 3, a period of one hour and losses at 10:00,
        // 10:20 and 10:50, 11:00 is after 10:50 and passes; a last loss at exactly 11:00 fails.
        // The value must be at least 1.
        for (var i = 0; i + value <= n; i++)
            if (_playRules.timeOperations.Add(losses[i], period).Ticks > losses[i + value - 1].Ticks) return true;
        return false;
    }

    /// <summary>
    /// Compares the sum of the payments made within the period, newest first, stopping at the first older one.
    /// The field is named for an average, but the server compares the sum: a different reading here would let the
    /// two sides disagree about the offer.
    /// </summary>
    private bool PaymentsInPeriod(AveragePaymentsInPeriodRef record)
    {
        var payments = _playRules.gameState.payments;
        if (payments is not { Count: > 0 }) return false;
        var ops = _playRules.timeOperations;
        var periodStart = ops.AddMillis(_playRules.timeContext.utcTime, -ops.MillisecondsOfTimespan(record.period));
        long sum = 0;
        var any = false;
        // Relies on payments being stored oldest first. One made exactly at the start of the
        // period is already outside.
        for (var i = payments.Count - 1; i >= 0; i--)
        {
            if (payments[i].paymentDate.Ticks <= periodStart.Ticks) break;
            sum += payments[i].amountMils;
            any = true;
        }
        // Without a payment in the period the answer is false even for Less, although a sum of 0
        // would satisfy it.
        if (!any) return false;
        return ApplyCompareOperator(sum, record.avgPaymentMils, record.operation);
    }

    public static bool ApplyCompareOperator(long a, long b, CompareOperation operation) => operation switch
    {
        CompareOperation.Greater => a > b,
        CompareOperation.GreaterOrEqualTo => a >= b,
        CompareOperation.Less => a < b,
        CompareOperation.LessOrEqualTo => a <= b,
        _ => a == b,
    };

    public static bool ApplyCompareOperatorForTime(DateTime first, DateTime second, CompareOperation operation)
    {
        // Division drops fractions of a millisecond toward zero, so times less than one
        // millisecond apart count as equal: 0.4 ms gives 0, and 1.5 ms gives 1 and passes Greater.
        var d = (first.Ticks - second.Ticks) / TimeSpan.TicksPerMillisecond;
        return operation switch
        {
            CompareOperation.Greater => d >= 1,
            CompareOperation.GreaterOrEqualTo => d >= 0,
            CompareOperation.Less => d < 0,
            CompareOperation.LessOrEqualTo => d < 1,
            _ => d == 0,
        };
    }
}
