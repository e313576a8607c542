using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brask.Game.Graphics.Tools;
using Brask.Game.Ui.Widgets;
using Platform.Engine;

namespace Brask.Bench.Graphics;

/// <summary>
/// Two 1024² compressed textures (16-byte blocks, full mip chains) put into one 2048 atlas: by the byte-level
/// texture combiner, and as the two parts of a character combined through a fresh texture-cache page with their
/// meshes, beside the baseline, a plain copy of the same words into one buffer. One operation is one combine.
/// </summary>
[BenchmarkCategory("combiner")]
public class CombinerBench
{
    private const int Side = 1024;
    private const int AtlasSide = 2048;

    private World _world = null!;
    private Texture2DData _first = null!, _second = null!, _atlas = null!;
    private ulong[] _plain = null!;
    private Transform _root = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _first = Filled("first", 1);
        _second = Filled("second", 2);
        _atlas = new Texture2DData("atlas", AtlasSide, AtlasSide, TextureFormat.ETC2_RGBA8, Texture2DData.FullMipCount(AtlasSide, AtlasSide));
        _plain = new ulong[_first.GetRawData()!.Length + _second.GetRawData()!.Length];
        _root = Character();

        // Every side moves the same words: the second texture's first block row lands at (0, 1024) of the atlas (the
        // next cell of its size along the Z-order curve), block row 256 of a 512-block-wide level.
        PlainCopy();
        var source = _second.GetRawData()!;
        var at = 2 * (Side / 4) * (AtlasSide / 4);
        foreach (var (name, atlas) in new[] { ("texture combiner", TextureCombiner()), ("character combiner", CharacterCombine()) })
            for (var i = 0; i < 2 * (Side / 4); i++)
                if (atlas.GetRawData()![at + i] != source[i] || _plain[_first.GetRawData()!.Length + i] != source[i])
                    throw new InvalidOperationException($"{name}, word {i}: the atlas holds {atlas.GetRawData()![at + i]:X}, the plain copy {_plain[_first.GetRawData()!.Length + i]:X}, the source {source[i]:X}");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    private static Texture2DData Filled(string name, ulong id)
    {
        var texture = new Texture2DData(name, Side, Side, TextureFormat.ETC2_RGBA8, Texture2DData.FullMipCount(Side, Side));
        var raw = texture.GetRawData()!;
        for (var i = 0; i < raw.Length; i++) raw[i] = id << 56 | (uint)i;
        return texture;
    }

    private Transform Character()
    {
        var root = new SceneObject("BenchCharacter").Transform;
        var bone = new SceneObject("Bone").Transform;
        bone.SetParent(root, false);
        foreach (var (name, texture) in new[] { ("Body", _first), ("Head", _second) })
        {
            var so = new SceneObject(name);
            so.Transform.SetParent(root, false);
            var part = so.AddComponent<SkinRenderer>();
            var mesh = new SkinMesh(name)
            {
                vertices = Enumerable.Range(0, 2000).Select(i => new Vector3(i % 40, i / 40, 0) * 0.01f).ToArray(),
                uv0 = Enumerable.Range(0, 2000).Select(i => new Vector3(i % 40 / 40f, i / 40 / 50f, 0)).ToArray(),
                normals = Enumerable.Repeat(-Vector3.UnitZ, 2000).ToArray(),
                boneWeights = Enumerable.Repeat(new BoneWeight(0, 0, 0, 0, 1, 0, 0, 0), 2000).ToArray(),
                bindposes = [bone.WorldToLocalMatrix],
            };
            mesh.SetTriangles(Enumerable.Range(0, 1998).SelectMany(i => new[] { i, i + 1, i + 2 }).ToArray(), 0);
            part.sharedMesh = mesh;
            part.bones = [bone];
            part.sharedMaterial = new SkinMaterial(name + "Material");
            part.sharedMaterial.SetTexture("_MainTex", texture);
        }
        return root;
    }

    [Benchmark(Baseline = true, Description = "plain copy of the same words")]
    public ulong[] PlainCopy()
    {
        var first = _first.GetRawData()!;
        Array.Copy(first, 0, _plain, 0, first.Length);
        Array.Copy(_second.GetRawData()!, 0, _plain, first.Length, _second.GetRawData()!.Length);
        return _plain;
    }

    [Benchmark(Description = "texture combiner, two 1024² into a 2048 atlas")]
    public Texture2DData TextureCombiner()
    {
        var collection = new ByteLevelTextureCombiner.TextureCollection(1, 2, useMipsToFit: true);
        collection.AddTexture(0, 0, _first);
        collection.AddTexture(0, 1, _second);
        var layout = new AtlasLayoutBitStruct(AtlasSide);
        return new ByteLevelTextureCombiner(AtlasSide).FitTextureCollection(collection, ref layout, _atlas, 0)![0].resultingTexture!;
    }

    [Benchmark(Description = "character combiner, two parts through a fresh cache page")]
    public Texture2DData CharacterCombine()
    {
        var target = new SceneObject("Skin").Transform;
        target.SetParent(_root, false);
        using var cache = new TextureCacheAtlasProviderDifNor([AtlasSide], [0]);
        var combined = new CharacterCombiner(_root).Combine(cache, [new CharacterCombiner.LayerDefinition("_MainTex", AtlasSide)], target, false, false);
        var page = (Texture2DData)combined.sharedMaterial!.GetTexture("_MainTex")!;
        // Disposing the cache marks the page destroyed; its words stay for the check.
        EngineObject.DestroyImmediate(target.SceneObject);
        return page;
    }
}
