/*
 * Times eleven HUD and sound systems run by hand on made-up combat events, next to a full world
 * step with the same events and next to the events alone. Setup loads and starts a seeded room,
 * spawns static bots, creates the systems and steps one second of game time. Each benchmark then
 * follows one cycle: RaiseEvents fills the events context and _events, the measured work runs, and
 * DropEvents destroys what was raised. The cycle has to be completed, or events would pile up from
 * one invocation to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brask.Game.App.Root;
using Brask.Game.Battle.Hud;
using Brask.Game.Battle.Level;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Game.Debug;
using Brask.Game.Services;
using Brask.Reference.Battle;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Storage;
using Portable.Reference.Gameplay;

namespace Brask.Bench.Battle;

/// <summary>
/// The battle HUD's systems over a frame in which 20 bots shoot the player and are hit by the player (a shot, a hit
/// on each bot and a hit on the player per bot), beside the whole room frame with the same events (the baseline);
/// the events alone show what of the bytes is theirs.
/// </summary>
[BenchmarkCategory("hud")]
public class HudBench
{
    private const double Dt = 1.0 / 60;
    private const int Bots = 20;

    private BattleBenchWorld _bench = null!;
    private World _world = null!;
    private EcsGameplay _room = null!;
    private IExecuteSystem[] _hud = null!;
    private readonly List<GameEntity> _bots = new();
    /// <summary>
    /// Holds the events of the current invocation only. The list is reused, so once it has grown to
    /// size it adds no allocations to the measurement.
    /// </summary>
    private readonly List<EventsEntity> _events = new();

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BattleBenchWorld();
        _world = _bench.World;
        var launcher = _bench.Launcher;
        var options = launcher.BuildOptions(_bench.Reference);
        options.seed = HumanReadableSeed.ToInt("brask");
        options.part = Common.GameplayState.Part.Common;
        options.soundManager = ServicesStartup.NewSoundManager();
        _room = _bench.LoadRun(options);
        _room.StartGameplay();
        var super = _room.SuperContext;
        var player = GameplayMethods.GetActiveCharacter(super.gameContext)!;
        var bot = _bench.Reference.GetAll<BotAssemblyRef>().First();
        for (var i = 0; i < Bots; i++)
        {
            // The bots stand in a row one unit apart, from X - 10 for the first to X + 9 for the
            // twentieth, 8 units along Z from the player.
            var at = player.transform.transform.Position + new Vector3(-10f + i, 0f, 8f);
            _bots.Add(super.uniqueEntity.serviceLocator.spawnMethods.SpawnStaticBot(bot, at, Quaternion.Identity, false));
        }
        // HudSystems executes these directly in array order, apart from the world's step.
        _hud = new IExecuteSystem[]
        {
            new UpdateVisualShotSpreadSystem(super), new UpdateHUDSystem(super), new UpdateDamageLabelsSystem(super),
            new UpdateOverheadDisplaysSystem(super), new UpdateMinimapSystem(super), new TriggerUpdateDashEffectSystem(super),
            new UpdateHitIndicatorsSystem(super), new UpdateWeaponIndicatorsSystem(super), new UpdateCrosshairsSystem(super),
            new PlayFireSoundSFXSystem(super), new StopPlayingFireSFXSystem(super),
        };
        for (var i = 0; i < 60; i++) _world.Step(Dt);
        // Warm the pools and label texts once.
        for (var i = 0; i < 3; i++) HudSystems();
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    /// <summary>
    /// Adds three events per bot, so 60 for 20 bots: a shot by the player, damage from player to
    /// bot and damage from bot to player. The two damage events mirror each other, with ids and
    /// positions swapped.
    /// </summary>
    private void RaiseEvents()
    {
        var super = _room.SuperContext;
        var player = GameplayMethods.GetActiveCharacter(super.gameContext)!;
        var id = player.character.id;
        var events = super.eventsContext;
        foreach (var bot in _bots)
        {
            // Both damage events need the bot's character id, so a bot without that component
            // raises nothing.
            if (!bot.hasCharacter) continue;
            var shot = events.CreateEntity();
            shot.AddWeaponShotsCount(id, 1);
            _events.Add(shot);
            var onBot = events.CreateEntity();
            onBot.AddDamageEvent(id, bot.character.id, 0f, null, null, HitEffectType.Body, false, bot.transform.transform.Position, player.transform.transform.Position,
                DamageSourceType.Weapon, null, null, null);
            _events.Add(onBot);
            var onPlayer = events.CreateEntity();
            onPlayer.AddDamageEvent(bot.character.id, id, 0f, null, null, HitEffectType.Body, false, player.transform.transform.Position, bot.transform.transform.Position,
                DamageSourceType.Weapon, null, null, null);
            _events.Add(onPlayer);
        }
    }

    private void DropEvents()
    {
        // An event may already have been destroyed during the measured work; the isEnabled test
        // keeps it from being destroyed a second time.
        foreach (var e in _events) if (e.isEnabled) e.Destroy();
        _events.Clear();
    }

    [Benchmark(Description = "HUD systems, 20 bots shooting and hit")]
    public void HudSystems()
    {
        RaiseEvents();
        foreach (var system in _hud) system.Execute();
        DropEvents();
    }

    /// <summary>
    /// This cost is also contained in the other two benchmarks, so subtracting it leaves that of
    /// the systems or of the step.
    /// </summary>
    [Benchmark(Description = "the same events raised and dropped, no systems")]
    public void EventsOnly()
    {
        RaiseEvents();
        DropEvents();
    }

    [Benchmark(Baseline = true, Description = "room frame with the same events")]
    public void Frame()
    {
        // The events are raised first so that they are present while the measured step runs.
        RaiseEvents();
        _world.Step(Dt);
        DropEvents();
    }
}
