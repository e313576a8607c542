/*
 * Checks the conversion between gamma-encoded (sRGB) and linear colour values. It covers single
 * channels first, then whole colours with their alpha, then the choice of conversion by active
 * colour space. The same few pairs recur throughout, such as 0.5 against 0.2140411, so expected
 * values can be compared between tests.
 */
using Platform.Engine.Rendering;

namespace Platform.Engine.Tests;

public sealed class ColorSpaceTests
{
    // The sRGB curve's points: black, the end of the straight segment, mid-grey, white.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.04045f, 0.0031308f)]
    [InlineData(0.2f, 0.0331048f)]
    [InlineData(0.5f, 0.2140411f)]
    [InlineData(0.8f, 0.6038273f)]
    [InlineData(1f, 1f)]
    public void Each_channel_follows_the_srgb_curve_both_ways(float gamma, float linear)
    {
        // For example, 0.2 lies on the curved part and gives ((0.2 + 0.055) / 1.055)^2.4, about
        // 0.0331, while 0.04045 / 12.92 gives about 0.0031308.
        Assert.Equal(linear, ColorSpaces.GammaToLinear(gamma), 5);
        Assert.Equal(gamma, ColorSpaces.LinearToGamma(linear), 4);
    }

    [Fact]
    public void A_colour_converts_red_green_and_blue_each_and_keeps_its_alpha()
    {
        // Alpha is 0.5 like red, so converting it by mistake would show as 0.214.
        var linear = ColorSpaces.ToLinear(new Color(0.5f, 0.2f, 1f, 0.5f));
        Assert.Equal((0.2140411f, 0.0331048f, 1f, 0.5f), (linear.R, linear.G, linear.B, linear.A), Approx4);
        var gamma = ColorSpaces.ToGamma(new Color(0.2140411f, 0f, 0.0331048f, 0.25f));
        Assert.Equal((0.5f, 0f, 0.2f, 0.25f), (gamma.R, gamma.G, gamma.B, gamma.A), Approx4);
    }

    // A linear colour stays in linear space and is encoded in gamma space; an authored one is decoded in linear space.
    [Theory]
    [InlineData(ColorSpace.Linear, 0.2140411f, 0.6038273f, 0.2140411f, 0.0331048f)]
    [InlineData(ColorSpace.Gamma, 0.5f, 0.8f, 0.5f, 0.2f)]
    public void Linear_and_authored_colours_take_the_active_space(ColorSpace space, float linearR, float linearG, float authoredR, float authoredG)
    {
        var fromLinear = ColorSpaces.LinearToActive(new Color(0.2140411f, 0.6038273f, 0f, 0.75f), space);
        Assert.Equal((linearR, linearG, 0f, 0.75f), (fromLinear.R, fromLinear.G, fromLinear.B, fromLinear.A), Approx4);
        var fromAuthored = ColorSpaces.GammaToActive(new Color(0.5f, 0.2f, 1f, 0.75f), space);
        Assert.Equal((authoredR, authoredG, 1f, 0.75f), (fromAuthored.R, fromAuthored.G, fromAuthored.B, fromAuthored.A), Approx4);
    }

    /// <summary>
    /// Compares each of the four channels within 0.0001. Near-equal tuples can have different hash
    /// codes, so the hash is a constant, which keeps it consistent with this looser equality.
    /// </summary>
    private static readonly IEqualityComparer<(float, float, float, float)> Approx4 = EqualityComparer<(float, float, float, float)>.Create(
        (a, b) => Math.Abs(a.Item1 - b.Item1) < 1e-4f && Math.Abs(a.Item2 - b.Item2) < 1e-4f && Math.Abs(a.Item3 - b.Item3) < 1e-4f && Math.Abs(a.Item4 - b.Item4) < 1e-4f,
        v => 0);
}
