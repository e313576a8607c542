using Brask.Reference;
using Brask.Rules.Analytics;
using Brask.Rules.Inventory;
using Brask.Rules.RuleSet;
using Portable.Reference;

namespace Brask.Rules.Economy.Lives;

public interface ILivesRules
{
    long GetCount();
    void RestoreAfterSuccessfulGameplay();
    void TakeLifeOnMissionStart();
    bool CanTakeLife();
    bool AreInfinite();
    long GetTimeToImmortalityEnd();
    void PurchaseLives(int count);
}

/// <summary>
/// Lives are the persistent counter of the lives record; immortality is an end time in the state that
/// immortality items extend end to end. Also the storage of immortality items.
/// </summary>
public sealed class LivesRules : ILivesRules, IInventoryStorage<ImmortalityRef>
{
    public const long MISSION_LIFE_PRICE = 1;

    private readonly IPlayRules _playRules;
    private readonly IGameAnalytics _gameAnalytics;
    private readonly LivesRef _livesRef;
    private readonly OrderedDictionary<EntityRefId, long> _missionPrice = new();

    // Lives only in this rules object: set at a mission start, read at the end of the same run.
    private bool wasOverflowOnTake;

    public LivesRules(IPlayRules playRules, IGameAnalytics gameAnalytics, GameConfigRef configRef)
    {
        _playRules = playRules;
        _gameAnalytics = gameAnalytics;
        _livesRef = configRef.livesRef!;
        _missionPrice[_livesRef.id] = MISSION_LIFE_PRICE;
    }

    public long GetCount() => _playRules.persistent.GetCount(_livesRef);

    public bool AreInfinite() => GetTimeToImmortalityEnd() > 0;

    public long GetTimeToImmortalityEnd() =>
        _playRules.timeOperations.MillisecondsDifference(_playRules.gameState.immortalityStamp, _playRules.timeContext.utcTime);

    public bool CanTakeLife() => AreInfinite() || _playRules.inventory.CanTake(_missionPrice);

    public void TakeLifeOnMissionStart()
    {
        if (GetTimeToImmortalityEnd() >= 1) return;
        if (!CanTakeLife()) throw new InvalidOperationException("InvalidOperationException: no more lives left");
        wasOverflowOnTake = GetCount() > _livesRef.limit;
        _playRules.inventory.Take(_missionPrice);
    }

    /// <summary>A successful run costs no life: the one taken at its start comes back.</summary>
    public void RestoreAfterSuccessfulGameplay()
    {
        if (GetCount() < _livesRef.limit || wasOverflowOnTake) _playRules.inventory.Give(_missionPrice);
    }

    /// <summary>One life for the price of the lives record, whatever the count; callers pass 1.</summary>
    public void PurchaseLives(int count)
    {
        _playRules.inventory.Take(_livesRef.price!);
        _playRules.inventory.Give(_livesRef.id, 1);
    }

    public bool CanTake(ImmortalityRef item, long count) => false;

    public void FillDetailedTakeReport(ImmortalityRef item, long count, IInventoryTakeReporter reporter) => throw new NotSupportedException("NotSupportedException");

    public void Take(ImmortalityRef item, long count) => throw new NotSupportedException("NotSupportedException");

    /// <summary>One duration per give, whatever the count; gives while immortal stack end to end.</summary>
    public void Give(ImmortalityRef item, long count, IInventoryGiveReporter reporter)
    {
        var state = _playRules.gameState;
        var start = GetTimeToImmortalityEnd() >= 1 ? state.immortalityStamp : _playRules.timeContext.utcTime;
        state.immortalityStamp = _playRules.timeOperations.Add(start, item.duration);
    }
}
