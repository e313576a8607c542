using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Brask.Demk.Meta.Protocol;
using Brask.Game.App;
using Brask.Game.App.Errors;
using Brask.Game.App.Root;
using Brask.Game.Meta.Startup;
using Brask.NewTransport;
using Brask.Reference;
using Brask.Rules.Match;
using Brask.Rules.Time;
using Portable.Datapackets;
using Portable.Reference;
using Portable.Reference.Gameplay.Director;

namespace Brask.Game.Meta.Transport;

/// <summary>One message to the game server: a running id, the command, the content version and the parameters.</summary>
public readonly record struct QuolmMessage(int id, string command, string? version, object? parameters)
{
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "id: {0}\ncommand: {1}\nversion: {2}\nparameters {3}\n", id, command, version, parameters);
}

public interface IMessageSender
{
    Task<T?> SendMessage<T>(QuolmMessage message);

    QuolmMessage CreateMessageWithNoVersion(string command, object? parameters);
}

public sealed class QuolmContentUpdateRequiredException : Exception
{
    public QuolmContentUpdateRequiredException() { }
    public QuolmContentUpdateRequiredException(string message) : base(message) { }
    public QuolmContentUpdateRequiredException(string message, Exception inner) : base(message, inner) { }
}

public sealed class QuolmTokenExpiredException : Exception
{
    public QuolmTokenExpiredException() { }
    public QuolmTokenExpiredException(string message) : base(message) { }
    public QuolmTokenExpiredException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>A command the game server refused; the error window has already been told about it.</summary>
public sealed class QuolmCommandFailedException : Exception
{
    public QuolmCommandFailedException(string command, Exception inner) : base(null, inner) => this.command = command;

    /// <summary>The refused command's name.</summary>
    public string command { get; }
}

public static class GeneralConstants
{
    public const string partner = "android";
    public const string LoginIdString = "ZorvLoginId";
}

/// <summary>
/// What the online protocol reads of the device beside its constructor's services: the engine's own in the game,
/// a host's own where several protocols share one process (the tools, the tests).
/// </summary>
public sealed class QuolmProtocolPlatform
{
    public required IDataFolder persistentData;
    public required ILocalStorage preferences;
    public required IDeviceClock deviceClock;
    public required IFrameCounter frames;

    /// <summary>The platform's unique device identifier, the login id of a first start.</summary>
    public required Func<string> deviceUniqueIdentifier;

    /// <summary>Calls the action on every fifth rendered frame until the subscription is disposed.</summary>
    public required Func<Action, IDisposable> everyFifthFrame;

    /// <summary>Calls the action when the application gains focus or resumes from a pause; none: never.</summary>
    public Func<Action, IDisposable>? focusGainedOrResumed;

    /// <summary>Whether every message asks the server to let it through maintenance; none: never.</summary>
    public Func<bool>? shouldSkipMaintenance;

    /// <summary>Where the commands that the server never answered wait for the next session; none: they are not kept.</summary>
    public UnsentCommands? unsentCommands;

    /// <summary>The running engine's: its data folder, player preferences, clock, frames and life cycle.</summary>
    public static QuolmProtocolPlatform OfEngine()
    {
        var world = Platform.Engine.World.Current;
        return new QuolmProtocolPlatform
        {
            persistentData = new CurrentDataFolder(),
            preferences = new PlayerPrefsLocalStorage(),
            deviceClock = SystemDeviceClock.Instance,
            frames = new EngineFrameCounter(world.UpdateFrames),
            deviceUniqueIdentifier = () => Guid.NewGuid().ToString("N"),
            everyFifthFrame = action => R3.ObservableSubscribeExtensions.Subscribe(R3.Observable.IntervalFrame(5, world.UpdateFrames), _ => action()),
            focusGainedOrResumed = action => R3.ObservableSubscribeExtensions.Subscribe(EngineRootHost.FocusGainedOrResumedOf(world), _ => action()),
            // The developer marker counts only in a development build, as for the start-up's maintenance check.
            shouldSkipMaintenance = () => SkipConstants.shouldSkipMaintenance,
            unsentCommands = new UnsentCommands(new CurrentDataFolder(), Brask.Rules.Json.RulesJson.CreateRoot()),
        };
    }

    /// <summary>The engine's data folder, looked up at the first file asked for: the folder is chosen at start-up.</summary>
    private sealed class CurrentDataFolder : IDataFolder
    {
        private EngineDataFolder? _folder;

        private EngineDataFolder Folder => _folder ??= new EngineDataFolder(Platform.Engine.Storage.DataFolder.Current);

        public bool Exists(string name) => Folder.Exists(name);
        public byte[] ReadAllBytes(string name) => Folder.ReadAllBytes(name);
        public byte[] ReadAllBytes(string name, long maxLength) => Folder.ReadAllBytes(name, maxLength);
        public void WriteAllBytes(string name, byte[] bytes) => Folder.WriteAllBytes(name, bytes);
        public void Move(string name, string newName) => Folder.Move(name, newName);
        public void Delete(string name) => Folder.Delete(name);
        public IEnumerable<string> List() => Folder.List();
    }
}

/// <summary>
/// The online server protocol: every call becomes one message on the ordered queue, with the session token,
/// message id and content version; the server's refusals go to the maintenance, content-update and error paths.
/// </summary>
public sealed class QuolmServerProtocol : IServerProtocol, IChatProtocol, ICheatsProtocol, IMetaProtocol, IMatchmakerProtocol, IMessageSender
{
    private static readonly string[] VersionKeys =
    {
        "resourceMap_ios", "resourceMap_win", "resourceMap_android",
        "localizationMap_ios", "localizationMap_win", "localizationMap_android", "reference_binary",
    };

    /// <summary>The header of a repost of a kept command: the earlier message it sends again, "session:message id".</summary>
    public const string ResentOfHeader = "resentOf";

    private readonly IQuolmAuthenticator _quolmAuthenticator;
    private readonly IQuolmMessenger _quolmMessenger;
    private readonly IAdvertismentIdentifier _advIdentifier;
    private readonly IQuolmNotifier _quolmNotifier;
    private readonly IChatProtocol _chatProtocol;
    private readonly TimeContextWrapper _timeContext;
    private readonly ITimeOperations _timeOperations;
    private readonly IRootExceptionProcessor _rootExceptionProcessor;
    private readonly TrustDeviceTimeContext _trustDeviceTimeContext;
    private readonly Dictionary<int, long> _timeDependentCommandsQueue = new();
    private readonly bool _useQuolmNotifier;
    private readonly ISocialId _socialId;
    private readonly IPlatformInfo _platformInfo;
    private readonly Action _maintenanceHandler;
    private readonly Brask.Game.Services.Localization.ILocalization? _localization;
    private readonly QuolmProtocolPlatform _platform;
    private readonly List<IDisposable> _subscriptions = new();
    private ClientSideTimeContext? _serverSyncTimeContext;
    private CancellationTokenSource? _cts = new();
    private int _messagesCounter;
    // The session the server named in this protocol's token ("sid"): a kept command names it with its message id.
    private string? _sessionId;
    private DateTime _lastRequestTime;
    // A command of this session got no answer at all (the server is gone): from then on the commands that need no
    // answer are kept for the next session instead of being sent, so they reach the server in the order they were made.
    private bool _lostServer;

    public QuolmServerProtocol(IQuolmAuthenticator quolmAuthenticator, IQuolmMessenger quolmMessenger, IAdvertismentIdentifier advIdentifier,
        IQuolmNotifier quolmNotifier, IChatProtocol chatProtocol, TimeContextWrapper timeContext, ITimeOperations timeOperations,
        Brask.Game.Services.Localization.ILocalization? localization, IRootExceptionProcessor rootExceptionProcessor, bool useQuolmNotifier, ISocialId socialId,
        int heartBeatInterval, IPlatformInfo platformInfo, Action maintenanceHandler)
        : this(quolmAuthenticator, quolmMessenger, advIdentifier, quolmNotifier, chatProtocol, timeContext, timeOperations, localization, rootExceptionProcessor,
            useQuolmNotifier, socialId, heartBeatInterval, platformInfo, maintenanceHandler, QuolmProtocolPlatform.OfEngine())
    {
    }

    /// <summary>The same over a device of the host's own instead of the engine's.</summary>
    public QuolmServerProtocol(IQuolmAuthenticator quolmAuthenticator, IQuolmMessenger quolmMessenger, IAdvertismentIdentifier advIdentifier,
        IQuolmNotifier quolmNotifier, IChatProtocol chatProtocol, TimeContextWrapper timeContext, ITimeOperations timeOperations,
        Brask.Game.Services.Localization.ILocalization? localization, IRootExceptionProcessor rootExceptionProcessor, bool useQuolmNotifier, ISocialId socialId,
        int heartBeatInterval, IPlatformInfo platformInfo, Action maintenanceHandler, QuolmProtocolPlatform device)
    {
        _quolmAuthenticator = quolmAuthenticator;
        _quolmMessenger = quolmMessenger;
        _advIdentifier = advIdentifier;
        _quolmNotifier = quolmNotifier;
        _chatProtocol = chatProtocol;
        _timeContext = timeContext;
        _timeOperations = timeOperations;
        // Held for the texts of the server's answers; no answer shown here needs one yet.
        _localization = localization;
        _rootExceptionProcessor = rootExceptionProcessor;
        _useQuolmNotifier = useQuolmNotifier;
        _socialId = socialId;
        _platformInfo = platformInfo;
        _maintenanceHandler = maintenanceHandler;
        _platform = device;
        _trustDeviceTimeContext = new TrustDeviceTimeContext(timeOperations, device.deviceClock, device.frames);
        _lastRequestTime = device.deviceClock.LocalNow;
        _subscriptions.Add(StartHeartBeat(heartBeatInterval));
        // A command that failed for good after its retries (an outage, say) stops the queue: the client's rules are
        // ahead of the server by it and by every command failed behind it. The error window and its reload from the
        // server bring the two level again; refusals with a status are mapped by the send itself.
        // A command that got no answer is kept for the next session (see SendMessage), which posts it before the
        // session starts.
        _subscriptions.Add(quolmMessenger.criticalFailure.Subscribe(new Brask.Rules.Reactive.Observer<Exception>(failure =>
        {
            if (failure is QuolmResponseException) return;
            _lostServer = true;
            _rootExceptionProcessor.ProcessException(failure, true);
        })));
    }

    public string playerId { get; private set; } = null!;
    public string quolmBuildTag { get; private set; } = null!;
    public string referenceVersion { get; private set; } = null!;

    // ----- messages

    private int NextId() => _messagesCounter++;

    public QuolmMessage CreateMessageWithNoVersion(string command, object? parameters) => new(NextId(), command, referenceVersion, parameters);

    public QuolmMessage CreateMessageWithVersion(string command, ClientTimeMessageParameters parameters)
    {
        parameters.utcTime = _timeOperations.MillisecondsOfUnixEpoch(_timeContext.utcTime);
        parameters.version = referenceVersion;
        return new QuolmMessage(NextId(), command, referenceVersion, parameters);
    }

    public QuolmMessage CreateMessageWithVersion(string command, ServerTimeMessageParameters parameters)
    {
        parameters.version = referenceVersion;
        return new QuolmMessage(NextId(), command, referenceVersion, parameters);
    }

    public Task<T?> SendMessage<T>(QuolmMessage message) => SendMessage<T>(message, true);

    public Task<T?> SendMessage<T>(QuolmMessage message, bool critical) => SendMessage<T>(message, critical, true);

    /// <param name="reportRefusals">Whether the server's refusals go to the error paths; without, the caller takes them.</param>
    /// <param name="resentOf">The earlier message this one sends again, for the server to answer instead of applying it twice.</param>
    private async Task<T?> SendMessage<T>(QuolmMessage message, bool critical, bool reportRefusals, string? resentOf = null)
    {
        var keepable = critical && typeof(T) == typeof(DefaultCustomMessageResponsePayload) && _cts != null
                       && _platform.unsentCommands != null && message.parameters is ClientTimeMessageParameters;
        if (keepable && _lostServer)
        {
            Keep(message);
            return default;
        }
        _lastRequestTime = _platform.deviceClock.LocalNow;
        if (message.parameters is ITimeMessageParameters timed)
            _timeDependentCommandsQueue.Add(message.id, timed.utcTime);
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        if (message.version != null) headers["version"] = message.version;
        headers["messageID"] = message.id.ToString(CultureInfo.InvariantCulture);
        if (resentOf != null) headers[ResentOfHeader] = resentOf;
        if (_platform.shouldSkipMaintenance?.Invoke() == true) headers[SkipConstants.XSkipServerMaintenance] = "true";
        var ct = _cts?.Token ?? throw MarkEndedWithItsSession(new ObjectDisposedException(nameof(QuolmServerProtocol)));
        try
        {
            var answer = await _quolmMessenger.Send<object, T>(message.command, headers, message.parameters, ct, null, critical);
            _timeDependentCommandsQueue.Remove(message.id);
            return answer;
        }
        catch (OperationCanceledException)
        {
            return default;
        }
        catch (Exception e) when (keepable && _lostServer && !Refused(e))
        {
            // Failed for want of a server (behind the lost command, or dropped by the reload): kept, not failed.
            _timeDependentCommandsQueue.Remove(message.id);
            Keep(message);
            return default;
        }
        catch (QuolmResponseException e) when (_cts is null)
        {
            // This protocol has ended (a reload): a refusal now (the next sign-in replaced its token) is no fault of
            // the next session, whose player a second error window would take the clicks from.
            _timeDependentCommandsQueue.Remove(message.id);
            throw MarkEndedWithItsSession(new QuolmCommandFailedException(message.command, e));
        }
        catch (Exception e) when (_cts is null)
        {
            // Fails as it is, but marked: the error hook opens no window over the next session for it.
            MarkEndedWithItsSession(e);
            throw;
        }
        catch (QuolmResponseException e) when (!reportRefusals)
        {
            _timeDependentCommandsQueue.Remove(message.id);
            throw new QuolmCommandFailedException(message.command, e);
        }
        catch (QuolmResponseException e)
        {
            switch (e.response?.statusCode)
            {
                case 503:
                    _maintenanceHandler();
                    break;
                case 409:
                    _rootExceptionProcessor.ProcessException(new QuolmContentUpdateRequiredException(), true);
                    break;
                default:
                    _rootExceptionProcessor.ProcessException(e, true);
                    break;
            }
            _timeDependentCommandsQueue.Remove(message.id);
            throw new QuolmCommandFailedException(message.command, e);
        }
    }

    private const string EndedWithItsSessionKey = "Brask.Game.Meta.Transport.endedWithItsSession";

    private static Exception MarkEndedWithItsSession(Exception e)
    {
        e.Data[EndedWithItsSessionKey] = true;
        return e;
    }

    /// <summary>Whether the failure is of a command whose protocol had already ended (a reload), so it belongs to no running session.</summary>
    public static bool EndedWithItsSession(Exception e) =>
        e is AggregateException { InnerExceptions.Count: > 0 } all ? all.InnerExceptions.All(EndedWithItsSession) : e.Data.Contains(EndedWithItsSessionKey);

    private static bool Refused(Exception e)
    {
        for (var at = e; at != null; at = at.InnerException)
            if (at is QuolmResponseException) return true;
        return false;
    }

    // Messages of this session kept for the next one: sent neither well nor badly yet.
    private readonly HashSet<int> _keptIds = new();

    private void Keep(QuolmMessage message)
    {
        _keptIds.Add(message.id);
        _platform.unsentCommands!.Add(playerId, message.command, message.id, (ClientTimeMessageParameters)message.parameters!, _sessionId);
        Platform.Engine.EngineLog.Info("Unsent command kept for the next session: " + message.command + " (message " + message.id + ")");
    }

    /// <summary>
    /// Posts the commands an earlier session of this player kept, oldest first, before this session's state is asked for, so the
    /// state holds them. A command the server refuses is let go (it answered); one it does not answer stays kept and
    /// fails the start.
    /// </summary>
    private async Task PostUnsentCommands()
    {
        if (_platform.unsentCommands is not { } unsent) return;
        var kept = unsent.Read().Where(c => c.playerId == playerId).ToList();
        if (kept.Count == 0) return;
        Platform.Engine.EngineLog.Info("Unsent commands: posting " + kept.Count + " of an earlier session");
        foreach (var command in kept)
        {
            try
            {
                await SendMessage<DefaultCustomMessageResponsePayload>(CreateMessageWithVersion(command.command, command.parameters), false, false, command.resentOf);
            }
            catch (QuolmCommandFailedException e) when (e.InnerException is QuolmResponseException { response.statusCode: >= 400 and < 500 and not 403 and not 409 } refusal)
            {
                Platform.Engine.EngineLog.Warning("Unsent command refused by the server: " + command.command + ": " + refusal.Message);
            }
            // A cancelled send (this protocol ended meanwhile) is no answer: the command stays for the next session.
            if (_cts is not { IsCancellationRequested: false }) throw new OperationCanceledException("the session ended while its unsent commands were posted");
            unsent.Remove(command);
        }
        Platform.Engine.EngineLog.Info("Unsent commands: all posted");
    }

    private async Task SendNoAnswer(QuolmMessage message, bool critical = true) => await SendMessage<DefaultCustomMessageResponsePayload>(message, critical);

    // ----- session

    public string GetDeviceId()
    {
        // The file's text goes out as it stands.
        if (_platform.persistentData.Exists("custom_login.txt"))
            return Encoding.UTF8.GetString(_platform.persistentData.ReadAllBytes("custom_login.txt"));
        var stored = _platform.preferences.HasKey(GeneralConstants.LoginIdString) ? _platform.preferences.GetString(GeneralConstants.LoginIdString) : null;
        if (!string.IsNullOrEmpty(stored)) return stored;
        var id = _platform.deviceUniqueIdentifier();
        _platform.preferences.SetString(GeneralConstants.LoginIdString, id);
        _platform.preferences.Save();
        return id;
    }

    public async Task Authenticate() => await AuthenticateImpl();

    // The session token that the player ends up with: the first answer's, or the social owner's after a 409.
    private async Task<Token> AuthenticateImpl()
    {
        try
        {
            var deviceId = GetDeviceId();
            var cached = _platform.preferences.HasKey("social-id") ? _platform.preferences.GetString("social-id") : null;
            var social = await _socialId.StartOnce(cached != null) ?? string.Empty;
            var headers = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["login-id"] = deviceId,
                ["login-type"] = "LOCAL",
                ["locale"] = _platformInfo.GetLocale(),
                ["platform"] = _platformInfo.GetPlatform(),
            };
            if (_advIdentifier.value.Length > 0) headers["device-id"] = _advIdentifier.value;
            if (cached != null)
            {
                var loginId = social.Length > 0 ? social : cached;
                if (loginId.Length > 0)
                {
                    headers["login-id"] = loginId;
                    headers["login-type"] = "GP";
                }
            }
            var token = await _quolmAuthenticator.Authenticate("auth", headers, CancellationToken.None);
            playerId = token.playerId!;
            _sessionId = token.sessionId;
            if (social.Length > 0 && cached == null)
            {
                try
                {
                    await AttachLogin(social);
                }
                catch (QuolmResponseException e) when (e.response?.statusCode == 409)
                {
                    headers["login-id"] = social;
                    headers["login-type"] = "GP";
                    token = await _quolmAuthenticator.Authenticate("auth", headers, CancellationToken.None);
                    playerId = token.playerId!;
            _sessionId = token.sessionId;
                }
            }
            if (social.Length > 0 && social != cached)
            {
                _platform.preferences.SetString("social-id", social);
                _platform.preferences.Save();
            }
            if (_useQuolmNotifier) _quolmNotifier.Reconnect();
            return token;
        }
        catch
        {
            playerId = null!;
            _sessionId = null;
            throw;
        }
    }

    public Task AttachLogin(string socialId)
    {
        var headers = new Dictionary<string, string>(StringComparer.Ordinal) { ["login-id"] = socialId, ["login-type"] = "GP" };
        if (_advIdentifier.value.Length > 0) headers["device-id"] = _advIdentifier.value;
        return _quolmMessenger.Send("attachLogin", headers, new Dictionary<string, object>(), CancellationToken.None, null, false);
    }

    public async Task<IReadOnlyDictionary<string, string>> ABTestingResolve()
    {
        var message = new QuolmMessage(NextId(), "ABTestingResolve", referenceVersion, new ABTestingResolveParameters());
        var answer = await SendMessage<Dictionary<string, string>>(message, false)
                     ?? throw new OperationCanceledException();
        referenceVersion = CalculateVersion(answer);
        return answer;
    }

    /// <summary>MD5 of the seven content values joined without separator, as 32 lowercase hexadecimal digits.</summary>
    public static string CalculateVersion(IReadOnlyDictionary<string, string> abValues)
    {
        var joined = new StringBuilder();
        foreach (var key in VersionKeys)
            joined.Append(abValues.TryGetValue(key, out var value) ? value : throw new KeyNotFoundException());
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(joined.ToString())));
    }

    public async Task<StartSessionResponsePayload> StartSession()
    {
        await PostUnsentCommands();
        var parameters = new StartSessionParameters { locale = _platformInfo.GetLocale(), partner = GeneralConstants.partner };
        var message = new QuolmMessage(NextId(), "startSession", referenceVersion, parameters);
        var answer = await SendMessage<StartSessionResponsePayload>(message, false)
                     ?? throw new OperationCanceledException();
        quolmBuildTag = answer.quolmBuildTag!;
        _serverSyncTimeContext = new ClientSideTimeContext(answer.serverTime, _timeOperations, _platform.deviceClock, _platform.frames);
        // Back from the background, the clocks must read the device again instead of this frame's remembered time.
        if (_platform.focusGainedOrResumed is { } focus)
            _subscriptions.Add(focus(() =>
            {
                _serverSyncTimeContext?.ResetValidTime();
                _trustDeviceTimeContext.ResetValidTime();
            }));
        var preferences = answer.data!.sessionPreferencesData;
        _trustDeviceTimeContext.offset = TimeSpan.FromTicks(preferences.cheatTrustDeviceTimeOffsetTicks);
        _timeContext.SetWrappedContext(preferences.cheatTrustDeviceTimeUsed ? _trustDeviceTimeContext : _serverSyncTimeContext);
        return answer;
    }

    private IDisposable StartHeartBeat(int intervalSeconds) => _platform.everyFifthFrame(() =>
    {
        if ((_platform.deviceClock.LocalNow - _lastRequestTime).TotalSeconds > intervalSeconds)
            _ = HeartBeat();
    });

    private async Task HeartBeat()
    {
        try
        {
            await SendNoAnswer(CreateMessageWithVersion("heartBeat", new ClientTimeMessageParameters()), critical: false);
        }
        catch
        {
            // Already mapped and reported by the send.
        }
    }

    public Task ValidateTimeAndConfigsVersion() => SendNoAnswer(CreateMessageWithVersion("heartBeat", new ClientTimeMessageParameters()), critical: false);

    public void EnableNotifications() { }
    public void DisableNotifications() { }
    public void RestartNotifications() { }

    public IObservable<T> ObserveServerNotification<T>() => new PayloadStream<T>(_quolmNotifier.ObserveMessageNotifications<T>());

    public async Task<CheckIdNotificationsResponsePayload> CheckIdNotifications() =>
        (await SendMessage<CheckIdNotificationsResponsePayload>(CreateMessageWithVersion("checkIdNotifications", new CheckIdNotificationsParameters())))!;

    public Task ConsumeInAppNotification(IapNotification notification) =>
        SendNoAnswer(CreateMessageWithVersion("consumeIdNotification", new ConsumeInAppNotificationParameters { transactionId = notification.transactionId, productId = notification.productId }));

    // ----- chat: forwarded unchanged

    public bool IsJoined(string roomName) => _chatProtocol.IsJoined(roomName);
    public void JoinRoom(string roomName) => _chatProtocol.JoinRoom(roomName);
    public void LeaveRoom(string roomName) => _chatProtocol.LeaveRoom(roomName);
    public void SendMessage(string roomName, IChatMessageBody messageBody) => _chatProtocol.SendMessage(roomName, messageBody);
    public IObservable<ChatRoomMessage> ObserveRoomMessages(string roomName) => _chatProtocol.ObserveRoomMessages(roomName);
    public IObservable<Brask.Rules.Reactive.Unit> ObserveRoomStateChanged(string roomName) => _chatProtocol.ObserveRoomStateChanged(roomName);

    // ----- meta commands

    public async Task<ChangePlayerNamePayload> ChangeNickname(string newName) =>
        (await SendMessage<ChangePlayerNamePayload>(CreateMessageWithVersion("changeNickname", new ChangeNicknameParameters { name = newName })))!;

    public Task FinishGameplayTutorialStep(GameplayTutorialStepRef stepRef) =>
        SendNoAnswer(CreateMessageWithVersion("finishGameplayTutorialStep", new FinishGameplayTutorialStepParameters { stepRefId = stepRef.id }));

    public Task FinishMetaTutorialStep(TutorialMetaStepRef stepRef) =>
        SendNoAnswer(CreateMessageWithVersion("finishMetaTutorialStep", new FinishMetaTutorialStepParameters { stepRefId = stepRef.id }));

    public Task Exchange(Dictionary<EntityRefId, long> items) => SendNoAnswer(CreateMessageWithVersion("exchange", new ExchangeParameters { items = items }));

    public async Task<GetPlayerProfilePayload> GetPlayerProfile(string playerId) =>
        (await SendMessage<GetPlayerProfilePayload>(CreateMessageWithVersion("getPlayerProfile", new GetPlayerProfileParameters { playerId = playerId })))!;

    public async Task<GetPlayerMatchRecordsPayload> GetPlayerMatchRecords(List<string> ids) =>
        (await SendMessage<GetPlayerMatchRecordsPayload>(CreateMessageWithVersion("getPlayerMatchRecords", new GetPlayerMatchRecordsParameters { ids = new List<string>(ids) })))!;

    public async Task<CheckOneTimeOfferResponsePayload> CheckOneTimeOffer() =>
        (await SendMessage<CheckOneTimeOfferResponsePayload>(CreateMessageWithVersion("checkOneTimeOffer", new CheckOneTimeOffer())))!;

    public Task BuyOffer(OfferRef offerRef) => SendNoAnswer(CreateMessageWithVersion("buyOneTimeOffer", new BuyOneTimeOffer { offerRefId = offerRef.id }));

    public Task IncreaseOfferDialogClosedCount(OfferRef offerRef) =>
        SendNoAnswer(CreateMessageWithVersion("increaseOfferDialogClosedCount", new IncreaseOfferDialogClosedCountParameters { offerRefId = offerRef.id }));

    public Task DoubleLastMatchRewardsCva() => SendNoAnswer(CreateMessageWithVersion("doubleLastMatchRewardsCva", new DoubleLastMatchRewardsCvaParameters()));
    public Task QuestsUpdate() => SendNoAnswer(CreateMessageWithVersion("questsUpdate", new QuestsUpdate()));
    public Task QuestsClaim(QuestRef questRef) => SendNoAnswer(CreateMessageWithVersion("questsClaim", new QuestsClaim { questRefId = questRef.id }));
    public Task QuestsAutoclaimAllAndUpdate() => SendNoAnswer(CreateMessageWithVersion("questsAutoclaimAllAndUpdate", new QuestsAutoclaimAllAndUpdate()));

    // The online catalogue has no command for these; the on-device server has. With on-device commands on, they go
    // to the server under their on-device name, so a server running the on-device rules stays level with the client's
    // rules (the client models apply their rule first and do not wait). Without, they fail at the call and send nothing.
    private Task OnDevice(string command, object? args)
    {
        if (!sendsOnDeviceCommands) throw Offline(command);
        return SendNoAnswer(CreateMessageWithVersion(command, OnDeviceCommandWire.Encode(args)));
    }

    private static NotImplementedException Offline(string operation) => new();

    /// <summary>Whether the on-device commands go to the server (see <see cref="OnDevice"/>); off unless set at construction.</summary>
    public bool sendsOnDeviceCommands { get; init; }

    /// <summary>The run's start and result as the on-device server takes them; none when on-device commands are off.</summary>
    public IServerProtocolForOffline? runResults => sendsOnDeviceCommands ? new RunResultSender(this) : null;

    private sealed class RunResultSender : IServerProtocolForOffline
    {
        private readonly QuolmServerProtocol _protocol;

        public RunResultSender(QuolmServerProtocol protocol) => _protocol = protocol;

        public Task StartGameplay(RegionRef regionRef, MapRef? mapRef) => _protocol.OnDevice(nameof(StartGameplay), (regionRef, mapRef));

        public Task ApplyEndGameResults(MatchContext matchContext, GameResultForPlayerPayload resultsForPlayer) =>
            _protocol.OnDevice(nameof(ApplyEndGameResults), (matchContext, resultsForPlayer));
    }

    public Task UpdateCompletedTutorialScenarios(IEnumerable<ScenarioRef> completedScenarios) => OnDevice(nameof(UpdateCompletedTutorialScenarios), completedScenarios.ToList());
    public Task CollectAfkRewards(bool cvaWatched) => OnDevice(nameof(CollectAfkRewards), cvaWatched);
    public Task FinishDialog(DialogRef dialogRef) => OnDevice(nameof(FinishDialog), dialogRef);

    // These three change nothing on the device either: with on-device commands on there is nothing to send.
    public void RegisterWin()
    {
        if (!sendsOnDeviceCommands) throw Offline(nameof(RegisterWin));
    }

    public void RegisterFail()
    {
        if (!sendsOnDeviceCommands) throw Offline(nameof(RegisterFail));
    }

    public void RegisterReminderShow()
    {
        if (!sendsOnDeviceCommands) throw Offline(nameof(RegisterReminderShow));
    }

    public Task PurchaseLives(int count) => OnDevice(nameof(PurchaseLives), count);
    public Task ClaimChallengeMilestone(int milestoneIndex) => OnDevice(nameof(ClaimChallengeMilestone), milestoneIndex);
    public Task UpdateChallenge() => OnDevice(nameof(UpdateChallenge), null);
    public Task UpLevel(long instanceId) => OnDevice(nameof(UpLevel), instanceId);
    public Task UpLevelMulty(long instanceId, int count) => OnDevice(nameof(UpLevelMulty), (instanceId, count));
    public Task DownLevel(long instanceId) => OnDevice(nameof(DownLevel), instanceId);
    public Task Fusion(long instanceId, long[] components) => OnDevice(nameof(Fusion), (instanceId, components));
    public Task DownFusion(long instanceId) => OnDevice(nameof(DownFusion), instanceId);
    public Task TryEquipItem(long instanceId) => OnDevice(nameof(TryEquipItem), instanceId);
    public Task TryUnequipItem(long instanceId) => OnDevice(nameof(TryUnequipItem), instanceId);
    public Task TryPurchaseTalent(TalentRef talentRef) => OnDevice(nameof(TryPurchaseTalent), talentRef);
    public Task IncrementTalentsReminderCounter() => OnDevice(nameof(IncrementTalentsReminderCounter), null);
    public Task IncrementEquipmentReminderCounter() => OnDevice(nameof(IncrementEquipmentReminderCounter), null);
    public Task ClaimChest(ChestDistributorRef distributorRef) => OnDevice(nameof(ClaimChest), distributorRef);
    public Task AwardDistributorCount(ChestDistributorRef distributorRef) => OnDevice(nameof(AwardDistributorCount), distributorRef);
    public Task AwardRegionProgress(RegionRef regionRef, int progress) => OnDevice(nameof(AwardRegionProgress), (regionRef, progress));
    public Task MarkLevelFanfareShown(int level) => OnDevice(nameof(MarkLevelFanfareShown), level);
    public Task SetItemEquipMetaDialogState(int stateIndex) => OnDevice(nameof(SetItemEquipMetaDialogState), stateIndex);
    public Task SetMetaBannerState(int stateIndex) => OnDevice(nameof(SetMetaBannerState), stateIndex);
    public Task RegisterRegionFanfareShown(RegionRef regionRef) => OnDevice(nameof(RegisterRegionFanfareShown), regionRef);

    // ----- matchmaking

    public async Task<StartMatchmakingPayload> StartMatchmaking(bool byCode, int code, Dictionary<string, int>? regionLatencyMap, CheatStartMatchmakingParameters? cheats) =>
        (await SendMessage<StartMatchmakingPayload>(CreateMessageWithVersion("startMatchmaking", new StartMatchmakingParameters
        {
            mode = byCode ? MatchmakingFlowMode.Code : MatchmakingFlowMode.PvP,
            code = code,
            regionLatencyMap = regionLatencyMap,
            cheats = cheats,
        })))!;

    public async Task<StopMatchmakingPayload> StopMatchmaking() =>
        (await SendMessage<StopMatchmakingPayload>(CreateMessageWithVersion("stopMatchmaking", new StopMatchmakingParameters())))!;

    public async Task<FindMatchPayload> FindMatch(string matchmakingSessionId) =>
        (await SendMessage<FindMatchPayload>(CreateMessageWithVersion("findMatch", new FindMatchParameters { matchmakingSessionId = matchmakingSessionId })))!;

    // ----- cheats

    public Task CheatAddItems(Dictionary<EntityRefId, long> items) => SendNoAnswer(CreateMessageWithVersion("cheatAddItems", new CheatAddItemsParameters { items = items }));

    public async Task CheatTrustDeviceTime(bool enabled)
    {
        var message = CreateMessageWithVersion("cheatTrustDeviceTime", new CheatTrustDeviceTimeParameters { enabled = enabled });
        await SendNoAnswer(message);
        if (_keptIds.Contains(message.id)) return;
        _timeContext.SetWrappedContext(enabled ? _trustDeviceTimeContext : _serverSyncTimeContext!);
    }

    public async Task CheatSetTrustDeviceTimeOffset(TimeSpan offset)
    {
        var message = CreateMessageWithVersion("cheatSetTrustDeviceTimeOffset", new CheatSetTrustDeviceTimeOffsetParameters { offsetTicks = offset.Ticks });
        await SendNoAnswer(message);
        if (_keptIds.Contains(message.id)) return;
        _trustDeviceTimeContext.offset = offset;
    }

    public Task CheatSetPlayerMatchmakingScore(long score) => SendNoAnswer(CreateMessageWithVersion("cheatSetPlayerMatchmakingScore", new CheatSetPlayerMatchmakingScoreParameters { score = score }));
    public Task CheatSetTotalWinCount(int winCount) => SendNoAnswer(CreateMessageWithVersion("cheatSetTotalWinCount", new CheatSetPlayerTotalWinCountParameters { score = winCount }));
    public Task CheatSetPlayerRegion(string regionId) => SendNoAnswer(CreateMessageWithVersion("cheatSetPlayerRegion", new CheatSetPlayerRegionParameters { regionId = regionId }));
    public Task CheatIap(string productId) => SendNoAnswer(CreateMessageWithVersion("cheatIap", new CheatIap { iapId = productId }));
    public Task CheatDeleteSave() => SendNoAnswer(CreateMessageWithVersion("cheatDeleteSave", new CheatDeleteSaveParameters()));
    public Task CheatQuestsFeatureUnlock() => SendNoAnswer(CreateMessageWithVersion("cheatQuestsFeatureUnlock", new CheatQuestsFeatureUnlockParameters()));
    public Task CheatQuestsResetAll() => SendNoAnswer(CreateMessageWithVersion("cheatQuestsResetAll", new CheatQuestsResetAllParameters()));
    public Task CheatQuestsCompleteAll() => SendNoAnswer(CreateMessageWithVersion("cheatQuestsCompleteAll", new CheatQuestsCompleteAllParameters()));
    public Task CheatQuestsReset(QuestRef questRef) => SendNoAnswer(CreateMessageWithVersion("cheatQuestsReset", new CheatQuestsResetParameters { questRefId = questRef.id }));
    public Task CheatQuestsAddProgress(QuestRef questRef, long additionalProgress) =>
        SendNoAnswer(CreateMessageWithVersion("cheatQuestsAddProgress", new CheatQuestsAddProgressParameters { questRefId = questRef.id, additionalProgress = additionalProgress }));
    public Task CheatQuestsSetCompleted(QuestRef questRef) => SendNoAnswer(CreateMessageWithVersion("cheatQuestsSetCompleted", new CheatQuestsSetCompletedParameters { questRefId = questRef.id }));
    public Task CheatQuestsSetStarted(QuestRef questRef) => SendNoAnswer(CreateMessageWithVersion("cheatQuestsSetStarted", new CheatQuestsSetStartedParameters { questRefId = questRef.id }));
    public Task CheatExceptionOnServer() => SendNoAnswer(CreateMessageWithVersion("cheatExceptionOnServer", new CheatExceptionOnServer()));
    public Task Cheat_Challenge_ChangeWinCount(int delta) => SendNoAnswer(CreateMessageWithVersion("cheatChallengeChangeWinCount", new CheatChallengeChangeWinCountParameters { delta = delta }));
    public Task Cheat_Challenge_ChangeLoseCount(int delta) => SendNoAnswer(CreateMessageWithVersion("cheatChallengeChangeLoseCount", new CheatChallengeChangeLoseCountParameters { delta = delta }));
    public Task Cheat_SkipMetaTutorialStep(TutorialMetaStepRef stepRef) =>
        SendNoAnswer(CreateMessageWithVersion("cheatSkipMetaTutorialStep", new CheatSkipMetaTutorialStepParameters { tutorialMetaStepRefId = stepRef.id }));
    public Task Cheat_SkipGameplayTutorialStep(GameplayTutorialStepRef stepRef) =>
        SendNoAnswer(CreateMessageWithVersion("cheatSkipGameplayTutorialStep", new CheatSkipGameplayTutorialStepParameters { gameplayTutorialStepRefId = stepRef.id }));
    public Task Cheat_SkipMissionModeTutorialSteps() => SendNoAnswer(CreateMessageWithVersion("cheatSkipMissionModeTutorialSteps", new CheatSkipMissionModeTutorialStepsParameters()));
    public Task Cheat_SkipMmrTutorialSteps() => SendNoAnswer(CreateMessageWithVersion("cheatSkipMmrTutorialSteps", new CheatSkipMmrTutorialStepsParameters()));
    public Task Cheat_SkipMetaTutorialSteps() => SendNoAnswer(CreateMessageWithVersion("cheatSkipMetaTutorialSteps", new CheatSkipMetaTutorialStepsParameters()));
    public Task Cheat_SkipAllTutorials() => SendNoAnswer(CreateMessageWithVersion("cheatSkipAllTutorials", new CheatSkipAllTutorialsParameters()));

    // Cheats the online server has no command for: they fail at the call and send nothing.
    public Task CheatGiveItems(Dictionary<EntityRefId, long> items) => throw Offline(nameof(CheatGiveItems));
    public Task CheatGiveAllTalents() => throw Offline(nameof(CheatGiveAllTalents));
    public Task Cheat_GiveAccess(AccessRef access) => throw Offline(nameof(Cheat_GiveAccess));
    public Task Cheat_QuestSetProgress(QuestRef questRef, int progress) => throw Offline(nameof(Cheat_QuestSetProgress));
    public Task Cheat_SetLivesInfiniteStamp(int secOffset) => throw Offline(nameof(Cheat_SetLivesInfiniteStamp));
    public Task Cheat_SetupChallengeMilestone(int index, int progress) => throw Offline(nameof(Cheat_SetupChallengeMilestone));
    public Task Cheat_SetupNewChallenge() => throw Offline(nameof(Cheat_SetupNewChallenge));
    public Task Cheat_SetXPAmount(int amount) => throw Offline(nameof(Cheat_SetXPAmount));
    public Task Cheat_AddXPAmount(int amount) => throw Offline(nameof(Cheat_AddXPAmount));
    public Task Cheat_CreateInstance(EquipmentItemRef itemRef, int grade, int level) => throw Offline(nameof(Cheat_CreateInstance));
    public Task GiveTokens(EquipmentTokenRef tokenRef, int amount) => throw Offline(nameof(GiveTokens));
    public Task TakeTokens(EquipmentTokenRef tokenRef, int amount) => throw Offline(nameof(TakeTokens));
    public Task SetToken(EquipmentTokenRef tokenRef, int amount) => throw Offline(nameof(SetToken));
    public Task SetEquipmentLevel(long instanceId, int level) => throw Offline(nameof(SetEquipmentLevel));
    public Task SetEquipmentGrade(long instanceId, int grade) => throw Offline(nameof(SetEquipmentGrade));
    public Task Cheat_AwardChestDistributor(ChestDistributorRef distributorRef) => throw Offline(nameof(Cheat_AwardChestDistributor));
    public Task Cheat_RecordRegionProgress(RegionRef regionRef, int progress) => throw Offline(nameof(Cheat_RecordRegionProgress));
    public Task Cheat_DropRegionFanfareFlag(RegionRef regionRef) => throw Offline(nameof(Cheat_DropRegionFanfareFlag));

    public void Dispose()
    {
        if (_cts is null) return;
        _timeContext.SetWrappedContext(_trustDeviceTimeContext);
        _quolmMessenger.Dispose();
        _cts.Cancel();
        _cts.Dispose();
        _cts = null;
        foreach (var subscription in _subscriptions) subscription.Dispose();
        _subscriptions.Clear();
    }

    /// <summary>The notifications' payloads; ends silently on the first error.</summary>
    private sealed class PayloadStream<T> : IObservable<T>
    {
        private readonly IObservable<IMessageNotification<T>> _source;

        public PayloadStream(IObservable<IMessageNotification<T>> source) => _source = source;

        public IDisposable Subscribe(IObserver<T> observer) => _source.Subscribe(new Forward(observer));

        private sealed class Forward : IObserver<IMessageNotification<T>>
        {
            private readonly IObserver<T> _observer;
            private bool _stopped;

            public Forward(IObserver<T> observer) => _observer = observer;

            public void OnCompleted()
            {
                if (!_stopped) _observer.OnCompleted();
            }

            public void OnError(Exception error) => _stopped = true;

            public void OnNext(IMessageNotification<T> value)
            {
                if (!_stopped) _observer.OnNext(value.payload);
            }
        }
    }
}
