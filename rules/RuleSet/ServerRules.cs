/*
 * Groups the rules meant for servers into four areas over one rule set and derives the unique form
 * of a nickname. PlayRules builds it and exposes it as server, where the nickname handler uses it
 * to fill uniqueNickname.
 */
using Brask.Rules.Economy.Accesses;
using Brask.Rules.Match;
using Ostra.Pravik.Core.Types;

namespace Brask.Rules.RuleSet;

/// <summary>The rules only servers call.</summary>
public interface IServerRules
{
    IMatchmakingServerRules Matchmaking { get; }

    TestingServerRules Testing { get; }

    IClientEventRules ClientEvents { get; }

    IAdministrativeRules Admin { get; }

    /// <summary>The unique form of a proposed nickname: its lower case.</summary>
    string ToUniqueNickname(string nickname);
}

public sealed class ServerRules : IServerRules
{
    /// <summary>
    /// Runs while PlayRules is still under construction: conditions and quests, for example, are
    /// not set yet. The four constructors can keep the reference but must not read such members.
    /// </summary>
    public ServerRules(IPlayRules rules)
    {
        Matchmaking = new MatchmakingServerRules(rules);
        Testing = new TestingServerRules(rules);
        ClientEvents = new ClientEventRules(rules);
        Admin = new AdministrativeRules(rules);
    }

    public IMatchmakingServerRules Matchmaking { get; }

    public TestingServerRules Testing { get; }

    public IClientEventRules ClientEvents { get; }

    public IAdministrativeRules Admin { get; }

    /// <summary>
    /// Names that differ only in case get one form: "Wolf" and "WOLF" both give "wolf".
    /// </summary>
    public string ToUniqueNickname(string nickname) => PravikString.ToLower(nickname);
}

/// <summary>Read-outs for server tests.</summary>
public sealed class TestingServerRules
{
    private readonly IPlayRules _rules;

    public TestingServerRules(IPlayRules rules) => _rules = rules;

    /// <summary>
    /// Reads the state at each call, so a test sees changes made since the rule set was built.
    /// </summary>
    public long GetTotalMoneySpentMils() => _rules.gameState.totalMoneySpentMils;

    public int GetCvaCount() => _rules.gameState.cva.count;
}
