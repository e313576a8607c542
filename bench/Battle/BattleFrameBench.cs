using BenchmarkDotNet.Attributes;
using Brask.Game.App.Root;
using Brask.Game.Battle.Level;
using Brask.Game.Battle.Loop;
using Brask.Game.Debug;
using Brask.Game.Services;
using Platform.Engine;
using Platform.Engine.Physics;
using Platform.Engine.Storage;

namespace Brask.Bench.Battle;

/// <summary>
/// The cost of one headless frame of a running battle room (its three passes, deletion, the level controller and the
/// player), beside the same world stepping with the same generated level and no room (the baseline); and
/// the room with 30 walking bots chasing the player (the director's own waves ended), against the goal of 1 ms of
/// battle logic per frame over the baseline. Each side is stepped until the runtime has settled its compiled code, so
/// the frames measured are the steady ones of a battle played for a while, not the first ones of unoptimised code.
/// </summary>
[BenchmarkCategory("battle-frame")]
public class BattleFrameBench
{
    private const double Dt = 1.0 / 60;
    private const int ChasingBots = 30;
    private const string ChasingBot = "bot_joe";

    private BattleBenchWorld _bench = null!;
    private World _world = null!;

    [GlobalSetup(Target = nameof(Room))]
    public void SetupRoom() => Setup(withRoom: true);

    [GlobalSetup(Target = nameof(RoomWithBots))]
    public void SetupRoomWithBots() => Setup(withRoom: true, bots: ChasingBots);

    [GlobalSetup(Target = nameof(LevelOnly))]
    public void SetupLevelOnly() => Setup(withRoom: false);

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark(Description = "room frame")]
    public void Room() => _world.Step(Dt);

    [Benchmark(Description = "room frame, 30 chasing bots")]
    public void RoomWithBots() => _world.Step(Dt);

    [Benchmark(Baseline = true, Description = "world with the level, no room")]
    public void LevelOnly() => _world.Step(Dt);

    private void Setup(bool withRoom, int bots = 0)
    {
        _bench = new BattleBenchWorld();
        _world = _bench.World;
        var reference = _bench.Reference;
        var options = _bench.Launcher.BuildOptions(reference);
        options.seed = HumanReadableSeed.ToInt("brask");
        options.part = Common.GameplayState.Part.Common;
        options.soundManager = ServicesStartup.NewSoundManager();
        // Bots that strike for the whole run must not end it.
        if (bots > 0) options.equipmentData = options.equipmentData with { health = 1e9f };
        var room = _bench.LoadRun(options);
        if (withRoom) room.StartGameplay();
        else
        {
            // Keep the level, drop the room's systems: the controller and the player stay as scene objects.
            room.UniqueEntity.serviceLocator.disposables.Dispose();
        }
        for (var i = 0; i < 60; i++) _world.Step(Dt);
        if (bots > 0) SpawnChasers(_world, room, reference, bots);
        BattleBenchWorld.StepUntilCompiled(_world);
    }

    /// <summary>Ends the director's waves (the development key L), then spawns the bots around the player, too tough to die.</summary>
    internal static void SpawnChasers(World world, EcsGameplay room, Brask.Reference.IReference reference, int count)
    {
        var keys = new HoldKey();
        world.Input.Device = keys;
        keys.Held = true;
        world.Step(Dt);
        keys.Held = false;
        for (var i = 0; i < 30; i++) world.Step(Dt);
        var game = room.Contexts.game;
        foreach (var e in game.GetEntities().Where(e => e.hasBot && !e.isStaticBot)) e.isToDelete = true;
        world.Step(Dt);

        var player = GameplayMethods.GetActiveCharacter(game) ?? throw new InvalidOperationException("the room has no player");
        var center = player.transform.transform.Position;
        var bot = reference.Get<Portable.Reference.Gameplay.BotAssemblyRef>(new Brask.Reference.EntityRefId(ChasingBot));
        var spawn = room.UniqueEntity.serviceLocator.spawnMethods;
        var placed = 0;
        for (var i = 0; placed < count && i < count * 20; i++)
        {
            var angle = i * 2.39996f;
            var radius = 6f + i % 7;
            var at = center + new System.Numerics.Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            if (!Platform.Engine.Navigation.NavMesh.SamplePosition(at, out var hit, 1f, Platform.Engine.Navigation.NavMesh.AllAreas)) continue;
            var e = spawn.SpawnBot(bot, hit.Position, System.Numerics.Vector3.Zero, null, 0, false, true);
            e.ReplaceHealth(1e9f, 1e9f, 1e9f);
            placed++;
        }
        for (var i = 0; i < 60; i++) world.Step(Dt);
        var living = game.GetEntities().Count(e => e.hasBot && !e.isStaticBot && !e.isDead);
        if (living != count) throw new InvalidOperationException($"{living} bots chase the player, not {count}");
    }

    private sealed class HoldKey : Platform.Engine.Devices.IInputDevice
    {
        public bool Held;

        public void Sample(Platform.Engine.Devices.InputSnapshot snapshot)
        {
            snapshot.HeldKeys.Clear();
            if (Held) snapshot.HeldKeys.Add(Platform.Engine.Devices.Key.L);
        }
    }
}
