/*
 * Registers in the meta scope what is needed to start a lockstep gameplay from there. The rows
 * build on each other through the scope: the tutorial starter resolves the gameplay factory, and
 * the factory gets its dependencies from Services, which resolves the scene loader registered here
 * among them. Each row is a lambda, so its dependencies are resolved when the row is built and not
 * while Register runs.
 */
using Brask.Game.App.Errors;
using Brask.Game.App.Prefs;
using Brask.Game.Meta.Services;
using Brask.Game.Meta.Startup;
using Brask.Game.Services;
using Brask.Game.Services.Analytics;
using Brask.Game.Services.Kits;
using Brask.Game.Services.Localization;
using Brask.Game.Services.Sound;
using Brask.Game.Lockstep.Views;
using Brask.Game.Ui;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Game.Lockstep.Hud;
using Brask.Reference;
using Ostra.DI;
using Platform.Engine;

namespace Brask.Game.Lockstep.Gameplay;

/// <summary>The meta scope's rows of the lockstep gameplay: its factory, scene loader, screen capture and tutorial starter.</summary>
public static class LockstepMetaRows
{
    /// <summary>The key of the screen capture the gameplay factory's end of game uses.</summary>
    public const string ScreenshotKey = "screenshot";

    public static void Register(IScopeConfiguration meta)
    {
        // The inner lambda looks up the root view model at each LoadScene call, not when the
        // loader is built. A root of another type gets an empty disposable, so the scene handler
        // can add and dispose the result without a check.
        meta.Register(s => new GameplaySceneLoader(() => s.Resolve<IRootViewModel>() is RootViewModel root
            ? root.SetCamerasClearFlagsDepthOnly()
            : R3.Disposable.Empty)).ReuseScope();
        // Resolving this key yields the capture function and takes no picture; the capture happens
        // when the caller invokes it.
        meta.Register<Func<Task<Platform.Engine.Rendering.Texture2D>>>(ScreenshotKey, _ => ScreenshotMaker.Capture).ReuseScope();
        // Services runs in full when the factory is built, so all its dependencies must be
        // resolvable by then, including the keyed UICanvas and DialogCloseTimeout. The exception
        // processor must also implement IRootEngineUnhandledExceptionHook, or the cast throws.
        meta.Register<IGameplayFactoryAsync>(s => new GameplayFactoryAsync(Services(s))).ReuseScope();
        // Unlike the scene loader's row, this one has no fallback: the root view model must also
        // implement IUIPostEffect, or building the starter throws an InvalidCastException.
        meta.Register<ITutorialGameplayStarter>(s => new TutorialGameplayStarter(s.Resolve<IGameplayFactoryAsync>(), s.Resolve<IRootExceptionProcessor>(),
            s.Resolve<Meta.Scope.ShowEndGameDefaultFlow>(), (Brask.Game.Ui.Root.IUIPostEffect)s.Resolve<IRootViewModel>(), s.Resolve<IGameAnalytics>(),
            s.Resolve<Ui.Meta.TutorialSequences.ITutorialParameters>(), s.Resolve<Meta.Model.IMetaModel>(), s.Resolve<Ui.Meta.Tutorial.IMetaUIModel>(),
            s.Resolve<IReference>())).ReuseScope();
    }

    /// <summary>What the gameplay takes from the root and meta scopes, resolved in the order the factory lists them.</summary>
    public static GameplayServices Services(IScope s) => new(
        s.Resolve<IRootViewModel>(),
        s.Resolve<GameplayOptimizationParameters>(),
        s.Resolve<SceneObject>("UICanvas"),
        s.Resolve<IReference>(),
        s.Resolve<ILocalization>(),
        s.Resolve<ISoundManager>(),
        s.Resolve<IMusicPlayer>(),
        s.Resolve<IPersistentSettings>(),
        (IRootEngineUnhandledExceptionHook)s.Resolve<IRootExceptionProcessor>(),
        s.Resolve<IGameAnalytics>(),
        s.Resolve<HeartBeatService>(),
        s.Resolve<PlayTimeMilestoneService>(),
        s.Resolve<IGamePlayAds>(),
        s.Resolve<ICrashlytics>(),
        s.Resolve<ShowGenericDialogViewModel>(),
        s.Resolve<IGameplayMeta>(),
        s.Resolve<IItemViewModelFactory>(),
        s.Resolve<ShowLocalizedTextHint>(),
        s.Resolve<ILocalClientPrefs>(),
        s.Resolve<BackButtonHandler>(),
        s.Resolve<GameplaySceneLoader>(),
        s.Resolve<int>("DialogCloseTimeout"),
        s.Resolve<Brask.Rules.Time.IDeviceClock>());
}
