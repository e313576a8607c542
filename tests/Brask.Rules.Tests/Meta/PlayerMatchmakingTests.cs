/*
 * Tests matchmaking from both sides: the player's rules, which work out score changes, search
 * windows and the effects of a finished match, and the server's rules, which run a search session
 * until it forces a join. The tests take a fresh player from MetaData.NewPlayer, in places
 * altering the data through its callback before the rules are built, and then read the state
 * object the rules write to. The steps of ApplyEndGameResults have a fixed order that matters,
 * because a failure partway leaves the earlier steps applied. The session tests keep one session
 * and state and build new rules at later clock times.
 */
using Brask.Reference;
using Brask.Rules.Json;
using Brask.Rules.Match;
using Brask.Rules.State;
using Brask.Rules.Tests.Support;
using Portable.Datapackets;
using Portable.Reference;
using static Brask.Rules.Tests.Support.TestData;

namespace Brask.Rules.Tests.Meta;

public class PlayerMatchmakingTests
{
    /// <summary>
    /// The amounts are small and distinct, so each effect can be told apart in the state. Tests
    /// that need a missing or wrong part overwrite that property afterwards.
    /// </summary>
    private static GameResultForPlayerPayload Result(int delta, bool win = true, bool abandoned = false) => new()
    {
        creationTime = Instant,
        isWin = win,
        mmrDelta = delta,
        abandoned = abandoned,
        playedMission = new EntityRefId("id_region_1"),
        roomsClearedCount = 1,
        rewardsReceived = new Dictionary<EntityRefId, long> { [new("id_coins")] = 7 },
        dropCounters = new Dictionary<EntityRefId, long> { [new("id_counter_coins")] = 3 },
    };

    private static MatchContext Pvp(string id = "m1") => new() { matchId = id, mode = MatchmakingFlowMode.PvP };

    /// <summary>
    /// The deviation fits a tenth of the distance to the opponent: 700 against 500 gives 20, held
    /// to 15, and 480 against 500 gives -2.
    /// </summary>
    [Theory]
    // score, place, others' scores, expected change
    [InlineData(10, 2, new long[] { 10 }, -10)] // base -20 → the score stops at 0
    [InlineData(500, 1, new long[] { 500 }, 30)]
    [InlineData(500, 1, new long[] { 700 }, 45)] // deviation +20, clamped to base + gap
    [InlineData(500, 1, new long[] { 480 }, 28)] // deviation -2
    [InlineData(500, 1, new long[0], 30)] // only the own score: no deviation, no division by zero
    public void Score_change_follows_place_deviation_gap_and_floor(long score, int place, long[] others, long expected)
    {
        var (state, reference) = MetaData.NewPlayer();
        state.playerGameplay.score = score;
        var rules = (PlayerMatchmakingRules)MetaData.Rules(state, reference).playerMatchmaking;
        // The list must hold the player's own score too, so it is put in front. The floor is
        // already part of the returned change and not left to the caller.
        Assert.Equal(expected, rules.CalculateMMRDelta(place, score, others.Prepend(score).ToList()));
    }

    /// <summary>
    /// The rewards record is looked up while the rule set is built, so missing data fails there and
    /// not in the first match. The expected message comes from a real First() on an empty array,
    /// which keeps the test free of the runtime's wording.
    /// </summary>
    [Fact]
    public void A_rule_set_over_data_without_matchmaking_rewards_cannot_be_built()
    {
        var (state, reference) = MetaData.NewPlayer(r => r.RemoveAll(x => x is MatchmakingRewardsRef));
        var e = Assert.Throws<InvalidOperationException>(() => MetaData.Rules(state, reference));
        Assert.Equal(Assert.Throws<InvalidOperationException>(() => Array.Empty<int>().First()).Message, e.Message);
    }

    /// <summary>
    /// Two equal scores add no deviation, so the change would be the altered base of -25. It is cut
    /// to -10 when it is calculated; applying the full amount would lead to -15, which the score
    /// setter refuses.
    /// </summary>
    [Fact]
    public void A_score_of_10_with_a_change_of_minus_25_ends_at_0()
    {
        var (state, reference) = MetaData.NewPlayer(r => ((MatchmakingRewardsRef)r.Single(x => x is MatchmakingRewardsRef)).base_rank_place_2 = -25);
        state.playerGameplay.score = 10;
        var rules = MetaData.Rules(state, reference);
        var result = rules.playerMatchmaking.CalculateGameResultForPlayer(Pvp(), new("id_region_1"), 0, isWin: false, new List<long> { 10, 10 });
        Assert.Equal(-10, result.mmrDelta);
        // A result that is not abandoned needs a counter dictionary: null throws, while an empty
        // one adds nothing.
        result.dropCounters = new Dictionary<EntityRefId, long>();
        rules.playerMatchmaking.ApplyEndGameResults(Pvp(), result);
        Assert.Equal(0, state.playerGameplay.score);
    }

    /// <summary>
    /// An opponent at 900 would move a PvP score, but the Code mode makes the change 0. The win and
    /// match counts go up all the same. The 2 is the player's index in the match and is handed
    /// through to the result.
    /// </summary>
    [Fact]
    public void A_code_match_changes_no_score_but_counts()
    {
        var (state, reference) = MetaData.NewPlayer();
        var rules = MetaData.Rules(state, reference);
        var result = rules.playerMatchmaking.CalculateGameResultForPlayer(new MatchContext { matchId = "c", mode = MatchmakingFlowMode.Code }, new("id_region_1"), 2, true, new List<long> { 0, 900 });
        Assert.Equal(0, result.mmrDelta);
        Assert.Equal(2, result.playerWorldIndex);
        result.dropCounters = new();
        rules.playerMatchmaking.ApplyEndGameResults(new MatchContext { matchId = "c", mode = MatchmakingFlowMode.Code }, result);
        Assert.Equal(1, state.playerGameplay.totalWinCount);
        Assert.Equal(1, state.playerGameplay.matchNum);
    }

    /// <summary>
    /// Score 500 passes over 300 and takes 600, the nearest bracket at or above it, and 600 itself
    /// still belongs there. The records are added out of order, so position decides only between
    /// the two equal ones.
    /// </summary>
    [Theory]
    [InlineData(500, "id_s600b")] // of equal brackets the last in the data wins
    [InlineData(600, "id_s600b")]
    [InlineData(250, "id_s300")]
    [InlineData(0, "id_s300")]
    [InlineData(900, "id_s900")]
    [InlineData(901, null)] // above every bracket: the lookup fails
    [InlineData(long.MaxValue, null)]
    public void Settings_bracket_is_the_smallest_forScore_not_below_the_score(long score, string? expected)
    {
        var (state, reference) = MetaData.NewPlayer(r =>
        {
            r.RemoveAll(x => x is MatchmakingSettingsRef);
            r.Add(Record<MatchmakingSettingsRef>("id_s900", s => s.forScore = 900));
            r.Add(Record<MatchmakingSettingsRef>("id_s300", s => s.forScore = 300));
            r.Add(Record<MatchmakingSettingsRef>("id_s600", s => s.forScore = 600));
            r.Add(Record<MatchmakingSettingsRef>("id_s600b", s => s.forScore = 600));
        });
        state.playerGameplay.score = score;
        var matchmaking = MetaData.Rules(state, reference).playerMatchmaking;
        if (expected is null)
        {
            var e = Assert.Throws<InvalidOperationException>(() => matchmaking.GetCurrentMatchmakingSettingsRef());
            Assert.Equal("Sequence contains no matching element", e.Message);
            return;
        }
        Assert.Equal(expected, matchmaking.GetCurrentMatchmakingSettingsRef().id.id);
    }

    // Only the own score, so the change is the base (30 for a win, -20 for a loss) plus the bonus.
    [Theory]
    [InlineData(1000, 1, 33)] // r900, the first of the two 900s
    [InlineData(1000, 2, -16)]
    [InlineData(1200, 1, 130)]
    [InlineData(5000, 1, 130)]
    [InlineData(900, 1, 33)]
    [InlineData(899, 1, 30)] // every rating above the score: no bonus
    [InlineData(1000, 3, 0)] // place 3 has no base and no bonus
    public void The_rating_bonus_is_the_highest_rating_not_above_the_score(long score, int place, long expected)
    {
        var (state, reference) = MetaData.NewPlayer(r =>
        {
            // Ties go the other way from the settings brackets: of two equal ratings the first in
            // the data counts. Score 1000 therefore gets 30 + 3 = 33 for place 1 and -20 + 4 = -16
            // for place 2, and 1200 gets 30 + 100 = 130. Each record has a place_3 value, which
            // shows that place 3 gets nothing even so.
            r.RemoveAll(x => x is MatchmakingRatingBonusRef);
            r.Add(Record<MatchmakingRatingBonusRef>("id_r1200", b => { b.rating = 1200; b.place_1 = 100; b.place_2 = 50; b.place_3 = 9; }));
            r.Add(Record<MatchmakingRatingBonusRef>("id_r900", b => { b.rating = 900; b.place_1 = 3; b.place_2 = 4; b.place_3 = 9; }));
            r.Add(Record<MatchmakingRatingBonusRef>("id_r900b", b => { b.rating = 900; b.place_1 = 7; b.place_2 = 8; b.place_3 = 9; }));
        });
        var rules = (PlayerMatchmakingRules)MetaData.Rules(state, reference).playerMatchmaking;
        Assert.Equal(expected, rules.CalculateMMRDelta(place, score, new List<long> { score }));
    }

    // Attempts 1 (-50..50), 2 (-200..200), a second 2 (-1..1) and 3 (-500..-300).
    [Theory]
    [InlineData(30, 1, 0, 80)]
    [InlineData(120, 2, 0, 320)] // the first attempt with the number
    [InlineData(1000, 2, 800, 1200)]
    [InlineData(100, 3, 0, 0)] // both ends below 0 count as 0
    public void The_score_window_of_an_attempt_is_clamped_at_zero(long score, int attemptNumber, long min, long max)
    {
        var (state, reference) = MetaData.NewPlayer(r =>
        {
            var settings = (MatchmakingSettingsRef)r.Single(x => x is MatchmakingSettingsRef);
            // A window is the score plus the attempt's two deltas, with each end cut at 0 by
            // itself: 30 gives -20, so 0, and 80. For a score of 1000 this second attempt 2 would
            // give 999 to 1001, so the expected 800 to 1200 shows which one was taken.
            settings.attempts!.Add(Record<MatchmakingAttemptRef>("id_mm_attempt_2b", a => { a.attemptNumber = 2; a.lowerScoreDelta = -1; a.upperScoreDelta = 1; }));
            settings.attempts!.Add(Record<MatchmakingAttemptRef>("id_mm_attempt_3", a => { a.attemptNumber = 3; a.lowerScoreDelta = -500; a.upperScoreDelta = -300; }));
        });
        state.playerGameplay.score = score;
        var window = MetaData.Rules(state, reference).playerMatchmaking.GetScoreRangeForMatchmakingAttempt(attemptNumber);
        Assert.Equal((min, max), (window.minScore, window.maxScore));
    }

    /// <summary>
    /// The records are kept oldest first, up to 20. FindMatchRecords answers in the order asked and
    /// leaves out ids it does not have, whereas GetMatchRecord throws for them. A second save to
    /// the same record throws, so it cannot replace the first result.
    /// </summary>
    [Fact]
    public void The_21st_record_drops_the_first_and_results_are_saved_once()
    {
        var (state, reference) = MetaData.NewPlayer();
        var rules = MetaData.Rules(state, reference);
        for (var i = 1; i <= 21; i++) rules.playerMatchmaking.ApplyEndGameResults(Pvp("m" + i), Result(0));
        var records = rules.playerMatchmaking.GetMatchRecords();
        Assert.Equal(20, records.Count);
        Assert.Equal("m2", records[0].raceId);
        Assert.Equal("1.2.3", records[0].binaryVersionXYZ);
        Assert.Equal(new[] { "m5", "m3" }, rules.playerMatchmaking.FindMatchRecords(new List<string> { "m5", "m1", "m3" }).Select(r => r.raceId));

        rules.playerMatchmaking.SaveMatchResult("m5", new PlayerMatchResult());
        var again = Assert.Throws<InvalidOperationException>(() => rules.playerMatchmaking.SaveMatchResult("m5", new PlayerMatchResult()));
        Assert.Equal("Record with raceId 'm5' already has result", again.Message);
        Assert.Equal("Match record with id 'm1' doesn't exist", Assert.Throws<KeyNotFoundException>(() => rules.playerMatchmaking.GetMatchRecord("m1")).Message);
    }

    /// <summary>
    /// The receiver must be registered before the result is applied, or it would miss the event.
    /// The player starts at score 0, so a change of 12 becomes both the score and the best score.
    /// Coins are compared with the amount read before.
    /// </summary>
    [Fact]
    public void Applying_a_result_gives_rewards_counts_and_raises_the_event()
    {
        var (state, reference) = MetaData.NewPlayer();
        var rules = MetaData.Rules(state, reference);
        var seen = new List<string>();
        rules.eventReceiverRegistry.RegisterReceiver(new GameplayRecorder(seen));
        var coins = state.persistent[new("id_coins")].count;

        var report = rules.playerMatchmaking.ApplyEndGameResults(Pvp(), Result(12));

        Assert.NotNull(report);
        Assert.Equal(coins + 7, state.persistent[new("id_coins")].count);
        Assert.Equal(7, state.matchRewards.lastReceivedRewards![new("id_coins")]);
        Assert.Equal(3, state.dropCounters[new("id_counter_coins")]);
        Assert.Equal(12, state.playerGameplay.score);
        Assert.Equal(12, state.playerGameplay.bestScoreEver);
        Assert.Equal(1, state.playerGameplay.winsInRow);
        Assert.Equal(1, state.regionAwardedProgress[new("id_region_1")].achievedProgress);
        Assert.Equal(1, state.matchRewards.receivedRewards);
        Assert.Equal(new[] { "m1" }, seen);
    }

    /// <summary>
    /// Abandoning skips the rewards and the drop counters, which is why null counters pass here but
    /// throw otherwise. The score change, 50 - 5 = 45, the loss and the match count are still
    /// applied, and the null return tells the caller that there is no reward report.
    /// </summary>
    [Fact]
    public void An_abandoned_result_gives_nothing_but_still_counts()
    {
        var (state, reference) = MetaData.NewPlayer();
        var rules = MetaData.Rules(state, reference);
        var coins = state.persistent[new("id_coins")].count;
        var result = Result(-5, win: false, abandoned: true);
        result.dropCounters = null;
        state.playerGameplay.score = 50;

        Assert.Null(rules.playerMatchmaking.ApplyEndGameResults(Pvp(), result));
        Assert.Equal(coins, state.persistent[new("id_coins")].count);
        Assert.Null(state.matchRewards.lastReceivedRewards);
        Assert.Empty(state.dropCounters);
        Assert.Equal(45, state.playerGameplay.score);
        Assert.Single(state.playerGameplay.losesInRowDateTimes);
        Assert.Equal(1, state.playerGameplay.matchNum);
    }

    /// <summary>What a failing result left applied: the match record, the rewards, the score change, the win count, the run count.</summary>
    public sealed record Applied(int records, long coins, long lastMmr, int wins, int matchNum);

    /// <summary>
    /// Nothing is rolled back, so each row pins how far the call got. In the last row the win is
    /// counted but matchNum is still 0: the region's progress comes between the two, and changing
    /// that order changes what a failure leaves behind.
    /// </summary>
    public static TheoryData<string, Type, string?, Applied> FailingResults => new()
    {
        // Step 1 reads the context first: nothing is applied.
        { "no context", typeof(NullReferenceException), null, new(0, 0, 0, 0, 0) },
        // Step 2 fails after the rewards were given.
        { "no counters", typeof(ArgumentNullException), null, new(1, 7, 0, 0, 0) },
        // Step 4: the score change is kept as the last one, the score is not.
        { "negative score", typeof(ArgumentOutOfRangeException), "Matchmaking score must be non-negative", new(1, 7, -1, 0, 0) },
        // Step 6: everything before the region's progress stays.
        { "unknown region", typeof(KeyNotFoundException), null, new(1, 7, 5, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(FailingResults))]
    public void A_failing_result_leaves_the_steps_before_the_failure_applied(string fault, Type error, string? message, Applied applied)
    {
        var (state, reference) = MetaData.NewPlayer();
        var rules = MetaData.Rules(state, reference);
        // A new player's score is 0, so a change of -1 takes it below zero and the score setter
        // throws.
        var result = Result(fault == "negative score" ? -1 : 5);
        var context = fault == "no context" ? null! : Pvp();
        if (fault == "no counters") result.dropCounters = null;
        if (fault == "unknown region") result.playedMission = new("id_region_missing");
        var coins = state.persistent[new("id_coins")].count;
        var e = Assert.ThrowsAny<Exception>(() => rules.playerMatchmaking.ApplyEndGameResults(context, result));
        // The expected type is a value here and cannot be a type argument, so ThrowsAny catches
        // the exception and IsType then demands exactly that type.
        Assert.IsType(error, e);
        if (message is not null) Assert.StartsWith(message, e.Message);
        var gameplay = state.playerGameplay;
        Assert.Equal(applied, new Applied(state.matchRecords.Count, state.persistent[new("id_coins")].count - coins, state.matchRewards.lastReceivedMMR,
            gameplay.totalWinCount, gameplay.matchNum));
    }

    /// <summary>
    /// The search time is the same on a second call, so it is not drawn anew each time. Attempt 0
    /// and the missing attempt 3 fail in different ways: the first is a bad argument, the second a
    /// lookup without a match.
    /// </summary>
    [Fact]
    public void Score_windows_number_attempts_from_1_and_search_times_repeat_for_a_seed()
    {
        var (state, reference) = MetaData.NewPlayer();
        state.playerGameplay.score = 30;
        var rules = MetaData.Rules(state, reference).playerMatchmaking;
        var window = rules.GetScoreRangeForMatchmakingAttempt(1);
        Assert.Equal(0, window.minScore);
        Assert.Equal(80, window.maxScore);
        Assert.InRange(window.searchDurationSeconds, 5f, 9f);
        Assert.Equal(window.searchDurationSeconds, rules.GetScoreRangeForMatchmakingAttempt(1).searchDurationSeconds);
        // Comparing the whole message works because it carries no parameter name; .NET appends the
        // name when the exception is given one.
        Assert.Equal("attempts are numbered from 1", Assert.Throws<ArgumentOutOfRangeException>(() => rules.GetScoreRangeForMatchmakingAttempt(0)).Message);
        Assert.Equal("Sequence contains no matching element", Assert.Throws<InvalidOperationException>(() => rules.GetScoreRangeForMatchmakingAttempt(3)).Message);
        Assert.Equal(rules.GetRandomTotalSearchTime(7), rules.GetRandomTotalSearchTime(7));
        Assert.InRange(rules.GetRandomTotalSearchTime(7), 10 + 5, 16 + 5);
        Assert.Equal("Matchmaking score must be non-negative", Assert.Throws<ArgumentOutOfRangeException>(() => rules.SetScore(-1)).Message);
    }

    /// <summary>
    /// The mission in CheatContext wins over the one passed to the call. The three arrays run in
    /// parallel, with one entry per player. Place 1 makes the result a win, and with a single
    /// player there is no deviation, so the score goes from 0 to the base of 30.
    /// </summary>
    [Fact]
    public void Start_and_end_of_a_match_settle_one_players_result()
    {
        var (state, reference) = MetaData.NewPlayer();
        var rules = MetaData.Rules(state, reference);
        state.dropCounters[new("id_counter_coins")] = 4;
        var start = new StartGameContext { contentId = "c1", MatchContext = Pvp("m9"), CheatContext = new CheatContext { missionRefId = new("id_region_1") } };
        var match = (StartMatchContext)PlayerMatchmakingRules.ProcessStartMatch(new("id_region_other"), new[] { "p1" }, new IStartPlayerContext[] { start }, new[] { rules });
        Assert.Equal("id_region_1", match.missionRefId.id);
        Assert.Equal("c1", match.customContentId);
        Assert.Equal("Player", match.players![0].nickName);

        var result = (GameResultForPlayerPayload)PlayerMatchmakingRules.ProcessEndMatchForOnePlayer(start, match, new EndGameParameters { playerIndex = 0, playerPlace = 1 }, rules);
        Assert.True(result.isWin);
        Assert.Equal(30, state.playerGameplay.score);
        Assert.Equal("m9", state.matchRecords.Single().raceId);
        // The computed result carries no counters of its own: the stored ones stay.
        Assert.Equal(4, state.dropCounters[new("id_counter_coins")]);
    }

    private sealed class GameplayRecorder(List<string> seen) : Brask.Rules.RuleSet.EventReceiverBase
    {
        public override void OnGameplayFinished(MatchContext matchContext, GameResultForPlayerPayload result) => seen.Add(matchContext.matchId!);
    }
}

public class MatchmakingServerTests
{
    /// <summary>
    /// Adds a third attempt to the standard two and sets the score to 1000, so the windows are 950
    /// to 1050, then 800 to 1200, then 100 to 1900.
    /// </summary>
    private static (Brask.Rules.RuleSet.PlayRules rules, Brask.Rules.State.GameState state) Rules(double seconds = 0)
    {
        var (state, reference) = MetaData.NewPlayer(r =>
        {
            var settings = (MatchmakingSettingsRef)r.Single(x => x is MatchmakingSettingsRef);
            settings.attempts!.Add(Record<MatchmakingAttemptRef>("id_mm_attempt_3", a => { a.attemptNumber = 3; a.lowerScoreDelta = -900; a.upperScoreDelta = 900; a.searchDurationSecondsMin = 5; a.searchDurationSecondsMax = 6; }));
        });
        state.playerGameplay.score = 1000;
        return (MetaData.Rules(state, reference, seconds), state);
    }

    /// <summary>
    /// Zero and negative codes both count as missing. The draw depends on the clock alone, so the
    /// test can repeat it and compare the exact code.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_code_request_without_a_code_draws_six_digits_and_does_not_join(int code)
    {
        var (rules, _) = Rules();
        var session = (CodeMatchmakingSession)rules.server.Matchmaking.StartMatchmaking(new StartMatchmakingParameters { mode = MatchmakingFlowMode.Code, code = code }, "s1", "eu");
        Assert.InRange(session.code, 100000, 999999);
        // The draw is seeded with the rules' clock in whole Unix milliseconds.
        var seed = Ostra.Pravik.Core.DateAndTime.GetTotalMilliseconds(rules.timeContext.utcTime);
        Assert.Equal(Brask.Rules.Random.RandomHelper.Range(100000, 999999, seed), session.code);
        Assert.False(session.join);
        Assert.Equal("code", rules.server.Matchmaking.GetMatchmakingGroup(session));
        Assert.Empty(rules.server.Matchmaking.GetMatchmakingParameters(session).subgroups);
    }

    /// <summary>
    /// A given code becomes both ends of the range, so the search is for that one value. Unlike a
    /// request without a code, this one carries the session id as its subgroup.
    /// </summary>
    [Fact]
    public void A_code_request_with_a_code_joins_in_the_sessions_subgroup()
    {
        var (rules, _) = Rules();
        var session = rules.server.Matchmaking.StartMatchmaking(new StartMatchmakingParameters { mode = MatchmakingFlowMode.Code, code = 123456 }, "s1", "eu");
        var parameters = rules.server.Matchmaking.GetMatchmakingParameters(session);
        Assert.Equal((123456, 123456), (parameters.min, parameters.max));
        Assert.Equal(new[] { "s1" }, parameters.subgroups);
        Assert.False(parameters.forceJoin);
    }

    /// <summary>
    /// Repeated queries at one clock stay on attempt 1. At 20, 40 and 60 seconds the counter goes
    /// to 2, 3 and 4. As 4 is past the three attempts, the query at 80 answers with the last
    /// window, sets forceJoin and counts no further.
    /// </summary>
    [Fact]
    public void A_pvp_session_walks_its_attempts_and_then_forces_a_join()
    {
        var (rules, state) = Rules();
        var session = (PvPMatchmakingSession)rules.server.Matchmaking.StartMatchmaking(new StartMatchmakingParameters { mode = MatchmakingFlowMode.PvP }, "s1", "eu");
        Assert.Equal("pvp", rules.server.Matchmaking.GetMatchmakingGroup(session));
        var first = rules.server.Matchmaking.GetMatchmakingParameters(session);
        var again = rules.server.Matchmaking.GetMatchmakingParameters(session);
        Assert.Equal((950, 1050, false), (first.min, first.max, first.forceJoin));
        Assert.Equal((first.min, first.max), (again.min, again.max));
        Assert.Equal(1, session.attemptCounter);

        // Each query after an attempt's search time moves on; the call that moves still answers the old window.
        var moved = RulesAt(state, 20).server.Matchmaking.GetMatchmakingParameters(session);
        Assert.Equal((950, 1050), (moved.min, moved.max));
        Assert.Equal(2, session.attemptCounter);
        RulesAt(state, 40).server.Matchmaking.GetMatchmakingParameters(session);
        RulesAt(state, 60).server.Matchmaking.GetMatchmakingParameters(session);
        Assert.Equal(4, session.attemptCounter);
        var forced = RulesAt(state, 80).server.Matchmaking.GetMatchmakingParameters(session);
        Assert.Equal((100, 1900, true), (forced.min, forced.max, forced.forceJoin));
        Assert.Equal(4, session.attemptCounter);
    }

    /// <summary>
    /// Lays rules with a later clock over the state passed in, so time passes for the session
    /// without waiting. The reference is built anew and must get the same third attempt as in
    /// Rules(), or the session would run out of attempts sooner.
    /// </summary>
    private static Brask.Rules.RuleSet.PlayRules RulesAt(Brask.Rules.State.GameState state, double seconds)
    {
        var reference = MetaData.Reference(r =>
        {
            var settings = (MatchmakingSettingsRef)r.Single(x => x is MatchmakingSettingsRef);
            settings.attempts!.Add(Record<MatchmakingAttemptRef>("id_mm_attempt_3", a => { a.attemptNumber = 3; a.lowerScoreDelta = -900; a.upperScoreDelta = 900; a.searchDurationSecondsMin = 5; a.searchDurationSecondsMax = 6; }));
        });
        return MetaData.Rules(state, reference, seconds);
    }

    /// <summary>
    /// ReportEvent is called through the base type, and each event picks the reporter method for
    /// its own kind. The exact list shows that each event arrived once, in order, and that the
    /// abort code came along.
    /// </summary>
    [Fact]
    public void Client_events_report_themselves_to_their_own_kind()
    {
        var reporter = new Reporter();
        foreach (var e in new ClientEvent[] { new MatchStartingEvent(), new MatchEndedEvent(), new MatchAbortedEvent { code = AbortReason.Disconnected } }) e.ReportEvent(reporter);
        Assert.Equal(new[] { "starting", "ended", "aborted Disconnected" }, reporter.seen);
    }

    private sealed class Reporter : IClientEventReporter
    {
        public readonly List<string> seen = new();
        public void reportMatchAborted(MatchAbortedEvent clientEvent) => seen.Add("aborted " + clientEvent.code);
        public void reportMatchEnded(MatchEndedEvent clientEvent) => seen.Add("ended");
        public void reportMatchStarting(MatchStartingEvent clientEvent) => seen.Add("starting");
    }
}
