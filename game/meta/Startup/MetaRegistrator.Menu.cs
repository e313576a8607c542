using Brask.Game.App.Root;
using Brask.Game.Meta.Model;
using Brask.Game.Services.Analytics;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Root;
using Brask.Game.Meta.Services;
using Ostra.DI;
using R3;

namespace Brask.Game.Meta.Startup;

public static partial class MetaRegistrator
{
    /// <summary>The menu's UI model, tutorial, tooltips and the screens of the landing hub.</summary>
    private static void RegisterMenu(IScopeConfiguration meta)
    {
        // One navigator under two faces; the MetaNavigator row owns it.
        meta.Register(_ => new MetaNavigator()).ReuseScope();
        meta.Register<IMetaUIModel>(s => s.Resolve<MetaNavigator>()).ReuseScope().ExternallyOwned();
        meta.Register<IMetaUICallbacks>(s => s.Resolve<MetaNavigator>()).ReuseScope().ExternallyOwned();

        meta.Register<MetaTutorialMessageViewModelFactory>(s =>
        {
            var callbacks = s.Resolve<IMetaUICallbacks>();
            return (stack, name) => new MetaTutorialMessageViewModel(stack, name, callbacks);
        }).ReuseScope();
        meta.Register<MetaTutorialLockScreenViewModelFactoryDelegate>(_ => stack => new MetaTutorialLockScreenViewModel(stack)).ReuseScope();
        meta.Register(s => new ShowTutorialMessageProvider(s.Resolve<IRootViewModel>(), s.Resolve<MetaTutorialMessageViewModelFactory>(),
            s.Resolve<MetaTutorialLockScreenViewModelFactoryDelegate>())).ReuseScope();
        meta.Register<ShowTutorialMessageDelegate>(s => s.Resolve<ShowTutorialMessageProvider>().ShowTutorialMessage).ReuseScope();
        // No sequence yet: replaced by the six menu tutorial sequences.
        meta.Register<MetaTutorialSequencesFactory>(_ => _ => Array.Empty<ITutorialStep>()).ReuseScope();
        meta.Register<IMetaTutorialModel>(s => new MetaTutorialModel(s.Resolve<IMetaModel>(), s.Resolve<IMetaUIModel>(), s.Resolve<IRootViewModel>(),
            s.Resolve<IGameAnalytics>(), s.Resolve<ShowTutorialMessageDelegate>(), s.Resolve<MetaBackButton>().handler,
            Observable.EveryUpdate(s.Resolve<IRootHost>().Frames), s.Resolve<MetaTutorialSequencesFactory>())).ReuseScope();
    }
}
