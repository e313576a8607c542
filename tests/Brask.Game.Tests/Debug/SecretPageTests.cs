using Brask.Demk.Meta.Protocol;
using Brask.Game.Debug.Tools;
using Brask.Game.Meta.Startup;
using Brask.Game.Meta.Transport;
using Portable.Datapackets;

namespace Brask.Game.Tests.Debug;

public sealed class SecretPageTests
{
    private sealed class Protocol(IReadOnlyDictionary<string, string> ab) : IServerProtocol
    {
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

    [Fact]
    public async Task The_page_is_empty_until_the_ab_values_arrive_then_lists_them_and_names_no_device_or_kit_id()
    {
        var protocol = new Protocol(new Dictionary<string, string> { ["reference_binary"] = "ref_v2", ["bundlesBaseUrl"] = "file:///c" });
        var reference = Brask.Game.Tests.Battle.DebugContent.Build();
        var info = new ServerInfo("q-tag", "t-tag", [new StartSessionResponsePayload.Region { name = "eu", pingHost = "eu.example" }]);
        using var page = new SecretPageViewModel(new EnvironmentState { quolmId = "server-1", quolmUrl = "https://edge.example" }, protocol, reference, info);
        Assert.Equal("", page.textSecret.CurrentValue);
        protocol.Resolve();
        await page.fetched;
        var text = page.textSecret.CurrentValue;
        Assert.Contains("<b>AB TESTING</b>\n  <b>reference_binary:</b> ref_v2\n  <b>bundlesBaseUrl:</b> file:///c\n", text);
        Assert.Contains("<b>REFERENCE ID:</b> " + reference.id + "\n", text);
        Assert.Contains("<b>PLAYER ID:</b> player-7\n\n", text);
        Assert.Contains("  <b>REGIONS:</b> \n Name:eu\n  Host:eu.example\n\n", text);
        Assert.Contains("  <b>QUOLM ID:</b> server-1\n  <b>EDGE URL:</b> https://edge.example\n\n", text);
        // The player's and the kits' ids keep their captions only.
        foreach (var caption in new[] { "<b>LOGIN ID:</b> \n", "  <b>APP ID:</b> \n", "  <b>USER ID:</b> \n", "<b>IDFA:</b> \n", "  <b>ID:</b> \n" })
            Assert.Contains(caption, text);
        Assert.DoesNotContain("IDFV", text);
    }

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
            using var page = new SecretPageViewModel(new EnvironmentState(), protocol, Brask.Game.Tests.Battle.DebugContent.Build(), null);
            Assert.Contains("<b>SYSTEM INFO</b>\n  <b>DEVICE TYPE:</b> OpenGLCore\n  <b>DEVICE NAME:</b> OpenGL 4.5 (Core Profile) Mesa 24.0.9\n" +
                "  <b>MULTITHREADING RENDERING:</b> False\n", page.BuildText());
        }
        finally
        {
            Platform.Engine.Devices.SystemInfo.GraphicsDeviceType = info;
            Platform.Engine.Devices.SystemInfo.GraphicsDeviceVersion = version;
        }
    }

    [Fact]
    public async Task An_empty_ab_answer_still_gives_the_caption()
    {
        var protocol = new Protocol(new Dictionary<string, string>());
        using var page = new SecretPageViewModel(new EnvironmentState(), protocol, Brask.Game.Tests.Battle.DebugContent.Build(), null);
        protocol.Resolve();
        await page.fetched;
        Assert.EndsWith("<b>AB TESTING</b>\n", page.textSecret.CurrentValue);
    }
}
