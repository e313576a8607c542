using System.Security.Cryptography;
using System.Text;
using Brask.Demk.Meta.Protocol;
using Brask.Game.App;
using Brask.Game.Meta.Transport;
using Brask.Game.Tests.App.Fakes;
using Brask.NewTransport;
using Brask.Rules.Reactive;
using Brask.Rules.Time;
using Portable.Datapackets;

namespace Brask.Game.Tests.Meta.Transport;

public sealed class QuolmServerProtocolTests
{
    private sealed class Clock : IDeviceClock
    {
        public DateTime local = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Local);
        public DateTime UtcNow => DateTime.SpecifyKind(local, DateTimeKind.Utc);
        public DateTime LocalNow => local;
        public DateTime ToUniversal(DateTime l) => DateTime.SpecifyKind(l, DateTimeKind.Utc);
    }

    public sealed class Frames : IFrameCounter
    {
        public int frameCount { get; set; }
    }

    private sealed class Platform : IPlatformInfo
    {
        public string GetLocale() => "en";
        public string GetPlatform() => "linux";
    }

    /// <summary>Records each command; answers from a queue of outcomes per command (default: an empty answer).</summary>
    private sealed class RecordingMessenger : IQuolmMessenger
    {
        public readonly List<(string command, IReadOnlyDictionary<string, string>? headers, object? parameters, bool critical)> Sent = new();
        public readonly Dictionary<string, Queue<Func<object?>>> Outcomes = new();
        public bool Disposed;

        public Task<TResponse?> Send<TBody, TResponse>(string command, IReadOnlyDictionary<string, string>? customHeaders, TBody? parameters, CancellationToken ct, TimeSpan? timeout, bool critical)
        {
            Sent.Add((command, customHeaders, parameters, critical));
            try
            {
                var answer = Outcomes.TryGetValue(command, out var queue) && queue.Count > 0 ? queue.Dequeue()() : null;
                return Task.FromResult((TResponse?)answer);
            }
            catch (Exception e)
            {
                return Task.FromException<TResponse?>(e);
            }
        }

        public Task Send<TBody>(string command, IReadOnlyDictionary<string, string>? customHeaders, TBody? parameters, CancellationToken ct, TimeSpan? timeout, bool critical) =>
            Send<TBody, object>(command, customHeaders, parameters, ct, timeout, critical);

        public Task Send(string command, IReadOnlyDictionary<string, string>? customHeaders, CancellationToken ct, TimeSpan? timeout, bool critical) =>
            Send<object, object>(command, customHeaders, null, ct, timeout, critical);

        public Task Flush() => Task.CompletedTask;
        public IObservable<Exception> criticalFailure => new Subject<Exception>();
        public void Dispose() => Disposed = true;
    }

    private sealed class RecordingAuthenticator : IQuolmAuthenticator
    {
        public readonly List<IReadOnlyDictionary<string, string>?> Calls = new();

        public Task<Token> Authenticate<TBody>(string command, IReadOnlyDictionary<string, string>? customHeaders, TBody? parameters, CancellationToken ct) => Authenticate(command, customHeaders, ct);

        public Task<Token> Authenticate(string command, IReadOnlyDictionary<string, string>? customHeaders, CancellationToken ct)
        {
            Calls.Add(customHeaders);
            return Task.FromResult(new Token { playerId = "p-1" });
        }
    }

    private sealed class Rig
    {
        public readonly RecordingMessenger Messenger = new();
        public readonly RecordingAuthenticator Authenticator = new();
        public readonly RecordingExceptionProcessor Exceptions = new();
        public readonly MemoryDataFolder Data = new();
        public readonly MemoryLocalStorage Preferences = new();
        public readonly Clock DeviceClock = new();
        public readonly List<Action> FrameActions = new();
        public readonly List<Action> FocusActions = new();
        public readonly Frames Frames = new();
        public TimeContextWrapper Wrapper = null!;
        public int Maintenance;
        public readonly QuolmServerProtocol Protocol;

        public Rig()
        {
            var frames = Frames;
            var operations = new TimeOperations(DeviceClock);
            var wrapper = Wrapper = new TimeContextWrapper(new TrustDeviceTimeContext(operations, DeviceClock, frames));
            var platform = new QuolmProtocolPlatform
            {
                platformInfo = new Platform(),
                persistentData = Data,
                preferences = Preferences,
                deviceClock = DeviceClock,
                frames = frames,
                deviceUniqueIdentifier = () => "device-unique",
                everyFifthFrame = action =>
                {
                    FrameActions.Add(action);
                    return new Disposable();
                },
                focusGainedOrResumed = action =>
                {
                    FocusActions.Add(action);
                    return new Disposable();
                },
            };
            Protocol = new QuolmServerProtocol(Authenticator, Messenger, new AdvertismentIdentifier(new DesktopDeviceIdentity()), new QuolmNotifierMock(), new ChatProtocolMock(),
                wrapper, operations, Exceptions, false, new MockSocialId(), 270, platform, () => Maintenance++);
        }

        public void Frame()
        {
            foreach (var action in FrameActions) action();
        }

        private sealed class Disposable : IDisposable
        {
            public void Dispose() { }
        }
    }

    private static Dictionary<string, string> Ab(params string[] values)
    {
        var keys = new[] { "resourceMap_ios", "resourceMap_win", "resourceMap_android", "localizationMap_ios", "localizationMap_win", "localizationMap_android", "reference_binary" };
        return keys.Select((k, i) => (k, v: i < values.Length ? values[i] : "")).ToDictionary(p => p.k, p => p.v);
    }

    private static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void The_content_version_is_the_md5_of_the_seven_values_joined_without_separator()
    {
        Assert.Equal(Md5(""), QuolmServerProtocol.CalculateVersion(Ab()));
        Assert.Equal(Md5("abcdefg"), QuolmServerProtocol.CalculateVersion(Ab("a", "b", "c", "d", "e", "f", "g")));
        Assert.Equal(QuolmServerProtocol.CalculateVersion(Ab("ab", "c")), QuolmServerProtocol.CalculateVersion(Ab("a", "bc")));
        Assert.NotEqual(QuolmServerProtocol.CalculateVersion(Ab("x", "y")), QuolmServerProtocol.CalculateVersion(Ab("y", "x")));
        var missing = Ab();
        missing.Remove("reference_binary");
        Assert.Throws<KeyNotFoundException>(() => QuolmServerProtocol.CalculateVersion(missing));
    }

    [Fact]
    public async Task Messages_are_numbered_from_0_carry_the_version_after_the_ab_answer_and_the_bypass_header_only_with_the_file()
    {
        var rig = new Rig();
        rig.Messenger.Outcomes["ABTestingResolve"] = new Queue<Func<object?>>(new Func<object?>[] { () => Ab("1") });

        await rig.Protocol.QuestsUpdate();
        await rig.Protocol.ABTestingResolve();
        rig.Data.WriteAllBytes("skip-maintenance", Array.Empty<byte>());
        await rig.Protocol.QuestsUpdate();

        var sent = rig.Messenger.Sent;
        Assert.Equal(new[] { "0", "1", "2" }, sent.Select(s => s.headers!["messageID"]));
        Assert.False(sent[0].headers!.ContainsKey("version"));
        Assert.Null(((QuestsUpdate)sent[0].parameters!).version);
        Assert.Equal(Md5("1"), sent[2].headers!["version"]);
        Assert.Equal(Md5("1"), ((QuestsUpdate)sent[2].parameters!).version);
        Assert.False(sent[0].headers!.ContainsKey("X-Brask-Bypass-Maintenance"));
        Assert.Equal("true", sent[2].headers!["X-Brask-Bypass-Maintenance"]);
        Assert.Equal(new[] { true, false, true }, sent.Select(s => s.critical));
    }

    public static TheoryData<int, string> Refusals => new() { { 503, "maintenance" }, { 409, "content update" }, { 500, "error window" } };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refusal_takes_its_path_and_fails_the_caller_with_a_wrapper(int status, string path)
    {
        var rig = new Rig();
        var request = new HttpRequest("http://h/exchange", "POST", new Dictionary<string, string>(), null);
        var refusal = new QuolmResponseException("refused", request, new HttpResponse(status, new Dictionary<string, string>(), null));
        rig.Messenger.Outcomes["exchange"] = new Queue<Func<object?>>(new Func<object?>[] { () => throw refusal });

        var error = await Assert.ThrowsAsync<QuolmCommandFailedException>(() => rig.Protocol.Exchange(new()));

        Assert.Same(refusal, error.InnerException);
        switch (path)
        {
            case "maintenance":
                Assert.Equal(1, rig.Maintenance);
                Assert.Empty(rig.Exceptions.Calls);
                break;
            case "content update":
                Assert.IsType<QuolmContentUpdateRequiredException>(Assert.Single(rig.Exceptions.Calls).Exception);
                Assert.Equal(0, rig.Maintenance);
                break;
            default:
                Assert.Same(refusal, Assert.Single(rig.Exceptions.Calls).Exception);
                break;
        }
    }

    [Fact]
    public async Task A_command_the_online_server_does_not_offer_fails_its_task_and_sends_nothing()
    {
        var rig = new Rig();
        // The models call these without waiting: the call itself must return, with the failure in its task.
        var upLevel = rig.Protocol.UpLevel(7);
        await Assert.ThrowsAsync<NotImplementedException>(() => upLevel);
        await Assert.ThrowsAsync<NotImplementedException>(() => rig.Protocol.UpdateChallenge());
        Assert.Throws<NotImplementedException>(() => rig.Protocol.RegisterWin());
        Assert.Empty(rig.Messenger.Sent);
    }

    [Fact]
    public async Task Authentication_uses_the_login_file_as_it_stands_or_a_stored_device_id()
    {
        var rig = new Rig();
        await rig.Protocol.Authenticate();
        Assert.Equal("device-unique", rig.Authenticator.Calls[0]!["login-id"]);
        Assert.Equal("LOCAL", rig.Authenticator.Calls[0]!["login-type"]);
        Assert.Equal("device-unique", rig.Preferences.GetString(GeneralConstants.LoginIdString));
        Assert.Equal("p-1", rig.Protocol.playerId);

        rig.Data.WriteAllBytes("custom_login.txt", Encoding.UTF8.GetBytes("tester-4\n"));
        await rig.Protocol.Authenticate();
        Assert.Equal("tester-4\n", rig.Authenticator.Calls[1]!["login-id"]);
    }

    [Fact]
    public async Task A_heartbeat_goes_out_only_after_the_interval_without_other_messages()
    {
        var rig = new Rig();
        for (var i = 0; i < 3; i++)
        {
            rig.DeviceClock.local = rig.DeviceClock.local.AddSeconds(100);
            await rig.Protocol.QuestsUpdate();
            rig.Frame();
        }
        Assert.DoesNotContain(rig.Messenger.Sent, s => s.command == "heartBeat");

        rig.DeviceClock.local = rig.DeviceClock.local.AddSeconds(271);
        rig.Frame();
        rig.Frame();
        var heartbeat = Assert.Single(rig.Messenger.Sent, s => s.command == "heartBeat");
        Assert.False(heartbeat.critical);
    }

    [Fact]
    public async Task Matchmaking_sends_the_mode_and_the_server_time_records_carry_no_client_time()
    {
        var rig = new Rig();
        await rig.Protocol.StartMatchmaking(true, 42, null, null);
        await rig.Protocol.StartMatchmaking(false, 0, null, null);
        await rig.Protocol.FindMatch("m-1");
        var ids = new List<string> { "a" };
        await rig.Protocol.GetPlayerMatchRecords(ids);
        ids.Add("b");

        var sent = rig.Messenger.Sent;
        Assert.Equal(Brask.Rules.Match.MatchmakingFlowMode.Code, ((StartMatchmakingParameters)sent[0].parameters!).mode);
        Assert.Equal(Brask.Rules.Match.MatchmakingFlowMode.PvP, ((StartMatchmakingParameters)sent[1].parameters!).mode);
        Assert.IsNotAssignableFrom<ITimeMessageParameters>(sent[2].parameters);
        Assert.Equal(new[] { "a" }, ((GetPlayerMatchRecordsParameters)sent[3].parameters!).ids);
    }

    [Fact]
    public async Task Disposal_disposes_the_messenger_and_a_send_after_it_is_refused()
    {
        var rig = new Rig();
        rig.Protocol.Dispose();
        Assert.True(rig.Messenger.Disposed);
        await Assert.ThrowsAsync<ObjectDisposedException>(() => rig.Protocol.QuestsUpdate());
    }

    [Fact]
    public async Task After_the_session_starts_focus_or_a_resume_makes_the_clocks_read_the_device_again_within_the_frame()
    {
        var rig = new Rig();
        var serverTime = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        rig.Messenger.Outcomes["startSession"] = new Queue<Func<object?>>(new Func<object?>[]
        {
            () => new StartSessionResponsePayload(new Brask.Rules.State.GameState(), serverTime, "tag", "tag", new List<StartSessionResponsePayload.Region>()),
        });
        Assert.Empty(rig.FocusActions);

        await rig.Protocol.StartSession();
        var first = rig.Wrapper.utcTime;
        rig.DeviceClock.local = rig.DeviceClock.local.AddMinutes(10);
        Assert.Equal(first, rig.Wrapper.utcTime);

        Assert.Single(rig.FocusActions)();

        Assert.Equal(first.AddMinutes(10), rig.Wrapper.utcTime);
    }
}
