using Brask.Game.Tests.Meta;

namespace Brask.Game.Tests.Window;

/// <summary>
/// Escape closes each of the hub's own dialogs for a player past the menu tutorials: opened by its button (the shop by
/// the development build's key, the challenge dialog by itself at the start), then the key pressed on the game's
/// window, until the dialogs under it are shown again as they were.
/// </summary>
public sealed class HubEscapeWindowTests : IDisposable
{
    // In the 1280 by 720 window: the hub's equipment and quests buttons, the equipment screen's fusion button and the
    // challenge information's OK.
    private static readonly (int X, int Y) Equipment = (347, 523), Quests = (933, 523), Fusion = (1106, 243), InfoOk = (640, 476);
    private const string HubAlone = "Root dialogs: shown [LandingScreenContent (Clone)], hidden []";
    private static readonly string[] MenuTutorials = ["tutorial_open_meta", "tutorial_equip", "tutorial_region_chests", "tutorial_upgrade", "tutorial_talents",
        "tutorial_fusion", "tutorial_quests"];
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-hub-escape-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [RunsLong]
    [WindowTheory]
    [InlineData("quests", false)]
    [InlineData("shop", false)]
    [InlineData("equipment", false)]
    [InlineData("fusion", false)]
    [InlineData("challenge", false)]
    [InlineData("challenge", true)]
    public void Escape_closes_the_hub_dialog_and_shows_the_dialogs_under_it_again(string dialog, bool playersBuild)
    {
        var data = Path.Combine(_dir, "data");
        // Level 3, where the quests open, with every menu tutorial done; the challenge under way only for its own row.
        ReturningPlayer.PlantPreferences(data, endChallenge: dialog != "challenge");
        ReturningPlayer.OnServer(data, (server, reference) =>
        {
            foreach (var step in MenuTutorials)
                server.FinishMetaTutorialStep(reference.Get<Portable.Reference.TutorialMetaStepRef>(new Brask.Reference.EntityRefId(step))).GetAwaiter().GetResult();
            ReturningPlayer.PlayRun(server, reference, isWin: true, xp: 50, roomsCleared: 0);
            server.MarkLevelFanfareShown(3).GetAwaiter().GetResult();
        });
        ReturningPlayer.CollectIdleRewards(data);
        // The development build logs the root's dialogs (and opens the shop by its key); the player's build is read on screen.
        string[] args = playersBuild ? ["--data", data] : ["--data", data, "--dev"];
        using var game = playersBuild
            ? RunningGame.Start(GameProcess.TestName(), args, ReleaseBuildWindowTests.BuildRelease(Path.Combine(_dir, "release")))
            : RunningGame.Start(args);

        if (playersBuild)
        {
            // The player's build writes no trace of its dialogs: they are read on screen.
            game.WaitForScreen(ShellPicture.ChallengeInfo, "the challenge's information");
            game.UntilScreen(() => game.Click(InfoOk), ShellPicture.ChallengeDialog, "the challenge dialog");
            game.UntilScreen(() => game.Press("Escape"), ShellPicture.HubAlone, "the hub with nothing over it");
            Assert.DoesNotContain("Error window", game.Output);
            return;
        }

        int at;
        // What the dialog covers, which Escape is to show again: the hub, or the equipment screen under the fusion.
        var under = HubAlone;
        if (dialog == "challenge")
        {
            (at, _) = game.WaitFor("Root dialogs: shown [ChallengeInfo (Clone)]");
            (at, _) = game.Until(() => game.Click(InfoOk), "Root dialogs: shown [ChallengeDialog (Clone)]", at);
        }
        else
        {
            (at, _) = game.WaitFor(HubAlone);
            if (dialog == "fusion")
            {
                (at, under) = game.Until(() => game.Click(Equipment), "Root dialogs: shown [Equipment", at);
                under = under[under.IndexOf("Root dialogs: ", StringComparison.Ordinal)..];
            }
            (at, _) = dialog switch
            {
                "quests" => game.Until(() => game.Click(Quests), "Root dialogs: shown [Quests", at),
                "shop" => game.Until(() => game.Press("F7"), "Root dialogs: shown [Bank (Clone)]", at),
                "equipment" => game.Until(() => game.Click(Equipment), "Root dialogs: shown [Equipment", at),
                _ => game.Until(() => game.Click(Fusion), "Root dialogs: shown [EquipmentFusionDialog (Clone)]", at),
            };
        }
        game.Until(() => game.Press("Escape"), under, at + 1);
        Assert.DoesNotContain("Error window", game.Output);
    }
}
