/*
 * Hosts the local game server inside the test process and checks that players stay apart, that a
 * message is applied once, and that saved data survives restarts and interrupted writes.
 * RunningGameServer starts a server over a data folder, and its static Post sends one raw request
 * to it. Restart tests dispose one instance and open another over the same folder, often after
 * editing the files in between to look like a process killed at a bad moment. They then send a
 * used message id with a different body, so that a replayed answer can be told from a second
 * application.
 */
using System.Net;
using System.Text;
using Brask.Demk.Meta.Protocol;
using Brask.Game.App;
using Brask.Game.App.Errors;
using Brask.Game.Meta.Transport;
using Brask.NewTransport;
using Brask.Rules.Json;
using Brask.Rules.Time;
using Brask.Rules.Tests.Transport;
using Brask.Tools.GameServer;
using Microsoft.AspNetCore.Builder;

namespace Brask.Tools.Tests.GameServer;

/// <summary>The local game server in this process, on a free port, over its own data folder.</summary>
public sealed class RunningGameServer : IAsyncDisposable
{
    /// <summary>
    /// Loaded on first use and then shared by the servers in this process, so that starting a
    /// server for each test does not parse the embedded reference again.
    /// </summary>
    private static readonly Lazy<Brask.Reference.IReference> Reference = new(() => Brask.Game.App.Root.EmbeddedReference.Load(Brask.Game.App.Root.EmbeddedReference.ReadBytes()!));

    private readonly WebApplication _app;
    /// <summary>
    /// Public so that tests can inspect or damage the files and open a second server over them.
    /// Disposing the server leaves the folder in place, which the restart tests depend on.
    /// </summary>
    public readonly string Folder;
    public readonly StringWriter Log = new();
    public readonly GameServerState State;

    public static Brask.Reference.IReference GameReference => Reference.Value;

    /// <summary>
    /// Without options the server has cheats on. A caller that passes options gets just what they
    /// say and has to turn cheats on itself. The server is already listening when the constructor
    /// returns.
    /// </summary>
    public RunningGameServer(string? folder = null, GameServerOptions? options = null)
    {
        Folder = folder ?? Directory.CreateTempSubdirectory("brask-game-server-").FullName;
        State = new GameServerState(Folder, Reference.Value, options ?? new GameServerOptions { cheats = true });
        // Requests run at the same time and may log together, so the server writes through a
        // synchronized wrapper around Log.
        _app = GameServerTool.Build(State, "http://127.0.0.1:0", TextWriter.Synchronized(Log));
        _app.StartAsync().GetAwaiter().GetResult();
        // Port 0 lets the system choose a free port, and the real address is known only once the
        // app has started, so this has to follow StartAsync. The slash at the end lets Post append
        // the command's name directly.
        Url = _app.Urls.First() + "/";
    }

    public string Url { get; }

    /// <summary>
    /// The app stops before the state is disposed, so no request is still working on it. Disposing
    /// the state also gives up the folder, without which the next server over the same folder would
    /// refuse to start.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        State.Dispose();
    }

    /// <summary>
    /// One client for all requests, as HttpClient is meant to be shared. It keeps no token between
    /// requests, because the headers are set on each request.
    /// </summary>
    private static readonly HttpClient Http = new();

    /// <summary>The content version of a server without a content folder, which the game would send it.</summary>
    public static readonly string BareVersion = QuolmServerProtocol.CalculateVersion(GameServerState.ABValues());

    /// <summary>One raw request to a server: its status, body and the token it answered with; the version is <see cref="BareVersion"/> unless given ("" sends none).</summary>
    public static async Task<(HttpStatusCode status, string body, string? token)> Post(string url, string command, string? token, string body = "{}",
        string? messageId = null, string? loginId = null, string? version = null, string? resentOf = null)
    {
        // Null and empty differ: null is replaced by the bare version, while an empty string stays
        // and makes the check further down leave the header out.
        version ??= BareVersion;
        using var request = new HttpRequestMessage(HttpMethod.Post, url + command) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        // Added without validation, so that a malformed token reaches the server as written and is
        // not rejected on the client's side.
        if (token != null) request.Headers.TryAddWithoutValidation("token", token);
        if (messageId != null) request.Headers.TryAddWithoutValidation("messageID", messageId);
        if (loginId != null) request.Headers.TryAddWithoutValidation("login-id", loginId);
        if (resentOf != null) request.Headers.TryAddWithoutValidation(QuolmServerProtocol.ResentOfHeader, resentOf);
        if (version.Length > 0) request.Headers.TryAddWithoutValidation("version", version);
        using var answer = await Http.SendAsync(request);
        // An error status does not throw, so refusals come back as ordinary results. The token is
        // null when the answer has no such header, and more than one value would throw.
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync(), answer.Headers.TryGetValues("token", out var t) ? t.Single() : null);
    }
}

/// <summary>
/// Checks the server through raw requests, through the client protocol and by damaging its files
/// between two runs. The collection is shared with the other server tests, so xUnit runs them one
/// after another, which matters because one test here replaces a static hook for the whole process.
/// </summary>
[Collection(ProcessWideAgent.Name)]
public sealed class GameServerTests
{
    private static Task<(HttpStatusCode status, string body, string? token)> Post(string url, string command, string? token, string body = "{}", string? messageId = null, string? loginId = null) =>
        RunningGameServer.Post(url, command, token, body, messageId, loginId);

    private static async Task<string> Login(string url, string loginId) => (await Post(url, "auth", null, loginId: loginId)).token!;

    /// <summary>
    /// Reads the player's state from the answer to startSession. It sends no message id, so it
    /// takes none of the ids that a test counts on and can be called as often as needed.
    /// </summary>
    private static async Task<string> StateOf(string url, string token) => (await Post(url, "startSession", token, "{\"locale\":\"en\"}")).body;

    [Fact]
    public async Task Two_tokens_reach_only_their_own_players_state()
    {
        await using var server = new RunningGameServer();
        var ann = await Login(server.Url, "device-ann");
        var bob = await Login(server.Url, "device-bob");
        Assert.Equal(HttpStatusCode.OK, (await Post(server.Url, "changeNickname", ann, "{\"name\":\"Ann\"}", "1")).status);
        // Both players use message id 1, so ids must be kept apart by player: if they were shared,
        // Bob would get Ann's answer and keep his old name.
        Assert.Equal(HttpStatusCode.OK, (await Post(server.Url, "changeNickname", bob, "{\"name\":\"Bob\"}", "1")).status);

        Assert.Contains("\"nickName\":\"Ann\"", await StateOf(server.Url, ann));
        Assert.DoesNotContain("Ann", await StateOf(server.Url, bob));
        Assert.DoesNotContain(server.Log.ToString(), ann);
    }

    [Fact]
    public async Task Players_sending_at_once_are_all_answered_and_each_keeps_its_own_name()
    {
        await using var server = new RunningGameServer();
        var tokens = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Login(server.Url, "device-crowd-" + i)));

        var answers = await Task.WhenAll(tokens.Select((token, i) => Post(server.Url, "changeNickname", token, "{\"name\":\"Crowd" + i + "\"}", "1")));

        Assert.All(answers, a => Assert.True(a.status == HttpStatusCode.OK, a.status + " " + a.body));
        var states = await Task.WhenAll(tokens.Select(token => StateOf(server.Url, token)));
        // WhenAll returns its results in the order of its tasks, so index i is the same player in
        // the tokens, the answers and the states.
        for (var i = 0; i < tokens.Length; i++) Assert.Contains("\"nickName\":\"Crowd" + i + "\"", states[i]);
    }

    [Fact]
    public async Task A_retried_message_is_applied_once_and_answers_as_the_first_time()
    {
        await using var server = new RunningGameServer();
        var token = await Login(server.Url, "device-retry");
        var first = await Post(server.Url, "changeNickname", token, "{\"name\":\"First\"}", "7");
        // Same id, another name. If the message were applied again, the state would read Second,
        // and a replay of the first answer leaves it at First.
        var again = await Post(server.Url, "changeNickname", token, "{\"name\":\"Second\"}", "7");
        Assert.Equal(first.body, again.body);
        Assert.Contains("\"nickName\":\"First\"", await StateOf(server.Url, token));
    }

    /// <summary>
    /// Message 3 of the earlier session was a changeNickname. The first row names it rightly and
    /// gets its answer, the second names it with another command, and the third gives an id that is
    /// not a number.
    /// </summary>
    [Theory]
    [InlineData("changeNickname", "{\"name\":\"Second\"}", "3", HttpStatusCode.OK)]
    [InlineData("questsUpdate", "{}", "3", HttpStatusCode.BadRequest)]
    [InlineData("changeNickname", "{\"name\":\"Second\"}", "x", HttpStatusCode.BadRequest)]
    public async Task A_repost_of_an_ended_sessions_message_answers_as_that_one_and_applies_nothing(string command, string body, string earlierId, HttpStatusCode status)
    {
        await using var server = new RunningGameServer();
        var first = await Login(server.Url, "device-resent");
        var tokens = new Brask.NewTransport.QuolmTokenContainer(Brask.Rules.Json.RulesJson.CreateRoot());
        tokens.token.Value = first;
        // A message of an earlier session is named by session id, colon and message id. The
        // container is filled with the first token here just to read the session id out of it.
        var earlier = tokens.GetSessionId() + ":" + earlierId;
        var answered = await Post(server.Url, "changeNickname", first, "{\"name\":\"First\"}", "3");
        // The second sign-in ends the first session, so message 3 can no longer be repeated under
        // its old token and has to be named through the resent-of header.
        var next = await Login(server.Url, "device-resent");

        var resent = await RunningGameServer.Post(server.Url, command, next, body, "0", resentOf: earlier);

        Assert.Equal(status, resent.status);
        if (status == HttpStatusCode.OK) Assert.Equal(answered.body, resent.body);
        // Holds for all three rows: the accepted repost carries the name Second, but it is
        // answered from the earlier message and does not rename the player.
        Assert.Contains("\"nickName\":\"First\"", await StateOf(server.Url, next));
    }

    [Fact]
    public async Task A_kill_between_the_record_and_the_history_log_still_answers_the_retry_as_the_first_time()
    {
        var folder = Directory.CreateTempSubdirectory("brask-game-server-").FullName;
        string token, first;
        await using (var server = new RunningGameServer(folder))
        {
            token = await Login(server.Url, "device-k");
            await Post(server.Url, "changeNickname", token, "{\"name\":\"Before\"}", "1");
            first = (await Post(server.Url, "changeNickname", token, "{\"name\":\"During\"}", "2")).body;
        }
        // What a kill right after the record leaves: the history log without the last message.
        var log = Directory.GetFiles(folder, "applied.log", SearchOption.AllDirectories).Single();
        // Keeps the line of message 1 and puts a broken line where message 2 was. WriteAllLines
        // ends that broken line with a line break, unlike the test after this one, where the break
        // is lost as well.
        File.WriteAllLines(log, File.ReadAllLines(log).Take(1).Append("[\"cut short"));

        await using (var server = new RunningGameServer(folder))
        {
            var retried = await Post(server.Url, "changeNickname", token, "{\"name\":\"Again\"}", "2");
            // The log no longer knows message 2, so the right answer has to come from the player's
            // record. The state must read During: Again would mean that the retry was applied.
            Assert.Equal((HttpStatusCode.OK, first), (retried.status, retried.body));
            Assert.Contains("\"nickName\":\"During\"", await StateOf(server.Url, token));
        }
    }

    [Fact]
    public async Task A_history_line_cut_without_its_line_end_still_lets_no_message_apply_twice()
    {
        var folder = Directory.CreateTempSubdirectory("brask-game-server-").FullName;
        const string add = "{\"items\":{\"currency_gems\":100}}";
        static long Gems(string state) => long.Parse(System.Text.RegularExpressions.Regex.Match(state, "\"currency_gems\":\\{\"count\":(\\d+)").Groups[1].Value);
        string token, second;
        long fresh;
        await using (var server = new RunningGameServer(folder))
        {
            token = await Login(server.Url, "device-cut-line");
            fresh = Gems(await StateOf(server.Url, token));
            Assert.Equal(HttpStatusCode.OK, (await Post(server.Url, "cheatAddItems", token, add, "1")).status);
            second = (await Post(server.Url, "cheatAddItems", token, add, "2")).body;
        }
        // A kill in the last append: the log ends inside the second message's line.
        var log = Directory.GetFiles(folder, "applied.log", SearchOption.AllDirectories).Single();
        var bytes = File.ReadAllBytes(log);
        // Six bytes off the end take the line break and the last characters of message 2's line,
        // so whatever is appended next would run on from the broken line unless the server deals
        // with it first.
        File.WriteAllBytes(log, bytes[..^6]);
        // Message 3 is sent by a server of its own, so that message 2 is no longer the latest one
        // when it is sent again after another restart.
        await using (var server = new RunningGameServer(folder))
            Assert.Equal(HttpStatusCode.OK, (await Post(server.Url, "cheatAddItems", token, add, "3")).status);

        await using (var server = new RunningGameServer(folder))
        {
            var reposted = await Post(server.Url, "cheatAddItems", token, add, "2");
            Assert.Equal((HttpStatusCode.OK, second), (reposted.status, reposted.body));
            // Three grants of 100 were sent with ids of their own, so 300 is right. 400 would mean
            // that message 2 was applied twice, and 200 that one grant was lost.
            Assert.Equal(fresh + 300, Gems(await StateOf(server.Url, token)));
        }
    }

    [Fact]
    public void The_signing_key_is_readable_by_its_owner_alone_from_the_moment_it_is_written()
    {
        // Unix file modes don't exist on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        var folder = Directory.CreateTempSubdirectory("brask-game-server-").FullName;
        var key = Path.Combine(folder, "server-key");
        // Stays null if the hook never sees the key file, and then the comparison at the end
        // fails, so the test can't pass by missing the write.
        UnixFileMode? whileWritten = null;
        // The replacement's own pause between its complete copy and the rename: what a stop there leaves on disk.
        var seam = typeof(Brask.Core.Files.AtomicFile).GetField("BeforeRename", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        // The hook is static and may already be in use, so the earlier one is kept, called from
        // the new one and put back in the finally block even when the constructor throws.
        var earlier = (Action<string>?)seam.GetValue(null);
        seam.SetValue(null, (Action<string>)(target =>
        {
            // Other files may be replaced through the same hook, so the mode is read for the key
            // alone. At this moment the complete copy still has its temporary name.
            if (target == key && !OperatingSystem.IsWindows()) whileWritten = File.GetUnixFileMode(Brask.Core.Files.AtomicFile.TemporaryPathOf(target));
            earlier?.Invoke(target);
        }));
        try
        {
            // Constructing the state is enough to write the key, so no web server is started.
            new GameServerState(folder, RunningGameServer.GameReference, new GameServerOptions()).Dispose();
        }
        finally
        {
            seam.SetValue(null, earlier);
        }
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // Compares the mode of the temporary copy and of the finished file with read and write for
        // the owner, 0600 in octal. A mode tightened only after the rename would fail on the first
        // of the two.
        Assert.Equal((ownerOnly, ownerOnly), (whileWritten, File.GetUnixFileMode(key)));
    }

    [Fact]
    public async Task Files_a_kill_left_as_their_complete_temporary_copies_are_read_and_the_player_keeps_her_id()
    {
        var folder = Directory.CreateTempSubdirectory("brask-game-server-").FullName;
        string token, first;
        await using (var server = new RunningGameServer(folder))
        {
            token = await Login(server.Url, "device-cut");
            first = (await Post(server.Url, "changeNickname", token, "{\"name\":\"Kept\"}", "1")).body;
        }
        // A kill between the two renames of each file's replacement: only the complete ".tmp" is left.
        var replaced = new[] { "accounts.json", "server-key", "session.json", "applied.log" };
        // Single requires exactly one file of each name, which holds because one player has signed
        // in to this folder.
        foreach (var name in replaced)
        {
            var file = Directory.GetFiles(folder, name, SearchOption.AllDirectories).Single();
            File.Move(file, Brask.Core.Files.AtomicFile.TemporaryPathOf(file));
        }

        await using (var server = new RunningGameServer(folder))
        {
            // The old token still opens the same player, and her answered message is still answered as before.
            Assert.Contains("\"nickName\":\"Kept\"", await StateOf(server.Url, token));
            Assert.Equal(first, (await Post(server.Url, "changeNickname", token, "{\"name\":\"Other\"}", "1")).body);
            Assert.Equal(HttpStatusCode.OK, (await Post(server.Url, "changeNickname", token, "{\"name\":\"Next\"}", "2")).status);
        }
        // A third start, because the second one read the temporary copies and then wrote message
        // 2. Message 1 must still be known, so that write has to have kept the history it found.
        await using (var server = new RunningGameServer(folder))
        {
            // The history written after the restart carries on the one the kill left.
            Assert.Equal(first, (await Post(server.Url, "changeNickname", token, "{\"name\":\"Other\"}", "1")).body);
            var again = await Login(server.Url, "device-cut");
            Assert.Contains("\"nickName\":\"Next\"", await StateOf(server.Url, again));
        }
        // One folder means that the last sign-in found the existing account. Had accounts.json
        // been lost, the same login id would have made a second player.
        Assert.Single(Directory.GetDirectories(Path.Combine(folder, "players")));
    }

    [Fact]
    public async Task A_folder_of_an_earlier_server_with_its_record_in_one_file_is_read_and_carried_on()
    {
        var folder = Directory.CreateTempSubdirectory("brask-game-server-").FullName;
        string token, first;
        await using (var server = new RunningGameServer(folder))
        {
            token = await Login(server.Url, "device-earlier");
            first = (await Post(server.Url, "changeNickname", token, "{\"name\":\"Kept\"}", "1")).body;
        }
        // The earlier server kept the same record text in "player.json", replaced whole at each command.
        var player = Directory.GetDirectories(Path.Combine(folder, "players")).Single();
        // The record text has to be read before the loop below deletes the slots it comes from.
        File.WriteAllText(Path.Combine(player, "player.json"), RecordSlots.Read(player).text);
        foreach (var slot in Directory.GetFiles(player, "record.*")) File.Delete(slot);

        await using (var server = new RunningGameServer(folder))
        {
            Assert.Equal(first, (await Post(server.Url, "changeNickname", token, "{\"name\":\"Other\"}", "1")).body);
            Assert.Contains("\"nickName\":\"Kept\"", await StateOf(server.Url, token));
            // Written in the present form on top of what was read from the single file. The
            // restart that follows must find Next, while a server that went back to the older text
            // would show Kept.
            Assert.Equal(HttpStatusCode.OK, (await Post(server.Url, "changeNickname", token, "{\"name\":\"Next\"}", "2")).status);
        }
        await using (var server = new RunningGameServer(folder))
            Assert.Contains("\"nickName\":\"Next\"", await StateOf(server.Url, token));
    }

    [Fact]
    public async Task The_client_protocol_authenticates_resolves_starts_renames_and_updates_quests_and_the_name_persists_across_restarts()
    {
        var folder = Directory.CreateTempSubdirectory("brask-game-server-").FullName;
        var data = new MemoryDataFolder();
        // A login file written by hand.
        data.WriteAllBytes("custom_login.txt", Encoding.UTF8.GetBytes("tester-1"));
        var preferences = new MemoryLocalStorage();

        // Both connections go through here with the same data folder and preferences, so the
        // second one signs in as the same player. That is why the name can be expected to persist.
        async Task<(QuolmServerProtocol protocol, Portable.Datapackets.StartSessionResponsePayload session)> Connect(string url, OnlineClient.Exceptions exceptions)
        {
            var (protocol, _, session) = await OnlineClient.Connect(url, data, preferences, new QuolmTransportSettings(), exceptions);
            return (protocol, session);
        }

        var exceptions = new OnlineClient.Exceptions();
        // The client runs on a main thread, as in the game.
        using var main = new PumpThread();
        await using (var server = new RunningGameServer(folder))
            await main.Run(async () =>
            {
                var (protocol, _) = await Connect(server.Url, exceptions);
                using (protocol)
                {
                    Assert.True(Guid.TryParse(protocol.playerId, out _));
                    Assert.Equal(32, protocol.referenceVersion.Length);
                    Assert.Equal(Brask.Rules.Player.NicknameChangeError.None, (await protocol.ChangeNickname("Online")).result);
                    await protocol.QuestsUpdate();
                    await protocol.ValidateTimeAndConfigsVersion();
                }
            });
        // The name is read from the session the new server answers with on connecting, not from
        // anything the first protocol object kept.
        await using (var server = new RunningGameServer(folder))
            Assert.Equal("Online", await main.Run(async () =>
            {
                var (protocol, session) = await Connect(server.Url, exceptions);
                using (protocol)
                    return session.data!.player.nickName;
            }));
        Assert.Empty(exceptions.Seen);
    }
    [Fact]
    public async Task The_notification_socket_takes_the_session_token_and_subscribes_the_client_to_its_players_channel()
    {
        await using var server = new RunningGameServer();
        var json = RulesJson.CreateRoot();
        var tokens = new QuolmTokenContainer(json);
        tokens.token.Value = await Login(server.Url, "notified-1");
        // The notification may arrive on another thread, so it is handed over through a blocking
        // collection that the test can wait on.
        var channels = new System.Collections.Concurrent.BlockingCollection<string?>();
        using var notifier = new QuolmLibraryNotifier(server.Url.Replace("http://", "ws://") + "notifications", json, tokens, null, TimeSpan.FromMilliseconds(50), 0);
        // Subscribed before Reconnect, so that a notification arriving at once is not missed.
        using var subscription = notifier.subscribeNotifications.Subscribe(new Brask.Rules.Reactive.Observer<ISubscribeNotification>(n => channels.Add(n.channel)));

        notifier.Reconnect();

        // Waits up to two minutes but goes on as soon as a notification arrives, so the long limit
        // costs time only when the test fails.
        Assert.True(channels.TryTake(out var channel, TimeSpan.FromMinutes(2)), "no subscribe notification arrived");
        Assert.Equal(tokens.GetPlayerId(), channel);
        Assert.True(Guid.TryParse(channel, out _));
    }
}
