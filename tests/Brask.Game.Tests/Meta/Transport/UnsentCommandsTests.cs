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
        unsent.Add("AwardRegionProgress", 7, OnDeviceCommandWire.Encode((new Portable.Reference.RegionRef { id = new EntityRefId("region_1") }, 5)));
        unsent.Add("ApplyEndGameResults", 5, result);
        unsent.Add("MarkLevelFanfareShown", 8, OnDeviceCommandWire.Encode(2));

        var kept = new UnsentCommands(folder, Brask.Rules.Json.RulesJson.CreateRoot()).Read();
        Assert.Equal(new[] { "ApplyEndGameResults", "AwardRegionProgress", "MarkLevelFanfareShown" }, kept.Select(c => c.command));
        var back = Assert.IsType<OnDeviceCommandParameters>(kept[0].parameters);
        Assert.Equal(("offline_run", true, 5, 35L, 84L), (back.matchContext!.matchId, back.result!.isWin, back.result.roomsClearedCount, back.result.xpReceived,
            back.result.rewardsReceived![new EntityRefId("sc")]));
        Assert.Equal(("region_1", 5), (((OnDeviceCommandParameters)kept[1].parameters!).refId.id, ((OnDeviceCommandParameters)kept[1].parameters!).count));

        unsent.RemoveFirst();
        Assert.Equal(new[] { "AwardRegionProgress", "MarkLevelFanfareShown" }, unsent.Read().Select(c => c.command));
        unsent.RemoveFirst();
        unsent.RemoveFirst();
        Assert.False(folder.Exists(UnsentCommands.FileName));
        Assert.Empty(unsent.Read());
    }
}
