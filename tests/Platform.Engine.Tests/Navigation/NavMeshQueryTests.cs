/*
 * Bakes small box scenes and checks what the static NavMesh queries answer: nearest points, paths,
 * ray casts and triangulation. The tests add geometry through the NavScene field, build a surface
 * and then query. Geometry and modifier volumes must exist before the build, while area costs,
 * links and the active state of surfaces are changed after it and show in the next query. Expected
 * positions come from box edges shifted by the agent radius.
 */
using System.Numerics;
using Platform.Engine.Navigation;

namespace Platform.Engine.Tests.Navigation;

public sealed class NavMeshQueryTests : IDisposable
{
    private readonly NavScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Formats the status and the corners, rounded to at most two decimals, for failure messages,
    /// so a wrong route can be read from the test output.
    /// </summary>
    private static string Show(NavMeshPath p) => $"{p.Status}: " + string.Join(" ", p.Corners.Select(c => $"({c.X:0.##},{c.Y:0.##},{c.Z:0.##})"));

    /// <summary>
    /// The distance to the eroded floor decides each row: 1 and 0.7 lie within their radii of 1.5
    /// and 1, while 3 and 2.5 do not.
    /// </summary>
    [Theory]
    // Above the floor: straight down.
    [InlineData(2f, 1f, 3f, 1.5f, true, 2f, 0f, 3f)]
    // Beyond the edge (eroded to x = -4.5 by the radius): the nearest point on the edge.
    [InlineData(-5.2f, 0f, 1f, 1f, true, -4.5f, 0f, 1f)]
    // Too far from the floor for the radius.
    [InlineData(2f, 3f, 3f, 1.5f, false, 0f, 0f, 0f)]
    [InlineData(-7f, 0f, 1f, 1f, false, 0f, 0f, 0f)]
    public void Sampling_finds_the_nearest_point_within_the_radius(float x, float y, float z, float radius, bool found, float ex, float ey, float ez)
    {
        _s.Floor(-5, -5, 5, 5);
        _s.Bake();
        var ok = NavMesh.SamplePosition(new Vector3(x, y, z), out var hit, radius, NavMesh.AllAreas);
        Assert.Equal(found, ok);
        Assert.Equal(found, hit.Hit);
        // A miss ends here, so the zero coordinates in the rows that expect one are not compared.
        if (!found) return;
        Approx.Equal(new Vector3(ex, ey, ez), hit.Position, 0.06f);
        // Distance is measured in three dimensions from the query point, so the first row gives
        // its height above the floor, 1.
        Approx.Equal(Vector3.Distance(new Vector3(x, y, z), hit.Position), hit.Distance, 1e-3f);
        // Mask holds the area as a bit, not as an index, so it can be tested against area masks
        // directly.
        Assert.Equal(1 << NavMeshAreas.Walkable, hit.Mask);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_box_bakes_the_same_whole_or_turned_into_triangles(bool turned)
    {
        // The same 10 × 6 slab, once along the axes and once turned a quarter (baked from its triangles).
        var slab = _s.Box(Vector3.Zero, Vector3.One, "slab");
        slab.Transform.Position = new Vector3(0f, -0.5f, 0f);
        slab.Size = turned ? new Vector3(6f, 1f, 10f) : new Vector3(10f, 1f, 6f);
        // The quarter turn swaps x and z, so the 6 × 10 size covers the same ground as the
        // unturned slab: x from -5 to 5 and z from -3 to 3.
        if (turned) slab.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        _s.Bake(radius: 0.5f);
        // Erosion by 0.5 puts the edges at x = 4.5 and z = 2.5. The points lie 0.05 inside or 0.1
        // outside, and the 0.02 range is too short to reach the mesh from outside.
        foreach (var (p, inside) in new[] { (new Vector3(4.45f, 0f, 0f), true), (new Vector3(4.6f, 0f, 0f), false), (new Vector3(0f, 0f, 2.45f), true), (new Vector3(0f, 0f, -2.6f), false) })
            Assert.True(inside == NavMesh.SamplePosition(p, out _, 0.02f, NavMesh.AllAreas), $"{p}");
    }

    [Fact]
    public void Sampling_respects_the_area_mask_and_modifier_volumes()
    {
        _s.Floor(-5, -5, 5, 5);
        var v = new SceneObject("vision").AddComponent<NavMeshModifierVolume>();
        v.Transform.Position = new Vector3(2.5f, 0f, 0f);
        // Centred at x = 2.5 with a width of 5, the volume begins at x = 0, and that border is
        // where the masked sample below must land.
        v.Size = new Vector3(5f, 1f, 10f);
        v.Area = NavMesh.GetAreaFromName("PlayerVision");
        var hole = new SceneObject("hole").AddComponent<NavMeshModifierVolume>();
        hole.Transform.Position = new Vector3(-3f, 0f, -3f);
        hole.Size = new Vector3(1f, 1f, 1f);
        hole.Area = NavMesh.GetAreaFromName("Not Walkable");
        _s.Bake(radius: 0.2f);

        Assert.True(NavMesh.SamplePosition(new Vector3(3f, 0.2f, 0f), out var hit, 0.5f, NavMesh.AllAreas));
        Assert.Equal(1 << NavMeshAreas.PlayerVision, hit.Mask);
        var walkableOnly = 1 << NavMeshAreas.Walkable;
        // The mask leaves out the area under the point, so the search passes over the nearer floor
        // and finds the border at x = 0, about 3 away. The range of 5 is needed to get there.
        Assert.True(NavMesh.SamplePosition(new Vector3(3f, 0.2f, 0f), out hit, 5f, walkableOnly));
        Assert.True(hit.Position.X < 0.05f, $"{hit.Position}");
        // The hole runs from -3.5 to -2.5 on both axes, so its middle is at least 0.5 from any
        // floor and a range of 0.3 finds nothing.
        Assert.False(NavMesh.SamplePosition(new Vector3(-3f, 0f, -3f), out _, 0.3f, NavMesh.AllAreas));
        // An unknown name gives -1 instead of throwing, so a caller has to check the result before
        // shifting it into a mask.
        Assert.Equal(-1, NavMesh.GetAreaFromName("Lava"));
        Assert.Equal(2, NavMesh.GetAreaFromName("Jump"));
    }

    [Fact]
    public void A_path_around_a_wall_is_complete_with_corners_at_the_wall_end()
    {
        _s.Floor(-10, -10, 10, 10);
        // The wall closes the floor from its left edge to x = 5, which leaves only the right side
        // as a way round.
        _s.Box(new Vector3(-10f, 0f, -0.2f), new Vector3(5f, 3f, 0.2f), "wall");
        _s.Bake(radius: 0.5f);
        var path = _s.Path(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f));
        Assert.True(path.Status == NavMeshPathStatus.PathComplete, Show(path));
        var c = path.Corners;
        Approx.Equal(new Vector3(0f, 0f, -5f), c[0], 0.01f);
        Approx.Equal(new Vector3(0f, 0f, 5f), c[^1], 0.01f);
        // The route has its two ends plus one or two corners at the wall's end, depending on how
        // the eroded edge was simplified.
        Assert.True(c.Length is 3 or 4, Show(path));
        foreach (var corner in c[1..^1])
        {
            // Rounding the wall's end at (5, ±0.2), kept off it by the agent radius (and at most a cell more).
            Assert.InRange(corner.X, 5.45f, 5.65f);
            Assert.InRange(MathF.Abs(corner.Z), 0.65f, 0.85f);
            Assert.Equal(0f, corner.Y, 3);
        }
        var length = 0f;
        for (var i = 1; i < c.Length; i++) length += Vector3.Distance(c[i - 1], c[i]);
        // With corners at (5.5, ±0.7) the two slanted legs are about 6.98 each and the middle one
        // 1.4, about 15.4 in all. A longer route would mean a needless detour.
        Assert.InRange(length, 14.5f, 15.8f);
    }

    [Theory]
    // The bots' and a wider agent's radius, at the surface's own cell size; the doorway lies off the cell lines.
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    public void A_doorway_stays_open_and_corners_keep_the_radius_at_the_default_cell_size(float radius)
    {
        _s.Floor(-10, -10, 10, 10);
        _s.Box(new Vector3(-10f, 0f, -0.2f), new Vector3(1.13f, 3f, 0.2f), "wall");
        _s.Box(new Vector3(3.13f, 0f, -0.2f), new Vector3(10f, 3f, 0.2f), "wall");
        // Passing 0 replaces the 0.1 that NavScene would otherwise set, which leaves the cell size
        // to the surface. The upper bound on z below depends on that size.
        _s.Bake(radius: radius, voxel: 0f);
        // Both ends lie at x = -6, well to the side of the gap, so the route has to bend at the
        // door posts.
        var path = _s.Path(new Vector3(-6f, 0f, -5f), new Vector3(-6f, 0f, 5f));
        Assert.True(path.Status == NavMeshPathStatus.PathComplete, Show(path));
        foreach (var corner in path.Corners[1..^1])
        {
            // Through the 2 m gap, never nearer the door posts than the radius, and at most a cell (half the radius) more.
            Assert.InRange(corner.X, 1.13f + radius - 0.01f, 3.13f - radius + 0.01f);
            // For a radius of 0.5 the bounds are x from 1.62 to 2.64 and |z| from 0.69 to 0.96.
            Assert.InRange(MathF.Abs(corner.Z), 0.2f + radius - 0.01f, 0.2f + radius * 1.5f + 0.01f);
        }
    }

    [Fact]
    public void A_straight_path_has_two_corners_and_a_point_to_itself_one()
    {
        _s.Floor(-10, -10, 10, 10);
        _s.Box(new Vector3(-2f, 0f, -2f), new Vector3(2f, 3f, 2f), "pillar");
        _s.Bake();
        // This line passes the pillar at z between -7.25 and -6.75, clear of its eroded border at
        // -2.5, so nothing bends it.
        var path = _s.Path(new Vector3(-8f, 0f, -8f), new Vector3(8f, 0f, -6f));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(2, path.CornerCount);
        // The two points differ only in height and snap to the same floor point, so the corners
        // collapse into one.
        path = _s.Path(new Vector3(-8f, 0f, -8f), new Vector3(-8f, 0.3f, -8f));
        Assert.Equal(1, path.CornerCount);
        var buffer = new Vector3[1];
        path = _s.Path(new Vector3(-8f, 0f, 0f), new Vector3(8f, 0f, 0f));
        Assert.True(path.CornerCount > 2, Show(path));
        // A buffer shorter than the path is filled as far as it goes, and the return value is the
        // number of corners written, not the number the path has.
        Assert.Equal(1, path.GetCornersNonAlloc(buffer));
        Approx.Equal(new Vector3(-8f, 0f, 0f), buffer[0], 0.01f);
    }

    /// <summary>
    /// The volume covers x from -1 to 1 and z from -5 to 3, leaving a free strip beyond z = 3. At
    /// cost 10 the straight way weighs 14 + 2 × 10 = 34 against about 17.2 for the detour through
    /// (-1,3) and (1,3). At cost 1 the straight way weighs 16 and wins.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(10f, true)]
    public void Costly_areas_are_walked_around_when_a_detour_is_cheaper(float cost, bool detour)
    {
        _s.Floor(-10, -5, 10, 5);
        var v = new SceneObject("vision").AddComponent<NavMeshModifierVolume>();
        v.Transform.Position = new Vector3(0f, 0f, -1f);
        v.Size = new Vector3(2f, 1f, 8f);
        v.Area = NavMeshAreas.PlayerVision;
        _s.Bake(radius: 0.3f);
        // The cost is set after the bake and weighs in the next path query, so no rebuild is
        // needed to change it.
        NavMesh.SetAreaCost(NavMeshAreas.PlayerVision, cost);
        var path = _s.Path(new Vector3(-8f, 0f, 0f), new Vector3(8f, 0f, 0f));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(detour, path.Corners.Any(c => c.Z > 2.9f));
        Assert.Equal(detour ? 4 : 2, path.CornerCount);
        // A cost of zero is refused with an exception instead of being clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => NavMesh.SetAreaCost(NavMeshAreas.PlayerVision, 0f));
    }

    [Fact]
    public void A_path_to_an_island_is_partial_and_ends_at_the_nearest_reachable_point()
    {
        _s.Floor(-5, -5, 5, 5);
        // The gap from x = 5 to 8 has no floor, so the island is valid mesh that cannot be walked
        // to. That is what makes the path partial and not invalid.
        _s.Floor(8, -1, 12, 1);
        _s.Bake(radius: 0.5f);
        var path = _s.Path(new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f));
        Assert.True(path.Status == NavMeshPathStatus.PathPartial, Show(path));
        // The last corner is the first floor's edge at 5 less the radius of 0.5, the reachable
        // point closest to the target.
        Approx.Equal(new Vector3(4.5f, 0f, 0f), path.Corners[^1], 0.06f);

        // No mesh lies near z = 40, so the target cannot be placed at all. The result is then
        // invalid with no corners, and CalculatePath returns false.
        path = _s.Path(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 40f));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Equal(0, path.CornerCount);
        Assert.False(NavMesh.CalculatePath(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 40f), NavMesh.AllAreas, path));
    }

    /// <summary>
    /// The two heights lie on either side of the climb of 0.4 given to Bake.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void Steps_connect_up_to_the_step_height(float step, bool connected)
    {
        _s.Floor(-5, -2, 0, 2);
        _s.Floor(0, -2, 5, 2, step);
        _s.Bake(radius: 0.3f, climb: 0.4f);
        var path = _s.Path(new Vector3(-3f, 0f, 0f), new Vector3(3f, step, 0f));
        Assert.Equal(connected ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, path.Status);
        // A connected route ends on the upper floor at the step's height, while a partial one
        // stays on the lower floor at 0.
        Assert.Equal(connected ? step : 0f, path.Corners[^1].Y, 3);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(50f, false)]
    public void Ramps_are_walkable_up_to_the_slope(float degrees, bool walkable)
    {
        _s.Floor(-10, -3, 0, 3);
        // The rise over the run of 4 is about 2.31 at 30 degrees and 4.77 at 50. The upper floor
        // is built at this height so that the ramp is the only way up.
        var rise = 4f * MathF.Tan(degrees * MathF.PI / 180f);
        _s.Floor(4, -3, 10, 3, rise);
        // A slab tilted about z that climbs from x = 0 to x = 4.
        var ramp = _s.Box(Vector3.Zero, Vector3.One, "ramp");
        // Dividing by the cosine makes the tilted slab span exactly 4 along x: its length is about
        // 4.62 at 30 degrees and 6.22 at 50.
        ramp.Size = new Vector3(4f / MathF.Cos(degrees * MathF.PI / 180f), 0.2f, 6f);
        // Lowering the centre by half the thickness puts the top face through the transform's
        // position. The slab then turns about its surface, which meets both floors without a lip.
        ramp.Center = new Vector3(0f, -0.1f, 0f);
        ramp.Transform.Position = new Vector3(2f, rise * 0.5f, 0f);
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        _s.Bake(radius: 0.3f, climb: 0.4f);
        var path = _s.Path(new Vector3(-5f, 0f, 0f), new Vector3(7f, rise, 0f));
        Assert.Equal(walkable ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, path.Status);
        if (walkable) Assert.True(NavMesh.SamplePosition(new Vector3(2f, rise * 0.5f, 0f), out var hit, 0.3f, NavMesh.AllAreas));
    }

    [Fact]
    public void A_surface_can_bake_only_what_lies_under_a_root()
    {
        var level = new SceneObject("Level");
        _s.Floor(-5, -5, 5, 5).Transform.SetParent(level.Transform);
        _s.Floor(20, -5, 30, 5);
        // The surface is made by hand because the collection settings must be in place before
        // BuildNavMesh, which NavScene.Bake calls itself.
        var s = new SceneObject("surface").AddComponent<NavMeshSurface>();
        s.VoxelSize = 0.1f;
        s.CollectObjects = CollectObjects.Children;
        // Only the first floor is parented to this root. The one at x = 20 to 30 would be baked
        // only if the root were ignored.
        s.CollectRoot = level.Transform;
        s.BuildNavMesh();
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 0.5f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(25f, 0f, 0f), out _, 0.5f, NavMesh.AllAreas));
    }

    [Fact]
    public void Routes_cross_only_activated_links_and_show_their_ends_as_corners()
    {
        _s.Floor(-5, -2, 0, 2);
        // A gap of 2 and a drop of 1, against a climb of 0.4, keep the floors apart, so any
        // complete route must use the link.
        _s.Floor(2, -2, 7, 2, -1f);
        _s.Bake(radius: 0.3f);
        // The radius of 0.3 moves the floor edges to x = -0.3 and 2.3, so both link ends sit on
        // the mesh, 0.1 inside it.
        var link = _s.Link(new Vector3(-0.4f, 0f, 0f), new Vector3(2.4f, -1f, 0f));
        var from = new Vector3(-4f, 0f, 1f);
        var to = new Vector3(6f, -1f, -1f);

        var path = _s.Path(from, to);
        Assert.True(path.Status == NavMeshPathStatus.PathComplete, Show(path));
        var c = path.Corners;
        // FindIndex gives -1 when no corner is near the link's start. The index must also be above
        // 0, since corner 0 is the route's own start.
        var i = Array.FindIndex(c, p => Vector3.Distance(p, new Vector3(-0.4f, 0f, 0f)) < 0.1f);
        Assert.True(i > 0, Show(path));
        Approx.Equal(new Vector3(2.4f, -1f, 0f), c[i + 1], 0.1f);
        // The link belongs to the stretch from corner i to corner i + 1; a stretch that is walked
        // gives null.
        Assert.Same(link, path.LinkAfterCorner(i));
        Assert.Null(path.LinkAfterCorner(0));

        // One way only.
        Assert.Equal(NavMeshPathStatus.PathPartial, _s.Path(to, from).Status);

        link.Activated = false;
        Assert.Equal(NavMeshPathStatus.PathPartial, _s.Path(from, to).Status);
        link.Activated = true;
        // NavScene.Link puts the link in the Jump area, so a mask of Walkable alone shuts it out
        // even while it is activated.
        Assert.Equal(NavMeshPathStatus.PathPartial, _s.Path(from, to, 1 << NavMeshAreas.Walkable).Status);
        link.BiDirectional = true;
        Assert.Equal(NavMeshPathStatus.PathComplete, _s.Path(to, from).Status);
        link.Enabled = false;
        Assert.Equal(NavMeshPathStatus.PathPartial, _s.Path(from, to).Status);
    }

    [Fact]
    public void A_copy_added_at_an_offset_answers_queries_there()
    {
        _s.Floor(-10, -10, 10, 10);
        _s.Box(new Vector3(-10f, 0f, -0.2f), new Vector3(5f, 3f, 0.2f), "wall");
        var surface = _s.Bake();
        var up = new Vector3(0f, 100f, 0f);
        // The baked data is added a second time without a new bake. The returned handle stands for
        // this placement alone and is what removes it.
        var copy = NavMesh.AddNavMeshData(surface.NavMeshData!, up, Quaternion.Identity);
        Assert.True(copy.Valid);

        Assert.True(NavMesh.SamplePosition(new Vector3(3f, 100.5f, 3f), out var hit, 1f, NavMesh.AllAreas));
        Approx.Equal(new Vector3(3f, 100f, 3f), hit.Position, 0.01f);
        var ground = _s.Path(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f));
        var raised = _s.Path(new Vector3(0f, 0f, -5f) + up, new Vector3(0f, 0f, 5f) + up);
        Assert.Equal(NavMeshPathStatus.PathComplete, raised.Status);
        Assert.Equal(ground.CornerCount, raised.CornerCount);
        for (var i = 0; i < ground.CornerCount; i++) Approx.Equal(ground.Corners[i] + up, raised.Corners[i], 0.01f);

        // A quarter turn about the vertical puts the wall along z.
        var turned = NavMesh.AddNavMeshData(surface.NavMeshData!, new Vector3(0f, 50f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        // The turn takes (5,0,0) to (0,0,-5), so the wall now covers z from -5 to 10 and the ray
        // at z = -2 must meet it. Its near face at x = -0.2 less the 0.5 radius puts the hit near
        // x = -0.7.
        Assert.True(NavMesh.Raycast(new Vector3(-5f, 50f, -2f), new Vector3(5f, 50f, -2f), out hit, NavMesh.AllAreas));
        Assert.InRange(hit.Position.X, -1f, 0f);

        NavMesh.RemoveNavMeshData(copy);
        Assert.False(copy.Valid);
        Assert.False(NavMesh.SamplePosition(new Vector3(3f, 100.5f, 3f), out _, 1f, NavMesh.AllAreas));
        // This clears the turned copy and also the surface's own mesh on the ground, which the
        // last sample checks.
        NavMesh.RemoveAllNavMeshData();
        Assert.False(turned.Valid);
        Assert.False(NavMesh.SamplePosition(new Vector3(3f, 0f, 3f), out _, 1f, NavMesh.AllAreas));
    }

    [Fact]
    public void Ray_casts_stop_at_edges()
    {
        _s.Floor(-10, -10, 10, 10);
        _s.Box(new Vector3(-10f, 0f, -0.2f), new Vector3(5f, 3f, 0.2f), "wall");
        _s.Bake(radius: 0.5f);
        // Raycast returns true when something blocks the way. The stop is the wall face at z =
        // -0.2 less the radius of 0.5, so z = -0.7, and the normal points back towards the ray's
        // start.
        Assert.True(NavMesh.Raycast(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), out var hit, NavMesh.AllAreas));
        Assert.InRange(hit.Position.Z, -0.75f, -0.65f);
        Approx.Equal(new Vector3(0f, 0f, -1f), hit.Normal);
        // At x = 7 the ray clears the wall's eroded end at 5.5. An unblocked ray returns false,
        // reports the target as its position and leaves Hit false.
        Assert.False(NavMesh.Raycast(new Vector3(7f, 0f, -5f), new Vector3(7f, 0f, 5f), out hit, NavMesh.AllAreas));
        Approx.Equal(new Vector3(7f, 0f, 5f), hit.Position, 0.01f);
        Assert.False(hit.Hit);
    }

    [Fact]
    public void Surfaces_bake_per_agent_size_and_leave_queries_when_disabled()
    {
        _s.Floor(-5, -5, 5, 5);
        // A gap of 1.2 between two blocks: open for a radius of 0.3, closed for 0.8.
        _s.Box(new Vector3(-5f, 0f, -0.5f), new Vector3(-0.6f, 3f, 0.5f));
        _s.Box(new Vector3(0.6f, 0f, -0.5f), new Vector3(5f, 3f, 0.5f));
        var normal = _s.Bake(radius: 0.3f, name: "normal");
        // For a centre to pass, the gap leaves 1.2 - 2 × 0.3 = 0.6 for the first surface and
        // nothing for this one, as 2 × 0.8 is more than 1.2.
        var wide = _s.Bake(radius: 0.8f, name: "wide", agentType: 1);
        Assert.Equal(2, _s.Nav.InstanceCount);
        var from = new Vector3(0f, 0f, -3f);
        var to = new Vector3(0f, 0f, 3f);
        Assert.Equal(NavMeshPathStatus.PathComplete, _s.Path(from, to).Status);

        // Deactivating the object withdraws its mesh from queries, so the same path is now
        // answered by the wide surface and stops at the blocks.
        normal.SceneObject.SetActive(false);
        Assert.Equal(1, _s.Nav.InstanceCount);
        Assert.Equal(NavMeshPathStatus.PathPartial, _s.Path(from, to).Status);
        // The wide mesh ends at x = 5 - 0.8 = 4.2, which is 0.4 from the point and out of range.
        // The normal mesh reaches 4.7, so this point tells the two apart.
        Assert.False(NavMesh.SamplePosition(new Vector3(4.6f, 0f, -3f), out _, 0.3f, NavMesh.AllAreas));

        EngineObject.DestroyImmediate(wide.SceneObject);
        Assert.False(NavMesh.SamplePosition(from, out _, 1f, NavMesh.AllAreas));
        // Activating the object again restores its mesh without another bake.
        normal.SceneObject.SetActive(true);
        Assert.True(NavMesh.SamplePosition(new Vector3(4.6f, 0f, -3f), out _, 0.3f, NavMesh.AllAreas));
    }

    [Fact]
    public void Colliders_that_are_triggers_disabled_or_on_other_layers_do_not_bake()
    {
        _s.Floor(-5, -5, 5, 5);
        _s.Box(new Vector3(-1f, 0f, -1f), new Vector3(1f, 3f, 1f)).IsTrigger = true;
        _s.Box(new Vector3(2f, 0f, 2f), new Vector3(3f, 3f, 3f)).Enabled = false;
        _s.Box(new Vector3(-3f, 0f, -3f), new Vector3(-2f, 3f, -2f), layer: 8);
        var o = new SceneObject("surface");
        var s = o.AddComponent<NavMeshSurface>();
        s.VoxelSize = 0.1f;
        // The mask has to be set before BuildNavMesh, so this surface is not made with
        // NavScene.Bake.
        s.LayerMask = LayerMask.Everything.Without(8);
        s.BuildNavMesh();
        // Each point is the middle of one box. Had a box been baked, its hole would reach at least
        // 0.5 from there, beyond the sampling range of 0.1.
        foreach (var p in new[] { new Vector3(0f, 0f, 0f), new Vector3(2.5f, 0f, 2.5f), new Vector3(-2.5f, 0f, -2.5f) })
        {
            Assert.True(NavMesh.SamplePosition(p, out var hit, 0.1f, NavMesh.AllAreas), $"{p}");
            Assert.Equal(0f, hit.Position.Y, 3);
        }
    }

    [Fact]
    public void Triangulation_covers_the_walkable_area()
    {
        _s.Floor(-5, -5, 5, 5);
        _s.Bake(radius: 0.5f);
        var t = NavMesh.CalculateTriangulation();
        // Areas holds one entry per triangle, while Indices holds three.
        Assert.Equal(t.Indices.Length / 3, t.Areas.Length);
        var area = 0f;
        for (var i = 0; i < t.Indices.Length; i += 3)
        {
            var a = t.Vertices[t.Indices[i]];
            var b = t.Vertices[t.Indices[i + 1]];
            var c = t.Vertices[t.Indices[i + 2]];
            // Half the length of the cross product of two edges is the triangle's area, whatever
            // its winding.
            area += Vector3.Cross(b - a, c - a).Length() * 0.5f;
        }
        // The side is 10 - 2 × 0.5 = 9, so the area is 81. Precision 0 compares whole numbers,
        // which leaves room for voxel rounding at the edges.
        Assert.Equal(81f, area, 0);
    }
}
