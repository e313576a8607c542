/*
 * Answers wire commands by resolving ids to reference objects, calling the matching rule of a
 * player's rule set and wrapping the outcome in that command's payload. ProtocolCommand ties a
 * method to its command, and ProtocolError ties one to the command whose exception it converts.
 * The simple handlers work from the parameters alone, while the wrapped ones also take facts the
 * caller must establish first, such as whether a nickname is taken or a purchase was consumed. The
 * load-test class drives the same rules directly to bring a player past the tutorial. Most
 * handlers let a rule's exception pass to the caller, so an ordinary payload means that the rule
 * did not throw.
 */
using Brask.Reference;
using Brask.Rules.Match;
using Brask.Rules.Player;
using Brask.Rules.RuleSet;
using Ostra.Pravik.Core.Exceptions;
using Portable.Datapackets;
using Portable.Reference;

namespace _Portable.Handlers;

// The game server's command handlers over one player's rule set. Nothing on the device builds them: they are
// kept because they share the rules and records with the client. They change the state but never save it.

/// <summary>Handlers that need nothing but the command's parameters.</summary>
public sealed class QuarnSimpleServerProtocol
{
    private readonly IPlayRules _playRules;

    public QuarnSimpleServerProtocol(string playerId, IPlayRules playRules) => _playRules = playRules;

    /// <summary>
    /// Throws on each call. Passed to the error method below, this exception becomes the answer
    /// "RuntimeExceptionResult".
    /// </summary>
    [ProtocolCommand(ServerCommands.cheatExceptionOnServer)]
    public DefaultCustomMessageResponsePayload HandleTestExceptionConverting(ClientTimeMessageParameters parameters) => throw new RuntimeException("exception occured");

    [ProtocolError(ServerCommands.cheatExceptionOnServer)]
    public static string ErrorTestExceptionConverting(Exception e)
    {
        if (e is RuntimeException) return "RuntimeExceptionResult";
        // Rethrows any other exception with its first stack trace intact; a plain throw of e would
        // start the trace here.
        System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        // Not reached, because Throw does not return, but the language still requires a return on
        // this path.
        return null!;
    }

    /// <summary>
    /// Touches neither the state nor the rules; the empty payload is the whole answer.
    /// </summary>
    [ProtocolCommand(ServerCommands.heartBeat)]
    public DefaultCustomMessageResponsePayload HandleHeartBeat(ClientTimeMessageParameters parameters) => new();

    [ProtocolCommand(ServerCommands.finishGameplayTutorialStep)]
    public DefaultCustomMessageResponsePayload HandleFinishGameplayTutorialStep(FinishGameplayTutorialStepParameters parameters)
    {
        // The message carries only an id. It is resolved to the typed step first, because the
        // tutorial rules work on reference objects.
        _playRules.tutorial.FinishGameplayStep(_playRules.reference.Get<GameplayTutorialStepRef>(parameters.stepRefId));
        return new DefaultCustomMessageResponsePayload();
    }

    [ProtocolCommand(ServerCommands.finishMetaTutorialStep)]
    public DefaultCustomMessageResponsePayload HandleFinishMetaTutorialStep(FinishMetaTutorialStepParameters parameters)
    {
        _playRules.tutorial.FinishMetaStep(_playRules.reference.Get<TutorialMetaStepRef>(parameters.stepRefId));
        return new DefaultCustomMessageResponsePayload();
    }

    [ProtocolCommand(ServerCommands.exchange)]
    public DefaultCustomMessageResponsePayload HandleExchange(ExchangeParameters parameters)
    {
        // The message must carry items: the ! only silences the compiler and checks nothing at run
        // time.
        _playRules.exchange.Exchange(parameters.items!);
        return new DefaultCustomMessageResponsePayload();
    }

    /// <summary>
    /// The ids come from the message and the lookup belongs to the matchmaking rules; as with
    /// exchange, the list must be present.
    /// </summary>
    [ProtocolCommand(ServerCommands.getPlayerMatchRecords)]
    public GetPlayerMatchRecordsPayload HandleGetPlayerMatchRecords(GetPlayerMatchRecordsParameters parameters) =>
        new() { records = _playRules.playerMatchmaking.FindMatchRecords(parameters.ids!) };

    [ProtocolCommand(ServerCommands.checkOneTimeOffer)]
    public CheckOneTimeOfferResponsePayload HandleCheckOneTimeOffer(CheckOneTimeOffer parameters) => new() { status = _playRules.offers.Check() };

    [ProtocolCommand(ServerCommands.buyOneTimeOffer)]
    public DefaultCustomMessageResponsePayload HandleBuyOffer(BuyOneTimeOffer parameters)
    {
        // Only the offer's id comes from the client; what is bought is read from the reference
        // data.
        _playRules.offers.Buy(_playRules.reference.Get<OfferRef>(parameters.offerRefId));
        return new DefaultCustomMessageResponsePayload();
    }

    [ProtocolCommand(ServerCommands.dailyQuestsResetCompletedQuests)]
    public DefaultCustomMessageResponsePayload HandleDailyQuestsResetCompletedQuests(DailyQuestsResetCompletedQuests parameters) => new();

    [ProtocolCommand(ServerCommands.doubleLastMatchRewardsCva)]
    public DefaultCustomMessageResponsePayload HandleDoubleLastMatchRewardsCva(DoubleLastMatchRewardsCvaParameters parameters)
    {
        _playRules.cva.DoubleLastMatchRewards();
        return new DefaultCustomMessageResponsePayload();
    }
}

/// <summary>Handlers that also take what only a server knows: name collisions, confirmed purchases, sessions, the event reporter.</summary>
public sealed class QuarnWrappedServerProtocol
{
    private readonly IPlayRules _playRules;

    public QuarnWrappedServerProtocol(string playerId, IPlayRules playRules) => _playRules = playRules;

    /// <summary>
    /// Both flags are decided by the caller. The rules are asked only when both are false;
    /// otherwise the state stays as it was and the payload names the refusal.
    /// </summary>
    [ProtocolCommand(ServerCommands.changeNickname)]
    public ChangePlayerNamePayload HandleChangeNickname(ChangeNicknameParameters parameters, bool alreadyExists, bool profanityProhibited)
    {
        // A taken name outranks a prohibited one: with both flags true the answer is TheSame. With
        // both false, ProhibitedWords is only a placeholder that the result of ChangeNickname
        // replaces.
        var result = alreadyExists ? NicknameChangeError.TheSame : NicknameChangeError.ProhibitedWords;
        if (!alreadyExists && !profanityProhibited)
        {
            var name = parameters.name!;
            result = _playRules.player.ChangeNickname(name);
            _playRules.gameState.uniqueNickname = _playRules.server.ToUniqueNickname(name);
        }
        return new ChangePlayerNamePayload { result = result };
    }

    /// <summary>
    /// Reads the profile from the rule set passed in, not from the one this object was built with,
    /// so one player can view another.
    /// </summary>
    [ProtocolCommand(ServerCommands.getPlayerProfile)]
    public GetPlayerProfilePayload HandleGetPlayerProfile(GetPlayerProfileParameters parameters, IPlayRules requestedPlayerRules) =>
        new() { profile = requestedPlayerRules.player.GetProfile() };

    [ProtocolCommand(ServerCommands.checkIdNotifications)]
    public CheckIdNotificationsResponsePayload HandleCheckIdNotifications(CheckIdNotificationsParameters parameters, List<IServerNotification> products) =>
        new() { idNotifications = products };

    [ProtocolCommand(ServerCommands.consumeInAppNotification)]
    public ConsumeInAppNotificationPayload HandleConsumeInAppNotification(ConsumeInAppNotificationParameters parameters, bool consumed)
    {
        // Gives the purchase only when the caller reports it consumed; otherwise the same empty
        // payload goes back and nothing is given. Single throws when no IapRef or more than one
        // has this productId, so product ids must be unique in the reference data.
        if (consumed) _playRules.iap.Give(_playRules.reference.GetAll<IapRef>().Single(i => i.productId == parameters.productId));
        return new ConsumeInAppNotificationPayload();
    }

    /// <summary>
    /// The caller creates the session; this handler copies its id into the answer and may change
    /// its cheats.
    /// </summary>
    [ProtocolCommand(ServerCommands.startMatchmaking)]
    public StartMatchmakingPayload HandleStartMatchmaking(StartMatchmakingParameters parameters, MatchmakingSession session)
    {
        var payload = new StartMatchmakingPayload { matchmakingSessionId = session.id };
        // Only a code session has a code to show; for other kinds the payload's code stays at its
        // default.
        if (session is CodeMatchmakingSession code) payload.code = code.code;
        // Cheats in the message replace those of the session, and a message without them leaves
        // the session's own in place.
        if (parameters.cheats is not null) session.cheats = parameters.cheats;
        return payload;
    }

    /// <summary>
    /// Describes the session as it stands now and changes nothing in it. An empty match id means
    /// that no match has been found yet.
    /// </summary>
    [ProtocolCommand(ServerCommands.findMatch)]
    public FindMatchPayload HandleFindMatch(FindMatchParameters parameters, FindMatchServerContext findMatchServerContext)
    {
        // The context must come with a session; the next lines read it without a check.
        var session = findMatchServerContext.matchmakingSession!;
        var context = new MatchContext { endpointInfo = new MatchEndpointInfo() };
        // The payload takes the context before it is filled, so the assignments below rely on both
        // names meaning one object.
        var payload = new FindMatchPayload { matchContext = context };
        context.matchId = session.matchId;
        var noMatch = string.IsNullOrEmpty(session.matchId);
        // The general result; a code session may still replace it below.
        payload.result = noMatch ? MatchmakingResult.None : MatchmakingResult.Found;
        context.endPointRegion = findMatchServerContext.endPointRegion;
        context.realPlayersCount = session.playerCount;
        if (session is CodeMatchmakingSession code)
        {
            context.mode = MatchmakingFlowMode.Code;
            // A player who joins by code without getting a match is told that the id is invalid.
            // For example, join true with an empty matchId gives InvalidMatchId, while join false
            // with an empty matchId stays None.
            if (code.join && noMatch) payload.result = MatchmakingResult.InvalidMatchId;
        }
        else if (session is PvPMatchmakingSession)
        {
            // A session that is neither of these two kinds leaves the mode at its default.
            context.mode = MatchmakingFlowMode.PvP;
        }
        context.endpointInfo.trevvEndPoint = findMatchServerContext.trevvEndPoint;
        return payload;
    }

    [ProtocolCommand(ServerCommands.stopMatchmaking)]
    public StopMatchmakingPayload HandleStopMatchmaking(StopMatchmakingParameters parameters, MatchmakingSession session) => new();

    [ProtocolCommand(ServerCommands.reportClientEvent)]
    public DefaultCustomMessageResponsePayload HandleReportClientEvent(ReportClientEventParameters parameters, IClientEventReporter eventReporter)
    {
        // A message without an event is refused here, before the reporter is touched.
        var clientEvent = parameters.clientEvent ?? throw new RuntimeException("Event must be provided");
        // The event reports itself, so a new kind of event needs no change in this handler.
        clientEvent.ReportEvent(eventReporter);
        return new DefaultCustomMessageResponsePayload();
    }
}

/// <summary>Testing commands over a rule set; it has no handlers of its own.</summary>
public sealed class QuarnCheatServerProtocol
{
    private readonly IPlayRules _playRules;

    public QuarnCheatServerProtocol(string playerId, IPlayRules playRules) => _playRules = playRules;
}

/// <summary>
/// Holds no rule set: its handler only acknowledges the command and touches no state.
/// </summary>
public sealed class QuarnWrappedCheatServerProtocol
{
    [ProtocolCommand(ServerCommands.cheatDeleteSave)]
    public DefaultCustomMessageResponsePayload HandleCheatDeleteSave(CheatDeleteSaveParameters parameters) => new();
}

/// <summary>Prepares players and matches for load tests.</summary>
public sealed class QuarnCheatGameplayLoadtestServerProtocol
{
    /// <summary>
    /// Finishes the tutorial before adding items, so the additions meet a player who is past it.
    /// The returned cards list is always empty, and playerId is handed back as given.
    /// </summary>
    public CheatGameplayLoadtestStatePreparationResult HandleCheatPrepareGameplayLoadtestState(string playerId, PlayRules playRules,
        CheatGameplayLoadtestStatePreparationParameters parameters)
    {
        FinishTutorial(playRules);
        // Items are optional: null adds nothing, and the preparation still succeeds.
        if (parameters.itemsToAdd is not null) playRules.inventory.Apply(parameters.itemsToAdd);
        return new CheatGameplayLoadtestStatePreparationResult { playerId = playerId, cards = new List<EntityRefId>() };
    }

    public CheatGameplayLoadtestMatchPreparationResult HandleCheatPrepareGameplayLoadtestMatch(CheatGameplayLoadtestMatchPreparationParameters parameters, TrevvEndPoint endPoint) =>
        new() { endPoint = endPoint };

    /// <summary>
    /// Does nothing for a player who has finished the tutorial, so preparing the same player again
    /// is harmless. Otherwise it submits the six steps from the first one, even if some are already
    /// done.
    /// </summary>
    public void FinishTutorial(IPlayRules playRules)
    {
        if (playRules.tutorial.HasFinishedTutorial()) return;
        // The ids must exist in the reference data under the right kind: gameplay steps and meta
        // steps are looked up as different types. The last gameplay step comes only after the
        // three meta steps.
        FinishGameplayTutorialStep(playRules, "id_tutorial_gameplay_one_side_1");
        FinishGameplayTutorialStep(playRules, "id_tutorial_gameplay_one_side_2");
        FinishMetaTutorialStep(playRules, "id_tutorial_meta_use_card");
        FinishMetaTutorialStep(playRules, "id_tutorial_meta_change_nickname");
        FinishMetaTutorialStep(playRules, "id_tutorial_meta_launch_pvp");
        FinishGameplayTutorialStep(playRules, "id_tutorial_gameplay_two_sides_1");
    }

    /// <summary>
    /// Turns the text id into a typed step and finishes it through the same rule as the client's
    /// command, so its effects are those of a real step.
    /// </summary>
    public void FinishGameplayTutorialStep(IPlayRules playRules, string step) =>
        playRules.tutorial.FinishGameplayStep(playRules.reference.Get<GameplayTutorialStepRef>(new EntityRefId(step)));

    /// <summary>
    /// The counterpart for meta steps. A gameplay id passed here would be looked up as a
    /// TutorialMetaStepRef.
    /// </summary>
    public void FinishMetaTutorialStep(IPlayRules playRules, string step) =>
        playRules.tutorial.FinishMetaStep(playRules.reference.Get<TutorialMetaStepRef>(new EntityRefId(step)));
}
