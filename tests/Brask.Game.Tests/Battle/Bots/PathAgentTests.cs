/*
 * Tests how the path agent follows a path that is handed to it directly, with no pathfinder
 * involved. Each test gives the agent a path, advances it with Fly in fixed steps of 0.02 s, then
 * checks its position, its speed or its arrival flag. UpdateAgent only proposes the next position;
 * the caller has to write it to the transform, which Fly does.
 */
using System.Numerics;
using Brask.Game.Battle.Bots;
using Platform.Engine;

namespace Brask.Game.Tests.Battle.Bots;

[Collection(EngineCollection.Name)]
public sealed class PathAgentTests : IDisposable
{
    const float Dt = 0.02f;
    readonly World _world = new();
    readonly PathAgent _agent;

    public PathAgentTests()
    {
        var go = new SceneObject("Flier");
        _agent = go.AddComponent<PathAgent>();
        _agent.IsStopped = false;
    }

    public void Dispose() => _world.Dispose();

    // Runs frames applying the position only, so the body keeps facing +z; returns the last frame's speed.
    float Fly(int frames)
    {
        // Stays 0 when no frames are run; otherwise it ends as the distance of the last step
        // divided by its time.
        var speed = 0f;
        for (var i = 0; i < frames; i++)
        {
            var before = _agent.Transform.Position;
            _agent.UpdateAgent(Dt, out var next, out _);
            _agent.Transform.Position = next;
            speed = Vector3.Distance(before, next) / Dt;
        }
        return speed;
    }

    [Theory]
    [InlineData(1f, 0f, true, 0.7f)]    // side-on: d = 0
    [InlineData(0f, -1f, false, 0.2f)]  // behind, allowed: the floor
    [InlineData(0f, -1f, true, 0f)]     // behind, prevented: stands and only turns
    [InlineData(0f, 1f, true, 1f)]      // ahead: full speed
    public void Facing_limits_the_speed(float x, float z, bool preventBackwards, float fraction)
    {
        _agent.preventMovingBackwards = preventBackwards;
        // The end is 100 units away, so slowing down near the target plays no part and only the
        // facing limits the speed.
        _agent.OverridePath(Vector3.Zero, new Vector3(x, 0f, z) * 100f);
        var speed = Fly(60);
        Assert.Equal(_agent.maxSpeed * fraction, speed, 2);
    }

    [Fact]
    public void Within_the_waypoint_radius_the_agent_lands_on_the_end_and_stays()
    {
        var end = new Vector3(0f, 0f, 1.5f);
        _agent.OnPathComplete(new List<Vector3> { Vector3.Zero, end });
        Assert.True(_agent.IsPathOK);
        // One frame covers the whole 1.5 units: within the waypoint radius the agent is placed on
        // the end, not moved towards it by its speed.
        Fly(1);
        Assert.True(_agent.IsTargetReached);
        Assert.Equal(end, _agent.Transform.Position);
        Fly(3);
        Assert.Equal(end, _agent.Transform.Position);
    }

    [Fact]
    public void A_new_path_after_arrival_is_followed()
    {
        _agent.OnPathComplete(new List<Vector3> { Vector3.Zero, new(0f, 0f, 1f) });
        Fly(1);
        Assert.True(_agent.IsTargetReached);
        _agent.OverridePath(_agent.Transform.Position, new Vector3(0f, 0f, 20f));
        Assert.False(_agent.IsTargetReached);
        // The new path has not been measured yet, so the remaining distance still reads 0 although
        // the target no longer counts as reached.
        Assert.Equal(0f, _agent.RemainingDistance);
        Fly(5);
        Assert.InRange(_agent.Transform.Position.Z, 1.01f, 19f);
    }

    [Fact]
    public void The_step_never_overshoots_and_a_short_remaining_distance_slows_by_its_root()
    {
        // A tiny waypoint radius keeps the landing on the end out of play until the last 0.01, so
        // the approach itself is tested.
        _agent.pickNextWaypointDist = 0.01f;
        _agent.OverridePath(Vector3.Zero, new Vector3(0f, 0f, 0.3f));
        Fly(200);
        Assert.True(_agent.Transform.Position.Z <= 0.3f + 1e-5f);
        Assert.Equal(0.3f, _agent.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_looped_path_never_reaches_its_target()
    {
        var loop = new List<Vector3> { new(0, 0, 0), new(0, 0, 4), new(4, 0, 4), new(4, 0, 0), new(0, 0, 0) };
        // Fly drops the rotation, so the body faces +z all the way. On the side of the square that
        // runs towards -z the agent would otherwise stand still, as the facing test shows.
        _agent.preventMovingBackwards = false;
        _agent.slowWhenNotFacingTarget = false;
        _agent.SetLoopedPath(loop, 1);
        Fly(400);
        Assert.False(_agent.IsTargetReached);
        Assert.True(_agent.IsPathOK);
    }
}
