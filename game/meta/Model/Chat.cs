/*
 * Holds the chat channels, merges their messages into one list ordered by time, and passes room
 * operations on to the chat protocol. ChatMessageCollection is the merged list: it sorts, drops
 * duplicates, limits the size and expires messages. Aggregate feeds it by subscribing to each
 * channel's add, remove and reset events, and ties the subscriptions to the caller's container.
 * ChatRoom is separate from this flow and keeps no joined state of its own.
 */
using System.Collections;
using Brask.Demk.Meta.Protocol;
using Portable.Datapackets;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Meta.Model;

public interface IChatMessage
{
    long id { get; }
    DateTime timestamp { get; }
    IChatChannel channel { get; }
}

public interface IChatChannel
{
    Observable<bool> connecting { get; }
    IReadOnlyReactiveCollection<IChatMessage> messages { get; }
}

public interface IChat
{
    IReadOnlyReactiveCollection<IChatChannel> channels { get; }
}

/// <summary>The chat; no channel is opened in this game, so it stays empty.</summary>
public sealed class Chat : IChat
{
    public Chat(IChatChannel[] channels) => this.channels = new ReactiveCollection<IChatChannel>(channels);

    public IReadOnlyReactiveCollection<IChatChannel> channels { get; }
}

/// <summary>
/// The messages of several channels in one list ordered by time, at most <c>maxSize</c> of them (a new one pushes the
/// oldest out). A channel's message id is taken once while that message is in the list; a message may expire.
/// </summary>
public sealed class ChatMessageCollection : IReadOnlyReactiveCollection<IChatMessage>, ICollection<IChatMessage>, IDisposable
{
    private readonly int _maxSize;
    private readonly TimeProvider _scheduler;
    /// <summary>
    /// This list, _timestamps and _scheduledActions run in parallel: the same index means the same
    /// message in all three. Every insert or removal must touch all of them, or the binary search
    /// and the timers would refer to the wrong message.
    /// </summary>
    private readonly ReactiveCollection<IChatMessage> _messages = new();
    private readonly List<DateTime> _timestamps = new();
    /// <summary>
    /// Null for a message without expiry, so that the indexes still line up.
    /// </summary>
    private readonly List<ITimer?> _scheduledActions = new();
    /// <summary>
    /// The ids now in the list, per channel, because two channels may use the same id. A channel
    /// without messages has no entry.
    /// </summary>
    private readonly Dictionary<IChatChannel, HashSet<long>> _channelHistory = new();

    /// <summary>
    /// The size must not be negative; zero gives a list that stays empty.
    /// </summary>
    public ChatMessageCollection(int maxSize, TimeProvider scheduler)
    {
        _maxSize = maxSize;
        _scheduler = scheduler;
    }

    public int Count => _messages.Count;
    public bool IsReadOnly => false;
    public IChatMessage this[int index] => _messages[index];

    public void Add(IChatMessage message) => Add(message, null);

    /// <summary>Adds the message at its place by time; with an expiry it leaves the list at that time.</summary>
    public void Add(IChatMessage message, DateTimeOffset? expiry)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (expiry is { } at && at <= _scheduler.GetUtcNow()) return;
        if (_maxSize == 0) return;
        if (!_channelHistory.TryGetValue(message.channel, out var ids)) _channelHistory[message.channel] = ids = new HashSet<long>();
        // The duplicate test comes before the eviction, so a repeated message pushes nothing out.
        // Adding the id first also matters when the evicted message is the channel's only one: the
        // set then still holds the new id, and RemoveAt does not drop it from the history.
        if (!ids.Add(message.id)) return;
        if (_messages.Count >= _maxSize) RemoveAt(0);
        // Searched after the eviction, so the index fits the shortened list. When the time is
        // absent, BinarySearch returns the complement of the insertion point: for times 10, 20, 30
        // a message at 25 gives -3, and ~(-3) is 2, between 20 and 30. An equal time inserts in
        // front of the match found.
        var search = _timestamps.BinarySearch(message.timestamp);
        var index = search >= 0 ? search : ~search;
        ITimer? timer = null;
        if (expiry is { } when)
        {
            var due = when - _scheduler.GetUtcNow();
            // The infinite period makes the timer fire once. It removes by message and not by
            // index, since the index may have shifted by then.
            timer = _scheduler.CreateTimer(_ => Remove(message), null, due, Timeout.InfiniteTimeSpan);
        }
        _scheduledActions.Insert(index, timer);
        _timestamps.Insert(index, message.timestamp);
        // The observable list changes last, so a subscriber told of the new message already finds
        // the timer and timestamp lists in step. RemoveAt and Clear keep the same order.
        _messages.Insert(index, message);
    }

    /// <summary>
    /// A message that is not in the list, perhaps because it was pushed out or has expired, gives
    /// false and no error. Aggregate relies on this when a channel removes an old message.
    /// </summary>
    public bool Remove(IChatMessage message)
    {
        var index = _messages.IndexOf(message);
        if (index < 0) return false;
        RemoveAt(index);
        return true;
    }

    /// <summary>
    /// Each removal ends here, whether by expiry, eviction or request. It frees the message's id,
    /// so the same message can be added again later, and stops its timer.
    /// </summary>
    public void RemoveAt(int index)
    {
        if (index < 0 || index >= _messages.Count) throw new ArgumentOutOfRangeException(nameof(index));
        var message = _messages[index];
        if (_channelHistory.TryGetValue(message.channel, out var ids))
        {
            ids.Remove(message.id);
            // Dropping the empty set lets go of the channel, which the dictionary would otherwise
            // keep alive as a key.
            if (ids.Count == 0) _channelHistory.Remove(message.channel);
        }
        _scheduledActions[index]?.Dispose();
        _scheduledActions.RemoveAt(index);
        _timestamps.RemoveAt(index);
        _messages.RemoveAt(index);
    }

    /// <summary>The position of the first message that satisfies the predicate; -1 when none does.</summary>
    public int FindIndex(Predicate<IChatMessage> predicate)
    {
        for (var i = 0; i < _messages.Count; i++)
            if (predicate(_messages[i])) return i;
        return -1;
    }

    public void Clear()
    {
        foreach (var timer in _scheduledActions) timer?.Dispose();
        _scheduledActions.Clear();
        _timestamps.Clear();
        _channelHistory.Clear();
        _messages.Clear();
    }

    public bool Contains(IChatMessage item) => _messages.Contains(item);
    public void CopyTo(IChatMessage[] array, int arrayIndex) => _messages.CopyTo(array, arrayIndex);
    public IEnumerator<IChatMessage> GetEnumerator() => ((IEnumerable<IChatMessage>)_messages).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public Observable<CollectionAddEvent<IChatMessage>> ObserveAdd() => _messages.ObserveAdd();
    public Observable<CollectionRemoveEvent<IChatMessage>> ObserveRemove() => _messages.ObserveRemove();
    public Observable<CollectionReplaceEvent<IChatMessage>> ObserveReplace() => _messages.ObserveReplace();
    public Observable<CollectionMoveEvent<IChatMessage>> ObserveMove() => _messages.ObserveMove();
    public Observable<Unit> ObserveReset() => _messages.ObserveReset();
    public Observable<int> ObserveCountChanged(bool notifyCurrentCount = false) => _messages.ObserveCountChanged(notifyCurrentCount);

    /// <summary>
    /// Pending timers are stopped as well, since each would otherwise hold this collection and
    /// later call into it.
    /// </summary>
    public void Dispose()
    {
        foreach (var timer in _scheduledActions) timer?.Dispose();
        _scheduledActions.Clear();
        _messages.Dispose();
    }
}

public static class ChatExtensions
{
    /// <summary>
    /// One list that follows every channel of the collection for as long as the channel stays in it; the list and
    /// its subscriptions belong to <paramref name="container"/>.
    /// </summary>
    public static ChatMessageCollection Aggregate(this IReadOnlyReactiveCollection<IChatChannel> channels, CompositeDisposable container,
        TimeProvider scheduler, int maxSize)
    {
        var merged = new ChatMessageCollection(maxSize, scheduler);
        container.Add(merged);
        var followed = new Dictionary<IChatChannel, IDisposable>();
        // Subscribes before copying the messages already present; one that arrives by both ways is
        // taken once, thanks to the id check. A channel already followed is skipped, so its events
        // are not handled twice.
        void Follow(IChatChannel channel)
        {
            if (followed.ContainsKey(channel)) return;
            var subscriptions = new CompositeDisposable();
            channel.messages.ObserveAdd().Subscribe(e => merged.Add(e.Value)).AddTo(subscriptions);
            channel.messages.ObserveRemove().Subscribe(e => merged.Remove(e.Value)).AddTo(subscriptions);
            channel.messages.ObserveReset().Subscribe(_ =>
            {
                // Only the channel that was reset loses its messages. The loop runs backwards
                // because RemoveAt shifts the later entries down.
                for (var i = merged.Count - 1; i >= 0; i--)
                    if (merged[i].channel == channel) merged.RemoveAt(i);
            }).AddTo(subscriptions);
            followed[channel] = subscriptions;
            foreach (var message in channel.messages) merged.Add(message);
        }
        // Ends the subscriptions only; messages already merged stay until they are pushed out or
        // removed.
        void Unfollow(IChatChannel channel)
        {
            if (followed.Remove(channel, out var subscriptions)) subscriptions.Dispose();
        }
        foreach (var channel in channels) Follow(channel);
        channels.ObserveAdd().Subscribe(e => Follow(e.Value)).AddTo(container);
        channels.ObserveRemove().Subscribe(e => Unfollow(e.Value)).AddTo(container);
        // The channel subscriptions live in the dictionary and not in the container, so that one
        // channel can be dropped alone; this entry releases those left when the container is
        // disposed.
        container.Add(Disposable.Create(() =>
        {
            foreach (var subscriptions in followed.Values) subscriptions.Dispose();
            followed.Clear();
        }));
        return merged;
    }
}

public static class ChatMessageCollectionExtensions
{
    /// <summary>The position of the first message of kind <typeparamref name="T"/> that satisfies the predicate; -1 when none does.</summary>
    public static int FindIndex<T>(this ChatMessageCollection collection, Func<T, bool> predicate) where T : IChatMessage =>
        collection.FindIndex(message => message is T typed && predicate(typed));
}

public interface IChatRoom
{
    void Join();
    void Leave();
    bool IsJoined();
    void SendMessage(IChatMessageBody body);
    IObservable<Brask.Rules.Reactive.Unit> ObserveStateChanged();
    IObservable<ChatRoomMessage> ObserveRoomMessageReceived();
}

/// <summary>One chat room: every operation goes to the chat protocol with the room's name.</summary>
public sealed class ChatRoom : IChatRoom
{
    private readonly string _roomName;
    private readonly IChatProtocol _chatProtocol;

    public ChatRoom(string roomName, IChatProtocol chatProtocol)
    {
        _roomName = roomName;
        _chatProtocol = chatProtocol;
    }

    public void Join() => _chatProtocol.JoinRoom(_roomName);
    public void Leave() => _chatProtocol.LeaveRoom(_roomName);
    public bool IsJoined() => _chatProtocol.IsJoined(_roomName);
    public void SendMessage(IChatMessageBody body) => _chatProtocol.SendMessage(_roomName, body);
    public IObservable<Brask.Rules.Reactive.Unit> ObserveStateChanged() => _chatProtocol.ObserveRoomStateChanged(_roomName);
    public IObservable<ChatRoomMessage> ObserveRoomMessageReceived() => _chatProtocol.ObserveRoomMessages(_roomName);

    public override string ToString() => "ChatRoom(name=" + _roomName + ")";
}
