/*
 * Checks how a player id is read from a token, how authentication obtains and stores that token,
 * and how the HTTP agent sends headers, times out, cancels and reports answers. Requests go to a
 * ScriptedServer, which records what it received, or to a RawAnswerServer where the exact bytes
 * matter. A ManualClock moves the agent's time-outs by hand, so no test waits for them in real
 * time.
 */
using System.Text;
using Brask.NewTransport;
using Brask.Rules.Json;

namespace Brask.Rules.Tests.Transport;

/// <summary>
/// Starting a request or disposing an agent cancels a request waiting on another agent, as the
/// interruption test shows. Tests of one xUnit collection do not run side by side, so these cannot
/// cancel the requests of others in the collection.
/// </summary>
[Collection(ProcessWideAgent.Name)]
public sealed class TokenAndAgentTests
{
    /// <summary>
    /// Bounds real waiting only, so that a hang becomes a failed test. It is no part of the
    /// time-outs under test, which run on the agent's own clock.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Turns standard Base64 into the form tokens use: the trailing = signs go, + becomes - and /
    /// becomes _. The reader must therefore work out the padding from the length.
    /// </summary>
    private static string Base64Url(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// The rows cover the three lengths a valid payload can have modulo 4. The first JSON has 13
    /// bytes, which give 20 Base64 characters with two = signs, so 18 remain; 14 bytes leave 19,
    /// and 18 bytes need no padding and leave 24.
    /// </summary>
    [Theory]
    [InlineData("{\"cid\":\"abc\"}", 18, "abc")]
    [InlineData("{\"cid\":\"abcd\"}", 19, "abcd")]
    [InlineData("{\"cid\":\"abcdefgh\"}", 24, "abcdefgh")]
    public void The_player_id_is_the_cid_of_the_payload_whatever_its_padding(string payload, int length, string cid)
    {
        var part = Base64Url(payload);
        // Pins the padding case: if a changed payload no longer had the length its row stands for,
        // the test would fail here instead of quietly checking one case twice.
        Assert.Equal(length, part.Length);
        var container = new QuolmTokenContainer(RulesJson.CreateRoot());
        container.token.Value = "eyJhbGciOiJub25lIn0." + part + ".sig";
        Assert.Equal(cid, container.GetPlayerId());
    }

    /// <summary>
    /// Each row breaks one stage of the reading. Seventeen characters leave a remainder of 1 modulo
    /// 4, which no Base64 text can have, while *!*! has a possible length and fails on its
    /// characters. The last two payloads decode to valid JSON and fail only on the cid.
    /// </summary>
    public static TheoryData<string, string, Type> MalformedTokens => new()
    {
        { "no payload part", "just-one-part", typeof(IndexOutOfRangeException) },
        { "a payload base64url cannot have", "a." + new string('A', 17) + ".c", typeof(ArgumentOutOfRangeException) },
        { "a payload that is not Base64", "a.*!*!.c", typeof(FormatException) },
        { "a payload without cid", "a." + Base64Url("{\"sid\":\"s\"}") + ".c", typeof(KeyNotFoundException) },
        { "a cid that is not text", "a." + Base64Url("{\"cid\":42}") + ".c", typeof(InvalidCastException) },
    };

    [Theory]
    [MemberData(nameof(MalformedTokens))]
    public void A_malformed_token_fails_with_its_own_kind_of_error(string why, string token, Type kind)
    {
        var container = new QuolmTokenContainer(RulesJson.CreateRoot());
        container.token.Value = token;
        var failure = Assert.Throws(kind, () => container.GetPlayerId());
        // The range error is checked by parameter name and by the start of its message, since .NET
        // appends the parameter to the text. The other kinds, except FormatException, must carry
        // the default message of their type, which a fresh instance made without arguments
        // supplies.
        if (failure is ArgumentOutOfRangeException range)
        {
            Assert.Equal("token.payload", range.ParamName);
            Assert.StartsWith("Illegal base64url string!", range.Message);
        }
        else if (failure is not FormatException)
            Assert.Equal(((Exception)Activator.CreateInstance(kind)!).Message, failure.Message);
        // Uses the row's label, which otherwise serves only to name the case in the test results.
        Assert.False(string.IsNullOrEmpty(why));
    }

    /// <summary>
    /// Reports completion alone, so that neither a value nor an error can change the count the test
    /// keeps.
    /// </summary>
    private sealed class Ending(Action ended) : IObserver<string?>
    {
        public void OnNext(string? value) { }
        public void OnError(Exception error) { }
        public void OnCompleted() => ended();
    }

    [Fact]
    public void No_token_means_no_player_and_a_disposed_container_completes_its_observers_once()
    {
        var container = new QuolmTokenContainer(RulesJson.CreateRoot());
        // The token has not been set at this point, and that yields null, whereas a malformed
        // token throws.
        Assert.Null(container.GetPlayerId());
        var completed = 0;
        container.token.Subscribe(new Ending(() => completed++));
        container.Dispose();
        // The second Dispose must do nothing. If it completed the observers again, the count below
        // would be 2.
        container.Dispose();
        Assert.Equal(1, completed);
        Assert.Throws<ObjectDisposedException>(() => container.token);
        Assert.Throws<ObjectDisposedException>(() => container.GetPlayerId());
    }

    [Fact]
    public async Task Authentication_stores_the_token_and_sends_no_token_header()
    {
        using var server = new ScriptedServer();
        var jwt = "h." + Base64Url("{\"cid\":\"player-7\"}") + ".s";
        // The server hands the token over in a response header, not in the body. The container is
        // still empty when the request is made, so the request itself must carry no token header.
        server.Answer("/auth", new ScriptedAnswer(200, headers: new Dictionary<string, string> { ["token"] = jwt }));
        var container = new QuolmTokenContainer(RulesJson.CreateRoot());
        using var agent = new HttpClientAgent();
        var authenticator = new QuolmAuthenticator(server.Url, agent, RulesJson.CreateRoot(), container, TimeSpan.FromSeconds(30));

        var token = await authenticator.Authenticate("auth", new Dictionary<string, string> { ["login-id"] = "device-1", ["login-type"] = "LOCAL" }, default).WaitAsync(Generous);

        Assert.Equal("player-7", token.playerId);
        Assert.Equal(jwt, container.token.Value);
        var sent = Assert.Single(server.Received);
        Assert.Equal("device-1", sent.headers["login-id"]);
        Assert.False(sent.headers.ContainsKey("token"));
        Assert.Equal(36, sent.headers["passthrough"].Length);
    }

    /// <summary>
    /// HttpClient refuses header values that contain a line break with a FormatException, so an id
    /// read from a file together with its line end fails locally. The empty list of received
    /// requests proves that nothing was sent.
    /// </summary>
    [Fact]
    public async Task A_login_id_read_with_its_line_break_fails_the_authentication_before_anything_is_sent()
    {
        using var server = new ScriptedServer();
        var container = new QuolmTokenContainer(RulesJson.CreateRoot());
        using var agent = new HttpClientAgent();
        var authenticator = new QuolmAuthenticator(server.Url, agent, RulesJson.CreateRoot(), container, TimeSpan.FromSeconds(30));

        await Assert.ThrowsAsync<FormatException>(() => authenticator.Authenticate("auth", new Dictionary<string, string> { ["login-id"] = "device-1\r\n", ["login-type"] = "LOCAL" }, default).WaitAsync(Generous));
        Assert.Empty(server.Received);
    }

    [Fact]
    public async Task Authentication_refused_names_the_address_and_the_answer()
    {
        using var server = new ScriptedServer();
        server.Answer("/auth", new ScriptedAnswer(401, "{}"));
        // The nested initializer sets Value on the object that token already returns; it does not
        // assign the token property.
        var container = new QuolmTokenContainer(RulesJson.CreateRoot()) { token = { Value = "old" } };
        using var agent = new HttpClientAgent();
        var authenticator = new QuolmAuthenticator(server.Url, agent, RulesJson.CreateRoot(), container, null);

        // Null login headers are accepted, and so is the null time-out given to the constructor.
        // The 401 becomes an exception that holds the answer, whereas the agent alone returns an
        // error status as an ordinary response.
        var error = await Assert.ThrowsAsync<QuolmResponseException>(() => authenticator.Authenticate("auth", null, default).WaitAsync(Generous));
        Assert.StartsWith("Not authenticated, Quolm " + server.Url + "auth responded:" + Environment.NewLine + "HTTP 401", error.Message);
        Assert.Equal(401, error.response!.statusCode);
    }

    [Fact]
    public async Task The_watchdog_fails_a_request_that_outlives_its_time_out_and_a_500_is_an_answer()
    {
        using var server = new ScriptedServer();
        var release = new TaskCompletionSource();
        // The answer is held until release completes, so only the manual clock can end this
        // request.
        server.Answer("/slow", new ScriptedAnswer(200, hold: release.Task));
        server.Answer("/broken", new ScriptedAnswer(500, "{\"e\":1}"));
        var clock = new ManualClock();
        using var agent = new HttpClientAgent(clock);
        var request = new HttpRequest(server.Url + "slow", "POST", new Dictionary<string, string>(), null);

        var pending = agent.Send(request, default, TimeSpan.FromSeconds(10));
        // Waits until the request has arrived before moving the clock. After 9 of its 10 seconds
        // it must still be pending, and the tenth second ends it, so reaching the limit exactly is
        // enough.
        await server.WaitForRequests(1);
        clock.Advance(TimeSpan.FromSeconds(9));
        Assert.False(pending.IsCompleted);
        clock.Advance(TimeSpan.FromSeconds(1));
        var error = await Assert.ThrowsAsync<TimeoutException>(() => pending.WaitAsync(Generous));
        // WaitAsync would also throw a TimeoutException when its own limit ran out. The message
        // with the address shows that this one came from the watchdog.
        Assert.Equal("HTTP request timed out, url: " + server.Url + "slow", error.Message);
        release.SetResult();

        // The agent stays usable after a time-out, and a null time-out is allowed. The 500 comes
        // back as a response with its body and does not throw.
        var answer = await agent.Send(new HttpRequest(server.Url + "broken", "POST", new Dictionary<string, string>(), Encoding.UTF8.GetBytes("{}")), default, null).WaitAsync(Generous);
        Assert.Equal(500, answer.statusCode);
        Assert.Equal("{\"e\":1}", Encoding.UTF8.GetString(answer.body!));
    }

    [Fact]
    public async Task A_refused_connection_fails_the_request_and_leaves_no_watchdog_to_time_it_out_later()
    {
        // Binding to port 0 and stopping again yields a port number on which nobody listens, so
        // the connection is refused.
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        var url = "http://127.0.0.1:" + ((System.Net.IPEndPoint)closed.LocalEndpoint).Port + "/ClaimChest";
        closed.Stop();
        var clock = new ManualClock();
        using var agent = new HttpClientAgent(clock);
        var late = new List<Exception>();
        // The event is raised for the whole process, so tasks left by other tests can show up too;
        // the address in the message picks out this request. It arrives on another thread, hence
        // the lock.
        void Unobserved(object? sender, UnobservedTaskExceptionEventArgs e)
        {
            if (e.Exception.InnerExceptions.Any(i => i.Message.Contains(url, StringComparison.Ordinal))) lock (late) late.Add(e.Exception);
        }
        TaskScheduler.UnobservedTaskException += Unobserved;
        try
        {
            await Assert.ThrowsAsync<HttpRequestException>(() => agent.Send(new HttpRequest(url, "POST", new Dictionary<string, string>(), null), default, TimeSpan.FromSeconds(10)).WaitAsync(Generous));
            Assert.Equal(0, clock.Pending);
            // Had a watchdog been left, its time-out would now fail a task nobody waits for.
            clock.Advance(TimeSpan.FromSeconds(10));
            // An unobserved failure is reported only when its task is finalized, so collection and
            // finalizers are forced before the list is checked.
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        finally
        {
            // The event is static: a handler left in place would outlive the test and keep its
            // list alive.
            TaskScheduler.UnobservedTaskException -= Unobserved;
        }
        Assert.Empty(late);
    }

    [Fact]
    public void The_text_form_of_an_answer_lists_status_headers_and_body()
    {
        var nl = Environment.NewLine;
        var answer = new HttpResponse(403, new Dictionary<string, string> { ["Content-Type"] = "application/json" }, Encoding.UTF8.GetBytes("{}"));
        // The layout is the status line, one line for each header, an empty line, the body and
        // another empty line.
        Assert.Equal("HTTP 403" + nl + "Content-Type: application/json" + nl + nl + "{}" + nl + nl, answer.ToString());
    }

    /// <summary>
    /// The Content-Length rows state the true length, 2 for the two bytes of {} and 0 for no body,
    /// so the header agrees with what is sent.
    /// </summary>
    public static TheoryData<string?, string, string> SentHeaders => new()
    {
        // body, header sent, what the server reads
        { null, "Content-Type", "application/json" },
        { "{}", "Content-Type", "application/json" },
        { "{}", "Content-Type", "text/plain; charset=utf-8" },
        { "{}", "Content-Length", "2" },
        { null, "Content-Length", "0" },
        { null, "X-Custom", "application/json" },
        { "{}", "X-Custom", "application/json" },
    };

    [Theory]
    [MemberData(nameof(SentHeaders))]
    public async Task Request_headers_reach_the_server_with_or_without_a_body(string? body, string name, string value)
    {
        using var server = new ScriptedServer();
        server.Answer("/h", new ScriptedAnswer(200, "{}"));
        using var agent = new HttpClientAgent();
        var request = new HttpRequest(server.Url + "h", "POST", new Dictionary<string, string> { [name] = value },
            body == null ? null : Encoding.UTF8.GetBytes(body));

        await agent.Send(request, default, null).WaitAsync(Generous);

        var sent = Assert.Single(server.Received);
        Assert.Equal(value, sent.headers[name]);
        Assert.Equal(body ?? string.Empty, sent.body);
    }

    /// <summary>
    /// HttpClient's request headers refuse the names it reserves for a content. The lower-case rows
    /// show that the agent matches its two content names by exact case: content-type is not taken
    /// as Content-Type, goes among the request headers and is refused there.
    /// </summary>
    public static TheoryData<string?, string, string> HeadersOfAContent => new()
    {
        // body, a header the client keeps on a content, named otherwise than the two the content takes
        { "{}", "content-type", "application/json" },
        { null, "content-length", "0" },
        { null, "Allow", "POST" },
        { "{}", "Content-Encoding", "identity" },
        { "{}", "Expires", "0" },
    };

    [Theory]
    [MemberData(nameof(HeadersOfAContent))]
    public async Task Any_other_header_goes_among_the_request_headers_where_the_client_refuses_a_content_header(string? body, string name, string value)
    {
        using var server = new ScriptedServer();
        using var agent = new HttpClientAgent();
        var request = new HttpRequest(server.Url + "h", "POST", new Dictionary<string, string> { [name] = value },
            body == null ? null : Encoding.UTF8.GetBytes(body));

        await Assert.ThrowsAsync<InvalidOperationException>(() => agent.Send(request, default, null).WaitAsync(Generous));
        Assert.Empty(server.Received);
    }

    /// <summary>
    /// A carriage return and a line feed are tried alone and together, at the end and inside a
    /// value. The Content-Type rows take the path through the content, with and without a body, and
    /// must fail in the same way as the request headers.
    /// </summary>
    public static TheoryData<string?, string, string> MalformedHeaders => new()
    {
        // body, header, a value the client refuses
        { null, "login-id", "abc\r\n" },
        { null, "token", "abc\ndef" },
        { "{}", "messageID", "a\rbc" },
        { null, "Content-Type", "application/json\r\n" },
        { "{}", "Content-Type", "application/json\n" },
    };

    [Theory]
    [MemberData(nameof(MalformedHeaders))]
    public async Task A_header_value_with_a_line_break_fails_the_send_and_nothing_reaches_the_server(string? body, string name, string value)
    {
        using var server = new ScriptedServer();
        using var agent = new HttpClientAgent();
        var request = new HttpRequest(server.Url + "h", "POST", new Dictionary<string, string> { [name] = value },
            body == null ? null : Encoding.UTF8.GetBytes(body));

        await Assert.ThrowsAsync<FormatException>(() => agent.Send(request, default, null).WaitAsync(Generous));
        Assert.Empty(server.Received);
    }

    [Fact]
    public async Task A_content_type_without_a_body_adds_that_header_and_nothing_else_to_a_bodiless_post()
    {
        using var server = new ScriptedServer();
        using var agent = new HttpClientAgent();
        await agent.Send(new HttpRequest(server.Url + "plain", "POST", new Dictionary<string, string> { ["X-Custom"] = "1" }, null), default, null).WaitAsync(Generous);
        await agent.Send(new HttpRequest(server.Url + "typed", "POST", new Dictionary<string, string> { ["X-Custom"] = "1", ["Content-Type"] = "application/json" }, null), default, null).WaitAsync(Generous);

        var plain = server.Received[0].headers;
        var typed = server.Received[1].headers;
        Assert.Equal("application/json", typed["Content-Type"]);
        // Sorted by name and without Content-Type, both requests must match in full. A length or
        // transfer header that appeared in only one of them would fail the comparison.
        Assert.Equal(plain.OrderBy(h => h.Key), typed.Where(h => h.Key != "Content-Type").OrderBy(h => h.Key));
    }

    /// <summary>
    /// HTTP gives 204, 304 and answers to HEAD no body, whatever their headers say, so the HEAD row
    /// must not wait for the five bytes it announces. A Content-Length of 0 on a POST is different:
    /// there is a content, and its body is empty, not null.
    /// </summary>
    public static TheoryData<string, string, int, string?> RawAnswers => new()
    {
        // method, the answer's bytes, its status, the body read (none: no content)
        { "POST", "HTTP/1.1 204 No Content\r\ntoken: t1\r\nConnection: close\r\n\r\n", 204, null },
        { "POST", "HTTP/1.1 304 Not Modified\r\ntoken: t1\r\nConnection: close\r\n\r\n", 304, null },
        { "HEAD", "HTTP/1.1 200 OK\r\ntoken: t1\r\nContent-Length: 5\r\nConnection: close\r\n\r\n", 200, null },
        { "POST", "HTTP/1.1 200 OK\r\ntoken: t1\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", 200, "" },
        { "POST", "HTTP/1.1 403 Forbidden\r\ntoken: t1\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}", 403, "{}" },
    };

    [Theory]
    [MemberData(nameof(RawAnswers))]
    public async Task An_answer_without_content_has_no_body_and_no_content_headers(string method, string raw, int status, string? body)
    {
        using var server = new RawAnswerServer(raw);
        using var agent = new HttpClientAgent();
        var answer = await agent.Send(new HttpRequest(server.Url + "x", method, new Dictionary<string, string>(), null), default, null).WaitAsync(Generous);

        Assert.Equal(status, answer.statusCode);
        Assert.Equal("t1", answer.headers["token"]);
        Assert.Equal(body, answer.body == null ? null : Encoding.UTF8.GetString(answer.body));
        // The HEAD answer does send a Content-Length, yet the response must not show it, because
        // headers of the content are reported only together with a body.
        Assert.Equal(body != null, answer.headers.ContainsKey("Content-Length"));
    }

    /// <summary>
    /// The values have no space after the comma. A client that parsed them into a list would write
    /// a, b on the wire, so these rows catch any rewriting. The plain GET row also proves that no
    /// empty content was attached, since that would state a length.
    /// </summary>
    public static TheoryData<string, string, string, string, string?> WireHeaders => new()
    {
        // method, header, value, the line on the wire, a line the wire must not hold
        { "POST", "Accept", "a/b,c/d", "Accept: a/b,c/d", null },
        { "POST", "Cache-Control", "no-cache,no-store", "Cache-Control: no-cache,no-store", null },
        { "POST", "X-Custom", "a,b", "X-Custom: a,b", null },
        { "GET", "X-Custom", "1", "X-Custom: 1", "Content-Length:" },
        // The client takes a bodiless content type only on an empty content, which states its length.
        { "GET", "Content-Type", "application/json", "Content-Type: application/json", null },
    };

    [Theory]
    [MemberData(nameof(WireHeaders))]
    public async Task A_header_goes_on_the_wire_as_given(string method, string name, string value, string line, string? absent)
    {
        using var server = new RawAnswerServer("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
        using var agent = new HttpClientAgent();
        await agent.Send(new HttpRequest(server.Url + "x", method, new Dictionary<string, string> { [name] = value }, null), default, null).WaitAsync(Generous);

        var wire = await server.Request.Task.WaitAsync(Generous);
        // The line breaks on both sides make this a match of the whole line, so extra text before
        // or after the value fails it.
        Assert.Contains("\r\n" + line + "\r\n", wire);
        if (absent != null) Assert.DoesNotContain(absent, wire, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_response_error_made_of_a_request_and_an_answer_has_the_default_message()
    {
        var request = new HttpRequest("http://h/x", "POST", new Dictionary<string, string>(), null);
        var response = new HttpResponse(500, new Dictionary<string, string>(), null);
        var error = new QuolmResponseException(request, response);
        // This is the text .NET gives an exception created without a message, so the constructor
        // must not pass one of its own.
        Assert.Equal("Exception of type '" + typeof(QuolmResponseException).FullName + "' was thrown.", error.Message);
        Assert.Same(request, error.request);
        Assert.Same(response, error.response);
    }

    public static TheoryData<string> Interruptions => new() { "the same agent sends", "another agent sends", "another agent is disposed" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public async Task Starting_a_request_or_disposing_any_agent_cancels_the_request_still_waiting(string interruption)
    {
        using var server = new ScriptedServer();
        var release = new TaskCompletionSource();
        server.Answer("/first", new ScriptedAnswer(200, hold: release.Task));
        // In the disposal row second is disposed by hand and again when its using ends, so Dispose
        // has to bear a repeated call.
        using var first = new HttpClientAgent();
        using var second = new HttpClientAgent();

        var waiting = first.Send(new HttpRequest(server.Url + "first", "POST", new Dictionary<string, string>(), null), default, null);
        await server.WaitForRequests(1);
        // The null case stands for the disposal row, in which second has never sent anything and
        // still cancels the request of first.
        Task<IHttpResponse>? next = interruption switch
        {
            "the same agent sends" => first.Send(new HttpRequest(server.Url + "next", "POST", new Dictionary<string, string>(), null), default, null),
            "another agent sends" => second.Send(new HttpRequest(server.Url + "next", "POST", new Dictionary<string, string>(), null), default, null),
            _ => null,
        };
        if (next == null) second.Dispose();

        // The any form also accepts TaskCanceledException, which derives from
        // OperationCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => waiting.WaitAsync(Generous));
        // The interrupting request must itself succeed. No answer was scripted for its path, and
        // the server then replies with 200.
        if (next != null) Assert.Equal(200, (await next.WaitAsync(Generous)).statusCode);
        release.SetResult();
    }
}
