using System.Net;
using Brask.Reference;
using Brask.Reference.Json;
using Brask.Rules.Match;
using Brask.Rules.Random;
using Brask.Rules.Reactive;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Time;
using Ostra.Pravik.Core.Exceptions;
using Portable.Datapackets;
using Portable.Reference;

namespace Brask.Demk.Meta.Protocol;

/// <summary>
/// Answers the whole server protocol on the device. It keeps the player's one state in memory, loads it from
/// the on-device save at session start, runs each request on a fresh rule set with a clock fixed at the
/// request's time, and writes the state back after each command that changes it.
/// </summary>
public sealed partial class OfflineServerProtocol : IServerProtocol, IChatProtocol, ICheatsProtocol, IMetaProtocol, IMatchmakerProtocol, IServerProtocolForOffline
{
    public static readonly string LOCAL_TREVV_GAME_ID = "0000-GAME-ON-LOCAL-SERVER";
    public const string MATCHMAKING_SESSION_TYPE_KEY = "matchmaking_session_type";

    private readonly float _responseTime;
    private readonly IJSON _json;
    private readonly OfflineGameStateFactory _offlineGameStateFactory;
    private readonly PlayRulesFactory _playRulesFactory;
    private readonly TimeContextWrapper _timeContextWrapper;
    private readonly OfflineABTestingStateFactory _abTestingResolver;
    private readonly AsyncReferenceFactory _asyncReferenceFactory;
    private readonly IOfflineSaveStorage _saveStorage;
    private readonly ICrashlytics _crashlytics;
    private readonly TrustDeviceTimeContext? _trustDeviceTimeContext;
    private readonly string _playerId;
    private IReference? _reference;
    private GameState? _gameState;
    private IReadOnlyDictionary<string, string>? _abTesting;
    private readonly List<string> _cheatedIaps = new();
    private readonly Dictionary<string, ChatRoomState> _chatStates = new(StringComparer.Ordinal);
    private readonly OfflineServerOptions _options;
    private readonly OfflineCommandTable _commands;

    public OfflineServerProtocol(float responseTime, IJSON json, OfflineGameStateFactory offlineGameStateFactory, PlayRulesFactory playRulesFactory,
        TimeContextWrapper timeContextWrapper, TrustDeviceTimeContext? trustDeviceTimeContext, OfflineABTestingStateFactory abTestingResolver,
        AsyncReferenceFactory asyncReferenceFactory, IOfflineSaveStorage saveStorage, ICrashlytics crashlytics, OfflineServerOptions options)
    {
        _responseTime = responseTime;
        _json = json;
        _offlineGameStateFactory = offlineGameStateFactory;
        _playRulesFactory = playRulesFactory;
        _timeContextWrapper = timeContextWrapper;
        _trustDeviceTimeContext = trustDeviceTimeContext;
        _abTestingResolver = abTestingResolver;
        _asyncReferenceFactory = asyncReferenceFactory;
        _saveStorage = saveStorage;
        _crashlytics = crashlytics;
        _options = options;
        _commands = options.commands ?? OfflineCommands.CreateTable();
        _playerId = saveStorage.GetPlayerId();
    }

    public string playerId => _playerId;

    public string quolmBuildTag => string.Empty;

    public string referenceVersion => string.Empty;

    public IReadOnlyReactiveValue<bool> isPaused { get; } = new ReactiveValue<bool>(false);

    public ReactiveValue<bool> showErrorDialogs { get; } = new(false);

    /// <summary>The authoritative state; absent until the session has started.</summary>
    public GameState? gameState => _gameState;

    /// <summary>The reference data loaded at session start.</summary>
    public IReference? reference => _reference;

    /// <summary>
    /// Where the last session start kept a damaged save it set aside before starting over (its full path where the
    /// folder has one); none when the save was read, or there was none.
    /// </summary>
    public string? setAsideSave { get; private set; }

    public OfflineCommandTable commands => _commands;

    public void Dispose()
    {
    }

    // ---- session -------------------------------------------------------------------------------------------

    public Task Authenticate() => Task.CompletedTask;

    public async Task<IReadOnlyDictionary<string, string>> ABTestingResolve()
    {
        _abTesting = await _abTestingResolver.Fetch(_playerId);
        return _abTesting;
    }

    public async Task<StartSessionResponsePayload> StartSession()
    {
        _reference = await _asyncReferenceFactory(_abTesting ?? new Dictionary<string, string>());
        var utcTime = _timeContextWrapper.utcTime;
        setAsideSave = null;
        try
        {
            var loaded = _saveStorage.Load();
            loaded.lastSessionStartTime = utcTime;
            if (loaded.version is null) throw new RuntimeException("Reset old version");
            _gameState = loaded;
        }
        catch (Exception e) when (OfflineSaveFileException.IsFileFailure(e))
        {
            // The disk or the permissions failed the read, not the save: a new state written now would put the
            // player's game out of reach. The start fails, naming the file; the next start reads it again.
            _crashlytics.LogException(e);
            var failure = new OfflineSaveUnreadableException(_saveStorage.PathOf(_saveStorage.SaveName), e);
            _options.log.Error("The on-device save cannot be read; it is left as it is", failure);
            throw failure;
        }
        catch (Exception e)
        {
            _crashlytics.LogException(e);
            StartOver(e, utcTime);
        }

        await _options.delay(100);
        var copy = _json.Decode<GameState>(_json.Encode(_gameState!));
        return new StartSessionResponsePayload(copy, DateTime.UtcNow, _options.buildTag, null);
    }

    // A save that was read and found damaged is moved aside before the new state is written, never overwritten:
    // the player's data stays on disk for recovery. A missing save is simply a first start.
    private void StartOver(Exception reason, DateTime utcTime)
    {
        if (reason is FileNotFoundException)
        {
            _options.log.Info("No on-device save yet; starting a new state");
        }
        else
        {
            _options.log.Error("The on-device save cannot be used; starting a new state", reason);
            if (_saveStorage.Exists())
            {
                string aside;
                try
                {
                    aside = _saveStorage.MoveAside(utcTime);
                }
                catch (Exception e) when (OfflineSaveFileException.IsFileFailure(e))
                {
                    // A folder that takes no rename takes no new state either: the damaged save stays where it is.
                    throw new OfflineSaveUnwritableException(_saveStorage.PathOf(_saveStorage.SaveName), e);
                }
                setAsideSave = _saveStorage.PathOf(aside);
                _options.log.Warn("The unusable on-device save was kept as " + aside);
            }
        }
        var fresh = _offlineGameStateFactory(_reference!);
        fresh.version = _options.applicationVersion;
        _gameState = fresh;
        CreateRulesForRequest(fresh, utcTime, _reference!);
        SaveGameState();
    }

    public void EnableNotifications()
    {
    }

    public void DisableNotifications()
    {
    }

    public void RestartNotifications()
    {
    }

    public IObservable<T> ObserveServerNotification<T>() => EmptyObservable<T>.Instance;

    public Task ValidateTimeAndConfigsVersion() => _options.delay(1000);

    public Task<CheckIdNotificationsResponsePayload> CheckIdNotifications()
    {
        try
        {
            _ = GetRulesAndWait().Result;
            var answer = new CheckIdNotificationsResponsePayload { idNotifications = new List<IServerNotification>() };
            foreach (var productId in _cheatedIaps) answer.idNotifications.Add(new IapNotification { productId = productId });
            _cheatedIaps.Clear();
            return Task.FromResult(answer);
        }
        catch (Exception e)
        {
            return Task.FromException<CheckIdNotificationsResponsePayload>(e);
        }
    }

    public Task ConsumeInAppNotification(IapNotification notification) =>
        RunGuarded<object?>("ConsumeInAppNotification", OfflineSave.AfterRule, rules =>
        {
            rules.iap.Give(rules.reference.GetAll<IapRef>().Single(i => string.Equals(i.productId, notification.productId, StringComparison.Ordinal)));
            return null;
        });

    // ---- requests and commands -----------------------------------------------------------------------------

    /// <summary>Runs a command of the table by name; the way every meta command reaches its rule.</summary>
    public Task<object?> RunCommand(string command, object? args)
    {
        OfflineCommand entry;
        try
        {
            entry = _commands.Get(command);
        }
        catch (Exception e)
        {
            return Task.FromException<object?>(e);
        }
        return RunGuarded(command, entry.save, rules => entry.Invoke(rules, args));
    }

    private async Task<T> Run<T>(string command, object? args) => (T)(await RunCommand(command, args))!;

    private Task Run(string command, object? args) => RunCommand(command, args);

    // Snapshot and restore: a rule that fails part-way must not leave a half-changed state in memory for the
    // next command to save. On failure the state (and, when this call already saved, the file) goes back to
    // what it was before the command, and the failure reaches the caller.
    private Task<T> RunGuarded<T>(string command, OfflineSave save, Func<IPlayRules, T> rule)
    {
        if (_gameState is null || _reference is null)
            return Task.FromException<T>(new InvalidOperationException());
        var snapshot = _json.Encode(_gameState);
        var saved = false;
        try
        {
            var rules = GetRulesAndWait().Result;
            if (save == OfflineSave.BeforeRule)
            {
                SaveGameState();
                saved = true;
            }
            var answer = rule(rules);
            if (save == OfflineSave.AfterRule) SaveGameState();
            return Task.FromResult(answer);
        }
        catch (Exception failure)
        {
            _gameState = _json.Decode<GameState>(snapshot)!;
            _options.log.Error($"The command {command} failed; the state is as it was before it", failure);
            if (saved)
            {
                try
                {
                    SaveGameState();
                }
                catch (Exception e)
                {
                    _options.log.Error("Writing the restored state failed", e);
                }
            }
            return Task.FromException<T>(failure);
        }
    }

    /// <summary>
    /// The rule set of one request, as a task that is already complete: nothing waits, so a command's rule and its
    /// save run in one step. The state's request time and play time advance.
    /// </summary>
    private Task<IPlayRules> GetRulesAndWait()
    {
        if (_gameState is null || _reference is null) throw new InvalidOperationException();
        return Task.FromResult(CreateRulesForRequest(_gameState, _timeContextWrapper.utcTime, _reference));
    }

    private IPlayRules CreateRulesForRequest(GameState gameState, DateTime utcTime, IReference reference)
    {
        var rules = _playRulesFactory(gameState, utcTime, reference);
        rules.gameState.lastRequestTime = utcTime;
        rules.analyticsRules.UpdateTotalTimeInGame();
        return rules;
    }

    // A file failure names the save, so the player can be told which file cannot be written.
    private void SaveGameState()
    {
        try
        {
            _saveStorage.Save(_gameState!);
        }
        catch (Exception e) when (OfflineSaveFileException.IsFileFailure(e))
        {
            throw new OfflineSaveUnwritableException(_saveStorage.PathOf(_saveStorage.SaveName), e);
        }
    }

    // ---- chat ----------------------------------------------------------------------------------------------

    public bool IsJoined(string roomName) => false;

    public void JoinRoom(string roomName) => FireAndForget("JoinRoom", () =>
    {
        _ = GetRulesAndWait().Result;
        var room = GetChatRoomState(roomName);
        foreach (var message in room.messages.ToList()) room.onMessageReceieved.OnNext(message);
    });

    public void LeaveRoom(string roomName) => FireAndForget("LeaveRoom", () => _ = GetRulesAndWait().Result);

    public void SendMessage(string roomName, IChatMessageBody messageBody) => FireAndForget("SendMessage", () =>
    {
        var rules = GetRulesAndWait().Result;
        var timestamp = rules.timeContext.utcTime;
        var message = new ChatRoomMessage
        {
            body = messageBody,
            fromPlayerInfo = new ChatUserInfo { playerId = _playerId, nickname = rules.player.GetNickname() },
            timestamp = timestamp,
            id = messageBody.GetHashCode() ^ StableHash.Of(_playerId) ^ StableHash.Of(timestamp.Ticks),
        };
        var room = GetChatRoomState(roomName);
        room.messages.Add(message);
        room.onMessageReceieved.OnNext(message);
    });

    public IObservable<ChatRoomMessage> ObserveRoomMessages(string roomName) => GetChatRoomState(roomName).onMessageReceieved;

    public IObservable<Unit> ObserveRoomStateChanged(string roomName) => throw new Ostra.Pravik.Core.Exceptions.NotImplementedException();

    private ChatRoomState GetChatRoomState(string roomName)
    {
        if (!_chatStates.TryGetValue(roomName, out var room)) _chatStates[roomName] = room = new ChatRoomState();
        return room;
    }

    private void FireAndForget(string operation, Action body)
    {
        try
        {
            body();
        }
        catch (Exception e)
        {
            _options.log.Error($"The chat operation {operation} failed", e);
        }
    }

    public sealed class ChatRoomState
    {
        public readonly List<ChatRoomMessage> messages = new();
        public readonly Subject<ChatRoomMessage> onMessageReceieved = new();
    }

    /// <summary>Marker that names the server's logger.</summary>
    public sealed class Logger
    {
    }

    // ---- matchmaking ---------------------------------------------------------------------------------------

    public Task<StartMatchmakingPayload> StartMatchmaking(bool byCode, int code, Dictionary<string, int>? regionLatencyMap, CheatStartMatchmakingParameters? cheats)
    {
        if (code == 0) code = (Guid.NewGuid().GetHashCode() & int.MaxValue) % 90000 + 10000;
        _options.preferences.SetInt(MATCHMAKING_SESSION_TYPE_KEY, byCode ? 1 : 0);
        return Task.FromResult(new StartMatchmakingPayload { code = code, matchmakingSessionId = string.Format(System.Globalization.CultureInfo.InvariantCulture, "offlineSession_{0}", code) });
    }

    public Task<StopMatchmakingPayload> StopMatchmaking() => Task.FromResult(new StopMatchmakingPayload());

    public Task<FindMatchPayload> FindMatch(string matchmakingSessionId)
    {
        var payload = new FindMatchPayload
        {
            result = MatchmakingResult.Found,
            matchContext = new MatchContext
            {
                matchId = "some_match_id_for_standalone_server",
                mode = (MatchmakingFlowMode)_options.preferences.GetInt(MATCHMAKING_SESSION_TYPE_KEY, 0),
                endPointRegion = "some_fake_region",
                realPlayersCount = 0,
                endpointInfo = new MatchEndpointInfo
                {
                    trevvEndPoint = new TrevvEndPoint { gameId = LOCAL_TREVV_GAME_ID, host = IPAddress.Loopback.ToString(), port = 9050 },
                },
            },
        };
        return _options.delay(5000).ContinueWith(_ => payload, TaskScheduler.Default);
    }

    // ---- outside the interfaces ----------------------------------------------------------------------------

    public void Reconnect()
    {
    }

    public Task Pause() => Task.CompletedTask;

    public void Unpause() => throw new Ostra.Pravik.Core.Exceptions.NotImplementedException();

    public void SetRegionLatencyMap(Dictionary<string, int>? regionLatencyMap)
    {
    }

    public static void ResetPlayerID(ILocalStorage preferences) => OfflineSaveStorage.ResetPlayerId(preferences);
}
