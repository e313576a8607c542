using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Brask.Core.Files;
using Brask.Demk.Meta.Protocol;
using Brask.Game.Meta.Transport;
using Brask.Reference;
using Brask.Reference.Json;
using Brask.Rules.Json;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Time;
using Portable.Datapackets;

namespace Brask.Tools.GameServer;

/// <summary>A request the server refuses, with the status it answers and a message for the body.</summary>
public sealed class GameServerRefusal : Exception
{
    public GameServerRefusal(int status, string message) : base(message) => this.status = status;

    public int status { get; }
}

/// <summary>A second server was started on a data folder that a running one holds.</summary>
public sealed class GameServerFolderInUseException : Exception
{
    public GameServerFolderInUseException(string folder, Exception inner)
        : base("Another game server is already using the data folder " + folder + "; stop it or give this one another --data folder", inner) { }
}

/// <summary>How the local game server holds its players.</summary>
public sealed class GameServerOptions
{
    /// <summary>How long a session token is good for after its sign-in.</summary>
    public TimeSpan tokenLifetime = TimeSpan.FromDays(1);

    /// <summary>Takes the catalogue's cheat commands (development builds).</summary>
    public bool cheats;

    /// <summary>The game's content folder whose "ABTesting.xml" gives the A/B values; none gives the bare values.</summary>
    public string? contentFolder;

    /// <summary>The clock of token expiry and of the rules.</summary>
    public TimeProvider clock = TimeProvider.System;

    /// <summary>How many players stay loaded in memory; beyond it the least recently served idle ones are let go.</summary>
    public int playersInMemory = 1024;
}

/// <summary>
/// The local game server's players: accounts by login id, one saved state per player, the session tokens and the
/// answers of the messages already applied, all under one data folder that this server holds alone.
/// Players are served side by side; one player's commands run one at a time, in order. Each command makes one
/// durable write, the player's record (state with the message and its answer, in <see cref="RecordSlots"/>); the history
/// of answers is kept in memory and appended to a log beside it.
/// </summary>
public sealed class GameServerState : IDisposable
{
    public const string BuildTag = "local-game-server";
    private const int AppliedKept = 256;
    private const string EarlierRecordFile = "player.json", AppliedFile = "applied.log", SessionFile = "session.json";
    private const string ServerToolVersion = "0.2.0";

    private readonly string _folder;
    private readonly IReference _reference;
    private readonly GameServerOptions _options;
    private readonly byte[] _key;
    private readonly FileStream _folderLock;
    private readonly ITimeOperations _timeOperations = new TimeOperations();
    private readonly PlayRulesFactory _rules;
    private readonly GameServerCommands _commands;
    private readonly OfflineABTestingStateFactory? _abTesting;
    private readonly ConcurrentDictionary<string, Lazy<Player>> _players = new(StringComparer.Ordinal);
    private readonly object _evictionGate = new();
    private long _uses;
    private readonly ConcurrentBag<IJSON> _codecs = new();
    private readonly object _accountsGate = new();
    private readonly Dictionary<string, string> _accounts;

    public GameServerState(string folder, IReference reference, string? contentFolder = null) : this(folder, reference, new GameServerOptions { contentFolder = contentFolder, cheats = true })
    {
    }

    public GameServerState(string folder, IReference reference, GameServerOptions options)
    {
        _folder = folder;
        _reference = reference;
        _options = options;
        Directory.CreateDirectory(Path.Combine(folder, "players"));
        // The lock lives as long as this server: a second server on the folder would hand out the same players twice.
        try
        {
            _folderLock = new FileStream(Path.Combine(folder, "server.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e)
        {
            throw new GameServerFolderInUseException(folder, e);
        }
        try
        {
            if (options.contentFolder != null && AtomicFile.Exists(Path.Combine(options.contentFolder, OfflineServerSetup.ABTestingFileName)))
                _abTesting = new OfflineABTestingStateFactory(new Brask.Game.Meta.Startup.ABTestingVariants(new MemoryLocalStorage(), new Brask.Game.Meta.Startup.HashCodeCalculator()),
                    options.contentFolder, OfflineServerSetup.ABTestingFileName, path => Task.FromResult(AtomicFile.ReadAllText(path)));
            _key = LoadOrCreateKey(Path.Combine(folder, "server-key"));
            _rules = OfflineServerSetup.CreatePlayRulesFactory(_timeOperations);
            _commands = new GameServerCommands(reference, options.cheats);
            var accountsPath = Path.Combine(folder, "accounts.json");
            var json = RentCodec();
            _accounts = AtomicFile.Exists(accountsPath) ? json.Decode<Dictionary<string, string>>(AtomicFile.ReadAllText(accountsPath)) ?? new() : new Dictionary<string, string>();
            ReturnCodec(json);
        }
        catch
        {
            _folderLock.Dispose();
            throw;
        }
    }

    public string folder => _folder;

    /// <summary>The players loaded in memory now.</summary>
    public int playersLoaded => _players.Count;

    public bool Offers(string command) => command is "auth" or "ABTestingResolve" or "startSession" || _commands.Offers(command);

    public void Dispose() => _folderLock.Dispose();

    private DateTime UtcNow => _options.clock.GetUtcNow().UtcDateTime;

    private IJSON RentCodec() => _codecs.TryTake(out var json) ? json : RulesJson.CreateRoot();

    private void ReturnCodec(IJSON json) => _codecs.Add(json);

    // ----- accounts and tokens

    /// <summary>The player of a login id, made at its first authentication; a new session token that ends the player's older ones.</summary>
    public string Authenticate(string loginId)
    {
        if (loginId.Length is 0 or > 200 || loginId.Any(char.IsControl))
            throw new GameServerRefusal(400, "login-id must be 1 to 200 characters without control characters");
        string playerId;
        lock (_accountsGate)
        {
            if (!_accounts.TryGetValue(loginId, out playerId!))
            {
                playerId = Guid.NewGuid().ToString("D");
                var accounts = new Dictionary<string, string>(_accounts) { [loginId] = playerId };
                var json = RentCodec();
                try
                {
                    AtomicFile.WriteAllText(Path.Combine(_folder, "accounts.json"), json.Encode(accounts));
                }
                finally
                {
                    ReturnCodec(json);
                }
                _accounts[loginId] = playerId;
            }
        }
        return WithPlayer(playerId, player =>
        {
            var sessionId = Guid.NewGuid().ToString("N");
            AtomicFile.WriteAllText(Path.Combine(player.folder, SessionFile), System.Text.Json.JsonSerializer.Serialize(sessionId));
            player.sessionId = sessionId;
            return IssueToken(playerId, sessionId, UtcNow + _options.tokenLifetime);
        });
    }

    private string IssueToken(string playerId, string sessionId, DateTime expires)
    {
        var header = Base64Url(Encoding.UTF8.GetBytes("{\"alg\":\"HS256\",\"typ\":\"JWT\"}"));
        var claims = new Dictionary<string, object> { ["cid"] = playerId, ["sid"] = sessionId, ["exp"] = new DateTimeOffset(expires).ToUnixTimeSeconds() };
        var payload = Base64Url(System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(claims));
        return header + "." + payload + "." + Base64Url(HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(header + "." + payload)));
    }

    /// <summary>
    /// The player and session a token names. Refused with 403: a token this server did not sign, one past its
    /// expiry, and one of a session that a later sign-in of the same player replaced.
    /// </summary>
    public (string playerId, string sessionId) CheckToken(string? token)
    {
        var parts = (token ?? string.Empty).Trim().Split('.');
        if (parts.Length != 3) throw new GameServerRefusal(403, "a session token is required");
        var expected = HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
        string? player, session;
        long expires;
        try
        {
            if (!CryptographicOperations.FixedTimeEquals(expected, Brask.NewTransport.QuolmTokenContainer.DecodeBase64Url(parts[2])))
                throw new GameServerRefusal(403, "the session token is not valid");
            using var claims = System.Text.Json.JsonDocument.Parse(Brask.NewTransport.QuolmTokenContainer.DecodeBase64Url(parts[1]));
            player = claims.RootElement.GetProperty("cid").GetString();
            session = claims.RootElement.GetProperty("sid").GetString();
            expires = claims.RootElement.GetProperty("exp").GetInt64();
        }
        catch (Exception e) when (e is not GameServerRefusal)
        {
            throw new GameServerRefusal(403, "the session token is not valid");
        }
        if (player is null || session is null || !Guid.TryParse(player, out _)) throw new GameServerRefusal(403, "the session token is not valid");
        if (DateTimeOffset.FromUnixTimeSeconds(expires).UtcDateTime <= UtcNow) throw new GameServerRefusal(403, "the session token has expired; sign in again");
        var current = WithPlayer(player, opened => opened.sessionId);
        if (!string.Equals(current, session, StringComparison.Ordinal))
            throw new GameServerRefusal(403, "the session token was replaced by a newer sign-in");
        return (player, session);
    }

    // ----- commands

    /// <summary>
    /// Runs one command for one player; a message already applied answers what it answered then. A repost names the
    /// earlier message it sends again ("session:message id" of an ended session): when that one was applied, its answer
    /// is given and nothing is applied again; otherwise the answer is remembered under both. A request whose content
    /// version differs from the content this server gives the player answers 409.
    /// </summary>
    public string Run(string playerId, string sessionId, string command, string? messageId, string body, string? version, string? resentOf = null)
    {
        if (resentOf != null && !IsMessageKey(resentOf))
            throw new GameServerRefusal(400, "the resent message must be named as session:message id");
        var answer = WithPlayer(playerId, player =>
        {
            var message = messageId is null ? null : sessionId + ":" + messageId;
            if (message != null && AnsweredBefore(player, message, command, messageId!) is { } repeated) return repeated;
            // The earlier message's answer was lost with its session: what it applied is not applied again.
            if (resentOf != null && AnsweredBefore(player, resentOf, command, resentOf) is { } resent) return resent;
            var json = RentCodec();
            try
            {
                return Apply(player, json, command, message is null ? null : message + ":" + command, body, version, resentOf is null ? null : resentOf + ":" + command);
            }
            finally
            {
                ReturnCodec(json);
            }
        });
        EvictIdlePlayers();
        return answer;
    }

    /// <summary>The answer a message already applied gave; none when it was not applied.</summary>
    private static string? AnsweredBefore(Player player, string message, string command, string named)
    {
        if (player.commandOf.TryGetValue(message, out var earlierCommand))
        {
            // A message id names one command: the same id again with another command is a client's fault, not a repeat.
            if (earlierCommand != command)
                throw new GameServerRefusal(400, "the message " + named + " was sent for " + earlierCommand + ", not " + command);
            return player.applied[message + ":" + command];
        }
        // A log of an earlier server keeps no command beside the message.
        return player.applied.TryGetValue(message, out var earlier) ? earlier : null;
    }

    private static bool IsMessageKey(string message)
    {
        var colon = message.IndexOf(':');
        return colon > 0 && colon == message.LastIndexOf(':') && message.Length <= 200 && !message.Any(char.IsControl)
               && int.TryParse(message.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _);
    }

    /// <summary>
    /// Runs work on a player under its gate. A player evicted from memory between the look-up and the gate is looked
    /// up again, so no two objects of one player ever write its folder.
    /// </summary>
    private T WithPlayer<T>(string playerId, Func<Player, T> work)
    {
        while (true)
        {
            var player = Open(playerId);
            lock (player.gate)
            {
                if (player.evicted) continue;
                player.lastUsed = Interlocked.Increment(ref _uses);
                return work(player);
            }
        }
    }

    /// <summary>At most the options' players stay loaded; the least recently served idle ones are let go, down to half.</summary>
    private void EvictIdlePlayers()
    {
        var limit = Math.Max(1, _options.playersInMemory);
        if (_players.Count <= limit) return;
        lock (_evictionGate)
        {
            if (_players.Count <= limit) return;
            var loaded = _players.Where(p => p.Value.IsValueCreated).Select(p => p.Value.Value).OrderBy(p => p.lastUsed).ToList();
            foreach (var player in loaded.Take(loaded.Count - limit / 2))
            {
                if (!Monitor.TryEnter(player.gate)) continue;
                try
                {
                    player.evicted = true;
                    _players.TryRemove(player.id, out _);
                }
                finally
                {
                    Monitor.Exit(player.gate);
                }
            }
        }
    }

    private string Apply(Player player, IJSON json, string command, string? key, string body, string? version, string? resentKey)
    {
        if (command == "ABTestingResolve") return json.Encode(ABValuesOf(player));
        // A command without a version was made for no content in particular: refused like a stale one.
        if (version != VersionOf(player))
            throw new GameServerRefusal(409, "the content version " + (string.IsNullOrEmpty(version) ? "(none)" : version) + " is not the server's " + VersionOf(player) + "; update the content");

        var state = StateOf(player, json);
        var now = UtcNow;
        string answer;
        try
        {
            if (command == "startSession")
            {
                state.lastSessionStartTime = now;
                answer = json.Encode(new StartSessionResponsePayload(state, now, BuildTag, BuildTag, new List<StartSessionResponsePayload.Region>()));
            }
            else
            {
                var rules = _rules(state, now, _reference);
                // As the on-device server: each request moves the request time and the play time on.
                rules.gameState.lastRequestTime = now;
                rules.analyticsRules.UpdateTotalTimeInGame();
                var context = new GameServerCommands.Context(player.id, rules, json, player.server, () => Fresh(now), () => _rules(state, now, _reference));
                answer = _commands.Run(command, body, context);
                state = context.replacedState ?? state;
            }
            Commit(player, json, state, key, resentKey, answer);
        }
        catch
        {
            // A refused or failed command leaves the player as the last commit left it.
            // Read back rather than kept: a copy of every player's state text would outlive each command in memory.
            player.state = LastCommit(player.folder, json)?.state;
            throw;
        }
        return answer;
    }

    private GameState Fresh(DateTime now) => GameStateInitializer.CreateInitial(new GameState(), _reference, new OfflineRequestTimeContext(now), _timeOperations, ServerToolVersion);

    private GameState StateOf(Player player, IJSON json)
    {
        if (player.state != null) return player.state;
        var preferences = new MemoryLocalStorage();
        preferences.SetString(OfflineSaveStorage.PlayerIDKey, player.id);
        // A player whose state came as an on-device save (planted, or from an earlier server) starts from it.
        var storage = new OfflineSaveStorage(json, OfflineServerSetup.CreateMigrator(json), new EngineDataFolder(player.folder), preferences);
        player.state = storage.Exists() ? storage.Load() : Fresh(UtcNow);
        return player.state;
    }

    private Dictionary<string, string> ABValuesOf(Player player)
    {
        if (player.abValues != null) return player.abValues;
        var values = ABValues();
        if (_abTesting != null)
            foreach (var (name, value) in _abTesting.Fetch(player.id).GetAwaiter().GetResult())
                values[name] = value;
        return player.abValues = values;
    }

    private string VersionOf(Player player) => player.version ??= Brask.Game.Meta.Transport.QuolmServerProtocol.CalculateVersion(ABValuesOf(player));

    public static Dictionary<string, string> ABValues() => new()
    {
        ["resourceMap_ios"] = "", ["resourceMap_win"] = "", ["resourceMap_android"] = "",
        ["localizationMap_ios"] = "", ["localizationMap_win"] = "", ["localizationMap_android"] = "",
        ["reference_binary"] = "", ["referenceId"] = "internal",
    };

    // ----- players on disk

    private sealed class Player
    {
        public required string id;
        public required string folder;
        public readonly object gate = new();
        public GameState? state;
        public string? sessionId;
        public Dictionary<string, string>? abValues;
        public string? version;
        public readonly Dictionary<string, string> applied = new(StringComparer.Ordinal);
        /// <summary>The command each remembered message (session and message id) was applied as.</summary>
        public readonly Dictionary<string, string> commandOf = new(StringComparer.Ordinal);
        public long lastUsed;
        public bool evicted;
        public readonly Queue<string> order = new();
        public readonly GameServerCommands.PlayerServerState server = new();
        public RecordSlots slots = null!;
    }

    /// <summary>The player's one durable record: the state after a command, with that command's message and answer.</summary>
    private sealed class PlayerRecord
    {
        // Filled by the JSON reader.
        public string? key = null;
        public string? resentKey = null;
        public string? answer = null;
        public GameState? state = null;
    }

    private Player Open(string playerId)
    {
        if (!Guid.TryParse(playerId, out _)) throw new GameServerRefusal(403, "the session token is not valid");
        return _players.GetOrAdd(playerId, id => new Lazy<Player>(() => Load(id))).Value;
    }

    private Player Load(string playerId)
    {
        var folder = Path.Combine(_folder, "players", playerId);
        Directory.CreateDirectory(folder);
        var player = new Player { id = playerId, folder = folder };
        var sessionPath = Path.Combine(folder, SessionFile);
        if (AtomicFile.Exists(sessionPath)) player.sessionId = System.Text.Json.JsonSerializer.Deserialize<string>(AtomicFile.ReadAllText(sessionPath));
        var appliedPath = Path.Combine(folder, AppliedFile);
        // The log is appended to in place, so a replacement of it that a kill cut short is finished first.
        AtomicFile.Settle(appliedPath);
        if (AtomicFile.Exists(appliedPath))
            foreach (var line in AtomicFile.ReadAllText(appliedPath).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                // A line cut by a kill is the last one; the record below restores its entry.
                string[]? entry;
                try
                {
                    entry = System.Text.Json.JsonSerializer.Deserialize<string[]>(line);
                }
                catch (System.Text.Json.JsonException)
                {
                    continue;
                }
                if (entry is { Length: 2 }) Remember(player, entry[0], entry[1]);
            }
        player.slots = RecordSlots.Open(folder).slots;
        var json = RentCodec();
        PlayerRecord? record;
        try
        {
            record = LastCommit(folder, json);
        }
        finally
        {
            ReturnCodec(json);
        }
        if (record != null)
        {
            player.state = record.state;
            // A kill between the record and the log leaves the log one entry short: the record has it.
            if (record.key != null && !player.applied.ContainsKey(record.key)) Append(player, record.key, record.answer ?? "{}");
            if (record.resentKey != null && !player.applied.ContainsKey(record.resentKey)) Append(player, record.resentKey, record.answer ?? "{}");
        }
        return player;
    }

    private void Commit(Player player, IJSON json, GameState state, string? key, string? resentKey, string answer)
    {
        var stateText = json.Encode(state);
        // The record is read back by the same codec, so its texts are written by it too: the codec reads only
        // \" and \\ as escapes, not the \uXXXX of other writers.
        var record = new StringBuilder(stateText.Length + answer.Length + 64)
            .Append("{\"key\":").Append(key is null ? "null" : json.Encode(key))
            .Append(",\"resentKey\":").Append(resentKey is null ? "null" : json.Encode(resentKey))
            .Append(",\"answer\":").Append(json.Encode(answer))
            .Append(",\"state\":").Append(stateText).Append('}');
        player.slots.Write(record.ToString());
        player.state = state;
        if (key != null) Append(player, key, answer);
        if (resentKey != null) Append(player, resentKey, answer);
    }

    /// <summary>Adds an answer to the history and its log; the log is rewritten only when it has grown to twice what is kept.</summary>
    private static void Append(Player player, string key, string answer)
    {
        Remember(player, key, answer);
        var path = Path.Combine(player.folder, AppliedFile);
        if (player.order.Count < AppliedKept * 2)
        {
            // One write of the line at the end, without a stream and its buffers: this runs once a command.
            using var log = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite);
            var end = RandomAccess.GetLength(log);
            // A line a kill cut short has no line end: written behind it, this entry would be lost with it at the next load.
            Span<byte> last = stackalloc byte[1];
            var cut = end > 0 && RandomAccess.Read(log, last, end - 1) == 1 && last[0] != (byte)'\n';
            var line = Encoding.UTF8.GetBytes((cut ? "\n" : "") + System.Text.Json.JsonSerializer.Serialize(new[] { key, answer }) + "\n");
            RandomAccess.Write(log, line, end);
            // Flushed before the next command's record replaces this one's: the record restores only the last entry.
            RandomAccess.FlushToDisk(log);
            return;
        }
        while (player.order.Count > AppliedKept) Forget(player, player.order.Dequeue());
        var lines = new StringBuilder();
        foreach (var kept in player.order) lines.Append(System.Text.Json.JsonSerializer.Serialize(new[] { kept, player.applied[kept] })).Append('\n');
        AtomicFile.WriteAllText(path, lines.ToString());
    }

    // A key is the session, the message id and the command, joined by ':' (an earlier server's keys lack the command).
    private static void Remember(Player player, string key, string answer)
    {
        if (player.applied.TryAdd(key, answer)) player.order.Enqueue(key);
        else player.applied[key] = answer;
        if (MessageAndCommand(key) is var (message, command)) player.commandOf[message] = command;
    }

    private static void Forget(Player player, string key)
    {
        player.applied.Remove(key);
        if (MessageAndCommand(key) is var (message, _)) player.commandOf.Remove(message);
    }

    private static (string message, string command)? MessageAndCommand(string key)
    {
        var session = key.IndexOf(':');
        var last = key.LastIndexOf(':');
        return last > session && session >= 0 ? (key[..last], key[(last + 1)..]) : null;
    }

    /// <summary>The state of a player as this server saved it last, for tools and tests that look at a stopped server's folder.</summary>
    public static GameState? SavedState(string folder, string playerId)
    {
        var json = RulesJson.CreateRoot();
        var playerFolder = Path.Combine(folder, "players", playerId);
        if (LastCommit(playerFolder, json) is { } record) return record.state;
        var preferences = new MemoryLocalStorage();
        preferences.SetString(OfflineSaveStorage.PlayerIDKey, playerId);
        var storage = new OfflineSaveStorage(json, OfflineServerSetup.CreateMigrator(json), new EngineDataFolder(playerFolder), preferences);
        return storage.Exists() ? storage.Load() : null;
    }

    /// <summary>
    /// The player's record as the last command left it; null when none was made. Servers before the slots kept it in
    /// one file replaced whole, which is read until the next command writes the slots.
    /// </summary>
    private static PlayerRecord? LastCommit(string playerFolder, IJSON json)
    {
        var earlier = Path.Combine(playerFolder, EarlierRecordFile);
        var text = RecordSlots.Read(playerFolder).text ?? (AtomicFile.Exists(earlier) ? AtomicFile.ReadAllText(earlier) : null);
        if (text is null) return null;
        return json.Decode<PlayerRecord>(text) ?? throw new InvalidDataException("The player record in " + playerFolder + " is empty");
    }

    private static byte[] LoadOrCreateKey(string path)
    {
        if (AtomicFile.Exists(path)) return AtomicFile.ReadAllBytes(path);
        var key = RandomNumberGenerator.GetBytes(32);
        // Owner-only from its creation: narrowed afterwards, the key was readable by others until then, and for good
        // when the server stopped in between.
        var part = AtomicFile.PartPathOf(path);
        File.Delete(part);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var written = new FileStream(part, options))
        {
            written.Write(key);
            written.Flush(flushToDisk: true);
        }
        AtomicFile.Commit(path);
        return key;
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
