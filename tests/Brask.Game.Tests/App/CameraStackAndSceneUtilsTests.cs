/*
 * Tests helpers for layers, camera stacks, start-up spawning and animation overrides on scene
 * objects built in code. xUnit creates the class anew for each test, so each gets its own World,
 * which Dispose ends. Most checks read the state right after the call; the spawner test also has
 * to step the world between its actions.
 */
using Ostra.Animation;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;
using Utils;

namespace Brask.Game.Tests.App;

/// <summary>The camera stack over the engine's stacks, the start-up spawner and the clip override set.</summary>
[Collection(EngineCollection.Name)]
public sealed class CameraStackAndSceneUtilsTests : IDisposable
{
    readonly World _world = new();

    public void Dispose() => _world.Dispose();

    static Camera Cam(string name) => new SceneObject(name).AddComponent<Camera>();

    [Fact]
    public void A_layer_reaches_every_object_of_the_hierarchy_inactive_ones_too()
    {
        var root = new SceneObject("Root");
        var off = new SceneObject("Off");
        off.Transform.SetParent(root.Transform, false);
        off.SetActive(false);
        // Active itself but below an inactive parent, so a walk that skips inactive branches would
        // miss it.
        var under = new SceneObject("UnderOff");
        under.Transform.SetParent(off.Transform, false);
        var on = new SceneObject("On");
        on.Transform.SetParent(root.Transform, false);
        var outside = new SceneObject("Outside");

        // The root is returned, which allows chained calls.
        Assert.Same(root, ObjectHierarchyExtensions.SetLayerRecursively(root, 9));
        Assert.Equal([9, 9, 9, 9, 0], new[] { root, off, under, on, outside }.Select(o => o.Layer));
    }

    [Fact]
    public void The_first_camera_becomes_the_base_with_exactly_the_others_stacked_and_added_cameras_stack_again()
    {
        var stack = new CameraStackController();
        var background = Cam("Background");
        var environment = Cam("Environment");
        var hud = Cam("Hud");
        // A leftover entry shows that UpdateCameras replaces the old stack and does not append to
        // it.
        background.Stack.Add(Cam("Stale"));
        // Starts as a base camera, so the test proves that its type is changed to overlay.
        environment.RenderType = CameraRenderType.Base;
        stack.UpdateCameras([background, environment]);
        Assert.Equal((CameraRenderType.Base, CameraRenderType.Overlay), (background.RenderType, environment.RenderType));
        Assert.Equal([environment], background.Stack);

        stack.AddCamerasToList([hud]);
        // Added twice on purpose: there is no check for duplicates, and the stack lists the camera
        // twice.
        stack.AddCamerasToList([hud]);
        Assert.Equal([environment, hud, hud], background.Stack);
        Assert.Equal(CameraRenderType.Overlay, hud.RenderType);
        // An empty list leaves the earlier base camera in place.
        stack.UpdateCameras([]);
        Assert.Same(background, stack.BaseCamera);
    }

    [Fact]
    public void Cameras_added_before_any_base_camera_fail_with_the_null_reference_error()
    {
        var stack = new CameraStackController();
        var hud = Cam("Hud");
        Assert.Throws<NullReferenceException>(() => stack.AddCamerasToList([hud]));
        // The type is changed before the missing base camera is reached, so the failed call leaves
        // the camera as an overlay.
        Assert.Equal(CameraRenderType.Overlay, hud.RenderType);
        Assert.Null(stack.BaseCamera);
    }

    [Fact]
    public void Applying_overrides_without_either_controller_fails_with_the_null_reference_error()
    {
        var set = new SceneObject("Set").AddComponent<OverrideAnimSet>();
        // First the set lacks its source controller; further down it has one and the target is
        // null. Both cases fail alike.
        Assert.Throws<NullReferenceException>(() => set.ApplyOverrides(new AnimatorOverrideController(new AnimatorController("c"))));
        set.overrideController = new AnimatorOverrideController(new AnimatorController("o"));
        Assert.Throws<NullReferenceException>(() => set.ApplyOverrides(null!));
    }

    [Fact]
    public void A_second_start_up_spawner_destroys_itself_without_spawning_again()
    {
        var template = SceneObject.CreateTemplate("Services");
        SceneObject Spawner()
        {
            var t = SceneObject.CreateTemplate("Spawner");
            // Filled in on a template, so an instance has its list from the moment it is created.
            t.AddComponent<StartupTemplateSpawner>().templates = [template];
            return EngineObject.Instantiate(t);
        }
        var first = Spawner();
        // Gives the first spawner a frame to do its work before the second one exists.
        _world.Step(1, 1.0 / 60);
        var second = Spawner();
        _world.Step(1, 1.0 / 60);
        Assert.True(EngineObject.IsAlive(first));
        Assert.False(EngineObject.IsAlive(second));
        // Two spawners ran but one copy exists. The prefix match allows for a suffix on the copy's
        // name.
        Assert.Single(SceneObject.FindAll<Transform>(), t => t.SceneObject.Name.StartsWith("Services", StringComparison.Ordinal));
        // The surviving spawner has moved to the keep-alive scene.
        Assert.Equal(SceneManager.KeepAliveSceneName, first.Scene!.Name);
    }

    [Fact]
    public void A_clip_named_with_the_prefix_overrides_the_base_clip_and_an_unmatched_clip_keeps_its_override()
    {
        var idle = new AnimationClip("Idle");
        var run = new AnimationClip("Run");
        var controller = new AnimatorController("Hands");
        var layer = controller.AddLayer("Base");
        layer.StateMachine.AddState("Idle").Motion = idle;
        layer.StateMachine.AddState("Run").Motion = run;
        var runOverride = new AnimationClip("RunFast");
        var source = new AnimatorOverrideController(controller);
        source[run] = runOverride;
        // Spaces and lower case are deliberate: the name must still match prefix "Pistol_" plus
        // clip name "Idle".
        var pistolIdle = new AnimationClip(" pistol_idle ");

        var set = SceneObject.CreateTemplate("Set").AddComponent<OverrideAnimSet>();
        set.preFix = "Pistol_";
        set.overrideController = source;
        // The second clip has the same name apart from case and spaces; the first one wins, and
        // the null entry is passed over.
        set.clips = [pistolIdle, new AnimationClip("PISTOL_IDLE"), null];
        var instance = EngineObject.Instantiate(set.SceneObject).GetComponent<OverrideAnimSet>()!;
        // The instance has given up the list; its lookup is Clips, read below by the upper-case
        // name.
        Assert.Null(instance.clips);

        var target = new AnimatorOverrideController(new AnimatorController("Other"));
        instance.ApplyOverrides(target);
        // The target started with another controller and takes over the one of the source.
        Assert.Same(controller, target.RuntimeAnimatorController);
        Assert.Same(pistolIdle, target[idle]);
        // No clip is named for "Run" with the prefix, so the target receives the override from the
        // source, RunFast.
        Assert.Same(runOverride, target[run]);
        Assert.True(instance.Clips!["PISTOL_IDLE"].wasUsed);
    }
}
