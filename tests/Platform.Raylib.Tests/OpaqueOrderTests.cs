using System.Numerics;

namespace Platform.Raylib.Tests;

public sealed class OpaqueOrderTests
{
    private static int[] Order(params (Vector3 Min, Vector3 Max, float Distance, bool Barrier)[] meshes)
    {
        var order = new OpaqueOrder();
        foreach (var (min, max, distance, barrier) in meshes) order.Add(min, max, distance, barrier);
        return order.Order().ToArray();
    }

    private static (Vector3, Vector3, float, bool) Cube(float x, float distance, bool barrier = false) =>
        (new Vector3(x, 0, 0), new Vector3(x + 1, 1, 1), distance, barrier);

    [Fact]
    public void Meshes_apart_are_drawn_nearest_first()
    {
        Assert.Equal([2, 0, 1], Order(Cube(0, 5), Cube(3, 9), Cube(6, 1)));
        // Solid boxes that only share a face cannot tie: the shared face shows from one side only.
        Assert.Equal([1, 0], Order(Cube(0, 5), Cube(1, 2)));
    }

    [Fact]
    public void Meshes_that_may_tie_keep_their_order_and_carry_what_follows_them()
    {
        // The second overlaps the first: it stays after it, though nearer; the third, apart, still goes first.
        Assert.Equal([2, 0, 1], Order(Cube(0, 5), Cube(0.5f, 1), Cube(6, 0.5f)));
        // A flat mesh in the face a box shows may tie with it.
        var quad = (new Vector3(1, 0, 0), new Vector3(1, 1, 1), 1f, false);
        Assert.Equal([0, 1], Order(Cube(0, 5), quad));
        // A chain: each stays after the one before it that it touches.
        Assert.Equal([0, 1, 2], Order(Cube(0, 5), Cube(0.5f, 3), Cube(1, 1)));
    }

    [Fact]
    public void A_mesh_that_may_show_what_lies_behind_it_keeps_its_place_against_all()
    {
        Assert.Equal([1, 0, 2, 3], Order(Cube(0, 5), Cube(3, 4), Cube(10, 9, barrier: true), Cube(20, 1)));
        // Bounds that are no numbers count as over everything.
        var lost = (new Vector3(float.NaN), new Vector3(float.NaN), 1f, false);
        Assert.Equal([0, 1, 2], Order(Cube(0, 5), lost, Cube(20, 0)));
    }

    [Fact]
    public void Many_meshes_order_as_the_pairwise_rule_says()
    {
        var random = new Random(7);
        var meshes = Enumerable.Range(0, 300).Select(_ =>
        {
            var at = new Vector3(random.Next(40), random.Next(3), random.Next(40));
            return (at, at + new Vector3(1 + random.Next(3), 1, 1 + random.Next(2)), random.NextSingle() * 50, random.Next(40) == 0);
        }).ToArray();
        var order = Order(meshes);
        Assert.Equal(Enumerable.Range(0, meshes.Length), order.Order());
        var place = new int[order.Length];
        for (var i = 0; i < order.Length; i++) place[order[i]] = i;
        for (var a = 0; a < meshes.Length; a++)
            for (var b = a + 1; b < meshes.Length; b++)
            {
                var together = meshes[a].Item4 || meshes[b].Item4
                    || OpaqueOrder.MayMeet(meshes[a].Item1, meshes[a].Item2, meshes[b].Item1, meshes[b].Item2);
                if (together) Assert.True(place[a] < place[b], $"meshes {a} and {b} may tie but swapped places");
            }
    }
}
