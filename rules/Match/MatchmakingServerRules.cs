/*
 * Keeps a player's search for a match on the server and turns it into the numbers the matchmaker
 * searches by. StartMatchmaking creates a session of the requested mode, and
 * GetMatchmakingParameters is then asked repeatedly with that same session. For PvP each such call
 * may also move the session to its next attempt, so it is not a plain read and the changed session
 * has to be kept between calls. Score windows and attempt counts come from the player's own
 * matchmaking rules. ClientEventRules stands apart and only reads fields of reported match events.
 */
using Brask.Rules.Random;
using Brask.Rules.RuleSet;
using Portable.Datapackets;

namespace Brask.Rules.Match;

/// <summary>A player's search for a match as the server keeps it.</summary>
[AutoToString]
public class MatchmakingSession
{
    public string? id;
    public string? matchId;
    public string? region;
    public CheatStartMatchmakingParameters? cheats;
    public int playerCount;
    /// <summary>
    /// The subclass constructor adds its mode here, and GetMatchmakingGroup joins the entries with
    /// dots, so order matters: "pvp" followed by "x" would give "pvp.x".
    /// </summary>
    public List<string> groups;

    public MatchmakingSession(string? id, string? region)
    {
        this.id = id;
        this.region = region;
        groups = new List<string>();
    }
}

public class PvPMatchmakingSession : MatchmakingSession
{
    /// <summary>
    /// 0 means the search has not been asked for yet, 1 up to the attempt count is the running
    /// attempt, and one above the count means that the attempts are used up.
    /// </summary>
    public int attemptCounter;
    public DateTime attemptStartTime;

    public PvPMatchmakingSession(string? id, string? region) : base(id, region) => groups.Add("pvp");
}

public class CodeMatchmakingSession : MatchmakingSession
{
    public int code;
    /// <summary>
    /// True when the player supplied the code, false when the server drew one for others to enter.
    /// </summary>
    public bool join;

    public CodeMatchmakingSession(string? id, string? region) : base(id, region) => groups.Add("code");
}

/// <summary>What the matchmaker is asked to search for.</summary>
[AutoToString]
public class MatchmakingParameters
{
    public int min;
    public int max;
    public List<string> subgroups = new();
    public bool forceJoin;
}

/// <summary>What the server knows when a match is looked up.</summary>
public class FindMatchServerContext
{
    public MatchmakingSession? matchmakingSession;
    public TrevvEndPoint? trevvEndPoint;
    public string? endPointRegion;
}

public interface IMatchmakingServerRules
{
    MatchmakingSession StartMatchmaking(StartMatchmakingParameters parameters, string sessionId, string region);
    MatchmakingParameters GetMatchmakingParameters(MatchmakingSession session);
    string? GetMatchmakingSessionId(FindMatchParameters parameters);
    string? GetMatchmakingSessionId(MatchmakingSession session);
    void SetSessionMatchId(MatchmakingSession session, string? matchId);
    string? GetSessionMatchId(MatchmakingSession session);
    string GetMatchmakingGroup(MatchmakingSession session);
    CheatStartMatchmakingParameters? GetCheatsParameters(MatchmakingSession session);
    string? GetMatchmakingRegion(MatchmakingSession session);
    void SetSessionMatchPlayerCount(MatchmakingSession session, int playerCount);
    int GetIntervalMin(MatchmakingParameters parameters);
    int GetIntervalMax(MatchmakingParameters parameters);
    List<string> GetSubgroups(MatchmakingParameters parameters);
    bool IsForceJoin(MatchmakingParameters parameters);
}

/// <summary>
/// A player's matchmaking session on the game server: a PvP session walks its attempts with widening score
/// windows and asks for a forced join once they are used up; a code session searches for one code.
/// </summary>
public sealed class MatchmakingServerRules : IMatchmakingServerRules
{
    private readonly IPlayRules _playRules;

    public MatchmakingServerRules(IPlayRules playRules) => _playRules = playRules;

    public MatchmakingSession StartMatchmaking(StartMatchmakingParameters parameters, string sessionId, string region)
    {
        switch (parameters.mode)
        {
            case MatchmakingFlowMode.Code:
                var session = new CodeMatchmakingSession(sessionId, region);
                // Only a positive code counts as supplied; zero or a negative number makes the
                // server draw a new one.
                if (parameters.code > 0)
                {
                    session.code = parameters.code;
                    session.join = true;
                }
                else
                {
                    // The seed is the rules' own clock in milliseconds, not the system clock, so
                    // the draw follows the time the rules were given.
                    var seed = Ostra.Pravik.Core.DateAndTime.GetTotalMilliseconds(_playRules.timeContext.utcTime);
                    session.code = RandomHelper.Range(100000, 999999, seed);
                    session.join = false;
                }
                return session;
            case MatchmakingFlowMode.PvP:
                return new PvPMatchmakingSession(sessionId, region) { attemptCounter = 0 };
            default:
                throw new NotSupportedException("Unsupported matchmaking mode supplied: " + parameters.mode);
        }
    }

    public MatchmakingParameters GetMatchmakingParameters(MatchmakingSession session)
    {
        switch (session)
        {
            case CodeMatchmakingSession code:
                // Both ends of the interval are the code itself: 123456 searches 123456 to 123456
                // and so meets only sessions with that code.
                var result = new MatchmakingParameters { min = code.code, max = code.code, forceJoin = false };
                // Only the joining side names a subgroup, its own session id; the side that drew
                // the code leaves the list empty.
                if (code.join) result.subgroups.Add(code.id!);
                return result;
            case PvPMatchmakingSession pvp:
                var now = _playRules.timeContext.utcTime;
                // The first attempt starts with the first query, not in StartMatchmaking, so time
                // spent between the two does not shorten it.
                if (pvp.attemptCounter < 1)
                {
                    pvp.attemptCounter = 1;
                    pvp.attemptStartTime = now;
                }
                var attempts = _playRules.playerMatchmaking.GetMaxMatchmakingAttemptCount();
                // The cap keeps the last window in use once the counter has passed the attempt
                // count: with 3 attempts and a counter of 4, window 3 is read. The settings need
                // at least one attempt, because an attempt number of 0 is refused with an
                // exception.
                var window = _playRules.playerMatchmaking.GetScoreRangeForMatchmakingAttempt(Math.Min(attempts, pvp.attemptCounter));
                // The cast drops the fraction, so a drawn duration of 7.9 seconds lasts 7.
                var attemptEnd = _playRules.timeOperations.Add(pvp.attemptStartTime, TimeSpan.FromSeconds((int)window.searchDurationSeconds));
                // One call advances by one attempt at most, and the next attempt is timed from
                // now, not from the old end. The window was read before this step, so the call
                // that moves the counter from 1 to 2 still returns window 1 and the next call
                // returns window 2. When attempt 3 of 3 runs out, the counter becomes 4 and this
                // same call already returns forceJoin with window 3.
                if (pvp.attemptCounter <= attempts && _playRules.timeOperations.IsBefore(attemptEnd, now))
                {
                    pvp.attemptCounter++;
                    pvp.attemptStartTime = now;
                }
                // Scores are long while the interval is int; a value beyond the int range wraps
                // around instead of throwing.
                return new MatchmakingParameters
                {
                    min = unchecked((int)window.minScore),
                    max = unchecked((int)window.maxScore),
                    forceJoin = pvp.attemptCounter > attempts,
                };
            default:
                throw new NotSupportedException("Unsupported matchmaking mode supplied: " + session.GetType().Name);
        }
    }

    public string? GetMatchmakingSessionId(FindMatchParameters parameters) => parameters.matchmakingSessionId;

    public string? GetMatchmakingSessionId(MatchmakingSession session) => session.id;

    public void SetSessionMatchId(MatchmakingSession session, string? matchId) => session.matchId = matchId;

    public string? GetSessionMatchId(MatchmakingSession session) => session.matchId;

    public string GetMatchmakingGroup(MatchmakingSession session) => string.Join(".", session.groups);

    public CheatStartMatchmakingParameters? GetCheatsParameters(MatchmakingSession session) => session.cheats;

    public string? GetMatchmakingRegion(MatchmakingSession session) => session.region;

    public void SetMatchmakingRegion(MatchmakingSession session, string? region) => session.region = region;

    public void SetSessionMatchPlayerCount(MatchmakingSession session, int playerCount) => session.playerCount = playerCount;

    public int GetIntervalMin(MatchmakingParameters parameters) => parameters.min;

    public int GetIntervalMax(MatchmakingParameters parameters) => parameters.max;

    public List<string> GetSubgroups(MatchmakingParameters parameters) => parameters.subgroups;

    public bool IsForceJoin(MatchmakingParameters parameters) => parameters.forceJoin;
}

public interface IClientEventRules
{
    string? GetRegion(MatchEvent clientEvent);
    AbortReason GetAbortCode(MatchAbortedEvent clientEvent);
    string? GetAbortReason(MatchAbortedEvent clientEvent);
    string? GetAbortGameplayAddress(MatchAbortedEvent clientEvent);
}

/// <summary>Reads the match events that clients report.</summary>
public sealed class ClientEventRules : IClientEventRules
{
    private readonly IPlayRules _playRules;

    public ClientEventRules(IPlayRules playRules) => _playRules = playRules;

    public string? GetRegion(MatchEvent clientEvent) => clientEvent.region;

    public AbortReason GetAbortCode(MatchAbortedEvent clientEvent) => clientEvent.code;

    public string? GetAbortReason(MatchAbortedEvent clientEvent) => clientEvent.reason;

    public string? GetAbortGameplayAddress(MatchAbortedEvent clientEvent) => clientEvent.gameplayAddress;
}
