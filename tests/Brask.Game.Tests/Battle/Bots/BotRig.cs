/*
 * Provides the entities, services and random numbers that bot tests need without loading a room.
 * BotRig wires the contexts into a SuperContext and registers a service locator; its methods then
 * create bots and players in the game context with ids from one shared GameService. A typical test
 * makes a bot, adds an Agent if its behaviour turns or walks, wraps it in a Mind, gives it a
 * Target and calls Tick. Random choices in between come from ScriptedRandom, which the test fills
 * beforehand.
 */
using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Navigation;
using Portable.Reference.Gameplay;
using Utils;

namespace Brask.Game.Tests.Battle.Bots;

/// <summary>Random draws in a scripted order (the last repeats); floats are scaled into the asked range.</summary>
public sealed class ScriptedRandom : RandomHelper
{
    readonly Queue<float> _draws = new();
    /// <summary>
    /// Starts at 0, so a test that enqueues nothing gets the minimum of each range.
    /// </summary>
    float _last;

    public void Enqueue(params float[] fractions)
    {
        foreach (var f in fractions) _draws.Enqueue(f);
    }

    float Next() => _draws.Count > 0 ? _last = _draws.Dequeue() : _last;

    public override float GetRange(float minValue, float maxValue) => minValue + (maxValue - minValue) * Next();

    /// <summary>
    /// The upper bound is exclusive, hence the -1: for the range 0 to 5 a draw of 0.5 gives (int)(4
    /// * 0.5) = 2, and a draw of 1 gives 4, the last valid value.
    /// </summary>
    public override int GetRange(int minValue, int maxValue) => minValue + (int)((maxValue - minValue - 1) * Next());
}

/// <summary>A room's contexts with a service locator, and bots with a mind but no views or navigation.</summary>
public sealed class BotRig
{
    public readonly Contexts contexts = new();
    public readonly SuperContext context;
    public readonly GameService ids;
    public readonly ScriptedRandom random = new();
    public readonly GameConfig config = new();

    public BotRig()
    {
        // The unique entity has to exist before it is read on the next line and handed to the
        // SuperContext.
        contexts.singleton.isUnique = true;
        var unique = contexts.singleton.uniqueEntity!;
        context = new SuperContext(contexts.game, contexts.hUD, contexts.events, contexts.effects, contexts.modifiers, contexts.singleton, unique);
        ids = new GameService(contexts.singleton);
        // The config, the id source and the random helper are real; the other services are null,
        // so code under test that reaches for one of them needs it supplied here first.
        unique.AddServiceLocator(null!, config, null!, null!, ids, null!, null!, null!, null!, null!, null!, random, null!);
    }

    public GameContext game => contexts.game;

    public GameEntity Bot(BotType type, Action<BotPrototypeRef>? setup = null, params BotAttackRef[] attacks)
    {
        var bot = game.CreateEntity();
        bot.AddCharacter(ids.GetNewCharacterId());
        var go = new SceneObject("Bot" + type);
        bot.AddGameNode(go);
        bot.AddTransform(go.Transform);
        bot.AddCharacterVelocity(Vector3.Zero);
        bot.AddHealth(100, 100, 100);
        bot.AddPveBotCharacter(type);
        bot.AddBot(BotTestData.Configuration(type, setup, attacks));
        return bot;
    }

    /// <summary>Gives the bot the navigation agent every spawned walker has (its turns read the agent's angular speed).</summary>
    public static NavMeshAgent Agent(GameEntity bot)
    {
        var go = bot.gameNode.go;
        var agent = go.AddComponent<NavMeshAgent>();
        // The agent and the obstacle are both switched off, so they carry their settings without
        // taking part in navigation.
        agent.Enabled = false;
        go.AddComponent<NavMeshObstacle>().Enabled = false;
        bot.AddNavMeshAgent(agent, go.AddComponent<PveBotNavigation>());
        return agent;
    }

    public Mind Mind(GameEntity bot, bool init = true)
    {
        var mind = new Mind(bot, context);
        // Pass init as false to arrange more state first; the caller then has to call Init itself.
        if (init) mind.Init();
        bot.AddBotMind(mind);
        return mind;
    }

    public GameEntity Player(Vector3 position)
    {
        var player = game.CreateEntity();
        player.AddCharacter(ids.GetNewCharacterId());
        var go = new SceneObject("Player");
        go.Transform.Position = position;
        player.AddTransform(go.Transform);
        player.isActiveCharacter = true;
        return player;
    }

    /// <summary>Gives the bot a target standing at a point.</summary>
    public void Target(GameEntity bot, uint targetId, Vector3 at) =>
        bot.ReplaceBotTarget(targetId, at, at, at, 0f, null, false);

    /// <summary>One tick of a mind with a frame's delta time.</summary>
    public static void Tick(Mind mind, float dt, float now = 0f, int frame = 0)
    {
        // The clock values are written before Execute so that the tick runs with them. Time does
        // not add up between calls: a test that needs it to advance passes a larger now and frame.
        mind.mc.deltaTime = dt;
        mind.mc.now = now;
        mind.mc.frame = frame;
        mind.Execute();
    }
}
