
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
    IReadOnlyList<IChatMessage> messages { get; }
}

public interface IChat
{
    IReadOnlyList<IChatChannel> channels { get; }
}

/// <summary>The chat; no channel is opened in this game, so it stays empty.</summary>
public sealed class Chat : IChat
{
    public Chat(IChatChannel[] channels) => this.channels = channels;

    public IReadOnlyList<IChatChannel> channels { get; }
}
