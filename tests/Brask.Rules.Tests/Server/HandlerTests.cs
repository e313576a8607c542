/*
 * Calls the server's command handlers directly and checks their answers and the player state they
 * leave behind. What a handler cannot learn from the rules, such as whether a nickname is taken, a
 * purchase was consumed or which matchmaking session applies, is passed in as an argument, so each
 * test sets those outcomes itself. The table of command names and the conversion of exceptions to
 * error names are covered too.
 */
using _Portable.Handlers;
using Brask.Reference;
using Brask.Rules.Match;
using Brask.Rules.Player;
using Brask.Rules.Tests.Support;
using Ostra.Pravik.Core.Exceptions;
using Portable.Datapackets;

namespace Brask.Rules.Tests.Server;

public class HandlerTests
{
    [Fact]
    public void The_command_name_table()
    {
        // The fields are static, so their values are read without an instance.
        var names = typeof(ServerCommands).GetFields().Select(f => (f.Name, (string)f.GetValue(null)!)).ToList();
        Assert.Equal(79, names.Count);
        // Apart from the two names excluded here, each constant's text equals its field name, so
        // renaming a field without its text fails. The two exceptions are spelled out below.
        Assert.All(names.Where(n => n.Name is not ("abtestingResolve" or "consumeInAppNotification")), n => Assert.Equal(n.Name, n.Item2));
        Assert.Equal("ABTestingResolve", ServerCommands.abtestingResolve);
        Assert.Equal("consumeIdNotification", ServerCommands.consumeInAppNotification);
        // Checks the first and last entries, so a command added at either end shows up here as
        // well as in the count.
        Assert.Equal(("startSession", "questsAutoclaimAllAndUpdate"), (names[0].Name, names[^1].Name));
    }

    /// <summary>
    /// A taken name is reported before a prohibited one, so both flags together give TheSame. The
    /// name changes only when both are false.
    /// </summary>
    [Theory]
    // alreadyExists, profanityProhibited, expected result, unique nickname set
    [InlineData(true, false, NicknameChangeError.TheSame, false)]
    [InlineData(true, true, NicknameChangeError.TheSame, false)]
    [InlineData(false, true, NicknameChangeError.ProhibitedWords, false)]
    [InlineData(false, false, NicknameChangeError.None, true)]
    public void Nickname_changes_on_the_server(bool alreadyExists, bool profanity, NicknameChangeError expected, bool changed)
    {
        var (state, reference) = MetaData.NewPlayer();
        var handlers = new QuarnWrappedServerProtocol("p1", MetaData.Rules(state, reference));
        var answer = handlers.HandleChangeNickname(new ChangeNicknameParameters { name = "New Name" }, alreadyExists, profanity);
        Assert.Equal(expected, answer.result);
        // The unique form is in lower case, while the player's shown name keeps its capitals.
        // After a refusal both stay as they were for a new player, null and "Player".
        Assert.Equal(changed ? "new name" : null, state.uniqueNickname);
        Assert.Equal(changed ? "New Name" : "Player", state.player.nickName);
    }

    // A field missing from the parameters goes to the rule as it is, and the rule's own failure is the answer.
    [Theory]
    [InlineData("exchange")]
    [InlineData("match records")]
    [InlineData("nickname")]
    public void A_missing_parameter_field_fails_as_the_rule_does(string handler)
    {
        // Gives the handler and the bare rule a new player each, so neither call can affect how
        // the other one fails.
        static Brask.Rules.RuleSet.IPlayRules Fresh()
        {
            var (state, reference) = MetaData.NewPlayer();
            return MetaData.Rules(state, reference);
        }
        var rules = Fresh();
        // Each case pairs a handler call with the same call made straight on the rule. The casts
        // in the first case give the switch its tuple type, to which the other lambdas convert.
        var (call, rule) = handler switch
        {
            "exchange" => ((Action)(() => new QuarnSimpleServerProtocol("p1", rules).HandleExchange(new ExchangeParameters { items = null })),
                (Action)(() => Fresh().exchange.Exchange(null!))),
            "match records" => (() => new QuarnSimpleServerProtocol("p1", rules).HandleGetPlayerMatchRecords(new GetPlayerMatchRecordsParameters { ids = null }),
                () => Fresh().playerMatchmaking.FindMatchRecords(null!)),
            _ => (() => new QuarnWrappedServerProtocol("p1", rules).HandleChangeNickname(new ChangeNicknameParameters { name = null }, false, false),
                () => Fresh().player.ChangeNickname(null!)),
        };
        // The rule must really fail; otherwise there would be no exception to compare with. Only
        // the types are compared, not the messages.
        var expected = Record.Exception(rule);
        Assert.NotNull(expected);
        Assert.IsType(expected.GetType(), Record.Exception(call));
    }

    [Fact]
    public void A_refused_rule_name_still_sets_the_unique_nickname()
    {
        var (state, reference) = MetaData.NewPlayer();
        // With both flags false the handler goes on to the rule, which finds "x" too short. The
        // unique nickname is stored whatever the rule answers.
        var answer = new QuarnWrappedServerProtocol("p1", MetaData.Rules(state, reference)).HandleChangeNickname(new ChangeNicknameParameters { name = "x" }, false, false);
        Assert.Equal(NicknameChangeError.TooShort, answer.result);
        Assert.Equal("x", state.uniqueNickname);
    }

    /// <summary>
    /// Without a match id a search answers None, except that joining by code answers
    /// InvalidMatchId. Once the session has an id the answer is Found.
    /// </summary>
    [Theory]
    [InlineData("code join", null, MatchmakingResult.InvalidMatchId, MatchmakingFlowMode.Code)]
    [InlineData("code", null, MatchmakingResult.None, MatchmakingFlowMode.Code)]
    [InlineData("pvp", null, MatchmakingResult.None, MatchmakingFlowMode.PvP)]
    [InlineData("pvp", "", MatchmakingResult.None, MatchmakingFlowMode.PvP)]
    [InlineData("code join", "m7", MatchmakingResult.Found, MatchmakingFlowMode.Code)]
    public void Match_search_polls(string kind, string? matchId, MatchmakingResult result, MatchmakingFlowMode mode)
    {
        // The mode in the answer follows the session's class; the join flag exists only for code
        // sessions and does not change the mode.
        MatchmakingSession session = kind == "pvp" ? new PvPMatchmakingSession("s", "eu") : new CodeMatchmakingSession("s", "eu") { join = kind == "code join" };
        session.matchId = matchId;
        session.playerCount = 3;
        var (state, reference) = MetaData.NewPlayer();
        var endPoint = new TrevvEndPoint { host = "h", port = 1 };
        var answer = new QuarnWrappedServerProtocol("p1", MetaData.Rules(state, reference))
            .HandleFindMatch(new FindMatchParameters(), new FindMatchServerContext { matchmakingSession = session, endPointRegion = "eu-west", trevvEndPoint = endPoint });
        Assert.Equal((result, mode), (answer.result, answer.matchContext!.mode));
        // The match details are filled in even when no match was found. The region is the
        // "eu-west" of the server context, not the session's own "eu".
        Assert.Equal((matchId, "eu-west", 3), (answer.matchContext.matchId, answer.matchContext.endPointRegion, answer.matchContext.realPlayersCount));
        Assert.Same(endPoint, answer.matchContext.endpointInfo!.trevvEndPoint);
    }

    [Fact]
    public void Starting_a_search_answers_the_session_and_keeps_cheats()
    {
        var (state, reference) = MetaData.NewPlayer();
        var handlers = new QuarnWrappedServerProtocol("p1", MetaData.Rules(state, reference));
        var pvp = new PvPMatchmakingSession("s1", "eu");
        var cheats = new CheatStartMatchmakingParameters();
        // The caller creates the session; the handler puts the cheats on it and answers its id. A
        // PvP session has no code to share, so the answer's code is 0, while the code session
        // below passes on its own.
        var answer = handlers.HandleStartMatchmaking(new StartMatchmakingParameters { cheats = cheats }, pvp);
        Assert.Equal(("s1", 0), (answer.matchmakingSessionId, answer.code));
        Assert.Same(cheats, pvp.cheats);
        Assert.Equal(654321, handlers.HandleStartMatchmaking(new StartMatchmakingParameters(), new CodeMatchmakingSession("s2", "eu") { code = 654321 }).code);
    }

    [Fact]
    public void Purchases_events_and_failures()
    {
        var (state, reference) = MetaData.NewPlayer();
        var handlers = new QuarnWrappedServerProtocol("p1", MetaData.Rules(state, reference));
        var spent = state.totalMoneySpentMils;
        // An unconsumed purchase must not count as money spent, so the total stays as it was.
        handlers.HandleConsumeInAppNotification(new ConsumeInAppNotificationParameters { productId = "com.brask.small" }, consumed: false);
        Assert.Equal(spent, state.totalMoneySpentMils);
        handlers.HandleConsumeInAppNotification(new ConsumeInAppNotificationParameters { productId = "com.brask.small" }, consumed: true);
        // The small product adds 990 to the total, once, for the single consumed call.
        Assert.Equal(spent + 990, state.totalMoneySpentMils);
        // The product is looked up when the purchase is consumed, so an unknown id fails.
        // ThrowsAny also accepts exceptions derived from the named type.
        Assert.ThrowsAny<InvalidOperationException>(() => handlers.HandleConsumeInAppNotification(new ConsumeInAppNotificationParameters { productId = "com.brask.none" }, consumed: true));

        // A report without an event is refused with a message of its own instead of reaching the
        // reporter.
        Assert.Equal("Event must be provided", Assert.Throws<RuntimeException>(() => handlers.HandleReportClientEvent(new ReportClientEventParameters(), new Reporter())).Message);
        var reporter = new Reporter();
        handlers.HandleReportClientEvent(new ReportClientEventParameters { clientEvent = new MatchEndedEvent { region = "eu" } }, reporter);
        // The event's type decides which reporter method is called, and exactly one call is made.
        Assert.Equal(new[] { "ended eu" }, reporter.seen);

        var simple = new QuarnSimpleServerProtocol("p1", MetaData.Rules(state, reference));
        var thrown = Assert.Throws<RuntimeException>(() => simple.HandleTestExceptionConverting(new ClientTimeMessageParameters()));
        Assert.Equal("exception occured", thrown.Message);
        // The exception thrown by the handler is turned into a name, while the unrelated exception
        // below is thrown and gets no name.
        Assert.Equal("RuntimeExceptionResult", QuarnSimpleServerProtocol.ErrorTestExceptionConverting(thrown));
        Assert.Throws<ArgumentException>(() => QuarnSimpleServerProtocol.ErrorTestExceptionConverting(new ArgumentException("other")));
        Assert.NotNull(simple.HandleHeartBeat(new ClientTimeMessageParameters()));
    }

    [Fact]
    public void Finishing_the_tutorial_for_a_load_test_is_skipped_once_finished()
    {
        var (state, reference) = MetaData.NewPlayer();
        var rules = MetaData.Rules(state, reference);
        var loadtest = new QuarnCheatGameplayLoadtestServerProtocol();
        // The test data's tutorial has no steps, so it counts as finished: nothing is looked up or changed.
        Assert.True(rules.tutorial.HasFinishedTutorial());
        // Comparing the whole state as encoded text catches a change in any encoded field, not
        // just those of the tutorial.
        var json = Brask.Rules.Json.RulesJson.CreateRoot();
        var before = json.Encode(state);
        loadtest.FinishTutorial(rules);
        Assert.Equal(before, json.Encode(state));
        // The end point handed in comes back in the result, recognised here by its port.
        var result = loadtest.HandleCheatPrepareGameplayLoadtestMatch(new CheatGameplayLoadtestMatchPreparationParameters(), new TrevvEndPoint { port = 9 });
        Assert.Equal(9, result.endPoint!.port);
    }

    /// <summary>
    /// Writes each call down as a short text, so a test can compare which methods ran and in what
    /// order.
    /// </summary>
    private sealed class Reporter : IClientEventReporter
    {
        public readonly List<string> seen = new();
        public void reportMatchAborted(MatchAbortedEvent clientEvent) => seen.Add("aborted");
        public void reportMatchEnded(MatchEndedEvent clientEvent) => seen.Add("ended " + clientEvent.region);
        public void reportMatchStarting(MatchStartingEvent clientEvent) => seen.Add("starting");
    }
}
