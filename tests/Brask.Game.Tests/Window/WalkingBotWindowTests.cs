using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Views;
using Brask.Game.Tests.Battle;
using Brask.Game.Tests.Battle.Bots;
using Platform.Raylib;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Window;

/// <summary>
/// A walking bot in the window: the room runs headless at a fixed step to the moment wanted, then the window draws
/// it. Spawned on the player's left facing away, the bot is first under the floor, later up and near the player.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class WalkingBotWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-walk-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string Shot(int frames)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, $"walk{frames}.png");
        using var room = new TargetRoom();
        var walker = BotTestData.Assembly(BotType.Joe, p =>
        {
            p.moveSpeed = 3f;
            p.turnSpeed = 360f;
            p.baseHp = 1000f;
        }, BotTestData.Attack("melee", (AttackParams.attackRangeMax, 1.6f), (AttackParams.meleeAttackRangeMax, 2f), (AttackParams.attackAngle, 60f)));
        walker.prefabs = new List<string> { "Bots/Views/Joe" };
        walker.prototype!.entityPath = "Bots/Joe";
        room.Load();
        var start = room.Player.transform.transform.Position + new Vector3(-7f, 0f, 16f);
        room.Room.SuperContext.uniqueEntity.serviceLocator.spawnMethods.SpawnBot(walker, start, Vector3.Zero, Platform.Engine.QuaternionMath.Euler(0f, 0f, 0f), 0, false, false);
        room.Step(frames);

        // The pointer of the virtual display must not turn the player's view.
        room.World.World.Input.SetAxis("RotateX");
        room.World.World.Input.SetAxis("RotateY");
        using var window = DesktopWindow.TryOpen("Walking bot window test", 1280, 720, out var error);
        Assert.True(window is not null, error);
        DesktopRunner.Run(room.World.World, window!, new DesktopRunOptions(Frames: 1, ScreenshotPath: path));
        return path;
    }

    /// <summary>Pixels of the bot's colour in the left half of the picture (the target stands on the right).</summary>
    private static int LeftJoePixels(string shot)
    {
        var (w, h, pixels) = GameProcess.ReadPng(shot);
        var c = BotBodyTemplate.ColorOf("Joe");
        var target = ((int)(c.R * 255), (int)(c.G * 255), (int)(c.B * 255));
        var count = 0;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w / 2; x++)
            {
                var p = pixels[y * w + x];
                if (Math.Abs(p.R - target.Item1) + Math.Abs(p.G - target.Item2) + Math.Abs(p.B - target.Item3) < 90 && Math.Abs(p.B - p.R) > 60) count++;
            }
        return count;
    }

    [WindowFact]
    public void A_bot_rises_from_the_floor_and_walks_up_to_the_player()
    {
        var rising = LeftJoePixels(Shot(3));
        var walked = LeftJoePixels(Shot(150));
        Assert.True(rising < 10, $"while it rises the bot is under the floor ({rising} pixels)");
        Assert.True(walked > 400, $"up and near the player the bot fills part of the view ({walked} pixels)");
    }
}
