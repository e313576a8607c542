/*
 * Fills the container with the factories, openers and services behind the quests window, the idle
 * rewards, the challenges, the purchase rewards and the tutorial fanfare, and starts some of them
 * from the main menu. Rows are lambdas that run on resolution, so a row may use a type registered
 * further down. Factories take shared services from the scope and leave the varying arguments to
 * their caller; openers and providers put the resulting view models on the root view model. The
 * two main-menu methods resolve what these rows describe, so registration has to come first, with
 * the quests started before the menu shows and the other screens after it.
 */
using Brask.Threading;
using Brask.Game.App.Root;
using Brask.Game.Meta.Model;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Meta.HubDialogs;
using Brask.Game.Ui.Meta.Quests;
using Brask.Game.Ui.Meta.Shop;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Brask.Reference;
using Brask.Rules.Time;
using Ostra.DI;
using Platform.Engine;
using Platform.Engine.Tasks;
using R3;

namespace Brask.Game.Meta.Startup;

public static partial class MetaRegistrator
{
    /// <summary>The quests window and service, the hub's dialogs (idle rewards, challenges, purchase rewards).</summary>
    private static void RegisterScreens(IScopeConfiguration meta)
    {
        meta.Register<QuestRewardItemViewModelFactoryDelegate>(_ => (item, count) => new QuestRewardItemViewModel(item, count)).ReuseScope();
        // The model and the reward factory are resolved once, when the delegate is built, and
        // captured. The caller then passes only the quest and its claim action, and each call
        // creates a new view model.
        meta.Register<QuestViewModelFactoryDelegate>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            var rewards = s.Resolve<QuestRewardItemViewModelFactoryDelegate>();
            return (quest, claim) => new QuestViewModel(quest, claim, model, rewards);
        }).ReuseScope();
        meta.Register<QuestsPoolButtonViewModelFactoryDelegate>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            var localization = s.Resolve<ILocalization>();
            var badges = s.Resolve<Brask.Game.Ui.Meta.Landing.BadgeQuestsPoolViewModelFactoryDelegate>();
            return (pool, selected, select) => new QuestsPoolButtonViewModel(model, localization, badges, pool, selected, select);
        }).ReuseScope();
        // Nothing is resolved until the delegate is called, so resolving the factory is cheap and
        // the window's dependencies are looked up at each opening.
        meta.Register<QuestsWindowViewModelFactoryDelegate>(s => () =>
        {
            // Runs before the view model is created, so the window's templates are already in the
            // engine's resources when it is shown.
            QuestsTemplates.EnsureRegistered(World.Current.Resources);
            return new QuestsWindowViewModel(s.Resolve<IMetaModel>(), s.Resolve<Brask.Game.Ui.Meta.TopPanel.TopBarLevelInfoViewModelFactory>(),
                s.Resolve<Brask.Game.Ui.Meta.TopPanel.CurrencyBarViewModelFactory>(), s.Resolve<QuestsPoolButtonViewModelFactoryDelegate>(),
                s.Resolve<QuestViewModelFactoryDelegate>(), s.Resolve<ShowGenericReward>());
        }).ReuseScope();
        meta.Register(s => new QuestsWindowProvider(s.Resolve<IRootViewModel>(), s.Resolve<QuestsWindowViewModelFactoryDelegate>())).ReuseScope();
        // The delegate is bound to the scope's provider, so callers that resolve it share one
        // QuestsWindowProvider instead of opening windows on their own.
        meta.Register<ShowQuestsWindowDelegate>(s => s.Resolve<QuestsWindowProvider>().ShowQuestsWindow).ReuseScope();
        meta.Register(s => new QuestsService(s.Resolve<IMetaModel>(), s.Resolve<IMetaUIModel>(), s.Resolve<ShowGenericReward>())).ReuseScope();

        meta.Register<CvaButtonDoubleRewardViewModelFactoryDelegate>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            var localization = s.Resolve<ILocalization>();
            return () => new CvaButtonDoubleRewardViewModel(model, localization);
        }).ReuseScope();
        meta.Register<AfkRewardViewModelFactory>(s =>
        {
            var items = s.Resolve<IItemViewModelFactory>();
            var localization = s.Resolve<ILocalization>();
            return reward => new AfkRewardViewModel(reward, items, localization);
        }).ReuseScope();
        meta.Register<AfkRewardsViewModelFactory>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            var localization = s.Resolve<ILocalization>();
            // The two captured services are fixed when the row is built, while the item factories
            // are resolved at each opening. The double-reward button goes in as a factory, which
            // leaves its creation to the rewards view model.
            return () =>
            {
                HubDialogTemplates.EnsureRegistered(World.Current.Resources);
                return new AfkRewardsViewModel(model, localization, s.Resolve<AfkRewardViewModelFactory>(), s.Resolve<IItemViewModelFactory>(),
                    () => new CvaButtonDoubleAfkRewardViewModel(model, localization));
            };
        }).ReuseScope();
        meta.Register<ShowAfkRewards>(s =>
        {
            var open = AfkRewardsOpeners.Create(s.Resolve<IRootViewModel>(), s.Resolve<AfkRewardsViewModelFactory>());
            // The caller gets nothing back: a failure of the dialog is raised on the main thread's context.
            return token =>
            {
                open(token).RaiseFailureOnContext();
                // Already complete when returned, so awaiting ShowAfkRewards does not wait for the
                // player to close the dialog.
                return Task.CompletedTask;
            };
        }).ReuseScope();

        meta.Register<ChallengeMilestoneViewModelFactory>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            var items = s.Resolve<IItemViewModelFactory>();
            return (challenge, index) => new ChallengeMilestoneViewModel(model, challenge, index, items);
        }).ReuseScope();
        meta.Register<ChallengeMiniViewModelFactory>(s =>
        {
            var model = s.Resolve<IMetaModel>();
            var localization = s.Resolve<ILocalization>();
            // The provider is resolved inside the callback, not while the factory is built. The
            // provider needs ShowChallengeDialog, whose dialog uses this factory, so an eager
            // lookup here would tie the rows closer to a construction loop.
            return challenge => new ChallengeMiniViewModel(model, challenge, s.Resolve<ChallengeMilestoneViewModelFactory>(), localization,
                () => s.Resolve<ChallengeDialogProvider>().TryShowChallengeDialog(true));
        }).ReuseScope();
        meta.Register<ShowChallengeInfo>(s =>
        {
            var root = s.Resolve<IRootViewModel>();
            var model = s.Resolve<IMetaModel>();
            var log = s.Resolve<IRootHost>().Log;
            // The opener receives a factory for the dialog and the host's error log. Path and hash
            // come from the caller at each call, so one delegate serves different challenges.
            return (path, hash, token) => HubDialogOpeners.ShowLogged(root, () => new ChallengeInfoDialogViewModel(model, path, hash), token, log.LogError);
        }).ReuseScope();
        // The provider is looked up at the call, for the same reason as in the mini view model:
        // the challenge dialog takes this delegate, and the provider takes the dialog's opener.
        meta.Register<ShowChallengeEnded>(s => () => s.Resolve<ChallengeDialogProvider>().ShowChallengeEndedDialog()).ReuseScope();
        // Resolving this opener needs only the root view model. The dialog's other dependencies
        // sit inside the factory lambda, which lets ChallengeDialogProvider take the opener before
        // any of them exist.
        meta.Register<ShowChallengeDialog>(s => ChallengeDialogOpener.Create(s.Resolve<IRootViewModel>(), () =>
        {
            HubDialogTemplates.EnsureRegistered(World.Current.Resources);
            return new ChallengeDialogViewModel(s.Resolve<IMetaModel>(), s.Resolve<ChallengeMiniViewModelFactory>(),
                s.Resolve<ChallengeMilestoneViewModelFactory>(), s.Resolve<ShowChallengeInfo>(), s.Resolve<Brask.Game.Ui.Meta.TopPanel.CurrencyBarViewModelFactory>(),
                s.Resolve<ShowChallengeEnded>());
        })).ReuseScope();
        meta.Register(s => new ChallengeDialogProvider(s.Resolve<IMetaModel>(), s.Resolve<ShowGenericDialogViewModel>(), s.Resolve<ShowChallengeDialog>(),
            s.Resolve<IMetaUIModel>())).ReuseScope();

        // The view model factory and the log method are handed over here, while the delegate
        // registered below exposes only the provider's show method. PurchaseRewardHandler depends
        // on that delegate and not on the provider.
        meta.Register(s => new IapRewardsReceivedProvider(s.Resolve<IRootViewModel>(), s.Resolve<IMetaUIModel>(),
            s.Resolve<IapRewardsReceivedViewModelFactoryDelegate>(), s.Resolve<IRootHost>().Log.Log)).ReuseScope();
        meta.Register<ShowIapRewardsReceivedDelegate>(s => s.Resolve<IapRewardsReceivedProvider>().ShowIapRewardsReceived).ReuseScope();
        meta.Register<Brask.Game.Ui.Meta.TutorialSequences.ITutorialParameters>(s =>
            new Brask.Game.Ui.Meta.TutorialSequences.TutorialParameters(s.Resolve<IMetaModel>(), s.Resolve<Brask.Rules.RuleSet.IPlayRules>())).ReuseScope();
        meta.Register<Brask.Game.Ui.Meta.TutorialSequences.TutorialFanfareViewModelFactoryDelegate>(s =>
        {
            var callbacks = s.Resolve<IMetaUICallbacks>();
            // The callbacks are shared by the scope's fanfares; the stack and the fanfare belong
            // to one call. Templates are ensured on each call, before the view model is made.
            return (stack, fanfare) =>
            {
                Brask.Game.Ui.Meta.TutorialSequences.TutorialFanfareTemplates.EnsureRegistered(World.Current.Resources);
                return new Brask.Game.Ui.Meta.TutorialSequences.TutorialFanfareViewModel(callbacks, stack, fanfare);
            };
        }).ReuseScope();
        meta.Register(s => new Brask.Game.Ui.Meta.TutorialSequences.ShowTutorialFanfareProvider(s.Resolve<IRootViewModel>(),
            s.Resolve<Brask.Game.Ui.Meta.TutorialSequences.TutorialFanfareViewModelFactoryDelegate>())).ReuseScope();
        meta.Register<Brask.Game.Ui.Meta.TutorialSequences.ShowTutorialFanfareDelegate>(s =>
            s.Resolve<Brask.Game.Ui.Meta.TutorialSequences.ShowTutorialFanfareProvider>().ShowTutorialFanfare).ReuseScope();
        meta.Register(s => new PurchaseRewardHandler(s.Resolve<IMetaModel>(), s.Resolve<ShowIapRewardsReceivedDelegate>())).ReuseScope();
    }

    /// <summary>The main-menu entry starts the quests' updates once a scope, before the menu is shown.</summary>
    private static void OnMainMenuQuests(IScope s) => s.Resolve<QuestsService>().Init();

    /// <summary>
    /// What the main-menu entry starts of these screens once the menu is shown: the challenge provider and, when
    /// something has accumulated, the idle rewards dialog; and a development build's debug keys.
    /// </summary>
    private static void OnMainMenuScreens(IScope s, WithCompositeDisposable landing)
    {
        // The result is dropped on purpose: resolving constructs the provider, and the scope keeps
        // it for the later callers that resolve it.
        s.Resolve<ChallengeDialogProvider>();
        var model = s.Resolve<IMetaModel>();
        var host = s.Resolve<IRootHost>();
        // Checked once per call of this method, so rewards that accumulate afterwards do not open
        // the dialog from here. The token is None, so leaving the menu does not cancel the dialog
        // through it.
        if (model.afkRewards.HasRewardsToConsume())
            s.Resolve<ShowAfkRewards>()(CancellationToken.None);
        // The key handler is added to the landing's disposables and so ends with the landing.
        // Outside a development build neither the handler nor the two openers are resolved here.
        if (host.IsDevelopmentBuild)
            landing.Add(Brask.Game.Debug.MetaDebugKeys.Start(host, s.Resolve<ShowBankDelegate>(), s.Resolve<ShowQuestsWindowDelegate>()));
    }
}
