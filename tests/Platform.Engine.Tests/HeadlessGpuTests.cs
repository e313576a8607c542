using System.Numerics;
using Platform.Engine.Rendering;

namespace Platform.Engine.Tests;

/// <summary>The headless device's record of mesh draws, float lookup textures and mip chains.</summary>
public sealed class HeadlessGpuTests
{
    private static readonly GpuMaterial Material = new(new GpuShader("Test/Shader", new GpuShaderPass("p", "", "")), "Test");

    /// <summary>
    /// Only one triangle in spite of its name. Optional channels are as long as the vertex list,
    /// which they must be in order to be recorded.
    /// </summary>
    private static Mesh Quad(bool colors = false, bool uv2 = false, bool uv3 = false)
    {
        var mesh = new Mesh("Quad") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        mesh.Triangles = [0, 1, 2];
        if (colors) mesh.Colors = [Color.White, Color.White, Color.White];
        if (uv2) mesh.Uvs2 = new Vector4[3];
        if (uv3) mesh.Uvs3 = new Vector4[3];
        return mesh;
    }

    [Theory]
    [InlineData(GpuBlend.None, false, false, false, "mesh Quad Test/Shader#0")]
    [InlineData(GpuBlend.Additive, false, true, true, "mesh Quad Test/Shader#0 additive uv2 uv3")]
    [InlineData(GpuBlend.Alpha, true, true, false, "mesh Quad Test/Shader#0 alpha colors uv2")]
    public void A_mesh_draw_records_its_blend_and_the_extra_channels_the_mesh_carries(GpuBlend blend, bool colors, bool uv2, bool uv3, string call)
    {
        var gpu = new HeadlessGpu();
        // The line reads name, shader and pass number, then the blend unless it is None, then each
        // extra channel present.
        gpu.DrawMesh(Quad(colors, uv2, uv3), Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity, Material, 0, blend);
        Assert.Equal([call], gpu.Calls);
    }

    [Fact]
    public void A_channel_of_another_length_than_the_vertices_is_not_recorded()
    {
        var gpu = new HeadlessGpu();
        var mesh = Quad();
        // Two entries for three vertices: the draw still goes through, but its line omits uv2.
        mesh.Uvs2 = new Vector4[2];
        gpu.DrawMesh(mesh, Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity, Material, 0);
        Assert.Equal(["mesh Quad Test/Shader#0"], gpu.Calls);
    }

    [Fact]
    public void Float_texels_go_only_to_a_float_texture_of_their_size_and_each_set_is_a_new_upload()
    {
        var lookup = new GpuTexture("Lookup", 32, 2, GpuTextureFormat.ARGBFloat);
        // 32 × 2 gives 64 texels, so the array of 63 below is refused.
        var texels = new Vector4[64];
        texels[5] = new Vector4(1.5f, -2, 1e6f, 1);
        lookup.SetPixels(texels);
        var first = lookup.PixelsVersion;
        lookup.SetPixels(texels);
        // The same array counts as a new upload, so a change of contents in place can be noticed
        // by version.
        Assert.Equal(first + 1, lookup.PixelsVersion);
        Assert.Equal(new Vector4(1.5f, -2, 1e6f, 1), lookup.FloatPixels![5]);
        Assert.Throws<ArgumentException>(() => lookup.SetPixels(new Vector4[63]));
        // A format mismatch is an invalid operation, while a wrong count is an argument error;
        // both directions of the mismatch are covered.
        Assert.Throws<InvalidOperationException>(() => lookup.SetPixels(new Color[64]));
        Assert.Throws<InvalidOperationException>(() => new GpuTexture("Colour", 32, 2).SetPixels(texels));
    }

    [Theory]
    [InlineData(512, 512, 10)]
    [InlineData(256, 64, 9)]
    [InlineData(1, 1, 1)]
    public void Making_mips_records_the_call_and_the_full_chain(int width, int height, int levels)
    {
        var gpu = new HeadlessGpu();
        var texture = new GpuTexture("Layer", width, height);
        Assert.Equal(1, texture.MipCount);
        gpu.GenerateMips(texture);
        // The larger side sets the chain: 256 halves to 1 in eight steps, which with the full size
        // makes nine levels, even though the side of 64 reaches 1 earlier.
        Assert.Equal(levels, texture.MipCount);
        Assert.Equal(["mips Layer"], gpu.Calls);
    }

    [Fact]
    public void Colour_texels_keep_every_level_given_and_refuse_a_level_of_the_wrong_size()
    {
        var texture = new GpuTexture("Levels", 8, 4);
        // Each side halves per level but stays at least 1: for 8 × 4 the sizes are 8 × 4, 4 × 2, 2
        // × 1 and 1 × 1.
        Color[] Level(int m, Color c) => Enumerable.Repeat(c, Math.Max(1, 8 >> m) * Math.Max(1, 4 >> m)).ToArray();
        texture.SetPixels([Level(0, Color.Red), Level(1, Color.Green), Level(2, Color.Blue), Level(3, Color.White)]);
        Assert.Equal(4, texture.MipCount);
        Assert.Equal([32, 8, 2, 1], texture.PixelLevels!.Select(l => l.Length));
        Assert.Equal(Color.Blue, texture.PixelLevels![2][1]);
        // Pixels is level 0 itself, not a copy.
        Assert.Same(texture.PixelLevels![0], texture.Pixels);
        var version = texture.PixelsVersion;

        // One level again: the chain is gone.
        texture.SetPixels(Level(0, Color.Black));
        Assert.Equal((1, 1, version + 1), (texture.MipCount, texture.PixelLevels!.Count, texture.PixelsVersion));

        // Level 1 of an 8 × 4 texture is 4 × 2, hence the 8 texels named in the message.
        var error = Assert.Throws<ArgumentException>(() => texture.SetPixels([Level(0, Color.Red), new Color[3]]));
        Assert.Contains("level 1 takes 8 texels, not 3", error.Message);
        // Four levels already reach 1 × 1, so a fifth is refused even though it holds one texel.
        Assert.Throws<ArgumentException>(() => texture.SetPixels([Level(0, Color.Red), Level(1, Color.Red), Level(2, Color.Red), Level(3, Color.Red), Level(4, Color.Red)]));
        Assert.Throws<ArgumentException>(() => texture.SetPixels(Array.Empty<Color[]>()));
    }
}
