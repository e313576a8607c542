using Brask.Demk.Meta.Protocol;
using Brask.Game.Meta.Transport;
using Brask.Reference;
using Brask.Rules.Match;
using Portable.Datapackets;

namespace Brask.Game.Tests.Meta.Transport;

/// <summary>The commands a session without a server keeps for the next one: what the file gives back, and in which order.</summary>
public sealed class UnsentCommandsTests
{
    [Fact]
    public void A_run_result_and_the_commands_after_it_come_back_whole_in_message_order_and_the_file_goes_with_the_last()
    {
        var folder = new MemoryDataFolder();
        var unsent = new UnsentCommands(folder, Brask.Rules.Json.RulesJson.CreateRoot());
        var result = OnDeviceCommandWire.Encode((new MatchContext { matchId = "offline_run" },
            new GameResultForPlayerPayload { isWin = true, roomsClearedCount = 5, xpReceived = 35, rewardsReceived = new() { [new EntityRefId("sc")] = 84 } }));
        // Kept out of order: a command behind the lost one may fail before the lost one's own failure is handled.
        unsent.Add("p-1", "AwardRegionProgress", 7, OnDeviceCommandWire.Encode((new Portable.Reference.RegionRef { id = new EntityRefId("region_1") }, 5)));
        unsent.Add("p-1", "ApplyEndGameResults", 5, result);
        unsent.Add("p-1", "MarkLevelFanfareShown", 8, OnDeviceCommandWire.Encode(2));

        var kept = new UnsentCommands(folder, Brask.Rules.Json.RulesJson.CreateRoot()).Read();
        Assert.Equal(new[] { "ApplyEndGameResults", "AwardRegionProgress", "MarkLevelFanfareShown" }, kept.Select(c => c.command));
        var back = Assert.IsType<OnDeviceCommandParameters>(kept[0].parameters);
        Assert.Equal(("offline_run", true, 5, 35L, 84L), (back.matchContext!.matchId, back.result!.isWin, back.result.roomsClearedCount, back.result.xpReceived,
            back.result.rewardsReceived![new EntityRefId("sc")]));
        Assert.Equal(("region_1", 5), (((OnDeviceCommandParameters)kept[1].parameters!).refId.id, ((OnDeviceCommandParameters)kept[1].parameters!).count));

        // Another login's session keeps its own, after the first player's, in its own order.
        unsent.Add("p-2", "QuestsUpdate", 1, new QuestsUpdate());
        unsent.Add("p-2", "ClaimChest", 0, OnDeviceCommandWire.Encode(new Portable.Reference.ChestDistributorRef { id = new EntityRefId("chest_1") }));
        Assert.Equal(new[] { "p-1", "p-1", "p-1", "p-2", "p-2" }, unsent.Read().Select(c => c.playerId));
        Assert.Equal(new[] { "ClaimChest", "QuestsUpdate" }, unsent.Read().Where(c => c.playerId == "p-2").Select(c => c.command));

        foreach (var command in unsent.Read().Where(c => c.playerId == "p-1").Take(1)) unsent.Remove(command);
        Assert.Equal(new[] { "AwardRegionProgress", "MarkLevelFanfareShown" }, unsent.Read().Where(c => c.playerId == "p-1").Select(c => c.command));
        foreach (var command in unsent.Read()) unsent.Remove(command);
        Assert.False(folder.Exists(UnsentCommands.FileName));
        Assert.Empty(unsent.Read());
    }
}
