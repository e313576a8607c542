using Brask.Game.Tests.Meta;

namespace Brask.Game.Tests.Window;

/// <summary>
/// The menu tutorial's message and fanfare beside the rest of the menu, driven through the X server: the back key
/// under a message, the message stepping aside for a screen opened over its own and going with its step when a
/// battle starts, and a tutorial fanfare waiting for the menu's own fanfare.
/// </summary>
public sealed class TutorialHintWindowTests : IDisposable
{
    // In the 1280 by 720 window: a tap on a tutorial fanfare, the hub's Fight, the better
    // gear question's Fight, a tap on the level-up fanfare, the hub's Settings and the settings' X, the hub's
    // equipment button and the equipment screen's fusion button.
    private static readonly (int X, int Y) FanfareTap = (640, 650), Fight = (640, 330), GearFight = (543, 476), LevelUpTap = (640, 515),
        Settings = (1200, 36), SettingsClose = (1008, 56), HubEquipment = (347, 524), FusionButton = (1106, 243);
    private const string HubOnTop = "Root dialogs: shown [LandingScreenContent (Clone)], hidden [";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-tutorial-hint-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void Under_the_tutorials_message_Escape_does_nothing_and_the_message_goes_before_a_battle()
    {
        var data = Path.Combine(_dir, "data");
        // One won run brought a rare rifle, better than the worn pistol: the equip tutorial greets the player.
        EquipmentTutorialWindowTests.Plant(data, 1, new()
        {
            [Portable.Reference.EquipmentInventoryRef.AssembleEquipmentInventoryRefId(new Brask.Reference.EntityRefId("item_weapon_rifle"), new Brask.Reference.EntityRefId("rarity_rare"), 0).id!] = 1,
        });
        using var game = RunningGame.Start("--data", data, "--dev");
        var (fanfare, _) = game.WaitFor("Tutorial fanfare LID_FEATURE_EQUIPMENT: shown");
        game.ClickUntil(FanfareTap, "Tutorial message shown: msg_open_equipment");
        var (message, _) = game.WaitFor("Tutorial message shown: msg_open_equipment", fanfare);

        // The step holds the back key: Escape on the hub under the message asks nothing and closes nothing. The click
        // on Fight comes after the key in the game's input, so by its line the key's frames have passed.
        game.Press("Escape");
        const string GearQuestion = "Root dialogs: shown [GenericDialog (Clone)], hidden [LandingScreenContent (Clone)";
        var answered = RunEndWindowTests.ClickUntilAny(game, Fight, "Main menu: Play", GearQuestion);
        var (clicked, _) = game.WaitFor(answered, message);
        Assert.DoesNotContain(game.Lines.Skip(message).Take(clicked - message), ShellPicture.AsksAQuestion);
        Assert.DoesNotContain(game.Lines.Take(clicked), l => l.Contains("Tutorial message gone", StringComparison.Ordinal));

        // Fight asks about the better gear first; its Fight starts the run, and the message goes before the room.
        if (answered == GearQuestion)
            game.ClickUntil(GearFight, "Main menu: Play");
        var (start, _) = game.WaitFor("Run start: Common", message);
        var (gone, _) = game.WaitFor("Tutorial message gone: msg_open_equipment", message);
        var (room, _) = game.WaitFor("[LevelInfo] room 0", start);
        Assert.True(gone < room, game.Report("the tutorial's message was still up when the room began"));
        Assert.Equal(1, game.Lines.Count(l => l.Contains("Tutorial message shown: ", StringComparison.Ordinal)));
    }

    [WindowFact]
    public void Escape_under_a_new_feature_fanfare_and_under_the_message_after_it_does_nothing()
    {
        var data = Path.Combine(_dir, "data");
        // Level 2 after the three runs the talents tutorial waits for: its fanfare greets the player over the hub.
        ReturningPlayer.PlantProgress(data, 30, 2, 3);
        using var game = RunningGame.Start("--data", data, "--dev");
        var (fanfare, _) = game.WaitFor("Tutorial fanfare LID_FEATURE_TALENTS: shown");

        // The key goes before the taps in the game's input: by the time a tap has moved the tutorial on, the key was read.
        game.Press("Escape");
        game.ClickUntil(FanfareTap, "Tutorial message shown: msg_open_talents");
        var (message, _) = game.WaitFor("Tutorial message shown: msg_open_talents", fanfare);

        // Under the message the step still holds the key: it asks nothing there either. The click on Settings comes
        // after the key in the game's input, so by its line the key's frames have passed.
        game.Press("Escape");
        game.ClickUntil(Settings, "Main menu: Settings");
        Assert.DoesNotContain(game.Lines, ShellPicture.AsksAQuestion);
        Assert.DoesNotContain("Error window", game.Output);
    }

    [WindowFact]
    public void The_level_up_fanfare_closes_under_taps_and_the_new_feature_fanfare_comes_in_its_own_slot()
    {
        var data = Path.Combine(_dir, "data");
        // Three won runs brought the second level, whose fanfare is still to come, and what the first talent costs.
        ReturningPlayer.PlantProgress(data, 30, 1, 3);
        using var game = RunningGame.Start("--data", data, "--dev");
        var (levelUp, _) = game.WaitFor("Level-up fanfare: 1 to 2");
        var (onTop, _) = game.WaitForMatch(@"Root dialogs: shown \[[^\]]*LevelUpFanfare \(Clone\)\]", levelUp);

        // Tapped until it closes; the talents' fanfare, in the block-screen slot, does not wait for it.
        var closed = -1;
        for (var tries = 0; closed < 0; tries++)
        {
            Assert.True(tries < 60, game.Report("taps never closed the level-up fanfare"));
            game.Click(LevelUpTap);
            if (game.TryWaitFor(HubOnTop, out var hub, onTop, TimeSpan.FromSeconds(3))) closed = hub.Index;
        }
        game.WaitFor("Tutorial fanfare LID_FEATURE_TALENTS: shown", levelUp);
        Assert.DoesNotContain("Error window", game.Output);
    }

    [WindowFact]
    public void The_tutorials_message_leaves_a_screen_opened_over_its_hub_and_comes_back_when_that_screen_closes()
    {
        const string message = "Open the talents and buy your first one.";
        var data = Path.Combine(_dir, "data");
        // Level 2 after three runs: the talents tutorial greets the player and then asks for the talents screen.
        ReturningPlayer.PlantProgress(data, 30, 2, 3);
        // Scripted input (an entry that never comes) lets F9 log what the screen shows.
        using var game = RunningGame.Start("--data", data, "--keys", "Texts@menu+100000000");
        var (fanfare, _) = game.WaitFor("Tutorial fanfare LID_FEATURE_TALENTS: shown");
        game.ClickUntil(FanfareTap, "Tutorial message shown: msg_open_talents");
        ReadUntil(game, t => t.Contains(message), "the message over the hub");

        // The settings opened over the hub: their last row (Help, Privacy, Terms, Community) shows, the message does not.
        var from = game.LineCount;
        game.ClickUntil(Settings, "Main menu: Settings");
        game.WaitFor("Root dialogs: shown [LandingScreenContent (Clone), SettingsMenu (Clone)]", from);
        var settings = ReadUntil(game, t => t.Contains("Community") && !t.Contains(message), "the settings without the tutorial's message");
        Assert.Contains("Help", settings);

        // The settings' X gives the hub back, and the message with it.
        from = game.LineCount;
        game.ClickUntil(SettingsClose, HubOnTop);
        ReadUntil(game, t => t.Contains(message) && !t.Contains("Community"), "the message back over the hub");
        Assert.True(game.Lines.Skip(fanfare).Count(l => l.Contains("Tutorial message shown: ", StringComparison.Ordinal)) == 1,
            game.Report("the message came back as a new one, not the step's own"));
        Assert.DoesNotContain("Error window", game.Output);
    }

    [WindowFact]
    public void Click_the_better_item_is_not_drawn_over_the_fusion_screen_opened_over_the_equipment()
    {
        const string message = "Click the better item.";
        var data = Path.Combine(_dir, "data");
        // One won run brought a rare rifle, better than the worn pistol: the equip tutorial greets the player.
        EquipmentTutorialWindowTests.Plant(data, 1, new()
        {
            [Portable.Reference.EquipmentInventoryRef.AssembleEquipmentInventoryRefId(new Brask.Reference.EntityRefId("item_weapon_rifle"), new Brask.Reference.EntityRefId("rarity_rare"), 0).id!] = 1,
        });
        using var game = RunningGame.Start("--data", data, "--keys", "Texts@menu+100000000");
        var (fanfare, _) = game.WaitFor("Tutorial fanfare LID_FEATURE_EQUIPMENT: shown");
        game.ClickUntil(FanfareTap, "Tutorial message shown: msg_open_equipment");
        game.ClickUntil(HubEquipment, "Tutorial message shown: msg_select");
        ReadUntil(game, t => t.Contains(message), "the message over the equipment screen");

        // The fusion screen over the equipment: the message is not its own, and goes while it is open.
        var from = game.LineCount;
        game.Until(() => game.Click(FusionButton), "Root dialogs: shown [EquipmentFusionDialog (Clone)]", from);
        ReadUntil(game, t => !t.Contains(message), "the fusion screen without the equipment's message");
        Assert.DoesNotContain(game.Lines.Skip(from), l => l.Contains("Tutorial message shown: ", StringComparison.Ordinal));
        Assert.DoesNotContain("Error window", game.Output);
    }

    /// <summary>The texts on screen read again (F9) until they hold what <paramref name="done"/> looks for.</summary>
    private static List<string> ReadUntil(RunningGame game, Func<List<string>, bool> done, string what)
    {
        for (var tries = 0; ; tries++)
        {
            var at = RunEndWindowTests.ReadTexts(game);
            var line = game.Lines[at];
            var texts = line[(line.IndexOf("Screen texts: ", StringComparison.Ordinal) + "Screen texts: ".Length)..].Split(" | ").ToList();
            if (done(texts)) return texts;
            Assert.True(tries < 20, game.Report("the screen never showed " + what));
        }
    }
}
