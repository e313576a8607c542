/*
 * Covers the pieces that run before the game has a session: the choice of an A/B variant, the
 * loading and decoding of the environment, the resolving of the base address and the registrations
 * of the root scope. The early tests build one class directly and pass it a fake store, a fixed
 * hash or a delegate in place of the download. The later ones register MetaRootRows in a real
 * container and resolve from its root scope. Where the environment is embedded in the properties,
 * its task waits on the fake host's clock, so a test must start the task first, then advance the
 * clock, and only then read the result.
 */
using Ostra.DI;
using Brask.Demk.Meta.Protocol;
using Brask.Game.App.Root;
using Brask.Game.Meta.Startup;

namespace Brask.Game.Tests.Meta;

public class StartupPartsTests
{
    /// <summary>
    /// Only strings are kept. SetInt discards its value and GetInt answers with the caller's
    /// default even after a SetInt, so a test that relies on stored integers cannot use this store.
    /// </summary>
    private sealed class MemoryStorage : ILocalStorage
    {
        /// <summary>
        /// Public so that a test can plant a stored variant beforehand and read back what was
        /// written.
        /// </summary>
        public readonly Dictionary<string, string> Values = new();
        public bool HasKey(string key) => Values.ContainsKey(key);
        public string? GetString(string key) => Values.GetValueOrDefault(key);
        public void SetString(string key, string value) => Values[key] = value;
        public int GetInt(string key, int defaultValue = 0) => defaultValue;
        public void SetInt(string key, int value) { }
        public void Save() { }
    }

    /// <summary>
    /// Ignores the text, so a theory row picks the hash itself and the player id "p" has no
    /// influence on the result.
    /// </summary>
    private sealed class FixedHash(int value) : IHashCodeCalculator
    {
        public int Calculate(string text) => value;
    }

    /// <summary>
    /// The numbers pin the algorithm. The built-in string hash of .NET differs from process to
    /// process, so it could not give a player the same variant at the next start; a changed
    /// algorithm would likewise move players who have no stored name.
    /// </summary>
    [Theory]
    [InlineData("abc", 1099313834)]
    [InlineData("", 371857150)]
    public void The_string_hash_is_fixed(string text, int expected) => Assert.Equal(expected, new HashCodeCalculator().Calculate(text));

    /// <summary>
    /// The result is the one-based place in the full list. A stored name still listed wins over the
    /// hash: B in A,B,old gives 2. An unlisted stored name falls to old if there is one, otherwise
    /// to the hash: 7 over two names leaves 1, so B. A new player is spread over the names without
    /// old: with old,A,B the hash 5 leaves 1 among A and B, so B, which is 3 in the full list. For
    /// int.MinValue over three names the remainder has magnitude 2, so C; its absolute value would
    /// not fit an int.
    /// </summary>
    [Theory]
    // names, stored, hash → result, stored after
    [InlineData("A,B,old", "B", 0, 2, "B")]
    [InlineData("A,B,old", "C", 0, 3, "old")]
    [InlineData("A,B", "C", 7, 2, "B")]
    [InlineData("A,B", "C", -6, 1, "A")]
    [InlineData("old,A,B", null, 5, 3, "B")]
    [InlineData("old,A,B", null, 4, 2, "A")]
    [InlineData("A,B,C", null, int.MinValue, 3, "C")]
    public void The_variant_choice_keeps_a_stored_name_and_never_gives_old_to_a_new_player(string names, string? stored, int hash, int expected, string storedAfter)
    {
        var storage = new MemoryStorage();
        // With nothing stored the key stays absent, which is how a new player looks.
        if (stored != null) storage.Values[ABTestingVariants.VariantNameKey] = stored;
        var variants = new ABTestingVariants(storage, new FixedHash(hash));
        Assert.Equal(expected, variants.GetVariantId("p", names.Split(',')));
        Assert.Equal(storedAfter, storage.Values[ABTestingVariants.VariantNameKey]);
    }

    [Theory]
    [InlineData("old", "variantNames collection contains only special old variant")]
    [InlineData("old,old", "variantNames collection contains only special old variant")]
    [InlineData("", "variantNames collection is empty")]
    public void Bad_variant_lists_fail_with_their_message(string names, string message)
    {
        var variants = new ABTestingVariants(new MemoryStorage(), new HashCodeCalculator());
        // Splitting an empty string gives one empty name, not an empty list, so the empty case is
        // built by hand.
        var list = names.Length == 0 ? Array.Empty<string>() : names.Split(',');
        // Only the start is compared, because ArgumentException adds the parameter name to its
        // message when it has one.
        Assert.StartsWith(message, Assert.Throws<ArgumentException>(() => variants.GetVariantId("p", list)).Message);
    }

    [Theory]
    [InlineData("file:///content", "file:///content/Environment.config")]
    [InlineData("file:///content/", "file:///content/Environment.config")]
    public async Task The_environment_comes_from_one_address_with_or_without_a_trailing_slash(string baseUrl, string address)
    {
        // Keeps the address the factory asked for, since the delegate answers the same text
        // whatever it is given.
        string? asked = null;
        var factory = new OnlineEnvironmentStateFactory(baseUrl, "Environment.config", Brask.Rules.Json.RulesJson.CreateRoot(), a =>
        {
            asked = a;
            return Task.FromResult("{\"maintenance\": false, \"quolmId\": \"q\", \"ignorePalvoIdfa\": true, \"notificationServiceRetryIntervalSeconds\": 5}");
        });
        var state = await factory.Create();
        Assert.Equal(address, asked);
        Assert.Equal(("q", true, 5), (state.quolmId, state.ignorePalvoIdfa, state.notificationServiceRetryIntervalSeconds));
    }

    [Fact]
    public async Task The_answer_reader_gives_an_error_answers_text_where_the_file_reader_fails()
    {
        // The fresh GUID names a folder that does not exist, so the read fails without any set-up.
        var missing = new Uri(Path.Combine(Path.GetTempPath(), "brask-" + Guid.NewGuid().ToString("N"), "ABTesting.xml")).AbsoluteUri;
        Assert.Equal("", await WebText.GetAnswer(missing));
        await Assert.ThrowsAsync<WebTextException>(() => WebText.Get(missing));
    }

    /// <summary>
    /// A null expectation marks the text that must be refused; the first row also shows that line
    /// breaks and indentation are accepted.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"maintenance\": true,\n  \"message\": \"later\"\n}", true)]
    [InlineData("{\"maintenance\":false,\"unknownKey\":1}", null)]
    public async Task The_downloaded_environment_is_read_by_the_root_codec_which_refuses_a_key_it_does_not_know(string text, bool? maintenance)
    {
        var factory = new OnlineEnvironmentStateFactory("http://x", "Environment.config", Brask.Rules.Json.RulesJson.CreateRoot(), _ => Task.FromResult(text));
        if (maintenance is null)
        {
            await Assert.ThrowsAnyAsync<Exception>(factory.Create);
            return;
        }
        var state = await factory.Create();
        Assert.Equal((true, "later"), (state.maintenance, state.message));
    }

    [Fact]
    public async Task A_file_that_decodes_to_nothing_is_handed_on_as_it_decodes()
    {
        // The JSON literal null decodes to a null state, and the factory passes it on instead of
        // throwing, so a caller has to handle null.
        var factory = new OnlineEnvironmentStateFactory("http://x", "Environment.config", Brask.Rules.Json.RulesJson.CreateRoot(), _ => Task.FromResult("null"));
        Assert.Null(await factory.Create());
    }

    [Fact]
    public async Task A_missing_file_fails_naming_the_address()
    {
        // The delegate throws before it returns a task. The factory must still turn that into its
        // own exception, naming the joined address with a single slash.
        var factory = new OnlineEnvironmentStateFactory("http://x/", "Environment.config", Brask.Rules.Json.RulesJson.CreateRoot(), _ => throw new IOException("404"));
        var e = await Assert.ThrowsAsync<InvalidOperationException>(factory.Create);
        Assert.Equal("Cannot load file from \"http://x/Environment.config\"", e.Message);
    }

    /// <summary>
    /// The rows are a wrong type for a boolean, a wrong type for a string, a text cut short and a
    /// root that is not an object. The first two must name the key, the others the kind of damage.
    /// </summary>
    [Theory]
    [InlineData("{\"maintenance\": \"yes\"}", "\"maintenance\"")]
    [InlineData("{\"quolmId\": 4}", "\"quolmId\"")]
    [InlineData("{\"maintenance\": fals", "not valid JSON")]
    [InlineData("[1]", "must hold a JSON object")]
    public void A_broken_environment_fails_naming_file_and_key(string text, string named)
    {
        var e = Assert.Throws<InvalidDataException>(() => EnvironmentState.Decode(text, "file:///c/Environment.config"));
        Assert.Contains("\"file:///c/Environment.config\"", e.Message);
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public async Task An_empty_base_gives_exactly_the_two_fixed_values()
    {
        // With an empty base there is no address to fetch from, so the result holds just these two
        // entries; the comparison does not depend on their order.
        var values = await new OfflineABTestingStateFactory(new ABTestingVariants(new MemoryStorage(), new HashCodeCalculator()), "", "ABTesting.xml").Fetch("p");
        Assert.Equal(new Dictionary<string, string> { ["replays_cdn"] = "", ["referenceId"] = "internal" }, values);
    }

    /// <summary>
    /// Empty and absolute values pass through unchanged, with or without a trailing slash. Only the
    /// bare name is joined to the executable's folder, and it gains the file scheme and a closing
    /// slash.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("http://cdn/x", "http://cdn/x")]
    [InlineData("file:///srv/c/", "file:///srv/c/")]
    [InlineData("LocalContent", "file:///opt/brask/LocalContent/")]
    public void A_bare_base_folder_is_beside_the_executable(string configured, string expected) =>
        Assert.Equal(expected, MetaRootRows.ResolveBaseUrl(configured, "/opt/brask/"));

    // The shipped settings name the content folder by a bare name; the web request fetches only absolute addresses,
    // so the environment of every start must come through the address that name becomes.
    [Fact]
    public async Task The_shipped_settings_load_the_environment_from_the_content_folder_beside_the_executable()
    {
        var properties = await RootMain.LoadRuntimeGameProperties();
        Assert.Equal("LocalContent", properties.baseUrl);
        var container = new Ostra.DI.Container();
        var configuration = container.Scope("rootScope");
        configuration.Register<Brask.Reference.Json.IJSON>(_ => Brask.Rules.Json.RulesJson.CreateRoot()).ReuseScope();
        MetaRootRows.Register(configuration, properties, new Brask.Game.Tests.App.Fakes.FakeRootHost());
        using var root = container.OpenScope("rootScope");
        // The expected state is decoded from the same file on disk, so editing the shipped values
        // does not break the test; only a wrong address or a different decoding does.
        var expected = Brask.Rules.Json.RulesJson.CreateRoot().Decode<EnvironmentState>(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "LocalContent", OnlineEnvironmentStateFactory.FileName)))!;
        // Resolving gives a delegate; the load starts when it is called.
        var state = await root.Resolve<AsyncEnvironmentStateFactory>()();
        Assert.Equal((expected.gameId, expected.quolmId), (state.gameId, state.quolmId));
    }

    /// <summary>
    /// Builds a root scope with an empty base address and the environment given as text. The caller
    /// owns the returned scope and disposes it. The host must be the one later passed to Await,
    /// because its clock releases the environment task.
    /// </summary>
    private static Ostra.DI.IConfigurableScope EmbeddedEnvironmentRoot(string environmentJson, Brask.Game.Tests.App.Fakes.FakeRootHost host,
        ServerProtocolType server = ServerProtocolType.Offline)
    {
        var container = new Ostra.DI.Container();
        var configuration = container.Scope("rootScope");
        configuration.Register<Brask.Reference.Json.IJSON>(_ => Brask.Rules.Json.RulesJson.CreateRoot()).ReuseScope();
        MetaRootRows.Register(configuration, new RuntimeGameProperties { baseUrl = "", environmentJson = environmentJson, serverProtocolType = server }, host);
        return container.OpenScope("rootScope");
    }

    /// <summary>
    /// The task is already started when it arrives here, as an argument is evaluated before the
    /// call, so advancing the clock lets its wait run out. Without the advance GetResult would
    /// block. GetResult also rethrows the task's own exception instead of an AggregateException.
    /// </summary>
    private static T Await<T>(Task<T> task, Brask.Game.Tests.App.Fakes.FakeRootHost host)
    {
        host.Clock.Advance(MetaRootRows.EmbeddedEnvironmentWait);
        return task.GetAwaiter().GetResult();
    }

    [Fact]
    public void The_embedded_environment_is_decoded_once_and_every_load_gets_that_object()
    {
        var host = new Brask.Game.Tests.App.Fakes.FakeRootHost();
        using var root = EmbeddedEnvironmentRoot("{\"gameId\":\"brask\",\"quolmId\":\"local\"}", host);
        var environment = root.Resolve<AsyncEnvironmentStateFactory>();
        var first = Await(environment(), host);
        Assert.Equal(("brask", "local"), (first.gameId, first.quolmId));
        // The second load waits again, so the clock is advanced once more, yet it hands out the
        // same instance: a change made to it by one caller is seen by the others.
        Assert.Same(first, Await(environment(), host));
        Assert.Equal("", root.Resolve<string>("baseUrl"));
        // With an empty base the online factory cannot be resolved, so nothing can reach for a
        // download by mistake.
        Assert.ThrowsAny<Exception>(() => root.Resolve<OnlineEnvironmentStateFactory>());
    }

    [Theory]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"gameId\": ")]
    public void A_bad_embedded_environment_fails_the_environment_task_not_the_registration(string environmentJson)
    {
        var host = new Brask.Game.Tests.App.Fakes.FakeRootHost();
        using var root = EmbeddedEnvironmentRoot(environmentJson, host);
        var task = root.Resolve<AsyncEnvironmentStateFactory>()();
        // Neither the registration, the resolve nor the call has thrown, and the task is still
        // pending until the clock moves; the failure surfaces only in Await.
        Assert.False(task.IsCompleted);
        var e = Assert.ThrowsAny<Exception>(() => Await(task, host));
        // The decode failed when the keyed environment was first resolved, inside the task.
        Assert.Contains(MetaRootRows.OfflineEnvironmentKey, e.ToString());
    }

    [Fact]
    public void The_embedded_environment_text_null_reads_as_no_environment()
    {
        var host = new Brask.Game.Tests.App.Fakes.FakeRootHost();
        using var root = EmbeddedEnvironmentRoot("null", host);
        var environment = root.Resolve<AsyncEnvironmentStateFactory>();
        Assert.Null(Await(environment(), host));
        // Asked a second time because a null result must also hold for later loads.
        Assert.Null(Await(environment(), host));
    }

    [Fact]
    public void The_do_nothing_services_are_one_each_in_the_root_scope()
    {
        var host = new Brask.Game.Tests.App.Fakes.FakeRootHost();
        using var root = EmbeddedEnvironmentRoot("{}", host, ServerProtocolType.Quolm);
        Assert.IsType<ChatProtocolMock>(root.Resolve<IChatProtocol>());
        // Two resolves from one scope must give the same object, which a registration without
        // scope reuse would not.
        Assert.Same(root.Resolve<IChatProtocol>(), root.Resolve<IChatProtocol>());
        Assert.Same(root.Resolve<Brask.NewTransport.IQuolmNotifier>(), root.Resolve<Brask.NewTransport.IQuolmNotifier>());
        Assert.Same(root.Resolve<Brask.NewTransport.ISocialId>(), root.Resolve<Brask.NewTransport.ISocialId>());
        Assert.Same(root.Resolve<Brask.NewTransport.IAdvertismentIdentifier>(), root.Resolve<Brask.NewTransport.IAdvertismentIdentifier>());
    }

    [Fact]
    public void Maintenance_from_the_server_carries_the_environments_message_and_update_addresses()
    {
        var environment = new EnvironmentState { message = "Back at noon", forcedUpdateIOSUrl = "https://ios.example/app", forcedUpdateAndroidUrl = "https://android.example/app" };
        var report = MetaRootRows.MaintenanceOf(environment);
        // The second value shows that filled update addresses do not by themselves turn the report
        // into a forced update.
        Assert.Equal((true, false, "Back at noon", "https://ios.example/app", "https://android.example/app"),
            (report.maintenance, report.forcedUpdate, report.message, report.forcedUpdateIOSUrl, report.forcedUpdateAndroidUrl));
        // The null-forgiving marks put real nulls into the fields, as a decoded text might; the
        // report must turn them into empty strings.
        var bare = MetaRootRows.MaintenanceOf(new EnvironmentState { message = null!, forcedUpdateIOSUrl = null! });
        Assert.Equal(("", ""), (bare.message, bare.forcedUpdateIOSUrl));
    }
}
