/*
 * Exercises a size-limited chat message list, a merged list that follows several channels, and a
 * room object that passes its calls on to a chat protocol. The fake channels expose a reactive
 * list which the tests change directly, and every check reads the resulting ids in order.
 * Timestamps decide the position of a message, while a manually advanced clock decides when an
 * expiring one leaves. Because ids are unique only within a channel, the expected arrays can hold
 * the same number twice.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Game.Meta.Model;
using Brask.Game.Tests.App.Fakes;
using Platform.Engine.Reactive;
using Portable.Datapackets;
using R3;

namespace Brask.Game.Tests.Meta.Model;

public sealed class ChatTests
{
    /// <summary>
    /// Message times are minutes counted from this fixed instant, so sorting does not depend on the
    /// clock that drives expiry.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Tests write to list and the code under test reads the same object through messages, so a
    /// change needs no further step to be visible. Two channels differ by reference, which keeps
    /// equal ids in a and b apart.
    /// </summary>
    private sealed class Channel : IChatChannel
    {
        public readonly ReactiveCollection<IChatMessage> list = new();
        public Observable<bool> connecting => Observable.Return(false);
        public IReadOnlyReactiveCollection<IChatMessage> messages => list;
    }

    /// <summary>
    /// Left unsealed so that Notice can derive from it and give the typed search a narrower type to
    /// look for.
    /// </summary>
    private record Message(long id, DateTime timestamp, IChatChannel channel) : IChatMessage;

    private sealed record Notice(long id, DateTime timestamp, IChatChannel channel) : Message(id, timestamp, channel);

    private static Message At(IChatChannel channel, long id, int minute) => new(id, T0.AddMinutes(minute), channel);

    private static long[] Ids(ChatMessageCollection messages) => messages.Select(m => m.id).ToArray();

    [Fact]
    public void Messages_keep_time_order_one_id_per_channel_and_the_size_limit()
    {
        var (a, b) = (new Channel(), new Channel());
        using var messages = new ChatMessageCollection(3, new ManualTimeProvider());
        // Added at minutes 5, 1 and 3, these come out sorted as minutes 1, 3, 5, that is a's 2,
        // b's 1 and a's 1.
        messages.Add(At(a, 1, 5));
        messages.Add(At(a, 2, 1));
        messages.Add(At(b, 1, 3));
        // The same id again from the same channel is ignored; from another channel it is a message of its own.
        messages.Add(At(a, 1, 4));
        Assert.Equal(new long[] { 2, 1, 1 }, Ids(messages));
        // Full: the oldest goes.
        messages.Add(At(b, 7, 9));
        // The limit is 3, so adding minute 9 pushes out a's 2 from minute 1 and leaves minutes 3,
        // 5 and 9.
        Assert.Equal(new long[] { 1, 1, 7 }, Ids(messages));
        // Once a message has left, its id is taken again.
        messages.Add(At(a, 2, 8));
        // The list was full again, so b's 1 from minute 3 made room, and a's 2 at minute 8 sorts
        // between minutes 5 and 9 although it was added last.
        Assert.Equal(new long[] { 1, 2, 7 }, Ids(messages));
        Assert.True(messages.Remove(messages[0]));
        // Removing a message that is not in the list reports false instead of throwing, whereas an
        // index past the end and a null message do throw.
        Assert.False(messages.Remove(At(a, 99, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => messages.RemoveAt(5));
        Assert.Throws<ArgumentNullException>(() => messages.Add(null!));
    }

    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(1, 10, 1)]
    [InlineData(1, 1, 1)]
    public void A_size_limit_of_one_keeps_the_newest_and_none_keeps_nothing(int maxSize, int added, int kept)
    {
        var channel = new Channel();
        using var messages = new ChatMessageCollection(maxSize, new ManualTimeProvider());
        // Id and minute rise together, so the newest message is also the one with the highest id:
        // ten adds under a limit of 1 leave id 9. With a limit of 0 each add must pass without an
        // exception.
        for (var i = 0; i < added; i++) messages.Add(At(channel, i, i));
        Assert.Equal(kept, messages.Count);
        if (kept > 0) Assert.Equal(added - 1, messages[0].id);
    }

    [Fact]
    public void An_expiring_message_leaves_at_its_time_and_a_past_one_never_comes()
    {
        var time = new ManualTimeProvider();
        var channel = new Channel();
        using var messages = new ChatMessageCollection(10, time);
        // The expiry is already one second past, so the message must not show up even before the
        // clock moves.
        messages.Add(At(channel, 1, 0), time.GetUtcNow().AddSeconds(-1));
        Assert.Empty(messages);
        messages.Add(At(channel, 2, 0), time.GetUtcNow().AddSeconds(30));
        // Added without an expiry, this message has to outlive its neighbour when the clock passes
        // 30 seconds.
        messages.Add(At(channel, 3, 1));
        time.Advance(TimeSpan.FromSeconds(29));
        Assert.Equal(new long[] { 2, 3 }, Ids(messages));
        // 29 and 2 seconds make 31, just past the expiry at 30; the check before this step shows
        // the message does not leave early.
        time.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(new long[] { 3 }, Ids(messages));
        // The expired id may come again.
        messages.Add(At(channel, 2, 2));
        Assert.Equal(new long[] { 3, 2 }, Ids(messages));
    }

    [Fact]
    public void The_merged_list_follows_its_channels_while_they_stay()
    {
        var (a, b) = (new Channel(), new Channel());
        a.list.Add(At(a, 1, 1));
        // Channel a already holds a message here, so the first check proves that existing content
        // is merged, not just later additions.
        var channels = new ReactiveCollection<IChatChannel> { a };
        var container = new CompositeDisposable();
        var merged = channels.Aggregate(container, new ManualTimeProvider(), 10);
        Assert.Equal(new long[] { 1 }, Ids(merged));
        channels.Add(b);
        b.list.Add(new Notice(5, T0.AddMinutes(2), b));
        a.list.Add(At(a, 2, 3));
        Assert.Equal(new long[] { 1, 5, 2 }, Ids(merged));
        // The index counts positions in the whole merged list, not among notices: in 1, 5, 2 the
        // sole notice is at 1. Id 1 exists but is a plain message, so the typed search answers -1.
        Assert.Equal(1, merged.FindIndex<Notice>(n => n.id == 5));
        Assert.Equal(-1, merged.FindIndex<Notice>(n => n.id == 1));
        a.list.RemoveAt(0);
        Assert.Equal(new long[] { 5, 2 }, Ids(merged));
        a.list.Clear();
        Assert.Equal(new long[] { 5 }, Ids(merged));
        // A channel that left is no longer followed.
        channels.Remove(b);
        b.list.Add(At(b, 9, 9));
        // Message 5 was merged before b left and stays in the list; only the later 9 is missing.
        Assert.Equal(new long[] { 5 }, Ids(merged));
        container.Dispose();
    }

    /// <summary>
    /// Writes down each call as method name and room name, in call order. The observe methods can
    /// return null because the test never subscribes to what the room hands back.
    /// </summary>
    private sealed class RecordingChat : IChatProtocol
    {
        public readonly List<string> calls = new();
        public bool IsJoined(string roomName) { calls.Add("IsJoined " + roomName); return true; }
        public void JoinRoom(string roomName) => calls.Add("JoinRoom " + roomName);
        public void LeaveRoom(string roomName) => calls.Add("LeaveRoom " + roomName);
        public void SendMessage(string roomName, IChatMessageBody messageBody) => calls.Add("SendMessage " + roomName);
        public IObservable<ChatRoomMessage> ObserveRoomMessages(string roomName) { calls.Add("ObserveRoomMessages " + roomName); return null!; }
        public IObservable<Brask.Rules.Reactive.Unit> ObserveRoomStateChanged(string roomName) { calls.Add("ObserveRoomStateChanged " + roomName); return null!; }
    }

    [Fact]
    public void A_room_forwards_every_operation_with_its_name()
    {
        var protocol = new RecordingChat();
        var room = new ChatRoom("lobby", protocol);
        room.Join();
        Assert.True(room.IsJoined());
        room.SendMessage(null!);
        room.ObserveStateChanged();
        room.ObserveRoomMessageReceived();
        room.Leave();
        Assert.Equal(new[] { "JoinRoom lobby", "IsJoined lobby", "SendMessage lobby", "ObserveRoomStateChanged lobby", "ObserveRoomMessages lobby", "LeaveRoom lobby" },
            protocol.calls);
        Assert.Equal("ChatRoom(name=lobby)", room.ToString());
    }
}
