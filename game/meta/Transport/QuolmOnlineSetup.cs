using IHttpAgent = Brask.NewTransport.IHttpAgent;
using Brask.Demk.Meta.Protocol;
using Brask.Game.App;
using Brask.Game.App.Errors;
using Brask.NewTransport;
using Brask.Reference.Json;
using Brask.Rules.Time;

namespace Brask.Game.Meta.Transport;

/// <summary>The transport settings of the online server, with their registered values.</summary>
public sealed class QuolmTransportSettings
{
    public int requestAttempts = 3;
    public TimeSpan pauseBeforeRetry = TimeSpan.FromSeconds(5);
    public TimeSpan requestTimeout = TimeSpan.FromSeconds(10);
    public TimeSpan authenticateRequestTimeout = TimeSpan.FromSeconds(10);
    public int timeIntervalHeartBeatSeconds = 270;

    /// <summary>
    /// Sends the player's-loop commands the online catalogue lacks (the run's result among them) under their on-device
    /// names; the local game server runs them through the on-device rules. Off, they fail at the call.
    /// </summary>
    public bool sendsOnDeviceCommands = true;
}

/// <summary>No device identifier and no advertising identifier on the desktop: "device-id" is not sent.</summary>
public sealed class DesktopDeviceIdentity : IDeviceIdentity
{
    public string androidId => string.Empty;

    public void RequestAdvertisingIdentifier(Action<string, bool, string> answer) => answer(string.Empty, false, string.Empty);
}

/// <summary>The root scope's do-nothing services and device identifier that every online protocol of the process shares.</summary>
public sealed record QuolmRootServices(IAdvertismentIdentifier advertismentIdentifier, IQuolmNotifier notifier, IChatProtocol chat, ISocialId socialId)
{
    public static QuolmRootServices CreateDefault() =>
        new(new AdvertismentIdentifier(new DesktopDeviceIdentity()), new QuolmNotifierMock(), new ChatProtocolMock(), new MockSocialId());
}

/// <summary>Builds one online protocol over the root's shared agent and token container.</summary>
public static class QuolmOnlineSetup
{
    public static QuolmServerProtocol Create(string quolmUrl, IHttpAgent agent, IJSON json, IQuolmTokenContainer tokens, QuolmTransportSettings settings,
        TimeContextWrapper timeContext, ITimeOperations timeOperations, IRootExceptionProcessor exceptions, Action maintenance,
        IPlatformInfo platformInfo, QuolmProtocolPlatform device, Func<Task>? frameWait, QuolmRootServices? services = null)
    {
        services ??= QuolmRootServices.CreateDefault();
        var authenticator = new QuolmAuthenticator(quolmUrl, agent, json, tokens, settings.authenticateRequestTimeout);
        var messenger = new QuolmMessenger(quolmUrl, agent, json, tokens, settings.requestAttempts, settings.pauseBeforeRetry, settings.requestTimeout, frameWait: frameWait);
        return new QuolmServerProtocol(authenticator, messenger, services.advertismentIdentifier, services.notifier, services.chat,
            timeContext, timeOperations, null, exceptions, useQuolmNotifier: false, services.socialId, settings.timeIntervalHeartBeatSeconds, platformInfo, maintenance,
            device)
        {
            sendsOnDeviceCommands = settings.sendsOnDeviceCommands,
        };
    }
}
