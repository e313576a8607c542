/*
 * Checks how flights and chases end when something they rely on is missing or their path search
 * fails. Each test pushes a move under a recording parent in a mind without a strategy, then ticks
 * the mind. The second test also plays the room's part: it fails the search by hand, updates the
 * agent and copies the agent's position to the bot.
 */
using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Bots.Executors;
using Platform.Engine;
using Platform.Engine.Physics;

namespace Brask.Game.Tests.Battle.Bots;

[Collection(EngineCollection.Name)]
public sealed class FlyExecutorTests
{
    readonly BotRig _rig = new();

    sealed class Parent : IExecutor
    {
        public readonly List<ExecutorResult> heard = new();
        public void Reset() { }
        public void Execute() { }
        public string GetDbgStr() => "Parent";
        public void OnStarted() { }
        public void OnStopped() { }
        public void OnChildCompleted(ExecutorResult result) => heard.Add(result);
    }

    // A flier always has its path agent, and a chase is only pushed at a target.
    [Theory]
    [InlineData("a flight without a path agent")]
    [InlineData("a flying chase without a target")]
    [InlineData("a walking chase without a target")]
    public void A_move_without_what_it_reads_fails_with_the_null_reference_error(string push)
    {
        // The walking chase needs a walking bot; the other two cases take a flier, which here gets
        // neither agent nor target.
        var bot = _rig.Bot(push == "a walking chase without a target" ? BotType.Joe : BotType.FlyerRanged);
        var mind = _rig.Mind(bot, init: false);
        var parent = new RecordingParent();
        mind.AddExecutor(parent);
        Assert.Throws<NullReferenceException>(() =>
        {
            if (push == "a flight without a path agent") mind.Fly(parent, new Vector3(0, 4, 10), false);
            else if (push == "a flying chase without a target") mind.FlyChase(parent);
            else mind.NavMeshChase(parent);
            BotRig.Tick(mind, 0.1f);
        });
    }

    [Theory]
    // A failed search counts as arrival where the bot is, whether or not the push lets it ignore the pathfinder.
    [InlineData(true, ExecutorResult.MovementCompleted)]
    [InlineData(false, ExecutorResult.MovementImpossible)]
    public void A_flyer_whose_search_fails_beside_a_wall_stays_on_its_side(bool canIgnorePathfinder, ExecutorResult expected)
    {
        var wall = new SceneObject("Wall");
        // The wall covers Z from -4.25 to -3.75, between the bot at -5 and its destination at -1,
        // so any move straight to the goal would have to cross it.
        wall.Transform.Position = new Vector3(4f, 1f, -4f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 4f, 0.5f);
        var bot = _rig.Bot(BotType.FlyerRanged);
        bot.transform.transform.Position = new Vector3(4f, 1f, -5f);
        var pathfinder = NodePathfinder.CreateNodePathfinder(new Vector2(10, -10), new Vector3(100, 100, 100));
        pathfinder.Clock = () => 0;
        var agent = bot.gameNode.go.AddComponent<PathAgent>();
        agent.pathfinder = pathfinder;
        bot.AddPathAgent(agent);
        var mind = _rig.Mind(bot, false);
        var parent = new Parent();
        mind.AddExecutor(parent);
        mind.Fly(parent, new Vector3(4f, 1f, -1f), canIgnorePathfinder);
        BotRig.Tick(mind, 0.1f);
        // The pathfinder is never ticked, so the search stays open until the test fails it.
        Assert.True(agent.IsPathPending);

        agent.OnPathFailed();
        for (var i = 0; i < 30; i++)
        {
            BotRig.Tick(mind, 0.1f, 0.1f * i);
            // The agent's own position drives the bot, so a leftover path or a direct flight would
            // show up in the final position.
            agent.UpdateAgent(0.1f, out var next, out _);
            bot.transform.transform.Position = next;
        }
        // Thirty more ticks and still one result: the flight reports its end once.
        Assert.Equal(new[] { expected }, parent.heard);
        Assert.Equal(new Vector3(4f, 1f, -5f), bot.transform.transform.Position);
    }
}
