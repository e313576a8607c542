using Brask.Rules.Economy.Accesses;
using Ostra.Pravik.Core.Types;

namespace Brask.Rules.RuleSet;

/// <summary>The rules only servers call; the matchmaking, client-event and administrative parts join as their rules land.</summary>
public interface IServerRules
{
    TestingServerRules Testing { get; }

    IAdministrativeRules Admin { get; }

    /// <summary>The unique form of a proposed nickname: its lower case.</summary>
    string ToUniqueNickname(string nickname);
}

public sealed class ServerRules : IServerRules
{
    public ServerRules(IPlayRules rules)
    {
        Testing = new TestingServerRules(rules);
        Admin = new AdministrativeRules(rules);
    }

    public IAdministrativeRules Admin { get; }

    public TestingServerRules Testing { get; }

    public string ToUniqueNickname(string nickname) => PravikString.ToLower(nickname);
}

/// <summary>Read-outs for server tests.</summary>
public sealed class TestingServerRules
{
    private readonly IPlayRules _rules;

    public TestingServerRules(IPlayRules rules) => _rules = rules;

    public long GetTotalMoneySpentMils() => _rules.gameState.totalMoneySpentMils;

    public int GetCvaCount() => _rules.gameState.cva.count;
}
