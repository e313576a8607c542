/*
 * Checks how CanvasScalerAdvancedPresetsProvider turns a screen sample and a set of presets into
 * size units and a safe area. The provider reads its inputs through three delegates (the named
 * asset, the assets of the type, the screen), so the tests replace these and need no running
 * scene. BySize builds a preset without a model, Screen builds a sample, and Provider wires both
 * into a new provider for each test. Results are read either straight from sizeUnits and
 * safeAreaRect or, after UpdateImpl, from the info string.
 */
using System.Numerics;
using Brask.Game.Ui.Widgets;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Ui.Widgets;

public class CanvasScalingTests
{
    private static Preset BySize(string name, float heightInch, float units) =>
        new(name, "", (16, 9), new Vector2(heightInch * 2, heightInch), units, 100, Array.Empty<ScreenOrientation>(), default);

    /// <summary>
    /// A null data stands for a missing named asset; the assets in others are then what the
    /// provider can still find by type.
    /// </summary>
    private static CanvasScalerAdvancedPresetsProvider Provider(CanvasScalerAdvancedPresetsData? data, ScreenSample screen,
        params CanvasScalerAdvancedPresetsData[] others)
    {
        // Each read of the screen source returns a higher frame number, so no two samples look as
        // if they came from the same frame.
        var frame = 0L;
        return new CanvasScalerAdvancedPresetsProvider
        {
            assetSource = () => data,
            allAssetsSource = () => others,
            screenSource = () => screen with { frame = ++frame },
        };
    }

    private static ScreenSample Screen(int w, int h, float dpi, string model = "Some Laptop", ScreenOrientation o = ScreenOrientation.LandscapeLeft) =>
        new(w, h, o, new Rect(0, 0, w, h), dpi, model, 0);

    [Theory]
    [InlineData(180f, 1100f)]  // 1080 px at 180 dpi: 6 in
    [InlineData(1080f, 1000f)] // 1 in: below every preset
    [InlineData(90f, 1200f)]   // 12 in: above every preset
    public void UnitsFollowThePhysicalSizeBetweenPresets(float dpi, float units)
    {
        // Between two presets the units are interpolated by height in inches: 1080 / 180 = 6,
        // halfway from 5 to 7, so 1000 + 0.5 · 200 = 1100. Outside that range the nearest preset's
        // units hold and nothing is extrapolated.
        var data = new CanvasScalerAdvancedPresetsData { sizeReference = SizeReferences.height, presets = new[] { BySize("5", 5, 1000), BySize("7", 7, 1200) } };
        var provider = Provider(data, Screen(2400, 1080, dpi));
        Assert.Equal(units, provider.sizeUnits, 3);
        // The flag stays false although presets supplied the units; it turns true in the test
        // below where a preset matches by device model.
        Assert.False(provider.isPresetFounded);
    }

    [Theory]
    [InlineData(1920, 1080, 0.25f)]
    [InlineData(0, 0, float.NaN)] // a screen of no size: the division has no number
    public void TheSafeAreaIsThePixelSafeAreaOverTheScreenSize(int w, int h, float x)
    {
        var data = new CanvasScalerAdvancedPresetsData { sizeReference = SizeReferences.height, presets = new[] { BySize("only", 1, 1080) } };
        // The pixel rectangle starts at a quarter of the width and spans half of it: 480 / 1920 =
        // 0.25 and 960 / 1920 = 0.5. With a width of 0 the float division 0 / 0 gives NaN and does
        // not throw.
        var screen = new ScreenSample(w, h, ScreenOrientation.LandscapeLeft, new Rect(w / 4f, 0, w / 2f, h), 300, "Some Laptop", 0);
        var safe = Provider(data, screen).safeAreaRect;
        // The NaN row can pass because the assertion compares with Equals, for which NaN equals
        // NaN; the == operator would say false.
        Assert.Equal(x, safe.X);
        if (w > 0) Assert.Equal(new Rect(0.25f, 0, 0.5f, 1), safe);
    }

    [Fact]
    public void AspectLimitationWidensANarrowScreen()
    {
        var data = new CanvasScalerAdvancedPresetsData
        {
            sizeReference = SizeReferences.height,
            aspectRatioLimitation = (16, 9),
            presets = new[] { BySize("only", 1, 1080) },
        };
        // The single preset gives 1080 units. The screen's aspect is 2048 / 1536 = 1.333, below
        // the limit of 16 / 9 = 1.778, so the units grow by 1.778 / 1.333 to 1440.
        Assert.Equal(1440f, Provider(data, Screen(2048, 1536, 300)).sizeUnits, 3);
    }

    [Fact]
    public void TheModelPresetForTheOrientationWinsAndKeepsItsSafeArea()
    {
        var safe = new Rect(0.05f, 0, 0.9f, 1);
        var data = new CanvasScalerAdvancedPresetsData
        {
            sizeReference = SizeReferences.height,
            aspectRatioLimitation = (16, 9),
            presets = new[]
            {
                new Preset("portrait", "Phone X", (0, 0), Vector2.One, 900, 100, new[] { ScreenOrientation.Portrait }, default),
                new Preset("landscape", "phone x", (0, 0), Vector2.One, 950, 100, new[] { ScreenOrientation.LandscapeLeft }, safe),
            },
        };
        // The model is matched without regard to case, and both presets carry it, so the
        // orientation decides between them. The screen is as narrow as in the aspect test, yet 950
        // comes back unchanged: a model preset is not widened by the limit.
        var provider = Provider(data, Screen(2048, 1536, 300, "PHONE X"));
        Assert.Equal(950f, provider.sizeUnits);
        Assert.Equal(safe, provider.safeAreaRect);
        Assert.True(provider.isPresetFounded);
    }

    [Theory]
    [InlineData(SizeReferences.minSide, 100f, 200f, 100f)]
    [InlineData(SizeReferences.maxSide, 100f, 200f, 200f)]
    [InlineData(SizeReferences.minSide, 100f, 100f, 100f)]
    public void SideSelection(SizeReferences reference, float w, float h, float expected)
    {
        var data = new CanvasScalerAdvancedPresetsData { sizeReference = reference, presets = new[] { BySize("a", 1, 1080) } };
        var provider = Provider(data, Screen((int)w, (int)h, 300));
        // The value is dropped; the read is there so that the provider has taken in its data,
        // sizeReference included, before the direct call below.
        _ = provider.sizeUnits;
        Assert.Equal(expected, provider.SelectWidthOrHeightImpl(w, h));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void WithoutPresetsTheFirstUpdateFailsOnceAndTheFallbackGives1080Units(int w, int h)
    {
        // A dpi of 0 is no usable density, and the info string later reports 300 in its place.
        var provider = Provider(null, Screen(w, h, 0));
        // The scale component updates the provider each frame.
        var e = Assert.Throws<InvalidOperationException>(provider.UpdateImpl);
        Assert.Equal("CanvasScalerAdvancedPresetsProvider.Init() >> there is no one CanvasScalerAdvancedPresetsData in the Resources", e.Message);
        // The failure is raised once: the second update returns normally and leaves 1080 units for
        // both screen heights.
        provider.UpdateImpl();
        Assert.Contains("Used size units: 1080", provider.GetInfoStringImpl());
        Assert.Contains("Used screen dpi: 300", provider.GetInfoStringImpl());
    }

    [Theory]
    [InlineData(1, null)]
    [InlineData(2, "CanvasScalerAdvancedPresetsProvider.Init() >> there is more than one CanvasScalerAdvancedPresetsData in the Resources")]
    public void Without_the_named_asset_exactly_one_asset_of_the_type_serves_and_more_fail(int count, string? failure)
    {
        // The preset's 1234 units are unlike the 1080 fallback, so finding them in the info string
        // proves that the asset was used.
        var found = Enumerable.Range(0, count).Select(i => new CanvasScalerAdvancedPresetsData { presets = [BySize("p" + i, 3, 1234)] }).ToArray();
        var provider = Provider(null, Screen(1280, 720, 300), found);
        if (failure is null)
        {
            provider.UpdateImpl();
            Assert.Contains("Used size units: 1234", provider.GetInfoStringImpl());
        }
        else
        {
            Assert.Equal(failure, Assert.Throws<InvalidOperationException>(provider.UpdateImpl).Message);
        }
    }

    [Fact]
    public void BadPresetsDataFailsNamingTheProvider()
    {
        var provider = Provider(null, Screen(100, 100, 300));
        // Throws accepts the exact exception type only, so empty presets must not surface as
        // ArgumentNullException. The whole message is compared too: a parameter name passed to the
        // exception would append text to it and break the match.
        var e = Assert.Throws<ArgumentException>(() => provider.SetPresetsDataImpl(new CanvasScalerAdvancedPresetsData()));
        Assert.Equal("CanvasScalerAdvancedPresetsProvider.SetPresetsDataImpl() >> presetsData.presets cannot be null or empty", e.Message);
        var none = Assert.Throws<ArgumentNullException>(() => provider.SetPresetsDataImpl(null));
        Assert.Equal("CanvasScalerAdvancedPresetsProvider.SetPresetsDataImpl() >> presetsData cannot be null", none.Message);
    }
}
