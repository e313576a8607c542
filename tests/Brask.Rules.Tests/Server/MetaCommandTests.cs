/*
 * Drives the on-device server through upgrade, end-of-game and quest commands, and checks both the
 * state they leave and how often the save is written. The server tests call Started, which begins
 * a session on design data from MetaData.Reference() and then moves the clock on. Where writes
 * matter, folder.writes is read just before the command and compared just after it. Several
 * results are decoded from the fixture's SaveText, so a change that stayed in memory would be
 * caught. The last test starts no server and compares the command table with the protocol
 * interfaces by reflection.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Reference;
using Brask.Rules.Json;
using Brask.Rules.Match;
using Brask.Rules.Tests.Support;
using Portable.Reference;

namespace Brask.Rules.Tests.Server;

public class MetaCommandTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case begins with its own
    /// fixture.
    /// </summary>
    private readonly ServerFixture _fixture = new() { references = () => MetaData.Reference() };

    private async Task<OfflineServerProtocol> Started()
    {
        var server = await _fixture.Started();
        // The clock moves only after the session has begun, so commands run at a later time than
        // the start.
        _fixture.clock.now = TestData.Instant.AddSeconds(30);
        return server;
    }

    private static GameResultForPlayerPayload Result(long xp) => new()
    {
        creationTime = TestData.Instant, isWin = true, mmrDelta = 4, xpReceived = xp, playedMission = new("id_region_1"),
        rewardsReceived = new() { [new("id_coins")] = 3 }, dropCounters = new(),
    };

    /// <summary>
    /// A count of 0 leaves the level at 2, where it began, and still expects one write: the save
    /// belongs to the command, not to each level gained.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(3, 3)] // the cap of 3 lets only one of the three rise
    public async Task UpLevelMulty_saves_once_whatever_the_count(int count, int level)
    {
        var server = await Started();
        var rules = MetaData.Rules(server.gameState!, server.reference!);
        // These rules work on the server's own live state, so the new item is there for the
        // command that follows, under the returned id.
        var id = rules.equipmentRules.CreateInstance(server.reference!.Get<EquipmentItemRef>(new("id_item_blade")), 1, 2);
        // The parts are put in by hand, so that the cap and not the stock decides how far the
        // level rises.
        server.gameState!.persistent[MetaData.WeaponParts] = new Brask.Rules.State.PersistentState { count = 1000 };
        ((EquipmentItemRef)server.reference.Get<EquipmentItemRef>(new("id_item_blade"))).upgradeCaps = new[] { 2, 3 };
        var writes = _fixture.folder.writes;
        await server.UpLevelMulty(id, count);
        Assert.Equal(1, _fixture.folder.writes - writes);
        Assert.Equal(level, server.gameState.equipmentInstances[id].upgradeLevel);
    }

    [Fact]
    public async Task End_of_game_results_apply_the_match_then_the_experience_and_save_once()
    {
        var server = await Started();
        var writes = _fixture.folder.writes;
        await server.ApplyEndGameResults(new MatchContext { matchId = "m1" }, Result(120));
        Assert.Equal(1, _fixture.folder.writes - writes);
        // Decoding the file shows that the 120 experience, the rating change of 4 and the match
        // record all went out in that single write.
        var saved = RulesJson.CreateRoot().Decode<Brask.Rules.State.GameState>(_fixture.SaveText)!;
        Assert.Equal(120, saved.metaProgression.currentXP);
        Assert.Equal(4, saved.playerGameplay.score);
        Assert.Equal("m1", saved.matchRecords.Single().raceId);
    }

    [Fact]
    public async Task Match_records_are_read_after_saving()
    {
        var server = await Started();
        await server.ApplyEndGameResults(new MatchContext { matchId = "m1" }, Result(0));
        // The query runs at second 90, so finding that time in the file proves that reading
        // records also saves.
        _fixture.clock.now = TestData.Instant.AddSeconds(90);
        var answer = await server.GetPlayerMatchRecords(new List<string> { "m1", "m2" });
        // The unknown "m2" is left out of the answer rather than failing the call.
        Assert.Equal("m1", answer.records!.Single().raceId);
        Assert.Equal(TestData.Instant.AddSeconds(90), RulesJson.CreateRoot().Decode<Brask.Rules.State.GameState>(_fixture.SaveText)!.lastRequestTime);
    }

    [Fact]
    public async Task Quests_autoclaim_and_update_in_one_command()
    {
        var server = await Started();
        await server.QuestsUpdate();
        var empty = new Brask.Rules.Match.GameResultForPlayerPayload { playedMission = new("id_region_1"), dropCounters = new(), rewardsReceived = new() };
        await server.ApplyEndGameResults(new MatchContext { matchId = "a" }, empty);
        await server.ApplyEndGameResults(new MatchContext { matchId = "b" }, empty);
        var pool = server.gameState!.quests.pools[new("id_pool_daily")].quests;
        Assert.Equal(Brask.Rules.State.QuestStatuses.AwaitingAutoclaim, pool[new("id_quest_runs")].status);
        // Coins are counted after both matches, so the 5 added below come from the claim alone.
        var coins = server.gameState.persistent[new("id_coins")].count;
        var writes = _fixture.folder.writes;
        await server.QuestsAutoclaimAllAndUpdate();
        Assert.Equal(1, _fixture.folder.writes - writes);
        Assert.Equal(coins + 5, server.gameState.persistent[new("id_coins")].count);
        // Started again, and not left as claimed, shows that the update ran after the claim within
        // the same command.
        Assert.Equal(Brask.Rules.State.QuestStatuses.Started, server.gameState.quests.pools[new("id_pool_daily")].quests[new("id_quest_runs")].status);
    }

    [Fact]
    public async Task Bad_ids_are_refused_and_state_and_save_stay_as_they_were()
    {
        var server = await Started();
        await server.ChangeNickname("Before");
        var json = RulesJson.CreateRoot();
        var state = json.Encode(server.gameState!);
        var save = _fixture.SaveText;

        // An unknown instance is a refused try: nothing changes but the request time in the file.
        await server.Fusion(424242, new long[] { 1 });
        Assert.Equal(json.Decode<Brask.Rules.State.GameState>(state)!.equipmentInstances.Count, server.gameState!.equipmentInstances.Count);

        // The baselines are taken again because the refused try above completes as a command; only
        // the two throwing calls below must leave state and file byte for byte alone.
        state = json.Encode(server.gameState!);
        save = _fixture.SaveText;
        var bad = new GameResultForPlayerPayload { playedMission = new("id_region_missing"), rewardsReceived = new(), dropCounters = new() };
        var e = await Assert.ThrowsAnyAsync<Exception>(() => server.ApplyEndGameResults(new MatchContext { matchId = "x" }, bad));
        Assert.Contains("id_region_missing", e.Message);
        var slot = await Assert.ThrowsAnyAsync<Exception>(() => server.TryEquipItem(777));
        Assert.Contains("777", slot.Message);
        Assert.Equal(state, json.Encode(server.gameState!));
        Assert.Equal(save, _fixture.SaveText);
        Assert.Contains(_fixture.log.lines, l => l.Contains("The command ApplyEndGameResults failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_protocol_command_has_a_rule()
    {
        var table = OfflineCommands.CreateTable();
        // The filter accepts Task and Task<T>, so methods with another return type are not looked
        // for in the table.
        var commands = new[] { typeof(IMetaProtocol), typeof(IServerProtocolForOffline) }.SelectMany(t => t.GetMethods())
            .Where(m => typeof(Task).IsAssignableFrom(m.ReturnType)).Select(m => m.Name).ToList();
        // Assert.All passes on an empty list, so the fixed count guards the filter; it has to be
        // changed along with the protocol.
        Assert.Equal(38, commands.Count);
        Assert.All(commands, c => Assert.True(table.Contains(c), c));
    }
}
