using Brask.Demk.Meta.Protocol;
using Brask.Game.App.Root;
using Brask.Rules.Match;
using Brask.Rules.RuleSet;

namespace Brask.Game.Meta.Model;

/// <summary>
/// The client's end-of-run command: the rule changes the client's copy of the state at once, then the command goes
/// to the server without waiting for it. A rule that throws stops the command before it is sent.
/// </summary>
public sealed class MatchmakingModel
{
    private readonly IPlayRules _rules;
    private readonly IServerProtocolForOffline _server;
    private readonly IEngineLog _log;
    private readonly Action _changed;

    public MatchmakingModel(IPlayRules rules, IServerProtocolForOffline server, IEngineLog log, Action changed)
    {
        _rules = rules;
        _server = server;
        _log = log;
        _changed = changed;
    }

    public void ApplyEndGameResults(MatchContext context, GameResultForPlayerPayload result)
    {
        _rules.playerMatchmaking.ApplyEndGameResults(context, result);
        _server.ApplyEndGameResults(context, result).ContinueWith(
            t => _log.LogError("The server refused the end-game result: " + t.Exception!.GetBaseException().Message),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        _changed();
    }
}
