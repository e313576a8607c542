/*
 * Drives an in-process game server over HTTP and checks what it refuses, what it answers again and
 * what it leaves on disk. A test usually starts a RunningGameServer, signs in through Login for a
 * token, sends commands with Post and judges the status and body. Where nothing may change, it
 * takes a snapshot with Files first and hands it to AssertUnchanged afterwards. Message ids carry
 * much of the meaning: a new id is a new command, while a used one asks for the earlier answer
 * again, so the ids in a test are chosen and not arbitrary. The content test also runs the client
 * protocol on a PumpThread against two servers started in turn over one folder.
 */
using System.Net;
using System.Text;
using Brask.Demk.Meta.Protocol;
using Brask.Game.Meta.Transport;
using Brask.Rules.Tests.Transport;
using Brask.Tools.GameServer;

namespace Brask.Tools.Tests.GameServer;

/// <summary>The local server held as a real one: its tokens, its content version, its data folder and what it does with bad requests.</summary>
[Collection(ProcessWideAgent.Name)]
public sealed class GameServerHoldTests
{
    /// <summary>
    /// Hands the request to RunningGameServer.Post without a resent-of header. A null version
    /// becomes BareVersion there and an empty one sends no version header, so a test that wants a
    /// stale version has to name it.
    /// </summary>
    private static Task<(HttpStatusCode status, string body, string? token)> Post(string url, string command, string? token, string body = "{}",
        string? messageId = null, string? loginId = null, string? version = null) =>
        RunningGameServer.Post(url, command, token, body, messageId, loginId, version);

    /// <summary>
    /// The token comes from the header of the auth answer. A refused sign-in would give null here
    /// in spite of the null-forgiving mark, so a test of a refusal calls Post itself and looks at
    /// the status.
    /// </summary>
    private static async Task<string> Login(string url, string loginId) => (await Post(url, "auth", null, loginId: loginId)).token!;

    /// <summary>
    /// Reads the whole content of the files into memory, keyed by full path, so the snapshot stays
    /// as it was while the server goes on writing. The lock file is left out, and neither its
    /// presence nor its content counts as a change.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != "server.lock").ToDictionary(f => f, File.ReadAllBytes);

    /// <summary>
    /// Takes a second snapshot and compares it with the first, path set before content. Call it
    /// while the server still runs over the same folder, with a snapshot taken after the last
    /// request that was allowed to write.
    /// </summary>
    private static void AssertUnchanged(Dictionary<string, byte[]> before, string folder, string why)
    {
        var after = Files(folder);
        // Dictionaries promise no order, so both key sets are sorted before they are compared.
        // Once they are equal, the lookup of each earlier path in the loop below can't miss.
        Assert.True(before.Keys.Order().SequenceEqual(after.Keys.Order()), why + ": the files changed: " + string.Join(", ", after.Keys.Except(before.Keys)));
        foreach (var (file, bytes) in before) Assert.True(bytes.SequenceEqual(after[file]), why + " changed " + file);
    }

    /// <summary>A clock the test moves by hand.</summary>
    private sealed class HandClock : TimeProvider
    {
        /// <summary>
        /// Starts at the real time and then stands still until a test adds to it, so a token's age
        /// in the test is exactly what was added.
        /// </summary>
        public DateTimeOffset Now = DateTimeOffset.UtcNow;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// Each row gets a server and folder of its own. A null version stands for the current one, so
    /// the rows with null test the message id alone and the two Conflict rows test the version
    /// alone, under an id not yet used.
    /// </summary>
    [Theory]
    // after heartBeat went as message 1: the next request's command, message id and version ("" none); its status
    [InlineData("heartBeat", "1", null, HttpStatusCode.OK)]
    [InlineData("changeNickname", "1", null, HttpStatusCode.BadRequest)]
    [InlineData("changeNickname", "2", "", HttpStatusCode.Conflict)]
    [InlineData("changeNickname", "2", "0123456789abcdef0123456789abcdef", HttpStatusCode.Conflict)]
    [InlineData("changeNickname", "2", null, HttpStatusCode.OK)]
    public async Task A_message_id_names_one_command_and_every_command_carries_the_content_version(string command, string messageId, string? version, HttpStatusCode status)
    {
        await using var server = new RunningGameServer();
        var token = await Login(server.Url, "device-message-" + command + messageId + version);
        var first = await Post(server.Url, "heartBeat", token, "{}", "1");
        Assert.Equal(HttpStatusCode.OK, first.status);
        // Taken after the first heartBeat, so that whatever applying message 1 wrote belongs to
        // the starting point and is not reported as a change.
        var before = Files(server.Folder);

        var answer = await Post(server.Url, command, token, command == "heartBeat" ? "{}" : "{\"name\":\"Renamed\"}", messageId, version: version);

        Assert.Equal(status, answer.status);
        // The error must name both commands: the server has to remember which command an id was
        // used for, not just that it was used.
        if (status == HttpStatusCode.BadRequest) Assert.Contains("the message 1 was sent for heartBeat, not changeNickname", answer.body);
        if (status == HttpStatusCode.OK && command == "heartBeat") Assert.Equal(first.body, answer.body);
        // Four of the five rows are checked here. The row left out is changeNickname as message 2
        // with the current version, a new and valid command that is free to write.
        if (status != HttpStatusCode.OK || command == "heartBeat") AssertUnchanged(before, server.Folder, "a refused or repeated message");
    }

    [Fact]
    public async Task Players_beyond_the_memory_limit_are_let_go_and_come_back_from_their_folder_as_they_were()
    {
        // Passing options replaces the helper's default ones, so cheats has to be set again here.
        // With a limit of 2 and five players, signing in the later ones forces earlier ones out of
        // memory.
        await using var server = new RunningGameServer(options: new GameServerOptions { cheats = true, playersInMemory = 2 });
        var tokens = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            tokens.Add(await Login(server.Url, "device-memory-" + i));
            Assert.Equal(HttpStatusCode.OK, (await Post(server.Url, "changeNickname", tokens[i], "{\"name\":\"Player" + i + "\"}", "1")).status);
            // Checked after each player and not just at the end, so a count that rises above the
            // limit for a while and falls again is more likely to be noticed.
            Assert.True(server.State.playersLoaded <= 2, server.State.playersLoaded + " players stayed loaded");
        }
        // The first player was let go long ago: its token, its state and its applied message come back from its folder.
        var repeat = await Post(server.Url, "changeNickname", tokens[0], "{\"name\":\"Player0\"}", "1");
        Assert.Equal(HttpStatusCode.OK, repeat.status);
        // Message 1 was a changeNickname, so a heartBeat under the same id is refused only if the
        // command's name came back from the folder along with the id.
        Assert.Equal(HttpStatusCode.BadRequest, (await Post(server.Url, "heartBeat", tokens[0], "{}", "1")).status);
        Assert.Contains("Player0", (await Post(server.Url, "startSession", tokens[0], "{\"locale\":\"en\"}")).body);
    }

    /// <summary>
    /// The names select the cases of the switch in the test below. "naming another player" has no
    /// case label and runs as the default, and so would any new name added here without a case of
    /// its own.
    /// </summary>
    public static TheoryData<string> RefusedTokens => new() { "expired", "replaced by a new sign-in", "signed by another server", "naming another player" };

    [Theory]
    [MemberData(nameof(RefusedTokens))]
    public async Task A_token_that_is_not_the_players_current_one_answers_403_and_changes_nothing(string kind)
    {
        var clock = new HandClock();
        // The server reads its time from the hand clock, so two hours of token lifetime pass
        // without waiting.
        await using var server = new RunningGameServer(options: new GameServerOptions { tokenLifetime = TimeSpan.FromHours(2), clock = clock });
        var token = await Login(server.Url, "device-token");
        var other = await Login(server.Url, "device-other");
        Assert.Equal(HttpStatusCode.OK, (await Post(server.Url, "changeNickname", token, "{\"name\":\"Kept\"}", "1")).status);
        // Still good just before its expiry.
        clock.Now += TimeSpan.FromHours(2) - TimeSpan.FromSeconds(5);
        Assert.Equal(HttpStatusCode.OK, (await Post(server.Url, "heartBeat", token, "{}", "2")).status);

        string sent;
        switch (kind)
        {
            case "expired":
                // The clock already stands 5 seconds before the two hours are up. Ten more put it
                // 5 seconds past them, so the same token that was just accepted is now too old.
                clock.Now += TimeSpan.FromSeconds(10);
                sent = token;
                break;
            case "replaced by a new sign-in":
                // A second sign-in with the same login id gives the same player a new token. The
                // new one is used once before the old one is sent, which shows that the player can
                // still play and that the refusal concerns the old token.
                var newer = await Login(server.Url, "device-token");
                Assert.Equal(HttpStatusCode.OK, (await Post(server.Url, "heartBeat", newer, "{}", "3")).status);
                sent = token;
                break;
            case "signed by another server":
                // Same login id, but issued by a server over another data folder. That server can
                // be gone before the token is sent, since just the text of the token is needed.
                await using (var foreign = new RunningGameServer())
                    sent = await Login(foreign.Url, "device-token");
                break;
            default:
                // The other player's claims under this player's signature.
                var parts = token.Split('.');
                // The token has three parts joined by dots. The middle one is taken from the other
                // player's token while the first and last stay, so the signature no longer belongs
                // to the claims it is sent with.
                sent = parts[0] + "." + other.Split('.')[1] + "." + parts[2];
                break;
        }
        // Taken after the switch, because the sign-in in one of its cases may write to this
        // server's folder.
        var before = Files(server.Folder);

        // Id 9 has not been used by this player, so the answer can't be a repeat of an earlier one
        // and must come from the check of the token.
        var answer = await Post(server.Url, "changeNickname", sent, "{\"name\":\"Mallory\"}", "9");

        Assert.Equal(HttpStatusCode.Forbidden, answer.status);
        Assert.Contains("\"error\"", answer.body);
        AssertUnchanged(before, server.Folder, kind);
    }

    /// <summary>
    /// Makes a new temporary folder with an A/B testing file of one default variant, whose single
    /// entry holds the given text. Two different texts give the server two different content
    /// versions. The text goes into the XML as it is, so pass one that needs no escaping.
    /// </summary>
    private static string ContentFolder(string referenceBinary)
    {
        var folder = Directory.CreateTempSubdirectory("brask-content-").FullName;
        File.WriteAllText(Path.Combine(folder, OfflineServerSetup.ABTestingFileName),
            "<?xml version=\"1.0\" encoding=\"utf-8\"?><ABTesting><Variant Id=\"default\"><Data><Entry Key=\"reference_binary\" Value=\"" + referenceBinary
            + "\" /></Data></Variant></ABTesting>");
        return folder;
    }

    [Fact]
    public async Task New_content_on_the_server_answers_409_and_the_client_takes_the_content_update_path_then_plays_on_the_new_version()
    {
        var folder = Directory.CreateTempSubdirectory("brask-game-server-").FullName;
        // The data folder and the preferences outlive both servers and are handed to both
        // connections, so the second connection finds the login file and whatever the first one
        // stored, as a restarted client would.
        var data = new MemoryDataFolder();
        data.WriteAllBytes("custom_login.txt", Encoding.UTF8.GetBytes("content-player"));
        var preferences = new MemoryLocalStorage();
        var exceptions = new OnlineClient.Exceptions();
        string oldVersion;
        // The clients run on a main thread, as in the game.
        using var main = new PumpThread();
        await using (var server = new RunningGameServer(folder, new GameServerOptions { contentFolder = ContentFolder("first") }))
            oldVersion = await main.Run(async () =>
            {
                var (protocol, _, _) = await OnlineClient.Connect(server.Url, data, preferences, new QuolmTransportSettings(), exceptions);
                using (protocol)
                {
                    await protocol.QuestsUpdate();
                    // The version is read before the protocol is disposed and leaves through
                    // main.Run, as the outer test needs it once this server is gone.
                    return protocol.referenceVersion;
                }
            });
        Assert.Empty(exceptions.Seen);

        // The server comes back with new content while the client still holds the old version.
        await using (var server = new RunningGameServer(folder, new GameServerOptions { contentFolder = ContentFolder("second") }))
        {
            var token = await Login(server.Url, "content-probe");
            // A raw request with the version of the first content. The error has to quote that
            // version, which tells a reader of the log what the client was holding.
            var stale = await Post(server.Url, "heartBeat", token, "{}", "1", version: oldVersion);
            Assert.Equal(HttpStatusCode.Conflict, stale.status);
            Assert.Contains(oldVersion, stale.body);

            await main.Run(async () =>
            {
                var (protocol, _, _) = await OnlineClient.Connect(server.Url, data, preferences, new QuolmTransportSettings(), exceptions);
                using (protocol)
                {
                    // A client that connects afresh picks up the new version by itself, and the
                    // QuestsUpdate that follows shows that commands under it are accepted.
                    Assert.NotEqual(oldVersion, protocol.referenceVersion);
                    await protocol.QuestsUpdate();
                }
            });
            Assert.Empty(exceptions.Seen);

            // A client that kept the old version: its command takes the content-update path, not the generic error.
            var old = new StaleVersionSender(server.Url, token, oldVersion);
            // The failure shows in two places: the awaited send throws a command failure that
            // wraps the 409 response, while the exception collector receives the content-update
            // exception. Single also fails the test if a second, generic error is reported beside
            // it.
            var failure = await Assert.ThrowsAsync<QuolmCommandFailedException>(() => main.Run(old.Send));
            Assert.IsType<QuolmContentUpdateRequiredException>(old.Exceptions.Seen.Single());
            Assert.Equal(409, ((Brask.NewTransport.QuolmResponseException)failure.InnerException!).response!.statusCode);
        }
    }

    /// <summary>A protocol whose content version is set by hand to an old one, signed in with a raw token.</summary>
    private sealed class StaleVersionSender
    {
        private readonly string _url, _token, _version;
        /// <summary>
        /// Separate from the collector of the well-behaved clients, which must stay empty, because
        /// here one exception is expected.
        /// </summary>
        public readonly OnlineClient.Exceptions Exceptions = new();

        public StaleVersionSender(string url, string token, string version) => (_url, _token, _version) = (url, token, version);

        /// <summary>
        /// Fills the token container by hand and uses Create in place of Connect, so no sign-in or
        /// start of a session replaces the old version before the message goes out. The version is
        /// given twice, in the message itself and in its parameters.
        /// </summary>
        public async Task Send()
        {
            var json = Brask.Rules.Json.RulesJson.CreateRoot();
            var tokens = new Brask.NewTransport.QuolmTokenContainer(json);
            tokens.token.Value = _token;
            var protocol = OnlineClient.Create(_url, new MemoryDataFolder(), new MemoryLocalStorage(), new QuolmTransportSettings(), Exceptions, tokens);
            using (protocol)
                await protocol.SendMessage<Portable.Datapackets.DefaultCustomMessageResponsePayload>(
                    new QuolmMessage(1, "heartBeat", _version, new Portable.Datapackets.ClientTimeMessageParameters { version = _version }));
        }
    }

    [Fact]
    public async Task A_second_server_on_the_same_data_folder_refuses_to_start_with_a_clear_message_and_exit_code()
    {
        // Stays open for the whole test, because its hold on the folder is what the two attempts
        // below run into: first the state constructor, which throws, then the command-line tool,
        // which turns the same condition into an exit code and a message.
        await using var first = new RunningGameServer();
        var token = await Login(first.Url, "device-folder");

        Assert.Throws<GameServerFolderInUseException>(() => new GameServerState(first.Folder, RunningGameServer.GameReference, new GameServerOptions()));
        var output = new StringWriter();
        var error = new StringWriter();
        // Port 0 asks the system for any free port, so the refusal can't come from a port clash
        // with the first server and must come from the folder.
        var code = new GameServerTool().Run(["--urls", "http://127.0.0.1:0", "--data", first.Folder], output, error);

        Assert.Equal(GameServerTool.FolderInUseExitCode, code);
        Assert.Contains("Another game server is already using the data folder " + first.Folder, error.ToString());
        // The first server goes on serving its players.
        Assert.Equal(HttpStatusCode.OK, (await Post(first.Url, "heartBeat", token, "{}", "1")).status);
    }

    [Fact]
    public async Task One_players_commands_sent_at_once_are_each_applied_once_in_turn()
    {
        await using var server = new RunningGameServer();
        var token = await Login(server.Url, "device-burst");
        // Enough gems for all the exchanges even if each were applied twice, so a double
        // application would show in the balance and not as a refusal for lack of gems.
        Assert.Equal(HttpStatusCode.OK, (await Post(server.Url, "cheatAddItems", token, "{\"items\":{\"currency_gems\":1000}}", "1")).status);
        var session = (await Post(server.Url, "startSession", token, "{\"locale\":\"en\"}")).body;
        // Takes the first place in the state where the item's name is followed directly by its
        // count. If the item is missing the group is empty and long.Parse throws, so a missing
        // item fails the test and is not read as zero.
        long Count(string state, string id) => long.Parse(System.Text.RegularExpressions.Regex.Match(state, "\"" + id + "\":\\{\"count\":(\\d+)").Groups[1].Value);
        var gems = Count(session, "currency_gems");

        // Twenty exchanges at once, each its own message, and each sent twice.
        var sends = Enumerable.Range(10, 20).SelectMany(id => new[] { id, id })
            .Select(id => Post(server.Url, "exchange", token, "{\"items\":{\"sc\":100}}", id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The query above is lazy, so the forty requests are started here, as WhenAll walks
        // through it, without waiting for one another.
        var answers = await Task.WhenAll(sends);

        Assert.All(answers, a => Assert.True(a.status == HttpStatusCode.OK, a.body));
        var after = (await Post(server.Url, "startSession", token, "{\"locale\":\"en\"}")).body;
        // The ids 10 to 29 make twenty exchanges of 100 sc at 10 gems each, 200 gems in all.
        // Applying the duplicates too would take 400, and losing one exchange would take 190. A
        // change of the price in the game's reference data changes this number.
        Assert.Equal(gems - 200, Count(after, "currency_gems"));
    }

    /// <summary>Requests a client should never send, each of which must answer a clear error and change nothing.</summary>
    private static IEnumerable<(string why, string command, string body, string? token, string? version)> MalformedRequests(string token, string playerId)
    {
        // Seven bodies that are not the JSON object a command expects. The nesting case is
        // well-formed JSON, and tests depth alone.
        var unreadable = new (string name, string body)[]
        {
            ("cut-off JSON", "{\"name\":"), ("an array", "[1,2,3]"), ("a bare number", "42"), ("a string", "\"text\""), ("not JSON", "<xml/>"),
            ("binary", "\u0001\u0002\u0003\u00ff"), ("deep nesting", new string('[', 5000) + new string(']', 5000)),
        };
        // Bodies that read, but name what does not exist or give a field the wrong kind of value.
        var refused = new (string command, string body)[]
        {
            ("changeNickname", "{\"name\":{}}"), ("exchange", "{\"items\":\"all\"}"), ("exchange", "{\"items\":{\"no_such_currency\":10}}"),
            ("buyOneTimeOffer", "{\"offerRefId\":\"no_such_offer\"}"), ("increaseOfferDialogClosedCount", "{\"offerRefId\":\"no_such_offer\"}"),
            ("questsClaim", "{\"questRefId\":\"no_such_quest\"}"), ("finishMetaTutorialStep", "{\"stepRefId\":\"no_such_step\"}"),
            ("AwardRegionProgress", "{\"refId\":\"no_such_region\",\"count\":1}"), ("AwardDistributorCount", "{\"refId\":\"no_such_distributor\"}"),
            ("ApplyEndGameResults", "{}"), ("UpLevel", "{\"number\":\"many\"}"), ("findMatch", "{\"matchmakingSessionId\":\"no_such_session\"}"),
        };
        // The eleven commands that receive each of the unreadable bodies, 77 cases together.
        var commands = new[]
        {
            "changeNickname", "exchange", "buyOneTimeOffer", "increaseOfferDialogClosedCount", "questsClaim", "finishMetaTutorialStep",
            "AwardRegionProgress", "AwardDistributorCount", "ApplyEndGameResults", "UpLevel", "findMatch",
        };
        foreach (var command in commands)
        foreach (var (name, body) in unreadable)
            yield return (name + " to " + command, command, body, token, null);
        foreach (var (command, body) in refused)
            yield return (body + " to " + command, command, body, token, null);
        yield return ("a quest cheat for a quest that does not exist", "cheatQuestsReset", "{\"questRefId\":\"no_such_quest\"}", token, null);
        yield return ("a store product that does not exist", "cheatIap", "{\"iapId\":\"no_such_product\"}", token, null);
        // The name alone is as long as the limit and the JSON around it adds 11 bytes, so the body
        // is just over it whatever the limit is set to.
        yield return ("a body larger than the server takes", "changeNickname", "{\"name\":\"" + new string('a', (int)GameServerTool.MaxBodyBytes) + "\"}", token, null);
        yield return ("no token", "exchange", "{\"items\":{\"sc\":100}}", null, null);
        yield return ("a token of one part", "exchange", "{\"items\":{\"sc\":100}}", "abc", null);
        yield return ("a token of garbage parts", "exchange", "{\"items\":{\"sc\":100}}", "a.b.c", null);
        // The last dot is put back, so the token still has three parts and its signature is empty,
        // unlike the token of one part above.
        yield return ("a token without its signature", "exchange", "{\"items\":{\"sc\":100}}", token[..token.LastIndexOf('.')] + ".", null);
        yield return ("a token with a changed signature", "exchange", "{\"items\":{\"sc\":100}}", token[..^4] + "AAAA", null);
        yield return ("an unknown command", "dropTables", "{}", token, null);
        // Differs from the UpLevel used above in the case of its first letter alone, so the lookup
        // of commands has to tell the two apart.
        yield return ("a command only the device has, by its online-style name", "upLevel", "{}", token, null);
        yield return ("an exchange of more than the player has", "exchange", "{\"items\":{\"sc\":1000000000}}", token, null);
        yield return ("a profile of another player", "getPlayerProfile", "{\"playerId\":\"" + Guid.NewGuid() + "\"}", token, null);
        yield return ("an old content version", "exchange", "{\"items\":{\"sc\":100}}", token, "0123456789abcdef0123456789abcdef");
        _ = playerId;
    }

    [Fact]
    public async Task A_hundred_malformed_requests_each_answer_a_clear_error_and_change_nothing()
    {
        await using var server = new RunningGameServer();
        var token = await Login(server.Url, "device-malformed");
        Assert.Equal(HttpStatusCode.OK, (await Post(server.Url, "changeNickname", token, "{\"name\":\"Kept\"}", "1")).status);
        var playerId = server.State.CheckToken(token).playerId;
        var cases = MalformedRequests(token, playerId).ToList();
        // The generator gives 77 unreadable bodies, 12 refused ones and 13 single cases, 102 in
        // all. The check guards the number in the test's name when cases are removed.
        Assert.True(cases.Count >= 100, cases.Count + " cases");
        var before = Files(server.Folder);
        var failures = new List<string>();
        // The malformed requests take the ids from 100 upwards, clear of message 1 above and of
        // message 1000 at the end, so no answer is a repeat of an earlier message.
        var id = 100;
        foreach (var (why, command, body, sent, version) in cases)
        {
            var answer = await Post(server.Url, command, sent, body, (id++).ToString(System.Globalization.CultureInfo.InvariantCulture), version: version);
            // A 500 is not in the list, so an unhandled exception on the server counts as a
            // failure even if it comes with an error body. Failures are gathered and reported
            // together, so one run shows all the cases that went wrong.
            if ((int)answer.status is not (400 or 403 or 404 or 409 or 413 or 422) || !answer.body.Contains("\"error\":\""))
                failures.Add(why + ": " + (int)answer.status + " " + answer.body);
        }
        // A bad login id at sign-in is refused the same way.
        var badLogin = await Post(server.Url, "auth", null, loginId: new string('x', 201));
        if (badLogin.status != HttpStatusCode.BadRequest) failures.Add("a login id of 201 characters: " + badLogin.status);

        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // Covers the refused sign-in as well: it may not leave an account or a player folder
        // behind.
        AssertUnchanged(before, server.Folder, "the malformed requests");
        // And the player plays on.
        Assert.Equal(HttpStatusCode.OK, (await Post(server.Url, "exchange", token, "{\"items\":{\"sc\":100}}", "1000")).status);
    }

    /// <summary>The catalogue's cheats with a body each; the two the server refuses, with their status.</summary>
    public static TheoryData<string, string, int> Cheats => new()
    {
        { "cheatAddItems", "{\"items\":{\"currency_gems\":5}}", 200 },
        { "cheatTrustDeviceTime", "{\"enabled\":true}", 200 },
        { "cheatSetTrustDeviceTimeOffset", "{\"offsetTicks\":600000000}", 200 },
        { "cheatSetPlayerMatchmakingScore", "{\"score\":1200}", 200 },
        { "cheatSetTotalWinCount", "{\"score\":4}", 200 },
        { "cheatSetPlayerRegion", "{\"regionId\":\"eu\"}", 200 },
        { "cheatQuestsFeatureUnlock", "{}", 200 },
        { "cheatQuestsResetAll", "{}", 200 },
        { "cheatQuestsCompleteAll", "{}", 200 },
        { "cheatSkipMetaTutorialSteps", "{}", 200 },
        { "cheatSkipMissionModeTutorialSteps", "{}", 200 },
        { "cheatSkipMmrTutorialSteps", "{}", 200 },
        { "cheatSkipAllTutorials", "{}", 200 },
        { "cheatExceptionOnServer", "{}", 422 },
        { "cheatQuestsAddProgress", "{\"questRefId\":\"no_such_quest\",\"additionalProgress\":1}", 422 },
    };

    [Theory]
    [MemberData(nameof(Cheats))]
    public async Task A_development_server_takes_the_catalogues_cheats(string command, string body, int status)
    {
        await using var server = new RunningGameServer();
        var token = await Login(server.Url, "device-cheat");
        var answer = await Post(server.Url, command, token, body, "1");
        // A cheat that is known but can't be carried out answers 422, while a server that does not
        // know the command answers 404 below. The difference shows whether the cheat was found at
        // all.
        Assert.True((int)answer.status == status, command + ": " + (int)answer.status + " " + answer.body);
        // A server without cheats does not know them.
        await using var plain = new RunningGameServer(options: new GameServerOptions());
        Assert.Equal(HttpStatusCode.NotFound, (await Post(plain.Url, command, await Login(plain.Url, "device-plain"), body, "1")).status);
    }

    [Fact]
    public async Task Deleting_the_save_by_cheat_starts_the_player_over()
    {
        await using var server = new RunningGameServer();
        var token = await Login(server.Url, "device-delete");
        long Gems(string state) => long.Parse(System.Text.RegularExpressions.Regex.Match(state, "\"currency_gems\":\\{\"count\":(\\d+)").Groups[1].Value);
        var fresh = Gems((await Post(server.Url, "startSession", token, "{\"locale\":\"en\"}")).body);
        Assert.Equal(HttpStatusCode.OK, (await Post(server.Url, "cheatAddItems", token, "{\"items\":{\"currency_gems\":500}}", "1")).status);
        Assert.Equal(fresh + 500, Gems((await Post(server.Url, "startSession", token, "{\"locale\":\"en\"}")).body));

        Assert.Equal(HttpStatusCode.OK, (await Post(server.Url, "cheatDeleteSave", token, "{}", "2")).status);

        // The token from before the deletion still opens the player. The balance is back at the
        // starting amount, so the 500 gems are gone and the starting gems were given again.
        Assert.Equal(fresh, Gems((await Post(server.Url, "startSession", token, "{\"locale\":\"en\"}")).body));
    }

    [Fact]
    public async Task The_quest_cheats_move_the_saved_quests()
    {
        await using var server = new RunningGameServer();
        var token = await Login(server.Url, "device-quests");
        // Shared by the calls of Cheat below. Each call takes the next id, since a reused one
        // would be answered from the earlier message and the cheat would not run.
        var id = 1;
        async Task Cheat(string command, string body = "{}")
        {
            var answer = await Post(server.Url, command, token, body, (id++).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(answer.status == HttpStatusCode.OK, command + ": " + answer.body);
        }
        async Task<string?> Status(string quest) =>
            FindQuest((await Post(server.Url, "startSession", token, "{\"locale\":\"en\"}")).body, quest);
        const string runs = "{\"questRefId\":\"quest_runs_3\"}";

        await Cheat("cheatQuestsFeatureUnlock");
        Assert.Equal("Started", await Status("quest_boss_1"));
        Assert.Null(await Status("quest_runs_3")); // its start waits for a second match
        await Cheat("cheatQuestsSetStarted", runs);
        Assert.Equal("Started", await Status("quest_runs_3"));
        await Cheat("cheatQuestsSetCompleted", runs);
        Assert.Equal("Completed", await Status("quest_runs_3"));
        await Cheat("cheatQuestsReset", runs);
        // Resetting one quest removes its saved status, so it reads as null again, as it did
        // before it was started by cheat.
        Assert.Null(await Status("quest_runs_3"));
        await Cheat("cheatQuestsCompleteAll");
        Assert.Equal("Completed", await Status("quest_boss_1"));
        await Cheat("cheatQuestsResetAll");
        // After a reset of all quests this one is Started and not absent, because it starts as
        // soon as the feature is unlocked, which the reset leaves in place.
        Assert.Equal("Started", await Status("quest_boss_1"));
    }

    // The saved status of a quest in the answer's state; none when the quest is not saved.
    private static string? FindQuest(string state, string quest)
    {
        // Matches when status is the first field of the quest's object, with or without quotes
        // around its value. The quest id goes into the pattern unescaped, which suits ids of
        // letters, digits and underscores.
        var found = System.Text.RegularExpressions.Regex.Match(state, "\"" + quest + "\"\\s*:\\s*\\{\\s*\"status\"\\s*:\\s*\"?(\\w+)");
        return found.Success ? found.Groups[1].Value : null;
    }
}
