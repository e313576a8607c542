/*
 * Builds root scopes from different embedded settings and checks which rows they hold and how the
 * delegates resolved from them behave. Root registers the rows through RootRegistrator, lets a
 * test lay its own rows on top, and opens the scope, from which the tests then resolve by type and
 * key. The protocol tests put recording rows in place of the real ones and compare the recorded
 * calls with the expected order. The nested classes at the end keep storage, maintenance reports
 * and HTTP traffic in memory.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Demk.Meta.Protocol.Migration;
using Brask.Game.App.Root;
using Brask.Game.Meta.Startup;
using Brask.Game.Tests.App.Fakes;
using Ostra.DI;

namespace Brask.Game.Tests.App.Root;

/// <summary>The server choice of the embedded settings decides which keyed rows the root scope holds.</summary>
public sealed class RootServerRowsTests
{
    /// <summary>
    /// The steps depend on their order: the registrar's rows first, then the test's replacements,
    /// and only then is the scope opened. The caller owns the returned scope. Parameters left at
    /// their defaults give an empty environment, an empty data path and no embedded reference.
    /// </summary>
    private static IConfigurableScope Root(ServerProtocolType server, Action<IScopeConfiguration>? replace = null, string environmentJson = "", string dataPath = "",
        byte[]? referenceXml = null)
    {
        var container = new Ostra.DI.Container();
        var configuration = container.Scope("rootScope");
        RootRegistrator.RegisterRoot(configuration, new RuntimeGameProperties { serverProtocolType = server, environmentJson = environmentJson, referenceXml = referenceXml },
            false, new FakeRootHost { PersistentDataPath = dataPath });
        // Runs after RegisterRoot so that a row with the same type and key takes over from the
        // registrar's row.
        replace?.Invoke(configuration);
        // Declares a child scope without rows of its own, so whatever a test resolves from "child"
        // must come from the root.
        container.Scope("child");
        var scope = container.OpenScope("rootScope");
        // This value is handed to the opened scope as context and not registered as a row. It is
        // set before the scope is returned, so rows that need it can be resolved by the tests.
        scope.SetContext("DialogCloseTimeout", 3000);
        return scope;
    }

    /// <summary>
    /// Each entry holds the server, the type, the key and the expected value. An empty key means
    /// the row is registered without one, and a null value means that only its presence is checked.
    /// The keys matter where a type occurs repeatedly: the Quolm server has five TimeSpan rows that
    /// differ only by key.
    /// </summary>
    public static TheoryData<ServerProtocolType, Type, string, object?> Rows => new()
    {
        { ServerProtocolType.Offline, typeof(float), "offlineResponseTime", 1f },
        { ServerProtocolType.Offline, typeof(PlayRulesFactory), "offlinePlayRulesFactory", null },
        { ServerProtocolType.Offline, typeof(OfflineGameStateFactory), "", null },
        { ServerProtocolType.Offline, typeof(IOfflineSaveMigrator), "", null },
        { ServerProtocolType.Offline, typeof(ILocalStorage), "", null },
        { ServerProtocolType.Offline, typeof(IHashCodeCalculator), "", null },
        { ServerProtocolType.Offline, typeof(IABTestingVariants), "", null },
        { ServerProtocolType.Offline, typeof(IStoredVariantIndexProvider), "", null },
        { ServerProtocolType.Quolm, typeof(TimeSpan), "newTransport-authenticate-requestTimeout", TimeSpan.FromSeconds(10) },
        { ServerProtocolType.Quolm, typeof(TimeSpan), "newTransport-requestTimeout", TimeSpan.FromSeconds(10) },
        { ServerProtocolType.Quolm, typeof(TimeSpan), "newTransport-pauseBeforeRetry", TimeSpan.FromSeconds(5) },
        { ServerProtocolType.Quolm, typeof(TimeSpan), "newTransport-pauseBeforeRetry-notifier", TimeSpan.FromSeconds(5) },
        { ServerProtocolType.Quolm, typeof(TimeSpan), "newTransport-delayBetweenPing-notifier", TimeSpan.FromSeconds(5) },
        { ServerProtocolType.Quolm, typeof(int), "newTransport-requestAttempts", 3 },
        { ServerProtocolType.Quolm, typeof(int), "timeIntervalHeartBeatSeconds", 270 },
        { ServerProtocolType.Quolm, typeof(Brask.NewTransport.IHttpAgent), "", null },
        { ServerProtocolType.Quolm, typeof(Brask.Game.Services.Kits.IDevice), "", null },
        { ServerProtocolType.Quolm, typeof(QuolmServerProtocolFactory), "", null },
        { ServerProtocolType.Quolm, typeof(QuolmMaintenanceHandler), "", null },
        { ServerProtocolType.Quolm, typeof(Brask.NewTransport.IAdvertismentIdentifier), "", null },
        { ServerProtocolType.Quolm, typeof(Brask.NewTransport.IQuolmNotifier), "", null },
        { ServerProtocolType.Quolm, typeof(Brask.NewTransport.ISocialId), "", null },
        { ServerProtocolType.Quolm, typeof(IChatProtocol), "", null },
        { ServerProtocolType.Quolm, typeof(QuolmMessengerFactory), "", null },
        { ServerProtocolType.Quolm, typeof(QuolmAuthenticatorFactory), "", null },
    };

    /// <summary>
    /// Each entry is tried against two fresh roots: it must resolve with its own server and must be
    /// missing with the other. A row registered for both servers by mistake would fail on the
    /// second check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_server_registers_its_own_rows_only(ServerProtocolType server, Type type, string key, object? value)
    {
        // TryResolveDynamic takes the key as an object, and rows without a key are found under
        // ObjectHolder.nullObject, not under an empty string.
        object keyObject = key.Length == 0 ? ObjectHolder.nullObject : key;
        // The message names the type, key and server, because a bare false would not tell which of
        // the many rows is missing.
        Assert.True(Root(server).TryResolveDynamic(type, keyObject, out var found), $"{type.Name} \"{key}\" with {server}");
        Assert.NotNull(found);
        if (value != null) Assert.Equal(value, found);
        var other = server == ServerProtocolType.Quolm ? ServerProtocolType.Offline : ServerProtocolType.Quolm;
        Assert.False(Root(other).TryResolveDynamic(type, keyObject, out _), $"{type.Name} \"{key}\" with {other}");
    }

    /// <summary>
    /// Server and reference source are varied independently, since the rows checked here must not
    /// depend on the server. Only the presence of referenceXml changes what is expected.
    /// </summary>
    [Theory]
    [InlineData(ServerProtocolType.Offline, false)]
    [InlineData(ServerProtocolType.Offline, true)]
    [InlineData(ServerProtocolType.Quolm, false)]
    [InlineData(ServerProtocolType.Quolm, true)]
    public void The_rows_of_every_configuration_and_the_reference_choice(ServerProtocolType server, bool embeddedReference)
    {
        using var root = Root(server, referenceXml: embeddedReference ? [1, 2, 3] : null);
        var fallback = root.Resolve<Brask.Game.Services.Localization.Locale>("fallback");
        Assert.Equal(("en", "", ""), (fallback.language, fallback.script, fallback.region));
        Assert.IsType<Brask.Game.Services.Localization.ResourcesLocalizationSource>(root.Resolve<Brask.Game.Services.Localization.ILocalizationSource>());
        // The localization rows serve every descendant scope the root's own objects.
        using (var child = root.OpenScope("child"))
        {
            Assert.Same(root.Resolve<Brask.Game.Services.Localization.IControllableLocalization>(), child.Resolve<Brask.Game.Services.Localization.IControllableLocalization>());
            Assert.Equal(fallback, child.Resolve<Brask.Game.Services.Localization.Locale>("fallback"));
            Assert.Same(root.Resolve<Brask.Game.Ui.Shell.ICorePersistentSettings>(), child.Resolve<Brask.Game.Ui.Shell.ICorePersistentSettings>());
            Assert.Same(root.Resolve<Brask.Game.Lockstep.Views.AudioMixersController>(), child.Resolve<Brask.Game.Lockstep.Views.AudioMixersController>());
        }
        var unkeyed = root.Resolve<Brask.Game.Services.Content.IDownloadableFilesFactory>();
        // The row without a key must be the same object as one of the two keyed ones: "offline"
        // when a reference is embedded, "online" otherwise. Consumers that ask without a key
        // therefore follow the settings.
        Assert.Same(root.Resolve<Brask.Game.Services.Content.IDownloadableFilesFactory>(embeddedReference ? "offline" : "online"), unkeyed);
        // OnlineReferenceFactory exists only when no reference is embedded, so it is probed with
        // TryResolveDynamic, whereas AsyncReferenceFactory must resolve in either case.
        Assert.Equal(!embeddedReference, root.TryResolveDynamic(typeof(OnlineReferenceFactory), ObjectHolder.nullObject, out _));
        Assert.NotNull(root.Resolve<AsyncReferenceFactory>());
        // The content rows under the interfaces that name them: one factory per scope, a new download provider each time.
        Assert.Same(root.Resolve<Brask.Game.Services.Content.IAssetDownloaderFactory>(), root.Resolve<Brask.Game.Services.Content.IAssetDownloaderFactory>());
        Assert.NotSame(root.Resolve<Brask.Game.Services.Content.IAssetDownloadProcessProvider>(), root.Resolve<Brask.Game.Services.Content.IAssetDownloadProcessProvider>());
    }

    /// <summary>
    /// Replaces the rows the protocol delegate uses with rows that note their name when resolved.
    /// The list then shows when the delegate reads them, in which order, and that a second call
    /// reads them again and does not reuse the first results.
    /// </summary>
    [Fact]
    public void The_on_device_protocol_delegate_resolves_its_rows_at_every_call_in_order()
    {
        var data = Directory.CreateTempSubdirectory("brask-offline-rows-");
        // The rows' objects come from a root of their own, so the recording rows below resolve nothing themselves.
        var real = Root(ServerProtocolType.Offline, c => c.Register<ILocalStorage>(_ => new MemoryStorage()).ReuseScope(), dataPath: data.FullName);
        var resolved = new List<string>();
        // Takes the value from the other root at once, while registering, and puts a factory in
        // its place that only notes the name and returns that value. ReuseNone is essential: with
        // a reused row the factory would run once, and repeated resolves would leave no trace in
        // the list.
        void Recorded<T>(IScopeConfiguration c, string name, string? key = null)
        {
            var value = key is null ? real.Resolve<T>() : real.Resolve<T>(key);
            Func<IScope, T> factory = _ => { resolved.Add(name); return value; };
            (key is null ? c.Register(factory) : c.Register(key, factory)).ReuseNone();
        }
        var root = Root(ServerProtocolType.Offline, c =>
        {
            Recorded<float>(c, "offlineResponseTime", "offlineResponseTime");
            Recorded<Brask.Reference.Json.IJSON>(c, "IJSON");
            Recorded<OfflineGameStateFactory>(c, "OfflineGameStateFactory");
            Recorded<PlayRulesFactory>(c, "offlinePlayRulesFactory", "offlinePlayRulesFactory");
            Recorded<Brask.Rules.Time.TimeContextWrapper>(c, "TimeContextWrapper");
            Recorded<Brask.Rules.Time.TrustDeviceTimeContext>(c, "TrustDeviceTimeContext");
            Recorded<IABTestingVariants>(c, "IABTestingVariants");
            Recorded<string>(c, "baseUrl", "baseUrl");
            Recorded<AsyncReferenceFactory>(c, "AsyncReferenceFactory");
            Recorded<IOfflineSaveMigrator>(c, "IOfflineSaveMigrator");
            Recorded<Brask.Game.Services.Kits.ICrashlytics>(c, "ICrashlytics");
            Recorded<ILocalStorage>(c, "ILocalStorage");
        }, dataPath: data.FullName);
        var factory = root.Resolve<ServerProtocolFactory>();
        // Resolving the delegate must not touch the recorded rows; they are read only when it is
        // called.
        Assert.Empty(resolved);
        // Thirteen entries come from twelve recorded rows, because IJSON is resolved twice: second
        // in the list, and again after AsyncReferenceFactory. Changing the order of resolves in
        // the delegate breaks this test.
        string[] oneCall =
        [
            "offlineResponseTime", "IJSON", "OfflineGameStateFactory", "offlinePlayRulesFactory", "TimeContextWrapper", "TrustDeviceTimeContext",
            "IABTestingVariants", "baseUrl", "AsyncReferenceFactory", "IJSON", "IOfflineSaveMigrator", "ICrashlytics", "ILocalStorage",
        ];
        // The second protocol is created while the first is still open, which shows that the
        // delegate builds a new one for each call. Both are disposed at the end of the block,
        // before the data folder is deleted.
        using (var first = factory(new EnvironmentState()))
        {
            Assert.Equal(oneCall, resolved);
            using var second = factory(new EnvironmentState());
            Assert.NotSame(first, second);
        }
        // Two calls leave the same thirteen names twice, 26 in all, so nothing was kept from the
        // first call and disposing the protocols resolved nothing more.
        Assert.Equal(oneCall.Concat(oneCall), resolved);
        data.Delete(recursive: true);
    }

    /// <summary>
    /// The index provider and the variant chooser must be one object. The index accepts a write but
    /// does not keep it: after setting 4 it still reads 0, so no caller may rely on storing a
    /// variant here.
    /// </summary>
    [Fact]
    public void The_stored_variant_index_is_the_variant_choosers_own_and_reads_zero()
    {
        var root = Root(ServerProtocolType.Offline);
        var provider = root.Resolve<IStoredVariantIndexProvider>();
        Assert.Same(root.Resolve<IABTestingVariants>(), provider);
        provider.variantIndex = 4;
        Assert.Equal(0, provider.variantIndex);
    }

    /// <summary>
    /// Leaves the message and the Android address null while the iOS one is filled, so a single
    /// environment covers both absent and present texts.
    /// </summary>
    private static EnvironmentState Environment(string url) => new() { quolmUrl = url, message = null!, forcedUpdateIOSUrl = "ios", forcedUpdateAndroidUrl = null! };

    /// <summary>
    /// Both factories are replaced by ones that note their name and the environment they receive.
    /// The test then checks the order of the calls and that both were given the caller's own
    /// environment object.
    /// </summary>
    [Fact]
    public void The_online_protocol_is_built_from_the_registered_authenticator_and_messenger_factories_in_that_order()
    {
        var calls = new List<(string Factory, EnvironmentState Environment)>();
        var data = Directory.CreateTempSubdirectory("brask-online-rows-");
        var root = Root(ServerProtocolType.Quolm, c =>
        {
            c.Register<Brask.Game.App.Errors.IRootExceptionProcessor>(_ => new RecordingExceptionProcessor()).ReuseScope();
            // The authenticator is built once, when this row is resolved, and the returned
            // delegate hands out that object. Only the call of the delegate is noted, so the list
            // shows the order of use and not the order of resolving.
            c.Register<QuolmAuthenticatorFactory>(s =>
            {
                var real = new Brask.NewTransport.QuolmAuthenticator("http://unused/", new RecordingAgent(), s.Resolve<Brask.Reference.Json.IJSON>(), s.Resolve<Brask.NewTransport.IQuolmTokenContainer>(), null);
                return e => { calls.Add(("authenticator", e)); return real; };
            }).ReuseScope();
            // Here the messenger is built inside the delegate, once per call. Like the
            // authenticator it gets a RecordingAgent, so nothing goes over the network.
            c.Register<QuolmMessengerFactory>(s => e =>
            {
                calls.Add(("messenger", e));
                return new Brask.NewTransport.QuolmMessenger("http://unused/", new RecordingAgent(), s.Resolve<Brask.Reference.Json.IJSON>(), s.Resolve<Brask.NewTransport.IQuolmTokenContainer>(), 1, TimeSpan.Zero, TimeSpan.FromSeconds(1));
            }).ReuseScope();
        }, dataPath: data.FullName);
        var environment = Environment("http://game.example/");
        // The using statement disposes the protocol before the data folder is deleted further
        // down.
        using (var protocol = root.Resolve<ServerProtocolFactory>()(environment))
            Assert.IsType<Brask.Game.Meta.Transport.QuolmServerProtocol>(protocol);
        Assert.Equal(["authenticator", "messenger"], calls.Select(c => c.Factory));
        Assert.All(calls, c => Assert.Same(environment, c.Environment));
        data.Delete(recursive: true);
    }

    /// <summary>
    /// Follows the address from the embedded JSON to the request: the environment is parsed from
    /// environmentJson, the factory builds an authenticator for it, and the shared agent records
    /// where the request went and with which timeout.
    /// </summary>
    [Fact]
    public async Task The_authenticator_of_the_embedded_environment_signs_in_at_its_quolmUrl_through_the_one_agent_with_its_timeout()
    {
        var agent = new RecordingAgent();
        // A single agent instance replaces the registered one, so whatever is sent through the
        // scope's agent ends up in the list read below.
        var root = Root(ServerProtocolType.Quolm, c => c.Register<Brask.NewTransport.IHttpAgent>(_ => agent).ReuseScope(),
            environmentJson: "{\"quolmUrl\":\"http://embedded.example:8123/\"}");
        var environment = root.Resolve<EnvironmentState>(MetaRootRows.OfflineEnvironmentKey);
        var factory = root.Resolve<QuolmAuthenticatorFactory>();
        // Each call gives a new authenticator, so the one that signs in on the next line is a
        // third. Assert.Single below then also proves that building the first two sent nothing.
        Assert.NotSame(factory(environment), factory(environment));
        await factory(environment).Authenticate("authenticate", null, CancellationToken.None);
        var (url, timeout) = Assert.Single(agent.Sent);
        Assert.StartsWith("http://embedded.example:8123/", url);
        // Matches the ten seconds of the row "newTransport-authenticate-requestTimeout", which
        // shows that the timeout is passed to the agent with the request.
        Assert.Equal(TimeSpan.FromSeconds(10), timeout);
        using var first = root.Resolve<QuolmMessengerFactory>()(environment);
        using var second = root.Resolve<QuolmMessengerFactory>()(environment);
        Assert.NotSame(first, second);
    }

    /// <summary>
    /// The delegate must turn the environment into exactly one report for the maintenance processor
    /// and return normally. The exception type only carries the data here; it is handed over and
    /// not thrown.
    /// </summary>
    [Fact]
    public void The_maintenance_handler_reports_the_environments_texts_absent_ones_empty_and_raises_nothing()
    {
        var processor = new RecordingMaintenance();
        var root = Root(ServerProtocolType.Quolm, c => c.Register<Brask.Game.App.Errors.IRootMaintenanceProcessor>(_ => processor).ReuseScope());
        root.Resolve<QuolmMaintenanceHandler>()(Environment("http://game.example/"));
        var report = Assert.Single(processor.Reports);
        // The null message and Android address arrive as empty strings and "ios" passes through
        // unchanged. The report is marked as maintenance and not as a forced update, even though
        // an update address is present.
        Assert.Equal((true, false, "", "ios", ""), (report.maintenance, report.forcedUpdate, report.message, report.forcedUpdateIOSUrl, report.forcedUpdateAndroidUrl));
    }

    /// <summary>
    /// Storage that lives only as long as the object. Strings are kept, but integers are not:
    /// SetInt drops the value and GetInt returns the caller's default, so a test cannot read back a
    /// number it stored.
    /// </summary>
    private sealed class MemoryStorage : ILocalStorage
    {
        private readonly Dictionary<string, string> _values = new();
        public bool HasKey(string key) => _values.ContainsKey(key);
        /// <summary>
        /// GetValueOrDefault gives null for an unknown key, where the indexer would throw.
        /// </summary>
        public string? GetString(string key) => _values.GetValueOrDefault(key);
        public void SetString(string key, string value) => _values[key] = value;
        public int GetInt(string key, int defaultValue = 0) => defaultValue;
        public void SetInt(string key, int value) { }
        public void Save() { }
    }

    /// <summary>
    /// Collects the reports instead of acting on them, so a test can count them and read their
    /// fields.
    /// </summary>
    private sealed class RecordingMaintenance : Brask.Game.App.Errors.IRootMaintenanceProcessor
    {
        public readonly List<Brask.Game.App.Errors.MaintenanceException> Reports = new();

        public void ProcessMaintenanceException(Brask.Game.App.Errors.MaintenanceException exception) => Reports.Add(exception);
    }

    /// <summary>
    /// Notes the address and timeout of each request and answers at once with a finished task. The
    /// cancellation token is ignored, so it cannot be used to test cancelling.
    /// </summary>
    private sealed class RecordingAgent : Brask.NewTransport.IHttpAgent
    {
        public readonly List<(string Url, TimeSpan? Timeout)> Sent = new();

        public Task<Brask.NewTransport.IHttpResponse> Send(Brask.NewTransport.IHttpRequest request, CancellationToken ct, TimeSpan? timeout)
        {
            Sent.Add((request.url, timeout));
            return Task.FromResult<Brask.NewTransport.IHttpResponse>(new Answer());
        }

        /// <summary>
        /// A successful status without a body: enough for a caller to finish its request, but there
        /// is nothing in it to parse.
        /// </summary>
        private sealed class Answer : Brask.NewTransport.IHttpResponse
        {
            public int statusCode => 200;
            public IReadOnlyDictionary<string, string> headers { get; } = new Dictionary<string, string>();
            public byte[]? body => null;
        }
    }
}
