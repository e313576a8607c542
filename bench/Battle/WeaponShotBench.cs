/*
 * Times one player shot by executing three combat systems by hand, with a bare ray cast from the
 * same camera root as the baseline. Setup loads the test room, turns the player and the camera
 * root towards the static bot, and keeps the entities and systems in fields that Shot reuses. Shot
 * restores ammunition and health, raises a shot event, runs the systems and clears the events, so
 * every invocation starts from the same values. The world is not stepped between shots.
 */
using BenchmarkDotNet.Attributes;
using System.Numerics;
using Brask.Game.App.Root;
using Brask.Game.Battle.Damage;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Brask.Game.Debug;
using Brask.Game.Services;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Physics;
using Platform.Engine.Storage;

namespace Brask.Bench.Battle;

/// <summary>
/// One bullet of the player's weapon through firing and the damage pipeline (shot ray, hit and damage events,
/// modification and application) in the test room with its target bot, beside bare ray casts of the same rays.
/// </summary>
[BenchmarkCategory("weapon-shot")]
public class WeaponShotBench
{
    private const double Dt = 1.0 / 60;

    private BattleBenchWorld _bench = null!;
    private World _world = null!;
    private WeaponShootSystem _shoot = null!;
    private ModifyDamageSystem _modify = null!;
    private ApplyDamageSystem _apply = null!;
    private EventsContext _events = null!;
    private GameEntity _player = null!;
    private GameEntity _bot = null!;
    private GameEntity _weapon = null!;
    private Transform _root = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BattleBenchWorld();
        _world = _bench.World;
        var launcher = _bench.Launcher;
        // Map and bot are chosen before BuildOptions is called; FindIndex gives -1 when no entry
        // has the id.
        launcher.mapIndex = launcher._maps.FindIndex(m => m.id.id == "map_test");
        launcher.testBotIndex = launcher._testBots.FindIndex(b => b.id.id == "bot_joe");
        var options = launcher.BuildOptions(_bench.Reference);
        options.soundManager = ServicesStartup.NewSoundManager();
        var room = _bench.LoadRun(options);
        var context = room.SuperContext;
        var game = room.Contexts.game;
        _player = GameplayMethods.GetActiveCharacter(game)!;
        _bot = game.GetEntities().First(e => e.isStaticBot);
        _root = _player.characterController.entityController!.cameraRoot!;
        // Aims from the camera root at a point 0.9 above the bot's position. The body takes only
        // the horizontal turn, so Y is zeroed there, and the root takes the pitch in degrees. For
        // a target 1 lower and 10 away, atan2(-1, 10) is about -5.7 degrees, negated to a pitch of
        // +5.7.
        var aim = _bot.transform.transform.Position + new Vector3(0f, 0.9f, 0f) - _root.Position;
        _player.transform.transform.Rotation = QuaternionMath.LookRotation(new Vector3(aim.X, 0f, aim.Z));
        _root.LocalRotation = QuaternionMath.Euler(-MathF.Atan2(aim.Y, MathF.Sqrt(aim.X * aim.X + aim.Z * aim.Z)) * 180f / MathF.PI, 0f, 0f);
        _weapon = game.GetEntityWithEntityId(_player.currentWeapon.weaponId)!;
        _shoot = new WeaponShootSystem(context);
        _modify = new ModifyDamageSystem(context);
        _apply = new ApplyDamageSystem(context);
        _events = room.Contexts.events;
        // Both sides run once untimed; a shot that misses the target still costs the whole pipeline, so it is a warning.
        var struck = 0;
        for (var i = 0; i < 20; i++) struck += Shot() ? 1 : 0;
        Ray();
        if (struck == 0) Console.Error.WriteLine("warning: no shot struck the target");
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark(Description = "bullet through firing and damage")]
    public bool Shot()
    {
        // Refilled on each call, so that neither ammunition nor the bot's health runs down over
        // many invocations.
        _weapon.ReplaceWeaponAmmo(1000, 1000);
        _bot.ReplaceHealth(1e9f, 1e9f, 1e9f);
        var e = _events.CreateEntity();
        e.AddWeaponShotsCount(_player.character.id, 1);
        // The order matters: firing comes first, then the damage is modified, and only then
        // applied to health.
        _shoot.Execute();
        _modify.Execute();
        _apply.Execute();
        // Health was just set to 1e9, so a lower value means that this shot took some away.
        var hit = _bot.health.health < 1e9f;
        // Clears the whole events context, including events that the systems added, so the next
        // shot does not process them again.
        foreach (var done in _events.GetEntities()) done.Destroy();
        return hit;
    }

    /// <summary>
    /// Reads the root's position and direction at each call and reaches 100 units; triggers are
    /// ignored.
    /// </summary>
    [Benchmark(Baseline = true, Description = "bare ray cast of the same ray")]
    public bool Ray() => Physics.Raycast(_root.Position, _root.Forward, out _, 100f, LayerConsts.WeaponShootMask, QueryTriggerInteraction.Ignore);
}
