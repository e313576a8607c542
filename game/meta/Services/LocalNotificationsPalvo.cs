using System.Globalization;
using Brask.Game.Services.Kits;
using R3;

namespace Brask.Game.Meta.Services;

/// <summary>
/// The local notifications of a phone, over the publisher kit's notification centre. The meta scope uses it on
/// Android and iOS only; elsewhere <see cref="LocalNotificationsStub"/> stands in.
/// </summary>
public sealed class LocalNotificationsPalvo : ILocalNotification, IPalvoNotificationReceiver, IPalvoNotificationAuthorization
{
    private readonly IPalvoNotificationCenter _center;
    private readonly Func<DateTime> _utcNow;
    private readonly ReactiveProperty<LocalNotificationMessage?> messages = new(null);

    public LocalNotificationsPalvo(IPalvoNotificationCenter center, Func<DateTime>? utcNow = null)
    {
        _center = center;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _center.SetReceiveDelegate(this);
        _center.SetAuthorizationDelegate(this);
    }

    public ReadOnlyReactiveProperty<LocalNotificationMessage?> deepLink => messages;

    public void Register(LocalNotificationMessage message)
    {
        var notification = new PalvoNotification(message.title, message.message, message.identifier, _utcNow() + message.timeLeft)
        {
            Body = message.message,
            Title = message.title,
        };
        _center.Add(notification);
    }

    public void CleanAllNotifications()
    {
        _center.RemoveAllPendingNotifications();
        _center.RemoveAllDeliveredNotifications();
        _center.ApplicationIconBadgeNumber = 0;
    }

    public void ConfirmAllowPushNotifications() => _center.EnablePalvoNotifications(PalvoNotificationType.All);

    public void DisableNotifications() => _center.DisablePalvoNotifications(PalvoNotificationType.All);

    public void OnDeepLinkHandled() => messages.Value = null;

    public void OnNotificationReceive(PalvoNotification notification)
    {
        // Another app's or a malformed identifier is none of ours.
        if (!int.TryParse(notification.identifier, NumberStyles.Integer, CultureInfo.InvariantCulture, out var identifier)) return;
        var (group, idx) = LocalNotificationMessage.Unpack(identifier);
        messages.Value = new LocalNotificationMessage { group = group, idx = idx, message = notification.Body, title = notification.Title, timeLeft = TimeSpan.Zero };
    }

    public void OnNotificationClick(PalvoNotification notification)
    {
    }

    public void OnRequestUserNotificationsAuthorizationWithResult(bool granted)
    {
    }
}

/// <summary>
/// Badge increases by the time they are due. Setting the badge at a due time is empty in this version, so the
/// meta scope registers <see cref="AppBadgeCounterStub"/> instead.
/// </summary>
public sealed class AppBadgeCounter : IAppBadgeCounter
{
    public readonly Dictionary<TimeSpan, int> counterChanges = new();

    public void SetAppBadgeCounterValueNow(int count) => IncreaseAppBadgeCounterValueAtTime(count, TimeSpan.Zero);

    public void IncreaseAppBadgeCounterValueAtTime(int increase, TimeSpan timeLeft)
    {
        if (increase <= 0) return;
        counterChanges[timeLeft] = counterChanges.TryGetValue(timeLeft, out var had) ? had + increase : increase;
    }

    // Setting the badge at each due time, earliest first, is empty in this version; the entries stay.
    public void FinalizeCounters()
    {
    }
}
