/*
 * Runs the fanfare view model inside a real RootView bound to a RootViewModel, with a manual clock
 * for the fanfare and a fake host for frames and main-thread work. The constructor builds the
 * scene and the binding, and the theory then shows the fanfare alone, beneath a Cover dialog, or
 * with a Cover opened over it halfway. In the covered cases no card may be revealed until the
 * cover closes. The three cases then meet in the same final check: nothing at 1.43 s and one
 * reveal at 1.44 s after the fanfare came into view.
 */
using Brask.Game.App;
using Utils;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Tests.Ui.Meta.Widgets;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Meta.Fanfare;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Reactive;
using Platform.Engine.UI;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Ui.Meta;

/// <summary>
/// The level-up fanfare in the real root window: its main animation runs only while the window shows it, and a
/// dialog of a higher layer hides it and restarts the wait.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class LevelUpFanfareLayerTests : IDisposable
{
    private readonly World _world = new();
    private readonly FakeRootHost _host = new();
    private readonly ManualTimeProvider _clock = new();
    private readonly List<IDisposable> _bindings = new();
    private readonly RootViewModel _root;

    public LevelUpFanfareLayerTests()
    {
        // The world is made current first because the canvas and view below are created without
        // being handed a world.
        _world.MakeCurrent();
        LevelUpFanfareTemplates.EnsureRegistered(_world.Resources);
        _world.Resources.Register(Cover.Template, () =>
        {
            var template = SceneObject.CreateTemplate(Cover.Template);
            UiObjects.EnsureRect(template).Stretch();
            var dialog = template.AddComponent<RootDialogView>();
            dialog._mode = RootDialogView.Modes.AlphaGroup;
            dialog._container = template.AddComponent<CanvasGroup>();
            return template;
        });
        _root = new RootViewModel(3000, new CameraStackController(), _host.Frames, _host.Clock);
        var canvas = UiObjects.CreateCanvas("UICanvas");
        var view = UiObjects.Create("RootView", canvas.Transform).SceneObject.AddComponent<RootView>();
        view.Bind(_root, new TypedBinder { localization = new NoTexts() }, _bindings);
    }

    public void Dispose()
    {
        // Teardown runs against the order of construction: the bindings go while the view model
        // and the world they touch still exist.
        foreach (var b in _bindings) b.Dispose();
        _root.Dispose();
        _world.Dispose();
    }

    private void Advance(double seconds)
    {
        // Ten-millisecond steps let a timer started by another timer's callback be served in the
        // same call. Rounding before the cast keeps a product just under a whole number from
        // losing a step.
        for (var i = 0; i < (int)Math.Round(seconds * 100); i++) _clock.Advance(TimeSpan.FromMilliseconds(10));
    }

    private static IEnumerable<IDisposable> OnePerReward(IDictionary<Brask.Reference.EntityRefId, long> rewards) => rewards.Select(_ => Disposable.Create(() => { }));

    /// <summary>
    /// The task of the dialog is dropped so that the test can go on while the dialog is open.
    /// </summary>
    private void Show(IRootDialogViewModel dialog) => _host.OnMain(() => _ = _root.ShowDialog(dialog, false, CancellationToken.None));

    [Theory]
    [InlineData("alone")]
    [InlineData("opened under a higher dialog")]
    [InlineData("hidden during the main animation")]
    public void The_main_animation_waits_its_full_length_from_the_moment_the_fanfare_is_shown(string how)
    {
        using var fanfare = new LevelUpFanfareViewModel(new FakeLandingMetaModel(), OnePerReward,
            new MetaExperienceRef { levelupFanfareAnimationStartDelayMS = 500, levelupFanfareAnimationStepMS = 200 }, 5, 4, _clock);
        var revealed = 0;
        using var _ = fanfare.itemCards[0].startAnimation.Subscribe(_ => revealed++);
        using var cover = new Cover();
        if (how == "opened under a higher dialog") Show(cover);
        Show(fanfare);
        if (how != "alone")
        {
            if (how == "hidden during the main animation")
            {
                Advance(1.0);
                Show(cover);
            }
            // Three seconds is more than twice the 1.44 s animation, so a timer still running
            // behind the cover would reveal the card and fail the next check.
            Advance(3);
            Assert.Equal(0, revealed);
            _host.OnMain(() => cover.close.Execute(Unit.Default));
            // A host frame runs between the close and the next clock step, so the wait measured
            // below starts with the fanfare back on screen.
            _host.Frame();
        }
        Advance(1.43);
        Assert.Equal(0, revealed);
        Advance(0.01);
        Assert.Equal(1, revealed);
    }

    /// <summary>A plain dialog one layer above the fanfare's.</summary>
    private sealed class Cover : WithCompositeDisposable, IRootDialogViewModel, ITemplateProvider
    {
        public const string Template = "FanfareCover";

        private readonly GatedCommand<Unit> _close = new();

        public Cover()
        {
            Add(_close);
            Add(closed);
            // Executing close raises closed, the signal that the dialog is done; the subscription
            // belongs to the composite and ends with the dialog.
            Add(_close.Subscribe(_ => closed.OnNext(Unit.Default)));
        }

        public IReactiveCommand<Unit> close => _close;
        public Subject<Unit> closed { get; } = new();
        public DialogsStack dialogsStack => DialogsStack.challenge;
        public string templatePath => Template;
    }
}
