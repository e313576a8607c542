/*
 * Runs --server addresses through HostOptions.Parse and compares both the message and the value
 * held under ServerOption.Option.
 */
using Brask.Game.Host;
using Brask.Game.Meta.Transport;

namespace Brask.Game.Tests.Meta.Transport;

[Collection(Brask.Game.Tests.Window.HostOptionsCollection.Name)]
public sealed class ServerOptionTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5099", "http://127.0.0.1:5099/", null)]
    [InlineData("https://game.example/", "https://game.example/", null)]
    [InlineData("ftp://game.example/", null, "--server needs an http:// or https:// address, not 'ftp://game.example/'.")]
    [InlineData("127.0.0.1:5099", null, "--server needs an http:// or https:// address, not '127.0.0.1:5099'.")]
    public void The_server_option_takes_only_an_http_address(string text, string? url, string? error)
    {
        var options = HostOptions.Parse(new[] { "--server", text }, out var message);
        Assert.Equal(error, message);
        // A refused address expects a null url, which null options or a null Result also satisfy;
        // an accepted address without a path gains a trailing slash.
        Assert.Equal(url, options?.Result?.GetValue(ServerOption.Option));
    }
}
