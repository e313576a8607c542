/*
 * Exercises UnsentCommands against an in-memory folder, so that what Add writes can be read back
 * by the same instance, by a fresh one, or as raw bytes. The first test follows commands from Add
 * through Read to Remove, the second plants a damaged line among good ones, and the third checks
 * the written text and a file in the older array form. Line builds single stored lines by hand, so
 * the reading tests do not depend on what Add writes.
 */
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

        // A second instance over the same folder does the reading, so the order must come from the
        // stored data and not from the first instance's memory. Message ids went in as 7, 5, 8 and
        // must come out as 5, 7, 8.
        var kept = new UnsentCommands(folder, Brask.Rules.Json.RulesJson.CreateRoot()).Read();
        Assert.Equal(new[] { "ApplyEndGameResults", "AwardRegionProgress", "MarkLevelFanfareShown" }, kept.Select(c => c.command));
        var back = Assert.IsType<OnDeviceCommandParameters>(kept[0].parameters);
        // Rooms cleared, experience and the reward amount are given different numbers (5, 35, 84),
        // so a value decoded into the wrong field shows up.
        Assert.Equal(("offline_run", true, 5, 35L, 84L), (back.matchContext!.matchId, back.result!.isWin, back.result.roomsClearedCount, back.result.xpReceived,
            back.result.rewardsReceived![new EntityRefId("sc")]));
        Assert.Equal(("region_1", 5), (((OnDeviceCommandParameters)kept[1].parameters!).refId.id, ((OnDeviceCommandParameters)kept[1].parameters!).count));

        // Another login's session keeps its own, after the first player's, in its own order.
        unsent.Add("p-2", "questsUpdate", 1, new QuestsUpdate());
        // Ids 1 and 0 are both lower than those of p-1 (5, 7, 8). One sort by message id over the
        // whole file would put p-2 first, so the expected order proves that ids are compared only
        // within a player.
        unsent.Add("p-2", "ClaimChest", 0, OnDeviceCommandWire.Encode(new Portable.Reference.ChestDistributorRef { id = new EntityRefId("chest_1") }));
        Assert.Equal(new[] { "p-1", "p-1", "p-1", "p-2", "p-2" }, unsent.Read().Select(c => c.playerId));
        Assert.Equal(new[] { "ClaimChest", "questsUpdate" }, unsent.Read().Where(c => c.playerId == "p-2").Select(c => c.command));

        // Take(1) removes just the lowest message of p-1, which is ApplyEndGameResults; the two
        // behind it must survive in their order.
        foreach (var command in unsent.Read().Where(c => c.playerId == "p-1").Take(1)) unsent.Remove(command);
        Assert.Equal(new[] { "AwardRegionProgress", "MarkLevelFanfareShown" }, unsent.Read().Where(c => c.playerId == "p-1").Select(c => c.command));
        foreach (var command in unsent.Read()) unsent.Remove(command);
        // An emptied store leaves no file behind, and Read must then treat the missing file as an
        // empty list and not as an error.
        Assert.False(folder.Exists(UnsentCommands.FileName));
        Assert.Empty(unsent.Read());
    }

    /// <summary>
    /// The parameters are themselves JSON text, so they are serialized once more into a quoted
    /// string: {} becomes "{}" inside the line. The command and message id go in unescaped, so pass
    /// plain names only.
    /// </summary>
    private static string Line(string command, int messageId, string parameters) =>
        "{\"playerId\":\"p-1\",\"command\":\"" + command + "\",\"messageId\":" + messageId + ",\"sessionId\":\"s-1\",\"parameters\":" + System.Text.Json.JsonSerializer.Serialize(parameters) + "}";

    /// <summary>
    /// Each case breaks at a different stage. The first 30 characters of a line end just after the
    /// opening quote and first letter of the command name, so the JSON never closes; the second
    /// parses but names an unknown command; the third has a good outer object around broken
    /// parameters; the last is valid JSON of the wrong kind.
    /// </summary>
    public static TheoryData<string, string> UnreadableLines => new()
    {
        { "cut by a kill", Line("questsUpdate", 4, "{}")[..30] },
        { "of a command that is never kept", Line("noSuchCommand", 4, "{}") },
        { "with parameters that are not a record", Line("questsClaim", 4, "[1, 2") },
        { "not an object", "42" },
    };

    [Theory]
    [MemberData(nameof(UnreadableLines))]
    public void A_line_that_cannot_be_read_is_set_aside_and_the_others_come_back(string what, string unreadable)
    {
        var folder = new MemoryDataFolder();
        var json = Brask.Rules.Json.RulesJson.CreateRoot();
        var good = Line("questsClaim", 3, json.Encode(new QuestsClaim { questRefId = new EntityRefId("quest_a") }));
        var later = Line("ClaimChest", 5, json.Encode(OnDeviceCommandWire.Encode(new Portable.Reference.ChestDistributorRef { id = new EntityRefId("chest_1") })));
        // The unreadable line sits between two good ones, so a reader that stopped at the first
        // failure would lose ClaimChest.
        folder.WriteAllBytes(UnsentCommands.FileName, System.Text.Encoding.UTF8.GetBytes(good + "\n" + unreadable + "\n" + later + "\n"));
        // Existing content in the set-aside file lets the later assertion tell appending from
        // overwriting.
        folder.WriteAllBytes(UnsentCommands.UnreadableFileName, "earlier\n"u8.ToArray());
        var warnings = new List<string>();
        void Listen(global::Platform.Engine.LogEntry entry)
        {
            // The filter on level and file name keeps unrelated log entries out of the list, since
            // the log event is static and other code may raise it meanwhile.
            if (entry.Level == global::Platform.Engine.LogLevel.Warning && entry.Message.Contains(UnsentCommands.UnreadableFileName)) warnings.Add(entry.Message);
        }
        global::Platform.Engine.EngineLog.Logged += Listen;
        IReadOnlyList<UnsentCommand> kept;
        try
        {
            kept = new UnsentCommands(folder, Brask.Rules.Json.RulesJson.CreateRoot()).Read();
        }
        finally
        {
            // Unsubscribing in finally matters because the static event would otherwise keep
            // calling this listener after a failed read.
            global::Platform.Engine.EngineLog.Logged -= Listen;
        }

        Assert.Equal(new[] { ("questsClaim", 3), ("ClaimChest", 5) }, kept.Select(c => (c.command, c.messageId)));
        Assert.Equal("quest_a", Assert.IsType<QuestsClaim>(kept[0].parameters).questRefId.id);
        Assert.Equal("chest_1", Assert.IsType<OnDeviceCommandParameters>(kept[1].parameters).refId.id);
        // The warning has to quote the bad line itself; the case's description serves only as the
        // failure message.
        Assert.True(warnings.Any(w => w.Contains(unreadable)), what);
        Assert.Equal("earlier\n" + unreadable + "\n", System.Text.Encoding.UTF8.GetString(folder.ReadAllBytes(UnsentCommands.UnreadableFileName)));
        // Set aside once: the file keeps only what reads.
        Assert.Equal(2, System.Text.Encoding.UTF8.GetString(folder.ReadAllBytes(UnsentCommands.FileName)).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        // Another read still gives two commands, because the first one rewrote the file without
        // the bad line.
        Assert.Equal(2, new UnsentCommands(folder, Brask.Rules.Json.RulesJson.CreateRoot()).Read().Count);
    }

    [Fact]
    public void A_command_is_kept_by_its_name_alone_one_a_line_and_a_file_of_the_earlier_form_is_still_read()
    {
        var folder = new MemoryDataFolder();
        var unsent = new UnsentCommands(folder, Brask.Rules.Json.RulesJson.CreateRoot());
        // A line break inside a parameter stays inside its line.
        unsent.Add("p-1", "cheatSetPlayerRegion", 2, new CheatSetPlayerRegionParameters { regionId = "eu\nwest" });
        unsent.Add("p-1", "questsUpdate", 3, new QuestsUpdate());
        var text = System.Text.Encoding.UTF8.GetString(folder.ReadAllBytes(UnsentCommands.FileName));
        // Two commands must make exactly two lines although one value holds a line break: JSON
        // writes it as an escape, so splitting the file on newlines stays valid.
        Assert.Equal(2, text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        // The record's type name must not be stored; the command name alone has to be enough to
        // pick the type when reading.
        Assert.DoesNotContain(typeof(QuestsUpdate).FullName!, text);
        Assert.Equal("eu\nwest", Assert.IsType<CheatSetPlayerRegionParameters>(unsent.Read()[0].parameters).regionId);

        // The earlier form: one array in the protocol's codec, each entry naming its record's type.
        var json = Brask.Rules.Json.RulesJson.CreateRoot();
        // Encoded twice on purpose: the inner call gives the record's JSON, the outer one turns
        // that text into a JSON string, which is how the parameters field holds it.
        var parameters = json.Encode(json.Encode(new QuestsClaim { questRefId = new EntityRefId("quest_a") }));
        folder.WriteAllBytes(UnsentCommands.FileName, System.Text.Encoding.UTF8.GetBytes(
            "[{\"playerId\":\"p-1\",\"command\":\"questsClaim\",\"messageId\":3,\"sessionId\":\"s-1\",\"type\":\"" + typeof(QuestsClaim).FullName + "\",\"parameters\":" + parameters + "}]"));
        var earlier = Assert.Single(unsent.Read());
        // The resentOf value joins session id and message id with a colon, so session s-1 and
        // message 3 give s-1:3.
        Assert.Equal(("questsClaim", 3, "s-1:3", "quest_a"), (earlier.command, earlier.messageId, earlier.resentOf, Assert.IsType<QuestsClaim>(earlier.parameters).questRefId.id));
        // Adding to a file still in the older form must keep its entry, so a fresh instance has to
        // find both commands afterwards.
        unsent.Add("p-1", "questsUpdate", 4, new QuestsUpdate());
        Assert.Equal(new[] { "questsClaim", "questsUpdate" }, new UnsentCommands(folder, Brask.Rules.Json.RulesJson.CreateRoot()).Read().Select(c => c.command));
    }
}
