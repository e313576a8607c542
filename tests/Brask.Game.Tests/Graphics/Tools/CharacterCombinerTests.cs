/*
 * Checks how a character's separate skinned parts are merged into one renderer with one mesh, one
 * material and one atlas texture per layer. A shared builder makes a root with a head, a body and
 * a common bone, and each test runs the combiner on it and inspects the returned renderer and the
 * output assets. Both routes are covered: rectangles fitted or given by the caller, and pages
 * taken from an atlas provider. The tests run against a headless device that is installed globally
 * for each test and taken out afterwards.
 */
using System.Numerics;
using Brask.Game.Graphics.Tools;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Graphics.Tools;

[Collection(EngineCollection.Name)]
public sealed class CharacterCombinerTests : IDisposable
{
    private readonly World _world = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the device in place
    /// before the headless one replaces it, and Dispose can put it back.
    /// </summary>
    private readonly IGpu _previousGpu = Gpu.Current;
    private readonly HeadlessGpu _gpu = new();

    public CharacterCombinerTests() => Gpu.Current = _gpu;

    public void Dispose()
    {
        Gpu.Current = _previousGpu;
        _world.Dispose();
    }

    /// <summary>
    /// The second number is the layer's size limit. The parts' textures keep the same 2:1 ratio
    /// between colour and bump, so one rectangle fits both layers.
    /// </summary>
    private static readonly CharacterCombiner.LayerDefinition[] Layers = [new("_MainTex", 1024), new("_BumpMap", 512)];

    /// <summary>
    /// Builds the head before the body, because tuple elements are evaluated left to right. Tests
    /// rely on that order: the head's material is the one copied and its vertices come first. A
    /// texture factory can replace the plain RGBA32 textures.
    /// </summary>
    private static (Transform Root, SkinRenderer Head, SkinRenderer Body) Character(Func<string, int, Texture2DData>? texture = null)
    {
        texture ??= (name, side) => new Texture2DData(name, side, side, TextureFormat.RGBA32);
        var root = new SceneObject("Character").Transform;
        var bone = new SceneObject("Bone").Transform;
        bone.SetParent(root, false);
        SkinRenderer Part(string name, int side)
        {
            var so = new SceneObject(name);
            so.Transform.SetParent(root, false);
            var renderer = so.AddComponent<SkinRenderer>();
            renderer.sharedMesh = SkinCombinerTests.Strip(name, 4);
            // One bind pose for the one bone: the two arrays are matched by index.
            renderer.sharedMesh.bindposes = [bone.WorldToLocalMatrix];
            renderer.bones = [bone];
            renderer.sharedMaterial = new SkinMaterial(name + "Material");
            renderer.sharedMaterial.SetTexture("_MainTex", texture(name + "C", side));
            renderer.sharedMaterial.SetTexture("_BumpMap", texture(name + "N", side / 2));
            return renderer;
        }
        return (root, Part("Head", 256), Part("Body", 512));
    }

    [Fact]
    public void The_fitted_atlas_gives_layers_at_their_limits_and_one_renderer_for_both_parts()
    {
        var (root, head, body) = Character();
        var target = new SceneObject("Skin").Transform;
        target.SetParent(root, false);
        var combiner = new CharacterCombiner(root);
        var combined = combiner.Combine(Layers, target, Padding.Off, null, destroySourceRenderersGOs: true, callUnload: false);
        var output = combiner.GetOutputAssets();
        Assert.Equal(2, output.textures.Length);
        // Only the longer side has to reach the limit; the fitted atlas may be shorter the other
        // way.
        Assert.Equal(1024, Math.Max(output.textures[0]!.Width, output.textures[0]!.Height));
        Assert.Equal(512, Math.Max(output.textures[1]!.Width, output.textures[1]!.Height));
        Assert.Same(output.textures[0], combined.sharedMaterial!.GetTexture("_MainTex"));
        Assert.Equal("HeadMaterial", combined.sharedMaterial.name);
        // Two strips of four vertices each.
        Assert.Equal(8, combined.sharedMesh!.vertexCount);
        Assert.Same(combined.sharedMesh, output.skinnedMesh);
        Assert.Same(target.SceneObject, combined.SceneObject);
        // Destruction is checked after a world step, so it need not be immediate.
        _world.Step(1, 1 / 60.0);
        Assert.True(head.SceneObject.IsDestroyed && body.SceneObject.IsDestroyed);
        // The atlas released only its blit material: the layers live on in the material.
        Assert.True(((RenderTextureData)output.textures[0]!).Texture.IsCreated);
    }

    [Fact]
    public void Only_parts_with_a_rectangle_are_combined_and_destroyed()
    {
        var (root, head, body) = Character();
        var combiner = new CharacterCombiner(root);
        // The key is the part's name, not its material's. The head has no entry, so it is left out
        // and survives.
        var rects = new Dictionary<string, Rect> { ["Body"] = new Rect(0, 0, 1, 1) };
        var combined = combiner.Combine(Layers, root, Padding.Inner, rects, destroySourceRenderersGOs: true, callUnload: false);
        Assert.Equal(4, combined.sharedMesh!.vertexCount);
        Assert.Equal("BodyMaterial", combined.sharedMaterial!.name);
        _world.Step(1, 1 / 60.0);
        Assert.False(head.SceneObject.IsDestroyed);
        Assert.True(body.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_target_outside_the_root_a_second_combine_and_an_empty_character_fail()
    {
        var (root, _, _) = Character();
        var stranger = new SceneObject("Stranger").Transform;
        var combiner = new CharacterCombiner(root);
        var outside = Assert.Throws<ArgumentException>(() => combiner.Combine(Layers, stranger, Padding.Off, null, false, false));
        Assert.Equal("skinTarget", outside.ParamName);
        Assert.StartsWith("Skin target parameter is not a child of the character root", outside.Message);

        var target = new SceneObject("Skin").Transform;
        target.SetParent(root, false);
        // The rejected call above did not use up the combiner: this first valid combine succeeds.
        combiner.Combine(Layers, target, Padding.Off, null, false, false);
        var other = new SceneObject("Skin2").Transform;
        other.SetParent(root, false);
        // The new target is a valid child of the root, so the repeated combine itself causes the
        // failure. ThrowsAny also accepts types derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => combiner.Combine(Layers, other, Padding.Off, null, false, false));

        var emptyRoot = new SceneObject("Empty").Transform;
        var empty = new CharacterCombiner(emptyRoot);
        // Passing the root as its own target gets past the target check and reaches the search for
        // parts.
        var none = Assert.Throws<InvalidOperationException>(() => empty.Combine(Layers, emptyRoot, Padding.Off, null, false, false));
        Assert.Equal("The character Empty has no part to combine: no skinned renderer under it, or none named in the rectangles.", none.Message);
    }

    [Fact]
    public void The_cache_combine_takes_its_atlases_from_compressed_pages()
    {
        var (root, _, _) = Character((name, side) => TextureCombinerTests.Blocks(name, side, TextureFormat.ETC2_RGBA8));
        using var cache = new TextureCacheAtlasProviderDifNor([1024, 512], [0, 0]);
        var combiner = new CharacterCombiner(root);
        var combined = combiner.Combine(cache, Layers, root, false, false);
        var textures = combiner.GetOutputAssets().textures;
        Assert.Equal((1024, 512), (textures[0]!.Width, textures[1]!.Width));
        Assert.Same(cache.pages[0].textureByLayer[0], combined.sharedMaterial!.GetTexture("_MainTex"));
        // The body (512) sits at (0, 512) of the 1024 page: its texture coordinates land in its quarter.
        var uv = combined.sharedMesh!.uv0;
        // Vertex 3 is the far corner of the head, which sits at the page's origin: 256 / 1024 =
        // 0.25 on both axes.
        Assert.Equal(new Vector3(0.25f, 0.25f, 0), uv[3]);
        // The body's vertices follow the head's four. Its far corner is (0 + 512) / 1024 = 0.5
        // across and (512 + 512) / 1024 = 1 up.
        Assert.Equal(new Vector3(0.5f, 1f, 0), uv[4 + 3]);
    }

    private sealed class OnePage(TextureData[] textures) : ITextureCacheAtlasProvider
    {
        /// <summary>
        /// Hands back the same textures whatever layout is asked for, so a test decides how many
        /// the page holds.
        /// </summary>
        public TextureData[]? Create(LayeredTextureLayout layout) => textures;
        public void Seal() { }
        public void Clear() { }
    }

    /// <summary>
    /// The text is also the switch the test compares against: reword a row only together with that
    /// comparison.
    /// </summary>
    public static TheoryData<string, Type> UnreadableCharacters => new()
    {
        { "a first part without material", typeof(NullReferenceException) },
        { "a cache page with fewer textures than layers", typeof(IndexOutOfRangeException) },
    };

    // The combined material copies the first part's; each layer takes the page's texture of its index.
    [Theory]
    [MemberData(nameof(UnreadableCharacters))]
    public void A_character_the_combine_cannot_read_fails_it(string what, Type failure)
    {
        var (root, head, _) = Character();
        if (what == "a first part without material") head.sharedMaterial = null;
        // One texture for two layers, so index 1 is out of range. The row without a material uses
        // this page too, and expects the null failure to come first.
        var page = new OnePage([new Texture2DData("page", 4, 4, TextureFormat.RGBA32)]);
        var combiner = new CharacterCombiner(root);
        // IsType wants the exact type, and it also fails when nothing was thrown, since
        // Record.Exception then returns null.
        Assert.IsType(failure, Record.Exception(() => combiner.Combine(page, Layers, root, false, false)));
    }
}
