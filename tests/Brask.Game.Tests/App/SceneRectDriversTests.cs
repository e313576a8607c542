/*
 * Checks the components that set a rectangle's size or position from other rectangles, and the
 * safe area of the screen. Each test builds its rectangles under a new canvas in a world of 800 by
 * 600, then runs a driver directly or steps the world by one frame.
 */
using System.Numerics;
using Brask;
using Brask.SceneExtensions;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Tests.App;

[Collection(EngineCollection.Name)]
public sealed class SceneRectDriversTests : IDisposable
{
    /// <summary>
    /// Created anew for each test and disposed afterwards, so objects of one test do not reach the
    /// next.
    /// </summary>
    private readonly World _world = new();

    public SceneRectDriversTests()
    {
        _world.Screen.Width = 800;
        _world.Screen.Height = 600;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each axis is decided on its own: widths 100 and 80 give 100, heights 40 and 60 give 60. The
    /// result, 100 by 60, is the size of neither reference.
    /// </summary>
    [Fact]
    public void The_size_driver_takes_the_larger_width_and_height_of_its_two_references()
    {
        var canvas = UiObjects.CreateCanvas();
        var a = UiObjects.Create("Min", canvas.RectTransform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 40));
        var b = UiObjects.Create("Max", canvas.RectTransform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 60));
        var own = UiObjects.Create("Own", canvas.RectTransform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var driver = own.SceneObject.AddComponent<RectLerpSizeDelta>();
        driver.minSize = a;
        driver.maxSize = b;
        driver.Apply();
        Assert.Equal(100f, own.SizeDelta.X, 3);
        Assert.Equal(60f, own.SizeDelta.Y, 3);
    }

    [Fact]
    public void The_follower_moves_to_its_targets_world_position_and_the_safe_area_is_the_whole_window()
    {
        var canvas = UiObjects.CreateCanvas();
        var target = UiObjects.Create("Target", canvas.RectTransform).Place(new Vector2(0.5f, 0.5f), new Vector2(120, -30), new Vector2(10, 10));
        var own = UiObjects.Create("Own", canvas.RectTransform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        own.SceneObject.AddComponent<RectFollowPosition>().target = target;
        // The follower has no public call here, so one frame is needed before the positions can
        // agree.
        _world.Step(1, 1f / 60f);
        Assert.Equal(target.Transform.Position, own.Transform.Position);

        Assert.Equal(new Platform.Engine.Rendering.Rect(0, 0, 800, 600), BraskScreen.SafeAreaInScreenCoordinates);
    }

    [Fact]
    public void A_driver_without_its_reference_rectangles_fails_its_frame_with_the_null_reference_error()
    {
        var canvas = UiObjects.CreateCanvas();
        var follower = UiObjects.Create("Follower", canvas.RectTransform).SceneObject.AddComponent<RectFollowPosition>();
        var sizer = UiObjects.Create("Sizer", canvas.RectTransform).SceneObject.AddComponent<RectLerpSizeDelta>();
        // Only one of the two references is set, so Apply meets a null maxSize.
        sizer.minSize = UiObjects.Create("Min", canvas.RectTransform);
        // Update is not public, so it is called by reflection. Invoke wraps whatever the method
        // throws, which is why the check looks at InnerException; Apply is called directly and
        // throws the error itself.
        var update = typeof(RectFollowPosition).GetMethod("Update", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var failure = Record.Exception(() => update.Invoke(follower, null));
        Assert.IsType<NullReferenceException>(failure?.InnerException);
        Assert.Throws<NullReferenceException>(sizer.Apply);
    }
}
