/*
 * Checks which mip levels a CPU texture exposes through its device texture. Each test writes
 * levels with SetPixels32, calls Apply, then reads texels back from Gpu. Passing updateMipmaps:
 * false keeps the hand-written lower levels, while a plain Apply rebuilds them from level 0.
 */
using Brask.Game.Graphics.Tools;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Graphics.Tools;

/// <summary>What a CPU texture hands the device: every level it has decoded texels of, from level 0 down.</summary>
public sealed class TextureDataTests
{
    private static uint[] Fill(int count, Color c) => Enumerable.Repeat(Texture2DData.Pack(c), count).ToArray();

    [Fact]
    public void The_device_texture_carries_each_level_as_written_and_again_after_each_apply()
    {
        var texture = new Texture2DData("Levels", 8, 8, TextureFormat.RGBA32, mipCount: 3);
        texture.SetPixels32(Fill(64, Color.Red));
        texture.SetPixels32(Fill(16, Color.Green), 1);
        texture.SetPixels32(Fill(4, Color.Blue), 2);
        texture.Apply(updateMipmaps: false);
        var gpu = texture.Gpu!;
        Assert.Equal(3, gpu.MipCount);
        Assert.Equal([64, 16, 4], gpu.PixelLevels!.Select(l => l.Length));
        Assert.Equal([Color.Red, Color.Green, Color.Blue], gpu.PixelLevels!.Select(l => l[0]));

        // Regenerated from level 0, every level below turns red; the device texture follows.
        var version = gpu.PixelsVersion;
        texture.Apply();
        // The same device object is kept across applies, so code holding it notices new texels by
        // the raised PixelsVersion, not by a changed reference.
        Assert.Same(gpu, texture.Gpu);
        Assert.True(gpu.PixelsVersion > version);
        Assert.All(gpu.PixelLevels!, l => Assert.All(l, c => Assert.Equal(Color.Red, c)));
    }

    [Fact]
    public void A_block_texture_hands_over_only_the_levels_it_has_decoded_texels_of()
    {
        // Five levels are declared but only 256 and 64 texels are written, for 16 x 16 and 8 x 8,
        // so MipCount must be 2. Before that there is no device texture.
        var texture = new Texture2DData("Blocks", 16, 16, TextureFormat.DXT1, mipCount: 5);
        Assert.Null(texture.Gpu);
        texture.SetPixels32(Fill(256, Color.White));
        texture.SetPixels32(Fill(64, Color.Black), 1);
        texture.Apply(updateMipmaps: false);
        Assert.Equal(2, texture.Gpu!.MipCount);
        Assert.Equal(Color.Black, texture.Gpu!.PixelLevels![1][0]);
    }
}
