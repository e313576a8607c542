using Brask.Rules.RuleSet;

namespace Portable.Datapackets;

/// <summary>A completed store purchase waiting to be acknowledged.</summary>
[AutoToString]
public class IapNotification : IServerNotification
{
    public string? productId;
    public string? transactionId;
}

/// <summary>One message of a chat room.</summary>
[AutoToString]
public class ChatRoomMessage
{
    public long id;
    public ChatUserInfo fromPlayerInfo;
    public DateTime timestamp;
    public IChatMessageBody? body;
}

/// <summary>The sender of a chat message.</summary>
public struct ChatUserInfo
{
    public string? playerId;
    public string? nickname;
}

/// <summary>A chat message that carries a server notification.</summary>
public class NotificationChatMessageBody : IChatMessageBody
{
    public IServerNotification? notification;

    public NotificationChatMessageBody()
    {
    }

    public NotificationChatMessageBody(IServerNotification notification) => this.notification = notification;
}

/// <summary>Envelope of a command; no user in this build.</summary>
public class CustomMessagePayload
{
    public string? command;
    public object? parameters;

    public override string ToString() => "command=" + command + (parameters is not null ? "; parameters=" + parameters : string.Empty);
}

/// <summary>Envelope of a command with an id; no user in this build.</summary>
public class IdCustomMessagePayload
{
    public string? command;
    public object? parameters;
    public int id;

    public override string ToString() => "command=" + command + "; id=" + id + (parameters is not null ? "; parameters=" + parameters : string.Empty);
}
