/*
 * Reads the shop's items and scroll settings straight from the player's reference data on each
 * call, keeping no cache.
 */
using Brask.Rules.Analytics;
using Brask.Rules.RuleSet;
using Portable.Reference;

namespace Brask.Rules.Offers;

public interface IBankRules
{
    IReadOnlyList<BankItemRef> GetBankItemRefs();
    BankScrollConfigRef GetBankScrollConfigRef();
}

/// <summary>The shop's records; the shop model decides what is shown.</summary>
public sealed class BankRules : IBankRules
{
    private readonly IPlayRules _playRules;
    private readonly IGameAnalytics _gameAnalytics;

    public BankRules(IPlayRules playRules, IGameAnalytics gameAnalytics)
    {
        _playRules = playRules;
        _gameAnalytics = gameAnalytics;
    }

    /// <summary>
    /// Builds a new list each time, so the caller's list is separate from the source.
    /// </summary>
    public IReadOnlyList<BankItemRef> GetBankItemRefs() => _playRules.reference.GetAll<BankItemRef>().ToList();

    /// <summary>
    /// At least one config must exist, because First throws on none.
    /// </summary>
    public BankScrollConfigRef GetBankScrollConfigRef() =>
        _playRules.reference.GetAll<BankScrollConfigRef>().First();
}
