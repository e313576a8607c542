using Brask.Rules.Reactive;
using Portable.Datapackets;

namespace Brask.Demk.Meta.Protocol;

/// <summary>The chat service of this build: no rooms, and streams that complete at once.</summary>
public sealed class ChatProtocolMock : IChatProtocol
{
    public bool IsJoined(string roomName) => false;

    public void JoinRoom(string roomName)
    {
    }

    public void LeaveRoom(string roomName)
    {
    }

    public void SendMessage(string roomName, IChatMessageBody messageBody)
    {
    }

    public IObservable<ChatRoomMessage> ObserveRoomMessages(string roomName) => EmptyObservable<ChatRoomMessage>.Instance;

    public IObservable<Unit> ObserveRoomStateChanged(string roomName) => EmptyObservable<Unit>.Instance;
}
