/*
 * Runs the load of the meta by MetaFactoryAsync over fakes and checks its progress texts, the
 * order of its steps, what the opened scope resolves and what is disposed on failure. A Rig makes
 * the factory with recording fakes; a test sets the Rig's fields, calls Load and reads the
 * recorded calls, the progress and the completion. The fakes write into one shared list of calls,
 * and the counters and protocols add up over several loads of the same Rig. The fakes for the
 * protocol, the reference and the event log stand at the end.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Game.App.Errors;
using Brask.Game.Meta.Startup;
using Brask.Game.Meta.Transport;
using Brask.NewTransport;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Brask.Rules.State;
using Ostra.DI;
using Portable.Datapackets;
using R3;
using Brask.Game.App.Root;
using Brask.Game.Graphics.Quality;
using Brask.Game.Services;
using Brask.Game.Services.Analytics;
using Brask.Game.Services.Kits;
using Brask.Game.Services.Localization;
using Brask.Game.Services.Sound;
using Brask.Game.Ui.Root;
using Brask.Rules.Time;
using Brask.Tests.Shared;
using Platform.Engine;

namespace Brask.Game.Tests.Meta;

public class MetaFactoryAsyncTests
{
    /// <summary>
    /// The texts of a load that succeeds, in order. "entry text" comes from the Rig's own entry,
    /// which places the entry between "Starting Meta" and the end of loading.
    /// </summary>
    private static readonly string[] Texts =
    {
        "Getting Environment.config", "Creating IServerProtocol", "Authenticate", "Resolving ABTesting", "Updating Crashlytics player id",
        "Updating shared analytics player id", "Check IDFA", "Logging in into Palvo", "Retrieving Reference", "Initialize DLC",
        "Requesting StartSession", "Opening Scope", "Starting Meta", "entry text", "Meta loading complete",
    };

    /// <summary>
    /// The factory gets lambdas that read these fields when they are called. Values set in an
    /// object initializer, which runs after the constructor, therefore still count for the load.
    /// </summary>
    private sealed class Rig
    {
        public readonly List<string> Calls = new();
        public readonly List<string> Progress = new();
        public Result? Completion;
        public EnvironmentState Environment = new();
        /// <summary>
        /// The load needs "referenceId" among these values; one test removes it to make the load
        /// fail.
        /// </summary>
        public Dictionary<string, string> ABValues = new() { ["referenceId"] = "internal" };
        public string PlayerId = "player-1";
        public readonly List<FakeProtocol> Protocols = new();
        public readonly RecordingExceptionProcessor Processor = new();
        /// <summary>
        /// Starts with a leftover token, so a test can see that the load empties it before the
        /// protocol is made.
        /// </summary>
        public readonly QuolmTokenContainer Token = new(Brask.Rules.Json.RulesJson.CreateRoot()) { token = { Value = "old" } };
        public Func<Observer<string>, Task> Entry = progress =>
        {
            progress.OnNext("entry text");
            return Task.CompletedTask;
        };
        public int Registrations;
        public readonly FakeRootHost Host = new();
        public readonly IDeviceClock Clock = new Brask.Game.Tests.Meta.Transport.QuolmServerProtocolTests.Clock();
        public int ClockAsked;
        /// <summary>
        /// The positions matter: the constructor call below casts by index, and RootRows names the
        /// expected object by the same index. A value inserted in the middle shifts both.
        /// </summary>
        public readonly object[] RootValues;
        public readonly MetaFactoryAsync Factory;

        public Rig()
        {
            var kits = new FakeKits(Calls);
            var sounds = new RecordingSounds();
            var platform = new RootPlatformLayer(Host, () =>
            {
                ClockAsked++;
                return Clock;
            }, meta =>
            {
                Registrations++;
                // Reads the Entry field when the entry is started, so a test can replace it after
                // the factory is made.
                meta.Register<StartMeta>(_ => p => Entry(p)).ReuseScope();
                meta.Register(_ => new BackButtonHandler(new NoStack(), () => { })).ReuseScope();
            });
            // In the order the constructor takes them, the two delegates of the start-up among them.
            RootValues = new object[]
            {
                new Brask.Game.Tests.Ui.Meta.Screens.RecordingRoot(), new SceneObject("UICanvas"), Processor, new RecordingMaintenanceProcessor(),
                new NullLocalization(), new Brask.Game.Tests.Meta.Model.MovableClock(), kits, sounds, new MusicPlayerImplementation(sounds),
                new CorePersistentSettings(Host.PreferenceStore), new RuntimeGameProperties(), new Subject<string>(), (ShowEmptyDialogDelegate)((_, _) => Disposable.Empty),
                new NullAnalyticsLogger(), new HuxorQualitySettings(), new QualitySettings<HuxorQualityPreset>.Configuration(),
            };
            // The factory is made inside this using, but Load runs after it has ended. It
            // therefore has to take hold of the platform layer while it is being constructed.
            using (platform.Give())
            {
                Factory = new MetaFactoryAsync(
                    () => Task.FromResult(Environment),
                    _ =>
                    {
                        // Notes the token as it stands at this moment, with "none" for null, which
                        // shows whether it was emptied before the protocol came into being.
                        Calls.Add("protocol created, token " + (Token.token.Value ?? "none"));
                        var protocol = new FakeProtocol(Calls, ABValues) { playerId = PlayerId };
                        Protocols.Add(protocol);
                        return protocol;
                    },
                    _ =>
                    {
                        Calls.Add("reference");
                        return Task.FromResult<IReference>(new EmptyReference());
                    },
                    (IRootViewModel)RootValues[0],
                    (SceneObject)RootValues[1],
                    Processor,
                    (IRootMaintenanceProcessor)RootValues[3],
                    (ILocalization)RootValues[4],
                    (ITimeContext)RootValues[5],
                    kits,
                    kits,
                    kits,
                    kits,
                    sounds,
                    (IMusicPlayer)RootValues[8],
                    (ICorePersistentSettings)RootValues[9],
                    kits,
                    (RuntimeGameProperties)RootValues[10],
                    Token,
                    _ =>
                    {
                        Calls.Add("content");
                        return Task.CompletedTask;
                    },
                    3000,
                    (Subject<string>)RootValues[11],
                    (ShowEmptyDialogDelegate)RootValues[12],
                    (IAnalyticsLogger)RootValues[13],
                    (HuxorQualitySettings)RootValues[14],
                    (QualitySettings<HuxorQualityPreset>.Configuration)RootValues[15]);
            }
        }

        public Task<IDisposable> Load()
        {
            // Progress and completion start anew, so a second load is judged by itself. Calls,
            // Protocols and Registrations are kept and span all loads of the Rig.
            Progress.Clear();
            Completion = null;
            var observer = new Subject<string>();
            // The completion stays null until the load ends the stream; its result then carries
            // success or the exception.
            observer.Subscribe(Progress.Add, _ => { }, r => Completion = r);
            return Factory.LoadMeta(observer.AsObserver());
        }
    }

    private sealed class NoStack : IBackButtonStack
    {
        public bool TryInvokeBackButtonHandler() => false;
        public IDisposable SetHandlerOnEmptyBackButtonStack(Action handler) => Disposable.Empty;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_texts_come_in_order_and_the_idfa_check_only_when_the_environment_asks(bool ignoreIdfa)
    {
        var rig = new Rig { Environment = new EnvironmentState { ignorePalvoIdfa = ignoreIdfa, regexpIgnoreExceptions = "noise" } };
        using var scope = await rig.Load();
        // With the check ignored 14 of the 15 texts are expected, otherwise all 15; the rest keep
        // their order in both cases.
        var expected = Texts.Where(t => !ignoreIdfa || t != "Check IDFA");
        Assert.Equal(expected, rig.Progress);
        Assert.True(rig.Completion!.Value.IsSuccess);
        Assert.Equal("noise", rig.Processor.Pattern);
        // The token held "old" before the load, so "none" shows that the factory cleared it first.
        Assert.Contains("protocol created, token none", rig.Calls);
        Assert.Contains("ICrashlytics.SetUserIdentifier player-1", rig.Calls);
        var opened = (IScope)scope;
        // This value comes from the resolved A/B values, and the timeout below from the factory's
        // constructor argument; both are registered under a name.
        Assert.Equal("internal", opened.Resolve<string>("referenceId"));
        Assert.Equal(3000, opened.Resolve<int>("DialogCloseTimeout"));
        Assert.Same(rig.Protocols[0], opened.Resolve<IServerProtocol>());
        Assert.Equal("tag", opened.Resolve<IServerInfo>().quolmBuildTag);
    }

    // The support parameter is the id between quotes, as it stands.
    [Theory]
    [InlineData("player-1", "{\"playerId\":\"player-1\"}")]
    [InlineData("p+1<&>", "{\"playerId\":\"p+1<&>\"}")]
    public async Task The_support_widget_gets_the_player_id_between_quotes(string playerId, string json)
    {
        // The second id holds characters that System.Text.Json escapes by default, such as + and
        // <, so a switch to that encoder would change the text and fail here.
        var rig = new Rig { PlayerId = playerId };
        using var scope = await rig.Load();
        Assert.Equal("ITessikSupport.AddExtraParam " + json, Assert.Single(rig.Calls, c => c.StartsWith("ITessikSupport.AddExtraParam", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public async Task Maintenance_or_a_forced_update_stops_before_any_server_call(bool maintenance, bool forcedUpdate)
    {
        var rig = new Rig { Environment = new EnvironmentState { maintenance = maintenance, forcedUpdate = forcedUpdate, message = "later" } };
        var e = await Assert.ThrowsAsync<MaintenanceException>(rig.Load);
        Assert.Equal((maintenance, forcedUpdate, "later"), (e.maintenance, e.forcedUpdate, e.message));
        // With no protocol made there was nothing through which the server could have been called.
        Assert.Empty(rig.Protocols);
        Assert.Equal(new[] { "Getting Environment.config" }, rig.Progress);
        // The same exception object reaches both the caller and the progress stream.
        Assert.Same(e, rig.Completion!.Value.Exception);
    }

    [Fact]
    public async Task Without_a_reference_id_the_load_fails_after_the_publisher_login_text_and_ends_the_protocol()
    {
        var rig = new Rig();
        rig.ABValues.Remove("referenceId");
        var e = await Assert.ThrowsAsync<KeyNotFoundException>(rig.Load);
        // Takes the expected message from a real dictionary miss, so it is not spelled out and the
        // key's name is still part of the check.
        Assert.Equal(Assert.Throws<KeyNotFoundException>(() => new Dictionary<string, string>()["referenceId"]).Message, e.Message);
        Assert.Equal("Logging in into Palvo", rig.Progress[^1]);
        // No scope has been opened at this point, so the factory itself has to dispose the
        // protocol it made.
        Assert.True(rig.Protocols.Single().Disposed);
        Assert.Same(e, rig.Completion!.Value.Exception);
        Assert.DoesNotContain("reference", rig.Calls);
    }

    [Fact]
    public async Task A_failed_entry_disposes_the_opened_scope_with_its_protocol()
    {
        // The entry fails through its task, after the scope has been opened.
        var rig = new Rig { Entry = _ => Task.FromException(new InvalidOperationException("entry broke")) };
        await Assert.ThrowsAsync<InvalidOperationException>(rig.Load);
        // The caller gets no scope to dispose when the load throws, so the factory has to close
        // it, and the protocol goes with it.
        Assert.True(rig.Protocols.Single().Disposed);
        Assert.DoesNotContain("Meta loading complete", rig.Progress);
        Assert.Equal("entry broke", rig.Completion!.Value.Exception!.Message);
    }

    [Fact]
    public async Task A_second_load_opens_a_new_scope_without_registering_again()
    {
        var rig = new Rig();
        var first = await rig.Load();
        var firstState = ((IScope)first).Resolve<GameState>();
        first.Dispose();
        Assert.True(rig.Protocols[0].Disposed);
        // Stands for a token that the first session left behind; the second load must clear it
        // again, which makes the count of "token none" 2.
        rig.Token.token.Value = "from the last session";
        var second = await rig.Load();
        Assert.NotSame(first, second);
        // The registrations are made once for the factory, while each load opens a scope of its
        // own over them.
        Assert.Equal(1, rig.Registrations);
        Assert.Equal(2, rig.Calls.Count(c => c == "protocol created, token none"));
        // The fake protocol answers each session start with a new state, so a state carried over
        // from the first scope would show here.
        Assert.NotSame(firstState, ((IScope)second).Resolve<GameState>());
        second.Dispose();
    }

    /// <summary>The root's values as the opened scope resolves them: the object given, and never disposed with the scope.</summary>
    public static TheoryData<Type, string?, int> RootRows => new()
    {
        { typeof(IRootViewModel), null, 0 }, { typeof(SceneObject), "UICanvas", 1 }, { typeof(IRootExceptionProcessor), null, 2 },
        { typeof(IRootMaintenanceProcessor), null, 3 }, { typeof(ILocalization), null, 4 }, { typeof(ITimeContext), null, 5 },
        { typeof(IPalvo), null, 6 }, { typeof(ITessikSupport), null, 6 }, { typeof(Brask.Game.Services.Kits.ICrashlytics), null, 6 }, { typeof(IFacebook), null, 6 },
        { typeof(ISharedAnalytics), null, 6 }, { typeof(ISoundManager), null, 7 }, { typeof(IMusicPlayer), null, 8 },
        { typeof(ICorePersistentSettings), null, 9 }, { typeof(RuntimeGameProperties), null, 10 }, { typeof(Subject<string>), "eventBus", 11 },
        { typeof(ShowEmptyDialogDelegate), null, 12 }, { typeof(IAnalyticsLogger), null, 13 }, { typeof(HuxorQualitySettings), null, 14 },
        { typeof(QualitySettings<HuxorQualityPreset>.Configuration), null, 15 },
    };

    [Theory]
    [MemberData(nameof(RootRows))]
    public async Task The_opened_scope_hands_out_each_root_value_given_at_construction(Type type, string? key, int given)
    {
        var rig = new Rig();
        var scope = (IScope)await rig.Load();
        // The number is an index into RootValues. Index 6 comes up for five types because one kits
        // object serves all five interfaces. ObjectHolder.nullObject is passed where the value has
        // no key.
        Assert.Same(rig.RootValues[given], key == null ? scope.ResolveDynamic(type, ObjectHolder.nullObject) : scope.ResolveDynamic(type, key));
        scope.Dispose();
        // The event bus is disposable and belongs to the root, so closing a meta scope must leave
        // it usable for the next one.
        Assert.False(((Subject<string>)rig.RootValues[11]).IsDisposed);
    }

    [Fact]
    public async Task The_scope_reads_the_host_and_the_device_clock_of_the_platform_layer_given_to_the_making()
    {
        var rig = new Rig();
        // Making the factory must not ask for the clock yet. It is asked for once the scope
        // resolves it, and two resolves still count as 1 call.
        Assert.Equal(0, rig.ClockAsked);
        using var scope = (IScope)await rig.Load();
        Assert.Same(rig.Host, scope.Resolve<IRootHost>());
        Assert.Same(rig.Clock, scope.Resolve<IDeviceClock>());
        Assert.Same(rig.Clock, scope.Resolve<IDeviceClock>());
        Assert.Equal(1, rig.ClockAsked);
        Assert.Contains("Meta: Opening Scope", rig.Host.LogSink.Texts(LogType.Log));
    }
}

/// <summary>An event log that keeps nothing.</summary>
internal sealed class NullAnalyticsLogger : IAnalyticsLogger
{
    public void Clear() { }
    public void Flush() { }
    public string GetLogPath() => "";
    public void LogEvent(string eventName, Dictionary<string, object?> eventData) { }
    public void SetEnabled(bool enabled) { }
    /// <summary>
    /// Answers true whatever SetEnabled was given, as the logger keeps no state.
    /// </summary>
    public bool IsEnabled() => true;
}

/// <summary>A server protocol that answers the start-up's calls and records them.</summary>
public sealed class FakeProtocol : IServerProtocol
{
    /// <summary>
    /// The Rig's own list, not a copy, so the protocol's calls fall in order among those of the
    /// other fakes.
    /// </summary>
    private readonly List<string> _calls;
    private readonly IReadOnlyDictionary<string, string> _ab;

    public FakeProtocol(List<string> calls, IReadOnlyDictionary<string, string> ab)
    {
        _calls = calls;
        _ab = ab;
    }

    /// <summary>
    /// Lets a test see that the factory or the closed scope ended the protocol.
    /// </summary>
    public bool Disposed { get; private set; }
    public string playerId { get; init; } = "player-1";
    public string quolmBuildTag => "tag";
    public string referenceVersion => "";

    public Task Authenticate()
    {
        _calls.Add("authenticate");
        return Task.CompletedTask;
    }

    /// <summary>
    /// Hands out the dictionary it was given, so a key removed from the Rig before the load is
    /// missing here too.
    /// </summary>
    public Task<IReadOnlyDictionary<string, string>> ABTestingResolve() => Task.FromResult(_ab);

    /// <summary>
    /// Makes a new state for each session, which is how a test can tell the scope of one load from
    /// that of the next.
    /// </summary>
    public Task<StartSessionResponsePayload> StartSession() =>
        Task.FromResult(new StartSessionResponsePayload(new GameState(), DateTime.UtcNow, "tag", null));

    public void EnableNotifications() => _calls.Add("notifications");
    public void DisableNotifications() { }
    public void RestartNotifications() { }
    /// <summary>
    /// The start-up is not expected to observe notifications, so a call to this throws at once and
    /// does not pass quietly.
    /// </summary>
    public IObservable<T> ObserveServerNotification<T>() => throw new NotSupportedException();
    public Task ValidateTimeAndConfigsVersion() => Task.CompletedTask;
    public Task<CheckIdNotificationsResponsePayload> CheckIdNotifications() => throw new NotSupportedException();
    public Task ConsumeInAppNotification(IapNotification notification) => Task.CompletedTask;
    public void Dispose() => Disposed = true;
}

/// <summary>
/// Holds no records, which is enough for a load whose entry is a fake. Get throws for an unknown id
/// while Find returns null, and here that goes for every id.
/// </summary>
public sealed class EmptyReference : IReference
{
    public string id => "empty";
    public IReadOnlyList<T> GetAll<T>() where T : EntityRef => Array.Empty<T>();
    public T Get<T>(EntityRefId id) where T : EntityRef => throw new KeyNotFoundException(id.ToString());
    public T? Find<T>(EntityRefId id) where T : EntityRef => null;
    public int Count() => 0;
}
