/*
 * Splits what a client needs from a server into separate contracts for the session, chat, cheat
 * commands and matchmaking, so that a build can supply each one on its own. ChatProtocolMock, for
 * example, implements only the chat part.
 */
using Portable.Datapackets;

namespace Brask.Demk.Meta.Protocol;

/// <summary>The session part of a server protocol.</summary>
public interface IServerProtocol : IDisposable
{
    string playerId { get; }
    /// <summary>
    /// The map has the type that AsyncReferenceFactory takes, so these values can select the
    /// reference data to load.
    /// </summary>
    Task<IReadOnlyDictionary<string, string>> ABTestingResolve();
    Task<StartSessionResponsePayload> StartSession();
    void EnableNotifications();
    void DisableNotifications();
    void RestartNotifications();
    /// <summary>
    /// The type argument alone selects the stream, as no name or key is passed.
    /// </summary>
    IObservable<T> ObserveServerNotification<T>();
    Task ValidateTimeAndConfigsVersion();
    Task<CheckIdNotificationsResponsePayload> CheckIdNotifications();
    Task ConsumeInAppNotification(IapNotification notification);
    string quolmBuildTag { get; }
    string referenceVersion { get; }
    Task Authenticate();
}

/// <summary>Chat rooms.</summary>
public interface IChatProtocol
{
    bool IsJoined(string roomName);
    void JoinRoom(string roomName);
    void LeaveRoom(string roomName);
    void SendMessage(string roomName, IChatMessageBody messageBody);
    IObservable<ChatRoomMessage> ObserveRoomMessages(string roomName);
    IObservable<Brask.Rules.Reactive.Unit> ObserveRoomStateChanged(string roomName);
}

/// <summary>Marker of the protocols that take cheat commands.</summary>
public interface ICheatsProtocol
{
}

public interface IMatchmakerProtocol
{
    /// <summary>
    /// Both regionLatencyMap and cheats may be null.
    /// </summary>
    Task<StartMatchmakingPayload> StartMatchmaking(bool byCode, int code, Dictionary<string, int>? regionLatencyMap, CheatStartMatchmakingParameters? cheats);
    Task<StopMatchmakingPayload> StopMatchmaking();
    Task<FindMatchPayload> FindMatch(string matchmakingSessionId);
}
