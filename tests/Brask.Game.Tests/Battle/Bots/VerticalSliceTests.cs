using System.Numerics;
using Brask.Game.Battle.Level;
using Brask.Game.Battle.Loop;
using Brask.Game.Debug;
using Brask.Game.Services.Sound;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Navigation;

namespace Brask.Game.Tests.Battle.Bots;

/// <summary>
/// The whole battle of the game's own content, headless, through the debug launcher: the generated last room of the
/// first region with its own scenario (the brute at the exit, then walking bots from the entry), the bots
/// chasing and hitting the player, a scripted player turning to the nearest bot (the weapon fires by itself on an
/// enemy, and only close by) and walking to it when it is out of reach, then walking the mesh to the open exit.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class VerticalSliceTests : IDisposable
{
    private const int FrameBudget = 3600;
    private const float ApproachDistance = 15f;
    private const float ShootDistance = 3f;
    private readonly BattleWorld _world = new();

    public VerticalSliceTests()
    {
        SoundContent.Register(World.Current.Resources);
    }

    public void Dispose()
    {
        if (SoundManager.IsActive) SoundManager.Shutdown();
        _world.Dispose();
    }

    /// <summary>Holds W while the driver asks the player to walk.</summary>
    private sealed class Walker : IInputDevice
    {
        public bool Walk;

        public void Sample(InputSnapshot snapshot)
        {
            snapshot.HeldKeys.Clear();
            if (Walk) snapshot.HeldKeys.Add(Key.W);
        }
    }

    [Fact]
    public async Task Kills_complete_the_scenario_and_the_exit_ends_the_run_with_a_win_and_soft_currency()
    {
        var launcher = new DebugInit();
        // As the game's debug runs give one.
        launcher.localization = new Brask.Game.Tests.App.Fakes.NullLocalization();
        launcher.Start();
        // The room's brute stomps for real: the shotgun brings it down before it brings down the player.
        var line = DebugCommandLine.Parse(["--debug-run", "--map", "map_generated", "--region", "region_1", "--room", "5", "--seed", "brask",
            "--weapon", "weapon_shotgun"], out var error)!;
        Assert.Null(error);
        Assert.Equal(0, line.Apply(launcher, TextWriter.Null));

        var walker = new Walker();
        _world.World.Input.Device = walker;
        Task<GameplayResult?>? play = null;
        _world.World.Tasks.Post(() => play = launcher.Play());
        float? startHealth = null;
        var lowestHealth = float.MaxValue;
        var bots = new HashSet<GameEntity>();
        var frames = 0;
        var path = new NavMeshPath();
        for (; frames < FrameBudget && play is not { IsCompleted: true }; frames++)
        {
            walker.Walk = false;
            if (launcher.CurrentRun?.CurrentRoom is { } room && room.Contexts.game is { } game
                && GameplayMethods.GetActiveCharacter(game) is { hasHealth: true, hasFirstPersonView: true } player)
            {
                startHealth ??= player.health.health;
                lowestHealth = MathF.Min(lowestHealth, player.health.health);
                var eye = player.firstPersonView.firstPersonCameraView.Root.Position;
                var feet = player.transform.transform.Position;
                var living = game.GetEntities().Where(e => e.hasBot && !e.isStaticBot && !e.isDead && e.hasTransform).ToList();
                bots.UnionWith(living);
                var exit = SceneObject.FindFirst<LevelExit>();
                if (living.Count > 0)
                {
                    var target = living.MinBy(b => Vector3.Distance(b.transform.transform.Position, feet))!;
                    var aim = target.transform.transform.Position + new Vector3(0f, 1f, 0f);
                    var distance = Flat(aim, eye);
                    // Out of reach it walks to the bot; on the way in it looks over its head, so that the bot gets to strike.
                    if (distance > ApproachDistance && Towards(path, feet, target.transform.transform.Position) is { } corner)
                    {
                        Look(player, eye, corner + (eye - feet));
                        walker.Walk = true;
                    }
                    else Look(player, eye, distance > ShootDistance ? aim + new Vector3(0f, distance, 0f) : aim);
                }
                else if (exit is { exitEnabled: true } && Towards(path, feet, exit.Transform.Position) is { } corner)
                {
                    Look(player, eye, corner + (eye - feet));
                    walker.Walk = true;
                }
            }
            if (frames % 150 == 0) Log(launcher, frames);
            _world.Step();
            ResultScreenTaps.Answer();
        }

        Assert.True(play is { IsCompleted: true }, $"the run did not end within {FrameBudget} frames; {bots.Count} bots met\n" + string.Join("\n", _log));
        var result = await play! ?? throw new InvalidOperationException("the run gave no result");
        var payload = result.resultRecords[0];
        Assert.True(startHealth is { } s && lowestHealth < s, $"the bots never hurt the player ({lowestHealth} of {startHealth})");
        Assert.True(result.completedScenarios!.Count == 1,
            $"the run ended without its scenario (win {payload.isWin}, {payload.enemiesKilledCount} kills)\n" + string.Join("\n", _log));
        // Every bot the director placed was killed (an entry bot finds no point while the player stands at the entry).
        var listed = result.completedScenarios!.Single().waves!.Sum(w => w.spawns!.Sum(sp => sp.count));
        Assert.True(bots.Count <= listed && payload.enemiesKilledCount >= bots.Count,
            $"{payload.enemiesKilledCount} kills of the {bots.Count} bots placed (the scenario lists {listed})");
        Assert.True(payload.isWin);
        Assert.True(payload.roomsClearedCount >= 1);
        var sc = payload.rewardsReceived!.Where(p => p.Key.id == "sc").Sum(p => p.Value);
        Assert.True(sc > 0, $"soft currency {sc} in {DebugCommandLine.ToJson(result)}");
    }

    private readonly List<string> _log = new();

    private void Log(DebugInit launcher, int frame)
    {
        var room = launcher.CurrentRun?.CurrentRoom;
        if (room?.Contexts.game is not { } game) { _log.Add($"{frame}: no room"); return; }
        var player = GameplayMethods.GetActiveCharacter(game);
        var bots = string.Join(" ", game.GetEntities().Where(e => e.hasBot && e.hasTransform).Select(b =>
            $"[{(b.hasPveBotCharacter ? b.pveBotCharacter.pveBotType.ToString() : "?")} {b.transform.transform.Position:F1} hp {(b.hasHealth ? b.health.health : -1):F0} {(b.isDead ? "dead" : "")}{(b.isEmerging ? "emerging" : "")}]"));
        _log.Add($"{frame}: player {player?.transform.transform.Position:F1} hp {player?.health.health:F0} scenario {room.ScenarioId} exit {SceneObject.FindFirst<LevelExit>()?.exitEnabled} at {SceneObject.FindFirst<LevelExit>()?.Transform.Position:F1} bots {bots}");
    }

    /// <summary>The next corner of the mesh path from a point towards a goal, past the ones already reached.</summary>
    private static Vector3? Towards(NavMeshPath path, Vector3 from, Vector3 goal)
    {
        if (!NavMesh.SamplePosition(from, out var a, 3f, NavMesh.AllAreas) || !NavMesh.SamplePosition(goal, out var b, 5f, NavMesh.AllAreas)) return goal;
        if (!NavMesh.CalculatePath(a.Position, b.Position, NavMesh.AllAreas, path) || path.CornerCount == 0) return goal;
        foreach (var c in path.Corners)
            if (new Vector2(c.X - from.X, c.Z - from.Z).Length() > 0.6f) return c;
        return goal;
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private static void Look(GameEntity player, Vector3 eye, Vector3 point)
    {
        var root = player.firstPersonView.firstPersonCameraView.Root;
        var pivot = root.Parent!;
        var d = point - eye;
        pivot.LocalRotation = QuaternionMath.Euler(0f, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0f);
        var flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        root.LocalRotation = QuaternionMath.Euler(-MathF.Atan2(d.Y, flat) * 180f / MathF.PI, 0f, 0f);
    }
}
