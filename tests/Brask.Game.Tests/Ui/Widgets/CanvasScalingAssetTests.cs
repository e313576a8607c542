/*
 * Checks the canvas scaling presets from two sides: the size units the built-in asset gives for
 * sample screens, and the errors raised for faulty JSON. The first feeds made-up screen samples to
 * a provider inside a world; the second calls the parser directly and needs no world.
 */
using Brask.Game.Ui.Widgets;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Ui.Widgets;

[Collection(EngineCollection.Name)]
public class CanvasScalingAssetTests
{
    private static CanvasScalerAdvancedPresetsProvider Provider(int w, int h, float dpi)
    {
        var frame = 0L;
        return new CanvasScalerAdvancedPresetsProvider
        {
            screenSource = () => new ScreenSample(w, h, ScreenOrientation.LandscapeLeft, new Rect(0, 0, w, h), dpi, "Some Laptop", ++frame),
        };
    }

    /// <summary>
    /// On the tablet, 1440 units of height at 4:3 make 1920 units of width, the same as 1080 units
    /// at 16:9.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 96f, 1080f)]
    [InlineData(1920, 1080, 96f, 1080f)]
    [InlineData(2400, 1080, 400f, 1080f)]  // a phone 2.7 in tall
    [InlineData(1280, 690, 300f, 960f)]    // a small phone 2.3 in tall
    [InlineData(2048, 1536, 256f, 1440f)]  // a 4:3 tablet widened to 16:9
    public void The_built_in_asset_scales_desktops_phones_and_tablets(int w, int h, float dpi, float units)
    {
        using var world = new World();
        // The provider is handed no world, so the current one is where its asset is looked for
        // below.
        world.MakeCurrent();
        var provider = Provider(w, h, dpi);
        Assert.Equal(units, provider.sizeUnits, 1);
        Assert.Contains("Used size units: " + units, provider.GetInfoStringImpl());
        Assert.True(world.Resources.Contains(CanvasScalerAdvancedPresetsProvider.AssetName));
    }

    /// <summary>
    /// The second and third inputs have empty presets as well, yet the message must still name the
    /// unknown key or the bad sizeReference.
    /// </summary>
    [Theory]
    [InlineData("{\"presets\": [], \"sizeReference\": \"height\"}", "at least one preset")]
    [InlineData("{\"sizeReference\": \"height\", \"colour\": 1, \"presets\": []}", "colour")]
    [InlineData("{\"sizeReference\": \"sideways\", \"presets\": []}", "sizeReference")]
    [InlineData("{\"presets\": [{\"name\": \"X\", \"sizeUnits\": 1080, \"pixelsPerUnit\": 100, \"screenOrientations\": [9]}]}", "orientation 9")]
    [InlineData("{\"presets\": [{\"name\": \"X\", \"sizeUnits\": 0, \"pixelsPerUnit\": 100}]}", "positive sizeUnits")]
    public void A_bad_asset_fails_naming_the_file_and_the_fault(string json, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => CanvasScalerAdvancedPresetsAsset.Parse("presets.json", json));
        Assert.StartsWith("presets.json: ", e.Message);
        Assert.Contains(fault, e.Message);
    }
}
