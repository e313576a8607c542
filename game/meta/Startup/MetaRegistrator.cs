using Brask.Game.App.Root;
using Brask.Game.Meta.Scope;
using Brask.Game.Services.Kits;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Brask.Reference.Json;
using Common;
using Ostra.DI;
using Platform.Engine;
using Portable.Reference;
using R3;

namespace Brask.Game.Meta.Startup;

/// <summary>
/// The meta scope's registrations, made once per process. Every factory runs at its first resolution in a scope;
/// the flags shared by every meta load live in the closures made here.
/// </summary>
public static class MetaRegistrator
{
    public static void RegisterMeta(IScopeConfiguration meta)
    {
        var flags = new MetaProcessFlags();
        meta.Register(_ => flags).ReuseScope().ExternallyOwned();

        meta.Register<StartMeta>(s =>
        {
            var host = s.Resolve<IRootHost>();
            var config = s.Resolve<IReference>().GetAll<GameConfigRef>().SingleOrDefault()
                ?? throw new InvalidOperationException("The reference data hold no GameConfigRef.");
            var entry = new MetaEntry(
                s.Resolve<MetaProcessFlags>(),
                s.Resolve<IGameplaySave>(),
                s.Resolve<IOfflineGameplayStarter>(),
                s.Resolve<ShowContinueUnfinishedGameDialog>(),
                s.Resolve<ShowMainMenu>(),
                s.Resolve<RecordAbandonedRun>(),
                config.metaPoolPresetPath,
                () => Observable.NextFrame(host.Frames).FirstAsync(),
                name => host.Log.Log("Social event: " + name));
            return entry.Run;
        }).ReuseScope();

        meta.Register<IGameplaySave>(_ => new GameplaySave(JsonConfigurations.Root(new JsonTypeRegistry()))).ReuseScope();

        meta.Register<ShowMainMenu>(s =>
        {
            var root = s.Resolve<IRootViewModel>();
            var starter = s.Resolve<IOfflineGameplayStarter>();
            var reference = s.Resolve<IReference>();
            var log = s.Resolve<IRootHost>().Log;
            return () =>
            {
                MainMenuStandInViewModel.EnsureTemplate(World.Current.Resources);
                root.SetBackground(new MainMenuStandInViewModel(() =>
                {
                    log.Log("Main menu: Play");
                    starter.Start(GameplayState.Part.Common, FirstRegion(reference), null, null, null, null);
                }));
                log.Log("Main menu shown");
            };
        }).ReuseScope();

        meta.Register<ShowContinueUnfinishedGameDialog>(s =>
        {
            var root = s.Resolve<IRootViewModel>();
            var localization = s.Resolve<Brask.Game.Services.Localization.ILocalization>();
            return async () =>
            {
                using var dialog = new GenericDialogViewModel(localization);
                var accepted = false;
                dialog.SetHeader("Unfinished run");
                dialog.SetBody("Your last run was interrupted. Continue it?");
                dialog.AddButtonGreenText().SetText("Continue").SetAction(() =>
                {
                    accepted = true;
                    dialog.close.Execute(Unit.Default);
                });
                dialog.AddButtonRedText().SetText("Leave").SetAction(() => dialog.close.Execute(Unit.Default));
                await root.ShowDialog(dialog, true, CancellationToken.None);
                return accepted;
            };
        }).ReuseScope();

        // The abandoned run is recorded in the log until the meta model's matchmaking and the level analytics come:
        // they replace this with the "leave" game-finished event and the abandoned end-game result.
        meta.Register<RecordAbandonedRun>(s =>
        {
            var log = s.Resolve<IRootHost>().Log;
            return saved => log.Log($"Analytics event: level finished, reason leave, run {saved.id}, region {saved.regionRef?.id}, room {saved.roomIndex}");
        }).ReuseScope();

        // Stand-in until the battle starter is registered: says what would start and shows the menu again.
        meta.Register<IOfflineGameplayStarter>(s => new LoggingGameplayStarter(s.Resolve<IRootHost>().Log)).ReuseScope();

        meta.Register<MetaBackButton>(s =>
        {
            var host = s.Resolve<IRootHost>();
            var handler = new BackButtonHandler((IBackButtonStack)s.Resolve<IRootViewModel>(), () => host.Log.Log("Back key: nothing to close"));
            handler.Start(host.Frames, () => host.IsBackKeyDown);
            return new MetaBackButton(handler);
        }).ReuseScope();
    }

    /// <summary>The region with the lowest order, the first of equal ones in reference order.</summary>
    public static RegionRef? FirstRegion(IReference reference)
    {
        RegionRef? first = null;
        foreach (var region in reference.GetAll<RegionRef>())
            if (first is null || region.orderN < first.orderN) first = region;
        return first;
    }
}

/// <summary>The back-key handling of the menus, alive as long as the meta scope.</summary>
public sealed class MetaBackButton : IDisposable
{
    public MetaBackButton(BackButtonHandler handler) => this.handler = handler;

    public BackButtonHandler handler { get; }

    public void Dispose() => handler.Dispose();
}

/// <summary>Stand-in for the battle starter: logs the run it was asked for.</summary>
public sealed class LoggingGameplayStarter : IOfflineGameplayStarter
{
    private readonly IEngineLog _log;

    public LoggingGameplayStarter(IEngineLog log) => _log = log;

    public void Start(GameplayState.Part part, RegionRef? region, GameplayState? saved, MapRef? map, string? weaponId, string? scenarioId) =>
        _log.Log($"Run start asked: {part}, region {region?.id}, resumed {saved is not null}");
}
