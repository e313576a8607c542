/*
 * Checks the geometry helpers MathfEx.DefineOverlapSize and BezierUtil.Cubic against boxes and
 * points worked out by hand. The overlap tests build small object trees in a world that lives for
 * one test and is disposed after it. The curve test is pure arithmetic and touches no scene.
 */
using System.Numerics;
using Brask.Game.Battle.Hud;
using Brask.Game.Ui.Widgets;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Ui.Widgets;

[Collection(EngineCollection.Name)]
public sealed class OverlapAndBezierTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_overlap_size_spans_every_renderer_below_and_is_an_inverted_box_without_any()
    {
        var root = new SceneObject("Root");
        var a = new SceneObject("A");
        a.Transform.SetParent(root.Transform, false);
        a.Transform.LocalPosition = new Vector3(-2, 0, 0);
        a.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(Vector3.One);
        a.AddComponent<MeshRenderer>();
        var b = new SceneObject("B");
        b.Transform.SetParent(root.Transform, false);
        b.Transform.LocalPosition = new Vector3(3, 1, 0);
        b.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(new Vector3(2, 2, 2));
        b.AddComponent<MeshRenderer>();
        var bounds = new Bounds(Vector3.One, Vector3.One);
        MathfEx.DefineOverlapSize(root, ref bounds);
        // Box A reaches from -2.5 to -1.5 in x and is one unit thick; box B reaches from 2 to 4 in
        // x, 0 to 2 in y and -1 to 1 in z. The result is the union of both.
        Assert.Equal(new Vector3(-2.5f, -0.5f, -1f), bounds.Min);
        Assert.Equal(new Vector3(4f, 2f, 1f), bounds.Max);

        var empty = new SceneObject("Empty");
        // The same variable still holds the previous union, so the inverted result shows that the
        // method starts afresh instead of growing what it is given. Test for Min above Max before
        // using such a box.
        MathfEx.DefineOverlapSize(empty, ref bounds);
        Assert.Equal(new Vector3(float.MaxValue), bounds.Min);
        Assert.Equal(new Vector3(-float.MaxValue), bounds.Max);
    }

    [Fact]
    public void A_skinned_renderer_is_measured_in_its_current_pose_not_by_its_stored_box()
    {
        var root = new SceneObject("Root");
        root.Transform.LocalPosition = new Vector3(10, 0, 0);
        var mesh = Primitives.Box(Vector3.One);
        var skinned = root.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = mesh;
        // The pose moved the vertices in place: the mesh's stored box still says one unit.
        for (var i = 0; i < mesh.Vertices.Length; i++) mesh.Vertices[i] *= 4f;
        var bounds = default(Bounds);
        MathfEx.DefineOverlapSize(root, ref bounds);
        // The unit box has corners at ±0.5; times 4 they lie at ±2, and the root's position of 10
        // moves x to 8 and 12.
        Assert.Equal(new Vector3(8, -2, -2), bounds.Min);
        Assert.Equal(new Vector3(12, 2, 2), bounds.Max);
        Assert.Equal(new Vector3(1, 1, 1), mesh.Bounds.Size);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 4.75f)]
    [InlineData(1f, 8f)]
    [InlineData(2f, 8f)]
    public void A_cubic_curve_clamps_its_parameter_to_the_end_points(float t, float x)
    {
        // Control points on a line at 0, 2, 8 and 8: at one half 3/8·2 + 3/8·8 + 1/8·8.
        var p = BezierUtil.Cubic(Vector3.Zero, new Vector3(2, 0, 0), new Vector3(8, 0, 0), new Vector3(8, 0, 0), t);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(0f, p.Y);
    }
}
