/*
 * Holds the rules for a player's score, statistics and match records, and settles a finished
 * match. At the start, ProcessStartMatch gathers every player's score into one context. At the
 * end, ProcessEndMatchForOnePlayer passes those scores to CalculateGameResultForPlayer, which
 * computes a result without touching the state, and then to ApplyEndGameResults, which writes it.
 * Those two calls belong together and in that order, since the score change is computed against
 * the current score. The search windows are derived from the same score and serve
 * MatchmakingServerRules. The instance methods work on the player's game state, while the static
 * ones reach it through the rules passed in.
 */
using Brask.Reference;
using Brask.Rules.Analytics;
using Brask.Rules.Inventory;
using Brask.Rules.Random;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Time;
using Ostra.Pravik.Core.Types;
using Portable.Reference;
using Portable.Reference.Gameplay.Director;

namespace Brask.Rules.Match;

public interface IPlayerMatchmakingRules
{
    IInventoryGiveReport? ApplyEndGameResults(MatchContext matchContext, GameResultForPlayerPayload resultsForPlayer);
    GameResultForPlayerPayload CalculateGameResultForPlayer(MatchContext matchContext, EntityRefId missionRef, int playerWorldIndex, bool isWin, List<long> allMMRs);
    List<PlayerMatchRecord> FindMatchRecords(List<string> raceIds);
    long GetBestScoreEver();
    long GetScore();
    int GetTotalWinCount();
    int GetTotalMatchCount();
    IReadOnlyList<PlayerMatchRecord> GetMatchRecords();
    PlayerMatchRecord GetMatchRecord(string raceId);
    int GetMaxMatchmakingAttemptCount();
    PlayerMatchmakingRules.MatchmakingAttemptScoreRange GetScoreRangeForMatchmakingAttempt(int attemptNumber);
    void SaveMatchResult(string raceId, PlayerMatchResult matchResult);
    void SetScore(long score);
    void SetTotalWinCount(int count);
    MatchmakingSettingsRef GetCurrentMatchmakingSettingsRef();
    int GetRandomTotalSearchTime(int seed);
    void StartGameplay(RegionRef regionRef, MapRef? mapRef);
}

/// <summary>A plain carrier of one player's score.</summary>
public class MatchmakingPlayerInfo
{
    public long MMR;
}

/// <summary>
/// The matchmaking score, the win and loss statistics, the last match records, the search windows, and the
/// application of a finished run's result. The score arithmetic is single precision on every side.
/// </summary>
public sealed class PlayerMatchmakingRules : IPlayerMatchmakingRules
{
    public const int MAX_MATCH_RECORD_COUNT = 20;

    public readonly struct MatchmakingAttemptScoreRange
    {
        public MatchmakingAttemptScoreRange(long minScore, long maxScore, float searchDurationSeconds)
        {
            this.minScore = minScore;
            this.maxScore = maxScore;
            this.searchDurationSeconds = searchDurationSeconds;
        }

        public long minScore { get; }
        public long maxScore { get; }
        public float searchDurationSeconds { get; }
    }

    private readonly IPlayRules _playRules;
    private readonly IReference _reference;
    private readonly IGameAnalytics _gameAnalytics;
    private readonly ITimeOperations _timeOperations;
    /// <summary>
    /// Read once at construction; the reference data must contain at least one such record or First
    /// throws.
    /// </summary>
    private readonly MatchmakingRewardsRef _rewardsRef;

    public PlayerMatchmakingRules(IPlayRules playRules, IReference reference, IGameAnalytics gameAnalytics, ITimeOperations timeOperations)
    {
        _playRules = playRules;
        _reference = reference;
        _gameAnalytics = gameAnalytics;
        _timeOperations = timeOperations;
        _rewardsRef = reference.GetAll<MatchmakingRewardsRef>().First();
    }

    /// <summary>
    /// Looked up on each use, so the rules follow the game state if it is replaced.
    /// </summary>
    private PlayerGameplayState gameplay => _playRules.gameState.playerGameplay;

    public IInventoryGiveReport? ApplyEndGameResults(MatchContext matchContext, GameResultForPlayerPayload resultsForPlayer)
    {
        // Nothing is rolled back: a failure part-way (no drop counters, an unknown region) leaves the earlier steps applied.
        AddMatchRecord(matchContext.matchId, resultsForPlayer.creationTime);
        // Stays null for an abandoned run, which gets no rewards and leaves the drop counters
        // alone but still goes through the score, win or loss and daily counting below.
        IInventoryGiveReport? report = null;
        if (!resultsForPlayer.abandoned)
        {
            // A run that was not abandoned must bring both rewards and drop counters; null in
            // either one throws.
            var rewards = resultsForPlayer.rewardsReceived!;
            report = _playRules.inventory.Give(rewards);
            _playRules.gameState.matchRewards.lastReceivedRewards = new OrderedDictionary<EntityRefId, long>(rewards);
            _playRules.dropCounterRules.SetCounters(new Dictionary<EntityRefId, long>(resultsForPlayer.dropCounters!));
        }
        var matchRewards = _playRules.gameState.matchRewards;
        matchRewards.lastReceivedMMR = resultsForPlayer.mmrDelta;
        // SetScore rejects a negative total. CalculateMMRDelta limits a loss to the score the
        // player has, so a delta computed from the current score is accepted; one computed from an
        // older, higher score may not be.
        SetScore(gameplay.score + resultsForPlayer.mmrDelta);
        // A win empties the loss series and a loss zeroes the win series, so at most one of them
        // is running. ConditionChecker reads both when it decides on offers, and it needs the loss
        // dates in the order they are added here.
        if (resultsForPlayer.isWin)
        {
            gameplay.totalWinCount++;
            gameplay.losesInRowDateTimes.Clear();
            gameplay.winsInRow++;
        }
        else
        {
            gameplay.totalLoseCount++;
            gameplay.winsInRow = 0;
            gameplay.losesInRowDateTimes.Add(_playRules.timeContext.utcTime);
        }
        // The played mission has to be the id of a region, as it is looked up as a RegionRef.
        _playRules.metaProgressionRules.RecordRegionProgress(_reference.Get<RegionRef>(resultsForPlayer.playedMission), resultsForPlayer.roomsClearedCount);
        // The day has to be tested before dayTime is stamped on the next line; stamped first, it
        // would look like today and the daily counter would not be reset.
        if (!_timeOperations.IsToday(matchRewards.dayTime)) matchRewards.receivedRewards = 0;
        matchRewards.dayTime = _playRules.timeContext.utcTime;
        matchRewards.receivedRewards++;
        gameplay.matchNum++;
        _playRules.eventReceiver.OnGameplayFinished(matchContext, resultsForPlayer);
        return report;
    }

    public GameResultForPlayerPayload CalculateGameResultForPlayer(MatchContext matchContext, EntityRefId missionRef, int playerWorldIndex, bool isWin, List<long> allMMRs)
    {
        // A match found by code leaves the score unchanged. Otherwise a win is rated as place 1
        // and everything else as place 2, whatever the real place was.
        var delta = matchContext.mode == MatchmakingFlowMode.Code ? 0 : CalculateMMRDelta(isWin ? 1 : 2, gameplay.score, allMMRs);
        return new GameResultForPlayerPayload
        {
            creationTime = _playRules.timeContext.utcTime,
            isWin = isWin,
            playerWorldIndex = playerWorldIndex,
            mmrDelta = (int)delta,
            playedMission = missionRef,
            rewardsReceived = new Dictionary<EntityRefId, long>(),
        };
    }

    /// <summary>The score change of one player from the final place; <paramref name="allMMRs"/> holds every player's score, the own included.</summary>
    public long CalculateMMRDelta(int place, long playerMMR, IReadOnlyList<long> allMMRs)
    {
        // Places beyond the second have a base of 0, and they get no bonus below either.
        var baseChange = place == 1 ? _rewardsRef.base_rank_place_1 : place == 2 ? _rewardsRef.base_rank_place_2 : 0;
        var sum = 0f;
        foreach (var mmr in allMMRs) sum += mmr;
        // With no other player there is nobody to deviate from.
        var deviation = 0f;
        if (allMMRs.Count > 1)
        {
            // The own score is taken out of the sum before averaging, so the list must contain it
            // with the same value as playerMMR. With an own score of 100 and others at 200 and
            // 300, the sum is 600 and the average is (600 - 100) / 2 = 250.
            var average = (sum - playerMMR) / (allMMRs.Count - 1);
            // Positive when the others average higher. Continuing the example with a coef_average
            // of 10, (250 - 100) / 10 gives 15.
            deviation = (average - playerMMR) / _rewardsRef.coef_average;
        }
        // Truncates toward zero: 3.9 becomes 3 and -3.9 becomes -3.
        var cut = (int)deviation;
        // The deviation can move the base by rating_gap at most: a base of 30, a cut of 15 and a
        // gap of 10 give 40, not 45. The gap must not be negative, since Math.Clamp throws when
        // the lower bound exceeds the upper.
        var clamped = Math.Clamp((float)(baseChange + cut), (float)(baseChange - _rewardsRef.rating_gap), (float)(baseChange + _rewardsRef.rating_gap));
        var change = (long)clamped;
        // Picks the highest rating that the player has reached: with ratings 0, 100 and 500, a
        // score of 250 gets the record for 100. If none is reached there is no bonus. It is added
        // after the clamp, so the final change may exceed the gap.
        var bonus = _reference.GetAll<MatchmakingRatingBonusRef>().OrderByDescending(record => record.rating).FirstOrDefault(record => record.rating <= playerMMR);
        if (bonus is not null) change += place == 1 ? bonus.place_1 : place == 2 ? bonus.place_2 : 0;
        // The score stops at zero: a score of 20 with a change of -35 yields -20.
        if (playerMMR + change < 0) change = -playerMMR;
        return change;
    }

    public List<PlayerMatchRecord> FindMatchRecords(List<string> raceIds)
    {
        var found = new List<PlayerMatchRecord>();
        // The result follows the order of the ids asked for; unknown ids are skipped, and an id
        // given twice yields its record twice.
        foreach (var id in raceIds)
            if (FindMatchRecord(id) is { } record) found.Add(record);
        return found;
    }

    public long GetBestScoreEver() => gameplay.bestScoreEver;

    public long GetScore() => gameplay.score;

    public int GetTotalWinCount() => gameplay.totalWinCount;

    public int GetTotalMatchCount() => gameplay.matchNum;

    /// <summary>
    /// Hands out the list held in the state, not a copy, so later matches show up in it.
    /// </summary>
    public IReadOnlyList<PlayerMatchRecord> GetMatchRecords() => _playRules.gameState.matchRecords;

    public PlayerMatchRecord GetMatchRecord(string raceId) =>
        FindMatchRecord(raceId) ?? throw new KeyNotFoundException(PravikString.Format("Match record with id '{0}' doesn't exist", raceId));

    /// <summary>
    /// Missing attempts count as 0, which MatchmakingServerRules cannot search with.
    /// </summary>
    public int GetMaxMatchmakingAttemptCount() => GetCurrentMatchmakingSettingsRef().attempts?.Count ?? 0;

    public MatchmakingAttemptScoreRange GetScoreRangeForMatchmakingAttempt(int attemptNumber)
    {
        if (attemptNumber < 1) throw new ArgumentOutOfRangeException(null, "attempts are numbered from 1");
        // First throws when the number is missing. MatchmakingServerRules asks for 1 up to the
        // attempt count, so the settings must number their attempts without gaps.
        var attempt = GetCurrentMatchmakingSettingsRef().attempts!.First(candidate => candidate.attemptNumber == attemptNumber);
        var score = gameplay.score;
        // The score serves as the seed so that repeated queries in one attempt get the same
        // duration; a fresh draw each time would move the attempt's end. The cast to float selects
        // a fractional draw rather than a whole one.
        var duration = RandomHelper.Range((float)attempt.searchDurationSecondsMin, attempt.searchDurationSecondsMax, unchecked((int)score));
        // Both deltas are added, so a window reaches downward only with a negative lower delta. A
        // score of 50 with deltas -100 and 100 gives 0 to 150, as neither end falls below zero.
        return new MatchmakingAttemptScoreRange(Math.Max(0, score + attempt.lowerScoreDelta), Math.Max(0, score + attempt.upperScoreDelta), duration);
    }

    public void SaveMatchResult(string raceId, PlayerMatchResult matchResult)
    {
        var record = FindMatchRecord(raceId);
        // An unknown id is ignored, since the record may have been dropped by the cap on the list.
        // A record that is still there accepts one result only.
        if (record is null) return;
        if (record.result is not null) throw new InvalidOperationException(PravikString.Format("Record with raceId '{0}' already has result", raceId));
        record.result = matchResult;
    }

    public void SetScore(long score)
    {
        if (score < 0) throw new ArgumentOutOfRangeException(null, "Matchmaking score must be non-negative");
        // The best score only rises here; a later loss lowers the score and leaves the best as it
        // was.
        if (score > gameplay.bestScoreEver) gameplay.bestScoreEver = score;
        gameplay.score = score;
    }

    public void SetTotalWinCount(int count) => gameplay.totalWinCount = count;

    /// <summary>
    /// Picks the smallest forScore that is not below the score: with 100, 500 and 1000, a score of
    /// 300 or of exactly 500 gets the record for 500. The largest forScore must cover every
    /// reachable score, because Last throws when none matches.
    /// </summary>
    public MatchmakingSettingsRef GetCurrentMatchmakingSettingsRef() =>
        _reference.GetAll<MatchmakingSettingsRef>().OrderByDescending(record => record.forScore).Last(record => record.forScore >= gameplay.score);

    public int GetRandomTotalSearchTime(int seed)
    {
        var settings = GetCurrentMatchmakingSettingsRef();
        // Adds one drawn duration per attempt, all from the same seed, and then the largest bot
        // delay and the largest display delay, not random shares of them.
        var total = 0;
        foreach (var attempt in settings.attempts ?? Array.Empty<MatchmakingAttemptRef>())
            total += RandomHelper.Range(attempt.searchDurationSecondsMin, attempt.searchDurationSecondsMax, seed);
        return total + settings.delayAwaitingBotsMax + settings.uiSearchDurationRandomMax;
    }

    public void StartGameplay(RegionRef regionRef, MapRef? mapRef) => _playRules.analyticsRules.LogGameRunStart(regionRef);

    /// <summary>
    /// Compares ids exactly, case included, and returns the oldest record if an id occurs twice.
    /// </summary>
    private PlayerMatchRecord? FindMatchRecord(string raceId)
    {
        foreach (var record in _playRules.gameState.matchRecords)
            if (string.Equals(record.raceId, raceId, StringComparison.Ordinal)) return record;
        return null;
    }

    private void AddMatchRecord(string? raceId, DateTime creationTime)
    {
        var records = _playRules.gameState.matchRecords;
        // Makes room before adding: a list of 20 drops its oldest entry to 19 and ends at 20
        // again. The order of adding is therefore also the order of age.
        if (records.Count > MAX_MATCH_RECORD_COUNT - 1) records.RemoveAt(0);
        records.Add(new PlayerMatchRecord { raceId = raceId, binaryVersionXYZ = _playRules.gameState.version, creationTime = creationTime });
    }

    public static IStartMatchContext ProcessStartMatch(EntityRefId missionRefId, string[] playerIds, IStartPlayerContext[] startPlayerContexts, PlayRules[] readonlyPlayRulesArray)
    {
        // The three arrays run in parallel, one index per player. There must be at least one
        // player, and the first supplies the content id, match context and config for everyone.
        var first = (StartGameContext)startPlayerContexts[0];
        var context = new StartMatchContext
        {
            customContentId = first.contentId,
            matchContext = first.MatchContext,
            missionRefId = missionRefId,
            configRefId = readonlyPlayRulesArray[0].configRef.gameplayConfig?.id ?? EntityRefId.Null,
        };
        // Each debug mission overwrites the one before it, so the last player carrying one decides
        // for the whole match.
        foreach (var start in startPlayerContexts)
            if (start is StartGameContext { CheatContext: { } cheat } && !cheat.missionRefId.IsNull) context.missionRefId = cheat.missionRefId;
        var players = new StartMatchSimulationPlayerParameters[playerIds.Length];
        for (var i = 0; i < playerIds.Length; i++)
            players[i] = GetStartMatchSimulationPlayerParameters(playerIds[i], (StartGameContext)startPlayerContexts[i], readonlyPlayRulesArray[i], missionRefId);
        context.players = players;
        return context;
    }

    /// <summary>
    /// Only reads from the player's rules, and falls back to a null unit id when there is no
    /// gameplay config or player unit.
    /// </summary>
    public static StartMatchSimulationPlayerParameters GetStartMatchSimulationPlayerParameters(string playerId, StartGameContext startGameContext, IPlayRules readonlyPlayRules,
        EntityRefId missionRefId) => new()
    {
        nickName = readonlyPlayRules.player.GetNickname(),
        MMR = readonlyPlayRules.playerMatchmaking.GetScore(),
        unitRefId = readonlyPlayRules.configRef.gameplayConfig?.playerUnitRef?.id ?? EntityRefId.Null,
        livesWasInfiniteOnStart = readonlyPlayRules.lives.AreInfinite(),
        globalEffects = null,
    };

    public static IEndPlayerMetaContext ProcessEndMatchForOnePlayer(StartGameContext startGameContextForPlayer, StartMatchContext startMatchContext,
        EndGameParameters endGameParameters, IPlayRules playRules)
    {
        // Gathers the scores stored at the start, the player's own included, as the rating
        // expects.
        var scores = new List<long>();
        foreach (var player in startMatchContext.players ?? Array.Empty<StartMatchSimulationPlayerParameters>()) scores.Add(player.MMR);
        var result = playRules.playerMatchmaking.CalculateGameResultForPlayer(startMatchContext.matchContext!, startMatchContext.missionRefId,
            endGameParameters.playerIndex, endGameParameters.playerPlace == 1, scores);
        // A computed result carries no drops; it keeps the stored counters, which an empty map would wipe.
        result.dropCounters = new Dictionary<EntityRefId, long>(playRules.gameState.dropCounters ?? new OrderedDictionary<EntityRefId, long>());
        // Writes the result into the player's state, so a second call for the same match would
        // count it again. The start context must hold a match context.
        playRules.playerMatchmaking.ApplyEndGameResults(startMatchContext.matchContext!, result);
        return result;
    }
}
