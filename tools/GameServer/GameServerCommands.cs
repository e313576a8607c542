/*
 * Runs the commands of a local game server by name. The constructor fills one table from the
 * groups below, and Run looks a name up, decodes the JSON body to the type registered with it,
 * calls the handler and encodes its answer. Handlers change the player through the rules in the
 * Context, while sessions, pending purchases and the region live in the PlayerServerState the
 * caller passes in with each command. Hosted match codes are kept in this object, so a host and a
 * guest must be served by the same instance. An unknown name, a bad body or a refusal of the rules
 * leaves as a GameServerRefusal with its status code.
 */
using System.Collections.Concurrent;
using System.Net;
using _Portable.Handlers;
using Brask.Demk.Meta.Protocol;
using Brask.Reference;
using Brask.Reference.Json;
using Brask.Rules.Match;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Portable.Datapackets;
using Portable.Reference;

namespace Brask.Tools.GameServer;

/// <summary>
/// The commands of the local game server by name: the online catalogue through the server-side handlers, the
/// on-device commands through the on-device server's own table (so both servers run one rule for each), the
/// matchmaking of a one-machine server, and in development builds the cheats.
/// </summary>
public sealed class GameServerCommands
{
    /// <summary>What a command runs with: its player and rule set, and what the server keeps of the player besides the state.</summary>
    public sealed class Context
    {
        /// <summary>
        /// The two functions are only stored here; they run when a handler asks for a new state or
        /// a new rule set.
        /// </summary>
        public Context(string playerId, IPlayRules rules, IJSON json, PlayerServerState server, Func<GameState> fresh, Func<IPlayRules> rulesAnew)
        {
            this.playerId = playerId;
            this.rules = rules;
            this.json = json;
            this.server = server;
            this.fresh = fresh;
            this.rulesAnew = rulesAnew;
        }

        public string playerId { get; }
        public IPlayRules rules { get; }
        public IJSON json { get; }
        public PlayerServerState server { get; }
        /// <summary>
        /// Builds the state that the delete-save cheat puts into replacedState.
        /// </summary>
        public Func<GameState> fresh { get; }
        /// <summary>A new rule set over the same state, as the next command would build it.</summary>
        public Func<IPlayRules> rulesAnew { get; }

        /// <summary>A new state the command put in place of the player's (a deleted save).</summary>
        public GameState? replacedState { get; set; }
    }

    /// <summary>A player's server-side values that live with the process: matchmaking sessions, cheated purchases, the region.</summary>
    public sealed class PlayerServerState
    {
        /// <summary>
        /// Keyed by session id: startMatchmaking adds, findMatch looks up and stopMatchmaking
        /// empties it. This is a plain dictionary without a lock, so the commands of one player
        /// must run one after another.
        /// </summary>
        public readonly Dictionary<string, MatchmakingSession> sessions = new(StringComparer.Ordinal);
        /// <summary>
        /// Product ids in the order they were cheated. The same id may stand here several times,
        /// and each consumption takes out one.
        /// </summary>
        public readonly List<string> pendingIaps = new();
        /// <summary>
        /// Given to new matchmaking sessions and reported as the region of the endpoint; only the
        /// region cheat changes it.
        /// </summary>
        public string region = LocalRegion;
    }

    public const string LocalRegion = "local";

    /// <summary>
    /// Names match by exact case. The parameter type is kept beside the handler because Run must
    /// know what to decode before it can call it.
    /// </summary>
    private readonly Dictionary<string, (Type parameters, Func<Context, object, object?> run)> _commands = new(StringComparer.Ordinal);
    /// <summary>
    /// Hosts waiting for a guest, by match code. It is shared by all players of this object, hence
    /// the concurrent dictionary.
    /// </summary>
    private readonly ConcurrentDictionary<int, CodeMatchmakingSession> _hostedCodes = new();
    private readonly IReference _reference;

    /// <summary>
    /// The groups must not share a name: adding a command twice throws, and the server would fail
    /// at its construction.
    /// </summary>
    public GameServerCommands(IReference reference, bool cheats)
    {
        _reference = reference;
        Online();
        Matchmaking();
        OnDevice();
        if (cheats) Cheats();
    }

    /// <summary>
    /// Cheat names are unknown here unless the object was built with cheats, and Run then answers
    /// them with 404.
    /// </summary>
    public bool Offers(string command) => _commands.ContainsKey(command);

    public IEnumerable<string> commands => _commands.Keys;

    /// <summary>
    /// Wraps the typed handler so that all fit one table. The cast holds because Run decodes the
    /// body to the same typeof(T) that is stored here.
    /// </summary>
    private void Add<T>(string command, Func<Context, T, object?> run) where T : class =>
        _commands.Add(command, (typeof(T), (context, parameters) => run(context, (T)parameters)));

    /// <summary>
    /// A handler object is made for each command over that command's rules, so none outlives the
    /// rules it was built on.
    /// </summary>
    private static QuarnSimpleServerProtocol Simple(Context c) => new(c.playerId, c.rules);

    private static QuarnWrappedServerProtocol Wrapped(Context c) => new(c.playerId, c.rules);

    /// <summary>
    /// The answer of commands that only change state and have nothing to report.
    /// </summary>
    private static DefaultCustomMessageResponsePayload Done() => new();

    /// <summary>Runs a command on the player's rules; a refusal of the rules answers 422 with their message.</summary>
    public string Run(string command, string body, Context context)
    {
        // Looked up before the body is decoded, so an unknown command gives 404 even when its body
        // is bad too.
        if (!_commands.TryGetValue(command, out var entry)) throw new GameServerRefusal(404, "unknown command \"" + command + "\"");
        var parameters = Decode(context.json, entry.parameters, body);
        object? answer;
        try
        {
            answer = entry.run(context, parameters);
        }
        catch (GameServerRefusal)
        {
            // Must stand before the general catch, which would turn a handler's own 400 or 404
            // into a 422.
            throw;
        }
        catch (Exception e)
        {
            // The inner exception is preferred because a wrapper, such as the one a reflection
            // call adds, hides the message the rules gave.
            throw new GameServerRefusal(422, command + " was refused by the rules: " + (e.InnerException ?? e).Message);
        }
        // Encoded by its runtime type, since the static type here is only object. A handler that
        // returns null is answered with an empty JSON object.
        return answer is null ? "{}" : context.json.Encode(answer, answer.GetType());
    }

    private static object Decode(IJSON json, Type type, string body)
    {
        // Every parameter record is an object: the codec would read a bare number, a string or plain text as an
        // empty record and run the command with no arguments.
        var text = body.AsSpan().Trim();
        // A body of 5, "text", [1] or null is refused here, by its first character after any
        // leading white space.
        if (text.Length > 0 && text[0] != '{') throw new GameServerRefusal(400, "the body must be a JSON object (a " + type.Name + ")");
        try
        {
            // An empty body counts as an object without fields. The FormatException is thrown
            // inside the try on purpose: the catch below makes it a 400 like any other decoding
            // failure.
            return json.Decode(type, body.Length == 0 ? "{}" : body) ?? throw new FormatException("null is no " + type.Name);
        }
        catch (Exception e)
        {
            throw new GameServerRefusal(400, "the body is not a valid " + type.Name + ": " + e.Message);
        }
    }

    /// <summary>
    /// Turns an id sent by the client into its reference record. An id without a record of type T
    /// is the client's mistake, so it gives 422 instead of a null passed on to the rules.
    /// </summary>
    private T Record<T>(EntityRefId id) where T : EntityRef =>
        _reference.Find<T>(id) ?? throw new GameServerRefusal(422, "the reference data has no " + typeof(T).Name + " \"" + id.id + "\"");

    // ----- the online catalogue

    private void Online()
    {
        Add<ClientTimeMessageParameters>(ServerCommands.heartBeat, (c, p) => Simple(c).HandleHeartBeat(p));
        Add<FinishGameplayTutorialStepParameters>(ServerCommands.finishGameplayTutorialStep, (c, p) => Simple(c).HandleFinishGameplayTutorialStep(p));
        Add<FinishMetaTutorialStepParameters>(ServerCommands.finishMetaTutorialStep, (c, p) => Simple(c).HandleFinishMetaTutorialStep(p));
        // The pattern refuses a missing map as well as an empty one, before the handler is
        // reached.
        Add<ExchangeParameters>(ServerCommands.exchange, (c, p) =>
            p.items is { Count: > 0 } ? Simple(c).HandleExchange(p) : throw new GameServerRefusal(400, "exchange needs the items to get, as a map of record id to count"));
        Add<GetPlayerMatchRecordsParameters>(ServerCommands.getPlayerMatchRecords, (c, p) => Simple(c).HandleGetPlayerMatchRecords(p));
        Add<CheckOneTimeOffer>(ServerCommands.checkOneTimeOffer, (c, p) => Simple(c).HandleCheckOneTimeOffer(p));
        Add<BuyOneTimeOffer>(ServerCommands.buyOneTimeOffer, (c, p) => Simple(c).HandleBuyOffer(p));
        Add<DoubleLastMatchRewardsCvaParameters>(ServerCommands.doubleLastMatchRewardsCva, (c, p) => Simple(c).HandleDoubleLastMatchRewardsCva(p));
        Add<IncreaseOfferDialogClosedCountParameters>(ServerCommands.increaseOfferDialogClosedCount, (c, p) =>
        {
            c.rules.offers.IncreaseOfferDialogClosedCount(Record<OfferRef>(p.offerRefId));
            return Done();
        });
        // A single local server has no name registry or word filter: names are never taken or refused.
        Add<ChangeNicknameParameters>(ServerCommands.changeNickname, (c, p) => Wrapped(c).HandleChangeNickname(p, false, false));
        // Only the caller's own profile can be answered, because the context holds the rules of
        // one player.
        Add<GetPlayerProfileParameters>(ServerCommands.getPlayerProfile, (c, p) =>
            p.playerId == c.playerId ? Wrapped(c).HandleGetPlayerProfile(p, c.rules) : throw new GameServerRefusal(404, "no profile of another player on this server"));
        // Purchases waiting to be handed out: on this server only the cheated ones.
        Add<CheckIdNotificationsParameters>(ServerCommands.checkIdNotifications, (c, p) =>
        {
            // Reading does not hand anything out: a purchase is reported on every check until
            // consumeInAppNotification removes it. The product id also serves as the transaction
            // id.
            var pending = c.server.pendingIaps.Select(id => (IServerNotification)new IapNotification { productId = id, transactionId = id }).ToList();
            return Wrapped(c).HandleCheckIdNotifications(p, pending);
        });
        // The game's store is the local one on the device, which has already confirmed every purchase it reports:
        // refusing those kept the gems and the price on the client only, and the next session lost them. A cheated
        // purchase is handed out once, with the same consumption.
        Add<ConsumeInAppNotificationParameters>(ServerCommands.consumeInAppNotification, (c, p) =>
        {
            // Takes out one matching entry. An id that is not pending, as with a purchase from the
            // device's store, changes nothing here and still goes on to the handler.
            if (p.productId != null) c.server.pendingIaps.Remove(p.productId);
            return Wrapped(c).HandleConsumeInAppNotification(p, p.productId != null);
        });
        Add<QuestsUpdate>(ServerCommands.questsUpdate, (c, _) =>
        {
            c.rules.quests.Update();
            return Done();
        });
        Add<QuestsClaim>(ServerCommands.questsClaim, (c, p) =>
        {
            c.rules.quests.Claim(Record<QuestRef>(p.questRefId));
            return Done();
        });
        Add<QuestsAutoclaimAllAndUpdate>(ServerCommands.questsAutoclaimAllAndUpdate, (c, _) =>
        {
            // Claiming comes first, so the update works on the quests as the claims left them.
            c.rules.quests.AutoclaimAll();
            c.rules.quests.Update();
            return Done();
        });
    }

    // ----- matchmaking: every player of this machine plays on the local game, a code joins the player who hosts it

    private static readonly TrevvEndPoint LocalEndPoint = new() { gameId = OfflineServerProtocol.LOCAL_TREVV_GAME_ID, host = IPAddress.Loopback.ToString(), port = 9050 };

    /// <summary>
    /// A match by code runs in this order: the host's start gives its session a match id and files
    /// it under the code, the guest's start opens a joining session, and the guest's findMatch
    /// copies the host's match id and sets both player counts to 2.
    /// </summary>
    private void Matchmaking()
    {
        Add<StartMatchmakingParameters>(ServerCommands.startMatchmaking, (c, p) =>
        {
            var session = new MatchmakingServerRules(c.rules).StartMatchmaking(p, Guid.NewGuid().ToString("N"), c.server.region);
            // A code session that does not join is the host. Its match id is set at once, since a
            // guest can only copy what is already there.
            if (session is CodeMatchmakingSession { join: false } host)
            {
                session.matchId = "local-" + session.id;
                // The indexer replaces an earlier host under the same code instead of failing.
                _hostedCodes[host.code] = host;
            }
            c.server.sessions[session.id!] = session;
            return Wrapped(c).HandleStartMatchmaking(p, session);
        });
        Add<FindMatchParameters>(ServerCommands.findMatch, (c, p) =>
        {
            var session = SessionOf(c, p.matchmakingSessionId);
            // A guest whose host is not there yet keeps a null match id, so a later findMatch
            // tries again. Once the id is set this branch is skipped.
            if (session is CodeMatchmakingSession { join: true } guest && guest.matchId is null && _hostedCodes.TryGetValue(guest.code, out var host))
            {
                guest.matchId = host.matchId;
                // The host's own session object is changed as well, so its next findMatch reports
                // two players.
                host.playerCount = guest.playerCount = 2;
            }
            else if (session is PvPMatchmakingSession && session.matchId is null)
                session.matchId = "local-" + session.id;
            // Comes after the joining step so that a count of 2 stands; a session not counted yet
            // holds just its own player.
            if (session.playerCount == 0) session.playerCount = 1;
            var context = new FindMatchServerContext { matchmakingSession = session, trevvEndPoint = LocalEndPoint, endPointRegion = c.server.region };
            return Wrapped(c).HandleFindMatch(p, context);
        });
        Add<StopMatchmakingParameters>(ServerCommands.stopMatchmaking, (c, p) =>
        {
            // Removes a code only while it still maps to this player's session. If another host
            // has since taken the code, that entry stays.
            foreach (var session in c.server.sessions.Values)
                if (session is CodeMatchmakingSession code) _hostedCodes.TryRemove(new KeyValuePair<int, CodeMatchmakingSession>(code.code, code));
            // Stopping without any session is not an error: a blank session without an id stands
            // in for the handler. The answer must be made before the Clear below, which would
            // leave only that blank one.
            var stopped = Wrapped(c).HandleStopMatchmaking(p, c.server.sessions.Values.LastOrDefault() ?? new MatchmakingSession(null, c.server.region));
            c.server.sessions.Clear();
            return stopped;
        });
    }

    /// <summary>
    /// The null test comes first because a dictionary lookup throws on a null key. Only the
    /// player's own sessions are searched, so another player's session id is refused like an
    /// unknown one.
    /// </summary>
    private static MatchmakingSession SessionOf(Context c, string? id) =>
        id != null && c.server.sessions.TryGetValue(id, out var session) ? session : throw new GameServerRefusal(422, "no matchmaking session \"" + id + "\" of this player");

    // ----- the on-device commands, under their on-device names

    private void OnDevice()
    {
        // All these commands share one parameter type on the wire. The real arguments are decoded
        // when the command runs, to the argument type the table gives for its name.
        var table = OfflineCommands.CreateTable();
        foreach (var name in OnDeviceCommandWire.SentOnline)
        {
            // Declared inside the loop, so each registered handler keeps its own command.
            var command = table.Get(name);
            Add<OnDeviceCommandParameters>(name, (c, p) =>
            {
                object? args;
                try
                {
                    // Arguments that do not fit are refused under the command's name; other
                    // exceptions fall through to the general 422 in Run.
                    args = OnDeviceCommandWire.Decode(command.argumentType, p, _reference);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException)
                {
                    throw new GameServerRefusal(422, name + " was refused: " + e.Message);
                }
                // Runs on the player's rules, and the client gets only an empty acknowledgement.
                command.Invoke(c.rules, args);
                return Done();
            });
        }
    }

    // ----- cheats of the development build

    private void Cheats()
    {
        Add<CheatAddItemsParameters>(ServerCommands.cheatAddItems, (c, p) =>
        {
            // Missing items become an empty map, so such a command applies nothing.
            c.rules.inventory.Apply(p.items ?? new Dictionary<EntityRefId, long>());
            return Done();
        });
        Add<CheatTrustDeviceTimeParameters>(ServerCommands.cheatTrustDeviceTime, (c, p) =>
        {
            c.rules.gameState.sessionPreferencesData.cheatTrustDeviceTimeUsed = p.enabled;
            return Done();
        });
        Add<CheatSetTrustDeviceTimeOffsetParameters>(ServerCommands.cheatSetTrustDeviceTimeOffset, (c, p) =>
        {
            c.rules.gameState.sessionPreferencesData.cheatTrustDeviceTimeOffsetTicks = p.offsetTicks;
            return Done();
        });
        Add<CheatSetPlayerMatchmakingScoreParameters>(ServerCommands.cheatSetPlayerMatchmakingScore, (c, p) =>
        {
            var gameplay = c.rules.gameState.playerGameplay;
            gameplay.score = p.score;
            // The best score only rises: with a best of 500, setting 300 leaves 500, while setting
            // 700 raises both to 700.
            gameplay.bestScoreEver = Math.Max(gameplay.bestScoreEver, p.score);
            return Done();
        });
        Add<CheatSetPlayerTotalWinCountParameters>(ServerCommands.cheatSetTotalWinCount, (c, p) =>
        {
            // The parameter's score field carries the win count here.
            c.rules.gameState.playerGameplay.totalWinCount = p.score;
            return Done();
        });
        Add<CheatSetPlayerRegionParameters>(ServerCommands.cheatSetPlayerRegion, (c, p) =>
        {
            // A blank id is refused before the assignment, so the old region stays. Sessions
            // already open report the new region as their endpoint's from the next findMatch on.
            c.server.region = string.IsNullOrWhiteSpace(p.regionId) ? throw new GameServerRefusal(422, "cheatSetPlayerRegion needs a regionId") : p.regionId;
            return Done();
        });
        Add<CheatIap>(ServerCommands.cheatIap, (c, p) =>
        {
            var product = p.iapId ?? string.Empty;
            // Only a product id found in the reference data may be queued, so the client is never
            // told of a purchase it cannot look up there.
            if (!c.rules.reference.GetAll<IapRef>().Any(i => i.productId == product)) throw new GameServerRefusal(422, "no store product \"" + product + "\"");
            c.server.pendingIaps.Add(product);
            return Done();
        });
        Add<CheatDeleteSaveParameters>(ServerCommands.cheatDeleteSave, (c, p) =>
        {
            var answer = new QuarnWrappedCheatServerProtocol().HandleCheatDeleteSave(p);
            // The rules of this command still hold the old state. The new one is only left in the
            // context, for the caller to put in the player's place.
            c.replacedState = c.fresh();
            return answer;
        });
        Add<CheatExceptionOnServer>(ServerCommands.cheatExceptionOnServer, (c, p) => Simple(c).HandleTestExceptionConverting(p));
        Add<CheatChallengeChangeWinCountParameters>(ServerCommands.cheatChallengeChangeWinCount, (c, p) =>
        {
            var challenge = c.rules.gameState.challenge ?? throw new GameServerRefusal(422, "the player has no challenge");
            // The progress stops at zero: 2 with a delta of -5 gives 0. There is no upper limit
            // here.
            challenge.currentMilestoneProgress = Math.Max(0, challenge.currentMilestoneProgress + p.delta);
            return Done();
        });
        Add<CheatChallengeChangeLoseCountParameters>(ServerCommands.cheatChallengeChangeLoseCount, (c, p) =>
        {
            // The challenge is only tested for presence; the number changed below is the player's
            // total of lost matches, which also stops at zero.
            if (c.rules.gameState.challenge is null) throw new GameServerRefusal(422, "the player has no challenge");
            c.rules.gameState.playerGameplay.totalLoseCount = Math.Max(0, c.rules.gameState.playerGameplay.totalLoseCount + p.delta);
            return Done();
        });
        Add<CheatQuestsFeatureUnlockParameters>(ServerCommands.cheatQuestsFeatureUnlock, (c, _) =>
        {
            // Set before the update, so that the update already sees the feature as unlocked.
            c.rules.gameState.quests.featureUnlocked = true;
            c.rules.quests.Update();
            return Done();
        });
        Add<CheatQuestsResetAllParameters>(ServerCommands.cheatQuestsResetAll, (c, _) => ForgetQuests(c, AllQuests(c)));
        Add<CheatQuestsCompleteAllParameters>(ServerCommands.cheatQuestsCompleteAll, (c, _) =>
        {
            // ToList fixes the selection before the loop starts, so the status changes inside it
            // cannot affect which quests are picked.
            foreach (var quest in AllQuests(c).Where(q => c.rules.quests.GetQuestState(q).status == QuestStatuses.Started).ToList())
                SetQuestStatus(c, quest, QuestStatuses.Completed);
            return Done();
        });
        // An id without a quest record is refused by Record before any saved state is removed.
        Add<CheatQuestsResetParameters>(ServerCommands.cheatQuestsReset, (c, p) => ForgetQuests(c, new[] { Record<QuestRef>(p.questRefId) }));
        Add<CheatQuestsSetCompletedParameters>(ServerCommands.cheatQuestsSetCompleted, (c, p) => SetQuestStatus(c, Record<QuestRef>(p.questRefId), QuestStatuses.Completed));
        Add<CheatQuestsSetStartedParameters>(ServerCommands.cheatQuestsSetStarted, (c, p) => SetQuestStatus(c, Record<QuestRef>(p.questRefId), QuestStatuses.Started));
        // Registered although it never succeeds, so the client gets the reason with a 422 instead
        // of an unknown command.
        Add<CheatQuestsAddProgressParameters>(ServerCommands.cheatQuestsAddProgress, (_, p) =>
            throw new GameServerRefusal(422, "cheatQuestsAddProgress: a quest's progress is counted by its conditions, and this server does not add to them"));
        Add<CheatSkipMetaTutorialStepParameters>(ServerCommands.cheatSkipMetaTutorialStep, (c, p) =>
        {
            c.rules.tutorial.FinishMetaStep(Record<TutorialMetaStepRef>(p.tutorialMetaStepRefId));
            return Done();
        });
        Add<CheatSkipGameplayTutorialStepParameters>(ServerCommands.cheatSkipGameplayTutorialStep, (c, p) =>
        {
            c.rules.tutorial.FinishGameplayStep(Record<GameplayTutorialStepRef>(p.gameplayTutorialStepRefId));
            return Done();
        });
        Add<CheatSkipMetaTutorialStepsParameters>(ServerCommands.cheatSkipMetaTutorialSteps, (c, _) => SkipTutorial(c, meta: true, gameplay: false));
        Add<CheatSkipAllTutorialsParameters>(ServerCommands.cheatSkipAllTutorials, (c, _) => SkipTutorial(c, meta: true, gameplay: true));
        // This game's runs have one gameplay tutorial: the mission-mode and score-mode steps are its gameplay steps.
        Add<CheatSkipMissionModeTutorialStepsParameters>(ServerCommands.cheatSkipMissionModeTutorialSteps, (c, _) => SkipTutorial(c, meta: false, gameplay: true));
        Add<CheatSkipMmrTutorialStepsParameters>(ServerCommands.cheatSkipMmrTutorialSteps, (c, _) => SkipTutorial(c, meta: false, gameplay: true));
    }

    // The quest cheats work on the saved quest states: the quest rules have no cheat members of their own.

    private static IEnumerable<QuestRef> AllQuests(Context c) => c.rules.quests.GetPools().SelectMany(p => p.quests ?? new List<QuestRef>()).OfType<QuestRef>();

    /// <summary>The quests start over from their start conditions.</summary>
    private static object ForgetQuests(Context c, IEnumerable<QuestRef> quests)
    {
        // Only saved states are removed. A quest without a pool, or whose pool has nothing saved,
        // is passed over, so forgetting twice does no harm.
        var pools = c.rules.gameState.quests?.pools;
        foreach (var quest in quests)
            if (quest.poolRef is { } pool && pools is not null && pools.TryGetValue(pool.id, out var poolState))
                poolState.quests?.Remove(quest.id);
        // This command's rules still listen to the forgotten states; a new rule set starts from the saved ones.
        c.rulesAnew().quests.Update();
        return Done();
    }

    /// <summary>Moves a quest to a status as the quest rules would: fresh conditions for a start, promised rewards kept.</summary>
    private static object SetQuestStatus(Context c, QuestRef quest, QuestStatuses status)
    {
        var conditions = c.rules.conditions;
        var state = c.rules.quests.GetQuestState(quest);
        // A new map, so the saved state does not share the one in the reference record. A quest
        // without rewards gets an empty map.
        var rewards = new OrderedDictionary<EntityRefId, long>(quest.rewards ?? new Dictionary<EntityRefId, long>());
        // A status of Completed or beyond that the quest already has changes nothing, so
        // completing twice keeps the state. A status below Completed is applied again even when it
        // is the current one.
        if (status != state.status || status < QuestStatuses.Completed)
        {
            state.status = status;
            if (status == QuestStatuses.Started)
            {
                // A start drops the earlier condition states, and with them their progress, and
                // promises the rewards the quest lists now.
                state.completeCondition = conditions.GetNewState(quest.completeCondition);
                state.removeCondition = conditions.GetNewState(quest.removeCondition);
                state.rewards = rewards;
            }
            else
            {
                // Only gaps are filled: a promise of 5 saved earlier stays, even if the quest now
                // lists 10.
                state.removeCondition ??= conditions.GetNewState(quest.removeCondition);
                if (state.rewards is not { Count: > 0 }) state.rewards = rewards;
            }
        }
        var pools = c.rules.gameState.quests.pools;
        var poolId = quest.poolRef!.id;
        // A pool or quest map missing from the save is created first. The state is then stored in
        // every case, which also covers a quest that had no saved entry.
        if (!pools.TryGetValue(poolId, out var poolState)) pools.Add(poolId, poolState = new QuestsPoolState { quests = new OrderedDictionary<EntityRefId, QuestState>() });
        poolState.quests ??= new OrderedDictionary<EntityRefId, QuestState>();
        poolState.quests[quest.id] = state;
        return Done();
    }

    /// <summary>
    /// Finishes only the steps still open, so a second call changes nothing. The filter is
    /// evaluated step by step, so a step that an earlier one finished along the way is not finished
    /// again.
    /// </summary>
    private static object SkipTutorial(Context c, bool meta, bool gameplay)
    {
        if (meta)
            foreach (var step in c.rules.reference.GetAll<TutorialMetaStepRef>().Where(s => !c.rules.tutorial.HasFinishedMetaStep(s)))
                c.rules.tutorial.FinishMetaStep(step);
        if (gameplay)
            foreach (var step in c.rules.reference.GetAll<GameplayTutorialStepRef>().Where(s => !c.rules.tutorial.HasFinishedGameplayStep(s)))
                c.rules.tutorial.FinishGameplayStep(step);
        return Done();
    }
}
