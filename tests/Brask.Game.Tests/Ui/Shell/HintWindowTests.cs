using Brask.Game.Tests.Window;
using Brask.Game.Ui.Shell;

namespace Brask.Game.Tests.Ui.Shell;

/// <summary>A locked hub button's hint over the real hub in the executable's window, after a real click.</summary>
public sealed class HintWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-hint-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void A_locked_buttons_Hint_covers_the_hub_beneath_its_box()
    {
        var data = Path.Combine(_dir, "data");
        Brask.Game.Tests.Meta.ReturningPlayer.PlantPreferences(data);
        var shot = Path.Combine(_dir, "hint.png");
        // The equipment button is locked for a player who has not met it in the menu tutorial; the shot is taken
        // once the hint has faded in.
        var (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(300, GameProcess.ClickFromMenu((347, 524), 260)), "--screenshot", shot, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("Hint: LID_INVENTORY_LOCKED", output);
        var (width, _, pixels) = GameProcess.ReadPng(shot);
        var background = ((byte)(PopupTemplates.HintBackground.R * 255), (byte)(PopupTemplates.HintBackground.G * 255), (byte)(PopupTemplates.HintBackground.B * 255));
        int Count(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> kind) =>
            Enumerable.Range(y0, y1 - y0).Sum(y => Enumerable.Range(x0, x1 - x0).Count(x => kind(GameProcess.At(pixels, width, x, y))));
        // The hint's text line, white on its box at the top of the window.
        Assert.True(Count(480, 108, 800, 132, p => p.R > 200 && p.G > 200 && p.B > 200) > 300, "no hint text at the top of the window");
        // Above the text the box lies over the chest cards' titles: none of them may show through it.
        var through = Count(345, 96, 936, 109, p => GameProcess.Distance(p, background) > 12);
        Assert.True(through == 0, $"{through} pixels of the hub show through the hint's box");
    }
}
