/*
 * Checks what a single command does to the server's memory and to the save file, in success,
 * refusal and failure. The usual path is to start a server, take the encoded state, call Later to
 * move the clock and keep the file's text, run the command and compare both again. Since a save
 * carries the request time, the moved clock makes even a save without other changes visible. Some
 * tests swap the command table before the start or make the folder refuse writes, to show that a
 * failed command is rolled back as a whole.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Rules.Json;
using Brask.Rules.Player;
using Brask.Rules.State;
using Brask.Rules.Tests.Support;
using Portable.Datapackets;
using Portable.Reference;

namespace Brask.Rules.Tests.Server;

public class OfflineServerCommandTests
{
    private readonly ServerFixture _fixture = new();

    /// <summary>
    /// Moves the clock and returns the file as it stands before the next command. Without the new
    /// time, a save that changed nothing else could produce the same text and go unnoticed.
    /// </summary>
    private string Later(int seconds)
    {
        _fixture.clock.now = TestData.Instant.AddSeconds(seconds);
        return _fixture.SaveText;
    }

    [Fact]
    public async Task A_refused_nickname_answers_the_error_and_still_saves()
    {
        var server = await _fixture.Started();
        var before = Later(30);
        // A name that is too short is an answer, not an exception, so the command counts as
        // completed and its save still happens.
        var answer = await server.ChangeNickname("x");
        Assert.Equal(NicknameChangeError.TooShort, answer.result);
        Assert.NotEqual(before, _fixture.SaveText);
        Assert.Equal(TestData.Instant.AddSeconds(30), RulesJson.CreateRoot().Decode<GameState>(_fixture.SaveText)!.lastRequestTime);

        Assert.Equal(NicknameChangeError.None, (await server.ChangeNickname("Renamed")).result);
        Assert.Contains("\"nickName\":\"Renamed\"", _fixture.SaveText);
    }

    [Fact]
    public async Task Commands_that_answer_without_saving_leave_the_file_alone()
    {
        var server = await _fixture.Started();
        var before = Later(30);
        var profile = await server.GetPlayerProfile("someone-else");
        // The asked player id makes no difference here: the profile carries a fixed nickname, and
        // the server's own player keeps its name.
        Assert.Equal(OfflineCommands.OfflineProfileNickname, profile.profile!.nickname);
        Assert.Equal("Player", server.gameState!.player.nickName);
        var notifications = await server.CheckIdNotifications();
        Assert.Empty(notifications.idNotifications!);
        Assert.Equal(before, _fixture.SaveText);
    }

    [Fact]
    public async Task Register_commands_change_nothing_not_even_the_request_time()
    {
        var server = await _fixture.Started();
        var state = RulesJson.CreateRoot().Encode(server.gameState!);
        var before = Later(30);
        server.RegisterWin();
        server.RegisterFail();
        server.RegisterReminderShow();
        // The encoded state includes lastRequestTime, so equality after 30 seconds shows that
        // these calls skip even the time update done by other commands.
        Assert.Equal(state, RulesJson.CreateRoot().Encode(server.gameState!));
        Assert.Equal(before, _fixture.SaveText);
    }

    [Fact]
    public async Task A_run_start_reaches_the_file_with_the_next_saving_command()
    {
        var server = await _fixture.Started();
        var region = server.reference!.Get<RegionRef>(new("id_region_1"));
        var before = Later(30);
        await server.StartGameplay(region, new MapRef());
        // The run is counted in memory only at this point; the rename below saves the whole state
        // and so carries the count to the file.
        Assert.Equal(before, _fixture.SaveText);
        await server.ChangeNickname("Renamed");
        Assert.Contains("\"runsByRegion\":{\"id_region_1\":1}", _fixture.SaveText);
    }

    [Fact]
    public async Task A_command_missing_from_the_table_fails_naming_it_and_changes_nothing()
    {
        // Every protocol command is in the standard table; a table without one still refuses it by name.
        _fixture.commands = new OfflineCommandTable();
        var server = await _fixture.Started();
        // The session starts even with an empty table, so only the command itself can fail here.
        var state = RulesJson.CreateRoot().Encode(server.gameState!);
        var before = Later(30);
        var e = await Assert.ThrowsAsync<NotImplementedException>(() => server.UpLevelMulty(1, 3));
        Assert.Equal("The on-device server does not implement the command UpLevelMulty", e.Message);
        Assert.Equal(state, RulesJson.CreateRoot().Encode(server.gameState!));
        Assert.Equal(before, _fixture.SaveText);
    }

    [Fact]
    public async Task A_failing_rule_leaves_the_state_and_the_file_as_before()
    {
        // Both rules change the state before they throw, so a rollback has something to undo. They
        // differ in when the save is written: "Explode" would save after its rule,
        // "ExplodeAfterSaving" saves before it.
        _fixture.commands = OfflineCommands.CreateTable()
            .Register<string>("Explode", OfflineSave.AfterRule, (rules, name) =>
            {
                rules.gameState.player.nickName = name;
                rules.gameState.accesses[new("half-done")] = 1;
                throw new InvalidOperationException("rule failed");
            })
            .Register<string>("ExplodeAfterSaving", OfflineSave.BeforeRule, (rules, name) =>
            {
                rules.gameState.player.nickName = name;
                throw new InvalidOperationException("rule failed late");
            });
        var server = await _fixture.Started();
        // Taken before the clock moves, so it still holds the request time of the start; the
        // comparisons below therefore also prove that this time is rolled back.
        var state = RulesJson.CreateRoot().Encode(server.gameState!);
        var before = Later(30);

        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => server.RunCommand("Explode", "Broken"));
        Assert.Equal("rule failed", e.Message);
        Assert.Equal(state, RulesJson.CreateRoot().Encode(server.gameState!));
        Assert.Equal(before, _fixture.SaveText);

        await Assert.ThrowsAsync<InvalidOperationException>(() => server.RunCommand("ExplodeAfterSaving", "Broken"));
        Assert.Equal(state, RulesJson.CreateRoot().Encode(server.gameState!));
        // Here the save was due before the rule ran, so the file has to agree with the restored
        // state as well, and not merely the memory.
        Assert.Equal(state, _fixture.SaveText);

        // The server goes on working from the restored state.
        Assert.Equal(NicknameChangeError.None, (await server.ChangeNickname("After")).result);
        Assert.Contains(_fixture.log.lines, l => l.Contains("The command Explode failed"));
    }

    [Fact]
    public async Task Store_purchases_are_given_once_and_unknown_products_change_nothing()
    {
        var server = await _fixture.Started();
        var before = Later(30);
        await Assert.ThrowsAnyAsync<Exception>(() => server.ConsumeInAppNotification(new IapNotification { productId = "com.brask.unknown" }));
        Assert.Equal(before, _fixture.SaveText);
        // The list of payments is still absent, so the unknown product failed without leaving even
        // an empty record.
        Assert.Null(server.gameState!.payments);

        await server.ConsumeInAppNotification(new IapNotification { productId = "com.brask.small" });
        var saved = RulesJson.CreateRoot().Decode<GameState>(_fixture.SaveText)!;
        // The small product adds 990 to the money spent and exactly one payment, both read from
        // the file.
        Assert.Equal(990, saved.totalMoneySpentMils);
        Assert.Single(saved.payments!);
    }

    [Fact]
    public async Task Arguments_of_the_wrong_type_are_refused_clearly()
    {
        var server = await _fixture.Started();
        // RunCommand takes its argument untyped, so a mismatch shows only at run time; the int 5
        // is refused by type name before it reaches the rule.
        var e = await Assert.ThrowsAsync<ArgumentException>(() => server.RunCommand(nameof(IMetaProtocol.ChangeNickname), 5));
        Assert.Equal("The command ChangeNickname takes String, not Int32", e.Message);
    }

    [Fact]
    public async Task A_failed_write_fails_the_command_and_keeps_memory_and_file_as_before()
    {
        var server = await _fixture.Started();
        var state = RulesJson.CreateRoot().Encode(server.gameState!);
        var before = Later(30);
        // From here each write to the folder throws, while the file already there can still be
        // read.
        _fixture.folder.failWrites = true;
        // The failure names the save, so the player can be told which file cannot be written.
        var e = await Assert.ThrowsAsync<OfflineSaveUnwritableException>(() => server.ChangeNickname("Renamed"));
        Assert.Equal($"The save {_fixture.SaveName} cannot be written: disk full", e.Message);
        Assert.Equal(_fixture.SaveName, e.path);
        Assert.Equal(state, RulesJson.CreateRoot().Encode(server.gameState!));
        Assert.Equal(before, _fixture.SaveText);

        // The same rename now succeeds, so a failed write does not leave the server stuck.
        _fixture.folder.failWrites = false;
        await server.ChangeNickname("Renamed");
        Assert.Contains("\"nickName\":\"Renamed\"", _fixture.SaveText);
    }
}
