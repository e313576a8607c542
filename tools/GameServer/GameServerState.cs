using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Brask.Demk.Meta.Protocol;
using Brask.Reference;
using Brask.Reference.Json;
using Brask.Rules.Json;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Time;
using Portable.Datapackets;
using Portable.Reference;

namespace Brask.Tools.GameServer;

/// <summary>A request the server refuses, with the status it answers and a message for the body.</summary>
public sealed class GameServerRefusal : Exception
{
    public GameServerRefusal(int status, string message) : base(message) => this.status = status;

    public int status { get; }
}

/// <summary>
/// The local game server's players: accounts by login id, one saved state per player, the session tokens and
/// the messages already applied, all under one data folder. One command at a time for the whole server.
/// </summary>
public sealed class GameServerState
{
    public const string BuildTag = "local-game-server";
    private const int AppliedKept = 256;

    private readonly string _folder;
    private readonly IReference _reference;
    private readonly byte[] _key;
    private readonly IJSON _json = RulesJson.CreateRoot();
    private readonly ITimeOperations _timeOperations = new TimeOperations();
    private readonly PlayRulesFactory _rules;
    private readonly object _gate = new();
    private readonly Dictionary<string, (Type handler, MethodInfo method)> _handlers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Type parameters, Action<IPlayRules, object> rule)> _rulesOnly = new(StringComparer.Ordinal);

    private readonly OfflineABTestingStateFactory? _abTesting;

    /// <param name="contentFolder">The game's content folder whose "ABTesting.xml" gives the A/B values; none gives the bare values.</param>
    public GameServerState(string folder, IReference reference, string? contentFolder = null)
    {
        if (contentFolder != null && File.Exists(Path.Combine(contentFolder, OfflineServerSetup.ABTestingFileName)))
            _abTesting = new OfflineABTestingStateFactory(new Brask.Game.Meta.Startup.ABTestingVariants(new MemoryLocalStorage(), new Brask.Game.Meta.Startup.HashCodeCalculator()),
                contentFolder, OfflineServerSetup.ABTestingFileName, path => Task.FromResult(File.ReadAllText(path)));
        _folder = folder;
        _reference = reference;
        Directory.CreateDirectory(Path.Combine(folder, "players"));
        _key = LoadOrCreateKey(Path.Combine(folder, "server-key"));
        _rules = OfflineServerSetup.CreatePlayRulesFactory(_timeOperations);
        foreach (var type in typeof(_Portable.Handlers.QuarnSimpleServerProtocol).Assembly.GetTypes().Where(t => t.Namespace == "_Portable.Handlers"))
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
                if (method.GetCustomAttribute<ProtocolCommandAttribute>() is { } command && method.GetParameters().Skip(1).All(p => ServerValue(p.ParameterType, null!, out _)))
                    _handlers[command.command] = (type, method);
        // Commands the online catalogue offers whose rule has no handler class of its own.
        Rule<QuestsUpdate>("questsUpdate", (r, _) => r.quests.Update());
        Rule<QuestsClaim>("questsClaim", (r, p) => r.quests.Claim(r.reference.Get<QuestRef>(p.questRefId)));
        Rule<QuestsAutoclaimAllAndUpdate>("questsAutoclaimAllAndUpdate", (r, _) =>
        {
            r.quests.AutoclaimAll();
            r.quests.Update();
        });
        Rule<IncreaseOfferDialogClosedCountParameters>("increaseOfferDialogClosedCount", (r, p) => r.offers.IncreaseOfferDialogClosedCount(r.reference.Get<OfferRef>(p.offerRefId)));
    }

    private void Rule<T>(string command, Action<IPlayRules, T> rule) => _rulesOnly[command] = (typeof(T), (r, p) => rule(r, (T)p));

    public bool Offers(string command) => command is "auth" or "ABTestingResolve" or "startSession" || _handlers.ContainsKey(command) || _rulesOnly.ContainsKey(command);

    // ----- accounts and tokens

    /// <summary>The player of a login id, made at its first authentication; a new session token.</summary>
    public string Authenticate(string loginId)
    {
        if (loginId.Length is 0 or > 200 || loginId.Any(char.IsControl))
            throw new GameServerRefusal(400, "login-id must be 1 to 200 characters without control characters");
        lock (_gate)
        {
            var accountsPath = Path.Combine(_folder, "accounts.json");
            var accounts = File.Exists(accountsPath) ? _json.Decode<Dictionary<string, string>>(File.ReadAllText(accountsPath)) ?? new() : new Dictionary<string, string>();
            if (!accounts.TryGetValue(loginId, out var playerId))
            {
                playerId = Guid.NewGuid().ToString("D");
                accounts[loginId] = playerId;
                AtomicFile.Write(accountsPath, _json.Encode(accounts));
            }
            return IssueToken(playerId, Guid.NewGuid().ToString("N"));
        }
    }

    private string IssueToken(string playerId, string sessionId)
    {
        var header = Base64Url(Encoding.UTF8.GetBytes("{\"alg\":\"HS256\",\"typ\":\"JWT\"}"));
        var payload = Base64Url(Encoding.UTF8.GetBytes(_json.Encode(new Dictionary<string, string> { ["cid"] = playerId, ["sid"] = sessionId })));
        return header + "." + payload + "." + Base64Url(HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(header + "." + payload)));
    }

    /// <summary>The player and session a token names; a token this server did not sign is refused with 403.</summary>
    public (string playerId, string sessionId) CheckToken(string? token)
    {
        var parts = (token ?? string.Empty).Trim().Split('.');
        if (parts.Length != 3) throw new GameServerRefusal(403, "a session token is required");
        var expected = HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
        byte[] given;
        Dictionary<string, string>? claims;
        try
        {
            given = Brask.NewTransport.QuolmTokenContainer.DecodeBase64Url(parts[2]);
            var text = Encoding.UTF8.GetString(Brask.NewTransport.QuolmTokenContainer.DecodeBase64Url(parts[1]));
            // The codec serves one thread at a time, and requests arrive side by side.
            lock (_gate) claims = _json.Decode<Dictionary<string, string>>(text);
        }
        catch (Exception)
        {
            throw new GameServerRefusal(403, "the session token is not valid");
        }
        if (!CryptographicOperations.FixedTimeEquals(expected, given) || claims is null || !claims.TryGetValue("cid", out var player) || !claims.TryGetValue("sid", out var session))
            throw new GameServerRefusal(403, "the session token is not valid");
        return (player, session);
    }

    // ----- commands

    /// <summary>Runs one command for one player; a message already applied answers what it answered then.</summary>
    public string Run(string playerId, string sessionId, string command, string? messageId, string body)
    {
        lock (_gate)
        {
            var player = OpenPlayer(playerId);
            var key = messageId is null ? null : sessionId + ":" + messageId;
            if (key != null && player.applied.TryGetValue(key, out var earlier)) return earlier;

            if (command == "ABTestingResolve")
            {
                var values = ABValues();
                if (_abTesting != null)
                    foreach (var (name, value) in _abTesting.Fetch(playerId).GetAwaiter().GetResult())
                        values[name] = value;
                return _json.Encode(values);
            }
            var state = player.storage.Exists() ? player.storage.Load() : GameStateInitializer.CreateInitial(new GameState(), _reference, new OfflineRequestTimeContext(DateTime.UtcNow), _timeOperations, ServerToolVersion);
            var now = DateTime.UtcNow;
            string answer;
            if (command == "startSession")
            {
                state.lastSessionStartTime = now;
                answer = _json.Encode(new StartSessionResponsePayload(state, now, BuildTag, BuildTag, new List<StartSessionResponsePayload.Region>()));
            }
            else
            {
                var rules = _rules(state, now, _reference);
                answer = RunRule(playerId, command, body, rules);
            }
            Commit(player, state, key, answer);
            return answer;
        }
    }

    private const string ServerToolVersion = "0.2.0";

    private string RunRule(string playerId, string command, string body, IPlayRules rules)
    {
        object? result;
        try
        {
            if (_handlers.TryGetValue(command, out var handler))
            {
                var declared = handler.method.GetParameters();
                var arguments = new object?[declared.Length];
                arguments[0] = Decode(declared[0].ParameterType, body);
                for (var i = 1; i < declared.Length; i++) ServerValue(declared[i].ParameterType, rules, out arguments[i]);
                if (arguments[0] is GetPlayerProfileParameters profile && profile.playerId != playerId)
                    throw new GameServerRefusal(404, "no profile of another player on this server");
                var instance = Activator.CreateInstance(handler.handler, playerId, rules)!;
                result = handler.method.Invoke(instance, arguments);
            }
            else if (_rulesOnly.TryGetValue(command, out var rule))
            {
                rule.rule(rules, Decode(rule.parameters, body));
                result = new DefaultCustomMessageResponsePayload();
            }
            else
                throw new GameServerRefusal(404, "unknown command \"" + command + "\"");
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new GameServerRefusal(422, command + " was refused by the rules: " + e.InnerException.Message);
        }
        catch (Exception e) when (e is not GameServerRefusal)
        {
            throw new GameServerRefusal(422, command + " was refused by the rules: " + e.Message);
        }
        return result is null ? "{}" : _json.Encode(result, result.GetType());
    }

    /// <summary>
    /// What the server itself knows for a handler's further arguments: names are never taken (a single local
    /// server has no name registry or word filter), no store notifications, a player's own rules.
    /// </summary>
    private static bool ServerValue(Type type, IPlayRules rules, out object? value)
    {
        value = null;
        if (type == typeof(bool)) value = false;
        else if (type == typeof(IPlayRules)) value = rules;
        else if (type == typeof(List<IServerNotification>)) value = new List<IServerNotification>();
        else return false;
        return true;
    }

    private object Decode(Type type, string body)
    {
        try
        {
            return _json.Decode(type, body.Length == 0 ? "{}" : body) ?? Activator.CreateInstance(type)!;
        }
        catch (Exception e)
        {
            throw new GameServerRefusal(400, "the body is not a valid " + type.Name + ": " + e.Message);
        }
    }

    public static Dictionary<string, string> ABValues() => new()
    {
        ["resourceMap_ios"] = "", ["resourceMap_win"] = "", ["resourceMap_android"] = "",
        ["localizationMap_ios"] = "", ["localizationMap_win"] = "", ["localizationMap_android"] = "",
        ["reference_binary"] = "", ["referenceId"] = "internal",
    };

    // ----- players on disk

    private sealed class Player
    {
        public required string folder;
        public required OfflineSaveStorage storage;
        public required Dictionary<string, string> applied;
        public required List<string> order;
    }

    private sealed class Journal
    {
        public string? key;
        public string? answer;
        public GameState? state;
    }

    private Player OpenPlayer(string playerId)
    {
        if (!Guid.TryParse(playerId, out _)) throw new GameServerRefusal(403, "the session token is not valid");
        var folder = Path.Combine(_folder, "players", playerId);
        Directory.CreateDirectory(folder);
        var preferences = new MemoryLocalStorage();
        preferences.SetString(OfflineSaveStorage.PlayerIDKey, playerId);
        var storage = new OfflineSaveStorage(_json, OfflineServerSetup.CreateMigrator(_json), new DiskDataFolder(folder), preferences);
        var appliedPath = Path.Combine(folder, "applied.json");
        var order = File.Exists(appliedPath) ? _json.Decode<List<string>>(File.ReadAllText(appliedPath)) ?? new() : new List<string>();
        var player = new Player { folder = folder, storage = storage, applied = new(StringComparer.Ordinal), order = new() };
        foreach (var entry in order)
        {
            var at = entry.IndexOf('\n');
            player.applied[entry[..at]] = entry[(at + 1)..];
            player.order.Add(entry[..at]);
        }
        // A journal left by a process that died mid-commit is finished first: its state and its message go together.
        var journalPath = Path.Combine(folder, "journal.json");
        if (File.Exists(journalPath))
        {
            var journal = _json.Decode<Journal>(File.ReadAllText(journalPath));
            if (journal?.state != null) Finish(player, journal.state, journal.key, journal.answer ?? "{}");
            File.Delete(journalPath);
        }
        return player;
    }

    /// <summary>The state and the applied message are written to one journal first, so a kill keeps both or neither.</summary>
    private void Commit(Player player, GameState state, string? key, string answer)
    {
        var journalPath = Path.Combine(player.folder, "journal.json");
        AtomicFile.Write(journalPath, _json.Encode(new Journal { key = key, answer = answer, state = state }));
        Finish(player, state, key, answer);
        File.Delete(journalPath);
    }

    private void Finish(Player player, GameState state, string? key, string answer)
    {
        player.storage.Save(state);
        if (key is null || player.applied.ContainsKey(key)) return;
        player.applied[key] = answer;
        player.order.Add(key);
        while (player.order.Count > AppliedKept)
        {
            player.applied.Remove(player.order[0]);
            player.order.RemoveAt(0);
        }
        AtomicFile.Write(Path.Combine(player.folder, "applied.json"), _json.Encode(player.order.Select(k => k + "\n" + player.applied[k]).ToList()));
    }

    private static byte[] LoadOrCreateKey(string path)
    {
        if (File.Exists(path)) return File.ReadAllBytes(path);
        var key = RandomNumberGenerator.GetBytes(32);
        AtomicFile.Write(path, key);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return key;
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}

/// <summary>Replaces a file whole: a temporary file flushed to disk, then renamed over the target.</summary>
public static class AtomicFile
{
    public static void Write(string path, string text) => Write(path, Encoding.UTF8.GetBytes(text));

    public static void Write(string path, byte[] bytes)
    {
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }
}
