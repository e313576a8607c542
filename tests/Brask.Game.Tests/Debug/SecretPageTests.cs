/*
 * Tests the text page that lists the build, player, environment, kit and AB values for debugging.
 * The page is built from small fakes, and its text stays empty until the protocol's AB task
 * completes; tests therefore call Resolve, then await fetched, then read textSecret. The
 * advertising identifier arrives on its own path, through a callback that the test fires by hand.
 * One test skips the wait and calls BuildText directly.
 */
using R3;
using Brask.Demk.Meta.Protocol;
using Brask.Game.Debug.Tools;
using Brask.Game.Meta.Startup;
using Brask.Game.Meta.Transport;
using Portable.Datapackets;

namespace Brask.Game.Tests.Debug;

public sealed class SecretPageTests
{
    // Read only, never saved: no file is made.
    private static Platform.Engine.Storage.PreferencesStore NoPreferences() =>
        Platform.Engine.Storage.PreferencesStore.InFolder(Path.Combine(Path.GetTempPath(), "brask-secret-page-" + Guid.NewGuid().ToString("N")));

    /// <summary>
    /// A server protocol whose AB answer is held back until Resolve, so a test can look at the page
    /// before and after it. Members that throw are ones the page must not call in these tests.
    /// </summary>
    private sealed class Protocol(IReadOnlyDictionary<string, string> ab) : IServerProtocol
    {
        /// <summary>
        /// Completed by Resolve, which may run once per instance, as SetResult throws on a second
        /// call.
        /// </summary>
        public readonly TaskCompletionSource<IReadOnlyDictionary<string, string>> Answer = new();
        public string playerId => "player-7";
        public Task<IReadOnlyDictionary<string, string>> ABTestingResolve() => Answer.Task;
        public void Resolve() => Answer.SetResult(ab);
        public Task<StartSessionResponsePayload> StartSession() => throw new NotSupportedException();
        public void EnableNotifications() { }
        public void DisableNotifications() { }
        public void RestartNotifications() { }
        public IObservable<T> ObserveServerNotification<T>() => throw new NotSupportedException();
        public Task ValidateTimeAndConfigsVersion() => Task.CompletedTask;
        public Task<CheckIdNotificationsResponsePayload> CheckIdNotifications() => throw new NotSupportedException();
        public Task ConsumeInAppNotification(IapNotification notification) => Task.CompletedTask;
        public string quolmBuildTag => "";
        public string referenceVersion => "";
        public Task Authenticate() => Task.CompletedTask;
        public void Dispose() { }
    }

    private sealed class Palvo : Brask.Game.Services.Kits.IPalvo
    {
        public string appId => "palvo-app";
        public long timeStamp => 0;
        /// <summary>
        /// Given a recognisable value so that a test can check that it does not reach the page.
        /// </summary>
        public string secret => "palvo-secret";
        public string userId => "palvo-user";
        public string IDFA => "";
        public void Init() { }
        public void CheckIDFA() { }
        public void Login(string playerId, string abTestVariant) { }
        public Task<bool> ShowCoppa() => Task.FromResult(true);
        public void Dispose() { }
    }

    /// <summary>A platform that answers the advertising identifier only when told to.</summary>
    private sealed class Identity : Brask.NewTransport.IDeviceIdentity
    {
        /// <summary>
        /// Holds the page's callback until the test answers. Answer needs a request to have been
        /// made first, since it calls this field without a null check.
        /// </summary>
        private Action<string, bool, string>? _answer;
        public string androidId => "";
        public void RequestAdvertisingIdentifier(Action<string, bool, string> answer) => _answer = answer;
        public void Answer(string id) => _answer!(id, true, "");
    }

    /// <summary>
    /// Each entry is one block of the page, spaces and line breaks included, and becomes its own
    /// test case, so a failure names the block that differs. The IDFA line has no value because the
    /// fake identity is not answered in that test.
    /// </summary>
    public static TheoryData<string> Lines => new()
    {
        "<b>" + SecretPageViewModel.EngineName + " VERSION:</b> " + Raylib_cs.Raylib.RAYLIB_VERSION + "\n\n",
        "<b>PLAYER ID:</b> player-7\n\n",
        "<b>LOGIN ID:</b> login-42\n\n",
        "  <b>REGIONS:</b> \n Name:eu\n  Host:eu.example\n\n",
        "  <b>ID:</b> mediation-key\n\n",
        "  <b>QUOLM ID:</b> server-1\n  <b>EDGE URL:</b> https://edge.example\n\n",
        "<b>PALVO</b>\n  <b>APP ID:</b> palvo-app\n  <b>USER ID:</b> palvo-user\n  <b>ATTRIBUTION ID:</b> Ab3Cd4Ef5Gh6Ij7Kl8Mn9O\n" +
            "  <b>VORTRACKER SDK:</b> 12345678901234567890\n  <b>AD NETWORK ID:</b> ca-app-pub-1234567890123456~1234567890\n\n",
        "<b>IDFA:</b> \n",
        "<b>AB TESTING</b>\n  <b>reference_binary:</b> ref_v2\n  <b>bundlesBaseUrl:</b> file:///c\n",
    };

    /// <summary>
    /// All cases build the same fully filled page, and each looks for one block. The values come
    /// from different places: the login id from preferences, the Quolm lines from the environment
    /// state, the three SDK ids from the settings, the rest of the PALVO block from the fake kit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public async Task The_page_is_empty_until_the_ab_values_arrive_then_shows_the_build_the_player_and_the_kits(string line)
    {
        // The AB block is expected to list these entries in the order given here, not sorted by
        // name.
        var protocol = new Protocol(new Dictionary<string, string> { ["reference_binary"] = "ref_v2", ["bundlesBaseUrl"] = "file:///c" });
        var reference = Brask.Game.Tests.Battle.DebugContent.Build();
        var info = new ServerInfo("q-tag", "t-tag", [new StartSessionResponsePayload.Region { name = "eu", pingHost = "eu.example" }]);
        // A real folder of its own for the preferences, deleted in the finally block even when an
        // assertion fails. The page is declared inside the try, so it is disposed before the
        // folder goes.
        var folder = Directory.CreateTempSubdirectory("brask-secret-page-").FullName;
        try
        {
            var preferences = Platform.Engine.Storage.PreferencesStore.InFolder(folder);
            preferences.SetString(GeneralConstants.LoginIdString, "login-42");
            using var page = new SecretPageViewModel(new EnvironmentState { quolmId = "server-1", quolmUrl = "https://edge.example" }, new Palvo(), protocol, reference, info,
                "mediation-key", new SdkSettings("Ab3Cd4Ef5Gh6Ij7Kl8Mn9O", "12345678901234567890", "ca-app-pub-1234567890123456~1234567890"), new Identity(), preferences: preferences);
            // Nothing is published before the AB answer, not even the parts known from the start.
            Assert.Equal("", page.textSecret.CurrentValue);
            protocol.Resolve();
            // Waiting on the page's own task, not on the protocol's, makes sure the text has been
            // published before it is read.
            await page.fetched;
            var text = page.textSecret.CurrentValue;
            Assert.Contains(line, text);
            Assert.DoesNotContain("palvo-secret", text);
            Assert.DoesNotContain("IDFV", text);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The AB answer comes first here and the identifier second. The page appears with an empty
    /// IDFA line, and the late answer publishes it again. The kit and the server info are null,
    /// which the page must accept.
    /// </summary>
    [Fact]
    public async Task The_advertising_identifier_republishes_the_whole_page()
    {
        var protocol = new Protocol(new Dictionary<string, string>());
        var identity = new Identity();
        using var page = new SecretPageViewModel(new EnvironmentState(), null, protocol, Brask.Game.Tests.Battle.DebugContent.Build(), null, "", identity: identity, preferences: NoPreferences());
        var published = new List<string>();
        // The subscription collects every published text and, despite its name, this is a real
        // variable that keeps the subscription alive to the end of the test.
        using var _ = page.textSecret.Subscribe(t => published.Add(t));
        protocol.Resolve();
        await page.fetched;
        Assert.Contains("<b>IDFA:</b> \n", page.textSecret.CurrentValue);
        identity.Answer("ad-id-1");
        Assert.Contains("<b>IDFA:</b> ad-id-1\n", page.textSecret.CurrentValue);
        Assert.Equal("ad-id-1", page.idfa);
        // The AB caption closes the page, so finding it at the end of the last published text
        // shows that the whole page was sent again and not just the identifier line.
        Assert.EndsWith("<b>AB TESTING</b>\n", published[^1]);
    }

    /// <summary>
    /// Puts known graphics values into the static SystemInfo before building the page and restores
    /// the previous ones in the finally block, since they are shared by the whole process.
    /// BuildText gives the text without waiting for the AB answer.
    /// </summary>
    [Fact]
    public void The_system_lines_read_what_the_running_device_tells()
    {
        var info = Platform.Engine.Devices.SystemInfo.GraphicsDeviceType;
        var version = Platform.Engine.Devices.SystemInfo.GraphicsDeviceVersion;
        try
        {
            Platform.Engine.Devices.SystemInfo.GraphicsDeviceType = "OpenGLCore";
            Platform.Engine.Devices.SystemInfo.GraphicsDeviceVersion = "OpenGL 4.5 (Core Profile) Mesa 24.0.9";
            var protocol = new Protocol(new Dictionary<string, string>());
            using var page = new SecretPageViewModel(new EnvironmentState(), null, protocol, Brask.Game.Tests.Battle.DebugContent.Build(), null, "", preferences: NoPreferences());
            Assert.Contains("<b>SYSTEM INFO</b>\n  <b>DEVICE TYPE:</b> OpenGLCore\n  <b>DEVICE NAME:</b> OpenGL 4.5 (Core Profile) Mesa 24.0.9\n" +
                "  <b>MULTITHREADING RENDERING:</b> False\n", page.BuildText());
        }
        finally
        {
            Platform.Engine.Devices.SystemInfo.GraphicsDeviceType = info;
            Platform.Engine.Devices.SystemInfo.GraphicsDeviceVersion = version;
        }
    }

    /// <summary>
    /// With no AB entries the page must still be published and end with the bare caption. An empty
    /// answer is thus told apart from one that has not arrived, which leaves the text empty.
    /// </summary>
    [Fact]
    public async Task An_empty_ab_answer_still_gives_the_caption()
    {
        var protocol = new Protocol(new Dictionary<string, string>());
        using var page = new SecretPageViewModel(new EnvironmentState(), null, protocol, Brask.Game.Tests.Battle.DebugContent.Build(), null, "", preferences: NoPreferences());
        protocol.Resolve();
        await page.fetched;
        Assert.EndsWith("<b>AB TESTING</b>\n", page.textSecret.CurrentValue);
    }
}
