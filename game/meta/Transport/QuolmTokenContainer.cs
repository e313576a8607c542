namespace Brask.Game.Meta.Transport;

/// <summary>The game server's session token of the running meta load; cleared before each new protocol authenticates.</summary>
public interface IQuolmTokenContainer
{
    string? token { get; set; }
}

public sealed class QuolmTokenContainer : IQuolmTokenContainer
{
    public string? token { get; set; }
}
