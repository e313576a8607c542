/*
 * Runs the move executor in a full room with a real mesh, agent and character controller. Walker
 * spawns a bot, swaps its mind for one holding only a listening parent, and lets the room settle
 * for two frames; a test then asks for a move and steps the room. The outcome is read from the
 * results the parent heard and from the positions of bot and agent, compared in the horizontal
 * plane where height differs by design.
 */
using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Bots.Executors;
using Gameplay.ECS;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Bots;

/// <summary>The move executor on the test room's mesh, under a parent that only listens.</summary>
[Collection(EngineCollection.Name)]
public sealed class NavMeshMoveRoomTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so each case gets its own room and
    /// disposes it.
    /// </summary>
    private readonly TargetRoom _room = new();

    public void Dispose() => _room.Dispose();

    private sealed class Parent : IExecutor
    {
        /// <summary>
        /// Collects results in order, so comparing the whole list also catches a completion
        /// reported twice.
        /// </summary>
        public readonly List<ExecutorResult> heard = new();
        public void Reset() { }
        public void Execute() { }
        public string GetDbgStr() => "Parent";
        public void OnStarted() { }
        public void OnStopped() { }
        public void OnChildCompleted(ExecutorResult result) => heard.Add(result);
    }

    /// <summary>A walking bot whose mind holds only the listening parent, so nothing but the move drives it.</summary>
    private (GameEntity Bot, Mind Mind, Parent Parent) Walker(Vector3 offset)
    {
        var walker = BotTestData.Assembly(BotType.Joe, p => p.moveSpeed = 3f);
        walker.prefabs = new List<string> { "Bots/Views/Joe" };
        walker.prototype!.entityPath = "Bots/Joe";
        _room.Load();
        var bot = _room.Room.SuperContext.uniqueEntity.serviceLocator.spawnMethods.SpawnBot(walker,
            _room.Player.transform.transform.Position + offset, Vector3.Zero, null, 0, false, true);
        var mind = new Mind(bot, _room.Room.SuperContext);
        // The new mind is never initialised, so it has no strategy that could push moves of its
        // own over the one under test.
        bot.ReplaceBotMind(mind);
        var parent = new Parent();
        mind.AddExecutor(parent);
        _room.Step(2);
        return (bot, mind, parent);
    }

    [Fact]
    public void A_destination_where_the_bot_stands_is_reached_at_once()
    {
        var (bot, mind, parent) = Walker(new Vector3(4f, 0f, 8f));
        mind.NavMeshMove(parent, bot.transform.transform.Position);
        // One frame is enough: the goal is already reached when the move first runs, so it ends
        // and leaves only the parent on the stack.
        _room.Step();
        Assert.Equal(new[] { ExecutorResult.MovementCompleted }, parent.heard);
        Assert.Single(mind.executors);
    }

    [Fact]
    public void A_straight_way_is_two_corners_walked_to_their_end()
    {
        var (bot, mind, parent) = Walker(new Vector3(4f, 0f, 8f));
        var goal = bot.transform.transform.Position + new Vector3(-4f, 0f, 0f);
        mind.NavMeshMove(parent, goal);
        _room.Step();
        var move = Assert.IsType<NavMeshMoveExecutor>(mind.executors[^1]);
        Assert.Equal(2, mind.GetCorners(out var corners));
        // Two corners are just start and goal. The first leg is then also the last, so the move
        // need not go on to another corner.
        Assert.False(move.shouldContinueMoving);
        Assert.True(new Vector2(corners[1].X - goal.X, corners[1].Z - goal.Z).Length() < 0.3f);
        // The walk is 4 units at 3 units per second, about 1.3 s; the loop stops as soon as the
        // parent hears any result.
        for (var i = 0; i < 150 && parent.heard.Count == 0; i++) _room.Step();
        Assert.Equal(new[] { ExecutorResult.MovementCompleted }, parent.heard);
        var p = bot.transform.transform.Position;
        Assert.True(new Vector2(p.X - goal.X, p.Z - goal.Z).Length() < 1f, $"ended at {p}, {goal} asked");
    }

    [Fact]
    public void A_destination_far_off_the_mesh_is_refused()
    {
        var (bot, mind, parent) = Walker(new Vector3(4f, 0f, 8f));
        // 40 units straight up there is no mesh near the point, so the move is refused on its
        // first frame and the bot never sets out.
        mind.NavMeshMove(parent, bot.transform.transform.Position + new Vector3(0f, 40f, 0f));
        _room.Step();
        Assert.Equal(new[] { ExecutorResult.MovementImpossible }, parent.heard);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_controller_s_step_back_and_the_agent_s_follow_skip_an_anchored_or_waiting_bot(bool anchored, bool waiting, bool moves)
    {
        var (bot, mind, _) = Walker(new Vector3(4f, 0f, 8f));
        mind.SetAnchorMode(anchored);
        mind.isWaitingForAttack = waiting;
        var tran = bot.transform.transform;
        // The fixer turns reported contacts into a push on the body; the test feeds it contacts
        // directly instead of building a wall.
        var fixer = bot.characterController.fixer!;
        var start = tran.Position;
        for (var i = 0; i < 20; i++)
        {
            // A wall on the bot's west side pushes it east, a little each frame.
            fixer.AddContact(tran.Position + new Vector3(-0.3f, 0.5f, 0f), Vector3.UnitX);
            _room.Step();
        }
        // The limits lie far apart, 0.05 for a bot that gives way and 0.001 for one that holds, so
        // small numeric drift cannot blur the two.
        var pushed = tran.Position.X - start.X;
        Assert.True(moves ? pushed > 0.05f : MathF.Abs(pushed) < 0.001f, $"pushed {pushed}");

        // A bot put elsewhere by hand: its agent follows it unless the anchor holds the agent.
        var agent = bot.navMeshAgent.agent!;
        // Taken before the bot is moved: an anchored agent must still be at exactly this point
        // afterwards. A bot that only waits for its attack ignores the push above, but its agent
        // does follow here.
        var before = agent.NextPosition;
        tran.Position += new Vector3(0f, 0f, -1f);
        _room.Step();
        if (anchored) Assert.Equal(before, agent.NextPosition);
        // The agent stands on the mesh, below the body's raised position.
        else Assert.True(new Vector2(agent.NextPosition.X - tran.Position.X, agent.NextPosition.Z - tran.Position.Z).Length() < 0.05f,
            $"agent at {agent.NextPosition}, bot at {tran.Position}");
    }
}
