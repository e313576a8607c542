/*
 * Decodes each received JSON text, builds a notification object from it and pushes that into
 * process-wide streams, one per observed type. OnNextMessage reads the outer map and, for a
 * message, decodes the payload separately to pick the generic class at run time; Accept then
 * passes the concrete class to HandleNotification, which finds the observed types that fit. The
 * streams and both lookup tables are static fields of generic classes, so the subjects share them,
 * and Dispose takes a subject out again. A type has to be observed through a subject before that
 * subject delivers anything to its stream.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using Brask.Reference.Json;
using Brask.Rules.Reactive;

namespace Brask.NewTransport;

/// <summary>Turns the texts a notification connection receives into typed notifications for their observers.</summary>
public interface IQuolmNotificationSubject
{
    /// <summary>The process-wide stream of <typeparamref name="TNotification"/>; joins this subject to it on first use.</summary>
    IObservable<TNotification> ObserveNotifications<TNotification>();

    /// <summary>Builds the notification of one received text and publishes it.</summary>
    void OnNextMessage(string message);
}

/// <summary>The connection's socket closed; ends that connection.</summary>
public sealed class QuolmNotifierClosedException : Exception
{
    public QuolmNotifierClosedException(ushort code, string? reason)
    {
        this.code = code;
        this.reason = reason;
    }

    public QuolmNotifierClosedException(string message, ushort code, string? reason) : base(message)
    {
        this.code = code;
        this.reason = reason;
    }

    public QuolmNotifierClosedException(string message, Exception innerException, ushort code, string? reason)
        : base(message, innerException)
    {
        this.code = code;
        this.reason = reason;
    }

    public ushort code { get; }
    public string? reason { get; }
}

/// <summary>
/// The routing core of the server notifications. There is one stream per notification type in the process: every
/// subject that observes a type hands out that same stream, so a notification received by one reaches the observers
/// of all. Routing keeps, per concrete notification class and subject, the observed types that match, and tests only
/// the types observed since the last notification of that class. Not thread-safe: one thread at a time.
/// </summary>
public sealed class QuolmNotificationSubject : IQuolmNotificationSubject, IDisposable
{
    /// <summary>
    /// Text fields that the received map lacks stay null, although their types say otherwise, and a
    /// missing time stays 0.
    /// </summary>
    public abstract class NotificationBase : INotification
    {
        public string channel { get; internal set; } = null!;
        public string notificationId { get; internal set; } = null!;
        public long notificationTime { get; internal set; }

        /// <summary>
        /// The overrides look alike but cannot move up here: "this" must have the concrete static
        /// type for Visit to infer it, and that type picks the RoutingTable. Called from the base
        /// class, all notifications would share the table of NotificationBase.
        /// </summary>
        internal abstract void Accept(QuolmNotificationSubject visitor);
    }

    public sealed class SubscribeNotification : NotificationBase, ISubscribeNotification
    {
        internal override void Accept(QuolmNotificationSubject visitor) => visitor.Visit(this);
    }

    public sealed class UnsubscribeNotification : NotificationBase, IUnsubscribeNotification
    {
        internal override void Accept(QuolmNotificationSubject visitor) => visitor.Visit(this);
    }

    public abstract class MessageNotificationBase : NotificationBase
    {
        public string clientId { get; internal set; } = null!;
        public string messageType { get; internal set; } = null!;

        internal abstract Type payloadType { get; }
    }

    public sealed class MessageNotification<TPayload> : MessageNotificationBase, IMessageNotification<TPayload>
    {
        private TPayload _payload = default!;

        public TPayload payload => _payload;

        internal override Type payloadType => typeof(TPayload);

        /// <summary>The same notification with its payload seen as <typeparamref name="TBase"/>.</summary>
        internal MessageNotification<TBase> As<TBase>() => new()
        {
            channel = channel,
            notificationId = notificationId,
            notificationTime = notificationTime,
            clientId = clientId,
            messageType = messageType,
            _payload = (TBase)(object)_payload!,
        };

        internal override void Accept(QuolmNotificationSubject visitor) => visitor.Visit(this);
    }

    private abstract class SubjectEntry
    {
        public abstract bool CanPropagate(object notification);
        public abstract void Propagate(object notification);
    }

    private sealed class SubjectEntry<TNotification> : SubjectEntry
    {
        // Covariance skips value types: a number payload is still of its base payload types (object, IComparable...),
        // so its notification reaches their observers as a copy that carries the boxed payload.
        private static readonly Type? BasePayload =
            typeof(TNotification).IsGenericType && typeof(TNotification).GetGenericTypeDefinition() == typeof(IMessageNotification<>)
                ? typeof(TNotification).GetGenericArguments()[0]
                : null;

        /// <summary>
        /// Set just for observed message types whose payload is not a value type. For
        /// IMessageNotification of object it is Rewrap; for IMessageNotification of long, or for
        /// ISubscribeNotification, it is null, which switches boxing off.
        /// </summary>
        private static readonly MethodInfo? AsBase = BasePayload is { IsValueType: false }
            ? typeof(SubjectEntry<TNotification>).GetMethod(nameof(Rewrap), BindingFlags.Static | BindingFlags.NonPublic)!
            : null;

        private readonly Subject<TNotification> _subject = new();

        public Subject<TNotification> subject => _subject;

        /// <summary>
        /// The answer depends on the notification's class and not on its contents, so
        /// HandleNotification can ask once per class and keep the result.
        /// </summary>
        public override bool CanPropagate(object notification) =>
            notification is TNotification || NeedsBoxing(notification);

        public override void Propagate(object notification)
        {
            // Example: a MessageNotification of long is not an IMessageNotification of object, so
            // Rewrap is closed over long and object and returns a copy whose payload is the boxed
            // number. A MessageNotification of string, observed as string, passes the plain type
            // test and goes out uncopied.
            if (notification is not TNotification typed && NeedsBoxing(notification))
                typed = (TNotification)AsBase!.MakeGenericMethod(((MessageNotificationBase)notification).payloadType, BasePayload!)
                    .Invoke(null, new[] { notification })!;
            else
                typed = (TNotification)notification;
            _subject.OnNext(typed);
        }

        private static bool NeedsBoxing(object notification) =>
            AsBase != null && notification is MessageNotificationBase { payloadType.IsValueType: true } message
            && BasePayload!.IsAssignableFrom(message.payloadType);

        private static object Rewrap<TPayload, TBase>(MessageNotification<TPayload> notification) => notification.As<TBase>();
    }

    /// <summary>
    /// A lookup keyed by type: each closed TNotification has its own static pair, the shared entry
    /// and the subjects that have joined it. Membership keeps a subject from listing the entry
    /// twice, which would deliver its notifications twice.
    /// </summary>
    private static class SubjectEntryDictionary<TNotification>
    {
        public static readonly SubjectEntry<TNotification> _subjectEntry = new();
        public static readonly HashSet<QuolmNotificationSubject> _dict = new(ReferenceEqualityComparer.Instance);
    }

    private sealed class RoutingTableEntry
    {
        public readonly List<SubjectEntry> compatibleSubjectEntries = new();
        /// <summary>
        /// Counts how many leading items of _subjectEntries have been tested. That list may
        /// therefore grow at its end but must not be reordered or shortened, or later tests would
        /// skip or repeat entries.
        /// </summary>
        public int handledSubjectEntries;
    }

    private static class RoutingTable<TNotification>
    {
        public static readonly Dictionary<QuolmNotificationSubject, RoutingTableEntry> _dict = new(ReferenceEqualityComparer.Instance);
    }

    private sealed class ReflectionEntry
    {
        public static readonly Type genericType = typeof(MessageNotification<>);
        public static readonly Type[] emptyTypeArray = Type.EmptyTypes;
        public static readonly object[] emptyObjectArray = [];

        /// <summary>
        /// Relies on the public parameterless constructor and on the exact name of the private
        /// _payload field. If either changes, the lookup yields null and building a message of this
        /// payload type fails.
        /// </summary>
        public ReflectionEntry(Type payloadType)
        {
            type = genericType.MakeGenericType(payloadType);
            constructor = type.GetConstructor(emptyTypeArray)!;
            field = type.GetField("_payload", BindingFlags.Instance | BindingFlags.NonPublic)!;
        }

        public Type type { get; }
        public ConstructorInfo constructor { get; }
        public FieldInfo field { get; }
    }

    private readonly IJSON _json;
    private bool _disposed;
    private readonly List<SubjectEntry> _subjectEntries = new();
    private readonly Dictionary<Type, ReflectionEntry> _reflectionCache = new();
    private readonly List<Action> _cleanups = new();
    private readonly Dictionary<char, char> _unescapees = new()
    {
        ['\\'] = '\\',
        ['b'] = '\b',
        ['f'] = '\f',
        ['n'] = '\n',
        ['r'] = '\r',
        ['t'] = '\t',
        ['"'] = '"',
    };

    public QuolmNotificationSubject(IJSON json) => _json = json;

    public IObservable<TNotification> ObserveNotifications<TNotification>()
    {
        ThrowIfDisposed();
        var set = SubjectEntryDictionary<TNotification>._dict;
        // Joining happens once per subject and type; later calls just return the stream. The
        // cleanup is recorded together with it, because the static set would otherwise hold this
        // subject for the life of the process.
        if (!set.Contains(this))
        {
            set.Add(this);
            _cleanups.Add(() => set.Remove(this));
            _subjectEntries.Add(SubjectEntryDictionary<TNotification>._subjectEntry);
        }
        return SubjectEntryDictionary<TNotification>._subjectEntry.subject;
    }

    public void OnNextMessage(string message)
    {
        ThrowIfDisposed();
        var decoded = _json.Decode(message);
        if (decoded is not IDictionary map)
        {
            var typeName = decoded is null ? "null" : decoded.GetType().FullName;
            throw new NotSupportedException($"The notification is of unknown type \"{typeName}\": {message}");
        }

        NotificationBase notification;
        // Moves along with the field being read, so that the FormatException can name it. Example:
        // a clientId that is not a string fails its cast while key is "clientId", and the error
        // text names that field.
        var key = "notificationType";
        try
        {
            if (!map.Contains(key)) throw new KeyNotFoundException();
            var kind = (string)map[key]!;
            switch (kind)
            {
                case "subscribe":
                    notification = new SubscribeNotification();
                    break;
                case "unsubscribe":
                    notification = new UnsubscribeNotification();
                    break;
                case "message":
                    key = "messagePayload";
                    var message1 = MakeMessageNotification(map);
                    key = "clientId";
                    if (map.Contains(key)) message1.clientId = (string)map[key]!;
                    key = "messageType";
                    if (map.Contains(key)) message1.messageType = (string)map[key]!;
                    notification = message1;
                    break;
                default:
                    // Thrown inside the try, so the caller sees it as the inner exception of a
                    // FormatException that names notificationType. A null type ends here too.
                    throw new NotSupportedException($"The received notification is of unknown type \"{kind}\"");
            }
            key = "channel";
            if (map.Contains(key)) notification.channel = (string)map[key]!;
            key = "notificationId";
            if (map.Contains(key)) notification.notificationId = (string)map[key]!;
            key = "notificationTime";
            // Unboxing wants a boxed long: an int, a double or a null throws and is reported as a
            // bad notificationTime.
            if (map.Contains(key)) notification.notificationTime = (long)map[key]!;
        }
        catch (Exception e)
        {
            throw new FormatException(
                $"The format of the notification is incorrect (field \"{key}\" is in question). Original notification: {message}", e);
        }
        // Outside the try, so an error from routing or from an observer is not reported as a
        // format error.
        notification.Accept(this);
    }

    /// <summary>
    /// The payload is a JSON text carried as a string: it is unescaped, decoded again, and the
    /// run-time type of the result selects the class. A missing or null field, or a payload that
    /// decodes to null, throws.
    /// </summary>
    private MessageNotificationBase MakeMessageNotification(IDictionary map)
    {
        if (!map.Contains("messagePayload") || map["messagePayload"] is not { } raw)
            throw new MissingFieldException("Notification payload not found");
        var payload = _json.Decode(Unescape((string)raw))
            ?? throw new ArgumentNullException("payload", "Notification payload is deserialized into null object");
        var payloadType = payload.GetType();
        if (!_reflectionCache.TryGetValue(payloadType, out var entry))
        {
            entry = new ReflectionEntry(payloadType);
            _reflectionCache[payloadType] = entry;
        }
        var notification = (MessageNotificationBase)entry.constructor.Invoke(ReflectionEntry.emptyObjectArray);
        entry.field.SetValue(notification, payload);
        return notification;
    }

    /// <summary>
    /// Example: {\"a\":1} becomes {"a":1}. The backslash at 1 copies { and adds a quote, and from
    /// moves to 3; the one at 4 copies a and adds a quote, and from moves to 6; then the tail :1}
    /// follows. Text without a backslash is returned as it is.
    /// </summary>
    internal string Unescape(string input)
    {
        var at = input.IndexOf('\\');
        if (at < 0) return input;
        var text = new StringBuilder(input.Length);
        var from = 0;
        while (at >= 0)
        {
            if (at == input.Length - 1)
                throw new InvalidDataException($"Failed to unescape the last character \\ in the following string:\n{input}");
            if (!_unescapees.TryGetValue(input[at + 1], out var replaced))
                throw new InvalidDataException($"Failed to unescape sequence {input.Substring(at, 2)} in the following string:\n{input}");
            text.Append(input, from, at - from).Append(replaced);
            // Steps over both characters, so an escaped backslash cannot start another escape: \\n
            // gives a backslash and the letter n, not a line break.
            from = at + 2;
            at = input.IndexOf('\\', from);
        }
        return text.Append(input, from, input.Length - from).ToString();
    }

    internal void Visit<TNotification>(TNotification notification) where TNotification : NotificationBase =>
        HandleNotification(notification);

    internal void HandleNotification<TNotification>(TNotification notification) where TNotification : NotificationBase
    {
        var table = RoutingTable<TNotification>._dict;
        if (!table.TryGetValue(this, out var entry))
        {
            entry = new RoutingTableEntry();
            table.Add(this, entry);
            _cleanups.Add(() => table.Remove(this));
        }
        // With two observed types, the first notification of a class tests items 0 and 1 and
        // leaves the count at 2; a third type observed later is tested alone at the next one.
        for (; entry.handledSubjectEntries < _subjectEntries.Count; entry.handledSubjectEntries++)
        {
            var candidate = _subjectEntries[entry.handledSubjectEntries];
            if (candidate.CanPropagate(notification)) entry.compatibleSubjectEntries.Add(candidate);
        }
        foreach (var compatible in entry.compatibleSubjectEntries) compatible.Propagate(notification);
    }

    /// <summary>
    /// Takes this subject out of the static tables but does not complete the shared streams, since
    /// other subjects may still publish to them.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var cleanup in _cleanups) cleanup();
    }

    private void ThrowIfDisposed()
    {
        if (_disposed) throw new ObjectDisposedException(GetType().FullName);
    }
}
