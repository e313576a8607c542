using System.Text.RegularExpressions;
using Brask.Tools.GameServer;
using Microsoft.AspNetCore.Builder;

namespace Brask.Game.Tests.Window;

/// <summary>
/// The game played against the local game server, each in a process of its own: the server's answers reach the
/// game and what the player did is kept by the server across a restart of both.
/// </summary>
public sealed class OnlineWindowTests : IDisposable
{
    private static readonly Lazy<Brask.Reference.IReference> Reference =
        new(() => Brask.Game.App.Root.EmbeddedReference.Load(Brask.Game.App.Root.EmbeddedReference.ReadBytes()!));

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-online-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The local game server on a free port over <paramref name="folder"/>, and the lines it logs.</summary>
    private sealed class Server : IAsyncDisposable
    {
        private readonly WebApplication _app;
        public readonly StringWriter Log = new();

        public Server(string folder)
        {
            _app = GameServerTool.Build(new GameServerState(folder, Reference.Value, GameContent()), "http://127.0.0.1:0", TextWriter.Synchronized(Log));
            _app.StartAsync().GetAwaiter().GetResult();
            Url = _app.Urls.First();
        }

        public string Url { get; }

        /// <summary>The built game's content folder, whose A/B values the server answers, as the tool finds it.</summary>
        private static string GameContent()
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
            var folder = Path.Combine(root, "game", "bin", here.Parent.Name, here.Name, "LocalContent");
            Assert.True(Directory.Exists(folder), "the game's built content folder is missing: " + folder);
            return folder;
        }

        public string[] Lines => Log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

        public async ValueTask DisposeAsync()
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }
    }

    private static string PlayerOf(Server server, string command) =>
        Regex.Match(server.Lines.First(l => l.StartsWith(command + " ")), "player=(\\S+)").Groups[1].Value;

    [WindowFact]
    public async Task The_game_signs_in_to_the_local_server_plays_from_its_state_and_is_the_same_player_after_both_restart()
    {
        var serverData = Path.Combine(_dir, "server");
        var gameData = Path.Combine(_dir, "game");
        string player;
        await using (var server = new Server(serverData))
        {
            using var game = RunningGame.Start("--dev", "--server", server.Url, "--data", gameData);
            game.WaitFor("Meta: Meta loading complete");
            // A new player of the server starts where the server's state says: the first run.
            game.WaitFor("Run start: Tutorial");
            game.WaitFor("[LevelInfo] room 0");
            // The challenge lives on the device: nothing sends its commands to the online server.
            Assert.False(game.Lines.Any(l => l.Contains("does not offer")), game.Report("a command the online server does not offer was sent"));
            player = PlayerOf(server, "startSession");
            Assert.True(Guid.TryParse(player, out _), string.Join("\n", server.Lines));
            foreach (var command in new[] { "auth", "ABTestingResolve", "startSession" })
                Assert.Contains(server.Lines, l => l.StartsWith(command + " player=" + player) && l.EndsWith("-> 200"));
            game.Kill();
        }
        Assert.Single(Directory.GetDirectories(Path.Combine(serverData, "players")));

        await using (var server = new Server(serverData))
        {
            using var game = RunningGame.Start("--dev", "--server", server.Url, "--data", gameData);
            game.WaitFor("Meta: Meta loading complete");
            Assert.Equal(player, PlayerOf(server, "startSession"));
            Assert.Single(Directory.GetDirectories(Path.Combine(serverData, "players")));
            game.Kill();
        }
    }
}
