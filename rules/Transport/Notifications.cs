namespace Brask.NewTransport;

/// <summary>A notification pushed by the game server.</summary>
public interface INotification
{
    string channel { get; }
    string notificationId { get; }
    long notificationTime { get; }
}

public interface ISubscribeNotification : INotification
{
}

public interface IUnsubscribeNotification : INotification
{
}

/// <summary>
/// A message notification. Covariant: one whose payload is a D is also a message notification of every base
/// class or interface of D, so an observer of a base payload type receives it.
/// </summary>
public interface IMessageNotification<out TPayload> : INotification
{
    string clientId { get; }
    string messageType { get; }
    TPayload payload { get; }
}
