/*
 * Runs NavMeshAgent in small scenes: a test lays floors, bakes a mesh, places agents on it and
 * steps the simulation until they arrive or a step limit is reached. SetDestination only requests
 * a path, and a later step plans it, which is why tests step or check PathPending before they look
 * at the path. The limits make a stuck agent fail an assertion instead of hanging the run. The
 * last part needs no scene: it compares the agent's combined collision estimate with a plain
 * neighbour-by-neighbour minimum.
 */
using System.Numerics;
using Platform.Engine.Navigation;

namespace Platform.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests : IDisposable
{
    private readonly NavScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Distance on the ground plane; Y is dropped so that height does not count.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void An_agent_walks_around_a_wall_and_arrives(float stoppingDistance)
    {
        _s.Floor(-10, -10, 10, 10);
        // The wall runs from the floor's edge to x = 5, so the only way past is on the right. With
        // a baked radius of 0.5 the agent's centre has to cross at about x = 5.5.
        _s.Box(new Vector3(-10f, 0f, -0.2f), new Vector3(5f, 3f, 0.2f), "wall");
        _s.Bake(radius: 0.5f);
        var agent = _s.Agent(new Vector3(0f, 0f, -5f));
        agent.StoppingDistance = stoppingDistance;
        Assert.True(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);

        var target = new Vector3(0f, 0f, 5f);
        Assert.True(agent.SetDestination(target));
        Assert.True(agent.PathPending);
        // Infinite while the path is pending, so a wait for a small remaining distance cannot take
        // an unplanned path for an arrival.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        _s.Step(1);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        // The straight line is blocked, so there is at least one bend between the start and end
        // corners.
        Assert.True(agent.Path.CornerCount >= 3);
        Approx.Equal(agent.Transform.Position, agent.Path.Corners[0], 1e-4f);

        var minZAtWall = float.MaxValue;
        // With a stopping distance of 0 the remaining distance could not fall below it, so 0.01 is
        // the least threshold used.
        for (var i = 0; i < 400 && agent.RemainingDistance >= Math.Max(stoppingDistance, 0.01f); i++)
        {
            _s.Step(1);
            var p = agent.Transform.Position;
            // Tracks the smallest x seen while the centre is within 0.3 of the wall's middle line.
            // The limit of 5.3 below leaves 0.2 of slack from the expected 5.5.
            if (MathF.Abs(p.Z) < 0.3f) minZAtWall = MathF.Min(minZAtWall, p.X);
        }
        Assert.True(agent.RemainingDistance < Math.Max(stoppingDistance, 0.01f), $"left {agent.RemainingDistance}");
        Assert.True(minZAtWall > 5.3f, $"crossed the wall line at x = {minZAtWall}");
        Assert.InRange(Flat(agent.Transform.Position, target), 0f, stoppingDistance + 0.02f);
        // Arriving does not clear the path.
        Assert.True(agent.HasPath);
        // Gives the agent time to brake before its speed is checked.
        _s.Step(20);
        Assert.True(agent.Velocity.Length() < 0.05f, $"{agent.Velocity}");
        // It turned towards where it walked: roughly along -x on the last leg, then +z... facing has some +z part.
        Assert.True(agent.Transform.Forward.Z > 0f || agent.Transform.Forward.X < 0f);
    }

    [Fact]
    public void Without_update_position_the_owner_moves_the_body_and_writes_the_position_back()
    {
        _s.Floor(-10, -10, 10, 10);
        _s.Bake(radius: 0.3f);
        var agent = _s.Agent(new Vector3(-5f, 0f, 0f), radius: 0.3f);
        // From here a step moves only the agent's simulated position, and the loop below plays the
        // owner that moves the body.
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        // NextPosition includes this offset, so on a floor at height 0 its Y is expected to be
        // 0.25.
        agent.BaseOffset = 0.25f;
        Assert.True(agent.Warp(new Vector3(-5f, 0.25f, 0f)));
        Approx.Equal(new Vector3(-5f, 0.25f, 0f), agent.NextPosition, 0.01f);
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        var body = new Vector3(-5f, 0.25f, 0f);
        for (var i = 0; i < 300; i++)
        {
            _s.Step(1);
            // The transform is the owner's: it stays, while the agent simulates ahead of it.
            Approx.Equal(new Vector3(-5f, 0.25f, 0f), agent.Transform.Position, 1e-4f);
            // Moves the body by the agent's velocity over one step of 1/50 s.
            body += agent.Velocity * (1f / 50f);
            // Writing the body's position back keeps the simulated agent and the body together for
            // the next step.
            agent.NextPosition = body;
            if (agent.RemainingDistance < 0.1f) break;
        }
        Assert.True(agent.RemainingDistance < 0.1f);
        Assert.InRange(body.X, 4.8f, 5.05f);
        Assert.Equal(0.25f, agent.NextPosition.Y, 3);

        // Writing a point beyond the edge keeps the agent on the mesh, sliding along it.
        agent.NextPosition = new Vector3(20f, 0.25f, 3f);
        // The floor ends at x = 10 and the baked radius takes off 0.3, so the point is held at
        // about 9.7 while its z of 3 is kept.
        Assert.InRange(agent.NextPosition.X, 9.6f, 9.71f);
        Assert.Equal(3f, agent.NextPosition.Z, 2);
    }

    [Fact]
    public void An_agent_turns_towards_its_heading_no_faster_than_its_angular_speed()
    {
        _s.Floor(-10, -10, 10, 10);
        _s.Bake(radius: 0.3f);
        var agent = _s.Agent(new Vector3(0f, 0f, 0f), radius: 0.3f, speed: 1f);
        agent.AngularSpeed = 45f;
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        var previous = 0f;
        for (var i = 0; i < 60; i++)
        {
            _s.Step(1);
            var f = agent.Transform.Forward;
            // Yaw in degrees measured from +z towards +x: 0 at the start and 90 when facing the
            // destination.
            var turned = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
            // At 45 degrees a second and 50 steps a second a step may turn by 0.9 degrees at most.
            // The lower bound of 0 rules out turning back.
            Assert.InRange(turned - previous, 0f, 45f / 50f + 1e-3f);
            previous = turned;
        }
        Assert.True(previous > 0f);
        // The 60 steps above turn at most 54 degrees and a full 90 needs at least 100 steps, so
        // these 150 finish the turn while the agent, at speed 1, is still walking.
        _s.Step(150);
        Approx.Equal(Vector3.UnitX, agent.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void Two_agents_crossing_do_not_pass_through_each_other()
    {
        _s.Floor(-10, -6, 10, 6);
        _s.Bake(radius: 0.4f);
        var a = _s.Agent(new Vector3(-6f, 0f, 0f), radius: 0.4f);
        // The small z offset keeps the meeting from being exactly symmetric.
        var b = _s.Agent(new Vector3(6f, 0f, 0.05f), radius: 0.4f);
        a.SetDestination(new Vector3(6f, 0f, 0f));
        b.SetDestination(new Vector3(-6f, 0f, 0f));
        var closest = float.MaxValue;
        for (var i = 0; i < 400; i++)
        {
            _s.Step(1);
            closest = MathF.Min(closest, Flat(a.Transform.Position, b.Transform.Position));
            if (a.RemainingDistance < 0.05f && b.RemainingDistance < 0.05f) break;
        }
        // Two radii of 0.4 touch at 0.8; 0.05 of overlap is tolerated.
        Assert.True(closest >= 0.75f, $"came within {closest}");
        Assert.True(a.RemainingDistance < 0.05f && b.RemainingDistance < 0.05f);
    }

    [Fact]
    public void The_less_important_agent_gives_way()
    {
        _s.Floor(-10, -6, 10, 6);
        _s.Bake(radius: 0.4f);
        var boss = _s.Agent(new Vector3(-6f, 0f, 0f), radius: 0.4f);
        var minion = _s.Agent(new Vector3(6f, 0f, 0f), radius: 0.4f);
        // A lower number means more important: the agent at 20 keeps its line and the one at 80
        // does the avoiding.
        boss.AvoidancePriority = 20;
        minion.AvoidancePriority = 80;
        boss.SetDestination(new Vector3(6f, 0f, 0f));
        minion.SetDestination(new Vector3(-6f, 0f, 0f));
        float bossOff = 0f, minionOff = 0f, closest = float.MaxValue;
        // Has no early exit, so the swerves and the closest distance are also measured after the
        // agents have arrived.
        for (var i = 0; i < 400; i++)
        {
            _s.Step(1);
            bossOff = MathF.Max(bossOff, MathF.Abs(boss.Transform.Position.Z));
            minionOff = MathF.Max(minionOff, MathF.Abs(minion.Transform.Position.Z));
            closest = MathF.Min(closest, Flat(boss.Transform.Position, minion.Transform.Position));
        }
        Assert.True(bossOff < 0.01f, $"the boss swerved by {bossOff}");
        // As the boss does not move aside, the minion has to make nearly the whole 0.8 of
        // clearance itself.
        Assert.True(minionOff > 0.7f, $"the minion swerved by {minionOff}");
        Assert.True(closest >= 0.75f, $"came within {closest}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Agents_steer_around_enabled_obstacles_only(bool enabled)
    {
        _s.Floor(-10, -6, 10, 6);
        _s.Bake(radius: 0.4f);
        var o = new SceneObject("rock");
        var obstacle = o.AddComponent<NavMeshObstacle>();
        obstacle.Radius = 0.6f;
        // The disabled row is the control: it shows that the straight route leads through the
        // obstacle's place.
        obstacle.Enabled = enabled;
        var agent = _s.Agent(new Vector3(-6f, 0f, 0f), radius: 0.4f);
        agent.SetDestination(new Vector3(6f, 0f, 0f));
        var closest = float.MaxValue;
        for (var i = 0; i < 300; i++)
        {
            _s.Step(1);
            // The obstacle is left at the origin, so the distance to zero is the distance to its
            // centre.
            closest = MathF.Min(closest, Flat(agent.Transform.Position, Vector3.Zero));
        }
        Assert.True(agent.RemainingDistance < 0.05f);
        // The radii 0.6 and 0.4 touch at 1.0, with 0.1 of slack. Without the obstacle the agent
        // passes almost exactly over the centre.
        if (enabled) Assert.True(closest >= 0.9f, $"came within {closest}");
        else Assert.True(closest < 0.05f, $"stayed {closest} away");
    }

    [Fact]
    public void An_agent_crosses_an_activated_link_and_waits_at_it_when_not_auto_traversing()
    {
        _s.Floor(-5, -2, 0, 2);
        // The second floor lies across a gap of 2 and one unit lower, so the link is the only
        // connection between the two.
        _s.Floor(2, -2, 7, 2, -1f);
        _s.Bake(radius: 0.3f);
        // The radius of 0.3 pulls the mesh edges back to about x = -0.3 and 2.3; the link's ends
        // lie just inside them.
        var link = _s.Link(new Vector3(-0.4f, 0f, 0f), new Vector3(2.4f, -1f, 0f));
        var agent = _s.Agent(new Vector3(-4f, 0f, 0f), radius: 0.3f);
        // The agent now waits on the link until CompleteOffMeshLink is called.
        agent.AutoTraverseOffMeshLink = false;
        agent.SetDestination(new Vector3(6f, -1f, 0f));
        _s.Step(1);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        // The next link is known as soon as the path is planned, well before the agent stands on
        // it.
        Assert.Same(link, agent.NextOffMeshLinkData.Link);
        for (var i = 0; i < 200 && !agent.IsOnOffMeshLink; i++) _s.Step(1);
        Assert.True(agent.IsOnOffMeshLink);
        Assert.True(link.Occupied);
        var data = agent.CurrentOffMeshLinkData;
        Approx.Equal(new Vector3(2.4f, -1f, 0f), data.EndPos, 0.1f);
        // Further steps alone must not carry the agent across.
        _s.Step(10);
        Assert.True(agent.IsOnOffMeshLink);
        // Moves the agent to the link's end and frees the link within the call, so the checks
        // below need no step.
        agent.CompleteOffMeshLink();
        Assert.False(agent.IsOnOffMeshLink);
        Assert.False(link.Occupied);
        Approx.Equal(new Vector3(2.4f, -1f, 0f), agent.Transform.Position, 0.1f);
        for (var i = 0; i < 200 && agent.RemainingDistance >= 0.01f; i++) _s.Step(1);
        Approx.Equal(new Vector3(6f, -1f, 0f), agent.Transform.Position, 0.05f);

        agent.AutoTraverseOffMeshLink = true;
        // Back is the other way over a one-way link: only partial.
        agent.SetDestination(new Vector3(-4f, 0f, 0f));
        _s.Step(1);
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        // Takes effect without a new bake, but the destination is set again so that a path is
        // planned over the changed link.
        link.BiDirectional = true;
        agent.SetDestination(new Vector3(-4f, 0f, 0f));
        for (var i = 0; i < 400 && (agent.PathPending || agent.RemainingDistance >= 0.01f); i++) _s.Step(1);
        Approx.Equal(new Vector3(-4f, 0f, 0f), agent.Transform.Position, 0.05f);
    }

    [Fact]
    public void A_new_destination_given_during_a_crossing_is_planned_from_the_link_end()
    {
        _s.Floor(-5, -2, 0, 2);
        _s.Floor(2, -2, 7, 2, -1f);
        _s.Bake(radius: 0.3f);
        _s.Link(new Vector3(-0.4f, 0f, 0f), new Vector3(2.4f, -1f, 0f));
        var agent = _s.Agent(new Vector3(-4f, 0f, 0f), radius: 0.3f);
        agent.SetDestination(new Vector3(6f, -1f, 0f));
        for (var i = 0; i < 200 && !agent.IsOnOffMeshLink; i++) _s.Step(1);
        Assert.True(agent.IsOnOffMeshLink);
        // Given while the agent is on the link, which it crosses by itself here because auto
        // traversal was not turned off.
        agent.SetDestination(new Vector3(6f, -1f, 1f));
        _s.Step(1);
        // A step normally plans the request; during a crossing it stays pending until the link is
        // left.
        Assert.True(agent.PathPending);
        for (var i = 0; i < 100 && agent.IsOnOffMeshLink; i++) _s.Step(1);
        // The agent has just left the link, and this step plans the waiting request.
        _s.Step(1);
        Assert.False(agent.PathPending);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        for (var i = 0; i < 200 && agent.RemainingDistance >= 0.01f; i++) _s.Step(1);
        // The z of 1 tells the new destination from the old one, which had z = 0.
        Approx.Equal(new Vector3(6f, -1f, 1f), agent.Transform.Position, 0.05f);
    }

    [Fact]
    public void Stop_reset_warp_and_losing_the_mesh()
    {
        _s.Floor(-10, -10, 10, 10);
        var surface = _s.Bake(radius: 0.3f);
        var agent = _s.Agent(new Vector3(0f, 0f, 0f), radius: 0.3f);
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        _s.Step(10);
        agent.IsStopped = true;
        // Lets the agent brake fully, so that the position recorded next is one it should hold.
        _s.Step(50);
        var held = agent.Transform.Position;
        _s.Step(10);
        Approx.Equal(held, agent.Transform.Position, 1e-4f);
        // Stopping keeps the path; ResetPath below is what drops it and brings the remaining
        // distance back to 0.
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);

        // The point is 0.4 above the floor and is brought down to the mesh. One far outside the
        // floor is refused with false.
        Assert.True(agent.Warp(new Vector3(-3f, 0.4f, -3f)));
        Approx.Equal(new Vector3(-3f, 0f, -3f), agent.Transform.Position, 1e-3f);
        Assert.False(agent.Warp(new Vector3(40f, 0f, 0f)));

        // Moving the transform of an agent that updates its position carries the agent along the mesh.
        agent.Transform.Position = new Vector3(-2f, 0f, -3f);
        // The agent takes up a moved transform on the next step, not at the assignment.
        _s.Step(1);
        Approx.Equal(new Vector3(-2f, 0f, -3f), agent.NextPosition, 1e-3f);

        agent.Velocity = new Vector3(1f, 0f, 0f);
        Assert.Equal(new Vector3(1f, 0f, 0f), agent.Velocity);

        // Disabling the surface removes its mesh. The agent notices on the next step, refuses
        // destinations meanwhile, and is placed again a step after the surface returns.
        surface.Enabled = false;
        _s.Step(1);
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        surface.Enabled = true;
        _s.Step(1);
        Assert.True(agent.IsOnNavMesh);

        // A disabled agent (as a pooled one before it is set up) warps its transform and is placed there when enabled.
        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        // Succeeds although the agent is disabled and not on the mesh; the height of 0.25 is
        // dropped to the mesh as well.
        Assert.True(agent.Warp(new Vector3(4f, 0.25f, 4f)));
        Approx.Equal(new Vector3(4f, 0f, 4f), agent.Transform.Position, 1e-3f);
        // Enabling places the agent at once, without a step.
        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);
        Approx.Equal(new Vector3(4f, 0f, 4f), agent.NextPosition, 1e-3f);
    }

    [Fact]
    public void An_agent_keeps_planning_when_other_data_is_removed_before_its_own()
    {
        // Bakes a floor 10 wide as its own surface. Collecting only the children of its own root
        // keeps the two floors in separate mesh data.
        NavMeshSurface BakeUnder(float minX)
        {
            var root = new SceneObject("root");
            _s.Floor(minX, -5, minX + 10, 5).Transform.SetParent(root.Transform);
            var s = new SceneObject("surface").AddComponent<NavMeshSurface>();
            s.VoxelSize = 0.1f;
            s.AgentRadius = 0.3f;
            s.CollectObjects = CollectObjects.Children;
            s.CollectRoot = root.Transform;
            s.BuildNavMesh();
            return s;
        }
        var first = BakeUnder(-20f);
        BakeUnder(20f);
        var agent = _s.Agent(new Vector3(22f, 0f, 0f), radius: 0.3f);
        // The agent was placed while both meshes existed. Removing the earlier one before planning
        // shows that its hold on the later one does not depend on the other being there.
        first.Enabled = false;
        agent.SetDestination(new Vector3(28f, 0f, 3f));
        for (var i = 0; i < 200 && (agent.PathPending || agent.RemainingDistance >= 0.01f); i++) _s.Step(1);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Approx.Equal(new Vector3(28f, 0f, 3f), agent.Transform.Position, 0.05f);
    }

    [Fact]
    public void Agents_walk_only_on_data_of_their_agent_type_and_areas()
    {
        _s.Floor(-10, -2, 10, 2);
        var v = new SceneObject("vision").AddComponent<NavMeshModifierVolume>();
        // Spans the floor's full depth of 4, so any route from x = -6 to x = 6 has to enter this
        // area.
        v.Size = new Vector3(2f, 1f, 4f);
        v.Area = NavMeshAreas.PlayerVision;
        _s.Bake(radius: 0.3f, agentType: 1);
        var agent = _s.Agent(new Vector3(-6f, 0f, 0f), radius: 0.3f);
        // The mesh was baked for agent type 1, which the agent does not have yet.
        Assert.False(agent.IsOnNavMesh);
        agent.AgentTypeId = 1;
        // Turning the agent off and on places it anew, this time looking for a mesh of its new
        // type.
        agent.Enabled = false;
        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);

        var path = new NavMeshPath();
        Assert.True(agent.CalculatePath(new Vector3(6f, 0f, 0f), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // Sets the cost for this agent alone; the shared cost stays at 1. Costs below 1 are
        // rejected, as the 0.5 shows.
        agent.SetAreaCost(NavMeshAreas.PlayerVision, 10f);
        Assert.Equal(10f, agent.GetAreaCost(NavMeshAreas.PlayerVision));
        Assert.Equal(1f, NavMesh.GetAreaCost(NavMeshAreas.PlayerVision));
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.SetAreaCost(NavMeshAreas.PlayerVision, 0.5f));
        // The mask has one bit per area, at the area's number; clearing this one closes the strip
        // to the agent.
        agent.AreaMask = NavMesh.AllAreas & ~(1 << NavMeshAreas.PlayerVision);
        // Also returns true for a partial path, so callers have to check the status to know
        // whether the target is reached.
        Assert.True(agent.CalculatePath(new Vector3(6f, 0f, 0f), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
    }

    // Neighbours at (offset, velocity, contact radius, shared): touching and closing, touching and parting, still,
    // heading away, passing wide, head-on, and one that shares the avoiding; then random crowds of 1 to 16.
    public static TheoryData<float[]> AvoidanceCrowds()
    {
        // Each crowd is a flat array with six numbers per neighbour: offset x and z, velocity x
        // and z, contact radius, and a flag that is 1 when the neighbour shares the avoiding.
        var data = new TheoryData<float[]>
        {
            new float[] { 0.5f, 0f, 0f, 0f, 1f, 0f },
            new float[] { 0.5f, 0f, 3f, 0f, 1f, 0f },
            new float[] { 3f, 0f, 1f, 0f, 0.8f, 0f, -2f, 1f, 1f, 0f, 0.8f, 1f },
            new float[] { -4f, 0f, 0f, 0f, 0.8f, 0f, 0f, 6f, 0f, 0f, 0.8f, 0f },
            new float[] { 2f, 5f, -1f, 0f, 0.5f, 1f, 3f, -3f, 0f, 3f, 0.9f, 1f, 0f, 0f, 0f, 0f, 0.8f, 0f },
        };
        // A fixed seed, so a failing crowd comes up again on the next run.
        var random = new Random(68);
        for (var n = 0; n < 200; n++)
        {
            var count = 1 + random.Next(16);
            var crowd = new float[count * 6];
            for (var i = 0; i < count; i++)
            {
                // Offsets lie between -6 and 6 on each axis.
                crowd[i * 6] = (random.NextSingle() - 0.5f) * 12f;
                crowd[i * 6 + 1] = (random.NextSingle() - 0.5f) * 12f;
                // About one neighbour in four gets an x velocity of exactly 0, and the others
                // between -4 and 4.
                crowd[i * 6 + 2] = random.Next(4) == 0 ? 0f : (random.NextSingle() - 0.5f) * 8f;
                crowd[i * 6 + 3] = (random.NextSingle() - 0.5f) * 8f;
                // Contact radii run from 0.3 up to 1.3, so some neighbours can already be
                // touching.
                crowd[i * 6 + 4] = 0.3f + random.NextSingle();
                crowd[i * 6 + 5] = random.Next(2);
            }
            data.Add(crowd);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AvoidanceCrowds))]
    public void The_soonest_contact_of_a_heading_is_the_soonest_of_its_neighbours_one_at_a_time(float[] crowd)
    {
        var near = new NavMeshAgent.Neighbours();
        for (var i = 0; i < crowd.Length; i += 6)
            near.Add(new Vector3(crowd[i], 0f, crowd[i + 1]), new Vector3(crowd[i + 2], 0f, crowd[i + 3]), crowd[i + 4], crowd[i + 5] != 0f);
        var velocity = new Vector3(0.4f, 0f, -1.1f);
        // 24 headings at 15 degrees apart cover the full circle.
        for (var h = 0; h < 24; h++)
        {
            var (sin, cos) = MathF.SinCos(h * MathF.PI / 12f);
            // Speed 0 includes the candidate of standing still.
            foreach (var speed in new[] { 0f, 0.3f, 1.05f, 3.5f })
            {
                var cand = new Vector3(sin * speed, 0f, cos * speed);
                // Twice the candidate less the current velocity, passed to both calculations
                // alike. For heading 0 at speed 1.05 it is (-0.4, 0, 3.2).
                var sharedBase = 2f * cand - velocity;
                // Starts at the same limit of 2 that SoonestContact is given, so a crowd without
                // an earlier contact yields 2 on both sides.
                var expected = 2f;
                // The plain reference: the smallest time over the neighbours, each asked on its
                // own.
                for (var i = 0; i < near.Count; i++) expected = MathF.Min(expected, near.TimeToCollision(i, cand, sharedBase));
                // Bit for bit: the cost decides between headings, and replays must choose the same one.
                Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(near.SoonestContact(cand, sharedBase, 2f)));
            }
        }
    }
}
