/*
 * Builds the safe-area scene in a real desktop window, runs ten frames and checks the info text,
 * its label and the canvas scale. The screen size and the provider's sources must be set before
 * the scene is built.
 */
using Brask.Game.Debug.UiScenes;
using Brask.Game.Tests.Window;
using Brask.Game.Ui.Widgets;
using Platform.Engine;
using Platform.Raylib;

namespace Brask.Game.Tests.Ui.Widgets;

/// <summary>The info view of the safe-area scene in real windows of two sizes.</summary>
[Collection(EngineCollection.Name)]
public sealed class SafeAreaWindowTests
{
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_info_view_reads_1080_size_units(int width, int height)
    {
        using var world = new World();
        world.Screen.Width = width;
        world.Screen.Height = height;
        // The provider is a static instance that outlives a single test, so both of its sources
        // are assigned here and Reset is called before the scene reads it.
        var provider = CanvasScalerAdvancedPresetsProvider.Instance;
        provider.screenSource = CanvasScalerAdvancedPresetsProvider.DefaultScreen;
        provider.assetSource = () =>
        {
            CanvasScalerAdvancedPresetsAsset.EnsureRegistered(World.Current.Resources);
            return Resources.Load<CanvasScalerAdvancedPresetsData>(CanvasScalerAdvancedPresetsProvider.AssetName);
        };
        world.MakeCurrent();
        CanvasScalerAdvancedPresetsProvider.Reset();
        var s = SafeAreaScene.Build(world);
        using var window = DesktopWindow.TryOpen("Safe area window test", width, height, out var error);
        Assert.True(window is not null, error);
        DesktopRunner.Run(world, window!, new DesktopRunOptions(Frames: 10));
        Assert.Contains($"Screen size: {width} x {height}", s.Info.text);
        Assert.Contains("Used size units: 1080", s.Info.text);
        Assert.Equal(s.Info.text, s.Info._infoLabel!.Text);
        // The scale is the pixel height over the 1080 units: 720 / 1080 = 0.667 for the small
        // window and 1 for the large one.
        Assert.Equal(height / 1080f, s.Canvas.ScaleFactor, 3);
    }
}
