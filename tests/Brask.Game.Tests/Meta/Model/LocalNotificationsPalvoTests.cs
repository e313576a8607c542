/*
 * Drives the Palvo notification adapter against an in-memory centre and separately checks the
 * arithmetic of the badge counter. Outgoing reminders are read from the fake's list of added
 * notifications and its log of calls. Incoming ones are simulated by calling the receiver that the
 * adapter hands to the centre in its constructor, after which the result appears as the current
 * deep link. Both directions use one numeric identifier, group times 65536 plus index.
 */
using Brask.Game.Meta.Services;
using Brask.Game.Services.Kits;

namespace Brask.Game.Tests.Meta.Model;

public sealed class LocalNotificationsPalvoTests
{
    private sealed class FakeCenter : IPalvoNotificationCenter
    {
        public IPalvoNotificationReceiver? receiver;
        public IPalvoNotificationAuthorization? authorization;
        public readonly List<PalvoNotification> added = new();
        /// <summary>
        /// One log for removals and permission calls together, so a test can check their order
        /// across methods.
        /// </summary>
        public readonly List<string> calls = new();
        /// <summary>
        /// Starts at 4 so that a reset to 0 is visible; the default of 0 would hide a missing
        /// reset.
        /// </summary>
        public int ApplicationIconBadgeNumber { get; set; } = 4;

        public void SetReceiveDelegate(IPalvoNotificationReceiver? r) => receiver = r;
        public void SetAuthorizationDelegate(IPalvoNotificationAuthorization? a) => authorization = a;
        public void Add(PalvoNotification notification) => added.Add(notification);
        public void RemoveAllPendingNotifications() => calls.Add("pending");
        public void RemoveAllDeliveredNotifications() => calls.Add("delivered");
        public void EnablePalvoNotifications(PalvoNotificationType type) => calls.Add("enable " + type);
        public void DisablePalvoNotifications(PalvoNotificationType type) => calls.Add("disable " + type);
    }

    [Fact]
    public void Reminders_go_to_the_centre_under_their_packed_id_and_cleaning_removes_all_and_the_badge()
    {
        var center = new FakeCenter();
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        // The injected clock makes the fire time exact: 12:00 plus 90 minutes is 13:30 UTC.
        var notifications = new LocalNotificationsPalvo(center, () => now);
        // Constructing the adapter is enough to register it for both roles; no further call is
        // needed.
        Assert.Same(notifications, center.receiver);
        Assert.Same(notifications, center.authorization);

        notifications.Register(new LocalNotificationMessage { group = 1, idx = 1, title = "", message = "Come back", timeLeft = TimeSpan.FromMinutes(90) });
        var added = Assert.Single(center.added);
        // Group 1 and index 1 pack to 1 * 65536 + 1 = 65537. The empty title is passed on as it
        // is.
        Assert.Equal(("65537", "", "Come back", now.AddMinutes(90)), (added.identifier, added.Title, added.Body, added.FireTimeUtc));

        notifications.CleanAllNotifications();
        notifications.ConfirmAllowPushNotifications();
        notifications.DisableNotifications();
        // Cleaning accounts for the first two entries, pending before delivered; the other two
        // calls add one entry each.
        Assert.Equal(new[] { "pending", "delivered", "enable All", "disable All" }, center.calls);
        Assert.Equal(0, center.ApplicationIconBadgeNumber);
    }

    // identifier text, expected group and index (null: ignored)
    [Theory]
    [InlineData("65536", 1, 0)]
    [InlineData("65537", 1, 1)]
    [InlineData("6553600", 100, 0)]
    [InlineData("reminder", null, null)]
    [InlineData("", null, null)]
    public void A_received_notification_becomes_the_deep_link_when_its_id_is_a_number(string identifier, int? group, int? idx)
    {
        var center = new FakeCenter();
        var notifications = new LocalNotificationsPalvo(center);
        // The receiver is set by the constructor above, so it is not null here. Unpacking reverses
        // the sum: 6553600 is 100 * 65536, hence group 100 and index 0.
        center.receiver!.OnNotificationReceive(new PalvoNotification("Title", "Body", 0, DateTime.UtcNow) { identifier = identifier });
        var link = notifications.deepLink.CurrentValue;
        if (group is null)
        {
            Assert.Null(link);
            return;
        }
        // A notification that has arrived has no time left, so the link carries zero whatever the
        // fire time was.
        Assert.Equal((group.Value, idx!.Value, "Title", "Body", TimeSpan.Zero), (link!.group, link.idx, link.title, link.message, link.timeLeft));
        // The link stays current until it is reported as handled; without this call it would still
        // be there to act on.
        notifications.OnDeepLinkHandled();
        Assert.Null(notifications.deepLink.CurrentValue);
    }

    [Fact]
    public void The_badge_counter_sums_positive_increases_per_due_time_and_keeps_them()
    {
        // Amounts for one due time add up, 1 + 2 = 3 at 60 minutes. The 0 and the -3 create no
        // entry for 30 minutes, and the immediate value is stored under a zero delay.
        var counter = new AppBadgeCounter();
        counter.IncreaseAppBadgeCounterValueAtTime(1, TimeSpan.FromMinutes(60));
        counter.IncreaseAppBadgeCounterValueAtTime(2, TimeSpan.FromMinutes(60));
        counter.IncreaseAppBadgeCounterValueAtTime(0, TimeSpan.FromMinutes(30));
        counter.IncreaseAppBadgeCounterValueAtTime(-3, TimeSpan.FromMinutes(30));
        counter.SetAppBadgeCounterValueNow(5);
        counter.FinalizeCounters();
        Assert.Equal(new Dictionary<TimeSpan, int> { [TimeSpan.FromMinutes(60)] = 3, [TimeSpan.Zero] = 5 }, counter.counterChanges);
    }
}
