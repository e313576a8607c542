using Brask.Game.Graphics.Common;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Graphics;

public sealed class RectPackerTests
{
    private static List<Rect> Sizes(params (float W, float H)[] sizes) => sizes.Select(s => new Rect(0, 0, s.W, s.H)).ToList();

    [Fact]
    public void An_empty_list_packs_to_nothing()
    {
        var rects = new List<Rect>();
        RectPacker.FitV2(rects, out var w, out var h, 64, 2);
        Assert.Equal((0, 0), (w, h));
        RectPacker.FitV0(rects, out w, out h, 64, 2);
        Assert.Equal((0, 0), (w, h));
    }

    public static TheoryData<(float, float)[], int, int, int, Rect[]> Layouts => new()
    {
        { [(100, 50)], 0, 100, 50, [new Rect(0, 0, 1, 1)] },
        // Equal areas and equal squareness: the earlier, downward layout is kept.
        { [(64, 64), (32, 32)], 0, 64, 96, [new Rect(0, 0, 1, 64 / 96f), new Rect(0, 64 / 96f, 0.5f, 32 / 96f)] },
        // Every block keeps its border below and to the right; the outer border is cut off.
        { [(64, 64), (32, 32)], 2, 64, 98, [new Rect(0, 0, 64 / 64f, 64 / 98f), new Rect(0, 66 / 98f, 32 / 64f, 32 / 98f)] },
        // Sizes are truncated toward zero; the longer side goes first whatever the list order.
        { [(32.9f, 32.2f), (64.5f, 64.9f)], 0, 64, 96, [new Rect(0, 64 / 96f, 0.5f, 32 / 96f), new Rect(0, 0, 1, 64 / 96f)] },
        // Four equal squares: the squarest of the smallest layouts.
        { [(32, 32), (32, 32), (32, 32), (32, 32)], 0, 64, 64, [] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void FitV2_keeps_the_smallest_layout_within_the_limit((float, float)[] sizes, int border, int width, int height, Rect[] placed)
    {
        var rects = Sizes(sizes);
        RectPacker.FitV2(rects, out var w, out var h, int.MaxValue, border);
        Assert.Equal((width, height), (w, h));
        for (var i = 0; i < placed.Length; i++)
        {
            Assert.Equal(placed[i].X, rects[i].X, 5);
            Assert.Equal(placed[i].Y, rects[i].Y, 5);
            Assert.Equal(placed[i].Width, rects[i].Width, 5);
            Assert.Equal(placed[i].Height, rects[i].Height, 5);
        }
        // No two cells share a texel.
        for (var a = 0; a < rects.Count; a++)
            for (var b = a + 1; b < rects.Count; b++)
                Assert.False(rects[a].X < rects[b].XMax - 1e-6 && rects[b].X < rects[a].XMax - 1e-6 && rects[a].Y < rects[b].YMax - 1e-6 && rects[b].Y < rects[a].YMax - 1e-6);
    }

    [Fact]
    public void A_layout_beyond_the_limit_is_refused_and_the_rectangles_stay()
    {
        var rects = Sizes((64, 64), (32, 32));
        var failure = Assert.Throws<InvalidOperationException>(() => RectPacker.FitV2(rects, out _, out _, 64, 0));
        Assert.Equal("Result size is more than allowable", failure.Message);
        Assert.Equal(Sizes((64, 64), (32, 32)), rects);
        // The pipeline's use checks the width against the device instead: 96 x 64 is then allowed by a height limit of 64.
        var device = Platform.Engine.Devices.SystemInfo.MaxTextureSize;
        RectPacker.FitV2(rects, out var w, out var h, 64, 0, deviceLimitsWidth: true);
        Assert.Equal((96, 64), (w, h));
        Assert.Equal(device, Platform.Engine.Devices.SystemInfo.MaxTextureSize);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_single_pass_packers_grow_down_when_both_ways_fit(bool v0)
    {
        var rects = Sizes((64, 64), (32, 32));
        int w, h;
        if (v0) RectPacker.FitV0(rects, out w, out h, 1000, 0);
        else RectPacker.FitV1(rects, out w, out h, 1000, 0);
        Assert.Equal((64, 96), (w, h));
        Assert.Equal(new Rect(0, 64 / 96f, 0.5f, 32 / 96f), rects[1]);
    }

    [Fact]
    public void GrowV1_goes_right_when_down_passes_the_limit_and_fails_beyond_both()
    {
        // Both trials pass 64: the block keeps no place (logged) and its rectangle stays.
        var rects = Sizes((64, 64), (32, 32));
        RectPacker.FitV1(rects, out var w, out var h, 64, 0);
        Assert.Equal((64, 64), (w, h));
        Assert.Equal(new Rect(0, 0, 32, 32), rects[1]);
        var root = new RectPacker.Node(false, 0, 0, 64, 64, null, null);
        root.Split(64, 64);
        Assert.Null(RectPacker.Node.GrowV1(ref root, 32, 32, 40));
        Assert.Equal((64, 64), (root.w, root.h));
    }
}
