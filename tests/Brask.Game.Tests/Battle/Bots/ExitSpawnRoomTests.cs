using Brask.Game.Battle.Level;
using Brask.Game.Debug;
using Brask.Game.Services.Sound;
using _Portable._Reference.Gameplay;
using Gameplay.ECS;
using Platform.Engine;

namespace Brask.Game.Tests.Battle.Bots;

/// <summary>
/// A large bot that spawns at the exit of a generated room: its wave must place it (only points the wide mesh reaches
/// take it) and the scenario completes once it is dead and the rest could not be placed.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ExitSpawnRoomTests : IDisposable
{
    private const int FrameBudget = 3000;
    private readonly BattleWorld _world = new();

    public ExitSpawnRoomTests()
    {
        SoundContent.Register(World.Current.Resources);
    }

    public void Dispose()
    {
        if (SoundManager.IsActive) SoundManager.Shutdown();
        _world.Dispose();
    }

    [Theory]
    [InlineData("izbkmyp", null)]
    [InlineData("brask", "5")]
    public void The_brute_spawns_in_the_exit_zone_and_its_death_with_the_rest_completes_the_scenario(string seed, string? room)
    {
        var launcher = new DebugInit();
        // As the game's debug runs give one.
        launcher.localization = new Brask.Game.Tests.App.Fakes.NullLocalization();
        launcher.Start();
        string[] args = room is null
            ? ["--debug-run", "--map", "map_generated", "--scenario", "scenario_boss_brute", "--seed", seed, "--weapon", "weapon_pistol"]
            : ["--debug-run", "--map", "map_generated", "--region", "region_1", "--room", room, "--scenario", "scenario_boss_brute", "--seed", seed, "--weapon", "weapon_pistol"];
        var line = DebugCommandLine.Parse(args, out var error)!;
        Assert.Null(error);
        Assert.Equal(0, line.Apply(launcher, TextWriter.Null));
        _world.World.Tasks.Post(() => launcher.Play());

        var met = new HashSet<GameEntity>();
        GameEntity? brute = null;
        var bruteInExitZone = false;
        LevelExit? exit = null;
        for (var frame = 0; frame < FrameBudget && exit is not { exitEnabled: true }; frame++)
        {
            _world.Step();
            if (launcher.CurrentRun?.CurrentRoom?.Contexts.game is not { } game) continue;
            exit = SceneObject.FindFirst<LevelExit>();
            foreach (var bot in game.GetEntities().Where(e => e.hasBot && !e.isStaticBot && e.hasTransform && e.hasPveBotCharacter))
            {
                if (met.Add(bot) && bot.pveBotCharacter.pveBotType == BotType.Brute)
                {
                    brute = bot;
                    var zone = SceneObject.FindFirst<SpawnPointsCollection>()!.ExitZoneBounds;
                    bruteInExitZone = zone.Contains(bot.transform.transform.Position);
                }
                // Out of its emergence a bot dies at once: the test is about the waves, not the fight.
                if (!bot.isDead && !bot.isEmerging) bot.isDead = true;
            }
        }

        Assert.NotNull(brute);
        Assert.True(bruteInExitZone, "the brute spawned outside the exit zone");
        // The second wave's walkers come from the entry, where the player still stands: no point there is free of the
        // player's death zone, so none of them is placed, and the wave counts them dead.
        Assert.Equal(brute, Assert.Single(met));
        Assert.True(exit is { exitEnabled: true }, $"the exit stayed shut after {met.Count} bots died");
    }
}
