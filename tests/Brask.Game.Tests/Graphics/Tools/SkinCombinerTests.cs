/*
 * Checks how a combiner merges several skinned parts into one renderer with one mesh, and which
 * parts make it fail. The tests build a small hierarchy of transforms, hang parts on it through
 * Part, which takes a mesh made by Strip and lets Bind fill in the bind poses, and hand the parts
 * to the combiner with a texture rectangle each. The merged renderer is then compared with numbers
 * worked out by hand or with positions read from the parts beforehand. A part that is moved after
 * Part has run needs Bind again before it is combined.
 */
using System.Numerics;
using Brask.Game.Graphics.Tools;
using Brask.Game.Ui.Widgets;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Graphics.Tools;

/// <summary>
/// Gpu.Current is static, so the shared collection matters: xunit does not run classes of one
/// collection in parallel, and no other class in it can swap the GPU during a test.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SkinCombinerTests : IDisposable
{
    private readonly World _world = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the earlier GPU and not
    /// the headless one that the constructor installs.
    /// </summary>
    private readonly IGpu _previousGpu = Gpu.Current;
    private readonly HeadlessGpu _gpu = new();

    public SkinCombinerTests() => Gpu.Current = _gpu;

    public void Dispose()
    {
        Gpu.Current = _previousGpu;
        _world.Dispose();
    }

    // A strip of quads along x, weighted to one bone, its first sub-mesh one triangle per quad.
    internal static SkinMesh Strip(string name, int vertices, int bone = 0, bool colours = false, int subMeshes = 1)
    {
        // Vertices come in pairs, vertex i at x = i / 2 in whole numbers and y = i % 2; vertex 5
        // is at (2, 1). Texture corners repeat every four vertices, vertex 3 having (1, 1).
        // Whatever the vertex count, sub-mesh 0 holds the one triangle 0, 1, 2, and further
        // sub-meshes hold 1, 2, 3, which takes at least four vertices.
        var mesh = new SkinMesh(name)
        {
            vertices = Enumerable.Range(0, vertices).Select(i => new Vector3(i / 2, i % 2, 0)).ToArray(),
            uv0 = Enumerable.Range(0, vertices).Select(i => new Vector3(i % 2, (i / 2) % 2, 0)).ToArray(),
            boneWeights = Enumerable.Repeat(new BoneWeight(bone, 0, 0, 0, 1, 0, 0, 0), vertices).ToArray(),
        };
        if (colours) mesh.colors = Enumerable.Repeat(new Color32(255, 0, 0, 255), vertices).ToArray();
        mesh.SetTriangles([0, 1, 2], 0);
        for (var s = 1; s < subMeshes; s++) mesh.SetTriangles([1, 2, 3], s);
        return mesh;
    }

    private static SkinRenderer Part(Transform parent, string name, SkinMesh mesh, params Transform[] bones)
    {
        // Binding writes into the mesh itself, so two parts should not be given the same mesh: the
        // second would overwrite the bind poses of the first.
        var so = new SceneObject(name);
        so.Transform.SetParent(parent, false);
        var renderer = so.AddComponent<SkinRenderer>();
        renderer.sharedMesh = mesh;
        renderer.bones = bones;
        Bind(renderer);
        return renderer;
    }

    // Mesh space to each bone's space, as the part stands now.
    private static void Bind(SkinRenderer part) =>
        part.sharedMesh!.bindposes = part.bones.Select(b => part.Transform.LocalToWorldMatrix * b!.WorldToLocalMatrix).ToArray();

    [Fact]
    public void Channels_are_concatenated_with_zeros_where_a_part_lacks_one_and_triangles_raised_by_the_vertices_before()
    {
        var root = new SceneObject("Character").Transform;
        var spine = new SceneObject("Spine").Transform;
        spine.SetParent(root, false);
        var head = new SceneObject("Head").Transform;
        head.SetParent(spine, false);
        // The two parts number the spine differently on purpose: it is index 1 in the body's bones
        // and index 0 in the hat's. Copying bone indices unchanged would tie the hat to the head.
        var first = Part(root, "Body", Strip("body", 8, bone: 1), head, spine);
        var second = Part(root, "Hat", Strip("hat", 50, bone: 0, colours: true, subMeshes: 2), spine);
        var combiner = new SkinCombiner(root, [
            new SkinCombiner.SkinCombineInstance(first, Vector2.Zero, Vector2.One),
            new SkinCombiner.SkinCombineInstance(second, new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f)),
        ]);
        var combined = combiner.Combine();
        // The combiner is gone before the first assertion, so the combined renderer and its mesh
        // have to outlive it.
        combiner.Dispose();
        var mesh = combined.sharedMesh!;
        Assert.Equal("Combined skin", mesh.name);
        Assert.Equal(58, mesh.vertexCount);
        // The second part's only first-sub-mesh triangle (0, 1, 2) follows the first's, raised by its 8 vertices.
        Assert.Equal([0, 1, 2, 8, 9, 10], mesh.GetTriangles(0));
        // The hat came with two sub-meshes; its second one is left out rather than merged or kept
        // apart.
        Assert.Equal(1, mesh.subMeshCount);
        // Colours: 8 zeros for the body, then the hat's 50.
        Assert.Equal(58, mesh.colors.Length);
        Assert.All(mesh.colors.Take(8), c => Assert.Equal(default, c));
        Assert.All(mesh.colors.Skip(8), c => Assert.Equal(new Color32(255, 0, 0, 255), c));
        // No part has a second texture channel or normals: not set at all.
        Assert.Empty(mesh.uv1);
        Assert.Empty(mesh.normals);
        // Shared bones once; the hat's spine (its index 0) points at the body's index for it.
        Assert.Equal([head, spine], combined.bones);
        Assert.Equal(1, mesh.boneWeights[8].boneIndex0);
        Assert.Equal(1, mesh.boneWeights[0].boneIndex0);
        // The hat's rectangle (0.5, 0) + (0.5, 0.5): texture coordinate (1, 1) goes to (1, 0.5).
        var hatCorner = mesh.uv0[8 + 3];
        Assert.Equal(new Vector3(1, 0.5f, 0), hatCorner);
        Assert.Same(root, combined.rootBone);
        Assert.False(mesh.isReadable);
        Assert.Equal(IndexFormat.UInt16, mesh.indexFormat);
    }

    [Fact]
    public void Positions_go_into_the_root_space_so_the_combined_skin_stands_where_the_parts_stood()
    {
        var root = new SceneObject("Character").Transform;
        root.Position = new Vector3(10, 0, 5);
        root.Rotation = QuaternionMath.Euler(0, 90, 0);
        var bone = new SceneObject("Bone").Transform;
        bone.SetParent(root, false);
        bone.LocalPosition = new Vector3(0, 1, 0);
        var part = Part(root, "Body", Strip("body", 4), bone);
        part.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        // Part bound the mesh while the part still stood at the root's origin. Without binding
        // again, the skin would be drawn where the part used to be, half a unit lower.
        Bind(part);
        var before = part.SkinnedVertices();
        using var combiner = new SkinCombiner(root, [new SkinCombiner.SkinCombineInstance(part, Vector2.Zero, Vector2.One)]);
        var combined = combiner.Combine();
        var after = combined.SkinnedVertices();
        for (var i = 0; i < before.Length; i++)
            Assert.True(Vector3.Distance(before[i], after[i]) < 1e-4f, $"vertex {i}: {before[i]} against {after[i]}");
    }

    [Fact]
    public void Above_65535_vertices_the_combined_mesh_takes_32_bit_indices()
    {
        var root = new SceneObject("Character").Transform;
        var bone = new SceneObject("Bone").Transform;
        bone.SetParent(root, false);
        var big = Strip("big", 40000);
        var second = Strip("second", 40000);
        // Either part alone fits 16-bit indices; the sum of 80000 vertices does not. This last
        // triangle proves it, since 39997 raised by 40000 gives 79997.
        second.SetTriangles([39997, 39998, 39999], 0);
        var a = Part(root, "A", big, bone);
        var b = Part(root, "B", second, bone);
        using var combiner = new SkinCombiner(root, [
            new SkinCombiner.SkinCombineInstance(a, Vector2.Zero, Vector2.One),
            new SkinCombiner.SkinCombineInstance(b, Vector2.Zero, Vector2.One),
        ]);
        var mesh = combiner.Combine().sharedMesh!;
        Assert.Equal(IndexFormat.UInt32, mesh.indexFormat);
        Assert.Equal([0, 1, 2, 79997, 79998, 79999], mesh.GetTriangles(0));
        // A mesh does not widen its index format by itself, so the combined mesh needs the 32-bit
        // format before it is given such triangles.
        var small = new SkinMesh("small") { vertices = new Vector3[70000] };
        var error = Assert.Throws<ArgumentException>(() => small.SetTriangles([0, 1, 69999], 0));
        Assert.StartsWith("Triangle index 69999 of small does not fit 16-bit indices; the mesh needs 32-bit ones.", error.Message);
    }

    /// <summary>
    /// These texts also select the damage in the test below, so a reworded one must be changed in
    /// both places.
    /// </summary>
    public static TheoryData<string> UnhandledParts => new() { "a part without mesh", "a part whose mesh has no sub-mesh", "a part with an empty bone" };

    // Nothing is checked: a part the combine cannot read fails it.
    [Theory]
    [MemberData(nameof(UnhandledParts))]
    public void A_part_the_combine_cannot_read_fails_the_combine(string part)
    {
        var root = new SceneObject("Root").Transform;
        var bone = new SceneObject("Bone").Transform;
        var good = Part(root, "Good", Strip("good", 4), bone);
        var mesh = part == "a part whose mesh has no sub-mesh" ? new SkinMesh("bare") { vertices = new Vector3[3], boneWeights = new BoneWeight[3] } : Strip("bad", 4);
        var bad = Part(root, "Bad", mesh, bone);
        // The damage is done after Part has returned, because Bind reads the mesh and the bones
        // and would fail first, outside the combine.
        if (part == "a part without mesh") bad.sharedMesh = null;
        if (part == "a part with an empty bone") bad.bones = [null];
        using var combiner = new SkinCombiner(root, [new SkinCombiner.SkinCombineInstance(good, Vector2.Zero, Vector2.One), new SkinCombiner.SkinCombineInstance(bad, Vector2.Zero, Vector2.One)]);
        Assert.NotNull(Record.Exception(() => combiner.Combine()));
    }
}
