/*
 * Exercises the messenger's queue, retries, token handling, decoding and disposal over real HTTP
 * against a server that gives scripted answers by path. Most test bodies run inside the pump's
 * Run, so that their awaits resume on the same main thread the messenger was created on. A test
 * scripts the answers first, then sends commands, and finally compares the task results with what
 * the server received and what the failure stream emitted. Pauses go to a clock that records them,
 * which lets the retry delays be asserted. A second class covers records that cannot be encoded.
 */
using System.Text;
using Brask.NewTransport;
using Brask.Rules.Json;
using Portable.Datapackets;

namespace Brask.Rules.Tests.Transport;

/// <summary>The messenger against a scripted server, called and resumed on a main thread of its own, as in the game.</summary>
[Collection(ProcessWideAgent.Name)]
public sealed class QuolmMessengerTests : IDisposable
{
    private readonly PumpThread _main = new();
    private readonly ScriptedServer _server = new();
    private readonly InstantClock _pauses = new();
    private readonly QuolmTokenContainer _tokens = new(RulesJson.CreateRoot());
    private readonly HttpClientAgent _agent = new();
    private readonly QuolmMessenger _messenger;

    public QuolmMessengerTests()
    {
        // Created on the pump thread with 3 tries for a command and a pause of 5 seconds between
        // them; the tests below count on both numbers.
        _messenger = _main.Invoke(() => new QuolmMessenger(_server.Url, _agent, RulesJson.CreateRoot(), _tokens, 3, TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(30), _pauses));
    }

    public void Dispose()
    {
        // The messenger is disposed on its own thread while the pump still runs, and the pump goes
        // last. One test has already disposed the messenger by then, so a repeated Dispose must be
        // harmless.
        _main.Invoke(_messenger.Dispose);
        _agent.Dispose();
        _server.Dispose();
        _main.Dispose();
    }

    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);

    [Fact]
    public Task A_command_answered_500_is_sent_three_times_with_one_passthrough_and_fails_with_left_0() => _main.Run(async () =>
    {
        // One answer for each of the 3 tries. After the third, 3 - 3 = 0 tries are left, which is
        // the number in the expected message.
        _server.Answer("/questsUpdate", new ScriptedAnswer(500), new ScriptedAnswer(500), new ScriptedAnswer(500));
        var failures = new List<Exception>();
        using var _ = _messenger.criticalFailure.Subscribe(new Collect(failures));

        var error = await Assert.ThrowsAsync<QuolmResponseException>(() =>
            _messenger.Send<QuestsUpdate>("questsUpdate", null, new QuestsUpdate(), default, null, critical: true).WaitAsync(Generous));

        Assert.StartsWith("Required retry (left: 0), Quolm " + _server.Url + "questsUpdate responded:", error.Message);
        var sent = _server.Received;
        Assert.Equal(3, sent.Count);
        // The header must be the same on all three requests, so that the repeats can be recognised
        // as one command.
        Assert.Single(sent.Select(r => r.headers["passthrough"]).Distinct());
        // Three tries have two gaps between them; no pause follows the last failure.
        Assert.Equal(new[] { TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(5) }, _pauses.Waits);
        Assert.Same(error, Assert.Single(failures));
    });

    [Fact]
    public Task A_403_clears_the_token_fails_the_two_queued_commands_unsent_and_the_next_goes_out_with_an_empty_token() => _main.Run(async () =>
    {
        _tokens.token.Value = "held";
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The answer is held back until release is set, which keeps the first command in flight
        // while the next two are queued behind it.
        _server.Answer("/exchange", new ScriptedAnswer(403, "{}", hold: release.Task));
        var failures = new List<Exception>();
        using var _ = _messenger.criticalFailure.Subscribe(new Collect(failures));

        var first = _messenger.Send<ExchangeParameters>("exchange", null, new ExchangeParameters { items = new() }, default, null, critical: false);
        // Without this wait the later commands could be queued before the first has reached the
        // server, and the test would no longer show what happens to commands waiting behind a
        // request.
        await _server.WaitForRequests(1);
        var second = _messenger.Send<QuestsUpdate>("questsUpdate", null, new QuestsUpdate(), default, null, true);
        var third = _messenger.Send<QuestsUpdate>("questsUpdate", null, new QuestsUpdate(), default, null, true);
        release.SetResult();

        var denied = await Assert.ThrowsAsync<QuolmResponseException>(() => first.WaitAsync(Generous));
        Assert.StartsWith("Not authenticated, Quolm ", denied.Message);
        foreach (var queued in new[] { second, third })
        {
            // Queued commands fail with a different type than the refused one, and carry that very
            // exception as their inner exception, so a caller can find the cause.
            var blocked = await Assert.ThrowsAsync<InvalidOperationException>(() => queued.WaitAsync(Generous));
            Assert.Equal("Encountered critical error", blocked.Message);
            Assert.Same(denied, blocked.InnerException);
        }
        Assert.Null(_tokens.token.Value);
        // One entry for three failed commands: the two queued ones are not announced, although
        // they were sent as critical, and the refusal is, although its command was not.
        Assert.Same(denied, Assert.Single(failures));

        // The failure empties the queue but does not block the messenger for good: a command sent
        // afterwards must succeed. The two paths below also prove that the queued commands never
        // left.
        await _messenger.Send<QuestsUpdate>("questsUpdate", null, new QuestsUpdate(), default, null, true).WaitAsync(Generous);
        var sent = _server.Received;
        Assert.Equal(new[] { "/exchange", "/questsUpdate" }, sent.Select(r => r.path));
        Assert.Equal("", sent[1].headers["token"]);
    });

    [Fact]
    public Task A_token_answer_header_replaces_the_token_before_the_answer_is_delivered() => _main.Run(async () =>
    {
        _tokens.token.Value = "old";
        _server.Answer("/changeNickname", new ScriptedAnswer(200, "{\"result\":0}", new Dictionary<string, string> { ["token"] = "new" }));

        // The synchronous continuation reads the token at the moment the answer's task completes.
        // If the messenger stored the new token only after completing the task, "old" would be
        // seen here.
        var seen = await _messenger.Send<ChangeNicknameParameters, ChangePlayerNamePayload>("changeNickname", null, new ChangeNicknameParameters { name = "Ann" }, default, null, true)
            .ContinueWith(t => (t.Result, _tokens.token.Value), TaskContinuationOptions.ExecuteSynchronously).WaitAsync(Generous);

        Assert.NotNull(seen.Result);
        Assert.Equal("new", seen.Value);
        var sent = Assert.Single(_server.Received);
        // The request itself went out with the token held at sending time; the header of the
        // answer only affects what follows.
        Assert.Equal("old", sent.headers["token"]);
        Assert.Equal("application/json", sent.headers["Content-Type"]);
        Assert.Contains("\"name\":\"Ann\"", sent.body);
    });

    [Fact]
    public Task The_steps_after_an_answer_or_a_pause_run_on_the_main_thread() => _main.Run(async () =>
    {
        var main = Environment.CurrentManagedThreadId;
        // The 500 forces a pause and a second try, so the token change below happens after both a
        // pause and an answer. The later 403 covers the failure path.
        _server.Answer("/questsUpdate", new ScriptedAnswer(500), new ScriptedAnswer(200, "{}", new Dictionary<string, string> { ["token"] = "renewed" }));
        _server.Answer("/exchange", new ScriptedAnswer(403));
        var threads = new List<(string step, int thread)>();
        using var tokens = _tokens.token.Subscribe(new Observer<string?>(v => threads.Add(("token " + (v ?? "none"), Environment.CurrentManagedThreadId))));
        using var failures = _messenger.criticalFailure.Subscribe(new Observer<Exception>(_ => threads.Add(("critical failure", Environment.CurrentManagedThreadId))));
        // Subscribing to the token delivers its current value at once; that entry is dropped so
        // that only changes caused by the messenger are compared.
        threads.Clear();

        await _messenger.Send<QuestsUpdate>("questsUpdate", null, new QuestsUpdate(), default, null, true).WaitAsync(Generous);
        await Assert.ThrowsAsync<QuolmResponseException>(() => _messenger.Send<ExchangeParameters>("exchange", null, new ExchangeParameters(), default, null, false).WaitAsync(Generous));

        // The order matters too: the token is already cleared when the critical failure is
        // announced, so a subscriber to the failure finds no stale token.
        Assert.Equal(new[] { "token renewed", "token none", "critical failure" }, threads.Select(t => t.step));
        Assert.All(threads, t => Assert.True(t.thread == main, t.step + " ran on thread " + t.thread + ", not the main thread " + main));
    });

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public Task A_200_without_body_gives_none(string? body) => _main.Run(async () =>
    {
        // A missing and an empty body are treated alike: the command succeeds with null instead of
        // failing to decode and being repeated.
        _server.Answer("/getPlayerProfile", new ScriptedAnswer(200, body));
        var answer = await _messenger.Send<GetPlayerProfileParameters, GetPlayerProfilePayload>("getPlayerProfile", null, new GetPlayerProfileParameters(), default, null, true).WaitAsync(Generous);
        Assert.Null(answer);
    });

    [Theory]
    [InlineData("{not json", "undecodable")]
    [InlineData("{\"@type\":\"System.IO.FileInfo\",\"FullName\":\"/etc/passwd\"}", "a type outside the allow-list")]
    public Task An_answer_that_does_not_decode_is_repeated_and_then_fails(string body, string why) => _main.Run(async () =>
    {
        // Three identical answers, because a decoding failure uses up tries just as a 500 does.
        // The error must not be a QuolmResponseException, since the status itself was 200.
        _server.Answer("/checkIdNotifications", new ScriptedAnswer(200, body), new ScriptedAnswer(200, body), new ScriptedAnswer(200, body));
        var error = await Record.ExceptionAsync(() => _messenger.Send<CheckIdNotificationsParameters, object>("checkIdNotifications", null, new CheckIdNotificationsParameters(), default, null, true).WaitAsync(Generous));
        Assert.True(error is not null and not QuolmResponseException, why + ": " + error);
        Assert.Equal(3, _server.Received.Count);
    });

    [Fact]
    public Task Another_status_is_fatal_and_not_repeated_and_a_custom_content_type_wins() => _main.Run(async () =>
    {
        // A single request although 3 tries are configured: 404 ends the command at once. The
        // caller's Content-Type replaces the application/json that is sent by default.
        _server.Answer("/exchange", new ScriptedAnswer(404));
        var error = await Assert.ThrowsAsync<QuolmResponseException>(() =>
            _messenger.Send<ExchangeParameters>("exchange", new Dictionary<string, string> { ["Content-Type"] = "text/x-test" }, new ExchangeParameters(), default, null, false).WaitAsync(Generous));
        Assert.StartsWith("Fatal error, Quolm ", error.Message);
        var sent = Assert.Single(_server.Received);
        Assert.StartsWith("text/x-test", sent.headers["Content-Type"]);
    });

    [Fact]
    public Task A_cancelled_token_throws_at_once_and_disposal_fails_the_command_in_flight_and_ends_the_failure_stream() => _main.Run(async () =>
    {
        // The exception comes out of Send itself and not through the returned task, hence the
        // synchronous Assert.Throws with the result discarded.
        Assert.Throws<OperationCanceledException>(() => { _ = _messenger.Send("heartBeat", null, new CancellationToken(true), null, false); });

        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _server.Answer("/heartBeat", new ScriptedAnswer(200, hold: release.Task));
        var inFlight = _messenger.Send("heartBeat", null, default, null, false);
        var queued = _messenger.Send("heartBeat", null, default, null, false);
        // Kept in a variable so that the check after disposal tests Subscribe on the stream
        // itself, not the messenger's property.
        var failures = _messenger.criticalFailure;
        var completed = 0;
        failures.Subscribe(new Ending(() => completed++));
        // Makes sure that the first command is really at the server when the messenger is
        // disposed, while the second still waits in the queue.
        await _server.WaitForRequests(1);
        _messenger.Dispose();
        // Released only after disposal, so that a successful answer reaches a messenger already
        // disposed; the command must still fail.
        release.SetResult();

        // Checked without any wait: the stream has to complete within Dispose.
        Assert.Equal(1, completed);
        Assert.Throws<ObjectDisposedException>(() => failures.Subscribe(new Ending(() => completed++)));

        await Assert.ThrowsAsync<ObjectDisposedException>(() => inFlight.WaitAsync(Generous));
        await Assert.ThrowsAsync<ObjectDisposedException>(() => queued.WaitAsync(Generous));
        Assert.Throws<ObjectDisposedException>(() => { _ = _messenger.Send("heartBeat", null, default, null, false); });
        Assert.Throws<ObjectDisposedException>(() => { _ = _messenger.Flush(); });
        // Only the first heartBeat was sent; the cancelled, the queued and the late command never
        // reached the server.
        Assert.Single(_server.Received);
    });

    /// <summary>
    /// ForCommand drops the whole path of the server address but keeps host, port and query:
    /// "/api/v1/old?region=eu" with startSession becomes "/startSession?region=eu". A trailing
    /// slash makes no difference.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5099", "changeNickname", "http://127.0.0.1:5099/changeNickname")]
    [InlineData("http://127.0.0.1:5099/", "auth", "http://127.0.0.1:5099/auth")]
    [InlineData("http://game.example:81/api/v1/old?region=eu", "startSession", "http://game.example:81/startSession?region=eu")]
    public void The_path_is_replaced_not_appended(string server, string command, string expected) =>
        Assert.Equal(expected, QuolmUrl.ForCommand(server, command));

    private sealed class Collect : IObserver<Exception>
    {
        private readonly List<Exception> _into;
        public Collect(List<Exception> into) => _into = into;
        public void OnCompleted() { }
        public void OnError(Exception error) { }
        public void OnNext(Exception value)
        {
            lock (_into) _into.Add(value);
        }
    }
    /// <summary>
    /// Reacts only to the end of the stream and ignores values, so the counter in the disposal test
    /// counts completions alone.
    /// </summary>
    private sealed class Ending(Action ended) : IObserver<Exception>
    {
        public void OnNext(Exception value) { }
        public void OnError(Exception error) { }
        public void OnCompleted() => ended();
    }
}

[Collection(ProcessWideAgent.Name)]
public sealed class QuolmMessengerEncodingTests : IDisposable
{
    private readonly PumpThread _main = new();

    public void Dispose() => _main.Dispose();

    [Fact]
    public Task A_record_that_does_not_encode_fails_its_command_unsent_and_later_commands_go_out() => _main.Run(async () =>
    {
        // Declared inside the body, so messenger, agent and server are disposed in that order on
        // the pump thread, before the class disposes the pump.
        using var server = new ScriptedServer();
        using var agent = new HttpClientAgent();
        using var messenger = new QuolmMessenger(server.Url, agent, RulesJson.CreateRoot(), new QuolmTokenContainer(RulesJson.CreateRoot()), 3, TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(30), new InstantClock());

        var broken = messenger.Send<Unencodable>("exchange", null, new Unencodable(), default, null, critical: false);
        // Handled again and again, the entry would never complete: the wait's own time-out is no answer.
        var error = await Assert.ThrowsAnyAsync<Exception>(() => broken.WaitAsync(TimeSpan.FromSeconds(60)));
        Assert.IsNotType<TimeoutException>(error);
        // Shows that the failed entry has left the queue. The server then holds exactly one
        // request, this heartBeat, so nothing of the broken command was sent.
        await messenger.Send("heartBeat", null, default, null, false).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal("/heartBeat", Assert.Single(server.Received).path);
    });

    public sealed class Unencodable
    {
        // A type the codec's allow-list does not hold, in a slot of type object.
        public object inner = new Inner();
    }

    public sealed class Inner
    {
        public int value = 1;
    }
}
