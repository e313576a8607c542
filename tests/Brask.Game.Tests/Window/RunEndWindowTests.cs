using System.Text.RegularExpressions;
using Brask.Core.Files;
using Brask.Game.Tests.Meta;
using Platform.Engine.Storage;

namespace Brask.Game.Tests.Window;

/// <summary>
/// The end of a run as a player meets it, driven through the X server: the result screen, its buttons, and what
/// the save keeps when the game is killed on it.
/// </summary>
public sealed class RunEndWindowTests : IDisposable
{
    // In the 1280 by 720 window: the resume question's Continue button, the hub's Fight button, the pause dialog's
    // Continue, the result screen's tap and its Take rewards button, the quit question's Stay, the idle rewards' Collect,
    // a tap on the level-up fanfare, the region fanfare's Continue and the hub's Settings.
    internal static readonly (int X, int Y) ResumeContinue = (510, 470), Fight = (640, 360), PauseContinue = (493, 586), ResultTap = (640, 400),
        TakeRewards = (640, 593), Stay = (736, 476), Collect = (527, 523), LevelUpTap = (640, 515), RegionContinue = (640, 653), Settings = (1200, 36);
    // The hub on top; the menu tutorial may hold a message in a lower layer under it.
    internal const string HubOnTop = "Root dialogs: shown [LandingScreenContent (Clone)], hidden [";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-run-end-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A returning player whose run was left in the first region's last room: resumed, one room ends the run.</summary>
    private string PlantRunInLastRoom(int matches = 0, int health = 300)
    {
        var data = Path.Combine(_dir, "data");
        ReturningPlayer.PlantProgress(data, 0, 0, matches);
        var store = PreferencesStore.InFolder(data);
        store.SetString("UnfinishedSave",
            "{\"part\":2,\"id\":\"offline_planted\",\"roomIndex\":4,\"regionRef\":\"region_1\",\"levelSeed\":4242,\"scenarioId\":\"scenario_boss_brute\",\"health\":" + health + ",\"maxHealth\":300}");
        store.Save();
        return data;
    }

    /// <summary>The save as the running game left it: a replacement in progress shows its ".part" and ".tmp" beside it for a moment.</summary>
    private static string Save(string data)
    {
        var saves = Directory.GetFiles(data, "offlineGameState_v10_*")
            .Where(f => !f.EndsWith(AtomicFile.TemporarySuffix, StringComparison.Ordinal) && !f.EndsWith(AtomicFile.PartSuffix, StringComparison.Ordinal)).ToList();
        Assert.DoesNotContain(saves, f => f.Contains(Brask.Demk.Meta.Protocol.OfflineSaveStorage.CorruptSuffix, StringComparison.Ordinal));
        return AtomicFile.ReadAllText(Assert.Single(saves));
    }

    private static long SoftCurrency(string save) => long.Parse(Regex.Match(save, "\"persistent\":\\{\"sc\":\\{\"count\":(\\d+)").Groups[1].Value);

    private static long Experience(string save) => long.Parse(Regex.Match(save, "\"currentXP\":(\\d+)").Groups[1].Value);

    private static int RunsInFirstRegion(string save) =>
        Regex.Match(save, "\"runsByRegion\":\\{[^}]*\"region_1\":(\\d+)") is { Success: true } m ? int.Parse(m.Groups[1].Value) : 0;

    /// <summary>
    /// The start of the planted run once it is resumed: the line and the id of its match, "offline_" and a new GUID
    /// however the run was saved.
    /// </summary>
    internal static (int Index, string RunId) ResumedRunStarts(RunningGame game, string part, int from = 0)
    {
        var (resumed, _) = game.WaitFor("Meta: Resuming unfinished game", from);
        var (start, match) = game.WaitForMatch($"Run start: {part}, region region_1, run (offline_[0-9a-f]{{8}}(-[0-9a-f]{{4}}){{3}}-[0-9a-f]{{12}})\\b", resumed);
        return (start, match.Groups[1].Value);
    }

    /// <summary>Resumes the planted run and passes its room with the developer key; the applied result's line.</summary>
    private static string PlayToResultScreen(RunningGame game)
    {
        var (start, run) = ResumedRunStarts(game, "Common");
        // The planted run's room.
        game.WaitFor("[LevelInfo] room 4", start);
        var applied = PassRoomsUntilTheRunEnds(game, "Run result applied: run " + run);
        game.WaitForScreen(ResultScreenPicture.Shown(), "the result screen");
        return applied;
    }

    /// <summary>G passes a room once it runs (after a loading screen has closed): pressed until the run's result is applied.</summary>
    internal static string PassRoomsUntilTheRunEnds(RunningGame game, string applied = "Run result applied: run ")
    {
        var tries = 0;
        (int Index, string Line) found;
        while (!game.TryWaitFor(applied, out found, 0, TimeSpan.FromSeconds(2)))
        {
            Assert.True(++tries < 150, "the developer key G never ended the run\n" + game.Tail(40));
            game.Press("g");
        }
        return found.Line;
    }

    /// <summary>Whether the applied result gives the result screen a card: experience or a reward above 0.</summary>
    private static bool HasRewardCards(string applied) =>
        Regex.IsMatch(applied, @"\bxp=[1-9]") || Regex.IsMatch(Regex.Match(applied, @"rewards (.*)$").Groups[1].Value, @"=[1-9]");

    [WindowFact]
    public void A_run_from_the_hub_pauses_resumes_and_ends_on_a_result_screen_that_answers_real_clicks()
    {
        var data = Path.Combine(_dir, "data");
        ReturningPlayer.PlantProgress(data, 0, 0);
        var before = SoftCurrency(Save(data));
        // The development build, for its key G that passes rooms.
        using var game = RunningGame.Start("--data", data, "--dev");
        game.WaitFor(HubOnTop);
        game.Click(Fight);
        var (play, _) = game.WaitFor("Main menu: Play");
        // The battle loading screen covers the hub, then the room runs.
        var (loading, _) = game.WaitFor("Battle loading screen shown", play);
        var (room, _) = game.WaitFor("[LevelInfo] room 0", loading);
        var battle = game.WaitForScreen(ShellPicture.RoomRuns, "the running room");

        // Escape pauses the room with the pause dialog; no quit question.
        game.Press("Escape");
        var (paused, _) = game.WaitFor("Root dialogs: shown [PauseDialog (Clone)]", battle);
        game.WaitForScreen(ShellPicture.PauseDialog, "the pause dialog");
        game.Click(PauseContinue);
        var resumed = game.WaitForScreen(ShellPicture.RoomRuns, "the room running again");
        Assert.DoesNotContain(game.Lines, ShellPicture.AsksAQuestion);

        // The run's end: the room stands still behind the result screen and the pointer is free for it. The player
        // may fall in a room before G passes it (a loaded machine runs few frames a second): the screen shows the
        // outcome the run produced.
        var applied = PassRoomsUntilTheRunEnds(game);
        var won = Regex.Match(applied, @"\bwin=(\w+)").Groups[1].Value == "True";
        var rooms = int.Parse(Regex.Match(applied, @"\brooms=(\d+)").Groups[1].Value);
        game.WaitForScreen(ResultScreenPicture.Shown(won ? "win" : "loss"), $"the result screen of a {(won ? "win" : "loss")}");
        game.WaitForScreen(ResultScreenPicture.TapHint, "the result screen's tap hint");
        Assert.True(ResultScreenPicture.PointerFree(game), game.Report("the pointer is held on the result screen"));
        // Escape leaves the screen as it is; a tap goes on (the hint may show a moment before the tap is taken).
        game.Press("Escape");
        var closed = game.ClickUntilScreen(ResultTap, p => ResultScreenPicture.RewardsPanel(p) || ResultScreenPicture.Outcome(p) is null, "the tap's answer");
        // A run that brought nothing has no cards: the tap closes its screen.
        Assert.Equal(HasRewardCards(applied), ResultScreenPicture.RewardsPanel(game.Capture()));
        if (HasRewardCards(applied))
        {
            game.Click(TakeRewards);
            closed = game.WaitForScreen(p => !ResultScreenPicture.RewardsPanel(p), "the rewards panel's close");
        }
        Assert.DoesNotContain(game.Lines, ShellPicture.AsksAQuestion);

        // Back on the hub, with the rewards in the save. The run's end may be logged before a slow capture sees the
        // screen close, so it is looked for from the room on (it comes once).
        var (finished, _) = game.WaitFor($"Run finished: rooms cleared {rooms}", room);
        game.WaitFor("Main menu shown", finished);
        Assert.True(play < loading && loading < room, game.Output);
        if (Regex.IsMatch(applied, @"\bsc=[1-9]"))
            Assert.True(SoftCurrency(Save(data)) > before, $"soft currency {before} before the run, {SoftCurrency(Save(data))} after; {applied}");
        else
            Assert.False(won, "a won run brought no soft currency: " + applied);
    }

    // What a press closes, for each dialog the menu may open on the way back from a run.
    private static readonly Dictionary<string, (int X, int Y)> BackFromRun = new()
    {
        ["LevelUpFanfare (Clone)"] = LevelUpTap,
        ["RegionUnlockFanfare (Clone)"] = RegionContinue,
        ["AfkRewardsDialog (Clone)"] = Collect,
    };

    /// <summary>The dialog drawn on top in a "Root dialogs" line: the last one shown.</summary>
    private static string OnTop(string line) =>
        Regex.Match(line, @"shown \[(?:[^\]]*, )?([^,\]]+)\]") is { Success: true } m ? m.Groups[1].Value : "";

    [WindowFact]
    public void Back_from_a_run_the_idle_rewards_dialog_is_above_the_hub_and_its_Collect_answers_a_real_click()
    {
        var data = PlantRunInLastRoom();
        GatherAnHourOfIdleRewards(data);
        using var game = RunningGame.Start("--data", data, "--keys", $"Click:{ResumeContinue.X}:{ResumeContinue.Y}@resume+40");
        PlayToResultScreen(game);
        game.TapToTheRewards(ResultTap);
        // What the result screen's cards show, read off the screen.
        ReadTexts(game);
        var from = game.TakeTheRewards(TakeRewards);

        // The menu comes back with what the run brought (fanfares) and the idle rewards, in an order a loaded machine
        // may change; the hub waits under them. Whatever is on top answers a real click, until the hub is on top with
        // the idle rewards collected.
        long before = -1;
        for (var presses = 0; ; presses++)
        {
            Assert.True(presses < 60, game.Report("the dialogs back from the run never left the hub on top"));
            var (index, line) = game.WaitFor("Root dialogs: ", from);
            // The latest state: later lines may already have come.
            var latest = game.Lines.Skip(index).Last(l => l.Contains("Root dialogs: ", StringComparison.Ordinal));
            from = game.LineCount;
            var top = OnTop(latest);
            if (top == "LandingScreenContent (Clone)")
            {
                if (before >= 0 && !BackFromRun.Keys.Any(latest.Contains)) break;
                // The hub on top before the rest came.
                game.WaitFor("Root dialogs: ", from);
                continue;
            }
            if (!BackFromRun.TryGetValue(top, out var button))
            {
                // On the way (the loading screen between the room and the menu): wait for the next change.
                game.WaitFor("Root dialogs: ", from);
                continue;
            }
            if (top == "AfkRewardsDialog (Clone)" && before < 0) before = SoftCurrency(Save(data));
            // The dialog's texts (the fanfares', the idle rewards') and the hub's under it, before its button is pressed.
            ReadTexts(game);
            // A dialog's buttons answer once its opening has played: pressed until the state changes.
            for (var tries = 0; !game.TryWaitFor("Root dialogs: ", out _, from, TimeSpan.FromSeconds(5)); tries++)
            {
                Assert.True(tries < 60, game.Report($"presses at {button} never closed {top}"));
                game.Click(button);
            }
        }

        // The hub answers (its Fight would first ask about the talent the new level brought), and the idle rewards
        // are in the save.
        game.ClickUntil(Settings, "Main menu: Settings");
        WaitForSave(game, data, s => SoftCurrency(s) > before, $"soft currency above {before} after Collect");
        Assert.DoesNotContain("[Exception]", game.Output);
        // No screen on the way showed a record id, but for the result screen's currency cards, which are named by
        // their rewards' ids.
        Assert.Empty(Brask.Game.Tests.Ui.Meta.Screens.MetaScreensWindowTests.IdsShown(game.Output).Except(["XP", "SC"]));
    }

    /// <summary>An hour of idle rewards gathered, so the menu after the run has something to give.</summary>
    internal static void GatherAnHourOfIdleRewards(string data)
    {
        var file = Directory.GetFiles(data, "offlineGameState_v10_*").Single();
        var anHourAgo = DateTimeOffset.UtcNow.AddHours(-1).ToUnixTimeMilliseconds();
        var save = File.ReadAllText(file);
        var gathered = Regex.Replace(save, "(\"afk_[a-z_]+\":\\{\"count\":\\d+,\"startTime\":)-?\\d+", m => m.Groups[1].Value + anHourAgo);
        Assert.NotEqual(save, gathered);
        File.WriteAllText(file, gathered);
    }

    /// <summary>Has the game log the texts on screen now, and waits for them; the line of the texts (the icons' follows it).</summary>
    internal static int ReadTexts(RunningGame game)
    {
        var from = game.LineCount;
        // A loaded machine's frame can outlast the key's press: pressed again until the texts come.
        for (var tries = 0; ; tries++)
        {
            Assert.True(tries < 60, game.Report("F9 never logged the texts on screen"));
            game.Press("F9");
            if (game.TryWaitFor("Screen texts: ", out var found, from, TimeSpan.FromSeconds(5))) return found.Index;
        }
    }

    // The hub's buttons in place: Settings on the top bar, the lower half of Fight, the region button and the bottom row.
    private static readonly (int X, int Y) TutorialFanfareTap = (640, 650), FightLowerHalf = (640, 362), Region = (640, 423), Equipment = (347, 523), Talents = (640, 523),
        Quests = (933, 523);

    /// <summary>Clicks until one of the texts follows the clicks; the one that came.</summary>
    internal static string ClickUntilAny(RunningGame game, (int X, int Y) at, params string[] texts)
    {
        // Every text is looked for at once, from the first click on: the answer to a click on a loaded machine may
        // come late, while another text or the next try is waited for.
        var from = game.LineCount;
        for (var tries = 0; ; tries++)
        {
            Assert.True(tries < 10, game.Report($"the click at {at} brought none of: {string.Join(" | ", texts)}"));
            game.Click(at);
            if (game.TryWaitFor(l => texts.Any(t => l.Contains(t, StringComparison.Ordinal)), out var found, from, TimeSpan.FromSeconds(10)))
                return texts.First(t => found.Line.Contains(t, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Clicks each of the hub's buttons where it belongs: each opens its screen, which the back key closes, or says why
    /// it is locked; Fight last, on its lower half.
    /// </summary>
    private static void EveryHubButtonAnswers(RunningGame game)
    {
        // The top bar's Settings sits on the top edge; behind Fight it would not be there. Each button opens its
        // screen, which the back key closes, or says why it is locked.
        foreach (var (button, answers) in new[]
        {
            (Settings, new[] { "Main menu: Settings" }),
            (Region, new[] { "Main menu: Regions" }),
            (Equipment, new[] { "Main menu: Equipment", "Hint: LID_INVENTORY_LOCKED" }),
            (Talents, new[] { "Main menu: Talents", "Hint: LID_TALENTS_LOCKED" }),
            (Quests, new[] { "Main menu: Quests", "Hint: LID_QUESTS_LOCKED" }),
        })
        {
            if (!ClickUntilAny(game, button, answers).StartsWith("Main menu: ", StringComparison.Ordinal)) continue;
            var from = game.LineCount;
            game.Press("Escape");
            game.WaitFor(HubOnTop, from);
        }
        // The lower half of Fight, where the fallen top bar lay.
        // A new level may bring a talent to buy: Fight then asks about it first.
        ClickUntilAny(game, FightLowerHalf, "Main menu: Play", "Root dialogs: shown [GenericDialog (Clone)], hidden [LandingScreenContent (Clone)");
    }

    /// <summary>
    /// Closes the level-up and region fanfares a won run of the first region brings, with real clicks on whichever is
    /// on top, until the hub is on top with both seen.
    /// </summary>
    internal static void CloseWhatComesBackFromTheRun(RunningGame game, int from, ICollection<string>? read = null)
    {
        var start = from;
        bool Both() => game.Lines.Skip(start).Any(l => l.Contains("Level-up fanfare: 1 to 2", StringComparison.Ordinal))
            && game.Lines.Skip(start).Any(l => l.Contains("Region unlocked fanfare: region_2", StringComparison.Ordinal));
        for (var presses = 0; ; presses++)
        {
            Assert.True(presses < 60, game.Report("the fanfares back from the run never left the hub on top"));
            var (index, _) = game.WaitFor("Root dialogs: ", from);
            var latest = game.Lines.Skip(index).Last(l => l.Contains("Root dialogs: ", StringComparison.Ordinal));
            from = game.LineCount;
            var top = OnTop(latest);
            if (top == "LandingScreenContent (Clone)" && Both() && !BackFromRun.Keys.Any(latest.Contains)) return;
            if (!BackFromRun.TryGetValue(top, out var button))
            {
                // The hub before the fanfares came, or the loading screen on the way: wait for the next change.
                game.WaitFor("Root dialogs: ", from);
                continue;
            }
            if (read is not null)
            {
                // What the dialog on top says, read before its button is pressed.
                ReadTexts(game);
                read.Add(top);
                from = game.LineCount;
            }
            for (var tries = 0; !game.TryWaitFor("Root dialogs: ", out _, from, TimeSpan.FromSeconds(5)); tries++)
            {
                Assert.True(tries < 60, game.Report($"presses at {button} never closed {top}"));
                game.Click(button);
            }
        }
    }

    // The planted run played to its result screen, its rewards taken and what comes back with it closed; the line
    // of its end.
    private static int TakeTheWonRunsRewards(RunningGame game, ICollection<string>? read = null)
    {
        PlayToResultScreen(game);
        game.TapToTheRewards(ResultTap);
        game.TakeTheRewards(TakeRewards);
        var (finished, _) = game.WaitFor("Run finished: rooms cleared 5");
        CloseWhatComesBackFromTheRun(game, finished, read);
        return finished;
    }

    [WindowFact]
    public void After_a_won_run_the_hubs_top_bar_is_on_top_and_every_hub_button_answers_a_real_click()
    {
        var data = PlantRunInLastRoom();
        using var game = RunningGame.Start("--data", data, "--keys", $"Click:{ResumeContinue.X}:{ResumeContinue.Y}@resume+40");
        var finished = TakeTheWonRunsRewards(game);
        EveryHubButtonAnswers(game);
        Assert.DoesNotContain("Error window", game.Output);
    }

    [WindowFact]
    public void Back_from_a_run_the_talents_tutorial_comes_after_the_runs_fanfares_on_top_and_answers_a_real_click()
    {
        // Two runs played before: this one is the third, and its new level pays for the first talent.
        var data = PlantRunInLastRoom(matches: 2);
        using var game = RunningGame.Start("--data", data, "--keys", $"Click:{ResumeContinue.X}:{ResumeContinue.Y}@resume+40");
        var finished = TakeTheWonRunsRewards(game);
        // The tutorial's fanfare, over the hub once the run's fanfares are closed, answers a tap with its next step.
        game.WaitFor("Tutorial fanfare LID_FEATURE_TALENTS: shown", finished);
        var states = game.Lines.Skip(finished).Where(l => l.Contains("Tutorial fanfare ", StringComparison.Ordinal)).ToList();
        Assert.EndsWith(": shown", states[^1]);
        game.ClickUntil(TutorialFanfareTap, "Tutorial message shown: msg_open_talents");
        Assert.DoesNotContain("Error window", game.Output);
    }

    [WindowFact]
    public void Back_from_a_run_the_level_up_region_and_new_feature_fanfares_name_what_they_bring_by_no_record_id()
    {
        // The third won run: its new level brings the talents, whose feature fanfare follows the run's fanfares.
        var data = PlantRunInLastRoom(matches: 2);
        using var game = RunningGame.Start("--data", data, "--keys", $"Click:{ResumeContinue.X}:{ResumeContinue.Y}@resume+40");
        var read = new List<string>();
        var finished = TakeTheWonRunsRewards(game, read);
        Assert.Contains("LevelUpFanfare (Clone)", read);
        Assert.Contains("RegionUnlockFanfare (Clone)", read);
        game.WaitFor("Tutorial fanfare LID_FEATURE_TALENTS: shown", finished);
        // The feature fanfare names the feature in words and draws its icon.
        var at = ReadTexts(game);
        Assert.Contains("New feature", game.Lines[at]);
        Assert.Contains("icon_talents", game.WaitFor("Screen icons: ", at).Line);
        Assert.Empty(Brask.Game.Tests.Ui.Meta.Screens.MetaScreensWindowTests.IdsShown(game.Output));
        Assert.DoesNotContain("Error window", game.Output);
    }

    [WindowFact]
    public void On_the_loss_screen_the_rewards_panel_asks_only_for_Take_rewards_and_no_longer_says_Click_to_continue()
    {
        // At one point of health the boss's first hit ends the run, before the automatic fire can win the room.
        var data = PlantRunInLastRoom(health: 1);
        // Scripted input (an entry that never comes) lets F9 log what the screen shows.
        using var game = RunningGame.Start("--data", data, "--keys", $"Click:{ResumeContinue.X}:{ResumeContinue.Y}@resume+40,Texts@menu+100000000");
        game.WaitForScreen(ResultScreenPicture.Shown("loss"), "the result screen of a loss");
        game.WaitForScreen(ResultScreenPicture.TapHint, "the result screen's tap hint");
        var first = ReadTexts(game);
        Assert.Contains("| Click to continue", game.Lines[first]);
        game.ClickUntilScreen(ResultTap, ResultScreenPicture.RewardsPanel, "the rewards panel");
        for (var tries = 0; ; tries++)
        {
            var read = ReadTexts(game);
            var texts = game.Lines[read];
            if (!texts.Contains("| Take rewards", StringComparison.Ordinal))
            {
                Assert.True(tries < 20, game.Report("the rewards panel never showed Take rewards"));
                continue;
            }
            Assert.True(!texts.Contains("Click to continue", StringComparison.Ordinal), game.Report("the rewards panel still says Click to continue: " + texts));
            break;
        }
        game.TakeTheRewards(TakeRewards);
    }

    /// <summary>
    /// The loss's result screen left as a player leaves it: at the tap hint a tap, then Take rewards when the run
    /// brought a card, else the tap closes the screen. The output's length at the tap hint.
    /// </summary>
    internal static int LeaveTheLossScreen(RunningGame game)
    {
        game.WaitForScreen(ResultScreenPicture.Shown("loss"), "the result screen of a loss");
        var taps = game.WaitForScreen(ResultScreenPicture.TapHint, "the result screen's tap hint");
        Assert.True(ResultScreenPicture.PointerFree(game), game.Report("the pointer is held on the result screen"));
        game.ClickUntilScreen(ResultTap, p => ResultScreenPicture.RewardsPanel(p) || ResultScreenPicture.Outcome(p) is null, "the rewards panel or the screen's close");
        if (ResultScreenPicture.RewardsPanel(game.Capture())) game.TakeTheRewards(TakeRewards);
        return taps;
    }

    // A player past the tutorial with a run of the given part left in its first room at one point of health.
    private string PlantDyingRun(int part)
    {
        var data = Path.Combine(_dir, "data");
        ReturningPlayer.PlantProgress(data, 0, 0);
        var store = PreferencesStore.InFolder(data);
        store.SetString("UnfinishedSave",
            $"{{\"part\":{part},\"id\":\"offline_planted\",\"roomIndex\":0,\"regionRef\":\"region_1\",\"levelSeed\":4242,\"scenarioId\":\"scenario_p10\",\"health\":1,\"maxHealth\":300}}");
        store.Save();
        return data;
    }

    [WindowFact]
    public void After_a_lost_run_the_hubs_top_bar_is_on_top_and_every_hub_button_answers_a_real_click()
    {
        // A run left in its first room with one point of health: the room's first bots end it.
        var data = PlantDyingRun(part: 2);
        using var game = RunningGame.Start("--data", data, "--keys", $"Click:{ResumeContinue.X}:{ResumeContinue.Y}@resume+40");
        var (start, _) = ResumedRunStarts(game, "Common");
        // With no reward card the tap closes the screen.
        LeaveTheLossScreen(game);
        var (finished, _) = game.WaitFor("Run finished: rooms cleared 0");
        game.WaitFor(HubOnTop, finished);

        EveryHubButtonAnswers(game);
        Assert.DoesNotContain("Error window", game.Output);
    }

    [WindowFact]
    public void Dying_in_the_tutorial_run_ends_it_as_any_run_ends_and_the_hub_comes_back()
    {
        // The first run, left in the room after the tutorial's with one point of health: its first bots end it.
        var data = PlantDyingRun(part: 1);
        var before = Save(data);
        using var game = RunningGame.Start("--data", data, "--keys", $"Click:{ResumeContinue.X}:{ResumeContinue.Y}@resume+40");
        var (start, run) = ResumedRunStarts(game, "AfterTutorialMissions");
        // The loss is applied as the run made it: its soft-currency entry and what it dropped, no experience.
        var (applied, line) = game.WaitFor("Run result applied: run " + run, start);
        Assert.Matches(@"win=False, rooms=0, xp=0, rewards sc=0\b", line);
        var taps = LeaveTheLossScreen(game);
        var (finished, _) = game.WaitFor("Run finished: rooms cleared 0", taps);
        // The hub opens only once the run and its end are over: nothing started the run again.
        var (hub, _) = game.WaitFor("Root dialogs: shown [LandingScreenContent (Clone)", finished);
        Assert.Single(game.Lines.Take(hub + 1), l => l.Contains("Run start: ", StringComparison.Ordinal));
        Assert.DoesNotContain("Error window", game.Output);

        // The lost run was counted and brought what its result said.
        WaitForSave(game, data, s => RunsInFirstRegion(s) == RunsInFirstRegion(before) + 1, "the lost run counted");
        var after = Save(data);
        Assert.Equal(SoftCurrency(before) + Rewarded(line, "sc"), SoftCurrency(after));
        Assert.Equal(Experience(before), Experience(after));
    }

    private static long Rewarded(string applied, string id) =>
        Regex.Match(applied, $@"rewards .*\b{id}=(\d+)") is { Success: true } m ? long.Parse(m.Groups[1].Value) : 0;

    /// <summary>Waits until the save the game writes meets the check (it is written after the command that changed it).</summary>
    private static void WaitForSave(RunningGame game, string data, Func<string, bool> check, string what)
    {
        // The file is replaced through a ".tmp" companion: a read that meets the replacement half done tries again.
        bool Holds()
        {
            try
            {
                return check(File.ReadAllText(Directory.GetFiles(data, "offlineGameState_v10_*").Single(f => !f.EndsWith(".tmp", StringComparison.Ordinal))));
            }
            catch (Exception e) when (e is IOException or FormatException or InvalidOperationException)
            {
                return false;
            }
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Holds())
        {
            Assert.True(clock.Elapsed < GameProcess.DefaultLimit, game.Report("the save never held " + what));
            Thread.Sleep(200);
        }
    }

    [WindowFact]
    public void Escape_on_the_hub_only_asks_to_quit_and_Stay_returns_to_a_hub_that_answers()
    {
        var data = Path.Combine(_dir, "data");
        ReturningPlayer.PlantPreferences(data);
        using var game = RunningGame.Start("--data", data, "--dev");
        var (hub, _) = game.WaitFor(HubOnTop);
        game.Press("Escape");
        game.WaitFor("Root dialogs: shown [LandingScreenContent (Clone), GenericDialog (Clone)], hidden []", hub);
        var asked = game.WaitForScreen(ShellPicture.QuitQuestion, "the quit question");
        game.Click(Stay);
        var (back, _) = game.WaitFor(HubOnTop, asked);
        // The hub is the one it was, and it answers: Fight starts a run.
        game.Click(Fight);
        game.WaitFor("Main menu: Play", back);
        Assert.Single(game.Output.Split('\n'), l => l.Contains("Main menu shown", StringComparison.Ordinal));
    }

    /// <summary>
    /// The save the on-device server makes of the planted folder with the result of the applied-result line applied
    /// once: what a save holding that run's result exactly once looks like, level-up rewards included.
    /// </summary>
    private string SaveWithResultOnce(string planted, string applied)
    {
        var copy = Path.Combine(_dir, "expected");
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(planted)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        var rewards = Regex.Match(applied, @"rewards (.*)$").Groups[1].Value.Split(", ", StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=')).ToDictionary(p => new Brask.Reference.EntityRefId(p[0]), p => long.Parse(p[1]));
        var run = Regex.Match(applied, @"\brun (\S+),").Groups[1].Value;
        ReturningPlayer.OnServer(copy, (server, reference) => server.ApplyEndGameResults(new Brask.Rules.Match.MatchContext { matchId = run },
            new Brask.Rules.Match.GameResultForPlayerPayload
            {
                isWin = Regex.Match(applied, @"\bwin=(\w+)").Groups[1].Value == "True",
                roomsClearedCount = int.Parse(Regex.Match(applied, @"\brooms=(\d+)").Groups[1].Value),
                xpReceived = long.Parse(Regex.Match(applied, @"\bxp=(\d+)").Groups[1].Value),
                playedMission = Brask.Game.Meta.Startup.MetaRegistrator.FirstRegion(reference)!.id,
                rewardsReceived = rewards,
                dropCounters = new(),
            }).GetAwaiter().GetResult());
        return Save(copy);
    }

    [WindowFact]
    public void A_game_killed_on_the_result_screen_keeps_the_runs_rewards_once_and_counts_the_run()
    {
        var data = PlantRunInLastRoom();
        var planted = Path.Combine(_dir, "planted");
        Directory.CreateDirectory(planted);
        foreach (var file in Directory.GetFiles(data)) File.Copy(file, Path.Combine(planted, Path.GetFileName(file)));
        var before = Save(data);
        string applied;
        using (var game = RunningGame.Start("--data", data, "--keys", $"Click:{ResumeContinue.X}:{ResumeContinue.Y}@resume+40"))
        {
            applied = PlayToResultScreen(game);
            game.Kill();
        }
        Assert.Matches(@"\bsc=[1-9]\d*", applied);
        Assert.Matches(@"\bxp=[1-9]\d*", applied);

        // The next start finds no run to resume, and the save holds the result once.
        using (var again = RunningGame.Start("--data", data))
        {
            again.WaitFor("Main menu shown");
            Assert.Contains("Meta: Showing Main Menu", again.Output);
            Assert.DoesNotContain("Meta: Resuming unfinished game", again.Output);
            again.Kill();
        }
        var after = Save(data);
        var once = SaveWithResultOnce(planted, applied);
        Assert.True(SoftCurrency(after) > SoftCurrency(before), $"soft currency {SoftCurrency(before)} before, {SoftCurrency(after)} after");
        Assert.Equal(SoftCurrency(once), SoftCurrency(after));
        Assert.Equal(Experience(once), Experience(after));
        // The run was counted by the on-device server, though the menu's runs name no map.
        Assert.Equal(RunsInFirstRegion(before) + 1, RunsInFirstRegion(after));
    }
}
