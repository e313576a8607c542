/*
 * Checks how mesh effects recolour and reposition vertices, both through a UI image's rebuilt mesh
 * and by calling the effects directly. Each test gets a fresh world and an 800 by 600 canvas, adds
 * an effect beside an image, and reads the image's mesh back. The helpers make results comparable:
 * Quad centres the geometry on zero, Byte turns float colours into bytes, and Positions lists
 * corners in index order.
 */
using System.Numerics;
using Brask.Game.Graphics.Effects;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Tests.Graphics.Effects;

/// <summary>
/// xUnit runs the classes of one collection one after another, and builds a new instance per test,
/// so the constructor and Dispose bracket each test's world.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class MeshEffectTests : IDisposable
{
    private readonly World _world = new();
    private readonly Canvas _canvas;

    public MeshEffectTests()
    {
        _world.Screen.Width = 800;
        _world.Screen.Height = 600;
        _canvas = UiObjects.CreateCanvas();
    }

    public void Dispose() => _world.Dispose();

    private Image Quad(Vector2 size)
    {
        // Centre anchors, a zero offset and a centre pivot put the vertices symmetrically around
        // zero. The tests depend on that when they tell edges apart by the sign of X or Y.
        var rect = UiObjects.Create("Quad", _canvas.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size, new Vector2(0.5f, 0.5f));
        return rect.SceneObject.AddComponent<Image>();
    }

    private static Color32 Byte(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    [Fact]
    public void Default_gradient_is_black_at_the_bottom_and_white_at_the_top_opaque()
    {
        var image = Quad(new Vector2(100, 50));
        image.SceneObject.AddComponent<GradientMeshEffect>();
        // The mesh has to be rebuilt for the gradient to show in the vertices read below.
        image.SetVerticesDirty();
        foreach (var v in image.Mesh.Vertices)
            Assert.Equal(v.Position.Y < 0 ? new Color32(0, 0, 0, 255) : new Color32(255, 255, 255, 255), Byte(v.Color));
    }

    [Fact]
    public void Gradient_channels_truncate_and_an_animated_colour_above_one_is_used_as_255()
    {
        var gradient = new SceneObject("g").AddComponent<GradientMeshEffect>();
        // Halfway between black and white is 127.5, which is cut down to 127.
        Assert.Equal(new Color32(127, 127, 127, 255), gradient.At(0.5f, 0, 1));
        var animated = new SceneObject("a").AddComponent<AnimatableGradientMeshEffect>();
        animated.topColor = new Color(1.5f, 0.5f, 0f, 1f);
        animated.bottomColor = new Color(0f, 0f, 0f, 1f);
        // At 1 the top colour applies: 1.5 is held to 255, and 0.5 gives 127.5, which becomes 128
        // here rather than the 127 of the plain gradient.
        Assert.Equal(new Color32(255, 128, 0, 255), animated.At(1f, 0, 1));
    }

    [Fact]
    public void A_horizontal_gradient_runs_from_left_to_right_and_a_flat_one_takes_the_bottom_colour()
    {
        var image = Quad(new Vector2(100, 50));
        var gradient = image.SceneObject.AddComponent<GradientMeshEffect>();
        gradient.horizontal = true;
        gradient.bottomColor = new Color32(255, 0, 0, 255);
        gradient.topColor = new Color32(0, 0, 255, 255);
        image.SetVerticesDirty();
        foreach (var v in image.Mesh.Vertices)
            Assert.Equal(v.Position.X < 0 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255), Byte(v.Color));

        // Max equal to min would divide by zero.
        Assert.Equal(new Color32(255, 0, 0, 255), gradient.At(3f, 3f, 3f));
    }

    [Fact]
    public void The_mesh_form_colours_every_vertex_of_an_engine_mesh()
    {
        var gradient = new SceneObject("g").AddComponent<GradientMeshEffect>();
        // Heights 0, 2 and 1 are out of order on purpose: the range runs from 0 to 2, so the last
        // vertex sits halfway and gets 127.
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(0, 2, 0), new(0, 1, 0)] };
        gradient.ModifyMesh(mesh);
        Assert.Equal([new Color32(0, 0, 0, 255), new Color32(255, 255, 255, 255), new Color32(127, 127, 127, 255)], mesh.Colors.Select(Byte));
    }

    /// <summary>
    /// Following the indices gives one position per triangle corner, so a mesh of four shared
    /// vertices can be compared with one of six separate ones.
    /// </summary>
    private static List<Vector2> Positions(Image image) => image.Mesh.Indices.Select(i => new Vector2(image.Mesh.Vertices[i].Position.X, image.Mesh.Vertices[i].Position.Y)).ToList();

    [Fact]
    public void Flipping_both_ways_is_a_half_turn_and_all_flags_off_leave_the_mesh_as_built()
    {
        var image = Quad(new Vector2(200, 100));
        var flip = image.SceneObject.AddComponent<FlipMeshEffect>();
        var built = image.Mesh;
        Assert.Equal(4, built.Vertices.Count);
        Assert.Equal([0, 1, 2, 2, 3, 0], built.Indices);
        var plain = Positions(image);

        flip.FlipHorizontally = true;
        flip.FlipVertically = true;
        var turned = Positions(image);
        // The flipped mesh has one vertex per index, so the indices become a plain 0 to 5.
        Assert.Equal(6, image.Mesh.Vertices.Count);
        Assert.Equal(Enumerable.Range(0, 6), image.Mesh.Indices);
        // Negating both X and Y about the centre is the same as turning by 180 degrees.
        Assert.Equal(plain.Select(p => -p), turned);
    }

    [Fact]
    public void A_quarter_turn_of_200_by_100_maps_the_right_edge_onto_the_top_edge()
    {
        var image = Quad(new Vector2(200, 100));
        var flip = image.SceneObject.AddComponent<FlipMeshEffect>();
        var before = Positions(image);
        flip.Rotate90Degrees = true;
        var after = Positions(image);
        // The turn also rescales to the rectangle: a corner at X 100 lands at Y 50, not 100, so
        // the outline keeps its half sizes of 100 and 50.
        for (var i = 0; i < before.Count; i++)
            if (before[i].X == 100) Assert.Equal(50, after[i].Y, 4);
        Assert.Equal(100, after.Max(p => p.X), 4);
        Assert.Equal(50, after.Max(p => p.Y), 4);
    }

    [Fact]
    public void A_quarter_turn_of_a_rectangle_without_height_is_skipped()
    {
        var stream = new List<UIVertex> { UIVertex.Simple with { Position = new Vector3(3, 0, 0) } };
        // With a height of 0 there is no usable ratio between the sides, so the vertex must come
        // back untouched.
        FlipMeshEffect.DoRotate90Degrees(stream, new Rect(0, 0, 10, 0));
        Assert.Equal(new Vector3(3, 0, 0), stream[0].Position);
    }
}
