using Brask.Demk.Meta.Protocol;
using Brask.Game.App;
using Brask.Game.App.Errors;
using Brask.Game.Meta.Transport;
using Brask.NewTransport;
using Brask.Rules.Json;
using Brask.Rules.Time;
using Portable.Datapackets;

namespace Brask.Tools.Tests.GameServer;

/// <summary>The online client as the game builds it, over a data folder and preferences a test gives.</summary>
internal static class OnlineClient
{
    public sealed class Clock : IDeviceClock
    {
        public DateTime UtcNow => DateTime.UtcNow;
        public DateTime LocalNow => DateTime.Now;
        public DateTime ToUniversal(DateTime local) => local.ToUniversalTime();
    }

    public sealed class Platform : IPlatformInfo
    {
        public string GetLocale() => "en";
        public string GetPlatform() => "linux";
    }

    public sealed class Exceptions : IRootExceptionProcessor
    {
        public readonly List<Exception> Seen = new();
        public void ProcessException(Exception exception, bool showWindow) => Seen.Add(exception);
        public void SetIgnoreExceptionsPattern(string? pattern) { }
    }

    /// <summary>The protocol as the game builds it, not yet signed in; with an agent of the test's, over that one, and with kept commands when asked.</summary>
    public static QuolmServerProtocol Create(string url, IDataFolder data, ILocalStorage preferences, QuolmTransportSettings settings,
        IRootExceptionProcessor exceptions, QuolmTokenContainer tokens, Brask.NewTransport.IHttpAgent? agent = null, bool keepsUnsent = false)
    {
        var clock = new Clock();
        var operations = new TimeOperations(clock);
        var frames = new EveryReadingNewFrame();
        var device = new QuolmProtocolPlatform
        {
            persistentData = data, preferences = preferences, deviceClock = clock, frames = frames,
            deviceUniqueIdentifier = () => "unused", everyFifthFrame = _ => new CancellationTokenSource(),
            unsentCommands = keepsUnsent ? new UnsentCommands(data, RulesJson.CreateRoot()) : null,
        };
        return QuolmOnlineSetup.Create(url, agent ?? new HttpClientAgent(), RulesJson.CreateRoot(), tokens, settings,
            new TimeContextWrapper(new TrustDeviceTimeContext(operations, clock, frames)), operations, exceptions, () => { }, new Platform(), device, null);
    }

    /// <summary>Signs in, resolves the A/B values and starts the session.</summary>
    public static async Task<(QuolmServerProtocol protocol, QuolmTokenContainer tokens, StartSessionResponsePayload session)> Connect(
        string url, IDataFolder data, ILocalStorage preferences, QuolmTransportSettings settings, IRootExceptionProcessor exceptions,
        Brask.NewTransport.IHttpAgent? agent = null)
    {
        var tokens = new QuolmTokenContainer(RulesJson.CreateRoot());
        var protocol = Create(url, data, preferences, settings, exceptions, tokens, agent);
        await protocol.Authenticate();
        await protocol.ABTestingResolve();
        return (protocol, tokens, await protocol.StartSession());
    }
}

/// <summary>
/// The tests whose clients send over the game's HTTP agent: its current request is the process's, so one test's
/// request would cancel another's still waiting.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ProcessWideAgent
{
    public const string Name = "process-wide HTTP client agent";
}
