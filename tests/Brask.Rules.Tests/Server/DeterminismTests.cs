using Brask.Rules.Json;
using Brask.Rules.State;
using Brask.Rules.Tests.Support;
using Portable.Reference;

namespace Brask.Rules.Tests.Server;

/// <summary>The client applies each command to its own copy with the same rules; the server's state must follow it byte for byte.</summary>
public class DeterminismTests
{
    private sealed record Step(int seconds, string command, string? argument);

    private static readonly Step[] Script =
    {
        new(5, "ChangeNickname", "First Name"),
        new(17, "StartGameplay", "id_region_1"),
        new(31, "ChangeNickname", "x"),
        new(64, "ChangeNickname", "Second Name"),
        new(100, "StartGameplay", "id_region_1"),
        new(250, "ChangeNickname", "Third Name"),
    };

    [Fact]
    public async Task Client_rules_and_the_on_device_server_end_with_byte_equal_state()
    {
        var fixture = new ServerFixture();
        var server = await fixture.Started();
        // The client starts from the session-start copy, over its own separately loaded reference data.
        var json = RulesJson.CreateRoot();
        var clientState = json.Decode<GameState>(json.Encode(server.gameState!))!;
        var clientReference = TestData.Standard();

        foreach (var step in Script)
        {
            var at = TestData.Instant.AddSeconds(step.seconds).AddTicks(1234);
            fixture.clock.now = at;
            var client = RuleFixture.Over(clientState, clientReference, at);
            // The client's own bookkeeping of request and play time, as the server does per request.
            client.gameState.lastRequestTime = at;
            client.analyticsRules.UpdateTotalTimeInGame();
            switch (step.command)
            {
                case "ChangeNickname":
                    client.player.ChangeNickname(step.argument!);
                    await server.ChangeNickname(step.argument!);
                    break;
                case "StartGameplay":
                    client.analyticsRules.LogGameRunStart(clientReference.Get<RegionRef>(new(step.argument)));
                    await server.StartGameplay(server.reference!.Get<RegionRef>(new(step.argument)), new MapRef());
                    break;
            }
        }

        Assert.Equal(json.Encode(clientState), json.Encode(server.gameState!));
        // The last command saved, so the file holds the same bytes.
        Assert.Equal(json.Encode(clientState), fixture.SaveText);
    }
}
