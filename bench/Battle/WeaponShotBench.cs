using System.Diagnostics;
using System.Numerics;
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
public sealed class WeaponShotBench : IBenchmark
{
    public string Name => "weapon-shot";

    private const int Shots = 20000;
    private const double Dt = 1.0 / 60;

    public void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "brask-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        PlayerPreferences.Store = PreferencesStore.InFolder(folder);
        try
        {
            using var world = new World();
            DebugCommandLine.PrepareWorld(world);
            Brask.Game.Services.Sound.SoundContent.Register(world.Resources);
        Brask.Game.Services.Sound.SoundContent.Register(world.Resources);
            var reference = DebugInit.GetReference();
            var launcher = new DebugInit();
            launcher.Start(reference);
            launcher.mapIndex = launcher._maps.FindIndex(m => m.id.id == "map_test");
            launcher.testBotIndex = launcher._testBots.FindIndex(b => b.id.id == "bot_joe");
            var options = launcher.BuildOptions(reference);
            options.soundManager = ServicesStartup.NewSoundManager();
            var run = new RegionGameplay(options, new EmptyGameplayDrop(), null);
            Task? loading = null;
            world.Tasks.Post(() => loading = run.LoadGameplay(null));
            while (loading is not { IsCompleted: true }) world.Step(Dt);
            loading.GetAwaiter().GetResult();
            var room = run.CurrentRoom!;
            var context = room.SuperContext;
            var game = room.Contexts.game;
            var player = GameplayMethods.GetActiveCharacter(game)!;
            var bot = game.GetEntities().First(e => e.isStaticBot);
            var root = player.characterController.entityController!.cameraRoot!;
            var aim = bot.transform.transform.Position + new Vector3(0f, 0.9f, 0f) - root.Position;
            player.transform.transform.Rotation = QuaternionMath.LookRotation(new Vector3(aim.X, 0f, aim.Z));
            root.LocalRotation = QuaternionMath.Euler(-MathF.Atan2(aim.Y, MathF.Sqrt(aim.X * aim.X + aim.Z * aim.Z)) * 180f / MathF.PI, 0f, 0f);
            var weapon = game.GetEntityWithEntityId(player.currentWeapon.weaponId)!;

            var shoot = new WeaponShootSystem(context);
            var modify = new ModifyDamageSystem(context);
            var apply = new ApplyDamageSystem(context);
            var events = room.Contexts.events;
            var hits = 0;
            double Shoot(int count)
            {
                var sw = Stopwatch.StartNew();
                for (var i = 0; i < count; i++)
                {
                    weapon.ReplaceWeaponAmmo(1000, 1000);
                    bot.ReplaceHealth(1e9f, 1e9f, 1e9f);
                    var e = events.CreateEntity();
                    e.AddWeaponShotsCount(player.character.id, 1);
                    shoot.Execute();
                    modify.Execute();
                    apply.Execute();
                    if (bot.health.health < 1e9f) hits++;
                    foreach (var done in events.GetEntities()) done.Destroy();
                }
                return sw.Elapsed.TotalMilliseconds * 1000.0 / count;
            }
            double Rays(int count)
            {
                var sw = Stopwatch.StartNew();
                for (var i = 0; i < count; i++)
                    if (Physics.Raycast(root.Position, root.Forward, out _, 100f, LayerConsts.WeaponShootMask, QueryTriggerInteraction.Ignore)) hits++;
                return sw.Elapsed.TotalMilliseconds * 1000.0 / count;
            }
            Shoot(500);
            Rays(500);
            var shots = new double[7];
            var rays = new double[7];
            for (var r = 0; r < shots.Length; r++)
            {
                shots[r] = Shoot(Shots);
                rays[r] = Rays(Shots);
            }
            Array.Sort(shots);
            Array.Sort(rays);
            Measure.Report("bullet through firing and damage (median)", $"{shots[3]:F2} µs");
            Measure.Report("peer: bare ray cast of the same ray", $"{rays[3]:F2} µs (ratio {shots[3] / rays[3]:F1})");
            if (hits == 0) Console.Error.WriteLine("warning: no shot struck the target");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
