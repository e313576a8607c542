/*
 * Draws battle effects and recognises them by counting pixels of their colours in a screenshot.
 * The first test works inside the test process: it sets up the effects in a loaded room, then
 * opens a window, runs eight frames and checks the log, the live objects and the picture. The
 * second starts the game twice with the same scripted keys, stopping once before and once after a
 * grenade is thrown, and compares the floor in the two pictures. Both write to a temporary folder
 * that Dispose removes.
 */
using System.Numerics;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Views;
using Brask.Game.Tests.Battle;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Raylib;

namespace Brask.Game.Tests.Window;

/// <summary>
/// Tests of one xunit collection do not run in parallel with each other, which matters here because
/// the first test changes process-wide state: the log event and the time step's cap.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class EffectsWindowTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance for each test, so the tests do not share a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-effects-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static int Count((byte R, byte G, byte B)[] pixels, Func<(byte R, byte G, byte B), bool> match) => pixels.Count(match);

    [WindowFact]
    public void A_blast_a_napalm_zone_a_sniper_laser_and_a_chain_bolt_show_in_the_test_room()
    {
        var shot = Path.Combine(_dir, "effects.png");
        Directory.CreateDirectory(_dir);
        using var room = new TargetRoom(botHp: 10000f).Load();
        var world = room.World.World;
        var errors = new List<string>();
        // Errors are collected instead of thrown, so those logged while the room steps or the
        // window draws reach the assertion after the run.
        void OnLog(LogEntry e)
        {
            if (e.Level >= LogLevel.Error) errors.Add(e.Message + " " + e.Exception);
        }
        EngineLog.Logged += OnLog;
        var events = room.Room.Contexts.events;
        var player = room.Player;
        var bot = room.Bot!;
        // Placed ahead of the player, who stands at the room's origin facing +z, towards the target bot.
        var at = player.transform.transform.Position;

        // A blast through the explosion handler (no damage, away from everyone), which plays its pooled effect.
        var blast = events.CreateEntity();
        blast.AddExplosionInvokeEvent(player.character.id, at + new Vector3(-1.5f, 1.6f, 6f), 0.01f, 0f, 0f, "fx_explosion_frag", "", false, null!, null!);
        // A chain from the player to the bot, drawn by the chain-lightning presentation.
        var chain = events.CreateEntity();
        chain.AddChainLightingHitEvent(new List<uint> { player.character.id, bot.character.id }, HitEffectType.None,
            new List<string> { EffectTemplates.LightningBoltId, EffectTemplates.LightningHitId }, "");
        // The first core pass of the room draws both; the handled blast event goes by itself, the chain event is taken away here.
        for (var i = 0; i < 10 && SceneObject.FindAll<LightningHandler>().Length == 0; i++) room.Step();
        // The loop above ends at the first step that shows a LightningHandler, or quietly after
        // ten; in that case the assertion after the window run fails.
        chain.Destroy();
        // The zone and the laser are created directly, without an event or a room step; the blast
        // and the chain go through the room's own handling.
        var zone = DamageZoneFX.Create(at + new Vector3(-3f, 0f, 7f), 2f, 30f, DamageZoneFX.Type.Napalm, null, null)!;
        var laser = EngineObject.Instantiate(Resources.Load<SceneObject>(LaserLineView.TemplatePath)!).GetComponent<LaserLineView>()!;
        laser.SetLaserMode(AIConsts.LaserMode.Sniper);
        laser.Setup(new Vector3(3f, 2.2f, 10f), at + new Vector3(-0.6f, 1.2f, 3f));

        using var window = DesktopWindow.TryOpen("Effects window test", 1280, 720, out var error);
        Assert.True(window is not null, error);
        // Slow software frames under the virtual display must not age the short effects past their life.
        var maxDelta = Time.MaximumDeltaTime;
        // With this cap the eight frames add up to at most 8/60, about 0.13 seconds, however
        // slowly they are drawn. The setting is static, so the finally block puts the old value
        // back for later tests.
        Time.MaximumDeltaTime = 1f / 60f;
        try
        {
            DesktopRunner.Run(world, window!, new DesktopRunOptions(Frames: 8, ScreenshotPath: shot));
        }
        finally
        {
            Time.MaximumDeltaTime = maxDelta;
        }

        Assert.False(zone.isDestroying);
        EngineLog.Logged -= OnLog;
        Assert.Empty(errors);
        Assert.Contains(SceneObject.FindAll<LightningHandler>(), h => h.SceneObject.ActiveSelf);
        // Comparing only the start of the name also accepts an instance whose name carries a
        // suffix.
        Assert.Contains(SceneObject.FindAll<FXHandler>(), h => h.SceneObject.Name.StartsWith("fx_explosion_frag", StringComparison.Ordinal));
        var (width, height, pixels) = GameProcess.ReadPng(shot);
        // The three colour ranges do not overlap, so no pixel counts twice: (255, 140, 30) is
        // fire, (255, 40, 30) is laser, and the bolt needs blue above 210 where the others stay
        // below 90.
        var fire = Count(pixels, p => p.R > 200 && p.G is > 60 and < 190 && p.B < 90);
        var laserRed = Count(pixels, p => p.R > 170 && p.G < 60 && p.B < 60);
        var bolt = Count(pixels, p => p.R > 140 && p.G > 170 && p.B > 210);
        // The orange count covers the blast and the zone together; the object checks above tell
        // them apart.
        Assert.True(fire > 400, $"the blast and the napalm zone show orange ({fire} pixels)");
        Assert.True(laserRed > 40, $"the sniper laser shows red ({laserRed} pixels)");
        Assert.True(bolt > 40, $"the chain bolt shows pale blue ({bolt} pixels)");
    }

    [WindowFact]
    public void A_napalm_grenade_thrown_in_a_debug_run_leaves_a_burning_zone_on_the_floor()
    {
        var before = Path.Combine(_dir, "before.png");
        var after = Path.Combine(_dir, "after.png");
        // Both runs get the same keys and data folder and differ only in length and picture. The
        // arrow key is released by frame 46, before either run ends, while Q at frame 60 falls
        // after the 55 frames of the first run and well inside the 260 of the second.
        string[] Args(int frames, string shot) => new[] { "--debug-run", "--map", "map_test", "--test-bot", "bot_joe", "--grenade", "grenade_napalm",
            "--keys", "RightArrow@40-46,Q@60", "--frames", frames.ToString(), "--screenshot", shot, "--data", Path.Combine(_dir, "data") };
        var (exit1, output1) = GameProcess.Run(Args(55, before));
        Assert.True(exit1 == 0, $"exit code {exit1}\n{output1}");
        var (exit2, output2) = GameProcess.Run(Args(260, after));
        Assert.True(exit2 == 0, $"exit code {exit2}\n{output2}");
        Assert.Contains("Grenade grenade_napalm went off", output2);

        // The zone lies on the floor just below the horizon, around where the grenade landed.
        int Fire(string png)
        {
            // Pixels are stored row by row, hence y * w + x. The band starts at mid-height and
            // covers a sixth of the picture: rows 360 to 479 when it is 720 high.
            var (w, h, pixels) = GameProcess.ReadPng(png);
            return Enumerable.Range(h / 2, h / 6).SelectMany(y => Enumerable.Range(0, w).Select(x => pixels[y * w + x]))
                .Count(p => p.R > 180 && p.G is > 60 and < 190 && p.B < 90);
        }
        // A few stray orange pixels are tolerated before the throw; the gap between 5 and 300
        // keeps them from passing for a fire.
        Assert.True(Fire(before) < 5, $"no fire before the throw ({Fire(before)} pixels)");
        Assert.True(Fire(after) > 300, $"the napalm zone burns on the floor ({Fire(after)} pixels)");
    }
}
