using Brask.Game.App.Errors;
using Brask.Game.Meta.Startup;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using R3;

namespace Brask.Game.App.Root;

/// <summary>Loads and reloads the meta layer under the loading dialog; failures end in the root error path.</summary>
public sealed class RootController : IRootController, IDisposable
{
    private readonly IRenewableRootViewModel _rootViewModel;
    private readonly IMetaFactoryAsync _metaFactoryAsync;
    private readonly IRootExceptionProcessor _rootExceptionProcessor;
    private readonly IRootMaintenanceProcessor _maintenanceProcessor;
    private readonly LoadingViewModelFactoryDelegate _loadingViewModelFactory;
    private readonly FrameProvider _frames;
    private IDisposable? _meta;
    private Task _lastLoad = Task.CompletedTask;
    private bool _disposed;

    public RootController(
        IRenewableRootViewModel rootViewModel,
        IMetaFactoryAsync metaFactoryAsync,
        IRootExceptionProcessor rootExceptionProcessor,
        IRootMaintenanceProcessor maintenanceProcessor,
        LoadingViewModelFactoryDelegate loadingViewModelFactory,
        FrameProvider frames)
    {
        _rootViewModel = rootViewModel;
        _metaFactoryAsync = metaFactoryAsync;
        _rootExceptionProcessor = rootExceptionProcessor;
        _maintenanceProcessor = maintenanceProcessor;
        _loadingViewModelFactory = loadingViewModelFactory;
        _frames = frames;
    }

    /// <summary>Whether a meta layer is held (for tests and diagnostics).</summary>
    public bool HasMeta => _meta != null;

    /// <summary>The current meta scope, for tools and tests that look inside it.</summary>
    public Ostra.DI.IScope? MetaScope => _meta as Ostra.DI.IScope;

    public Task LoadMeta()
    {
        // Loads run one after another: a soft restart asked for during a load starts when that load has
        // ended, so there is never a second meta scope beside the first and none is left undisposed.
        var load = LoadAfter(_lastLoad);
        _lastLoad = load;
        return load;
    }

    public void Dispose()
    {
        _disposed = true;
        var meta = _meta;
        _meta = null;
        meta?.Dispose();
    }

    private async Task LoadAfter(Task previous)
    {
        try
        {
            await previous;
        }
        catch (Exception)
        {
            // That load's own caller has its failure.
        }
        if (_disposed)
            return;
        await LoadOnce();
    }

    private async Task LoadOnce()
    {
        var cancellation = new CancellationTokenSource();
        try
        {
            var progress = new Subject<string>();
            var progressSubscription = progress.Subscribe(_ => { });
            LoadingViewModel? loading = null;
            try
            {
                _rootViewModel.Cleanup();
                _rootViewModel.EnableUIPostEffect();
                loading = _loadingViewModelFactory();
                var dialog = _rootViewModel.ShowDialog(loading, true, cancellation.Token);
                await NextFrame();

                // Cleared before disposing, so a failing Dispose cannot leave the old layer to be disposed again.
                var previousMeta = _meta;
                _meta = null;
                previousMeta?.Dispose();

                var meta = await _metaFactoryAsync.LoadMeta(progress.AsObserver());
                if (_disposed)
                {
                    // The root went away during the load: the new layer has no owner left.
                    meta.Dispose();
                    return;
                }
                _meta = meta;

                await NextFrame();
                loading.close.Execute(Unit.Default);
                await dialog;
            }
            finally
            {
                loading?.Dispose();
                progressSubscription.Dispose();
                progress.Dispose();
            }
        }
        catch (MaintenanceException maintenance)
        {
            _maintenanceProcessor.ProcessMaintenanceException(maintenance);
        }
        catch (Exception e)
        {
            _rootExceptionProcessor.ProcessException(e, true);
        }
        finally
        {
            // Ends a loading dialog that is still shown.
            cancellation.Cancel();
            cancellation.Dispose();
        }
    }

    private Task NextFrame() => Observable.NextFrame(_frames).FirstAsync();
}
