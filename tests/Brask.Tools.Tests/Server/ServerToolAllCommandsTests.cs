/*
 * Drives the server command of the tools program through one long session, with a new process for
 * each command, so whatever a later command relies on must have been carried by the data folder.
 * Run adds the shared options, moves a simulated clock on, checks the exit code and keeps the
 * state line of the latest output in _state, which Blades and most assertions then read as text.
 * The order of the commands matters: the item commands, for example, work on the two blades that
 * exist after the match results.
 */
using System.Text.RegularExpressions;
using Brask.Tools.Tests.Support;

namespace Brask.Tools.Tests.Server;

/// <summary>Every command of the on-device server, each run by the tools program as its own process over one data folder.</summary>
public sealed class ServerToolAllCommandsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brask-server-all-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The JSON state printed by the latest Run. Each call overwrites it, so an assertion on it
    /// sees only what held after the command just before.
    /// </summary>
    private string _state = string.Empty;
    private int _minute;

    private string Run(params string[] words)
    {
        // Every command happens five minutes after the previous one: the first at 10:05, the
        // second at 10:10.
        _minute += 5;
        var at = new DateTime(2024, 3, 5, 10, 0, 0, DateTimeKind.Utc).AddMinutes(_minute).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'");
        var (code, output, error) = ToolProcess.Run(new[] { "server", "--data", _folder, "--now", at, "--json" }.Concat(words).ToArray());
        // Checked before the exit code, so a command that only reports itself as not implemented
        // fails the test even when it exits with 0.
        Assert.DoesNotContain("not implement", error, StringComparison.OrdinalIgnoreCase);
        Assert.True(code == 0, string.Join(" ", words) + ": " + error);
        // Single throws unless exactly one line starts with "state: ", so a missing or doubled
        // state line fails here too.
        _state = output.Split('\n').Single(l => l.StartsWith("state: ", StringComparison.Ordinal))["state: ".Length..];
        return output;
    }

    /// <summary>
    /// Captures the key of each JSON entry whose value opens with the blade's equipmentRefId, so
    /// {"7":{"equipmentRefId":"id_item_blade" yields "7". The pattern depends on equipmentRefId
    /// being written as the first property.
    /// </summary>
    private string[] Blades() =>
        Regex.Matches(_state, "[{,]\"?(-?[0-9]+)\"?:\\{\"equipmentRefId\":\"id_item_blade\"").Select(m => m.Groups[1].Value).ToArray();

    [Fact]
    public void Every_command_runs_through_the_tools_program()
    {
        Run("changeNickname", "Tool Runner");
        Run("finishGameplayTutorialStep", "id_tutorial_fight");
        Run("finishMetaTutorialStep", "id_tutorial_meta");
        Run("updateCompletedTutorialScenarios", "id_scenario_1");
        Run("exchange", "id_coins=10");
        Run("getPlayerProfile", "someone");
        Run("finishDialog", "id_dialog_welcome");
        Run("questsUpdate");
        Run("startGameplay", "id_region_1");
        Run("applyEndGameResults", "m1", "win=true", "mmr=10", "xp=120", "rooms=1", "id_drop_blade=2", "id_parts=100", "counter:id_counter_coins=3");
        Run("applyEndGameResults", "m2", "win=false", "rooms=1");
        Run("applyEndGameResults", "m3", "abandoned=true");
        Assert.Contains("\"raceId\":\"m1\"", Run("getPlayerMatchRecords", "m1", "m9"));
        Run("checkOneTimeOffer");
        Run("buyOffer", "id_offer_starter");
        Run("increaseOfferDialogClosedCount", "id_offer_starter");
        Run("collectAfkRewards", "false");
        Run("doubleLastMatchRewardsCva");
        Run("purchaseLives", "1");
        Run("updateChallenge");
        Run("claimChallengeMilestone", "0");

        // The ids are taken once, here. Later commands keep using this array while _state moves
        // on.
        var blades = Blades();
        Assert.Equal(2, blades.Length);
        Run("upLevel", blades[0]);
        Run("upLevelMulty", blades[0], "2");
        Run("downLevel", blades[0]);
        Run("fusion", blades[0], blades[1]);
        // Blades() reads the state after the fusion, where one blade is left of the two.
        Assert.Single(Blades());
        Run("downFusion", blades[0]);
        Run("tryEquipItem", blades[0]);
        Run("tryUnequipItem", blades[0]);
        Run("tryPurchaseTalent", "id_talent_tough");
        Run("incrementTalentsReminderCounter");
        Run("incrementEquipmentReminderCounter");
        Run("awardDistributorCount", "id_distributor_region");
        Run("claimChest", "id_distributor_region");
        Run("awardRegionProgress", "id_region_1", "1");
        Run("markLevelFanfareShown", "2");
        Run("setItemEquipMetaDialogState", "1");
        Run("setMetaBannerState", "1");
        Run("registerRegionFanfareShown", "id_region_1");
        // This has to be seen before the claims below, because each Run replaces _state.
        Assert.Contains("\"status\":\"AwaitingAutoclaim\"", _state);
        Run("questsClaim", "id_quest_runs");
        Run("questsAutoclaimAllAndUpdate");
        Assert.Contains("\"status\":\"Started\"", _state);

        Assert.Contains("\"purchasedTalents\":[\"id_talent_tough\"]", _state);
        Assert.Contains("\"fusionLevel\":1", _state);
        Assert.Contains("\"claimedCount\":1", _state);
    }
}
