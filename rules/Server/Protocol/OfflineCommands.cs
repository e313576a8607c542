using Brask.Reference;
using Brask.Rules.Match;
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
    public const string OfflineProfileNickname = "Offline Player Copy Generated";

    public static OfflineCommandTable CreateTable()
    {
        var table = new OfflineCommandTable();

        table.Register<string, ChangePlayerNamePayload>(nameof(IMetaProtocol.ChangeNickname), OfflineSave.AfterRule,
            (rules, newName) => new ChangePlayerNamePayload { result = rules.player.ChangeNickname(newName) });

        // The argument is not used: the on-device server knows only its own player.
        table.Register<string?, GetPlayerProfilePayload>(nameof(IMetaProtocol.GetPlayerProfile), OfflineSave.Never, (rules, _) =>
        {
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
        table.Register<IEnumerable<ScenarioRef>>(nameof(IMetaProtocol.UpdateCompletedTutorialScenarios), OfflineSave.AfterRule,
            (rules, scenarios) => rules.tutorial.UpdateCompletedTutorialScenarios(scenarios));
        table.Register<Dictionary<EntityRefId, long>>(nameof(IMetaProtocol.Exchange), OfflineSave.AfterRule, (rules, items) => rules.exchange.Exchange(items));
        table.Register<bool>(nameof(IMetaProtocol.CollectAfkRewards), OfflineSave.AfterRule, (rules, cvaWatched) => rules.afkRewards.Consume(cvaWatched));
        table.Register<object?>(nameof(IMetaProtocol.DoubleLastMatchRewardsCva), OfflineSave.AfterRule, (rules, _) => rules.cva.DoubleLastMatchRewards());
        table.Register<DialogRef>(nameof(IMetaProtocol.FinishDialog), OfflineSave.AfterRule, (rules, dialog) => rules.dialogs.Finish(dialog));
        table.Register<int>(nameof(IMetaProtocol.PurchaseLives), OfflineSave.AfterRule, (rules, count) => rules.lives.PurchaseLives(count));
        table.Register<object?>(nameof(IMetaProtocol.IncrementTalentsReminderCounter), OfflineSave.AfterRule, (rules, _) => rules.talentsReminder.IncrementCounter());
        table.Register<object?>(nameof(IMetaProtocol.IncrementEquipmentReminderCounter), OfflineSave.AfterRule, (rules, _) => rules.equipmentReminder.Increment());
        table.Register<int>(nameof(IMetaProtocol.SetItemEquipMetaDialogState), OfflineSave.AfterRule,
            (rules, stateIndex) => rules.analyticsPlayerStateRules.SetItemEquipMetaDialogState(stateIndex));
        table.Register<int>(nameof(IMetaProtocol.SetMetaBannerState), OfflineSave.AfterRule, (rules, stateIndex) => rules.analyticsPlayerStateRules.SetMetaBannerState(stateIndex));

        return table;
    }
}
