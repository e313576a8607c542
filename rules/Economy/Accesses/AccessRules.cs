/*
 * Keeps the player's accesses as keys in the game state, where owning one means its id is present.
 * Give adds a missing id, reports it and raises an event, and HasAccess checks for the key.
 */
using Brask.Rules.Analytics;
using Brask.Rules.Inventory;
using Brask.Rules.RuleSet;
using Ostra.Pravik.Core.Types;
using Portable.Reference;

namespace Brask.Rules.Economy.Accesses;

public interface IAccessRules
{
    bool HasAccess(AccessRef? access);
}

/// <summary>Accesses are owned once and never taken away.</summary>
public sealed class AccessRules : IAccessRules, IInventoryStorage<AccessRef>
{
    private readonly IPlayRules _playRules;
    private readonly IGameAnalytics _gameAnalytics;
    private readonly IEventReceiver _eventReceiver;

    public AccessRules(IPlayRules playRules, IGameAnalytics gameAnalytics, IEventReceiver eventReceiver)
    {
        _playRules = playRules;
        _gameAnalytics = gameAnalytics;
        _eventReceiver = eventReceiver;
    }

    /// <summary>
    /// A null access stands for no requirement and counts as granted.
    /// </summary>
    public bool HasAccess(AccessRef? access) => access is null || _playRules.gameState.accesses.ContainsKey(access.id);

    public bool CanTake(AccessRef item, long count) => false;

    public void FillDetailedTakeReport(AccessRef item, long count, IInventoryTakeReporter reporter) => reporter.NotSupported();

    public void Take(AccessRef item, long count) =>
        throw new InvalidOperationException(PravikString.Format("Take operation is restricted for quests! Trying to take a {0} in the amount of {1} pieces", item.id.id, count));

    public void Give(AccessRef item, long count, IInventoryGiveReporter reporter)
    {
        var accesses = _playRules.gameState.accesses;
        // Giving an owned access again does nothing: no report, no event and no duplicate key
        // error from Add.
        if (accesses.ContainsKey(item.id)) return;
        reporter.WillGive(item, count);
        accesses.Add(item.id, 1);
        // Raised after the id is stored, so a receiver that calls HasAccess already sees it as
        // owned.
        _eventReceiver.OnAccessAcquired(item);
    }
}
