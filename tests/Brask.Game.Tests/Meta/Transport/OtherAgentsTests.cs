/*
 * Checks HTTP agents of two generations by sending real requests to a scriptable server on the
 * loopback. A test scripts the server's answer for a path, sends through an agent inside Run, then
 * compares the answer or failure with what the server recorded. Run drives the asynchronous part:
 * it starts the work on the world's context and steps frames until the task ends, because the
 * engine agent makes progress only while frames pass. Answers that must stay away hang on a task
 * which the test completes once the send has ended. Expected failures are caught inside the work
 * and returned as values, so they can be examined after Run.
 */
using System.Net;
using System.Text;
using Brask.NewTransport;
using Brask.Rules.Tests.Transport;
using Platform.Engine;

namespace Brask.Game.Tests.Meta.Transport;

/// <summary>The agents over the engine's and .NET's classic web requests, against the scriptable loopback server.</summary>
/// <remarks>The engine agent waits through a behaviour of the current world, which is process-wide.</remarks>
[Collection(EngineCollection.Name)]
public sealed class OtherAgentsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each case starts with its own
    /// world and a server that has received nothing. Counts such as Assert.Single on the received
    /// requests depend on that.
    /// </summary>
    private readonly World _world = new();
    private readonly ScriptedServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _world.Dispose();
    }

    /// <summary>Runs the work on the world's main-thread context and steps frames until it ends (bounded).</summary>
    private T Run<T>(Func<Task<T>> work)
    {
        // The context is in place only while work() runs up to its first unfinished await. The
        // awaits inside capture it there and post their continuations to it, so the caller's
        // context can be put back at once, even when work() throws before it returns a task.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_world.Tasks.Context);
        Task<T> task;
        try { task = work(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
        // The deadline is wall-clock time and far above the longest time-out used here, 30
        // seconds. It only keeps a lost continuation from hanging the test run.
        var until = DateTime.UtcNow.AddMinutes(3);
        while (!task.IsCompleted && DateTime.UtcNow < until)
        {
            // This thread has to step the world itself, as nothing else moves its frames. The
            // short sleep after each step leaves time for the server's and the sockets' threads.
            _world.Step(1 / 60.0);
            Thread.Sleep(1);
        }
        // Reaching the deadline fails the test but does not cancel the task. GetResult then
        // returns the value or rethrows the task's own exception, without an AggregateException
        // around it.
        Assert.True(task.IsCompleted, "the agent's task did not end in time");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The theories get names rather than agents, so each case shows up under a readable name and
    /// builds a fresh agent. A name added here needs its own arm in Agent, whose default arm builds
    /// the WebRequestHttpAgent.
    /// </summary>
    public static TheoryData<string> Agents => new() { nameof(EngineHttpAgent), nameof(WebRequestHttpAgent), nameof(LibraryHttpAgent) };

    private static IHttpAgent Agent(string name) => name switch
    {
        nameof(EngineHttpAgent) => new EngineHttpAgent(),
        nameof(LibraryHttpAgent) => new LibraryHttpAgent(),
        _ => new WebRequestHttpAgent(),
    };

    /// <summary>
    /// The body goes out as UTF-8. No headers give an empty dictionary, and the same header name
    /// passed twice throws in ToDictionary before anything is sent.
    /// </summary>
    private static HttpRequest Post(string url, string body, params (string name, string value)[] headers) =>
        new(url, "POST", headers.ToDictionary(h => h.name, h => h.value), Encoding.UTF8.GetBytes(body));

    [Theory]
    [MemberData(nameof(Agents))]
    public void A_post_carries_its_headers_and_body_and_the_answer_comes_back_whole(string agent)
    {
        // Scripted paths start with a slash while the server's Url already ends in one, so Url +
        // "heartBeat" arrives as "/heartBeat".
        _server.Answer("/heartBeat", new ScriptedAnswer(200, "{\"ok\":true}", new Dictionary<string, string> { ["token"] = "t-2" }));
        var answer = Run(() => Agent(agent).Send(Post(_server.Url + "heartBeat", "{\"utcTime\":5}", ("Content-Type", "application/json"), ("messageID", "7")), CancellationToken.None,
            TimeSpan.FromSeconds(30)));

        Assert.Equal(200, answer.statusCode);
        Assert.Equal("{\"ok\":true}", Encoding.UTF8.GetString(answer.body!));
        Assert.Equal("t-2", answer.headers["token"]);
        var received = Assert.Single(_server.Received);
        Assert.Equal(("/heartBeat", "{\"utcTime\":5}", "7"), (received.path, received.body, received.headers["messageID"]));
        // Only the start is compared, which leaves an agent room to add a charset after the media
        // type.
        Assert.StartsWith("application/json", received.headers["Content-Type"]);
    }

    [Theory]
    [MemberData(nameof(Agents))]
    public void An_error_status_is_an_answer_not_a_failure(string agent)
    {
        _server.Answer("/missing", new ScriptedAnswer(404, "{\"error\":\"no\"}"));
        // The null time-out takes the path without a limit from the caller. Run would rethrow if
        // the agent treated 404 as a failure, so getting a value back is already half of the
        // check.
        var answer = Run(() => Agent(agent).Send(Post(_server.Url + "missing", "{}"), CancellationToken.None, null));
        Assert.Equal((404, "{\"error\":\"no\"}"), (answer.statusCode, Encoding.UTF8.GetString(answer.body!)));
    }

    // The engine counts its own time-out in whole seconds, rounded down: 1.9 s gives it 1 s, which ends the request
    // first as its network error (the 0.9 s left is the engine's room to report it on a loaded machine); 0.5 s gives
    // it none, and the watchdog's full half second ends the wait.
    public static TheoryData<string, int, Type> TimeOuts => new()
    {
        { nameof(WebRequestHttpAgent), 1500, typeof(TimeoutException) },
        { nameof(LibraryHttpAgent), 1500, typeof(TimeoutException) },
        { nameof(EngineHttpAgent), 500, typeof(TimeoutException) },
        { nameof(EngineHttpAgent), 1900, typeof(EngineHttpException) },
    };

    [Theory]
    [MemberData(nameof(TimeOuts))]
    public void An_answer_later_than_the_time_out_fails_with_the_time_out_error(string agent, int milliseconds, Type expected)
    {
        // The server holds its answer until this source completes, so the time-out is what ends
        // the send, however fast the machine is.
        var release = new TaskCompletionSource();
        _server.Answer("/slow", new ScriptedAnswer(200, "{}", hold: release.Task));
        var url = _server.Url + "slow";
        var failure = Run(async () =>
        {
            try
            {
                await Agent(agent).Send(Post(url, "{}"), CancellationToken.None, TimeSpan.FromMilliseconds(milliseconds));
                return null;
            }
            catch (Exception e)
            {
                return e;
            }
        });
        // The answer is let go before the assertions, so a failed one does not leave the server
        // holding a request when the test is disposed.
        release.SetResult();
        Assert.IsType(expected, failure);
        // The type of the failure picks the branch, not the agent's name. The engine agent with
        // 1900 ms ends here with its own exception, while the same agent with 500 ms got a
        // TimeoutException from the watchdog and falls through to the last branch.
        if (failure is EngineHttpException engine) Assert.StartsWith("Request timeout, isNetworkError True", engine.Message);
        // The library is given the same time-out as the watchdog: whichever of the two ends first is the error.
        else if (agent == nameof(LibraryHttpAgent)) Assert.Contains(failure!.Message, new[] { "HTTP request timed out, url: " + url, "HttpLibrary request status TimedOut, url " + url });
        else Assert.Equal("HTTP request timed out, url: " + url, failure!.Message);
    }

    public static TheoryData<string, bool> Cancellations => new()
    {
        { nameof(EngineHttpAgent), true }, { nameof(WebRequestHttpAgent), true }, { nameof(LibraryHttpAgent), true },
        { nameof(EngineHttpAgent), false }, { nameof(WebRequestHttpAgent), false }, { nameof(LibraryHttpAgent), false },
    };

    // A caller that cancels sees a cancellation, never the facility's own error for the aborted request.
    [Theory]
    [MemberData(nameof(Cancellations))]
    public void A_send_cancelled_while_it_waits_for_the_answer_fails_with_a_cancellation(string agent, bool withTimeout)
    {
        var release = new TaskCompletionSource();
        _server.Answer("/slow", new ScriptedAnswer(200, "{}", hold: release.Task));
        using var cancel = new CancellationTokenSource();
        var failure = Run(async () =>
        {
            // Both ways of waiting are covered. The 30 seconds are long enough not to expire
            // first, so the token is what ends the send, and null leaves the token as the one way
            // out.
            var send = Agent(agent).Send(Post(_server.Url + "slow", "{}"), cancel.Token, withTimeout ? TimeSpan.FromSeconds(30) : null);
            // Cancelling earlier could stop the send before it reached the network. Waiting until
            // the server has the request makes sure that a running one is aborted.
            await _server.WaitForRequests(1);
            cancel.Cancel();
            return await Failure(() => send);
        });
        release.SetResult();
        // Either OperationCanceledException or its subclass TaskCanceledException will do. The
        // message must be the default text of one of them, taken from the runtime so that its
        // language does not matter. A facility's own abort message would therefore fail the test.
        Assert.IsAssignableFrom<OperationCanceledException>(failure);
        Assert.Contains(failure!.Message, new[] { new OperationCanceledException().Message, new TaskCanceledException().Message });
    }

    [Fact]
    public void A_connection_that_nobody_answers_fails_the_engine_agent_with_its_network_error()
    {
        // Port 1 on the loopback: nothing listens there, the connection is refused.
        var url = "http://127.0.0.1:1/nobody";
        var failure = Run(async () =>
        {
            try
            {
                await new EngineHttpAgent().Send(Post(url, "{}"), CancellationToken.None, null);
                return null;
            }
            catch (Exception e)
            {
                return e;
            }
        });
        var engine = Assert.IsType<EngineHttpException>(failure);
        // Without a connection there is no HTTP answer, so the status stays 0 and the failure
        // counts as a network error and not as an HTTP error.
        Assert.Equal((true, false, 0L), (engine.isNetworkError, engine.isHttpError, engine.statusCode));
        // Only the end of the message is fixed, since it starts with the engine's own words for
        // the refused connection.
        Assert.EndsWith(", isNetworkError True, isHttpError False, status code 0", engine.Message);
    }

    [Fact]
    public void A_reserved_header_the_classic_request_has_no_property_for_is_refused()
    {
        // The refusal comes from Build itself, while the request is put together. No frames and no
        // server answer are needed, so the test does without Run.
        var failure = Assert.Throws<NotSupportedException>(() =>
            ClassicWebRequest.Build(_server.Url + "x", "POST", new Dictionary<string, string> { ["Host"] = "elsewhere" }, null));
        Assert.Contains("Host", failure.Message);
    }

    [Fact]
    public void The_transport_behaviour_is_one_persistent_object_made_again_once_destroyed_and_its_frame_wait_ends_one_frame_later()
    {
        // The first call, made on the world's context, creates the object. The call after it,
        // outside that context, must find the same one.
        var first = Run(() => Task.FromResult(BraskBehaviour.GetInstance()!));
        Assert.Same(first, BraskBehaviour.GetInstance());
        Assert.Equal("Brask.NewTransport SceneObject", first.SceneObject.Name);
        Assert.False(first.Enabled);

        var waited = Run(async () =>
        {
            var start = _world.Time.FrameCount;
            // Frames are counted around the wait, so the expected 1 means that the task ends on
            // the next frame, neither at once nor two frames later.
            await BraskBehaviour.GetInstance()!.WrapInTask(null);
            return _world.Time.FrameCount - start;
        });
        Assert.Equal(1, waited);

        // The world is stepped after Destroy so that the destruction has taken effect before
        // GetInstance looks again. It must then build a new object under the same name.
        EngineObject.Destroy(first.SceneObject);
        _world.Step(1 / 60.0);
        var second = BraskBehaviour.GetInstance()!;
        Assert.NotSame(first, second);
        Assert.Equal(first.SceneObject.Name, second.SceneObject.Name);
    }

    [Fact]
    public void A_placed_object_of_the_fixed_name_gives_its_behaviour_and_none_without_one()
    {
        // GetInstance finds its object by this fixed name, so one placed beforehand is used
        // instead of a new one.
        var placed = new SceneObject(BraskBehaviour.ObjectName);
        var behaviour = placed.AddComponent<BraskBehaviour>();
        Assert.Same(behaviour, BraskBehaviour.GetInstance());
        EngineObject.Destroy(placed);
        _world.Step(1 / 60.0);

        // An object of that name without the behaviour gives null. GetInstance neither adds the
        // component nor makes a second object, and the lookup by name still finds the bare one.
        var bare = new SceneObject(BraskBehaviour.ObjectName);
        Assert.Null(BraskBehaviour.GetInstance());
        Assert.Same(bare, SceneObject.Find(BraskBehaviour.ObjectName));
    }

    [Fact]
    public void The_messengers_frame_wait_makes_the_behaviour_as_it_is_built_waits_a_frame_on_it_and_is_skipped_once_it_is_gone()
    {
        // Only the wait function is asked for here and not yet called. The object found on the
        // next line therefore shows that building the function is what creates the behaviour.
        var wait = Run(() => Task.FromResult(BraskBehaviour.FrameWaitOnShared()));
        var made = SceneObject.Find(BraskBehaviour.ObjectName);
        Assert.NotNull(made);

        var waited = Run(async () =>
        {
            var start = _world.Time.FrameCount;
            await wait();
            return _world.Time.FrameCount - start;
        });
        Assert.Equal(1, waited);

        EngineObject.Destroy(made!);
        _world.Step(1 / 60.0);
        // With the object gone, the wait returns a task that is already complete instead of
        // waiting for a frame that nothing would report.
        Assert.True(wait().IsCompleted);
        // Skipping makes nothing anew.
        Assert.Null(SceneObject.Find(BraskBehaviour.ObjectName));
    }

    [Fact]
    public void The_http_library_logger_starts_at_its_levels_and_formats_and_writes_nothing()
    {
        var logger = new Brask.Ivra.HttpLibraryLogger();
        Assert.Equal(("[{0}] D [{1}]: {2}", "[{0}] I [{1}]: {2}", "[{0}] W [{1}]: {2}", "[{0}] Err [{1}]: {2}", "[{0}] Ex [{1}]: {2} - Message: {3}  StackTrace: {4}"),
            (logger.FormatVerbose, logger.FormatInfo, logger.FormatWarn, logger.FormatErr, logger.FormatEx));
        // Either level is accepted, so the test does not depend on which of the two the logger
        // starts with here.
        Assert.Contains(logger.Level, new[] { HttpLibraryLogLevel.Warning, HttpLibraryLogLevel.Error });
        var written = new StringWriter();
        // Console.Out belongs to the whole process. It is put back in the finally block, so a
        // logger that throws cannot swallow the output of later tests.
        var before = Console.Out;
        Console.SetOut(written);
        try
        {
            logger.Verbose("d", "v");
            logger.Information("d", "i");
            logger.Warning("d", "w");
            logger.Error("d", "e");
            logger.Exception("d", "m", new InvalidOperationException("x"));
        }
        finally
        {
            Console.SetOut(before);
        }
        Assert.Equal("", written.ToString());
        // The formatted time has to parse as a plain number of ticks and may lie at most a minute
        // behind the local clock.
        Assert.True(long.Parse(logger.GetFormattedTime()) > DateTime.Now.AddMinutes(-1).Ticks);
    }

    [Fact]
    public void The_older_agents_give_an_error_status_as_an_answer_with_its_error()
    {
        _server.Answer("/missing", new ScriptedAnswer(404, "{\"error\":\"no\"}"));
        _server.Answer("/broken", new ScriptedAnswer(500, "{\"error\":\"down\"}"));
        var request = new Brask.Demk.Meta.Protocol.HttpRequestRecord(_server.Url + "missing", "POST", new Dictionary<string, string>(), Encoding.UTF8.GetBytes("{}"));
        var classic = Run(() => new Brask.Demk.Meta.Protocol.LegacyWebRequestHttpAgent().SendHttpRequest(request, 30).task);
        Assert.Equal((404, "{\"error\":\"no\"}"), (classic.statusCode, Encoding.UTF8.GetString(classic.body!)));
        // The older record carries the answer and the error side by side. The send succeeds with
        // status and body, and the 404 also shows up in error instead of being thrown.
        Assert.NotNull(classic.error);

        var broken = new Brask.Demk.Meta.Protocol.HttpRequestRecord(_server.Url + "broken", "POST", new Dictionary<string, string> { ["messageID"] = "3" }, Encoding.UTF8.GetBytes("{}"));
        var engine = Run(() => new Brask.Demk.Meta.Protocol.LegacyEngineHttpAgent().SendHttpRequest(broken, 30).task);
        Assert.Equal(500, engine.statusCode);
        var error = Assert.IsType<Brask.Demk.Meta.Protocol.LegacyEngineHttpException>(engine.error);
        Assert.Equal((true, false, 500L), (error.isHttpError, error.isNetworkError, error.statusCode));
        // The server has received two requests by now, so the one meant is picked by its path.
        Assert.Equal("3", _server.Received.Single(r => r.path == "/broken").headers["messageID"]);
    }

    [Fact]
    public void The_older_request_record_writes_the_path_with_its_query_and_nothing_more_when_bare()
    {
        // The host is left out and the query kept. Without headers or a body, the request line is
        // followed by one empty line and nothing else.
        var bare = new Brask.Demk.Meta.Protocol.HttpRequestRecord("http://host/a/b?c=1", "POST", new Dictionary<string, string>(), null);
        Assert.Equal("POST /a/b?c=1 HTTP" + Environment.NewLine + Environment.NewLine, bare.ToString());
        var full = new Brask.Demk.Meta.Protocol.HttpResponseRecord(null, 200, new Dictionary<string, string> { ["token"] = "t" }, Encoding.UTF8.GetBytes("{}"));
        var n = Environment.NewLine;
        // For the response, each header gets a line of its own, an empty line follows, and then
        // comes the body with two line ends after it.
        Assert.Equal("HTTP 200" + n + "token: t" + n + n + "{}" + n + n, full.ToString());
    }

    /// <summary>
    /// Turns a failure into a value that Run can return, or null when the work succeeds. The work
    /// is called inside the try, so an exception thrown before any task exists is caught as well.
    /// </summary>
    private static async Task<Exception?> Failure(Func<Task> work)
    {
        try
        {
            await work();
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    /// <summary>A loopback listener that answers its one connection with the given raw bytes, once the request came whole.</summary>
    private static (string url, Task served) RawAnswer(string raw)
    {
        // Port 0 lets the system choose a free port. The real number is known only after Start,
        // which is why the address is built after it.
        var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var url = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/twice";
        var served = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            // Listening stops after the first connection, so a second attempt by the agent would
            // be refused and not answered again.
            listener.Stop();
            var stream = client.GetStream();
            var seen = new List<byte>();
            var buffer = new byte[4096];
            // TCP may split the request anywhere, so the bytes gathered so far are searched after
            // each read for the blank line followed by "{}". Callers must post exactly that body,
            // or the loop goes on until the client closes and no answer is written.
            while (!Encoding.ASCII.GetString(seen.ToArray()).Contains("\r\n\r\n{}"))
            {
                var read = await stream.ReadAsync(buffer);
                if (read == 0) return;
                seen.AddRange(buffer[..read]);
            }
            await stream.WriteAsync(Encoding.ASCII.GetBytes(raw));
        });
        return (url, served);
    }

    /// <summary>
    /// The scripted server takes its headers as a dictionary, which cannot hold one name twice, so
    /// this answer is written as raw text. Content-Length must match the two bytes of "{}".
    /// </summary>
    private const string HeaderTwice = "HTTP/1.1 200 OK\r\nContent-Length: 2\r\nX-Kind: a\r\nX-Kind: b\r\nConnection: close\r\n\r\n{}";

    [Fact]
    public void The_library_agents_send_only_posts_and_refuse_other_methods_before_anything_is_sent()
    {
        var get = new HttpRequest(_server.Url + "heartBeat", "GET", new Dictionary<string, string>(), null);
        // The two agents refuse at different points: here the failure may come out of the task,
        // while the older agent below must throw from SendHttpRequest itself, before it returns an
        // operation.
        var failure = Run(() => Failure(() => new LibraryHttpAgent().Send(get, CancellationToken.None, null)));
        Assert.Equal("Not implemented the use of HttpLibrary with HTTP method GET", Assert.IsType<NotSupportedException>(failure).Message);

        var older = new Brask.Demk.Meta.Protocol.HttpRequestRecord(_server.Url + "heartBeat", "GET", new Dictionary<string, string>(), null);
        var construction = Assert.Throws<NotSupportedException>(() => new Brask.Demk.Meta.Protocol.LegacyLibraryHttpAgent().SendHttpRequest(older, 30));
        Assert.Equal("Not implemented the use of HttpLibrary with method GET", construction.Message);
        Assert.Empty(_server.Received);
    }

    [Fact]
    public async Task An_answer_carrying_a_header_twice_fails_both_library_agents_with_the_not_supported_error()
    {
        const string expected = "HttpLibrary response contains the same header X-Kind multiple times with following values a,b";
        var (url, served) = RawAnswer(HeaderTwice);
        var failure = Run(() => Failure(() => new LibraryHttpAgent().Send(Post(url, "{}"), CancellationToken.None, TimeSpan.FromSeconds(30))));
        Assert.Equal(expected, Assert.IsType<NotSupportedException>(failure).Message);
        // Awaiting the server side brings out an error of its own and shows that the connection
        // was served. The limit keeps it from hanging when the agent never connected.
        await served.WaitAsync(TimeSpan.FromSeconds(30));

        (url, served) = RawAnswer(HeaderTwice);
        var older = new Brask.Demk.Meta.Protocol.HttpRequestRecord(url, "POST", new Dictionary<string, string>(), Encoding.UTF8.GetBytes("{}"));
        failure = Run(() => Failure(() => new Brask.Demk.Meta.Protocol.LegacyLibraryHttpAgent().SendHttpRequest(older, 30).task));
        Assert.Equal(expected, Assert.IsType<NotSupportedException>(failure).Message);
        await served.WaitAsync(TimeSpan.FromSeconds(30));
    }

    [Fact]
    public void A_second_send_on_the_library_agent_leaves_the_first_one_running_and_a_cancelled_one_ends_alone()
    {
        var release = new TaskCompletionSource();
        // The first and third answers hang on the same release while the second comes at once. All
        // three requests go through one agent, so state shared between its sends would show.
        _server.Answer("/first", new ScriptedAnswer(200, "{\"n\":1}", hold: release.Task));
        _server.Answer("/second", new ScriptedAnswer(200, "{\"n\":2}"));
        _server.Answer("/third", new ScriptedAnswer(200, "{}", hold: release.Task));
        var agent = new LibraryHttpAgent();
        using var cancel = new CancellationTokenSource();
        var (first, second, third) = Run(async () =>
        {
            var first = agent.Send(Post(_server.Url + "first", "{}"), CancellationToken.None, TimeSpan.FromSeconds(30));
            var third = Failure(() => agent.Send(Post(_server.Url + "third", "{}"), cancel.Token, TimeSpan.FromSeconds(30)));
            // With both held requests at the server, the second send certainly overlaps them, and
            // the cancellation below hits a request that is under way.
            await _server.WaitForRequests(2);
            var second = await agent.Send(Post(_server.Url + "second", "{}"), CancellationToken.None, TimeSpan.FromSeconds(30));
            // The third must end before the release, so its failure can only come from the token.
            // The first is released afterwards and must still bring its own body, {"n":1}.
            cancel.Cancel();
            var thirdFailure = await third;
            release.SetResult();
            return (await first, second, thirdFailure);
        });
        Assert.Equal(("{\"n\":1}", "{\"n\":2}"), (Encoding.UTF8.GetString(first.body!), Encoding.UTF8.GetString(second.body!)));
        Assert.IsAssignableFrom<OperationCanceledException>(third);
        Assert.Equal("2", _server.Received.Single(r => r.path == "/first").headers["Content-Length"]);
    }

    [Fact]
    public void The_older_library_operation_answers_every_status_and_after_its_time_out_fails_with_the_time_out_error()
    {
        _server.Answer("/missing", new ScriptedAnswer(404, "{\"error\":\"no\"}", new Dictionary<string, string> { ["token"] = "t" }));
        var missing = new Brask.Demk.Meta.Protocol.HttpRequestRecord(_server.Url + "missing", "POST", new Dictionary<string, string> { ["messageID"] = "4" }, Encoding.UTF8.GetBytes("{}"));
        var answer = Run(() => new Brask.Demk.Meta.Protocol.LegacyLibraryHttpAgent().SendHttpRequest(missing, 30).task);
        // In this operation the error stays null for a 404, unlike in the other two older agents,
        // which fill it for an error status.
        Assert.Equal((404, "{\"error\":\"no\"}", "t", (Exception?)null), (answer.statusCode, Encoding.UTF8.GetString(answer.body!), answer.headers["token"], answer.error));
        Assert.Equal("4", _server.Received.Single().headers["messageID"]);

        var release = new TaskCompletionSource();
        _server.Answer("/slow", new ScriptedAnswer(200, "{}", hold: release.Task));
        var slow = new Brask.Demk.Meta.Protocol.HttpRequestRecord(_server.Url + "slow", "POST", new Dictionary<string, string>(), Encoding.UTF8.GetBytes("{}"));
        var started = DateTime.UtcNow;
        var failure = Run(() => Failure(() => new Brask.Demk.Meta.Protocol.LegacyLibraryHttpAgent().SendHttpRequest(slow, 1).task));
        release.SetResult();
        // The clock starts before the send, so the measured span holds the whole wait. There is a
        // lower bound only, as a loaded machine may take longer.
        Assert.True(DateTime.UtcNow - started >= TimeSpan.FromSeconds(1), "the time-out ended the wait early");
        // The library's own time-out is the same second as the frame check's: either may end it.
        Assert.Contains(Assert.IsType<TimeoutException>(failure).Message,
            new[] { "HTTP request timed out, url: " + _server.Url + "slow", "HttpLibrary request status TimedOut, url " + _server.Url + "slow" });
    }
    [Fact]
    public void An_aborted_older_library_request_fails_with_a_cancellation_naming_its_state()
    {
        var release = new TaskCompletionSource();
        _server.Answer("/held", new ScriptedAnswer(200, "{}", hold: release.Task));
        var request = new Brask.Demk.Meta.Protocol.HttpRequestRecord(_server.Url + "held", "POST", new Dictionary<string, string>(), Encoding.UTF8.GetBytes("{}"));
        var failure = Run(async () =>
        {
            var operation = new Brask.Demk.Meta.Protocol.LegacyLibraryHttpAgent().SendHttpRequest(request, 30);
            await _server.WaitForRequests(1);
            // The operation gives no public access to its library request, so the test reads the
            // private field by name. Renaming _request breaks this test at run time and not at
            // compile time.
            var library = (Brask.Game.Services.Content.HttpLibraryRequest)operation.GetType()
                .GetField("_request", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(operation)!;
            // The abort goes straight to the library request, past the operation, which must
            // notice the state by itself and turn it into a cancellation.
            library.Abort();
            return await Failure(() => operation.task);
        });
        release.SetResult();
        Assert.Equal("HttpLibrary request status Aborted", Assert.IsAssignableFrom<OperationCanceledException>(failure).Message);
    }

    [Fact]
    public void The_older_engine_operation_with_a_time_out_of_zero_fails_at_its_first_frame()
    {
        var release = new TaskCompletionSource();
        _server.Answer("/held0", new ScriptedAnswer(200, "{}", hold: release.Task));
        var request = new Brask.Demk.Meta.Protocol.HttpRequestRecord(_server.Url + "held0", "POST", new Dictionary<string, string>(), Encoding.UTF8.GetBytes("{}"));
        // A zero is a limit that has already run out, not the absence of one. The answer is held
        // back, so nothing but the time-out can end this send.
        var failure = Run(() => Failure(() => new Brask.Demk.Meta.Protocol.LegacyEngineHttpAgent().SendHttpRequest(request, 0).task));
        release.SetResult();
        Assert.Equal("HTTP request timed out, url: " + _server.Url + "held0", Assert.IsType<TimeoutException>(failure).Message);
    }
}
