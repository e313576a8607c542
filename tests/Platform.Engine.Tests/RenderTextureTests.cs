/*
 * Covers cameras that target a render texture, the sizes a texture accepts, and raw images that
 * show one. The constructor fixes the screen at 800 by 600, so pixel rectangles can be compared
 * exactly. Make builds the cameras, and the rendering system of the shared world then sorts them
 * into screen and texture cameras. Disposing the world ends each test.
 */
using System.Numerics;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Platform.Engine.Tests;

/// <summary>Cameras that draw into a render texture instead of the screen, and raw images that show one.</summary>
public sealed class RenderTextureTests : IDisposable
{
    private readonly World _world = new();

    public RenderTextureTests()
    {
        _world.Screen.Width = 800;
        _world.Screen.Height = 600;
    }

    public void Dispose() => _world.Dispose();

    private static Camera Make(string name, float depth, RenderTexture? target = null)
    {
        var c = new SceneObject(name).AddComponent<Camera>();
        c.Depth = depth;
        c.TargetTexture = target;
        return c;
    }

    [Fact]
    public void A_texture_camera_draws_apart_from_the_screen_over_the_textures_own_size()
    {
        var texture = new RenderTexture(256, 128);
        var screen = Make("screen", 0);
        var filmed = Make("filmed", -1, texture);
        // The rectangle is a fraction of the target: x is 0.5 × 256 = 128, width 128 and height 1
        // × 128, which gives an aspect of 1. Measured against the screen, the width would be 400.
        filmed.Rect = new Rect(0.5f, 0, 0.5f, 1);
        Assert.Equal(["screen"], _world.Rendering.DrawOrder().Select(p => p.Camera.SceneObject.Name));
        Assert.Equal([filmed], _world.Rendering.TextureCameras());
        Assert.Equal(new Rect(128, 0, 128, 128), filmed.PixelRect);
        Assert.Equal(1f, filmed.Aspect);
        Assert.Equal(new Rect(0, 0, 800, 600), screen.PixelRect);

        // A released texture is no longer drawn into, and its camera does not fall back to the screen.
        texture.Release();
        Assert.Empty(_world.Rendering.TextureCameras());
        Assert.Equal(["screen"], _world.Rendering.DrawOrder().Select(p => p.Camera.SceneObject.Name));
    }

    /// <summary>
    /// One bad value per row: zero width, negative height, then a depth of 8 with a valid size.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(10, -1, 16)]
    [InlineData(10, 10, 8)]
    public void A_render_texture_refuses_a_size_or_depth_it_cannot_have(int width, int height, int depth)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(width, height, depth));
    }

    [Fact]
    public void A_raw_image_shows_a_cameras_picture_in_place_of_its_texture()
    {
        var image = new SceneObject("picture").AddComponent<RawImage>();
        Assert.Null(image.MainRenderTexture);
        var texture = new RenderTexture(64, 64);
        image.RenderTexture = texture;
        Assert.Same(texture, image.MainRenderTexture);
        Assert.True(RenderTexture.IsUsable(texture));
        // Destroying the texture makes it unusable although the variable still refers to the
        // object, so a null check alone would not notice.
        EngineObject.DestroyImmediate(texture);
        Assert.False(RenderTexture.IsUsable(texture));
    }
}
