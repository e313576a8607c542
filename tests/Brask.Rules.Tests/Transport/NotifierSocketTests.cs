/*
 * Checks how two WebSocket clients handle the token header of their handshake, against a loopback
 * server that is created for each test and disposed with it. The blocking client has to deliver
 * the token unchanged or throw from Connect, while the library client already throws when the
 * header is set.
 */
using Brask.NewTransport;

namespace Brask.Rules.Tests.Transport;

/// <summary>The notification socket clients' handshake token against a loopback notification service.</summary>
[Collection(NotificationStreams.Name)]
public sealed class NotifierSocketTests : IDisposable
{
    private readonly NotificationSocketServer _server = new();

    public void Dispose() => _server.Dispose();

    [Theory]
    [InlineData("session-token", "session-token")]
    [InlineData("a b\tc", "a b\tc")]
    [InlineData("abc\r\nX-Injected: 1", null)]
    [InlineData("abc\nX-Injected: 1", null)]
    public void The_token_travels_as_it_is_and_one_with_a_line_break_is_refused_before_connecting(string token, string? arrived)
    {
        using var socket = new BlockingWebSocket(new Uri(_server.Url)) { token = token };
        if (arrived is null)
        {
            // A null arrived marks a token that must be refused. For "abc\nX-Injected: 1" Connect
            // throws and the server's count stays 0, so no handshake with a second header line was
            // ever accepted.
            Assert.ThrowsAny<ArgumentException>(socket.Connect);
            Assert.False(socket.isOpen);
            Assert.Equal(0, _server.connectionCount);
            return;
        }
        socket.Connect();
        Assert.Equal(arrived, _server.NextConnection().token);
    }

    [Theory]
    [InlineData("abc\r\nX-Injected: 1")]
    [InlineData("abc\nX-Injected: 1")]
    public void The_library_client_refuses_a_header_value_with_a_line_break(string value)
    {
        using var socket = new LibraryWebSocket(new Uri(_server.Url));
        Assert.ThrowsAny<ArgumentException>(() => socket.SetHeader("token", value));
    }
}
