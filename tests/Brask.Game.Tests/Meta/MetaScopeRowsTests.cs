/*
 * Checks the game's meta scope against a table of expected registrations: what type a service
 * resolves to, and whether a second resolution or a soft restart gives the same object. Check
 * walks rows on the main thread and turns mismatches and exceptions into fault texts, so one run
 * reports them together. The tests that need a running game plant a returning player, call Start
 * and step until the main menu is logged, and only then ask for the scope. Resolving earlier would
 * break that order. Further tests cover the random seed, the hidden page and chest tooltips.
 */
using Brask.Game.App.Root;
using Ostra.DI;
using Platform.Engine.Storage;

namespace Brask.Game.Tests.Meta;

/// <summary>Every row of the meta scope, resolved from a scope the real start-up opened.</summary>
public sealed partial class MetaEntryTests
{
    /// <summary>Scope: one object per scope. None: a new one at every resolution. Shared: one object for the whole process.</summary>
    public enum Kind { Scope, None, Shared }

    /// <summary>
    /// One expected registration. The number is only a label for fault texts; nothing looks a row
    /// up by it. With builds left null, the resolved object is checked against the service type
    /// alone, so an interface row should name its class if the class matters. A non-null key
    /// selects the keyed registration of that service.
    /// </summary>
    public sealed record Row(int number, Type service, Kind kind, Type? builds = null, string? key = null)
    {
        /// <summary>
        /// Resolves by runtime type, because the table holds Type values and cannot use the generic
        /// Resolve. The exclamation mark only quiets the compiler: a null result would pass through
        /// here and reach the check.
        /// </summary>
        public object Resolve(IScope scope) => (key is null ? scope.ResolveDynamic(service) : scope.ResolveDynamic(service, key))!;

        /// <summary>
        /// Replaces the text a record prints by default with a short label for fault lines. Row 151
        /// prints as 151 Object[] "BehaviourTreeReflectiveDataSources", and a row without a key
        /// prints just its number and service name.
        /// </summary>
        public override string ToString() => $"{number} {service.Name}{(key is null ? "" : " \"" + key + "\"")}";
    }

    /// <summary>
    /// Short names that keep the table readable. None has no such constant, so its row spells out
    /// Kind.None.
    /// </summary>
    private const Kind Scope = Kind.Scope, Shared = Kind.Shared;
    /// <summary>
    /// Label for rows without a number of their own. Several rows may share it, since fault texts
    /// also carry the service name and the records still differ by service when used as dictionary
    /// keys.
    /// </summary>
    private const int Unnumbered = -1;

    /// <summary>
    /// The expected registrations, read by both the resolution test and the restart test. Position
    /// and number carry no meaning for the checks, which is why the keyed rows 112 and 151 can
    /// stand after 161. The table holds only types, so building it resolves nothing. A change of
    /// lifetime or of implementing class in the scope's registrations has to be matched here, or
    /// the tests report that row.
    /// </summary>
    public static readonly Row[] Rows =
    {
        new(0, typeof(Brask.Rules.RuleSet.IPlayRules), Scope, typeof(Brask.Rules.RuleSet.PlayRules)),
        new(1, typeof(Brask.Rules.Time.ITimeOperations), Scope, typeof(Brask.Rules.Time.TimeOperations)),
        new(2, typeof(Portable.Reference.GameConfigRef), Scope),
        new(3, typeof(Brask.Game.Meta.Model.MetaModel), Scope),
        new(4, typeof(Brask.Game.Meta.Model.GenericDialogsModelFactory), Scope),
        new(5, typeof(Brask.Game.Meta.Model.IMetaModel), Scope, typeof(Brask.Game.Meta.Model.MetaModel)),
        new(6, typeof(Brask.Game.Meta.Model.IMetaEvents), Scope, typeof(Brask.Game.Meta.Model.MetaModel)),
        new(7, typeof(Brask.Game.Meta.Model.AdsVideoLoaderFactory), Shared),
        new(8, typeof(Brask.Game.Meta.Model.ITestDeviceMarker), Scope, typeof(Brask.Game.Meta.Model.TestDeviceMarker)),
        new(9, typeof(Brask.Game.Meta.Startup.StartMeta), Scope),
        new(10, typeof(Common.IGameplaySave), Scope, typeof(Common.GameplaySave)),
        new(11, typeof(Brask.Game.Meta.Startup.ShowContinueUnfinishedGameDialog), Scope),
        new(12, typeof(Brask.Game.Ui.Meta.TutorialSequences.ITutorialParameters), Scope, typeof(Brask.Game.Ui.Meta.TutorialSequences.TutorialParameters)),
        new(13, typeof(Brask.Game.Meta.Startup.ShowMainMenu), Scope),
        new(14, typeof(Brask.Game.Ui.Shell.ShowExitConfirmationDialog), Scope),
        new(15, typeof(Brask.Game.Ui.Shell.BackButtonHandler), Scope),
        new(16, typeof(Brask.Game.Ui.Shell.MainMenuSuspendResumeHandlerFactory), Scope),
        new(17, typeof(Brask.Game.Ui.Meta.Landing.LandingScreenViewModelFactory), Scope),
        new(18, typeof(Brask.Game.Ui.Meta.Landing.ShowRegionUnlockFanfare), Scope),
        new(19, typeof(Brask.Game.Ui.Meta.Landing.ShowLevelUpFanfares), Scope),
        new(20, typeof(Brask.Game.Ui.Meta.Landing.ShowLandingScreenContent), Scope),
        new(21, typeof(Brask.Game.Ui.Shell.ButtonWithHintViewModelFactory), Scope),
        new(22, typeof(Brask.Game.Ui.Meta.Landing.BadgeQuestsButtonViewModelFactoryDelegate), Scope),
        new(23, typeof(Brask.Game.Ui.Meta.Landing.EquipmentRecommendationBannerViewModelFactory), Scope),
        new(24, typeof(Brask.Game.Ui.Meta.Chests.RegionChestsViewModelFactory), Scope),
        new(25, typeof(Brask.Game.Ui.Meta.Regions.RegionSelectScreenProvider), Scope),
        new(26, typeof(Brask.Game.Ui.Meta.Regions.RegionSelectScreenViewModelFactoryDelegate), Scope),
        new(27, typeof(Brask.Game.Ui.Meta.Regions.RegionSelectScreenItemViewModelFactoryDelegate), Scope),
        new(28, typeof(Brask.Game.Ui.Meta.Regions.ShowRegionSelectScreen), Scope),
        new(29, typeof(Brask.Game.Ui.Meta.Chests.ChestDistributorViewModelFactory), Scope),
        new(30, typeof(Brask.Game.Ui.Shell.ShowDialogShutter), Scope),
        new(31, typeof(Brask.Game.Ui.Meta.Landing.BottomPanelViewModelFactoryDelegate), Scope),
        new(32, typeof(Brask.Game.Ui.Meta.Equipment.EquipmentScreenViewModelFactory), Scope),
        new(33, typeof(Brask.Game.Ui.Meta.Equipment.ShowEquipmentScreen), Scope),
        new(34, typeof(Brask.Game.Ui.Meta.Equipment.EquipmentListItemViewModelFactory), Scope),
        new(35, typeof(Brask.Game.Ui.Meta.Equipment.CurrentEquipmentViewModelFactory), Scope),
        new(36, typeof(Brask.Game.Ui.Meta.Equipment.EquipmentSlotViewModelFactory), Scope),
        new(37, typeof(Brask.Game.Ui.Meta.Equipment.ShowItemDetailsDialog), Scope),
        new(38, typeof(Brask.Game.Ui.Meta.Equipment.ShowEquipmentRecycleDialog), Scope),
        new(39, typeof(Brask.Game.Ui.Meta.Equipment.ShowEquipmentFusionDialog), Scope),
        new(40, typeof(Brask.Game.Ui.Meta.Equipment.Fusion.EquipmentFusionListItemViewModelFactory), Scope),
        new(41, typeof(Brask.Game.Ui.Meta.Equipment.ShowFusionSuccessSingleDialog), Scope),
        new(42, typeof(Brask.Game.Ui.Meta.Equipment.ShowFusionSuccessMultipleDialog), Scope),
        new(43, typeof(Brask.Game.Ui.Meta.Talents.TalentsScreenViewModelFactory), Scope),
        new(44, typeof(Brask.Game.Ui.Meta.Landing.BadgeQuestsPoolViewModelFactoryDelegate), Scope),
        new(45, typeof(Brask.Game.Ui.Meta.Quests.QuestsPoolButtonViewModelFactoryDelegate), Scope),
        new(46, typeof(Brask.Game.Ui.Meta.Quests.QuestRewardItemViewModelFactoryDelegate), Shared),
        new(47, typeof(Brask.Game.Ui.Meta.Quests.QuestViewModelFactoryDelegate), Scope),
        new(48, typeof(Brask.Game.Ui.Meta.Quests.QuestsWindowViewModelFactoryDelegate), Scope),
        new(49, typeof(Brask.Game.Ui.Meta.Quests.QuestsWindowProvider), Scope),
        new(50, typeof(Brask.Game.Ui.Meta.Quests.ShowQuestsWindowDelegate), Scope),
        new(51, typeof(Brask.Game.Ui.Meta.Landing.ShowTalentsScreen), Scope),
        new(52, typeof(Brask.Game.Ui.Meta.Talents.TalentsItemViewModelFactory), Scope),
        new(53, typeof(Brask.Game.Ui.Meta.Talents.TalentsListItemViewModelFactory), Scope),
        new(54, typeof(Brask.Game.Ui.Meta.Talents.TalentsScreenElementViewModelFactory), Scope),
        new(55, typeof(Brask.Game.Ui.Meta.Talents.LevelsListItemViewModelFactory), Shared),
        new(56, typeof(Brask.Game.Ui.Meta.Widgets.ShowGenericReward), Scope),
        new(57, typeof(Brask.Game.Ui.Meta.Widgets.ItemsToViewModelCollection), Scope),
        new(58, typeof(Brask.Game.Ui.Meta.Equipment.ShowFusionInstructionsDialog), Scope),
        new(59, typeof(Brask.Game.Ui.Meta.Equipment.EquipmentItemViewModelFactory), Scope),
        new(60, typeof(Brask.Game.Ui.Meta.Equipment.EquipmentItemViewModelFromDescriptorFactory), Shared),
        new(61, typeof(Brask.Game.Ui.Meta.Equipment.UpgradeBlockViewModelFactory), Scope),
        new(62, typeof(Brask.Game.Ui.Meta.Landing.BottomPanelTabViewModelFactoryDelegate), Scope),
        new(63, typeof(Brask.Game.Meta.Startup.ShowCantPayEnergyHint), Scope),
        new(64, typeof(Brask.Game.Ui.Meta.HubDialogs.ShowChallengeDialog), Scope),
        new(65, typeof(Brask.Game.Ui.Meta.HubDialogs.ShowChallengeEnded), Scope),
        new(66, typeof(Brask.Game.Ui.Meta.HubDialogs.ChallengeDialogProvider), Scope),
        new(67, typeof(Brask.Game.Ui.Meta.HubDialogs.ShowChallengeInfo), Scope),
        new(68, typeof(Brask.Game.Ui.Meta.HubDialogs.ChallengeMilestoneViewModelFactory), Scope),
        new(69, typeof(Brask.Game.Ui.Meta.HubDialogs.ChallengeMiniViewModelFactory), Scope),
        new(70, typeof(Brask.Game.Ui.Meta.Widgets.PriceButtonViewModelFactory), Scope),
        new(71, typeof(Brask.Game.Meta.Services.ValueUpgradeViewModelFactory), Scope),
        new(72, typeof(Brask.Game.Ui.Meta.TopPanel.TopPanelViewModelFactory), Scope),
        new(73, typeof(Brask.Game.Ui.Meta.TopPanel.TopBarLevelInfoViewModelFactory), Scope),
        new(74, typeof(Brask.Game.Ui.Meta.TopPanel.TopBarPlayerViewModelFactory), Scope),
        new(75, typeof(Brask.Game.Ui.Meta.TopPanel.TopBarLivesViewModelFactory), Scope),
        new(76, typeof(Brask.Game.Ui.Meta.Widgets.ShowPurchaseLivesDialogViewModel), Shared),
        new(77, typeof(Brask.Game.Ui.Meta.Tutorial.IMetaTutorialModel), Scope, typeof(Brask.Game.Ui.Meta.Tutorial.MetaTutorialModel)),
        new(78, typeof(Brask.Game.Ui.Meta.TutorialSequences.ShowTutorialFanfareProvider), Scope),
        new(79, typeof(Brask.Game.Ui.Meta.Tutorial.ShowTutorialMessageProvider), Scope),
        new(80, typeof(Brask.Game.Ui.Meta.Tutorial.MetaTutorialMessageViewModelFactory), Scope),
        new(81, typeof(Brask.Game.Ui.Meta.TutorialSequences.TutorialFanfareViewModelFactoryDelegate), Scope),
        new(82, typeof(Brask.Game.Ui.Meta.Tutorial.MetaTutorialLockScreenViewModelFactoryDelegate), Shared),
        new(83, typeof(Brask.Game.Ui.Meta.TutorialSequences.ShowTutorialFanfareDelegate), Scope),
        new(84, typeof(Brask.Game.Ui.Meta.Tutorial.ShowTutorialMessageDelegate), Scope),
        new(85, typeof(Brask.Game.Ui.Meta.HubDialogs.PurchaseRewardHandler), Scope),
        new(86, typeof(Brask.Game.Ui.Meta.HubDialogs.CvaButtonDoubleRewardViewModelFactoryDelegate), Scope),
        new(87, typeof(Brask.Game.Meta.Scope.ShowEndGameDefaultFlow), Scope),
        new(88, typeof(Brask.Game.Meta.Startup.ShowGameResultsAfterReplay), Scope),
        new(89, typeof(Brask.Game.Meta.Startup.StartMission), Scope),
        new(91, typeof(Brask.Game.Meta.Startup.ShowReplay), Shared),
        new(92, typeof(Brask.Game.Meta.Startup.ShowReplayFromChat), Shared),
        new(93, typeof(Brask.Game.Ui.Widgets.IVibrateService), Scope, typeof(Brask.Game.Ui.Widgets.VibrateService)),
        new(94, typeof(Brask.Core.Random.IRandomGenerator), Scope, typeof(Brask.Game.Battle.Level.SystemRandomGenerator)),
        new(95, typeof(Brask.Rules.Drops.IGameplayDrop), Kind.None, typeof(Brask.Rules.Drops.GameplayDrop)),
        new(96, typeof(Brask.Game.Meta.Services.IMetaProfiler), Scope, typeof(Brask.Game.Meta.Services.MetaProfiler)),
        new(97, typeof(Brask.Game.Meta.Startup.IOfflineGameplayStarter), Scope, typeof(Brask.Game.Meta.Scope.OfflineGameplayStarter)),
        new(98, typeof(Brask.Game.Battle.Hud.Dialogs.PauseDialogProvider), Scope),
        new(99, typeof(Brask.Game.Battle.Hud.Dialogs.PauseDialogViewModelFactoryDelegate), Scope),
        new(100, typeof(Brask.Game.Battle.Hud.Dialogs.ButtonSwitchViewModelFactoryDelegate), Shared),
        new(101, typeof(Brask.Game.Battle.Hud.Dialogs.AbilityViewModelFactoryDelegate), Shared),
        new(102, typeof(Brask.Game.Ui.Meta.Widgets.IFundsRegulator), Scope, typeof(Brask.Game.Ui.Meta.Widgets.FundsRegulator)),
        new(103, typeof(Brask.Game.Meta.Startup.ShowCantPayPriceDialog), Shared),
        new(104, typeof(Brask.Game.Ui.Meta.Tutorial.MetaNavigator), Scope),
        new(105, typeof(Brask.Game.Ui.Meta.Quests.QuestsService), Scope),
        new(106, typeof(Brask.Game.Ui.Meta.Tutorial.IMetaUICallbacks), Scope, typeof(Brask.Game.Ui.Meta.Tutorial.MetaNavigator)),
        new(107, typeof(Brask.Game.Ui.Meta.Tutorial.IMetaUIModel), Scope, typeof(Brask.Game.Ui.Meta.Tutorial.MetaNavigator)),
        new(108, typeof(Brask.Game.App.Prefs.LocalClientPersistentSettings), Scope),
        new(109, typeof(Brask.Reference.Json.IJSON), Scope),
        new(110, typeof(Brask.Game.Lockstep.Gameplay.IGameplayFactoryAsync), Scope, typeof(Brask.Game.Lockstep.Gameplay.GameplayFactoryAsync)),
        new(111, typeof(Brask.Game.Lockstep.Gameplay.GameplaySceneLoader), Scope),
        new(113, typeof(Brask.Game.Meta.Startup.IGameplayMeta), Scope, typeof(Brask.Game.Meta.Startup.GameplayMeta)),
        new(114, typeof(Brask.Game.Meta.Startup.GameplayOptimizationParameters), Scope),
        new(115, typeof(Brask.Game.Lockstep.Views.IGamePlayAds), Scope, typeof(Brask.Game.Lockstep.Views.GamePlayReviveAdsMock)),
        new(116, typeof(Brask.Game.Ui.Meta.Chests.IModelUICollection), Scope, typeof(Brask.Game.Ui.Meta.Chests.ModelUICollection)),
        new(117, typeof(Brask.Game.Ui.Shell.ShowGenericDialogViewModel), Scope),
        new(118, typeof(Brask.Game.Ui.Shell.ShowGenericDialog), Scope),
        new(119, typeof(Brask.Game.Debug.DebugViewModel), Scope),
        new(120, typeof(Brask.Game.Ui.Shell.ShowPlayerInfoDialog), Scope),
        new(121, typeof(Brask.Game.Ui.Shell.ShowSettingsMenuDelegate), Scope),
        new(122, typeof(Brask.Game.Ui.Shell.ShowAboutPopupDialog), Scope),
        new(123, typeof(Brask.Game.Ui.Shell.ShowSecretDialog), Scope),
        new(124, typeof(Brask.Game.Ui.Shell.ShowCreditsPopupDialog), Scope),
        new(125, typeof(Brask.Game.Ui.Shell.ShowChangeNameAsync), Scope),
        new(126, typeof(Brask.Game.Ui.Shell.PlayerProfileViewModelFactory), Scope),
        new(127, typeof(Brask.Game.Ui.Meta.Widgets.IItemViewModelFactory), Scope),
        new(128, typeof(Brask.Game.Ui.Shell.ShowBlockScreenPurchasing), Scope),
        new(129, typeof(Brask.Game.Ui.Shell.TextHintViewModelFactoryDelegate), Shared),
        new(130, typeof(Brask.Game.Ui.Shell.ShowTextHint), Scope),
        new(131, typeof(Brask.Game.Ui.Shell.ShowLocalizedTextHint), Scope),
        new(132, typeof(Brask.Game.Ui.Collections.ITooltipFactory), Scope, typeof(Brask.Game.Ui.Collections.TooltipFactory)),
        new(133, typeof(Brask.Game.Ui.Collections.ITooltipManager), Scope, typeof(Brask.Game.Ui.Collections.TooltipManager)),
        new(134, typeof(Brask.Game.Lockstep.Hud.ITutorialGameplayStarter), Scope, typeof(Brask.Game.Lockstep.Hud.TutorialGameplayStarter)),
        new(135, typeof(Brask.Game.Ui.Shell.ShowLicensePopup), Scope),
        new(136, typeof(Brask.Game.Ui.Shell.ShowNewsPopupViewModel), Scope),
        new(137, typeof(Brask.Game.Meta.Services.ILocalNotification), Scope, typeof(Brask.Game.Meta.Services.LocalNotificationsStub)),
        new(138, typeof(Brask.Game.Meta.Services.IAppBadgeCounter), Scope, typeof(Brask.Game.Meta.Services.AppBadgeCounterStub)),
        new(139, typeof(Brask.Game.Meta.Services.ILocalNotificationController), Scope, typeof(Brask.Game.Meta.Services.LocalNotificationController)),
        new(140, typeof(Brask.Game.Meta.Services.EnsurePushNotificationsAllowed), Scope),
        new(141, typeof(Brask.Game.Meta.Services.DisablePushNotifications), Scope),
        new(142, typeof(Brask.Game.Ui.Shell.ShowLoadingMission), Scope),
        new(143, typeof(Brask.Game.Ui.Meta.TopPanel.CurrencyBarViewModelFactory), Scope),
        new(144, typeof(Brask.Game.Ui.Meta.TopPanel.CurrencyBarWithExtrasViewModelFactory), Scope),
        new(145, typeof(Brask.Game.Ui.Meta.TopPanel.CurrencyBarItemViewModelFactory), Scope),
        new(146, typeof(Brask.Game.Ui.Meta.HubDialogs.ShowAfkRewards), Scope),
        new(147, typeof(Brask.Game.Ui.Meta.HubDialogs.AfkRewardsViewModelFactory), Scope),
        new(148, typeof(Brask.Game.Ui.Meta.HubDialogs.AfkRewardViewModelFactory), Scope),
        new(149, typeof(Brask.Game.Meta.Services.HeartBeatService), Scope),
        new(150, typeof(Brask.Game.Meta.Services.PlayTimeMilestoneService), Scope),
        new(152, typeof(Brask.Game.Ui.Shell.ConnectionTimeoutViewModelFactoryDelegate), Shared),
        new(153, typeof(Brask.Game.Ui.Shell.ConnectionTimeoutProvider), Scope),
        new(154, typeof(Brask.Game.Ui.Shell.ShowConnectionTimeoutDelegate), Scope),
        new(155, typeof(Brask.Game.Ui.Meta.HubDialogs.IapRewardsReceivedProvider), Scope),
        new(156, typeof(Brask.Game.Ui.Meta.HubDialogs.ShowIapRewardsReceivedDelegate), Scope),
        new(157, typeof(Brask.Game.Ui.Meta.Landing.BadgeEquipmentViewModelFactoryDelegate), Scope),
        new(158, typeof(Brask.Game.Ui.Meta.Landing.BadgeTalentsViewModelFactoryDelegate), Scope),
        new(159, typeof(Brask.Game.Ui.Meta.Landing.BadgeEquipmentViewModelForFusionDialogFactoryDelegate), Scope),
        new(160, typeof(Brask.Game.Ui.Meta.Landing.BadgeEquipmentViewModelForEquipmentSlotFactoryDelegate), Scope),
        new(161, typeof(Brask.Game.Ui.Shell.LoadingWithProgressBarViewModelFactoryDelegate), Shared),
        new(112, typeof(Func<Task<Platform.Engine.Rendering.Texture2D>>), Shared, key: "screenshot"),
        new(151, typeof(object[]), Scope, key: "BehaviourTreeReflectiveDataSources"),
        new(Unnumbered, typeof(Brask.Game.App.Prefs.ILocalClientPrefs), Scope, typeof(Brask.Game.App.Prefs.LocalClientPrefs)),
        // A player's build on the desktop: the do-nothing analytics.
        new(Unnumbered, typeof(Brask.Game.Services.Analytics.IGameAnalytics), Scope, typeof(Brask.Game.Services.Analytics.GameAnalyticsDummy)),
    };

    // Between frames, as the game's main thread would: what a builder starts resumes in the frame loop.
    private List<string> Check(IScope scope, IEnumerable<Row> rows, Func<Row, object, string?> check) => OnMainThread(() =>
    {
        // Collects one text per failing row; an empty list means that the rows passed. The whole
        // loop runs inside a single OnMainThread call, so a sequence passed in lazily, such as a
        // Where over the table, is also enumerated there.
        var faults = new List<string>();
        foreach (var row in rows)
        {
            // The try sits inside the loop so that a builder that throws costs only its own row
            // and the later ones are still examined. It also covers the check callback, which may
            // resolve the row a second time and throw there.
            try
            {
                var first = row.Resolve(scope);
                // The callback returns null for a good row and a description for a bad one. It
                // receives the first resolved object, so a caller that needs only one resolution
                // does not have to make its own.
                if (check(row, first) is { } fault) faults.Add($"{row}: {fault}");
            }
            catch (Exception e)
            {
                // Keeps the exception's type and message but not its stack trace. To see where a
                // builder failed, resolve that row alone.
                faults.Add($"{row}: {e.GetType().Name} {e.Message}");
            }
        }
        return faults;
    });

    /// <summary>
    /// Resolves the whole table in one started game, then checks things a single row cannot
    /// express: services that must share one object, objects wired to each other, and a
    /// registration that is expected to fail.
    /// </summary>
    [Fact]
    public void Every_row_of_the_meta_scope_resolves_with_its_kind_and_sameness()
    {
        // Must come before Start, so that start-up already finds the returning player's data in
        // the store.
        ReturningPlayer.Plant(PlayerPreferences.Store);
        Start();
        // Steps the game until the message is logged. Contains compares whole messages, so a
        // reworded log line would keep this wait from ending normally.
        StepUntil(() => Info().Contains("Main menu shown"));
        var scope = MetaScope();
        var faults = Check(scope, Rows, (row, first) =>
        {
            // Also catches a null result, because IsInstanceOfType returns false for null. It has
            // to run first: the next line calls GetType on the object when it builds its text.
            if (!row.service.IsInstanceOfType(first)) return "not a " + row.service.Name;
            // A subclass of the expected type passes too, since this tests for an instance and not
            // for the exact type.
            if (row.builds is { } builds && !builds.IsInstanceOfType(first)) return $"a {first.GetType().Name}, not a {builds.Name}";
            var second = row.Resolve(scope);
            // A fault arises when both sides are equal. For a None row, the same object twice
            // gives true == true and is reported, while two objects give true == false and pass.
            // For a Scope row, the same object gives false == true and passes, while two objects
            // give false == false and are reported. Shared rows are treated like Scope rows here;
            // only the restart test tells the two apart.
            return (row.kind == Kind.None) == ReferenceEquals(first, second)
                ? row.kind == Kind.None ? "the same object twice" : "a new object at the second resolution"
                : null;
        });
        var model = scope.Resolve<Brask.Game.Meta.Model.MetaModel>();
        // The row check compares resolutions of one service type with each other, so it would
        // accept three separate models behind rows 3, 5 and 6. Here the class and its two
        // interfaces must lead to the same object.
        if (!ReferenceEquals(model, scope.Resolve<Brask.Game.Meta.Model.IMetaModel>()) || !ReferenceEquals(model, scope.Resolve<Brask.Game.Meta.Model.IMetaEvents>()))
            faults.Add("3, 5, 6: not one model");
        var navigator = scope.Resolve<Brask.Game.Ui.Meta.Tutorial.MetaNavigator>();
        // The same demand for rows 104, 106 and 107: code that asks for either interface must
        // reach the navigator that the class itself resolves to.
        if (!ReferenceEquals(navigator, scope.Resolve<Brask.Game.Ui.Meta.Tutorial.IMetaUIModel>()) || !ReferenceEquals(navigator, scope.Resolve<Brask.Game.Ui.Meta.Tutorial.IMetaUICallbacks>()))
            faults.Add("104, 106, 107: not one navigator");
        // The bottom panel's tabs are built over the scope's own menu UI model.
        if (!OnMainThread(() =>
            {
                // Resolve returns the factory delegate and the second pair of parentheses calls
                // it. The panel made here belongs to the test, so it is disposed at the end of the
                // lambda; All has finished reading the tabs by then.
                using var panel = scope.Resolve<Brask.Game.Ui.Meta.Landing.BottomPanelViewModelFactoryDelegate>()();
                return new[] { panel.homeTab, panel.questsTab, panel.shopTab }.All(t => ReferenceEquals(t.ui, navigator));
            }))
            faults.Add("31, 62: a tab without the scope's navigator");
        // Asserted only after the extra checks have added their texts, so that one failure message
        // lists everything, one fault per line.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The level data map: the shipped battle configuration names no level data file, so its builder fails.
        Assert.Contains("Couldn't load level data file", Assert.ThrowsAny<Exception>(() => scope.Resolve<IReadOnlyDictionary<string, Brask.Simulation.LevelData>>()).ToString());
        // Comes last, so it covers start-up, the resolutions and the failing level data builder
        // above: that expected exception must not leave an entry in Errors().
        Assert.Empty(Errors());
    }

    /// <summary>
    /// Only the seconds part counts, not the time elapsed. 12:05:07 gives 7, the same as 12:00:07
    /// and not 307, and 23:59:59.999 gives 59 because the fraction is dropped and not rounded up.
    /// Seeds therefore stay between 0 and 59.
    /// </summary>
    [Theory]
    [InlineData("2026-12-29T12:00:00", 0)]
    [InlineData("2026-12-29T12:00:07", 7)]
    [InlineData("2026-12-29T12:05:07", 7)]
    [InlineData("2026-12-29T23:59:59.999", 59)]
    public void The_scopes_random_generator_is_seeded_with_the_seconds_of_the_local_time(string local, int seed)
    {
        // The text has no offset, so parsing leaves the time as written and the result does not
        // depend on the machine's time zone. The invariant culture does the same for its regional
        // settings.
        var time = DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(seed, Brask.Game.Meta.Startup.MetaRegistrator.RandomSeed(time));
    }

    /// <summary>
    /// Separates Scope from Shared, which look alike within one scope: objects are recorded before
    /// a soft restart and compared by reference with what the new scope resolves.
    /// </summary>
    [Fact]
    public void After_a_soft_restart_the_new_scope_builds_its_own_rows_and_keeps_the_shared_ones()
    {
        ReturningPlayer.Plant(PlayerPreferences.Store);
        Start();
        StepUntil(() => Info().Contains("Main menu shown"));
        var before = MetaScope();
        // Maps a row to its object from the first scope. Row is a record and is compared by value,
        // so two identical rows in the table would collapse into one entry here.
        var old = new Dictionary<Row, object>();
        // The callback only records and never reports a fault itself, so the assertion fails just
        // when a resolution throws. None rows are left out because they give a new object each
        // time, restart or not, and would prove nothing.
        Assert.Empty(Check(before, Rows.Where(r => r.kind != Kind.None), (row, first) => { old[row] = first; return null; }));
        var oldState = before.Resolve<Brask.Rules.State.GameState>();
        // Counted before the restart because the message is already in the log: waiting with
        // Contains would end at once, while the old scope was still current. With a count of 1
        // here, the wait below ends when a second message arrives.
        var shown = Info().Count(m => m == "Main menu shown");
        // The restart is taken from the root scope, not from the meta scope under test. The 0 is
        // there only because OnMainThread expects a function that returns a value.
        OnMainThread(() => { _scene!.Main!.RootScope!.Resolve<DoSoftRestart>()(); return 0; });
        StepUntil(() => Info().Count(m => m == "Main menu shown") > shown);
        // Has to be asked for again after the wait; the variable before still refers to the first
        // scope, as the next assertion confirms.
        var after = MetaScope();
        Assert.NotSame(before, after);
        // A row passes when being Shared and being the same object agree. Shared with the same
        // object is true == true, Scope with a new object is false == false. The other two
        // combinations are faults, and the second conditional picks the text that says which one
        // happened.
        var faults = Check(after, old.Keys, (row, now) => (row.kind == Kind.Shared) == ReferenceEquals(old[row], now)
            ? null
            : row.kind == Kind.Shared ? "a new object in the new scope" : "the old scope's object");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The new scope's rules work on the new session's state.
        Assert.NotSame(oldState, after.Resolve<Brask.Rules.RuleSet.IPlayRules>().gameState);
        // The assertion above would also accept a state that belongs to neither scope. This one
        // ties the rules to the very state that the new scope resolves.
        Assert.Same(after.Resolve<Brask.Rules.State.GameState>(), after.Resolve<Brask.Rules.RuleSet.IPlayRules>().gameState);
        Assert.Empty(Errors());
    }

    /// <summary>
    /// Sets a key on the scope's runtime properties, opens the secret dialog and looks for that key
    /// in the page's text.
    /// </summary>
    [Fact]
    public void The_hidden_page_shows_the_ad_network_key_of_the_embedded_settings()
    {
        ReturningPlayer.Plant(PlayerPreferences.Store);
        var root = Start();
        StepUntil(() => Info().Contains("Main menu shown"));
        var meta = MetaScope();
        OnMainThread(() =>
        {
            // Set before the dialog is opened, in the same main thread call, so no frame runs
            // between the two and the page cannot be built from the earlier value.
            meta.Resolve<RuntimeGameProperties>().ironSource = "mediation-key-7";
            // What the call returns is dropped, not awaited. The test watches the root's dialog
            // list instead to learn when the page is up.
            _ = meta.Resolve<Brask.Game.Ui.Shell.ShowSecretDialog>()(CancellationToken.None);
            return 0;
        });
        StepUntil(() => root.dialogs.Any(d => d.dialog is Brask.Game.Debug.Tools.SecretPageViewModel));
        // Single also demands that exactly one such page is open; a second one would throw here.
        var page = root.dialogs.Select(d => d.dialog).OfType<Brask.Game.Debug.Tools.SecretPageViewModel>().Single();
        Assert.Contains("mediation-key-7", OnMainThread(page.BuildText));
    }

    /// <summary>
    /// Covers both outcomes of the tooltip factory: a distributor from the reference data gives a
    /// view model, and one whose chest names an unknown item makes Create throw instead of leaving
    /// the item out.
    /// </summary>
    [Fact]
    public void A_chest_tooltip_shows_every_content_and_an_unknown_one_fails_it()
    {
        ReturningPlayer.Plant(PlayerPreferences.Store);
        Start();
        StepUntil(() => Info().Contains("Main menu shown"));
        var tooltips = MetaScope().Resolve<Brask.Game.Ui.Collections.ITooltipFactory>();
        // The pattern skips distributors with no chest, with null contents or with empty ones,
        // because a tooltip over those would not exercise any item. First throws if the reference
        // data has no distributor left, so the test cannot pass without a case.
        var known = Reference.GetAll<Portable.Reference.ChestDistributorRef>().First(d => d.rewardChest?.contents is { Count: > 0 });
        var tooltip = OnMainThread(() => tooltips.Create(new Brask.Game.Ui.Meta.Chests.ChestDistributorTooltip.Context(known)));
        Assert.IsType<Brask.Game.Ui.Meta.Chests.ChestDistributorTooltip.ViewModel>(tooltip);
        // Built by hand and never added to the reference data. The chest is well formed, with one
        // entry of count 1, so the item id no_such_item is the part meant to cause the failure.
        var unknown = new Portable.Reference.ChestDistributorRef
        {
            id = new Brask.Reference.EntityRefId("chest_distributor_probe"),
            rewardChest = new Portable.Reference.ChestRef { contents = new() { [new Brask.Reference.EntityRefId("no_such_item")] = 1 } },
        };
        // The exception is caught inside the main thread call and handed back as a plain value, so
        // the result does not depend on how OnMainThread passes exceptions on. Any exception type
        // satisfies the assertion below.
        var failure = OnMainThread(() => Record.Exception(() => tooltips.Create(new Brask.Game.Ui.Meta.Chests.ChestDistributorTooltip.Context(unknown))));
        Assert.NotNull(failure);
    }
}
