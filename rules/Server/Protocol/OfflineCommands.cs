/*
 * Builds the table that maps a command name to the rule it runs and to the moment the state is
 * saved. Each entry takes its key from an interface member through nameof, and its lambda unpacks
 * the argument and calls one area of the request's IPlayRules. Entries with an answer type return
 * a payload, while the others answer null. The lambdas keep no state of their own, so whatever a
 * command changes goes through the rule set it is handed.
 */
using Brask.Reference;
using Brask.Rules.Match;
using Portable.Reference.Challenge;
using Portable.Datapackets;
using Portable.Reference;
using Portable.Reference.Gameplay.Director;

namespace Brask.Demk.Meta.Protocol;

/// <summary>
/// The one place where the on-device commands get their rules. A feature's commands are added here as its
/// rules land; the server's methods forward every command by its name and need no change.
/// Multi-argument commands take a value tuple of their arguments.
/// </summary>
public static class OfflineCommands
{
    /// <summary>
    /// Replaces the nickname in the profile answer only; ChangeNickname does not use it.
    /// </summary>
    public const string OfflineProfileNickname = "Offline Player Copy Generated";

    /// <summary>
    /// Each call builds a new, independent table. The order of the entries has no effect, but a
    /// name registered twice throws InvalidOperationException here, before any command can run.
    /// </summary>
    public static OfflineCommandTable CreateTable()
    {
        var table = new OfflineCommandTable();

        // The two type arguments pick the overload that returns the lambda's result. With
        // AfterRule the state is saved even when the result in the payload is a refusal.
        table.Register<string, ChangePlayerNamePayload>(nameof(IMetaProtocol.ChangeNickname), OfflineSave.AfterRule,
            (rules, newName) => new ChangePlayerNamePayload { result = rules.player.ChangeNickname(newName) });

        // The argument is not used: the on-device server knows only its own player.
        table.Register<string?, GetPlayerProfilePayload>(nameof(IMetaProtocol.GetPlayerProfile), OfflineSave.Never, (rules, _) =>
        {
            // The nickname is overwritten on the very object that GetProfile hands out, so that
            // object must stay separate from the player's stored state, or a mere profile request
            // would rename the player.
            var profile = rules.player.GetProfile();
            profile.nickname = OfflineProfileNickname;
            return new GetPlayerProfilePayload { profile = profile };
        });

        // The run count reaches the file with the next command that saves.
        table.Register<(RegionRef regionRef, MapRef? mapRef)>(nameof(IServerProtocolForOffline.StartGameplay), OfflineSave.Never,
            (rules, args) => rules.analyticsRules.LogGameRunStart(args.regionRef));

        // Economy: currencies, exchange, lives, idle rewards, tutorial, dialogs, reward doubling, reminders.
        table.Register<GameplayTutorialStepRef>(nameof(IMetaProtocol.FinishGameplayTutorialStep), OfflineSave.AfterRule, (rules, step) => rules.tutorial.FinishGameplayStep(step));
        table.Register<TutorialMetaStepRef>(nameof(IMetaProtocol.FinishMetaTutorialStep), OfflineSave.AfterRule, (rules, step) => rules.tutorial.FinishMetaStep(step));
        // The argument is matched by a type test, so a list or an array of ScenarioRef passes. A
        // null passes as well and reaches the rule.
        table.Register<IEnumerable<ScenarioRef>>(nameof(IMetaProtocol.UpdateCompletedTutorialScenarios), OfflineSave.AfterRule,
            (rules, scenarios) => rules.tutorial.UpdateCompletedTutorialScenarios(scenarios));
        // Here the argument must be a Dictionary itself; another kind of map fails the cast with
        // ArgumentException before the rule runs.
        table.Register<Dictionary<EntityRefId, long>>(nameof(IMetaProtocol.Exchange), OfflineSave.AfterRule, (rules, items) => rules.exchange.Exchange(items));
        table.Register<bool>(nameof(IMetaProtocol.CollectAfkRewards), OfflineSave.AfterRule, (rules, cvaWatched) => rules.afkRewards.Consume(cvaWatched));
        // Commands without arguments are registered with object?, which lets the null argument
        // through the table's cast.
        table.Register<object?>(nameof(IMetaProtocol.DoubleLastMatchRewardsCva), OfflineSave.AfterRule, (rules, _) => rules.cva.DoubleLastMatchRewards());
        table.Register<DialogRef>(nameof(IMetaProtocol.FinishDialog), OfflineSave.AfterRule, (rules, dialog) => rules.dialogs.Finish(dialog));
        // A value type admits neither null nor a conversion: a boxed int 3 reaches the rule as
        // count, but a boxed long 3 throws ArgumentException, saying that PurchaseLives takes
        // Int32, not Int64.
        table.Register<int>(nameof(IMetaProtocol.PurchaseLives), OfflineSave.AfterRule, (rules, count) => rules.lives.PurchaseLives(count));
        table.Register<object?>(nameof(IMetaProtocol.IncrementTalentsReminderCounter), OfflineSave.AfterRule, (rules, _) => rules.talentsReminder.IncrementCounter());
        table.Register<object?>(nameof(IMetaProtocol.IncrementEquipmentReminderCounter), OfflineSave.AfterRule, (rules, _) => rules.equipmentReminder.Increment());
        table.Register<int>(nameof(IMetaProtocol.SetItemEquipMetaDialogState), OfflineSave.AfterRule,
            (rules, stateIndex) => rules.analyticsPlayerStateRules.SetItemEquipMetaDialogState(stateIndex));
        table.Register<int>(nameof(IMetaProtocol.SetMetaBannerState), OfflineSave.AfterRule, (rules, stateIndex) => rules.analyticsPlayerStateRules.SetMetaBannerState(stateIndex));

        // Match results and records.
        table.Register<List<string>, GetPlayerMatchRecordsPayload>(nameof(IMetaProtocol.GetPlayerMatchRecords), OfflineSave.BeforeRule,
            (rules, ids) => new GetPlayerMatchRecordsPayload { records = rules.playerMatchmaking.FindMatchRecords(ids) });
        // The result first, then the experience of the same result, on one rule set and one clock time.
        table.Register<(MatchContext matchContext, GameResultForPlayerPayload resultsForPlayer)>(nameof(IServerProtocolForOffline.ApplyEndGameResults), OfflineSave.AfterRule,
            (rules, args) =>
            {
                // If this call throws, the experience below is not added.
                rules.playerMatchmaking.ApplyEndGameResults(args.matchContext, args.resultsForPlayer);
                rules.metaProgressionRules.AddXp(args.resultsForPlayer.xpReceived);
            });

        // Offers and challenges.
        table.Register<object?, CheckOneTimeOfferResponsePayload>(nameof(IMetaProtocol.CheckOneTimeOffer), OfflineSave.AfterRule,
            (rules, _) => new CheckOneTimeOfferResponsePayload { status = rules.offers.Check() });
        table.Register<OfferRef>(nameof(IMetaProtocol.BuyOffer), OfflineSave.AfterRule, (rules, offer) => rules.offers.Buy(offer));
        table.Register<OfferRef>(nameof(IMetaProtocol.IncreaseOfferDialogClosedCount), OfflineSave.AfterRule, (rules, offer) => rules.offers.IncreaseOfferDialogClosedCount(offer));
        table.Register<int>(nameof(IMetaProtocol.ClaimChallengeMilestone), OfflineSave.AfterRule, (rules, index) => rules.challenge.ClaimMilestone(index));
        table.Register<object?>(nameof(IMetaProtocol.UpdateChallenge), OfflineSave.AfterRule, (rules, _) => rules.challenge.UpdateCurrentChallenge());

        // Equipment, fusion and talents: the rule's success flag is dropped, the client computes the same.
        table.Register<long>(nameof(IMetaProtocol.UpLevel), OfflineSave.AfterRule, (rules, id) => rules.equipmentRules.TryUplevelEquipment(id, commit: true));
        // With count 3, three attempts are made, and if the second is refused the third still
        // runs. A count of zero or less makes no attempt, yet the command still saves.
        table.Register<(long instanceId, int count)>(nameof(IMetaProtocol.UpLevelMulty), OfflineSave.AfterRule, (rules, args) =>
        {
            // A refused step does not stop the loop; the state is saved once after it.
            for (var i = 0; i < args.count; i++) rules.equipmentRules.TryUplevelEquipment(args.instanceId, commit: true);
        });
        table.Register<long>(nameof(IMetaProtocol.DownLevel), OfflineSave.AfterRule, (rules, id) => rules.equipmentRules.TryDownlevelEquipment(id, commit: true));
        // Tuple element names do not exist at run time, so the cast checks only element types and
        // their order: a long, then a long array. Swapping the two in the caller fails the cast,
        // while renaming them does no harm.
        table.Register<(long instanceId, long[] components)>(nameof(IMetaProtocol.Fusion), OfflineSave.AfterRule,
            (rules, args) => rules.equipmentRules.TryFusion(args.instanceId, args.components, commit: true));
        table.Register<long>(nameof(IMetaProtocol.DownFusion), OfflineSave.AfterRule, (rules, id) => rules.equipmentRules.DowngradeFusion(id, commit: true));
        table.Register<long>(nameof(IMetaProtocol.TryEquipItem), OfflineSave.AfterRule, (rules, id) => rules.equipmentRules.TryEquipItem(id));
        table.Register<long>(nameof(IMetaProtocol.TryUnequipItem), OfflineSave.AfterRule, (rules, id) => rules.equipmentRules.TryUnequipItem(id));
        table.Register<TalentRef>(nameof(IMetaProtocol.TryPurchaseTalent), OfflineSave.AfterRule, (rules, talent) => rules.metaProgressionRules.TryPurchaseTalent(talent, commit: true));

        // Progression and chests.
        table.Register<ChestDistributorRef>(nameof(IMetaProtocol.ClaimChest), OfflineSave.AfterRule, (rules, distributor) => rules.chestDistributors.ClaimChest(distributor, out _));
        table.Register<ChestDistributorRef>(nameof(IMetaProtocol.AwardDistributorCount), OfflineSave.AfterRule, (rules, distributor) => rules.chestDistributors.AwardDistributorCount(distributor));
        // A caller must pack exactly a RegionRef and an int, in this order; a long as progress
        // makes a different tuple type and is rejected.
        table.Register<(RegionRef regionRef, int progress)>(nameof(IMetaProtocol.AwardRegionProgress), OfflineSave.AfterRule,
            (rules, args) => rules.metaProgressionRules.AwardRegionProgress(args.regionRef, args.progress));
        table.Register<int>(nameof(IMetaProtocol.MarkLevelFanfareShown), OfflineSave.AfterRule, (rules, level) => rules.metaProgressionRules.SetFanfarePlayerLevel(level));
        table.Register<RegionRef>(nameof(IMetaProtocol.RegisterRegionFanfareShown), OfflineSave.AfterRule, (rules, region) => rules.metaProgressionRules.RegisterRegionFanfareShown(region));

        // Quests.
        table.Register<object?>(nameof(IMetaProtocol.QuestsUpdate), OfflineSave.AfterRule, (rules, _) => rules.quests.Update());
        table.Register<QuestRef>(nameof(IMetaProtocol.QuestsClaim), OfflineSave.AfterRule, (rules, quest) => rules.quests.Claim(quest));
        table.Register<object?>(nameof(IMetaProtocol.QuestsAutoclaimAllAndUpdate), OfflineSave.AfterRule, (rules, _) =>
        {
            // AutoclaimAll works on the quests as they stand before Update. In the reverse order,
            // Update could change them before they are claimed. Both calls share one rule set, and
            // the save follows the second.
            rules.quests.AutoclaimAll();
            rules.quests.Update();
        });

        // A command left out above surfaces only when it is requested: Get then throws
        // NotImplementedException with its name, whereas Contains lets a caller ask beforehand.
        return table;
    }
}
