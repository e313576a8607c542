/*
 * Gives the rewards stored for the last match a second time, at the cost of one unit of a
 * configured daily item. Doubling repeats the check that the query exposes, then consumes the
 * item, gives the rewards through the inventory and clears them from the game state, so another
 * call throws until new rewards are stored.
 */
using Brask.Rules.Analytics;
using Brask.Rules.RuleSet;
using Portable.Reference;

namespace Brask.Rules.Economy.Cva;

public interface ICvaRules
{
    bool CanDoubleLastMatchRewards();
    DoubleRewardCvaReport DoubleLastMatchRewards();
}

/// <summary>Doubling the last match rewards after a rewarded video, paid for with a daily item.</summary>
public sealed class CvaRules : ICvaRules
{
    private readonly IPlayRules _playRules;
    private readonly IGameAnalytics _gameAnalytics;

    public CvaRules(IPlayRules playRules, IGameAnalytics gameAnalytics)
    {
        _playRules = playRules;
        _gameAnalytics = gameAnalytics;
    }

    /// <summary>
    /// Null when the config section or the item in it is absent, which makes the check answer false
    /// instead of failing.
    /// </summary>
    private DailyItemRef? DoublingItem => _playRules.configRef.cvaConfig?.doubleLastMatchRewardsItemRef;

    public bool CanDoubleLastMatchRewards()
    {
        var item = DoublingItem;
        return _playRules.gameState.matchRewards.lastReceivedRewards is not null && item is not null && _playRules.dailyItems.CanConsume(item, 1);
    }

    public DoubleRewardCvaReport DoubleLastMatchRewards()
    {
        if (!CanDoubleLastMatchRewards()) throw new InvalidOperationException("Can't double last match rewards");
        var matchRewards = _playRules.gameState.matchRewards;
        // The check above has already ruled out null for both the item and the rewards.
        _playRules.dailyItems.Consume(DoublingItem!, 1);
        var given = _playRules.inventory.Give(matchRewards.lastReceivedRewards!);
        // Each match's rewards double at most once.
        matchRewards.lastReceivedRewards = null;
        return new DoubleRewardCvaReport { mmrDelta = 0, rewards = given.AccumulateItems() };
    }
}
