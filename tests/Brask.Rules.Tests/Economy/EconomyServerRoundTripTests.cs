/*
 * Runs a table of economy commands twice, once on a client state through the rules and once
 * through the offline server, and compares the encoded client state with the server's save after
 * each command. Both sides start from equal states, get the same clock time and keep their changes
 * from step to step. At the end the fixture is started again and the reloaded state is compared as
 * well. A second test checks that refused commands leave the save as it was.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Reference;
using Brask.Rules.Json;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Tests.Support;
using Portable.Reference;
using Portable.Reference.Gameplay.Director;

namespace Brask.Rules.Tests.Economy;

/// <summary>
/// The client applies each economy command to its own copy; the on-device server runs the same command and
/// saves. A restart that reloads the save must give back exactly the client's state.
/// </summary>
public class EconomyServerRoundTripTests
{
    /// <summary>
    /// The name must equal the one under which the server lists the command, since the test looks
    /// it up there. The two delegates must do the same thing with the same arguments.
    /// </summary>
    private sealed record Step(string name, Action<PlayRules, IReference> client, Func<OfflineServerProtocol, IReference, Task> server);

    private static T R<T>(IReference reference, string id) where T : EntityRef => reference.Get<T>(new EntityRefId(id));

    /// <summary>
    /// Builds a new dictionary at each use, so client and server never share one. 25 coins cost 3
    /// gems.
    /// </summary>
    private static Dictionary<EntityRefId, long> CoinsToBuy => new() { [EconomyData.Coins] = 25 };

    /// <summary>
    /// The steps run in this order on one growing state: Exchange and PurchaseLives, for example,
    /// draw on the same gems. A new command needs an entry here with both sides, and preferably a
    /// check of its effect after the loop.
    /// </summary>
    private static readonly Step[] Script =
    {
        new("ChangeNickname", (c, _) => c.player.ChangeNickname("Economist"), (s, _) => s.ChangeNickname("Economist")),
        new("FinishGameplayTutorialStep", (c, r) => c.tutorial.FinishGameplayStep(R<GameplayTutorialStepRef>(r, "id_tutorial_fight")),
            (s, r) => s.FinishGameplayTutorialStep(R<GameplayTutorialStepRef>(r, "id_tutorial_fight"))),
        new("FinishMetaTutorialStep", (c, r) => c.tutorial.FinishMetaStep(R<TutorialMetaStepRef>(r, "id_tutorial_meta")),
            (s, r) => s.FinishMetaTutorialStep(R<TutorialMetaStepRef>(r, "id_tutorial_meta"))),
        new("UpdateCompletedTutorialScenarios",
            (c, r) => c.tutorial.UpdateCompletedTutorialScenarios(new[] { R<ScenarioRef>(r, "id_scenario_plain"), R<ScenarioRef>(r, "id_scenario_tutorial") }),
            (s, r) => s.UpdateCompletedTutorialScenarios(new[] { R<ScenarioRef>(r, "id_scenario_plain"), R<ScenarioRef>(r, "id_scenario_tutorial") })),
        new("Exchange", (c, _) => c.exchange.Exchange(CoinsToBuy), (s, _) => s.Exchange(CoinsToBuy)),
        new("CollectAfkRewards", (c, _) => c.afkRewards.Consume(true), (s, _) => s.CollectAfkRewards(true)),
        new("DoubleLastMatchRewardsCva", (c, _) => c.cva.DoubleLastMatchRewards(), (s, _) => s.DoubleLastMatchRewardsCva()),
        new("FinishDialog", (c, r) => c.dialogs.Finish(R<DialogRef>(r, "id_dialog_a")), (s, r) => s.FinishDialog(R<DialogRef>(r, "id_dialog_a"))),
        new("PurchaseLives", (c, _) => c.lives.PurchaseLives(1), (s, _) => s.PurchaseLives(1)),
        new("IncrementTalentsReminderCounter", (c, _) => c.talentsReminder.IncrementCounter(), (s, _) => s.IncrementTalentsReminderCounter()),
        new("IncrementEquipmentReminderCounter", (c, _) => c.equipmentReminder.Increment(), (s, _) => s.IncrementEquipmentReminderCounter()),
        new("SetItemEquipMetaDialogState", (c, _) => c.analyticsPlayerStateRules.SetItemEquipMetaDialogState(2), (s, _) => s.SetItemEquipMetaDialogState(2)),
        new("SetMetaBannerState", (c, _) => c.analyticsPlayerStateRules.SetMetaBannerState(1), (s, _) => s.SetMetaBannerState(1)),
    };

    [Fact]
    public async Task Every_economy_command_survives_the_save_and_matches_the_client()
    {
        var fixture = new ServerFixture { references = EconomyData.Reference };
        var server = await fixture.Started();
        var json = RulesJson.CreateRoot();
        // Encoding and decoding gives the client a separate copy of the state, so its changes
        // cannot reach the server's and make the comparison pass by themselves.
        var clientState = json.Decode<GameState>(json.Encode(server.gameState!))!;
        var clientReference = EconomyData.Reference();
        // A match just paid these, on both sides, so that the doubling command has something to double.
        clientState.matchRewards.lastReceivedRewards = new OrderedDictionary<EntityRefId, long> { [EconomyData.Coins] = 12 };
        // Without these rewards the doubling step would throw on both sides.
        server.gameState!.matchRewards.lastReceivedRewards = new OrderedDictionary<EntityRefId, long> { [EconomyData.Coins] = 12 };

        var at = TestData.Instant;
        var run = new List<string>();
        foreach (var step in Script)
        {
            // Minutes apart, so that counters regenerate between the commands.
            at = at.AddSeconds(397).AddTicks(4321);
            // The server reads this clock, and the client rules below get the same time; any
            // difference would show in the saved times.
            fixture.clock.now = at;
            // Rules are made anew for each step because their time is fixed when they are built,
            // while clientState carries on.
            var client = RuleFixture.Over(clientState, clientReference, at);
            // The request time and the total play time are part of the compared state, so the
            // client brings them up to date before the command.
            client.gameState.lastRequestTime = at;
            client.analyticsRules.UpdateTotalTimeInGame();
            step.client(client, clientReference);
            await step.server(server, server.reference!);
            Assert.True(server.commands.Contains(step.name), step.name);
            // Compares the whole text, so an extra entry, another order or a differing time fails
            // here, at the step that caused it.
            Assert.Equal(json.Encode(clientState), fixture.SaveText);
            run.Add(step.name);
        }

        // Each command changed something the save shows.
        Assert.Equal("Economist", clientState.player.nickName);
        // One gameplay step and one meta step.
        Assert.Equal(2, clientState.tutorial!.finishedTutorials.Count);
        // Two scenarios were sent but one is kept; in the data only id_scenario_tutorial is the
        // tutorial scenario of a room.
        Assert.Single(clientState.tutorial.completedTutorialScenarios);
        Assert.Single(clientState.dialogs.finished);
        Assert.True(clientState.accesses.ContainsKey(new("id_access_arena")));
        Assert.Null(clientState.matchRewards.lastReceivedRewards);
        Assert.Equal((1, 1, 2, 1), (clientState.talentsReminderCounter, clientState.checkEquipmentDialogShowCounter,
            clientState.analyticsPlayerState.itemEquipMetaDialog, clientState.analyticsPlayerState.metaBanner));
        Assert.Equal(Script.Length, run.Count);

        // Starting the same fixture again loads the save that the last command wrote.
        var reloaded = await fixture.Started();
        Assert.Equal(json.Encode(clientState), json.Encode(reloaded.gameState!));
    }

    [Fact]
    public async Task A_refused_economy_command_fails_its_task_and_is_not_saved()
    {
        var fixture = new ServerFixture { references = EconomyData.Reference };
        var server = await fixture.Started();
        // This first finish succeeds, which gives a save to compare with and makes the next finish
        // a refusal.
        await server.FinishDialog(R<DialogRef>(server.reference!, "id_dialog_b"));
        var saved = fixture.SaveText;

        // With the clock moved on, a save written by a refused command would be likely to carry a
        // new time and so differ.
        fixture.clock.now = TestData.Instant.AddMinutes(5);
        var error = await Assert.ThrowsAsync<RuleException>(() => server.FinishDialog(R<DialogRef>(server.reference!, "id_dialog_b")));
        Assert.Equal("CanFinishDialog error code: 1", error.Message);
        // 1000 coins cost 100 gems, far more than the player has.
        await Assert.ThrowsAsync<InvalidOperationException>(() => server.Exchange(new Dictionary<EntityRefId, long> { [EconomyData.Coins] = 1000 }));
        Assert.Equal(saved, fixture.SaveText);
    }
}
