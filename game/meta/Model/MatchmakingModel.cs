/*
 * Serves the player's match statistics from the rules, records the start and the result of a run,
 * and opens server matchmaking sessions. StartMatchmakingSession asks the server to begin and
 * wraps the answer in a session that starts polling at once. The caller awaits GetMatch on that
 * session and then disposes it, because a new session is refused until the last one is disposed.
 * Starts and results of runs go to the rules first and then, where there is one, to the on-device
 * server.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Game.Services.Analytics;
using EcoSource = Brask.Rules.Analytics.EcoSource;
using IEcoAnalytics = Brask.Rules.Analytics.IEcoAnalytics;
using Brask.Reference;
using Brask.Rules.Inventory;
using Brask.Rules.Match;
using Brask.Rules.RuleSet;
using Brask.Ivra;
using Platform.Engine.Tasks;
using Portable.Datapackets;
using Portable.Reference;

namespace Brask.Game.Meta.Model;

public interface IMatchmakingModel
{
    long totalWinCount { get; }
    long totalMatchCount { get; }
    long matchmakingScore { get; }
    long bestMatchmakingScore { get; }
    PlayerMatchmakingRules.MatchmakingAttemptScoreRange GetScoreRangeForMatchmakingAttempt(int attemptNumber);
    void ApplyEndGameResults(MatchContext matchContext, GameResultForPlayerPayload gameResults);
    Dictionary<EntityRefId, long>?[] CreateFakeRewards(EntityRefId missionRef, int count);
    EntityRefId CheatCalculateTrackRef();
    MatchmakingSettingsRef GetCurrentMatchmakingSettingsRef();
    int GetRandomTotalSearchTime(int seed);
    Task<IMatchmakingSessionModel> StartMatchmakingSession(bool byCode, int code, CancellationToken cancellation);
    void StartGameplay(RegionRef regionRef, MapRef? mapRef);
}

public interface IMatchmakingSessionModel : IDisposable
{
    int roomCode { get; }
    Task<MatchContext?> GetMatch(CancellationToken cancellation);
}

/// <summary>
/// Match statistics, the start of a run and the application of its result: the rules change the client's copy at
/// once, the on-device server gets the same command without waiting.
/// </summary>
public sealed class MatchmakingModel : IMatchmakingModel, IDisposable
{
    private readonly IPlayRules _rules;
    private readonly IMatchmakerProtocol? _matchmaker;
    /// <summary>
    /// Null when the server offers no on-device part; starts and results of runs then reach the
    /// rules alone.
    /// </summary>
    private readonly IServerProtocolForOffline? _offline;
    private readonly IMetaCallbacks _callbacks;
    private readonly IGameAnalytics _analytics;
    private readonly IPingModel _pings;
    /// <summary>
    /// Kept after the session ends, so that its IsDisposed flag tells whether a new one may start.
    /// </summary>
    private MatchmakingSessionModel? _lastSession;

    public MatchmakingModel(IPlayRules rules, IMatchmakerProtocol? matchmaker, IServerProtocolForOffline? offline, IMetaCallbacks callbacks,
        IGameAnalytics analytics, IPingModel pings)
    {
        _rules = rules;
        _matchmaker = matchmaker;
        _offline = offline;
        _callbacks = callbacks;
        _analytics = analytics;
        _pings = pings;
    }

    private IPlayerMatchmakingRules Rules => _rules.playerMatchmaking;

    public long totalWinCount => Rules.GetTotalWinCount();
    public long totalMatchCount => Rules.GetTotalMatchCount();
    public long matchmakingScore => Rules.GetScore();
    public long bestMatchmakingScore => Rules.GetBestScoreEver();

    public PlayerMatchmakingRules.MatchmakingAttemptScoreRange GetScoreRangeForMatchmakingAttempt(int attemptNumber) =>
        Rules.GetScoreRangeForMatchmakingAttempt(attemptNumber);

    public void ApplyEndGameResults(MatchContext matchContext, GameResultForPlayerPayload gameResults)
    {
        // A result with no reward set is dropped whole: the rules, the server and the views hear
        // nothing of it. An empty set is not null and goes through.
        if (gameResults.rewardsReceived is null) return;
        var report = Rules.ApplyEndGameResults(matchContext, gameResults);
        // Held apart from the run's own report because its items are logged under a different
        // source, LevelUp.
        var xpReport = _rules.metaProgressionRules.AddXp(gameResults.xpReceived);
        _offline?.ApplyEndGameResults(matchContext, gameResults).Forget();
        // An abandoned run still changes the rules and reaches the server; only its analytics are
        // left out.
        if (!gameResults.abandoned)
        {
            var level = _analytics.StartLevelAnalytics(new AnalyticsLevelData { runId = matchContext.matchId ?? "", regionId = "", roomId = "", scenarioId = "" });
            if (report is not null && Resolve(report) is { } items) level.LogItemsReceived(items);
            // The analytics service need not implement IEcoAnalytics; when it does not, the
            // level-up items are given but not logged.
            if (Resolve(xpReport) is { } xpItems && _analytics is IEcoAnalytics eco)
                eco.StartEcoTransaction(EcoSource.LevelUp).LogItemsReceived(xpItems, null);
        }
        _callbacks.NotifyChanged();
    }

    /// <summary>The report's items as records; none when one of them is not in the reference data.</summary>
    private List<KeyValuePair<EntityRef, long>>? Resolve(IInventoryGiveReport report)
    {
        var list = new List<KeyValuePair<EntityRef, long>>();
        foreach (var (id, count) in report.AccumulateItems())
        {
            // All or nothing: if the second of three ids has no record, the result is null and the
            // caller logs none of the three. An empty report gives an empty list, which is still
            // logged.
            if (_rules.reference.Find<EntityRef>(id) is not { } record) return null;
            list.Add(new(record, count));
        }
        return list;
    }

    public Dictionary<EntityRefId, long>?[] CreateFakeRewards(EntityRefId missionRef, int count)
    {
        // Every simulated player gets the current player's own score. A count of 3 gives three
        // equal scores and three results, of which only the first is calculated with true for i ==
        // 0. The match context stays PvP with two real players whatever the count. An entry is
        // null where the rules return no rewards.
        var scores = Enumerable.Repeat(matchmakingScore, count).ToList();
        var result = new Dictionary<EntityRefId, long>?[count];
        for (var i = 0; i < count; i++)
            result[i] = Rules.CalculateGameResultForPlayer(new MatchContext { mode = MatchmakingFlowMode.PvP, realPlayersCount = 2 }, missionRef, 0, i == 0, scores).rewardsReceived;
        return result;
    }

    public EntityRefId CheatCalculateTrackRef() => throw new NotImplementedException();
    public MatchmakingSettingsRef GetCurrentMatchmakingSettingsRef() => Rules.GetCurrentMatchmakingSettingsRef();
    public int GetRandomTotalSearchTime(int seed) => Rules.GetRandomTotalSearchTime(seed);

    public async Task<IMatchmakingSessionModel> StartMatchmakingSession(bool byCode, int code, CancellationToken cancellation)
    {
        // One session at a time: the caller must dispose the previous one first, even if it
        // already found its match. Matchmaker_Quolm does so with a using declaration.
        if (_lastSession is { IsDisposed: false }) throw new InvalidOperationException("Previous matchmaking session is still active");
        var matchmaker = _matchmaker!;
        // The pings are copied, so the request holds the values of this moment and later
        // measurements do not alter it. This call needs a server protocol that implements
        // IMatchmakerProtocol.
        var answer = await matchmaker.StartMatchmaking(byCode, code, new Dictionary<string, int>(_pings.regionsPingObservable.CurrentValue), null);
        cancellation.ThrowIfCancellationRequested();
        // The interval is the pause after an answer of None, so requests are at least a second
        // apart.
        _lastSession = new MatchmakingSessionModel(matchmaker, answer, TimeSpan.FromMilliseconds(1000));
        return _lastSession;
    }

    public void StartGameplay(RegionRef regionRef, MapRef? mapRef)
    {
        // The rules go first, so if they throw, the server is not told of a run that the client
        // did not start.
        Rules.StartGameplay(regionRef, mapRef);
        // Runs from the menu name no map; the on-device server counts them all the same.
        _offline?.StartGameplay(regionRef, mapRef).Forget();
    }

    public void Dispose()
    {
        // Covers a session its caller has not closed yet, so the server still gets the stop
        // command; one already disposed is left alone.
        if (_lastSession is { IsDisposed: false }) _lastSession.Dispose();
    }
}

/// <summary>One server matchmaking session: polls for a match until found, stops the session when disposed.</summary>
public sealed class MatchmakingSessionModel : WithCompositeDisposable, IMatchmakingSessionModel
{
    private readonly StartMatchmakingPayload _start;
    private readonly CancellationTokenSource _cts = new();
    /// <summary>
    /// Started once and shared by calls to GetMatch: a poll that has found its match, failed or
    /// been cancelled is not run again.
    /// </summary>
    private readonly Task<FindMatchPayload> _poll;
    private CancellationTokenRegistration _registration;

    public MatchmakingSessionModel(IMatchmakerProtocol protocol, StartMatchmakingPayload start, TimeSpan pollInterval)
    {
        _start = start;
        // Sent on disposal whatever the poll came to, a found match included.
        Add(R3.Disposable.Create(() => protocol.StopMatchmaking().Forget()));
        // Wrapped in a lambda because GetMatch assigns the field later and the registration is a
        // struct; adding it directly would store the empty value it has now. If GetMatch was never
        // called, disposing that empty value does nothing.
        Add(R3.Disposable.Create(() => _registration.Dispose()));
        Add(_cts);
        // Must follow the assignment of _start, which Poll reads at once: it runs on the calling
        // thread up to its first wait, so the first FindMatch goes out before the constructor
        // returns.
        _poll = Poll(protocol, pollInterval, _cts.Token);
    }

    public int roomCode => _start.code;

    private async Task<FindMatchPayload> Poll(IMatchmakerProtocol protocol, TimeSpan interval, CancellationToken token)
    {
        while (true)
        {
            token.ThrowIfCancellationRequested();
            // Answers of None, None, Found make three requests with two pauses between them. The
            // token is not passed to the request, so a cancellation is noticed before the next
            // request or during the pause.
            var answer = await protocol.FindMatch(_start.matchmakingSessionId ?? "");
            switch (answer.result)
            {
                case MatchmakingResult.None:
                    await Task.Delay(interval, token);
                    break;
                case MatchmakingResult.Found:
                    return answer;
                case MatchmakingResult.InvalidMatchId:
                    // Errors thrown here stay in the _poll task and reach the caller when GetMatch
                    // awaits it.
                    throw new InvalidOperationException(string.Format("MatchmakingSession: Can't find match in session {0} code {1}", _start.matchmakingSessionId, _start.code));
                default:
                    throw new InvalidOperationException(string.Format("MatchmakingSession: Can't find match {0}", answer.result));
            }
        }
    }

    public async Task<MatchContext?> GetMatch(CancellationToken cancellation)
    {
        // Ties the caller's token to the poll, which was started before that token was known. A
        // token that is already cancelled runs the callback at once. Cancelling ends the session's
        // only poll, so another try needs a new session.
        _registration = cancellation.Register(() => _cts.Cancel());
        return (await _poll).matchContext;
    }
}
