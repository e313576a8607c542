/*
 * Plays one long seeded script against a client copy and the server and demands equal results.
 * Pick draws each command as a pair of delegates with the same arguments; the loop runs the
 * client's half on its copy, then the server's half, and compares whether each failed. The encoded
 * states are compared at checkpoints, and once more at the end together with the save file.
 * Closing checks make sure that the script used each Task-returning protocol command and got far
 * enough into the game to mean something.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Reference;
using Brask.Rules.Json;
using Brask.Rules.Match;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Tests.Support;
using Portable.Reference;
using Portable.Reference.Gameplay.Director;

namespace Brask.Rules.Tests.Server;

/// <summary>
/// A seeded random script over every on-device command. The client applies each command to its own copy with
/// its own rule set over separately loaded design data, as the client models do; the server must follow it
/// byte for byte, refusals and failures included.
/// </summary>
public class RandomScriptDeterminismTests
{
    /// <summary>
    /// At about an hour and a half per step, the script spans well over a year of game time.
    /// </summary>
    private const int Commands = 10_000;
    /// <summary>
    /// Full states are compared at steps 0, 500 and so on up to 9,500. A difference can therefore
    /// be up to 500 steps old when it is reported; a smaller value narrows the search.
    /// </summary>
    private const int Checkpoint = 500;

    /// <summary>One command: what the client runs on its rule set, and the same call on the server.</summary>
    private sealed record Command(string name, Action<PlayRules> client, Func<OfflineServerProtocol, Task> server);

    /// <summary>
    /// Looks an entry up in the reference that is passed in. Client and server load their design
    /// data separately, so each half of a command has to resolve its own objects.
    /// </summary>
    private static T R<T>(IReference reference, string id) where T : EntityRef => reference.Get<T>(new EntityRefId(id));

    /// <summary>
    /// Draws the next command. Each random value is drawn here and not inside the delegates, so
    /// both halves use the same arguments and the script depends only on the seed and on the state
    /// before it. The state is read only for its equipment ids.
    /// </summary>
    private static Command Pick(System.Random random, GameState state, int step)
    {
        string[] regions = { "id_region_1" };
        long Instance()
        {
            var ids = state.equipmentInstances.Keys.ToList();
            // One draw in ten gives an id that is not expected to exist, as does an empty
            // inventory, so refusals are part of the script. With no items the first test decides
            // alone and no number is drawn.
            return ids.Count == 0 || random.Next(10) == 0 ? 4242 : ids[random.Next(ids.Count)];
        }

        // Called separately by each half, so client and server get payloads of their own and share
        // no dictionary. A delta of 0 counts as a loss, the parts reward equals the coins, and an
        // abandoned match has null drop counters.
        GameResultForPlayerPayload Result(bool abandoned, int delta, long xp, int rooms, int kills, long coins, long blades, long counter) => new()
        {
            creationTime = new DateTime(2024, 3, 5, 0, 0, 0, DateTimeKind.Utc).AddMinutes(step),
            isWin = delta > 0, mmrDelta = delta, abandoned = abandoned, xpReceived = xp, roomsClearedCount = rooms,
            enemiesKilledCount = kills, playedMission = new EntityRefId(regions[0]),
            rewardsReceived = new() { [new("id_coins")] = coins, [new("id_drop_blade")] = blades, [MetaData.WeaponParts] = coins },
            dropCounters = abandoned ? null : new() { [new("id_counter_coins")] = counter },
        };

        // Cases run from 0 to 36, so 37, 38 and 39 fall to the default: a match ends in about 3 of
        // 40 steps, which feeds the other commands with rewards.
        switch (random.Next(40))
        {
            case 0:
            {
                // The list mixes names that can be accepted with some to be refused, such as "x",
                // which is too short.
                var name = new[] { "Runner", "x", "Bad<Name>", "Another One", "Player" }[random.Next(5)];
                return new("ChangeNickname", c => c.player.ChangeNickname(name), s => s.ChangeNickname(name));
            }
            case 1:
            {
                var id = random.Next(2) == 0 ? "id_tutorial_fight" : "id_tutorial_empty";
                return new("FinishGameplayTutorialStep", c => c.tutorial.FinishGameplayStep(R<GameplayTutorialStepRef>(c.reference, id)),
                    s => s.FinishGameplayTutorialStep(R<GameplayTutorialStepRef>(s.reference!, id)));
            }
            case 2:
                return new("FinishMetaTutorialStep", c => c.tutorial.FinishMetaStep(R<TutorialMetaStepRef>(c.reference, "id_tutorial_meta")),
                    s => s.FinishMetaTutorialStep(R<TutorialMetaStepRef>(s.reference!, "id_tutorial_meta")));
            case 3:
                return new("UpdateCompletedTutorialScenarios", c => c.tutorial.UpdateCompletedTutorialScenarios(new[] { R<ScenarioRef>(c.reference, "id_scenario_plain") }),
                    s => s.UpdateCompletedTutorialScenarios(new[] { R<ScenarioRef>(s.reference!, "id_scenario_plain") }));
            case 4:
            {
                // Gives 10, 20 or 30, as the upper bound of Next is exclusive.
                var count = 10L * random.Next(1, 4);
                return new("Exchange", c => c.exchange.Exchange(new Dictionary<EntityRefId, long> { [new("id_coins")] = count }), s => s.Exchange(new Dictionary<EntityRefId, long> { [new("id_coins")] = count }));
            }
            case 5:
                return new("GetPlayerProfile", c => c.player.GetProfile(), s => s.GetPlayerProfile("anyone"));
            case 6:
            {
                // Finished matches are named "m" plus their step, so the first id sometimes hits
                // an earlier match, while "missing" never does.
                var ids = new List<string> { "m" + random.Next(step + 1), "missing" };
                return new("GetPlayerMatchRecords", c => c.playerMatchmaking.FindMatchRecords(ids), s => s.GetPlayerMatchRecords(ids));
            }
            case 7:
                return new("CheckOneTimeOffer", c => c.offers.Check(), s => s.CheckOneTimeOffer());
            case 8:
                return new("BuyOffer", c => c.offers.Buy(R<OfferRef>(c.reference, "id_offer_starter")), s => s.BuyOffer(R<OfferRef>(s.reference!, "id_offer_starter")));
            case 9:
                return new("IncreaseOfferDialogClosedCount", c => c.offers.IncreaseOfferDialogClosedCount(R<OfferRef>(c.reference, "id_offer_starter")),
                    s => s.IncreaseOfferDialogClosedCount(R<OfferRef>(s.reference!, "id_offer_starter")));
            case 10:
            {
                var cva = random.Next(2) == 0;
                return new("CollectAfkRewards", c => c.afkRewards.Consume(cva), s => s.CollectAfkRewards(cva));
            }
            case 11:
                return new("DoubleLastMatchRewardsCva", c => c.cva.DoubleLastMatchRewards(), s => s.DoubleLastMatchRewardsCva());
            case 12:
            {
                var id = new[] { "id_dialog_a", "id_dialog_b", "id_dialog_c", "id_dialog_manual" }[random.Next(4)];
                return new("FinishDialog", c => c.dialogs.Finish(R<DialogRef>(c.reference, id)), s => s.FinishDialog(R<DialogRef>(s.reference!, id)));
            }
            case 13:
                // These calls change nothing, so the client's half is empty and all three share
                // one command. The loop treats this name specially and leaves the client's request
                // time alone.
                return new("RegisterWin", _ => { }, s => { s.RegisterWin(); s.RegisterFail(); s.RegisterReminderShow(); return Task.CompletedTask; });
            case 14:
                return new("PurchaseLives", c => c.lives.PurchaseLives(1), s => s.PurchaseLives(1));
            case 15:
            {
                var index = random.Next(2);
                return new("ClaimChallengeMilestone", c => c.challenge.ClaimMilestone(index), s => s.ClaimChallengeMilestone(index));
            }
            case 16:
                return new("UpdateChallenge", c => c.challenge.UpdateCurrentChallenge(), s => s.UpdateChallenge());
            case 17:
            {
                var id = Instance();
                return new("UpLevel", c => c.equipmentRules.TryUplevelEquipment(id, true), s => s.UpLevel(id));
            }
            case 18:
            {
                var (id, count) = (Instance(), random.Next(0, 4));
                // The client repeats the single upgrade and ignores each result, so a refused try
                // does not end the loop; the server has to reach the same state in one call. A
                // count of 0 is included.
                return new("UpLevelMulty", c => { for (var i = 0; i < count; i++) c.equipmentRules.TryUplevelEquipment(id, true); }, s => s.UpLevelMulty(id, count));
            }
            case 19:
            {
                var id = Instance();
                return new("DownLevel", c => c.equipmentRules.TryDownlevelEquipment(id, true), s => s.DownLevel(id));
            }
            case 20:
            {
                // The two draws are independent, so an item can be offered as its own component.
                var (id, component) = (Instance(), Instance());
                return new("Fusion", c => c.equipmentRules.TryFusion(id, new[] { component }, true), s => s.Fusion(id, new[] { component }));
            }
            case 21:
            {
                var id = Instance();
                return new("DownFusion", c => c.equipmentRules.DowngradeFusion(id, true), s => s.DownFusion(id));
            }
            case 22:
            {
                var id = Instance();
                return new("TryEquipItem", c => c.equipmentRules.TryEquipItem(id), s => s.TryEquipItem(id));
            }
            case 23:
            {
                var id = Instance();
                return new("TryUnequipItem", c => c.equipmentRules.TryUnequipItem(id), s => s.TryUnequipItem(id));
            }
            case 24:
                return new("TryPurchaseTalent", c => c.metaProgressionRules.TryPurchaseTalent(R<TalentRef>(c.reference, "id_talent_tough"), true),
                    s => s.TryPurchaseTalent(R<TalentRef>(s.reference!, "id_talent_tough")));
            case 25:
                return new("IncrementTalentsReminderCounter", c => c.talentsReminder.IncrementCounter(), s => s.IncrementTalentsReminderCounter());
            case 26:
                return new("IncrementEquipmentReminderCounter", c => c.equipmentReminder.Increment(), s => s.IncrementEquipmentReminderCounter());
            case 27:
                return new("ClaimChest", c => c.chestDistributors.ClaimChest(R<ChestDistributorRef>(c.reference, "id_distributor_region"), out _),
                    s => s.ClaimChest(R<ChestDistributorRef>(s.reference!, "id_distributor_region")));
            case 28:
                return new("AwardDistributorCount", c => c.chestDistributors.AwardDistributorCount(R<ChestDistributorRef>(c.reference, "id_distributor_region")),
                    s => s.AwardDistributorCount(R<ChestDistributorRef>(s.reference!, "id_distributor_region")));
            case 29:
            {
                var progress = random.Next(4);
                return new("AwardRegionProgress", c => c.metaProgressionRules.AwardRegionProgress(R<RegionRef>(c.reference, regions[0]), progress),
                    s => s.AwardRegionProgress(R<RegionRef>(s.reference!, regions[0]), progress));
            }
            case 30:
            {
                var level = random.Next(5);
                return new("MarkLevelFanfareShown", c => c.metaProgressionRules.SetFanfarePlayerLevel(level), s => s.MarkLevelFanfareShown(level));
            }
            case 31:
            {
                var index = random.Next(3);
                // Two commands share this case, so each comes up about half as often as one with a
                // case of its own.
                return random.Next(2) == 0
                    ? new("SetItemEquipMetaDialogState", c => c.analyticsPlayerStateRules.SetItemEquipMetaDialogState(index), s => s.SetItemEquipMetaDialogState(index))
                    : new("SetMetaBannerState", c => c.analyticsPlayerStateRules.SetMetaBannerState(index), s => s.SetMetaBannerState(index));
            }
            case 32:
                return new("RegisterRegionFanfareShown", c => c.metaProgressionRules.RegisterRegionFanfareShown(R<RegionRef>(c.reference, regions[0])),
                    s => s.RegisterRegionFanfareShown(R<RegionRef>(s.reference!, regions[0])));
            case 33:
                return new("QuestsUpdate", c => c.quests.Update(), s => s.QuestsUpdate());
            case 34:
            {
                var id = random.Next(2) == 0 ? "id_quest_spend" : "id_quest_runs";
                return new("QuestsClaim", c => c.quests.Claim(R<QuestRef>(c.reference, id)), s => s.QuestsClaim(R<QuestRef>(s.reference!, id)));
            }
            case 35:
                // Claiming comes before updating; the client's order has to match the order inside
                // the server's single command.
                return new("QuestsAutoclaimAllAndUpdate", c => { c.quests.AutoclaimAll(); c.quests.Update(); }, s => s.QuestsAutoclaimAllAndUpdate());
            case 36:
                // The server also takes a map, which has no counterpart in the client's call, so
                // an empty one is passed.
                return new("StartGameplay", c => c.analyticsRules.LogGameRunStart(R<RegionRef>(c.reference, regions[0])),
                    s => s.StartGameplay(R<RegionRef>(s.reference!, regions[0]), new MapRef()));
            default:
            {
                // One match in five is abandoned; the rating change lies between -30 and 39 and
                // the experience between 0 and 119.
                var (abandoned, delta, xp, rooms, kills) = (random.Next(5) == 0, random.Next(-30, 40), (long)random.Next(0, 120), random.Next(0, 3), random.Next(0, 6));
                var (coins, blades, counter) = ((long)random.Next(0, 30), (long)random.Next(0, 2), (long)random.Next(1, 5));
                // The step makes each id unique, so no match is applied twice.
                var matchId = "m" + step;
                return new("ApplyEndGameResults", c =>
                {
                    // The match is applied before its experience, in the order the server's
                    // command must follow for equal bytes.
                    c.playerMatchmaking.ApplyEndGameResults(new MatchContext { matchId = matchId }, Result(abandoned, delta, xp, rooms, kills, coins, blades, counter));
                    c.metaProgressionRules.AddXp(xp);
                }, s => s.ApplyEndGameResults(new MatchContext { matchId = matchId }, Result(abandoned, delta, xp, rooms, kills, coins, blades, counter)));
            }
        }
    }

    [Fact]
    public async Task Ten_thousand_random_commands_keep_client_and_server_byte_equal()
    {
        var fixture = new ServerFixture { references = () => MetaData.Reference() };
        var server = await fixture.Started();
        var json = RulesJson.CreateRoot();
        // Encoding and decoding gives the client a deep copy, so neither side can see the other's
        // changes.
        var clientState = json.Decode<GameState>(json.Encode(server.gameState!))!;
        var clientReference = MetaData.Reference();
        // The fixed seed makes a failure repeat at the same step. Adding, removing or reordering a
        // draw in Pick or in the loop changes the whole script from that point on.
        var random = new System.Random(20261227);
        var at = TestData.Instant;
        var seen = new HashSet<string>();
        var failures = 0;

        for (var step = 0; step < Commands; step++)
        {
            // Each step moves on by one second up to just under three hours, plus at most 9,999
            // ticks, which is just under a millisecond. Times thus keep a fraction that a careless
            // conversion would lose.
            at = at.AddSeconds(random.Next(1, 3 * 3600)).AddTicks(random.Next(10_000));
            fixture.clock.now = at;
            var command = Pick(random, clientState, step);
            seen.Add(command.name);

            Exception? clientFailure = null;
            // Taken before the client's half starts, because the rules change clientState in place
            // and may throw midway.
            var snapshot = json.Encode(clientState);
            // The server does not touch the request time for these calls; running the lines below
            // would move the client's and break equality.
            if (command.name is not ("RegisterWin"))
            {
                try
                {
                    // The rules are built anew for each step, over the current state and with this
                    // step's time.
                    var client = RuleFixture.Over(clientState, clientReference, at);
                    // The request time and the total time in game are updated ahead of the rule,
                    // as the server must do for each command. They lie inside the try so that a
                    // failure takes them back too.
                    client.gameState.lastRequestTime = at;
                    client.analyticsRules.UpdateTotalTimeInGame();
                    command.client(client);
                }
                catch (Exception e)
                {
                    // The server restores its state when a rule fails; the client's copy does the same here.
                    clientFailure = e;
                    clientState = json.Decode<GameState>(snapshot)!;
                }
            }

            // A server failure is caught and kept, since many commands are expected to fail and
            // only a disagreement is an error.
            Exception? serverFailure = null;
            try
            {
                await command.server(server);
            }
            catch (Exception e)
            {
                serverFailure = e;
            }
            // Only the fact of failing is compared; type and text of the two exceptions may differ
            // and are shown for diagnosis.
            Assert.True((clientFailure is null) == (serverFailure is null),
                $"step {step} {command.name}: client {clientFailure?.Message ?? "ok"}, server {serverFailure?.Message ?? "ok"}");
            // Where both sides fail, the check above would hide a command that the table lacks, so
            // its message is ruled out here.
            Assert.DoesNotContain("not implement", serverFailure?.Message ?? string.Empty, StringComparison.Ordinal);
            if (serverFailure is not null) failures++;

            if (step % Checkpoint == 0) Assert.Equal(json.Encode(clientState), json.Encode(server.gameState!));
        }

        // One last saving command, so the file holds the final state.
        fixture.clock.now = at = at.AddSeconds(5);
        // The client follows by hand the same steps as in the loop. The 7 lies outside the 0 to 2
        // drawn in the script, so this last command surely changes the value.
        var last = RuleFixture.Over(clientState, clientReference, at);
        last.gameState.lastRequestTime = at;
        last.analyticsRules.UpdateTotalTimeInGame();
        last.analyticsPlayerStateRules.SetMetaBannerState(7);
        await server.SetMetaBannerState(7);

        Assert.Equal(json.Encode(clientState), json.Encode(server.gameState!));
        // The file is compared with the client's encoding, so the saved bytes are tied to the
        // client as well as to the server's memory.
        Assert.Equal(json.Encode(clientState), fixture.SaveText);
        var protocol = new[] { typeof(IMetaProtocol), typeof(IServerProtocolForOffline) }.SelectMany(t => t.GetMethods())
            .Where(m => typeof(Task).IsAssignableFrom(m.ReturnType)).Select(m => m.Name);
        // A Task-returning command added to either protocol interface makes this fail until Pick
        // has a case with exactly its name.
        Assert.All(protocol, name => Assert.Contains(name, seen));
        // The walk reaches deep states, not only refusals.
        Assert.Contains(server.gameState!.equipmentInstances.Values, i => i.upgradeLevel > 0 || i.fusionLevel > 0);
        Assert.True(server.gameState.metaProgression.currentXP > 250);
        Assert.NotNull(server.gameState.challenge);
        // Counts only commands that threw, not those that answered with a refusal. At least one
        // must fail, or rollback went untested; more than 5,000 would mean that the script hardly
        // plays the game.
        Assert.InRange(failures, 1, Commands / 2);
        Assert.NotEmpty(server.gameState!.equipmentInstances);
        Assert.NotEmpty(server.gameState.matchRecords);
    }
}
