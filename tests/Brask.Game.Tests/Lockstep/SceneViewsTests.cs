/*
 * Checks the scene side of the lockstep game in a headless engine world: object selection, drag
 * and drop, scene loading, moving views, scene audio, camera placement, post effects and
 * visual-effect components. A test builds a world first, then scene objects, fills in the
 * component under test and steps frames by hand, so time moves on only when the test says so.
 * Selector tests go through Stage, which turns the selector's observables into a list of strings
 * that is compared in order. Effect tests run controllers against an initial world of a real
 * simulation. The gameplay scope and the engine log's event are static, so the tests that touch
 * them put them back in a finally block.
 */
using System.Numerics;
using Brask.Game.Lockstep.Gameplay;
using Brask.Game.Lockstep.Hud;
using Brask.Game.Lockstep.Selection;
using Brask.Game.Lockstep.Views;
using Brask.Game.Tests.Battle.Views;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;
using R3;

namespace Brask.Game.Tests.Lockstep;

/// <summary>
/// Sharing one xUnit collection keeps these tests from running in parallel with each other and with
/// others in that collection. That matters because some of them set the static gameplay scope or
/// listen to the static engine log, where a neighbour's scope or exception would change the result.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SceneViewsTests
{
    /// <summary>
    /// Length in seconds of one stepped frame. Expected times below are counted in it, for example
    /// 120 steps for two seconds.
    /// </summary>
    private const double Frame = 1.0 / 60;

    /// <summary>An orthographic camera looking along +z at a box collider at the origin, and the selector over it.</summary>
    private sealed class Stage : IDisposable
    {
        /// <summary>
        /// Builds the world before the scene objects, which are created without being handed one.
        /// Touch support is set and one frame is stepped before the selector is made, so the
        /// selector starts over a scene and an input mode that are already in place. The drag
        /// threshold is in pixels and goes to the selector unchanged.
        /// </summary>
        public Stage(float dragThreshold = 20f, bool useTouch = false)
        {
            World = new Platform.Engine.World();
            var cameraObject = new SceneObject("camera");
            cameraObject.Transform.Position = new Vector3(0, 0, -10);
            Camera = cameraObject.AddComponent<Camera>();
            Camera.Orthographic = true;
            Camera.OrthographicSize = 5f;
            Box = new SceneObject("box");
            Box.AddComponent<BoxCollider>();
            World.Input.TouchSupported = useTouch;
            World.Step(Frame);
            // The filter reads Selectable each time it is asked and not just once here, so a test
            // can make the box stop qualifying in the middle of a press.
            Selector = new ScreenObjectSelector(Camera, o => Selectable, dragThreshold);
            Selector.onSelect.Subscribe(_ => Events.Add("select")).AddTo(Subscriptions);
            // The flag becomes part of the text: "unselect True" stands for an object let go by a
            // release, "unselect False" for one dropped because it no longer qualified. Tests
            // compare these exact strings.
            Selector.onUnselect.Subscribe(letGo => Events.Add($"unselect {letGo}")).AddTo(Subscriptions);
            Selector.onTap.Subscribe(_ => Events.Add("tap")).AddTo(Subscriptions);
            Selector.onDrag.Subscribe(_ => Events.Add("drag")).AddTo(Subscriptions);
        }

        public Platform.Engine.World World { get; }
        public Camera Camera { get; }
        public SceneObject Box { get; }
        public ScreenObjectSelector Selector { get; }
        public bool Selectable { get; set; } = true;
        public List<string> Events { get; } = new();
        public CompositeDisposable Subscriptions { get; } = new();
        public ManualInputDevice Mouse => World.Input.Manual;
        public Vector2 Centre => new(World.Screen.Width / 2f, World.Screen.Height / 2f);

        /// <summary>
        /// Plays a whole left-button press, one frame for each change: down at the start point, one
        /// frame per move, then up at the last point. Two moves therefore take four frames. The
        /// step after each change is what lets the selector see it; two changes within one frame
        /// would show up as the last one only.
        /// </summary>
        public void Press(Vector2 at, params Vector2[] moves)
        {
            Mouse.MousePosition = at;
            Mouse.SetMouseButton(MouseButton.Left, true);
            World.Step(Frame);
            foreach (var m in moves)
            {
                Mouse.MousePosition = m;
                World.Step(Frame);
            }
            // The pointer stays where the last move left it, so the release is judged there and
            // not at the start point.
            Mouse.SetMouseButton(MouseButton.Left, false);
            World.Step(Frame);
        }

        /// <summary>
        /// Ends the subscriptions first, so nothing the selector emits while it closes is added to
        /// Events, and the world last, since the selector works on its camera and input.
        /// </summary>
        public void Dispose()
        {
            Subscriptions.Dispose();
            Selector.Dispose();
            World.Dispose();
        }
    }

    /// <summary>
    /// Steps the world until the task ends and then returns its result or rethrows its own
    /// exception. The task has to finish within 100 frames, about 1.7 s of engine time: after that
    /// GetResult only waits and no further frame is stepped.
    /// </summary>
    private static T Await<T>(Platform.Engine.World world, Task<T> task)
    {
        for (var i = 0; i < 100 && !task.IsCompleted; i++) world.Step(Frame);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Loads the same name twice in a row and expects the same scene object back both times. For
    /// the registered name the builder has then run once, so the second call reused the loaded
    /// scene; for an unknown name the builder never runs and both calls give the world's shared
    /// EmptyScene, which does not count as loaded.
    /// </summary>
    [Theory]
    [InlineData("design", "design", true)]
    [InlineData("nowhere", "", false)]
    public void A_scene_is_loaded_once_and_a_name_that_matches_nothing_gives_the_empty_scene(string name, string expectedName, bool loaded)
    {
        var world = new Platform.Engine.World();
        var builds = 0;
        // The builder counts its own runs, which is how a second load would be noticed even if the
        // returned scenes looked alike.
        world.Scenes.Register("design", scene => { builds++; new SceneObject("root"); });
        var first = Await(world, GameplaySceneLoader.LoadEngineScene(name));
        var second = Await(world, GameplaySceneLoader.LoadEngineScene(name));
        Assert.Equal(expectedName, first.Name);
        Assert.Equal(loaded, first.IsLoaded);
        Assert.Same(first, second);
        Assert.Equal(loaded ? 1 : 0, builds);
        if (!loaded) Assert.Same(world.Scenes.EmptyScene, first);
    }

    /// <summary>
    /// A move of 3 pixels stays under the threshold of 20 and is still small enough for a tap. The
    /// order matters: the object is unselected before the tap is reported, so a tap handler already
    /// finds nothing selected.
    /// </summary>
    [Fact]
    public void A_press_and_release_on_an_object_selects_it_unselects_it_let_go_and_taps()
    {
        using var stage = new Stage();
        stage.Press(stage.Centre, stage.Centre + new Vector2(3, 0));
        Assert.Equal(["select", "unselect True", "tap"], stage.Events);
        Assert.Null(stage.Selector.selected);
    }

    /// <summary>
    /// The pointer moves 6 pixels. Under a threshold of 20 that is no drag, yet it is no tap
    /// either, so the tap has a tolerance of its own: 3 pixels pass it in the test above and 6 do
    /// not. Under a threshold of 4 the same move is reported as a drag, between the selection and
    /// the release.
    /// </summary>
    [Theory]
    [InlineData(20f, new[] { "select", "unselect True" })]
    [InlineData(4f, new[] { "select", "drag", "unselect True" })]
    public void A_press_that_moves_5_pixels_is_a_drag_and_never_a_tap(float threshold, string[] expected)
    {
        using var stage = new Stage(threshold);
        stage.Press(stage.Centre, stage.Centre + new Vector2(6, 0));
        Assert.Equal(expected, stage.Events);
    }

    /// <summary>
    /// The point (10, 10) lies near a screen corner, away from the box at the centre, so its press
    /// leaves no event. The second half holds the button by hand in place of Press, because the
    /// filter has to change while the button is down.
    /// </summary>
    [Fact]
    public void A_press_on_empty_space_selects_nothing_and_an_object_that_stops_qualifying_is_dropped()
    {
        using var stage = new Stage();
        stage.Press(new Vector2(10, 10));
        Assert.Empty(stage.Events);
        stage.Mouse.MousePosition = stage.Centre;
        stage.Mouse.SetMouseButton(MouseButton.Left, true);
        stage.World.Step(Frame);
        // The next frame finds that the held object no longer qualifies and drops it with False.
        // The later release then has nothing to let go of, which is why neither a second unselect
        // nor a tap follows.
        stage.Selectable = false;
        stage.World.Step(Frame);
        stage.Mouse.SetMouseButton(MouseButton.Left, false);
        stage.World.Step(Frame);
        Assert.Equal(["select", "unselect False"], stage.Events);
    }

    /// <summary>
    /// A view that can be dragged at any time, with fresh user data for each drag.
    /// </summary>
    private sealed class DragView : IDragViewController
    {
        public bool CanStartDrag() => true;
        public DragUserData CreateDragUserData() => new();
    }

    /// <summary>
    /// Claims to be under the drag at whatever position it is asked about, so the outcome depends
    /// only on the fixed answer to CanAcceptDrop. Calls keeps each accept or reject, which shows a
    /// double report as well as a wrong one.
    /// </summary>
    private sealed class DropView(bool accepts) : IDropViewController
    {
        public List<string> Calls { get; } = new();
        public bool CanAcceptDrop(DragUserData? userData) => accepts;
        public void AcceptDrop(DragUserData? userData) => Calls.Add("accept");
        public void RejectDrop(DragUserData? userData) => Calls.Add("reject");
        public bool IsUnderDrag(Vector3 position) => true;
    }

    /// <summary>
    /// Finds a drag view for whatever object was selected and offers the same drop views on each
    /// call.
    /// </summary>
    private sealed class Provider(params IDropViewController[] drops) : IDragAndDropViewProvider
    {
        public IDragViewController? FindDragView(SceneObject selected) => new DragView();
        public IEnumerable<IDropViewController> GetAllDropViews() => drops;
    }

    /// <summary>
    /// With a threshold of 2 pixels the first move of 10 already starts the drag, the second gives
    /// it a further frame under way, and the release ends it. The single expected call proves that
    /// a refused drop is rejected just once, and the null drag that the controller is ready for the
    /// next one.
    /// </summary>
    [Theory]
    [InlineData(false, "reject")]
    [InlineData(true, "accept")]
    public void A_drop_goes_to_the_view_that_accepts_or_is_rejected_once_by_the_last_under_it(bool accepts, string call)
    {
        using var stage = new Stage(2f);
        var drop = new DropView(accepts);
        using var dragAndDrop = new DragAndDropController(new HudController(Observable.Empty<bool>(), () => Disposable.Empty), new Provider(drop), stage.Selector);
        stage.Press(stage.Centre, stage.Centre + new Vector2(10, 0), stage.Centre + new Vector2(20, 0));
        Assert.Equal([call], drop.Calls);
        Assert.Null(dragAndDrop.drag);
    }

    /// <summary>
    /// A given ratio wins over the clock and is clamped: -0.2 gives 0 and 1.7 gives 1, although the
    /// clock of those rows stands at 1 / 2. Without a ratio the progress is elapsed over moving
    /// time, 1 / 2 = 0.5. A moving time of zero or less counts as arrived and gives 1, so it is not
    /// used as a divisor.
    /// </summary>
    [Theory]
    [InlineData(null, 0f, 0.3f, 1f)]
    [InlineData(null, -1f, 0.3f, 1f)]
    [InlineData(null, 2f, 1f, 0.5f)]
    [InlineData(-0.2f, 2f, 1f, 0f)]
    [InlineData(1.7f, 2f, 1f, 1f)]
    public void A_moving_views_progress_comes_from_its_ratio_else_its_clock(float? ratio, float movingTime, float elapsed, float t) =>
        Assert.Equal(t, MovingObjectViewBase<IFromToMovingObjectViewModel>.Progress(ratio, movingTime, elapsed));

    /// <summary>
    /// A flight from the origin to x = 10, so the content's x is ten times its progress. Neither
    /// end is converted and there is no game camera. The ratio comes from a plain Subject, which
    /// does not replay: a value pushed before the view has subscribed is lost.
    /// </summary>
    private sealed class TimedFlight : IFromToMovingObjectViewModel, IFromToMovingObjectWithTimeViewModel, IFromToMovingObjectWithCallbacksViewModel
    {
        public Subject<float> ratios { get; } = new();
        public Camera? gameCamera => null;
        public Observable<Vector3> startPos => Observable.Return(Vector3.Zero);
        public bool convertStartPos => false;
        public Observable<Vector3> endPos => Observable.Return(new Vector3(10, 0, 0));
        public bool convertEndPos => false;
        public Observable<float> ratio => ratios;
        public Subject<Unit> onAnimationStart { get; } = new();
        public Subject<Unit> onAnimationComplete { get; } = new();
    }

    // A view model with a ratio moves by its ratio alone: zero until it gives one, whatever the moving time.
    [Theory]
    [InlineData(null, 0f, 0f, false)]
    [InlineData(null, 2f, 0f, false)]
    [InlineData(0.5f, 0f, 5f, false)]
    [InlineData(1.7f, 2f, 10f, true)]
    public void A_timed_flight_follows_its_ratio_from_zero(float? ratio, float movingTime, float x, bool completes)
    {
        using var world = new Platform.Engine.World();
        var canvas = Platform.Engine.UI.UiObjects.CreateCanvas();
        var view = Platform.Engine.UI.UiObjects.Create("flight", canvas.RectTransform).SceneObject.AddComponent<FromToMovingObjectView>();
        view.content = Platform.Engine.UI.UiObjects.Create("content", canvas.RectTransform);
        view.movingTime = movingTime;
        var viewModel = new TimedFlight();
        var completed = 0;
        // Counts completions and does not just note one, so a view that reported its end again in
        // a later frame would fail.
        using var _ = viewModel.onAnimationComplete.Subscribe(_ => completed++);
        var bindings = new List<IDisposable>();
        view.Bind(viewModel, null!, bindings);
        // Has to come after Bind, because the Subject keeps nothing for late subscribers. In the
        // null rows no ratio is pushed at all, and the view must then wait at the start.
        if (ratio is { } r) viewModel.ratios.OnNext(r);
        // Three frames are 0.05 s. In the row with a moving time of 0 a view that followed its
        // clock would already be at x = 10, while 0 is expected; that row tells the two apart. A
        // ratio of 0.5 gives 5, and 1.7 is clamped to give 10 and completes.
        world.Step(3, Frame);
        Assert.Equal(x, view.content.Transform.Position.X, 0.001f);
        Assert.Equal(completes ? 1 : 0, completed);
        foreach (var binding in bindings) binding.Dispose();
    }

    /// <summary>
    /// At t = 0.5 the four points weigh 1/8, 3/8, 3/8 and 1/8. That gives x = 3/8 + 1/8 = 0.5 and y
    /// = 3/8 + 3/8 = 0.75. These are exact in binary, so the vectors can be compared without a
    /// tolerance.
    /// </summary>
    [Fact]
    public void Halfway_along_the_bezier_from_the_origin_over_0_1_and_1_1_to_1_0_is_half_and_three_quarters()
    {
        var p = Brask.Game.Battle.Hud.BezierUtil.Cubic(Vector3.Zero, new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0), 0.5f);
        Assert.Equal(new Vector3(0.5f, 0.75f, 0), p);
    }

    /// <summary>
    /// Enters the same animator state twice, once without a gameplay scope and once with one. The
    /// first call must stay silent and not throw; the second finds the sound manager through the
    /// static scope and asks for the effect.
    /// </summary>
    [Fact]
    public void The_scene_audio_plays_nothing_before_the_gameplay_scope_and_loops_during_a_state_once_it_exists()
    {
        using var world = new Platform.Engine.World();
        var sounds = new RecordingSounds(makesInstances: true);
        var player = new AnimatorStateAudioPlayer { effectId = "loop", whenToPlay = WhenToPlayEnum.loopDuringState };
        var animatorObject = new SceneObject("animated");
        var animator = animatorObject.AddComponent<Platform.Engine.Animation.Animator>();
        player.OnStateEnter(animator, default, 0);
        Assert.Empty(sounds.Asked);
        var container = new Ostra.DI.Container();
        container.Scope("gameplayScope");
        using var scope = container.OpenScope("gameplayScope");
        // Marked as externally owned, so closing the scope leaves the recorder alone and the test
        // keeps control of it.
        Ostra.DI.ContainerExtenstions.SetContext<Brask.Game.Services.ISoundManager>(scope, sounds).ExternallyOwned();
        GamePlayContainerPleaseDeleteMe.DIScope = scope;
        try
        {
            player.OnStateEnter(animator, default, 0);
            Assert.Equal(["loop"], sounds.Asked);
            var enabled = new SceneObject("enabled");
            // The object is switched off before the component is added, so the component is not
            // enabled until its mode and effect id are set. Added to an active object, it would be
            // enabled with neither of them.
            enabled.SetActive(false);
            enabled.AddComponent<PlaySoundOnObjectEnable>().whenToPlay = PlaySoundOnObjectEnable.WhenToPlay.loopWhenActive;
            enabled.GetComponent<PlaySoundOnObjectEnable>()!.effectId = "hum";
            enabled.SetActive(true);
            world.Step(Frame);
            enabled.SetActive(false);
            // The last instance made belongs to the hum, since the animator's loop was asked for
            // earlier. One play and one stop show that switching the object off ends the loop and
            // that the frame in between did not start it again.
            var hum = sounds.Instances[^1];
            Assert.Equal((1, 1), (hum.Plays, hum.Stops));
        }
        finally
        {
            // The scope is static and outlives the test, while the scope object is disposed when
            // the test ends. Left set, it would hand later tests a closed scope.
            GamePlayContainerPleaseDeleteMe.DIScope = null;
        }
    }

    /// <summary>
    /// A scene handle that carries only what a test gives it: a camera view and post-process
    /// settings, each of which may be null. It owns nothing, so disposing it does nothing.
    /// </summary>
    private sealed class Handle : IGameplaySceneHandle
    {
        public IGameplayCameraView? cameraView { get; init; }
        public Brask.Simulation.LevelData levelData => new();
        public Brask.Game.Graphics.PostEffects.ISceneShadowSettings? shadowSettings => null;
        public Brask.Game.Graphics.PostEffects.IScenePostProcessSettings? postProcessSettings { get; init; }
        public void Dispose() { }
    }

    /// <summary>
    /// The scene's settings decide whether a stack is added at all; the back camera decides only
    /// whether the stack has a second camera attached. In the row without settings the main camera
    /// must be left without a stack even though a back camera exists, and the test ends there.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_post_effect_stack_goes_on_the_main_camera_only_when_the_scene_has_settings(bool settings, bool backCamera)
    {
        using var world = new Platform.Engine.World();
        var rig = new SceneObject("rig");
        var view = rig.AddComponent<GameplayCameraView>();
        view.cameraMain = new SceneObject("main").AddComponent<Camera>();
        if (backCamera) view.cameraBack = new SceneObject("back").AddComponent<Camera>();
        var post = settings ? new SceneObject("post").AddComponent<Brask.Game.Graphics.PostEffects.ScenePostProcessSettings>() : null;
        using var controller = new PostProcessViewController(new Handle { cameraView = view, postProcessSettings = post });
        var stack = view.cameraMain.SceneObject.GetComponent<Brask.Game.Graphics.PostEffects.PostProcessManager>();
        Assert.Equal(settings, stack is not null);
        if (stack is null) return;
        // The stack keeps itself off without a compose shader (the scene's settings here name none); what the
        // controller hands it is the scene's.
        Assert.Same(post!.configuration, stack.defaultConfiguration);
        Assert.False(stack.captureDepth);
        Assert.Equal(16, stack.depthBits);
        // Without a back camera the view's field is null, and the check then also proves that no
        // null entry was attached.
        Assert.Equal(backCamera, stack.AttachedCameras.Contains(view.cameraBack));
    }

    /// <summary>
    /// Pairs a case name with the exact exception type and, where given, the exact message; a null
    /// message leaves the text unchecked. The name picks the matching arm of the switch in the test
    /// below. An unknown name falls into the last arm, the post effects case, so a new row needs an
    /// arm of its own. The one expected message is read from a fresh NotSupportedException and so
    /// follows the platform's wording.
    /// </summary>
    public static TheoryData<string, Type, string?> MissingContent => new()
    {
        { "spawn child without a template", typeof(ArgumentNullException), null },
        { "unit view look-up", typeof(NotSupportedException), new NotSupportedException().Message },
        { "camera controller without a view", typeof(NullReferenceException), null },
        { "post effects without a main camera", typeof(NullReferenceException), null },
        { "game point on a canvas without a UI camera", typeof(NullReferenceException), null },
        { "particle view without its systems", typeof(NullReferenceException), null },
        { "weapon material test on another feature", typeof(InvalidCastException), null },
        { "defeat watch without the own result", typeof(IndexOutOfRangeException), null },
        { "camera phase without a main camera", typeof(NullReferenceException), null },
        { "activity highlight without a target", typeof(NullReferenceException), null },
        { "layer highlight without a target", typeof(NullReferenceException), null },
        { "line offset without a line renderer", typeof(NullReferenceException), null },
        { "mixers without a configuration", typeof(NullReferenceException), null },
        { "hud view without its field area", typeof(NullReferenceException), null },
        { "aspect centre without a target", typeof(NullReferenceException), null },
        { "follow view without content", typeof(NullReferenceException), null },
        { "flight without content", typeof(NullReferenceException), null },
    };

    /// <summary>
    /// Carries the name the weapon test looks for but is of another type, so the look-up by name
    /// succeeds and the cast after it fails.
    /// </summary>
    private sealed class OtherFeature() : RendererFeature("weapon");

    /// <summary>
    /// Gives a fixed point and a real camera, so that the content the view lacks is the only thing
    /// left to fail. The camera is created along with the object, which needs a world to exist by
    /// then.
    /// </summary>
    private sealed class FollowedPoint : ISimulationObjectViewModel
    {
        public Camera? gameCamera { get; } = new SceneObject("game camera").AddComponent<Camera>();
        public Observable<Vector3> position => Observable.Return(Vector3.One);
    }

    // Scene content that is missing fails where it is first used, with the platform's own error: thrown to the
    // caller, or, in a frame callback or a subscription, in the engine's log.
    [Theory]
    [MemberData(nameof(MissingContent))]
    public void Missing_scene_content_fails_where_it_is_used_with_the_platforms_error(string content, Type error, string? message)
    {
        using var world = new Platform.Engine.World();
        var logged = new List<Exception>();
        // Keeps only entries that carry an exception; plain messages do not count as the failure
        // looked for.
        void OnLogged(LogEntry entry)
        {
            if (entry.Exception is { } e) logged.Add(e);
        }
        // What a binding leaves running ends with the case.
        var bindings = new List<IDisposable>();
        var match = new Brask.Game.Lockstep.Sandbox.SandboxMatch();
        // A real simulation in its initial state, for the arms that need a world to read. It is
        // built outside the recorded action, so an error in this setup fails the test directly and
        // is not taken for the expected one.
        var simulation = new Brask.Simulation.FullSimulationFactory().Create(match.Fixture.Parameters, new Brask.Simulation.LevelData(), match.Reference, match.Options);
        var w = simulation.worldFactory(Brask.Simulation.MatchStart.CreateInitialWorld(simulation, () => 1000));
        using var published = new ReactiveProperty<Brask.Simulation.IReadOnlyWorld>(w);
        // Only chooses the action; nothing in an arm runs before Record.Exception calls it.
        // Constructors are therefore inside the lambdas too, since several arms fail while
        // constructing or adding a component. Arms that fail in a frame callback step the world
        // themselves, as the error would otherwise never come up.
        Action use = content switch
        {
            "spawn child without a template" => () =>
            {
                // The effect template is left unset on purpose, while the moment is set to
                // activation so that Activate tries to spawn from it at once.
                var view = new SceneObject("spawner").AddComponent<Vfx_SpawnChild>();
                view.when = When.OnActivate;
                new VfxController_SpawnChild(new Brask.Pooling.InstancePool(new Brask.Pooling.InstancePoolStatisticsCollector())).Activate(w, 1, view);
            },
            "unit view look-up" => () => new ViewControllerCollection(published).Get(7),
            "camera controller without a view" => () =>
            {
                // Made without complaint; the first use meets the missing view.
                using var controller = new GameplayCameraViewController(published, null, 0);
                controller.SetHudArea(new CameraHudAreaInfo(Vector2.One));
            },
            "game point on a canvas without a UI camera" => () =>
                ViewUtility.GameToUIPos(Platform.Engine.UI.UiObjects.CreateCanvas(), new SceneObject("game camera").AddComponent<Camera>(), Vector3.One),
            "particle view without its systems" => () => new SceneObject("particles").AddComponent<Brask.Game.Lockstep.Views.Views.VfxView>().StartIdle(),
            "weapon material test on another feature" => () =>
            {
                var test = new SceneObject("vfx test").AddComponent<Brask.Game.Lockstep.Views.Views.PlayerVFXTest>();
                // Renderer data, feature name and a material are all present, so the component
                // gets as far as casting the feature it finds. That happens in the stepped frame.
                test._renderData = new RendererData("renderer", new OtherFeature());
                test._featureName = "weapon";
                test._materials.Add(new Material());
                world.Step(Frame);
            },
            "defeat watch without the own result" => () => new GameplayCameraViewController(published, new SceneObject("rig").AddComponent<GameplayCameraView>(), 99).Dispose(),
            "camera phase without a main camera" => () =>
            {
                // Player index 0 exists, so construction succeeds and the unset main camera is met
                // in the frame. The arm above passes 99, which lies outside the results and fails
                // on the index instead.
                using var controller = new GameplayCameraViewController(published, new SceneObject("rig").AddComponent<GameplayCameraView>(), 0);
                world.Step(Frame);
            },
            "activity highlight without a target" => () => new SceneObject("highlight").AddComponent<ActivityHighlightView>(),
            "layer highlight without a target" => () => new SceneObject("highlight").AddComponent<LayerHighlightView>(),
            "line offset without a line renderer" => () =>
            {
                new SceneObject("line").AddComponent<LineRendererTextureOffsetOverTime>();
                world.Step(Frame);
            },
            "mixers without a configuration" => () => new AudioMixersController(null).SoundVolume = 0.5f,
            "hud view without its field area" => () =>
                Platform.Engine.UI.UiObjects.Create("hud", Platform.Engine.UI.UiObjects.CreateCanvas().RectTransform).SceneObject.AddComponent<HUDView>()
                    .Bind(new HudAreaViewModel(), null!, new List<IDisposable>()),
            "aspect centre without a target" => () =>
            {
                new SceneObject("aspect").AddComponent<HUDViewAspectCenter>();
                world.Step(Frame);
            },
            "follow view without content" => () =>
            {
                Platform.Engine.UI.UiObjects.Create("follow", Platform.Engine.UI.UiObjects.CreateCanvas().RectTransform).SceneObject
                    .AddComponent<FollowSimulationObjectView>().Bind(new FollowedPoint(), null!, bindings);
                // The binding goes into the shared list, which is emptied only after the action,
                // so the view is still bound during these frames and meets its unset content
                // there.
                world.Step(2, Frame);
            },
            "flight without content" => () =>
                Platform.Engine.UI.UiObjects.Create("flight", Platform.Engine.UI.UiObjects.CreateCanvas().RectTransform).SceneObject
                    .AddComponent<FromToMovingObjectView>().Bind(new TimedFlight(), null!, bindings),
            _ => () =>
            {
                // The settings are present here, because without them the controller adds no stack
                // to the camera. With them it goes on to the view's main camera, which was not
                // set.
                var view = new SceneObject("rig").AddComponent<GameplayCameraView>();
                var post = new SceneObject("post").AddComponent<Brask.Game.Graphics.PostEffects.ScenePostProcessSettings>();
                new PostProcessViewController(new Handle { cameraView = view, postProcessSettings = post }).Dispose();
            },
        };
        Exception? e;
        // Attached only around the use, so exceptions logged during setup are not mistaken for its
        // outcome.
        EngineLog.Logged += OnLogged;
        try
        {
            // An exception thrown to the caller comes first; only when there is none does the
            // first logged one count. If neither exists the result is null and the type check
            // fails.
            e = Record.Exception(use) ?? logged.FirstOrDefault();
        }
        finally
        {
            // Bindings end while the world still exists. The handler has to be removed even after
            // a failure, because the log's event is static and would go on filling this test's
            // list.
            foreach (var binding in bindings) binding.Dispose();
            EngineLog.Logged -= OnLogged;
        }
        // Asks for the exact type, so a derived exception does not pass: an ArgumentException's
        // subclass, for example, must be named itself.
        Assert.IsType(error, e);
        if (message is not null) Assert.Equal(message, e!.Message);
    }

    /// <summary>
    /// Reuses one view for three screen sizes, so an offset that added up from call to call would
    /// show in the second or third pass. The wanted centres are off the screen's own: at 1280 by
    /// 720 the middle is (640, 360) and the target (640, 300), which a rig that was never moved
    /// would miss by 60 pixels.
    /// </summary>
    [Fact]
    public void After_three_resizes_the_world_origin_sits_at_the_free_areas_centre()
    {
        using var world = new Platform.Engine.World();
        var rig = new SceneObject("rig");
        var main = new SceneObject("main");
        main.Transform.SetParent(rig.Transform);
        // The camera stands back from its parent, and the view is given that parent to move. The
        // origin can then be brought to the wanted point without changing the camera's own place
        // in the rig.
        main.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = main.AddComponent<Camera>();
        camera.Orthographic = true;
        var view = new SceneObject("view").AddComponent<GameplayCameraView>();
        view.cameraMain = camera;
        view.cameraParent = rig.Transform;
        view.orthographicCameras.Add(camera);
        foreach (var (w, h, centre) in new[] { (1280, 720, new Vector2(640, 300)), (800, 600, new Vector2(400, 250)), (1920, 1080, new Vector2(900, 500)) })
        {
            world.Screen.Width = w;
            world.Screen.Height = h;
            // Called after the new size is set, since the same pixel means another world offset on
            // another screen. The result is read straight away, without a frame in between.
            view.SetSafeArea(new CameraHudAreaInfo(centre));
            var origin = camera.WorldToScreenPoint(Vector3.Zero);
            Assert.Equal(centre.X, origin.X, 0.01f);
            Assert.Equal(centre.Y, origin.Y, 0.01f);
        }
    }

    /// <summary>
    /// Covers a travel speed of 0: the delay comes out as zero instead of a distance divided by
    /// nothing. The first ask to deactivate is then already answered with true, and it also removes
    /// the cached entry for the effect, so nothing is left behind under its id.
    /// </summary>
    [Fact]
    public void A_move_to_a_caster_at_the_targets_place_or_without_speed_ends_at_once()
    {
        using var world = new Platform.Engine.World();
        var match = new Brask.Game.Lockstep.Sandbox.SandboxMatch();
        var simulation = new Brask.Simulation.FullSimulationFactory().Create(match.Fixture.Parameters, new Brask.Simulation.LevelData(), match.Reference, match.Options);
        var state = Brask.Simulation.MatchStart.CreateInitialWorld(simulation, () => 1000);
        var w = simulation.worldFactory(state);
        // Takes an effect on a player that the initial state already holds, so its id is valid in
        // the world built from that state. First throws if the match starts without one.
        var onUnit = state.effects.Values.OfType<Brask.Simulation.Effects.IEffectOnPlayer>().First();
        var controller = new VfxController_MoveTargetToCaster();
        var view = new SceneObject("move").AddComponent<Vfx_MoveTargetToCaster>();
        view.travelSpeed = 0f;
        controller.Activate(w, onUnit.instanceId, view);
        Assert.Equal(Brask.Core.Fixed.Fix64.Zero, controller.dataCaches[onUnit.instanceId].delay);
        Assert.True(controller.DeactivateAsync(w, onUnit.instanceId, view));
        Assert.Empty(controller.dataCaches);
    }

    [Theory]
    // Asked once a frame: without a delay the child's one frame ends the wait (the answer turns true at the second
    // ask after the first); with one, the delay itself does, and no frame more.
    [InlineData(0f, 1.5 / 60, 2.5 / 60)]
    [InlineData(-1f, 1.5 / 60, 2.5 / 60)]
    [InlineData(2f, 2.0 - 1e-6, 2.0 + 1.5 / 60)]
    public void A_spawned_child_waits_its_destroy_delay_before_it_goes_back(float destroyDelay, double atLeast, double before)
    {
        using var world = new Platform.Engine.World();
        var match = new Brask.Game.Lockstep.Sandbox.SandboxMatch();
        var simulation = new Brask.Simulation.FullSimulationFactory().Create(match.Fixture.Parameters, new Brask.Simulation.LevelData(), match.Reference, match.Options);
        var w = simulation.worldFactory(Brask.Simulation.MatchStart.CreateInitialWorld(simulation, () => 1000));
        var pool = new Brask.Pooling.InstancePool(new Brask.Pooling.InstancePoolStatisticsCollector());
        var controller = new VfxController_SpawnChild(pool);
        var view = new SceneObject("spawner").AddComponent<Vfx_SpawnChild>();
        view.effectTemplate = SceneObject.CreateTemplate("spark");
        view.destroyDelay = destroyDelay;
        view.when = When.OnActivate;
        controller.Activate(w, 1, view);
        Assert.NotNull(view.effect);
        // Asked inside engine frames, as the visual-effects controller asks, so the wait resumes there.
        var answers = new List<bool>();
        // One ask per frame until the answer is true. The cap of 300 asks, about 5 s, ends the
        // loop if the child never goes back, and the range check below then fails because the
        // longest wait allowed is just over 2 s.
        while ((answers.Count == 0 || !answers[^1]) && answers.Count < 300)
        {
            world.Tasks.Post(() => answers.Add(controller.DeactivateAsync(w, 1, view)));
            world.Step(Frame);
        }
        // The first ask only starts the wait, so even without a delay it must not be answered with
        // true.
        Assert.False(answers[0]);
        // The first ask is time zero, so n answers span n - 1 frames. Without a delay three
        // answers are expected: 2 / 60 lies between 1.5 / 60 and 2.5 / 60. With 2 s the span may
        // be 120 or 121 frames, the small margin below 2.0 taking up rounding.
        Assert.InRange((answers.Count - 1) * Frame, atLeast, before);
        Assert.Null(view.effect);
    }

    /// <summary>
    /// Calls the controller's Update once, directly, so no frame is needed. At an elapsed time of
    /// 2.5 with an interval of 1 the progress is 0.5, the part of the current interval, while the
    /// unclamped value keeps the full 2.5. The list also fixes the order: progress, countdown,
    /// unclamped.
    /// </summary>
    [Fact]
    public void The_progress_timer_reports_through_its_editor_events_in_order()
    {
        using var world = new Platform.Engine.World();
        var match = new Brask.Game.Lockstep.Sandbox.SandboxMatch();
        var simulation = new Brask.Simulation.FullSimulationFactory().Create(match.Fixture.Parameters, new Brask.Simulation.LevelData(), match.Reference, match.Options);
        var state = Brask.Simulation.MatchStart.CreateInitialWorld(simulation, () => 1000);
        var effect = new Brask.Simulation.Effects.PersistentOnTargetEffect
        {
            elapsedTime = Brask.Core.Fixed.Fix64.FromDouble(2.5), interval = Brask.Core.Fixed.Fix64.One, period = 2, instanceId = 987654321,
        };
        // The effect is written straight into the state under its own id before the world is built
        // from it. Key and instanceId have to agree, since the controller is given only the id.
        state.effects[effect.instanceId] = effect;
        var view = new SceneObject("timer").AddComponent<Vfx_ShowProgressTimer>();
        var calls = new List<string>();
        view.onProgress.AddListener(v => calls.Add($"progress {v}"));
        view.countDown.AddListener(v => calls.Add($"countdown {v}"));
        view.onProgressUnclamped.AddListener(v => calls.Add($"unclamped {v}"));
        new VfxController_ShowProgressTimer().Update(simulation.worldFactory(state), effect.instanceId, view);
        Assert.Equal(["progress 0.5", "countdown 1", "unclamped 2.5"], calls);
    }

    /// <summary>
    /// Component names with the answers to four asks, T for finished and F for still running.
    /// </summary>
    public static TheoryData<string, string> DeactivationAnswers => new()
    {
        // The light-up waits for the end of the frame it was asked in, so the next ask finds it done.
        { nameof(Vfx_LightUp), "F T T T" },
        { nameof(Vfx_SetWorldPosition), "T T T T" },
        { nameof(Vfx_ShowProgressTimer), "T T T T" },
    };

    /// <summary>
    /// Goes on asking after the first true answer, to show that a finished deactivation stays
    /// finished and does not start its routine again. The view's own flag must be set by then for
    /// each component, including those that answer true at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(DeactivationAnswers))]
    public void Asked_once_a_frame_a_components_deactivation_answers_as_its_routine_ends(string component, string expected)
    {
        using var world = new Platform.Engine.World();
        var match = new Brask.Game.Lockstep.Sandbox.SandboxMatch();
        var simulation = new Brask.Simulation.FullSimulationFactory().Create(match.Fixture.Parameters, new Brask.Simulation.LevelData(), match.Reference, match.Options);
        var w = simulation.worldFactory(Brask.Simulation.MatchStart.CreateInitialWorld(simulation, () => 1000));
        var host = new SceneObject(component);
        (IVfxController controller, VfxView view) = component switch
        {
            nameof(Vfx_LightUp) => ((IVfxController)new VfxController_LightUp(), (VfxView)host.AddComponent<Vfx_LightUp>()),
            nameof(Vfx_SetWorldPosition) => (new VfxController_SetWorldPosition(), host.AddComponent<Vfx_SetWorldPosition>()),
            _ => (new VfxController_ShowProgressTimer(), host.AddComponent<Vfx_ShowProgressTimer>()),
        };
        var answers = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // Asked inside engine frames, as the visual-effects controller asks.
            world.Tasks.Post(() => answers.Add(controller.DeactivateAsync(w, 1, view) ? "T" : "F"));
            world.Step(Frame);
        }
        Assert.Equal(expected, string.Join(" ", answers));
        Assert.True(view.deactivated);
    }

    /// <summary>
    /// Only the safe area is of interest, so the other streams end without a value. The safe area
    /// is a plain Subject: a listener has to be there before the view is bound or it misses the
    /// first report.
    /// </summary>
    private sealed class HudAreaViewModel : IHUDViewModel
    {
        public Camera? gameCamera => null;
        public Subject<CameraHudAreaInfo> safeAreaInfo { get; } = new();
        public Observable<ITutorialMessageViewModel?> tutorialMessage => Observable.Empty<ITutorialMessageViewModel?>();
        public Observable<HudCursorAnimInfo?> cursorAnimInfo => Observable.Empty<HudCursorAnimInfo?>();
    }

    /// <summary>
    /// On a canvas without a camera the field's position already is its screen point. On a camera
    /// canvas the position lies in the world and must go through that camera first. The test
    /// computes the expected point in the same two ways and allows half a pixel.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hud_reports_the_screen_centre_of_its_field_area_through_its_canvas_camera(bool cameraCanvas)
    {
        using var world = new Platform.Engine.World();
        world.Screen.Width = 800;
        world.Screen.Height = 600;
        var camera = new SceneObject("ui camera").AddComponent<Camera>();
        var canvas = Platform.Engine.UI.UiObjects.CreateCanvas();
        if (cameraCanvas)
        {
            canvas.RenderMode = Platform.Engine.UI.RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = camera;
        }
        world.Step(1, Frame);
        var field = Platform.Engine.UI.UiObjects.Create("field", canvas.RectTransform);
        field.SizeDelta = new Vector2(200, 100);
        field.AnchoredPosition = new Vector2(100, 50);
        var view = Platform.Engine.UI.UiObjects.Create("hud", canvas.RectTransform).SceneObject.AddComponent<HUDView>();
        view.fieldArea = field;
        var viewModel = new HudAreaViewModel();
        var reported = new List<Vector2>();
        // Subscribed before Bind, because the one report comes during Bind and is not repeated for
        // later listeners.
        using var _ = viewModel.safeAreaInfo.Subscribe(info => reported.Add(info.centerScreenPoint));
        var bindings = new List<IDisposable>();
        view.Bind(viewModel, null!, bindings);
        var centre = field.Transform.Position;
        var expected = cameraCanvas ? camera.WorldToScreenPoint(centre) : centre;
        // On a camera canvas the world point is not the screen point: the canvas's camera must be asked.
        if (cameraCanvas) Assert.True(Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(expected.X, expected.Y)) > 1);
        var first = Assert.Single(reported);
        Assert.Equal(expected.X, first.X, 0.5f);
        Assert.Equal(expected.Y, first.Y, 0.5f);
        // Unchanged frames report nothing more.
        world.Step(2, Frame);
        Assert.Single(reported);
        foreach (var binding in bindings) binding.Dispose();
    }

    /// <summary>
    /// Each row runs both inputs against the same kind of device, each on a stage of its own so
    /// that their events cannot mix. With touch support the touches give the full tap and the mouse
    /// gives nothing; without it the roles are exchanged.
    /// </summary>
    [Theory]
    [InlineData(true, "select, unselect True, tap")]
    [InlineData(false, "")]
    public void Touches_drive_the_selector_only_on_a_device_that_supports_them_and_the_mouse_otherwise(bool touchSupported, string byTouch)
    {
        using (var stage = new Stage(useTouch: touchSupported))
        {
            // Keeps the mouse from being turned into touches. Otherwise the mouse half could
            // select on a touch device and the expected silence would prove nothing.
            stage.World.Input.SimulateTouchesWithMouse = false;
            foreach (var phase in new[] { TouchPhase.Began, TouchPhase.Ended })
            {
                stage.World.Input.SetSyntheticTouches([new Touch(0, stage.Centre, Vector2.Zero, (float)Frame, phase)]);
                stage.World.Step(Frame);
            }
            Assert.Equal(byTouch, string.Join(", ", stage.Events));
        }
        using (var stage = new Stage(useTouch: touchSupported))
        {
            stage.World.Input.SimulateTouchesWithMouse = false;
            stage.Press(stage.Centre);
            // Press has already let the button go; the extra release and frame show that an idle
            // frame adds no further event.
            stage.Mouse.SetMouseButton(MouseButton.Left, false);
            stage.World.Step(Frame);
            Assert.Equal(touchSupported ? "" : "select, unselect True, tap", string.Join(", ", stage.Events));
        }
    }

    // Only an ended touch lets go at once; a cancelled one stays held until the touches are gone.
    [Fact]
    public void A_cancelled_touch_lets_go_of_its_object_only_when_no_touch_is_left()
    {
        using var stage = new Stage(useTouch: true);
        var seen = new List<string>();
        // The null entry stands for a frame with no touch at all, which differs from one with a
        // cancelled touch still in the list.
        foreach (var phase in new TouchPhase?[] { TouchPhase.Began, TouchPhase.Canceled, null })
        {
            stage.World.Input.SetSyntheticTouches(phase is { } p ? [new Touch(0, stage.Centre, Vector2.Zero, (float)Frame, p)] : []);
            stage.World.Step(Frame);
            // Each entry is the whole event list up to that frame, not just what is new. The
            // second equals the first, so the cancelled touch changed nothing; the third holds the
            // release and the tap, which come once the touches are gone.
            seen.Add(string.Join(", ", stage.Events));
        }
        Assert.Equal(["select", "select", "select, unselect True, tap"], seen);
    }

    /// <summary>
    /// The first two parts of _MainTex_ST are the scale and the last two the offset. The scale of
    /// (2, 3) must survive, the x offset becomes speed times the current time, and the y offset of
    /// 0.5 is overwritten with 0.
    /// </summary>
    [Fact]
    public void The_line_scrolls_its_main_texture_offset_with_the_time_and_keeps_its_scale()
    {
        using var world = new Platform.Engine.World();
        var line = new SceneObject("line");
        // Kept inactive until renderer, material and speed are in place, so the component first
        // runs with all of them set.
        line.SetActive(false);
        var scroll = line.AddComponent<LineRendererTextureOffsetOverTime>();
        scroll.lineRenderer = line.AddComponent<LineRenderer>();
        scroll.lineRenderer.Material = new Material();
        scroll.lineRenderer.Material.SetVector("_MainTex_ST", new Vector4(2, 3, 0, 0.5f));
        scroll.lineOffsetSpeed = 4f;
        line.SetActive(true);
        world.Step(10, Frame);
        Assert.Equal(new Vector4(2, 3, 4 * Time.Now, 0), scroll.lineRenderer.Material.GetVector("_MainTex_ST"));
    }

    /// <summary>
    /// Names a case and its expected number. The number differs in kind: the first row expects the
    /// brightness returned by UpdateTime, the second the simulation time in milliseconds that the
    /// view has noted.
    /// </summary>
    public static TheoryData<string, float> LightUps => new()
    {
        // A tick of no length is at its end from the start: the brightness is the curve's last value.
        { "tick of no length", 2f },
        // Eight times the smallest float is not zero to the engine's tolerance, so the timing runs on.
        { "x at eight times the smallest float", 1000f },
    };

    [Theory]
    [MemberData(nameof(LightUps))]
    public void The_light_up_reads_its_curves_as_they_stand(string run, float expected)
    {
        using var world = new Platform.Engine.World();
        var view = new SceneObject("light").AddComponent<Vfx_LightUp>();
        if (run == "tick of no length")
        {
            // The curve rises from 0 at time 0 to 2 at time 2, so its last value, 2, is easily
            // told from its first. A current tick time of 0 makes the tick have no length, and the
            // result must be that end value and not a division by zero.
            view.tickAnimationCurve = Platform.Engine.Animation.AnimationCurve.Linear(0, 0, 2, 2);
            view._isInTick = true;
            view._currentTickTime = 0;
            view._lastSimTime = 1000;
            Assert.Equal(expected, view.UpdateTime(1500, 0.5f));
            return;
        }
        var match = new Brask.Game.Lockstep.Sandbox.SandboxMatch();
        var simulation = new Brask.Simulation.FullSimulationFactory().Create(match.Fixture.Parameters, new Brask.Simulation.LevelData(), match.Reference, match.Options);
        var state = Brask.Simulation.MatchStart.CreateInitialWorld(simulation, () => 1000);
        state.timestampSimMS = 1000;
        var effect = new Brask.Simulation.Effects.PersistentOnTargetEffect
        {
            elapsedTime = Brask.Core.Fixed.Fix64.One, interval = Brask.Core.Fixed.Fix64.One, instanceId = 987654321,
        };
        state.effects[effect.instanceId] = effect;
        // A tiny but nonzero effect time. The view notes the state's timestamp of 1000 only if the
        // timing ran, so finding it in _lastSimTime shows that the value was not taken for zero.
        view.effectTime = 8 * float.Epsilon;
        new VfxController_LightUp().Update(simulation.worldFactory(state), effect.instanceId, view);
        Assert.Equal(expected, view._lastSimTime);
    }

    // A scene built in code adds the view to its live rig before it sets the rig and the camera: the view wakes
    // without them, and the first safe area places the rig.
    [Fact]
    public void A_camera_view_woken_before_its_rig_is_set_logs_nothing_and_is_placed_by_the_first_safe_area()
    {
        using var world = new Platform.Engine.World();
        var logged = new List<LogEntry>();
        void OnLogged(LogEntry entry) => logged.Add(entry);
        // Attached before the view is added, since waking without a rig or camera is the moment an
        // exception could be logged.
        EngineLog.Logged += OnLogged;
        try
        {
            var rig = new SceneObject("rig");
            var main = new SceneObject("main");
            main.Transform.SetParent(rig.Transform);
            main.Transform.LocalPosition = new Vector3(0, 0, -10);
            var camera = main.AddComponent<Camera>();
            camera.Orthographic = true;
            var view = rig.AddComponent<GameplayCameraView>();
            view.cameraMain = camera;
            view.cameraParent = rig.Transform;
            // Places the rig at once: the origin's screen point is read right after, without a
            // frame in between.
            view.SetSafeArea(new CameraHudAreaInfo(new Vector2(300, 200)));
            var origin = camera.WorldToScreenPoint(Vector3.Zero);
            Assert.Equal(300, origin.X, 0.01f);
            Assert.Equal(200, origin.Y, 0.01f);
        }
        finally
        {
            EngineLog.Logged -= OnLogged;
        }
        // Only entries with an exception fail the test; plain messages may be logged.
        Assert.DoesNotContain(logged, e => e.Exception is not null);
    }

    /// <summary>
    /// The target has two children, one of which ignores the highlight and has a child of its own.
    /// That lowest object carries no mark itself, so its unchanged layer shows that the walk stops
    /// at the ignoring parent and does not merely skip it.
    /// </summary>
    [Fact]
    public void A_layer_highlight_skips_a_child_that_ignores_it_with_all_below_it()
    {
        using var world = new Platform.Engine.World();
        var target = new SceneObject("target");
        var child = new SceneObject("child");
        child.Transform.SetParent(target.Transform);
        var ignored = new SceneObject("ignored");
        ignored.Transform.SetParent(target.Transform);
        ignored.AddComponent<LayerHighlightElement>().ignoreHighlight = true;
        var below = new SceneObject("below");
        below.Transform.SetParent(ignored.Transform);
        var holder = new SceneObject("holder");
        // The view's target is needed as soon as it wakes, so the holder stays inactive until
        // target and layer name are set.
        holder.SetActive(false);
        var highlight = holder.AddComponent<LayerHighlightView>();
        highlight.target = target;
        highlight.highlightLayerName = "UI";
        holder.SetActive(true);
        highlight.SetHighlighted(true);
        var layer = Layers.NameToLayer("UI");
        Assert.Equal([layer, layer, 0, 0], new[] { target, child, ignored, below }.Select(o => o.Layer));
        highlight.SetHighlighted(false);
        // The objects began on layer 0, so switching the highlight off has to bring the changed
        // ones back there and leave the skipped ones as they were.
        Assert.All(new[] { target, child, ignored, below }, o => Assert.Equal(0, o.Layer));
    }
}
