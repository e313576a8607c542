/*
 * Tests QuolmServerProtocol without a network, by wiring it to fakes that record what it sends and
 * reports. A test builds a Rig, queues outcomes under command names, calls the protocol and reads
 * back the recorded messages, errors and maintenance count. Time, frames and regained focus move
 * only when a test moves them. Two rigs that share a data folder play two sessions on one device,
 * which is how commands kept during an outage are followed into the next start. The last test uses
 * the game's real error processor and the process-wide engine log, so it sets and restores global
 * state.
 */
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

// One table listens to the process-wide engine log for the error window.
[Collection(Brask.Game.Tests.App.ProcessStatics.Name)]
public sealed class QuolmServerProtocolTests
{
    /// <summary>
    /// A clock that the tests set by hand. Local and universal time show the same hour and differ
    /// only in their kind, so noon local reads as noon UTC and the machine's time zone cannot
    /// change a result.
    /// </summary>
    internal sealed class Clock : IDeviceClock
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

    /// <summary>
    /// This name hides the engine's Platform namespace inside the class, so code below must write
    /// global::Platform to reach the engine.
    /// </summary>
    internal sealed class Platform : IPlatformInfo
    {
        public string GetLocale() => "en";
        public string GetPlatform() => "linux";
    }

    /// <summary>Records each command; answers from a queue of outcomes per command (default: an empty answer).</summary>
    internal sealed class RecordingMessenger : IQuolmMessenger
    {
        /// <summary>
        /// A command is noted before its outcome is known, so failed and held sends count as sent
        /// too. The token and the time-out are not kept.
        /// </summary>
        public readonly List<(string command, IReadOnlyDictionary<string, string>? headers, object? parameters, bool critical)> Sent = new();
        /// <summary>
        /// Each queued outcome serves one send, in order. Once the queue is empty, or when a
        /// command has none, the answer is null.
        /// </summary>
        public readonly Dictionary<string, Queue<Func<object?>>> Outcomes = new();
        public bool Disposed;

        /// <summary>Commands whose answer waits until the test ends it.</summary>
        public readonly Dictionary<string, TaskCompletionSource<object?>> Held = new();

        public Task<TResponse?> Send<TBody, TResponse>(string command, IReadOnlyDictionary<string, string>? customHeaders, TBody? parameters, CancellationToken ct, TimeSpan? timeout, bool critical)
        {
            Sent.Add((command, customHeaders, parameters, critical));
            // A held command wins over a queued outcome. The continuation passes the result on, or
            // rethrows the original exception so that the returned task fails with it, and it runs
            // on the default scheduler whatever context the caller has.
            if (Held.TryGetValue(command, out var held)) return held.Task.ContinueWith(t => (TResponse?)t.GetAwaiter().GetResult(), TaskScheduler.Default);
            try
            {
                // The outcome runs inside the send. It can therefore publish on Critical first and
                // throw afterwards, in the order the outage tests need.
                var answer = Outcomes.TryGetValue(command, out var queue) && queue.Count > 0 ? queue.Dequeue()() : null;
                return Task.FromResult((TResponse?)answer);
            }
            catch (Exception e)
            {
                // A throwing outcome becomes a failed task, so the protocol meets the error when
                // it awaits and not at the call.
                return Task.FromException<TResponse?>(e);
            }
        }

        /// <summary>
        /// Both shorter overloads end in the generic one, so each send leaves exactly one record.
        /// The form without a body records null parameters.
        /// </summary>
        public Task Send<TBody>(string command, IReadOnlyDictionary<string, string>? customHeaders, TBody? parameters, CancellationToken ct, TimeSpan? timeout, bool critical) =>
            Send<TBody, object>(command, customHeaders, parameters, ct, timeout, critical);

        public Task Send(string command, IReadOnlyDictionary<string, string>? customHeaders, CancellationToken ct, TimeSpan? timeout, bool critical) =>
            Send<object, object>(command, customHeaders, null, ct, timeout, critical);

        public Task Flush() => Task.CompletedTask;
        /// <summary>
        /// Tests push failures here themselves; a failing send does not publish anything by itself.
        /// </summary>
        public readonly Subject<Exception> Critical = new();
        public IObservable<Exception> criticalFailure => Critical;
        /// <summary>
        /// Only a flag is set and Critical stays open. A failure published after disposal thus
        /// tests whether the protocol has stopped listening.
        /// </summary>
        public void Dispose() => Disposed = true;
    }

    internal sealed class RecordingAuthenticator : IQuolmAuthenticator
    {
        public readonly List<IReadOnlyDictionary<string, string>?> Calls = new();
        /// <summary>
        /// Can be changed before signing in, to play another player on the same device.
        /// </summary>
        public string PlayerId = "p-1";

        /// <summary>
        /// The body is dropped, since the tests look only at the headers that carry the login.
        /// </summary>
        public Task<Token> Authenticate<TBody>(string command, IReadOnlyDictionary<string, string>? customHeaders, TBody? parameters, CancellationToken ct) => Authenticate(command, customHeaders, ct);

        public Task<Token> Authenticate(string command, IReadOnlyDictionary<string, string>? customHeaders, CancellationToken ct)
        {
            Calls.Add(customHeaders);
            return Task.FromResult(new Token { playerId = PlayerId });
        }
    }

    /// <summary>
    /// Builds one protocol with its fakes and keeps them in reach of the tests. One rig stands for
    /// one session; what should outlive it goes through Data.
    /// </summary>
    internal sealed class Rig
    {
        public readonly RecordingMessenger Messenger = new();
        public readonly RecordingAuthenticator Authenticator = new();
        public readonly RecordingExceptionProcessor Exceptions = new();
        public readonly MemoryDataFolder Data;
        public readonly MemoryLocalStorage Preferences = new();
        public readonly Clock DeviceClock = new();
        /// <summary>
        /// The protocol registers its periodic work here, and nothing calls it until a test calls
        /// Frame.
        /// </summary>
        public readonly List<Action> FrameActions = new();
        public readonly List<Action> FocusActions = new();
        public readonly Frames Frames = new();
        public TimeContextWrapper Wrapper = null!;
        public int Maintenance;
        /// <summary>
        /// Read through a lambda each time the protocol asks, so a change between two messages
        /// takes effect.
        /// </summary>
        public bool SkipMaintenance;
        public readonly QuolmServerProtocol Protocol;

        /// <param name="data">The device's data folder; a session after another shares the earlier one's.</param>
        public Rig(bool sendsOnDeviceCommands = false, MemoryDataFolder? data = null)
        {
            // Without a folder from outside the rig starts with a new one, so no kept commands or
            // login file come from an earlier session.
            Data = data ?? new MemoryDataFolder();
            var frames = Frames;
            var operations = new TimeOperations(DeviceClock);
            // The same wrapper is given to the protocol and kept for the tests, which read the
            // time through it and see any change the protocol makes to its context.
            var wrapper = Wrapper = new TimeContextWrapper(new TrustDeviceTimeContext(operations, DeviceClock, frames));
            var device = new QuolmProtocolPlatform
            {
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
                shouldSkipMaintenance = () => SkipMaintenance,
                unsentCommands = new UnsentCommands(Data, Brask.Rules.Json.RulesJson.CreateRoot()),
            };
            // The object initializer sets sendsOnDeviceCommands after the constructor has
            // returned, so the constructor itself cannot act on it.
            Protocol = new QuolmServerProtocol(Authenticator, Messenger, new AdvertismentIdentifier(new DesktopDeviceIdentity()), new QuolmNotifierMock(), new ChatProtocolMock(),
                wrapper, operations, null, Exceptions, false, new MockSocialId(), 270, new Platform(), () => Maintenance++, device)
            {
                sendsOnDeviceCommands = sendsOnDeviceCommands,
            };
        }

        /// <summary>
        /// Runs the registered actions once, in order. An action must not register another
        /// meanwhile, because changing the list ends the foreach with an exception.
        /// </summary>
        public void Frame()
        {
            foreach (var action in FrameActions) action();
        }

        /// <summary>
        /// Disposing a registration does nothing, so the action stays in its list and would still
        /// run if a test called it after the protocol's disposal.
        /// </summary>
        private sealed class Disposable : IDisposable
        {
            public void Dispose() { }
        }
    }

    /// <summary>
    /// Builds an answer with all seven keys, filled in the order listed. Missing values become
    /// empty strings and surplus ones are ignored: Ab("1") sets resourceMap_ios to "1" and leaves
    /// the other six empty.
    /// </summary>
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
        // Without a separator both sides join to "abc", so the versions are equal although the
        // values differ. Order does count, as "xy" and "yx" show on the next line.
        Assert.Equal(QuolmServerProtocol.CalculateVersion(Ab("ab", "c")), QuolmServerProtocol.CalculateVersion(Ab("a", "bc")));
        Assert.NotEqual(QuolmServerProtocol.CalculateVersion(Ab("x", "y")), QuolmServerProtocol.CalculateVersion(Ab("y", "x")));
        var missing = Ab();
        // An absent key is an error and not an empty value, so a shortened answer cannot pass as a
        // valid version.
        missing.Remove("reference_binary");
        Assert.Equal(new KeyNotFoundException().Message, Assert.Throws<KeyNotFoundException>(() => QuolmServerProtocol.CalculateVersion(missing)).Message);
    }

    [Fact]
    public async Task Messages_are_numbered_from_0_and_carry_the_version_after_the_ab_answer()
    {
        var rig = new Rig();
        rig.Messenger.Outcomes["ABTestingResolve"] = new Queue<Func<object?>>(new Func<object?>[] { () => Ab("1") });

        await rig.Protocol.QuestsUpdate();
        await rig.Protocol.ABTestingResolve();
        await rig.Protocol.QuestsUpdate();

        var sent = rig.Messenger.Sent;
        // The resolve command takes number 1 from the same counter as the others, so the numbers
        // run on without a gap across kinds of command.
        Assert.Equal(new[] { "0", "1", "2" }, sent.Select(s => s.headers!["messageID"]));
        Assert.False(sent[0].headers!.ContainsKey("version"));
        Assert.Null(((QuestsUpdate)sent[0].parameters!).version);
        // The header and the record inside the message must agree on the version. The answer is
        // Ab("1"), whose seven values join to "1", so both hold the MD5 of that text. The first
        // message, sent before the answer, has neither.
        Assert.Equal(Md5("1"), sent[2].headers!["version"]);
        Assert.Equal(Md5("1"), ((QuestsUpdate)sent[2].parameters!).version);
        Assert.Equal(new[] { true, false, true }, sent.Select(s => s.critical));
    }

    [Theory]
    [InlineData(false, false, new[] { "messageID" })]
    [InlineData(true, false, new[] { "X-Brask-Bypass-Maintenance", "messageID" })]
    [InlineData(false, true, new[] { "messageID", "version" })]
    [InlineData(true, true, new[] { "X-Brask-Bypass-Maintenance", "messageID", "version" })]
    public async Task The_bypass_header_rides_beside_the_others_exactly_while_maintenance_is_skipped(bool skip, bool versioned, string[] headers)
    {
        var rig = new Rig();
        if (versioned)
        {
            rig.Messenger.Outcomes["ABTestingResolve"] = new Queue<Func<object?>>(new Func<object?>[] { () => Ab("1") });
            await rig.Protocol.ABTestingResolve();
            // Drops the resolve message so that the indices below start with the command under
            // test. The message counter has moved on, but only the header names are compared.
            rig.Messenger.Sent.Clear();
        }
        rig.SkipMaintenance = skip;
        await rig.Protocol.QuestsUpdate();
        // Asked at every message, not once.
        rig.SkipMaintenance = !skip;
        await rig.Protocol.QuestsUpdate();

        var sent = rig.Messenger.Sent;
        // The ordinal order puts capitals before small letters, so "X-Brask-Bypass-Maintenance"
        // stands before "messageID" in the expected lists.
        Assert.Equal(headers, sent[0].headers!.Keys.Order(StringComparer.Ordinal));
        if (skip) Assert.Equal("true", sent[0].headers!["X-Brask-Bypass-Maintenance"]);
        Assert.Equal(!skip, sent[1].headers!.ContainsKey("X-Brask-Bypass-Maintenance"));
    }

    /// <summary>
    /// The text selects which set of assertions the test applies to the status.
    /// </summary>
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
        // An exception without a message reports a default text naming its type. The expected text
        // is made from a plain Exception with the type name swapped, so it holds in any language
        // of the runtime and shows that the wrapper adds no words of its own.
        Assert.Equal(new Exception(null, refusal).Message.Replace(typeof(Exception).FullName!, typeof(QuolmCommandFailedException).FullName), error.Message);
        switch (path)
        {
            case "maintenance":
                Assert.Equal(1, rig.Maintenance);
                Assert.Empty(rig.Exceptions.Calls);
                break;
            case "content update":
                // A 409 reaches the processor as a new exception of its own type, while a 500
                // below hands over the very refusal that the server gave.
                Assert.IsType<QuolmContentUpdateRequiredException>(Assert.Single(rig.Exceptions.Calls).Exception);
                Assert.Equal(0, rig.Maintenance);
                break;
            default:
                Assert.Same(refusal, Assert.Single(rig.Exceptions.Calls).Exception);
                break;
        }
    }

    private static T Ref<T>(string id) where T : Brask.Reference.EntityRef, new() => new() { id = new Brask.Reference.EntityRefId(id) };

    /// <summary>The operations the online catalogue has no command for, each called with arguments of its own.</summary>
    private static readonly (string name, Func<QuolmServerProtocol, object?> call)[] NotOffered =
    {
        ("UpdateCompletedTutorialScenarios", p => p.UpdateCompletedTutorialScenarios(new[] { Ref<Portable.Reference.Gameplay.Director.ScenarioRef>("scenario_a") })),
        ("CollectAfkRewards", p => p.CollectAfkRewards(true)),
        ("FinishDialog", p => p.FinishDialog(Ref<Portable.Reference.DialogRef>("dialog_a"))),
        ("RegisterWin", p => { p.RegisterWin(); return null; }),
        ("RegisterFail", p => { p.RegisterFail(); return null; }),
        ("RegisterReminderShow", p => { p.RegisterReminderShow(); return null; }),
        ("PurchaseLives", p => p.PurchaseLives(2)),
        ("ClaimChallengeMilestone", p => p.ClaimChallengeMilestone(1)),
        ("UpdateChallenge", p => p.UpdateChallenge()),
        ("UpLevel", p => p.UpLevel(7)),
        ("UpLevelMulty", p => p.UpLevelMulty(7, 3)),
        ("DownLevel", p => p.DownLevel(7)),
        ("Fusion", p => p.Fusion(7, new long[] { 8, 9 })),
        ("DownFusion", p => p.DownFusion(7)),
        ("TryEquipItem", p => p.TryEquipItem(7)),
        ("TryUnequipItem", p => p.TryUnequipItem(7)),
        ("TryPurchaseTalent", p => p.TryPurchaseTalent(Ref<Portable.Reference.TalentRef>("talent_a"))),
        ("IncrementTalentsReminderCounter", p => p.IncrementTalentsReminderCounter()),
        ("IncrementEquipmentReminderCounter", p => p.IncrementEquipmentReminderCounter()),
        ("ClaimChest", p => p.ClaimChest(Ref<Portable.Reference.ChestDistributorRef>("distributor_a"))),
        ("AwardDistributorCount", p => p.AwardDistributorCount(Ref<Portable.Reference.ChestDistributorRef>("distributor_a"))),
        ("AwardRegionProgress", p => p.AwardRegionProgress(Ref<Portable.Reference.RegionRef>("region_1"), 3)),
        ("MarkLevelFanfareShown", p => p.MarkLevelFanfareShown(2)),
        ("SetItemEquipMetaDialogState", p => p.SetItemEquipMetaDialogState(1)),
        ("SetMetaBannerState", p => p.SetMetaBannerState(1)),
        ("RegisterRegionFanfareShown", p => p.RegisterRegionFanfareShown(Ref<Portable.Reference.RegionRef>("region_1"))),
        ("CheatGiveItems", p => p.CheatGiveItems(new Dictionary<Brask.Reference.EntityRefId, long>())),
        ("CheatGiveAllTalents", p => p.CheatGiveAllTalents()),
        ("Cheat_GiveAccess", p => p.Cheat_GiveAccess(Ref<Portable.Reference.AccessRef>("access_a"))),
        ("Cheat_QuestSetProgress", p => p.Cheat_QuestSetProgress(Ref<Portable.Reference.QuestRef>("quest_a"), 3)),
        ("Cheat_SetLivesInfiniteStamp", p => p.Cheat_SetLivesInfiniteStamp(60)),
        ("Cheat_SetupChallengeMilestone", p => p.Cheat_SetupChallengeMilestone(1, 2)),
        ("Cheat_SetupNewChallenge", p => p.Cheat_SetupNewChallenge()),
        ("Cheat_SetXPAmount", p => p.Cheat_SetXPAmount(10)),
        ("Cheat_AddXPAmount", p => p.Cheat_AddXPAmount(10)),
        ("Cheat_CreateInstance", p => p.Cheat_CreateInstance(Ref<Portable.Reference.EquipmentItemRef>("item_a"), 1, 1)),
        ("GiveTokens", p => p.GiveTokens(Ref<Portable.Reference.EquipmentTokenRef>("token_a"), 1)),
        ("TakeTokens", p => p.TakeTokens(Ref<Portable.Reference.EquipmentTokenRef>("token_a"), 1)),
        ("SetToken", p => p.SetToken(Ref<Portable.Reference.EquipmentTokenRef>("token_a"), 1)),
        ("SetEquipmentLevel", p => p.SetEquipmentLevel(7, 2)),
        ("SetEquipmentGrade", p => p.SetEquipmentGrade(7, 2)),
        ("Cheat_AwardChestDistributor", p => p.Cheat_AwardChestDistributor(Ref<Portable.Reference.ChestDistributorRef>("distributor_a"))),
        ("Cheat_RecordRegionProgress", p => p.Cheat_RecordRegionProgress(Ref<Portable.Reference.RegionRef>("region_1"), 3)),
        ("Cheat_DropRegionFanfareFlag", p => p.Cheat_DropRegionFanfareFlag(Ref<Portable.Reference.RegionRef>("region_1"))),
    };

    /// <summary>
    /// Passing only the names keeps the delegates out of the theory's data, and each case looks its
    /// call up again.
    /// </summary>
    public static TheoryData<string> NotOfferedNames => new(NotOffered.Select(o => o.name));

    [Theory]
    [MemberData(nameof(NotOfferedNames))]
    public void An_operation_the_online_catalogue_lacks_fails_at_the_call_and_sends_nothing(string name)
    {
        var rig = new Rig();
        var call = NotOffered.Single(o => o.name == name).call;
        // The exception must come out of the call itself. An operation that returned a failed task
        // instead would not satisfy this, since the task is not awaited.
        var failure = Assert.Throws<NotImplementedException>(() => call(rig.Protocol));
        Assert.Equal(new NotImplementedException().Message, failure.Message);
        Assert.Empty(rig.Messenger.Sent);
        Assert.Empty(rig.Exceptions.Calls);
    }

    [Fact]
    public void With_on_device_commands_on_the_players_loop_commands_go_to_the_server_under_their_on_device_names()
    {
        var rig = new Rig(sendsOnDeviceCommands: true);
        // The table is narrowed to the names the wire list contains. The operations that are
        // refused when the switch is off must now send a command under the same name.
        foreach (var (name, call) in NotOffered.Where(o => OnDeviceCommandWire.SentOnline.Contains(o.name)))
        {
            var task = Assert.IsAssignableFrom<Task>(call(rig.Protocol));
            // The fake messenger answers at once, so a task still running here would mean that the
            // protocol waits for something else.
            Assert.True(task.IsCompletedSuccessfully, name);
            var sent = rig.Messenger.Sent.Last();
            Assert.Equal((name, true), (sent.command, sent.critical));
            var parameters = Assert.IsType<OnDeviceCommandParameters>(sent.parameters);
            Assert.Equal(rig.Protocol.referenceVersion, parameters.version);
        }
        // StartGameplay and ApplyEndGameResults go through runResults further down and are not in
        // the table, hence the two fewer. A name added to the wire list without a table entry
        // breaks this count.
        Assert.Equal(OnDeviceCommandWire.SentOnline.Count - 2, rig.Messenger.Sent.Count);
        // The three that change nothing on the device send nothing either; the cheats without a command still fail.
        rig.Protocol.RegisterWin();
        Assert.Throws<NotImplementedException>(() => NotOffered.Single(o => o.name == "Cheat_SetXPAmount").call(rig.Protocol));

        var region = Ref<Portable.Reference.RegionRef>("region_1");
        var results = rig.Protocol.runResults!;
        results.StartGameplay(region, null);
        results.ApplyEndGameResults(new Brask.Rules.Match.MatchContext { matchId = "run-1" }, new Brask.Rules.Match.GameResultForPlayerPayload { xpReceived = 33 });
        // The two calls are not awaited, but each has already been recorded by the time it
        // returns. Counting from the end skips the commands of the loop.
        var (start, end) = (rig.Messenger.Sent[^2], rig.Messenger.Sent[^1]);
        Assert.Equal(("StartGameplay", "region_1"), (start.command, ((OnDeviceCommandParameters)start.parameters!).refId.id));
        var carried = (OnDeviceCommandParameters)end.parameters!;
        Assert.Equal(("ApplyEndGameResults", "run-1", 33L), (end.command, carried.matchContext!.matchId, carried.result!.xpReceived));
        // Without on-device commands there is no object for run results, so callers must expect
        // null.
        Assert.Null(new Rig().Protocol.runResults);
    }

    [Fact]
    public void A_command_that_fails_for_good_after_its_retries_opens_the_error_window_once_and_a_refusal_is_left_to_the_send()
    {
        var rig = new Rig();
        var outage = new System.Net.Http.HttpRequestException("Connection refused");
        rig.Messenger.Critical.OnNext(outage);
        Assert.Equal((outage, true), Assert.Single(rig.Exceptions.Calls));

        // A refusal with a status is mapped by the send itself (maintenance, content update, error window): not twice.
        rig.Messenger.Critical.OnNext(new QuolmResponseException("refused", null!, null!));
        Assert.Single(rig.Exceptions.Calls);

        // After disposal nothing more reaches the window.
        rig.Protocol.Dispose();
        // The messenger's stream is still open after its disposal, so silence here means that the
        // protocol has given up its subscription.
        rig.Messenger.Critical.OnNext(outage);
        Assert.Single(rig.Exceptions.Calls);
    }

    [Fact]
    public async Task Authentication_uses_the_login_file_as_it_stands_or_a_stored_device_id()
    {
        var rig = new Rig();
        await rig.Protocol.Authenticate();
        // No login file exists yet, so the device's identifier is used and also stored in the
        // preferences.
        Assert.Equal("device-unique", rig.Authenticator.Calls[0]!["login-id"]);
        Assert.Equal("LOCAL", rig.Authenticator.Calls[0]!["login-type"]);
        Assert.Equal("device-unique", rig.Preferences.GetString(GeneralConstants.LoginIdString));
        Assert.Equal("p-1", rig.Protocol.playerId);

        rig.Data.WriteAllBytes("custom_login.txt", Encoding.UTF8.GetBytes("tester-4\n"));
        await rig.Protocol.Authenticate();
        // The file is read again at the next sign-in and wins over the stored identifier. Its
        // content goes out untrimmed, line end included.
        Assert.Equal("tester-4\n", rig.Authenticator.Calls[1]!["login-id"]);
    }

    [Fact]
    public async Task A_heartbeat_goes_out_only_after_the_interval_without_other_messages()
    {
        var rig = new Rig();
        for (var i = 0; i < 3; i++)
        {
            // The three rounds add up to 300 seconds, more than the 270 given to the protocol.
            // Each message restarts the wait, so no single gap is longer than 100 seconds.
            rig.DeviceClock.local = rig.DeviceClock.local.AddSeconds(100);
            await rig.Protocol.QuestsUpdate();
            rig.Frame();
        }
        Assert.DoesNotContain(rig.Messenger.Sent, s => s.command == "heartBeat");

        // One second more than the 270 passed to the protocol. The second frame follows at the
        // same time and must not send another heartbeat, since the first one restarted the wait
        // too.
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
        // The caller's list grows after the send, yet the recorded parameters still hold only "a".
        // The protocol must therefore take a copy and not keep the caller's list.
        ids.Add("b");

        var sent = rig.Messenger.Sent;
        Assert.Equal(Brask.Rules.Match.MatchmakingFlowMode.Code, ((StartMatchmakingParameters)sent[0].parameters!).mode);
        Assert.Equal(Brask.Rules.Match.MatchmakingFlowMode.PvP, ((StartMatchmakingParameters)sent[1].parameters!).mode);
        // FindMatch must use a record outside the interface for messages that carry a client time.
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
            () => new StartSessionResponsePayload(SessionState(), serverTime, "tag", "tag", new List<StartSessionResponsePayload.Region>()),
        });
        // Nothing listens for focus before the session starts, so an earlier resume has no effect
        // on the clocks.
        Assert.Empty(rig.FocusActions);

        await rig.Protocol.StartSession();
        var first = rig.Wrapper.utcTime;
        rig.DeviceClock.local = rig.DeviceClock.local.AddMinutes(10);
        // The device clock has moved by ten minutes but the frame counter has not, so the wrapper
        // still gives its earlier reading.
        Assert.Equal(first, rig.Wrapper.utcTime);

        // Assert.Single returns the one registered action, and the second pair of parentheses runs
        // it. The ten minutes must then appear although the frame is still the same.
        Assert.Single(rig.FocusActions)();

        Assert.Equal(first.AddMinutes(10), rig.Wrapper.utcTime);
    }

    // A clock cheat kept for the next session for want of a server has not succeeded: the clock stays.
    [Fact]
    public async Task A_trust_device_time_cheat_kept_for_an_outage_leaves_the_clock()
    {
        var rig = new Rig();
        await rig.Protocol.Authenticate();
        // The wrapper does not show which context it holds, so the private field is read by name.
        // Renaming _timeContext breaks the test at run time.
        var field = typeof(TimeContextWrapper).GetField("_timeContext", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var before = field.GetValue(rig.Wrapper);
        var outage = new System.Net.Http.HttpRequestException("Connection refused");
        rig.Messenger.Outcomes["cheatTrustDeviceTime"] = new Queue<Func<object?>>(new Func<object?>[]
        {
            () =>
            {
                rig.Messenger.Critical.OnNext(outage);
                throw outage;
            },
        });
        // The await must not throw: a command lost to an outage is kept and its task completes.
        // Normal completion is thus no proof of success, and the protocol must not switch the
        // clock because of it.
        await rig.Protocol.CheatTrustDeviceTime(true);
        Assert.Equal(new[] { "cheatTrustDeviceTime" }, rig.Messenger.Sent.Select(c => c.command));
        Assert.Same(before, field.GetValue(rig.Wrapper));
    }

    public static TheoryData<string, string, Type> StartAnswers => new()
    {
        // step, what the answer lacks, the failure
        { "startSession", "its state", typeof(NullReferenceException) },
        { "startSession", "its session preferences", typeof(NullReferenceException) },
        { "startSession", "everything: the send was cancelled", typeof(OperationCanceledException) },
        { "ABTestingResolve", "everything: the send was cancelled", typeof(OperationCanceledException) },
    };

    [Theory]
    [MemberData(nameof(StartAnswers))]
    public async Task A_start_up_answer_without_what_the_step_reads_fails_the_step(string step, string lacks, Type failure)
    {
        // The state and its preferences are removed one at a time to reach both reads of the
        // session start. A null answer is what a cancelled send leaves, and it must become a
        // cancellation and not a null reference.
        var rig = new Rig();
        var serverTime = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        rig.Messenger.Outcomes[step] = new Queue<Func<object?>>(new Func<object?>[]
        {
            () => lacks switch
            {
                "its state" => new StartSessionResponsePayload(null, serverTime, "tag", "tag", new List<StartSessionResponsePayload.Region>()),
                "its session preferences" => new StartSessionResponsePayload(new Brask.Rules.State.GameState(), serverTime, "tag", "tag", new List<StartSessionResponsePayload.Region>()),
                _ => null,
            },
        });

        var error = await Record.ExceptionAsync(() => step == "startSession" ? rig.Protocol.StartSession() : rig.Protocol.ABTestingResolve());

        // The type must match exactly, so a TaskCanceledException would not pass. The message must
        // be the default one of that type.
        Assert.IsType(failure, error);
        Assert.Equal(((Exception)Activator.CreateInstance(failure)!).Message, error!.Message);
    }

    /// <summary>
    /// Makes the failure of a command that the server did answer, with the given status and no
    /// body. That answer sets it apart from an outage.
    /// </summary>
    private static QuolmResponseException Refusal(int status) =>
        new("Fatal error", new HttpRequest("http://server/command", "POST", new Dictionary<string, string>(), null), new HttpResponse(status, new Dictionary<string, string>(), null));

    /// <summary>
    /// The smallest state with which a session start succeeds; without the preferences the start
    /// fails.
    /// </summary>
    private static Brask.Rules.State.GameState SessionState() => new() { sessionPreferencesData = new() };

    private static StartSessionResponsePayload Session() =>
        new(SessionState(), new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc), "tag", "tag", new List<StartSessionResponsePayload.Region>());

    [Fact]
    public async Task After_a_command_gets_no_answer_the_commands_that_need_none_wait_for_the_next_session_which_posts_them_before_it_starts()
    {
        // On-device commands are on because runResults, through which the failing command goes,
        // exists only then.
        var lost = new Rig(sendsOnDeviceCommands: true);
        await lost.Protocol.Authenticate();
        var outage = new System.Net.Http.HttpRequestException("Connection refused");
        var region = new Portable.Reference.RegionRef { id = new Brask.Reference.EntityRefId("region_1") };
        // The messenger publishes the failure, then fails the command's task.
        lost.Messenger.Outcomes["ApplyEndGameResults"] = new Queue<Func<object?>>(new Func<object?>[]
        {
            () =>
            {
                lost.Messenger.Critical.OnNext(outage);
                throw outage;
            },
        });
        // The protocol takes the failure in and keeps the command, so the caller's await ends
        // normally. The next two commands are kept without a try at sending.
        await lost.Protocol.runResults!.ApplyEndGameResults(new Brask.Rules.Match.MatchContext { matchId = "offline_run" },
            new Brask.Rules.Match.GameResultForPlayerPayload { isWin = true, xpReceived = 35 });
        await lost.Protocol.AwardRegionProgress(region, 5);
        await lost.Protocol.QuestsUpdate();
        // The run's result failed without an answer; what came after it is not sent to a server that is gone.
        Assert.Equal(new[] { "ApplyEndGameResults" }, lost.Messenger.Sent.Select(c => c.command));
        // Three commands were lost, but the error window opens just once, for the published
        // outage.
        Assert.Equal((outage, true), Assert.Single(lost.Exceptions.Calls));
        lost.Protocol.Dispose();

        // Another login on the device does not post them.
        var other = new Rig(sendsOnDeviceCommands: true, data: lost.Data);
        // The data folder is shared, but kept commands belong to the player who gave them. This
        // session must send none of them and must leave them for their owner.
        other.Authenticator.PlayerId = "p-2";
        await other.Protocol.Authenticate();
        other.Messenger.Outcomes["startSession"] = new Queue<Func<object?>>(new Func<object?>[] { Session });
        await other.Protocol.StartSession();
        Assert.Equal(new[] { "startSession" }, other.Messenger.Sent.Select(c => c.command));
        other.Protocol.Dispose();

        // The player's next session posts them, oldest first, before its state is asked for; the server refused one, which goes.
        var next = new Rig(sendsOnDeviceCommands: true, data: lost.Data);
        await next.Protocol.Authenticate();
        next.Messenger.Outcomes["AwardRegionProgress"] = new Queue<Func<object?>>(new Func<object?>[] { () => throw Refusal(422) });
        next.Messenger.Outcomes["startSession"] = new Queue<Func<object?>>(new Func<object?>[] { Session });
        await next.Protocol.StartSession();
        // Each kept command gets one send, and the refused AwardRegionProgress does not stop those
        // after it. The start request comes last, so the state it returns can already include
        // them.
        Assert.Equal(new[] { "ApplyEndGameResults", "AwardRegionProgress", "questsUpdate", "startSession" }, next.Messenger.Sent.Select(c => c.command));
        var result = Assert.IsType<OnDeviceCommandParameters>(next.Messenger.Sent[0].parameters);
        Assert.Equal(("offline_run", 35L), (result.matchContext!.matchId, result.result!.xpReceived));
        // The file goes once nothing is left to post. The 422 is dropped quietly, without opening
        // the error window.
        Assert.False(next.Data.Exists(UnsentCommands.FileName));
        Assert.Empty(next.Exceptions.Calls);
    }

    [Fact]
    public async Task A_kept_command_the_next_session_cannot_post_stays_kept_and_fails_the_start()
    {
        var lost = new Rig();
        await lost.Protocol.Authenticate();
        var outage = new TimeoutException("HTTP request timed out, url: http://server/questsUpdate");
        // The published failure alone puts the session into its lost state. The command that
        // follows is kept without being sent.
        lost.Messenger.Critical.OnNext(outage);
        await lost.Protocol.QuestsUpdate();
        lost.Protocol.Dispose();

        var next = new Rig(data: lost.Data);
        await next.Protocol.Authenticate();
        // The new session fails with a time-out too, so the server has given no verdict on the
        // command. Unlike a refusal, this must not remove it.
        next.Messenger.Outcomes["questsUpdate"] = new Queue<Func<object?>>(new Func<object?>[] { () => throw outage });
        await Assert.ThrowsAsync<TimeoutException>(() => next.Protocol.StartSession());
        // Starting anyway would fetch a state that lacks the kept command, so the start must fail
        // before its own request goes out.
        Assert.DoesNotContain(next.Messenger.Sent, c => c.command == "startSession");
        // Read through a new UnsentCommands over the same folder, so the check covers what was
        // stored and not something held in memory.
        Assert.Equal("questsUpdate", Assert.Single(new UnsentCommands(lost.Data, Brask.Rules.Json.RulesJson.CreateRoot()).Read()).command);
    }

    [Fact]
    public async Task A_kept_command_that_cannot_be_read_is_set_aside_and_the_start_posts_the_others()
    {
        var json = Brask.Rules.Json.RulesJson.CreateRoot();
        // Writes one kept record by hand. The parameters are JSON inside a JSON string, so "{}" is
        // encoded once more before it goes in.
        string Entry(string command, string type, int id) =>
            "{\"playerId\":\"p-1\",\"command\":\"" + command + "\",\"messageId\":" + id + ",\"sessionId\":\"s-1\",\"type\":\"" + type + "\",\"parameters\":" + json.Encode("{}") + "}";
        var next = new Rig();
        // A file of an earlier game, one of whose records has since lost its type.
        next.Data.WriteAllBytes(UnsentCommands.FileName, Encoding.UTF8.GetBytes(
            "[" + Entry("questsUpdate", typeof(QuestsUpdate).FullName!, 1) + "," + Entry("renamedCommand", "Portable.Datapackets.RenamedRecord", 2) + "]"));
        await next.Protocol.Authenticate();
        next.Messenger.Outcomes["startSession"] = new Queue<Func<object?>>(new Func<object?>[] { Session });

        await next.Protocol.StartSession();

        // The record with the unknown type must neither stop the start nor take the readable one
        // with it.
        Assert.Equal(new[] { "questsUpdate", "startSession" }, next.Messenger.Sent.Select(c => c.command));
        Assert.False(next.Data.Exists(UnsentCommands.FileName));
        // The unreadable record moves to a file of its own while the main file disappears, so it
        // is not tried again at each start and its content is not lost.
        Assert.Contains("renamedCommand", Encoding.UTF8.GetString(next.Data.ReadAllBytes(UnsentCommands.UnreadableFileName)));
        Assert.Empty(next.Exceptions.Calls);
    }

    /// <summary>Every command sent without waiting for its answer, the ones a lost server keeps.</summary>
    private static readonly Func<QuolmServerProtocol, Task>[] Keepable =
    {
        p => p.ConsumeInAppNotification(new IapNotification { productId = "gems_1", transactionId = "t-1" }),
        p => p.FinishGameplayTutorialStep(Ref<Portable.Reference.GameplayTutorialStepRef>("step_a")),
        p => p.FinishMetaTutorialStep(Ref<Portable.Reference.TutorialMetaStepRef>("step_b")),
        p => p.Exchange(new Dictionary<Brask.Reference.EntityRefId, long> { [new Brask.Reference.EntityRefId("sc")] = 5 }),
        p => p.BuyOffer(Ref<Portable.Reference.OfferRef>("offer_a")),
        p => p.IncreaseOfferDialogClosedCount(Ref<Portable.Reference.OfferRef>("offer_a")),
        p => p.DoubleLastMatchRewardsCva(),
        p => p.QuestsUpdate(),
        p => p.QuestsClaim(Ref<Portable.Reference.QuestRef>("quest_a")),
        p => p.QuestsAutoclaimAllAndUpdate(),
        p => p.CheatAddItems(new Dictionary<Brask.Reference.EntityRefId, long>()),
        p => p.CheatTrustDeviceTime(true),
        p => p.CheatSetTrustDeviceTimeOffset(TimeSpan.FromMinutes(1)),
        p => p.CheatSetPlayerMatchmakingScore(1200),
        p => p.CheatSetTotalWinCount(4),
        p => p.CheatSetPlayerRegion("eu"),
        p => p.CheatIap("gems_1"),
        p => p.CheatDeleteSave(),
        p => p.CheatQuestsFeatureUnlock(),
        p => p.CheatQuestsResetAll(),
        p => p.CheatQuestsCompleteAll(),
        p => p.CheatQuestsReset(Ref<Portable.Reference.QuestRef>("quest_a")),
        p => p.CheatQuestsAddProgress(Ref<Portable.Reference.QuestRef>("quest_a"), 2),
        p => p.CheatQuestsSetCompleted(Ref<Portable.Reference.QuestRef>("quest_a")),
        p => p.CheatQuestsSetStarted(Ref<Portable.Reference.QuestRef>("quest_a")),
        p => p.CheatExceptionOnServer(),
        p => p.Cheat_Challenge_ChangeWinCount(1),
        p => p.Cheat_Challenge_ChangeLoseCount(1),
        p => p.Cheat_SkipMetaTutorialStep(Ref<Portable.Reference.TutorialMetaStepRef>("step_b")),
        p => p.Cheat_SkipGameplayTutorialStep(Ref<Portable.Reference.GameplayTutorialStepRef>("step_a")),
        p => p.Cheat_SkipMissionModeTutorialSteps(),
        p => p.Cheat_SkipMmrTutorialSteps(),
        p => p.Cheat_SkipMetaTutorialSteps(),
        p => p.Cheat_SkipAllTutorials(),
    };

    [Fact]
    public async Task Every_command_a_lost_server_keeps_comes_back_as_the_record_it_was_sent_with()
    {
        var rig = new Rig(sendsOnDeviceCommands: true);
        // Signing in comes first because kept commands are stored under the player's id.
        await rig.Protocol.Authenticate();
        var sent = new List<(string command, Type record)>();
        foreach (var call in Keepable)
        {
            // The first pass runs with the server present and notes the command and the record
            // type of each send, as the pattern for the second pass.
            await call(rig.Protocol);
            sent.Add((rig.Messenger.Sent[^1].command, rig.Messenger.Sent[^1].parameters!.GetType()));
        }
        foreach (var (_, call) in NotOffered.Where(o => OnDeviceCommandWire.SentOnline.Contains(o.name)))
            if (call(rig.Protocol) is Task task) await task;
        // Each call of the first loop added one entry, so skipping that many leaves the messages
        // of the table's commands.
        sent.AddRange(rig.Messenger.Sent.Skip(sent.Count).Select(m => (m.command, m.parameters!.GetType())));
        // From here on the server counts as lost. The same calls are repeated in the same order
        // and must all be kept.
        rig.Messenger.Critical.OnNext(new TimeoutException("HTTP request timed out"));
        rig.Messenger.Sent.Clear();
        foreach (var call in Keepable) await call(rig.Protocol);
        foreach (var (_, call) in NotOffered.Where(o => OnDeviceCommandWire.SentOnline.Contains(o.name)))
            if (call(rig.Protocol) is Task task) await task;

        Assert.Empty(rig.Messenger.Sent);
        var kept = new UnsentCommands(rig.Data, Brask.Rules.Json.RulesJson.CreateRoot()).Read();
        // Order, command names and record types must match the first pass. A command whose type
        // could not be restored from the file would be missing here or come back as another type.
        Assert.Equal(sent, kept.Select(c => (c.command, c.parameters.GetType())));
    }

    /// <summary>
    /// Covers ends with and without an answer from the server, because the protocol handles a
    /// refusal on another path than an outage.
    /// </summary>
    public static TheoryData<string, Exception> EndsOfADeadSessionsCommand => new()
    {
        { "dropped by the messenger's disposal", new ObjectDisposedException("Brask.NewTransport.QuolmMessenger") },
        { "timed out after the reload", new TimeoutException("HTTP request timed out, url: http://server/questsUpdate") },
        { "behind a failure", new InvalidOperationException("Encountered critical error", new TimeoutException()) },
        { "refused, its token replaced by the next sign-in", Refusal(403) },
    };

    [Theory]
    [MemberData(nameof(EndsOfADeadSessionsCommand))]
    public void A_command_that_ends_after_its_session_ended_fails_with_its_error_and_opens_no_error_window(string what, Exception end)
    {
        // The game's own error path: the engine log's error hook of the root, which opens the window.
        using var world = new global::Platform.Engine.World();
        world.Step(1, 1.0 / 60);
        // The error processor built on this host is the game's own, while the rig's protocol
        // reports to its recording fake. Both are checked, as an error could reach the player by
        // either way.
        var host = new Brask.Game.App.Root.EngineRootHost(world, isDevelopmentBuild: false);
        var log = new List<string>();
        var kits = new FakeKits(log);
        var dialogs = new FakeDialogFactory();
        using var processor = new Brask.Game.App.Errors.RootExceptionProcessor(new FakeRootViewModel(log), () => { }, new NullLocalization(), kits, kits, dialogs, host);
        using var logged = new ManualResetEventSlim();
        var outer = SynchronizationContext.Current;
        // Without a context the continuations run on pool threads and need no frames, so the
        // blocking waits below cannot deadlock. The outer context is restored in the finally
        // block.
        SynchronizationContext.SetSynchronizationContext(null);
        Exception failure;
        Rig rig;
        void Listen(global::Platform.Engine.LogEntry entry)
        {
            // A refusal is logged inside its wrapper and the other errors as themselves, so both
            // forms count as the awaited entry.
            if (entry.Exception is { } e && (e == end || e.InnerException == end)) logged.Set();
        }
        // The log's event belongs to the process. The handler must come off in the finally block,
        // or it would go on running for later tests and set an event that is already disposed.
        global::Platform.Engine.EngineLog.Logged += Listen;
        try
        {
            rig = new Rig();
            // The command is held open so that the session can be disposed while it is under way;
            // its end arrives only afterwards.
            var held = rig.Messenger.Held["questsUpdate"] = new TaskCompletionSource<object?>();
            var command = rig.Protocol.QuestsUpdate();
            // As the models send it: not awaited, a failure goes to the engine log.
            global::Platform.Engine.Tasks.TaskExtensions.Forget(command);
            // The order matters: the session ends first and the error comes after it. The other
            // way round would be an ordinary failure of a running session.
            rig.Protocol.Dispose();
            held.SetException(end);
            failure = Assert.ThrowsAny<Exception>(() => command.GetAwaiter().GetResult());
            // Logging may happen on another thread after the command's task has failed, so the
            // test waits for the entry. Without it, the absence of windows below could just mean
            // that they were checked too early.
            Assert.True(logged.Wait(TimeSpan.FromMinutes(1)), what + ": the failure was not logged");
        }
        finally
        {
            global::Platform.Engine.EngineLog.Logged -= Listen;
            SynchronizationContext.SetSynchronizationContext(outer);
        }
        // One more frame gives work that the log's hook has left for the world a chance to run
        // before the windows are counted.
        world.Step(1, 1.0 / 60);

        // A refusal keeps its usual wrapper even after disposal, and the other errors reach the
        // caller unchanged.
        if (end is QuolmResponseException) Assert.Same(end, Assert.IsType<QuolmCommandFailedException>(failure).InnerException);
        else Assert.Same(end, failure);
        Assert.True(dialogs.ErrorWindows.Count == 0, what + ": " + string.Join(", ", dialogs.ErrorWindows.Select(w => w.Text ?? w.Exception?.Message)));
        Assert.True(rig.Exceptions.Calls.Count == 0, what + ": " + string.Join(", ", rig.Exceptions.Calls.Select(c => c.Exception.Message)));
        Assert.Equal(0, rig.Maintenance);
        // Nor when a caller that awaited it hands it to the error path, which still reports it.
        Assert.Empty(kits.AnalyticsReports);
        // Handing the failure over directly must still make a report for analytics, but no window.
        // The check before it shows that the log had not produced a report already.
        processor.ProcessException(failure, true);
        Assert.Empty(dialogs.ErrorWindows);
        Assert.Single(kits.AnalyticsReports);
        // A failure of a running session still opens it.
        global::Platform.Engine.EngineLog.Exception(new InvalidOperationException("a running session's failure"));
        // An unrelated error must open a window through the same hook. This shows that the hook
        // works, so the missing windows above come from the ended session and not from a dead
        // connection.
        Assert.Single(dialogs.ErrorWindows);
    }
}
