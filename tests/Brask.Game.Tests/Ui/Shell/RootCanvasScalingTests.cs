using Brask.Game.Ui.Shell;
using Brask.Game.Ui.Widgets;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Tests.Ui.Shell;

/// <summary>The root window's canvas scales by the shipped device presets and keeps its screens inside the safe area.</summary>
[Collection(EngineCollection.Name)]
public sealed class RootCanvasScalingTests : IDisposable
{
    private readonly World _world = new();

    public RootCanvasScalingTests()
    {
        _world.MakeCurrent();
        var provider = CanvasScalerAdvancedPresetsProvider.Instance;
        provider.screenSource = CanvasScalerAdvancedPresetsProvider.DefaultScreen;
        provider.assetSource = CanvasScalerAdvancedPresetsProvider.DefaultAsset;
        CanvasScalerAdvancedPresetsProvider.Reset();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_root_canvas_spans_1080_units_high_and_16_9_wide_at_least_and_fits_the_safe_area()
    {
        var view = RootWindowObjects.Create(out var canvas);
        Assert.Null(canvas.SceneObject.GetComponent<CanvasScaler>());
        var root = canvas.SceneObject.GetComponent<RectTransform>()!;
        var viewRect = view.SceneObject.GetComponent<RectTransform>()!;

        _world.Step(3, 1 / 60.0);
        Assert.Equal(720f / 1080f, canvas.ScaleFactor, 4);
        Assert.Equal(1920f, root.Rect.Width, 2);
        Assert.Equal(1080f, root.Rect.Height, 2);
        Assert.Equal(1920f, viewRect.Rect.Width, 2);
        Assert.Equal(1080f, viewRect.Rect.Height, 2);

        // A 4:3 window keeps the 16:9 width, so screens laid out for it still fit.
        _world.Screen.Width = 1024;
        _world.Screen.Height = 768;
        _world.Step(3, 1 / 60.0);
        Assert.Equal(768f / 1440f, canvas.ScaleFactor, 4);
        Assert.Equal(1920f, root.Rect.Width, 2);

        // A notch covering the left 64 pixels moves the root view's left edge off it.
        _world.Screen.SafeArea = new Rect(64, 0, 1024 - 64, 768);
        _world.Step(3, 1 / 60.0);
        Assert.Equal(64f * 1440f / 768f, viewRect.OffsetMin.X, 2);
        Assert.Equal(0f, viewRect.OffsetMax.X, 2);
        Assert.Equal(0f, viewRect.OffsetMin.Y, 2);
    }

    // The screen is 1280 x 720; a second display renders at 1600 x 900.
    [Theory]
    [InlineData(0, 2, 720f)]
    [InlineData(1, 2, 900f)]
    [InlineData(1, 1, 720f)] // no such display: the screen
    [InlineData(2, 2, 720f)]
    public void A_canvas_on_another_display_scales_by_that_displays_size(int targetDisplay, int displays, float side)
    {
        if (displays > 1)
            _world.Screen.Displays.Add(new Display(1600, 900));
        RootWindowObjects.Create(out var canvas);
        canvas.TargetDisplay = targetDisplay;
        _world.Step(3, 1 / 60.0);
        Assert.Equal(side / 1080f, canvas.ScaleFactor, 4);
    }
}
