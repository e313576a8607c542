/*
 * Checks how QuolmNotificationSubject parses raw messages, routes them by type and refuses bad
 * ones. A test makes a subject, subscribes Observer instances that collect what they receive,
 * feeds text to OnNextMessage and compares the collected items. Subscriptions must come before the
 * message, as nothing is replayed. Since subjects share their streams, each subscription is
 * disposed at the end of its test so that it hears nothing from the next.
 */
using Brask.NewTransport;
using Brask.Rules.Json;
using Brask.Rules.RuleSet;
using Portable.Datapackets;

namespace Brask.Rules.Tests.Transport;

/// <summary>
/// The streams are process-wide, one per notification type, so every test here runs in this one class (one at a
/// time) and observes only what it received after subscribing.
/// </summary>
[Collection(NotificationStreams.Name)]
public sealed class NotificationSubjectTests
{
    /// <summary>JSON string escaping, the way the server escapes a payload and then the whole message once more.</summary>
    public static string Escape(string text) => text.Replace("\\", "\\\\").Replace("\"", "\\\"");

    /// <summary>
    /// The payload is JSON text inside a JSON string and carries one more layer of escaping:
    /// {"a":1} becomes {\"a\":1} and then {\\\"a\\\":1}. Escape doubles backslashes before it
    /// handles quotes, or it would double the ones it had just added. The extra text goes in as it
    /// is, so it must start with a comma.
    /// </summary>
    public static string Message(string payload, string extra = "") =>
        "{\"notificationType\":\"message\",\"messagePayload\":\"" + Escape(Escape(payload)) + "\"" + extra + "}";

    [Fact]
    public void Notifications_reach_the_observers_of_every_type_they_are()
    {
        using var subject = new QuolmNotificationSubject(RulesJson.CreateRoot());
        var all = new List<INotification>();
        var subscribes = new List<ISubscribeNotification>();
        var servers = new List<IMessageNotification<IServerNotification>>();
        var iaps = new List<IMessageNotification<IapNotification>>();
        using var a = subject.ObserveNotifications<INotification>().Subscribe(new Observer<INotification>(all.Add));
        using var b = subject.ObserveNotifications<ISubscribeNotification>().Subscribe(new Observer<ISubscribeNotification>(subscribes.Add));
        // Asks for messages by an interface of the payload, so an IapNotification must reach this
        // observer although its exact type was not named.
        using var c = subject.ObserveNotifications<IMessageNotification<IServerNotification>>()
            .Subscribe(new Observer<IMessageNotification<IServerNotification>>(servers.Add));

        subject.OnNextMessage("{\"notificationType\":\"subscribe\",\"channel\":\"player-7\",\"notificationId\":\"n1\",\"notificationTime\":1234}");
        // A null channel is accepted and stays null, and a missing notificationTime reads as 0;
        // both are asserted below.
        subject.OnNextMessage("{\"notificationType\":\"unsubscribe\",\"channel\":null}");
        subject.OnNextMessage(Message("{\"@type\":\"IapNotification\",\"productId\":\"com.brask.small\"}",
            ",\"clientId\":\"c9\",\"messageType\":\"iap\""));

        // A type observed after messages of its class were routed is served from the next one on.
        using var d = subject.ObserveNotifications<IMessageNotification<IapNotification>>()
            .Subscribe(new Observer<IMessageNotification<IapNotification>>(iaps.Add));
        subject.OnNextMessage(Message("{\"@type\":\"IapNotification\",\"productId\":\"com.brask.big\"}"));

        // One subscribe, one unsubscribe and two messages: the observer of the base type gets them
        // all, in the order sent.
        Assert.Equal(4, all.Count);
        var subscribe = Assert.Single(subscribes);
        Assert.Equal(("player-7", "n1", 1234L), (subscribe.channel, subscribe.notificationId, subscribe.notificationTime));
        Assert.IsAssignableFrom<IUnsubscribeNotification>(all[1]);
        Assert.Equal((null, 0L), ((string?)all[1].channel, all[1].notificationTime));
        Assert.Equal(2, servers.Count);
        Assert.Equal(("c9", "iap", "com.brask.small"), (servers[0].clientId, servers[0].messageType, ((IapNotification)servers[0].payload).productId));
        // The first purchase message was sent before this observer subscribed, so it holds only
        // the second.
        Assert.Equal("com.brask.big", Assert.Single(iaps).payload.productId);
    }

    [Fact]
    public void Two_subjects_that_observe_one_type_hand_out_one_stream()
    {
        using var first = new QuolmNotificationSubject(RulesJson.CreateRoot());
        using var second = new QuolmNotificationSubject(RulesJson.CreateRoot());
        Assert.Same(first.ObserveNotifications<ISubscribeNotification>(), second.ObserveNotifications<ISubscribeNotification>());
        var seen = new List<string?>();
        using var _ = second.ObserveNotifications<ISubscribeNotification>().Subscribe(new Observer<ISubscribeNotification>(n => seen.Add(n.channel)));

        // The observer subscribed through the second subject, so receiving "a" from the first
        // shows that the stream is shared.
        first.OnNextMessage("{\"notificationType\":\"subscribe\",\"channel\":\"a\"}");
        second.OnNextMessage("{\"notificationType\":\"subscribe\",\"channel\":\"b\"}");
        // A kind that nobody observes is built and dropped.
        first.OnNextMessage("{\"notificationType\":\"unsubscribe\",\"channel\":\"c\"}");

        Assert.Equal(new[] { "a", "b" }, seen);
    }

    [Fact]
    public void A_payload_without_a_type_is_a_plain_map_and_escapes_resolve_once()
    {
        using var subject = new QuolmNotificationSubject(RulesJson.CreateRoot());
        var payloads = new List<object>();
        using var _ = subject.ObserveNotifications<IMessageNotification<object>>().Subscribe(new Observer<IMessageNotification<object>>(n => payloads.Add(n.payload)));

        // The text holds a backslash and an n: escaped, then escaped again, it must come back as backslash n, not a line break.
        subject.OnNextMessage(Message("{\"text\":\"a\\\\nb\"}"));

        var map = Assert.IsAssignableFrom<System.Collections.IDictionary>(Assert.Single(payloads));
        Assert.Equal("a\\nb", map["text"]);
    }

    public static TheoryData<string, string, object> PayloadsAndTheirTypes => new()
    {
        // payload text, observed payload type, payload it receives
        { "7", "Int64", 7L },
        { "7", "Object", 7L },
        { "7", "IComparable", 7L },
        { "7", "ValueType", 7L },
        { "true", "Object", true },
        { "\"seven\"", "Object", "seven" },
        { "\"seven\"", "IComparable", "seven" },
        { "{\"@type\":\"IapNotification\",\"productId\":\"p\"}", "IServerNotification", "p" },
    };

    [Theory]
    [MemberData(nameof(PayloadsAndTheirTypes))]
    public void A_payload_reaches_the_observers_of_each_of_its_base_types(string payload, string observed, object expected)
    {
        using var subject = new QuolmNotificationSubject(RulesJson.CreateRoot());
        var seen = new List<(object? payload, string clientId, string channel)>();
        // The type argument must be known at compile time, so the data names the type as text and
        // the switch below picks the matching call.
        IDisposable Watch<T>() => subject.ObserveNotifications<IMessageNotification<T>>()
            .Subscribe(new Observer<IMessageNotification<T>>(n => seen.Add((n.payload, n.clientId, n.channel))));
        // The last arm takes any other name, so a new type in the data needs an arm of its own or
        // it would be watched as IServerNotification.
        using var _ = observed switch
        {
            "Int64" => Watch<long>(),
            "Object" => Watch<object>(),
            "IComparable" => Watch<IComparable>(),
            "ValueType" => Watch<ValueType>(),
            _ => Watch<IServerNotification>(),
        };

        subject.OnNextMessage(Message(payload, ",\"clientId\":\"c1\",\"channel\":\"ch\""));

        // Single also shows that the payload arrives once on the watched stream, although it has
        // several base types.
        var (got, clientId, channel) = Assert.Single(seen);
        // The notification object is created by the parser, so it is compared by its productId;
        // plain values are compared directly, and whole numbers arrive as long.
        Assert.Equal(expected, got is IapNotification iap ? iap.productId : got);
        Assert.Equal(("c1", "ch"), (clientId, channel));
    }

    /// <summary>
    /// Each row gives a message, the exact exception type and a part of its text. The array is the
    /// only case without a field to name, hence its different type. The others cover a field that
    /// is missing, null, of the wrong type or of an unknown value, and a payload text that cannot
    /// be read.
    /// </summary>
    public static TheoryData<string, Type, string> Refused => new()
    {
        { "[1,2]", typeof(NotSupportedException), "The notification is of unknown type \"" },
        { "{\"channel\":\"x\"}", typeof(FormatException), "(field \"notificationType\" is in question)" },
        { "{\"notificationType\":5}", typeof(FormatException), "(field \"notificationType\" is in question)" },
        { "{\"notificationType\":\"poke\"}", typeof(FormatException), "(field \"notificationType\" is in question)" },
        { "{\"notificationType\":\"message\"}", typeof(FormatException), "(field \"messagePayload\" is in question)" },
        { "{\"notificationType\":\"message\",\"messagePayload\":null}", typeof(FormatException), "(field \"messagePayload\" is in question)" },
        { "{\"notificationType\":\"message\",\"messagePayload\":\"null\"}", typeof(FormatException), "(field \"messagePayload\" is in question)" },
        { "{\"notificationType\":\"message\",\"messagePayload\":\"{\\\\/}\"}", typeof(FormatException), "(field \"messagePayload\" is in question)" },
        { "{\"notificationType\":\"subscribe\",\"notificationTime\":1.5}", typeof(FormatException), "(field \"notificationTime\" is in question)" },
        { "{\"notificationType\":\"subscribe\",\"channel\":7}", typeof(FormatException), "(field \"channel\" is in question)" },
        { "{\"notificationType\":\"message\",\"messagePayload\":\"{}\",\"clientId\":[]}", typeof(FormatException), "(field \"clientId\" is in question)" },
    };

    /// <summary>
    /// The inner error depends on the field: a missing notificationType gives KeyNotFoundException,
    /// a null notificationTime gives NullReferenceException, and messagePayload gives the same
    /// MissingFieldException whether it is missing or null.
    /// </summary>
    public static TheoryData<string, string, Type> RefusedInside => new()
    {
        // message, the field named, the error inside
        { "{\"channel\":\"x\"}", "notificationType", typeof(KeyNotFoundException) },
        { "{\"notificationType\":\"message\"}", "messagePayload", typeof(MissingFieldException) },
        { "{\"notificationType\":\"message\",\"messagePayload\":null}", "messagePayload", typeof(MissingFieldException) },
        { "{\"notificationType\":\"subscribe\",\"notificationTime\":null}", "notificationTime", typeof(NullReferenceException) },
    };

    [Theory]
    [MemberData(nameof(RefusedInside))]
    public void A_missing_or_null_field_is_refused_with_the_error_of_its_kind_inside(string message, string field, Type inside)
    {
        using var subject = new QuolmNotificationSubject(RulesJson.CreateRoot());
        var thrown = Assert.Throws<FormatException>(() => subject.OnNextMessage(message));
        Assert.Contains("(field \"" + field + "\" is in question)", thrown.Message);
        Assert.IsType(inside, thrown.InnerException);
        // Apart from the payload's own text, the expected message is taken from a new exception of
        // the same type, so the test does not depend on the runtime's wording or language.
        var expected = inside == typeof(MissingFieldException) ? "Notification payload not found" : ((Exception)Activator.CreateInstance(inside)!).Message;
        Assert.Equal(expected, thrown.InnerException!.Message);
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Malformed_messages_are_refused_naming_the_field_and_publish_nothing(string message, Type error, string text)
    {
        using var subject = new QuolmNotificationSubject(RulesJson.CreateRoot());
        var seen = 0;
        // Watches the base type of the notifications, so a message of whatever kind published
        // before the error would be counted.
        using var _ = subject.ObserveNotifications<INotification>().Subscribe(new Observer<INotification>(_ => seen++));

        var thrown = Assert.Throws(error, () => subject.OnNextMessage(message));

        Assert.Contains(text, thrown.Message);
        // Only FormatException is checked for the original message at its end; the array case is
        // checked by its opening text alone.
        if (thrown is FormatException) Assert.EndsWith("Original notification: " + message, thrown.Message);
        Assert.Equal(0, seen);
    }

    [Fact]
    public void Unescape_refuses_a_lone_backslash_and_unknown_sequences_with_the_whole_text()
    {
        using var subject = new QuolmNotificationSubject(RulesJson.CreateRoot());

        // The input holds four sequences: a doubled backslash, \n, an escaped quote and \t. They
        // become a backslash, a line break, a quote and a tab.
        Assert.Equal("a\\b\n\"\t", subject.Unescape("a\\\\b\\n\\\"\\t"));
        // The text ends right after the backslash, so there is no character to complete the
        // sequence.
        var last = Assert.Throws<InvalidDataException>(() => subject.Unescape("ab\\"));
        Assert.Equal("Failed to unescape the last character \\ in the following string:\nab\\", last.Message);
        var unknown = Assert.Throws<InvalidDataException>(() => subject.Unescape("x\\u0041"));
        Assert.Equal("Failed to unescape sequence \\u in the following string:\nx\\u0041", unknown.Message);
    }

    [Fact]
    public void A_disposed_subject_refuses_work_and_no_longer_feeds_its_observers()
    {
        // Has no using, because the test disposes it itself.
        var subject = new QuolmNotificationSubject(RulesJson.CreateRoot());
        using var other = new QuolmNotificationSubject(RulesJson.CreateRoot());
        var seen = new List<string?>();
        using var _ = subject.ObserveNotifications<ISubscribeNotification>().Subscribe(new Observer<ISubscribeNotification>(n => seen.Add(n.channel)));

        subject.Dispose();
        // A second Dispose must do nothing and not throw.
        subject.Dispose();

        var error = Assert.Throws<ObjectDisposedException>(() => subject.OnNextMessage("{\"notificationType\":\"subscribe\"}"));
        Assert.Contains(typeof(QuolmNotificationSubject).FullName!, error.Message);
        Assert.Throws<ObjectDisposedException>(() => subject.ObserveNotifications<INotification>());
        // The shared stream lives on: its observer still hears another subject that joined it.
        other.ObserveNotifications<ISubscribeNotification>();
        // The other subject observed the type just before, without subscribing, and that is enough
        // for its messages to enter the shared stream. Only "still" is expected, since the
        // disposed subject published nothing.
        other.OnNextMessage("{\"notificationType\":\"subscribe\",\"channel\":\"still\"}");
        Assert.Equal(new[] { "still" }, seen);
    }
}

/// <summary>
/// xUnit does not run classes of one collection in parallel. Another test class that uses these
/// streams needs the same Collection attribute, or its messages could reach observers here.
/// </summary>
[CollectionDefinition(Name)]
public sealed class NotificationStreams
{
    /// <summary>Tests that share the process-wide notification streams.</summary>
    public const string Name = "Notification streams";
}

/// <summary>
/// Passes each value to a callback, so a test can collect items with a method such as List.Add.
/// </summary>
public sealed class Observer<T> : IObserver<T>
{
    private readonly Action<T> _next;

    public Observer(Action<T> next) => _next = next;

    public void OnNext(T value) => _next(value);

    /// <summary>
    /// Rethrows so that an error on the stream is not silently lost; completion is ignored.
    /// </summary>
    public void OnError(Exception error) => throw error;

    public void OnCompleted()
    {
    }
}
