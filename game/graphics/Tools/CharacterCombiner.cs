/*
 * Merges the skinned parts under a character root into one renderer on a chosen target object.
 * Both Combine overloads follow one path: collect the parts, build a layout that gives them
 * rectangles, make the shared material, have the atlases made, read the rectangles, place the
 * textures and let Finish merge the meshes. The overloads differ in who makes the atlases and in
 * the layout this needs. _textureHandlers ties the stages together, since the layout builder fills
 * it and the later steps read it, and _output gathers the results for GetOutputAssets.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Tools;

/// <summary>
/// Turns a character of several skinned parts under one root into one skinned mesh with one material: each
/// part's textures are gathered by material property, laid out in atlases built on the device or taken from a
/// cache of compressed pages, and the meshes merged with each part's texture coordinates moved into its rectangle.
/// One combiner serves one combine.
/// </summary>
public sealed class CharacterCombiner
{
    public readonly record struct LayerDefinition(string texturePropertyName, int maxSize);

    /// <summary>
    /// The textures run parallel to the layers passed to Combine, with null where a layer got none.
    /// Before a combine, material and mesh are null and the array is empty.
    /// </summary>
    public readonly record struct Output(SkinMaterial? material, TextureData?[] textures, SkinMesh? skinnedMesh);

    /// <summary>Part to slot rectangle, in the order the parts were added.</summary>
    public sealed class HandlersDict : OrderedDictionary<SkinRenderer, ILayerTextureRect>
    {
        public HandlersDict() : base(ReferenceEqualityComparer.Instance)
        {
        }
    }

    /// <summary>
    /// Filled by the layout builder and not cleared afterwards. Adding the same part again throws,
    /// so a second combine over the same parts needs a new combiner.
    /// </summary>
    private readonly HandlersDict _textureHandlers = new();
    private readonly Transform _root;
    private Output _output = new(null, [], null);

    public CharacterCombiner(Transform characterRoot) => _root = characterRoot;

    public Output GetOutputAssets() => _output;

    /// <summary>The atlases drawn on the device: the custom layout over <paramref name="rects"/> (part name to rectangle) when given, else the fitted one.</summary>
    public SkinRenderer Combine(LayerDefinition[] layers, Transform skinTarget, Padding padding, IReadOnlyDictionary<string, Rect>? rects,
        bool destroySourceRenderersGOs, bool callUnload)
    {
        var renderers = Parts(skinTarget);
        LayeredTextureLayout layout = rects is not null
            ? GetCustomLayout(layers, renderers, rects, _textureHandlers, padding)
            : GetFittedLayout(layers, renderers, _textureHandlers);
        var material = CombinedMaterial(layers);
        List<SkinCombiner.SkinCombineInstance> instances;
        using (var atlas = new RuntimeTextureAtlas(layout))
        {
            // The atlas textures live on in the material and in _output after the using block
            // disposes the atlas, so they must not be released with it.
            atlas.releaseAtlasTexturesAlong = false;
            atlas.Create();
            // Read after Create, because preparing the layout can move the rectangles inward for
            // padding; read earlier, the texture coordinates would miss that border.
            instances = Instances();
            for (var i = 0; i < layers.Length; i++) Place(material, layers[i], i, atlas.GetLayerResult(i));
        }
        return Finish(skinTarget, material, instances, destroySourceRenderersGOs, callUnload);
    }

    /// <summary>The atlases taken from a cache of compressed pages.</summary>
    public SkinRenderer Combine(ITextureCacheAtlasProvider textureCache, LayerDefinition[] layers, Transform skinTarget, bool destroySourceRenderersGOs, bool callUnload)
    {
        var renderers = Parts(skinTarget);
        var layout = GetTextureCacheLayout(layers, renderers, _textureHandlers);
        var material = CombinedMaterial(layers);
        var textures = textureCache.Create(layout);
        // The cache writes the rectangles while it creates the pages; before that they read zero.
        var instances = Instances();
        if (textures is not null)
            for (var i = 0; i < layers.Length; i++) Place(material, layers[i], i, textures[i]);
        return Finish(skinTarget, material, instances, destroySourceRenderersGOs, callUnload);
    }

    /// <summary>
    /// Both checks throw before anything is changed, so a refused target leaves the character as it
    /// was. The root itself is accepted as target.
    /// </summary>
    private List<SkinRenderer> Parts(Transform skinTarget)
    {
        if (skinTarget != _root && !skinTarget.IsChildOf(_root))
            throw new ArgumentException("Skin target parameter is not a child of the character root", nameof(skinTarget));
        // The target gets the one combined renderer; one it already carries would be a second.
        if (skinTarget.SceneObject.GetComponent<SkinRenderer>() is not null)
            throw new InvalidOperationException($"The skin target {skinTarget.SceneObject.Name} already carries a skinned renderer; the combined one needs an object without.");
        return _root.SceneObject.GetComponentsInChildren<SkinRenderer>().ToList();
    }

    /// <summary>
    /// Runs after the layout is built, since that fills _textureHandlers. The first part added
    /// supplies the material the combined one is made from.
    /// </summary>
    private SkinMaterial CombinedMaterial(LayerDefinition[] layers)
    {
        if (_textureHandlers.Count == 0)
            throw new InvalidOperationException($"The character {_root.SceneObject.Name} has no part to combine: no skinned renderer under it, or none named in the rectangles.");
        var first = _textureHandlers.GetAt(0).Key;
        var material = new SkinMaterial(first.sharedMaterial!);
        _output = new Output(material, new TextureData?[layers.Length], null);
        return material;
    }

    private void Place(SkinMaterial material, LayerDefinition layer, int index, TextureData? texture)
    {
        material.SetTexture(layer.texturePropertyName, texture);
        // The rectangle is already baked into the mesh's texture coordinates, so an offset or
        // scale left over from the first part's material would be applied on top of it.
        material.SetTextureOffset(layer.texturePropertyName, Vector2.Zero);
        material.SetTextureScale(layer.texturePropertyName, Vector2.One);
        _output.textures[index] = texture;
    }

    private List<SkinCombiner.SkinCombineInstance> Instances() =>
        _textureHandlers.Select(h => new SkinCombiner.SkinCombineInstance(h.Key, h.Value.offset, h.Value.scale)).ToList();

    private SkinRenderer Finish(Transform skinTarget, SkinMaterial material, List<SkinCombiner.SkinCombineInstance> instances, bool destroy, bool callUnload)
    {
        SkinRenderer combined;
        using (var skin = new SkinCombiner(skinTarget, instances.ToArray())) combined = skin.Combine();
        combined.sharedMaterial = material;
        _output = _output with { skinnedMesh = combined.sharedMesh };
        // The parts go after the merge, which works from their renderers. Destroying the scene
        // object takes the part's other components with it.
        if (destroy)
            foreach (var part in _textureHandlers.Keys) EngineObject.Destroy(part.SceneObject);
        if (callUnload) _ = Resources.UnloadUnusedAssets();
        return combined;
    }

    /// <summary>
    /// Gives one entry per layer, in layer order. A part without a material, or with a texture that
    /// is not a Texture2DData, yields null in that place.
    /// </summary>
    private static TextureData?[] Sources(LayerDefinition[] layers, SkinRenderer part) =>
        layers.Select(l => (TextureData?)(part.sharedMaterial?.GetTexture(l.texturePropertyName) as Texture2DData)).ToArray();

    /// <summary>
    /// Parts are matched by scene object name, so two parts sharing a name get equal rectangles. A
    /// part not named in rects stays out of the combine, and Finish does not destroy it.
    /// </summary>
    private static LayeredTextureLayout GetCustomLayout(LayerDefinition[] layers, List<SkinRenderer> renderers, IReadOnlyDictionary<string, Rect> rects,
        HandlersDict textureHandlers, Padding padding)
    {
        var layout = new CustomLayeredTextureLayout(layers.Length, padding);
        for (var i = 0; i < layers.Length; i++) layout.InitLayer(i, layers[i].maxSize);
        foreach (var part in renderers)
            if (rects.TryGetValue(part.SceneObject.Name, out var rect))
                textureHandlers.Add(part, layout.AddTextures(Sources(layers, part), rect));
        layout.BuildMap();
        return layout;
    }

    private static LayeredTextureLayout GetFittedLayout(LayerDefinition[] layers, List<SkinRenderer> renderers, HandlersDict textureHandlers)
    {
        var layout = new FittedLayeredTextureLayout(layers.Length);
        for (var i = 0; i < layers.Length; i++) layout.InitLayer(i, layers[i].maxSize);
        foreach (var part in renderers) textureHandlers.Add(part, layout.AddTextures(Sources(layers, part)));
        layout.BuildMap();
        return layout;
    }

    /// <summary>The fixed layout's builder; no combine uses it.</summary>
    internal static LayeredTextureLayout GetFixedLayout(LayerDefinition[] layers, List<SkinRenderer> renderers, HandlersDict textureHandlers)
    {
        var layout = new FixedTextureLayout(layers.Length);
        for (var i = 0; i < layers.Length; i++) layout.InitLayer(i, layers[i].maxSize);
        foreach (var part in renderers) textureHandlers.Add(part, layout.AddTextures(Sources(layers, part)));
        layout.BuildMap();
        return layout;
    }

    /// <summary>
    /// InitLayer is not called, so the layers' maxSize plays no part here and GetLayerParams has no
    /// entry to read. The rectangles start at zero for the cache to fill.
    /// </summary>
    private static LayeredTextureLayout GetTextureCacheLayout(LayerDefinition[] layers, List<SkinRenderer> renderers, HandlersDict textureHandlers)
    {
        var layout = new TextureCacheLayeredTextureLayout(layers.Length);
        foreach (var part in renderers) textureHandlers.Add(part, layout.AddTextures(Sources(layers, part), Vector2.Zero, Vector2.Zero));
        layout.BuildMap();
        return layout;
    }
}
