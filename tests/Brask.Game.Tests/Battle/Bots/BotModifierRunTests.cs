using Brask.Game.Battle.Loop;
using Brask.Game.Debug;
using Brask.Game.Services.Sound;
using Common;
using Gameplay.ECS;
using Platform.Engine;

namespace Brask.Game.Tests.Battle.Bots;

/// <summary>A run of the content's region whose director spawns a bot that carries a modifier in the content.</summary>
[Collection(EngineCollection.Name)]
public sealed class BotModifierRunTests : IDisposable
{
    private readonly BattleWorld _world = new();
    private IDisposable? _replay;

    public BotModifierRunTests()
    {
        LevelInfo.TryEnable();
        SoundContent.Register(World.Current.Resources);
    }

    public void Dispose()
    {
        // The run goes on to its next room, so the launcher never gets to put the clocks back.
        _replay?.Dispose();
        if (SoundManager.IsActive) SoundManager.Shutdown();
        _world.Dispose();
    }

    [Fact]
    public void The_director_s_tank_wears_its_armour_of_half_as_much_health_again()
    {
        var launcher = new DebugInit();
        // As the game's debug runs give one.
        launcher.localization = new Brask.Game.Tests.App.Fakes.NullLocalization();
        launcher.Start();
        // A manual seed, as the other run tests have, and the run replays from it as a seeded debug run does. The tank
        // shares the entry with the second wave's bots, and its one point outside the player's death zone goes to the
        // first bot released there. The release patterns are seeded from a clock, which must follow the run, not the
        // wall; the director's other draws come from the engine's random.
        Assert.Equal(0, DebugCommandLine.Parse(["--debug-run", "--map", "map_generated", "--scenario", "scenario_p30", "--seed", "brask"], out _)!
            .Apply(launcher, TextWriter.Null));
        launcher.seededRun = seed =>
        {
            EngineRandom.InitState(seed);
            return _replay = ReplayClocks.Install(seed);
        };
        _world.World.Tasks.Post(() => launcher.Play());
        GameEntity? tank = null;
        var moved = false;
        for (var frame = 0; frame < 900 && tank is null; frame++)
        {
            _world.Step();
            // The tank comes from the entry: the player leaves it for the exit before the tank's turn, so that the entry
            // has points outside the player's death zone.
            if (!moved && launcher.CurrentRun?.CurrentRoom?.Contexts.game is { } game && GameplayMethods.GetActiveCharacter(game) is { hasCharacterController: true } player
                && SceneObject.FindFirst<Brask.Game.Battle.Level.LevelExit>() is { } exit)
            {
                var controller = player.characterController.controller;
                controller.Enabled = false;
                player.transform.transform.Position = exit.Transform.Position with { Y = 0.05f };
                controller.Enabled = true;
                moved = true;
            }
            tank = launcher.CurrentRun?.CurrentRoom?.Contexts.game.GetEntities()
                .FirstOrDefault(e => e.hasPveBotCharacter && e.pveBotCharacter.pveBotType == _Portable._Reference.Gameplay.BotType.SimpleTank);
        }
        Assert.NotNull(tank);
        _world.Step(3);
        var health = tank!.health;
        Assert.Equal(1.5f * health.baseMaxHealth, health.maxHealth, 2);
        launcher.CurrentRun!.CurrentRoom!.OnLevelExit();
        _world.Step(30);
    }
}
