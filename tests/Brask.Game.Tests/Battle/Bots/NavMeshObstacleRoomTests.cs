/*
 * Walks bots through a room with a wall, a raised platform and a link down from it, and follows
 * the move executor through planning, legs, jumps, rescue and errors. Walker gives a bot, its mind
 * and a listening parent; a test pushes a move, steps the room once so that the first plan is
 * made, and then watches the executor's state, the agent's destination and what the parent hears.
 * The error tests swap the executor's CalculatePath only after that first plan, so that only later
 * calculations fail.
 */
using System.Numerics;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Bots.Executors;
using Platform.Engine.Navigation;

namespace Brask.Game.Tests.Battle.Bots;

/// <summary>The move and chase executors on a mesh with a wall, a platform and a link (see <see cref="ObstacleRoom"/>).</summary>
[Collection(EngineCollection.Name)]
public sealed class NavMeshObstacleRoomTests : IDisposable
{
    private readonly ObstacleRoom _room = new();

    public NavMeshObstacleRoomTests() => _room.Load();

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// Distance without height, because a body, its agent and the mesh under them do not share the
    /// same Y.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Theory]
    // All within two radii of corner 0: the last one.
    [InlineData(0.6f, 4, 0f, 0.1f, 0.2f, 0.3f, 0.4f)]
    // The first past the reach.
    [InlineData(0.6f, 2, 0f, 0.5f, 0.9f, 3f, 5f)]
    [InlineData(0.6f, 1, 0f, 2f, 3f)]
    public void The_agent_is_sent_to_the_first_corner_past_two_radii_or_to_the_last(float reach, int expected, params float[] xs)
    {
        // The expected number is an index into these corners. With a reach of 0.6 the second row
        // skips 0.5 and takes 0.9 at index 2; in the first row nothing lies beyond 0.6, so the
        // last corner, index 4, is used.
        var corners = xs.Select(x => new Vector3(x, 0f, 0f)).ToArray();
        Assert.Equal(corners[expected], NavMeshMoveExecutor.FarCorner(corners, corners.Length, reach));
    }

    [Theory]
    // Facing the wall from half a unit away: every rescue would end in or behind it, so the bot stays.
    [InlineData(180f, 15.85f, 15.85f)]
    // Facing open floor: four rescues of half a unit each.
    [InlineData(0f, 15.85f, 17.85f)]
    public void A_bot_held_still_is_rescued_forward_but_never_through_the_wall(float yaw, float startZ, float expectedZ)
    {
        var (bot, mind, parent) = _room.Walker(new Vector3(-4f, 0f, startZ));
        var tran = bot.transform.transform;
        tran.Rotation = Platform.Engine.QuaternionMath.Euler(0f, yaw, 0f);
        mind.NavMeshMove(parent, new Vector3(-4f, 0f, 12f));
        // The first frame plans the move; the speed is taken away only afterwards, so the bot has
        // a path but cannot follow it.
        _room.Step();
        var agent = bot.navMeshAgent.agent!;
        // A speed setting of zero is what the rescue watches for.
        agent.Speed = 0f;
        var x = tran.Position.X;
        for (var i = 0; i < 4; i++)
        {
            var before = tran.Position;
            // Each round lasts just over 3 s, long enough for one rescue and too short for two.
            // Four steps of 0.5 take the open-floor case from 15.85 to 17.85.
            for (var t = 0f; t < 3.05f; t += (float)BattleWorld.Dt) _room.Step();
            // Checked after every round, since a bot that passed through the wall and came back
            // would look right at the end.
            Assert.True(tran.Position.Z > 15.25f, $"rescue {i + 1} put the bot at {tran.Position}, behind the wall (from {before})");
        }
        // Being stuck is no failure of the move: it goes on, and the parent hears nothing.
        Assert.Empty(parent.heard);
        Assert.Equal(expectedZ, tran.Position.Z, 1);
        // A rescue goes along the bot's facing, here the Z axis, so X must not change.
        Assert.Equal(x, tran.Position.X, 1);
    }

    [Fact]
    public void A_way_around_the_wall_is_walked_leg_by_leg_to_its_end()
    {
        var (bot, mind, parent) = _room.Walker(new Vector3(-4f, 0f, 12f));
        var goal = new Vector3(-4f, 0f, 18f);
        mind.NavMeshMove(parent, goal);
        _room.Step();
        var move = Assert.IsType<NavMeshMoveExecutor>(mind.executors[^1]);
        // The wall lies between start and goal, so the path has to bend and has more than two
        // corners. That is why the move must continue after its first leg.
        var count = mind.GetCorners(out var corners);
        Assert.True(count > 2, $"{count} corners");
        Assert.True(move.shouldContinueMoving);
        var agent = bot.navMeshAgent.agent!;
        // The agent gets only the next corner; the goal is sent once the earlier legs are walked.
        Assert.True(Flat(agent.Destination, goal) > 1f, $"the first leg ends at {agent.Destination}, not at the goal");
        for (var i = 0; i < 600 && parent.heard.Count == 0; i++) _room.Step();
        Assert.Equal(new[] { ExecutorResult.MovementCompleted }, parent.heard);
        Assert.True(Flat(bot.transform.transform.Position, goal) < 1f, $"ended at {bot.transform.transform.Position}");
    }

    [Fact]
    public void A_way_down_the_link_reserves_it_walks_to_its_start_jumps_and_plans_again_from_where_it_landed()
    {
        // Must be in place before the bot reaches the link, because the jump looks up its data by
        // bot type when it begins.
        _room.Room.Room.SuperContext.uniqueEntity.serviceLocator.config.jumpConfig = JumpTests.Config("Joe", 10f, 0.3f, 0.3f);
        var (bot, mind, parent) = _room.Walker(new Vector3(6f, ObstacleRoom.PlatformTop, 25f));
        var goal = new Vector3(6f, 0f, 15f);
        mind.NavMeshMove(parent, goal);
        _room.Step();
        var move = Assert.IsType<NavMeshMoveExecutor>(mind.executors[^1]);
        // The planned path crosses the link, so the executor keeps it and deactivates it at once,
        // long before the bot gets there.
        Assert.Same(_room.Link, move.nextOffMeshLink);
        Assert.False(_room.Link.Activated, "a reserved link is closed to other bots");
        // The leg ends at the link's start. The jump takes over from there and a new plan follows
        // the landing, so there is no later corner to continue to.
        Assert.False(move.shouldContinueMoving);
        Assert.True(Flat(bot.navMeshAgent.agent!.Destination, ObstacleRoom.LinkStart) < 0.5f, $"sent to {bot.navMeshAgent.agent.Destination}");

        var jumpedFrom = (Vector3?)null;
        for (var i = 0; i < 400 && jumpedFrom is null; i++)
        {
            _room.Step();
            // Takes the position on the first frame that reports a jump, so that it can be
            // compared with the link's start.
            if (mind.IsJumping()) jumpedFrom = bot.transform.transform.Position;
        }
        Assert.True(jumpedFrom is { } from && Flat(from, ObstacleRoom.LinkStart) < 0.5f, $"jumped from {jumpedFrom}; bot at {bot.transform.transform.Position}");
        Assert.Equal(NavMeshMoveExecutor.State.Jump, move.state);
        // The link is let go as the jump begins and not when it lands, so other bots can plan over
        // it while this one is in the air.
        Assert.False(move.hasOffMeshLink);
        Assert.True(_room.Link.Activated, "the jump releases the link");

        // Serves only the failure message: a trace of state, bot and agent after the jump, with
        // repeats removed and cut to 60 entries.
        var after = new List<string>();
        for (var i = 0; i < 600 && parent.heard.Count == 0; i++)
        {
            _room.Step();
            after.Add($"{move.state} {bot.transform.transform.Position} agent {bot.navMeshAgent.agent!.NextPosition} dst {bot.navMeshAgent.agent.Destination} {mind.IsJumping()}");
        }
        Assert.True(parent.heard.SequenceEqual(new[] { ExecutorResult.MovementCompleted }), string.Join("\n", after.Distinct().Take(60)));
        var end = bot.transform.transform.Position;
        // Low height shows that the bot came down from the platform, and closeness to the goal
        // that the second plan was walked to its end.
        Assert.True(end.Y < 0.5f && Flat(end, goal) < 1f, $"ended at {end}");
    }

    [Fact]
    public void A_jump_up_onto_the_platform_lands_the_bots_body_on_its_top_not_inside_it()
    {
        _room.Room.Room.SuperContext.uniqueEntity.serviceLocator.config.jumpConfig = JumpTests.Config("Joe", 10f, 0.2f, 0.2f);
        var (bot, mind, parent) = _room.Walker(new Vector3(6f, 0f, 18.5f));
        var top = new Platform.Engine.SceneObject("Top");
        top.Transform.Position = new Vector3(6f, ObstacleRoom.PlatformTop, 21.5f);
        var link = new Platform.Engine.SceneObject("UpLink").AddComponent<OffMeshLink>();
        // Only the end is set, as the jump starts from where the bot stands. It is pushed right
        // onto the parent, so the completion heard below comes from the jump itself.
        link.EndTransform = top.Transform;
        mind.Jump(parent, link);
        for (var i = 0; i < 200 && parent.heard.Count == 0; i++) _room.Step();

        Assert.Equal(new[] { ExecutorResult.MovementCompleted }, parent.heard);
        var at = bot.transform.transform.Position;
        // The height is checked on its own: a bot inside the platform could be at the right place
        // in the horizontal plane.
        Assert.True(MathF.Abs(at.Y - ObstacleRoom.PlatformTop) < 0.2f && Flat(at, top.Transform.Position) < 0.5f, $"landed at {at}");
    }

    [Fact]
    public void A_bot_pushed_off_the_platform_returns_to_the_mesh_below_and_plans_from_there()
    {
        var (bot, mind, parent) = _room.Walker(new Vector3(6f, ObstacleRoom.PlatformTop, 24.5f));
        mind.NavMeshMove(parent, new Vector3(6f, ObstacleRoom.PlatformTop, 21f));
        // Three frames bring the move into its Move state, in which it notices that the bot has
        // left the mesh it was walking on.
        _room.Step(3);
        var move = Assert.IsType<NavMeshMoveExecutor>(mind.executors[^1]);
        Assert.Equal(NavMeshMoveExecutor.State.Move, move.state);
        var below = new Vector3(6f, 0.05f, 19f);
        // Moves the body alone, leaving the agent behind on the platform as a push over the edge
        // would.
        bot.transform.transform.Position = below;
        var states = new List<NavMeshMoveExecutor.State>();
        // Runs until the return to the mesh has been seen and left again, or for 40 frames at
        // most.
        for (var i = 0; i < 40 && !(states.Contains(NavMeshMoveExecutor.State.ReturnToNavMesh) && move.state != NavMeshMoveExecutor.State.ReturnToNavMesh); i++)
        {
            _room.Step();
            // Notes a state only when it changes, so the list shows the order of the states
            // however many frames each one lasts.
            if (states.Count == 0 || states[^1] != move.state) states.Add(move.state);
        }
        // Snapped where it fell: the agent is put on the floor's mesh under it, and the next plan starts there.
        Assert.Equal(new[] { NavMeshMoveExecutor.State.Move, NavMeshMoveExecutor.State.ReturnToNavMesh, NavMeshMoveExecutor.State.None }, states);
        var at = bot.transform.transform.Position;
        // The search radius of 0.05 means that the bot must stand practically on the mesh, not
        // merely near it.
        Assert.True(Flat(at, below) < 1f && NavMesh.SamplePosition(at, out _, 0.05f, NavMesh.AllAreas), $"bot at {at}");
        var agent = bot.navMeshAgent.agent!;
        Assert.True(MathF.Abs(agent.NextPosition.Y - bot.transform.transform.Position.Y) < 0.5f, $"agent at {agent.NextPosition}, bot at {bot.transform.transform.Position}");
        Assert.True(bot.transform.transform.Position.Y < 0.5f, "it stays below");
    }

    /// <summary>Fails the simple path, the raised one, or both, from the moment it is set.</summary>
    private static Func<Vector3, Vector3, NavMeshPath, bool> Failing(bool simple, bool raised, List<bool> simpleCalls) => (from, to, path) =>
    {
        // Tells the two calculations apart by their start: the raised one begins up at the heaven
        // offset, so anything above half of that height counts as raised.
        var isRaised = from.Y > AIConsts.NAVMESH_HEAVEN_OFFSET.Y / 2f;
        // Only simple calculations are noted, whether they fail or not. Each periodic calculation
        // makes one, so the length of the list is the number of calculations.
        if (!isRaised) simpleCalls.Add(true);
        if (isRaised ? raised : simple)
        {
            // A failing path is emptied as well, so no corners from an earlier calculation can be
            // mistaken for a result.
            path.ClearCorners();
            return false;
        }
        return NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
    };

    [Fact]
    public void Periodic_calculations_failing_both_paths_count_two_each_and_end_the_move_at_the_fifth()
    {
        var (_, mind, parent) = _room.Walker(new Vector3(4f, 0f, 1f));
        mind.NavMeshMove(parent, new Vector3(4f, 0f, 13f));
        _room.Step();
        var move = Assert.IsType<NavMeshMoveExecutor>(mind.executors[^1]);
        var calls = new List<bool>();
        // Both paths fail from here on; the plan made in the step above remains valid, so the move
        // is under way when the errors begin.
        move.CalculatePath = Failing(simple: true, raised: true, calls);
        var counts = new List<int>();
        for (var i = 0; i < 300 && parent.heard.Count == 0; i++)
        {
            var before = calls.Count;
            _room.Step();
            // The error count is read only on frames with a calculation, which gives one entry for
            // each.
            if (calls.Count > before) counts.Add(move.errorCount);
        }
        Assert.Equal(new[] { ExecutorResult.MovementImpossible }, parent.heard);
        Assert.Equal(5, calls.Count);
        // A calculation adds one for the simple path and one for the raised path, so five of them
        // reach 10, and there the move gives up.
        Assert.Equal(new[] { 2, 4, 6, 8, 10 }, counts);
    }

    [Fact]
    public void A_found_simple_path_with_a_failed_raised_one_counts_one()
    {
        var (_, mind, parent) = _room.Walker(new Vector3(4f, 0f, 1f));
        mind.NavMeshMove(parent, new Vector3(4f, 0f, 13f));
        _room.Step();
        var move = Assert.IsType<NavMeshMoveExecutor>(mind.executors[^1]);
        var calls = new List<bool>();
        move.CalculatePath = Failing(simple: false, raised: true, calls);
        // Stops at the first calculation after the swap, so the count below is that of a single
        // attempt.
        for (var i = 0; i < 60 && calls.Count == 0; i++) _room.Step();
        Assert.Single(calls);
        // Only the raised path adds to the count, which is too little to end the move: the bot
        // goes on and the parent hears nothing.
        Assert.Equal(1, move.errorCount);
        Assert.Empty(parent.heard);
        Assert.Equal(NavMeshMoveExecutor.State.Move, move.state);
    }

    [Fact]
    public void A_failed_simple_path_with_a_complete_raised_one_zeroes_the_count_but_keeps_the_old_destination()
    {
        var (bot, mind, parent) = _room.Walker(new Vector3(4f, 0f, 1f));
        mind.NavMeshMove(parent, new Vector3(4f, 0f, 13f));
        _room.Step();
        var move = Assert.IsType<NavMeshMoveExecutor>(mind.executors[^1]);
        var calls = new List<bool>();
        move.CalculatePath = Failing(simple: true, raised: false, calls);
        // Time and destination are kept from the last good plan; both must be unchanged after the
        // failed one.
        var calculatedAt = move.lastCalcTime;
        var destination = bot.navMeshAgent.agent!.Destination;
        for (var i = 0; i < 60 && calls.Count == 0; i++) _room.Step();
        Assert.Single(calls);
        Assert.Equal(0, move.errorCount);
        Assert.Equal(calculatedAt, move.lastCalcTime);
        Assert.Equal(destination, bot.navMeshAgent.agent.Destination);
        Assert.Empty(parent.heard);
        // Not marked as calculated: the next frame calculates again.
        _room.Step();
        Assert.Equal(2, calls.Count);
    }

    [Theory]
    // Up close the chase plans every frame; farther off, or with a dash reaction pending, only when the target moves.
    [InlineData(3f, false, true)]
    [InlineData(8f, false, false)]
    [InlineData(3f, true, false)]
    public void The_chase_plans_every_frame_only_within_four_units_of_the_target(float distance, bool dashPending, bool everyFrame)
    {
        var player = _room.Room.Player.transform.transform.Position;
        var (bot, mind, parent) = _room.Walker(player + new Vector3(distance, 0f, 0f));
        // The chase needs a target. Without this check a bot that sensed nobody would fail further
        // on for an unclear reason.
        Assert.True(bot.hasBotTarget, "the bot senses the player");
        // Puts the next look at the target off for good, so its sensed position cannot change and
        // cause a plan.
        bot.botTarget.nextMoveSensorCheck = float.MaxValue;
        mind.NavMeshChase(parent);
        // Makes the first plan, which every case has; counting starts after it.
        _room.Step();
        var chase = Assert.IsType<NavMeshChaseExecutor>(mind.executors[^1]);
        var planned = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            // The sensor position stands still: only the distance rule can ask for a new plan.
            bot.botTarget.nextMoveSensorCheck = float.MaxValue;
            // An attack sensor check still ahead is what the chase takes for a pending dash
            // reaction; it turns off planning on every frame even at 3 units.
            if (dashPending) bot.botTarget.nextAttackSensorCheck = float.MaxValue;
            var before = chase.lastCalcTime;
            _room.Step();
            // A plan shows only in its new calculation time, so a changed time counts as one plan.
            if (chase.lastCalcTime != before) planned.Add(chase.lastCalcTime);
        }
        Assert.Empty(parent.heard);
        // Five frames give five plans at 3 units, and none at 8 units or with the dash pending.
        Assert.Equal(everyFrame ? 5 : 0, planned.Count);
    }
}
