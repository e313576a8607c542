using System.Text.RegularExpressions;
using Brask.Game.Tests.Meta;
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
        private readonly GameServerState _state;
        private readonly StringWriter _log = new();
        // The server writes through this one from its request threads; reads take its lock too.
        private readonly TextWriter _writer;

        /// <param name="url">The address to listen on; none takes a free port.</param>
        public Server(string folder, string? url = null)
        {
            _state = new GameServerState(folder, Reference.Value, GameContent());
            _writer = TextWriter.Synchronized(_log);
            _app = GameServerTool.Build(_state, url ?? "http://127.0.0.1:0", _writer);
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

        public string[] Lines
        {
            get
            {
                string text;
                lock (_writer) text = _log.ToString();
                return text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            }
        }

        /// <summary>Signs the login in from elsewhere: the token the game holds is ended, and its next request is refused.</summary>
        public void SignInElsewhere(string loginId) => _state.Authenticate(loginId);

        /// <summary>Ends the server at once, as a kill would: its connections are dropped, nothing waits for them.</summary>
        public async Task Kill()
        {
            if (_killed) return;
            _killed = true;
            await _app.StopAsync(new CancellationToken(true));
            await _app.DisposeAsync();
            _state.Dispose();
        }

        private bool _killed;

        public async ValueTask DisposeAsync()
        {
            if (_killed) return;
            _killed = true;
            await _app.StopAsync();
            await _app.DisposeAsync();
            _state.Dispose();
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
            Assert.False(game.Lines.Any(l => NotOffered(l)), game.Report("a command the online server does not offer was sent"));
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

    // In the 1280 by 720 window: the hub's Settings button, the settings window's Name button, and the change-name
    // popup's text field and Apply button.
    private static readonly (int X, int Y) SettingsButton = (1200, 36), NameButton = (492, 586), NameField = (840, 333), Apply = (747, 467);
    private const string LoginId = "online-window-returning-player";
    private const long PlantedCoins = 4321;
    private const string PlantedName = "Planted";

    /// <summary>
    /// A returning player of the local server, past the tutorial, signing in with a login of its own: the account,
    /// the player's save in the server's folder, and the game's login file and first-launch mark.
    /// </summary>
    private static void PlantReturningPlayer(string serverData, string gameData)
    {
        var player = Path.Combine(serverData, "players", ReturningPlayer.Id);
        ReturningPlayer.PlantProgress(player, 0, 0, "tutorial_equip", "tutorial_upgrade", "tutorial_talents", "tutorial_fusion", "tutorial_quests");
        ReturningPlayer.OnServer(player, (server, reference) =>
        {
            var state = server.gameState!;
            state.persistent[reference.GetAll<Portable.Reference.GameConfigRef>().Single().currencySc!.id].count = PlantedCoins;
            // A name chosen before, with one change left: the popup offers that name instead of a random one.
            state.player.nickName = PlantedName;
            state.player.totalNicknameChangeCount = 1;
            state.player.nicknameChangesRemaining = 1;
        });
        File.WriteAllText(Path.Combine(serverData, "accounts.json"), "{\"" + LoginId + "\":\"" + ReturningPlayer.Id + "\"}");
        ReturningPlayer.PlantPreferences(gameData);
        File.WriteAllText(Path.Combine(gameData, "custom_login.txt"), LoginId);
    }

    /// <summary>The player's state as the server saved it.</summary>
    private static Brask.Rules.State.GameState SavedState(string serverData) =>
        GameServerState.SavedState(serverData, ReturningPlayer.Id) ?? throw new InvalidOperationException("the server saved no state of the returning player");

    private static long Coins(Brask.Rules.State.GameState state) =>
        state.persistent[Reference.Value.GetAll<Portable.Reference.GameConfigRef>().Single().currencySc!.id].count;

    /// <summary>Waits for the server to log a line starting with <paramref name="prefix"/> after the first <paramref name="from"/> lines.</summary>
    private static bool TryWaitForServer(Server server, string prefix, int from, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (server.Lines.Skip(from).Any(l => l.StartsWith(prefix))) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    // The hub sends commands of its own as it opens; a test whose one command is to meet a refusal waits for them
    // first (after one refused command the transport sends nothing more).
    private static void WaitForHubStartCommands(Server server, RunningGame game, params string[] commands)
    {
        foreach (var command in commands) WaitForServer(server, game, command);
    }

    private static void WaitForServer(Server server, RunningGame game, string prefix, int from = 0) =>
        Assert.True(TryWaitForServer(server, prefix, from, GameProcess.DefaultLimit),
            game.Report("the server never logged \"" + prefix + "\"; its log:\n" + string.Join("\n", server.Lines.TakeLast(40))));

    [WindowFact]
    public async Task A_returning_player_changes_the_nickname_on_the_hub_and_the_server_keeps_it_and_the_coins_after_both_restart()
    {
        var serverData = Path.Combine(_dir, "server");
        var gameData = Path.Combine(_dir, "game");
        PlantReturningPlayer(serverData, gameData);
        const string name = "Onliner7";
        var player = " player=" + ReturningPlayer.Id + " ";
        await using (var server = new Server(serverData))
        {
            // Scripted input (an entry that never comes) lets F9 log what the screen shows.
            using var game = RunningGame.Start("--dev", "--server", server.Url, "--data", gameData, "--keys", "Texts@menu+100000000");
            game.WaitFor("Root dialogs: shown [LandingScreenContent (Clone)], hidden [");
            // The meta load's time and content check goes out as the heartbeat command, and the hub asks for the quests.
            foreach (var command in new[] { "auth", "ABTestingResolve", "startSession", "heartBeat", "questsUpdate" })
                WaitForServer(server, game, command + player);
            game.ClickUntil(SettingsButton, "Root dialogs: shown [LandingScreenContent (Clone), SettingsMenu");
            game.ClickUntil(NameButton, "ChangeNamePopup");
            // The popup's buttons and field answer once its opening has played, and no line tells when that is. The
            // planted name is already the player's own, so an Apply that the field did not reach is refused without
            // a request ("Nickname refused: TheSame") and the whole entry is made again.
            for (var tries = 1; ; tries++)
            {
                var (from, serverFrom) = (game.LineCount, server.Lines.Length);
                game.Click(NameField);
                // Ctrl+A held for a frame to see it selects the whole name; the typed text replaces it.
                game.Press("End");
                game.XDo("keydown", "ctrl", "keydown", "a", "sleep", "0.15", "keyup", "a", "keyup", "ctrl");
                game.XDo("type", "--delay", "60", name);
                // A loaded machine can drop the first keys of the typing: the entry is made again unless the field
                // shows the whole name.
                var read = RunEndWindowTests.ReadTexts(game);
                var texts = game.Lines[read];
                if (!texts[(texts.IndexOf("Screen texts: ", StringComparison.Ordinal) + "Screen texts: ".Length)..].Split(" | ").Contains(name))
                {
                    Assert.True(tries < 10, game.Report("the field never showed the whole typed name; the screen's texts: " + texts));
                    continue;
                }
                game.Click(Apply);
                var clock = System.Diagnostics.Stopwatch.StartNew();
                while (clock.Elapsed < TimeSpan.FromSeconds(20) && !server.Lines.Skip(serverFrom).Any(l => l.StartsWith("changeNickname" + player))
                       && !game.Lines.Skip(from).Any(l => l.Contains("Nickname refused: ")))
                    Thread.Sleep(100);
                if (server.Lines.Skip(serverFrom).Any(l => l.StartsWith("changeNickname" + player))) break;
                Assert.DoesNotContain(game.Lines.Skip(from), l => l.Contains("Nickname refused: ") && !l.Contains("TheSame"));
                Assert.True(tries < 10, game.Report("the typed name never reached the server; its log:\n" + string.Join("\n", server.Lines.TakeLast(40))));
            }
            Assert.Contains(server.Lines, l => l.StartsWith("changeNickname" + player) && l.EndsWith("-> 200"));
            game.Kill();
            Assert.True(server.Lines.All(l => l.EndsWith("-> 200")), string.Join("\n", server.Lines));
            Assert.DoesNotContain(game.Lines, l => NotOffered(l));
        }
        Assert.Equal(name, SavedState(serverData).player.nickName);

        await using (var server = new Server(serverData))
        {
            using var game = RunningGame.Start("--dev", "--server", server.Url, "--data", gameData);
            game.WaitFor("Root dialogs: shown [LandingScreenContent (Clone)], hidden [");
            WaitForServer(server, game, "startSession" + player);
            Assert.Contains(server.Lines, l => l.StartsWith("startSession" + player) && l.EndsWith("-> 200"));
            game.Kill();
        }
        var kept = SavedState(serverData);
        Assert.Equal(name, kept.player.nickName);
        Assert.Equal(PlantedCoins, Coins(kept));
        Assert.Single(Directory.GetDirectories(Path.Combine(serverData, "players")));
    }

    // In the 1280 by 720 window, in the shop below its top panel: the show-more button of a shop without a starter
    // offer running, and the small gem pack's buy button in the whole list.
    private static readonly (int X, int Y) ShowMore = (340, 273), Buy = (340, 337);
    private const string ShopOnTop = "Root dialogs: shown [Bank (Clone)], hidden [LandingScreenContent (Clone)]";

    [WindowFact]
    public async Task A_gem_pack_bought_online_is_kept_by_the_server_with_its_price_after_both_restart()
    {
        var serverData = Path.Combine(_dir, "server");
        var gameData = Path.Combine(_dir, "game");
        PlantReturningPlayer(serverData, gameData);
        ReturningPlayer.HoldIdleRewards(Path.Combine(serverData, "players", ReturningPlayer.Id));
        var before = SavedState(serverData);
        var player = " player=" + ReturningPlayer.Id + " ";
        Portable.Reference.IapRef product;
        await using (var server = new Server(serverData))
        {
            using var game = RunningGame.Start("--dev", "--server", server.Url, "--data", gameData);
            var (hub, _) = game.WaitFor(RunEndWindowTests.HubOnTop);
            WaitForServer(server, game, "startSession" + player);
            // The development build's key opens the shop; the gem packs are behind its show-more button.
            game.Press("F7");
            var (shop, _) = game.WaitFor(ShopOnTop, hub);
            game.ClickUntil(ShowMore, "Shop: every item shown");
            var (pending, line) = game.Until(() => game.Click(Buy), "is pending.", game.WaitFor("Shop: every item shown", shop).Index);
            var productId = Regex.Match(line, @"The purchase of (\S+) is pending\.").Groups[1].Value;
            product = Reference.Value.GetAll<Portable.Reference.IapRef>().Single(i => i.productId == productId);
            game.WaitFor("Purchase rewards shown: ", pending);
            WaitForServer(server, game, "consumeIdNotification" + player);
            game.Kill();
            Assert.Contains(server.Lines, l => l.StartsWith("consumeIdNotification" + player) && l.EndsWith("-> 200"));
            Assert.DoesNotContain(game.Lines, l => l.Contains("Error window"));
        }

        // Both start again: the server's record holds the purchase, its rewards and its price.
        await using (var server = new Server(serverData))
        {
            using var game = RunningGame.Start("--dev", "--server", server.Url, "--data", gameData);
            game.WaitFor(RunEndWindowTests.HubOnTop);
            WaitForServer(server, game, "startSession" + player);
            game.Kill();
        }
        var kept = SavedState(serverData);
        Assert.Equal(before.totalMoneySpentMils + product.defaultPriceMils, kept.totalMoneySpentMils);
        Assert.Equal((before.payments?.Count ?? 0) + 1, kept.payments?.Count ?? 0);
        foreach (var (item, count) in product.reward!)
            Assert.Equal(Count(before, item) + count, Count(kept, item));
    }

    private static long Count(Brask.Rules.State.GameState state, Brask.Reference.EntityRefId item) =>
        state.persistent.TryGetValue(item, out var counter) ? counter.count : 0;

    /// <summary>
    /// A returning player of the server with a run left in the first region's last room: the server holds the save,
    /// the game its preferences, the run to resume and the login.
    /// </summary>
    private static void PlantReturningPlayerInLastRoom(string serverData, string gameData)
    {
        ReturningPlayer.PlantProgress(Path.Combine(serverData, "players", ReturningPlayer.Id), 0, 0, 0);
        File.WriteAllText(Path.Combine(serverData, "accounts.json"), "{\"" + LoginId + "\":\"" + ReturningPlayer.Id + "\"}");
        ReturningPlayer.PlantPreferences(gameData);
        var store = Platform.Engine.Storage.PreferencesStore.InFolder(gameData);
        store.SetString("UnfinishedSave",
            "{\"part\":2,\"id\":\"online_planted\",\"roomIndex\":4,\"regionRef\":\"region_1\",\"levelSeed\":4242,\"scenarioId\":\"scenario_boss_brute\",\"health\":300,\"maxHealth\":300}");
        store.Save();
        File.WriteAllText(Path.Combine(gameData, "custom_login.txt"), LoginId);
    }

    // In the 1280 by 720 window: the hub's first chest (region 1's chest after room 2) and the error window's OK.
    private static readonly (int X, int Y) FirstChest = (340, 175), ErrorOk = (640, 476), GearFight = (543, 476);

    /// <summary>A player of the server whose first chest waits on the hub, with the game's login: the two folders.</summary>
    private (string Server, string Game) PlantChestPlayer()
    {
        var serverData = Path.Combine(_dir, "server");
        var gameData = Path.Combine(_dir, "game");
        var saved = Path.Combine(serverData, "players", ReturningPlayer.Id);
        ChestsWindowTests.PlantChestProgress(saved);
        ReturningPlayer.HoldIdleRewards(saved);
        File.WriteAllText(Path.Combine(serverData, "accounts.json"), "{\"" + LoginId + "\":\"" + ReturningPlayer.Id + "\"}");
        ReturningPlayer.PlantPreferences(gameData);
        File.WriteAllText(Path.Combine(gameData, "custom_login.txt"), LoginId);
        return (serverData, gameData);
    }

    /// <summary>Clicks the hub's first chest until its claim reaches the server.</summary>
    private static void ClaimTheFirstChest(Server server, RunningGame game)
    {
        for (var tries = 0; ; tries++)
        {
            var from = server.Lines.Length;
            game.Click(FirstChest);
            if (TryWaitForServer(server, "ClaimChest ", from, TimeSpan.FromSeconds(10))) break;
            Assert.True(tries < 10, game.Report($"clicks at {FirstChest} never sent the claim"));
        }
    }

    [WindowFact]
    public async Task A_chest_claim_the_server_refuses_shows_no_reward_and_after_the_reload_the_chest_is_claimed_for_good()
    {
        var (serverData, gameData) = PlantChestPlayer();
        var before = Coins(SavedState(serverData));
        await using var server = new Server(serverData);
        using var game = RunningGame.Start("--dev", "--server", server.Url, "--data", gameData);
        var (hub, _) = game.WaitFor(RunEndWindowTests.HubOnTop);
        WaitForServer(server, game, "startSession ");
        // The chest player's hub also awards the region's progress and updates the quests.
        WaitForHubStartCommands(server, game, "AwardRegionProgress ", "questsUpdate ", "heartBeat ");

        // Signed in elsewhere meanwhile: the server refuses the claim, and the error window says so. No reward shows
        // for what the server did not keep.
        server.SignInElsewhere(LoginId);
        ClaimTheFirstChest(server, game);
        var (error, _) = game.WaitFor("Error window", hub);
        Assert.DoesNotContain(game.Lines.Skip(hub), l => l.Contains("Chest reward: ", StringComparison.Ordinal));
        Assert.Equal(before, Coins(SavedState(serverData)));

        // OK reloads from the server: the chest still waits, and its claim now shows its reward once the server kept it.
        var (restart, _) = game.Until(() => game.Click(ErrorOk), "Meta: Opening Scope", error);
        (hub, _) = game.WaitFor(RunEndWindowTests.HubOnTop, restart);
        var (_, reward) = game.Until(() => game.Click(FirstChest), "Chest reward: ", hub);
        var serverLines = server.Lines;
        Assert.Contains(serverLines, l => l.StartsWith("ClaimChest player=" + ReturningPlayer.Id + " ") && l.EndsWith("-> 200"));
        var coins = long.Parse(Regex.Match(reward, @"\bsc x(\d+)").Groups[1].Value);
        Assert.Equal(before + coins, Coins(SavedState(serverData)));
    }

    /// <summary>The texts of the error window on screen, with those of the hub beneath it, between bars.</summary>
    private static string WindowTexts(RunningGame game) => " | " + string.Join(" | ", ScreenTexts(game)) + " | ";

    [WindowFact]
    public async Task A_chest_claimed_while_the_server_is_down_shows_the_connection_window_and_after_the_reload_no_other()
    {
        var (serverData, gameData) = PlantChestPlayer();
        var before = Coins(SavedState(serverData));
        var server = new Server(serverData);
        var url = server.Url;
        long coins;
        try
        {
            using var game = RunningGame.Start("--dev", "--server", server.Url, "--data", gameData, "--keys", "Texts@menu+100000000");
            var (hub, _) = game.WaitFor(RunEndWindowTests.HubOnTop);
            WaitForServer(server, game, "startSession ");
            WaitForHubStartCommands(server, game, "AwardRegionProgress ", "questsUpdate ", "heartBeat ");
            game.WaitFor("Tutorial message shown: msg_open_chest");

            // A first error window, before the outage: a claim refused by a sign-in elsewhere. The reload keeps the chest.
            server.SignInElsewhere(LoginId);
            ClaimTheFirstChest(server, game);
            var (refused, _) = game.WaitFor("Error window", hub);
            var signedIn = server.Lines.Length;
            var (restart, _) = game.Until(() => game.Click(ErrorOk), "Meta: Opening Scope", refused);
            (hub, _) = game.WaitFor(RunEndWindowTests.HubOnTop, restart);
            WaitForServer(server, game, "startSession ", signedIn);

            // The server is gone: the claim is kept for the next session, its reward shows, and the window says what
            // happened, that the connection was lost.
            await server.Kill();
            var (_, reward) = game.Until(() => game.Click(FirstChest), "Chest reward: ", hub);
            coins = long.Parse(Regex.Match(reward, @"\bsc x(\d+)").Groups[1].Value);
            var (error, _) = game.WaitFor("Error window", hub);
            game.WaitFor("Unsent command kept for the next session: ClaimChest", hub);
            var texts = WindowTexts(game);
            Assert.True(texts.Contains(" | No connection | ", StringComparison.Ordinal) && texts.Contains(" | Reload | ", StringComparison.Ordinal),
                game.Report("the window over a lost connection: " + texts));

            // The server is back; the reload posts the kept claim once, and the hub is the player's.
            server = new Server(serverData, url);
            (restart, _) = game.Until(() => game.Click(ErrorOk), "Meta: Opening Scope", error);
            game.WaitFor("Unsent commands: all posted", error);
            game.WaitFor(RunEndWindowTests.HubOnTop, restart);
            // The refused posts of the ended session time nothing out later (each attempt's time-out was ten seconds):
            // five of the hub's notification polls mark the time that passes, well beyond, and nothing opens a window
            // over the hub. The player's next click is the hub's.
            for (var (polls, from) = (0, 0); polls < 5; polls++)
            {
                WaitForServer(server, game, "checkIdNotifications ", from);
                from = server.Lines.ToList().FindIndex(from, l => l.StartsWith("checkIdNotifications ", StringComparison.Ordinal)) + 1;
            }
            Assert.False(game.Lines.Skip(restart).Any(l => l.Contains("Error window", StringComparison.Ordinal)), game.Report("an error window came after the reload"));
            game.ClickUntil(SettingsButton, "Root dialogs: shown [LandingScreenContent (Clone), SettingsMenu");
            Assert.False(game.Lines.Skip(restart).Any(l => l.Contains("Error window", StringComparison.Ordinal)), game.Report("an error window came after the reload"));
            game.Kill();
            Assert.Single(server.Lines, l => l.StartsWith("ClaimChest player=" + ReturningPlayer.Id + " ") && l.EndsWith("-> 200"));
        }
        finally
        {
            await server.DisposeAsync();
        }
        Assert.Equal(before + coins, Coins(SavedState(serverData)));
    }

    // The window is placed a frame after its log line: its backdrop then dims the top bar's Settings button (blue 217).
    private static bool SettingsDimmed(RunningGame game)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        do
        {
            var (width, _, pixels) = game.Capture();
            if (pixels[50 * width + RunEndWindowTests.Settings.X].B < 190) return true;
        } while (clock.Elapsed < TimeSpan.FromSeconds(30));
        return false;
    }

    [WindowFact]
    public async Task An_error_window_on_the_hub_takes_the_clicks_beside_its_button_and_only_its_button_closes_it_with_a_reload()
    {
        var (serverData, gameData) = PlantChestPlayer();
        await using var server = new Server(serverData);
        using var game = RunningGame.Start("--dev", "--server", server.Url, "--data", gameData);
        var (hub, _) = game.WaitFor(RunEndWindowTests.HubOnTop);
        WaitForServer(server, game, "startSession ");
        WaitForHubStartCommands(server, game, "AwardRegionProgress ", "questsUpdate ", "heartBeat ");

        // The tutorial asks for the chest; signed in elsewhere meanwhile, the server refuses its claim.
        game.WaitFor("Tutorial message shown: msg_open_chest");
        server.SignInElsewhere(LoginId);
        ClaimTheFirstChest(server, game);
        var (error, _) = game.WaitFor("Error window", hub);
        Assert.True(SettingsDimmed(game), game.Report("the error window never dimmed the hub"));
        static int Claims(IEnumerable<string> lines) => lines.Count(l => l.Contains("Chest claim: ", StringComparison.Ordinal));
        var claims = Claims(game.Lines);

        // Clicks on the chest beside the window are the window's: the chest and the server hear nothing of them, and
        // the window's button, still there, reloads the game from the server.
        var commands = server.Lines.Length;
        for (var click = 0; click < 3; click++) game.Click(FirstChest);
        var (restart, _) = game.Until(() => game.Click(ErrorOk), "Meta: Opening Scope", error);
        Assert.True(Claims(game.Lines.Take(restart)) == claims, game.Report("a click beside the error window reached the chest"));
        Assert.DoesNotContain(server.Lines.Skip(commands), l => l.StartsWith("ClaimChest ", StringComparison.Ordinal));
    }

    [WindowFact]
    public async Task An_error_window_over_a_running_room_takes_the_click_on_OK_instead_of_the_room()
    {
        var serverData = Path.Combine(_dir, "server");
        var gameData = Path.Combine(_dir, "game");
        PlantReturningPlayer(serverData, gameData);
        await using var server = new Server(serverData);
        using var game = RunningGame.Start("--dev", "--server", server.Url, "--data", gameData);
        var (hub, _) = game.WaitFor(RunEndWindowTests.HubOnTop);
        WaitForServer(server, game, "startSession ");
        // This player's hub ends its start-up with the main menu's time check.
        WaitForHubStartCommands(server, game, "heartBeat ");

        // Signed in elsewhere meanwhile: the server refuses the run's start, and the error window comes over the room.
        server.SignInElsewhere(LoginId);
        const string GearQuestion = "Root dialogs: shown [GenericDialog (Clone)], hidden [LandingScreenContent (Clone)";
        if (RunEndWindowTests.ClickUntilAny(game, RunEndWindowTests.Fight, "Main menu: Play", GearQuestion) == GearQuestion)
            game.ClickUntil(GearFight, "Main menu: Play");
        var (room, _) = game.WaitFor("[LevelInfo] room 0", hub);
        var (error, _) = game.WaitFor("Error window", hub);
        Assert.False(game.Lines.Skip(hub).Take(error - hub).Any(l => l.Contains("Run finished", StringComparison.Ordinal)),
            game.Report("the run had ended before the error window came"));

        // The pointer is the player's while the window is up, and OK answers: the game reloads from the server.
        var (restart, _) = game.Until(() => game.Click(ErrorOk), "Meta: Opening Scope", Math.Max(room, error));
        Assert.False(game.Lines.Skip(Math.Max(room, error)).Take(restart - Math.Max(room, error)).Any(l => l.Contains("Pointer captured", StringComparison.Ordinal)),
            game.Report("a click under the error window captured the pointer for the room"));
    }

    /// <summary>The player level the rules give a saved state.</summary>
    private static int Level(Brask.Rules.State.GameState state) =>
        Brask.Demk.Meta.Protocol.OfflineServerSetup.CreatePlayRulesFactory(new Brask.Rules.Time.TimeOperations())(state, DateTime.UtcNow, Reference.Value)
            .metaProgressionRules.GetPlayerLevel();

    private static Brask.Rules.State.RegionProgressState RegionOne(Brask.Rules.State.GameState state) =>
        state.regionAwardedProgress[new Brask.Reference.EntityRefId("region_1")];

    /// <summary>What the hub shows of the player: the level, the coins, the region strip's progress and the chests ready to open.</summary>
    private static (string level, string coins, string rooms, int chestsReady) Hub(string[] texts)
    {
        var level = Array.FindIndex(texts, t => t.StartsWith("Level ", StringComparison.Ordinal));
        Assert.True(level >= 0, "the hub shows no level: " + string.Join(" | ", texts));
        return (texts[level], texts[level + 1], texts.First(t => t.StartsWith("Rooms ", StringComparison.Ordinal)), texts.Count(t => t == "Open!"));
    }

    /// <summary>The hub's texts once its chests are drawn: F9 is pressed again while the strip is still empty.</summary>
    private static string[] HubTexts(RunningGame game)
    {
        for (var tries = 0; ; tries++)
        {
            var texts = ScreenTexts(game);
            if (texts.Any(t => t.StartsWith("Rooms ", StringComparison.Ordinal)) && texts.Any(t => t.EndsWith(" chest", StringComparison.Ordinal))) return texts;
            Assert.True(tries < 30, game.Report("the hub never showed its chests: " + string.Join(" | ", texts)));
            game.TryWaitFor("Root dialogs: ", out _, game.LineCount, TimeSpan.FromSeconds(1));
        }
    }

    /// <summary>The texts on screen, read with F9.</summary>
    private static string[] ScreenTexts(RunningGame game)
    {
        var read = RunEndWindowTests.ReadTexts(game);
        var line = game.Lines[read];
        return line[(line.IndexOf("Screen texts: ", StringComparison.Ordinal) + "Screen texts: ".Length)..].Split(" | ");
    }

    [WindowFact]
    public async Task A_returning_player_wins_a_run_online_and_after_both_restart_the_servers_save_and_the_hub_agree()
    {
        var serverData = Path.Combine(_dir, "server");
        var gameData = Path.Combine(_dir, "game");
        PlantReturningPlayerInLastRoom(serverData, gameData);
        var before = SavedState(serverData);
        var player = " player=" + ReturningPlayer.Id + " ";
        (string level, string coins, string rooms, int chestsReady) afterRun;
        await using (var server = new Server(serverData))
        {
            using var game = RunningGame.Start("--dev", "--server", server.Url, "--data", gameData, "--keys", "Texts@menu+100000000");
            game.ClickUntil(RunEndWindowTests.ResumeContinue, "Meta: Resuming unfinished game");
            var (start, run) = RunEndWindowTests.ResumedRunStarts(game, "Common");
            game.WaitFor("[LevelInfo] room 4", start);
            var applied = RunEndWindowTests.PassRoomsUntilTheRunEnds(game, "Run result applied: run " + run);
            var xp = Regex.Match(applied, @"\bxp=(\d+)").Groups[1].Value;
            var coins = Regex.Match(applied, @"\bsc=(\d+)").Groups[1].Value;
            Assert.True(long.Parse(xp) > 0 && long.Parse(coins) > 0, applied);
            game.WaitForScreen(ResultScreenPicture.Shown(), "the result screen");
            game.TapToTheRewards(RunEndWindowTests.ResultTap);
            // The result screen shows what the run earned, each currency card named by its reward's id in upper case.
            var result = " | " + string.Join(" | ", ScreenTexts(game)) + " | ";
            Assert.Contains(" | XP | " + xp + " | ", result);
            Assert.Contains(" | SC | " + coins + " | ", result);
            game.TakeTheRewards(RunEndWindowTests.TakeRewards);
            var (finished, _) = game.WaitFor("Run finished: rooms cleared 5");
            RunEndWindowTests.CloseWhatComesBackFromTheRun(game, finished);
            // The run's result and what the hub made of it reached the server.
            foreach (var command in new[] { "ApplyEndGameResults", "AwardRegionProgress", "AwardDistributorCount" })
                WaitForServer(server, game, command + player);
            afterRun = Hub(HubTexts(game));
            game.Kill();
            Assert.True(server.Lines.All(l => l.EndsWith("-> 200")), string.Join("\n", server.Lines));
            Assert.DoesNotContain(game.Lines, l => l.Contains("Error window") || NotOffered(l));
        }
        var saved = SavedState(serverData);
        Assert.Equal("Level " + Level(saved), afterRun.level);
        Assert.Equal(Coins(saved).ToString(System.Globalization.CultureInfo.InvariantCulture), afterRun.coins);
        Assert.True(Level(saved) > Level(before) && Coins(saved) > Coins(before), $"level {Level(before)} to {Level(saved)}, coins {Coins(before)} to {Coins(saved)}");
        Assert.Equal((5, 5), (RegionOne(saved).achievedProgress, RegionOne(saved).awardedProgress));
        Assert.True(afterRun.chestsReady > 0, "no chest is ready to open after the first region's five rooms");

        await using (var server = new Server(serverData))
        {
            using var game = RunningGame.Start("--dev", "--server", server.Url, "--data", gameData, "--keys", "Texts@menu+100000000");
            game.WaitFor(RunEndWindowTests.HubOnTop);
            var again = Hub(HubTexts(game));
            game.Kill();
            Assert.Equal(afterRun, again);
            Assert.DoesNotContain(game.Lines, l => l.Contains("Error window"));
        }
        var kept = SavedState(serverData);
        Assert.Equal((Level(saved), Coins(saved)), (Level(kept), Coins(kept)));
        Assert.Equal((5, 5), (RegionOne(kept).achievedProgress, RegionOne(kept).awardedProgress));
    }

    [WindowFact]
    public async Task A_run_won_while_the_server_is_down_reaches_it_after_the_reload_and_the_hub_keeps_its_level_coins_and_rooms()
    {
        var serverData = Path.Combine(_dir, "server");
        var gameData = Path.Combine(_dir, "game");
        PlantReturningPlayerInLastRoom(serverData, gameData);
        var before = SavedState(serverData);
        var server = new Server(serverData);
        var url = server.Url;
        (string level, string coins, string rooms, int chestsReady) afterReload;
        long xp, coins;
        try
        {
            using var game = RunningGame.Start("--dev", "--server", server.Url, "--data", gameData, "--keys", "Texts@menu+100000000");
            game.ClickUntil(RunEndWindowTests.ResumeContinue, "Meta: Resuming unfinished game");
            var (start, run) = RunEndWindowTests.ResumedRunStarts(game, "Common");
            game.WaitFor("[LevelInfo] room 4", start);
            // The server dies in the run's last room: the run plays on to its end on the client's rules.
            await server.Kill();
            var applied = RunEndWindowTests.PassRoomsUntilTheRunEnds(game, "Run result applied: run " + run);
            xp = long.Parse(Regex.Match(applied, @"\bxp=(\d+)").Groups[1].Value);
            coins = long.Parse(Regex.Match(applied, @"\bsc=(\d+)").Groups[1].Value);
            game.WaitForScreen(ResultScreenPicture.Shown(), "the result screen");
            game.TapToTheRewards(RunEndWindowTests.ResultTap);
            game.TakeTheRewards(RunEndWindowTests.TakeRewards);
            // The result could not be posted: the error window offers the reload.
            var (error, _) = game.WaitFor("Error window");

            // The server is back; the reload signs in again and the hub shows what the server holds.
            server = new Server(serverData, url);
            var (restart, _) = game.Until(() => game.Click(ErrorOk), "Meta: Opening Scope", error);
            game.WaitFor(RunEndWindowTests.HubOnTop, restart);
            afterReload = Hub(HubTexts(game));
            // The player's next click is the hub's, and nothing of the ended session opens another error window.
            game.ClickUntil(SettingsButton, "Root dialogs: shown [LandingScreenContent (Clone), SettingsMenu");
            Assert.False(game.Lines.Skip(restart).Any(l => l.Contains("Error window", StringComparison.Ordinal)), game.Report("an error window came after the reload"));
            game.Kill();
            // The run's result and what the hub made of it reached the server after the reload.
            foreach (var command in new[] { "ApplyEndGameResults", "AwardRegionProgress", "AwardDistributorCount" })
                Assert.Contains(server.Lines, l => l.StartsWith(command + " player=" + ReturningPlayer.Id + " ") && l.EndsWith("-> 200"));
        }
        finally
        {
            await server.DisposeAsync();
        }
        var saved = SavedState(serverData);
        // The run's coins, and those of the level it reached.
        Assert.True(Coins(saved) >= Coins(before) + coins, $"coins {Coins(before)} and the run's {coins}, the server holds {Coins(saved)}");
        Assert.Equal(before.metaProgression.currentXP + xp, saved.metaProgression.currentXP);
        Assert.Equal((5, 5), (RegionOne(saved).achievedProgress, RegionOne(saved).awardedProgress));
        Assert.True(Level(saved) > Level(before), $"level {Level(before)} to {Level(saved)}");
        Assert.Equal(("Level " + Level(saved), Coins(saved).ToString(System.Globalization.CultureInfo.InvariantCulture)), (afterReload.level, afterReload.coins));
    }

    // A command the online server lacks fails with the platform's not-implemented error; its log line names it.
    private static bool NotOffered(string line) =>
        line.Contains(nameof(NotImplementedException)) || line.Contains(new NotImplementedException().Message);
}
