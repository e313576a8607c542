/*
 * Plays up to three client sessions against servers started one after another over the same data
 * folder, and counts in the saved player state how often a command took effect. In the first
 * session LosingAgent breaks the connection at the command, which leaves it in the device's store.
 * The second session posts it again while starting, with that answer lost too in some cases, and
 * the third runs over a plain agent and must start. Device carries the stored data and preferences
 * from session to session, while the protocol, tokens and agent are new each time.
 */
using System.Text;
using Brask.Demk.Meta.Protocol;
using Brask.Game.Meta.Transport;
using Brask.Rules.Tests.Transport;
using Brask.NewTransport;
using Brask.Reference;
using Brask.Rules.Json;
using Brask.Rules.State;
using Brask.Tools.GameServer;
using Portable.Reference;
using IHttpAgent = Brask.NewTransport.IHttpAgent;
using IHttpRequest = Brask.NewTransport.IHttpRequest;
using IHttpResponse = Brask.NewTransport.IHttpResponse;

namespace Brask.Tools.Tests.GameServer;

/// <summary>
/// A command kept for the next session because its answer never came, posted again by the real client protocol to the
/// local server: applied once, however many of its posts reached the server with their answers lost.
/// </summary>
[Collection(ProcessWideAgent.Name)]
public sealed class ResentCommandTests
{
    /// <summary>How the connection fails once it is armed for a command; after that the server is gone.</summary>
    public enum Loss
    {
        /// <summary>The request reaches the server and is applied; its answer is lost.</summary>
        AnswerLost,

        /// <summary>The request never reaches the server.</summary>
        NeverArrived,
    }

    private sealed class LosingAgent : IHttpAgent
    {
        private readonly IHttpAgent _real = new HttpClientAgent();
        private readonly string? _command;
        private readonly Loss _loss;
        /// <summary>
        /// Once set it stays set, so the protocol's second attempt within the same session fails
        /// too. Without it that retry would deliver the command and nothing would be left to post
        /// in the next session.
        /// </summary>
        private bool _gone;

        public LosingAgent(string? command, Loss loss)
        {
            _command = command;
            _loss = loss;
        }

        public readonly List<string> resentOf = new();

        public async Task<IHttpResponse> Send(IHttpRequest request, CancellationToken ct, TimeSpan? timeout)
        {
            if (_gone) throw new HttpRequestException("connection refused");
            // Noted before any loss is played out, so a repost whose answer gets lost is recorded
            // as well.
            if (request.headers.TryGetValue(QuolmServerProtocol.ResentOfHeader, out var resent)) resentOf.Add(resent);
            // With a null command the agent is never armed and only records the header while
            // passing requests on.
            var armed = _command != null && request.url.EndsWith("/" + _command, StringComparison.Ordinal);
            if (armed && _loss == Loss.NeverArrived)
            {
                _gone = true;
                throw new HttpRequestException("connection reset before the request was sent");
            }
            // The real answer is awaited before the failure is thrown, so the server has already
            // dealt with the command when the client sees a broken connection.
            var answer = await _real.Send(request, ct, timeout);
            if (!armed) return answer;
            _gone = true;
            throw new HttpRequestException("connection reset before the answer (" + answer.statusCode + ") came");
        }
    }

    /// <summary>
    /// Two attempts with a short pause let a session over a lost connection give up quickly.
    /// </summary>
    private static readonly QuolmTransportSettings Settings = new() { requestAttempts = 2, pauseBeforeRetry = TimeSpan.FromMilliseconds(10) };

    private sealed class Device
    {
        public readonly MemoryDataFolder data = new();
        public readonly MemoryLocalStorage preferences = new();
        public readonly OnlineClient.Exceptions exceptions = new();

        /// <summary>
        /// The login is stored in the data folder that all sessions of this device share, so they
        /// sign in as the same player and find the same kept commands.
        /// </summary>
        public Device(string login) => data.WriteAllBytes("custom_login.txt", Encoding.UTF8.GetBytes(login));

        /// <summary>
        /// Reads through a new UnsentCommands over the data, so it shows what was stored and not
        /// what a protocol holds in memory.
        /// </summary>
        public IReadOnlyList<UnsentCommand> kept => new UnsentCommands(data, RulesJson.CreateRoot()).Read();

        /// <summary>One session over the agent: signs in and starts, which posts the kept commands; whether the start went through.</summary>
        public async Task<(QuolmServerProtocol protocol, bool started)> Session(string url, IHttpAgent agent)
        {
            var protocol = OnlineClient.Create(url, data, preferences, Settings, exceptions, new QuolmTokenContainer(RulesJson.CreateRoot()), agent, keepsUnsent: true);
            // Signing in and the A/B step stand outside the try: a failure there fails the test,
            // and only a failed session start is reported as false.
            await protocol.Authenticate();
            await protocol.ABTestingResolve();
            try
            {
                await protocol.StartSession();
                return (protocol, true);
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                // The protocol is handed back undisposed after a failure too; disposing it is left
                // to the caller.
                return (protocol, false);
            }
        }
    }

    /// <summary>Whether the session started; the protocol is disposed.</summary>
    private static async Task<bool> Started(Task<(QuolmServerProtocol protocol, bool started)> session)
    {
        var (protocol, started) = await session;
        protocol.Dispose();
        return started;
    }

    /// <summary>
    /// The last arm serves "exchange". The amounts match what Applications divides by: an exchange
    /// adds 10 coins, so 20 more coins would count as two applications, and the purchase uses the
    /// same first IapRef whose price is the divisor there.
    /// </summary>
    private static Task Send(QuolmServerProtocol protocol, string command, IReference reference, EntityRefId coins) => command switch
    {
        "ApplyEndGameResults" => protocol.runResults!.ApplyEndGameResults(new Brask.Rules.Match.MatchContext { matchId = "run-1" }, new Brask.Rules.Match.GameResultForPlayerPayload
        {
            isWin = true, xpReceived = 40, roomsClearedCount = 1,
            playedMission = Brask.Game.Meta.Startup.MetaRegistrator.FirstRegion(reference)!.id,
            rewardsReceived = new() { [coins] = 77 }, dropCounters = new(),
        }),
        "consumeIdNotification" => protocol.ConsumeInAppNotification(new Portable.Datapackets.IapNotification { productId = reference.GetAll<IapRef>().First().productId, transactionId = "t-1" }),
        _ => protocol.Exchange(new Dictionary<EntityRefId, long> { [coins] = 10 }),
    };

    /// <summary>What one application of the command changes, as the server's record shows it.</summary>
    private static long Applications(string command, GameState before, GameState after, IReference reference, EntityRefId coins) => command switch
    {
        "ApplyEndGameResults" => after.playerGameplay.matchNum - before.playerGameplay.matchNum,
        "consumeIdNotification" => (after.totalMoneySpentMils - before.totalMoneySpentMils) / reference.GetAll<IapRef>().First().defaultPriceMils,
        _ => (after.persistent[coins].count - before.persistent[coins].count) / 10,
    };

    /// <summary>
    /// Each command runs three ways. With AnswerLost and false its posts reach the server twice,
    /// with AnswerLost and true three times, and with NeverArrived and true twice, the first of
    /// them in the second session. The expected count is one in all of them.
    /// </summary>
    [Theory]
    [InlineData("ApplyEndGameResults", Loss.AnswerLost, false)]
    [InlineData("ApplyEndGameResults", Loss.AnswerLost, true)]
    [InlineData("ApplyEndGameResults", Loss.NeverArrived, true)]
    [InlineData("consumeIdNotification", Loss.AnswerLost, false)]
    [InlineData("consumeIdNotification", Loss.AnswerLost, true)]
    [InlineData("consumeIdNotification", Loss.NeverArrived, true)]
    [InlineData("exchange", Loss.AnswerLost, false)]
    [InlineData("exchange", Loss.AnswerLost, true)]
    [InlineData("exchange", Loss.NeverArrived, true)]
    public async Task A_kept_command_whose_answer_was_lost_is_applied_once_by_its_reposts(string command, Loss firstPost, bool repostAnswerLost)
    {
        var folder = Directory.CreateTempSubdirectory("resent-").FullName;
        var device = new Device("resent-" + command + "-" + firstPost + "-" + repostAnswerLost);
        var reference = RunningGameServer.GameReference;
        var config = reference.GetAll<GameConfigRef>().Single();
        var coins = config.currencySc!.id;
        string playerId;
        GameState before;
        // The client runs on a main thread, as in the game.
        using var main = new PumpThread();
        try
        {
            await using (var server = new RunningGameServer(folder))
                (playerId, before) = await main.Run(async () =>
                {
                    var (protocol, started) = await device.Session(server.Url, new LosingAgent(command, firstPost));
                    Assert.True(started);
                    // The exchange is paid in this currency, so the player gets some first. The
                    // state is saved as "before" only after this grant, which keeps the grant out
                    // of the comparison.
                    await protocol.CheatAddItems(new Dictionary<EntityRefId, long> { [config.currencyHc!.id] = 1000 });
                    var saved = GameServerState.SavedState(folder, protocol.playerId)!;
                    try
                    {
                        await Send(protocol, command, reference, coins);
                    }
                    catch (Exception e) when (e is not Xunit.Sdk.XunitException)
                    {
                        // The session failed with its lost server; the command is kept either way.
                    }
                    protocol.Dispose();
                    return (protocol.playerId, saved);
                });
            // Only commands of this name are counted, so others that may be kept do not matter.
            // The entry is read before the second session, because its resentOf value is compared
            // with what that session sends.
            var kept = Assert.Single(device.kept, c => c.command == command);
            Assert.NotNull(kept.sessionId);
            // Shows that the loss was the one intended: after AnswerLost the server's record
            // already holds one application, after NeverArrived none.
            Assert.Equal(firstPost == Loss.AnswerLost ? 1 : 0, Applications(command, before, GameServerState.SavedState(folder, playerId)!, reference, coins));

            await using (var server = new RunningGameServer(folder))
            {
                var agent = new LosingAgent(repostAnswerLost ? command : null, Loss.AnswerLost);
                var started = await main.Run(() => Started(device.Session(server.Url, agent)));
                // The repost is part of starting the session, so losing its answer makes the start
                // fail.
                Assert.Equal(!repostAnswerLost, started);
                Assert.Contains(kept.resentOf!, agent.resentOf);
            }
            // For AnswerLost the repost must add nothing to the first application; for
            // NeverArrived it is the repost that makes the count one.
            Assert.Equal(1, Applications(command, before, GameServerState.SavedState(folder, playerId)!, reference, coins));

            await using (var server = new RunningGameServer(folder))
            {
                // Where the second session lost its answer, this one posts the command yet again
                // and at last gets a reply.
                Assert.True(await main.Run(() => Started(device.Session(server.Url, new HttpClientAgent()))));
            }
            // An answered command must leave the store, or later sessions would go on posting it.
            Assert.DoesNotContain(device.kept, c => c.command == command);
            Assert.Equal(1, Applications(command, before, GameServerState.SavedState(folder, playerId)!, reference, coins));
        }
        finally
        {
            // Runs after the await using blocks have disposed their servers, also when an
            // assertion fails, so no server is still working in the folder.
            Directory.Delete(folder, true);
        }
    }
}
