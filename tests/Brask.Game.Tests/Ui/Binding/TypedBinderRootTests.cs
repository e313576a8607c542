using Brask.Game.Ui.Shell;
using Brask.Game.App.Root;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Tests.App;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Root;
using Platform.Engine;
using Platform.Engine.UI;
using Ostra.DI;
using R3;

namespace Brask.Game.Tests.Ui.Binding;

[Collection(ProcessStatics.Name)]
public sealed class TypedBinderRootTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brask-binder-root-").FullName;
    private readonly bool _soundManagerWasRunning = Brask.Game.Services.Sound.SoundManager.IsActive;

    /// <summary>
    /// As the host does before the root is built: the shipped sound content (the root's sound manager reads it) and a
    /// data folder of its own (the local event log writes into its cache).
    /// </summary>
    public TypedBinderRootTests()
    {
        Brask.Game.Services.Sound.SoundContent.Register(World.Current.Resources);
        Platform.Engine.Storage.DataFolder.Current = _folder;
    }

    /// <summary>The process's sound manager that this root made goes with the test, so the next test makes its own.</summary>
    public void Dispose()
    {
        if (!_soundManagerWasRunning && Brask.Game.Services.Sound.SoundManager.IsActive) Brask.Game.Services.Sound.SoundManager.Shutdown();
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void In_the_game_a_failing_binding_shows_the_error_window_and_the_rest_stays_bound()
    {
        var host = new FakeRootHost();
        var viewObject = new SceneObject("RootView");
        var scene = RootSceneObjects.Create(viewObject.AddComponent<RootView>(), viewObject, new SceneObject("UICanvas"), Array.Empty<object>());
        var main = new RootMain(host, scene, loadProperties: () => Task.FromResult(new RuntimeGameProperties()));
        host.OnMain(main.Start);
        host.Frame(8);

        var root = main.RootScope!;
        var binder = root.Resolve<ITypedBinder>();
        Assert.Same(binder, root.Resolve<ITypedBinder>());
        Assert.IsType<MvvmCrashlytics>(binder.logger);
        Assert.NotNull(binder.eventBus);

        var screen = new SceneObject("Screen");
        screen.AddComponent<FailingView>();
        var title = screen.AddComponent<TitleView>();
        title.label = new SceneObject("Title").AddComponent<Label>();
        var vm = new CounterViewModel();
        using var view = binder.CreateFromExisting(vm, screen);
        host.Frame(2);

        var rootViewModel = (RootViewModel)root.Resolve<IRootViewModel>();
        Assert.IsType<FatalErrorViewModel>(rootViewModel.exceptions.CurrentValue);
        vm.Title.Value = "still bound";
        Assert.Equal("still bound", title.label.Text);
    }
}
