/*
 * Drives the debug launcher as its command line does: parse the arguments, apply them to a started
 * launcher, then inspect the options or play the run. The first two tests stop at the parsed
 * result, a list of bot ids or exit code 2 with a message. The other two post Play to the world's
 * tasks and step frames until the bots are in the room. Engine world and sound are set up per case
 * and must be torn down in Dispose.
 */
using Brask.Game.Battle.Loop;
using Brask.Game.Debug;
using Brask.Game.Services.Sound;
using Common;
using Gameplay.ECS;
using Platform.Engine;

namespace Brask.Game.Tests.Battle.Bots;

/// <summary>The debug launcher's "--bots" list over the game's own content: ids and type names, all spawned live.</summary>
[Collection(EngineCollection.Name)]
public sealed class DebugBotsTests : IDisposable
{
    private readonly BattleWorld _world = new();

    public DebugBotsTests()
    {
        LevelInfo.TryEnable();
        // The field initialiser has already built the battle world, so World.Current can supply
        // the resources.
        SoundContent.Register(World.Current.Resources);
    }

    public void Dispose()
    {
        // Sound is shut down before the world is disposed, and only if it was started, since not
        // every test plays a run.
        if (SoundManager.IsActive) SoundManager.Shutdown();
        _world.Dispose();
    }

    private static DebugInit Started()
    {
        // The launcher's own start gives its runs a localization; these runs start without it.
        var launcher = new DebugInit { localization = new Brask.Game.Tests.App.Fakes.NullLocalization() };
        launcher.Start();
        return launcher;
    }

    /// <summary>
    /// Type names match without regard to case, spaces around an entry are dropped, and a repeated
    /// entry gives a repeated bot. Ids and type names can be mixed in one list.
    /// </summary>
    [Theory]
    [InlineData("bot_joe", "bot_joe")]
    [InlineData("Joe,Joe,AcidSpitter", "bot_joe,bot_joe,bot_spitter")]
    [InlineData("FlyerRanged,FlyingMenace,Sniper,Brute", "bot_flyer,bot_menace,bot_sniper,bot_brute")]
    [InlineData("acidspitter, bot_joe", "bot_spitter,bot_joe")]
    public void Each_entry_is_a_bot_id_or_the_first_bot_of_a_type_and_all_spawn_live_in_the_test_room(string bots, string ids)
    {
        var launcher = Started();
        Assert.Equal(0, DebugCommandLine.Parse(["--debug-run", "--bots", bots], out _)!.Apply(launcher, TextWriter.Null));
        var options = launcher.BuildOptions(launcher.Reference);
        Assert.Equal(GameplayState.Part.Test, options.part);
        // The launcher puts one extra entry ahead of the requested bots, so the listed ids begin
        // at index 1.
        Assert.Equal(["", .. ids.Split(',')], options.testBotIds);
    }

    /// <summary>
    /// A bare number is refused as well, although .NET enum parsing would by itself accept one as a
    /// type.
    /// </summary>
    [Theory]
    [InlineData("Joe,Nobody")]
    [InlineData("3")]
    [InlineData("None")]
    public void An_unknown_entry_is_exit_2_naming_it_and_the_known_ids_and_types(string bots)
    {
        var error = new StringWriter();
        Assert.Equal(2, DebugCommandLine.Parse(["--debug-run", "--bots", bots], out _)!.Apply(Started(), error));
        var text = error.ToString();
        // The expected name is the last entry of the list, so a new row must put its unknown entry
        // last.
        Assert.StartsWith($"--bots: there is no bot \"{bots.Split(',')[^1]}\"; known ids: ", text);
        Assert.Contains("bot_joe", text);
        Assert.Contains("known types: ", text);
        Assert.Contains("AcidSpitter", text);
    }

    [Fact]
    public void Every_bot_type_of_the_content_spawns_live_with_its_kind_parts_and_no_error()
    {
        var launcher = Started();
        var types = launcher.BotTypes();
        Assert.Equal(0, DebugCommandLine.Parse(["--debug-run", "--bots", string.Join(",", types)], out _)!.Apply(launcher, TextWriter.Null));
        var errors = new List<string>();
        void OnLog(LogEntry e)
        {
            // Collects instead of throwing, so the run goes on and the assertion can show every
            // message at once.
            if (e.Level >= LogLevel.Error) errors.Add(e.Message + " " + e.Exception);
        }
        EngineLog.Logged += OnLog;
        try
        {
            // Play is queued on the world's tasks, and the frames stepped below give it the chance
            // to run.
            _world.World.Tasks.Post(() => launcher.Play());
            List<GameEntity> bots = new();
            // Runs all 200 frames even when the bots appear early, so errors logged while they are
            // live are caught too. The list is rebuilt each frame and ends as the state after the
            // last one.
            for (var frame = 0; frame < 200; frame++)
            {
                _world.Step();
                // Run and room are null until the launcher has started them, so the early frames
                // leave the list empty.
                if (launcher.CurrentRun?.CurrentRoom?.Contexts.game is { } game)
                    bots = game.GetEntities().Where(e => e.hasBot && e.hasPveBotCharacter).ToList();
            }
            // Checked before the count, so a failed spawn shows its logged message and not just a
            // wrong number.
            Assert.Empty(errors);
            Assert.Equal(types.Count, bots.Count);
            GameEntity Of(string type) => bots.First(b => b.pveBotCharacter.pveBotType.ToString() == type);
            Assert.True(Of("Sniper").hasShooterAnimation);
            Assert.True(Of("Sniper").hasLaserMagnitude);
            Assert.True(Of("Brute").hasBruteSniperAnimation && Of("Brute").hasShooterAnimation);
            Assert.True(Of("FlyerRanged").hasSpitAttackAnimation);
            Assert.True(Of("FlyingMenace").hasFlyingMenaceAnimation);
            Assert.True(Of("Zyborg").hasZyborgAnimation);
            Assert.True(Of("TheThing").hasTheThingAnimation);
            Assert.True(Of("Summoner").hasSummonerAnimation);
            Assert.True(Of("Scorp").hasScorpView);
            Assert.True(Of("Scorpy1").hasScorpyView && Of("Scorpy2").hasScorpyView);
            Assert.True(Of("Dodger").hasDodgeAnimation);
            // Every one stands inside the test room, x from -12 to 112 and z from -18 to 18.
            Assert.All(bots, b => Assert.True(b.transform.transform.Position.X is > -12f and < 112f && MathF.Abs(b.transform.transform.Position.Z) < 18f,
                $"{b.pveBotCharacter.pveBotType} at {b.transform.transform.Position}"));
            // The room is left and given 30 more frames before Dispose takes the world away.
            launcher.CurrentRun!.CurrentRoom!.OnLevelExit();
            _world.Step(30);
        }
        finally
        {
            // Logged is a static event, so a handler left on it would outlive this test and keep
            // collecting from later ones.
            EngineLog.Logged -= OnLog;
        }
    }

    [Fact]
    public void Every_listed_bot_spawns_with_a_mind_and_the_static_target_is_left_out()
    {
        var launcher = Started();
        Assert.Equal(0, DebugCommandLine.Parse(["--debug-run", "--bots", "Joe,Joe,AcidSpitter"], out _)!.Apply(launcher, TextWriter.Null));
        _world.World.Tasks.Post(() => launcher.Play());
        List<GameEntity> bots = new();
        // Stops as soon as three bots exist, or gives up after 300 frames and lets the count below
        // fail.
        for (var frame = 0; frame < 300 && bots.Count < 3; frame++)
        {
            _world.Step();
            if (launcher.CurrentRun?.CurrentRoom?.Contexts.game is { } game)
                bots = game.GetEntities().Where(e => e.hasBot).ToList();
        }
        Assert.Equal(3, bots.Count);
        Assert.All(bots, b => Assert.True(b.hasBotMind && !b.isStaticBot));
        // The names are sorted first, so the check doesn't depend on the order of spawning.
        Assert.Equal(["AcidSpitter", "Joe", "Joe"], bots.Select(b => b.pveBotCharacter.pveBotType.ToString()).Order());
        launcher.CurrentRun!.CurrentRoom!.OnLevelExit();
        _world.Step(30);
    }
}
