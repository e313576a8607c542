using Brask.Game.Battle.Hud.Dialogs;
using Brask.Game.Tests.Battle;
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Raylib;
using R = Raylib_cs;

namespace Brask.Game.Tests.Window;

/// <summary>The stage-cleared banner on screen: its strip as wide as its own size or as its texts need.</summary>
[Collection(EngineCollection.Name)]
public sealed class StageClearedWindowTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-cleared-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The widest run of the strip's dark colour in a row of its upper padding, in pixels.</summary>
    private int StripWidth(string cleared)
    {
        using var world = new BattleWorld();
        world.World.Screen.Width = Width;
        world.World.Screen.Height = Height;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.5f, 0.5f, 0.5f);
        var banner = EngineObject.Instantiate(ResourceManager.LoadAsset<SceneObject>(StageCleared.TemplatePath)!).GetComponent<StageCleared>()!;
        banner._stageLabel!.Text = "Stage 2";
        banner._clearedLabel!.Text = cleared;
        Directory.CreateDirectory(_dir);
        var shot = Path.Combine(_dir, $"cleared{cleared.Length}.png");
        using var window = DesktopWindow.TryOpen("Stage cleared window test", Width, Height, out var error);
        Assert.True(window is not null, error);
        DesktopRunner.Run(world.World, window!, new DesktopRunOptions(Frames: 5, ScreenshotPath: shot));
        Assert.True(File.Exists(shot), "no screenshot");

        var image = R.Raylib.LoadImage(shot);
        try
        {
            // The strip's centre is at 70 % of the height from the bottom; 45 px above it lies its padding.
            var y = image.Height * 3 / 10 - 45 * image.Height / Height;
            int best = 0, run = 0;
            for (var x = 0; x < image.Width; x++)
            {
                var c = R.Raylib.GetImageColor(image, x, y);
                run = c.R < 60 && c.G < 60 && c.B < 70 ? run + 1 : 0;
                best = Math.Max(best, run);
            }
            return best * Width / image.Width;
        }
        finally
        {
            R.Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void A_short_text_keeps_the_strips_own_width_and_a_long_translation_widens_it()
    {
        // 900 of the 1920 reference units at 720 pixels of height: 600 pixels.
        var own = StripWidth("Cleared");
        Assert.InRange(own, 590, 610);
        var wide = StripWidth("Alle Gegner dieses Raumes wurden besiegt, der Weg zur nächsten Stufe ist frei");
        Assert.True(wide > own + 100, $"the long text's strip is {wide} pixels wide, the short one's {own}");
        Assert.True(wide < Width, $"the strip fills the whole width ({wide})");
    }
}
