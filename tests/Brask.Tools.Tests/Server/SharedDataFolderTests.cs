/*
 * Checks that the tools and the game can use one data folder in turn without losing the player,
 * and that each file left there is declared in DataFolder. The programs run as separate processes,
 * one after another, so the files are all they share. The first run creates the player, and later
 * runs must print the same id, even after the preferences were replaced by a flat form or stale
 * temporary files were put beside them.
 */
using Brask.Tools.Server;
using Brask.Tools.Tests.Support;
using Platform.Engine.Storage;

namespace Brask.Tools.Tests.Server;

/// <summary>The game and the tools take turns on one data folder, whose files each have one writer.</summary>
public sealed class SharedDataFolderTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brask-shared-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [WindowFact]
    public void Tool_game_tool_game_keep_the_player_id_and_nickname()
    {
        var tool = ToolProcess.Run("server", "--data", _folder, "changeNickname", "Alice");
        Assert.True(tool.code == 0, tool.error);
        var player = ToolProcess.Line(tool.output, "player");

        // The second round starts from files that both programs have already read, so damage done
        // by a turn of the game or of the tool can show up in the next one.
        for (var round = 0; round < 2; round++)
        {
            // Three frames let the game start up and end by itself.
            var game = ToolProcess.RunGame("--frames", "3", "--data", _folder);
            Assert.True(game.code == 0, game.output + game.error);
            var again = ToolProcess.Run("server", "--data", _folder, "state");
            Assert.True(again.code == 0, again.error);
            Assert.Equal(player, ToolProcess.Line(again.output, "player"));
            Assert.Equal("Alice", ToolProcess.Line(again.output, "nickname"));
        }
        // A copy set aside as corrupt would mean that one program could not read what the other
        // wrote, even if the player was recovered afterwards.
        Assert.DoesNotContain(Directory.GetFiles(_folder), f => f.Contains(".corrupt", StringComparison.Ordinal) || f.Contains(".tmp", StringComparison.Ordinal));
        AssertEveryFileHasItsWriter();
    }

    [Fact]
    public void Every_file_a_tool_session_leaves_has_a_declared_writer()
    {
        Assert.Equal(0, ToolProcess.Run("server", "--data", _folder, "changeNickname", "Bob").code);
        Assert.Equal(0, ToolProcess.Run("server", "--data", _folder, "exchange", "id_coins=10").code);
        AssertEveryFileHasItsWriter();

        // ToDictionary throws on a repeated key, so this also proves that no file name is declared
        // twice.
        var writers = DataFolder.Files.ToDictionary(f => f.Name, f => f.Writer);
        Assert.Equal("player preferences (PreferencesStore)", writers["preferences.json"]);
        // The save is declared by its prefix alone, while the real file name adds the player id.
        // Owner therefore has to recognise more than exact names.
        Assert.Equal("the on-device save (OfflineSaveStorage)", writers["offlineGameState_v10_"]);
        Assert.Equal("the commands a lost game server never answered (UnsentCommands)", writers["unsent_commands.json"]);
        Assert.Contains("data.lock", writers.Keys);
    }

    [Fact]
    public void Preferences_written_by_an_earlier_tool_keep_the_player_id()
    {
        // Earlier builds of the tools wrote preferences as one flat object of texts.
        var first = ToolProcess.Run("server", "--data", _folder, "changeNickname", "Carol");
        var player = ToolProcess.Line(first.output, "player");
        // Replaces the whole file, leaving the player id as its only value. The nickname checked
        // below has to come from the save.
        File.WriteAllText(Path.Combine(_folder, "preferences.json"), "{\"offlinePlayerID_v10\":\"" + player + "\"}");

        var again = ToolProcess.Run("server", "--data", _folder, "state");
        Assert.True(again.code == 0, again.error);
        Assert.Equal(player, ToolProcess.Line(again.output, "player"));
        Assert.Equal("Carol", ToolProcess.Line(again.output, "nickname"));
        // The flat form must be read as valid preferences. Recovering the player by way of a
        // corrupt copy would not be enough.
        Assert.DoesNotContain(Directory.GetFiles(_folder), f => f.Contains(".corrupt", StringComparison.Ordinal));
    }

    [Fact]
    public void A_leftover_incomplete_temporary_file_never_replaces_good_preferences()
    {
        var first = ToolProcess.Run("server", "--data", _folder, "state");
        var player = ToolProcess.Line(first.output, "player");
        // Neither leftover is complete JSON: one is empty and the other stops after an opening
        // key. Taking either in place of preferences.json would leave the tool without the stored
        // id.
        File.WriteAllText(Path.Combine(_folder, "preferences.json.tmp"), string.Empty);
        File.WriteAllText(Path.Combine(_folder, "preferences.json.tmp.part"), "{\"values\":");

        var again = ToolProcess.Run("server", "--data", _folder, "state");
        Assert.True(again.code == 0, again.error);
        Assert.Equal(player, ToolProcess.Line(again.output, "player"));
    }

    /// <summary>
    /// Looks at the files really present, so a newly written file without an entry in DataFolder
    /// fails here under its own name.
    /// </summary>
    private void AssertEveryFileHasItsWriter()
    {
        foreach (var file in Directory.GetFiles(_folder).Select(Path.GetFileName))
            Assert.True(DataFolder.Owner(file!) is not null, $"{file} has no declared writer");
    }
}
