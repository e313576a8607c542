namespace Brask.Game.Services.Kits;

/// <summary>Which of the kit's notifications a switch turns on or off.</summary>
public enum PalvoNotificationType
{
    All = 1,
    Local = 2,
    Remote = 3,
}

/// <summary>One notification of the kit's centre; the identifier travels as text.</summary>
public sealed class PalvoNotification
{
    public PalvoNotification(string title, string body, int identifier, DateTime fireTimeUtc)
    {
        Title = title;
        Body = body;
        this.identifier = identifier.ToString(System.Globalization.CultureInfo.InvariantCulture);
        FireTimeUtc = fireTimeUtc;
    }

    public string identifier { get; set; }
    public string Title { get; set; }
    public string Body { get; set; }
    public DateTime FireTimeUtc { get; }
}

/// <summary>Hears the notifications the kit receives and those the player taps.</summary>
public interface IPalvoNotificationReceiver
{
    void OnNotificationReceive(PalvoNotification notification);
    void OnNotificationClick(PalvoNotification notification);
}

/// <summary>Hears the answer to the request for permission to notify.</summary>
public interface IPalvoNotificationAuthorization
{
    void OnRequestUserNotificationsAuthorizationWithResult(bool granted);
}

/// <summary>The calls made of the publisher kit's local notification centre (phones only; the desktop has none).</summary>
public interface IPalvoNotificationCenter
{
    void SetReceiveDelegate(IPalvoNotificationReceiver? receiver);
    void SetAuthorizationDelegate(IPalvoNotificationAuthorization? authorization);
    void Add(PalvoNotification notification);
    void RemoveAllPendingNotifications();
    void RemoveAllDeliveredNotifications();
    int ApplicationIconBadgeNumber { get; set; }
    void EnablePalvoNotifications(PalvoNotificationType type);
    void DisablePalvoNotifications(PalvoNotificationType type);
}
