using Brask.Rules.Reactive;

namespace Brask.NewTransport;

/// <summary>The service that delivers the game server's notifications.</summary>
public interface IQuolmNotifier
{
    IObservable<ISubscribeNotification> subscribeNotifications { get; }
    IObservable<IUnsubscribeNotification> unsubscribeNotifications { get; }
    IObservable<IMessageNotification<TPayload>> ObserveMessageNotifications<TPayload>();

    /// <summary>True while a connection is open and working.</summary>
    IReadOnlyReactiveValue<bool> connected { get; }

    void Disconnect();
    void Reconnect();
}

/// <summary>The notifier of this build: no connection, streams that are never fed.</summary>
public sealed class QuolmNotifierMock : IQuolmNotifier
{
    private readonly Subject<ISubscribeNotification> _subscribeNotifications = new();
    private readonly Subject<IUnsubscribeNotification> _unsubscribeNotifications = new();
    private readonly ReactiveValue<bool> _connected = new(false);

    public IObservable<ISubscribeNotification> subscribeNotifications => _subscribeNotifications;

    public IObservable<IUnsubscribeNotification> unsubscribeNotifications => _unsubscribeNotifications;

    /// <summary>A new, never-fed stream at each call.</summary>
    public IObservable<IMessageNotification<TPayload>> ObserveMessageNotifications<TPayload>() => new Subject<IMessageNotification<TPayload>>();

    public IReadOnlyReactiveValue<bool> connected => _connected;

    public void Disconnect()
    {
    }

    public void Reconnect()
    {
    }
}
