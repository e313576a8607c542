/*
 * Schedules reminders for the time the player is away, with interfaces that separate the
 * scheduling from the platform's notifications and app badge. The controller listens to two
 * streams: leaving clears the old notifications and registers new ones, returning clears them.
 * Registering turns text keys into localized text and hands a finished message to the platform
 * service. The stubs fill both platform roles with operations that do nothing.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Ivra;
using Portable.Reference;
using R3;

namespace Brask.Game.Meta.Services;

/// <summary>
/// These values become the group in a message's identifier, so changing one also changes the
/// identifiers built from it.
/// </summary>
public enum NotificationId
{
    Reminder = 1,
    NewDailyQuests = 2,
    CurrencyRestored = 3,
    LivesRestored = 4,
    DecorUpgradeFinished = 5,
    Cheat = 100,
}

public sealed class LocalNotificationMessage
{
    /// <summary>
    /// The delay until the notification is due, counted from its registration and not a time of
    /// day.
    /// </summary>
    public TimeSpan timeLeft;
    public int group;
    public int idx;
    public string title = "";
    public string message = "";

    /// <summary>The platform's identifier: the index in the low 16 bits, the group above them.</summary>
    public int identifier => idx | group << 16;

    /// <summary>
    /// Reverses identifier: group 1 with index 1 packs to 65537 and unpacks to (1, 1). The index
    /// must lie within 0 to 65535, or it would spill into the group's bits. The unsigned cast keeps
    /// a group of 32768 or more from coming back negative.
    /// </summary>
    public static (int group, int idx) Unpack(int identifier) => ((int)((uint)identifier >> 16), identifier & 0xFFFF);

    public override string ToString() =>
        string.Format("{0} (timeLeft: {1:dd\\:hh\\:mm\\:ss}; title: '{2}'; message: '{3}'; ids: {4}; group: {5})", GetType().Name, timeLeft, title, message, idx, group);
}

public interface ILocalNotificationDeepLink
{
    void OnDeepLinkHandled();
    ReadOnlyReactiveProperty<LocalNotificationMessage?> deepLink { get; }
}

public interface ILocalNotification : ILocalNotificationDeepLink
{
    void Register(LocalNotificationMessage message);
    void CleanAllNotifications();
    void ConfirmAllowPushNotifications();
    void DisableNotifications();
}

public interface ILocalNotificationController : ILocalNotificationDeepLink, IDisposable
{
    /// <summary>
    /// Takes text keys, unlike ILocalNotification.Register, which expects a message with its final
    /// text. A null title key gives an empty title.
    /// </summary>
    void Register(NotificationId group, int index, string? titleLid, string messageLid, TimeSpan timeLeft);
}

public interface IAppBadgeCounter
{
    void SetAppBadgeCounterValueNow(int count);
    void IncreaseAppBadgeCounterValueAtTime(int increase, TimeSpan timeLeft);
    void FinalizeCounters();
}

public delegate void EnsurePushNotificationsAllowed();
public delegate void DisablePushNotifications();

/// <summary>The desktop has no notification centre: every operation does nothing.</summary>
public sealed class LocalNotificationsStub : ILocalNotification
{
    /// <summary>
    /// Holds null throughout, since no member here writes to it; subscribers still get a valid
    /// property.
    /// </summary>
    private readonly ReactiveProperty<LocalNotificationMessage?> _deepLink = new(null);

    public void Register(LocalNotificationMessage message) { }
    public void CleanAllNotifications() { }
    public void ConfirmAllowPushNotifications() { }
    public void DisableNotifications() { }
    public void OnDeepLinkHandled() { }
    public ReadOnlyReactiveProperty<LocalNotificationMessage?> deepLink => _deepLink;
}

public sealed class AppBadgeCounterStub : IAppBadgeCounter
{
    public void SetAppBadgeCounterValueNow(int count) { }
    public void IncreaseAppBadgeCounterValueAtTime(int increase, TimeSpan timeLeft) { }
    public void FinalizeCounters() { }
}

/// <summary>
/// Up to two reminders while the player is away, none while the player is in the game: every departure replaces
/// the reminders, every return removes them.
/// </summary>
public sealed class LocalNotificationController : WithCompositeDisposable, ILocalNotificationController
{
    private readonly ILocalNotification _notifications;
    private readonly ILocalization _localization;
    private readonly IMetaModel _meta;
    private readonly NotificationConfigRef? _config;
    private readonly IAppBadgeCounter _badge;

    /// <param name="returned">Focus gained or resumed from a pause.</param>
    /// <param name="left">Quitting, focus lost or paused.</param>
    public LocalNotificationController(ILocalNotification notifications, ILocalization localization, IMetaModel meta, NotificationConfigRef? config,
        IAppBadgeCounter badge, EnsurePushNotificationsAllowed ensureAllowed, Observable<Unit> returned, Observable<Unit> left)
    {
        _notifications = notifications;
        _localization = localization;
        _meta = meta;
        _config = config;
        _badge = badge;
        _notifications.CleanAllNotifications();
        // Prepend runs the cleaning once on subscribing, so the start of the application counts as
        // a return.
        Add(returned.Prepend(Unit.Default).Subscribe(_ => _notifications.CleanAllNotifications()));
        Add(left.Subscribe(_ =>
        {
            // Leaving can be signalled more than once, for example by lost focus and then a pause.
            // Cleaning first means that each signal replaces the reminders instead of adding to
            // them.
            _notifications.CleanAllNotifications();
            PrepareNotifications();
        }));
        ensureAllowed();
    }

    public ReadOnlyReactiveProperty<LocalNotificationMessage?> deepLink => _notifications.deepLink;
    public void OnDeepLinkHandled() => _notifications.OnDeepLinkHandled();

    private void PrepareNotifications()
    {
        // Comes before the config check, so the badge counters are finalized even without a
        // config. The tutorial condition covers only this call, not the reminders below.
        if (_meta.tutorial.HasFinishedTutorial()) _badge.FinalizeCounters();
        if (_config is null) return;
        var first = TimeSpan.FromMinutes(_config.reminderMinutes);
        Register(NotificationId.Reminder, 0, null, _config.reminderMessage ?? "", first);
        _badge.IncreaseAppBadgeCounterValueAtTime(1, first);
        // The second reminder is optional and needs both a positive delay and a text.
        if (_config.reminder2Minutes > 0 && !string.IsNullOrEmpty(_config.reminder2Message))
        {
            var second = TimeSpan.FromMinutes(_config.reminder2Minutes);
            // Index 1 keeps this reminder's identifier, 65537, apart from the first one's, 65536.
            // Its delay also counts from the departure, not from the first reminder.
            Register(NotificationId.Reminder, 1, null, _config.reminder2Message, second);
            _badge.IncreaseAppBadgeCounterValueAtTime(1, second);
        }
    }

    public void Register(NotificationId group, int index, string? titleLid, string messageLid, TimeSpan timeLeft) =>
        _notifications.Register(new LocalNotificationMessage
        {
            group = (int)group,
            idx = index,
            title = titleLid is null ? "" : Text(titleLid),
            message = Text(messageLid),
            timeLeft = timeLeft,
        });

    /// <summary>
    /// A key without a translation is shown as it stands, so a missing entry gives visible text
    /// instead of an empty notification.
    /// </summary>
    private string Text(string lid) => _localization.TryGetString(new LocalizedStringId(lid), out var text) ? text : lid;
}
