/*
 * Tests the grid pathfinder from building a grid to answering a request. Each test builds its own
 * pathfinder from level dimensions and a start point, swaps its clock where timing matters, then
 * queues a request and calls Tick until the receiver hears a result or a bounded loop runs out.
 * Requests wait in a queue until a Tick takes one, and a search may span several Ticks, so a test
 * controls how far a search has got by the clock and the number of Ticks.
 */
using System.Numerics;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Loop;
using Platform.Engine;
using Platform.Engine.Physics;

namespace Brask.Game.Tests.Battle.Bots;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests never overlap with
/// the others that use the engine.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class NodePathfinderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own world and
    /// Dispose ends it.
    /// </summary>
    readonly World _world = new();

    public NodePathfinderTests()
    {
        // Runs before any test body, so the layers are registered by the time a collider is placed
        // or a grid is built.
        PhysicsLayers.Register(_world);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Keeps what the pathfinder reports: null points and zero failures together mean that nothing
    /// has been heard yet.
    /// </summary>
    sealed class Receiver : IPathResultReceiver
    {
        public List<Vector3>? points;
        public int failures;
        /// <summary>
        /// Copies the list, so a later change to the one passed in cannot alter what the test
        /// checks.
        /// </summary>
        public void OnPathComplete(List<Vector3> p) => points = new List<Vector3>(p);
        public void OnPathFailed() => failures++;
    }

    // A clock that moves 1 ms per read, so slices end after a known number of expansions.
    static Func<long> SteppingClock()
    {
        long now = 0;
        // The clock counts in units of 100 ns, so 10,000 is 1 ms. The sum is returned after
        // adding, so the first read already gives 10,000.
        return () => now += 10_000;
    }

    [Fact]
    public void Level_dimensions_give_the_grid_extent_and_sizes()
    {
        // Starting outside the grid skips pruning, so every cell keeps its node.
        var pathfinder = NodePathfinder.CreateNodePathfinder(new Vector2(30, -20), new Vector3(100, 100, 100));
        Assert.Equal(new Vector3(-1, -1, -20), pathfinder.Min);
        // Cells are one unit wide and the minimum is a corner, not a centre: x runs from -1 to 31,
        // and the first cell's centre is half a unit inside at (-0.5, -0.5, -19.5). A point at x =
        // -1.5 therefore has no node.
        Assert.Equal((32, 14, 22), pathfinder.Size);
        Assert.NotNull(pathfinder.GetNode(new Vector3(-0.5f, -0.5f, -19.5f)));
        Assert.Null(pathfinder.GetNode(new Vector3(-1.5f, 0f, 0f)));
    }

    /// <summary>
    /// The 2n - 2 rule starts at two points: 3 give 4 and 5 give 8. A single point is the
    /// exception, as it comes out twice, so a caller still gets a start and an end.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(5, 8)]
    public void Chaikin_keeps_the_ends_and_gives_two_n_minus_two_points(int n, int expected)
    {
        var points = Enumerable.Range(0, n).Select(i => new Vector3(i, i % 2, 0)).ToList();
        var result = new List<Vector3>();
        NodePathfinder.ChaikinCurve(points, result);
        Assert.Equal(expected, result.Count);
        Assert.Equal(points[0], result[0]);
        Assert.Equal(points[^1], result[^1]);
        // For three points the first corner is (1, 1, 0), so the second result is (0.75, 0.75, 0):
        // the corner is cut three quarters of the way along the first segment.
        if (n >= 3) Assert.Equal(points[0] + (points[1] - points[0]) * 0.75f, result[1]);
    }

    [Fact]
    public void Nearest_node_tie_goes_to_the_first_offset_in_the_table()
    {
        var pathfinder = NodePathfinder.CreateNodePathfinder(new Vector2(4, -4), new Vector3(100, 100, 100));
        // Outside the grid below x = -1, equally near the level cell (#2) and the one below it (#18): the level one wins.
        var p = new Vector3(-1.5f, 1f, -1.5f);
        // Both candidates are 1 away in x and 0.5 in y, a distance of about 1.118, so only the
        // order of the offsets decides between y = 1.5 and y = 0.5.
        var nearest = pathfinder.GetNearestNode(p);
        Assert.NotNull(nearest);
        Assert.Equal(new Vector3(-0.5f, 1.5f, -1.5f), nearest!.Position);
    }

    [Fact]
    public void A_wall_cuts_links_and_the_search_goes_round_it()
    {
        var wall = new SceneObject("Wall") { Layer = LayerConsts.MoveColliderLayer };
        var box = wall.AddComponent<BoxCollider>();
        // Centred on (2, 3, -2), the box spans x 1.9 to 2.1, y -1 to 7 and z -4 to 0. It stands
        // between the cells centred on x = 1.5 and x = 2.5 and gives the limits used in the last
        // assertion.
        box.Size = new Vector3(0.2f, 8f, 4f);
        wall.Transform.Position = new Vector3(2f, 3f, -2f);
        // The collider has to exist before this call, because links are cut while the grid is
        // built.
        var pathfinder = NodePathfinder.CreateNodePathfinder(new Vector2(4, -4), new Vector3(0.5f, 0f, -2.5f));
        // With a clock that stands still no time ever passes, so a search is not cut short by its
        // time slice.
        pathfinder.Clock = () => 0;
        var left = pathfinder.GetNode(new Vector3(1.5f, 1.5f, -2.5f))!;
        var right = pathfinder.GetNode(new Vector3(2.5f, 1.5f, -2.5f))!;
        Assert.DoesNotContain(right, left.neighbours);
        // The two lists are matched by index, so cutting a link must drop its weight as well.
        Assert.Equal(left.neighbours.Count, left.neighbourWeights.Count);

        var receiver = new Receiver();
        Assert.True(pathfinder.RequestPath(receiver, left.Position, right.Position));
        // The loop is bounded so that a search without an answer fails the next assertion instead
        // of hanging the run.
        for (var i = 0; i < 20 && receiver.points is null; i++) pathfinder.Tick();
        Assert.NotNull(receiver.points);
        Assert.Equal(left.Position, receiver.points![0]);
        Assert.Equal(right.Position, receiver.points[^1]);
        // The path leaves the wall's plane: it goes over the wall's top or round its side.
        Assert.True(receiver.points.Any(p => p.Y > 7f || p.Z > 0f || p.Z < -4f), string.Join(" ", receiver.points));
    }

    [Fact]
    public void Same_cell_gives_two_equal_points_and_an_occupied_end_fails()
    {
        var pathfinder = NodePathfinder.CreateNodePathfinder(new Vector2(3, -3), new Vector3(100, 100, 100));
        pathfinder.Clock = SteppingClock();
        var receiver = new Receiver();
        var p = new Vector3(0.5f, 0.5f, -0.5f);
        pathfinder.RequestPath(receiver, p, p);
        pathfinder.Tick();
        // Start and end share a cell, yet the receiver still gets a path of two points, and one
        // Tick is enough for it.
        Assert.Equal(new[] { p, p }, receiver.points);

        var blocked = new Receiver();
        var end = new Vector3(1.5f, 5.5f, -1.5f);
        // Occupancy is set after the grid is built and still counts, so the search reads it from
        // the node at run time.
        pathfinder.GetNode(end)!.IsOccupied = true;
        pathfinder.RequestPath(blocked, p, end);
        for (var i = 0; i < 40 && blocked.failures == 0; i++) pathfinder.Tick();
        // Exactly one failure is expected: the receiver must not be told twice, nor be given a
        // partial path.
        Assert.Equal(1, blocked.failures);
        Assert.Null(blocked.points);
    }

    [Fact]
    public void A_withdrawn_receiver_hears_nothing_and_out_of_grid_requests_are_refused()
    {
        var pathfinder = NodePathfinder.CreateNodePathfinder(new Vector2(3, -3), new Vector3(100, 100, 100));
        var receiver = new Receiver();
        Assert.False(pathfinder.RequestPath(receiver, new Vector3(50, 50, 50), Vector3.Zero));
        // A refused request must leave nothing in the queue; the return value is the only answer
        // its caller gets.
        Assert.Equal(0, pathfinder.PendingRequests);
        Assert.True(pathfinder.RequestPath(receiver, new Vector3(0.5f, 0.5f, -0.5f), new Vector3(1.5f, 1.5f, -1.5f)));
        // Withdrawn before the first Tick, so the request is still waiting and no search has
        // started for it.
        pathfinder.RemovePathRequest(receiver);
        for (var i = 0; i < 5; i++) pathfinder.Tick();
        Assert.Null(receiver.points);
        Assert.Equal(0, receiver.failures);
    }

    // Without the catch the failure ends the dispatcher: the taken request stays pending and no later one is searched.
    [Fact]
    public void A_failure_inside_a_search_fails_the_taken_request_and_later_requests_are_still_searched()
    {
        var pathfinder = NodePathfinder.CreateNodePathfinder(new Vector2(10, -10), new Vector3(100, 100, 100));
        var step = SteppingClock();
        var broken = false;
        // The clock is read inside the search, so making it throw is a way to raise an exception
        // there from outside.
        pathfinder.Clock = () => broken ? throw new InvalidOperationException("clock") : step();
        var first = new Receiver();
        var second = new Receiver();
        Assert.True(pathfinder.RequestPath(first, new Vector3(0.5f, 0.5f, -0.5f), new Vector3(8.5f, 8.5f, -8.5f)));
        pathfinder.Tick();
        // Zero pending shows that the first Tick took the request. The stepping clock ends that
        // slice early on this long route, so the next Tick resumes a search that is under way.
        Assert.Equal(0, pathfinder.PendingRequests);
        broken = true;
        pathfinder.Tick();
        broken = false;
        // The exception does not leave Tick; it reaches the receiver as a single failure without
        // points.
        Assert.Equal((1, true), (first.failures, first.points is null));

        Assert.True(pathfinder.RequestPath(second, new Vector3(0.5f, 0.5f, -0.5f), new Vector3(1.5f, 1.5f, -1.5f)));
        for (var i = 0; i < 60 && second.points is null; i++) pathfinder.Tick();
        Assert.NotNull(second.points);
        Assert.Equal(1, first.failures);
    }

    /// <summary>
    /// The false case is the control: it shows that 60 Ticks are enough for an answer, so silence
    /// in the true case comes from the withdrawal and not from stopping too soon.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_receiver_withdrawn_while_its_search_runs_hears_nothing_of_it(bool withdraw)
    {
        var pathfinder = NodePathfinder.CreateNodePathfinder(new Vector2(10, -10), new Vector3(100, 100, 100));
        pathfinder.Clock = SteppingClock();
        var receiver = new Receiver();
        Assert.True(pathfinder.RequestPath(receiver, new Vector3(0.5f, 0.5f, -0.5f), new Vector3(8.5f, 8.5f, -8.5f)));
        pathfinder.Tick();
        // The search has taken the request off the queue and is still under way.
        Assert.Equal(0, pathfinder.PendingRequests);
        Assert.Null(receiver.points);
        Assert.Equal(0, receiver.failures);
        if (withdraw) pathfinder.RemovePathRequest(receiver);
        for (var i = 0; i < 60; i++) pathfinder.Tick();
        var heard = receiver.points is not null || receiver.failures > 0;
        Assert.Equal(!withdraw, heard);
    }

    /// <summary>
    /// The second centre, at x = 0.5, is only 1.5 from the grid's edge at x = -1, less than either
    /// length passed, so no circle fits and the request is refused at once.
    /// </summary>
    [Fact]
    public void Circular_route_closes_on_its_first_point_and_shrinks_inside_the_grid()
    {
        var pathfinder = NodePathfinder.CreateNodePathfinder(new Vector2(30, -30), new Vector3(100, 100, 100));
        pathfinder.Clock = () => 0;
        var receiver = new Receiver();
        Assert.True(pathfinder.RequestLevelCircularPath(new Vector3(15, 4, -15), 2f, 9f, receiver));
        for (var i = 0; i < 200 && receiver.points is null; i++) pathfinder.Tick();
        Assert.NotNull(receiver.points);
        Assert.Equal(receiver.points![0], receiver.points[^1]);
        // Near the grid's edge the radius shrinks until the agent radius refuses it.
        Assert.False(pathfinder.RequestLevelCircularPath(new Vector3(0.5f, 4, -15), 2f, 9f, receiver));
    }
}
