/*
 * Checks what the server command leaves in its data folder and how it recovers from damaged files,
 * along with its usage text and exit codes. Most tests call ServerTool in the test process through
 * Run, and one starts the real program twice. State passes between runs only through the folder,
 * so a test makes a first run, sometimes damages a file, runs again and compares the printed
 * lines, which ToolProcess.Line picks out by key. Each test has its own folder, deleted afterwards
 * by Dispose.
 */
using System.Text.RegularExpressions;
using Brask.Tools.Server;
using Brask.Tools.Tests.Support;

namespace Brask.Tools.Tests.Server;

public sealed class ServerToolTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brask-server-tool-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Passes the arguments on untouched, so each test names its own folder and time. A new
    /// ServerTool per call makes every call act like a restart.
    /// </summary>
    private (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = new ServerTool().Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_nickname_change_survives_a_restart_and_the_folder_holds_one_save()
    {
        var first = Run("--data", _folder, "--now", "2024-03-05T10:20:30Z", "changeNickname", "Renamed");
        Assert.Equal(0, first.code);
        Assert.Equal("{\"result\":\"None\"}", ToolProcess.Line(first.output, "answer"));

        var second = Run("--data", _folder, "--now", "2024-03-06T08:00:00Z", "state");
        Assert.Equal(0, second.code);
        Assert.Equal("Renamed", ToolProcess.Line(second.output, "nickname"));
        // An unchanged creation time and player id show that the second run loaded the first
        // player instead of creating another, although its clock is a day later.
        Assert.Equal(ToolProcess.Line(first.output, "creationTime"), ToolProcess.Line(second.output, "creationTime"));
        Assert.Equal(ToolProcess.Line(first.output, "player"), ToolProcess.Line(second.output, "player"));

        var files = Directory.GetFiles(_folder).Select(Path.GetFileName).ToList();
        var save = Assert.Single(files, f => f!.StartsWith("offlineGameState_", StringComparison.Ordinal));
        // The name must end in a GUID in lower-case hexadecimal with groups of 8, 4, 4, 4 and 12
        // digits; the next assertion ties it to the printed player id.
        Assert.Matches(new Regex("^offlineGameState_v10_[0-9a-f]{8}(-[0-9a-f]{4}){3}-[0-9a-f]{12}$"), save);
        Assert.Equal("offlineGameState_v10_" + ToolProcess.Line(first.output, "player"), save);
        Assert.DoesNotContain(files, f => f!.Contains(".tmp", StringComparison.Ordinal));
        // This is the full listing of the folder, so any extra file fails the test. Both sides are
        // sorted because GetFiles promises no order.
        Assert.Equal(new[] { "data.lock", "preferences.json", save }.Order(StringComparer.Ordinal), files.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_fresh_players_challenge_update_starts_a_challenge()
    {
        // The arguments start with the word "server" here, as on the command line of the tools
        // program. Other tests leave it out, and the tool has to take both forms.
        var (code, output, error) = Run("server", "--data", _folder, "--json", "updateChallenge");
        Assert.True(code == 0, error);
        Assert.DoesNotContain("failed", error, StringComparison.Ordinal);
        Assert.Contains("\"challenge\":{\"id\":\"id_challenge_coins\"", ToolProcess.Line(output, "state"));
    }

    [Fact]
    public void A_fresh_players_challenge_update_starts_a_challenge_of_the_games_own_content()
    {
        // The design data the game itself carries: its chain opens with a coins challenge.
        var reference = _folder + "-reference.bin";
        // The reference is written beside the data folder, not inside it. Dispose therefore does
        // not remove it, and the finally block has to.
        File.WriteAllBytes(reference, Brask.Game.App.Root.EmbeddedReference.ReadBytes()!);
        try
        {
            var (code, output, error) = Run("server", "--data", _folder, "--json", "--reference", reference, "updateChallenge");
            Assert.True(code == 0, error);
            Assert.DoesNotContain("failed", error, StringComparison.Ordinal);
            // The id has no "id_" prefix here, unlike in the test above, which shows that the
            // challenge came from the file given with --reference.
            Assert.Contains("\"challenge\":{\"id\":\"challenge_coins\"", ToolProcess.Line(output, "state"));
        }
        finally
        {
            File.Delete(reference);
        }
    }

    // The same two runs, as a person starts them: the tools program as its own process, one process per run.
    [Fact]
    public void Two_runs_of_the_tools_program_keep_the_new_nickname_and_the_creation_time()
    {
        // No --now is given, so both runs use the real clock. An equal creation time must then
        // come from the save.
        var first = ToolProcess.Run("server", "--data", _folder, "changeNickname", "Outside");
        Assert.True(first.code == 0, first.error);
        var second = ToolProcess.Run("server", "--data", _folder);
        Assert.True(second.code == 0, second.error);

        Assert.Equal("Outside", ToolProcess.Line(second.output, "nickname"));
        Assert.Equal(ToolProcess.Line(first.output, "creationTime"), ToolProcess.Line(second.output, "creationTime"));
        var files = Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        // In ordinal order the three names sort as data.lock, offlineGameState and
        // preferences.json, which is the order of the expected array.
        Assert.Equal(new[] { "data.lock", "offlineGameState_v10_" + ToolProcess.Line(first.output, "player"), "preferences.json" }, files);
    }

    // The player id lives in the preferences: cut short, they are set aside, and the folder's one save is still
    // the player's. Each damaged copy of the preferences is kept beside the earlier ones.
    [Fact]
    public void Damaged_preferences_keep_the_player_on_the_save_and_each_copy_aside()
    {
        var first = Run("--data", _folder, "--now", "2024-03-05T10:20:30Z", "changeNickname", "Carol");
        Assert.Equal(0, first.code);
        var preferences = Path.Combine(_folder, "preferences.json");
        for (var round = 1; round <= 2; round++)
        {
            // The second round damages the preferences that the first round's run left behind, so
            // each run must write a usable file again after setting the bad one aside.
            var text = File.ReadAllBytes(preferences);
            // Dropping the last two bytes imitates a write that was cut short.
            File.WriteAllBytes(preferences, text[..^2]);

            var again = Run("--data", _folder, "--now", "2024-03-05T11:00:00Z", "state");
            Assert.True(again.code == 0, again.error);
            Assert.Equal(ToolProcess.Line(first.output, "player"), ToolProcess.Line(again.output, "player"));
            Assert.Equal("Carol", ToolProcess.Line(again.output, "nickname"));
            // One copy is expected after the first round and two after the second. If the second
            // copy overwrote the first, the count would stay at 1.
            Assert.Equal(round, Directory.GetFiles(_folder, "preferences.json.corrupt-*").Length);
        }
    }

    [Fact]
    public void A_corrupt_save_is_kept_aside_and_the_tool_says_so()
    {
        // A run without a command is enough to create the save that is damaged next.
        var first = Run("--data", _folder, "--now", "2024-03-05T10:20:30Z");
        var save = Path.Combine(_folder, "offlineGameState_v10_" + ToolProcess.Line(first.output, "player"));
        File.WriteAllText(save, "{ broken");

        var second = Run("--data", _folder, "--now", "2024-03-05T11:00:00Z", "--json");
        // A save that cannot be read is reported on the error stream, yet the run goes on with a
        // usable state and exits with 0.
        Assert.Equal(0, second.code);
        Assert.Contains("error: The on-device save cannot be used", second.error);
        // The suffix is the --now time in compact form with milliseconds, so 11:00:00 becomes
        // T110000000Z. The broken text must survive there unchanged.
        Assert.Equal("{ broken", File.ReadAllText(save + ".corrupt-20240305T110000000Z"));
        Assert.StartsWith("{\"lastSessionStartTime\":", ToolProcess.Line(second.output, "state"));
    }

    [Fact]
    public void The_harness_offers_every_command_of_the_on_device_table()
    {
        var usage = new ServerTool().Usage;
        // Takes the names from the command table itself, so a command added there but left out of
        // the usage text fails the test. A name such as "UpLevel" is looked for as ", upLevel";
        // the leading comma and space keep it from matching the tail of a longer name.
        foreach (var command in Brask.Demk.Meta.Protocol.OfflineCommands.CreateTable().commands)
            Assert.Contains(", " + char.ToLowerInvariant(command[0]) + command[1..], usage);

        // A later record argument may be left out: the map of a run start is not used.
        var run = Run("--data", _folder, "--json", "startGameplay", "id_region_1");
        Assert.True(run.code == 0, run.error);
    }

    [Fact]
    public void Unknown_commands_fail_clearly_and_an_unknown_instance_is_refused_quietly()
    {
        // The player is fresh and instance 1 is not known to it. The command exists and its
        // argument is well formed, so the refusal is an ordinary result with exit code 0, unlike
        // the unknown command below.
        var unknownInstance = Run("--data", _folder, "upLevel", "1");
        Assert.Equal(0, unknownInstance.code);
        Assert.DoesNotContain("not implement", unknownInstance.error);

        var unknown = Run("--data", _folder, "dance");
        Assert.Equal(2, unknown.code);
        Assert.Contains("Unknown command \"dance\"", unknown.error);

        // A time that cannot be parsed is a usage error too.
        Assert.Equal(2, Run("--now", "yesterday").code);
    }
}
